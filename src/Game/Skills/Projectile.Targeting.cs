using System.Numerics;
using Spellstroke.Engine.Core;
using Spellstroke.Engine.Devices;
using Spellstroke.Engine.Logging;
using Spellstroke.Engine.Rendering;
using Spellstroke.Game.Battle.Units;
using Spellstroke.Game.Data.Player;
using Spellstroke.Game.Data.Tables;

namespace Spellstroke.Game.Skills;

public partial class Projectile
{
    /// <summary>The world point under the pointer (main camera), on the field's plane.</summary>
    public static Vector3 GetTouchPos => ScreenToWorld(new Vector3(Input.MousePosition.X, Input.MousePosition.Y, 0f));

    /// <summary>A screen point on the field's plane through the main camera (unchanged without one).</summary>
    public static Vector3 ScreenToWorld(Vector3 screen)
    {
        var cam = Store?.mainCamera ?? Camera.Main;
        if (cam == null) return screen;
        var w = cam.ScreenToWorldPoint(screen);
        return new Vector3(w.X, w.Y, 0f);
    }

    /// <summary>
    /// The target point and target of a bowl's target type, from the spawn point and rotation. noTarget is set
    /// when a mob target is wanted and there is none (the spawn is abandoned).
    /// </summary>
    public static Vector3 foundTargetPos(Transform? hostTf, Vector3 startPos, Quaternion startRot, Skill skill,
        SkillBowl.CollisionTarget colTarget, out Transform? target, out bool noTarget)
    {
        var bag = skill.properties;
        var bowl = skill.SkillInfo?.SkillBowl;
        RecomputeIn(bag, "ttval1");
        RecomputeIn(bag, "ttval2");
        RecomputeIn(bag, "targetOffsetX");
        RecomputeIn(bag, "targetOffsetY");
        float a = (bowl?.ttVal1 ?? 0f) + (float)bag.Get("ttval1");
        float r = (bowl?.ttVal2 ?? 0f) + (float)bag.Get("ttval2");
        var offset = new Vector3((float)bag.Get("targetOffsetX"), (float)bag.Get("targetOffsetY"), 0f);
        target = null;
        noTarget = false;
        var hero = Battle?.heroUnit;
        switch (bowl?.targetType)
        {
            case SkillBowl.TargetType.Touch:
                return GetTouchPos + offset;
            case SkillBowl.TargetType.RelativeAnglePos:
            {
                float rad = (a + 90f) * MathF.PI / 180f;
                return startPos + Vector3.Transform(new Vector3(MathF.Cos(rad), MathF.Sin(rad), 0f), startRot) * r;
            }
            case SkillBowl.TargetType.RelativePos:
                return startPos + Vector3.Transform(new Vector3(a, r, 0f), startRot) + offset;
            case SkillBowl.TargetType.WorldPos:
                return new Vector3(a, r, 0f) + offset;
            case SkillBowl.TargetType.NthCloestOne:
                switch (colTarget)
                {
                    case SkillBowl.CollisionTarget.Hero:
                        if (hero == null) { noTarget = true; return offset; }
                        return hero.Transform.Position + offset;
                    case SkillBowl.CollisionTarget.Mob:
                    {
                        int n = (int)a;
                        if (n < 0 || n >= tempUnitArr.Length)
                        {
                            Log.Info($"{skill}: nearest-mob index {n} lies outside 0..{tempUnitArr.Length - 1}; the spawn is abandoned");
                            noTarget = true;
                            return offset;
                        }
                        FillCloesetPos(n, startPos);
                        var m = tempUnitArr[n];
                        if (m == null) { noTarget = true; return offset; }
                        target = m.Transform;
                        return m.Transform.Position + offset;
                    }
                    default:
                        return offset;
                }
            case SkillBowl.TargetType.Farest:
                if (colTarget == SkillBowl.CollisionTarget.Mob)
                {
                    var far = Farthest(startPos);
                    if (far == null) { noTarget = true; return offset; }
                    return far.Transform.Position + offset;
                }
                if (hero == null) { noTarget = true; return offset; }
                return hero.Transform.Position + offset;
            case SkillBowl.TargetType.Host:
                target = hostTf;
                return hostTf?.Position ?? startPos;
            default:
                return offset;
        }
    }

    /// <summary>
    /// Fills the five slots with the nearest enabled live mobs from <paramref name="fromPos"/>, nearest first
    /// (ties keep list order); slots beyond the mob count stay empty.
    /// </summary>
    public static void FillCloesetPos(int nth, Vector3 fromPos)
    {
        Span<float> dist = stackalloc float[5];
        Array.Clear(tempUnitArr);
        int used = 0;
        var mobs = Battle?.mobs;
        if (mobs == null) return;
        var from = new Vector2(fromPos.X, fromPos.Y);
        foreach (var m in mobs)
        {
            if (m == null || !m.IsAlive || !m.IsActiveAndEnabled) continue;
            float d = Vector2.DistanceSquared(m.Transform.Position2, from);
            int at = used;
            while (at > 0 && dist[at - 1] > d) at--;
            if (at >= tempUnitArr.Length) continue;
            int last = Math.Min(used, tempUnitArr.Length - 1);
            for (int k = last; k > at; k--)
            {
                tempUnitArr[k] = tempUnitArr[k - 1];
                dist[k] = dist[k - 1];
            }
            tempUnitArr[at] = m;
            dist[at] = d;
            if (used < tempUnitArr.Length) used++;
        }
    }

    // The enabled live mob farthest from a point (first on ties), the list's first mob when none is enabled, null without mobs.
    private static MobUnit? Farthest(Vector3 fromPos)
    {
        var mobs = Battle?.mobs;
        if (mobs == null || mobs.Count == 0) return null;
        var from = new Vector2(fromPos.X, fromPos.Y);
        MobUnit? best = null;
        float bestD = -1f;
        foreach (var m in mobs)
        {
            if (m == null || !m.IsAlive || !m.IsActiveAndEnabled) continue;
            float d = Vector2.DistanceSquared(m.Transform.Position2, from);
            if (d > bestD) { bestD = d; best = m; }
        }
        return best ?? mobs[0];
    }

    // The live mob nearest to a point (every mob of the list, first on ties), or null.
    private static MobUnit? Nearest(Vector2 from)
    {
        var mobs = Battle?.mobs;
        if (mobs == null) return null;
        MobUnit? best = null;
        float bestD = float.MaxValue;
        foreach (var m in mobs)
        {
            if (m == null || !m.IsAlive) continue;
            float d = Vector2.DistanceSquared(m.Transform.Position2, from);
            if (d < bestD) { bestD = d; best = m; }
        }
        return best;
    }
}
