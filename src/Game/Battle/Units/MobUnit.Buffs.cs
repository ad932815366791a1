using System.Globalization;
using System.Numerics;
using Spellstroke.Engine.Core;
using Spellstroke.Engine.Logging;
using Spellstroke.Engine.Physics;
using Spellstroke.Engine.Primitives;
using Spellstroke.Game.Battle.AI;
using Spellstroke.Game.Battle.Driver;
using Spellstroke.Game.Data.Player;
using Spellstroke.Game.Data.Properties;
using Spellstroke.Game.Data.Tables;
using Spellstroke.Game.Data.Util;
using Spellstroke.Game.Skills;

namespace Spellstroke.Game.Battle.Units;

public partial class MobUnit
{
    // Hit effects whose "TickSec" was found 0 or less, reported once each.
    private static readonly HashSet<SkillHitEffect> BadTickReported = new(ReferenceEqualityComparer.Instance);

    /// <summary>Forgets which hit effects were reported (an engine reset).</summary>
    internal static void ForgetReports() => BadTickReported.Clear();

    /// <summary>
    /// Applies a buff hit effect for its "Duration" (nothing when that is 0 or less). A live buff of the same
    /// code is refreshed (new parameters, the longer time left); otherwise a new buff shows its start effect and
    /// looping visual, deals its "DamageOnce" and writes its layer. "Fix" freezes the body; "Knockback" aims its
    /// push from <paramref name="hostPos"/> through the mob. The layer takes the hit's own parameters; the buff's
    /// keyed values use them merged with <paramref name="extraProps"/> (and, for a new buff, the mob's HP).
    /// </summary>
    public void AddBuff(SkillHitEffect hitFx, Vector3 hostPos, Skill? skill, Dictionary<string, double> parameters, PropertiesData? extraProps)
    {
        float duration = hitFx.Evaluate("Duration", parameters, extraProps);
        if (!(duration > 0f)) return;

        if (!IsBlank(hitFx.buffColor) && TryParseHtmlColor(hitFx.buffColor, out var tint)) visual?.SetMainColor(tint);

        if (BuffState.TryGetValue(hitFx.code, out var buff))
        {
            buff.Refresh(parameters, extraProps, duration);
            SetLayerForHitFx(hitFx, parameters);
        }
        else
        {
            var pool = ObjStore.Instance?.objPool;
            var scale = new Vector3(3f * BuffSize);
            if (!IsBlank(hitFx.startFx))
            {
                var fx = pool?.summonObjAndSetParent(hitFx.startFx, Transform, 1f);
                if (fx != null)
                {
                    fx.Transform.LocalPosition = BuffOffset;
                    fx.Transform.LocalScale = scale;
                }
            }
            GameObject? obj = null;
            if (!IsBlank(hitFx.buffPrefeb))
            {
                obj = pool?.summonObjWithLimitCnt(hitFx.buffPrefeb, -1);
                if (obj != null)
                {
                    MyUtil.SetParentAndInit(obj, Transform, true);
                    obj.Transform.LocalPosition = BuffOffset;
                    obj.Transform.LocalScale = scale;
                }
            }
            buff = Spellstroke.Game.Battle.Units.BuffState.New(hitFx, duration, parameters, extraProps, obj);
            BuffState[hitFx.code] = buff;
            buff.parameters["MaxHP"] = props.Get(PropKey.MaxHP);
            buff.parameters["HP"] = props.Get(PropKey.HP);
            float once = buff.Get("DamageOnce");
            if (once > 0f) GotDamage(once, 0);
            SetLayerForHitFx(hitFx, parameters);
        }

        if (hitFx.ContainsSymbol("Fix") && rb != null) rb.Constraints = RigidbodyConstraints2D.FreezeAll;
        if (hitFx.ContainsSymbol("Knockback"))
        {
            var d = Transform.Position - hostPos;
            var dir = d.LengthSquared() > 0f ? Vector3.Normalize(d) : Vector3.Zero;
            buff.knockbackVector = new Vector2(dir.X, dir.Y) * hitFx.Evaluate("Knockback", parameters, extraProps);
        }
        if (hitFx.needResetAfterTime) buff.afterTime = 0f;
    }

