/*
 * Turns a stored UI flow document into linked objects: Init reads graphJSON into nodes and
 * id-based links, then replaces the ids with node references. SetJSON only swaps the text, so
 * nodes and links keep their old content until Init runs again.
 */
using System.Text.Json.Serialization;
using Spellstroke.Engine.Json;

namespace Spellstroke.Game.Data.Tables.AI;

/// <summary>The UI flow counterpart of <see cref="AI_Graph"/>. No table holds one and the game does not run it.</summary>
public class UI_Graph
{
    public int code;
    public int firstNodeCode;
    public string name = "";
    public string graphJSON = "";
    [JsonIgnore] public List<UI_Node> nodes = new();
    [JsonIgnore] public List<UI_Link> links = new();

    /// <summary>Parses and wires the graph like <see cref="AI_Graph.Init"/>, without conditions and without sorting.</summary>
    public void Init()
    {
        var doc = JsonSetup.Read<SerializedDataForUI>(graphJSON ?? "", "graphJSON")
            ?? throw new InvalidDataException("graphJSON: the graph is null");
        nodes = doc.nodes ?? new List<UI_Node>();
        // Must precede the link loop, which appends to these lists.
        foreach (var n in nodes) n.links = new List<Link<UI_Node, UI_Link>>();
        links = new List<UI_Link>();
        foreach (var s in doc.links ?? new List<SE_UI_Link>())
        {
            // Matches the graph id, not the id inside the payload; with duplicate ids the first
            // node in document order wins.
            var from = nodes.FirstOrDefault(n => n.id == s.from)
                ?? throw new InvalidDataException($"graphJSON: a link starts at node id {s.from}, which the graph does not have");
            var to = nodes.FirstOrDefault(n => n.id == s.to)
                ?? throw new InvalidDataException($"graphJSON: a link ends at node id {s.to}, which the graph does not have");
            var link = new UI_Link { from = from, to = to, data = s.data };
            links.Add(link);
            // Both ends share one link object; a link from 3 to 3 is therefore listed twice at
            // node 3.
            from.links.Add(link);
            to.links.Add(link);
        }
    }

    public string GetJSON() => graphJSON;

    public void SetJSON(string json) => graphJSON = json;

    public override string ToString() => code.ToString(System.Globalization.CultureInfo.InvariantCulture);
}

/// <summary>
/// The payload type is the node type itself, so data holds a nested node with its own id.
/// </summary>
public class UI_Node : Node<UI_Node, UI_Link>
{
}

public class UI_Link : Link<UI_Node, UI_Link>
{
}

public class SE_UI_Link : LinkForSerialize<UI_Link>
{
}

public class SerializedDataForUI
{
    public List<UI_Node> nodes = new();
    /// <summary>
    /// Ends are plain ids here; Init resolves them against nodes.
    /// </summary>
    public List<SE_UI_Link> links = new();
}
