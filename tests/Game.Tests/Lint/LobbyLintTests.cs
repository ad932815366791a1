/*
 * Each case parses the shipped document afresh, breaks one thing that stage 2 needs, runs DataLint
 * over the result and compares the whole list of findings. The exact comparison also requires the
 * rest of the shipped data to lint clean. xUnit builds a new instance per case, so the test world
 * is created before and reset after each one.
 */
using System.Text.Json.Nodes;
using Spellstroke.Game.Lint;
using Spellstroke.Game.Tests.World;

namespace Spellstroke.Game.Tests.Lint;

/// <summary>The lint's checks of what the world map needs of a stage, each on the shipped document with one piece broken.</summary>
public sealed class LobbyLintTests : IDisposable
{
    public LobbyLintTests() => TestWorld.Create();

    public void Dispose() => TestWorld.Reset();

    /// <summary>
    /// Stands in for the template registry: a path counts as registered unless it contains
    /// "Missing".
    /// </summary>
    private static bool Registered(string path) => !path.Contains("Missing", StringComparison.Ordinal);

    private static JsonArray Table(JsonNode doc, string name) => doc[name]!.AsArray();

    /// <summary>
    /// A null row or an absent field gives null, which equals no value, so such rows are skipped.
    /// </summary>
    private static bool Is(JsonNode? row, string field, int value) => (int?)row?[field] == value;

    /// <summary>
    /// The first string must match a switch label in the test exactly; other text takes the default
    /// branch, the background fault.
    /// </summary>
    public static TheoryData<string, string> Cases => new()
    {
        { "no preview Stage row",
          "Stage row 1 (code 2), field lobbyImage: stage 2 is on the world map but has no Stage row of startLevel 998 for its preview" },
        { "no preview StageLevel row",
          "Stage row 1 (code 2), field lobbyImage: stage 2 is on the world map but has no StageLevel row of startLevel 998 for its preview mobs" },
        { "no preview mobs",
          "StageLevel row {0} (stageCode 2): the preview row of stage 2 names no mob (m1 to m10 are all 0)" },
        { "no StagePattern row",
          "Stage row 1 (code 2), field lobbyImage: stage 2 is on the world map but has no StagePattern row: its card has no last floor" },
        { "an unregistered preview background",
          "Stage row 4 (code 2), field backgroundPefebPath: template \"Prefebs/BG/Missing\" is not registered" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_stage_on_the_map_without_what_its_preview_and_card_need_is_one_finding(string fault, string finding)
    {
        var doc = JsonNode.Parse(TestDocuments.ShippedJson)!;
        var stages = Table(doc, "Stage");
        var levels = Table(doc, "StageLevel");
        var preview = stages.First(r => Is(r, "code", 2) && Is(r, "startLevel", 998))!;
        var previewLevel = levels.First(r => Is(r, "stageCode", 2) && Is(r, "startLevel", 998))!;
        switch (fault)
        {
            case "no preview Stage row": stages.Remove(preview); break;
            case "no preview StageLevel row": levels.Remove(previewLevel); break;
            case "no preview mobs":
                for (int m = 1; m <= 10; m++) previewLevel.AsObject().Remove("m" + m);
                // Fills {0} with the row's index; only its fields were removed, so its position is
                // unchanged.
                finding = string.Format(System.Globalization.CultureInfo.InvariantCulture, finding, levels.IndexOf(previewLevel));
                break;
            case "no StagePattern row":
                var patterns = Table(doc, "StagePattern");
                // ToList takes a snapshot first, since removing from the array while enumerating
                // it would throw.
                foreach (var p in patterns.Where(p => Is(p, "stageCode", 2)).ToList()) patterns.Remove(p);
                break;
            default: preview["backgroundPefebPath"] = "Missing"; break;
        }

        var findings = DataLint.Run(doc.ToJsonString(), TestDocuments.ContentRoot, Registered);

        Assert.Equal([finding], findings);
    }
}
