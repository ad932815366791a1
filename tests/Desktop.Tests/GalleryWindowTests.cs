/*
 * Tests the gallery scene by looking at captured pixels and comparing them with where its objects
 * should be drawn. WithGallery loads the scene in the shared window and restores the demo
 * afterwards; Find and WindowBox locate an object and turn its place into window pixels. Count and
 * Changed then measure colours or differences inside such a box, often on the pair of frames that
 * ShownAndHidden takes with the object on and off. Readings are gathered inside the callback and
 * mostly asserted after it. Two coordinate systems meet here: virtual pixels with y upwards and
 * window pixels with y downwards.
 */
using System.Numerics;
using Spellstroke.Content;
using Spellstroke.Engine.Core;
using Spellstroke.Engine.Desktop.Drawing;
using Spellstroke.Engine.Desktop.Window;
using Spellstroke.Engine.Devices;
using Spellstroke.Engine.Physics;
using Spellstroke.Engine.Primitives;
using Spellstroke.Engine.Rendering;
using Spellstroke.Engine.Scenes;
using Spellstroke.Engine.UI;

namespace Spellstroke.Desktop.Tests;

/// <summary>The gallery in the shared window: each widget lights its own pixels, masks clip, hits land where things are drawn.</summary>
public class GalleryWindowTests
{
    /// <summary>Opens the gallery in the shared window, runs <paramref name="use"/>, then puts the demo back for the other tests.</summary>
    internal static T WithGallery<T>(Func<DesktopHost, T> use) => SharedHost.Run(host =>
    {
        SceneManager.LoadSceneNow(GalleryScene.Name);
        try
        {
            host.StepFrames(3);
            return use(host);
        }
        finally
        {
            WindowWorld.BackToDemo(host);
        }
    });

    /// <summary>An object by path: the first segment by name, the rest under it.</summary>
    private static GameObject Find(string path)
    {
        // Splits at the first slash only: "Toggle 불/Background/Checkmark" gives "Toggle 불" and
        // "Background/Checkmark", and the second part is then searched for below the first.
        var parts = path.Split('/', 2);
        var go = GameObject.Find(parts[0]) ?? throw new InvalidOperationException($"the gallery has no object '{parts[0]}'");
        if (parts.Length == 1) return go;
        return go.Transform.Find(parts[1])?.GameObject ?? throw new InvalidOperationException($"'{parts[0]}' has nothing at '{parts[1]}'");
    }

    /// <summary>
    /// A rectangle in window pixels, with Y counted down from the top. W and H can be negative for
    /// something tiny, because FromVirtual shrinks its result.
    /// </summary>
    private readonly record struct Box(int X, int Y, int W, int H)
    {
        /// <summary>
        /// Each side is raised to 0 before multiplying; otherwise two negative sides would give a
        /// positive area.
        /// </summary>
        public int Area => Math.Max(0, W) * Math.Max(0, H);
        public override string ToString() => $"({X}, {Y}, {W}x{H})";
    }

    /// <summary>Window pixels covered by a rect in virtual screen pixels (origin bottom-left).</summary>
    private static Box FromVirtual(DesktopHost host, Vector2 min, Vector2 max)
    {
        // The top edge is max.Y in virtual pixels but the smaller Y in the window, so the corners
        // are paired crosswise to get top-left and bottom-right.
        var a = host.VirtualToWindow(new Vector2(min.X, max.Y));
        var b = host.VirtualToWindow(new Vector2(max.X, min.Y));
        // Rounds inwards so that pixels only partly covered are left out. From 10.3 to 50.9 the
        // box starts at 11 and is 40 - 1 = 39 wide, ending with pixel 49.
        return new Box((int)MathF.Ceiling(a.X), (int)MathF.Ceiling(a.Y), (int)(b.X - a.X) - 1, (int)(b.Y - a.Y) - 1);
    }

    /// <summary>Where an object shows in the window: a widget's rect, or a renderer's bounds through the camera.</summary>
    private static Box WindowBox(DesktopHost host, GameObject go)
    {
        // Widgets already have corners in virtual screen pixels, while other objects must have a
        // renderer, whose world bounds go through the camera.
        if (go.Transform is RectTransform rt)
        {
            var c = new Vector3[4];
            rt.GetWorldCorners(c); // a screen canvas: world space is virtual screen pixels
            return FromVirtual(host, new Vector2(c[0].X, c[0].Y), new Vector2(c[2].X, c[2].Y));
        }
        var r = go.GetComponent<Renderer>() ?? throw new InvalidOperationException($"'{go.Name}' draws nothing");
        var cam = Camera.Main ?? throw new InvalidOperationException("the gallery has no camera");
        var lo = cam.WorldToScreenPoint(new Vector2(r.Bounds.xMin, r.Bounds.yMin));
        var hi = cam.WorldToScreenPoint(new Vector2(r.Bounds.xMax, r.Bounds.yMax));
        return FromVirtual(host, new Vector2(lo.X, lo.Y), new Vector2(hi.X, hi.Y));
    }

