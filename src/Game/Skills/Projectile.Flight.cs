using System.Numerics;
using Spellstroke.Engine.Core;
using Spellstroke.Engine.Physics;
using Spellstroke.Game.Battle.Units;
using Spellstroke.Game.Data.Player;
using Spellstroke.Game.Data.Tables;
using Spellstroke.Game.Data.Util;

namespace Spellstroke.Game.Skills;

public partial class Projectile
{
    /// <summary>One frame of a flying projectile: records, ageing, spin, ignore window, timed sub-skills, then beam or move.</summary>
    public void FrameWork(float dt)
    {
        CountDownHitRecords(dt);

        Recompute("ColliderLifeTime");
        float colliderLife = BagGet("ColliderLifeTime");
        float pre = afterInitTime;
        afterInitTime += dt;
        if (colliderLife > pre && colliderLife > 0f && colliderLife <= afterInitTime)
        {
            var circle = GetComponent<CircleCollider2D>();
            if (circle != null) circle.Enabled = false;
            if (polyColider != null) polyColider.Enabled = false;
        }

        if (LifeTime < afterInitTime)
        {
            destroyThis();
            return;
        }

        if (!FloatApprox.Equal(rotationPerSec, 0f)) Transform.LocalRotation += dt * rotationPerSec;
        else if (!FloatApprox.Equal(fixedRotationInterval, 0f)
                 && MathF.Floor(pre / fixedRotationInterval) != MathF.Floor(afterInitTime / fixedRotationInterval))
            Transform.LocalRotation += fixedRotationAngle;

        if (leftHitIgnoreTime > 0f)
        {
            leftHitIgnoreTime -= dt;
            if (leftHitIgnoreTime <= 0f) hitUnits.Clear();
        }

        SubSkillPart(dt, pre);
        if (!IsFlying) return;

        var bowl = SkillBowl;
        if (bowl == null) return;
        if (lineRendererForBeam != null && bowl.isBeam)
        {
            if (polyColider != null && !polyColider.Enabled) polyColider.Enabled = true;
            BeamStep(dt);
            return;
        }
        Move(bowl, dt);
    }

    private void Move(SkillBowl bowl, float dt)
    {
        var pos = Transform.Position2;
        switch (bowl.moveType)
        {
            case SkillBowl.MoveType.Straight:
            {
                var dir = moveV.LengthSquared() > 0f ? Vector2.Normalize(moveV) : Vector2.Zero;
                var next = pos + dir * moveSpeed * dt;
                if (EdgeTest(bowl, ref next)) return;
                MovePosition(new Vector3(next, 0f));
                break;
            }
            case SkillBowl.MoveType.SplineTrace:
            {
                float t = GetT();
                var end = GetEndPos();
                var next = Bezier(t, end);
                UpdateRotation(next);
                MovePosition(new Vector3(next, 0f));
                ArrivalHit(bowl, t);
                break;
            }
            case SkillBowl.MoveType.Trace:
            {
                float t = GetT();
                var next = Vector2.Lerp(startPos, GetEndPos(), t);
                UpdateRotation(next);
                MovePosition(new Vector3(next, 0f));
                ArrivalHit(bowl, t);
                break;
            }
            case SkillBowl.MoveType.Path:
                moveLength += dt * moveSpeed;
                if (path.Count == 0) break;
                MovePosition(PointAlong(path, moveLength));
                break;
        }
    }

    // The cubic curve from the spawn point to the end through the two handle offsets.
    private Vector2 Bezier(float t, Vector2 end)
    {
        var p0 = new Vector3(startPos, 0f);
        var p1 = new Vector3(startPos + spDeltaPos1, 0f);
        var p2 = new Vector3(end + spDeltaPos2, 0f);
        var p3 = new Vector3(end, 0f);
        var b = UtilExt.BezierCurve(t, p0, p1, p2, p3);
        return new Vector2(b.X, b.Y);
    }

    // A target-only missile that has arrived keeps hitting its mob target (the hit rules gate it).
    private void ArrivalHit(SkillBowl bowl, float t)
    {
        if (!FloatApprox.Equal(t, 1f) || bowl.hitType != SkillBowl.HitType.TargetOnly || _target == null) return;
        var mob = _target.GetComponent<MobUnit>();
        if (mob != null) TriggeredByMob(mob);
    }

    /// <summary>Places the projectile (depth from y), reflecting off a reflecting block it overlaps, and faces the move.</summary>
    public void MovePosition(Vector3 pos)
    {
        prePos = Transform.Position;
        var next = new Vector3(pos.X, pos.Y, pos.Y * 0.01f);
        var d = next - prePos;
        var d2 = new Vector2(d.X, d.Y);
        next = ReflectByBlock(next, d2);
        Transform.Position = next;
        if (visualObj != null && d2.LengthSquared() > 0f) visualObj.Transform.LocalRotation = AngleOf(d2) - 90f;
    }

    /// <summary>The live target's position, or the last known one when it is gone or reused under another name.</summary>
    public Vector2 GetEndPos()
    {
        if (_target == null) return lastTargetPos;
        if (_target.IsDestroyed || _target.GameObject.Name != targetName || !_target.GameObject.ActiveInHierarchy)
        {
            Target = null;
            return lastTargetPos;
        }
        lastTargetPos = _target.Position2;
        return lastTargetPos;
    }

    /// <summary>Progress towards the target: 1 without an arrival time, else the share of it elapsed (at most 1).</summary>
    public float GetT()
    {
        float arrive = SkillBowl?.arriveTime ?? 0f;
        if (FloatApprox.Equal(arrive, 0f)) return 1f;
        return MathF.Min(1f, afterInitTime / arrive);
    }

    /// <summary>Faces a point: the move direction points at it and the visual turns to it.</summary>
    public void UpdateRotation(Vector2 ep)
    {
        moveV = ep - Transform.Position2;
        if (visualObj != null) visualObj.Transform.LocalRotation = AngleOf(moveV) + 90f;
    }

    /// <summary>Does nothing; kept for the editor's calls.</summary>
    public void ChangeMoveVectorByExpection()
    {
    }

    /// <summary>Float keys equal within the engine's tolerance (hashes the value itself).</summary>
    public sealed class FloatComparer : IEqualityComparer<float>
    {
        public bool Equals(float x, float y) => FloatApprox.Equal(x, y);

        public int GetHashCode(float obj) => obj.GetHashCode();
    }
}
