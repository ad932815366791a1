using Spellstroke.Engine.Core;

namespace Spellstroke.Engine.Rendering;

/// <summary>
/// This frame's draw items. World items sort by group, sorting order, then depth (far first); screen items
/// by group then submission order, after every world item. Items are pooled between frames.
/// </summary>
public sealed class RenderList
{
    // registration order is draw order among equals; an unregistered source leaves a hole, closed at the next build
    private static readonly List<IRenderSource?> Sources = new();
    private static readonly Dictionary<IRenderSource, int> Slots = new(ReferenceEqualityComparer.Instance);
    private static int _holes;
    private readonly List<IRenderSource> _collecting = new();

    private readonly List<DrawItem> _pool = new();
    private int _used;
    private readonly List<DrawItem> _sorted = new();

    public static void Register(IRenderSource source)
    {
        if (!Slots.TryAdd(source, Sources.Count)) return;
        Sources.Add(source);
        // a host that never draws never builds: keep the holes from piling up
        if (_holes > 256 && _holes > Sources.Count / 2) CloseHoles();
    }

    public static void Unregister(IRenderSource source)
    {
        if (!Slots.Remove(source, out int slot)) return;
        Sources[slot] = null;
        _holes++;
    }

    internal static void ResetSources()
    {
        Sources.Clear();
        Slots.Clear();
        _holes = 0;
    }

    public static int SourceCount => Slots.Count;

    private static void CloseHoles()
    {
        int w = 0;
        for (int r = 0; r < Sources.Count; r++)
        {
            var s = Sources[r];
            if (s == null) continue;
            if (w != r) { Sources[w] = s; Slots[s] = w; }
            w++;
        }
        Sources.RemoveRange(w, Sources.Count - w);
        _holes = 0;
    }

    public IReadOnlyList<DrawItem> Items => _sorted;

    /// <summary>A fresh item to fill; it is drawn this frame.</summary>
    public DrawItem Add(DrawKind kind, RenderSpace space)
    {
        DrawItem item;
        if (_used < _pool.Count) { item = _pool[_used]; item.Clear(); }
        else { item = new DrawItem(); _pool.Add(item); }
        item.Kind = kind;
        item.Space = space;
        item.Sequence = _used++;
        return item;
    }

    /// <summary>Collects every registered source and sorts the result.</summary>
    public void Build()
    {
        _used = 0;
        _collecting.Clear();
        if (_holes > 0) CloseHoles();
        _collecting.AddRange(Sources!);
        foreach (var s in _collecting) s.Collect(this);
        _collecting.Clear();
        _sorted.Clear();
        for (int i = 0; i < _used; i++) _sorted.Add(_pool[i]);
        _sorted.Sort(Compare);
    }

    private static int Compare(DrawItem a, DrawItem b)
    {
        // compared as numbers: an enum's CompareTo boxes
        if (a.Space != b.Space) return ((int)a.Space).CompareTo((int)b.Space);
        int c = a.Group.CompareTo(b.Group);
        if (c != 0) return c;
        if (a.Space == RenderSpace.World)
        {
            c = a.SortingOrder.CompareTo(b.SortingOrder);
            if (c != 0) return c;
            c = b.Depth.CompareTo(a.Depth);
            if (c != 0) return c;
        }
        return a.Sequence.CompareTo(b.Sequence);
    }
}
