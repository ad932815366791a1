/*
 * Checks the stage result and the defeat screen, which share UI_FailResult: what they show, how a
 * retry restarts the run and how the lobby is reached. Playing builds a world with a floor in play
 * and a given stamina, and Screen picks one of the two screens. The tests first set the run's
 * state in UserData, PlayData or StageSystem and then activate the screen, since it fills its
 * texts when shown. Buttons are tapped through the world, and the outcome is read from the scenes
 * and the player's data.
 */
using System.Numerics;
using Spellstroke.Engine.Core;
using Spellstroke.Engine.Logging;
using Spellstroke.Engine.Rendering;
using Spellstroke.Engine.Scenes;
using Spellstroke.Engine.UI;
using Spellstroke.Game.Battle.Driver;
using Spellstroke.Game.Data.Player;
using Spellstroke.Game.Screens.Battle;
using Spellstroke.Game.Tests.World;

namespace Spellstroke.Game.Tests.Screens.Battle;

public class FailResultTests
{
    /// <summary>
    /// All scenes are included because the buttons lead out of the battle, to the doors and the
    /// lobby.
    /// </summary>
    private static TestWorld Playing(int stamina = 10) =>
        TestWorld.Create(o => o.ShippedBattle().AllScenes().Floor().Playing().Purse(stamina));

    private static UI_FailResult Screen(bool stageResult) => stageResult ? TestWorld.ResultScreen : TestWorld.DefeatScreen;

    // The cleared stage's result and the defeat differ only in their titles.
    [Theory]
    [InlineData(true, 1, 10, 1250, "던전 돌파!", "초록 숲")]
    [InlineData(false, 1, 3, 1250, "쓰러졌다…", "초록 숲")]
    [InlineData(false, 2, 7, 0, "쓰러졌다…", "잊힌 지하묘지")]
    public void The_result_shows_its_title_the_stage_the_floor_and_the_run_gold(bool stageResult, int stage, int floor, int earned, string title, string stageName)
    {
        var world = Playing();
        // Summoned before the battle ends, so there is a living mob whose movement afterwards can
        // be checked.
        var mob = world.Summon(101, 0, 3);
        world.Battle.GameEnd(false);
        StageSystem.SetStage(stage, floor);
        UserData.Instance.TotalEarnedGold = earned;
        var screen = Screen(stageResult);

        // Stage, floor and gold are set by now; values changed after this would not be what the
        // screen read on opening.
        screen.GameObject.SetActive(true);

        Assert.Equal(title, screen.titleTxt!.Text);
        Assert.Equal(floor.ToString(System.Globalization.CultureInfo.InvariantCulture), screen.stageTxt!.Text);
        Assert.Equal(stageName, screen.stageNameTxt!.Text);
        string gold = earned.ToString(System.Globalization.CultureInfo.InvariantCulture);
        Assert.Equal(gold, screen.goldObj!.GetComponentInChildren<Label>()!.Text);
        Assert.Equal("+" + gold, screen.gold!.Text);
        Assert.Equal("+0", screen.gem!.Text);
        Assert.False(screen.gemObj!.ActiveSelf);
        Assert.False(screen.reasonTxt!.GameObject.ActiveSelf);
        Assert.False(ObjStore.Instance!.HeroShield!.GameObject.ActiveSelf);
        // the stopped mobs walk down off the field
        Assert.Equal(new Vector2(0, -(float)mob.props.Get("MoveSpeed")), mob.rb!.Velocity);
        var at = mob.Transform.Position;
        // Half a second of play proves that the mob really moves and does not just carry a
        // velocity.
        world.RunSeconds(0.5f);
        Assert.True(mob.Transform.Position.Y < at.Y);
    }

