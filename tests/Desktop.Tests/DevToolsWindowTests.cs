/*
 * Works the developer scenes through the X server's pointer and keys, then reads the game's
 * objects and stores to see the effect. The tests go through InScene, which loads the game afresh,
 * opens the named scene, runs the steps with an XServer and brings the demo scene back. Clicks aim
 * at objects found by name, or at points mapped to the X screen by XInputWindowTests.OnScreen.
 * Before keys are sent, the window is given the focus with FocusWindowUnderPointer, which needs
 * the pointer to be over it already. Frames are stepped after input, because the game takes it in
 * only as it runs.
 */
using System.Numerics;
using Spellstroke.Content;
using Spellstroke.Engine.Core;
using Spellstroke.Engine.Desktop.Window;
using Spellstroke.Engine.Devices;
using Spellstroke.Engine.Rendering;
using Spellstroke.Engine.Scenes;
using Spellstroke.Engine.Storage;
using Spellstroke.Engine.UI;
using Spellstroke.Game.Data.Player;
using Spellstroke.Game.Data.Tables;
using Spellstroke.Game.DevTools.Prototypes;
using Spellstroke.Game.Screens.Framework;
using Xunit.Abstractions;

namespace Spellstroke.Desktop.Tests;

/// <summary>The developer scenes' panels and prototypes, used with the X server's own pointer and keys.</summary>
public class DevToolsWindowTests(ITestOutputHelper output)
{
    // Opens a scene of the shipped game on the shared window, runs the steps with the X server's pointer and keys,
    // and leaves the window on the demo scene with the button up, whatever happens.
    private static T InScene<T>(string scene, Func<DesktopHost, XServer, T> steps) =>
        SharedHost.Run(host =>
        {
            // Outside the try, so the clean-up below runs only once this has succeeded.
            WindowWorld.Fresh(seed: 3);
            try
            {
                WindowWorld.LoadGame();
                ContentRegistry.OpenFirstScene(scene);
                host.StepFrames(3);
                return XInputWindowTests.Driven(host, x => steps(host, x));
            }
            finally
            {
                // A step that throws between press and release would otherwise leave the button
                // down for the next user of the shared window.
                Input.SetButton(0, false);
                SceneManager.LoadSceneNow(DemoScene.Name);
                host.StepFrames(2);
            }
        });

    [WindowFact]
    public void Gold_typed_into_the_cheat_panel_shows_in_the_lobby_and_F5_wipes_the_store()
    {
        var (gold, saved) = InScene("NewLobby", (host, x) =>
        {
            // Looks the object up at the moment of the click, so the panel's parts are searched
            // for only after the panel has been opened.
            void Click(string what, string name) => WindowWorld.Click(host, x, what, (RectTransform?)GameObject.Find(name)?.Transform);

            Click("open the cheat panel", "CheatOpenBtn");
            Click("focus the gold field", "GoldField");
            // The click gave the field the focus inside the game; this gives the window the X
            // server's focus, without which the keys would go elsewhere.
            x.FocusWindowUnderPointer();
            host.StepFrames(2);
            // Eight presses clear up to eight characters, so the typed digits are not added to an
            // old amount.
            for (int i = 0; i < 8; i++) { x.Tap("BackSpace"); host.StepFrames(2); }
            // Two frames after each key keep the digits apart; the test below covers keys that
            // arrive together.
            foreach (char c in "12345") { x.Tap(c.ToString()); host.StepFrames(2); }
            Click("close the panel", "CloseBtn");
            // The lobby may hold several UI_Resource objects, so the one taken must have a gold
            // text.
            var goldTxt = GameObject.FindObjectsOfType<UI_Resource>().First(r => r.goldTxt != null).goldTxt!;
            XInputWindowTests.Until(host, "the lobby shows the typed gold", () => goldTxt.Text == "12345");

            // Saved explicitly and checked on the next line, because F5 can only be shown to wipe
            // a save that was there.
            PlayerPrefs.Save();
            Assert.True(PlayerPrefs.HasKey(UserData.SaveKey), "step 'save': no save to wipe");
            x.Tap("F5");
            host.StepFrames(3);
            // The two values are expected to part: the gold in memory stays at 12345 while the
            // save's key is gone from the store.
            return (UserData.Instance.Gold, PlayerPrefs.HasKey(UserData.SaveKey));
        });
        Assert.Equal(12345, gold);
        Assert.False(saved, "F5 left the save in the store");
    }

