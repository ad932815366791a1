/*
 * Walks from the lobby into a battle with real pointer clicks: through the tabs and the back
 * button, then play on the stage 1 card, a pick among the first cards, and on until the battle has
 * started. Each click is followed by a wait for the state it should bring, so a failure names the
 * step that broke. Engine and account are made fresh at the start, and the demo scene is put back
 * whatever happens.
 */
using Spellstroke.Content;
using Spellstroke.Engine.Core;
using Spellstroke.Engine.Devices;
using Spellstroke.Engine.Scenes;
using Spellstroke.Engine.UI;
using Spellstroke.Game.Battle.Driver;
using Spellstroke.Game.Data.Player;
using Spellstroke.Game.Data.Tables;
using Spellstroke.Game.Screens.Battle;
using Spellstroke.Game.Screens.Lobby;

namespace Spellstroke.Desktop.Tests;

/// <summary>The lobby in the window, clicked with the X server's own pointer, each step named.</summary>
public class LobbyWindowTests
{
    [WindowFact]
    public void The_pointer_clicks_through_the_tabs_and_enters_stage_1_from_the_map()
    {
        var reached = SharedHost.Run(host =>
        {
            WindowWorld.Fresh(seed: 3);
            try
            {
                WindowWorld.LoadGame();
                ContentRegistry.OpenFirstScene(ContentRegistry.DefaultScene);
                host.StepFrames(3);
                return XInputWindowTests.Driven(host, x =>
                {
                    // One label serves every page, so its text tells which is shown: 장비 is
                    // equipment, 성장 growth and 로비 the lobby.
                    var title = GameObject.Find("UI_Page")!.GetComponent<UI_Page>()!.title!;
                    void Click(string what, RectTransform rt) => WindowWorld.Click(host, x, what, rt);
                    RectTransform Tab(int i) => (RectTransform)GameObject.Find("Tab" + i)!.Transform;

                    Click("the equipment tab", Tab(1));
                    XInputWindowTests.Until(host, "the equipment tab shows its page", () => title.Text == "장비");
                    Click("the back button", (RectTransform)GameObject.Find("ToLobbyBtn")!.Transform);
                    XInputWindowTests.Until(host, "the back button returns home", () => title.Text == "로비");
                    Click("the growth tab", Tab(4));
                    XInputWindowTests.Until(host, "the growth tab shows its page", () => title.Text == "성장");
                    Click("the home tab", Tab(0));
                    XInputWindowTests.Until(host, "the home tab returns home", () => title.Text == "로비");

                    var card = GameObject.FindObjectsOfType<Game.Screens.Lobby.World.UI_StageLobby>().First(c => c.stageInfo?.code == 1);
                    Click("play on stage 1", (RectTransform)card.Transform.Find("PlayBtn")!);
                    // An exact amount, so this step depends on a fresh account's stamina as well
                    // as on the stage's price.
                    XInputWindowTests.Until(host, "play spends the stamina", () => UserData.Instance.stamina == 25);
                    // the start essence gives the first cards: pick one, then confirm it, with the pointer
                    UI_LevelUp? cards = null;
                    // Ready means that rewards have been dealt and the flip animation is running.
                    // The limit is 1200 frames, twenty seconds at 60 a second.
                    XInputWindowTests.Until(host, "the first cards are offered", () =>
                        (cards = GameObject.FindObjectsOfType<UI_LevelUp>().FirstOrDefault(c => c.reward1 != null)) != null
                        && cards.imgAnis.Length > 0 && cards.imgAnis[0]!.Enabled, frames: 60 * 20);
                    // A click during the flip may not count, so the card is clicked again every
                    // few frames until a choice is registered, at most 30 times.
                    for (int tries = 0; tries < 30 && cards!.ChoosenOne == null; tries++)
                    {
                        Click("the first card", (RectTransform)cards.Cards[0].Button.Transform);
                        host.StepFrames(5);
                    }
                    XInputWindowTests.Until(host, "a card is picked", () => cards!.ChoosenOne != null);
                    Click("confirm", (RectTransform)cards!.confirmObj!.Transform);
                    BattleSystem? bs = null;
                    // The battle system is looked up until found and then kept, while PlayStarted
                    // is read anew on each try.
                    XInputWindowTests.Until(host, "floor 1 of stage 1 starts",
                        () => (bs ??= GameObject.FindObjectOfType<BattleSystem>()) is { PlayStarted: true }, frames: 60 * 20);
                    return PlayData.Instance.Stage == 1 && PlayData.Instance.StageLevel == 1;
                });
            }
            finally
            {
                // A step that fails between press and release would otherwise leave the button
                // down for the next test.
                Input.SetButton(0, false);
                SceneManager.LoadSceneNow(DemoScene.Name);
                host.StepFrames(2);
            }
        });
        Assert.True(reached, "the battle is not on floor 1 of stage 1");
    }
}
