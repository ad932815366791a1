using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;
using Spellstroke.Engine.Core;
using Spellstroke.Engine.Primitives;
using ABody = nkast.Aether.Physics2D.Dynamics.Body;

namespace Spellstroke.Engine.Physics;

/// <summary>
/// A 2D shape that takes part in physics while it is enabled and its object active (OnEnable adds it to
/// the world, OnDisable removes it). It belongs to the nearest <see cref="Rigidbody2D"/> on its object or a
/// parent; without one it is static and follows its transform. The transform's scale applies to the shape,
/// and the layer is its object's <see cref="GameObject.Layer"/>.
/// </summary>
public abstract class Collider2D : Behaviour
{
    private static int _nextId;

    private bool _isTrigger;
    private Vector2 _offset;

    internal readonly int Id = Interlocked.Increment(ref _nextId);

    // world membership (PhysicsWorld)
    internal bool InWorld;
    internal int WorldIndex = -1;
    internal int WorldGeneration;
    internal int Serial;
    internal bool Queued;
    internal int QueryMark;

    // the body holding the fixtures: the rigidbody's, or one of our own (static)
    internal Rigidbody2D? BoundRigidbody;
    internal ABody? OwnBody;
    internal readonly List<Fixture> Fixtures = new();
    internal Matrix3x2 BuiltRelative;
    internal int BuiltLayer = -1;
    internal int BuiltShapeVersion = -1;
    internal Vector2 SyncedPosition;
    internal float SyncedRotation;

    // The objects above this one up to its rigidbody's (or to the root when there is none), with their
    // structure versions when the sync walked them and this object's own, and the rigidbody found: trusted
    // while none of them changed.
    internal int ChainSelfVersion;
    internal GameObject[] BodyChain = Array.Empty<GameObject>();
    internal int[] BodyChainVersions = Array.Empty<int>();
    internal int BodyChainLength = -1;
    internal Rigidbody2D? ChainBody;

    // The place on its body of a collider whose body is not a lone root, with the transforms that fix it (from
    // this one up to the body's, and the body's parents; the first kept here, the rest in the array) and their
    // versions and the body's scale it was found with.
    internal bool PoseCached;
    internal Transform? Pose0;
    internal int PoseVersion0;
    internal (Transform Transform, int Version)[] PoseChain = Array.Empty<(Transform, int)>();
    internal int PoseChainLength;
    internal Vector3 PoseScale;
    internal Matrix3x2 PoseRelative;

    // what the collider had when it last left the world, for its next build (PhysicsWorld)
    internal readonly List<Fixture> SpareFixtures = new();
    internal int SpareShapeVersion = -1;
    internal Matrix3x2 SpareRelative;
    internal ABody? SpareOwnBody;

    internal void ForgetSpares()
    {
        SpareFixtures.Clear();
        SpareOwnBody = null;
    }

    // shape caches
    private int _shapeVersion;
    private int _localVersion = -1;
    private readonly List<ShapePiece> _local = new();
    private readonly List<ShapePiece> _world = new();
    private int _worldVersion = -1;
    private Matrix3x2 _worldMatrix;
    private int _worldStamp = -1;

