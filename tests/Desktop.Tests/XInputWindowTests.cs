/*
 * Tests the window with pointer and key events sent through the X server, and holds the helpers
 * that other window tests share. Driven opens the X connection and turns on the host's input feed
 * for the length of a test body. A body turns a virtual or world point into a screen pixel, moves
 * there, and steps frames until the engine reports the effect before it goes on. That order
 * matters, because the engine sees an event only when a later frame is stepped. Gallery bodies run
 * inside WithGallery and battle bodies inside OnFloor1, and the values they return are asserted
 * afterwards.
 */
using System.Globalization;
using System.Numerics;
using Spellstroke.Engine.Core;
using Spellstroke.Engine.Desktop.Window;
using Spellstroke.Engine.Devices;
using Spellstroke.Engine.Primitives;
using Spellstroke.Engine.Timing;
using Spellstroke.Engine.UI;
using Spellstroke.Game.Data.Player;
using Spellstroke.Game.Screens.Battle;
using Xunit.Abstractions;

namespace Spellstroke.Desktop.Tests;

/// <summary>
/// The window as a person meets it: the X server's own pointer and keys, delivered to the window and read
/// from its events. Each step names itself, so a failure says which step did not happen.
/// </summary>
public class XInputWindowTests(ITestOutputHelper output)
{
    /// <summary>
    /// Device sends XTest motion events and Warp calls XWarpPointer, so the slider test covers both
    /// ways a pointer can change place.
    /// </summary>
    public enum Mover { Device, Warp }

    /// <summary>Runs <paramref name="use"/> with the window reading its real events; leaves no button held.</summary>
    internal static T Driven<T>(DesktopHost host, Func<XServer, T> use)
    {
        // Declared outside the try, so the display closes only after the finally has sent its
        // release. If opening it throws, FeedInput has not been touched.
        using var x = new XServer();
        host.FeedInput = true;
        try
        {
            host.StepFrames(2);
            return use(x);
        }
        finally
        {
            // The release needs two frames with the feed still on to reach the engine. Turning the
            // feed off first would leave a press held for the next test.
            x.Release();
            host.StepFrames(2);
            host.FeedInput = false;
        }
    }

    /// <summary>A virtual-screen point as a screen pixel of the X server.</summary>
    internal static (int X, int Y) OnScreen(DesktopHost host, Vector2 virtualPoint)
    {
        // VirtualToWindow gives a point inside the client area, and adding the client corner makes
        // it a root-window pixel. With the corner at (100, 50), a window point of (20.4, 30.6)
        // becomes (120, 81).
        var w = host.VirtualToWindow(virtualPoint);
        var b = host.Window.ClientBounds;
        return (b.X + (int)MathF.Round(w.X), b.Y + (int)MathF.Round(w.Y));
    }

    /// <summary>A screen pixel as a virtual-screen point.</summary>
    private static Vector2 FromScreen(DesktopHost host, int x, int y)
    {
        // Undoes OnScreen from the rounded pixel, so a test can compare the engine's pointer with
        // the place the X pointer was really sent to.
        var b = host.Window.ClientBounds;
        return host.Letterbox.WindowToVirtual(new Vector2(x - b.X, y - b.Y));
    }

    /// <summary>A world point of the main camera as a screen pixel of the X server.</summary>
    internal static (int X, int Y) OnScreenWorld(DesktopHost host, Vector2 world)
    {
        // World points go through the battle tests' ToWindow instead of VirtualToWindow; the
        // client corner is added as in OnScreen.
        var w = BattleWindowTests.ToWindow(host, world);
        var b = host.Window.ClientBounds;
        return (b.X + (int)MathF.Round(w.X), b.Y + (int)MathF.Round(w.Y));
    }

