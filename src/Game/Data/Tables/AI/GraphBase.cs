using System.Text.Json.Serialization;

namespace Spellstroke.Game.Data.Tables.AI;

/// <summary>A graph node: its graph id, payload and editor position; <see cref="links"/> is filled when the graph is wired.</summary>
public class Node<TNode, TLink>
{
    public int id;
    public TNode? data;
    public double x;
    public double y;

    /// <summary>Every link at this node, outgoing and incoming (not a document key).</summary>
    [JsonIgnore] public List<Link<TNode, TLink>> links = new();
}

/// <summary>A wired link between two nodes.</summary>
public class Link<TNode, TLink>
{
    public Node<TNode, TLink>? from;
    public Node<TNode, TLink>? to;
    public TLink? data;
}

/// <summary>The stored form of a link: the graph ids of its ends.</summary>
public class LinkForSerialize<TLink>
{
    public int from;
    public int to;
    public TLink? data;
}
