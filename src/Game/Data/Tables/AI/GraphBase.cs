using System.Text.Json.Serialization;

namespace Spellstroke.Game.Data.Tables.AI;

/// <summary>A graph node: its graph id, payload and editor position; <see cref="links"/> is filled when the graph is wired.</summary>
public class Node<N, L>
{
    public int id;
    public N? data;
    public double x;
    public double y;

    /// <summary>Every link at this node, outgoing and incoming (not a document key).</summary>
    [JsonIgnore] public List<Link<N, L>> links = new();
}

/// <summary>A wired link between two nodes.</summary>
public class Link<N, L>
{
    public Node<N, L>? from;
    public Node<N, L>? to;
    public L? data;
}

/// <summary>The stored form of a link: the graph ids of its ends.</summary>
public class LinkForSerialize<L>
{
    public int from;
    public int to;
    public L? data;
}
