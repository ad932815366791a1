namespace Spellstroke.Engine.Desktop.Drawing;

/// <summary>
/// Places rectangles on square pages in shelves: a shelf is a row as tall as the rectangle that opened it, and
/// takes rectangles left to right. A rectangle goes on the fitting shelf that wastes the least height (of any
/// page), on a new shelf when every fitting one would waste more than half its height, on a new page when the
/// last page has no room for a shelf, and nowhere once <see cref="MaxPages"/> are full or when it is larger
/// than <see cref="MaxSide"/> or <see cref="MaxArea"/>. Each place keeps <see cref="Padding"/> free pixels on
/// every side for the extruded edges.
/// </summary>
internal sealed class AtlasPacker
{
    private struct Shelf
    {
        public int Page, Y, Height, Used;
    }

    private readonly List<Shelf> _shelves = new();
    /// <summary>The first row below the last shelf of each page.</summary>
    private readonly List<int> _pageBottom = new();

    public AtlasPacker(int pageSize, int maxSide, int maxArea, int padding, int maxPages)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(pageSize);
        ArgumentOutOfRangeException.ThrowIfNegative(padding);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(maxPages);
        if (maxSide + 2 * padding > pageSize)
            throw new ArgumentOutOfRangeException(nameof(maxSide), $"an atlas page of {pageSize} px cannot hold {maxSide} px with {padding} px of padding");
        PageSize = pageSize;
        MaxSide = maxSide;
        MaxArea = maxArea;
        Padding = padding;
        MaxPages = maxPages;
    }

    public int PageSize { get; }
    public int MaxSide { get; }
    public int MaxArea { get; }
    public int Padding { get; }
    public int MaxPages { get; }

    /// <summary>Pages opened so far.</summary>
    public int PageCount => _pageBottom.Count;

    /// <summary>Whether an image of this size may go into the atlas at all.</summary>
    public bool Accepts(int width, int height) =>
        width > 0 && height > 0 && width <= MaxSide && height <= MaxSide && (long)width * height <= MaxArea;

    public bool TryPlace(int width, int height, out AtlasPlace place)
    {
        place = default;
        if (!Accepts(width, height)) return false;
        int w = width + 2 * Padding, h = height + 2 * Padding;

        int best = -1, bestWaste = int.MaxValue;
        for (int i = 0; i < _shelves.Count; i++)
        {
            var s = _shelves[i];
            if (s.Height < h || s.Used + w > PageSize) continue;
            int waste = s.Height - h;
            if (waste < bestWaste) { best = i; bestWaste = waste; }
        }
        if (best >= 0 && bestWaste * 2 <= _shelves[best].Height) return Put(best, width, height, out place);

        int last = _pageBottom.Count - 1;
        if (last >= 0 && _pageBottom[last] + h <= PageSize) return Put(OpenShelf(last, h), width, height, out place);
        if (best >= 0) return Put(best, width, height, out place);
        if (_pageBottom.Count >= MaxPages) return false;
        _pageBottom.Add(0);
        return Put(OpenShelf(_pageBottom.Count - 1, h), width, height, out place);
    }

    /// <summary>Forgets every place: the pages are empty again.</summary>
    public void Clear()
    {
        _shelves.Clear();
        _pageBottom.Clear();
    }

    private int OpenShelf(int page, int height)
    {
        _shelves.Add(new Shelf { Page = page, Y = _pageBottom[page], Height = height });
        _pageBottom[page] += height;
        return _shelves.Count - 1;
    }

    private bool Put(int shelf, int width, int height, out AtlasPlace place)
    {
        var s = _shelves[shelf];
        place = new AtlasPlace(s.Page, s.Used + Padding, s.Y + Padding, width, height);
        s.Used += width + 2 * Padding;
        _shelves[shelf] = s;
        return true;
    }
}
