using System.Text.Json;
using Spellstroke.Engine.Json;
using Spellstroke.Game.Data.Player;
using Spellstroke.Game.Data.Tables;
using Spellstroke.Game.Tests.World;

namespace Spellstroke.Game.Tests.Reliability;

/// <summary>
/// The quick reader of plain records against the serializer on the shipped document and its seeded mutations:
/// what it reads is what the serializer reads (compared as written back), and what the serializer refuses it
/// leaves to the serializer. The shipped document must be one it reads, or the start-up pays for the serializer.
/// </summary>
public sealed class PlainReadTests
{
    private static (bool Plain, string? PlainText, string? SerializerText, string? Refusal) Both(string json, Type type)
    {
        bool plain = PlainRecordReader.TryRead(json, type, out var fast);
        string? serializer = null, refusal = null;
        try { serializer = JsonSetup.Write(JsonSerializer.Deserialize(json, type, JsonSetup.Options), type); }
        catch (Exception ex) { refusal = ex.GetType().Name + ": " + ex.Message; }
        return (plain, plain ? JsonSetup.Write(fast, type) : null, serializer, refusal);
    }

    [Fact]
    public void The_shipped_document_is_read_plainly_and_as_the_serializer_reads_it()
    {
        var (plain, fast, serializer, refusal) = Both(TestDocuments.ShippedJson, typeof(GameData));
        Assert.Null(refusal);
        Assert.True(plain, "the shipped document fell back to the serializer");
        Assert.Equal(serializer, fast);
    }

    [Fact]
    public void Mutated_documents_read_plainly_read_as_the_serializer_reads_them_and_its_refusals_fall_back()
    {
        string shipped = TestDocuments.ShippedJson;
        var findings = new List<string>();
        int plainly = 0, refused = 0;
        for (int seed = 1; seed <= 300; seed++)
        {
            var (text, change) = JsonMutator.Mutate(shipped, seed);
            var (plain, fast, serializer, refusal) = Both(text, typeof(GameData));
            if (refusal != null) refused++;
            if (!plain) continue;
            plainly++;
            if (refusal != null) findings.Add($"seed {seed} ({change}): read plainly, refused by the serializer: {refusal}");
            else if (fast != serializer) findings.Add($"seed {seed} ({change}): read differently");
        }
        Assert.True(findings.Count == 0, string.Join("\n", findings.Take(10)));
        // both kinds were met: the comparison is not empty on either side
        Assert.True(plainly > 50 && refused > 20, $"{plainly} read plainly, {refused} refused");
    }

    [Fact]
    public void A_save_with_dictionaries_is_left_to_the_serializer()
    {
        Assert.False(PlainRecordReader.TryRead(JsonSetup.Write(new SaveData()), typeof(SaveData), out _));
    }
}
