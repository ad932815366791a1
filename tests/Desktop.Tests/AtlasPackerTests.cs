/*
 * Feeds image sizes to an AtlasPacker and checks the places it hands back, with no window or
 * texture involved. Tests that place images build their packer through Packer, call TryPlace and
 * look at the resulting AtlasPlace values; AssertApart checks a whole batch against the packer's
 * own page size, padding and page count. A packer keeps what it has placed, so the order of
 * TryPlace calls inside a test decides the outcome.
 */
using Spellstroke.Engine.Desktop.Drawing;

namespace Spellstroke.Desktop.Tests;

/// <summary>Where the atlas packer puts images: inside its pages, apart by their padding, a new page when one is full.</summary>
public class AtlasPackerTests
{
    private static AtlasPacker Packer(int pages = 4) => new(pageSize: 256, maxSide: 128, maxArea: 100 * 100, padding: 2, maxPages: pages);

    /// <summary>Every place lies in its page with its padding, and no two padded places overlap.</summary>
    private static void AssertApart(AtlasPacker packer, IReadOnlyList<AtlasPlace> places)
    {
        int p = packer.Padding;
        foreach (var a in places)
        {
            Assert.InRange(a.Page, 0, packer.PageCount - 1);
            Assert.True(a.X - p >= 0 && a.Y - p >= 0 && a.X + a.Width + p <= packer.PageSize && a.Y + a.Height + p <= packer.PageSize,
                $"{a} leaves its page with its padding");
        }
        for (int i = 0; i < places.Count; i++)
            for (int j = i + 1; j < places.Count; j++)
            {
                var a = places[i];
                var b = places[j];
                if (a.Page != b.Page) continue;
                // X and Y leave the padding out, so neighbours need both their paddings between
                // them: with p = 2, a 60 px image at 2 ends at 62 and the next may start at 66.
                // One clear axis is enough.
                bool apart = a.X + a.Width + 2 * p <= b.X || b.X + b.Width + 2 * p <= a.X
                    || a.Y + a.Height + 2 * p <= b.Y || b.Y + b.Height + 2 * p <= a.Y;
                Assert.True(apart, $"{a} and {b} overlap with their padding");
            }
    }

    /// <summary>
    /// The sizes are computed, not random, so a failure repeats: the second mix starts 10x4, 17x17,
    /// 24x30.
    /// </summary>
    public static TheoryData<string, (int W, int H)[]> Mixes => new()
    {
        { "one size", Enumerable.Repeat((60, 60), 40).ToArray() },
        { "tall and short mixed", Enumerable.Range(0, 60).Select(i => (10 + i * 7 % 90, 4 + i * 13 % 120)).ToArray() },
        { "strips and squares", Enumerable.Range(0, 50).Select(i => i % 3 == 0 ? (128, 12) : (i % 5 * 20 + 1, i % 5 * 20 + 1)).ToArray() },
        { "one pixel", Enumerable.Repeat((1, 1), 300).ToArray() },
    };

    [Theory]
    [MemberData(nameof(Mixes))]
    public void Places_stay_inside_their_page_and_apart(string what, (int W, int H)[] sizes)
    {
        var packer = Packer(pages: 16);
        var places = new List<AtlasPlace>();
        foreach (var (w, h) in sizes)
        {
            Assert.True(packer.TryPlace(w, h, out var place), $"{what}: no room for {w}x{h} in 16 pages");
            Assert.Equal((w, h), (place.Width, place.Height));
            places.Add(place);
        }
        AssertApart(packer, places);
    }

    [Fact]
    public void A_full_page_opens_the_next_and_the_last_page_refuses()
    {
        // 60 px with 2 px of padding each side: 64 px a place, 4 x 4 to a 256 px page
        var packer = Packer(pages: 2);
        var places = new List<AtlasPlace>();
        for (int i = 0; i < 16; i++)
        {
            Assert.True(packer.TryPlace(60, 60, out var p));
            places.Add(p);
        }
        Assert.All(places, p => Assert.Equal(0, p.Page));
        Assert.Equal(1, packer.PageCount);

        Assert.True(packer.TryPlace(60, 60, out var next));
        // The first place on a fresh page stands at 2, 2, the page corner moved in by the padding.
        Assert.Equal(new AtlasPlace(1, 2, 2, 60, 60), next);
        Assert.Equal(2, packer.PageCount);
        places.Add(next);

        // One image already stands on the second page, so 15 more fill its 16 places. The 33rd
        // image then finds both pages full, and maxPages forbids a third.
        for (int i = 0; i < 15; i++)
        {
            Assert.True(packer.TryPlace(60, 60, out var p));
            places.Add(p);
        }
        Assert.False(packer.TryPlace(60, 60, out _));
        AssertApart(packer, places);
    }

    [Fact]
    public void A_short_image_fills_a_shelf_before_a_new_one_opens()
    {
        var packer = Packer();
        Assert.True(packer.TryPlace(40, 40, out var tall));
        Assert.True(packer.TryPlace(40, 30, out var shorter));
        // The same Y means the same shelf: a 30 px image may waste 10 px under a 40 px one, but a
        // 10 px image may not waste 30.
        Assert.Equal(tall.Y, shorter.Y);
        Assert.True(packer.TryPlace(40, 10, out var flat));
        Assert.True(flat.Y > tall.Y, "a much flatter image opens its own shelf while the page has room");
    }

    /// <summary>
    /// The first two break the side limit of 128, the third only the area limit (10,100 against
    /// 10,000), and the last has no width.
    /// </summary>
    [Theory]
    [InlineData(129, 10)]
    [InlineData(10, 129)]
    [InlineData(101, 100)]
    [InlineData(0, 10)]
    public void Too_large_an_image_stays_out(int w, int h)
    {
        var packer = Packer();
        Assert.False(packer.Accepts(w, h));
        Assert.False(packer.TryPlace(w, h, out _));
        // A refused size must not open a page on its way out.
        Assert.Equal(0, packer.PageCount);
    }

    [Fact]
    public void A_page_too_small_for_the_largest_image_is_refused()
    {
        // With padding on both sides the largest image needs 100 + 2 * 2 = 104 px, more than the
        // page has.
        var ex = Assert.Throws<ArgumentOutOfRangeException>(() => new AtlasPacker(pageSize: 100, maxSide: 100, maxArea: 10_000, padding: 2, maxPages: 1));
        Assert.Contains("100 px", ex.Message);
    }
}
