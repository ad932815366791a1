/*
 * Pins down the JSON format that JsonSetup writes and reads, using small record types declared
 * here. The tests cover which members take part and in what order, what survives a round trip, how
 * absent or unknown members are treated, when serialization callbacks run, and how errors are
 * reported. Exact text is compared where the format itself matters; elsewhere the record read back
 * is inspected. Counted keeps static totals, so the test using it resets them before measuring.
 */
using System.Numerics;
using Spellstroke.Engine.Json;
using Spellstroke.Engine.Primitives;

namespace Spellstroke.Engine.Tests.Json;

public class JsonSetupTests
{
    public enum Grade { Common, Rare, Epic }

    public class BaseRecord
    {
        public int code;
        /// <summary>
        /// Not public, but the attribute brings it into the document; SecretValue lets a test see
        /// what was read.
        /// </summary>
        [SerializeField] protected string secret = "base";
        public string SecretValue => secret;
    }

    /// <summary>
    /// Mixes members that belong in the document with ones that do not: the unmarked private field,
    /// the readonly field, the constant, the static and the property must all stay out. Initial
    /// values differ from the type defaults, so a member left alone on reading can be told from one
    /// set to zero.
    /// </summary>
    public class Item : BaseRecord
    {
        public int count = 7;
        public Grade grade = Grade.Rare;
        public List<int> tags = new() { 1 };
        [SerializeField] private float _weight = 1.5f;
        private int _cache = 99;
        public readonly int fixedValue = 3;
        public const int Constant = 5;
        public static int Shared = 6;
        public int Property { get; set; } = 8;

        public float Weight { get => _weight; set => _weight = value; }
        public int Cache { get => _cache; set => _cache = value; }
        public void SetSecret(string s) => secret = s;
    }

    public class Bag
    {
        public string name = "";
        public List<Item> items = new();
        public Item[] array = [];
        public Dictionary<string, Item> byKey = new();
        public Item? single;
    }

    public class Counted : ISerializationCallbackReceiver
    {
        /// <summary>
        /// Shared by all instances, so a nested tree adds up to one total per direction.
        /// </summary>
        public static int Before;
        public static int After;
        public int value;
        public List<Counted> children = new();
        public void OnBeforeSerialize() => Before++;
        public void OnAfterDeserialize() => After++;
    }

    /// <summary>A map kept as two lists, the way int maps are saved.</summary>
    public class PairMap : Dictionary<int, int>, ISerializationCallbackReceiver
    {
        /// <summary>
        /// Only a carrier for the saved form: filled from the map just before writing and poured
        /// back into it after reading. In between, the two lists may lag behind the map.
        /// </summary>
        [SerializeField] private List<int> keys = new();
        [SerializeField] private List<int> values = new();

        public void OnBeforeSerialize()
        {
            // Cleared first, otherwise writing the same map twice would save each pair twice.
            keys.Clear();
            values.Clear();
            foreach (var (k, v) in this)
            {
                keys.Add(k);
                values.Add(v);
            }
        }

        public void OnAfterDeserialize()
        {
            Clear();
            // Pairs are matched by index, so unequal lists cannot be joined. The exception thrown
            // here is what the last test expects to find inside the reported error.
            if (keys.Count != values.Count)
                throw new InvalidOperationException($"there are {keys.Count} keys and {values.Count} values after deserialization");
            for (int i = 0; i < keys.Count; i++) Add(keys[i], values[i]);
        }
    }

    public class WithMap
    {
        public PairMap map = new();
    }

    [Fact]
    public void Writes_fields_only_base_first_in_declaration_order_with_enums_as_integers()
    {
        var item = new Item { code = 4, grade = Grade.Epic, Weight = 2.25f };
        item.SetSecret("s");

        var json = JsonSetup.Write(item);

        // The base class's code and secret come first. Members left unset are still written with
        // their initial values, such as count 7, and Epic appears as 2.
        Assert.Equal("""{"code":4,"secret":"s","count":7,"grade":2,"tags":[1],"_weight":2.25}""", json);
    }

    [Fact]
    public void Round_trip_keeps_nested_lists_arrays_dictionaries_and_private_fields()
    {
        var a = new Item { code = 1, count = 2, grade = Grade.Common, tags = [3, 4], Weight = 0.1f };
        a.SetSecret("α 비밀");
        var bag = new Bag
        {
            name = "bag",
            items = [a, new Item { code = 2 }],
            array = [new Item { code = 3 }],
            byKey = new() { ["x"] = new Item { code = 5, count = 0 } },
            single = null,
        };

        var back = JsonSetup.Read<Bag>(JsonSetup.Write(bag))!;

        Assert.Equal("bag", back.name);
        Assert.Equal([1, 2], back.items.Select(i => i.code));
        Assert.Equal(2, back.items[0].count);
        Assert.Equal(Grade.Common, back.items[0].grade);
        Assert.Equal([3, 4], back.items[0].tags);
        Assert.Equal(0.1f, back.items[0].Weight);
        Assert.Equal("α 비밀", back.items[0].SecretValue);
        Assert.Equal(3, Assert.Single(back.array).code);
        // The zero was written explicitly, so it must replace the constructor's 7 and not be taken
        // for an absent member.
        Assert.Equal(0, back.byKey["x"].count);
        Assert.Null(back.single);
        // Writing the copy again must give the same text, which also covers written members not
        // checked one by one above.
        Assert.Equal(JsonSetup.Write(bag), JsonSetup.Write(back));
    }

