using System.Numerics;
using Spellstroke.Engine.Core;
using Spellstroke.Engine.Logging;
using Spellstroke.Engine.Physics;
using Spellstroke.Game.Battle.Field;
using Spellstroke.Game.Battle.Units;
using Spellstroke.Game.Data.Properties;
using Spellstroke.Game.Data.Services;
using Spellstroke.Game.Data.Tables;

namespace Spellstroke.Game.Skills;

public partial class Projectile
{
    /// <summary>Seconds a projectile-against-projectile effect stays.</summary>
    public const float CollideFxSeconds = 2f;

    /// <summary>
    /// A mob touched this projectile: the hit gates, then its effects in order (stopping at a kill), the hit count.
    /// A mob already dying (dead, or out of "HP" this frame) is not hit: it takes no damage and costs the
    /// projectile no hit.
    /// </summary>
    public void TriggeredByMob(MobUnit mob)
    {
        var obj = mob.GameObject;
        if (hitUnits.Contains(obj) || !IsFlying || mob.IsDying) return;
        if (mob.NeedIgnroeHitRecordAndCheck(skillActiveId, HitIgnoreInterval)) return;
        var bowl = SkillBowl;
        if (bowl == null || skill == null) return;
        if (bowl.hitType == SkillBowl.HitType.TargetOnly && _target != mob.Transform) return;
        SoundManager.PlayFx(SoundManager.FxSound.Hit);

        var here = Transform.Position;
        var mobPos = mob.Transform.Position;
        var hitPos = bowl.isBeam || bowl.summonPosType == SkillBowl.SummonPosType.Path ? mobPos : (mobPos + here) * 0.5f;
        for (int i = 0; i < skill.HitFx.Count; i++)
        {
            mob.ApplyHitFx(skill.HitFx[i], this, skill, i, extraProps, hitPos);
            if (mob.props.Get(PropKey.HP) <= 0) break;
        }
        HitPart(false);
        leftHitIgnoreTime = HitIgnoreInterval;
        hitUnits.Add(obj);
    }

    /// <summary>A block whose tile takes skill hits was touched: the hit gates, the sound and the hit count (the block takes nothing).</summary>
    public void TriggeredByBlcok(Block block)
    {
        var obj = block.GameObject;
        Log.Debug($"Projectile '{GameObject.Name}': hit on block '{obj.Name}'");
        if (hitUnits.Contains(obj) || !IsFlying) return;
        if (block.NeedIgnroeHitRecordAndCheck(skillActiveId, HitIgnoreInterval)) return;
        SoundManager.PlayFx(SoundManager.FxSound.Hit);
        HitPart(false);
        leftHitIgnoreTime = HitIgnoreInterval;
        hitUnits.Add(obj);
    }

    protected override void OnTriggerEnter2D(Collider2D other) => CollisionProcess(other.GameObject, false);

    protected override void OnCollisionEnter2D(Collision2D collision) => CollisionProcess(collision.GameObject, false);

    /// <summary>
    /// A contact with another object: a projectile of another tag whose skill's "CollideAmongSkillCode" has
    /// the same whole part as this one's (0 and 0 included) is hit. Lasting contacts do nothing.
    /// </summary>
    public void CollisionProcess(GameObject c, bool isStay)
    {
        if (isStay || !IsFlying) return;
        var other = c.GetComponent<Projectile>() ?? c.GetComponentInParent<Projectile>();
        if (other == null || other == this || other.skill == null || skill == null) return;
        if (other.GameObject.Tag == GameObject.Tag) return;
        if (!CollideCodesMeet(skill.properties.Get("CollideAmongSkillCode"), other.skill.properties.Get("CollideAmongSkillCode"))) return;
        TriggeredByProj(other);
    }

    /// <summary>Two skills' "CollideAmongSkillCode" values meet when their whole parts are equal.</summary>
    public static bool CollideCodesMeet(double mine, double theirs) => (int)mine == (int)theirs;

    /// <summary>Another projectile was met: the hit gates, the sound, the bowl's meeting effect and the hit count.</summary>
    public void TriggeredByProj(Projectile proj)
    {
        var obj = proj.GameObject;
        if (hitUnits.Contains(obj) || !IsFlying) return;
        if (proj.NeedIgnroeHitRecordAndCheck(skillActiveId, HitIgnoreInterval)) return;
        SoundManager.PlayFx(SoundManager.FxSound.Hit);
        var fx = SkillBowl?.EffectWhenCollideToSkill;
        if (!string.IsNullOrWhiteSpace(fx)) Store?.objPool?.summonObjAndSetPosition(fx, Transform.Position, CollideFxSeconds);
        HitPart(false);
        leftHitIgnoreTime = HitIgnoreInterval;
        hitUnits.Add(obj);
    }

    /// <summary>
    /// The work of every hit: sub-skills on hit, then the hit count. An edge hit while reflections are left
    /// does nothing; beams and unlimited projectiles are never used up. True when the projectile was used up.
    /// </summary>
    public bool HitPart(bool isObtacle)
    {
        if (isObtacle && reflectionCnt > 0) return false;
        if (skill?.SkillInfo?.subSkillWhen == SkillInfo.SubSkillWhen.Hit)
        {
            SpawnSub(skill.subSkill);
            foreach (var s in skill.SubSkills)
                if (s.info.subSkillWhen == SkillInfo.SubSkillWhen.Hit) SpawnSub(s.skill);
        }
        if (SkillBowl?.isBeam == true) return false;
        if (hitCount < 0) return false;
        return DecreaseHitCount();
    }

    /// <summary>One hit fewer; switches the projectile off and returns true when it had 1 or less.</summary>
    public bool DecreaseHitCount()
    {
        int before = hitCount--;
        if (before > 1) return false;
        destroyThis();
        return true;
    }

    /// <summary>
    /// This projectile's hit gate for other casts: true while a record of <paramref name="skillId"/> still runs;
    /// otherwise the cast is recorded for <paramref name="ignoreTime"/> and false. A full table gives way at the
    /// record with the least time left.
    /// </summary>
    public bool NeedIgnroeHitRecordAndCheck(int skillId, float ignoreTime) =>
        HitRecordGate.Check(HitRecords, ref hitRecordCnt, ref _hitRecordsLive, skillId, ignoreTime, out _);

    private void CountDownHitRecords(float dt) => _hitRecordsLive = HitRecordGate.Tick(HitRecords, hitRecordCnt, _hitRecordsLive, dt);
}
