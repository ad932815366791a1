/*
 * Runs PlainRecordReader.TryRead and JsonSerializer on the same documents and holds the first to
 * the second's result. The main test takes a table of documents, each marked with whether the
 * quick reader should accept it; accepted ones are compared by writing both records back to text.
 * Members that never reach that text are checked directly in a separate test. The remaining tests
 * cover order within collections and the record types the quick reader must decline whole. Rec is
 * the shared subject, and the writer's tests use it too.
 */
using System.Text.Json;
using System.Text.Json.Serialization;
using Spellstroke.Engine.Json;

namespace Spellstroke.Engine.Tests.Json;

/// <summary>
/// The quick reader of plain records against the serializer under the same setup: a document it takes reads
/// to the same record (compared as written back); one the serializer refuses, or reads its own way (numbers
/// in strings, nulls for values), it leaves to the serializer.
/// </summary>
public class PlainRecordReaderTests
{
    public enum Mode { A, B, C }

    public class Inner
    {
        public int a;
        /// <summary>
        /// The initial value separates a member left out, which keeps "inner", from one given as
        /// null.
        /// </summary>
        public string? s = "inner";
    }

    public class Base
    {
        public int baseField;
        /// <summary>
        /// Private and declared on the base class, so a reader has to look beyond the public fields
        /// of Rec itself to fill it.
        /// </summary>
        [SerializeField] private int _hidden = 1;
        public int Hidden => _hidden;
    }

    /// <summary>A map written as two lists, as the game's saves keep theirs; unequal lists refuse the read.</summary>
    public class Pairs : Dictionary<string, int>, ISerializationCallbackReceiver
    {
        [SerializeField] private List<string> keys = new();
        [SerializeField] private List<int> values = new();

        public void OnBeforeSerialize()
        {
            // Both lists are replaced by fresh copies. A dictionary lists Keys and Values in the
            // same order, so equal indexes belong together.
            keys = [.. Keys];
            values = [.. Values];
        }

        public void OnAfterDeserialize()
        {
            // Checked before the map is cleared or filled. The exception makes the serializer
            // refuse the document, and the quick reader is expected to return false for it.
            if (keys.Count != values.Count) throw new InvalidDataException("the lists differ");
            Clear();
            for (int i = 0; i < keys.Count; i++) Add(keys[i], values[i]);
        }
    }

    /// <summary>
    /// One field for each kind of value the reader handles, followed by members it must leave
    /// alone: the ignored field, the readonly one, the NonSerialized one and the computed property.
    /// </summary>
    public class Rec : Base
    {
        public float f;
        public double d;
        public long l;
        public bool b;
        public Mode m;
        public string? name = "x";
        public List<Inner>? inners = new();
        public int[]? arr = [];
        public List<List<int>>? grid;
        public Inner? one;
        public Dictionary<string, int>? counts;
        public Dictionary<string, string?>? names;
        public Dictionary<string, Inner?>? byName;
        public DateTime when;
        public Pairs? pairs;
        [JsonIgnore] public int ignored = 7;
        public readonly int ro = 3;
        [NonSerialized] public int ns = 5;
        [JsonIgnore] public int Computed => baseField + 1;
    }

    /// <summary>
    /// Gives a value even for the members that must be left alone, so that skipping them is really
    /// tested. The long is 2^53 + 1, which a double cannot hold, so it comes out wrong if it is
    /// parsed as a floating-point number on the way.
    /// </summary>
    private const string Full = """
        { "baseField": 4, "_hidden": 9, "f": 1.25, "d": -2.5e-3, "l": 9007199254740993, "b": true, "m": 2, "name": "이름 \"q\"",
          "inners": [ { "a": 1, "s": null }, { "a": 2 }, null ], "arr": [3, 4], "grid": [[1], [], [2, 3]], "one": { "a": 5 },
          "ignored": 70, "ro": 30, "ns": 50, "Computed": 9 }
        """;

