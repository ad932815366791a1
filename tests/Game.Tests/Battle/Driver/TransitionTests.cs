/*
 * Follows the way from BattleContent.EnterStage through the door scene into a battle that plays.
 * The closing doors call LoadStart, the battle scene is loaded and its floor built, LoadDone lets
 * the doors open, and the opening clip ends in AllDone; the AddictiveLoadingScene event then lets
 * play begin. The tests watch this order through log lines and a subscription to that event, which
 * have to be in place before EnterStage. One test loads the battle without the doors to show that
 * it then waits.
 */
using Spellstroke.Content.Battle;
using Spellstroke.Engine.Core;
using Spellstroke.Engine.Logging;
using Spellstroke.Engine.Scenes;
using Spellstroke.Engine.Timing;
using Spellstroke.Game.Battle.Driver;
using Spellstroke.Game.Data.Messaging;
using Spellstroke.Game.Data.Player;
using Spellstroke.Game.Data.Tables;
using Spellstroke.Game.Tests.World;

namespace Spellstroke.Game.Tests.Battle.Driver;

public class TransitionTests
{
    [Fact]
    public void Floor_is_built_behind_the_doors_and_play_starts_at_all_done()
    {
        var world = TestWorld.Create(o => o.BattleScene());
        var host = world.Host;
        using var sink = new MemoryLogSink();
        var events = new List<string>();
        EventBus.Subscribe<AddictiveLoadingScene>(_ => events.Add("event at frame " + Time.FrameCount));

        BattleContent.EnterStage(1);
        Assert.Equal(BattleContent.EntrySceneName, PlayData.Instance.beforeSceneName);
        Assert.Equal(BattleContent.BattleSceneName, PlayData.Instance.nextSceneName);

        BattleSystem? bs = null;
        bool startedBeforeLoadDone = false;
        int loadDoneFrame = -1;
        // The condition also does the recording: it is polled while the transition runs, so it can
        // catch a state that is gone by the end.
        world.Step("the transition ends", () =>
        {
            bs ??= GameObject.FindObjectOfType<BattleSystem>();
            // A frame below 0 means that LoadDone has not been seen, so PlayStarted is sampled
            // once, at the first poll after that line appears.
            if (loadDoneFrame < 0 && sink.Infos.Contains("LoadDone"))
            {
                loadDoneFrame = Time.FrameCount;
                startedBeforeLoadDone = bs?.PlayStarted ?? false;
            }
            return events.Count > 0;
        }, 600);

        var lines = sink.Infos.ToList();
        int loadStart = lines.IndexOf("LoadStart");
        int built = lines.FindIndex(l => l.StartsWith("nowUsingStagePattern", StringComparison.Ordinal));
        int loadDone = lines.IndexOf("LoadDone");
        int allDone = lines.IndexOf("AllDone");
        // A missing line has index -1. Since the chain begins at 0 or more and must rise, one
        // absent line is enough to break it.
        Assert.True(loadStart >= 0 && loadStart < built && built < loadDone && loadDone < allDone,
            $"LoadStart {loadStart}, floor built {built}, LoadDone {loadDone}, AllDone {allDone}");
        Assert.False(startedBeforeLoadDone);
        Assert.Single(events);

        Assert.NotNull(bs);
        world.Step("play starts", () => bs!.PlayStarted, 600);
        Assert.Equal(1, PlayData.Instance.StageLevel);
        Assert.True(bs!.heroUnit!.GameObject.ActiveSelf);

        // A few more frames pass before the scenes are listed; by then the entry and door scenes
        // must both be gone.
        host.RunFrames(3);
        var scenes = SceneManager.LoadedScenes.Select(s => s.Name).ToArray();
        Assert.Equal(new[] { BattleContent.BattleSceneName }, scenes);
    }

    // The transition runs while the door animation does; its last event stops it.
    private static bool DoorsRunning() => GameObject.FindObjectOfType<AddictiveLoadingScene>()?.anim?.Enabled == true;

