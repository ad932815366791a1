using System.Numerics;
using Spellstroke.Engine.Core;
using Spellstroke.Game.Data.Tables;

namespace Spellstroke.Game.Skills;

public partial class Projectile
{
    /// <summary>
    /// The timed sub-skills of one frame (afterInitTime already advanced from <paramref name="preTime"/>): the
    /// record's Interval sub-skill by its cool time, every Interval and Delay entry, then the record's Delay sub-skill.
    /// </summary>
    public void SubSkillPart(float DeltaTime, float preTime)
    {
        var info = skill?.SkillInfo;
        if (skill == null || info == null) return;
        if (info.subSkillWhen == SkillInfo.SubSkillWhen.Interval)
        {
            subSkillCoolTime -= DeltaTime;
            if (subSkillCoolTime <= 0f)
            {
                subSkillCoolTime += SubSkillWhenVal;
                SpawnSub(skill.subSkill);
            }
        }
        foreach (var s in skill.SubSkills)
        {
            float v = s.info.subSkillWhenVal;
            switch (s.info.subSkillWhen)
            {
                case SkillInfo.SubSkillWhen.Interval:
                    // an interval must be positive; a zero or negative one spawns nothing
                    if (v > 0f && MathF.Floor(afterInitTime / v) != MathF.Floor(preTime / v)) SpawnSub(s.skill);
                    break;
                case SkillInfo.SubSkillWhen.Delay:
                    if (preTime <= v && v < afterInitTime) SpawnSub(s.skill);
                    break;
            }
        }
        if (info.subSkillWhen == SkillInfo.SubSkillWhen.Delay)
        {
            float v = SubSkillWhenVal;
            if (preTime <= v && v < afterInitTime) SpawnSub(skill.subSkill);
        }
    }

    // A sub-skill from here with the caster's transform and bag, sharing this projectile's sub-skill id.
    private void SpawnSub(Skill? sub)
    {
        if (sub == null || hostProerties == null) return;
        var rot = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, Transform.Rotation * MathF.PI / 180f);
        SummonMissile(hostTf, hostProerties, Transform.Position, rot, sub, subSkillActiveId, extraProps, path);
    }
}