    /// <summary>
    /// Each row is a label, the document, and whether the quick reader should take it. False covers
    /// two cases: documents the serializer refuses, such as an unclosed object, and ones it may
    /// read by its own rules, such as "12" for a whole number. Note that 1e39 is above the largest
    /// float, about 3.4e38, and is still to be taken.
    /// </summary>
    public static TheoryData<string, string, bool> Documents => new()
    {
        { "every kind of member, the left-out ones given too", Full, true },
        { "comments and trailing commas", "{ /* c */ \"f\": 2, // d\n \"arr\": [1, 2,], }", true },
        { "unknown members of every shape skipped", "{ \"zz\": { \"x\": [1, {\"y\": null}] }, \"q\": [[]], \"f\": 3 }", true },
        { "an escaped member name", "{ \"\\u0066\": 6 }", true },
        { "a member twice: the last one counts", "{ \"inners\": [{\"a\": 1}], \"inners\": [{\"a\": 2}, {\"a\": 3}] }", true },
        { "nulls for reference members", "{ \"name\": null, \"inners\": null, \"one\": null, \"arr\": null }", true },
        { "an enumeration value with no name", "{ \"m\": 7 }", true },
        { "an empty object", "{}", true },
        { "a whole number given as a string", "{ \"baseField\": \"12\" }", false },
        { "a float given as a named literal", "{ \"f\": \"NaN\" }", false },
        { "a fraction for a whole number", "{ \"baseField\": 1.5 }", false },
        { "a whole number too large", "{ \"baseField\": 3000000000 }", false },
        { "null for a number", "{ \"f\": null }", false },
        { "null in a list of numbers", "{ \"arr\": [1, null] }", false },
        { "a string for a list", "{ \"arr\": \"1,2\" }", false },
        { "a number for a string", "{ \"name\": 5 }", false },
        { "an object for a number", "{ \"f\": {} }", false },
        { "text after the document", "{ \"f\": 1 } x", false },
        { "an unclosed document", "{ \"f\": 1", false },
        { "null as the document", "null", false },
        { "an array as the document", "[]", false },
        { "a lone surrogate escaped", "{ \"name\": \"\\ud800\" }", false },
        { "nesting past the serializer's depth", "{ \"zz\": " + new string('[', 70) + new string(']', 70) + " }", false },
        { "a float beyond its range", "{ \"f\": 1e39 }", true },
        { "maps by string, nulls where a value may be null", "{ \"counts\": { \"a\": 1, \"\\u00e9\": -2 }, \"names\": { \"x\": null, \"y\": \"z\" }, \"byName\": { \"i\": { \"a\": 3 }, \"n\": null } }", true },
        { "an empty map and a null map", "{ \"counts\": {}, \"names\": null }", true },
        { "a key given twice in a map", "{ \"counts\": { \"a\": 1, \"a\": 2 } }", false },
        { "null in a map of numbers", "{ \"counts\": { \"a\": null } }", false },
        { "a list for a map", "{ \"counts\": [1] }", false },
        { "times with and without a zone", "{ \"when\": \"2026-01-05T09:00:00.1234567+09:00\" }", true },
        { "a time in universal time", "{ \"when\": \"2026-12-19T10:00:00Z\" }", true },
        { "a time that does not parse", "{ \"when\": \"yesterday\" }", false },
        { "a number for a time", "{ \"when\": 5 }", false },
        { "a collection read as its fields, its callback called", "{ \"pairs\": { \"keys\": [\"a\", \"b\"], \"values\": [1, 2] } }", true },
        { "a collection whose callback refuses it", "{ \"pairs\": { \"keys\": [\"a\"], \"values\": [] } }", false },
    };

