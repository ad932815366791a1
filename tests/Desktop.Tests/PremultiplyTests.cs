/*
 * Holds GpuTexture's premultiply routines to two references, on plain byte arrays. One test writes
 * a stretch of pixels through PremultiplyPixel and expects PremultiplyRun to leave an identical
 * buffer. The other feeds PremultiplyAll a full table of alphas and channel values and works out
 * each result itself.
 */
using Spellstroke.Engine.Desktop.Drawing;

namespace Spellstroke.Desktop.Tests;

/// <summary>A run of pixels premultiplied at once gives what each pixel gives alone, and touches nothing else.</summary>
public class PremultiplyTests
{
    /// <summary>Every alpha with random colours, opaque and clear pixels in runs and alone between others.</summary>
    private static byte[] Pixels(int count, int seed)
    {
        var rnd = new Random(seed);
        var rgba = new byte[count * 4];
        rnd.NextBytes(rgba);
        // Pixels 0 and 1 of each seven are opaque, 2 is clear, and the rest take p % 256, so pixel
        // 10 has alpha 10.
        for (int p = 0; p < count; p++)
            rgba[p * 4 + 3] = (p % 7) switch { 0 or 1 => 255, 2 => 0, _ => (byte)(p % 256) };
        return rgba;
    }

    [Theory]
    [InlineData(1024, 0, 0, 1024)]
    [InlineData(1024, 12, 40, 700)]
    [InlineData(300, 4, 0, 1)]
    [InlineData(300, 0, 8, 0)]
    public void A_run_matches_each_pixel_alone_and_leaves_the_rest(int count, int fromPixel, int toPixel, int pixels)
    {
        var rgba = Pixels(count, count + fromPixel);
        // The 0xA5 filler before the run and in the 8 bytes after it shows up any stray write.
        var expected = Enumerable.Repeat((byte)0xA5, (toPixel + pixels) * 4 + 8).ToArray();
        var got = (byte[])expected.Clone();
        for (int p = 0; p < pixels; p++)
            GpuTexture.PremultiplyPixel(rgba, (fromPixel + p) * 4, expected, (toPixel + p) * 4, silhouette: false);

        GpuTexture.PremultiplyRun(rgba, fromPixel * 4, got, toPixel * 4, pixels);

        Assert.Equal(expected, got);
    }

    [Fact]
    public void Every_alpha_of_every_channel_value_matches_the_formula()
    {
        var rgba = new byte[256 * 256 * 4];
        for (int a = 0; a < 256; a++)
            for (int c = 0; c < 256; c++)
            {
                int i = (a * 256 + c) * 4;
                rgba[i] = (byte)c;
                rgba[i + 1] = (byte)(255 - c);
                // The product wraps: c = 40 gives 280, stored as 24.
                rgba[i + 2] = (byte)(c * 7);
                rgba[i + 3] = (byte)a;
            }
        var o = new byte[rgba.Length];
        GpuTexture.PremultiplyAll(rgba, o);
        for (int i = 0; i < rgba.Length; i += 4)
        {
            int a = rgba[i + 3];
            // Adding 127 rounds to nearest: 3 at alpha 128 is 511 / 255 = 2, where 384 / 255 would
            // give 1.
            for (int k = 0; k < 3; k++)
                Assert.True(o[i + k] == (rgba[i + k] * a + 127) / 255, $"channel {k} of {rgba[i + k]} at alpha {a} gave {o[i + k]}");
            Assert.Equal(a, o[i + 3]);
        }
    }
}
