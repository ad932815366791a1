/*
 * Wraps a list so that observers learn of edits: reads go straight to the inner list, while a
 * mutator edits it first and then calls Changed, which hands the whole wrapper to the notifier.
 * Handlers run synchronously before the mutator returns, so they see the new contents but are not
 * told which element changed.
 */
using System.Collections;

namespace Spellstroke.Game.Data.Messaging;

/// <summary>A list that publishes itself under <see cref="name"/> on its notifier after every change.</summary>
public class ListWrapperForCN<T> : IList<T>
{
    protected List<T> list;
    public readonly ChangeNotifier notifier;
    public readonly string name;

    public ListWrapperForCN(string name, ChangeNotifier notifier)
    {
        this.name = name;
        this.notifier = notifier;
        list = new List<T>();
    }

    /// <summary>
    /// The published type is ListWrapperForCN&lt;T&gt;, so a handler under this name must accept
    /// it; otherwise Publish throws with the edit already made.
    /// </summary>
    private void Changed() => notifier.Publish(name, this);

    public virtual T this[int index]
    {
        get => list[index];
        set
        {
            // An index out of range throws here, before anything is published.
            list[index] = value;
            Changed();
        }
    }

    public virtual int IndexOf(T item) => list.IndexOf(item);

    public virtual void Insert(int index, T item)
    {
        list.Insert(index, item);
        Changed();
    }

    public virtual void RemoveAt(int index)
    {
        list.RemoveAt(index);
        Changed();
    }

    public virtual int Count => list.Count;
    public virtual bool IsReadOnly => false;

    public virtual void Add(T item)
    {
        list.Add(item);
        Changed();
    }

    public virtual void Clear()
    {
        list.Clear();
        Changed();
    }

    public virtual bool Contains(T item) => list.Contains(item);

    public virtual void CopyTo(T[] array, int arrayIndex) => list.CopyTo(array, arrayIndex);

    /// <summary>Removes the item and publishes, also when the item was absent.</summary>
    public virtual bool Remove(T item)
    {
        bool removed = list.Remove(item);
        Changed();
        return removed;
    }

    /// <summary>Replaces the inner list by the given one, then publishes.</summary>
    public void SetList(List<T> newList)
    {
        // Keeps the caller's list itself, not a copy; later edits through that reference publish
        // nothing.
        list = newList;
        Changed();
    }

    public virtual IEnumerator<T> GetEnumerator() => list.GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