    /// <summary>A trigger reports overlaps (trigger callbacks) but never pushes. Can change at run time.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set { if (_isTrigger != value) { _isTrigger = value; ShapeChanged(); } }
    }

    /// <summary>Shift of the shape in the object's local space (scaled with the object).</summary>
    public Vector2 Offset
    {
        get => _offset;
        set { PhysicsChecks.Finite(value, this, nameof(Offset)); if (_offset != value) { _offset = value; ShapeChanged(); } }
    }

    /// <summary>The rigidbody this collider moves with (on its object or the nearest parent), or null when static.</summary>
    public Rigidbody2D? AttachedRigidbody => PhysicsWorld.FindRigidbody(this);

    /// <summary>World-space axis-aligned box around the shape as it stands now.</summary>
    public Rect Bounds
    {
        get
        {
            var pieces = WorldPieces(fresh: true);
            var min = new Vector2(float.MaxValue); var max = new Vector2(float.MinValue);
            foreach (var p in pieces)
            {
                if (p.Empty) continue;
                min = Vector2.Min(min, p.Min); max = Vector2.Max(max, p.Max);
            }
            if (min.X > max.X) { var at = Transform.Position2; return new Rect(at.X, at.Y, 0, 0); }
            return Rect.MinMax(min, max);
        }
    }

    /// <summary>Whether a world point lies inside the shape (edges count).</summary>
    public bool OverlapPoint(Vector2 point) => ShapeMath.Contains(WorldPieces(fresh: true), point);

    /// <summary>The colliders overlapping this one under the filter; see <see cref="Physics2D.OverlapCollider"/>.</summary>
    public int OverlapCollider(ContactFilter2D filter, List<Collider2D> results) => Physics2D.OverlapCollider(this, filter, results);

    /// <summary>Takes part in contacts and queries right now (in the world, enabled and active).</summary>
    internal bool Participating => InWorld && EnableCalled && !IsDestroyed;

    /// <summary>Counts as static for contact rules: no rigidbody, or a static one.</summary>
    internal bool IsStaticBody => BoundRigidbody == null || BoundRigidbody.BodyType == RigidbodyType2D.Static;

    protected override void OnEnable() => PhysicsWorld.Refresh(this);
    protected override void OnDisable() => PhysicsWorld.Refresh(this);

    /// <summary>Subclasses call this whenever their shape data changes.</summary>
    protected void ShapeChanged() => _shapeVersion++;

    internal int ShapeVersion => _shapeVersion;

    /// <summary>Fills the convex pieces of the shape in the object's local space (before scale), offset included.</summary>
    internal abstract void BuildLocalPieces(List<ShapePiece> pieces);

    internal List<ShapePiece> LocalPieces()
    {
        if (_localVersion != _shapeVersion)
        {
            _local.Clear();
            BuildLocalPieces(_local);
            _localVersion = _shapeVersion;
            _loneCircle = _local.Count == 1 && _local[0].IsCircle;
            if (_loneCircle) { _circleCenter = _local[0].Center; _circleRadius = _local[0].Radius; }
        }
        return _local;
    }

    // the shape as one local circle (most colliders), read without the piece list
    private bool _loneCircle;
    private Vector2 _circleCenter;
    private float _circleRadius;

    /// <summary>When the shape is one circle: its local centre and radius, read without the piece list.</summary>
    internal bool LocalCircle(out Vector2 center, out float radius)
    {
        if (_localVersion != _shapeVersion) LocalPieces();
        center = _circleCenter; radius = _circleRadius;
        return _loneCircle;
    }

    /// <summary>
    /// When the shape is one circle: its world centre and radius, computed as its world piece would be, from the
    /// transform as it stands now. The world pieces are not touched; the next read with a stamp reads them again.
    /// </summary>
    internal bool WorldCircle(out Vector2 center, out float radius)
    {
        if (!LocalCircle(out var local, out float r)) { center = default; radius = 0; return false; }
        ShapePiece.MapCircle(local, r, Transform.LocalToWorld, out center, out radius);
        _worldStamp = -1;
        return true;
    }

    /// <summary>The next read of the world pieces with a stamp reads the transform again.</summary>
    internal void ForgetWorldStamp() => _worldStamp = -1;

    /// <summary>
    /// The pieces in world space. Within one contact pass the cache is trusted (stamp);
    /// otherwise the transform is read again.
    /// </summary>
    internal List<ShapePiece> WorldPieces(bool fresh = false, int stamp = -1)
    {
        if (!fresh && stamp >= 0 && stamp == _worldStamp && _worldVersion == _shapeVersion) return _world;
        var m = Transform.LocalToWorld;
        if (_worldVersion != _shapeVersion || m != _worldMatrix)
        {
            var local = LocalPieces();
            while (_world.Count < local.Count) _world.Add(new ShapePiece());
            if (_world.Count > local.Count) _world.RemoveRange(local.Count, _world.Count - local.Count);
            for (int i = 0; i < local.Count; i++) _world[i].SetTransformed(local[i], m);
            _worldMatrix = m;
            _worldVersion = _shapeVersion;
        }
        _worldStamp = stamp;
        return _world;
    }

    /// <summary>The union of the world pieces' boxes; false when the shape is empty.</summary>
    internal bool WorldBox(List<ShapePiece> pieces, out Vector2 min, out Vector2 max)
    {
        min = new Vector2(float.MaxValue); max = new Vector2(float.MinValue);
        foreach (var p in pieces)
        {
            if (p.Empty) continue;
            min = Vector2.Min(min, p.Min); max = Vector2.Max(max, p.Max);
        }
        return min.X <= max.X;
    }
}