    /// <summary>Steps frames until <paramref name="done"/> holds; the events need a moment to cross the X server.</summary>
    internal static void Until(DesktopHost host, string step, Func<bool> done, int frames = 60)
    {
        // The condition is tested before each frame, so one that already holds costs no frame, and
        // once more after the last. It can be called up to frames + 1 times, so it should only
        // read state.
        for (int i = 0; i < frames; i++)
        {
            if (done()) return;
            Thread.Sleep(2);
            host.StepFrames(1);
        }
        Assert.True(done(), $"step '{step}': did not happen within {frames} frames");
    }

    /// <summary>
    /// Corners 0 and 2 are diagonal opposites, so their midpoint is the centre: (10, 20) and (50,
    /// 40) give (30, 30).
    /// </summary>
    internal static Vector2 Centre(RectTransform rt)
    {
        var c = new Vector3[4];
        rt.GetWorldCorners(c);
        return new Vector2((c[0].X + c[2].X) / 2, (c[0].Y + c[2].Y) / 2);
    }

    [WindowTheory]
    [InlineData(Mover.Device)]
    [InlineData(Mover.Warp)]
    public void Gallery_slider_follows_a_held_drag_step_by_step(Mover mover)
    {
        var values = GalleryWindowTests.WithGallery(host => Driven(host, x =>
        {
            var slider = GameObject.Find("Slider")!.GetComponent<Slider>()!;
            var (kx, ky) = OnScreen(host, Centre(slider.HandleRect!));
            void Move(int px, int py) { if (mover == Mover.Device) x.MoveTo(px, py); else x.WarpTo(px, py); }

            Move(kx, ky);
            // The knob's centre is read again on every check, and the press waits until the
            // pointer is within 3 units of it.
            Until(host, "the pointer reaches the knob", () => Vector2.Distance(Input.MousePosition, Centre(slider.HandleRect!)) < 3f);
            x.Press();
            Until(host, "the press is seen", () => Input.GetMouseButton(0));
            var seen = new List<float> { slider.Value };
            for (int i = 1; i <= 4; i++)
            {
                // Read before the move, so each of the four moves must lower the value by itself
                // while the button stays down. The targets are 20, 40, 60 and 80 screen pixels
                // left of the knob's first place.
                float before = slider.Value;
                Move(kx - 20 * i, ky);
                Until(host, $"move {i} of 4 while held moves the slider", () => slider.Value < before - 0.01f);
                seen.Add(slider.Value);
            }
            x.Release();
            Until(host, "the release is seen", () => !Input.GetMouseButton(0));
            return seen;
        }));
        output.WriteLine("slider values: " + string.Join(", ", values.Select(v => v.ToString("0.00", CultureInfo.InvariantCulture))));
        // Five values were collected, the starting one and one for each move, and each must be
        // below the one before it.
        for (int i = 1; i < values.Count; i++) Assert.True(values[i] < values[i - 1], $"step {i}: {values[i]:0.00} after {values[i - 1]:0.00}");
    }

    [WindowFact]
    public void Ten_quick_clicks_count_ten()
    {
        var (clicks, text) = GalleryWindowTests.WithGallery(host => Driven(host, x =>
        {
            var ok = GameObject.Find("Button OK")!.GetComponent<Button>()!;
            int clicks = 0;
            // This listener is added next to those the button already has, so the test can compare
            // its own count with the one the gallery's label shows.
            ok.OnClick.AddListener(() => clicks++);
            var (bx, by) = OnScreen(host, Centre((RectTransform)ok.Transform));
            x.MoveTo(bx, by);
            Until(host, "the pointer reaches the button", () => Vector2.Distance(Input.MousePosition, Centre((RectTransform)ok.Transform)) < 3f);
            // all ten reach the window before the next frame reads any of them
            for (int i = 0; i < 10; i++) x.Click();
            // Waiting for at least ten and then stepping five more frames gives a surplus click
            // time to arrive, which the exact comparison below would catch.
            Until(host, "ten clicks are counted", () => clicks >= 10, frames: 120);
            host.StepFrames(5);
            return (clicks, GameObject.Find("Click Count")!.GetComponent<Label>()!.Text);
        }));
        Assert.Equal(10, clicks);
        Assert.Contains("10", text);
    }

