using System.Globalization;
using System.Numerics;
using Spellstroke.Engine.Core;
using Spellstroke.Engine.Logging;
using Spellstroke.Engine.Primitives;
using Spellstroke.Engine.Random;
using Spellstroke.Game.Battle.Driver;
using Spellstroke.Game.Data.Player;
using Spellstroke.Game.Data.Properties;
using Spellstroke.Game.Data.Services;
using Spellstroke.Game.Data.Tables;
using Spellstroke.Game.Skills;

namespace Spellstroke.Game.Battle.Units;

public partial class MobUnit
{
    public const string IgnoreHitFxRateKey = "IgnoreHitFxRate";
    public const int MaxCriticalLevel = 5;

    /// <summary>The "HP" a death hit effect shows.</summary>
    public const string DeathText = "99999";

    // "IgnoreHitFxRate" + hit effect code, made once per code: every hit reads one
    private static readonly Dictionary<int, string> IgnoreHitFxRateKeys = new();

    // Logged once per mob life when the hit records are all in use.
    private bool _hitRecordsFullReported;

    /// <summary>
    /// The hit-record gate: true when the cast <paramref name="skillId"/> hit this mob less than its ignore time
    /// ago (the hit is ignored); otherwise the cast is recorded for <paramref name="ignoreTime"/> seconds and
    /// false. Expired entries are reused. When all 300 are in use and running, the entry closest to its end gives
    /// way (logged once per life), so a new cast still hits.
    /// </summary>
    public bool NeedIgnroeHitRecordAndCheck(int skillId, float ignoreTime)
    {
        bool ignore = HitRecordGate.Check(HitRecords, ref hitRecordCnt, ref _hitRecordsLive, skillId, ignoreTime, out bool tookRunning);
        if (tookRunning && !_hitRecordsFullReported)
        {
            _hitRecordsFullReported = true;
            Log.Warning($"MobUnit '{GameObject.Name}': all {HitRecords.Length} hit records are running; cast {skillId} takes the one closest to its end");
        }
        return ignore;
    }

    /// <summary>
    /// One hit effect (index <paramref name="idx"/> of the skill's effects) of one cast lands on this mob. It may
    /// be ignored (the mob's "IgnoreHitFxRate" + code) or fail ("FailRate"); otherwise its hit effect object shows
    /// at <paramref name="hitFxPos"/> and it acts by its kind. Formulas use the skill's parameter set of the
    /// effect plus <paramref name="extraProps"/>; <paramref name="hostProerties"/> is the caster's bag.
    /// </summary>
    public void ApplyHitFx(SkillHitEffect h, Vector3 pos, PropertiesData hostProerties, Skill skill, int idx, PropertiesData? extraProps, Vector3 hitFxPos)
    {
        if (props.Get(IgnoreHitFxRateKeyOf(h.code)) > GameRandom.Value) return;
        var P = ParamsOf(skill, idx);
        if (h.Evaluate("FailRate", P, extraProps) > GameRandom.Value) return;

        if (!IsBlank(h.hitPrefeb)) ObjStore.Instance?.objPool?.summonObjAndSetPosition(h.hitPrefeb, hitFxPos, 1f);

        switch (h.effectType)
        {
            case SkillHitEffect.EffectType.Buff:
                AddBuff(h, pos, skill, P, extraProps);
                break;
            case SkillHitEffect.EffectType.Atk:
                Attack(h, P, hostProerties, extraProps);
                break;
            case SkillHitEffect.EffectType.Heal:
                HealByEffect(h, P, extraProps);
                break;
            case SkillHitEffect.EffectType.RemoveDebuff:
                RemoveBuff(h, skill, idx, true, extraProps);
                break;
            case SkillHitEffect.EffectType.RemoveBuff:
                RemoveBuff(h, skill, idx, false, extraProps);
                break;
            case SkillHitEffect.EffectType.ChangeValue:
                ChangeValue(h, P, extraProps);
                break;
            case SkillHitEffect.EffectType.SetValue:
                foreach (var k in h.Symboms()) props.Set(k, h.Evaluate(k, P, extraProps));
                break;
            case SkillHitEffect.EffectType.Death:
                props.Set(PropKey.HP, 0);
                FontText(DeathText, ObjStore.Instance?.deathFont);
                break;
            case SkillHitEffect.EffectType.Skill:
                CastEffectSkill(h, hostProerties, hitFxPos);
                break;
        }
    }

    private static string IgnoreHitFxRateKeyOf(int code)
    {
        if (!IgnoreHitFxRateKeys.TryGetValue(code, out var key))
        {
            key = IgnoreHitFxRateKey + code.ToString(CultureInfo.InvariantCulture);
            IgnoreHitFxRateKeys[code] = key;
        }
        return key;
    }

