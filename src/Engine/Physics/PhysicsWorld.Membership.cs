using nkast.Aether.Physics2D.Dynamics;
using Spellstroke.Engine.Core;
using ABody = nkast.Aether.Physics2D.Dynamics.Body;
using AVec = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;

namespace Spellstroke.Engine.Physics;

// Bodies and colliders joining and leaving the world, and which rigidbody a collider belongs to.
internal static partial class PhysicsWorld
{
    internal static void Refresh(Collider2D c)
    {
        if (c.InWorld && c.WorldGeneration != Generation) { c.InWorld = false; c.WorldIndex = -1; c.Fixtures.Clear(); c.OwnBody = null; c.BoundRigidbody = null; c.ForgetSpares(); }
        if (_busy) { if (!c.Queued) { c.Queued = true; Queue.Add(c); } return; }
        Reconcile(c);
    }

    internal static void Refresh(Rigidbody2D rb)
    {
        if (rb.InWorld && rb.WorldGeneration != Generation) { rb.InWorld = false; rb.WorldIndex = -1; rb.Body = null; rb.Colliders.Clear(); rb.SpareBody = null; }
        if (_busy) { if (!rb.Queued) { rb.Queued = true; Queue.Add(rb); } return; }
        Reconcile(rb);
    }

    private static void Reconcile(Collider2D c)
    {
        bool want = c.EnableCalled && !c.IsDestroyed;
        if (want && !c.InWorld) AddCollider(c);
        else if (!want && c.InWorld) RemoveCollider(c);
    }

    private static void Reconcile(Rigidbody2D rb)
    {
        bool want = rb.EnableCalled && !rb.IsDestroyed;
        if (want && !rb.InWorld) AddBody(rb);
        else if (!want && rb.InWorld) RemoveBody(rb);
    }

    private static void FlushQueue()
    {
        if (Queue.Count == 0) return;
        var batch = ListPool.Rent<Behaviour>();
        while (Queue.Count > 0)
        {
            batch.AddRange(Queue);
            Queue.Clear();
            // bodies first, so colliders waiting with them find them
            foreach (var b in batch) if (b is Rigidbody2D rb) { rb.Queued = false; Reconcile(rb); }
            foreach (var b in batch) if (b is Collider2D c) { c.Queued = false; Reconcile(c); }
            batch.Clear();
        }
        ListPool.Return(batch);
    }

    private static void AddCollider(Collider2D c)
    {
        EnsureRegistered();
        c.InWorld = true;
        c.WorldGeneration = Generation;
        c.Serial = ++_serial;
        c.WorldIndex = Colliders.Count;
        Colliders.Add(c);
        SyncCollider(c);
    }

    private static void RemoveCollider(Collider2D c)
    {
        Unbind(c);
        int i = c.WorldIndex;
        var last = Colliders[^1];
        Colliders[i] = last; last.WorldIndex = i;
        Colliders.RemoveAt(Colliders.Count - 1);
        c.InWorld = false;
        c.WorldIndex = -1;
    }

    private static void AddBody(Rigidbody2D rb)
    {
        EnsureRegistered();
        var t = rb.Transform;
        var p = t.Position2; float rot = t.Rotation;
        var body = NewBody(rb.SpareBody, p, rot, Rigidbody2D.ToAether(rb.BodyType));
        rb.SpareBody = null;
        body.Tag = rb;
        rb.Body = body;
        CountTriggers(body);
        rb.SyncedPosition = p; rb.SyncedRotation = rot;
        rb.PoseWaits = false;
        rb.InWorld = true;
        rb.WorldGeneration = Generation;
        rb.WorldIndex = Bodies.Count;
        Bodies.Add(rb);
        rb.ApplySettings();
        // colliders below it now belong to it
        SyncCollidersBelow(rb.GameObject);
    }

    private static void RemoveBody(Rigidbody2D rb)
    {
        rb.PoseWaits = false;
        rb.StoreVelocities();
        var body = rb.Body;
        foreach (var c in rb.Colliders) { Detach(c, body); c.BoundRigidbody = null; c.BuiltShapeVersion = -1; }
        rb.Colliders.Clear();
        if (body != null)
        {
            World.Remove(body);
            rb.SpareBody = body;
        }
        rb.Body = null;
        int i = rb.WorldIndex;
        var last = Bodies[^1];
        Bodies[i] = last; last.WorldIndex = i;
        Bodies.RemoveAt(Bodies.Count - 1);
        rb.InWorld = false;
        rb.WorldIndex = -1;
        // its colliders fall back to their own bodies (or to a rigidbody further up)
        SyncCollidersBelow(rb.GameObject);
    }