    [WindowFact]
    public void Capitals_space_and_digits_typed_quickly_into_a_text_field_read_as_typed()
    {
        // Capitals need shift and the other characters must not have it, so a shift state applied
        // to the wrong key changes the text.
        const string typed = "Mb 3aZ";
        var text = GalleryWindowTests.WithGallery(host => Driven(host, x =>
        {
            var field = GameObject.Find("Input Empty")!.GetComponent<InputField>()!;
            var (fx, fy) = OnScreen(host, Centre((RectTransform)field.Transform));
            x.MoveTo(fx, fy);
            host.StepFrames(2);
            x.Click();
            Until(host, "the click focuses the field", () => field.IsFocused);
            // The click gave the field focus inside the game only. X sends key events to the
            // window that holds the server's input focus, so that is set separately.
            x.FocusWindowUnderPointer();
            host.StepFrames(2);
            Assert.True(field.Text.Length == 0, $"step 'the empty field': it reads '{field.Text}'");
            x.Type(typed, msApart: 1);
            // Waits on the length alone, so wrong or swapped characters still reach the final
            // comparison and show up in its message.
            Until(host, "the field takes the typed text", () => field.Text.Length >= typed.Length);
            host.StepFrames(2);
            string text = field.Text;
            // Clears the field only after its text has been copied for the return value.
            field.SetTextWithoutNotify("");
            return text;
        }));
        Assert.Equal(typed, text);
    }

    [WindowFact]
    public void Held_drag_in_battle_draws_its_path_under_the_pointer_and_slows_the_game()
    {
        var (share, slowed) = BattleWindowTests.OnFloor1((host, bs) => Driven(host, x =>
        {
            var from = new Vector2(-2.2f, -1.5f);
            var to = new Vector2(2.2f, 1.5f);
            // Captured before the pointer moves or presses, as the picture the mid-drag capture is
            // compared with.
            var before = host.StepAndCapture();
            var (ax, ay) = OnScreenWorld(host, from);
            x.MoveTo(ax, ay);
            // A pointer position still at zero does not count as arrival. The target is converted
            // back from the rounded pixel, the place the pointer was really sent to.
            Until(host, "the pointer reaches the drag start", () => Input.MousePosition != Vector2.Zero && Vector2.Distance(Input.MousePosition, FromScreen(host, ax, ay)) < 3f);
            x.Press();
            Until(host, "the press starts a drag", () => Input.GetMouseButton(0));
            // The drag stops halfway, here at (0, 0), and stays held, so the path and the slowdown
            // are looked at while the drag is still going on.
            var half = Vector2.Lerp(from, to, 0.5f);
            for (int i = 1; i <= 10; i++)
            {
                var (px, py) = OnScreenWorld(host, Vector2.Lerp(from, half, i / 10f));
                x.MoveTo(px, py);
                Thread.Sleep(2);
                host.StepFrames(2);
            }
            var (hx, hy) = OnScreenWorld(host, half);
            Until(host, "the pointer follows the held drag", () => Vector2.Distance(Input.MousePosition, FromScreen(host, hx, hy)) < 3f);
            host.StepFrames(2);
            var mid = host.StepAndCapture();
            // Read before the release, because the slowdown is tied to the held drag.
            bool slowed = bs.skillSystem!.SlowShowing && Time.TimeScale < 1f;
            double share = BattleWindowTests.ChangedShare(host, before, mid, BattleWindowTests.Along(from, half, 10));
            x.Release();
            Until(host, "the release ends the drag", () => !Input.GetMouseButton(0));
            return (share, slowed);
        }));
        output.WriteLine($"path pixels changed mid-drag: {share:P0}");
        Assert.True(slowed, "holding the drag did not slow the game");
        // Ten steps between the start and the halfway point are sampled, and at least 60% of the
        // samples must differ from the picture taken before the drag.
        Assert.True(share >= 0.6, $"mid-drag, the path shows on only {share:P0} of its points");
    }