    /// <summary>
    /// The damage rule: (("ExtraAtk" + the caster's "Atk") × this mob's "Def" × "mul"); the critical level is the
    /// whole part of the caster's "Critical" − this mob's "CriticalResistance", plus 1 with a probability of its
    /// fractional part, within 0..5; a level L of 1 or more multiplies by "CriticalDamage" × 2^(L − 1). Then the
    /// caster's life steal ("BloodSuckingRate" × its own "MaxHP").
    /// </summary>
    private void Attack(SkillHitEffect h, Dictionary<string, double> P, PropertiesData host, PropertiesData? extraProps)
    {
        float extraAtk = h.Evaluate("ExtraAtk", P, extraProps);
        float mul = h.Evaluate("mul", P, extraProps);
        float baseDam = (extraAtk + (float)host.Get(PropKey.Atk)) * (float)props.Get(PropKey.Def) * mul;

        int level = CriticalLevel((float)host.Get(PropKey.Critical) - (float)props.Get(PropKey.CriticalResistance), GameRandom.Value);
        float damage = level >= 1 ? baseDam * ((float)host.Get(PropKey.CriticalDamage) * MathF.Pow(2f, level - 1)) : baseDam;
        GotDamage(damage, level);

        if (!h.ContainsSymbol("BloodSuckingRate")) return;
        float g = h.Evaluate("BloodSuckingRate", P, extraProps);
        if (!(g > 0f)) return;
        if (!IsBlank(h.startFx))
        {
            var fx = ObjStore.Instance?.objPool?.summonObjAndSetParent(h.startFx, Transform, 1f);
            if (fx != null) fx.Transform.LocalPosition = BuffOffset;
        }
        var bs = ObjStore.Instance?.battleSystem;
        if (bs == null) return;
        foreach (var m in bs.mobs)
            if (m != null && ReferenceEquals(m.props, host))
            {
                m.Heal(g * m.MaxHP);
                return;
            }
        var hero = bs.heroUnit;
        if (hero != null && ReferenceEquals(hero.props, host)) hero.Heal(g * (float)hero.props.Get(PropKey.MaxHP));
    }

    /// <summary>
    /// The critical level of a difference c: ⌊c⌋, plus 1 when <paramref name="roll"/> is below the remainder of c
    /// divided by 1, limited to 0..5 (0 is an ordinary hit).
    /// </summary>
    public static int CriticalLevel(float c, float roll)
    {
        if (!float.IsFinite(c)) return c > 0 ? MaxCriticalLevel : 0;
        float whole = MathF.Floor(c);
        int level = (int)Math.Clamp(whole, -1f, MaxCriticalLevel + 1f);
        if (roll < c % 1f) level++;
        return Math.Clamp(level, 0, MaxCriticalLevel);
    }

    /// <summary>The whole number a mob loses for a damage: at least 1, a half to the even neighbour (2.5 → 2, 3.5 → 4).</summary>
    public static float MobDamageTaken(float dam) => MathF.Round(MathF.Max(dam, 1f), MidpointRounding.ToEven);

    /// <summary>
    /// Takes damage with a critical level: "Miss" under "NoDamage"; otherwise "HP" falls by the whole number
    /// nearest to the damage (at least 1), shown in the level's style, and the look flashes.
    /// </summary>
    public void GotDamage(float dam, int criLv)
    {
        var store = ObjStore.Instance;
        if (props.Get(PropKey.NoDamage) > 0)
        {
            FontText("Miss", store?.missFont);
            return;
        }
        float a = MobDamageTaken(dam);
        props.Set(PropKey.HP, props.Get(PropKey.HP) - a);
        CriFontInfo? style = store?.damageFont;
        if (criLv >= 1 && store != null && store.criFontInfo.Length > 0)
            style = store.criFontInfo[Math.Min(criLv, store.criFontInfo.Length) - 1];
        FontText(Whole(a), style);
        visual?.WhiteBlink();
    }

    /// <summary>A damage-over-time tick: as <see cref="GotDamage(float, int)"/> with the tick's own size and colours in the default font.</summary>
    public void GotDamage(float dam, float fontSize, Color flashColor, Color fontColor, Color outline)
    {
        if (props.Get(PropKey.NoDamage) > 0)
        {
            var miss = ObjStore.Instance?.missFont ?? new CriFontInfo();
            SummonColorFontText("Miss", miss.color, miss.size, null, miss.outlineColor);
            return;
        }
        float a = MobDamageTaken(dam);
        props.Set(PropKey.HP, props.Get(PropKey.HP) - a);
        SummonColorFontText(Whole(a), fontColor, fontSize, null, outline);
        if (visual != null)
        {
            if (visual.spRender != null) visual.spRender.Color = flashColor;
            visual.WhiteBlink();
        }
    }

