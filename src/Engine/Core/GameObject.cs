using System.Runtime.CompilerServices;
using Spellstroke.Engine.Scenes;


namespace Spellstroke.Engine.Core;

/// <summary>
/// A scene object: name, tag, named layer, active flags, a transform and components.
/// </summary>
public sealed class GameObject
{
    // Added to at the end only; a removal makes a new list, so a walk holding the old one and its count sees the
    // components as they stood when it began, without a copy.
    private List<Component> _components = new();
    private bool _activeSelf = true;
    private string _tag = "Untagged";

    private string _name;

    // Asked for the name at its first read, then let go.
    private INameSource? _nameSource;

    public string Name
    {
        get
        {
            if (_nameSource != null)
            {
                _name = _nameSource.MakeName();
                _nameSource = null;
            }
            return _name;
        }
        set
        {
            _name = value;
            _nameSource = null;
        }
    }

    /// <summary>
    /// Names the object from <paramref name="source"/> at the first read of <see cref="Name"/>: an object renamed
    /// often (a pooled missile gets a new name each cast) makes no string until someone reads it.
    /// </summary>
    public void SetNameSource(INameSource source) => _nameSource = source;
    public Transform Transform { get; }
    public Scene Scene { get; internal set; }
    public bool IsDestroyed { get; internal set; }
    internal bool DestroyQueued;
    internal bool Built;

    /// <summary>The template path this object was built from (see <see cref="Templates.PathOf"/>).</summary>
    internal string? TemplatePath;

    // The behaviours that take contact callbacks, in component order; made again when the list changes.
    private Behaviour[]? _contactReceivers;

    /// <summary>Bumped when a component is added or removed and when the object changes parent.</summary>
    internal int StructureVersion;

    /// <summary>Creates an object in the scene being built, else the active scene. Pass a transform type for UI objects.</summary>
    public GameObject(string name = "GameObject", Transform? transform = null, Transform? parent = null)
    {
        _name = name;
        Scene = World.SceneForNewObjects();
        Transform = transform ?? new Transform();
        _components.Add(Transform);
        Transform.Attach(this);
        Transform.OnAttached();
        if (parent != null)
        {
            Transform.SetParentQuiet(parent);
            Scene = parent.GameObject.Scene;
        }
        else Scene.AddRoot(this);
        World.OnCreated(this);
    }

    public string Tag
    {
        get => _tag;
        set => _tag = string.IsNullOrEmpty(value) ? "Untagged" : value;
    }

    public bool CompareTag(string tag) => _tag == tag;

    /// <summary>Layer index; names come from <see cref="Layers"/>.</summary>
    public int Layer { get; set; }

    public string LayerName { get => Layers.NameOf(Layer); set => Layer = Layers.Index(value); }

    public bool ActiveSelf => _activeSelf;

    public bool ActiveInHierarchy
    {
        get
        {
            if (IsDestroyed) return false;
            for (var t = Transform; t != null; t = t.Parent)
                if (!t.GameObject._activeSelf) return false;
            return true;
        }
    }

    public void SetActive(bool value)
    {
        if (_activeSelf == value || IsDestroyed) return;
        bool before = ActiveInHierarchy;
        _activeSelf = value;
        if (before != ActiveInHierarchy) World.RefreshHierarchy(this);
    }

    public IReadOnlyList<Component> Components => _components;

