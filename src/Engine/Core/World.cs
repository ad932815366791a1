using Spellstroke.Engine.Logging;
using Spellstroke.Engine.Scenes;

namespace Spellstroke.Engine.Core;

/// <summary>
/// Owns the live objects and runs their moments. Lists of behaviours change only at frame
/// boundaries: additions and removals are committed before each walk, never during one.
/// </summary>
internal static class World
{
    private static readonly List<Behaviour> Behaviours = new();

    // The committed behaviours that have an Update (a LateUpdate), in the same creation order: most behaviours
    // have neither, so the frame's walks skip them.
    private static readonly List<Behaviour> Updating = new();
    private static readonly List<Behaviour> LateUpdating = new();
    private static readonly List<Behaviour> PendingBehaviours = new();
    private static readonly List<Behaviour> StartQueue = new();
    private static readonly List<GameObject> DestroyQueue = new();
    private static readonly List<Component> ComponentDestroyQueue = new();
    private static readonly List<(GameObject Obj, double Remaining)> DelayedDestroys = new();

    private static int _constructionDepth;
    private static readonly List<GameObject> Constructed = new();
    private static readonly List<Behaviour> ConstructedBehaviours = new();
    private static bool _behavioursDirty;

    internal static Scene? BuildingScene;

    internal static void Reset()
    {
        Behaviours.Clear(); Updating.Clear(); LateUpdating.Clear(); PendingBehaviours.Clear(); StartQueue.Clear();
        DestroyQueue.Clear(); ComponentDestroyQueue.Clear(); DelayedDestroys.Clear();
        _constructionDepth = 0; Constructed.Clear(); ConstructedBehaviours.Clear();
        BuildingScene = null;
    }

    internal static Scene SceneForNewObjects() => BuildingScene ?? SceneManager.ActiveSceneOrDefault();

    // construction ---------------------------------------------------------------

    /// <summary>While building (a scene or a template), moments wait until the build ends.</summary>
    internal static bool Constructing => _constructionDepth > 0;

    internal static void BeginConstruction() => _constructionDepth++;

    internal static void EndConstruction()
    {
        if (--_constructionDepth > 0) return;
        var objs = Constructed.ToArray();
        var extra = ConstructedBehaviours.ToArray();
        Constructed.Clear(); ConstructedBehaviours.Clear();
        foreach (var o in objs) o.Built = true;
        foreach (var o in objs) if (!o.IsDestroyed) RefreshObject(o);
        foreach (var b in extra) if (b.IsAlive) RefreshBehaviour(b);
    }

    internal static void OnCreated(GameObject go)
    {
        if (Constructing) Constructed.Add(go);
        else go.Built = true;
    }

    internal static void OnBehaviourAdded(Behaviour b)
    {
        PendingBehaviours.Add(b);
        _behavioursDirty = true;
        if (Constructing && !b.GameObject.Built) return;
        if (Constructing) { ConstructedBehaviours.Add(b); return; }
        RefreshBehaviour(b);
    }

    // activation ---------------------------------------------------------------

    // Parents first; each object's children as they stand after its own moments ran. Scratch lists are pooled:
    // pooled objects switch on and off every frame.
    internal static void RefreshHierarchy(GameObject root)
    {
        RefreshObject(root);
        var t = root.Transform;
        if (t.ChildCount == 0) return;
        var children = ListPool<Transform>.Rent();
        for (int i = 0; i < t.ChildCount; i++) children.Add(t.GetChild(i));
        foreach (var child in children) RefreshHierarchy(child.GameObject);
        ListPool<Transform>.Return(children);
    }

    private static void RefreshObject(GameObject go)
    {
        if (!go.Built) return;
        var comps = ListPool<Component>.Rent();
        SnapshotComponents(go, comps);
        foreach (var c in comps)
            if (c is Behaviour b && !b.IsDestroyed) RefreshBehaviour(b);
        ListPool<Component>.Return(comps);
    }

