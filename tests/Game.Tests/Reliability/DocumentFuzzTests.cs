using Spellstroke.Game.Data.Tables;
using Spellstroke.Game.Tests.World;

namespace Spellstroke.Game.Tests.Reliability;

/// <summary>
/// The shipped game-data document, mutated by structure and fed to the start-up (the loading, the player set-up
/// and the templates the document names): never an exception
/// other than the one fault the error screen shows, and that fault names its table (and its row and field when
/// the change was inside a row). Seeded: a finding names the seed and the change.
/// </summary>
public sealed class DocumentFuzzTests : IDisposable
{
    public const int Mutations = 150;

    public void Dispose() => TestWorld.Reset();

    [Fact]
    public void Mutated_documents_never_crash_the_start_up_and_a_refused_one_names_where()
    {
        string shipped = TestDocuments.ShippedJson;
        var findings = new List<string>();
        for (int seed = 1; seed <= Mutations; seed++)
        {
            var (text, change) = JsonMutator.Mutate(shipped, seed);
            TestWorld.Reset();
            try
            {
                GameData.Install(GameData.Parse(text));
                // an accepted document goes through the rest of the start-up and the templates it names
                GameData.SetUpPlayer();
                Content.ContentRegistry.RegisterDataTemplates(GameData.Instance!);
            }
            catch (GameDataException ex)
            {
                // a change inside a table's rows is named down to its table
                if (change.Contains('[', StringComparison.Ordinal) && ex.Table == null)
                    findings.Add($"seed {seed} ({change}): refused without naming the table: {ex.Message}");
            }
            catch (Exception ex)
            {
                findings.Add($"seed {seed} ({change}): {ex.GetType().Name}: {ex.Message}");
            }
        }
        Assert.True(findings.Count == 0, string.Join("\n", findings.Take(20)));
    }
}
