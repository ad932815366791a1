using System.Numerics;
using nkast.Aether.Physics2D.Common;
using Spellstroke.Engine.Core;
using Spellstroke.Engine.Devices;
using AVec = nkast.Aether.Physics2D.Common.Vector2;
using AWorld = nkast.Aether.Physics2D.Dynamics.World;
using Vector2 = System.Numerics.Vector2;

namespace Spellstroke.Engine.Physics;

/// <summary>
/// Which colliders touch after a step, and the enter / stay / exit callbacks that follow.
/// Solid contacts come from Aether (it pairs a dynamic body with anything). Trigger contacts come from our own
/// exact pass over every trigger (its candidates from <see cref="TriggerGrid"/>), so kinematic and static sides report too (two static sides never do).
/// Per step: exits first, then enters and stays. Enter comes once, in the step a contact starts; stay in every
/// later step it lasts; exit in the step after it ends or after one side left the world.
/// </summary>
internal static class PhysicsContacts
{
    internal const int Enter = 0, Stay = 1, Exit = 2;
    private const int MaskBits = 64;

    private static readonly Dictionary<long, ContactPair> Solid = new();
    private static readonly Dictionary<long, ContactPair> Triggers = new();
    private static readonly List<ContactPair> Pairs = new();
    private static readonly List<Behaviour> Receivers = new();
    // Ended pairs kept for reuse: contacts start and end every frame
    private static readonly Stack<ContactPair> FreePairs = new();
    // Collisions a pooled pair brought back as a trigger pair, for the next solid pair that comes without
    private static readonly Stack<Collision2D> FreeCollisions = new();
    // one trigger's candidates from the grid
    private static readonly List<int> Near = new();
    private static int _pass;

    internal static int PairCount => Pairs.Count;

    internal static void Reset()
    {
        Solid.Clear(); Triggers.Clear(); Pairs.Clear(); Receivers.Clear(); FreePairs.Clear(); FreeCollisions.Clear(); Near.Clear();
        TriggerGrid.Reset();
    }

    internal static void Collect(AWorld world)
    {
        _pass++;
        var head = world.ContactList;
        for (var c = head.Next; c != head; c = c.Next)
        {
            if (!c.IsTouching) continue;
            var fa = c.FixtureA; var fb = c.FixtureB;
            if (fa.IsSensor || fb.IsSensor) continue;
            if (fa.Tag is not Collider2D ca || fb.Tag is not Collider2D cb || ca == cb) continue;
            if (!ca.Participating || !cb.Participating) continue;
            var pair = TouchSolid(ca, cb);
            c.GetWorldManifold(out AVec normal, out FixedArray2<AVec> points);
            // Aether's normal points from fixture A to fixture B; each side wants it pointing at itself
            var n = new Vector2(normal.X, normal.Y);
            if (pair.A != ca) n = -n;
            for (int i = 0; i < c.Manifold.PointCount; i++)
            {
                var p = new Vector2(points[i].X, points[i].Y);
                pair.ForA!.AddContact(new ContactPoint2D(p, -n));
                pair.ForB!.AddContact(new ContactPoint2D(p, n));
            }
        }
        CollectTriggers();
    }

    /// <summary>The stamp of the next contact pass: the sync files the grid's entries for it.</summary>
    internal static int NextPass => _pass + 1;

    // Every trigger in world order (the grid keeps that order) against the grid's candidates near its box.
    private static void CollectTriggers()
    {
        int stamp = _pass;
        if (TriggerGrid.Build(PhysicsWorld.Colliders.Count, stamp) == 0) return;
        var triggers = TriggerGrid.Triggers;
        for (int n = 0; n < triggers.Count; n++)
        {
            int k = triggers[n];
            List<ShapePiece>? mine = null;
            int layer = TriggerGrid.Layer(k), id = TriggerGrid.Id(k);
            var body = TriggerGrid.Body(k);
            bool isStatic = TriggerGrid.IsStatic(k), circle = TriggerGrid.IsCircle(k);
            Near.Clear();
            TriggerGrid.Query(TriggerGrid.Min(k), TriggerGrid.Max(k), Near);
            foreach (int i in Near)
            {
                if (i == k) continue;
                if (TriggerGrid.IsTrigger(i) && TriggerGrid.Id(i) < id) continue; // that trigger's own pass finds this pair
                if (body != null && body == TriggerGrid.Body(i)) continue;
                if (isStatic && TriggerGrid.IsStatic(i)) continue;
                if (!PhysicsWorld.LayersCollide(layer, TriggerGrid.Layer(i))) continue;
                if (circle && TriggerGrid.IsCircle(i))
                {
                    if (!CirclesMeet(k, i)) continue;
                }
                else
                {
                    mine ??= TriggerGrid.Item(k).WorldPieces(stamp: stamp);
                    if (!ShapeMath.Overlap(mine, TriggerGrid.Item(i).WorldPieces(stamp: stamp))) continue;
                }
                Touch(k, i);
            }
        }
    }