    [WindowFact]
    public void Digits_typed_1_ms_apart_into_the_cheat_panel_read_in_the_order_typed()
    {
        // The digits within an entry differ, so a wrong order shows: 50 would read 05.
        var typed = new[] { ("GoldField", "50"), ("GemField", "321") };
        var (seen, shot) = InScene("NewLobby", (host, x) =>
        {
            WindowWorld.Click(host, x, "open the cheat panel", (RectTransform?)GameObject.Find("CheatOpenBtn")?.Transform);
            // Holds one list per field, with the texts the field went through in order.
            var seen = new List<List<string>>();
            foreach (var (name, digits) in typed)
            {
                var field = GameObject.Find(name)?.GetComponent<InputField>();
                WindowWorld.Click(host, x, $"focus the field {name}", (RectTransform?)field?.Transform);
                x.FocusWindowUnderPointer();
                host.StepFrames(2);
                Assert.True(field!.IsFocused, $"step 'focus the field {name}': not focused");
                // Stops as soon as the field is empty. It has to be, because the wait below goes
                // by the text's length and the list must start from an empty text.
                for (int i = 0; i < 12 && field.Text.Length > 0; i++) { x.Tap("BackSpace"); host.StepFrames(2); }
                Assert.True(field.Text.Length == 0, $"step 'empty {name}': it still reads '{field.Text}'");

                // No frame is stepped by this loop between the keys, which gives them the chance
                // to reach the game together.
                x.Type(digits, msApart: 1);
                // what the field reads frame by frame, until it has as many characters as were typed
                var texts = new List<string> { field.Text };
                XInputWindowTests.Until(host, $"{name} takes the typed digits", () =>
                {
                    // Adds a text only when it changed. Keys taken in one frame give '' and '50';
                    // keys spread over two give '', '5' and '50'.
                    if (texts[^1] != field.Text) texts.Add(field.Text);
                    return field.Text.Length >= digits.Length;
                });
                // Two more frames catch a change that comes after the length was reached.
                host.StepFrames(2);
                if (texts[^1] != field.Text) texts.Add(field.Text);
                seen.Add(texts);
            }
            host.StepFrames(2);
            return (seen, host.StepAndCapture());
        });
        Shots.Save(shot, "cheat-panel-typed", output);
        // Written before the checks, so the log shows the readings of a failing run too.
        for (int i = 0; i < typed.Length; i++) output.WriteLine($"{typed[i].Item1}: {string.Join(" -> ", seen[i].Select(t => $"'{t}'"))}");
        for (int i = 0; i < typed.Length; i++)
        {
            var (name, digits) = typed[i];
            // the keys reached the game in one frame, the case where the order can be lost
            Assert.True(seen[i].Count == 2, $"{name}: the typed keys were spread over frames ({string.Join(", ", seen[i])}), so their order was not tested");
            Assert.Equal(digits, seen[i][^1]);
        }
    }

    [WindowFact]
    public void A_click_on_the_test_battles_movement_toggle_switches_the_runs_movement_and_a_second_click_back()
    {
        var r = InScene("TestBattle", (host, x) =>
        {
            var toggle = (RectTransform?)GameObject.Find("MoveOnOff")?.Transform;
            // Starts with the state before the first click, so two clicks give three entries.
            var seen = new List<bool> { PlayData.Instance.unitMoveOn };
            for (int i = 0; i < 2; i++)
            {
                WindowWorld.Click(host, x, "click the movement toggle", toggle);
                seen.Add(PlayData.Instance.unitMoveOn);
            }
            return seen;
        });
        // The first entry also fixes that the scene starts with the movement off.
        Assert.Equal([false, true, false], r);
    }

