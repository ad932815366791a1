/*
 * Looks at drawn frames of the shipped game and checks what a player would see in them.
 * OnShippedGame loads the game in the shared window, runs a test's steps and brings the demo back.
 * The steps reach a state by clicks or by setting it up directly, then capture a frame. Some tests
 * count pixels of that picture; others compare rectangles in window pixels, or places in the
 * render list, where a later item is drawn on top. Faults are mostly gathered as lines of text, so
 * one run reports them together.
 */
using System.Numerics;
using Spellstroke.Content;
using Spellstroke.Content.Battle;
using Spellstroke.Engine.Core;
using Spellstroke.Engine.Desktop.Drawing;
using Spellstroke.Engine.Desktop.Window;
using Spellstroke.Engine.Devices;
using Spellstroke.Engine.Primitives;
using Spellstroke.Engine.Rendering;
using Spellstroke.Engine.Scenes;
using Spellstroke.Engine.UI;
using Spellstroke.Game.Battle.Driver;
using Spellstroke.Game.Battle.Units;
using Spellstroke.Game.Data.Player;
using Spellstroke.Game.Data.Tables;
using Spellstroke.Game.Screens.Battle;
using Spellstroke.Game.Screens.Lobby;
using Spellstroke.Game.Screens.Lobby.Equipment;
using Xunit.Abstractions;

namespace Spellstroke.Desktop.Tests;

/// <summary>
/// What a player sees of the level-up cards mid-flip, the fusion's result and a mob held at a side wall, in the
/// shared window. Each frame looked at is saved as a picture (in SPELLSTROKE_SHOTS, or "spellstroke-shots"
/// under the temp folder).
/// </summary>
public class LooksWindowTests(ITestOutputHelper output)
{
    private void Save(FrameCapture shot, string name) => Shots.Save(shot, name, output);

    // Runs the steps on the shipped game, then puts the demo back.
    private static T OnShippedGame<T>(Func<DesktopHost, T> use) => SharedHost.Run(host =>
    {
        WindowWorld.Fresh(seed: 3);
        try
        {
            WindowWorld.LoadGame();
            return use(host);
        }
        finally
        {
            // Runs after a failed step too, because the window is shared with the other tests.
            WindowWorld.BackToDemo(host);
        }
    });

    // A UI rectangle (virtual screen points) as window pixels, smallest corner first.
    private static (int X0, int Y0, int X1, int Y1) WindowBox(DesktopHost host, RectTransform rt)
    {
        // Corners 0 and 2 lie diagonally opposite. Virtual y runs upwards and window y downwards,
        // so the lower corner gets the larger window y, and Min and Max put the pair back in
        // order. In a 720 by 1280 window the whole screen's corners map to (0, 1280) and (720, 0),
        // giving the box 0, 0, 720, 1280.
        var c = new Vector3[4];
        rt.GetWorldCorners(c);
        var a = host.VirtualToWindow(new Vector2(c[0].X, c[0].Y));
        var b = host.VirtualToWindow(new Vector2(c[2].X, c[2].Y));
        return ((int)MathF.Min(a.X, b.X), (int)MathF.Min(a.Y, b.Y), (int)MathF.Max(a.X, b.X), (int)MathF.Max(a.Y, b.Y));
    }

    // Pixels of the box within a small distance of a colour.
    private static int Near(FrameCapture f, (int X0, int Y0, int X1, int Y1) box, Color ink)
    {
        int n = 0;
        // The box is cut to the picture, and its right and bottom edges are left out. A box wholly
        // outside the picture counts 0.
        for (int y = Math.Max(0, box.Y0); y < Math.Min(f.Height, box.Y1); y++)
            for (int x = Math.Max(0, box.X0); x < Math.Min(f.Width, box.X1); x++)
            {
                var p = f.GetPixel(x, y);
                // The three channel differences are added up and alpha is ignored. The limit is
                // about 30 steps of 255 in total: a pixel 10, 10 and 8 steps off the ink still
                // counts, one 15 steps off in each channel does not.
                if (MathF.Abs(p.R - ink.R) + MathF.Abs(p.G - ink.G) + MathF.Abs(p.B - ink.B) < 0.12f) n++;
            }
        return n;
    }