    // Two lone circles as ShapeMath.Overlap tests their pieces: boxes first, then the distance.
    private static bool CirclesMeet(int a, int b)
    {
        Vector2 minA = TriggerGrid.Min(a), maxA = TriggerGrid.Max(a), minB = TriggerGrid.Min(b), maxB = TriggerGrid.Max(b);
        if (!(minA.X <= maxB.X && minB.X <= maxA.X && minA.Y <= maxB.Y && minB.Y <= maxA.Y)) return false;
        float r = TriggerGrid.Radius(a) + TriggerGrid.Radius(b);
        return Vector2.DistanceSquared(TriggerGrid.Center(a), TriggerGrid.Center(b)) <= r * r;
    }

    // A trigger pair from the grid's entries: what a touch reads of the colliders is filed there.
    private static void Touch(int x, int y)
    {
        var (a, b) = TriggerGrid.Id(x) < TriggerGrid.Id(y) ? (x, y) : (y, x);
        Stamp(Triggers, trigger: true, TriggerGrid.Item(a), TriggerGrid.Item(b), TriggerGrid.Id(a), TriggerGrid.Id(b),
            TriggerGrid.Serial(a), TriggerGrid.Serial(b), TriggerGrid.Body(a), TriggerGrid.Body(b), out _);
    }

    // A solid pair Aether reports touching, with both sides' collisions filled at its first touch in the pass.
    private static ContactPair TouchSolid(Collider2D x, Collider2D y)
    {
        var (a, b) = x.Id < y.Id ? (x, y) : (y, x);
        if (Stamp(Solid, trigger: false, a, b, a.Id, b.Id, a.Serial, b.Serial, a.BoundRigidbody, b.BoundRigidbody, out var pair))
        {
            Fill(pair.ForA!, a, b, pair.RigidbodyA, pair.RigidbodyB);
            Fill(pair.ForB!, b, a, pair.RigidbodyB, pair.RigidbodyA);
        }
        return pair;
    }

    // The pair of a and b (a's id the lower) in its table, made at its first touch; at its first touch in this
    // pass (true) it takes the pass's stamp, its bodies, and a restart when either side's serial changed.
    private static bool Stamp(Dictionary<long, ContactPair> map, bool trigger, Collider2D a, Collider2D b, int idA, int idB,
        int serialA, int serialB, Rigidbody2D? bodyA, Rigidbody2D? bodyB, out ContactPair pair)
    {
        long key = ((long)idA << 32) | (uint)idB;
        if (!map.TryGetValue(key, out pair!))
        {
            pair = NewPair();
            pair.A = a; pair.B = b; pair.Trigger = trigger; pair.Key = key; pair.SerialA = serialA; pair.SerialB = serialB;
            // a pooled pair brings its collisions along: like every collision they are only read in the callbacks
            if (!trigger) { pair.ForA ??= TakeCollision(); pair.ForB ??= TakeCollision(); }
            else if (pair.ForA != null)
            {
                FreeCollisions.Push(pair.ForA);
                FreeCollisions.Push(pair.ForB!);
                pair.ForA = pair.ForB = null;
            }
            map.Add(key, pair);
            Pairs.Add(pair);
        }
        if (pair.Stamp == _pass) return false;
        pair.Stamp = _pass;
        if (pair.SerialA != serialA || pair.SerialB != serialB)
        {
            pair.Restart = pair.Entered;
            pair.SerialA = serialA; pair.SerialB = serialB;
        }
        pair.RigidbodyA = bodyA;
        pair.RigidbodyB = bodyB;
        return true;
    }

    private static void Fill(Collision2D col, Collider2D self, Collider2D other, Rigidbody2D? selfBody, Rigidbody2D? otherBody)
    {
        col.Collider = other;
        col.OtherCollider = self;
        col.Rigidbody = otherBody;
        col.OtherRigidbody = selfBody;
        col.RelativeVelocity = (otherBody?.Velocity ?? Vector2.Zero) - (selfBody?.Velocity ?? Vector2.Zero);
        col.ClearContacts();
    }

