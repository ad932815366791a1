/*
 * Adds the same formulas and chain to two Props rows, reading names and chains from one of them
 * between the additions. Both must then give the same description, order included, so a result
 * kept from an early read must not go stale.
 */
using Spellstroke.Engine.Devices;
using Spellstroke.Game.Data.Formula;

namespace Spellstroke.Game.Tests.Data;

// Names and chains of a row must not depend on when they are first read.
public class FormulaRowInterleaveTests
{
    /// <summary>
    /// The second formula reads the first one's target, and the third makes a target of B, which
    /// was so far only read.
    /// </summary>
    private static readonly string[] Formulas = ["A = B + C", "D = A * 2 + E", "B = F"];

    private static string Describe(HasFormula row) =>
        string.Join(",", row.AllPropertyName) + " | " +
        string.Join(";", row.propertyChain.Select(kv => kv.Key + ">" + string.Join(",", kv.Value)));

    [Fact]
    public void Reading_between_additions_gives_what_reading_at_the_end_gives()
    {
        var late = new Props();
        foreach (var f in Formulas) late.AddExpressionByFormula(f);
        late.AddPropertyChain("X", "A");

        var early = new Props();
        early.AddExpressionByFormula(Formulas[0]);
        _ = Describe(early);
        early.AddExpressionByFormula(Formulas[1]);
        _ = early.AllPropertyName.Count;
        early.AddExpressionByFormula(Formulas[2]);
        early.AddPropertyChain("X", "A");

        Assert.Equal(Describe(late), Describe(early));
    }
}
