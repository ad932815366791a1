using System.Numerics;
using Spellstroke.Engine.Devices;
using Spellstroke.Engine.Primitives;
using Spellstroke.Engine.Rendering;

namespace Spellstroke.Desktop.Tests;

/// <summary>The running loop hands a frame to the driver and shows it at the next tick: it must reach the screen.</summary>
public class PresentWindowTests
{
    [WindowFact]
    public void A_frame_drawn_by_the_running_loop_is_on_the_screen_by_the_next_tick()
    {
        using var x = new XServer();
        var seen = SharedHost.Run(host =>
        {
            var cam = Camera.Main ?? throw new InvalidOperationException("the demo has no camera");
            var old = cam.BackgroundColor;
            var corner = XInputWindowTests.OnScreen(host, new Vector2(4, Screen.Height - 4));
            var shown = new List<(byte R, byte G, byte B)>();
            try
            {
                foreach (var colour in new[] { new Color(1f, 0f, 0f, 1f), new Color(0f, 0f, 1f, 1f) })
                {
                    cam.BackgroundColor = colour;
                    // the loop's own ticks: the second presents the first's frame (and, with nothing moving, may hold its own)
                    host.Tick();
                    host.Tick();
                    shown.Add(x.PixelAt(corner.X, corner.Y));
                }
            }
            finally
            {
                cam.BackgroundColor = old;
                host.StepFrames(1);
            }
            return shown;
        });

        Assert.True(seen[0].R > 200 && seen[0].B < 50, $"after a red frame the screen shows {seen[0]}");
        Assert.True(seen[1].B > 200 && seen[1].R < 50, $"after a blue frame the screen shows {seen[1]}");
    }
}