    /// <summary>
    /// Compares channels with each other more than with fixed levels, so shaded or blended pixels
    /// still count. The named green (0, 128, 0) passes "html green", while a green of 200 is above
    /// its limit of 140. An unknown kind throws, so a misspelt table row cannot pass as a count of
    /// 0.
    /// </summary>
    private static bool Looks(string kind, int r, int g, int b) => kind switch
    {
        "green" => g > r + 50 && g > b + 50,
        // the colour name's green, #008000: never brighter than its 128
        "html green" => g is > 60 and <= 140 && g > r + 40 && g > b + 40,
        "red" => r > g + 70 && r > b + 50,
        "blue" => b > r + 50 && b > g + 20,
        "cyan" => g > 150 && b > 150 && r < 150,
        "gold" => r > 200 && g > 160 && b < 150,
        "violet" => b > 140 && r > 90 && g < r - 20,
        "bright" => r + g + b > 330,
        _ => throw new ArgumentException($"no colour kind '{kind}'"),
    };

    /// <summary>
    /// The loops are clipped to the frame, so a box partly outside counts only its visible part and
    /// one wholly outside gives 0.
    /// </summary>
    private static int Count(FrameCapture f, Box box, string kind)
    {
        int n = 0;
        for (int y = Math.Max(0, box.Y); y < Math.Min(f.Height, box.Y + box.H); y++)
            for (int x = Math.Max(0, box.X); x < Math.Min(f.Width, box.X + box.W); x++)
            {
                // Pixels are stored row by row with four bytes each.
                int i = (y * f.Width + x) * 4;
                if (Looks(kind, f.Rgba[i], f.Rgba[i + 1], f.Rgba[i + 2])) n++;
            }
        return n;
    }

    /// <summary>Pixels inside the box that differ clearly between two frames.</summary>
    private static int Changed(FrameCapture a, FrameCapture b, Box box)
    {
        // Size and index come from the first frame, so both must be equally large, as two captures
        // of the same window are.
        int n = 0;
        for (int y = Math.Max(0, box.Y); y < Math.Min(a.Height, box.Y + box.H); y++)
            for (int x = Math.Max(0, box.X); x < Math.Min(a.Width, box.X + box.W); x++)
            {
                int i = (y * a.Width + x) * 4;
                int d = Math.Abs(a.Rgba[i] - b.Rgba[i]) + Math.Abs(a.Rgba[i + 1] - b.Rgba[i + 1]) + Math.Abs(a.Rgba[i + 2] - b.Rgba[i + 2]);
                // The three channel differences are added: 13 in each makes 39 and is ignored, 14
                // in each makes 42 and counts.
                if (d > 40) n++;
            }
        return n;
    }

    /// <summary>Shows the frame with and without the object, for comparing.</summary>
    private static (FrameCapture Shown, FrameCapture Hidden) ShownAndHidden(DesktopHost host, GameObject go)
    {
        var shown = host.StepAndCapture();
        go.SetActive(false);
        // The second capture is taken before the finally block runs, so it shows the object
        // hidden, and the object is active again when the caller gets the pair.
        try { return (shown, host.StepAndCapture()); }
        finally { go.SetActive(true); }
    }

    public static TheoryData<string, string, double> Drawn => new()
    {
        // object, colour of its pixels, least share of its rect in that colour
        { "Button OK", "green", 0.35 },
        { "Button Cancel", "red", 0.35 },
        { "Toggle 불/Background/Checkmark", "green", 0.06 },
        { "Horizontal Fill", "red", 0.12 },
        { "Vertical Fill", "blue", 0.1 },
        { "Radial Fill", "cyan", 0.05 },
        { "Rich Label", "html green", 0.004 }, // "초록" in the spaced tag form
        { "Physics Heading", "gold", 0.015 },
        { "Slime violet", "violet", 0.07 },
        { "Colour Mesh", "bright", 0.4 },
        { "Textured Mesh", "bright", 0.015 },
        { "Wave Line", "bright", 0.05 },
    };

