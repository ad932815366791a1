using System.Numerics;
using Spellstroke.Engine.Core;
using ABody = nkast.Aether.Physics2D.Dynamics.Body;
using ABodyType = nkast.Aether.Physics2D.Dynamics.BodyType;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace Spellstroke.Engine.Physics;

/// <summary>
/// Puts its object under physics while enabled and active (OnEnable adds the body, OnDisable removes it;
/// a disabled rigidbody takes its colliders out with it). Colliders on the object and its children move
/// with it. Bodies never sleep. Before each step a body whose transform was moved by code jumps there;
/// after the step a moving body writes its position and rotation back into the transform. A fast dynamic body
/// cannot pass through a static one within a step; a kinematic body it meets only where each step ends.
/// </summary>
public sealed class Rigidbody2D : Behaviour
{
    private RigidbodyType2D _bodyType = RigidbodyType2D.Dynamic;
    private Vector2 _velocity;
    private float _angularVelocity;
    private RigidbodyConstraints2D _constraints;
    private float _gravityScale = 1f;
    private float _mass = 1f;
    private bool _simulated = true;

    internal ABody? Body;
    // the body it had when it last left the world, for its next join (PhysicsWorld)
    internal ABody? SpareBody;
    internal bool InWorld;
    internal int WorldIndex = -1;
    internal int WorldGeneration;
    internal bool Queued;
    internal readonly List<Collider2D> Colliders = new();
    internal Vector2 SyncedPosition;
    internal float SyncedRotation;
    internal AVec PreStepPosition;
    internal float PreStepAngle;
    internal bool HasMoveTarget;
    internal Vector2 MoveTarget;
    internal AVec SavedVelocity;
    // a pose the sync keeps for the body until something needs it there (PhysicsWorld.SyncBody)
    internal bool PoseWaits;
    internal bool InWaitList;
    internal AVec WaitingPosition;
    internal float WaitingAngle;
    // its Aether body holds triggers only (PhysicsWorld.CountTriggers)
    internal bool OnlyTriggers = true;
    // the sync that left grid entries of its colliders waiting for their shapes, and the entry of a lone circle
    // on this object (else -1)
    internal int ShapeSync = -1;
    internal int ShapeSlot = -1;
    // the objects above this one up to the first with a rigidbody (or to the root), with their structure
    // versions and this object's, and whether one was found (PhysicsWorld.HasOuterBody)
    internal int OuterSelfVersion;
    internal int OuterLength = -1;
    internal GameObject? Outer0;
    internal int OuterVersion0;
    internal (GameObject Object, int Version)[] OuterChain = Array.Empty<(GameObject, int)>();
    internal bool OuterBody;

    public RigidbodyType2D BodyType
    {
        get => _bodyType;
        set
        {
            if (_bodyType == value) return;
            _bodyType = value;
            if (value == RigidbodyType2D.Static) { _velocity = Vector2.Zero; _angularVelocity = 0; }
            if (Body != null) { PhysicsWorld.Touching(this); Body.BodyType = ToAether(value); ApplySettings(); }
        }
    }

    /// <summary>Shorthand for switching between kinematic and dynamic.</summary>
    public bool IsKinematic
    {
        get => _bodyType == RigidbodyType2D.Kinematic;
        set => BodyType = value ? RigidbodyType2D.Kinematic : RigidbodyType2D.Dynamic;
    }

    /// <summary>Linear velocity in world units per second (always zero on a static body).</summary>
    public Vector2 Velocity
    {
        get => Body != null ? new Vector2(Body.LinearVelocity.X, Body.LinearVelocity.Y) : _velocity;
        set
        {
            PhysicsChecks.Finite(value, this, nameof(Velocity));
            if (_bodyType == RigidbodyType2D.Static) return;
            _velocity = Freeze(value);
            if (Body == null) return;
            PhysicsWorld.Settle(this);
            Body.LinearVelocity = new AVec(_velocity.X, _velocity.Y);
        }
    }

    /// <summary>Turning speed in degrees per second (counter-clockwise).</summary>
    public float AngularVelocity
    {
        get => Body != null ? Body.AngularVelocity * PhysicsWorld.RadToDeg : _angularVelocity;
        set
        {
            PhysicsChecks.Finite(value, this, nameof(AngularVelocity));
            if (_bodyType == RigidbodyType2D.Static || FreezeRotation) return;
            _angularVelocity = value;
            if (Body == null) return;
            PhysicsWorld.Settle(this);
            Body.AngularVelocity = value * PhysicsWorld.DegToRad;
        }
    }