    // The card text's dark ink is drawn only once the faces show: mid-flip the squeezed backs carry none of it.
    [WindowFact]
    public void The_cards_mid_flip_carry_no_text_and_the_banner_is_gone()
    {
        var (midInk, faceInk, bannerMid) = OnShippedGame(host =>
        {
            BattleContent.EnterStage(1);
            UI_LevelUp? cards = null;
            WindowWorld.Step(host, "the first cards open", () =>
                (cards ??= GameObject.FindObjectsOfType<UI_LevelUp>().FirstOrDefault()) is { GameObject.ActiveInHierarchy: true }, 60 * 20);
            // Looks the animation up on each call, so every check reads its present state.
            var flip = () => cards!.imgAnis[0]!;
            WindowWorld.Step(host, "the flip squeezes the backs", () => flip().Enabled && flip().idx == 1, 60 * 5);
            var card = cards!.Cards[1];
            // Measured once and used for both pictures, so the two ink counts cover the same
            // pixels.
            var box = WindowBox(host, card.Text!.RectTransform);
            var ink = Color.FromBytes(60, 34, 20);

            // Capturing runs one more frame, so the two checks after it make sure the flip had not
            // moved on and the picture really is mid-flip.
            FrameCapture mid = host.StepAndCapture();
            Assert.Equal(1, flip().idx);
            Assert.False(card.Face!.ActiveInHierarchy);
            Save(mid, "cards-mid-flip");
            // Read before any further frame runs, so it belongs to the picture just taken.
            bool banner = GameObject.FindObjectOfType<BattleSystem>()!.startTitle!.GameObject.ActiveInHierarchy;
            int midInk = Near(mid, box, ink);

            WindowWorld.Step(host, "the faces show", () => card.Face.ActiveInHierarchy, 60 * 2);
            var face = host.StepAndCapture();
            Save(face, "cards-face-up");
            WindowWorld.Step(host, "the flip ends", () => !flip().Enabled, 60 * 2);
            Save(host.StepAndCapture(), "cards-open");
            return (midInk, Near(face, box, ink), banner);
        });
        output.WriteLine($"card text ink pixels: {midInk} mid-flip, {faceInk} face up");
        // Checked first because the next limit is a tenth of this count: 400 ink pixels face up
        // allow at most 39 mid-flip, while a face without text would leave nothing to compare
        // with.
        Assert.True(faceInk > 30, $"the face's text drew only {faceInk} ink pixels");
        Assert.True(midInk < faceInk / 10, $"mid-flip the card shows {midInk} pixels of its text's ink");
        Assert.False(bannerMid, "the floor banner shows over the cards");
    }

    // The result over the fusion list, as drawn: every line's rectangle lies on the popup's, each line is drawn
    // after the popup, and the popup after every part of the item list it stands over.
    [WindowFact]
    public void The_fusion_result_stands_on_its_popup()
    {
        var faults = OnShippedGame(host =>
        {
            var user = UserData.Instance;
            user.level = 5;
            PlayData.Instance.ApplyUserLevel();
            var main = user.AddItem(102, 1);
            main.level = 3;
            // Three items of the same code go into the fusion; the first is at level 3, the others
            // as they were added.
            var items = new[] { main, user.AddItem(102, 1), user.AddItem(102, 1) };
            // Adds codes 101, 102 and 103 twice over, so the list still has cells for the popup to
            // stand over.
            for (int i = 0; i < 6; i++) user.AddItem(101 + i % 3, 1);
            ContentRegistry.OpenFirstScene(ContentRegistry.DefaultScene);
            host.StepFrames(3);
            return XInputWindowTests.Driven(host, x =>
            {
                void Click(string what, RectTransform? rt) => WindowWorld.Click(host, x, what, rt);
                Click("the equipment tab", (RectTransform)GameObject.Find("Tab1")!.Transform);
                Click("the fusion button", (RectTransform)GameObject.Find("OpenFusionBtn")!.Transform);
                var fusion = GameObject.FindObjectsOfType<UI_EquipmentFusion>().Single();
                foreach (var item in items)
                {
                    UI_EquipmentFusionCell? cell = null;
                    // The cell is looked up again for each item, by the item it shows, so a list
                    // rebuilt after a pick does not leave an old cell in use.
                    XInputWindowTests.Until(host, "the list shows the item",
                        () => (cell = GameObject.FindObjectsOfType<UI_EquipmentFusionCell>().FirstOrDefault(c => c.item == item && c.GameObject.ActiveInHierarchy)) != null);
                    Click("an item of the list", (RectTransform)cell!.Transform);
                }
                Click("fuse", (RectTransform)fusion.fusionBtn!.Transform);
                var r = fusion.fusionResult!;
                // Waits for the closing line, since the check expects every line of the result to
                // be drawn.
                XInputWindowTests.Until(host, "the closing line shows", () => r.endment!.GameObject.ActiveInHierarchy, 60 * 10);
                Save(host.StepAndCapture(), "fusion-result");
                return ResultFaults(host, fusion);
            });
        });
        Assert.Empty(faults);
    }