    // Every collider in the world on the object and its active children, as GetComponentsInChildren finds them.
    private static void SyncCollidersBelow(GameObject root)
    {
        var found = ListPool.Rent<Collider2D>();
        CollectColliders(root, found);
        foreach (var c in found)
            if (c.InWorld) SyncCollider(c);
        ListPool.Return(found);
    }

    private static void CollectColliders(GameObject go, List<Collider2D> into)
    {
        if (!go.ActiveSelf) return;
        foreach (var comp in go.ComponentList)
            if (comp is Collider2D c && !c.IsDestroyed) into.Add(c);
        var t = go.Transform;
        for (int i = 0; i < t.ChildCount; i++) CollectColliders(t.GetChild(i).GameObject, into);
    }

    // A body for the world: the one this owner had before it left (pooled objects come and go every frame),
    // set back to how a new one starts, else a new one.
    private static ABody NewBody(ABody? spare, Vector2 p, float rotation, BodyType type)
    {
        _solidMoves = true;
        if (spare == null) return World.CreateBody(new AVec(p.X, p.Y), rotation * DegToRad, type);
        spare.ResetDynamics();
        spare.Position = new AVec(p.X, p.Y);
        spare.Rotation = rotation * DegToRad;
        // retyped in the world: making a body static outside one would touch the broad phase it has not got
        World.Add(spare);
        spare.BodyType = type;
        return spare;
    }

    // Takes the collider's fixtures off a body that is still in the world, keeping them for a later build of
    // the same shape.
    private static void Detach(Collider2D c, ABody? body)
    {
        if (c.Fixtures.Count == 0) return;
        Settle(body);
        if (body?.World == null)
        {
            c.Fixtures.Clear();
            return;
        }
        foreach (var f in c.Fixtures) body.Remove(f);
        CountTriggers(body);
        c.SpareFixtures.Clear();
        c.SpareFixtures.AddRange(c.Fixtures);
        c.SpareShapeVersion = c.BuiltShapeVersion;
        c.SpareRelative = c.BuiltRelative;
        c.Fixtures.Clear();
    }

    // Whether a rigidbody's Aether body holds triggers only (CanWait and Rests ask every step): counted again
    // wherever its fixtures come or go.
    private static void CountTriggers(ABody body)
    {
        if (body.Tag is not Rigidbody2D rb) return;
        bool only = true;
        var fixtures = body.FixtureList;
        for (int i = 0; i < fixtures.Count && only; i++) only = fixtures[i].IsSensor;
        rb.OnlyTriggers = only;
    }

    /// <summary>The nearest live rigidbody on the collider's object or above it.</summary>
    internal static Rigidbody2D? FindRigidbody(Collider2D c)
    {
        if (!c.IsAlive) return c.BoundRigidbody;
        if (ChainHolds(c)) return c.ChainBody;
        var self = c.GameObject;
        c.ChainSelfVersion = self.StructureVersion;
        var found = self.GetComponent<Rigidbody2D>();
        int n = 0;
        for (var t = c.Transform.Parent; t != null && found == null; t = t.Parent)
        {
            var go = t.GameObject;
            if (n == c.BodyChain.Length)
            {
                Array.Resize(ref c.BodyChain, n + 4);
                Array.Resize(ref c.BodyChainVersions, n + 4);
            }
            c.BodyChain[n] = go;
            c.BodyChainVersions[n] = go.StructureVersion;
            n++;
            found = go.GetComponent<Rigidbody2D>();
        }
        c.BodyChainLength = n;
        c.ChainBody = found;
        c.PoseCached = false;
        return found;
    }

    // No object between the collider and its rigidbody got or lost a component or changed parent, and the
    // rigidbody is still there: the walk would find the same one. The collider's own object is checked first
    // and kept apart from the others (most colliders sit on their rigidbody's object).
    private static bool ChainHolds(Collider2D c)
    {
        int n = c.BodyChainLength;
        if (n < 0 || c.GameObject.StructureVersion != c.ChainSelfVersion || c.ChainBody is { IsDestroyed: true }) return false;
        if (n == 0) return true;
        var chain = c.BodyChain; var versions = c.BodyChainVersions;
        for (int i = 0; i < n; i++)
            if (chain[i].StructureVersion != versions[i]) return false;
        return true;
    }

    private static void Unbind(Collider2D c)
    {
        if (c.BoundRigidbody != null)
        {
            Detach(c, c.BoundRigidbody.Body);
            c.BoundRigidbody.Colliders.Remove(c);
            var rb = c.BoundRigidbody;
            c.BoundRigidbody = null;
            rb.ApplyMass();
        }
        if (c.OwnBody != null)
        {
            Detach(c, c.OwnBody);
            World.Remove(c.OwnBody);
            c.SpareOwnBody = c.OwnBody;
            c.OwnBody = null;
        }
        c.Fixtures.Clear();
        c.BuiltShapeVersion = -1;
    }
}
