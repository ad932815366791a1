/*
 * Runs the art or sound generator for one named asset in a temporary root and compares the
 * resulting bytes with the committed file under content/. Write picks the generator, RepoRoot
 * finds the committed side, and FirstDifference gives the offset reported on failure. Another
 * theory checks that an unknown name throws and leaves the root empty, and a third pins down
 * FirstDifference itself, since the comparison rests on it. The tests that generate files take a
 * folder of their own and dispose it in a finally block, so a failed assertion still cleans up.
 */
using ArtGenOnly = Spellstroke.Tools.ArtGen.Only;
using SoundGenOnly = Spellstroke.Tools.SoundGen.Only;

namespace Spellstroke.Tools.Tests;

/// <summary>One asset of each kind, regenerated into a temporary root, equals the committed file under content/.</summary>
public class ShippedAssetTests
{
    // tool, what it writes alone (an ArtGen writer, a SoundGen sound), a file under content/
    public static TheoryData<string, string, string> Assets => new()
    {
        { "ArtGen", "buttons", "Images/UI/Button/btn_green.png" },
        { "ArtGen", "buttons", "Images/UI/Button/btn_green.sprite.json" },
        { "ArtGen", "beams", "Images/Beams/beam_fire.png" },
        { "ArtGen", "beams", "Images/Beams/beam_fire.sheet.json" },
        { "ArtGen", "skeletons", "Skeletons/phantom.json" },
        { "SoundGen", "hit", "Sound/hit.wav" },
        { "SoundGen", "BGM/boss", "Sound/BGM/boss.wav" },
    };

    [Theory]
    [MemberData(nameof(Assets))]
    public void Regenerated_asset_equals_the_shipped_file(string tool, string name, string asset)
    {
        var root = new TempFolder("tools");
        try
        {
            Write(tool, name, root.Path);
            var made = Path.Combine(root.Path, asset);
            Assert.True(File.Exists(made), $"{asset}: {tool} '{name}' did not write it");
            var shipped = Path.Combine(RepoRoot(), "content", asset);
            Assert.True(File.Exists(shipped), $"{asset}: no shipped file at {shipped}");
            byte[] a = File.ReadAllBytes(made), b = File.ReadAllBytes(shipped);
            int at = FirstDifference(a, b);
            // An offset of -1 means equal. Offset 0 is already a difference, so the test is for
            // below zero, not for zero.
            Assert.True(at < 0, $"{asset}: regenerated file ({a.Length} bytes) differs from content/{asset} ({b.Length} bytes) first at byte offset {at}");
        }
        finally { root.Dispose(); }
    }

    [Theory]
    [InlineData("ArtGen")]
    [InlineData("SoundGen")]
    public void An_unknown_name_is_refused_and_writes_nothing(string tool)
    {
        var root = new TempFolder("tools");
        try
        {
            // Assert.Throws accepts only the exact type, so the ArgumentOutOfRangeException that
            // Write throws for an unknown tool would not pass as a refusal.
            var e = Assert.Throws<ArgumentException>(() => Write(tool, "no-such-asset", root.Path));
            Assert.Contains("no-such-asset", e.Message);
            Assert.Empty(Directory.EnumerateFileSystemEntries(root.Path));
        }
        finally { root.Dispose(); }
    }

    [Theory]
    [InlineData("abc", "abc", -1)]
    [InlineData("abc", "abd", 2)]
    [InlineData("xbc", "abc", 0)]
    [InlineData("ab", "abc", 2)]
    [InlineData("abc", "ab", 2)]
    [InlineData("", "", -1)]
    public void First_difference_is_the_first_unequal_offset_or_the_shorter_length(string a, string b, int expected)
    {
        Assert.Equal(expected, FirstDifference(System.Text.Encoding.ASCII.GetBytes(a), System.Text.Encoding.ASCII.GetBytes(b)));
    }

    /// <summary>
    /// The root is passed in, so the generators write into the test's temporary folder and not over
    /// the committed files.
    /// </summary>
    static void Write(string tool, string name, string root)
    {
        if (tool == "ArtGen") ArtGenOnly.Write(name, root);
        else if (tool == "SoundGen") SoundGenOnly.Write(name, root);
        else throw new ArgumentOutOfRangeException(nameof(tool), tool, "unknown tool");
    }

    /// <summary>The first offset where the two differ (the shorter length when one is a prefix of the other), or -1.</summary>
    static int FirstDifference(byte[] a, byte[] b)
    {
        int n = Math.Min(a.Length, b.Length);
        for (int i = 0; i < n; i++)
            if (a[i] != b[i]) return i;
        // With the shared bytes equal, only the lengths can differ: "ab" against "abc" gives 2,
        // the offset of the first byte that just one of them has.
        return a.Length == b.Length ? -1 : n;
    }

    /// <summary>The folder holding Spellstroke.slnx, above the current folder or the test's own.</summary>
    static string RepoRoot()
    {
        // Two starting points, because a test runner may set the current folder outside the
        // repository while the test's binaries lie below it.
        foreach (var start in new[] { Directory.GetCurrentDirectory(), AppContext.BaseDirectory })
        {
            // Parent is null above the drive's root, which ends the climb and moves on to the next
            // start.
            for (var d = new DirectoryInfo(start); d != null; d = d.Parent)
                if (File.Exists(Path.Combine(d.FullName, "Spellstroke.slnx"))) return d.FullName;
        }
        throw new InvalidOperationException("cannot find the repository root (Spellstroke.slnx) above the current folder");
    }
}
