using System.Text.Json.Serialization;
using Spellstroke.Engine.Json;
using Spellstroke.Game.Data.Formula;

namespace Spellstroke.Game.Data.Tables.AI;

/// <summary>
/// A mob AI graph (table "AI_Graphs"): the graph document in <see cref="graphJSON"/> and the payload id of its
/// start node. <see cref="Init"/> parses it into <see cref="nodes"/> and <see cref="links"/>.
/// </summary>
public class AI_Graph
{
    public int code;
    public int firstNodeCode;
    public string name = "";
    public string graphJSON = "";
    [JsonIgnore] public List<ActionNode> nodes = new();
    [JsonIgnore] public List<ActionLink> links = new();

    /// <summary>
    /// Parses the graph, wires every link to both of its ends (a node lists its outgoing and incoming links),
    /// compiles the conditions (and the position formulas of the nodes) and sorts each node's links by
    /// order; links of equal order keep their document order.
    /// </summary>
    /// <exception cref="InvalidDataException">The graph does not parse, a link names a missing node, or a formula does not compile.</exception>
    public void Init()
    {
        SerializedDataForMobAI? doc;
        try
        {
            doc = JsonSetup.Read<SerializedDataForMobAI>(graphJSON ?? "", "graphJSON");
        }
        catch (JsonDataException ex)
        {
            throw new InvalidDataException(ex.Message, ex);
        }
        if (doc == null) throw new InvalidDataException("graphJSON: the graph is null, not an object with nodes and links");

        var graphNodes = doc.nodes ?? new List<ActionNode>();
        for (int i = 0; i < graphNodes.Count; i++)
        {
            var node = graphNodes[i] ?? throw new InvalidDataException($"graphJSON: node {i} is null");
            if (node.data == null) throw new InvalidDataException($"graphJSON: node {i} (id {node.id}) has no data");
            node.links = new List<Link<ActionStateNode, ActionStateLink>>();
            try
            {
                node.data.CompilePositions();
            }
            catch (FormulaException ex)
            {
                throw new InvalidDataException($"graphJSON: node {i} (id {node.id}) position formula: {ex.Message}", ex);
            }
        }

        var stored = doc.links ?? new List<SE_ActionLink>();
        var wired = new List<ActionLink>(stored.Count);
        for (int i = 0; i < stored.Count; i++)
        {
            var s = stored[i] ?? throw new InvalidDataException($"graphJSON: link {i} is null");
            var from = FindById(graphNodes, s.from)
                ?? throw new InvalidDataException($"graphJSON: link {i} starts at node id {s.from}, which the graph does not have");
            var to = FindById(graphNodes, s.to)
                ?? throw new InvalidDataException($"graphJSON: link {i} ends at node id {s.to}, which the graph does not have");
            var data = s.data ?? new ActionStateLink();
            var link = new ActionLink { from = from, to = to, data = data };
            wired.Add(link);
            from.links.Add(link);
            to.links.Add(link);
            try
            {
                data.Init();
            }
            catch (FormulaException ex)
            {
                throw new InvalidDataException($"graphJSON: link {i} (from {s.from} to {s.to}) condition \"{data.condition}\": {ex.Message}", ex);
            }
        }

        foreach (var node in graphNodes) SortByOrder(node.links);

        nodes = graphNodes;
        links = wired;
    }

    /// <summary>The node whose payload id is <see cref="firstNodeCode"/>, or null.</summary>
    public ActionNode? StartNode
    {
        get
        {
            foreach (var n in nodes)
                if (n.data != null && n.data.id == firstNodeCode) return n;
            return null;
        }
    }

    /// <summary>Compares two links by order.</summary>
    public static int LinkOrderCompare(Link<ActionStateNode, ActionStateLink> a, Link<ActionStateNode, ActionStateLink> b) =>
        (a.data?.order ?? 0).CompareTo(b.data?.order ?? 0);

    public string GetJSON() => graphJSON;

    public void SetJSON(string json) => graphJSON = json;

    public override string ToString() => code.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Sorts links by order in place; stable, so ties keep document order (a node has few links).</summary>
    private static void SortByOrder(List<Link<ActionStateNode, ActionStateLink>> links)
    {
        for (int i = 1; i < links.Count; i++)
        {
            var link = links[i];
            int order = link.data?.order ?? 0;
            int j = i - 1;
            while (j >= 0 && (links[j].data?.order ?? 0) > order)
            {
                links[j + 1] = links[j];
                j--;
            }
            links[j + 1] = link;
        }
    }

    private static ActionNode? FindById(List<ActionNode> list, int id)
    {
        foreach (var n in list)
            if (n.id == id) return n;
        return null;
    }
}
