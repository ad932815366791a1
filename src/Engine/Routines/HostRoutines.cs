namespace Spellstroke.Engine.Routines;

/// <summary>
/// The routines running on one behaviour, in start order. A routine knows its slot, so taking it off is a
/// store, not a search and a shift (a pool's behaviour runs thousands of timers); the holes are closed, in order,
/// once they are half the slots.
/// </summary>
internal sealed class HostRoutines
{
    private readonly List<Coroutine?> _slots = new();
    private int _holes;

    /// <summary>The routines on the list.</summary>
    public int Count => _slots.Count - _holes;

    public void Add(Coroutine co)
    {
        co.HostSlot = _slots.Count;
        _slots.Add(co);
    }

    public void Remove(Coroutine co)
    {
        int slot = co.HostSlot;
        if (slot < 0 || slot >= _slots.Count || _slots[slot] != co) return;
        co.HostSlot = -1;
        _slots[slot] = null;
        _holes++;
        if (_holes == _slots.Count) Clear();
        else if (_holes * 2 > _slots.Count && _slots.Count >= 16) Compact();
    }

    /// <summary>Appends the routines on the list to <paramref name="into"/>, in start order.</summary>
    public void CopyTo(List<Coroutine> into)
    {
        foreach (var co in _slots)
            if (co != null) into.Add(co);
    }

    public void Clear()
    {
        foreach (var co in _slots)
            if (co != null) co.HostSlot = -1;
        _slots.Clear();
        _holes = 0;
    }

    private void Compact()
    {
        int kept = 0;
        for (int i = 0; i < _slots.Count; i++)
        {
            var co = _slots[i];
            if (co == null) continue;
            co.HostSlot = kept;
            _slots[kept++] = co;
        }
        _slots.RemoveRange(kept, _slots.Count - kept);
        _holes = 0;
    }
}