    [Fact]
    public void Reading_keeps_constructor_values_for_absent_members_and_skips_unknown_and_misspelt_ones()
    {
        const string json = """
            {
              // comments and trailing commas are allowed
              "code": "9",
              "Count": 100,
              "unknown": { "deep": [1, 2, 3] },
              "Property": 50,
              "_cache": 1,
              "fixedValue": 10,
              "grade": 2,
            }
            """;

        var item = JsonSetup.Read<Item>(json)!;

        Assert.Equal(9, item.code);             // numbers may come as strings
        Assert.Equal(7, item.count);            // names are case-sensitive
        Assert.Equal(Grade.Epic, item.grade);
        Assert.Equal([1], item.tags);
        Assert.Equal(1.5f, item.Weight);
        Assert.Equal("base", item.SecretValue);
        Assert.Equal(8, item.Property);         // properties are not members of the document
        Assert.Equal(99, item.Cache);           // nor private fields without [SerializeField]
        // The document offers 10, but a readonly field is not a member, so the initial 3 stays.
        Assert.Equal(3, item.fixedValue);
    }

    public class Look
    {
        public Color tint = Color.White;
        public Rect area;
        public Vector2 offset;
    }

    [Fact]
    public void Engine_value_types_are_written_as_objects_of_their_channels()
    {
        var look = new Look { tint = new Color(1, 0.5f, 0, 0.25f), area = new Rect(1, 2, 3, 4), offset = new Vector2(-1, 2) };

        var json = JsonSetup.Write(look);
        Assert.Equal("""{"tint":{"R":1,"G":0.5,"B":0,"A":0.25},"area":{"X":1,"Y":2,"Width":3,"Height":4},"offset":{"X":-1,"Y":2}}""", json);

        var back = JsonSetup.Read<Look>(json)!;
        Assert.Equal(look.tint, back.tint);
        Assert.Equal(look.area, back.area);
        Assert.Equal(look.offset, back.offset);
        // A colour is built anew from the channels given, not laid over the field's white: absent
        // R and B become 0, while absent A becomes 1. The unknown x is skipped along with its
        // array.
        Assert.Equal(new Color(0, 1, 0, 1), JsonSetup.Read<Look>("""{"tint":{"G":1,"x":[1]}}""")!.tint);
    }

    [Fact]
    public void Callbacks_run_for_the_root_nested_records_and_list_items()
    {
        var tree = new Counted { value = 1, children = [new Counted { value = 2 }, new Counted { value = 3, children = [new Counted()] }] };
        // Reset after the tree is built and directly before writing, so the totals below belong to
        // this test's calls.
        Counted.Before = Counted.After = 0;

        var json = JsonSetup.Write(tree);
        // Four records: the root, its two children, and the one child of the second.
        Assert.Equal(4, Counted.Before);
        Assert.Equal(0, Counted.After);

        var back = JsonSetup.Read<List<Counted>>("[" + json + "," + json + "]")!;
        // The array holds the four-record tree twice, so eight records are read; the outer list
        // has no callback of its own.
        Assert.Equal(8, Counted.After);
        Assert.Equal(3, back[1].children[1].value);
    }

    [Fact]
    public void A_dictionary_with_callbacks_is_written_as_its_key_and_value_lists()
    {
        var holder = new WithMap();
        holder.map[3] = 2;
        holder.map[1] = 4;

        var json = JsonSetup.Write(holder);
        // Keys keep the order they were added, 3 before 1, and the map's pairs appear only through
        // its two lists.
        Assert.Equal("""{"map":{"keys":[3,1],"values":[2,4]}}""", json);

        var back = JsonSetup.Read<WithMap>(json)!;
        Assert.Equal(new KeyValuePair<int, int>[] { new(3, 2), new(1, 4) }, back.map);
    }

    /// <summary>
    /// The first three rows break at a known member, so its path must be in the message. The
    /// unclosed and the empty document are only required to name the line.
    /// </summary>
    public static TheoryData<string, string, long> BadDocuments => new()
    {
        // document, expected fragment of the message, expected line (1-based)
        { "{\n  \"code\": 1,\n  \"count\": x\n}", "$.count", 3 },
        { "{\n  \"code\": \"abc\"\n}", "$.code", 2 },
        { "{ \"tags\": [1, 2,\n {} ] }", "$.tags", 2 },
        { "{ \"code\": 1", "line 1", 1 },
        { "", "line 1", 1 },
    };

    [Theory]
    [MemberData(nameof(BadDocuments))]
    public void A_malformed_document_fails_with_one_error_naming_document_path_and_line(string json, string fragment, long line)
    {
        // The second argument names the document and is expected at the front of the message.
        var ex = Assert.Throws<JsonDataException>(() => JsonSetup.Read<Item>(json, "Data/Items"));

        Assert.StartsWith("Data/Items: ", ex.Message);
        Assert.Contains(fragment, ex.Message);
        Assert.Equal(line, ex.Line);
    }

    [Fact]
    public void A_failing_after_read_callback_is_reported_with_where_it_happened()
    {
        const string json = """{"map":{"keys":[1,2],"values":[5]}}""";

        var ex = Assert.Throws<JsonDataException>(() => JsonSetup.Read<WithMap>(json, "SaveData"));

        // The callback's own message has to survive the change to JsonDataException, with the path
        // of the failing map beside it.
        Assert.Contains("there are 2 keys and 1 values", ex.Message);
        Assert.Contains("$.map", ex.Message);
    }
}
