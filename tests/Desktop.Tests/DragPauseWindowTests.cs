/*
 * Plays one battle on floor 1 through real X pointer and key events and checks that a pause stops
 * it completely while a drawn path is held. The single test gets the field moving, draws and holds
 * a path, pauses with Escape, watches about two seconds of frames, lets go of the button and
 * resumes. Its body runs inside the callbacks of OnFloor1 and Driven and returns its readings as
 * tuples, which are checked after the window has been handed back. The small helpers record mob
 * positions, count the mobs that moved since, and compare two captures. The baseline must be taken
 * after the pause is seen and before the timed wait, or the comparisons mean nothing.
 */
using System.Numerics;
using Spellstroke.Engine.Core;
using Spellstroke.Engine.Desktop.Drawing;
using Spellstroke.Engine.Desktop.Window;
using Spellstroke.Engine.Devices;
using Spellstroke.Engine.Timing;
using Spellstroke.Engine.UI;
using Spellstroke.Game.Battle.Driver;
using Spellstroke.Game.Battle.Units;
using Spellstroke.Game.Data.Player;
using Spellstroke.Game.Skills;
using Xunit.Abstractions;

namespace Spellstroke.Desktop.Tests;

/// <summary>
/// A real Escape while the X pointer holds a drawn path on floor 1: the game stands still under the pause panel.
/// The two frames of the held pause are saved as pause-held-a and pause-held-b (in SPELLSTROKE_SHOTS, or
/// "spellstroke-shots" under the temp folder).
/// </summary>
public class DragPauseWindowTests(ITestOutputHelper output)
{
    /// <summary>
    /// Keyed by the unit itself, so Moved can later read the same mob's present position against
    /// the stored one. Mobs disabled or dying at this moment are left out.
    /// </summary>
    private static Dictionary<MobUnit, Vector2> Places(BattleSystem bs) =>
        bs.mobs.Where(m => m.Enabled && !m.NowDie).ToDictionary(m => m, m => m.Transform.Position2);

    /// <summary>
    /// The comparison is strict: with 0 a move of any size counts, while with 0.05 a mob must have
    /// gone further than that.
    /// </summary>
    private static int Moved(Dictionary<MobUnit, Vector2> at, float by) =>
        at.Count(p => Vector2.Distance(p.Value, p.Key.Transform.Position2) > by);

    /// <summary>
    /// Counts pixels, not channels: one that differs in both red and green adds 1. The fourth byte
    /// of each pixel is not compared.
    /// </summary>
    private static int PixelsDiffering(FrameCapture a, FrameCapture b)
    {
        // With equal sizes the same index means the same pixel in both arrays and stays within the
        // second one.
        Assert.Equal((a.Width, a.Height), (b.Width, b.Height));
        int n = 0;
        for (int i = 0; i < a.Rgba.Length; i += 4)
            if (a.Rgba[i] != b.Rgba[i] || a.Rgba[i + 1] != b.Rgba[i + 1] || a.Rgba[i + 2] != b.Rgba[i + 2]) n++;
        return n;
    }

    /// <summary>
    /// Inactive labels are searched too, so it is the ActiveInHierarchy test that tells a shown
    /// title from one merely present in a hidden panel.
    /// </summary>
    private static bool PauseTitleShown(BattleSystem bs) =>
        bs.pauseCanvas!.GetComponentsInChildren<Label>(true).Any(l => l.GameObject.ActiveInHierarchy && l.Text == "일시 정지");

