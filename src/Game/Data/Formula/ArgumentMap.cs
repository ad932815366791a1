using System.Collections;
using System.Diagnostics.CodeAnalysis;

namespace Spellstroke.Game.Data;

/// <summary>
/// The argument values of one <see cref="ExpressionWrapper"/>: a map from name to value whose names of the
/// wrapped expression sit in fixed slots, so the expression reads them by index. Other names may be added
/// like in any map. Walks go in the order the names were first given a value.
/// </summary>
public sealed class ArgumentMap : IDictionary<string, double>
{
    internal readonly Expression? Layout;
    private readonly List<string> _names = new();
    private Dictionary<string, int>? _extraSlots;
    private double[] _values;
    private bool[] _has;
    private readonly List<int> _order = new();

    public ArgumentMap() : this(null) { }

    internal ArgumentMap(Expression? layout)
    {
        Layout = layout;
        int n = layout?.ArgumentCount ?? 0;
        if (layout != null) _names.AddRange(layout.ArgumentNames);
        _values = new double[Math.Max(4, n)];
        _has = new bool[_values.Length];
    }

    internal double ReadSlot(int slot) => _has[slot] ? _values[slot] : 0;
    internal bool HasSlot(int slot) => _has[slot];

    internal void WriteSlot(int slot, double value)
    {
        if (!_has[slot])
        {
            _has[slot] = true;
            _order.Add(slot);
        }
        _values[slot] = value;
    }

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
        slot = _names.Count;
        _names.Add(name);
        (_extraSlots ??= new Dictionary<string, int>()).Add(name, slot);
        if (slot >= _values.Length)
        {
            Array.Resize(ref _values, _values.Length * 2);
            Array.Resize(ref _has, _values.Length);
        }
        return slot;
    }

    public double this[string key]
    {
        get => TryGetValue(key, out double v) ? v : throw new KeyNotFoundException($"no argument '{key}'");
        set => WriteSlot(GetOrAddSlot(key), value);
    }

    public int Count => _order.Count;
    public bool IsReadOnly => false;

    public ICollection<string> Keys
    {
        get
        {
            var keys = new List<string>(_order.Count);
            foreach (int slot in _order) keys.Add(_names[slot]);
            return keys;
        }
    }

    public ICollection<double> Values
    {
        get
        {
            var values = new List<double>(_order.Count);
            foreach (int slot in _order) values.Add(_values[slot]);
            return values;
        }
    }

    public void Add(string key, double value)
    {
        int slot = GetOrAddSlot(key);
        if (_has[slot]) throw new ArgumentException($"argument '{key}' is already set", nameof(key));
        WriteSlot(slot, value);
    }

    public void Add(KeyValuePair<string, double> item) => Add(item.Key, item.Value);

    public bool ContainsKey(string key) => TryFindSlot(key, out int slot) && _has[slot];

    public bool Contains(KeyValuePair<string, double> item) =>
        TryGetValue(item.Key, out double v) && v.Equals(item.Value);

    public bool TryGetValue(string key, [MaybeNullWhen(false)] out double value)
    {
        if (TryFindSlot(key, out int slot) && _has[slot])
        {
            value = _values[slot];
            return true;
        }
        value = 0;
        return false;
    }

    public bool Remove(string key)
    {
        if (!TryFindSlot(key, out int slot) || !_has[slot]) return false;
        _has[slot] = false;
        _values[slot] = 0;
        _order.Remove(slot);
        return true;
    }

    public bool Remove(KeyValuePair<string, double> item) => Contains(item) && Remove(item.Key);

    public void Clear()
    {
        foreach (int slot in _order)
        {
            _has[slot] = false;
            _values[slot] = 0;
        }
        _order.Clear();
    }

    public void CopyTo(KeyValuePair<string, double>[] array, int arrayIndex)
    {
        foreach (int slot in _order) array[arrayIndex++] = new KeyValuePair<string, double>(_names[slot], _values[slot]);
    }

    public IEnumerator<KeyValuePair<string, double>> GetEnumerator()
    {
        foreach (int slot in _order) yield return new KeyValuePair<string, double>(_names[slot], _values[slot]);
    }

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
