/*
 * Builds a battle world, lets the test panel run in it, and reads the result from shared state:
 * the UserData and PlayData singletons, the panel's labels and the movement toggle. Most tests
 * open the test scene through TestBattle; those that need a running floor then call PlayStarts,
 * because opening the scene does not mean the fight has begun. Two others build the panel alone so
 * its fields can be set first, and the last loads the battle without the panel. Since the state is
 * reached through static instances, a new TestWorld has to exist before any of it is read.
 */
using Spellstroke.Content.Battle;
using Spellstroke.Content.DevTools;
using Spellstroke.Engine.Core;
using Spellstroke.Engine.Scenes;
using Spellstroke.Engine.Timing;
using Spellstroke.Engine.UI;
using Spellstroke.Game.Battle.Driver;
using Spellstroke.Game.Data.Messaging;
using Spellstroke.Game.Data.Player;
using Spellstroke.Game.DevTools;
using Spellstroke.Game.Tests.World;

namespace Spellstroke.Game.Tests.DevTools;

/// <summary>The battle test panel: the seeding, the start of play, the HP label and the floor steps.</summary>
public sealed class TestStateTests
{
    private static TestWorld TestBattle() => TestWorld.Create(o => o.OpenScene(DevToolsContent.TestBattleSceneName));

    /// <summary>
    /// Looked up again at each use, so after a scene reload it returns the new driver; a test that
    /// needs the old one must keep it in a local. Throws instead of returning null, so a missing
    /// driver fails with a clear message.
    /// </summary>
    private static BattleSystem Driver => GameObject.FindObjectOfType<BattleSystem>() ?? throw new InvalidOperationException("no driver");

    /// <summary>
    /// Waits for two conditions, since the started flag alone does not prove that the hero exists
    /// and is active. The lambda reads Driver again on each check, with 60 * 20 = 1200 as the bound
    /// passed to Step.
    /// </summary>
    private static void PlayStarts(TestWorld world) =>
        world.Step("the seeded floor plays", () => Driver.PlayStarted && Driver.heroUnit is { } h && h.GameObject.ActiveInHierarchy, 60 * 20);

    [Fact]
    public void The_panel_seeds_the_run_as_its_editor_values_say()
    {
        TestBattle();
        var user = UserData.Instance;
        var play = PlayData.Instance;
        Assert.Equal(TestBattleScene.Stage, play.Stage);
        Assert.Equal(TestBattleScene.StageLevel, play.StageLevel);
        Assert.Equal(TestBattleScene.MaxEssence, user.MaxEssence);
        Assert.Equal(TestBattleScene.Essence, user.Essence);
        Assert.Equal(1, user.inGameLv);
        foreach (var (code, lv) in TestBattleScene.Cards) Assert.Equal(lv, user.lvUpRewardDic[code]);
        // Compares sequences, so the order and number of companions count as well as their codes
        // and slots.
        Assert.Equal(TestBattleScene.Companions.Select(c => (c.code, c.slot)), user.friends.Select(f => (f.code, f.slotIdx)));
        Assert.Same(TestWorld.Named<UI_TestState>("UI_TestState"), UI_TestState.Instance);
    }

    [Fact]
    public void The_seeded_floor_plays_with_the_hero_and_the_labels_show_the_floor_and_the_live_hero_HP()
    {
        var world = TestBattle();
        PlayStarts(world);
        var state = UI_TestState.Instance!;
        Assert.Equal("1층", state.stage!.Text);
        var hero = Driver.heroUnit!;
        // The label is read straight after the property is set, with no step between, so the text
        // has to follow the change at once and not wait for a frame. A whole number shows no
        // decimals: 17 gives "HP: 17".
        hero.props.Set("HP", 42.5);
        Assert.Equal("HP: 42.5", state.userHP!.Text);
        hero.props.Set("HP", 17);
        Assert.Equal("HP: 17", state.userHP.Text);
    }

    [Fact]
    public void A_card_listed_twice_is_taken_once()
    {
        TestWorld.Create(o => o.ShippedData().PlayerState().Then(_ =>
            TestWorld.Built<UI_TestState>("UI_TestState", p =>
            {
                p.isTest = true;
                p.lvUpRewards.Add(new LvTest { code = 6, lv = 2 });
                p.lvUpRewards.Add(new LvTest { code = 6, lv = 5 });
            })));
        // The first entry wins: with levels 2 and 5 listed for code 6 the result is 2, neither
        // overwritten with 5 nor summed to 7.
        Assert.Equal(2, UserData.Instance.lvUpRewardDic[6]);
    }