    /// <summary>Heals up to "MaxHP" (a negative amount lowers "HP"); nothing for a mob at 0 "HP" or below.</summary>
    public void Heal(float healHP)
    {
        double hp = props.Get(PropKey.HP);
        if (hp <= 0) return;
        double healed = RaiseHp(hp, healHP);
        int gain = (int)(healed - hp);
        if (gain == 0) return;
        FontText(NumberText.Whole(gain), ObjStore.Instance?.heal_HP_Color);
        UpdateHpBar();
    }

    /// <summary>A white plain text of the whole number nearest to the damage over the mob.</summary>
    public void SummonDamageTxt(double damage)
    {
        Log.Info("SummonDamageTxt " + damage.ToString(CultureInfo.InvariantCulture));
        string text = Math.Round(damage).ToString(CultureInfo.InvariantCulture);
        float size = ObjStore.Instance?.damageFont.size ?? 1f;
        var t = UI_DamageTxt.Take(TemplatePaths.InGameText, PlayData.Instance.TxtDuration, -1, text);
        t?.Init(UI_DamageTxt.MainCamera, Transform.Position + new Vector3(0f, 0.1f, 0f), text, Color.White, size);
    }

    // Heal: "HP" by its formula (which may read the mob's "MaxHP"), "MP" likewise.
    private void HealByEffect(SkillHitEffect h, Dictionary<string, double> P, PropertiesData? extraProps)
    {
        Log.Info("Heal");
        if (h.ContainsSymbol("HP"))
        {
            P["MaxHP"] = props.Get(PropKey.MaxHP);
            Heal(h.Evaluate("HP", P, extraProps));
        }
        if (h.ContainsSymbol("MP"))
        {
            P["MaxMP"] = props.Get(PropKey.MaxMP);
            float d = h.Evaluate("MP", P, extraProps);
            double mp = props.Get(PropKey.MP);
            double next = Math.Min(mp + d, props.Get(PropKey.MaxMP));
            props.Set(PropKey.MP, next);
            int gain = (int)(next - mp);
            if (gain != 0) SummonColorText(NumberText.Whole(gain), ObjStore.Instance?.HealMP_Color ?? Color.Blue);
        }
    }

    // ChangeValue: every target key moves by its formula, folded by the key's combine function when it has one.
    private void ChangeValue(SkillHitEffect h, Dictionary<string, double> P, PropertiesData? extraProps)
    {
        var store = ObjStore.Instance;
        foreach (var k in h.Symboms())
        {
            double v = h.Evaluate(k, P, extraProps);
            bool def = k == "Def";
            if (def)
            {
                Log.Debug($"CV dv : {v}");
                Log.Debug($"CV def : {props.Get(PropKey.Def)}");
            }
            double current = props.Get(k);
            var fold = props.propInfos.TryGetValue(k, out var info) ? info.calFunc : null;
            props.Set(k, fold != null ? fold(current, v) : current + v);
            if (def) Log.Debug($"CV final def : {props.Get(PropKey.Def)}");

            if (k == "MP" && v > 0) SummonColorText(Num(v), store?.HealMP_Color ?? Color.Blue);
            else if (k == "HP" && v > 0) FontText(Num(Math.Round(v)), store?.heal_HP_Color);
            else if (k == "HP") SummonDamageTxt(-Math.Round(v));
        }
    }

    // Skill: the effect's basic skill, cast by the battle's hero with the caster's values at the hit point.
    private void CastEffectSkill(SkillHitEffect h, PropertiesData host, Vector3 hitFxPos)
    {
        var s = h.skill;
        if (s == null)
        {
            Log.Error($"{h}: a skill hit effect without its skill");
            return;
        }
        if (!s.Initialized) s.Init();
        s.SetParamFromHost(host);
        var hero = ObjStore.Instance?.battleSystem?.heroUnit;
        if (hero == null)
        {
            Log.Warning($"{h}: no hero in the battle to cast {s}");
            return;
        }
        s.SkillActivate(hero, Skill.NewSkillActiveId(), hitFxPos, Quaternion.Identity, null);
    }

    // The skill's parameter set of effect idx (shared by every hit of the skill); an empty set when it has none.
    private static Dictionary<string, double> ParamsOf(Skill? skill, int idx)
    {
        var list = skill?.HitFxParams;
        if (list != null && idx >= 0 && idx < list.Count) return list[idx];
        return new Dictionary<string, double>();
    }

    private void FontText(string text, CriFontInfo? style)
    {
        style ??= new CriFontInfo();
        SummonColorFontText(text, style.color, style.size, style.font, style.outlineColor);
    }

    private static string Whole(float a) => NumberText.Whole((long)a);

    private static string Num(double v) => v.ToString(CultureInfo.InvariantCulture);
}