    public RigidbodyConstraints2D Constraints
    {
        get => _constraints;
        set
        {
            _constraints = value;
            if (FreezeRotation) _angularVelocity = 0;
            _velocity = Freeze(_velocity);
            if (Body != null)
            {
                PhysicsWorld.Touching(this);
                Body.FixedRotation = FreezeRotation;
                ApplyMass();
                var v = Freeze(Velocity);
                Body.LinearVelocity = new AVec(v.X, v.Y);
            }
        }
    }

    public bool FreezeRotation
    {
        get => (_constraints & RigidbodyConstraints2D.FreezeRotation) != 0;
        set => Constraints = value ? _constraints | RigidbodyConstraints2D.FreezeRotation : _constraints & ~RigidbodyConstraints2D.FreezeRotation;
    }

    /// <summary>Multiplies <see cref="Physics2D.Gravity"/> for this body (world gravity is zero unless set).</summary>
    public float GravityScale
    {
        get => _gravityScale;
        set { PhysicsChecks.Finite(value, this, nameof(GravityScale)); _gravityScale = value; if (Body != null) Body.IgnoreGravity = value == 0; }
    }

    /// <summary>Mass of a dynamic body (at least 0.0001); turning inertia follows the shapes.</summary>
    public float Mass
    {
        get => _mass;
        set { PhysicsChecks.Finite(value, this, nameof(Mass)); _mass = MathF.Max(1e-4f, value); ApplyMass(); }
    }

    /// <summary>False takes the body and its colliders out of contacts and queries without disabling anything.</summary>
    public bool Simulated
    {
        get => _simulated;
        set { _simulated = value; if (Body != null) { PhysicsWorld.Touching(this); Body.Enabled = value; } }
    }

    /// <summary>Where the body is (the transform's position when it is not in the world).</summary>
    public Vector2 Position => Body == null ? Transform.Position2
        : PoseWaits ? new Vector2(WaitingPosition.X, WaitingPosition.Y) : new Vector2(Body.Position.X, Body.Position.Y);

    /// <summary>The body's angle in degrees.</summary>
    public float Rotation => Body == null ? Transform.Rotation : (PoseWaits ? WaitingAngle : Body.Rotation) * PhysicsWorld.RadToDeg;

    /// <summary>Moves the body to a point during the next step (sweeping through it), keeping its velocity.</summary>
    public void MovePosition(Vector2 position)
    {
        PhysicsChecks.Finite(position, this, nameof(MovePosition));
        PhysicsWorld.Settle(this);
        HasMoveTarget = true;
        MoveTarget = position;
    }

    protected override void OnEnable() => PhysicsWorld.Refresh(this);
    protected override void OnDisable() => PhysicsWorld.Refresh(this);

    internal Vector2 Freeze(Vector2 v)
    {
        if ((_constraints & RigidbodyConstraints2D.FreezePositionX) != 0) v.X = 0;
        if ((_constraints & RigidbodyConstraints2D.FreezePositionY) != 0) v.Y = 0;
        return v;
    }

    internal static ABodyType ToAether(RigidbodyType2D t) => t switch
    {
        RigidbodyType2D.Static => ABodyType.Static,
        RigidbodyType2D.Kinematic => ABodyType.Kinematic,
        _ => ABodyType.Dynamic,
    };

    /// <summary>Pushes every stored setting into a new or retyped body.</summary>
    internal void ApplySettings()
    {
        var b = Body;
        if (b == null) return;
        PhysicsWorld.Touching(this);
        b.SleepingAllowed = false;
        b.FixedRotation = FreezeRotation;
        b.IgnoreGravity = _gravityScale == 0;
        b.Enabled = _simulated;
        // Dynamic bodies are swept against static ones only: a kinematic one is met where it stands after the
        // step (Aether's sweep against it would also make vertex arrays for every such pair, every step)
        b.IgnoreCCD = _bodyType == RigidbodyType2D.Kinematic;
        if (_bodyType != RigidbodyType2D.Static)
        {
            b.LinearVelocity = new AVec(_velocity.X, _velocity.Y);
            b.AngularVelocity = _angularVelocity * PhysicsWorld.DegToRad;
        }
        ApplyMass();
    }

    /// <summary>Keeps the chosen mass after the shapes changed (inertia scaled to match).</summary>
    internal void ApplyMass()
    {
        var b = Body;
        if (b == null || _bodyType != RigidbodyType2D.Dynamic) return;
        b.ResetMassData();
        float m0 = b.Mass, i0 = b.Inertia;
        b.Mass = _mass;
        if (!FreezeRotation && m0 > 0 && i0 > 0) b.Inertia = i0 * _mass / m0;
    }

    /// <summary>Keeps the velocities when the body leaves the world.</summary>
    internal void StoreVelocities()
    {
        if (Body == null) return;
        _velocity = new Vector2(Body.LinearVelocity.X, Body.LinearVelocity.Y);
        _angularVelocity = Body.AngularVelocity * PhysicsWorld.RadToDeg;
    }
}