    [WindowFact]
    public void Escape_while_a_path_is_held_stops_the_game_under_the_pause_and_Escape_again_resumes()
    {
        var r = BattleWindowTests.OnFloor1((host, bs) => XInputWindowTests.Driven(host, x =>
        {
            var ss = bs.skillSystem!;
            var hero = bs.heroUnit!;
            // across the lower field, below the pause panel, so the held path shows beside it
            var from = new Vector2(-2.6f, -4.5f);
            var to = new Vector2(2.6f, -4.2f);
            var (ax, ay) = XInputWindowTests.OnScreenWorld(host, from);
            // The pointer has to be over the window first, because the focus call picks its window
            // by where the pointer is.
            x.MoveTo(ax, ay);
            host.StepFrames(2);
            x.FocusWindowUnderPointer();
            host.StepFrames(2);

            // three mobs at the shield line hit the hero; the floor's own walk down
            for (int i = 0; i < 3; i++) bs.SummonMob(new Vector2(-1f + i, -3.5f), 101);
            double hp0 = hero.props.Get("HP");
            WindowWorld.Step(host, "the mobs at the line hit the hero", () => hero.props.Get("HP") < hp0, 60 * 10);
            // This first measurement proves that mobs do move before the pause. Without it, a
            // field where nothing walks would pass the later check for no movement.
            var walking = Places(bs);
            host.StepFrames(30);
            int movedBefore = Moved(walking, 0.05f);
            Assert.True(movedBefore > 0, "step 'the field runs': no mob moved");

            // Forces the skill to be ready with no cooldown left, so the press can start a drag
            // however long the steps above took.
            ss.activeSkillState.state = SkillActivateState.State.ReadyToCast;
            ss.activeSkillState.leftCoolTime = 0;
            x.Press();
            XInputWindowTests.Until(host, "the press starts a drag", () => ss.touchDown);
            // The pointer travels in ten parts with frames between them, so the path is drawn
            // through points on the way and not by one jump. At i = 1 the x is -2.6 + 0.52 =
            // -2.08, and at i = 10 it is 2.6.
            for (int i = 1; i <= 10; i++)
            {
                var (px, py) = XInputWindowTests.OnScreenWorld(host, Vector2.Lerp(from, to, i / 10f));
                x.MoveTo(px, py);
                Thread.Sleep(2);
                host.StepFrames(2);
            }
            // The game must already be running slowly here, so that the pause has to bring a scale
            // between 0 and 1 down to 0.
            XInputWindowTests.Until(host, "the held path slows the game", () => ss.SlowShowing && Time.TimeScale < 1f);
            float pathLength = PlayData.Instance.dragPath.Length;
            Assert.True(pathLength > 2f, $"step 'the held path': only {pathLength} long");

            x.Tap("Escape");
            XInputWindowTests.Until(host, "Escape pauses", () => bs.IsPaused);
            host.StepFrames(2);
            bool titleUp = PauseTitleShown(bs);
            double hp = hero.props.Get("HP");
            // HP, positions and the first picture are read only once the pause is in force, so
            // whatever changes from here on changed under it.
            var at = Places(bs);
            var a = host.StepAndCapture();
            Shots.Save(a, "pause-held-a", output);
            // two seconds of real frames, the button held all along
            double start = Time.UnscaledTimeSinceStart;
            int frames = 0, running = 0;
            // Measured on the unscaled clock, since one that follows TimeScale would stand still
            // in the pause and the loop would not end.
            while (Time.UnscaledTimeSinceStart - start < 2.0)
            {
                // A sleep of 16 ms allows at most about 125 frames in the two seconds; the test
                // later asks for at least 60.
                Thread.Sleep(16);
                host.StepFrames(1);
                frames++;
                if (Time.TimeScale != 0f) running++;
            }
            var b = host.StepAndCapture();
            Shots.Save(b, "pause-held-b", output);
            // Read before the release below, to show that the button, the drag and the slow motion
            // display lasted through the whole wait.
            bool held = Input.GetMouseButton(0) && ss.touchDown && ss.SlowShowing;
            var paused = (titleUp, running, frames, hpChange: hero.props.Get("HP") - hp, moved: Moved(at, 0f), differing: PixelsDiffering(a, b),
                held, pathKept: PlayData.Instance.dragPath.Length == pathLength);

            x.Release();
            XInputWindowTests.Until(host, "the release is seen", () => !Input.GetMouseButton(0));
            host.StepFrames(5);
            var afterRelease = (bs.IsPaused, Time.TimeScale, ss.SlowShowing, ss.activeSkillState.state);

            x.Tap("Escape");
            XInputWindowTests.Until(host, "Escape again resumes", () => !bs.IsPaused);
            host.StepFrames(2);
            var resumed = (Time.TimeScale, bs.pauseCanvas!.GameObject.ActiveSelf);
            return (paused, afterRelease, resumed);
        }));

        var p = r.paused;
        output.WriteLine($"paused {p.frames} frames: {p.running} at a scale above 0, HP change {p.hpChange}, {p.moved} mobs moved, {p.differing} pixels differ");
        Assert.True(p.titleUp, "the pause panel's \"일시 정지\" is not shown");
        Assert.True(p.held, "the path was not held with slow motion showing through the pause");
        // Guards the zero counts that follow: with hardly any frames run, finding that nothing
        // moved would prove little.
        Assert.True(p.frames >= 60, $"only {p.frames} frames in two seconds");
        Assert.Equal(0, p.running);
        Assert.Equal(0.0, p.hpChange);
        Assert.Equal(0, p.moved);
        Assert.True(p.pathKept, "the held path changed under the pause");
        Assert.Equal(0, p.differing);
        // lifted under the pause: dropped, nothing cast, still stopped
        Assert.Equal((true, 0f, false, SkillActivateState.State.ReadyToCast), r.afterRelease);
        // The scale returns to the full 1, not to the slow value in force when Escape was first
        // pressed, because the path was dropped in between.
        Assert.Equal((1f, false), r.resumed);
    }
}
