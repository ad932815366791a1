/*
 * Checks BitRow by running it beside a List<bool> that gets the same operations, so the list gives
 * the expected answer. The random test mixes adds, sets, removals and searches, compares the count
 * after each step and the whole contents at the end. The second test pins the edge where the row
 * grows into a second word and shrinks back.
 */
using Spellstroke.Game.Data.Util;

namespace Spellstroke.Game.Tests.Data;

/// <summary>The row of bits against a plain list of flags, over word edges.</summary>
public class BitRowTests
{
    [Theory]
    [InlineData(1, 0.5)]
    [InlineData(2, 0.05)] // sparse: the search crosses empty words
    [InlineData(3, 0.95)]
    public void Every_read_matches_a_list_through_random_adds_sets_and_removals(int seed, double ones)
    {
        var rng = new Random(seed);
        var row = new BitRow();
        var plain = new List<bool>();
        for (int op = 0; op < 20000; op++)
        {
            int pick = rng.Next(10);
            // With an empty list there is nothing to index, so the step becomes an add whatever
            // was picked.
            if (pick < 4 || plain.Count == 0)
            {
                bool v = rng.NextDouble() < ones;
                row.Add(v);
                plain.Add(v);
            }
            else if (pick < 7)
            {
                int i = rng.Next(plain.Count);
                bool v = rng.NextDouble() < ones;
                row[i] = v;
                plain[i] = v;
            }
            else if (pick < 9 && plain.Count > 130)
            {
                // at a word's first or last bit as often as anywhere
                int i = rng.Next(3) switch { 0 => 63, 1 => 64, _ => rng.Next(plain.Count) };
                row.RemoveAt(i);
                plain.RemoveAt(i);
            }
            else
            {
                // The start may lie at the end or one past it, where FirstSet must give -1;
                // IndexOf would throw one past the end, so the list is not asked.
                int from = rng.Next(plain.Count + 2);
                int want = from >= plain.Count ? -1 : plain.IndexOf(true, from);
                Assert.Equal(want, row.FirstSet(from));
            }
            Assert.Equal(plain.Count, row.Count);
        }
        for (int i = 0; i < plain.Count; i++) Assert.Equal(plain[i], row[i]);
    }

    [Fact]
    public void A_bit_past_the_end_is_refused_and_a_removed_last_bit_comes_back_clear()
    {
        // Bit 64 opens the second word. It was true when removed, so a stale bit would show after
        // false is added in its place.
        var row = new BitRow();
        for (int i = 0; i < 65; i++) row.Add(true);
        row.RemoveAt(64);
        row.Add(false);
        Assert.False(row[64]);
        Assert.Equal(-1, row.FirstSet(64));
        var ex = Assert.Throws<ArgumentOutOfRangeException>(() => row[65]);
        Assert.Contains("bit 65", ex.Message);
    }
}
