/*
 * Pages and clicks the lobby's world map with real pointer events and checks where the map and its
 * panels end up. Each test hands a body to OnLobby, which loads a freshly seeded game, opens the
 * default scene and runs the body inside XInputWindowTests.Driven on the shared window. The body
 * collects plain values, and the closing assertions judge them once the demo scene is back. A
 * pointer event takes some frames to reach the game, so most steps end in an Until that waits for
 * their effect.
 */
using System.Numerics;
using Spellstroke.Content;
using Spellstroke.Engine.Core;
using Spellstroke.Engine.Desktop.Window;
using Spellstroke.Engine.Devices;
using Spellstroke.Engine.Scenes;
using Spellstroke.Engine.UI;
using Spellstroke.Game.Data.Player;
using Spellstroke.Game.Screens.Lobby.World;

namespace Spellstroke.Desktop.Tests;

/// <summary>The lobby's world map in the window, paged and clicked with the X server's own pointer.</summary>
public class WorldWindowTests
{
    // The lobby opened as the program opens it, driven by the X server's pointer; the demo scene left behind.
    private static T OnLobby<T>(Func<DesktopHost, XServer, UI_World, T> use) => SharedHost.Run(host =>
    {
        // Fresh comes before LoadGame, because it restarts the game state and resets the engine
        // that the load then fills.
        WindowWorld.Fresh(seed: 7);
        try
        {
            WindowWorld.LoadGame();
            ContentRegistry.OpenFirstScene(ContentRegistry.DefaultScene);
            host.StepFrames(3);
            // Driven releases the button and stops the input feed in its own finally, so that has
            // happened before the demo scene is loaded below.
            return XInputWindowTests.Driven(host, x => use(host, x, GameObject.Find("World")!.GetComponent<UI_World>()!));
        }
        finally
        {
            // Runs after a failed load or test body too, so the next user of the shared window
            // finds no held button and the demo scene.
            Input.SetButton(0, false);
            SceneManager.LoadSceneNow(DemoScene.Name);
            host.StepFrames(2);
        }
    });

    /// <summary>
    /// A card without stageInfo matches no stage, and First throws when no active card carries the
    /// code.
    /// </summary>
    private static UI_StageLobby Card(int stage) =>
        GameObject.FindObjectsOfType<UI_StageLobby>().First(c => c.GameObject.ActiveInHierarchy && c.stageInfo?.code == stage);

    // A held drag across the map, leftwards by dx virtual pixels, in small moves.
    private static void DragMap(DesktopHost host, XServer x, float dx)
    {
        var from = XInputWindowTests.Centre((RectTransform)GameObject.Find("WorldMap")!.Transform);
        var (sx, sy) = XInputWindowTests.OnScreen(host, from);
        x.MoveTo(sx, sy);
        // The press must wait for this, or it would land wherever the pointer was before.
        XInputWindowTests.Until(host, "the pointer reaches the map", () => Vector2.Distance(Input.MousePosition, from) < 3f);
        x.Press();
        XInputWindowTests.Until(host, "the press on the map is seen", () => Input.GetMouseButton(0));
        for (int i = 1; i <= 12; i++)
        {
            // Each point is worked out from the start, so pixel rounding does not add up: with dx
            // 400, move 3 is 100 to the left and move 12 is the full 400.
            var (px, py) = XInputWindowTests.OnScreen(host, from - new Vector2(dx * i / 12, 0));
            x.MoveTo(px, py);
            Thread.Sleep(2);
            host.StepFrames(1);
        }
        x.Release();
        XInputWindowTests.Until(host, "the release on the map is seen", () => !Input.GetMouseButton(0));
    }

    [WindowFact]
    public void Back_from_the_preview_of_stage_2_returns_to_stage_2()
    {
        var (stage, page) = OnLobby((host, x, map) =>
        {
            DragMap(host, x, 400);
            // Page 2 lies one page width to the left, so the map has settled when X is within 1 of
            // -PageWidth.
            XInputWindowTests.Until(host, "the map settles on page 2", () => MathF.Abs(map.cellParent!.AnchoredPosition.X + UI_World.PageWidth) < 1, frames: 240);
            WindowWorld.Click(host, x, "preview on stage 2", (RectTransform)Card(2).Transform.Find("PreviewBtn")!);
            var select = GameObject.Find("StageSelect")!;
            XInputWindowTests.Until(host, "the preview opens", () => select.ActiveInHierarchy);
            WindowWorld.Click(host, x, "the preview's back button", (RectTransform)select.Transform.Find("TopBand/BackBtn")!);
            XInputWindowTests.Until(host, "back shows the map", () => map.GameObject.ActiveInHierarchy && !select.ActiveInHierarchy);
            // A map that wrongly slid back to page 1 would have these 60 frames to do it before
            // its position is read.
            host.StepFrames(60);
            return (PlayData.Instance.Stage, map.cellParent!.AnchoredPosition.X);
        });
        Assert.Equal(2, stage);
        Assert.Equal(-UI_World.PageWidth, page, 1f);
    }

    [WindowFact]
    public void The_reward_button_of_a_card_opens_its_stages_rewards_and_back_closes_them()
    {
        var (shown, rows, closed) = OnLobby((host, x, map) =>
        {
            WindowWorld.Click(host, x, "the reward button of stage 1", (RectTransform)Card(1).Transform.Find("RewardBtn")!);
            var panel = GameObject.Find("StageReward")!.GetComponent<UI_StageReward>()!;
            XInputWindowTests.Until(host, "the reward panel opens", () => panel.GameObject.ActiveInHierarchy);
            host.StepFrames(5);
            // Sorting by DataIndex makes the expected row order independent of the order in which
            // the panel keeps its cells.
            var cells = panel.cells.Cast<UI_StageRewardCell>().Where(c => c.GameObject.ActiveInHierarchy).OrderBy(c => c.DataIndex);
            var rows = cells.Select(c => $"{c.rewardName!.Text} {c.amount!.Text} {c.chance!.Text} {c.floors!.Text}").ToList();
            // The dot belongs to the check: a name starting "10." does not pass for stage 1.
            bool shown = !map.GameObject.ActiveInHierarchy && panel.stageName!.Text.StartsWith("1.", StringComparison.Ordinal);
            WindowWorld.Click(host, x, "the reward panel's back button", (RectTransform)panel.Transform.Find("BackBtn")!);
            XInputWindowTests.Until(host, "back closes the panel", () => !panel.GameObject.ActiveInHierarchy);
            return (shown, rows, map.GameObject.ActiveInHierarchy && PlayData.Instance.Stage == 1);
        });
        Assert.True(shown, "the panel did not take the map's place with stage 1's name");
        // stage 1: gold 100 + 20 a floor at weight 70, gems 5 + 1 a floor plus 5 at weight 30, over floors 1 to 11
        Assert.Equal(["금화 120~320 70% 1~11층", "보석 11~21 30% 1~11층"], rows);
        Assert.True(closed, "back did not return to the map on stage 1");
    }
}