    internal static void Deliver()
    {
        for (int i = 0; i < Pairs.Count; i++)
        {
            var p = Pairs[i];
            bool ended = p.Stamp != _pass;
            if (!ended && !p.Restart) continue;
            if (p.Entered)
            {
                if (ended && !p.Trigger) { p.ForA!.ClearContacts(); p.ForB!.ClearContacts(); }
                Send(p, Exit);
            }
            if (ended) p.Dead = true;
            else { p.Entered = false; p.Restart = false; }
        }
        for (int i = 0; i < Pairs.Count; i++)
        {
            var p = Pairs[i];
            if (p.Dead) continue;
            if (!p.A.Participating || !p.B.Participating)
            {
                // one side left during this step's callbacks: an unannounced contact is simply forgotten
                if (!p.Entered) p.Dead = true;
                continue;
            }
            if (!p.Entered) { p.Entered = true; Send(p, Enter); }
            else Send(p, Stay);
        }
        for (int i = Pairs.Count - 1; i >= 0; i--)
        {
            var p = Pairs[i];
            if (!p.Dead) continue;
            (p.Trigger ? Triggers : Solid).Remove(p.Key);
            Pairs[i] = Pairs[^1];
            Pairs.RemoveAt(Pairs.Count - 1);
            FreePairs.Push(p);
        }
    }

    private static Collision2D TakeCollision() => FreeCollisions.Count > 0 ? FreeCollisions.Pop() : new Collision2D();

    private static ContactPair NewPair()
    {
        if (FreePairs.Count == 0) return new ContactPair();
        var p = FreePairs.Pop();
        p.Stamp = 0; p.Entered = false; p.Restart = false; p.Dead = false;
        p.RigidbodyA = null; p.RigidbodyB = null;
        return p;
    }

    private static void Send(ContactPair p, int phase)
    {
        if (p.Trigger)
        {
            SendTrigger(p.A, p.RigidbodyA, p.B, phase);
            SendTrigger(p.B, p.RigidbodyB, p.A, phase);
        }
        else
        {
            SendCollision(p.A, p.RigidbodyA, p.ForA!, phase);
            SendCollision(p.B, p.RigidbodyB, p.ForB!, phase);
        }
    }

    // what one send hands each receiver (structs, so a send makes no closure)
    private interface ISend { void To(Behaviour b); }

    private readonly struct TriggerSend(int phase, Collider2D other) : ISend
    {
        public void To(Behaviour b) => b.SendTrigger(phase, other);
    }

    private readonly struct CollisionSend(int phase, Collision2D collision) : ISend
    {
        public void To(Behaviour b) => b.SendCollision(phase, collision);
    }

    private static void SendTrigger(Collider2D self, Rigidbody2D? body, Collider2D other, int phase) =>
        Send(self, body, new TriggerSend(phase, other));

    private static void SendCollision(Collider2D self, Rigidbody2D? body, Collision2D collision, int phase) =>
        Send(self, body, new CollisionSend(phase, collision));

    private static void Send<T>(Collider2D self, Rigidbody2D? body, T send) where T : struct, ISend
    {
        var go = self.GameObject;
        var mine = Takers(go, self.EnableCalled && !self.IsDestroyed, out ulong mineMask);
        ulong bodyMask = 0;
        var onBody = body != null && body.GameObject != go ? Takers(body.GameObject, false, out bodyMask) : Array.Empty<Behaviour>();
        if (mine.Length > MaskBits || onBody.Length > MaskBits)
        {
            GatherReceivers(self, body);
            foreach (var b in Receivers) send.To(b);
            Receivers.Clear();
            return;
        }
        for (int i = 0; mineMask != 0; i++, mineMask >>= 1)
            if ((mineMask & 1) != 0) send.To(mine[i]);
        for (int i = 0; bodyMask != 0; i++, bodyMask >>= 1)
            if ((bodyMask & 1) != 0) send.To(onBody[i]);
    }

    // An object's receivers with a bit for each one that takes this send (the object live and active, the
    // behaviour alive and awake), all read before the first callback: what a callback destroys, wakes or adds
    // counts from the next send on. The arrays are never changed in place (a new component list makes a new one).
    // An enabled collider on the object vouches for it being live and active (its OnDisable comes as the object
    // or a parent is switched off or destroyed, before any later send), so its parents need not be walked.
    private static Behaviour[] Takers(GameObject go, bool vouched, out ulong mask)
    {
        mask = 0;
        var all = go.ContactReceivers;
        if (all.Length == 0 || all.Length > MaskBits || (!vouched && (go.IsDestroyed || !go.ActiveInHierarchy))) return all;
        for (int i = 0; i < all.Length; i++)
            if (!all[i].IsDestroyed && all[i].Awoken) mask |= 1UL << i;
        return all;
    }

    // The general way, for an object with more receivers than a mask holds: the collider's object, and the
    // rigidbody's object when that is another one; only live, active objects.
    private static void GatherReceivers(Collider2D self, Rigidbody2D? body)
    {
        Receivers.Clear();
        var go = self.GameObject;
        AddReceivers(go);
        if (body != null && body.GameObject != go) AddReceivers(body.GameObject);
    }

    private static void AddReceivers(GameObject go)
    {
        var all = go.ContactReceivers;
        if (all.Length == 0 || go.IsDestroyed || !go.ActiveInHierarchy) return;
        foreach (var b in all)
            if (!b.IsDestroyed && b.Awoken) Receivers.Add(b);
    }
}
