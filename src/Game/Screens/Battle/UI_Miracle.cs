using System.Globalization;
using Spellstroke.Engine.Core;
using Spellstroke.Engine.Random;
using Spellstroke.Engine.UI;
using Spellstroke.Game.Battle.Driver;
using Spellstroke.Game.Battle.Units;
using Spellstroke.Game.Data.Formula;
using Spellstroke.Game.Data.Player;
using Spellstroke.Game.Data.Tables;

namespace Spellstroke.Game.Screens.Battle;

/// <summary>
/// The miracle dialog: when it starts it draws a grade by the hero's grade weights and grants one random bonus
/// of that grade for the rest of the run (the run's totals live in layer 48101 of the hero's bag). Once per life.
/// </summary>
public class UI_Miracle : Behaviour
{
    /// <summary>The codes of the miracle bonuses (both ends included).</summary>
    public const int FirstRewardCode = 49002, LastRewardCode = 49099;

    public const string GradeKey = "Grade";

    public float[] rates = new float[5];
    public Label? title, content;

    /// <summary>The bonus granted, or null when none was.</summary>
    public Props? Granted { get; private set; }

    /// <summary>Grade 1..5 by the hero's "rewardGradeRate1" .. "rewardGradeRate5", 0 when none is drawn (all weights 0).</summary>
    public int GetGrade(HeroUnit heroUnit)
    {
        float sum = 0;
        for (int k = 0; k < 5; k++)
        {
            rates[k] = (float)heroUnit.props.Get("rewardGradeRate" + (k + 1).ToString(CultureInfo.InvariantCulture));
            sum += rates[k];
        }
        float r = sum * GameRandom.Value;
        for (int k = 0; k < 5; k++)
        {
            r -= rates[k];
            // a grade of weight 0 is never drawn, also when the random value is exactly 0
            if (r <= 0 && rates[k] > 0) return k + 1;
        }
        return 0;
    }

    /// <summary>The bonus rows of a grade, in table order.</summary>
    public static List<Props> Candidates(int grade)
    {
        var list = new List<Props>();
        var rows = GameData.Instance?.Props;
        if (rows == null || grade == 0) return list;
        foreach (var p in rows)
        {
            if (p.code < FirstRewardCode || p.code > LastRewardCode) continue;
            var g = p.GetExpression(GradeKey);
            if (g != null && g.Evaluate() == grade) list.Add(p);
        }
        return list;
    }

    protected override void Start()
    {
        var hero = ObjStore.Instance?.battleSystem?.heroUnit;
        if (hero == null) return;
        var candidates = Candidates(GetGrade(hero));
        if (candidates.Count == 0) return;
        var row = candidates[GameRandom.Range(0, candidates.Count)];
        if (title != null) title.Text = "기적";
        string? text = Grant(hero, row);
        if (text != null && content != null) content.Text = text;
    }

    /// <summary>Grants the row's first formula; the "old->new" text of its key, or null when the row has no formula.</summary>
    internal string? Grant(HeroUnit hero, Props row)
    {
        string? first = FirstFormula(row);
        if (first == null) return null;
        string key = first[..first.IndexOf('=')].Trim();
        var e = row.GetExpression(key);
        if (e == null) return null;
        var bag = hero.props;
        double x = e.Evaluate(bag);
        string text = Number(bag.Get(key)) + "->";
        var extra = UserData.Instance.rewardExtraProp;
        double total = (extra.TryGetValue(key, out double t) ? t : 0) + x;
        extra[key] = total;
        bag.SetLayerValue(UserData.StartClearRewardPropCode, key, total);
        Granted = row;
        return text + Number(bag.Get(key));
    }

    private static string? FirstFormula(Props row)
    {
        foreach (var f in new[] { row.f1, row.f2, row.f3, row.f4, row.f5 })
            if (!string.IsNullOrWhiteSpace(f) && f.Contains('=', StringComparison.Ordinal)) return f;
        return null;
    }

    private static string Number(double v) => v.ToString(CultureInfo.InvariantCulture);
}
