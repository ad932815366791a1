using System.Collections;
using System.Reflection;
using Spellstroke.Engine.Core;
using Spellstroke.Game.Data.Tables;
using Spellstroke.Game.Tests.World;

namespace Spellstroke.Game.Tests.Tables;

public sealed class LookupTests
{
    private static readonly int[] Keys = [0, 4, 7, 9];

    private static List<TileObj> Rows() => [new TileObj { code = 4 }, new TileObj { code = 7 }, new TileObj { code = 4 }];

    /// <summary>Changes to a table after its index was built: a keyed lookup still finds what a scan finds.</summary>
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

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_keyed_lookup_finds_the_first_row_a_scan_finds(string change, Action<List<TileObj>> apply)
    {
        var rows = Rows();
        foreach (int k in Keys) Lookup.Row(rows, k);

        apply(rows);

        foreach (int k in Keys)
            Assert.True(ReferenceEquals(Lookup.First(rows, t => t.code == k), Lookup.Row(rows, k)), $"{change}: key {k}");
    }

    [Fact]
    public void Keys_are_codes_levels_or_stage_codes_and_text_keys_match_exactly()
    {
        List<UserLevel> levels = [new UserLevel { level = 2 }, new UserLevel { level = 3 }];
        List<StageLevel> plans = [new StageLevel { stageCode = 5, startLevel = 1 }, new StageLevel { stageCode = 5, startLevel = 9 }];
        List<EtcStr> texts = [new EtcStr { code = "magic" }, new EtcStr { code = "Magic" }];

        Assert.Same(levels[1], Lookup.Row(levels, 3));
        Assert.Same(plans[0], Lookup.Row(plans, 5));
        Assert.Same(texts[1], Lookup.Row(texts, "Magic"));
        Assert.Null(Lookup.Row(texts, "MAGIC"));
        Assert.Null(Lookup.Row((List<UserLevel>?)null, 3));
    }

    [Fact]
    public void Every_keyed_table_of_the_shipped_document_is_found_as_a_scan_finds_it()
    {
        var data = GameData.Parse(TestDocuments.ShippedJson);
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
        Assert.True(checkedTables > 40);
    }

    private static bool Agrees<T, TKey>(IList rows, FieldInfo key) where T : class where TKey : notnull
    {
        var list = (List<T>)rows;
        var keys = list.Select(r => (TKey)key.GetValue(r)!).Distinct().ToList();
        if (typeof(TKey) == typeof(int)) keys.AddRange([(TKey)(object)0, (TKey)(object)-1, (TKey)(object)987654]);
        return keys.All(k => ReferenceEquals(Lookup.First(list, r => Equals(key.GetValue(r), k)), Lookup.Row(list, k)));
    }
}
