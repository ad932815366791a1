/*
 * Setup turns the formula table into three parallel forms: wrappers with their values bound, NCalc
 * expressions with the same values, and one property bag holding the values of the whole table. It
 * evaluates each formula once through both engines and throws on a mismatch, so the timed methods
 * compare equal work. Each benchmark then walks the whole table per invocation and returns the
 * sum, which keeps the JIT from discarding the evaluations. The arrays and the bag are filled only
 * in Setup and reused by each invocation, so formula parsing on our side stays outside the
 * timings.
 */
using System.Globalization;
using BenchmarkDotNet.Attributes;
using Spellstroke.Game.Data.Formula;
using Spellstroke.Game.Data.Properties;
using NCalcExpression = NCalc.Expression;

namespace Spellstroke.Benchmarks;

/// <summary>
/// About twenty formulas of the kinds the game evaluates (stats with levels, skill formulas over the caster's
/// prefixed values, AI conditions, reward weights), ours against NCalc on the same formulas and values.
/// Times are per single evaluation.
/// </summary>
[MemoryDiagnoser]
public class FormulaBenchmarks
{
    /// <summary>Our text, the same formula in NCalc's syntax, and the bound values.</summary>
    public static readonly (string Ours, string NCalc, (string Name, double Value)[] Args)[] Formulas =
    {
        ("Str * 2 + lv1 * 3", "Str * 2 + lv1 * 3", new[] { ("Str", 12.0), ("lv1", 4.0) }),
        ("(Vit * 10 + lv1 * 25) * (1 + HpRate)", "(Vit * 10 + lv1 * 25) * (1 + HpRate)", new[] { ("Vit", 8.0), ("lv1", 4.0), ("HpRate", 0.15) }),
        ("0.02 * Armor / (1 + 0.02 * Armor)", "0.02 * Armor / (1 + 0.02 * Armor)", new[] { ("Armor", 35.0) }),
        ("1.5 + lv2 * 0.1", "1.5 + lv2 * 0.1", new[] { ("lv2", 3.0) }),
        ("BaseSpeed * (1 - Slow) + Haste", "BaseSpeed * (1 - Slow) + Haste", new[] { ("BaseSpeed", 2.5), ("Slow", 0.3), ("Haste", 0.2) }),
        ("Host_Atk * (1.2 + lv1 * 0.15) + Bowl_Damage", "Host_Atk * (1.2 + lv1 * 0.15) + Bowl_Damage", new[] { ("Host_Atk", 140.0), ("lv1", 4.0), ("Bowl_Damage", 12.0) }),
        ("Host_Atk * El_Fire * (1 + SkillType_Bonus) * targetNum", "Host_Atk * El_Fire * (1 + SkillType_Bonus) * targetNum", new[] { ("Host_Atk", 140.0), ("El_Fire", 1.3), ("SkillType_Bonus", 0.25), ("targetNum", 3.0) }),
        ("Host_MaxHP * 0.05 * lv1", "Host_MaxHP * 0.05 * lv1", new[] { ("Host_MaxHP", 1200.0), ("lv1", 4.0) }),
        ("BaseCool * (1 - lv3 * 0.02)", "BaseCool * (1 - lv3 * 0.02)", new[] { ("BaseCool", 6.0), ("lv3", 5.0) }),
        ("Level ^ 2 * 50 + 100", "Pow(Level, 2) * 50 + 100", new[] { ("Level", 17.0) }),
        ("EquipmentLevel * EquipmentGrade * 3 + 10", "EquipmentLevel * EquipmentGrade * 3 + 10", new[] { ("EquipmentLevel", 9.0), ("EquipmentGrade", 3.0) }),
        ("lv % 5 * 2 + lv", "lv % 5 * 2 + lv", new[] { ("lv", 13.0) }),
        ("Host_Atk * 0.1 * combo", "Host_Atk * 0.1 * combo", new[] { ("Host_Atk", 140.0), ("combo", 7.0) }),
        ("5 + lv2 * 0.5 + Host_DragBonus", "5 + lv2 * 0.5 + Host_DragBonus", new[] { ("lv2", 3.0), ("Host_DragBonus", 1.5) }),
        ("HeroDist < 3", "HeroDist < 3", new[] { ("HeroDist", 2.4) }),
        ("HP <= MaxHP * 0.3", "HP <= MaxHP * 0.3", new[] { ("HP", 250.0), ("MaxHP", 1200.0) }),
        ("MobCnt >= 5", "MobCnt >= 5", new[] { ("MobCnt", 6.0) }),
        ("PlayData.StageLevel * 2 + Player.Luck * 0.5", "[PlayData.StageLevel] * 2 + [Player.Luck] * 0.5", new[] { ("PlayData.StageLevel", 7.0), ("Player.Luck", 3.0) }),
        ("(PlayData.Stage - 1) * 10 + 100", "([PlayData.Stage] - 1) * 10 + 100", new[] { ("PlayData.Stage", 3.0) }),
        ("50 + StageLevel * 12 + Stage * 30", "50 + StageLevel * 12 + Stage * 30", new[] { ("StageLevel", 7.0), ("Stage", 3.0) }),
        ("공격력 * 1.1 + 방어력", "[공격력] * 1.1 + [방어력]", new[] { ("공격력", 140.0), ("방어력", 20.0) }),
    };

