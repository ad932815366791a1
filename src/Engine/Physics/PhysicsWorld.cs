using System.Numerics;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using Spellstroke.Engine.Core;
using Spellstroke.Engine.Hosting;
using Spellstroke.Engine.Timing;
using ABody = nkast.Aether.Physics2D.Dynamics.Body;
using AVec = nkast.Aether.Physics2D.Common.Vector2;
using AWorld = nkast.Aether.Physics2D.Dynamics.World;
using Transform = Spellstroke.Engine.Core.Transform;
using Vector2 = System.Numerics.Vector2;
using Vector3 = System.Numerics.Vector3;

namespace Spellstroke.Engine.Physics;

/// <summary>
/// Owns the Aether world and keeps it in step with the scene: bodies and colliders join and leave it,
/// transforms are pushed into bodies before a step and read back after it, and the contact pass runs.
/// While a step or its callbacks run, joins and leaves wait in a queue and happen when it ends. A still kinematic
/// body of triggers keeps a moved pose here until a query or a change to it needs it in Aether.
/// </summary>
internal static class PhysicsWorld
{
    public const float DegToRad = MathF.PI / 180f;
    public const float RadToDeg = 180f / MathF.PI;
    private const float RelativeTolerance = 1e-4f;

    private static AWorld? _world;
    private static bool _registered;
    private static bool _busy;
    private static int _serial;
    private static int _queryMark;

    internal static int Generation { get; private set; }
    internal static readonly List<Rigidbody2D> Bodies = new();
    internal static readonly List<Collider2D> Colliders = new();
    private static readonly List<Behaviour> Queue = new();
    // bodies whose new pose is kept here instead of in Aether (see SyncBody)
    private static readonly List<Rigidbody2D> Waiting = new();
    // bodies left out of this step's solve (see Rests); off: every body is solved (the tests compare the two)
    private static readonly List<ABody> Resting = new();
    internal static bool StillBodiesRest = true;
    internal static int LastRested { get; private set; }
    // Something may have left a solid proxy in Aether's move buffer since its last pair search: the next pose
    // push searches at once, as Aether's SetTransform does, so new solid contacts come in the same order.
    private static bool _solidMoves = true;
    // bodies in the world below another rigidbody's object, as the last sync counted them
    private static int _outerBodies;
    private static bool _stepMoved;
    private static int _syncs;
    // off: every moved pose goes into Aether at once (the tests compare the two)
    internal static bool PosesWait = true;
    internal static int WaitingCount => Waiting.Count;
    private static readonly int[] LayerMasks = new int[32];

    internal static Vector2 Gravity = Vector2.Zero;
    internal static bool QueriesHitTriggers = true;

    private static readonly Action StepAction = StepFrame;
    private static readonly QueryReportFixtureDelegate QueryCallback = OnQueryFixture;
    private static readonly List<Collider2D> QueryHits = new();

    static PhysicsWorld() => Array.Fill(LayerMasks, -1);

    internal static AWorld World => _world ??= CreateWorld();

    /// <summary>True while a step or its contact callbacks run.</summary>
    internal static bool Busy => _busy;

    private static AWorld CreateWorld()
    {
        var w = new AWorld(new AVec(Gravity.X, Gravity.Y));
        // Triggers never touch the solver: their overlaps come from our own pass.
        w.ContactManager.ContactFilter = (a, b) => !a.IsSensor && !b.IsSensor;
        return w;
    }

    internal static void Reset()
    {
        _world = null;
        foreach (var rb in Waiting) { rb.PoseWaits = false; rb.InWaitList = false; }
        Waiting.Clear();
        Resting.Clear();
        _solidMoves = true;
        _outerBodies = 0;
        Bodies.Clear(); Colliders.Clear(); Queue.Clear();
        _registered = false; _busy = false;
        Generation++;
        Array.Fill(LayerMasks, -1);
        Gravity = Vector2.Zero;
        QueriesHitTriggers = true;
        PhysicsContacts.Reset();
    }

    internal static void EnsureRegistered()
    {
        if (_registered) return;
        _registered = true;
        GameLoop.AddSystem(FramePhase.Physics, StepAction);
    }

    // layers ------------------------------------------------------------------------------

    internal static bool LayersCollide(int a, int b) => (LayerMasks[a] & (1 << b)) != 0;

