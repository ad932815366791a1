using System.Globalization;
using System.Text.Json;
using Spellstroke.Game.Lint;
using Spellstroke.Game.Tests.World;

namespace Spellstroke.Game.Tests.Lint;

/// <summary>The lint on AI links that an earlier link of their node, always holding, keeps from ever being tried.</summary>
public sealed class HiddenLinkLintTests : IDisposable
{
    public HiddenLinkLintTests() => TestWorld.Create();

    public void Dispose() => TestWorld.Reset();

    /// <summary>
    /// Three idle nodes (graph ids 0, 1, 2) and the links written "from-to:order:condition", separated by " | ",
    /// in document order.
    /// </summary>
    private static List<string> Lint(string links)
    {
        var wired = links.Split(" | ").Select(l =>
        {
            var p = l.Split(':', 3);
            var ends = p[0].Split('-');
            return new
            {
                from = int.Parse(ends[0], CultureInfo.InvariantCulture),
                to = int.Parse(ends[1], CultureInfo.InvariantCulture),
                data = new { order = int.Parse(p[1], CultureInfo.InvariantCulture), condition = p[2] },
            };
        });
        var nodes = Enumerable.Range(0, 3).Select(i => new { id = i, data = new { id = i + 1, changeIntervalSec = 0.5 }, x = 0, y = 0 });
        string graph = JsonSerializer.Serialize(new { nodes, links = wired });
        string doc = "{\"AI_Graphs\":[{\"code\":1,\"firstNodeCode\":1,\"graphJSON\":" + JsonSerializer.Serialize(graph) + "}],\"EtcStrs\":["
            + string.Join(",", DataLint.RequiredEtcKeys.Select(k => JsonSerializer.Serialize(new { code = k, kor = k }))) + "]}";
        return DataLint.Run(doc, TestDocuments.ContentRoot, _ => true);
    }

    private const string At = "AI_Graphs row 0 (code 1), field graphJSON: ";

    public static TheoryData<string, string[]> Cases => new()
    {
        // hidden: a blank condition, a constant, and conditions that hold over every value their names can read
        { "0-1:1: | 0-2:2:Random < 0.5",
          [At + "link 1 (from 0 to 2) is never tried: link 0 (from 0 to 1, order 1) comes first and has no condition"] },
        { "0-1:1:2 > 1 | 0-2:2:X > 1",
          [At + "link 1 (from 0 to 2) is never tried: link 0 (from 0 to 1, order 1) comes first and its condition \"2 > 1\" always holds"] },
        { "0-1:1:Random < 1.5 | 0-2:2:Y > 1",
          [At + "link 1 (from 0 to 2) is never tried: link 0 (from 0 to 1, order 1) comes first and its condition \"Random < 1.5\" always holds"] },
        { "0-1:1:(HP < 5) + 1 > 0 | 0-2:2:Y > 1",
          [At + "link 1 (from 0 to 2) is never tried: link 0 (from 0 to 1, order 1) comes first and its condition \"(HP < 5) + 1 > 0\" always holds"] },
        // equal orders are tried in document order
        { "0-1:1:StageTime > -1 | 0-2:1:HeroDist > 2",
          [At + "link 1 (from 0 to 2) is never tried: link 0 (from 0 to 1, order 1) comes first and its condition \"StageTime > -1\" always holds"] },
        // the order counts, not the place in the document; every later link is named, a link back to the node once
        { "0-2:3:X > 1 | 0-0:2:Y < 0 | 0-1:1:",
          [At + "link 1 (from 0 to 0) is never tried: link 2 (from 0 to 1, order 1) comes first and has no condition",
           At + "link 0 (from 0 to 2) is never tried: link 2 (from 0 to 1, order 1) comes first and has no condition"] },
        { "0-0:1: | 0-1:2:X > 1",
          [At + "link 1 (from 0 to 1) is never tried: link 0 (from 0 to 0, order 1) comes first and has no condition"] },
        // not hidden: a blank link last, a clock that starts false, a draw that can fail, ranges that can miss
        { "0-1:1:X > 1 | 0-2:2:", [] },
        { "0-1:1:StageTime > 3 | 0-2:2:Random < 0.3", [] },
        { "0-1:1:Random < 1 | 0-2:2:X > 0", [] },
        { "0-1:1:HeroDist > 0 | 0-2:2:X > 0", [] },
        { "0-1:1:MobCnt > 0 | 0-2:2:X > 0", [] },
        { "0-1:1:1 ~ 2 > 1.5 | 0-2:2:X > 0", [] },
        // a blank link into the node, or out of another node, is not one of this node's
        { "1-0:1: | 0-2:2:X > 0 | 2-1:1:X > 0", [] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_link_after_one_that_always_holds_is_named(string links, string[] findings)
    {
        Assert.Equal(findings, Lint(links));
    }

    [Fact]
    public void The_shipped_graphs_leave_no_link_hidden_and_a_hiding_link_in_one_is_found()
    {
        var doc = System.Text.Json.Nodes.JsonNode.Parse(TestDocuments.ShippedJson)!;
        Assert.Empty(DataLint.Run(doc.ToJsonString(), TestDocuments.ContentRoot, _ => true));

        // the lich's idle node: its walk down made unconditional hides the teleport, the summon and the attack
        var lich = doc["AI_Graphs"]!.AsArray().First(g => (int?)g!["code"] == 10)!;
        lich["graphJSON"] = lich["graphJSON"]!.GetValue<string>().Replace("Y > 3.5", "", StringComparison.Ordinal);

        var findings = DataLint.Run(doc.ToJsonString(), TestDocuments.ContentRoot, _ => true);

        Assert.Equal(3, findings.Count);
        Assert.All(findings, f => Assert.EndsWith("comes first and has no condition", f));
    }
}