    [Fact]
    public void A_stage_code_without_a_row_leaves_the_name_empty_and_says_so()
    {
        Playing();
        StageSystem.SetStage(77, 1);
        // Has to be open before the screen is activated, because the missing row is reported while
        // the name is filled in.
        using var sink = new MemoryLogSink();

        TestWorld.DefeatScreen.GameObject.SetActive(true);

        Assert.Equal("", TestWorld.DefeatScreen.stageNameTxt!.Text);
        Assert.Contains(sink.Errors, e => e.Contains("Stage row with code 77", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Retry_pays_the_stamina_starts_a_fresh_run_and_plays_floor_one_again_through_the_doors(bool stageResult)
    {
        var world = Playing(stamina: 12);
        var old = world.Battle;
        // Floor 4, earned gold, a used revival and a hero at 0 HP are leftovers of the old run;
        // the retry has to clear every one of them.
        StageSystem.SetStage(1, 4);
        UserData.Instance.TotalEarnedGold = 300;
        UserData.Instance.revivalCount = 1;
        world.Hero.props.Set("HP", 0);
        var screen = Screen(stageResult);
        screen.GameObject.SetActive(true);

        world.Tap(TestWorld.ButtonOn(screen, "RetryBtn"));
        // The second tap must change nothing: the stamina below is 12 less one entry cost, not
        // two.
        world.Tap(TestWorld.ButtonOn(screen, "RetryBtn"));

        var ud = UserData.Instance;
        Assert.Equal(12 - PlayData.Instance.StaminaEnter, ud.stamina);
        Assert.Equal((1, 1), (PlayData.Instance.Stage, PlayData.Instance.StageLevel));
        Assert.Equal(0, ud.TotalEarnedGold);
        Assert.Equal(0, ud.revivalCount);
        Assert.NotNull(SceneManager.GetSceneByName("DoorAsync"));
        BattleSystem? next = null;
        world.Step("the new floor plays", () =>
        {
            next = GameObject.FindObjectOfType<BattleSystem>();
            // The old battle can still be found while the scenes change, so a different instance
            // is required, and one whose play has started.
            return next != null && next != old && next.PlayStarted;
        }, 60 * 10);
        var hero = next!.heroUnit!;
        // The old hero was set to 0 HP, so full health shows that the new floor did not take it
        // over.
        Assert.Equal(hero.props.Get("MaxHP"), hero.props.Get("HP"));
        // The doors are a scene of their own, present right after the tap and unloaded by the time
        // the floor plays.
        Assert.Null(SceneManager.GetSceneByName("DoorAsync"));
    }

    [Fact]
    public void Retry_short_of_stamina_keeps_the_result_and_says_why()
    {
        // A stamina of 4 is below the cost of an entry, so the retry has to be refused.
        var world = Playing(stamina: 4);
        var screen = TestWorld.DefeatScreen;
        screen.GameObject.SetActive(true);

        world.Tap(TestWorld.ButtonOn(screen, "RetryBtn"));
        // Leaves a second for a scene change to show itself, so the checks below prove that none
        // was started.
        world.RunSeconds(1f);

        Assert.Equal(4, UserData.Instance.stamina);
        Assert.True(screen.GameObject.ActiveSelf);
        Assert.True(screen.reasonTxt!.GameObject.ActiveSelf);
        Assert.Equal("행동력이 부족합니다", screen.reasonTxt.Text);
        Assert.Null(SceneManager.GetSceneByName("DoorAsync"));
        Assert.Equal("Battle", SceneManager.ActiveScene.Name);
    }

    [Fact]
    public void To_lobby_leaves_the_battle_for_the_lobby_at_normal_speed()
    {
        var world = Playing();
        var screen = TestWorld.ResultScreen;
        screen.GameObject.SetActive(true);
        // The time scale is global and outlives the scene. Left at 0.2, the lobby would run at a
        // fifth of its speed.
        Engine.Timing.Time.TimeScale = 0.2f;

        world.Tap(TestWorld.ButtonOn(screen, "ToLobbyBtn"));
        world.Step();

        Assert.Equal(BattleSystem.LobbySceneName, SceneManager.ActiveScene.Name);
        Assert.Equal(1f, Engine.Timing.Time.TimeScale);
    }
}
