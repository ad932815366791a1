/*
 * Exercises the helpers in Data.Util mostly as plain calls with known answers: JSON round trips,
 * templates, number and column formatting, weighted choice, curves, a priority queue and
 * parenting. The weighted-choice tests share the GameRandom source, so they install or seed it
 * before drawing. The parenting test is the one that creates a TestWorld.
 */
using System.Numerics;
using Spellstroke.Engine.Core;
using Spellstroke.Engine.Json;
using Spellstroke.Engine.Random;
using Spellstroke.Engine.Scenes;
using Spellstroke.Game.Data.Util;
using Spellstroke.Game.Tests.World;

namespace Spellstroke.Game.Tests.Data;

/// <summary>Templates, compact numbers, weighted choice, columns, curves and the two-list dictionary.</summary>
public class UtilTests
{
    /// <summary>
    /// The field after the dictionary shows that reading resumes correctly once the two lists are
    /// consumed.
    /// </summary>
    public class SavedCounts
    {
        public IntIntDic counts = new();
        public int after;
    }

    [Fact]
    public void IntIntDic_round_trips_as_two_lists_in_enumeration_order()
    {
        // The keys go in as 3 then 1, so a writer that sorted them would fail the comparison.
        var saved = new SavedCounts { counts = new IntIntDic(new Dictionary<int, int> { [3] = 2, [1] = 4 }), after = 9 };
        string json = JsonSetup.Write(saved);
        Assert.Equal("{\"counts\":{\"keys\":[3,1],\"values\":[2,4]},\"after\":9}", json);

        var back = JsonSetup.Read<SavedCounts>(json)!;
        Assert.Equal(new[] { KeyValuePair.Create(3, 2), KeyValuePair.Create(1, 4) }, back.counts);
        Assert.Equal(9, back.after);

        var empty = JsonSetup.Read<IntIntDic>("{\"keys\":[],\"values\":[]}")!;
        Assert.Empty(empty);
    }

    [Fact]
    public void Lists_of_different_lengths_fail_the_read_with_the_counts()
    {
        var ex = Assert.Throws<JsonDataException>(() =>
            JsonSetup.Read<SavedCounts>("{\"counts\":{\"keys\":[1,2],\"values\":[3]}}", "SaveData"));
        // The read wraps the failure, so the innermost exception carries the bare message while
        // the outer one adds the source name, the type and the JSON path.
        Exception inner = ex;
        while (inner.InnerException != null) inner = inner.InnerException;
        Assert.Equal("there are 2 keys and 1 values after deserialization. Make sure that both key and value types are serializable.", inner.Message);
        Assert.StartsWith("SaveData: IntIntDic: there are 2 keys and 1 values", ex.Message);
        Assert.Contains("$.counts", ex.Message);
    }

    [Fact]
    public void A_key_listed_twice_fails_the_read()
    {
        var ex = Assert.Throws<JsonDataException>(() =>
            JsonSetup.Read<SavedCounts>("{\"counts\":{\"keys\":[1,1],\"values\":[2,3]}}", "SaveData"));
        Assert.StartsWith("SaveData", ex.Message);
    }

    /// <summary>
    /// A name runs from an opening brace to the next closing one, whatever lies between: "{a{b}c}"
    /// asks for "a{b" and leaves "c}" as text. An opening brace that is not closed, or a closing
    /// one without an opener, stays as it is, and "{}" asks for the empty name.
    /// </summary>
    public static TheoryData<string, string> Templates => new()
    {
        { "Atk +{Atk} now", "Atk +[Atk] now" },
        { "{a}{b}", "[a][b]" },
        { "no braces", "no braces" },
        { "open { without close", "open { without close" },
        { "{x} then { open", "[x] then { open" },
        { "{}", "[]" },
        { "{a{b}c}", "[a{b]c}" },
        { "}{v}", "}[v]" },
        { "", "" },
    };

    [Theory]
    [MemberData(nameof(Templates))]
    public void FormatStr_fills_named_placeholders(string template, string expected)
    {
        var asked = new List<string>();
        Assert.Equal(expected, UtilExt.FormatStr(template, name => { asked.Add(name); return "[" + name + "]"; }));
        // No template contains a square bracket itself, so counting '[' in the expected text gives
        // the number of placeholders, and the callback must run once for each.
        Assert.Equal(expected.Count(c => c == '['), asked.Count);
    }

