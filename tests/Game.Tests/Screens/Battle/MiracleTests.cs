/*
 * Checks UI_Miracle step by step and then as a whole. GetGrade draws a grade from the hero's props
 * rewardGradeRate1 to rewardGradeRate5, Candidates finds the bonus rows of that grade, and Grant
 * adds a row to UserData.Instance.rewardExtraProp and to the hero's props. The last two tests let
 * a built component start by itself on a world step, so the rates must be set before that step.
 */
using Spellstroke.Engine.Random;
using Spellstroke.Game.Data.Formula;
using Spellstroke.Game.Data.Player;
using Spellstroke.Game.Screens.Battle;
using Spellstroke.Game.Tests.World;

namespace Spellstroke.Game.Tests.Screens.Battle;

/// <summary>The miracle: grades by weight, the bonus rows of a grade, and the run's totals in layer 48101.</summary>
public sealed class MiracleTests : IDisposable
{
    /// <summary>
    /// Built anew for each test, so a bonus granted in one does not count in the next.
    /// </summary>
    private readonly TestWorld _w = TestWorld.Create(o => o.ShippedBattle().Floor(4));

    public void Dispose() => TestWorld.Reset();

    private UI_Miracle Miracle() => TestWorld.Built<UI_Miracle>("Miracle");

    /// <summary>
    /// Needs five values; the index from 0 becomes a key from 1, so r[0] sets rewardGradeRate1.
    /// </summary>
    private void Rates(params double[] r)
    {
        for (int k = 0; k < 5; k++) _w.Hero.props.Set("rewardGradeRate" + (k + 1), r[k]);
    }

    /// <summary>
    /// Only the proportions matter, so a lone weight of 2 is as certain as a lone 1. Without any
    /// weight the grade is 0, which stands for none.
    /// </summary>
    [Theory]
    [InlineData(new double[] { 0, 0, 1, 0, 0 }, 3)]
    [InlineData(new double[] { 1, 0, 0, 0, 0 }, 1)]
    [InlineData(new double[] { 0, 0, 0, 0, 2 }, 5)]
    [InlineData(new double[] { 0, 0, 0, 0, 0 }, 0)]
    public void A_single_weight_always_gives_its_grade(double[] rates, int grade)
    {
        Rates(rates);
        var m = Miracle();
        for (int i = 0; i < 50; i++) Assert.Equal(grade, m.GetGrade(_w.Hero));
        // GetGrade leaves the weights it read in rates, in single precision.
        Assert.Equal(rates.Select(r => (float)r), m.rates);
    }

    /// <summary>
    /// The weights add up to 8, so 8000 draws give about 1000 for each unit of weight: 1000, 3000
    /// and 4000. The margins are over four standard deviations, wide enough for a draw without a
    /// fixed seed.
    /// </summary>
    [Fact]
    public void Grades_come_with_their_weight_shares()
    {
        Rates(1, 3, 0, 0, 4);
        var m = Miracle();
        var counts = new int[6];
        for (int i = 0; i < 8000; i++) counts[m.GetGrade(_w.Hero)]++;
        Assert.InRange(counts[1], 850, 1150);
        Assert.InRange(counts[2], 2800, 3200);
        Assert.InRange(counts[5], 3800, 4200);
        Assert.Equal(0, counts[0] + counts[3] + counts[4]);
    }

    [Fact]
    public void Only_rows_49002_to_49099_with_the_grade_are_candidates()
    {
        // This row has the right grade but lies one past the range, so only the code can keep it
        // out.
        var extra = new Props { code = 49100, f1 = "Atk = 100", f2 = "Grade = 3" };
        extra.Init();
        _w.Data.Props.Add(extra);
        Assert.Equal([49010, 49011, 49012, 49013], UI_Miracle.Candidates(3).Select(p => p.code));
        Assert.Empty(UI_Miracle.Candidates(0));
    }

    [Fact]
    public void Two_miracles_of_the_same_key_total_in_the_run_and_in_layer_48101_once()
    {
        var row = _w.Data.Props.First(p => p.code == 49010);
        var bag = _w.Hero.props;
        double atk = bag.Get("Atk");
        var m = Miracle();
        Assert.Equal($"{atk}->{atk + 7}", m.Grant(_w.Hero, row));
        Assert.Equal($"{atk + 7}->{atk + 14}", m.Grant(_w.Hero, row));
        Assert.Equal(14, UserData.Instance.rewardExtraProp["Atk"]);
        // The layer holds the run's total of 7 + 7. Adding the total on top of the first grant
        // would give 21.
        Assert.Equal(14, bag.LayerValues["Atk"][UserData.StartClearRewardPropCode]);
        Assert.Equal(atk + 14, bag.Get("Atk"));
    }

    [Fact]
    public void A_started_miracle_grants_a_bonus_of_the_drawn_grade_and_shows_it()
    {
        Rates(0, 0, 1, 0, 0);
        GameRandom.Seed(7);
        var m = TestWorld.Built<UI_Miracle>("Miracle", x =>
        {
            x.title = TestWorld.Built<Spellstroke.Engine.UI.Label>("Title");
            x.content = TestWorld.Built<Spellstroke.Engine.UI.Label>("Content");
        });
        // The component does its work on this step; the test never calls GetGrade or Grant itself.
        _w.Step();
        Assert.Contains(m.Granted!.code, new[] { 49010, 49011, 49012, 49013 });
        Assert.Equal("기적", m.title!.Text);
        Assert.Contains("->", m.content!.Text, StringComparison.Ordinal);
        Assert.Single(UserData.Instance.rewardExtraProp);
    }

    [Fact]
    public void A_grade_without_rows_grants_nothing_and_keeps_the_labels()
    {
        // Grade 0 has no candidate rows, so the label must keep the text given to it at the start.
        Rates(0, 0, 0, 0, 0);
        var m = TestWorld.Built<UI_Miracle>("Miracle", x => x.content = TestWorld.Built<Spellstroke.Engine.UI.Label>("Content", l => l.Text = "kept"));
        _w.Step();
        Assert.Null(m.Granted);
        Assert.Equal("kept", m.content!.Text);
        Assert.Empty(UserData.Instance.rewardExtraProp);
    }
}