    /// <summary>Writes every formula of the hit effect, evaluated with <paramref name="parameters"/>, into its buff layer (code + 1000000).</summary>
    public void SetLayerForHitFx(SkillHitEffect hitFx, Dictionary<string, double> parameters) =>
        Spellstroke.Game.Battle.Units.BuffState.WriteLayer(props, hitFx, parameters, HitFxLayerOffset);

    /// <summary>
    /// The per-frame buff step, in the order the buffs were applied: the clocks run down, buffs that ran out
    /// end after the walk, and the others do their per-frame work: the AI node's time ("SetAfterEnterSec"),
    /// damage over time every "TickSec" seconds, and knockback pushes.
    /// </summary>
    public void BuffProcess(float deltaTime)
    {
        int n = 0;
        foreach (var (code, buff) in BuffState)
        {
            float prev = buff.afterTime;
            if (buff.RunDown(deltaTime))
            {
                Spellstroke.Game.Battle.Units.BuffState.Collect(ref vicitmsBuffs, ref n, code);
                continue;
            }
            var h = buff.hitFix;
            if (h == null) continue;
            Color outline = default, fontColor = default, flashColor = default;
            bool colours = false;
            foreach (var key in h.Symboms())
            {
                switch (key)
                {
                    case "SetAfterEnterSec":
                        StateIter.SetAfterEnterSec(buff.Get("SetAfterEnterSec"));
                        break;
                    case "RateDamByHP":
                    case "RateDamByMaxHP":
                    case "FixDam":
                        int ticks = Ticks(buff, prev);
                        if (ticks == 0) break;
                        if (!colours)
                        {
                            outline = HtmlOrClear(h.damFontOutlineColor);
                            fontColor = HtmlOrClear(h.damFontColor);
                            flashColor = HtmlOrClear(h.damFlashColor);
                            colours = true;
                        }
                        float amount = key switch
                        {
                            "RateDamByHP" => buff.Get("RateDamByHP") * ticks * (float)props.Get(PropKey.HP),
                            "RateDamByMaxHP" => buff.Get("RateDamByMaxHP") * ticks * (float)props.Get(PropKey.MaxHP),
                            _ => buff.Get("FixDam") * ticks,
                        };
                        GotDamage(amount, h.damFontSize, flashColor, fontColor, outline);
                        break;
                    case "Knockback":
                        float k = buff.Get("Knockback");
                        float b = buff.Get("ByPos");
                        if (FloatApprox.Equal(b, 0f)) ForceByCol = forceByCol + new Vector2(0f, k) * deltaTime;
                        else if (FloatApprox.Equal(b, 1f)) ForceByCol = forceByCol + buff.knockbackVector * deltaTime;
                        else if (b < 0f)
                        {
                            var to = buff.knockbackCenterPosVector - Position2D;
                            var dir = to.LengthSquared() > 0f ? Vector2.Normalize(to) : Vector2.Zero;
                            ForceByCol = forceByCol + dir * k * deltaTime;
                        }
                        break;
                    case "KnockbackXY":
                        ForceByCol = forceByCol + new Vector2(buff.Get("X"), buff.Get("Y")) * deltaTime;
                        break;
                }
            }
        }
        for (int i = 0; i < n; i++) RemoveBuff(vicitmsBuffs[i]);
    }

    // Tick boundaries of "TickSec" crossed this frame; 0 (reported once per effect) when the tick is not above 0.
    private int Ticks(BuffState buff, float prev)
    {
        float tick = buff.Get("TickSec");
        if (!(tick > 0f) || !float.IsFinite(tick))
        {
            if (buff.hitFix != null && BadTickReported.Add(buff.hitFix))
                Log.Error($"{buff.hitFix}: \"TickSec\" is {tick.ToString(CultureInfo.InvariantCulture)}; its damage over time is skipped");
            return 0;
        }
        return (int)(MathF.Floor(buff.afterTime / tick) - MathF.Floor(prev / tick));
    }

    /// <summary>Ends one buff and recolours the mob by the remaining buff with a colour and the longest time left (white when none).</summary>
    public void RemoveBuff(int code)
    {
        RemoveBuffProcess(code);
        if (BuffState.Remove(code, out var ended)) Spellstroke.Game.Battle.Units.BuffState.Release(ended);

        BuffState? longest = null;
        foreach (var (_, b) in BuffState)
        {
            if (IsBlank(b.hitFix?.buffColor)) continue;
            if (longest == null || b.leftTime > longest.leftTime) longest = b;
        }
        if (longest == null) visual?.SetMainColor(Color.White);
        else if (TryParseHtmlColor(longest.hitFix!.buffColor, out var c)) visual?.SetMainColor(c);
    }