    /// <summary>
    /// Values up to and including 1000 are written in full, negatives too. From 1001 the thousands
    /// are cut, not rounded: 1999 gives 1K. There is no larger unit, so int.MaxValue ends in K as
    /// well.
    /// </summary>
    [Theory]
    [InlineData(0, "0")]
    [InlineData(-5000, "-5000")]
    [InlineData(999, "999")]
    [InlineData(1000, "1000")]
    [InlineData(1001, "1K")]
    [InlineData(1999, "1K")]
    [InlineData(2000, "2K")]
    [InlineData(25999, "25K")]
    [InlineData(999999, "999K")]
    [InlineData(int.MaxValue, "2147483K")]
    public void ToSimpleStrKM_writes_whole_thousands(int value, string expected)
    {
        Assert.Equal(expected, UtilExt.ToSimpleStrKM(value));
    }

    /// <summary>Hands out scripted values: Next(n) returns round(fraction × (n − 1)).</summary>
    private sealed class Scripted : System.Random
    {
        /// <summary>
        /// One fraction is used up per draw; a draw beyond the scripted ones throws on the empty
        /// queue.
        /// </summary>
        private readonly Queue<double> _fractions;
        public Scripted(params double[] fractions) => _fractions = new Queue<double>(fractions);
        /// <summary>
        /// Fraction 0 gives 0 and fraction 1 gives maxValue − 1, the two ends of what Next may
        /// return.
        /// </summary>
        public override int Next(int maxValue) => (int)Math.Round(_fractions.Dequeue() * (maxValue - 1));
    }

    /// <summary>
    /// Weights 1, 0, 3 add up to 4, so index 0 owns the first quarter, its upper boundary included,
    /// and index 2 the rest. When the weights sum to zero, or there are none, the answer is -1.
    /// </summary>
    [Theory]
    [InlineData(new float[] { 1, 0, 3 }, 0.0, 0)]
    [InlineData(new float[] { 1, 0, 3 }, 0.25, 0)]   // lands on the boundary: the zero weight is still skipped
    [InlineData(new float[] { 1, 0, 3 }, 0.26, 2)]
    [InlineData(new float[] { 1, 0, 3 }, 1.0, 2)]
    [InlineData(new float[] { 0, 2, 2 }, 0.0, 1)]    // a draw of exactly 0 never picks a zero weight
    [InlineData(new float[] { 0, 0 }, 0.5, -1)]
    [InlineData(new float[] { }, 0.5, -1)]
    public void GetRandomIdx_walks_the_weights(float[] rates, double draw, int expected)
    {
        try
        {
            // Replaces the shared source, so the finally block must install a seeded one again;
            // otherwise later draws would hit the exhausted queue.
            GameRandom.Use(new Scripted(draw));
            Assert.Equal(expected, UtilExt.GetRandomIdx(rates));
        }
        finally { GameRandom.Seed(0); }
    }

    [Fact]
    public void GetRandomIdx_follows_the_weights_with_a_seeded_source()
    {
        GameRandom.Seed(1234);
        var counts = new int[3];
        const int draws = 40000;
        for (int i = 0; i < draws; i++) counts[UtilExt.GetRandomIdx(new float[] { 1, 0, 3 })]++;
        Assert.Equal(0, counts[1]);
        // Weight 1 out of 4 should win a quarter of the draws. Over 40000 draws the standard
        // deviation of that share is about 0.002, so the 0.01 margin is wide, and the fixed seed
        // makes the outcome repeatable.
        Assert.InRange(counts[0] / (double)draws, 0.24, 0.26);
        Assert.Equal(draws, counts[0] + counts[2]);

        GameRandom.Seed(1234);
        // ToArray makes the draws happen here; a lazy sequence would run after the second Seed
        // call and compare nothing useful.
        var again = Enumerable.Range(0, 20).Select(_ => UtilExt.GetRandomIdx(new float[] { 2, 5, 3 })).ToArray();
        GameRandom.Seed(1234);
        Assert.Equal(again, Enumerable.Range(0, 20).Select(_ => UtilExt.GetRandomIdx(new float[] { 2, 5, 3 })));
    }

    /// <summary>
    /// The letters count from 1 to 26 with no zero: 52 = 1 × 26 + 26 gives AZ, and 60 = 2 × 26 + 8
    /// gives BH.
    /// </summary>
    [Theory]
    [InlineData(1, "A")]
    [InlineData(26, "Z")]
    [InlineData(27, "AA")]
    [InlineData(52, "AZ")]
    [InlineData(53, "BA")]
    [InlineData(60, "BH")]
    public void IndexToColumn_names_spreadsheet_columns(int index, string expected)
    {
        Assert.Equal(expected, UtilExt.IndexToColumn(index));
    }

