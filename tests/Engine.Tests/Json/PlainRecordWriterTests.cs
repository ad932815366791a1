/*
 * Writes the same records with PlainRecordWriter.TryWrite and with JsonSerializer and requires
 * identical text. A table of Rec values covers ordinary and extreme content in both layouts.
 * Another test covers values the quick writer must decline, checking that JsonSetup.Write then
 * still gives the serializer's output or exception. The last goes through PreferenceStore,
 * comparing the saved file's bytes with a document built by hand and reading it back.
 */
using System.Text.Json;
using Spellstroke.Engine.Json;
using Spellstroke.Engine.Storage;
using Rec = Spellstroke.Engine.Tests.Json.PlainRecordReaderTests.Rec;

namespace Spellstroke.Engine.Tests.Json;

/// <summary>
/// The quick writer of plain records against the serializer under the same setup: byte for byte the same text,
/// compact and indented; what it cannot take is the serializer's.
/// </summary>
public class PlainRecordWriterTests
{
    /// <summary>
    /// Builds a new, fully filled record on each call and applies the change last, so a row can
    /// override one member without touching the records of other rows.
    /// </summary>
    private static Rec Filled(Action<Rec> change)
    {
        // The values sit where writers tend to differ: quotes, angle brackets, control characters
        // and an emoji in the name, the ends of the integer ranges, a null inside a list, and a
        // local time whose text carries the machine's offset.
        var r = new Rec
        {
            baseField = -4, f = 1.1f, d = 1e-300, l = long.MinValue, b = true, m = PlainRecordReaderTests.Mode.C,
            name = "이름 \"q\" <a> & \\ \t\n\u0001 é 😀", inners = [new() { a = 1 }, null!, new() { s = null }],
            arr = [int.MaxValue, 0], grid = [[1], [], [2, 3]], one = new() { a = 5 },
            counts = new() { ["z"] = 1, ["\"q\""] = 2 }, names = new() { ["x"] = null, ["한"] = "글" },
            byName = new() { ["i"] = new() { a = 3 }, ["n"] = null },
            when = new DateTime(2026, 1, 5, 9, 0, 0, 123, DateTimeKind.Local), pairs = new() { ["b"] = 2, ["a"] = 1 },
        };
        change(r);
        return r;
    }

    /// <summary>
    /// Several rows hold values with no plain JSON form, such as NaN, or text that is not valid
    /// UTF-16. The expected result is not stated here; the serializer decides it during the test.
    /// </summary>
    public static TheoryData<string, Rec> Records => new()
    {
        { "a new record", new Rec() },
        { "every kind of member filled", Filled(_ => { }) },
        { "floats no number can hold", Filled(r => { r.f = float.NaN; r.d = double.NegativeInfinity; }) },
        { "a float's infinity", Filled(r => r.f = float.PositiveInfinity) },
        { "the smallest and largest floats", Filled(r => { r.f = float.Epsilon; r.d = double.MaxValue; }) },
        { "every member null that may be", Filled(r => { r.name = null; r.inners = null; r.arr = null; r.one = null; r.counts = null; r.pairs = null; }) },
        { "a time in universal time and one without a kind", Filled(r => r.when = new DateTime(2026, 12, 19, 10, 0, 0, DateTimeKind.Utc)) },
        { "an unnamed enumeration value", Filled(r => r.m = (PlainRecordReaderTests.Mode)(-7)) },
        { "a lone surrogate in a string", Filled(r => r.name = "a\ud800b") },
        { "a lone surrogate in a map's key", Filled(r => r.counts = new() { ["\udc00"] = 1 }) },
    };