    [Theory]
    [InlineData(false, 1f)]
    [InlineData(true, 0.5f)]
    public void The_time_scale_is_set_at_creation_and_the_loading_done_event_waits_for_a_driver_that_has_built_its_floor(bool isTest, float scale)
    {
        int done = 0;
        var world = TestWorld.Create(o => o.ShippedData().PlayerState().BattleScenes().Then(w =>
        {
            // Subscribed before the panel is built, so an event raised during its creation would
            // be counted too.
            EventBus.Subscribe<AddictiveLoadingScene>(_ => done++);
            // Differs from the panel's stageLv of 2 on purpose: the level read later tells whether
            // the panel seeded the run (2) or left it alone (4).
            PlayData.Instance.StageLevel = 4;
            TestWorld.Built<UI_TestState>("UI_TestState", p => { p.isTest = isTest; p.TimeScale = scale; p.stageLv = 2; });
        }));
        Assert.Equal(scale, Time.TimeScale);
        world.Step(5);
        Assert.Equal(TestWorld.Frame * scale, Time.DeltaTime, 5);
        Assert.Equal(isTest ? 2 : 4, PlayData.Instance.StageLevel);
        Assert.Equal(0, done);   // no battle driver in this world: nothing to start yet
        Assert.Equal(isTest, UI_TestState.Seeded);
    }

    /// <summary>
    /// The last row is the lower limit: stepping down from floor 1 stays on 1, yet the scene is
    /// still rebuilt.
    /// </summary>
    [Theory]
    [InlineData(1, true, 2)]
    [InlineData(3, false, 2)]
    [InlineData(1, false, 1)]
    public void The_floor_steps_reload_the_scene_onto_the_new_floor_which_plays(int from, bool up, int to)
    {
        var world = TestBattle();
        PlayStarts(world);
        PlayData.Instance.StageLevel = from;
        // Kept so that its destruction marks the reload. Without that wait, PlayStarts could be
        // satisfied by the old driver, which has already started.
        var old = Driver;
        int friends = UserData.Instance.friends.Count;
        var state = UI_TestState.Instance!;
        if (up) state.ToNextStage(); else state.ToBeforeStage();
        world.Step("the scene is built again", () => !old.IsAlive || old.IsDestroyed, 10);
        world.Step(1);
        Assert.Equal(to, PlayData.Instance.StageLevel);
        Assert.Equal(DevToolsContent.TestBattleSceneName, SceneManager.ActiveScene.Name);
        PlayStarts(world);
        // Read again once play has begun, because the rebuilt panel must not put the level back to
        // its own seeded value. The companion count below likewise shows that a reload does not
        // add the companions a second time.
        Assert.Equal(to, PlayData.Instance.StageLevel);
        Assert.Equal(friends, UserData.Instance.friends.Count);
        Assert.Equal(to.ToString(System.Globalization.CultureInfo.InvariantCulture) + "층", UI_TestState.Instance!.stage!.Text);
    }

    [Fact]
    public void The_movement_toggle_follows_the_run()
    {
        var world = TestBattle();
        var state = UI_TestState.Instance!;
        var toggle = ObjStore.Instance!.MoveOnOff!;
        Assert.Equal(PlayData.Instance.unitMoveOn, toggle.IsOn);
        // Going through both values makes at least one call a real change, whatever the toggle
        // showed at the start.
        foreach (bool v in (bool[])[true, false])
        {
            state.SetMoveOnOff(v);
            Assert.Equal(v, PlayData.Instance.unitMoveOn);
            Assert.Equal(v, toggle.IsOn);
        }
        world.Step();
    }

    [Fact]
    public void The_panel_shows_the_movement_toggle_and_switching_it_switches_the_runs_movement()
    {
        var world = TestBattle();
        world.Step();
        var toggle = ObjStore.Instance!.MoveOnOff!;
        Assert.True(toggle.GameObject.ActiveInHierarchy, "the movement toggle is hidden");
        Assert.True(toggle.Transform.IsChildOf(UI_TestState.Instance!.Transform), "the movement toggle is not on the test panel");
        // The array is filled before the loop starts, so it holds the opposite of the current
        // value and then the current value itself. Both assignments are therefore changes, and the
        // run ends as it began.
        foreach (bool v in (bool[])[!toggle.IsOn, toggle.IsOn])
        {
            toggle.IsOn = v;
            Assert.Equal(v, PlayData.Instance.unitMoveOn);
            Assert.Equal(v ? 1f : 0f, toggle.Graphic!.RendererAlpha);
        }
    }

    [Fact]
    public void The_player_battle_opened_directly_has_no_test_panel_and_does_not_start_without_the_transition()
    {
        var world = TestWorld.Create(o => o.ShippedData().PlayerState().BattleScenes().Units().BlockOutlines().Then(w =>
        {
            TestWorld.EnterRun(1, 1);
            w.LoadBattle();
        }));
        // Gives the driver 120 steps in which it could wrongly start. The Driver getter throws
        // when there is none, so the check on PlayStarted also proves that the battle was built.
        world.Step(120);
        Assert.Null(GameObject.FindObjectOfType<UI_TestState>());
        Assert.False(Driver.PlayStarted);
        Assert.Equal(BattleContent.BattleSceneName, SceneManager.ActiveScene.Name);
    }
}
