using System.Globalization;
using System.Numerics;
using Spellstroke.Engine.Core;
using Spellstroke.Engine.Logging;
using Spellstroke.Game.Battle.Units;
using Spellstroke.Game.Data.Properties;
using Spellstroke.Game.Data.Tables;

namespace Spellstroke.Game.Skills;

public partial class Projectile
{
    /// <summary>Seconds a hit effect's picture stays.</summary>
    public const float HitFxSeconds = 1f;

    /// <summary>This projectile reached the hero's shield: each hit effect in order (stopping at a kill), then the hit count.</summary>
    public void TriggeredByShield(HeroUnit hero)
    {
        if (!IsFlying || skill == null) return;
        var here = Transform.Position;
        var host = hostProerties ?? new PropertiesData();
        for (int i = 0; i < skill.HitFx.Count; i++)
        {
            var h = skill.HitFx[i];
            var P = ParamsAt(skill, i);
            if (!string.IsNullOrWhiteSpace(h.hitPrefeb)) pool?.summonObjAndSetPosition(h.hitPrefeb, here, HitFxSeconds);
            if (!ApplyToHero(skill, h, P, hero, host, extraProps, here, here, true, out _)) break;
        }
        HitPart(false);
    }

    /// <summary>A skill acts on the hero without a projectile: buffs, heals and hits (every other kind) of each hit effect.</summary>
    public static void DirectAttackToHero(Skill skill, HeroUnit hero, GameUnit attacker)
    {
        Log.Info($"Projectile: {skill} of '{attacker.GameObject.Name}' on the hero directly");
        var store = Store;
        var at = attacker.Transform.Position;
        for (int i = 0; i < skill.HitFx.Count; i++)
        {
            var h = skill.HitFx[i];
            var P = ParamsAt(skill, i);
            if (!string.IsNullOrWhiteSpace(h.hitPrefeb)) store?.objPool?.summonObjAndSetPosition(h.hitPrefeb, at + new Vector3(0f, -0.3f, 0f), HitFxSeconds);
            bool goOn = ApplyToHero(skill, h, P, hero, attacker.props, null, hero.Transform.Position, attacker.Transform.LocalPosition, false, out float dam);
            if (IsHit(h)) Log.Info("Direct Dam " + dam.ToString(CultureInfo.InvariantCulture));
            if (!goOn) return;
        }
    }

    /// <summary>A skill's hit effects on one mob without a projectile, all of them (no stop at death).</summary>
    public static void ApplyHitFxToMob(Skill skill, GameUnit hostUnit, MobUnit mob, PropertiesData? extraProps, Vector3 hitFxPos)
    {
        Log.Info($"Projectile: {skill} of '{hostUnit.GameObject.Name}' on mob '{mob.GameObject.Name}' directly");
        for (int i = 0; i < skill.HitFx.Count; i++)
            mob.ApplyHitFx(skill.HitFx[i], mob.Transform.Position, hostUnit.props, skill, i, extraProps, hitFxPos);
    }

    /// <summary>The hero-side damage rule: ("ExtraAtk" + attacker "Atk") × hero "Def" × "mul", in single precision.</summary>
    public static float HeroDamage(SkillHitEffect h, IDictionary<string, double> P, PropertiesData attacker, PropertiesData hero, PropertiesData? extra)
    {
        float extraAtk = h.Evaluate("ExtraAtk", P, extra);
        float mul = h.Evaluate("mul", P, extra);
        return (extraAtk + (float)attacker.Get(PropKey.Atk)) * (float)hero.Get("Def") * mul;
    }

    // One effect on the hero; false when the hero is down and the remaining effects are skipped.
    private static bool ApplyToHero(Skill skill, SkillHitEffect h, Dictionary<string, double> P, HeroUnit hero, PropertiesData attacker,
        PropertiesData? extra, Vector3 buffPos, Vector3 damPos, bool heroMayHeal, out float dam)
    {
        dam = 0f;
        switch (h.effectType)
        {
            case SkillHitEffect.EffectType.Buff:
                hero.AddBuff(h, buffPos, skill, P, null);
                return true;
            case SkillHitEffect.EffectType.Heal:
                HealHero(h, P, hero, extra);
                return true;
            default:
            {
                // every other kind is a hit by the hero-side rule
                double before = hero.props.Get(PropKey.HP);
                dam = HeroDamage(h, P, attacker, hero.props, extra);
                hero.GotDamage(dam, damPos);
                double after = hero.props.Get(PropKey.HP);
                if (after <= 0) return false;
                float rate = h.Evaluate("BloodSuckingRate", P, extra);
                if (rate > 0f) StealLife(attacker, hero, (float)(rate * (before - after)), heroMayHeal);
                return true;
            }
        }
    }

    /// <summary>Whether a hit effect hurts the hero: every kind but Buff and Heal.</summary>
    private static bool IsHit(SkillHitEffect h) => h.effectType is not (SkillHitEffect.EffectType.Buff or SkillHitEffect.EffectType.Heal);

    private static void HealHero(SkillHitEffect h, Dictionary<string, double> P, HeroUnit hero, PropertiesData? extra)
    {
        var props = hero.props;
        if (h.expressions.ContainsKey("HP"))
        {
            P["MaxHP"] = props.Get(PropKey.MaxHP);
            double before = props.Get(PropKey.HP);
            double healed = hero.RaiseHp(before, h.Evaluate("HP", P, extra));
            Log.Info("props.HP" + healed.ToString(CultureInfo.InvariantCulture));
            int gain = (int)(healed - before);
            var style = Store?.heal_HP_Color ?? new CriFontInfo();
            if (gain != 0) hero.SummonColorFontText(NumberText.Whole(gain), style.color, style.size, style.font, style.outlineColor);
        }
        if (h.expressions.ContainsKey("MP"))
        {
            P["MaxMP"] = props.Get(PropKey.MaxMP);
            double before = props.Get(PropKey.MP);
            double healed = Math.Min(before + h.Evaluate("MP", P, extra), props.Get(PropKey.MaxMP));
            props.Set(PropKey.MP, healed);
            int gain = (int)(healed - before);
            var style = Store?.heal_HP_Color ?? new CriFontInfo();
            if (gain != 0) hero.SummonColorFontText(NumberText.Whole(gain), Store?.HealMP_Color ?? style.color, style.size, style.font, style.outlineColor);
        }
    }

    // The caster heals by the amount: the first live mob with the caster's bag, else the hero when it is his own.
    private static void StealLife(PropertiesData attacker, HeroUnit hero, float amount, bool heroMayHeal)
    {
        var mobs = Battle?.mobs;
        if (mobs != null)
            foreach (var m in mobs)
                if (m != null && m.IsAlive && m.GameObject.ActiveInHierarchy && m.props == attacker)
                {
                    m.Heal(amount);
                    return;
                }
        if (heroMayHeal && hero.props == attacker) hero.Heal(amount);
    }

    private static Dictionary<string, double> ParamsAt(Skill skill, int i) =>
        i < skill.HitFxParams.Count ? skill.HitFxParams[i] : new Dictionary<string, double>();
}