    // The same list for the engine's own walks: its enumerator is a struct, so a walk allocates nothing.
    internal List<Component> ComponentList => _components;

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Component c)
    {
        if (IsDestroyed) throw new InvalidOperationException($"AddComponent on destroyed object {Name}");
        _components.Add(c);
        _contactReceivers = null;
        StructureVersion++;
        c.Attach(this);
        c.OnAttached();
        if (c is Behaviour b) World.OnBehaviourAdded(b);
        return c;
    }

    // The last type asked for and what it found, while the component list stands as it was: the contact
    // callbacks ask each projectile for the same type over and over. A found component destroyed since is
    // looked for again; one that was not there stays missing until the list changes.
    private Type? _askedType;
    private Component? _answer;
    private int _answerVersion;

    public T? GetComponent<T>() where T : class
    {
        if (_askedType == typeof(T) && _answerVersion == StructureVersion && _answer is not { IsDestroyed: true })
            return Unsafe.As<T>(_answer);
        Component? found = null;
        foreach (var c in _components)
            if (c is T && !c.IsDestroyed) { found = c; break; }
        _askedType = typeof(T);
        _answer = found;
        _answerVersion = StructureVersion;
        return Unsafe.As<T>(found);
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in _components) if (c is T t && !c.IsDestroyed) list.Add(t);
        return list.ToArray();
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        var t = Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).GameObject;
            if (!includeInactive && !child._activeSelf) continue;
            var r = child.GetComponentInChildren<T>(includeInactive);
            if (r != null) return r;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        Collect(this, list, includeInactive);
        return list.ToArray();
    }

    private static void Collect<T>(GameObject go, List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !go._activeSelf) return;
        foreach (var c in go._components) if (c is T t && !c.IsDestroyed) list.Add(t);
        var tr = go.Transform;
        for (int i = 0; i < tr.ChildCount; i++) Collect(tr.GetChild(i).GameObject, list, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var r = t.GameObject.GetComponent<T>();
            if (r != null) return r;
        }
        return null;
    }

    /// <summary>
    /// This object and every descendant, depth first, parents before children. Each object's children are taken
    /// as they stand when the walk comes back from handing out that object; one stack, not an iterator a level.
    /// </summary>
    public IEnumerable<GameObject> SelfAndDescendants()
    {
        yield return this;
        var pending = new Stack<(Transform[] Kids, int Next)>();
        var first = ChildrenNow(Transform);
        if (first.Length > 0) pending.Push((first, 0));
        while (pending.Count > 0)
        {
            var (kids, next) = pending.Pop();
            if (next + 1 < kids.Length) pending.Push((kids, next + 1));
            var go = kids[next].GameObject;
            yield return go;
            var below = ChildrenNow(go.Transform);
            if (below.Length > 0) pending.Push((below, 0));
        }
    }

    private static Transform[] ChildrenNow(Transform t)
    {
        int n = t.ChildCount;
        if (n == 0) return Array.Empty<Transform>();
        var kids = new Transform[n];
        for (int i = 0; i < n; i++) kids[i] = t.GetChild(i);
        return kids;
    }

    /// <summary>This object and its descendants now belong to <paramref name="scene"/> (no list or iterator made).</summary>
    internal void MoveToScene(Scene scene)
    {
        Scene = scene;
        var t = Transform;
        for (int i = 0; i < t.ChildCount; i++) t.GetChild(i).GameObject.MoveToScene(scene);
    }

    internal void RemoveComponentEntry(Component c)
    {
        var rest = new List<Component>(_components);
        if (rest.Remove(c)) _components = rest;
        _contactReceivers = null;
        StructureVersion++;
    }

    /// <summary>
    /// Every behaviour on the object whose type overrides a contact callback, destroyed or not yet awake
    /// included (the contact pass filters those as it sends). A change of the component list makes a new array,
    /// so one being walked stays as it was.
    /// </summary>
    internal Behaviour[] ContactReceivers => _contactReceivers ??= FindContactReceivers();

    private Behaviour[] FindContactReceivers()
    {
        int n = 0;
        foreach (var c in _components) if (c is Behaviour { HandlesContacts: true }) n++;
        if (n == 0) return Array.Empty<Behaviour>();
        var found = new Behaviour[n];
        n = 0;
        foreach (var c in _components) if (c is Behaviour { HandlesContacts: true } b) found[n++] = b;
        return found;
    }

    internal void OnReparented(Transform? parent)
    {
        StructureVersion++;
        if (parent == null)
        {
            if (!Scene.Roots.Contains(this)) Scene.AddRoot(this);
        }
        else
        {
            Scene.RemoveRoot(this);
            var newScene = parent.GameObject.Scene;
            if (newScene != Scene) MoveToScene(newScene);
        }
    }

    internal int RootIndex() => Scene.RootIndexOf(this);
    internal void SetRootIndex(int index) => Scene.SetRootIndex(this, index);

    public override string ToString() => Name;

    // Static helpers: find by name, tag or component type; destroy; keep across scene loads ---

    /// <summary>The first active object with this name, in any loaded scene.</summary>
    public static GameObject? Find(string name) => World.AllObjects().FirstOrDefault(o => o.Name == name && o.ActiveInHierarchy);

    public static GameObject? FindWithTag(string tag) => World.AllObjects().FirstOrDefault(o => o._tag == tag && o.ActiveInHierarchy);

    public static GameObject[] FindGameObjectsWithTag(string tag) => World.AllObjects().Where(o => o._tag == tag && o.ActiveInHierarchy).ToArray();

    /// <summary>The first component of a type on an active object (or any object with includeInactive).</summary>
    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        foreach (var o in World.AllObjects())
        {
            if (!includeInactive && !o.ActiveInHierarchy) continue;
            var c = o.GetComponent<T>();
            if (c != null && (includeInactive || c is not Behaviour b || b.Enabled)) return c;
        }
        return null;
    }

    public static T[] FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var o in World.AllObjects())
        {
            if (!includeInactive && !o.ActiveInHierarchy) continue;
            foreach (var c in o.GetComponents<T>())
                if (includeInactive || c is not Behaviour b || b.Enabled) list.Add(c);
        }
        return list.ToArray();
    }

    /// <summary>Destroys an object (with its children) or a component at the end of the frame, or after a delay.</summary>
    public static void Destroy(GameObject? obj, float delay = 0f) { if (obj != null) World.Destroy(obj, delay); }

    public static void Destroy(Component? c) { if (c != null) World.DestroyComponent(c); }

    /// <summary>Destroys at once (tests and tools).</summary>
    public static void DestroyImmediate(GameObject? obj) { if (obj != null) World.DestroyNow(obj); }

    /// <summary>Keeps a root object (and its children) across scene loads.</summary>
    public static void DontDestroyOnLoad(GameObject obj) => World.DontDestroyOnLoad(obj);
}