    // What the last drawn frame shows wrong of the fusion's result: a line not drawn, off the popup or under it,
    // or a part of the item list drawn over the popup where the two meet.
    private static List<string> ResultFaults(DesktopHost host, UI_EquipmentFusion fusion)
    {
        var r = fusion.fusionResult!;
        var drawn = host.RenderList.Items;
        // Gives the place of the graphic's first item in the render list, or -1 when it was not
        // drawn. A higher place means drawn later, so on top.
        int Order(Graphic g) => drawn.ToList().FindIndex(i => ReferenceEquals(i.Source, g));
        var faults = new List<string>();
        var popup = r.Transform.Find("Popup")?.GetComponent<Image>();
        // Every other check measures against the popup, so without it there is nothing more to
        // say.
        if (popup == null || Order(popup) < 0) return ["the result's popup is not drawn"];
        var back = WindowBox(host, popup.RectTransform);
        int popupAt = Order(popup);
        Label[] lines = [r.resultTitle!, r.nameT!, r.gradeT!, r.lvResultT!, r.propResult!, r.newPropStateT!, r.endment!];
        foreach (var l in lines)
        {
            var box = WindowBox(host, l.RectTransform);
            if (Order(l) < 0) faults.Add($"{l.GameObject.Name} is not drawn");
            else if (Order(l) < popupAt) faults.Add($"{l.GameObject.Name} is drawn under the popup");
            // Touching the popup's edge is allowed; one pixel past it is a fault. This is checked
            // for a line that was not drawn too, so one line can give two faults.
            if (box.X0 < back.X0 || box.Y0 < back.Y0 || box.X1 > back.X1 || box.Y1 > back.Y1)
                faults.Add($"{l.GameObject.Name} at {box} leaves the popup at {back}");
        }
        var listParts = fusion.itemList!.GetComponentsInChildren<Graphic>().Where(g => Order(g) >= 0).ToList();
        // With no parts drawn, the loop below would find no fault and prove nothing.
        if (listParts.Count == 0) faults.Add("the item list is not drawn");
        foreach (var g in listParts)
        {
            var box = WindowBox(host, g.RectTransform);
            bool meets = box.X0 < back.X1 && back.X0 < box.X1 && box.Y0 < back.Y1 && back.Y0 < box.Y1;
            // Being drawn later is wrong only where the two overlap; a part beside the popup may
            // come at any place.
            if (meets && Order(g) > popupAt) faults.Add($"the list's {g.GameObject.Name} is drawn over the popup");
        }
        // Makes sure that at least one part does lie under the popup, as otherwise the order check
        // would hold without testing anything.
        if (!listParts.Any(g =>
        {
            var box = WindowBox(host, g.RectTransform);
            return box.X0 < back.X1 && back.X0 < box.X1 && box.Y0 < back.Y1 && back.Y0 < box.Y1;
        })) faults.Add("the popup does not stand over the list");
        return faults;
    }

