using Spellstroke.Content.Battle;
using Spellstroke.Engine.Core;
using Spellstroke.Engine.Devices;
using Spellstroke.Engine.Json;
using Spellstroke.Engine.Storage;
using Spellstroke.Game.Battle.Driver;
using Spellstroke.Game.Battle.Units;
using Spellstroke.Game.Data.Messaging;
using Spellstroke.Game.Data.Player;
using Spellstroke.Game.Data.Tables;
using Spellstroke.Game.Tests.World;

namespace Spellstroke.Game.Tests.Battle.Loop;

public class FloorScenarioTests(Xunit.Abstractions.ITestOutputHelper output)
{

    // Every plan entry placed and every spawn object finished.
    private static bool SummonsDone(BattleSystem bs) =>
        bs.SummonPlanIndex == bs.summonPlan.Count && bs.spwnObjManagers.All(s => s == null || s.IsDestroyed || s.SummonEnd());

    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    public void Floor1_plays_from_the_transition_to_a_win_with_one_save_and_one_event(int seed)
    {
        var world = TestWorld.Create(o => o.ShippedBattle().Seed(seed));
        var host = world.Host;
        var ends = new List<bool>();
        EventBus.Subscribe<BattleSystem.GameEndEvent>(e => ends.Add(e.win));
        int deaths = 0;
        EventBus.Subscribe<MobUnit.MobDieEvent>(_ => deaths++);

        BattleContent.EnterStage(1);
        BattleSystem? bs = null;
        world.Step("play starts", () => (bs ??= GameObject.FindObjectOfType<BattleSystem>()) is { PlayStarted: true }, 60 * 20);
        PlayerPrefs.DeleteKey(UserData.SaveKey);
        Assert.Equal(1, PlayData.Instance.StageLevel);
        Assert.True(bs!.heroUnit!.GameObject.ActiveSelf);

        // the automatic attack plays the floor for a while; F3 finishes what is left
        host.RunUntil(() => ends.Count > 0, 60 * 30);
        int byAttack = deaths;
        if (ends.Count == 0)
        {
            world.Step("the summons finish", () => SummonsDone(bs), 60 * 30);
            world.Tap(Key.F3);
            world.Step("the floor ends after F3", () => ends.Count > 0, 60 * 10);
        }
        Assert.True(PlayerPrefs.HasKey(UserData.SaveKey), "the win saved nothing");

        output.WriteLine($"{deaths} mobs died, {byAttack} of them before F3");
        Assert.True(byAttack > 0, "the hero's automatic attack killed nothing");
        Assert.Equal(new[] { true }, ends);
        Assert.True(bs.IsWin && bs.IsGameEnd);
        Assert.Empty(bs.mobs);
        Assert.True(deaths > 0 && deaths >= bs.summonPlan.Count, $"{deaths} deaths for {bs.summonPlan.Count} plan entries ({byAttack} before F3)");
        var saved = JsonSetup.Read<SaveData>(PlayerPrefs.GetString(UserData.SaveKey), UserData.SaveKey)!;
        Assert.True(saved.hp >= 1);
        Assert.Equal(UserData.Instance.hp, saved.hp);
        Assert.False(bs.heroUnit.Enabled);

        // nothing saves again once the flow has moved on, as the next floor comes in
        int floor = PlayData.Instance.StageLevel;
        world.Step("the clear flow moves on", () => PlayData.Instance.StageLevel == floor + 1, 60 * 20);
        PlayerPrefs.DeleteKey(UserData.SaveKey);
        host.RunSeconds(2f);
        Assert.False(PlayerPrefs.HasKey(UserData.SaveKey));
        Assert.Single(ends);
    }
}
