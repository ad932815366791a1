/*
 * Builds small AI_Graph rows from anonymous objects turned into JSON and checks what Init makes of
 * them: links attached to nodes, their order, the start node and positions given by formulas. The
 * Graph helper fills the row and calls Init, so a test receives a graph that is ready to read.
 * xUnit creates a new instance for each test, which puts every test between TestWorld.Create and
 * TestWorld.Reset.
 */
using System.Text.Json;
using Spellstroke.Engine.Core;
using Spellstroke.Engine.Random;
using Spellstroke.Game.Data.Tables.AI;
using Spellstroke.Game.Tests.World;

namespace Spellstroke.Game.Tests.Tables;

public sealed class GraphTests : IDisposable
{
    public GraphTests() => TestWorld.Create();

    public void Dispose() => TestWorld.Reset();

    /// <summary>
    /// The anonymous property names become the JSON keys, so renaming nodes, links or a member in
    /// Node or Link changes the document that Init reads.
    /// </summary>
    private static AI_Graph Graph(int firstNodeCode, object nodes, object links)
    {
        var g = new AI_Graph
        {
            code = 1,
            firstNodeCode = firstNodeCode,
            graphJSON = JsonSerializer.Serialize(new { nodes, links }),
        };
        g.Init();
        return g;
    }

    /// <summary>
    /// Links refer to id, while firstNodeCode is matched against dataId.
    /// </summary>
    private static object Node(int id, int dataId, int action = 0, string xEx = "", int posType = 0) =>
        new { id, data = new { id = dataId, actionType = action, xEx, posType }, x = 0.0, y = 0.0 };

    private static object Link(int from, int to, int order, string condition = "") => new { from, to, data = new { order, condition } };

    [Fact]
    public void Links_are_wired_to_both_ends_and_sorted_by_order()
    {
        // Graph ids 10, 20, 30 carry payload ids 1, 2, 3.
        var g = Graph(2,
            new[] { Node(10, 1), Node(20, 2, action: 1), Node(30, 3, action: 2) },
            new[] { Link(10, 20, 5, "HeroDist < 3"), Link(10, 30, 1), Link(20, 20, 2, "Random > 0.5"), Link(30, 10, 3) });

        var a = g.nodes[0];
        var b = g.nodes[1];
        Assert.Equal(4, g.links.Count);
        Assert.Equal([1, 3, 5], a.links.Select(l => l.data!.order));                  // out to 30, in from 30, out to 20
        Assert.Equal([(10, 30), (30, 10), (10, 20)], a.links.Select(l => (l.from!.id, l.to!.id)));
        Assert.Equal(3, b.links.Count);                                                // one incoming, the self-link twice
        Assert.Equal(2, b.links.Count(l => ReferenceEquals(l.from, b) && ReferenceEquals(l.to, b)));
        Assert.All(g.links, l => Assert.NotNull(l.data!.conditionExpression));
        Assert.Same(b, g.StartNode);                                                   // by payload id, not graph id
        Assert.Equal("Attack", b.data!.ToString());
        Assert.Equal("1", g.ToString());
    }

    [Fact]
    public void Links_of_equal_order_keep_their_document_order()
    {
        var g = Graph(1,
            new[] { Node(1, 1), Node(2, 2), Node(3, 3), Node(4, 4) },
            new[] { Link(1, 4, 2), Link(1, 2, 1), Link(1, 3, 1) });

        // The comparer returns 0 for the two links of order 1, so it cannot keep them in place by
        // itself; the sorting has to be stable.
        Assert.Equal([2, 3, 4], g.nodes[0].links.Select(l => l.to!.id));
        Assert.True(AI_Graph.LinkOrderCompare(g.nodes[0].links[0], g.nodes[0].links[2]) < 0);
        Assert.Equal(0, AI_Graph.LinkOrderCompare(g.nodes[0].links[0], g.nodes[0].links[1]));
    }

    [Fact]
    public void A_start_code_that_no_payload_has_leaves_no_start_node()
    {
        // 7 is the graph id of the sole node, whose payload id is 1, so a search by graph id would
        // wrongly find it.
        var g = Graph(7, new[] { Node(7, 1) }, Array.Empty<object>());
        Assert.Null(g.StartNode);
    }

    [Fact]
    public void Position_formulas_draw_anew_on_every_read()
    {
        GameRandom.Seed(5);
        var g = Graph(1, new[] { Node(1, 1, action: 3, xEx: "1 ~ 3", posType: 1) }, Array.Empty<object>());
        var node = g.nodes[0].data!;

        // A value kept from the first read would give one distinct number in 50 reads.
        var xs = Enumerable.Range(0, 50).Select(_ => node.X).ToList();

        Assert.All(xs, x => Assert.InRange(x, 1f, 3f));
        Assert.True(xs.Distinct().Count() > 10);
        Assert.Equal(ActionStateNode.PosType.Relative, node.posType);
        Assert.Equal(0f, node.Y); // no yEx: the plain y
    }
}
