using System.Globalization;
using System.Text.Json.Serialization;
using Spellstroke.Game.Data.Formula;
using Spellstroke.Game.Data.Properties;
using Spellstroke.Game.Skills;

namespace Spellstroke.Game.Data.Tables;

/// <summary>
/// One effect a hit applies (damage, heal, buff, value change, death, another skill), with up to ten formulas
/// "target = expression". Compiled once by <see cref="Init"/>; shared by every caller afterwards.
/// </summary>
public class SkillHitEffect : HasFormula
{
    public enum EffectType
    {
        Buff = 0,
        Atk = 1,
        Heal = 2,
        RemoveDebuff = 3,
        RemoveBuff = 4,
        ChangeValue = 5,
        SetValue = 6,
        Death = 7,
        Skill = 8,
    }

    /// <summary>The formula target naming the basic skill of an effect of kind Skill.</summary>
    public const string SkillCodeKey = "SkillCode";

    public int code;
    public string name = "";
    public string desc = "";
    public string? f1, f2, f3, f4, f5, f6, f7, f8, f9, f10;
    public string hitPrefeb = "";
    public string buffPrefeb = "";
    public string attachToProjectilePrefeb = "";
    public string triggerPrefeb = "";
    public string startFx = "";
    public string endFx = "";
    public float damFontSize;
    public string damFontColor = "";
    public string damFlashColor = "";
    public string damFontOutlineColor = "";
    public string buffColor = "";

    /// <summary>The basic skill of an effect of kind Skill, made by <see cref="Init"/>; not a document key.</summary>
    [JsonIgnore] public BasicSkill? skill;

    public bool isDebuff;
    public EffectType effectType;
    public bool needResetAfterTime;

    [JsonIgnore] public override string RowLabel => $"SkillHitEffect {code}";

    /// <summary>f1 .. f10 with their field names.</summary>
    public IEnumerable<(string Field, string? Text)> Formulas()
    {
        yield return (nameof(f1), f1); yield return (nameof(f2), f2); yield return (nameof(f3), f3);
        yield return (nameof(f4), f4); yield return (nameof(f5), f5); yield return (nameof(f6), f6);
        yield return (nameof(f7), f7); yield return (nameof(f8), f8); yield return (nameof(f9), f9);
        yield return (nameof(f10), f10);
    }

    /// <summary>
    /// Compiles f1 .. f10 (blank ones skipped). An effect of kind Skill gets the basic skill whose code is
    /// the whole part of its "SkillCode" formula, at levels 1, 1, 1 (set up when first applied).
    /// </summary>
    public void Init()
    {
        foreach (var (field, text) in Formulas()) AddExpressionByFormula(text, field);
        if (effectType == EffectType.Skill)
        {
            double v = GetVal(SkillCodeKey);
            skill = new BasicSkill { skillInfoCode = (int)v, lv1 = 1, lv2 = 1, lv3 = 1 };
        }
    }

    /// <summary>The target's formula with the values the map holds (other names keep their last values); 0 without such a target.</summary>
    public double Evaluate(string name, IDictionary<string, double> values) =>
        expressions.TryGetValue(name, out var w) ? w.Evaluate(values) : 0;

    /// <summary>The target's formula with its stored argument values; 0 without such a target.</summary>
    public double Evaluate(string name) =>
        expressions.TryGetValue(name, out var w) ? w.Evaluate() : 0;

    /// <summary>With a bag, every argument is the map's value (0 when absent) plus the bag's; without one, as the two-argument form.</summary>
    public float Evaluate(string name, IDictionary<string, double> values, PropertiesData? extraBag)
    {
        if (!expressions.TryGetValue(name, out var w)) return 0;
        return extraBag != null ? (float)w.EvaluateBySum(values, extraBag) : (float)w.Evaluate(values);
    }

    public float EvaluateFloat(string name, IDictionary<string, double> values) => (float)Evaluate(name, values);

    public float EvaluateFloat(string name) => (float)Evaluate(name);

    /// <summary>
    /// Fills each "{name}" (one decimal, thousands separators) and "{name%}" (× 100, then "%") of the
    /// description with the target's value and keeps the filled text in <see cref="desc"/>.
    /// </summary>
    public string MakeDesc(IDictionary<string, double> values)
    {
        while (true)
        {
            int open = desc.IndexOf('{');
            if (open < 0) return desc;
            int close = desc.IndexOf('}', open + 1);
            if (close < 0) return desc; // an unclosed brace would otherwise loop for ever
            string inner = desc.Substring(open + 1, close - open - 1);
            bool percent = inner.Contains('%');
            string key = percent && inner.EndsWith('%') ? inner[..^1] : inner;
            double v = Evaluate(key, values);
            string shown = percent
                ? (v * 100).ToString("N1", CultureInfo.InvariantCulture) + "%"
                : v.ToString("N1", CultureInfo.InvariantCulture);
            desc = desc.Replace("{" + inner + "}", shown);
        }
    }

    public override string ToString() => RowLabel;
}