    internal static void RefreshBehaviour(Behaviour b)
    {
        if (b.IsDestroyed || !b.GameObject.Built) return;
        var go = b.GameObject;
        if (go.ActiveInHierarchy && !b.Awoken)
        {
            b.Awoken = true;
            b.InvokeAwake();
            if (b.IsDestroyed) return;
        }
        bool want = b.Enabled && go.ActiveInHierarchy && !go.DestroyQueued;
        if (want && !b.EnableCalled)
        {
            b.EnableCalled = true;
            b.InvokeOnEnable();
            if (!b.Started && !b.StartQueued) { b.StartQueued = true; StartQueue.Add(b); }
        }
        else if (!want && b.EnableCalled)
        {
            b.EnableCalled = false;
            b.StopAllCoroutines();
            b.InvokeOnDisable();
        }
    }

    // frame phases -----------------------------------------------------------------

    private static void CommitBehaviours()
    {
        if (!_behavioursDirty) return;
        _behavioursDirty = false;
        Behaviours.RemoveAll(b => b.IsDestroyed);
        Updating.RemoveAll(b => b.IsDestroyed);
        LateUpdating.RemoveAll(b => b.IsDestroyed);
        foreach (var b in PendingBehaviours)
        {
            if (b.IsDestroyed) continue;
            Behaviours.Add(b);
            if (b.HasUpdate) Updating.Add(b);
            if (b.HasLateUpdate) LateUpdating.Add(b);
        }
        PendingBehaviours.Clear();
    }

    internal static void RunStarts()
    {
        if (StartQueue.Count == 0) return;
        var batch = ListPool<Behaviour>.Rent();
        for (int guard = 0; StartQueue.Count > 0 && guard < 16; guard++)
        {
            batch.AddRange(StartQueue);
            StartQueue.Clear();
            foreach (var b in batch)
            {
                b.StartQueued = false;
                if (b.Started || !b.IsActiveAndEnabled) continue;
                b.Started = true;
                b.InvokeStart();
            }
            batch.Clear();
        }
        ListPool<Behaviour>.Return(batch);
    }

    internal static void RunUpdates()
    {
        CommitBehaviours();
        foreach (var b in Updating)
            if (b.Started && b.EnableCalled && !b.IsDestroyed) b.InvokeUpdate();
    }

    internal static void RunLateUpdates()
    {
        CommitBehaviours();
        foreach (var b in LateUpdating)
            if (b.Started && b.EnableCalled && !b.IsDestroyed) b.InvokeLateUpdate();
    }

    /// <summary>Live behaviours in creation order (committed list plus pending ones).</summary>
    internal static IEnumerable<Behaviour> AllBehaviours()
    {
        foreach (var b in Behaviours) if (!b.IsDestroyed) yield return b;
        foreach (var b in PendingBehaviours) if (!b.IsDestroyed) yield return b;
    }

    /// <summary>Tells every active and enabled behaviour that the program is closing (in creation order).</summary>
    internal static void SendApplicationQuit()
    {
        var live = ListPool<Behaviour>.Rent();
        live.AddRange(AllBehaviours());
        foreach (var b in live)
            if (b.IsActiveAndEnabled) b.InvokeOnApplicationQuit();
        ListPool<Behaviour>.Return(live);
    }

    // destruction ---------------------------------------------------------------------

    internal static void Destroy(GameObject go, float delay)
    {
        if (go.IsDestroyed || go.DestroyQueued) return;
        if (delay > 0) { DelayedDestroys.Add((go, delay)); return; }
        go.DestroyQueued = true;
        DestroyQueue.Add(go);
    }

    internal static void DestroyComponent(Component c)
    {
        if (c is Transform) throw new InvalidOperationException("A transform cannot be destroyed apart from its object");
        if (!c.IsDestroyed) ComponentDestroyQueue.Add(c);
    }

