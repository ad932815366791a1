/*
 * Tests the roll that picks a stage's reward and works out its amount. StageSystem.SetStage
 * chooses stage and floor, GiveReward sums the rates and values of the GotRateProp rows behind
 * each reward of that stage, and a weighted draw picks one. The small document below replaces the
 * usual player data, and Draw fixes the random value, so each outcome can be worked out by hand.
 * The remaining tests cover the conditions on a row, the order of notifications and the two ways a
 * roll can fail.
 */
using Spellstroke.Engine.Core;
using Spellstroke.Engine.Random;
using Spellstroke.Game.Data.Formula;
using Spellstroke.Game.Data.Player;
using Spellstroke.Game.Data.Tables;
using Spellstroke.Game.Tests.World;

namespace Spellstroke.Game.Tests.Player;

public sealed class StageRewardTests : IDisposable
{
    public StageRewardTests() => TestWorld.Create(o => o.Data(Document).PlayerState());

    public void Dispose() => TestWorld.Reset();

    /// <summary>A random source whose uniform value is the given one.</summary>
    private sealed class FixedRandom(double u) : System.Random
    {
        /// <summary>
        /// Spreads 0 to 1 over the whole range of Next: 0 gives 0 and 1 gives maxValue - 1, the
        /// highest value Next may return. Other overloads are not overridden, so the fixed value
        /// acts only on draws made through this one.
        /// </summary>
        public override int Next(int maxValue) => (int)Math.Round(u * (maxValue - 1));
    }

    private static void Draw(double u) => GameRandom.Use(new FixedRandom(u));

    // Stage 1: weights 1 and 3. Stage 2: a gem reward whose weight row passes only on floor 3, and a gold
    // reward weighted by the player's gold. Stage 4: a formula reading an unknown source.
    private const string Document = """
        {
          "StageReward": [
            {"stageCode": 1, "kind": 2, "rewardVal": 5, "gotRateProp": 1},
            {"stageCode": 1, "kind": 3, "rewardVal": 0, "gotRateProp": 2},
            {"stageCode": 2, "kind": 3, "rewardVal": 1, "gotRateProp": 3},
            {"stageCode": 2, "kind": 2, "rewardVal": 5, "gotRateProp": 4},
            {"stageCode": 4, "kind": 2, "rewardVal": 0, "gotRateProp": 5}
          ],
          "GotRateProp": [
            {"code": 1, "f1": "Rate = 1", "f2": "Val = 12.7"},
            {"code": 2, "f1": "Rate = 2", "f2": "Val = 10"},
            {"code": 2, "f1": "Rate = 1", "f2": "Val = PlayData.StageLevel"},
            {"code": 3, "conditionKind": 4, "f1": "cval1 = PlayData.StageLevel", "f2": "cval2 = 3", "f3": "Rate = 5", "f4": "Val = 1"},
            {"code": 4, "f1": "Rate = Player.Gold / 100", "f2": "Val = Player.Gem / 1000"},
            {"code": 5, "f1": "Rate = Hero.Atk"}
          ]
        }
        """;

    /// <summary>
    /// The draw x is u times the total weight of 4, and the first row that brings it to 0 or below
    /// wins. With 0.25, x is 1 and 1 - 1 = 0 picks the first row. With 0.26, x is 1.04, 0.04 is
    /// left after the first weight, and the second row takes it.
    /// </summary>
    [Theory]
    [InlineData(0.0, 0)]
    [InlineData(0.25, 0)]   // x = 1: the first weight brings it to 0
    [InlineData(0.26, 1)]
    [InlineData(1.0, 1)]
    public void The_draw_subtracts_weights_in_table_order(double u, int expected)
    {
        StageSystem.SetStage(1, 2);
        Draw(u);
        var rows = GameData.Instance!.StageReward;
        var result = StageSystem.GiveReward();
        Assert.Same(rows[expected], result.reward);
    }

    [Fact]
    public void Amounts_are_the_rolled_value_plus_the_rows_truncated()
    {
        StageSystem.SetStage(1, 2);
        Draw(0);
        var gold = StageSystem.GiveReward();
        // The sum is 17.7, so 17 shows that the fraction is cut off and not rounded. The cut comes
        // after the addition.
        Assert.Equal(17, gold.val);                // 12.7 + 5
        Assert.Equal("골드 :17", gold.ToString());

        Draw(1);
        var gem = StageSystem.GiveReward();
        Assert.Equal(12, gem.val);                 // both rows of the set: 10 + floor 2
        Assert.Equal("보석 :12", gem.ToString());
        Assert.Equal("", new StageSystem.RewardResult { reward = new StageReward { kind = StageRewardKind.Item }, val = 3 }.ToString());
    }