    [Theory]
    [MemberData(nameof(Records))]
    public void A_record_is_written_as_the_serializer_writes_it(string what, Rec record)
    {
        foreach (var options in new[] { JsonSetup.Options, JsonSetup.IndentedOptions })
        {
            string? expected = null;
            // These two exception types count as a refusal and leave expected null. Any other
            // exception escapes and fails the test.
            try { expected = JsonSerializer.Serialize(record, options); }
            catch (Exception ex) when (ex is ArgumentException or InvalidOperationException) { }
            bool plain = PlainRecordWriter.TryWrite(record, typeof(Rec), options, out var written);
            if (expected == null)
            {
                // Where the serializer refuses, the quick writer must not produce text, or a bad
                // record would be saved without an error.
                Assert.False(plain, $"{what}: the serializer refuses it, written plainly as {written}");
                continue;
            }
            Assert.True(plain, $"{what}: left to the serializer");
            Assert.Equal(expected, written);
            // The public entry point must give the same text whichever path it takes inside.
            Assert.Equal(expected, JsonSetup.Write(record, options.WriteIndented));
        }
    }

    public class Node
    {
        public Node? next;
    }

    public class WithObject
    {
        public object? o = 1;
    }

    [Fact]
    public void What_it_cannot_take_is_left_to_the_serializer_with_its_results_and_refusals()
    {
        // The declared type object says nothing about the value's form, so the quick writer
        // declines although the value is a simple 1.
        Assert.False(PlainRecordWriter.TryWrite(new WithObject(), typeof(WithObject), JsonSetup.Options, out _));
        Assert.Equal("{\"o\":1}", JsonSetup.Write(new WithObject()));
        // There is no record to walk for null; the full path writes the word null.
        Assert.False(PlainRecordWriter.TryWrite(null, typeof(Rec), JsonSetup.Options, out _));
        Assert.Equal("null", JsonSetup.Write<Rec?>(null));
        // a cycle goes past any depth: the serializer's refusal, as before
        var loop = new Node();
        loop.next = loop;
        Assert.False(PlainRecordWriter.TryWrite(loop, typeof(Node), JsonSetup.Options, out _));
        Assert.Throws<JsonException>(() => JsonSetup.Write(loop));
    }

    [Fact]
    public void The_preference_file_is_written_as_the_serializer_writes_its_document_and_read_back_plainly()
    {
        using var temp = new TempFolder("plain");
        string dir = temp.Path;
        var store = PreferenceStore.InFolder(dir);
        // The stored string itself looks like JSON and ends in <&>, so its quotes, backslashes and
        // symbols all have to be escaped inside the outer document.
        store.SetString("SaveData", "{\"gold\":10,\"name\":\"한글 \\\"q\\\"\"} <&>");
        store.SetInt("Hint", -3);
        store.SetFloat("Volume", 0.1f);
        store.SetFloat("Odd", float.NaN);
        Assert.True(store.Save());
        // Holds the entries just stored, in the same order, to serve as the expected content of
        // the file.
        var doc = new PreferencesDocument
        {
            strings = new() { ["SaveData"] = store.GetString("SaveData") },
            ints = new() { ["Hint"] = -3 },
            floats = new() { ["Volume"] = 0.1f, ["Odd"] = float.NaN },
        };
        var bytes = File.ReadAllBytes(store.FilePath!);
        // Comparing bytes also shows that the file has no byte order mark, since this encoding
        // adds none.
        Assert.Equal(new System.Text.UTF8Encoding(false).GetBytes(JsonSerializer.Serialize(doc, JsonSetup.IndentedOptions)), bytes);
        // NaN is a named literal, which is the serializer's to read; the rest reads plainly
        store.DeleteKey("Odd");
        Assert.True(store.Save());
        Assert.True(PlainRecordReader.TryRead(File.ReadAllText(store.FilePath!), typeof(PreferencesDocument), out var back));
        Assert.Equal(0.1f, ((PreferencesDocument)back!).floats!["Volume"]);
        // Read through a second store opened on the same folder, not the one that saved.
        Assert.Equal(-3, PreferenceStore.InFolder(dir).GetInt("Hint"));
    }
}