    [WindowFact]
    public void In_the_prototype_scene_the_fan_follows_the_pointer_Q_opens_it_and_a_click_shifts_the_tile_colours()
    {
        var r = InScene("Test1", (host, x) =>
        {
            var fan = GameObject.FindObjectOfType<RadialFillCursor>()!;
            var tiles = GameObject.FindObjectOfType<VerySimpleStuff>()!;
            var places = new List<Vector2>();
            foreach (var at in new[] { new Vector2(200, 700), new Vector2(500, 900) })
            {
                // The points are on the virtual screen and must be mapped to the X server's screen
                // before the pointer can be moved there.
                var (px, py) = XInputWindowTests.OnScreen(host, at);
                x.MoveTo(px, py);
                host.StepFrames(3);
                places.Add(new Vector2(fan.Transform.Position.X, fan.Transform.Position.Y));
            }
            x.FocusWindowUnderPointer();
            float before = fan.angle;
            // Held down over 30 frames, not tapped, since the fan is expected to open by more than
            // 10 degrees while the key is down.
            x.KeyDown("q");
            host.StepFrames(30);
            x.KeyUp("q");
            host.StepFrames(2);
            // Read after Q is released and just before the click, so the comparison spans only the
            // click and the three frames after it.
            var colour = tiles.tiles[0][0].color;
            x.Click();
            host.StepFrames(3);
            return (places, opened: fan.angle - before, shifted: tiles.tiles[0][0].color != colour);
        });
        Assert.True(Vector2.Distance(r.places[0], r.places[1]) > 1f, $"the fan stayed at {r.places[0]} when the pointer moved");
        Assert.True(r.opened > 10f, $"holding Q opened the fan by {r.opened} degrees");
        Assert.True(r.shifted, "a click left the first tile's colour");
    }

    [WindowFact]
    public void In_the_prototype_scene_the_ray_drawings_lines_end_where_the_pointer_is_over_its_area()
    {
        // Two targets inside the area, then one outside. The outside one must come last, because
        // it is expected to leave the lines as the second target set them.
        var targets = new[] { new Vector2(3.3f, 2.0f), new Vector2(0.2f, 4.4f), new Vector2(-3f, -2f) };
        var r = InScene("Test1", (host, x) =>
        {
            var ray = GameObject.FindObjectOfType<VisualizeRectIntersectionWithRayFromCenter>()!;
            var ends = new List<(Vector2 point, Vector2 exit)>();
            foreach (var at in targets)
            {
                var (px, py) = XInputWindowTests.OnScreen(host, ScreenOf(at));
                x.MoveTo(px, py);
                host.StepFrames(3);
                // Both lines are read after the same frames, so the pair belongs to one pointer
                // position.
                ends.Add((End(ray.PointLine!), End(ray.IntersectionLine!)));
            }
            return (ends, ray.rect, ray.area);
        });
        // Covers only the two targets inside the area; the third has its own checks below.
        for (int i = 0; i < 2; i++)
        {
            Assert.True(r.area.Contains(targets[i]));
            Assert.True(Vector2.Distance(targets[i], r.ends[i].point) < 0.06f, $"the point line ends at {r.ends[i].point} with the pointer at {targets[i]}");
            // The expected exit is worked out from the drawn end and not from the target, so the
            // 0.06 allowed above does not disturb this exact comparison.
            Assert.Equal(r.rect.IntersectionWithRayFromCenter(r.ends[i].point), r.ends[i].exit);
        }
        // Rules out lines that stand still, which could otherwise pass the comparison of the
        // second and third ends.
        Assert.NotEqual(r.ends[0].exit, r.ends[1].exit);
        Assert.False(r.area.Contains(targets[2]));
        Assert.Equal(r.ends[1], r.ends[2]);   // off the area the point stays
    }

    /// <summary>
    /// Gives virtual screen coordinates, the form OnScreen is handed in the fan test as well.
    /// </summary>
    private static Vector2 ScreenOf(Vector2 world)
    {
        var s = Camera.Main!.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }

    /// <summary>
    /// Takes the line's last position and drops its depth; the line must have at least one
    /// position.
    /// </summary>
    private static Vector2 End(LineRenderer line)
    {
        var p = line.GetPosition(line.PositionCount - 1);
        return new Vector2(p.X, p.Y);
    }
}
