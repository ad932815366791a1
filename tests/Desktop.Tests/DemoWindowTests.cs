/*
 * Checks the demo scene by its pixels, in the shared window and in the program run as a process of
 * its own. The window tests count the title's gold with the title shown and hidden, and look for
 * black bars after the back buffer is widened; they put the title and the size back before their
 * callbacks end. The process test measures the title's rectangle in the shared window and counts
 * gold at the same place in the saved screenshot. That works only if both pictures have the same
 * size, which it asserts first.
 */
using System.Diagnostics;
using System.Numerics;
using Spellstroke.Content;
using Spellstroke.Engine.Core;
using Spellstroke.Engine.Desktop.Window;
using Spellstroke.Engine.Primitives;
using Spellstroke.Engine.Rendering;
using StbImageSharp;

namespace Spellstroke.Desktop.Tests;

/// <summary>
/// Relies on the shared window showing the demo scene, with a main camera and an object named Title
/// that has a WorldText.
/// </summary>
public class DemoWindowTests
{
    /// <summary>Window pixels (x, y, width, height; y down) covered by a world rectangle.</summary>
    private static (int X, int Y, int W, int H) WindowRect(DesktopHost host, Rect world)
    {
        var cam = Camera.Main ?? throw new InvalidOperationException("the demo has no camera");
        // World y runs up and window y down, so the upper-left pixel comes from xMin and yMax, and
        // the lower-right one from xMax and yMin.
        var a = host.VirtualToWindow(Flat(cam.WorldToScreenPoint(new Vector2(world.xMin, world.yMax))));
        var b = host.VirtualToWindow(Flat(cam.WorldToScreenPoint(new Vector2(world.xMax, world.yMin))));
        return ((int)a.X, (int)a.Y, (int)(b.X - a.X), (int)(b.Y - a.Y));
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Y);

    /// <summary>Pixels of the title's gold inside a rectangle of an RGBA image.</summary>
    private static int GoldPixels(byte[] rgba, int width, (int X, int Y, int W, int H) r)
    {
        int n = 0;
        for (int y = r.Y; y < r.Y + r.H; y++)
            for (int x = r.X; x < r.X + r.W; x++)
            {
                // Four bytes a pixel, rows from the top without padding: in an image 540 wide, x
                // 10 and y 2 start at (2 * 540 + 10) * 4 = 4360. The rectangle must lie inside the
                // image.
                int i = (y * width + x) * 4;
                // Strong red and green with weaker blue; white fails on its blue.
                if (rgba[i] > 200 && rgba[i + 1] > 150 && rgba[i + 2] < 170) n++;
            }
        return n;
    }

    private static (int X, int Y, int W, int H) TitleRect(DesktopHost host) =>
        WindowRect(host, GameObject.Find("Title")!.GetComponent<WorldText>()!.Bounds);

    [WindowFact]
    public void A_real_frame_lights_the_pixels_of_the_Korean_title_and_only_the_title_lights_them()
    {
        var (withTitle, withoutTitle, rect, width, area) = SharedHost.Run(host =>
        {
            var title = GameObject.Find("Title")!;
            // Measured while the title is active, and used for both counts so that they cover the
            // same pixels.
            var rect = TitleRect(host);
            var on = host.StepAndCapture();
            // The hidden title is the control: gold still found in the rectangle would come from
            // something else in the scene.
            title.SetActive(false);
            var off = host.StepAndCapture();
            title.SetActive(true);
            return (GoldPixels(on.Rgba, on.Width, rect), GoldPixels(off.Rgba, off.Width, rect), rect, on.Width, rect.W * rect.H);
        });

        Assert.True(rect.W > 100 && rect.H > 10, $"title rectangle {rect} is too small to hold the title");
        // Letters fill only part of their bounds, so a twentieth is enough: a 200 x 40 rectangle
        // needs more than 400 gold pixels.
        Assert.True(withTitle > area / 20, $"only {withTitle} gold pixels in the title's {rect.W}x{rect.H} rectangle of a {width}-wide frame");
        // Hiding the title must remove over nine tenths of the gold: against 1000 pixels with it,
        // at most 99 may remain.
        Assert.True(withoutTitle * 10 < withTitle, $"{withoutTitle} gold pixels remain there with the title hidden (against {withTitle})");
    }