    [Fact]
    public void The_first_floors_banner_plays_once_the_transition_is_over()
    {
        var world = TestWorld.Create(o => o.BattleScene());
        var host = world.Host;
        int eventFrame = -1;
        EventBus.Subscribe<AddictiveLoadingScene>(_ => eventFrame = Time.FrameCount);

        BattleContent.EnterStage(1);
        BattleSystem? bs = null;
        var shownTooEarly = new List<int>();
        world.Step("the transition ends", () =>
        {
            bs ??= GameObject.FindObjectOfType<BattleSystem>();
            // the first cards put the banner away when they open (a test of their own): none are drawn here
            if (bs?.ui_cliearEvent is { } clear) clear.lvUpProcess = null;
            // Too early means before the event has come, or after it while the door animation
            // still runs. The frames are collected and not asserted here, so the failure message
            // can list them all.
            if (bs?.startTitle is { } t && t.GameObject.ActiveSelf && (eventFrame < 0 || DoorsRunning())) shownTooEarly.Add(Time.FrameCount);
            return eventFrame >= 0;
        }, 600);

        Assert.True(shownTooEarly.Count == 0, $"banner during the transition in frames {string.Join(",", shownTooEarly)}, event at {eventFrame}");
        var banner = bs!.startTitle!;
        Assert.True(banner.GameObject.ActiveSelf, "no banner after the transition");
        Assert.Equal("1층", banner.lv!.Text);

        // The banner is looked at 0.25 s before its disableTime and, after another 0.5 s, 0.25 s
        // past it.
        host.RunSeconds(banner.disableTime - 0.25f);
        Assert.True(banner.GameObject.ActiveSelf);
        // The door scene is already unloaded while the banner still shows, so the banner cannot
        // depend on it.
        Assert.Null(SceneManager.GetSceneByName(BattleContent.DoorSceneName));
        host.RunSeconds(0.5f);
        Assert.False(banner.GameObject.ActiveSelf);
    }

    [Fact]
    public void Entering_a_stage_starts_a_fresh_run()
    {
        var world = TestWorld.Create(o => o.BattleScene());
        var host = world.Host;
        var ud = UserData.Instance;
        // The user data and the level are filled with leftovers of an earlier run, so the checks
        // below fail if EnterStage keeps them.
        ud.mobInterSectionHistory.Add(1);
        ud.TotalEarnedGold = 40;
        ud.isStarted = false;
        PlayData.Instance.StageLevel = 4;

        BattleContent.EnterStage(1);

        Assert.Empty(ud.mobInterSectionHistory);
        Assert.Equal(0, ud.TotalEarnedGold);
        Assert.True(ud.isStarted);
        Assert.Equal((1, 1), (PlayData.Instance.Stage, PlayData.Instance.StageLevel));
        Assert.Equal(1f, PlayData.Instance.diffLevel);
        host.RunFrames(2);
        Assert.NotNull(SceneManager.GetSceneByName(BattleContent.DoorSceneName));
    }

    [Fact]
    public void Battle_loaded_without_the_transition_stays_waiting()
    {
        var world = TestWorld.Create(o => o.BattleScene());
        var host = world.Host;
        TestWorld.EnterRun(1, 1);

        var bs = world.LoadBattle();
        // The floor is built and its plan is filled, but without the event play does not begin and
        // the hero stays switched off, however many of these 120 frames go by.
        host.RunFrames(120);

        Assert.NotEmpty(bs.summonPlan);
        Assert.False(bs.PlayStarted);
        Assert.False(bs.heroUnit!.GameObject.ActiveSelf);
    }

    [Fact]
    public void Door_events_call_the_swapper_in_order()
    {
        var controller = DoorAsyncScene.Controller();
        var close = controller.FindState("Close")!.Clip!;
        var open = controller.FindState("Open")!.Clip!;

        // Each clip carries exactly one event, which names the swapper's method as text. nameof
        // ties that text to the real method.
        Assert.Equal(nameof(AddictiveLoadingScene.LoadStart), Assert.Single(close.Events).FunctionName);
        Assert.Equal(nameof(AddictiveLoadingScene.AllDone), Assert.Single(open.Events).FunctionName);
        Assert.Equal("Close", controller.DefaultState);
        // Open has a single way in, and its one condition is the load-done trigger, so the doors
        // stay closed while the battle is loading.
        var toOpen = Assert.Single(controller.Transitions, t => t.To == "Open");
        Assert.Equal(AddictiveLoadingScene.LoadDoneTrigger, Assert.Single(toOpen.Conditions).Parameter);
    }
}
