/*
 * Plays the first stage of the game in the shared window and checks, by captured pixels and by the
 * render list, that what the battle holds can also be seen. Both tests run inside OnFloor1, which
 * loads the game, waits for play to start, turns off the hero's automatic attack and hands over
 * the host and battle system. A test captures a frame before it acts, drives the pointer through
 * Input, steps frames until projectiles fly, then captures again. ChangedShare compares the two
 * captures at world points, which ToWindow maps to window pixels. Shares and counts leave the
 * callback as plain values and are asserted after the clean-up.
 */
using System.Numerics;
using Spellstroke.Content;
using Spellstroke.Content.Battle;
using Spellstroke.Engine.Core;
using Spellstroke.Engine.Desktop.Drawing;
using Spellstroke.Engine.Desktop.Window;
using Spellstroke.Engine.Devices;
using Spellstroke.Engine.Rendering;
using Spellstroke.Engine.Scenes;
using Spellstroke.Game.Battle.Driver;
using Spellstroke.Game.Battle.Field;
using Spellstroke.Game.Data.Player;
using Spellstroke.Game.Data.Tables;
using Spellstroke.Game.Skills;
using Xunit.Abstractions;

namespace Spellstroke.Desktop.Tests;

/// <summary>
/// Floor 1 of the shipped game in the shared window, played by a scripted finger: the drawn path, the drag
/// cast's missiles and a beam fired from a block show where they are. Each frame looked at is also saved as a
/// picture (in SPELLSTROKE_SHOTS, or "spellstroke-shots" under the temp folder).
/// </summary>
public class BattleWindowTests(ITestOutputHelper output)
{
    /// <summary>
    /// Tile code put into the tapped block, so the beam test does not depend on which tiles the
    /// board dealt.
    /// </summary>
    private const int LightningTile = 3;

    private string Save(FrameCapture shot, string name) => Shots.Save(shot, name, output);

    /// <summary>Loads the shipped game (saves kept in memory), enters stage 1 and waits for play; puts the demo back afterwards.</summary>
    internal static T OnFloor1<T>(Func<DesktopHost, BattleSystem, T> use) => SharedHost.Run(host =>
    {
        // Runs outside the try, so a failure here skips the return to the demo. The seed is fixed
        // before the game loads.
        WindowWorld.Fresh(seed: 3);
        try
        {
            WindowWorld.LoadGame();
            BattleContent.EnterStage(1);
            BattleSystem? bs = null;
            // The condition acts as well as tests: it answers the cards at each poll, then looks
            // whether play has started.
            WindowWorld.Step(host, "play starts, the first cards taken", () =>
            {
                WindowWorld.AnswerCards();
                // The search repeats only until a BattleSystem is found, and then the kept
                // reference is asked. While it is null the pattern is false and the waiting goes
                // on.
                return (bs ??= GameObject.FindObjectOfType<BattleSystem>()) is { PlayStarted: true };
            }, 60 * 20);
            // With the automatic attack off, projectiles seen later can be put down to the test's
            // own input.
            bs!.heroUnit!.basicAtkState.autoActive = false;
            host.StepFrames(30);
            return use(host, bs);
        }
        finally
        {
            WindowWorld.BackToDemo(host);
        }
    });

    /// <summary>
    /// Goes in two steps, from world to the camera's virtual screen and from there to window
    /// pixels, because captures are read in window pixels.
    /// </summary>
    internal static Vector2 ToWindow(DesktopHost host, Vector2 world)
    {
        var cam = Camera.Main ?? throw new InvalidOperationException("no main camera");
        var s = cam.WorldToScreenPoint(new Vector3(world, 0f));
        return host.VirtualToWindow(new Vector2(s.X, s.Y));
    }

    /// <summary>
    /// Stops at virtual screen coordinates, unlike ToWindow, since that is what Input takes.
    /// </summary>
    private static void PointAt(Vector2 world)
    {
        var s = Camera.Main!.WorldToScreenPoint(new Vector3(world, 0f));
        Input.SetPointer(new Vector2(s.X, s.Y));
    }

    /// <summary>Share of the points whose window pixel changed clearly between two frames.</summary>
    internal static double ChangedShare(DesktopHost host, FrameCapture before, FrameCapture after, IReadOnlyList<Vector2> worldPoints)
    {
        int changed = 0;
        foreach (var p in worldPoints)
        {
            var w = ToWindow(host, p);
            int x = (int)w.X, y = (int)w.Y;
            var a = before.GetPixel(x, y);
            var b = after.GetPixel(x, y);
            // colour channels run 0..1: a change of about 60 of 255 summed over the three
            if (MathF.Abs(a.R - b.R) + MathF.Abs(a.G - b.G) + MathF.Abs(a.B - b.B) > 0.24f) changed++;
        }
        // An empty list gives 0 / 0.0, which is NaN and fails a later >= check; the beam test
        // therefore asserts first that it has points.
        return changed / (double)worldPoints.Count;
    }

    /// <summary>
    /// Leaves out both ends: a count of 3 gives the points at 1/4, 1/2 and 3/4 of the way.
    /// </summary>
    internal static List<Vector2> Along(Vector2 from, Vector2 to, int count) =>
        Enumerable.Range(1, count).Select(i => Vector2.Lerp(from, to, i / (count + 1f))).ToList();

    /// <summary>
    /// Looks for this very renderer as an item's source; a null renderer counts as not drawn.
    /// </summary>
    private static bool Drawn(DesktopHost host, Renderer? r) =>
        r != null && host.RenderList.Items.Any(item => ReferenceEquals(item.Source, r));