    [Fact]
    public void IndexToColumn_refuses_zero()
    {
        // The full message is compared, so the exception must be thrown without a parameter name,
        // which ArgumentException would append to Message.
        Assert.Equal("index must be a positive number", Assert.Throws<ArgumentException>(() => UtilExt.IndexToColumn(0)).Message);
        Assert.Equal(60, UtilExt.Columns.Length);
    }

    [Fact]
    public void Bezier_points_follow_de_casteljau()
    {
        var p0 = new Vector3(0, 0, 0);
        var p1 = new Vector3(0, 4, 0);
        var p2 = new Vector3(4, 4, 0);
        var p3 = new Vector3(4, 0, 2);
        Assert.Equal(new Vector3(0, 2, 0), UtilExt.BezierCurve(0.5f, p0, p1));
        Assert.Equal(new Vector3(1, 3, 0), UtilExt.BezierCurve(0.5f, p0, p1, p2));
        // At t = 0.5 each stage takes midpoints. The first three points give (1, 3, 0), the last
        // three give (3, 3, 0.5), and the midpoint of those two is (2, 3, 0.25).
        Assert.Equal(new Vector3(2, 3, 0.25f), UtilExt.BezierCurve(0.5f, p0, p1, p2, p3));
        Assert.Equal(p0, UtilExt.BezierCurve(0f, p0, p1, p2, p3));
        Assert.Equal(p3, UtilExt.BezierCurve(1f, p0, p1, p2, p3));
    }

    /// <summary>
    /// The sign is ignored. int.MinValue is the hard case, since its absolute value does not fit in
    /// an int and Math.Abs would throw.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(7, 7)]
    [InlineData(-345, 3)]
    [InlineData(int.MinValue, 2)]
    public void FirstDigit_is_the_leading_digit(int x, int expected) => Assert.Equal(expected, UtilExt.FirstDigit(x));

    [Fact]
    public void GetValOrDefault_reads_absent_keys_as_default()
    {
        var counts = new Dictionary<int, int> { [3] = 2 };
        Assert.Equal(2, counts.GetValOrDefault(3));
        // An absent key reads as 0 for int values and as null for strings, without throwing.
        Assert.Equal(0, UtilExt.GetValOrDefault(counts, 4));
        Assert.Null(new Dictionary<int, string>().GetValOrDefault(1));
    }

    [Fact]
    public void PriorityQueue_dequeues_smallest_first()
    {
        var q = new Spellstroke.Game.Data.Util.PriorityQueue<int>();
        var rng = new System.Random(5);
        // 200 draws from only 50 possible values must contain duplicates, so equal items are
        // covered too.
        var items = Enumerable.Range(0, 200).Select(_ => rng.Next(50)).ToList();
        foreach (var i in items)
        {
            q.Enqueue(i);
            Assert.True(q.IsConsistent());
        }
        Assert.Equal(items.Min(), q.Peek());
        var outList = new List<int>();
        while (q.Count() > 0) outList.Add(q.Dequeue());
        Assert.Equal(items.OrderBy(i => i), outList);
        Assert.Throws<InvalidOperationException>(() => q.Dequeue());
        q.Enqueue(2);
        q.Enqueue(1);
        // 1 was enqueued last but is listed first, so it has moved ahead of 2.
        Assert.Equal("1 2 count = 2", q.ToString());
    }

    [Fact]
    public void SetParentAndInit_resets_the_object_under_a_rotated_parent()
    {
        TestWorld.Create();
        var parent = new GameObject("parent");
        // The parent is moved, turned and scaled, so the child's local values differ from its
        // world values and the checks can tell which were reset.
        parent.Transform.LocalPosition = new Vector3(3, 4, 0);
        parent.Transform.LocalRotation = 30;
        parent.Transform.LocalScale = new Vector3(2, 2, 1);
        var child = new GameObject("fx");
        child.Transform.LocalPosition = new Vector3(9, 9, 0);
        child.Transform.LocalScale = new Vector3(5, 5, 5);

        MyUtil.SetParentAndInit(child, parent.Transform, update: true);
        Assert.Same(parent.Transform, child.Transform.Parent);
        Assert.Equal(Vector3.Zero, child.Transform.LocalPosition);
        // The angle is read through Rotation, not LocalRotation: it must be 0 although the parent
        // is turned by 30.
        Assert.Equal(0, child.Transform.Rotation, 4);
        Assert.Equal(Vector3.One, child.Transform.LocalScale);
        Assert.True(child.ActiveSelf);
        // The first call adds the component and the second must find that same instance.
        Assert.Same(child.GetOrCreate<Marker>(), child.GetOrCreate<Marker>());
    }

    private sealed class Marker : Component { }
}