    [WindowFact]
    public void A_wider_window_shows_the_scene_letterboxed_between_black_bars()
    {
        var (frame, box, background) = SharedHost.Run(host =>
        {
            var before = host.Letterbox;
            host.ResizeBackBuffer(900, 960);
            host.StepFrames(3); // the drawable takes the new size after a present or two
            // The returned values are worked out before the finally block runs, so they belong to
            // the widened window and not to the restored one.
            try { return (host.StepAndCapture(), host.Letterbox, Camera.Main!.BackgroundColor); }
            finally { host.ResizeBackBuffer(before.WindowWidth, before.WindowHeight); host.StepFrames(3); }
        });
        Assert.Equal((900, 960), (frame.Width, frame.Height));
        // The picture keeps the full height of 960 and is 540 wide; the remaining 360 are split
        // into bars of 180.
        Assert.Equal((180, 0, 540, 960), (box.X, box.Y, box.Width, box.Height));
        // Two samples in the left bar, which ends at 179, and two in the right one, which starts
        // at 720.
        foreach (int x in new[] { 5, 170, 730, 895 })
            Assert.Equal(Color.Black, frame.GetPixel(x, 480));
        // the camera's background just inside both edges, between the slime row and the shapes
        foreach (int x in new[] { box.X + 3, box.X + box.Width - 4 })
        {
            var inside = frame.GetPixel(x, 480);
            // The tolerance of 0.02 is about 5 of 255.
            Assert.True(MathF.Abs(inside.R - background.R) < 0.02f && MathF.Abs(inside.B - background.B) < 0.02f,
                $"expected the background {background} inside the picture at x {x}, got {inside}");
        }
        // the title stays centred over the picture
        var title = frame.GetPixel(450, 96);
        Assert.NotEqual(Color.Black, title);
    }

    // the first frame too: the window opens smaller and is resized, and a frame drawn before the drawable
    // took the new size loses its top rows
    [WindowTheory]
    [InlineData(1)]
    [InlineData(30)]
    public void The_program_saves_a_screenshot_after_the_given_frames_and_logs_to_the_data_folder(int frames)
    {
        // Taken from the shared window, because the other process can't be asked where its title
        // is.
        var (rect, windowWidth, windowHeight) = SharedHost.Run(h => (TitleRect(h), h.Letterbox.WindowWidth, h.Letterbox.WindowHeight));
        var folder = new TempFolder("shot");
        string dir = folder.Path;
        string png = Path.Combine(dir, "demo.png");
        try
        {
            // Redirected streams and an environment of the child's own both need the process
            // started without the shell.
            var psi = new ProcessStartInfo("dotnet")
            {
                RedirectStandardError = true,
                RedirectStandardOutput = true,
                UseShellExecute = false,
            };
            foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "Spellstroke.dll"), "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture), "--screenshot", png, "--data-dir", dir, "--scene", DemoScene.Name })
                psi.ArgumentList.Add(a);
            // Selects OpenAL Soft's null output, so the child needs no sound device.
            psi.Environment["ALSOFT_DRIVERS"] = "null";
            using var p = Process.Start(psi)!;
            // Drained before the wait, since a child blocked on a full error pipe would not exit.
            // The text then goes into the failure messages.
            string err = p.StandardError.ReadToEnd();
            Assert.True(p.WaitForExit(120_000), "the program did not exit within two minutes");
            Assert.True(p.ExitCode == 0, $"exit code {p.ExitCode}: {err}");

            Assert.True(File.Exists(png), $"no screenshot at {png}: {err}");
            // Four components are forced whatever the PNG holds, because GoldPixels steps four
            // bytes a pixel.
            var image = ImageResult.FromMemory(File.ReadAllBytes(png), ColorComponents.RedGreenBlueAlpha);
            Assert.Equal((windowWidth, windowHeight), (image.Width, image.Height));
            int gold = GoldPixels(image.Data, image.Width, rect);
            Assert.True(gold > rect.W * rect.H / 20, $"only {gold} gold pixels where the title belongs in the screenshot");

            string log = File.ReadAllText(Path.Combine(dir, "spellstroke.log"));
            Assert.Contains("screenshot saved", log);
            // the set-up beside the window's opening logs before the start-up hook, and the quit last
            int starting = log.IndexOf("Spellstroke starting", StringComparison.Ordinal);
            int initialized = log.IndexOf("GameData Initialized", StringComparison.Ordinal);
            int closed = log.IndexOf("Spellstroke closed", StringComparison.Ordinal);
            // IndexOf gives -1 for a missing line. The first check catches that for the start, and
            // the chain of comparisons for the other two.
            Assert.True(starting >= 0 && starting < initialized && initialized < closed, log);
            // the next start compiles ahead what this one compiled
            Assert.True(File.Exists(Path.Combine(dir, "startup.jitprofile")), "no start-up profile in the data folder");
        }
        finally
        {
            folder.Dispose();
        }
    }
}