    [WindowFact]
    public void A_key_tap_pauses_and_a_click_on_continue_resumes()
    {
        var (paused, resumed) = BattleWindowTests.OnFloor1((host, bs) => Driven(host, x =>
        {
            // The screen's centre puts the pointer over the window, which FocusWindowUnderPointer
            // needs: it throws when no window is there.
            var (cx, cy) = OnScreen(host, new Vector2(Screen.Width / 2f, Screen.Height / 2f));
            x.MoveTo(cx, cy);
            host.StepFrames(2);
            x.FocusWindowUnderPointer();
            host.StepFrames(2);
            Assert.False(bs.IsPaused, "step 'before the tap': already paused");
            x.Tap("Escape");
            Until(host, "the Escape tap pauses", () => bs.IsPaused && Time.TimeScale == 0f);
            var button = GameObject.Find("ContinueBtn") ?? throw new InvalidOperationException("step 'the pause screen': no continue button");
            var (bx, by) = OnScreen(host, Centre((RectTransform)button.Transform));
            x.MoveTo(bx, by);
            host.StepFrames(2);
            x.Click();
            Until(host, "a click on continue resumes", () => !bs.IsPaused && Time.TimeScale > 0f);
            // Reaching this line is the proof, since each Until above fails the test when its
            // state does not come.
            return (true, true);
        }));
        Assert.True(paused && resumed);
    }
    [WindowFact]
    public void Escape_pauses_and_Escape_again_resumes_at_the_speed_before()
    {
        var (pausedScale, resumedScale, canvasUp) = BattleWindowTests.OnFloor1((host, bs) => Driven(host, x =>
        {
            var (cx, cy) = OnScreen(host, new Vector2(Screen.Width / 2f, Screen.Height / 2f));
            x.MoveTo(cx, cy);
            host.StepFrames(2);
            x.FocusWindowUnderPointer();
            host.StepFrames(2);
            // The battle's speed need not be 1, so it is noted here and the resumed speed is
            // returned as a difference from it, which must be exactly 0.
            float before = Time.TimeScale;
            x.Tap("Escape");
            Until(host, "the first Escape pauses", () => bs.IsPaused);
            float pausedScale = Time.TimeScale;
            host.StepFrames(3);
            x.Tap("Escape");
            Until(host, "the second Escape resumes", () => !bs.IsPaused);
            // A single tap handled twice would resume and then pause again; these frames let that
            // show before the check.
            host.StepFrames(3);
            Assert.False(bs.IsPaused, "step 'after the second Escape': paused again");
            return (pausedScale, Time.TimeScale - before, bs.pauseCanvas!.GameObject.ActiveSelf);
        }));
        Assert.Equal(0f, pausedScale);
        Assert.Equal(0f, resumedScale);
        Assert.False(canvasUp, "the pause screen stays up after the second Escape");
    }

