using System.Numerics;
using Spellstroke.Engine.Core;

namespace Spellstroke.Engine.Physics;

/// <summary>
/// World-wide physics settings and queries. Queries read the scene as it stands (moved transforms and changed
/// shapes are taken in first) and test exact shapes, not boxes. Layer masks are bit masks of
/// <see cref="GameObject.Layer"/> (<see cref="Layers.GetMask"/>). Colliders added or removed inside a contact
/// callback join or leave only when the step ends, so queries made there do not see them yet.
/// </summary>
public static class Physics2D
{
    public const int AllLayers = -1;
    public const int IgnoreRaycastLayer = 1 << 2;
    public const int DefaultRaycastLayers = ~IgnoreRaycastLayer;

    /// <summary>Length used for a ray cast without a finite distance.</summary>
    public const float MaxRayDistance = 100000f;

    private static readonly ShapePiece Probe = new();
    private static readonly List<ShapePiece> ProbeList = new() { Probe };
    private static readonly List<Collider2D> ScratchColliders = new();
    private static readonly List<RaycastHit2D> ScratchHits = new();

    /// <summary>World gravity (zero unless set), scaled per body by <see cref="Rigidbody2D.GravityScale"/>.</summary>
    public static Vector2 Gravity
    {
        get => PhysicsWorld.Gravity;
        set
        {
            if (!float.IsFinite(value.X) || !float.IsFinite(value.Y)) throw new ArgumentException($"Physics2D.Gravity must be finite, got {value}");
            PhysicsWorld.Gravity = value;
        }
    }

    /// <summary>Whether the circle, point and ray queries report triggers (true by default).</summary>
    public static bool QueriesHitTriggers
    {
        get => PhysicsWorld.QueriesHitTriggers;
        set => PhysicsWorld.QueriesHitTriggers = value;
    }

