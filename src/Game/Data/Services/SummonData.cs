using Spellstroke.Engine.Core;

namespace Spellstroke.Game.Data.Services;

/// <summary>The instances made from one pool path, in creation order, and the template they come from.</summary>
public sealed class SummonData
{
    public readonly List<SummonObjAndTime> list = new();

    /// <summary>The template path new instances are built from; null when the path names no template.</summary>
    public string? prefab;
}

/// <summary>One pooled instance and the game time it was last handed out (or registered).</summary>
public sealed class SummonObjAndTime
{
    public required GameObject obj;
    public float time;

    /// <summary>Grows at every hand-out, so a timer started for one user leaves the next one alone.</summary>
    public int handOut;
}