    internal static int LayerMask(int layer) => LayerMasks[layer];

    internal static void SetLayerCollision(int a, int b, bool collide)
    {
        int before = LayerMasks[a];
        if (collide) { LayerMasks[a] |= 1 << b; LayerMasks[b] |= 1 << a; }
        else { LayerMasks[a] &= ~(1 << b); LayerMasks[b] &= ~(1 << a); }
        if (before == LayerMasks[a]) return;
        foreach (var c in Colliders)
            if (c.BuiltLayer == a || c.BuiltLayer == b) ApplyFilter(c, c.BuiltLayer);
    }

    private static void ApplyFilter(Collider2D c, int layer)
    {
        _solidMoves = true;
        c.BuiltLayer = layer;
        foreach (var f in c.Fixtures)
        {
            f.CollisionCategories = (Category)(1 << layer);
            f.CollidesWith = (Category)LayerMasks[layer];
        }
    }

    // membership ----------------------------------------------------------------------------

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

    // keeping the world in step with the scene ---------------------------------------------------

    /// <summary>Pushes moved transforms, new shapes, layers and parents into the world.</summary>
    internal static void SyncAll()
    {
        if (!_busy) FlushQueue();
        _outerBodies = 0;
        foreach (var rb in Bodies)
        {
            SyncBody(rb);
            if (HasOuterBody(rb)) _outerBodies++;
        }
        int stamp = PhysicsContacts.NextPass;
        _syncs++;
        var colliders = Colliders;
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (c.EnableCalled && !c.IsDestroyed) SyncCollider(c);
            // the shape of a collider on a body that may move waits for the step's write-back
            var rb = c.BoundRigidbody;
            bool defer = rb != null && rb.BodyType != RigidbodyType2D.Static;
            if (TriggerGrid.Note(i, c, stamp, defer)) Pending(rb!, c, i);
        }
    }

    // A body with colliders whose grid entries wait for their shapes. A lone circle on the body's own object
    // (a mob, a missile) is read from the body's transform without touching the collider.
    private static void Pending(Rigidbody2D rb, Collider2D c, int slot)
    {
        bool lone = rb.ShapeSync != _syncs && TriggerGrid.IsCircle(slot) && c.GameObject == rb.GameObject;
        rb.ShapeSlot = lone ? slot : -1;
        rb.ShapeSync = _syncs;
    }

    // The pending grid entries of the body's colliders, after the step wrote its pose back.
    private static void NoteShapes(Rigidbody2D rb)
    {
        int slot = rb.ShapeSlot;
        if (slot >= 0 && rb.Colliders.Count == 1)
        {
            if (TriggerGrid.Pending(slot)) TriggerGrid.NoteCircle(slot, rb.Transform.LocalToWorld);
            return;
        }
        int stamp = PhysicsContacts.NextPass;
        foreach (var c in rb.Colliders)
            if (c.InWorld && TriggerGrid.Pending(c.WorldIndex)) TriggerGrid.NoteShape(c.WorldIndex, c, stamp);
    }

    private static void NoteAll()
    {
        int stamp = PhysicsContacts.NextPass;
        for (int i = 0; i < Colliders.Count; i++) TriggerGrid.Note(i, Colliders[i], stamp, defer: false);
    }

    // Whether an object above the body's carries a rigidbody (any, conservatively): a step that moves that one
    // moves this body's colliders too. Kept with the structure versions of the body's object and of the objects
    // above it, up to that one or the root (the first in the rigidbody itself: most bodies sit one below a root).
    private static bool HasOuterBody(Rigidbody2D rb)
    {
        var self = rb.GameObject;
        if (rb.OuterLength >= 0 && self.StructureVersion == rb.OuterSelfVersion && OuterHolds(rb)) return rb.OuterBody;
        rb.OuterSelfVersion = self.StructureVersion;
        int n = 0;
        bool found = false;
        for (var t = self.Transform.Parent; t != null && !found; t = t.Parent)
        {
            var go = t.GameObject;
            if (n == 0) { rb.Outer0 = go; rb.OuterVersion0 = go.StructureVersion; }
            else
            {
                if (n - 1 == rb.OuterChain.Length) Array.Resize(ref rb.OuterChain, n + 3);
                rb.OuterChain[n - 1] = (go, go.StructureVersion);
            }
            n++;
            found = go.GetComponent<Rigidbody2D>() != null;
        }
        rb.OuterLength = n;
        rb.OuterBody = found;
        return found;
    }

    private static bool OuterHolds(Rigidbody2D rb)
    {
        int n = rb.OuterLength;
        if (n == 0) return true;
        if (rb.Outer0!.StructureVersion != rb.OuterVersion0) return false;
        var chain = rb.OuterChain;
        for (int i = 0; i < n - 1; i++)
            if (chain[i].Object.StructureVersion != chain[i].Version) return false;
        return true;
    }

    private static void SyncBody(Rigidbody2D rb)
    {
        var body = rb.Body;
        if (body == null) return;
        var t = rb.Transform;
        var p = t.Position2; float rot = t.Rotation;
        if (p == rb.SyncedPosition && rot == rb.SyncedRotation) return;
        var at = new AVec(p.X, p.Y); float angle = rot * DegToRad;
        rb.SyncedPosition = p; rb.SyncedRotation = rot;
        if (!_solidMoves && CanWait(rb, body))
        {
            rb.WaitingPosition = at; rb.WaitingAngle = angle;
            rb.PoseWaits = true;
            if (!rb.InWaitList) { rb.InWaitList = true; Waiting.Add(rb); }
            return;
        }
        rb.PoseWaits = false;
        body.SetTransform(at, angle);
        _solidMoves = false;
    }

    // A still kinematic body of triggers only (a missile moved by its transform) needs its pose in Aether for
    // nothing but the queries: the step leaves it where it is, and its pair search finds only pairs that the
    // contact filter refuses (triggers never make Aether contacts). Such a pose waits until a query, a change to
    // the body or its fixtures, or a step that would move it. The tree's shape may differ from pushing every pose,
    // but not the proxies' ids, which order the new contacts, and queries sort what they find.
    private static bool CanWait(Rigidbody2D rb, ABody body)
    {
        if (!PosesWait || rb.BodyType != RigidbodyType2D.Kinematic || rb.HasMoveTarget || !body.Enabled) return false;
        return rb.OnlyTriggers && body.LinearVelocity == AVec.Zero && body.AngularVelocity == 0f;
    }

    /// <summary>Puts a waiting pose into the body (no pair search: its pairs are all refused).</summary>
    internal static void Settle(Rigidbody2D rb)
    {
        if (!rb.PoseWaits) return;
        rb.PoseWaits = false;
        rb.Body?.SetTransformIgnoreContacts(ref rb.WaitingPosition, rb.WaitingAngle);
    }

    private static void Settle(ABody? body)
    {
        if (body?.Tag is Rigidbody2D { PoseWaits: true } rb) Settle(rb);
    }

    /// <summary>A rigidbody setting is about to reach its Aether body: the pose first, and a pair search at the next push.</summary>
    internal static void Touching(Rigidbody2D rb)
    {
        Settle(rb);
        _solidMoves = true;
    }

    private static void SettleAll()
    {
        foreach (var rb in Waiting) { Settle(rb); rb.InWaitList = false; }
        Waiting.Clear();
    }

    private static void DropSettled()
    {
        int n = 0;
        for (int i = 0; i < Waiting.Count; i++)
        {
            var rb = Waiting[i];
            if (rb.PoseWaits) Waiting[n++] = rb;
            else rb.InWaitList = false;
        }
        Waiting.RemoveRange(n, Waiting.Count - n);
    }

    private static void SyncCollider(Collider2D c)
    {
        var rb = FindRigidbody(c);
        if (rb != null && !rb.InWorld)
        {
            // a disabled rigidbody keeps its colliders out of the world
            if (c.BoundRigidbody != null || c.OwnBody != null) Unbind(c);
            return;
        }
        bool bound = rb != null ? c.BoundRigidbody == rb && c.OwnBody == null : c.BoundRigidbody == null && c.OwnBody != null;
        if (!bound)
        {
            Unbind(c);
            if (rb != null) { c.BoundRigidbody = rb; rb.Colliders.Add(c); }
            else
            {
                var p0 = c.Transform.Position2; float r0 = c.Transform.Rotation;
                c.OwnBody = NewBody(c.SpareOwnBody, p0, r0, BodyType.Static);
                c.SpareOwnBody = null;
                c.OwnBody.Tag = c;
                c.SyncedPosition = p0; c.SyncedRotation = r0;
            }
        }
        ABody body;
        Transform poseSource;
        if (rb != null) { body = rb.Body!; poseSource = rb.Transform; }
        else
        {
            body = c.OwnBody!; poseSource = c.Transform;
            var p = poseSource.Position2; float rot = poseSource.Rotation;
            if (p != c.SyncedPosition || rot != c.SyncedRotation)
            {
                body.SetTransform(new AVec(p.X, p.Y), rot * DegToRad);
                _solidMoves = false;
                c.SyncedPosition = p; c.SyncedRotation = rot;
            }
        }
        var relative = rb != null ? RelativeOnBody(c, poseSource) : RelativeToBody(c.Transform, poseSource);
        if (c.BuiltShapeVersion != c.ShapeVersion || !Near(relative, c.BuiltRelative)) Build(c, body, relative);
        else if (c.BuiltLayer != c.GameObject.Layer) ApplyFilter(c, c.GameObject.Layer);
    }

    // The shape's frame in the body's frame, from transforms only (the body's own angle carries float noise).
    // A root object carrying its own body is the common case: only its scale is left.
    private static Matrix3x2 RelativeToBody(Transform shape, Transform poseSource)
    {
        if (shape == poseSource && shape.Parent == null)
        {
            var s = shape.LocalScale;
            return Matrix3x2.CreateScale(s.X, s.Y);
        }
        var pose = Matrix3x2.CreateRotation(poseSource.Rotation * DegToRad) * Matrix3x2.CreateTranslation(poseSource.Position2);
        Matrix3x2.Invert(pose, out var inverse);
        return shape.LocalToWorld * inverse;
    }

    // The same for a collider on a rigidbody, found by FindRigidbody just before. Where the body's parents scale
    // evenly (or not at all), the place is fixed by the local transforms from the collider up to the body, the
    // body's scale and its parents' transforms: it is kept while none of them changes (the body's own moves and
    // turns do not count).
    private static Matrix3x2 RelativeOnBody(Collider2D c, Transform body)
    {
        var shape = c.Transform;
        if (shape == body && body.Parent == null) return RelativeToBody(shape, body);
        if (c.ChainBody?.Transform != body) return RelativeToBody(shape, body);
        if (c.PoseCached && c.PoseScale == body.LocalScale && PoseHolds(c)) return c.PoseRelative;
        c.PoseCached = false;
        int count = 0;
        for (var t = shape; t != body; t = t.Parent!) Keep(c, count++, t);
        bool even = true;
        for (var t = body.Parent; t != null; t = t.Parent)
        {
            var ls = t.LocalScale;
            if (ls.X != ls.Y) even = false;
            Keep(c, count++, t);
        }
        c.PoseChainLength = count;
        c.PoseScale = body.LocalScale;
        c.PoseRelative = RelativeToBody(shape, body);
        c.PoseCached = even;
        return c.PoseRelative;
    }

    private static bool PoseHolds(Collider2D c)
    {
        int n = c.PoseChainLength;
        if (n == 0) return true;
        if (c.Pose0!.Version != c.PoseVersion0) return false;
        var rest = c.PoseChain;
        for (int i = 0; i < n - 1; i++)
            if (rest[i].Transform.Version != rest[i].Version) return false;
        return true;
    }

    private static void Keep(Collider2D c, int index, Transform t)
    {
        if (index == 0) { c.Pose0 = t; c.PoseVersion0 = t.Version; return; }
        if (index - 1 == c.PoseChain.Length) Array.Resize(ref c.PoseChain, index + 3);
        c.PoseChain[index - 1] = (t, t.Version);
    }

    private static bool Near(in Matrix3x2 a, in Matrix3x2 b) =>
        MathF.Abs(a.M11 - b.M11) < RelativeTolerance && MathF.Abs(a.M12 - b.M12) < RelativeTolerance &&
        MathF.Abs(a.M21 - b.M21) < RelativeTolerance && MathF.Abs(a.M22 - b.M22) < RelativeTolerance &&
        MathF.Abs(a.M31 - b.M31) < RelativeTolerance && MathF.Abs(a.M32 - b.M32) < RelativeTolerance;

    private static readonly ShapePiece Scratch = new();

    // Replaces the collider's fixtures with its pieces mapped into the body's frame. Fixtures kept from before
    // the collider left the world come back when its shape and place on the body are as they were.
    private static void Build(Collider2D c, ABody body, in Matrix3x2 relative)
    {
        Settle(body);
        if (Reshape(c, body, relative))
        {
            c.BuiltRelative = relative;
            c.BuiltShapeVersion = c.ShapeVersion;
            if (c.BuiltLayer != c.GameObject.Layer) ApplyFilter(c, c.GameObject.Layer);
            return;
        }
        _solidMoves = true;
        foreach (var f in c.Fixtures) body.Remove(f);
        c.Fixtures.Clear();
        if (c.SpareFixtures.Count > 0 && c.SpareShapeVersion == c.ShapeVersion && Near(relative, c.SpareRelative))
        {
            foreach (var f in c.SpareFixtures) body.Add(f);
            c.Fixtures.AddRange(c.SpareFixtures);
            c.SpareFixtures.Clear();
            c.BuiltRelative = c.SpareRelative;
            c.BuiltShapeVersion = c.ShapeVersion;
            ApplyFilter(c, c.GameObject.Layer);
            c.BoundRigidbody?.ApplyMass();
            CountTriggers(body);
            return;
        }
        // a trigger switched off and on again with a new shape of the same pieces (a beam's strip within a cast)
        if (c.SpareFixtures.Count > 0 && c.IsTrigger && Fits(c, c.SpareFixtures, relative))
        {
            WritePieces(c, c.SpareFixtures, relative);
            foreach (var f in c.SpareFixtures) body.Add(f);
            c.Fixtures.AddRange(c.SpareFixtures);
            c.SpareFixtures.Clear();
            c.BuiltRelative = relative;
            c.BuiltShapeVersion = c.ShapeVersion;
            ApplyFilter(c, c.GameObject.Layer);
            c.BoundRigidbody?.ApplyMass();
            CountTriggers(body);
            return;
        }
        c.SpareFixtures.Clear();
        float density = c.IsTrigger ? 0f : 1f;
        foreach (var local in c.LocalPieces())
        {
            Scratch.SetTransformed(local, relative);
            Shape shape;
            if (Scratch.IsCircle) shape = new CircleShape(Scratch.Radius, density) { Position = new AVec(Scratch.Center.X, Scratch.Center.Y) };
            else
            {
                if (Scratch.Empty) continue;
                var verts = new Vertices(Scratch.Count);
                for (int i = 0; i < Scratch.Count; i++) verts.Add(new AVec(Scratch.Points[i].X, Scratch.Points[i].Y));
                shape = new PolygonShape(verts, density);
            }
            var fixture = body.CreateFixture(shape);
            fixture.Tag = c;
            fixture.IsSensor = c.IsTrigger;
            c.Fixtures.Add(fixture);
        }
        c.BuiltRelative = relative;
        c.BuiltShapeVersion = c.ShapeVersion;
        ApplyFilter(c, c.GameObject.Layer);
        c.BoundRigidbody?.ApplyMass();
        CountTriggers(body);
    }

    // A trigger whose pieces keep their number and kinds (a beam turning or stretching every frame) keeps its
    // fixtures: their circles and corners are set in place and the body's proxies moved to the new boxes. Its
    // shapes weigh nothing, so the body's mass stays as it is. False when the fixtures must be made again.
    private static bool Reshape(Collider2D c, ABody body, in Matrix3x2 relative)
    {
        if (!c.IsTrigger || c.Fixtures.Count == 0) return false;
        foreach (var f in c.Fixtures)
            if (f.Body != body) return false;
        if (!Fits(c, c.Fixtures, relative)) return false;
        WritePieces(c, c.Fixtures, relative);
        var p = body.Position;
        body.SetTransformIgnoreContacts(ref p, body.Rotation);
        var fixtures = body.FixtureList;
        for (int i = 0; i < fixtures.Count; i++)
            if (!fixtures[i].IsSensor) _solidMoves = true;
        return true;
    }

    // The trigger fixtures match the collider's pieces one for one, circle for circle and polygon for polygon.
    private static bool Fits(Collider2D c, List<Fixture> fixtures, in Matrix3x2 relative)
    {
        int n = 0;
        foreach (var local in c.LocalPieces())
        {
            Scratch.SetTransformed(local, relative);
            if (!Scratch.IsCircle && Scratch.Empty) continue;
            if (n == fixtures.Count) return false;
            var f = fixtures[n++];
            if (!f.IsSensor || (f.Shape is CircleShape) != Scratch.IsCircle) return false;
        }
        return n == fixtures.Count;
    }

    // Writes the pieces mapped into the body's frame over the fixtures' shapes (Fits said they match).
    private static void WritePieces(Collider2D c, List<Fixture> fixtures, in Matrix3x2 relative)
    {
        int n = 0;
        foreach (var local in c.LocalPieces())
        {
            Scratch.SetTransformed(local, relative);
            if (!Scratch.IsCircle && Scratch.Empty) continue;
            var shape = fixtures[n++].Shape;
            if (shape is CircleShape circle)
            {
                circle.Radius = Scratch.Radius;
                circle.Position = new AVec(Scratch.Center.X, Scratch.Center.Y);
            }
            else SetCorners((PolygonShape)shape, Scratch);
        }
    }

    // The corners and edge normals of a convex counter-clockwise piece, written over the polygon's own lists.
    private static void SetCorners(PolygonShape shape, ShapePiece piece)
    {
        var verts = shape.Vertices; var normals = shape.Normals;
        int n = piece.Count;
        if (verts.Count > n) verts.RemoveRange(n, verts.Count - n);
        if (normals.Count > n) normals.RemoveRange(n, normals.Count - n);
        for (int i = 0; i < n; i++)
        {
            var v = new AVec(piece.Points[i].X, piece.Points[i].Y);
            if (i < verts.Count) verts[i] = v; else verts.Add(v);
        }
        for (int i = 0; i < n; i++)
        {
            var edge = verts[i + 1 < n ? i + 1 : 0] - verts[i];
            var normal = new AVec(edge.Y, -edge.X);
            normal.Normalize();
            if (i < normals.Count) normals[i] = normal; else normals.Add(normal);
        }
    }

    // the frame's step -------------------------------------------------------------------------

    private static void StepFrame()
    {
        float dt = Time.DeltaTime;
        if (dt <= 0) return;
        Step(dt);
    }

    /// <summary>One step of dt seconds: sync in, simulate, sync out, then the contact callbacks.</summary>
    internal static void Step(float dt)
    {
        if (_busy) return;
        var world = World;
        world.Gravity = new AVec(Gravity.X, Gravity.Y);
        SyncAll();
        foreach (var rb in Bodies) BeforeStep(rb, dt);
        if (Waiting.Count > 0) DropSettled();
        _busy = true;
        try
        {
            world.Step(dt);
            LastRested = 0;
            if (Resting.Count > 0) WakeResting();
            // the step ends with a pair search of every proxy it moved
            _solidMoves = false;
            _stepMoved = false;
            foreach (var rb in Bodies) AfterStep(rb);
            // a body below another one that moved: its colliders' shapes were read before that move
            if (_stepMoved && _outerBodies > 0) NoteAll();
            PhysicsContacts.Collect(world);
            PhysicsContacts.Deliver();
        }
        finally
        {
            if (Resting.Count > 0) WakeResting();
            _busy = false;
        }
        if (Queue.Count > 0) SyncAll();
    }

    private static void BeforeStep(Rigidbody2D rb, float dt)
    {
        var body = rb.Body!;
        if (rb.PoseWaits && !CanWait(rb, body)) Settle(rb);
        rb.PreStepPosition = body.Position;
        rb.PreStepAngle = body.Rotation;
        if (!body.Enabled || rb.BodyType == RigidbodyType2D.Static) { rb.HasMoveTarget = false; return; }
        var v = new Vector2(body.LinearVelocity.X, body.LinearVelocity.Y);
        rb.SavedVelocity = body.LinearVelocity;
        if (rb.HasMoveTarget) v = (rb.MoveTarget - new Vector2(body.Position.X, body.Position.Y)) / dt;
        var frozen = rb.Freeze(v);
        if (frozen != v || rb.HasMoveTarget) body.LinearVelocity = new AVec(frozen.X, frozen.Y);
        if (Rests(rb, body)) { body.Awake = false; Resting.Add(body); }
        if (rb.BodyType == RigidbodyType2D.Dynamic && rb.GravityScale != 1f && rb.GravityScale != 0f && Gravity != Vector2.Zero)
        {
            var extra = Gravity * ((rb.GravityScale - 1f) * body.Mass);
            body.ApplyForce(new AVec(extra.X, extra.Y));
        }
    }

    // A still kinematic body of triggers only has nothing for Aether's solver: no velocity to move it, and no
    // contacts (triggers make none), so it would be an island of its own, solved to stay where it is. Asleep for
    // the step, Aether leaves it out; it wakes as soon as the step ends, before any code can see the difference.
    private static bool Rests(Rigidbody2D rb, ABody body)
    {
        if (!StillBodiesRest || rb.BodyType != RigidbodyType2D.Kinematic || !body.Awake) return false;
        return rb.OnlyTriggers && body.LinearVelocity == AVec.Zero && body.AngularVelocity == 0f;
    }

    private static void WakeResting()
    {
        LastRested = Resting.Count;
        foreach (var body in Resting) body.Awake = true;
        Resting.Clear();
    }

    private static void AfterStep(Rigidbody2D rb)
    {
        WriteBack(rb);
        if (rb.ShapeSync == _syncs) NoteShapes(rb);
    }

    private static void WriteBack(Rigidbody2D rb)
    {
        var body = rb.Body!;
        bool moved = rb.HasMoveTarget;
        if (rb.HasMoveTarget)
        {
            rb.HasMoveTarget = false;
            body.LinearVelocity = rb.SavedVelocity;
            // Aether caps a step's travel; a kinematic body still ends exactly on its target
            if (rb.BodyType == RigidbodyType2D.Kinematic && body.Enabled)
            {
                var target = new AVec(rb.MoveTarget.X, rb.MoveTarget.Y);
                body.SetTransformIgnoreContacts(ref target, body.Rotation);
                _solidMoves = true;
            }
        }
        if (!body.Enabled || rb.BodyType == RigidbodyType2D.Static) return;
        var c = rb.Constraints;
        if ((c & RigidbodyConstraints2D.FreezePosition) != 0)
        {
            var p = body.Position;
            if ((c & RigidbodyConstraints2D.FreezePositionX) != 0) p.X = rb.PreStepPosition.X;
            if ((c & RigidbodyConstraints2D.FreezePositionY) != 0) p.Y = rb.PreStepPosition.Y;
            if (p != body.Position) { body.SetTransformIgnoreContacts(ref p, body.Rotation); _solidMoves = true; }
            var v = rb.Freeze(new Vector2(body.LinearVelocity.X, body.LinearVelocity.Y));
            body.LinearVelocity = new AVec(v.X, v.Y);
        }
        var pos = body.Position;
        float angle = body.Rotation;
        if (!moved && pos == rb.PreStepPosition && angle == rb.PreStepAngle) return;
        var t = rb.Transform;
        if (pos != rb.PreStepPosition || moved) t.Position = new Vector3(pos.X, pos.Y, t.Position.Z);
        if (angle != rb.PreStepAngle) t.Rotation = angle * RadToDeg;
        rb.SyncedPosition = t.Position2;
        rb.SyncedRotation = t.Rotation;
        _stepMoved = true;
    }

    // queries ---------------------------------------------------------------------------------------

    /// <summary>Brings the world up to date before a query (outside the Aether step).</summary>
    internal static void PrepareQuery()
    {
        if (_world == null && Colliders.Count == 0) return;
        SyncAll();
        if (Waiting.Count > 0) SettleAll();
    }

    /// <summary>Participating colliders whose fixtures' boxes meet the given box, each once.</summary>
    internal static List<Collider2D> CollidersNear(Vector2 min, Vector2 max)
    {
        QueryHits.Clear();
        if (_world == null) return QueryHits;
        _queryMark++;
        var box = new AABB(new AVec(min.X, min.Y), new AVec(max.X, max.Y));
        _world.QueryAABB(QueryCallback, ref box);
        return QueryHits;
    }

    private static bool OnQueryFixture(Fixture f)
    {
        if (f.Tag is Collider2D c && c.QueryMark != _queryMark && c.Participating)
        {
            c.QueryMark = _queryMark;
            QueryHits.Add(c);
        }
        return true;
    }
}
