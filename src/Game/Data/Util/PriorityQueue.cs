/*
 * Keeps items so that the smallest, by CompareTo, sits at index 0 of a list. Enqueue appends and
 * moves the item up; Dequeue takes the root, puts the last item there and moves it down. Both rely
 * on the order of queued items staying fixed, so an item's sort key must not change while it is
 * inside.
 */
using System.Text;

namespace Spellstroke.Game.Data.Util;

/// <summary>A binary min-heap in a list (element i has children 2i+1 and 2i+2).</summary>
public sealed class PriorityQueue<T> where T : IComparable<T>
{
    private readonly List<T> data = new();

    public void Enqueue(T item)
    {
        data.Add(item);
        int child = data.Count - 1;
        while (child > 0)
        {
            int parent = (child - 1) / 2;
            // Equal items stop here, so ties are not swapped and need not leave in arrival order.
            // Adding 5, 3, 1 gives [5], then [3, 5], then [1, 5, 3].
            if (data[child].CompareTo(data[parent]) >= 0) break;
            (data[child], data[parent]) = (data[parent], data[child]);
            child = parent;
        }
    }

    /// <summary>Removes and returns the smallest element; an empty queue throws.</summary>
    public T Dequeue()
    {
        if (data.Count == 0) throw new InvalidOperationException("the queue is empty");
        int last = data.Count - 1;
        T front = data[0];
        // Filling the root from the end keeps the list free of gaps. With [1, 5, 3] this leaves
        // [3, 5]; with a single item it is a self-copy, and the loop then ends at once because
        // last is -1.
        data[0] = data[last];
        data.RemoveAt(last);
        last--;
        int parent = 0;
        while (true)
        {
            int child = parent * 2 + 1;
            if (child > last) break;
            int right = child + 1;
            // The smaller child must be the one to rise, or it would end up below a larger
            // sibling.
            if (right <= last && data[right].CompareTo(data[child]) < 0) child = right;
            if (data[parent].CompareTo(data[child]) <= 0) break;
            (data[parent], data[child]) = (data[child], data[parent]);
            parent = child;
        }
        return front;
    }

    public T Peek()
    {
        if (data.Count == 0) throw new InvalidOperationException("the queue is empty");
        return data[0];
    }

    public int Count() => data.Count;

    public override string ToString()
    {
        var sb = new StringBuilder();
        // Items appear in heap order, which is not sorted beyond the first.
        foreach (var item in data) sb.Append(item).Append(' ');
        sb.Append("count = ").Append(data.Count);
        return sb.ToString();
    }

    /// <summary>True when no element is greater than one of its children.</summary>
    public bool IsConsistent()
    {
        for (int parent = 0; parent < data.Count; parent++)
        {
            int left = parent * 2 + 1;
            int right = left + 1;
            if (left < data.Count && data[parent].CompareTo(data[left]) > 0) return false;
            if (right < data.Count && data[parent].CompareTo(data[right]) > 0) return false;
        }
        return true;
    }
}
