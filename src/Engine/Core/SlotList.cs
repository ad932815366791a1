namespace Spellstroke.Engine.Core;

/// <summary>An item that knows its slot in the one <see cref="SlotList{T}"/> it is on (-1 when on none).</summary>
internal interface ISlotted
{
    int Slot { get; set; }
}

/// <summary>
/// A list in insertion order whose items know their slot, so taking one off (or moving it to the end) is a
/// store, not a search and a shift: it leaves a hole, and the holes are closed, in order, in one pass at the
/// next read of <see cref="Items"/> or once they are half the list.
/// </summary>
internal sealed class SlotList<T> where T : class, ISlotted
{
    private readonly List<T> _slots = new();
    private int _holes;

    public int Count => _slots.Count - _holes;

    /// <summary>The items in order, without holes (they are closed first). Changing it is the caller's to renumber.</summary>
    public List<T> Items { get { if (_holes != 0) Close(); return _slots; } }

    /// <summary>The item's index among the items (it must be on this list).</summary>
    public int IndexOf(T item)
    {
        if (_holes != 0) Close();
        return item.Slot;
    }

    public void Add(T item)
    {
        item.Slot = _slots.Count;
        _slots.Add(item);
    }

    /// <summary>Takes the item off; false when it is not on this list.</summary>
    public bool Remove(T item)
    {
        int slot = item.Slot;
        if (slot < 0 || slot >= _slots.Count || _slots[slot] != item) return false;
        item.Slot = -1;
        if (slot == _slots.Count - 1) _slots.RemoveAt(slot);
        else
        {
            _slots[slot] = null!;
            if (++_holes > 8 && _holes * 2 > _slots.Count) Close();
        }
        return true;
    }

    /// <summary>Moves an item on this list to the end, without shifting the ones after it.</summary>
    public void MoveToEnd(T item)
    {
        if (item.Slot == _slots.Count - 1) return;
        Remove(item);
        Add(item);
    }

    /// <summary>Moves an item on this list to an index (clamped), shifting the ones between.</summary>
    public void Move(T item, int index)
    {
        var items = Items;
        items.RemoveAt(item.Slot);
        items.Insert(Math.Clamp(index, 0, items.Count), item);
        for (int i = 0; i < items.Count; i++) items[i].Slot = i;
    }

    public void Clear()
    {
        foreach (var item in _slots)
            if (item != null) item.Slot = -1;
        _slots.Clear();
        _holes = 0;
    }

    private void Close()
    {
        int kept = 0;
        for (int i = 0; i < _slots.Count; i++)
        {
            var item = _slots[i];
            if (item == null) continue;
            item.Slot = kept;
            _slots[kept++] = item;
        }
        _slots.RemoveRange(kept, _slots.Count - kept);
        _holes = 0;
    }
}