    [Theory]
    [MemberData(nameof(Documents))]
    public void A_document_read_plainly_reads_as_the_serializer_reads_it(string what, string json, bool plainly)
    {
        bool plain = PlainRecordReader.TryRead(json, typeof(Rec), out var fast);
        object? slow = null;
        Exception? refused = null;
        // Any refusal is kept rather than thrown, because it only counts as a failure when the
        // quick reader accepted the document.
        try { slow = JsonSerializer.Deserialize<Rec>(json, JsonSetup.Options); }
        catch (Exception ex) { refused = ex; }
        Assert.True(plain == plainly, $"{what}: read plainly {plain}, expected {plainly}");
        // A declined document needs no comparison, since the serializer's answer is the one that
        // stands.
        if (!plain) return;
        Assert.True(refused == null, $"{what}: read plainly, but the serializer refuses it: {refused?.Message}");
        // Rec defines no equality of its own, so both results are written with the same options
        // and the texts compared. A difference in a nested list, map or private field shows up
        // there.
        Assert.Equal(JsonSerializer.Serialize(slow, JsonSetup.Options), JsonSerializer.Serialize((Rec)fast!, JsonSetup.Options));
    }

    [Fact]
    public void The_left_out_members_keep_their_own_values_and_a_private_one_is_read()
    {
        Assert.True(PlainRecordReader.TryRead(Full, typeof(Rec), out var value));
        var r = (Rec)value!;
        // Only _hidden takes its value from the document, 9. The 70, 30 and 50 offered for the
        // others are dropped and their initial values remain.
        Assert.Equal((9, 7, 3, 5), (r.Hidden, r.ignored, r.ro, r.ns));
        // The third entry is null, so only the first two can be asked for a.
        Assert.Equal([1, 2], r.inners!.Take(2).Select(i => i.a));
        Assert.Null(r.inners![2]);
        // The second entry leaves s out and keeps its initial value, unlike the first, which gives
        // null.
        Assert.Equal("inner", r.inners[1].s);
    }

    [Fact]
    public void A_collection_read_plainly_is_filled_by_its_callback_and_a_map_keeps_its_order()
    {
        const string json = "{ \"pairs\": { \"keys\": [\"b\", \"a\"], \"values\": [2, 1] }, \"counts\": { \"z\": 1, \"a\": 2 } }";
        Assert.True(PlainRecordReader.TryRead(json, typeof(Rec), out var value));
        var r = (Rec)value!;
        // The keys arrive as b, a and must stay that way; sorted or reshuffled entries would
        // change the text when the record is saved again.
        Assert.Equal([("b", 2), ("a", 1)], r.pairs!.Select(p => (p.Key, p.Value)));
        Assert.Equal(["z", "a"], r.counts!.Keys);
    }

    public class WithSerializerCallbacks : IJsonOnDeserialized
    {
        public int a;
        /// <summary>
        /// Makes the two paths differ visibly: the serializer calls this after filling the record,
        /// so a document with 1 ends as 2, while a reader unaware of the interface would leave 1.
        /// </summary>
        public void OnDeserialized() => a++;
    }

    public class WithStruct
    {
        public Primitives.Color c;
    }

    public class WithObject
    {
        public object? o;
    }

    /// <summary>
    /// The dictionary row concerns the root type only; as a member of Rec, the same type is read
    /// plainly.
    /// </summary>
    [Theory]
    [InlineData(typeof(WithSerializerCallbacks), "{ \"a\": 1 }")]
    [InlineData(typeof(WithStruct), "{ \"c\": { \"r\": 1 } }")]
    [InlineData(typeof(WithObject), "{ \"o\": 1 }")]
    [InlineData(typeof(Dictionary<string, int>), "{ \"a\": 1 }")]
    public void Records_the_serializer_reads_its_own_way_are_left_to_it(Type type, string json)
    {
        Assert.False(PlainRecordReader.TryRead(json, type, out _));
        // Declining must not lose the document: the ordinary entry point still has to return a
        // value for the same text and type.
        Assert.NotNull(JsonSetup.Read(json, type));
    }
}
