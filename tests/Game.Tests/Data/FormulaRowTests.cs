/*
 * Pins how a formula row turns its "target = expression" fields into expressions, a list of names
 * and chains from a name to the targets that read it. Init does this work, so the fields must be
 * set before it is called, as the Row helper does. Broken fields must fail in Init with a message
 * that names the row type, its code and the field.
 */
using Spellstroke.Engine.Logging;
using Spellstroke.Game.Data.Formula;
using Spellstroke.Game.Data.Properties;

namespace Spellstroke.Game.Tests.Data;

/// <summary>Formula rows: targets, read names, chains, and the load errors that name the row.</summary>
public class FormulaRowTests
{
    /// <summary>
    /// Fills f1 to f5 in order and then loads the row; fields without a value stay unset, and
    /// values after the fifth are ignored.
    /// </summary>
    internal static Props Row(int code, params string?[] f)
    {
        var row = new Props { code = code };
        if (f.Length > 0) row.f1 = f[0];
        if (f.Length > 1) row.f2 = f[1];
        if (f.Length > 2) row.f3 = f[2];
        if (f.Length > 3) row.f4 = f[3];
        if (f.Length > 4) row.f5 = f[4];
        row.Init();
        return row;
    }

    [Fact]
    public void Names_chains_and_targets_in_order()
    {
        var row = Row(1, "Atk = Str * 2 + lv1", "Def = Atk / 10", "Crit = lv1 + Str * Atk");
        // The names a formula reads come before its target, and each name is listed once at its
        // first place: Str, lv1, Atk from the first formula, then Def and Crit.
        Assert.Equal(new[] { "Str", "lv1", "Atk", "Def", "Crit" }, row.AllPropertyName);
        Assert.Equal(new[] { "Atk", "Crit" }, row.GetPropertyChain("Str")!);
        Assert.Equal(new[] { "Atk", "Crit" }, row.GetPropertyChain("lv1")!);
        Assert.Equal(new[] { "Def", "Crit" }, row.GetPropertyChain("Atk")!);
        // A name that no formula reads has no chain at all: the answer is null, not an empty list.
        Assert.Null(row.GetPropertyChain("Def"));
        Assert.Equal(new[] { "Str", "lv1", "Atk" }, row.GetPropertyChainKeys());
        Assert.Equal(new[] { "Atk", "Def", "Crit" }, row.Symboms());
        Assert.Equal(new[] { "lv1", "Str", "Atk" }, row.GetExpression("Crit")!.parameters);
        Assert.True(row.ContainsSymbol("Def"));
        Assert.False(row.ContainsSymbol("Str"));
    }

    [Fact]
    public void Last_formula_of_a_target_wins_and_its_old_chain_stays()
    {
        var row = Row(1, "Atk = Str", "Atk = 2");
        // The wrapper now belongs to "2", which has no parameter Str. Setting it is allowed and
        // has no effect, while the chain from Str to Atk stays from the replaced formula.
        row.GetExpression("Atk")!.SetParam("Str", 5);
        Assert.Equal(2, row.GetVal("Atk"));
        Assert.Equal(new[] { "Atk" }, row.GetPropertyChain("Str")!);
        Assert.Equal(new[] { "Atk" }, row.Symboms());
    }

    [Fact]
    public void Blanks_around_target_and_expression_are_trimmed()
    {
        var row = Row(1, "  HP   =   MaxHP  ");
        var w = row.GetExpression("HP")!;
        Assert.Equal("MaxHP", w.expression.OriginalStr);
        Assert.Equal(new[] { "MaxHP" }, w.parameters);
    }

    [Fact]
    public void GetVal_uses_the_wrappers_values_as_they_stand()
    {
        var row = new GotRateProp { code = 3, f1 = "Rate = PlayData.Stage * 10", f2 = "Val = 7" };
        row.Init();
        row.GetExpression(GotRateProp.Rate)!.SetParam("PlayData.Stage", 2);
        Assert.Equal(20, row.GetVal(GotRateProp.Rate));
        Assert.Equal(7, row.GetVal(GotRateProp.Val));
        // A target without a formula reads as 0 here, while GetExpression gives null, so callers
        // of GetExpression must check for it.
        Assert.Equal(0, row.GetVal("cval1"));
        Assert.Null(row.GetExpression("cval1"));
    }

    [Fact]
    public void Blank_formulas_are_skipped()
    {
        var row = Row(5, "", "   ", null, "\t", null);
        Assert.Empty(row.Symboms());
        Assert.Empty(row.AllPropertyName);

        var bag = new PropertiesData();
        // A row without formulas must add no keys to the bag, not even ones with value 0.
        bag.ApplyPassive(new[] { row }, 0, true, false);
        Assert.Empty(bag.GetKeys());
    }

    /// <summary>
    /// A field may hold one '=' in all, so "==", "&gt;=" and "&lt;=" cannot be used in rows even
    /// though the formula language has them. Of these failures, the field without '=' is the one
    /// that also logs a line, "[f]" and its text.
    /// </summary>
    public static TheoryData<HasFormula, string, string[]> LoadErrors => new()
    {
        { new Props { code = 1001, f1 = "Atk = 1", f2 = "Atk 5" }, "Props 1001 f2: formula without '=': \"Atk 5\"", new[] { "[f]Atk 5" } },
        { new Props { code = 12, f1 = "a = b == c" }, "Props 12 f1: formula \"a = b == c\" has more than one '='", Array.Empty<string>() },
        { new GotRateProp { code = 7, f3 = "Rate = HeroLv >= 10" }, "GotRateProp 7 f3: formula \"Rate = HeroLv >= 10\" has more than one '='", Array.Empty<string>() },
        { new Props { code = 3, f4 = "Atk = (1 + 2))" }, "Props 3 f4: formula \"Atk = (1 + 2))\": unmatched ')'", Array.Empty<string>() },
        { new Props { code = 4, f5 = "Atk = 1.2.3" }, "Props 4 f5: formula \"Atk = 1.2.3\": bad number \"1.2.3\"", Array.Empty<string>() },
        { new Props { code = 5, f1 = "Atk = Str >" }, "Props 5 f1: formula \"Atk = Str >\": '>' at the end", Array.Empty<string>() },
    };

    [Theory]
    [MemberData(nameof(LoadErrors))]
    public void Broken_rows_fail_at_load_naming_the_row(HasFormula row, string message, string[] logged)
    {
        using var sink = new MemoryLogSink();
        var ex = Assert.Throws<FormulaException>(() =>
        {
            // The rows arrive as HasFormula, so each is cast to its own type before Init is
            // called.
            if (row is Props p) p.Init();
            else ((GotRateProp)row).Init();
        });
        Assert.StartsWith(message, ex.Message);
        Assert.Equal(logged, FormulaTests.Relevant(sink));
    }

    [Fact]
    public void Greater_and_less_work_in_row_formulas()
    {
        // '>' brings no second '=', so the row loads; 10 > 9 then gives 1.
        var row = Row(9, "Rate = HeroLv > 9");
        row.GetExpression("Rate")!.SetParam("HeroLv", 10);
        Assert.Equal(1, row.GetVal("Rate"));
    }
}