    [WindowFact]
    public void Taps_that_go_on_while_the_defeat_screen_opens_do_not_retry()
    {
        var (during, retriesDuring) = BattleWindowTests.OnFloor1((host, bs) => Driven(host, x =>
        {
            // The defeat screen is not open yet, so the search has to include inactive objects, as
            // does the one for its button.
            var defeat = GameObject.FindObjectsOfType<UI_FailResult>(includeInactive: true).First(f => f.GameObject.Name == "FailResult");
            var retry = defeat.GetComponentsInChildren<Button>(true).First(b => b.GameObject.Name == "RetryBtn");
            // counted instead of starting a new run
            retry.OnClick.RemoveAllListeners();
            int retries = 0;
            retry.OnClick.AddListener(() => retries++);
            UserData.Instance.revivalCount = (int)bs.heroUnit!.props.Get("RevivalCount");

            // the finger taps where "다시 도전" will be as the hero falls, and goes on as the defeat opens
            var at = Centre((RectTransform)retry.Transform);
            // The button's place is taken while its screen is still hidden, so the taps can begin
            // before the screen appears.
            var (rx, ry) = OnScreen(host, at);
            x.MoveTo(rx, ry);
            Until(host, "the pointer reaches the retry's place", () => Vector2.Distance(Input.MousePosition, at) < 3f);
            bs.GameEnd(false);
            int during = 0;
            // Set on the first round that finds the screen active, before it is used in the
            // subtraction below.
            double openedAt = double.NaN;
            // Each round is one tap and three frames. The loop goes on until more than 0.35 s have
            // passed since the screen was first seen, or for 400 rounds if it never opens.
            for (int i = 0; i < 400; i++)
            {
                x.Click();
                host.StepFrames(3);
                if (!defeat.GameObject.ActiveInHierarchy) continue;
                // Unscaled time keeps running when the game's time scale is lowered or zero, so
                // the 0.35 s limit does not depend on it.
                if (during++ == 0) openedAt = Time.UnscaledTimeSinceStart;
                if (Time.UnscaledTimeSinceStart - openedAt > 0.35) break;
            }
            Assert.True(during > 0, "step 'the defeat opens under the taps': it never opened");
            // Copied before the last tap, so the retry that is wanted further down is not counted
            // among the unwanted ones.
            int retriesDuring = retries;

            // once shown, the same tap retries: the taps were on the button
            host.StepFrames(30);
            x.Click();
            // Without this, a count of zero could also mean that the taps had missed the button.
            Until(host, "a tap on the shown defeat screen retries", () => retries > retriesDuring);
            return (during, retriesDuring);
        }));
        output.WriteLine($"{during} taps while the defeat screen opened");
        Assert.Equal(0, retriesDuring);
    }

    /// <summary>
    /// Takes corner 0 as the origin and the way to corner 2 as the size: (10, 20) and (50, 40) give
    /// a rectangle 40 wide and 20 high at (10, 20).
    /// </summary>
    private static Rect ScreenRect(RectTransform rt)
    {
        var c = new Vector3[4];
        rt.GetWorldCorners(c);
        return new Rect(c[0].X, c[0].Y, c[2].X - c[0].X, c[2].Y - c[0].Y);
    }

    [WindowFact]
    public void A_click_on_the_pause_button_pauses_and_it_stands_clear_of_the_special_button_and_gauge()
    {
        var (paused, scale, overlaps) = BattleWindowTests.OnFloor1((host, bs) => Driven(host, x =>
        {
            var button = GameObject.Find("PauseBtn") ?? throw new InvalidOperationException("step 'the HUD': no pause button");
            var rect = ScreenRect((RectTransform)button.Transform);
            // the special button shows only with a special skill: its place is checked shown or not
            var ss = bs.skillSystem!;
            var others = new (string Name, Transform? Tf)[]
            {
                ("the special button", ss.spSkillBtn?.Transform), ("the special gauge", ss.spGauge?.Transform),
                ("the skill button", ss.manualBtn?.Transform), ("the boss bar", bs.bossSystem?.Transform),
            };
            // A missing control gives a null transform, which also fails this type test. It comes
            // before the overlap check, whose casts rely on it, and names the control that is
            // absent.
            Assert.All(others, o => Assert.True(o.Tf is RectTransform, $"step 'the HUD': no {o.Name}"));
            // Names are collected instead of a yes or no, so a failure lists which controls the
            // pause button covers.
            var overlaps = others.Where(o => ScreenRect((RectTransform)o.Tf!).Overlaps(rect)).Select(o => o.Name).ToList();
            Assert.False(bs.IsPaused, "step 'before the click': already paused");
            var (bx, by) = OnScreen(host, Centre((RectTransform)button.Transform));
            x.MoveTo(bx, by);
            Until(host, "the pointer reaches the pause button", () => Vector2.Distance(Input.MousePosition, Centre((RectTransform)button.Transform)) < 3f);
            x.Click();
            Until(host, "the click pauses", () => bs.IsPaused);
            return (bs.IsPaused && bs.pauseCanvas!.GameObject.ActiveSelf, Time.TimeScale, overlaps);
        }));
        Assert.True(paused, "the pause screen is not shown");
        Assert.Equal(0f, scale);
        Assert.Empty(overlaps);
    }
}
