using System.Collections;

namespace Spellstroke.Game.Data.Util;

/// <summary>
/// A set that walks its items in the order they were first added. Lookups are hashed; walks by index
/// allocate nothing and tolerate items appended during the walk.
/// </summary>
public sealed class OrderedSet<T> : IReadOnlyList<T>
{
    private readonly List<T> _items;
    private readonly HashSet<T> _lookup;

    public OrderedSet()
    {
        _items = new List<T>();
        _lookup = new HashSet<T>();
    }

    public OrderedSet(IEnumerable<T> items) : this()
    {
        foreach (var item in items) Add(item);
    }

    public int Count => _items.Count;

    public T this[int index] => _items[index];

    /// <summary>Adds the item at the end; false when it is already present.</summary>
    public bool Add(T item)
    {
        if (!_lookup.Add(item)) return false;
        _items.Add(item);
        return true;
    }

    public bool Contains(T item) => _lookup.Contains(item);

    public bool Remove(T item)
    {
        if (!_lookup.Remove(item)) return false;
        _items.Remove(item);
        return true;
    }

    public void Clear()
    {
        _items.Clear();
        _lookup.Clear();
    }

    public List<T>.Enumerator GetEnumerator() => _items.GetEnumerator();
    IEnumerator<T> IEnumerable<T>.GetEnumerator() => _items.GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => _items.GetEnumerator();
}
