using Spellstroke.Content;
using Spellstroke.Engine.Core;
using Spellstroke.Engine.Devices;
using Spellstroke.Engine.Scenes;
using Spellstroke.Engine.Storage;
using Spellstroke.Engine.UI;
using Spellstroke.Game.Data.Player;
using Spellstroke.Game.Data.Tables;
using Spellstroke.Game.Screens.Framework;

namespace Spellstroke.Desktop.Tests;

/// <summary>The test lobby's cheat panel and wipe key, used with the X server's own pointer and keys.</summary>
public class DevToolsWindowTests
{
    [WindowFact]
    public void Gold_typed_into_the_cheat_panel_shows_in_the_lobby_and_F5_wipes_the_store()
    {
        var (gold, saved) = SharedHost.Run(host =>
        {
            WindowWorld.Fresh(seed: 3);
            try
            {
                GameData.Initialize();
                ContentRegistry.RegisterAll();
                ContentRegistry.RegisterDataTemplates(GameData.Instance!);
                UserData.Instance.Init();
                PlayData.Instance.LoadProp();
                ContentRegistry.OpenFirstScene("NewLobby");
                host.StepFrames(3);
                return XInputWindowTests.Driven(host, x =>
                {
                    void Click(string what, string name)
                    {
                        var rt = (RectTransform)GameObject.Find(name)!.Transform;
                        Assert.True(rt.GameObject.ActiveInHierarchy, $"step '{what}': {name} is not shown");
                        var (px, py) = XInputWindowTests.OnScreen(host, XInputWindowTests.Centre(rt));
                        x.MoveTo(px, py);
                        host.StepFrames(2);
                        x.Click();
                        host.StepFrames(3);
                    }

                    Click("open the cheat panel", "CheatOpenBtn");
                    Click("focus the gold field", "GoldField");
                    x.FocusWindowUnderPointer();
                    host.StepFrames(2);
                    for (int i = 0; i < 8; i++) { x.Tap("BackSpace"); host.StepFrames(2); }
                    foreach (char c in "12345") { x.Tap(c.ToString()); host.StepFrames(2); }
                    Click("close the panel", "CloseBtn");
                    var goldTxt = GameObject.FindObjectsOfType<UI_Resource>().First(r => r.goldTxt != null).goldTxt!;
                    XInputWindowTests.Until(host, "the lobby shows the typed gold", () => goldTxt.Text == "12345");

                    PlayerPrefs.Save();
                    Assert.True(PlayerPrefs.HasKey(UserData.SaveKey), "step 'save': no save to wipe");
                    x.Tap("F5");
                    host.StepFrames(3);
                    return (UserData.Instance.Gold, PlayerPrefs.HasKey(UserData.SaveKey));
                });
            }
            finally
            {
                Input.SetButton(0, false);
                SceneManager.LoadSceneNow(DemoScene.Name);
                host.StepFrames(2);
            }
        });
        Assert.Equal(12345, gold);
        Assert.False(saved, "F5 left the save in the store");
    }
}
