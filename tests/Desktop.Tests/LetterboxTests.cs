using System.Numerics;
using Spellstroke.Engine.Desktop.Window;

namespace Spellstroke.Desktop.Tests;

public class LetterboxTests
{
    [Theory]
    // window w, h -> drawn x, y, w, h
    [InlineData(540, 960, 0, 0, 540, 960)]
    [InlineData(720, 1280, 0, 0, 720, 1280)]
    [InlineData(1000, 960, 230, 0, 540, 960)]   // bars left and right
    [InlineData(540, 1200, 0, 120, 540, 960)]   // bars above and below
    [InlineData(1280, 800, 415, 0, 450, 800)]
    public void The_virtual_screen_fits_the_window_centred(int ww, int wh, int x, int y, int w, int h)
    {
        var box = new Letterbox(ww, wh, 720, 1280);
        Assert.Equal((x, y, w, h), (box.X, box.Y, box.Width, box.Height));
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1000, 960)]
    [InlineData(540, 1200)]
    public void Window_and_virtual_points_map_both_ways_with_y_flipped(int ww, int wh)
    {
        var box = new Letterbox(ww, wh, 720, 1280);
        // the virtual origin is the bottom-left corner of the drawn area
        Assert.Equal(new Vector2(box.X, box.Y + box.Height), box.VirtualToWindow(Vector2.Zero));
        Assert.Equal(new Vector2(box.X + box.Width, box.Y), box.VirtualToWindow(new Vector2(720, 1280)));
        var p = new Vector2(123, 456);
        var back = box.WindowToVirtual(box.VirtualToWindow(p));
        Assert.InRange(Vector2.Distance(p, back), 0, 1e-3f);
    }
}
