using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;
using ABody = nkast.Aether.Physics2D.Dynamics.Body;
using AVec = nkast.Aether.Physics2D.Common.Vector2;
using Transform = Spellstroke.Engine.Core.Transform;

namespace Spellstroke.Engine.Physics;

// Keeping the world in step with the scene: poses, waiting poses and shape places.
internal static partial class PhysicsWorld
{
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
}
