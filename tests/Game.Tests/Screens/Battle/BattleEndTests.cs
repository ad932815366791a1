/*
 * Drives UI_BattleEnd, the popup that answers the end of a battle, by publishing GameEndEvent on
 * the event bus and reading what changes. Placed builds a world at a floor of stage 1 with a
 * hand-made popup; a test then publishes a win or a loss and runs the world's clock through the
 * popup's timed steps. Results are read from the popup's own objects, from PlayData (current
 * floor), from UserData (best floor) and from the loaded scenes. The last test instead checks that
 * the shipped battle scene holds no such popup.
 */
using Spellstroke.Content.Battle;
using Spellstroke.Engine.Core;
using Spellstroke.Engine.Logging;
using Spellstroke.Engine.Scenes;
using Spellstroke.Engine.UI;
using Spellstroke.Game.Battle.Driver;
using Spellstroke.Game.Data.Messaging;
using Spellstroke.Game.Data.Player;
using Spellstroke.Game.Screens.Battle;
using Spellstroke.Game.Tests.World;

namespace Spellstroke.Game.Tests.Screens.Battle;

public class BattleEndTests
{
    // The popup placed on an empty scene, as a scene that wanted it would hold it, on a floor of stage 1.
    private static (TestWorld, UI_BattleEnd) Placed(int floor, int best)
    {
        // Assigned inside the Then callback, which has run by the time Create returns; that is why
        // the return can use popup!.
        UI_BattleEnd? popup = null;
        var world = TestWorld.Create(o => o.ShippedData().PlayerState().BattleScenes().Then(w =>
        {
            SceneManager.LoadSceneNow(BattleContent.EntrySceneName);
            TestWorld.EnterRun(1, floor);
            UserData.Instance.ClearedStageLv[1] = best;
            popup = Templates.Build(() =>
            {
                var go = new GameObject("BattleEnd", transform: new RectTransform());
                var p = go.AddComponent<UI_BattleEnd>();
                p.rewardText = new GameObject("RewardText", transform: new RectTransform(), parent: go.Transform).AddComponent<Label>();
                p.rewardPopup = new GameObject("RewardPopup", parent: go.Transform);
                // Both result objects start hidden, so finding one active later means the popup
                // switched it on.
                p.rewardPopup.SetActive(false);
                p.loseObj = new GameObject("Lose", parent: go.Transform);
                p.loseObj.SetActive(false);
                return p;
            });
            w.Step();
        }));
        return (world, popup!);
    }

    /// <summary>
    /// The first non-empty line is the title, so the rewards are what follows it: a text of just
    /// the title gives an empty array.
    /// </summary>
    private static string[] Rewards(UI_BattleEnd p) => p.rewardText!.Text.Split('\n', StringSplitOptions.RemoveEmptyEntries)[1..];

    /// <summary>
    /// Floor 4 is won each time. With a best of 3 it is the next one and 4 is recorded; a best of 5
    /// is not lowered; a best of 2 stays, because floor 3 was skipped.
    /// </summary>
    [Theory]
    [InlineData(3, 4)]
    [InlineData(5, 5)]
    [InlineData(2, 2)]
    public void A_won_floor_4_lists_five_rewards_a_step_apart_records_it_when_it_is_the_next_best_and_goes_on_through_the_doors(int best, int recorded)
    {
        var (world, popup) = Placed(4, best);

        EventBus.Publish(new BattleSystem.GameEndEvent { win = true });

        // The floor number has already moved from 4 to 5 when Publish returns, before the first
        // reward is listed and before any time passes.
        Assert.Equal(5, PlayData.Instance.StageLevel);
        Assert.True(popup.rewardPopup!.ActiveSelf);
        Assert.Equal(UI_BattleEnd.ListTitle, popup.rewardText!.Text);
        for (int shown = 1; shown <= UI_BattleEnd.RewardCount; shown++)
        {
            world.RunSeconds(UI_BattleEnd.StepSeconds);
            Assert.Equal(shown, Rewards(popup).Length);
        }
        Assert.All(Rewards(popup), r => Assert.Matches("^(골드|보석) :[0-9]+$", r));
        // The record is read one step after the fifth reward, while the door scene is still not
        // loaded: recording comes before the move.
        world.RunSeconds(UI_BattleEnd.StepSeconds);
        Assert.Equal(recorded, UserData.Instance.GetMaxStageLv(1));
        Assert.False(popup.loseObj!.ActiveSelf);
        Assert.Null(SceneManager.GetSceneByName(BattleContent.DoorSceneName));

        world.RunSeconds(3 * UI_BattleEnd.StepSeconds);
        world.Step(2); // the transition scene is ready the frame after it is asked for
        Assert.NotNull(SceneManager.GetSceneByName(BattleContent.DoorSceneName));
        Assert.Equal(BattleContent.BattleSceneName, PlayData.Instance.nextSceneName);
        Assert.Equal(5, PlayData.Instance.StageLevel);
    }

    [Fact]
    public void A_loss_shows_the_lose_object_and_leaves_the_floor()
    {
        var (world, popup) = Placed(4, 3);

        EventBus.Publish(new BattleSystem.GameEndEvent { win = false });
        world.RunSeconds(3f);

        Assert.True(popup.loseObj!.ActiveSelf);
        Assert.False(popup.rewardPopup!.ActiveSelf);
        Assert.Equal(4, PlayData.Instance.StageLevel);
        // A best of 3 makes floor 4 the next one, so a win here would have recorded 4; staying at
        // 3 shows that the loss records nothing.
        Assert.Equal(3, UserData.Instance.GetMaxStageLv(1));
    }

    [Fact]
    public void A_stage_without_rewards_ends_the_list_at_its_title_and_says_so()
    {
        var (world, popup) = Placed(4, 3);
        // The stage is switched after the popup is placed and before the event, so the rewards are
        // looked up for stage 1001 when the win arrives.
        StageSystem.SetStage(1001, 4);
        using var sink = new MemoryLogSink();

        EventBus.Publish(new BattleSystem.GameEndEvent { win = true });
        world.RunSeconds(3f);

        Assert.Equal(UI_BattleEnd.ListTitle, popup.rewardText!.Text);
        Assert.Contains(sink.Errors, e => e.Contains("Reward Null", StringComparison.Ordinal));
        Assert.Null(SceneManager.GetSceneByName(BattleContent.DoorSceneName));
    }

    [Fact]
    public void A_hidden_popup_does_not_listen()
    {
        var (world, popup) = Placed(4, 3);
        popup.GameObject.SetActive(false);

        EventBus.Publish(new BattleSystem.GameEndEvent { win = true });
        world.RunSeconds(1f);

        // A popup that heard this win would have moved the floor to 5 at once.
        Assert.Equal(4, PlayData.Instance.StageLevel);
    }

    [Fact]
    public void The_battle_scene_places_no_such_popup()
    {
        TestWorld.Create(o => o.ShippedBattle().Floor());

        // World is written with its namespace because the plain name would bind to the tests' own
        // World namespace here.
        Assert.DoesNotContain(Engine.Core.World.AllObjects(), o => o.GetComponent<UI_BattleEnd>() != null);
    }
}