    /// <summary>
    /// The end of a buff: its end effect and its "AfterHeal", its visual hidden, its layer removed, and the body
    /// free to move again once no "Fix" is left.
    /// </summary>
    public void RemoveBuffProcess(int code) => EndBuff(code, dying: false);

    // A dying mob's buffs end without end effects and without heals.
    private void EndBuff(int code, bool dying)
    {
        if (BuffState.TryGetValue(code, out var buff))
        {
            if (!dying)
            {
                var h = buff.hitFix;
                if (h != null && !IsBlank(h.endFx))
                {
                    var fx = ObjStore.Instance?.objPool?.summonObjAndSetPosition(h.endFx, Transform.Position + BuffOffset, 1f);
                    if (fx != null) fx.Transform.LocalScale = new Vector3(3f * BuffSize);
                }
                buff.parameters["HP"] = props.Get(PropKey.HP);
                buff.parameters["MaxHP"] = props.Get(PropKey.MaxHP);
                float heal = buff.Get("AfterHeal");
                if (heal > 0f)
                {
                    double hp = props.Get(PropKey.HP);
                    double healed = RaiseHp(hp, heal);
                    int gain = (int)(healed - hp);
                    if (gain != 0) FontText(NumberText.Whole(gain), ObjStore.Instance?.heal_HP_Color);
                    UpdateHpBar();
                }
            }
            buff.buffObj?.SetActive(false);
        }
        props.RemoveLayer(code + HitFxLayerOffset);
        if (props.Get(PropKey.Fix) <= 0 && rb != null) rb.Constraints = RigidbodyConstraints2D.FreezeRotation;
    }

    /// <summary>
    /// Removes up to "Count" buffs (<paramref name="isDebuff"/> false) or debuffs (true), in the order they
    /// were applied: at least one when any matches, else ⌈Count⌉.
    /// </summary>
    public void RemoveBuff(SkillHitEffect h, Skill? skill, int idx, bool isDebuff, PropertiesData? extraProp)
    {
        float count = h.Evaluate("Count", ParamsOf(skill, idx), extraProp);
        Log.Debug($"{SkillName(skill)} RemoveBuffCount {count}");

        int taken = 0;
        foreach (var (code, b) in BuffState)
        {
            if (b.hitFix == null || b.hitFix.isDebuff != isDebuff) continue;
            Spellstroke.Game.Battle.Units.BuffState.Collect(ref tempArray, ref taken, code);
            if (taken >= count) break;
        }
        for (int i = 0; i < taken; i++)
        {
            int code = tempArray[i];
            Log.Debug($"{SkillName(skill)} RemoveBuff {code}");
            RemoveBuff(code);
        }
    }

    private static string SkillName(Skill? skill) => skill?.SkillInfo?.name ?? skill?.ToString() ?? "";

    // The codes a death ends, taken before it ends them (grows when more are live).
    private int[] _endingBuffs = new int[8];

    /// <summary>Ends every live buff as a death does (no end effects, no heals, no recolouring) and forgets them all.</summary>
    public void ResetBuff()
    {
        if (BuffState.Count == 0) return;
        int n = 0;
        foreach (var (code, _) in BuffState) Spellstroke.Game.Battle.Units.BuffState.Collect(ref _endingBuffs, ref n, code);
        for (int i = 0; i < n; i++) EndBuff(_endingBuffs[i], dying: true);
        ReleaseAll();
    }

    // Buffs of a life the mob left without dying: their visuals go, the set-up clears their layers with the bag.
    private void ForgetBuffs()
    {
        foreach (var (_, b) in BuffState) b.buffObj?.SetActive(false);
        ReleaseAll();
    }

    private void ReleaseAll()
    {
        foreach (var (_, b) in BuffState) Spellstroke.Game.Battle.Units.BuffState.Release(b);
        BuffState.Clear();
    }

    private static Color HtmlOrClear(string? text) => TryParseHtmlColor(text, out var c) ? c : Color.Clear;
}
