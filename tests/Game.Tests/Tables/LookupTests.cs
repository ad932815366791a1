/*
 * Holds the keyed search Lookup.Row to the answers of Lookup.First, which takes a predicate and
 * serves as the reference. The theory searches a small list, changes it through one of the listed
 * actions and searches again, so an answer remembered from before the change would show up.
 * Results are compared by reference, because rows with equal keys are still different rows. The
 * last test repeats the comparison by reflection on the keyed tables of the shipped document.
 */
using System.Collections;
using System.Reflection;
using Spellstroke.Engine.Core;
using Spellstroke.Game.Data.Tables;
using Spellstroke.Game.Tests.World;

namespace Spellstroke.Game.Tests.Tables;

public sealed class LookupTests
{
    /// <summary>
    /// 0 is in no list at any time, 4 starts out twice, 7 once, and 9 comes in only through the
    /// changes.
    /// </summary>
    private static readonly int[] Keys = [0, 4, 7, 9];

    /// <summary>
    /// Returns new rows on each call, since the changes edit both the list and the rows in it. The
    /// repeated 4 makes the first match differ from a later one: with the first row removed, key 4
    /// must give the row that was last.
    /// </summary>
    private static List<TileObj> Rows() => [new TileObj { code = 4 }, new TileObj { code = 7 }, new TileObj { code = 4 }];

    /// <summary>Changes to a table after it was searched: a keyed lookup finds the row <c>First</c> would find.</summary>
    public static TheoryData<string, Action<List<TileObj>>> Changes => new()
    {
        { "none", _ => { } },
        { "a row of a missing key added", r => r.Add(new TileObj { code = 9 }) },
        { "a repeated key added last", r => r.Add(new TileObj { code = 7 }) },
        { "the first row removed", r => r.RemoveAt(0) },
        { "a row replaced by another key", r => r[1] = new TileObj { code = 9 } },
        { "a row's key changed in place", r => r[2].code = 9 },
        { "emptied and refilled to the same count", r => { r.Clear(); r.AddRange([new TileObj { code = 9 }, new TileObj { code = 4 }, new TileObj { code = 9 }]); } },
    };

    /// <summary>Keys edited in place after the table was searched (the row count stays).</summary>
    public static TheoryData<string, Action<List<TileObj>>> KeyEdits => new()
    {
        { "the first row takes a later row's key", r => r[0].code = 7 },
        { "the first row takes a key no row had", r => r[0].code = 9 },
        { "a later row takes a key no row had", r => r[1].code = 9 },
        { "an earlier row takes the new key of a later row, found meanwhile", r => { r[2].code = 9; Lookup.Row(r, 9); r[1].code = 9; } },
        { "two rows swap their keys", r => (r[0].code, r[1].code) = (r[1].code, r[0].code) },
        { "every row takes one key", r => r.ForEach(t => t.code = 7) },
    };

    // Every key is looked up before the change; after it, each key first alone, then every key again.
    [Theory]
    [MemberData(nameof(Changes))]
    [MemberData(nameof(KeyEdits))]
    public void A_keyed_lookup_finds_the_row_First_would_find(string change, Action<List<TileObj>> apply)
    {
        // Each key starts from an unsearched list, because the first lookup after a change could
        // bring Row up to date and hide a wrong answer for the next key.
        foreach (int k in Keys)
        {
            var rows = Rows();
            foreach (int key in Keys) Lookup.Row(rows, key);

            apply(rows);

            // Two nulls also count as agreement, which is how a missing key such as 0 passes.
            Assert.True(ReferenceEquals(Lookup.First(rows, t => t.code == k), Lookup.Row(rows, k)), $"{change}: key {k}");
            foreach (int key in Keys)
                Assert.True(ReferenceEquals(Lookup.First(rows, t => t.code == key), Lookup.Row(rows, key)), $"{change}: key {key} after {k}");
        }
    }

    [Fact]
    public void Keys_are_codes_levels_or_stage_codes_and_text_keys_match_exactly()
    {
        List<UserLevel> levels = [new UserLevel { level = 2 }, new UserLevel { level = 3 }];
        // Both rows have stage code 5, so the key alone cannot tell them apart and the first one
        // is expected.
        List<StageLevel> plans = [new StageLevel { stageCode = 5, startLevel = 1 }, new StageLevel { stageCode = 5, startLevel = 9 }];
        List<EtcStr> texts = [new EtcStr { code = "magic" }, new EtcStr { code = "Magic" }];

        Assert.Same(levels[1], Lookup.Row(levels, 3));
        Assert.Same(plans[0], Lookup.Row(plans, 5));
        Assert.Same(texts[1], Lookup.Row(texts, "Magic"));
        Assert.Null(Lookup.Row(texts, "MAGIC"));
        Assert.Null(Lookup.Row((List<UserLevel>?)null, 3));
    }

    [Fact]
    public void Every_keyed_table_of_the_shipped_document_finds_the_rows_First_would_find()
    {
        var data = GameData.Parse(TestDocuments.ShippedJson);
        // Agrees is private and static, so GetMethod finds it only with both binding flags; it is
        // closed below over the row type and the key field's type.
        var agree = typeof(LookupTests).GetMethod(nameof(Agrees), BindingFlags.NonPublic | BindingFlags.Static)!;
        int checkedTables = 0;
        foreach (var (name, rows) in data.Tables())
        {
            var type = rows.GetType().GetGenericArguments()[0];
            var key = GameData.KeyField(type);
            if (key == null) continue;
            checkedTables++;
            Assert.True((bool)agree.MakeGenericMethod(type, key.FieldType).Invoke(null, [rows, key])!, name);
        }
        // Tables without a key field are skipped, so this floor keeps the test from passing when
        // hardly any table was compared.
        Assert.True(checkedTables > 40);
    }

    private static bool Agrees<T, TKey>(IList rows, FieldInfo key) where T : class where TKey : notnull
    {
        var list = (List<T>)rows;
        var keys = list.Select(r => (TKey)key.GetValue(r)!).Distinct().ToList();
        // Adds probes beyond the keys in the table, to compare misses as well. The cast goes
        // through object because C# has no direct conversion from int to an open TKey.
        if (typeof(TKey) == typeof(int)) keys.AddRange([(TKey)(object)0, (TKey)(object)-1, (TKey)(object)987654]);
        return keys.All(k => ReferenceEquals(Lookup.First(list, r => Equals(key.GetValue(r), k)), Lookup.Row(list, k)));
    }
}
