using System.Runtime.CompilerServices;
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
    // have neither, so the frame's walks skip them; of those on the lists, only the ones that run now are called.
    private static readonly MomentList Updating = new(late: false);
    private static readonly MomentList LateUpdating = new(late: true);
    private static readonly List<Behaviour> PendingBehaviours = new();
    private static readonly List<Behaviour> StartQueue = new();
    private static readonly List<GameObject> DestroyQueue = new();
    private static readonly List<Component> ComponentDestroyQueue = new();
    private static readonly List<(GameObject Obj, double Remaining)> DelayedDestroys = new();

    private static int _constructionDepth;
    private static readonly List<GameObject> Constructed = new();
    private static readonly List<Behaviour> ConstructedBehaviours = new();
    private static bool _behavioursDirty;

    // A committed behaviour was destroyed since the last commit, so the lists hold one to drop.
    private static bool _destroyedSinceCommit;

    internal static Scene? BuildingScene;

    /// <summary>Objects made since the engine's last reset (the benchmarks tell growing pools from garbage by it).</summary>
    internal static long ObjectsCreated { get; private set; }

    internal static void Reset()
    {
        ObjectsCreated = 0;
        Behaviours.Clear(); Updating.Clear(); LateUpdating.Clear(); PendingBehaviours.Clear(); StartQueue.Clear();
        DestroyQueue.Clear(); ComponentDestroyQueue.Clear(); DelayedDestroys.Clear();
        _constructionDepth = 0; Constructed.Clear(); ConstructedBehaviours.Clear();
        _behavioursDirty = false; _destroyedSinceCommit = false;
        Array.Clear(_scratch); _scratchTop = 0;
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
        // the moments below may build again: this build's lists are taken off first
        var objs = ListPool.Rent<GameObject>();
        var extra = ListPool.Rent<Behaviour>();
        objs.AddRange(Constructed);
        extra.AddRange(ConstructedBehaviours);
        Constructed.Clear(); ConstructedBehaviours.Clear();
        foreach (var o in objs) o.Built = true;
        foreach (var o in objs) if (!o.IsDestroyed) RefreshObject(o);
        foreach (var b in extra) if (b.IsAlive) RefreshBehaviour(b);
        ListPool.Return(objs);
        ListPool.Return(extra);
    }

    internal static void OnCreated(GameObject go)
    {
        ObjectsCreated++;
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

    // Parents first; each object's children as they stand after its own moments ran. Pooled objects switch on
    // and off every frame, so nothing is rented or copied for a leaf or an only child; the children of a wider
    // object are held on a shared scratch stack while the walk goes down each of them.
    internal static void RefreshHierarchy(GameObject root)
    {
        RefreshObject(root);
        var t = root.Transform;
        int n = t.ChildCount;
        if (n == 0) return;
        if (n == 1)
        {
            RefreshHierarchy(t.GetChild(0).GameObject);
            return;
        }
        int start = _scratchTop;
        if (_scratch.Length < start + n) Array.Resize(ref _scratch, Math.Max(_scratch.Length * 2, start + n));
        for (int i = 0; i < n; i++) _scratch[start + i] = t.GetChild(i);
        _scratchTop = start + n;
        try
        {
            // a deeper walk may grow the stack: read it through the field
            for (int i = 0; i < n; i++) RefreshHierarchy(_scratch[start + i]!.GameObject);
        }
        finally
        {
            Array.Clear(_scratch, start, n);
            _scratchTop = start;
        }
    }

    private static Transform?[] _scratch = new Transform?[64];
    private static int _scratchTop;

    // The components as they stood when the walk began: the list is only added to at its end, and a removal
    // gives the object a new list (see GameObject), so the one held here and its count stay as they were.
    private static void RefreshObject(GameObject go)
    {
        if (!go.Built) return;
        var comps = go.ComponentList;
        int n = comps.Count;
        for (int i = 0; i < n; i++)
        {
            var c = comps[i];
            if (c.IsBehaviour && !c.IsDestroyed) RefreshBehaviour(Unsafe.As<Behaviour>(c));
        }
    }

    internal static void RefreshBehaviour(Behaviour b)
    {
        if (b.IsDestroyed || !b.GameObject.Built) return;
        var go = b.GameObject;
        bool active = go.ActiveInHierarchy;
        if (active && !b.Awoken)
        {
            b.Awoken = true;
            b.InvokeAwake();
            if (b.IsDestroyed) return;
            // awake may have switched the object or a parent
            active = go.ActiveInHierarchy;
        }
        bool want = b.Enabled && active && !go.DestroyQueued;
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

    /// <summary>A behaviour's started, enabled or destroyed state changed: its walk flags follow.</summary>
    internal static void OnRunStateChanged(Behaviour b)
    {
        if (b.UpdateSlot >= 0) Updating.Refresh(b);
        if (b.LateSlot >= 0) LateUpdating.Refresh(b);
    }

    internal static void OnBehaviourDestroyed(Behaviour b)
    {
        _destroyedSinceCommit = true;
        _behavioursDirty = true;
        OnRunStateChanged(b);
    }

    // frame phases -----------------------------------------------------------------

    private static void CommitBehaviours()
    {
        if (!_behavioursDirty) return;
        _behavioursDirty = false;
        if (_destroyedSinceCommit)
        {
            _destroyedSinceCommit = false;
            Behaviours.RemoveAll(b => b.IsDestroyed);
            Updating.RemoveDestroyed();
            LateUpdating.RemoveDestroyed();
        }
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
        var batch = ListPool.Rent<Behaviour>();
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
        ListPool.Return(batch);
    }

    // The lists do not change during a walk (commits come before it), so the arrays and count are read once;
    // a behaviour switched off by an earlier one in the same walk has its flag cleared at once.
    internal static void RunUpdates()
    {
        CommitBehaviours();
        var items = Updating.Items;
        var runs = Updating.Runs;
        int n = Updating.Count;
        for (int i = 0; i < n; i++)
            if (runs[i]) items[i].InvokeUpdate();
    }

    internal static void RunLateUpdates()
    {
        CommitBehaviours();
        var items = LateUpdating.Items;
        var runs = LateUpdating.Runs;
        int n = LateUpdating.Count;
        for (int i = 0; i < n; i++)
            if (runs[i]) items[i].InvokeLateUpdate();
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
        var live = ListPool.Rent<Behaviour>();
        live.AddRange(AllBehaviours());
        foreach (var b in live)
            if (b.IsActiveAndEnabled) b.InvokeOnApplicationQuit();
        ListPool.Return(live);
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
            var batch = ListPool.Rent<Component>();
            while (ComponentDestroyQueue.Count > 0)
            {
                batch.AddRange(ComponentDestroyQueue);
                ComponentDestroyQueue.Clear();
                foreach (var c in batch) DestroyComponentNow(c);
                batch.Clear();
            }
            ListPool.Return(batch);
        }
        if (DestroyQueue.Count > 0)
        {
            var batch = ListPool.Rent<GameObject>();
            while (DestroyQueue.Count > 0)
            {
                batch.AddRange(DestroyQueue);
                DestroyQueue.Clear();
                foreach (var go in batch) DestroyNow(go);
                batch.Clear();
            }
            ListPool.Return(batch);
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
        var all = ListPool.Rent<GameObject>();
        var comps = ListPool.Rent<Component>();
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
        ListPool.Return(comps);
        ListPool.Return(all);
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
