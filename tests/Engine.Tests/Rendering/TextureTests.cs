/*
 * Covers textures whose pixels come from a decode function run on first need: it runs once under
 * concurrent reads, is skipped when pixels are set first, and has its result checked for size. The
 * decode functions in the tests count their calls, throw or return too few bytes to make each case
 * visible.
 */
using Spellstroke.Engine.Primitives;
using Spellstroke.Engine.Rendering;

namespace Spellstroke.Engine.Tests.Rendering;

public sealed class TextureTests
{
    [Fact]
    public async Task A_deferred_texture_decodes_once_however_many_threads_read_it_first()
    {
        int decodes = 0;
        var texture = Texture.Deferred("d", 2, 1, () =>
        {
            Interlocked.Increment(ref decodes);
            // Holding the decode open for a while gives the other readers time to arrive before it
            // finishes, which is when a second decode could start.
            Thread.Sleep(20);
            return [1, 2, 3, 4, 5, 6, 7, 8];
        });

        var reads = await Task.WhenAll(Enumerable.Range(0, 8).Select(_ => Task.Run(() => texture.Pixels)));

        Assert.Equal(1, decodes);
        Assert.All(reads, r => Assert.Same(reads[0], r));
        Assert.Equal(Color.FromBytes(5, 6, 7, 8), texture.GetPixel(1, 0));
    }

    [Fact]
    public void Pixels_set_before_the_first_read_replace_the_decode()
    {
        // The decode throws, so the test fails if setting or reading the pixels ever runs it.
        var texture = Texture.Deferred("d", 1, 1, () => throw new InvalidOperationException("decoded"));
        texture.SetPixels([9, 9, 9, 9]);

        Assert.True(texture.IsDecoded);
        Assert.Equal(1, texture.Version);
        Assert.Equal(Color.FromBytes(9, 9, 9, 9), texture.GetPixel(0, 0));
    }

    [Fact]
    public void A_decode_of_the_wrong_size_fails_naming_the_texture_and_its_size()
    {
        var texture = Texture.Deferred("short one", 2, 2, () => new byte[4]);

        var ex = Assert.Throws<ArgumentException>(() => texture.Pixels);
        Assert.Contains("'short one' needs 16 bytes (2x2 RGBA), got 4", ex.Message);
        // A failed decode must not mark the texture as decoded.
        Assert.False(texture.IsDecoded);
    }
}