    [WindowFact]
    public void Drag_draws_the_path_and_its_cast_flies_drawn()
    {
        var (pathShare, flying, drawnShare, drawnCount) = OnFloor1((host, bs) =>
        {
            var ss = bs.skillSystem!;
            var from = new Vector2(-2.2f, -1.5f);
            var to = new Vector2(2.2f, 1.5f);
            // Taken before the button goes down, and used as the ground for both the path and the
            // missile comparison.
            var before = host.StepAndCapture();

            // The pointer is placed before the press, so the drag starts at this point and not
            // where the pointer was left.
            PointAt(from);
            Input.SetButton(0, true);
            host.StepFrames(1);
            // Twenty moves with a frame after each, 0.22 units right and 0.15 up at a time, so the
            // game sees a drag and not a jump.
            for (int i = 1; i <= 20; i++)
            {
                PointAt(Vector2.Lerp(from, to, i / 20f));
                host.StepFrames(1);
            }
            var mid = host.StepAndCapture();
            Save(mid, "battle-mid-drag");
            Assert.True(ss.SlowShowing, "holding a drag does not slow the game");
            // the path's points, short of its far end (the budget may cut it)
            double pathShare = ChangedShare(host, before, mid, Along(from, Vector2.Lerp(from, to, 0.5f), 12));

            Input.SetButton(0, false);
            // Read before another frame is stepped, and used to tell this cast's projectiles from
            // others in flight.
            var skill = ss.activeSkillState.skill;
            List<Projectile> Flying() => GameObject.FindObjectsOfType<Projectile>().Where(p => p.IsFlying && p.skill == skill).ToList();
            // the hero's cast animation comes first
            for (int i = 0; i < 60 && Flying().Count == 0; i++) host.StepFrames(1);
            host.StepFrames(3);
            // Listed again after the wait, before the captured frame is stepped. The positions are
            // read after the capture, so they match the picture.
            var missiles = Flying();
            var shot = host.StepAndCapture();
            Save(shot, "battle-missiles");
            // drawn: in the render list, and their pictures change the field where they are
            int drawn = missiles.Count(p => Drawn(host, p.objRenderer)
                && ChangedShare(host, before, shot, [p.Transform.Position2]) > 0);
            // With no missiles the share is 0 instead of a division by zero, and the check on the
            // flying count reports the failure.
            return (pathShare, missiles.Count, missiles.Count == 0 ? 0 : drawn / (double)missiles.Count, drawn);
        });
        output.WriteLine($"path pixels changed: {pathShare:P0}; {flying} missiles flying, {drawnCount} drawn");
        Assert.True(pathShare >= 0.6, $"the drawn path shows on only {pathShare:P0} of its points");
        Assert.True(flying > 0, "the drag cast sent nothing flying");
        Assert.Equal(1.0, drawnShare);
    }

    [WindowFact]
    public void Tapped_lightning_block_stands_a_drawn_beam()
    {
        var (share, beamDrawn) = OnFloor1((host, bs) =>
        {
            // First throws if the board has no ready block that can be activated by hand.
            var block = GameObject.FindObjectsOfType<Block>().First(b => b.IsActiveAndEnabled && b.State == Block.BlockState.Ready
                && b.TileInfo is { isManuallyActivatable: true });
            var set = block.tile!;
            // Only the tile code changes; the other two codes are carried over from the block's
            // own set. The block must still be ready afterwards, or the tap would test nothing.
            block.Init(new TileSet { code = set.code, tileCode = LightningTile, tileObjectCode = set.tileObjectCode });
            Assert.Equal(Block.BlockState.Ready, block.State);
            host.StepFrames(2);
            // Captured after the swap has had two frames to show, so the block's new look is not
            // counted as part of the beam.
            var before = host.StepAndCapture();

            var at = new Vector2(block.Transform.Position.X, block.Transform.Position.Y);
            PointAt(at);
            Input.SetButton(0, true);
            host.StepFrames(1);
            // The release is first seen by the frame stepped in the loop below, which makes the
            // press one frame long.
            Input.SetButton(0, false);

            Projectile? beam = null;
            // Waits at most 90 frames for a flying projectile whose line is enabled and has the
            // two points needed to measure along it.
            for (int i = 0; i < 90 && beam == null; i++)
            {
                host.StepFrames(1);
                beam = GameObject.FindObjectsOfType<Projectile>().FirstOrDefault(p => p.IsFlying && p.lineRendererForBeam is { Enabled: true } lr && lr.PositionCount >= 2);
            }
            Assert.True(beam != null, "the lightning block stood no beam");
            host.StepFrames(4);
            var shot = host.StepAndCapture();
            Save(shot, "battle-beam");
            var lr = beam!.lineRendererForBeam!;
            var a3 = lr.GetPosition(0);
            var b3 = lr.GetPosition(lr.PositionCount - 1);
            Vector2 a = new(a3.X, a3.Y), b = new(b3.X, b3.Y);
            // Positions kept in the line's own space must go through its transform before they can
            // be compared with world points.
            if (!lr.UseWorldSpace)
            {
                a = lr.Transform.TransformPoint(a);
                b = lr.Transform.TransformPoint(b);
            }
            // Sixteen points between the beam's ends, less those outside the camera's view, which
            // have no pixel to compare.
            var points = Along(a, b, 16)
                .Where(p => Camera.Main!.ViewRect.Contains(p)).ToList();
            Assert.NotEmpty(points);
            return (ChangedShare(host, before, shot, points), Drawn(host, lr));
        });
        output.WriteLine($"beam pixels changed: {share:P0}");
        Assert.True(beamDrawn, "the beam's strip is not in the render list");
        Assert.True(share >= 0.6, $"the beam shows on only {share:P0} of its line");
    }
}
