using System.Text.Json;
using Spellstroke.Engine.Json;
using Spellstroke.Game.Data.Player;
using Spellstroke.Game.Data.Tables;
using Spellstroke.Game.Tests.World;

namespace Spellstroke.Game.Tests.Reliability;

/// <summary>
/// The quick reader of plain records against the serializer on the shipped document, a played save and their
/// seeded mutations: what it reads is what the serializer reads (compared as the serializer writes it back), and
/// what the serializer refuses it leaves to the serializer; the quick writer writes what it reads byte for byte
/// as the serializer does. The shipped document and the save must be ones it takes, or the start-up (and the
/// first quit) pay for the serializer.
/// </summary>
public sealed class PlainReadTests : IDisposable
{
    public void Dispose() => TestWorld.Reset();

    private static (bool Plain, string? PlainText, string? SerializerText, string? Refusal) Both(string json, Type type)
    {
        bool plain = PlainRecordReader.TryRead(json, type, out var fast);
        string? serializer = null, refusal = null;
        try { serializer = JsonSerializer.Serialize(JsonSerializer.Deserialize(json, type, JsonSetup.Options), type, JsonSetup.Options); }
        catch (Exception ex) { refusal = ex.GetType().Name + ": " + ex.Message; }
        return (plain, plain ? JsonSerializer.Serialize(fast, type, JsonSetup.Options) : null, serializer, refusal);
    }

    [Fact]
    public void The_shipped_document_is_read_plainly_and_as_the_serializer_reads_it()
    {
        var (plain, fast, serializer, refusal) = Both(TestDocuments.ShippedJson, typeof(GameData));
        Assert.Null(refusal);
        Assert.True(plain, "the shipped document fell back to the serializer");
        Assert.Equal(serializer, fast);
    }

    public static TheoryData<string> Mutated => new() { "the shipped document", "a played save" };

    private static (string Json, Type Type) Original(string which) =>
        which == "a played save" ? (SaveFuzzTests.RealSave(), typeof(SaveData)) : (TestDocuments.ShippedJson, typeof(GameData));

    [Theory]
    [MemberData(nameof(Mutated))]
    public void Mutated_documents_read_plainly_read_as_the_serializer_reads_them_and_its_refusals_fall_back(string which)
    {
        var (original, type) = Original(which);
        var findings = new List<string>();
        int plainly = 0, refused = 0;
        for (int seed = 1; seed <= 300; seed++)
        {
            var (text, change) = JsonMutator.Mutate(original, seed);
            var (plain, fast, serializer, refusal) = Both(text, type);
            if (refusal != null) refused++;
            if (!plain) continue;
            plainly++;
            if (refusal != null) findings.Add($"seed {seed} ({change}): read plainly, refused by the serializer: {refusal}");
            else if (fast != serializer) findings.Add($"seed {seed} ({change}): read differently");
            else if (Written(text, type) is var (quick, slow) && quick != slow) findings.Add($"seed {seed} ({change}): written differently");
        }
        Assert.True(findings.Count == 0, string.Join("\n", findings.Take(10)));
        // both kinds were met: the comparison is not empty on either side
        Assert.True(plainly > 50 && refused > 20, $"{plainly} read plainly, {refused} refused");
    }

    // the record read written by the quick writer and by the serializer
    private static (string? Plain, string Serializer) Written(string json, Type type)
    {
        var record = JsonSerializer.Deserialize(json, type, JsonSetup.Options);
        string serializer = JsonSerializer.Serialize(record, type, JsonSetup.Options);
        return (PlainRecordWriter.TryWrite(record, type, JsonSetup.Options, out var plain) ? plain : null, serializer);
    }

    [Fact]
    public void A_played_save_is_read_and_written_plainly_as_the_serializer_does()
    {
        string save = SaveFuzzTests.RealSave();
        Assert.Contains("lastFreeGotTime", save, StringComparison.Ordinal);
        var (plain, fast, serializer, refusal) = Both(save, typeof(SaveData));
        Assert.Null(refusal);
        Assert.True(plain, "the save fell back to the serializer");
        Assert.Equal(serializer, fast);
        // the game's own save is the serializer's text, and so is a new player's
        Assert.Equal((save, save), Written(save, typeof(SaveData)));
        Assert.True(PlainRecordWriter.TryWrite(new SaveData(), typeof(SaveData), JsonSetup.Options, out var fresh));
        Assert.Equal(JsonSerializer.Serialize(new SaveData(), JsonSetup.Options), fresh);
    }
}