    internal static void ProcessDestroys(double gameDelta)
    {
        for (int i = DelayedDestroys.Count - 1; i >= 0; i--)
        {
            var (obj, rem) = DelayedDestroys[i];
            rem -= gameDelta;
            if (rem <= 1e-6) { DelayedDestroys.RemoveAt(i); Destroy(obj, 0); }
            else DelayedDestroys[i] = (obj, rem);
        }
        if (ComponentDestroyQueue.Count > 0)
        {
            var batch = ListPool<Component>.Rent();
            while (ComponentDestroyQueue.Count > 0)
            {
                batch.AddRange(ComponentDestroyQueue);
                ComponentDestroyQueue.Clear();
                foreach (var c in batch) DestroyComponentNow(c);
                batch.Clear();
            }
            ListPool<Component>.Return(batch);
        }
        if (DestroyQueue.Count > 0)
        {
            var batch = ListPool<GameObject>.Rent();
            while (DestroyQueue.Count > 0)
            {
                batch.AddRange(DestroyQueue);
                DestroyQueue.Clear();
                foreach (var go in batch) DestroyNow(go);
                batch.Clear();
            }
            ListPool<GameObject>.Return(batch);
        }
    }

    private static void DestroyComponentNow(Component c)
    {
        if (c.IsDestroyed || !c.IsAlive) return;
        if (c is Behaviour b)
        {
            if (b.EnableCalled) { b.EnableCalled = false; b.StopAllCoroutines(); b.InvokeOnDisable(); }
            if (b.Awoken) b.InvokeOnDestroy();
        }
        c.IsDestroyed = true;
        c.OnDetached();
        c.GameObject.RemoveComponentEntry(c);
        _behavioursDirty = true;
    }

    /// <summary>Runs disable then destroy for the object and its children, and removes them.</summary>
    internal static void DestroyNow(GameObject root)
    {
        if (root.IsDestroyed) return;
        var all = ListPool<GameObject>.Rent();
        var comps = ListPool<Component>.Rent();
        CollectSelfAndDescendants(root, all);
        foreach (var go in all)
        {
            go.DestroyQueued = true;
            SnapshotComponents(go, comps);
            foreach (var c in comps)
                if (c is Behaviour b && b.EnableCalled && !b.IsDestroyed)
                {
                    b.EnableCalled = false; b.StopAllCoroutines(); b.InvokeOnDisable();
                }
        }
        foreach (var go in all)
        {
            SnapshotComponents(go, comps);
            foreach (var c in comps)
                if (c is Behaviour b && b.Awoken && !b.IsDestroyed) b.InvokeOnDestroy();
        }
        foreach (var go in all)
        {
            SnapshotComponents(go, comps);
            foreach (var c in comps)
            {
                if (c.IsDestroyed) continue;
                c.IsDestroyed = true;
                c.OnDetached();
            }
            go.IsDestroyed = true;
        }
        ListPool<Component>.Return(comps);
        ListPool<GameObject>.Return(all);
        var parent = root.Transform.Parent;
        if (parent != null) parent.DetachChild(root.Transform);
        else root.Scene.RemoveRoot(root);
        _behavioursDirty = true;
    }

    // The object and its descendants depth first, as they stand now.
    private static void CollectSelfAndDescendants(GameObject go, List<GameObject> into)
    {
        into.Add(go);
        var t = go.Transform;
        for (int i = 0; i < t.ChildCount; i++) CollectSelfAndDescendants(t.GetChild(i).GameObject, into);
    }

    private static void SnapshotComponents(GameObject go, List<Component> into)
    {
        into.Clear();
        var list = go.Components;
        for (int i = 0; i < list.Count; i++) into.Add(list[i]);
    }

    internal static void DontDestroyOnLoad(GameObject go)
    {
        if (go.Transform.Parent != null)
        {
            Log.Warning($"DontDestroyOnLoad only works for root objects: {go.Name}");
            return;
        }
        var target = SceneManager.DontDestroyScene;
        if (go.Scene == target) return;
        go.Scene.RemoveRoot(go);
        foreach (var d in go.SelfAndDescendants()) d.Scene = target;
        target.AddRoot(go);
    }

    /// <summary>Every object of every loaded scene, depth first, in root order.</summary>
    internal static IEnumerable<GameObject> AllObjects()
    {
        foreach (var scene in SceneManager.LoadedScenesWithKept())
            foreach (var root in scene.Roots.ToArray())
                foreach (var o in root.SelfAndDescendants())
                    if (!o.IsDestroyed) yield return o;
    }
}