    /// <summary>
    /// Expected values index the whole table, where stage 2 starts at row 2. The gold reward weighs
    /// 1000 / 100 = 10. On floor 3 the total is 15 and x = 0.15 falls within the first weight of 5.
    /// On floor 2 the total is 10, x = 0.1 is untouched by the weight of 0, and the next row wins.
    /// </summary>
    [Theory]
    [InlineData(3, 0.01, 2)]   // on floor 3 the condition holds: rate 5 against 10
    [InlineData(2, 0.01, 3)]   // elsewhere it fails: rate 0, never drawn above a zero draw
    [InlineData(2, 0.0, 2)]    // ... but a zero draw takes the first row
    public void A_condition_reads_the_run_state_at_the_roll(int floor, double u, int expected)
    {
        StageSystem.SetStage(2, floor);
        Draw(u);
        Assert.Same(GameData.Instance!.StageReward[expected], StageSystem.GiveReward().reward);
    }

    [Fact]
    public void Weights_read_the_player_at_the_moment_of_the_roll()
    {
        var rows = GameData.Instance!.GotRateProp.Where(g => g.code == 4).ToList();
        // The formulas are evaluated on each call, so the same rows give a rate of 10 for 1000
        // gold and 25 for 2500. Nothing has to be reloaded when the player changes.
        StageSystem.CalValSumAndRateSum(rows, out float val, out float rate);
        Assert.Equal((10f, 3f), (rate, val));

        UserData.Instance.Gold = 2500;
        UserData.Instance.Gem = 7000;
        StageSystem.CalValSumAndRateSum(rows, out val, out rate);
        Assert.Equal((25f, 7f), (rate, val));
    }

    /// <summary>
    /// Contains, start and end work on the digits as text: 1203 holds "20" and starts with "12".
    /// Equality works on floats, where 0.3 and 0.30000001 are the same number. None passes whatever
    /// the values are, and a kind outside the enum fails even for equal ones.
    /// </summary>
    [Theory]
    [InlineData(ConditionKind.None, 5, 6, true)]
    [InlineData(ConditionKind.CValContains, 1203, 20, true)]
    [InlineData(ConditionKind.CValContains, 1203, 21, false)]
    [InlineData(ConditionKind.CValStartWith, 1203, 20, false)]
    [InlineData(ConditionKind.CValStartWith, 1203, 12, true)]
    [InlineData(ConditionKind.CValEndWith, 1203, 3, true)]
    [InlineData(ConditionKind.CValEndWith, 1203, 2, false)]
    [InlineData(ConditionKind.CValContains, 2.5, 0.5, false)]  // "2.5" holds ".5", not "0.5"
    [InlineData(ConditionKind.CValEqual, 0.3, 0.30000001, true)]
    [InlineData(ConditionKind.CValEqual, 1, 1.001, false)]
    [InlineData((ConditionKind)9, 1, 1, false)]
    public void Conditions_compare_texts_or_floats(ConditionKind kind, double a, double b, bool expected)
    {
        // The numbers become formula text, so they need a decimal point whatever the machine's
        // culture is.
        string A = a.ToString(System.Globalization.CultureInfo.InvariantCulture), B = b.ToString(System.Globalization.CultureInfo.InvariantCulture);
        var row = new GotRateProp { code = 9, conditionKind = kind, f1 = "cval1 = " + A, f2 = "cval2 = " + B };
        // The row is built by hand and not loaded from a document, so Init must run before its
        // expressions are used.
        row.Init();
        Assert.Equal(expected, StageSystem.ConditionCheck(row, row.expressions));
    }

    [Fact]
    public void Set_stage_publishes_stage_then_floor()
    {
        var bag = PlayData.Instance.properties;
        // Both subscriptions write to one list, which makes their order visible. A listener for
        // the floor can rely on the stage being published already.
        var seen = new List<string>();
        bag.notifier.Subscribe<double>(PlayData.StageStr, v => seen.Add("Stage " + v));
        bag.notifier.Subscribe<double>(PlayData.StageLevelStr, v => seen.Add("StageLevel " + v));

        StageSystem.SetStage(3, 1);

        Assert.Equal(["Stage 3", "StageLevel 1"], seen);
        Assert.Equal((3, 1), (StageSystem.StageCode, StageSystem.StageLevel));
        Assert.Equal((3, 1), (PlayData.Instance.Stage, PlayData.Instance.StageLevel));
    }

    [Fact]
    public void A_stage_without_rewards_fails_with_its_message()
    {
        StageSystem.SetStage(7, 1);
        Draw(0.5);
        var ex = Assert.Throws<InvalidOperationException>(StageSystem.GiveReward);
        Assert.StartsWith("Reward Null ", ex.Message);
        Assert.Contains("stage 7", ex.Message);
        // With nothing to choose from, SelectPair returns null, and GiveReward reports that state
        // as an exception naming the stage.
        Assert.Null(StageSystem.SelectPair([]));
    }

    [Fact]
    public void An_unknown_source_stops_the_roll()
    {
        StageSystem.SetStage(4, 1);
        // The document with the unknown source "Hero" loads without trouble, and the error appears
        // only when a stage that uses the row is rolled. The message gives the row's code so the
        // faulty entry can be found.
        var ex = Assert.Throws<FormulaException>(StageSystem.GiveReward);
        Assert.StartsWith("Wrong Expression Parameter Hero ", ex.Message);
        Assert.Contains("GotRateProp 5", ex.Message);
    }
}
