using System.Text.Json.Nodes;

namespace Spellstroke.Game.Tests.Reliability;

/// <summary>
/// Structure-aware, seeded mutation of a JSON document: one value somewhere in the tree is removed, given another
/// type, set to a number at the limits, or (a list) emptied or doubled. <see cref="Mutate"/> says what it did, so a
/// finding names its seed and its change.
/// </summary>
internal static class JsonMutator
{
    private static readonly JsonNode?[] OddValues =
    [
        null, "", "x", true, 0, -1, int.MaxValue, int.MinValue, long.MaxValue, 1e300, -1e300, 0.5,
        new JsonObject(), new JsonArray(), new string('9', 400),
    ];

    /// <summary>The document with one seeded change, and the change in words.</summary>
    public static (string Json, string Change) Mutate(string json, int seed)
    {
        var rng = new System.Random(seed);
        var root = JsonNode.Parse(json)!;
        var spots = new List<(JsonNode Parent, object Key, JsonNode? Value, string Path)>();
        Walk(root, "$", spots);
        var (parent, key, value, path) = spots[rng.Next(spots.Count)];
        string change;
        int kind = rng.Next(4);
        if (kind == 0 && parent is JsonObject po)
        {
            po.Remove((string)key);
            change = $"removed {path}";
        }
        else if (kind == 1 && value is JsonArray list)
        {
            if (rng.Next(2) == 0)
            {
                list.Clear();
                change = $"emptied {path}";
            }
            else
            {
                foreach (var item in list.ToList()) list.Add(item?.DeepClone());
                change = $"doubled {path}";
            }
        }
        else
        {
            var odd = OddValues[rng.Next(OddValues.Length)]?.DeepClone();
            Set(parent, key, odd);
            change = $"set {path} to {odd?.ToJsonString() ?? "null"}";
        }
        return (root.ToJsonString(), change.Length > 160 ? change[..160] : change);
    }

    private static void Set(JsonNode parent, object key, JsonNode? value)
    {
        if (parent is JsonObject o) o[(string)key] = value;
        else ((JsonArray)parent)[(int)key] = value;
    }

    private static void Walk(JsonNode? node, string path, List<(JsonNode, object, JsonNode?, string)> spots)
    {
        switch (node)
        {
            case JsonObject o:
                foreach (var (k, v) in o.ToList())
                {
                    spots.Add((o, k, v, path + "." + k));
                    Walk(v, path + "." + k, spots);
                }
                break;
            case JsonArray a:
                for (int i = 0; i < a.Count; i++)
                {
                    spots.Add((a, i, a[i], $"{path}[{i}]"));
                    Walk(a[i], $"{path}[{i}]", spots);
                }
                break;
        }
    }
}