    // The essence store's knob dragged with the X pointer past the bar's right end: the amount is the full one and
    // the knob lies whole on its track, in the drawn frame.
    [WindowFact]
    public void The_essence_stores_knob_dragged_to_the_full_amount_stays_on_its_track()
    {
        var (value, max, knob, track) = OnShippedGame(host =>
        {
            var user = UserData.Instance;
            user.level = 2;
            PlayData.Instance.ApplyUserLevel();
            user.MaxEssence = 1000;
            // The essence held, 800, is less than the empty store's room of 2000.
            user.Essence = 800;
            user.MaxEssenceInStore = 2000;
            user.EssenceInStore = 0;
            ContentRegistry.OpenFirstScene(ContentRegistry.DefaultScene);
            host.StepFrames(3);
            return XInputWindowTests.Driven(host, x =>
            {
                WindowWorld.Click(host, x, "the essence store button", (RectTransform)GameObject.Find("SaveEssenceBtn")!.Transform);
                var store = GameObject.FindObjectsOfType<UI_ExtractEssence>().Single();
                var slider = store.extractSlider!;
                XInputWindowTests.Until(host, "the store opens", () => slider.GameObject.ActiveInHierarchy);
                var from = XInputWindowTests.Centre(slider.HandleRect!);
                var (px, py) = XInputWindowTests.OnScreen(host, from);
                x.MoveTo(px, py);
                // Lets the game see the pointer on the knob before the button goes down, so the
                // press lands there.
                host.StepFrames(2);
                x.Press();
                host.StepFrames(2);
                // Moves in ten equal steps at the knob's own height, with frames between them, so
                // the slider sees a drag and not one jump. From x 100 each step would be 60, and
                // the tenth ends exactly at 700.
                for (int i = 1; i <= 10; i++)
                {
                    // on to x 700 of the 720-wide screen, past the track's end at 620
                    var (qx, qy) = XInputWindowTests.OnScreen(host, new Vector2(from.X + (700 - from.X) * i / 10, from.Y));
                    x.MoveTo(qx, qy);
                    host.StepFrames(2);
                }
                x.Release();
                host.StepFrames(3);
                var shot = host.StepAndCapture();
                Save(shot, "essence-store-full");
                return (slider.Value, slider.MaxValue, WindowBox(host, slider.HandleRect!), WindowBox(host, (RectTransform)slider.Transform.Find("Back")!));
            });
        });
        output.WriteLine($"knob {knob}, track {track}, value {value} of {max}");
        // If both were 0, the comparison of value and maximum would pass without anything having
        // been dragged.
        Assert.True(max > 0, "the store offers nothing to store");
        Assert.Equal(max, value);
        // The knob may touch the track's edges but not pass them, on all four sides.
        Assert.True(knob.X0 >= track.X0 && knob.X1 <= track.X1 && knob.Y0 >= track.Y0 && knob.Y1 <= track.Y1, $"the knob {knob} leaves its track {track}");
    }

    // "NewLobby" with the cheat panel opened by the X pointer: the panel is opaque, clear of the hero's portrait,
    // and nothing of the lobby is drawn over it where the two meet.
    [WindowFact]
    public void The_cheat_panel_opened_in_NewLobby_stands_clear_of_the_heros_portrait()
    {
        var faults = OnShippedGame(host =>
        {
            ContentRegistry.OpenFirstScene("NewLobby");
            host.StepFrames(3);
            return XInputWindowTests.Driven(host, x =>
            {
                WindowWorld.Click(host, x, "open the cheat panel", (RectTransform)GameObject.Find("CheatOpenBtn")!.Transform);
                var panel = GameObject.FindObjectsOfType<Spellstroke.Game.DevTools.UI_Cheat>().Single();
                XInputWindowTests.Until(host, "the panel opens", () => panel.GameObject.ActiveInHierarchy);
                host.StepFrames(2);
                Save(host.StepAndCapture(), "cheat-panel");
                // Copied after the capture, so the order is that of the saved picture.
                var drawn = host.RenderList.Items.ToList();
                var back = panel.GetComponent<Image>()!;
                int at = drawn.FindIndex(i => ReferenceEquals(i.Source, back));
                if (at < 0) return ["the cheat panel is not drawn"];
                var box = WindowBox(host, back.RectTransform);
                // Only items after the panel can cover it. The panel's own children are drawn
                // after it as well and are left out, and so are items whose source is no UI
                // graphic.
                var list = drawn.Skip(at + 1).Select(i => i.Source).OfType<Graphic>()
                    .Where(g => !g.Transform.IsChildOf(panel.Transform) && Meets(WindowBox(host, g.RectTransform), box))
                    .Select(g => $"the lobby's {g.GameObject.Name} is drawn over the panel").ToList();
                // The drawn item's alpha is checked, which is what reaches the screen.
                if (drawn[at].Color.A < 0.99f) list.Add($"the panel is drawn see-through (alpha {drawn[at].Color.A})");
                var portrait = GameObject.FindObjectsOfType<Image>().Single(i => i.GameObject.Name == "Portrait");
                int portraitAt = drawn.FindIndex(i => ReferenceEquals(i.Source, portrait));
                // A portrait that is not drawn is a fault of its own, since it would otherwise
                // count as clear of the panel.
                if (portraitAt < 0) list.Add("the hero's portrait is not drawn");
                else if (Meets(WindowBox(host, portrait.RectTransform), box)) list.Add($"the portrait {WindowBox(host, portrait.RectTransform)} meets the panel {box}");
                return list;
            });
        });
        Assert.Empty(faults);
    }

