/*
 * Plays the first floor with the battle content of ShippedBattle and a fixed seed, entering
 * through BattleContent.EnterStage. Both tests wait until a BattleSystem exists and reports
 * PlayStarted, then let frames run and judge the result by events, saved data and unit state. One
 * shows that the basic attack stays idle during play, the other follows a floor from its start to
 * the win and on into the next floor.
 */
using Spellstroke.Content.Battle;
using Spellstroke.Engine.Core;
using Spellstroke.Engine.Devices;
using Spellstroke.Engine.Json;
using Spellstroke.Engine.Logging;
using Spellstroke.Engine.Storage;
using Spellstroke.Game.Battle.Driver;
using Spellstroke.Game.Battle.Units;
using Spellstroke.Game.Data.Messaging;
using Spellstroke.Game.Data.Player;
using Spellstroke.Game.Data.Tables;
using Spellstroke.Game.Skills;
using Spellstroke.Game.Tests.World;

namespace Spellstroke.Game.Tests.Battle.Loop;

public class FloorScenarioTests(Xunit.Abstractions.ITestOutputHelper output)
{

    // Every plan entry placed and every spawn object finished.
    private static bool SummonsDone(BattleSystem bs) =>
        bs.SummonPlanIndex == bs.summonPlan.Count && bs.spwnObjManagers.All(s => s == null || s.IsDestroyed || s.SummonEnd());

    [Fact]
    public void The_basic_attack_waits_while_the_floor_is_played()
    {
        var world = TestWorld.Create(o => o.ShippedBattle().Seed(1));
        BattleContent.EnterStage(1);
        BattleSystem? bs = null;
        // The battle object does not exist until its scene has loaded, so the condition looks for
        // it each frame, keeps the first one found and then waits for play to start.
        world.Step("play starts", () => (bs ??= GameObject.FindObjectOfType<BattleSystem>()) is { PlayStarted: true }, 60 * 20);
        var hero = bs!.heroUnit!;
        var basic = hero.basicAtkState;
        // a new run's first floor: the state would cast by itself if anything advanced it
        Assert.True(basic.autoActive);
        Assert.Same(UserData.Instance.hero.basicSkill, basic.skill);
        // A snapshot of state and timers; equality at the end shows that nothing advanced the
        // attack at all, not only that no shot was fired.
        var before = (basic.state, basic.leftCoolTime, basic.leftCastingTime);
        using var sink = new MemoryLogSink();
        int hpWrites = 0;
        // Counting HP writes proves that the hero's own frame kept running. Without it, an attack
        // that did not change could simply mean a hero that was never updated. Three seconds at 60
        // frames give the 180 expected below.
        var unsub = hero.props.notifier.Subscribe<double>("HP", _ => hpWrites++);

        world.Step("a mob comes down", () => bs.mobs.Count > 0, 60 * 20);
        world.Host.RunSeconds(3f);
        unsub();

        Assert.True(bs.PlayStarted && !bs.IsGameEnd);
        Assert.True(hpWrites >= 180, $"the hero's frame ran {hpWrites} times"); // regeneration writes "HP" every frame
        Assert.Equal(before, (basic.state, basic.leftCoolTime, basic.leftCastingTime));
        Assert.DoesNotContain("HeroShoot", sink.Infos);
        Assert.DoesNotContain(GameObject.FindObjectsOfType<Projectile>(), p => p.skill == basic.skill);
    }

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
        // Clears saves made on the way in, so that the key found after the end comes from the win.
        PlayerPrefs.DeleteKey(UserData.SaveKey);
        Assert.Equal(1, PlayData.Instance.StageLevel);
        Assert.True(bs!.heroUnit!.GameObject.ActiveSelf);

        // the summons play out; F3 kills what is on the field
        world.Step("the summons finish", () => SummonsDone(bs), 60 * 30);
        // With the summons still fighting or only just finished, the floor must not have ended by
        // itself; the end is left to the key press.
        Assert.Empty(ends);
        world.Tap(Key.F3);
        world.Step("the floor ends after F3", () => ends.Count > 0, 60 * 10);
        Assert.True(PlayerPrefs.HasKey(UserData.SaveKey), "the win saved nothing");

        output.WriteLine($"{deaths} mobs died");
        Assert.Equal(new[] { true }, ends);
        Assert.True(bs.IsWin && bs.IsGameEnd);
        Assert.Empty(bs.mobs);
        // Spawn objects can add mobs beyond the plan, so the number of deaths may exceed the
        // plan's entries but not fall short of them.
        Assert.True(deaths > 0 && deaths >= bs.summonPlan.Count, $"{deaths} deaths for {bs.summonPlan.Count} plan entries");
        var saved = JsonSetup.Read<SaveData>(PlayerPrefs.GetString(UserData.SaveKey), UserData.SaveKey)!;
        Assert.True(saved.hp >= 1);
        Assert.Equal(UserData.Instance.hp, saved.hp);
        Assert.False(bs.heroUnit.Enabled);

        // nothing saves again once the flow has moved on, as the next floor comes in
        int floor = PlayData.Instance.StageLevel;
        // The stage level going up by one marks the point where the clear flow has moved on. The
        // key is deleted only then, and two more seconds show whether anything writes it again.
        world.Step("the clear flow moves on", () => PlayData.Instance.StageLevel == floor + 1, 60 * 20);
        PlayerPrefs.DeleteKey(UserData.SaveKey);
        host.RunSeconds(2f);
        Assert.False(PlayerPrefs.HasKey(UserData.SaveKey));
        Assert.Single(ends);
    }
}
