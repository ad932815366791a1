using Spellstroke.Engine.Core;

namespace Spellstroke.Engine.Rendering;

/// <summary>
/// This frame's draw items. World items sort by group, sorting order, then depth (far first); screen items
/// by group then submission order, after every world item. Items are pooled between frames.
/// </summary>
public sealed class RenderList
{
    private static readonly List<IRenderSource> Sources = new();
    private readonly List<IRenderSource> _collecting = new();

    private readonly List<DrawItem> _pool = new();
    private int _used;
    private readonly List<DrawItem> _sorted = new();

    public static void Register(IRenderSource source) { if (!Sources.Contains(source)) Sources.Add(source); }
    public static void Unregister(IRenderSource source) => Sources.Remove(source);
    internal static void ResetSources() => Sources.Clear();
    public static int SourceCount => Sources.Count;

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
        _collecting.AddRange(Sources);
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