    /// <summary>
    /// Compares one box in two frames. With an area of 800 and a share of 0.35, at least 280 pixels
    /// must have the colour while the object is shown. If exactly 280 do, at most 56 may remain
    /// once it is hidden, which ties the colour to the object and not to what lies behind it.
    /// </summary>
    [WindowTheory]
    [MemberData(nameof(Drawn))]
    public void Each_widget_and_renderer_lights_its_own_pixels_and_they_go_when_it_is_hidden(string path, string kind, double share)
    {
        var (shown, hidden, box) = WithGallery(host =>
        {
            var go = Find(path);
            var box = WindowBox(host, go);
            var (on, off) = ShownAndHidden(host, go);
            return (Count(on, box, kind), Count(off, box, kind), box);
        });

        // A box without area would bring the required count down to 0, and the test would pass
        // without seeing anything.
        Assert.True(box.W > 4 && box.H > 4, $"{path}: window rectangle {box} is too small");
        Assert.True(shown >= box.Area * share, $"{path}: {shown} {kind} pixels in {box} (area {box.Area}), expected at least {share:P1}");
        Assert.True(hidden * 5 <= shown, $"{path}: {hidden} {kind} pixels remain there with it hidden (against {shown})");
    }

    /// <summary>
    /// Hides a child and looks at where pixels change: inside the mask or viewport they must,
    /// outside they must not.
    /// </summary>
    [WindowFact]
    public void The_mask_and_the_scroll_viewport_show_their_children_only_inside_themselves()
    {
        var (insideWindow, aboveWindow, clippedCell, visibleCell) = WithGallery(host =>
        {
            var portrait = Find("Masked Portrait");
            var window = WindowBox(host, Find("Mask Window"));
            // the portrait reaches 75 canvas pixels above its window: that strip must not change
            var above = window with { Y = window.Y - 50, H = 40 };
            // The strip above runs from 50 to 11 rows over the window's top edge, which leaves ten
            // rows beside the edge unjudged.
            var (on, off) = ShownAndHidden(host, portrait);
            int inside = Changed(on, off, window), outside = Changed(on, off, above);

            // the first cell is scrolled up out of the viewport, the fourth is in it
            var first = Find("Cell 01");
            var fourth = Find("Cell 04");
            // This is where the cell would be drawn if nothing clipped it, so any change found
            // there means it shows outside the viewport.
            var firstBox = WindowBox(host, first);
            var (a, b) = ShownAndHidden(host, first);
            int clipped = Changed(a, b, firstBox);
            var fourthBox = WindowBox(host, fourth);
            var (c, d) = ShownAndHidden(host, fourth);
            // Shares are whole percentages, rounded down: 409 of 1000 pixels gives 40, which is
            // not enough for the limit above 40. The lower limit of 1 on the area avoids dividing
            // by zero.
            return (inside * 100 / Math.Max(1, window.Area), outside, clipped, Changed(c, d, fourthBox) * 100 / Math.Max(1, fourthBox.Area));
        });

        Assert.True(insideWindow > 40, $"the portrait changes only {insideWindow}% of its window");
        Assert.Equal(0, aboveWindow);
        Assert.Equal(0, clippedCell);
        Assert.True(visibleCell > 30, $"the fourth cell changes only {visibleCell}% of its rect");
    }

    /// <summary>
    /// Moves the pointer to the second toggle's drawn box, clicks, and expects the green check mark
    /// to leave the first box for the second and the label to follow.
    /// </summary>
    [WindowFact]
    public void A_click_where_the_second_toggle_is_drawn_moves_the_check_mark_there()
    {
        var (before, afterOn, afterOff, choice) = WithGallery(host =>
        {
            var first = WindowBox(host, Find("Toggle 불/Background/Checkmark"));
            var second = WindowBox(host, Find("Toggle 물/Background/Checkmark"));
            int was = Count(host.StepAndCapture(), second, "green");

            // the middle of the drawn box, back in virtual pixels
            var back = Find("Toggle 물/Background");
            var c = new Vector3[4];
            ((RectTransform)back.Transform).GetWorldCorners(c);
            // Opposite corners averaged give the centre. It stays in virtual pixels, which
            // SetPointer takes, so no window conversion is needed.
            var centre = new Vector2((c[0].X + c[2].X) / 2, (c[0].Y + c[2].Y) / 2);
            // A frame runs after each change, so the move, the press and the release are seen one
            // after another. Pressing and releasing without a frame between would leave no frame
            // with the button down.
            Input.SetPointer(centre);
            host.StepFrames(1);
            Input.SetButton(0, true);
            host.StepFrames(1);
            Input.SetButton(0, false);
            host.StepFrames(1);
            // Takes the pointer off the widgets, so that the captured frame has nothing under it.
            Input.SetPointer(new Vector2(-100, -100));
            var frame = host.StepAndCapture();
            return (was, Count(frame, second, "green"), Count(frame, first, "green"), Find("Toggle Choice").GetComponent<Label>()!.Text);
        });

        // Strict tenfold margins: 30 stray green pixels beforehand would call for more than 300
        // after the click.
        Assert.True(before * 10 < afterOn, $"{before} green pixels in the second box before the click, {afterOn} after");
        Assert.True(afterOff * 10 < afterOn, $"{afterOff} green pixels remain in the first box (against {afterOn})");
        Assert.Equal("선택 물", choice);
    }

