/*
 * Builds AI graphs for tests by writing nodes and links as JSON and having AI_Graph.Init read the
 * text, so a test graph takes the same way in as one from the data. Node and Link make the parts,
 * and Make joins them and returns the initialised graph.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using Spellstroke.Engine.Core;
using Spellstroke.Game.Data.Tables.AI;

namespace Spellstroke.Game.Tests.Battle.Mobs;

/// <summary>Small AI graphs written as the game-data document holds them (a node's graph id is its payload id).</summary>
internal static class Graphs
{
    public static JsonObject Node(int id, ActionStateNode.ActionType type, float ignore = 0, float interval = 0.1f, int skillIdx = 0,
        float x = 0, float y = 0, string xEx = "", string yEx = "", ActionStateNode.PosType pos = ActionStateNode.PosType.World,
        ActionStateNode.TargetType target = ActionStateNode.TargetType.User) => new()
        {
            ["id"] = id,
            ["data"] = new JsonObject
            {
                ["id"] = id,
                ["actionType"] = (int)type,
                ["target"] = (int)target,
                ["changeIgnoreTime"] = ignore,
                ["changeIntervalSec"] = interval,
                ["skillIdx"] = skillIdx,
                ["x"] = x,
                ["y"] = y,
                ["xEx"] = xEx,
                ["yEx"] = yEx,
                ["posType"] = (int)pos,
            },
        };

    /// <summary>
    /// Links are tried by ascending order; an empty condition holds at every try.
    /// </summary>
    public static JsonObject Link(int from, int to, int order, string condition = "") => new()
    {
        ["from"] = from,
        ["to"] = to,
        ["data"] = new JsonObject { ["order"] = order, ["condition"] = condition },
    };

    /// <summary>A parsed graph starting at <paramref name="first"/>.</summary>
    public static AI_Graph Make(int first, JsonObject[] nodes, params JsonObject[] links)
    {
        // A JSON node can have only one parent, so the objects passed in cannot be reused for a
        // second graph.
        var doc = new JsonObject { ["nodes"] = new JsonArray(nodes), ["links"] = new JsonArray(links) };
        var g = new AI_Graph { code = 77, firstNodeCode = first, graphJSON = doc.ToJsonString() };
        g.Init();
        return g;
    }

    /// <summary>
    /// Writes 1.5 as "1.5" under every culture, where a comma would change the text of a formula.
    /// </summary>
    public static string F(float v) => v.ToString(CultureInfo.InvariantCulture);
}
