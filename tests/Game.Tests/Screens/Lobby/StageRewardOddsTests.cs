using Spellstroke.Engine.Logging;
using Spellstroke.Game.Data.Player;
using Spellstroke.Game.Data.Tables;
using Spellstroke.Game.Screens.Lobby.World;
using Spellstroke.Game.Tests.World;

namespace Spellstroke.Game.Tests.Screens.Lobby;

/// <summary>What the reward panel lists for a stage: its reward rows weighed floor by floor as the roll weighs them.</summary>
public sealed class StageRewardOddsTests : IDisposable
{
    private readonly MemoryLogSink _log = new();
    private readonly bool _stdErr = Log.ToStdErr;

    public StageRewardOddsTests() => Log.ToStdErr = false;

    public void Dispose()
    {
        Log.ToStdErr = _stdErr;
        _log.Dispose();
        TestWorld.Reset();
    }

    // Stage 1: floors 1 to 4; gold growing by floor, gems weighted by the player's gems, a reward of kind None,
    // gems only on floor 3 and gold never drawn. Stage 2: no floors, a formula of an unknown source beside a plain one.
    private const string Document = """
        {
          "Stage": [{"code": 1}, {"code": 2}],
          "StagePattern": [{"stageCode": 1, "startLevel": 2, "endLevel": 3}, {"stageCode": 1, "startLevel": 3, "endLevel": 4}],
          "StageReward": [
            {"stageCode": 1, "kind": 2, "rewardVal": 5, "gotRateProp": 1},
            {"stageCode": 1, "kind": 3, "rewardVal": 0, "gotRateProp": 2},
            {"stageCode": 1, "kind": 0, "rewardVal": 0, "gotRateProp": 1},
            {"stageCode": 1, "kind": 3, "rewardVal": 1, "gotRateProp": 3},
            {"stageCode": 1, "kind": 2, "rewardVal": 1, "gotRateProp": 4},
            {"stageCode": 2, "kind": 2, "rewardVal": 0, "gotRateProp": 5},
            {"stageCode": 2, "kind": 1, "rewardVal": 2, "gotRateProp": 6}
          ],
          "GotRateProp": [
            {"code": 1, "f1": "Rate = 3", "f2": "Val = 100.9 + PlayData.StageLevel * 1000"},
            {"code": 2, "f1": "Rate = Player.Gem", "f2": "Val = 10"},
            {"code": 2, "f1": "Rate = 0", "f2": "Val = PlayData.Stage"},
            {"code": 3, "conditionKind": 4, "f1": "cval1 = PlayData.StageLevel", "f2": "cval2 = 3", "f3": "Rate = 2", "f4": "Val = 7"},
            {"code": 4, "f1": "Rate = 0", "f2": "Val = 1"},
            {"code": 5, "f1": "Rate = Hero.Atk"},
            {"code": 6, "f1": "Rate = 1", "f2": "Val = 3"}
          ]
        }
        """;

    private static List<StageRewardOdds.Line> Odds(int stage, int gems = 1)
    {
        TestWorld.Create(o => o.Data(Document).PlayerState());
        UserData.Instance.Gem = gems;
        // the run stands elsewhere: the odds read the stage's own floors
        StageSystem.SetStage(9, 40);
        return StageRewardOdds.For(stage);
    }

    public static TheoryData<int, int, string[]> Lines => new()
    {
        // weights gold 3, gems 1, the kind None row 3 (drawn, giving nothing), and 2 more on floor 3: the shares of 7, then of 9;
        // the gems' second row adds the stage's code to their amount; the zero weight is left out
        { 1, 1, ["Gold 1,105~4,105 33.3~42.9% 1~4", "Gem 11 11.1~14.3% 1~4", "Gem 8 22.2% 3"] },
        // the player's gems weigh in at the moment of the look: shares of 15, then of 17
        { 1, 9, ["Gold 1,105~4,105 17.6~20% 1~4", "Gem 11 52.9~60% 1~4", "Gem 8 11.8% 3"] },
        // no floors: floor 1 only; the unreadable formula is left out and logged
        { 2, 1, ["Item 5 100% 1"] },
    };

    [Theory]
    [MemberData(nameof(Lines))]
    public void A_stage_lists_each_reward_it_can_give_with_its_amounts_share_and_floors(int stage, int gems, string[] expected)
    {
        var lines = Odds(stage, gems);

        Assert.Equal(expected, lines.Select(l => $"{l.Reward.kind} {l.AmountText} {l.ChanceText} {l.FloorsText}"));
        if (stage == 2) Assert.Contains("Wrong Expression Parameter Hero", Assert.Single(_log.Errors));
        else Assert.Empty(_log.Errors);
        Assert.Equal(40, PlayData.Instance.StageLevel);
        Assert.Equal(9, PlayData.Instance.Stage);
    }

    [Fact]
    public void On_every_floor_a_rewards_weight_and_amount_are_those_the_roll_draws_with()
    {
        TestWorld.Create(o => o.ShippedData().PlayerState());
        var data = GameData.Instance!;
        int weighed = 0;
        foreach (var reward in data.StageReward)
        {
            var rows = data.GotRateProp.FindAll(g => g.code == reward.gotRateProp);
            for (int floor = 1; floor <= UI_StageLobby.LastFloor(reward.stageCode); floor++)
            {
                StageSystem.SetStage(reward.stageCode, floor);
                StageSystem.CalValSumAndRateSum(rows, out float val, out float rate);
                StageSystem.SetStage(1, 99);
                Assert.Equal((rate, val), StageRewardOdds.Weigh(reward, data.GotRateProp, reward.stageCode, floor));
                weighed++;
            }
        }
        // every shipped reward row on each of its stage's floors (11, 13 and 16 of them)
        Assert.Equal(2 * 11 + 2 * 13 + 3 * 16, weighed);
    }

    [Fact]
    public void A_floor_list_is_told_in_runs()
    {
        var line = new StageRewardOdds.Line(new StageReward(), 1, 1, 0.5f, 0.5f, [1, 2, 3, 5, 7, 8], false);
        Assert.Equal("1~3, 5, 7~8", line.FloorsText);
    }
}