    /// <summary>
    /// Two boxes meet when they overlap on both axes. Sharing only an edge does not count: 0 to 100
    /// and 100 to 200 stay apart.
    /// </summary>
    private static bool Meets((int X0, int Y0, int X1, int Y1) a, (int X0, int Y0, int X1, int Y1) b) =>
        a.X0 < b.X1 && b.X0 < a.X1 && a.Y0 < b.Y1 && b.Y0 < a.Y1;

    // A ground mob and the drake pushed to either side wall: each look lies whole inside the window.
    [WindowFact]
    public void Mobs_held_at_the_side_walls_are_drawn_whole()
    {
        var faults = OnShippedGame(host =>
        {
            BattleContent.EnterStage(1);
            BattleSystem? bs = null;
            WindowWorld.Step(host, "play starts, the first cards taken", () =>
            {
                // Play starts only after the first cards are taken, so they are answered on each
                // try while waiting.
                WindowWorld.AnswerCards();
                return (bs ??= GameObject.FindObjectOfType<BattleSystem>()) is { PlayStarted: true };
            }, 60 * 20);
            // From here to the cleared plan the field is emptied: the hero stops attacking and the
            // spawners, mobs and planned summons go, so that only the four mobs below are left to
            // be pushed and drawn.
            bs!.heroUnit!.basicAtkState.autoActive = false;
            foreach (var s in bs.spwnObjManagers) s?.GameObject.SetActive(false);
            // Walks a copy, so the loop holds even if switching a mob off takes it out of the
            // list.
            foreach (var m in bs.mobs.ToList()) m.GameObject.SetActive(false);
            bs.mobs.Clear();
            bs.summonPlan.Clear();

            var held = new List<MobUnit>();
            // Mob 103 is tried at both walls, 101 only at the left and 104 only at the right. Mobs
            // on the same side start two units apart in height.
            foreach (var (code, x, y) in new[] { (101, -2.5f, 2.5f), (103, -2.5f, 0.5f), (104, 2.5f, 2.5f), (103, 2.5f, 0.5f) })
            {
                var mob = bs.SummonMob(new Vector2(x, y), code)!;
                // The maximum is raised before the health itself, and both are high enough to keep
                // the mob alive through the push.
                mob.props.Set("MaxHP", 1e6);
                mob.props.Set("HP", 1e6);
                mob.props.Set("Atk", 0);
                held.Add(mob);
            }
            // a steady sideways push, as a hit's, takes each to its wall
            for (int i = 0; i < 180; i++)
            {
                // The push is set again before each frame and points away from the middle: a mob
                // at x -2.5 gets -3, one at 2.5 gets 3. A mob at exactly 0 would get none, which
                // is why they start off centre.
                foreach (var m in held) m.forceByCol = new Vector2(MathF.Sign(m.Transform.Position.X) * 3f, 0f);
                host.StepFrames(1);
            }
            var shot = host.StepAndCapture();
            Save(shot, "mobs-at-side-walls");
            var list = new List<string>();
            foreach (var m in held)
            {
                // The bounds of the drawn sprite, which may be wider than the radius that stops
                // the mob at the wall.
                var b = m.visual!.spRender!.Bounds;
                var l = BattleWindowTests.ToWindow(host, new Vector2(b.xMin, b.Center.Y));
                var r = BattleWindowTests.ToWindow(host, new Vector2(b.xMax, b.Center.Y));
                // These are the edges of the drawn picture and not of the window, so a look
                // reaching into the black bars counts as cut off.
                var window = host.Letterbox.VirtualToWindow(new Vector2(0, 0));
                var far = host.Letterbox.VirtualToWindow(new Vector2(Screen.Width, 0));
                // A mob that never reached its wall would be drawn whole without proving anything.
                // The absolute value serves both sides: with the wall at 3 and a radius of 0.4, a
                // mob at 2.6 or -2.6 is in place, give or take 0.1.
                if (MathF.Abs(MathF.Abs(m.Transform.Position.X) + m.Radius - (ObjStore.Instance!.battleRect.xMax - BattleScene.SideWallInset)) > 0.1f)
                    list.Add($"mob {m.mobInfo!.code} at x {m.Transform.Position.X:0.00} is not at its wall");
                // Half a pixel is allowed for rounding on either side.
                if (l.X < MathF.Min(window.X, far.X) - 0.5f || r.X > MathF.Max(window.X, far.X) + 0.5f)
                    list.Add($"mob {m.mobInfo!.code}'s look spans window x {l.X:0}..{r.X:0}, past the picture's {window.X:0}..{far.X:0}");
            }
            return list;
        });
        Assert.Empty(faults);
    }
}
