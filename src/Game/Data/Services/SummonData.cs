using Spellstroke.Engine.Core;
using Spellstroke.Game.Data.Util;

namespace Spellstroke.Game.Data.Services;

/// <summary>
/// The instances made from one pool path, in creation order, and the template they come from. Beside the list
/// a bit per instance says it may be free: set while its object is not active in the hierarchy (switched off,
/// under a switched-off parent, or destroyed), as its <see cref="PoolSlot"/> reports, so a hand-out looks only
/// at those. Only the pool changes the list.
/// </summary>
public sealed class SummonData
{
    public readonly List<SummonObjAndTime> list = new();

    /// <summary>The template path new instances are built from; null when the path names no template.</summary>
    public string? prefab;

    private readonly BitRow _maybeFree = new();

    internal BitRow MaybeFree => _maybeFree;

    internal void Add(SummonObjAndTime entry)
    {
        entry.owner = this;
        entry.slot = list.Count;
        list.Add(entry);
        _maybeFree.Add(!entry.live);
    }

    internal void RemoveAt(int index)
    {
        list[index].slot = -1;
        list.RemoveAt(index);
        _maybeFree.RemoveAt(index);
        for (int i = index; i < list.Count; i++) list[i].slot = i;
    }

    internal void DropDestroyed()
    {
        for (int i = list.Count - 1; i >= 0; i--)
            if (list[i].obj.IsDestroyed) RemoveAt(i);
    }

    internal void Mark(SummonObjAndTime entry)
    {
        if (entry.slot >= 0 && entry.owner == this) _maybeFree[entry.slot] = !entry.live;
    }
}

/// <summary>One pooled instance and the game time it was last handed out (or registered).</summary>
public sealed class SummonObjAndTime
{
    public required GameObject obj;
    public float time;

    /// <summary>Grows at every hand-out, so a timer started for one user leaves the next one alone.</summary>
    public int handOut;

    internal SummonData? owner;

    // the place on the owner's list, -1 once off it
    internal int slot = -1;

    // the object is active in the hierarchy (its PoolSlot between OnEnable and OnDisable)
    internal bool live;

    // the timers of the present hand-out, linked through their Next
    internal DicObjPool.AutoDeactivate? timers;

    internal void SetLive(bool value)
    {
        live = value;
        owner?.Mark(this);
        for (var t = timers; t != null; t = t.Next) t.Watch = !value;
    }
}
