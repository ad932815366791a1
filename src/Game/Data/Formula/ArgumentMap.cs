/*
 * Stores doubles in an array of slots, with a separate list recording which slots hold a value and
 * in what order. Access by name first resolves the name to a slot number, through the layout and
 * then through the added names; access by slot skips that lookup. A slot number stays bound to its
 * name for the life of the map, because removing or clearing drops only the value. Counting,
 * walking and copying go through the order list, so it must match the slots' flags.
 */
using System.Collections;
using System.Diagnostics.CodeAnalysis;
using Spellstroke.Engine.Devices;

namespace Spellstroke.Game.Data.Formula;

/// <summary>
/// The argument values of one <see cref="ExpressionWrapper"/>: a map from name to value whose names of the
/// wrapped expression sit in fixed slots, so the expression reads them by index. Other names may be added
/// like in any map. Walks go in the order the names were first given a value.
/// </summary>
public sealed class ArgumentMap : IDictionary<string, double>
{
    internal readonly Expression? Layout;
    // Slots below _fixed are the layout's names; names added later follow in _extraNames.
    private readonly int _fixed;
    private List<string>? _extraNames;
    private Dictionary<string, int>? _extraSlots;
    /// <summary>
    /// Can be longer than the names in use, since it grows by doubling; a spare slot has Has false.
    /// </summary>
    private Slot[] _slots;
    // The slots holding a value, in the order they got it; made at the first write.
    private List<int>? _order;

    private struct Slot
    {
        public double Value;
        /// <summary>
        /// True exactly while the slot's number is in _order; this tells a stored 0 from no value.
        /// </summary>
        public bool Has;
    }

    public ArgumentMap() : this(null) { }

    internal ArgumentMap(Expression? layout)
    {
        Layout = layout;
        _fixed = layout?.ArgumentCount ?? 0;
        _slots = _fixed == 0 ? [] : new Slot[_fixed];
    }

    /// <summary>
    /// An unset argument reads as 0 here, while the indexer throws for it.
    /// </summary>
    internal double ReadSlot(int slot)
    {
        ref readonly var s = ref _slots[slot];
        return s.Has ? s.Value : 0;
    }

    internal bool HasSlot(int slot) => _slots[slot].Has;

    /// <summary>
    /// The slot must already exist, so callers with a name go through GetOrAddSlot first.
    /// Overwriting a value keeps its place in the order; only an unset slot is appended.
    /// </summary>
    internal void WriteSlot(int slot, double value)
    {
        ref var s = ref _slots[slot];
        if (!s.Has)
        {
            s.Has = true;
            (_order ??= new List<int>()).Add(slot);
        }
        s.Value = value;
    }

    private string NameOf(int slot) => slot < _fixed ? Layout!.ArgumentNameArray[slot] : _extraNames![slot - _fixed];

    private bool TryFindSlot(string name, out int slot)
    {
        if (Layout != null && Layout.TryGetSlot(name, out slot)) return true;
        if (_extraSlots != null && _extraSlots.TryGetValue(name, out slot)) return true;
        slot = -1;
        return false;
    }

    /// <summary>The slot of a name, made when the map has never seen it.</summary>
    internal int GetOrAddSlot(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (TryFindSlot(name, out int slot)) return slot;
        _extraNames ??= new List<string>();
        slot = _fixed + _extraNames.Count;
        _extraNames.Add(name);
        (_extraSlots ??= new Dictionary<string, int>()).Add(name, slot);
        // A new slot is at most one past the end, so one growth is enough: with 3 layout names the
        // first added name gets slot 3 and the array grows from 3 to 6; from an empty array it
        // grows to 4.
        if (slot >= _slots.Length) Array.Resize(ref _slots, Math.Max(4, _slots.Length * 2));
        return slot;
    }

    public double this[string key]
    {
        get => TryGetValue(key, out double v) ? v : throw new KeyNotFoundException($"no argument '{key}'");
        set => WriteSlot(GetOrAddSlot(key), value);
    }

    public int Count => _order?.Count ?? 0;
    public bool IsReadOnly => false;

    public ICollection<string> Keys
    {
        get
        {
            var keys = new List<string>(Count);
            if (_order != null)
                foreach (int slot in _order) keys.Add(NameOf(slot));
            return keys;
        }
    }

    public ICollection<double> Values
    {
        get
        {
            var values = new List<double>(Count);
            if (_order != null)
                foreach (int slot in _order) values.Add(_slots[slot].Value);
            return values;
        }
    }

    public void Add(string key, double value)
    {
        int slot = GetOrAddSlot(key);
        if (_slots[slot].Has) throw new ArgumentException($"argument '{key}' is already set", nameof(key));
        WriteSlot(slot, value);
    }

    public void Add(KeyValuePair<string, double> item) => Add(item.Key, item.Value);

    public bool ContainsKey(string key) => TryFindSlot(key, out int slot) && _slots[slot].Has;

    /// <summary>
    /// Equals, unlike ==, matches NaN with NaN.
    /// </summary>
    public bool Contains(KeyValuePair<string, double> item) =>
        TryGetValue(item.Key, out double v) && v.Equals(item.Value);

    public bool TryGetValue(string key, [MaybeNullWhen(false)] out double value)
    {
        if (TryFindSlot(key, out int slot) && _slots[slot].Has)
        {
            value = _slots[slot].Value;
            return true;
        }
        value = 0;
        return false;
    }

    /// <summary>
    /// The name keeps its slot, so setting it again reuses that slot but puts it last in the order.
    /// The search through _order is linear.
    /// </summary>
    public bool Remove(string key)
    {
        if (!TryFindSlot(key, out int slot) || !_slots[slot].Has) return false;
        _slots[slot] = default;
        _order!.Remove(slot);
        return true;
    }

    public bool Remove(KeyValuePair<string, double> item) => Contains(item) && Remove(item.Key);

    public void Clear()
    {
        if (_order == null) return;
        foreach (int slot in _order) _slots[slot] = default;
        _order.Clear();
    }

    public void CopyTo(KeyValuePair<string, double>[] array, int arrayIndex)
    {
        if (_order == null) return;
        foreach (int slot in _order) array[arrayIndex++] = new KeyValuePair<string, double>(NameOf(slot), _slots[slot].Value);
    }

    /// <summary>
    /// Overwriting a set value during a walk is allowed, but setting an unset name or removing one
    /// changes _order and makes the next step throw.
    /// </summary>
    public IEnumerator<KeyValuePair<string, double>> GetEnumerator()
    {
        if (_order == null) yield break;
        foreach (int slot in _order) yield return new KeyValuePair<string, double>(NameOf(slot), _slots[slot].Value);
    }

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
