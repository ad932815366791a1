namespace Spellstroke.Engine.Core;

/// <summary>
/// The behaviours one frame walk calls (Update or LateUpdate), in creation order, each with a flag beside it that
/// says whether it runs now (started, between OnEnable and OnDisable, not destroyed). The flags are kept as those
/// states change, so the walk reads one dense array and touches only the behaviours that run: most of a long
/// fight's pooled objects are switched off.
/// </summary>
internal sealed class MomentList
{
    private readonly bool _late;
    private Behaviour[] _items = new Behaviour[256];
    private bool[] _runs = new bool[256];
    private int _count;

    public MomentList(bool late) => _late = late;

    public int Count => _count;

    /// <summary>The walk's view: entries below <see cref="Count"/>; the arrays change only on add and removal.</summary>
    public Behaviour[] Items => _items;
    public bool[] Runs => _runs;

    private ref int SlotOf(Behaviour b) => ref _late ? ref b.LateSlot : ref b.UpdateSlot;

    internal static bool RunsNow(Behaviour b) => b.Started && b.EnableCalled && !b.IsDestroyed;

    public void Add(Behaviour b)
    {
        if (_count == _items.Length)
        {
            Array.Resize(ref _items, _count * 2);
            Array.Resize(ref _runs, _count * 2);
        }
        SlotOf(b) = _count;
        _items[_count] = b;
        _runs[_count] = RunsNow(b);
        _count++;
    }

    /// <summary>Takes the behaviour's state again (it is on this list when its slot says so).</summary>
    public void Refresh(Behaviour b)
    {
        int slot = SlotOf(b);
        if ((uint)slot < (uint)_count && _items[slot] == b) _runs[slot] = RunsNow(b);
    }

    /// <summary>Drops the destroyed behaviours, keeping the order of the rest.</summary>
    public void RemoveDestroyed()
    {
        int kept = 0;
        for (int i = 0; i < _count; i++)
        {
            var b = _items[i];
            if (b.IsDestroyed) { SlotOf(b) = -1; continue; }
            SlotOf(b) = kept;
            _items[kept] = b;
            _runs[kept] = _runs[i];
            kept++;
        }
        Array.Clear(_items, kept, _count - kept);
        Array.Clear(_runs, kept, _count - kept);
        _count = kept;
    }

    public void Clear()
    {
        for (int i = 0; i < _count; i++) SlotOf(_items[i]) = -1;
        Array.Clear(_items, 0, _count);
        Array.Clear(_runs, 0, _count);
        _count = 0;
    }
}
