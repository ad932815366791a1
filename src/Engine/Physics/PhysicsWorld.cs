using nkast.Aether.Physics2D.Dynamics;
using Spellstroke.Engine.Core;
using Spellstroke.Engine.Hosting;
using ABody = nkast.Aether.Physics2D.Dynamics.Body;
using AVec = nkast.Aether.Physics2D.Common.Vector2;
using AWorld = nkast.Aether.Physics2D.Dynamics.World;
using Vector2 = System.Numerics.Vector2;

namespace Spellstroke.Engine.Physics;

/// <summary>
/// Owns the Aether world and keeps it in step with the scene: bodies and colliders join and leave it,
/// transforms are pushed into bodies before a step and read back after it, and the contact pass runs.
/// While a step or its callbacks run, joins and leaves wait in a queue and happen when it ends. A still kinematic
/// body of triggers keeps a moved pose here until a query or a change to it needs it in Aether.
/// </summary>
internal static partial class PhysicsWorld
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
}