    private ExpressionWrapper[] _ours = null!;
    /// <summary>
    /// One bag serves the whole table, so a name used by several formulas must carry the same value
    /// in each row: lv1 is 4 and Host_Atk is 140 wherever they appear. With differing values the
    /// bag could not match every row's own arguments, and OursFromBag would compute something else
    /// than Ours.
    /// </summary>
    private PropertiesData _bag = null!;
    private NCalcExpression[] _ncalc = null!;

    [GlobalSetup]
    public void Setup()
    {
        // Attribute arguments must be compile-time constants, so the 21 in the benchmark
        // attributes cannot follow the table. After adding or removing a row, change it here and
        // in all three attributes, or the time per evaluation is divided by the wrong count.
        if (Formulas.Length != 21) throw new InvalidOperationException("OperationsPerInvoke must equal the number of formulas");
        _bag = new PropertiesData();
        _ours = new ExpressionWrapper[Formulas.Length];
        _ncalc = new NCalcExpression[Formulas.Length];
        for (int i = 0; i < Formulas.Length; i++)
        {
            var (ours, ncalc, args) = Formulas[i];
            _ours[i] = new ExpressionWrapper(new Expression(ours));
            _ncalc[i] = new NCalcExpression(ncalc, CultureInfo.InvariantCulture);
            foreach (var (name, value) in args)
            {
                _ours[i].SetParam(name, value);
                _bag.Set(name, value);
                _ncalc[i].Parameters[name] = value;
            }

            double a = _ours[i].Evaluate();
            double b = ToDouble(_ncalc[i].Evaluate());
            // The tolerance is relative above 1 and absolute below: Level ^ 2 * 50 + 100 with
            // Level 17 gives 14550, so a gap of about 0.0000146 still passes.
            if (Math.Abs(a - b) > 1e-9 * Math.Max(1, Math.Abs(a)))
                throw new InvalidOperationException($"\"{ours}\" gives {a}, NCalc gives {b}");
        }
    }

    /// <summary>
    /// NCalc returns a boxed object whose type depends on the formula, so booleans become 1 or 0,
    /// null becomes 0 and numbers are converted.
    /// </summary>
    private static double ToDouble(object? v) => v switch
    {
        bool b => b ? 1 : 0,
        null => 0,
        _ => Convert.ToDouble(v, CultureInfo.InvariantCulture),
    };

    [Benchmark(Baseline = true, OperationsPerInvoke = 21)]
    public double NCalc()
    {
        double sum = 0;
        var exprs = _ncalc;
        for (int i = 0; i < exprs.Length; i++) sum += ToDouble(exprs[i].Evaluate());
        return sum;
    }

    /// <summary>Bound values, as the AI conditions and reward rows evaluate.</summary>
    [Benchmark(OperationsPerInvoke = 21)]
    public double Ours()
    {
        double sum = 0;
        var wrappers = _ours;
        for (int i = 0; i < wrappers.Length; i++) sum += wrappers[i].Evaluate();
        return sum;
    }

    /// <summary>Every parameter read from a bag first, as a property recomputation does.</summary>
    [Benchmark(OperationsPerInvoke = 21)]
    public double OursFromBag()
    {
        double sum = 0;
        var wrappers = _ours;
        // Uses the same wrappers as Ours, with the bag passed in as the source of the parameters.
        for (int i = 0; i < wrappers.Length; i++) sum += wrappers[i].Evaluate(_bag);
        return sum;
    }
}