    /// <summary>Makes two layers pass through each other (or collide again); every layer collides with every layer at first.</summary>
    public static void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true)
    {
        PhysicsChecks.Layer(layer1, nameof(layer1));
        PhysicsChecks.Layer(layer2, nameof(layer2));
        PhysicsWorld.SetLayerCollision(layer1, layer2, !ignore);
    }

    public static bool GetIgnoreLayerCollision(int layer1, int layer2)
    {
        PhysicsChecks.Layer(layer1, nameof(layer1));
        PhysicsChecks.Layer(layer2, nameof(layer2));
        return !PhysicsWorld.LayersCollide(layer1, layer2);
    }

    /// <summary>The layers that collide with the given one, as a mask.</summary>
    public static int GetLayerCollisionMask(int layer)
    {
        PhysicsChecks.Layer(layer, nameof(layer));
        return PhysicsWorld.LayerMask(layer);
    }

    /// <summary>Takes moved transforms and changed shapes into the world now (queries do this by themselves).</summary>
    public static void SyncTransforms() => PhysicsWorld.PrepareQuery();

    /// <summary>
    /// Fills results with the colliders overlapping the given one under the filter (never itself nor colliders of
    /// its own rigidbody), in creation order, and returns their number. A collider that is not enabled and active
    /// overlaps nothing.
    /// </summary>
    public static int OverlapCollider(Collider2D collider, ContactFilter2D filter, List<Collider2D> results)
    {
        ArgumentNullException.ThrowIfNull(collider);
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        PhysicsWorld.PrepareQuery();
        if (!collider.Participating) return 0;
        var mine = collider.WorldPieces(fresh: true);
        if (!collider.WorldBox(mine, out var min, out var max)) return 0;
        var self = collider.BoundRigidbody;
        foreach (var c in PhysicsWorld.CollidersNear(min, max))
        {
            if (c == collider || (self != null && c.BoundRigidbody == self) || !filter.Accepts(c)) continue;
            if (ShapeMath.Overlap(mine, c.WorldPieces(fresh: true))) results.Add(c);
        }
        SortById(results);
        return results.Count;
    }

    /// <summary>The first collider (in creation order) on the mask that the circle touches, or null.</summary>
    public static Collider2D? OverlapCircle(Vector2 point, float radius, int layerMask = DefaultRaycastLayers)
    {
        OverlapCircle(point, radius, MaskFilter(layerMask), ScratchColliders);
        var first = ScratchColliders.Count > 0 ? ScratchColliders[0] : null;
        ScratchColliders.Clear();
        return first;
    }

    /// <summary>Fills results with the colliders the circle touches under the filter; returns their number.</summary>
    public static int OverlapCircle(Vector2 point, float radius, ContactFilter2D filter, List<Collider2D> results)
    {
        ArgumentNullException.ThrowIfNull(results);
        if (!float.IsFinite(point.X) || !float.IsFinite(point.Y) || !float.IsFinite(radius))
            throw new ArgumentException($"OverlapCircle needs a finite centre and radius, got {point} and {radius}");
        Probe.SetCircle(point, MathF.Max(0f, radius));
        return OverlapProbe(filter, results);
    }

    public static Collider2D[] OverlapCircleAll(Vector2 point, float radius, int layerMask = DefaultRaycastLayers)
    {
        var list = new List<Collider2D>();
        OverlapCircle(point, radius, MaskFilter(layerMask), list);
        return list.ToArray();
    }

    /// <summary>The first collider (in creation order) on the mask containing the point, or null.</summary>
    public static Collider2D? OverlapPoint(Vector2 point, int layerMask = DefaultRaycastLayers) => OverlapCircle(point, 0f, layerMask);

    public static Collider2D[] OverlapPointAll(Vector2 point, int layerMask = DefaultRaycastLayers) =>
        OverlapCircleAll(point, 0f, layerMask);

    /// <summary>
    /// The nearest collider on the mask along the ray. A ray that starts inside a collider hits it at once
    /// (distance 0, normal against the ray); a ray with no direction is a point query at its origin.
    /// </summary>
    public static RaycastHit2D Raycast(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
    {
        Cast(origin, direction, distance, layerMask, ScratchHits);
        var first = ScratchHits.Count > 0 ? ScratchHits[0] : default;
        ScratchHits.Clear();
        return first;
    }

    /// <summary>Every collider on the mask along the ray, nearest first.</summary>
    public static RaycastHit2D[] RaycastAll(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
    {
        var hits = new List<RaycastHit2D>();
        Cast(origin, direction, distance, layerMask, hits);
        return hits.ToArray();
    }

    private static ContactFilter2D MaskFilter(int layerMask)
    {
        var f = new ContactFilter2D { UseTriggers = PhysicsWorld.QueriesHitTriggers };
        f.SetLayerMask(layerMask);
        return f;
    }

    private static int OverlapProbe(ContactFilter2D filter, List<Collider2D> results)
    {
        results.Clear();
        PhysicsWorld.PrepareQuery();
        foreach (var c in PhysicsWorld.CollidersNear(Probe.Min, Probe.Max))
            if (filter.Accepts(c) && ShapeMath.Overlap(ProbeList, c.WorldPieces(fresh: true))) results.Add(c);
        SortById(results);
        return results.Count;
    }

    private static void Cast(Vector2 origin, Vector2 direction, float distance, int layerMask, List<RaycastHit2D> hits)
    {
        if (!float.IsFinite(origin.X) || !float.IsFinite(origin.Y) || !float.IsFinite(direction.X) || !float.IsFinite(direction.Y) || float.IsNaN(distance))
            throw new ArgumentException($"Raycast needs a finite origin and direction, got {origin} and {direction}");
        float length = float.IsPositiveInfinity(distance) ? MaxRayDistance : Math.Clamp(distance, 0f, MaxRayDistance);
        float dirLength = direction.Length();
        var filter = MaskFilter(layerMask);
        PhysicsWorld.PrepareQuery();
        if (dirLength < 1e-12f || length == 0)
        {
            foreach (var c in PhysicsWorld.CollidersNear(origin, origin))
                if (filter.Accepts(c) && ShapeMath.Contains(c.WorldPieces(fresh: true), origin))
                    hits.Add(new RaycastHit2D(c, origin, Vector2.Zero, 0f, 0f));
            hits.Sort((a, b) => a.Collider!.Id.CompareTo(b.Collider!.Id));
            return;
        }
        var d = direction / dirLength;
        var end = origin + d * length;
        foreach (var c in PhysicsWorld.CollidersNear(Vector2.Min(origin, end), Vector2.Max(origin, end)))
        {
            if (!filter.Accepts(c)) continue;
            float best = float.MaxValue; Vector2 normal = Vector2.Zero;
            foreach (var piece in c.WorldPieces(fresh: true))
                if (ShapeMath.Raycast(piece, origin, d, length, out float t, out var n) && t < best) { best = t; normal = n; }
            if (best <= length) hits.Add(new RaycastHit2D(c, origin + d * best, normal, best, best / length));
        }
        hits.Sort((a, b) => a.Distance != b.Distance ? a.Distance.CompareTo(b.Distance) : a.Collider!.Id.CompareTo(b.Collider!.Id));
    }

    private static void SortById(List<Collider2D> list)
    {
        if (list.Count > 1) list.Sort((a, b) => a.Id.CompareTo(b.Id));
    }
}
