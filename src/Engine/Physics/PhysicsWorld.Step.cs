using Spellstroke.Engine.Timing;
using ABody = nkast.Aether.Physics2D.Dynamics.Body;
using AVec = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;
using Vector3 = System.Numerics.Vector3;

namespace Spellstroke.Engine.Physics;

// The frame's step: resting bodies, the solve and the write-back.
internal static partial class PhysicsWorld
{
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
}