    /// <summary>
    /// Lets the seven balls run and checks, for one moment, their positions, the trigger's tint and
    /// the pixels drawn for them.
    /// </summary>
    [WindowFact]
    public void Balls_stay_inside_their_walls_and_only_those_over_the_trigger_show_its_tint()
    {
        var (outside, overlapping, report, moved) = WithGallery(host =>
        {
            var balls = Enumerable.Range(0, 7).Select(i => Find($"Ball {i}")).ToArray();
            var start = balls.Select(b => b.Transform.Position2).ToArray();
            var zone = Find("Trigger Zone");
            var tint = zone.GetComponent<GalleryTintZone>()!;
            host.StepFrames(60);
            // After the first 60 frames it steps on only until the zone counts a ball, at most 600
            // frames more, so the overlap checks have something to look at.
            for (int i = 0; i < 600 && tint.Count == 0; i++) host.StepFrames(1);
            // No frame is stepped between this capture and the readings below, so picture and
            // positions belong to the same moment.
            var frame = host.StepAndCapture();

            var walls = GalleryWorld.Box;
            var area = zone.GetComponent<BoxCollider2D>()!.Bounds;
            var cam = Camera.Main!;
            int outside = 0, overlapping = 0;
            // Mismatches are collected and asserted empty at the end, so one run lists them
            // together and does not stop at the first.
            var report = new List<string>();
            foreach (var b in balls)
            {
                var p = b.Transform.Position2;
                // Tests the centre, not the rim, against the walls.
                if (p.X < walls.xMin || p.X > walls.xMax || p.Y < walls.yMin || p.Y > walls.yMax) outside++;
                var r = b.GetComponent<SpriteRenderer>()!;
                float radius = b.GetComponent<CircleCollider2D>()!.Radius;
                // distance from the centre to the trigger's rectangle
                var nearest = Vector2.Clamp(p, area.Min, area.Max);
                // Negative when the ball reaches into the trigger. With a radius of 0.3 and the
                // centre 0.2 outside, the gap is -0.1; with the centre inside, the nearest point
                // is the centre itself and the gap is minus the radius.
                float gap = Vector2.Distance(p, nearest) - radius;
                bool tinted = r.Color == GalleryWorld.TintColor;
                // Between -0.03 and 0.03 neither rule applies, so a ball that barely touches the
                // edge may be tinted or not.
                if (gap < -0.03f) { overlapping++; if (!tinted) report.Add($"{b.Name} overlaps the trigger by {-gap:0.00} but is not tinted"); }
                if (gap > 0.03f && tinted) report.Add($"{b.Name} is {gap:0.00} away from the trigger but still tinted");

                // the middle of a ball shows its colour, shaded a little
                var s = cam.WorldToScreenPoint(p);
                // Two conversions are needed: the camera gives virtual pixels, and the captured
                // frame is read in window pixels.
                var w = host.VirtualToWindow(new Vector2(s.X, s.Y));
                var px = frame.GetPixel((int)w.X, (int)w.Y);
                // Each channel may be off by 0.3, which leaves room for the shading but not for
                // another ball or the background of a clearly different colour.
                if (MathF.Abs(px.R - r.Color.R) > 0.3f || MathF.Abs(px.G - r.Color.G) > 0.3f || MathF.Abs(px.B - r.Color.B) > 0.3f)
                    report.Add($"{b.Name} is {r.Color} but its middle shows {px}");
            }
            // The smallest displacement of the seven, so one stuck ball is enough to fail. It is
            // the straight distance from the start, not the length of the way travelled.
            float moved = balls.Select((b, i) => Vector2.Distance(b.Transform.Position2, start[i])).Min();
            return (outside, overlapping, report, moved);
        });

        Assert.Equal(0, outside);
        Assert.True(overlapping > 0, "no ball reached the trigger in ten seconds");
        Assert.Empty(report);
        Assert.True(moved > 0.1f, $"some ball moved only {moved} units");
    }
}
