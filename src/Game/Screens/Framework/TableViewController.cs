using System.Numerics;
using Spellstroke.Engine.Core;
using Spellstroke.Engine.Logging;
using Spellstroke.Engine.Primitives;
using Spellstroke.Engine.Scenes;
using Spellstroke.Engine.UI;

namespace Spellstroke.Game.Screens.Framework;

/// <summary>
/// A recycling list inside a scroll view: one layout rectangle per item in the content (rows of
/// <see cref="column"/> cells, or columns of <see cref="row"/> cells when <see cref="column"/> is 0), and only as
/// many cell objects as are visible at once, cloned from the template (the first child of <see cref="cellParent"/>)
/// and bound again to other items as the view scrolls. Every fill binds every visible cell afresh, lowest item
/// first, taking the cells in creation order; cells are never destroyed.
/// The set-up (template hidden, scroll event heard, content anchored at the viewport's top-left) happens at the
/// first layout or at Start, whichever comes first: a page may set its data in OnEnable, before Start. Start lays
/// the list out again once the scene has settled.
/// </summary>
public class TableViewController<T> : ViewController
{
    /// <summary>The items.</summary>
    public List<T>? tableData;

    /// <summary>Per item: x, y of its top-left corner from the content's top-left (y downwards), width, height.</summary>
    public Rect[]? itemRect;

    public RectOffset padding = new();

    /// <summary>x: the gap between neighbours in a row (or between columns); y: between rows (or cells of a column).</summary>
    public Vector2 spacing;

    /// <summary>Cells per row; 0 lays the items out in columns of <see cref="row"/>.</summary>
    public int column = 1;

    /// <summary>Cells per column when <see cref="column"/> is 0.</summary>
    public int row = 1;

    /// <summary>The part of the content inside the viewport, in the frame of <see cref="itemRect"/>.</summary>
    public Rect visibleRect;

    /// <summary>Not read.</summary>
    public RectOffset visibleRectPadding = new();

    /// <summary>The cell template; the first child of <see cref="cellParent"/> when not set.</summary>
    public GameObject? _cellBase;

    /// <summary>The parent of the cells (the scroll view's content).</summary>
    public RectTransform? cellParent;

    /// <summary>Every cell made so far, in creation order.</summary>
    public List<TableViewCell<T>> cells = new();

    public ScrollRect? cachedScrollRect;

    private bool _prepared;
    private bool _cloneFailed;
    private Action<Vector2>? _scrollListener;
    // set when the last layout was rows whose tops never go up: the fill can then search instead of walking
    private bool _rowsSorted;
    private int _sortedColumn;

    public GameObject? CellBase
    {
        get
        {
            if (_cellBase == null && cellParent != null && cellParent.ChildCount > 0) _cellBase = cellParent.GetChild(0).GameObject;
            return _cellBase;
        }
    }

    public ScrollRect? CachedScrollRect
    {
        get
        {
            if (cachedScrollRect == null || !cachedScrollRect.IsAlive)
                cachedScrollRect = GetComponent<ScrollRect>() ?? GetComponentInChildren<ScrollRect>(true);
            return cachedScrollRect;
        }
    }

    public List<T>? GetTable() => tableData;

    public List<TableViewCell<T>> Cells => cells;

    public Vector2 yInverse(Vector2 v) => new(v.X, -v.Y);

    private RectTransform? Viewport => CachedScrollRect?.ViewRect;

    private RectTransform? Content => CachedScrollRect?.Content ?? cellParent;

    protected override void Start()
    {
        Prepare();
        if (tableData != null) UpdateContents();
    }

    protected override void OnDestroy()
    {
        if (_scrollListener != null && cachedScrollRect is { IsAlive: true }) cachedScrollRect.OnValueChanged.RemoveListener(_scrollListener);
        _scrollListener = null;
    }

    /// <summary>Hides the template, hears the scroll view and anchors the content at the viewport's top-left; once.</summary>
    private void Prepare()
    {
        if (_prepared) return;
        _prepared = true;
        CellBase?.SetActive(false);
        var scroll = CachedScrollRect;
        if (scroll == null)
        {
            Log.Error($"{GetType().Name} on '{Name}': no scroll view on the object or under it; the list is not laid out");
            return;
        }
        _scrollListener = OnScrollPosChanged;
        scroll.OnValueChanged.AddListener(_scrollListener);
        var content = Content;
        if (content != null)
        {
            content.AnchorMin = new Vector2(0, 1);
            content.AnchorMax = new Vector2(0, 1);
            content.Pivot = Vector2.Zero;
        }
    }

    /// <summary>Lays the items out, then binds the visible ones. Call it after changing <see cref="tableData"/>.</summary>
    public void UpdateContents()
    {
        Prepare();
        UpdateContentSize();
        UpdateVisibleRect();
        FillVisibleRectWithCells();
    }

    public void OnScrollPosChanged(Vector2 scrollPos)
    {
        UpdateVisibleRect();
        FillVisibleRectWithCells();
    }

    /// <summary>The template's height, or the viewport's when the template has none.</summary>
    public virtual float CellHeightAtIndex(int index)
    {
        float h = (CellBase?.Transform as RectTransform)?.Rect.Height ?? 0;
        return MathF.Abs(h) < 1e-5f ? Viewport?.Rect.Height ?? 0 : h;
    }

    /// <summary>The template's width, or the viewport's when the template has none.</summary>
    public virtual float CellWidthAtIndex(int index)
    {
        float w = (CellBase?.Transform as RectTransform)?.Rect.Width ?? 0;
        return MathF.Abs(w) < 1e-5f ? Viewport?.Rect.Width ?? 0 : w;
    }

    /// <summary>One rectangle per item, then the content sized to hold them (at least the viewport) with its top at the viewport's top.</summary>
    public void UpdateContentSize()
    {
        var viewport = Viewport;
        var content = Content;
        if (viewport == null || content == null) return;
        int n = tableData?.Count ?? 0;
        if (itemRect == null || itemRect.Length != n) itemRect = new Rect[n];
        padding ??= new RectOffset();

        float width, height;
        _rowsSorted = false;
        if (column != 0)
        {
            int rows = column > 0 ? (n + column - 1) / column : 0;
            float y = padding.top, maxX = 0;
            int index = 0;
            bool sorted = spacing.Y >= 0;
            for (int r = 0; r < rows; r++)
            {
                float x = padding.left, rowHeight = 0;
                int j = 0;
                while (j < column)
                {
                    float w = CellWidthAtIndex(index), h = CellHeightAtIndex(index);
                    if (index >= n) break;
                    itemRect[index] = new Rect(x, y, w, h);
                    if (h < 0) sorted = false;
                    x += w + spacing.X;
                    rowHeight = MathF.Max(rowHeight, h);
                    index++;
                    j++;
                }
                y += rowHeight + (j > 0 ? spacing.Y : 0);
                maxX = MathF.Max(maxX, x);
            }
            width = maxX;
            height = y;
            _rowsSorted = sorted;
            _sortedColumn = column;
        }
        else if (row != 0)
        {
            int columns = row > 0 ? (n + row - 1) / row : 0;
            float x = padding.left, maxY = 0;
            int index = 0;
            for (int c = 0; c < columns; c++)
            {
                float y = padding.top, colWidth = 0;
                float w = CellWidthAtIndex(index);
                int i = 0;
                while (i < row)
                {
                    float h = CellHeightAtIndex(index);
                    if (index >= n) break;
                    itemRect[index] = new Rect(x, y, w, h);
                    y += h + spacing.Y;
                    maxY = MathF.Max(maxY, y);
                    colWidth = MathF.Max(colWidth, w);
                    index++;
                    i++;
                }
                x += colWidth + spacing.X;
            }
            width = x;
            height = maxY;
        }
        else
        {
            Log.Error("Column Row is zero");
            width = height = 0;
        }

        var view = viewport.Rect;
        width = MathF.Max(width + padding.left + padding.right, view.Width);
        height = MathF.Max(height + padding.top + padding.bottom, view.Height);
        content.SizeDelta = new Vector2(width, height);
        content.AnchoredPosition = new Vector2(0, -height);
    }

    /// <summary>The viewport's size at the content's scroll offset, measured downwards from the content's top-left.</summary>
    public void UpdateVisibleRect()
    {
        var viewport = Viewport;
        var content = Content;
        if (viewport == null || content == null) return;
        var view = viewport.Rect;
        var at = content.AnchoredPosition;
        visibleRect = new Rect(-at.X, at.Y + content.Rect.Height, view.Width, view.Height);
    }

    /// <summary>Frees every cell, binds the items whose rectangles overlap the visible part, shows exactly the cells in use.</summary>
    public void FillVisibleRectWithCells()
    {
        if (itemRect == null) return;
        int n = tableData?.Count ?? 0;

        int k = 0;
        for (int c = 0; c < cells.Count; c++)
        {
            var cell = cells[c];
            if (k >= n)
            {
                cell.nowUsing = false;
                cell.GameObject.SetActive(false);
                continue;
            }
            k++;
            if (!cell.nowUsing) continue;
            cell.nowUsing = false;
            int di = cell.DataIndex;
            // the list may have shrunk since the cell was bound
            if (di < 0 || di >= itemRect.Length || !itemRect[di].Overlaps(visibleRect)) cell.GameObject.SetActive(false);
        }

        int first = 0, last = itemRect.Length;
        bool search = _rowsSorted && _sortedColumn == column && column > 0 && itemRect.Length == n;
        if (search) first = FirstRowStart();
        for (int i = first; i < last; i++)
        {
            var r = itemRect[i];
            // rows never go up: nothing from here on reaches into the view
            if (search && r.Y >= visibleRect.yMax) break;
            if (!r.Overlaps(visibleRect)) continue;
            var cell = getCell(i);
            if (cell == null) break;
            UpdateCellForIndex(cell, i);
            if (i >= n) continue;
            cell.nowUsing = true;
            cell.LeftTop = new Vector2(r.X, -r.Y);
        }

        for (int c = 0; c < cells.Count; c++) cells[c].GameObject.SetActive(cells[c].nowUsing);
    }

    // The start of the row of the last item whose top is above the view's top: rows before it end at or above the
    // view's top (their bottoms are at most the next row's top), so they cannot overlap it.
    private int FirstRowStart()
    {
        var rects = itemRect!;
        float top = visibleRect.yMin;
        int lo = 0, hi = rects.Length;
        while (lo < hi)
        {
            int mid = (lo + hi) >>> 1;
            if (rects[mid].Y < top) lo = mid + 1;
            else hi = mid;
        }
        return lo == 0 ? 0 : (lo - 1) / column * column;
    }

    /// <summary>The first free cell, else a new one cloned from the template (free, sized for the item).</summary>
    public TableViewCell<T>? getCell(int dataIndex)
    {
        for (int c = 0; c < cells.Count; c++)
            if (!cells[c].nowUsing) return cells[c];
        if (_cloneFailed) return null;

        var template = CellBase;
        var go = template != null && cellParent != null ? Templates.Clone(template, cellParent) : null;
        var cell = go?.GetComponent<TableViewCell<T>>();
        if (cell == null)
        {
            // one line, then the list stops trying
            _cloneFailed = true;
            Log.Error($"{GetType().Name} on '{Name}': cannot make a cell: "
                + (template == null ? "no template (the first child of the cell parent)"
                    : go == null ? $"the template '{template.Name}' could not be cloned"
                    : $"the template '{template.Name}' has no {typeof(TableViewCell<T>).Name} component"));
            if (go != null) GameObject.Destroy(go);
            return null;
        }
        go!.SetActive(true);
        cell.Width = CellWidthAtIndex(dataIndex);
        cell.Height = CellHeightAtIndex(dataIndex);
        cell.nowUsing = false;
        cells.Add(cell);
        return cell;
    }

    /// <summary>Binds a cell to an item and sizes it; a cell stretched across the width keeps its width. An index outside the items hides it.</summary>
    public void UpdateCellForIndex(TableViewCell<T> cell, int index)
    {
        cell.DataIndex = index;
        if (tableData != null && index >= 0 && index < tableData.Count)
        {
            cell.UpdateContent(tableData[index]);
            cell.GameObject.SetActive(true);
            cell.Height = CellHeightAtIndex(index);
            if (MathF.Abs(cell.CachedRectTransform.AnchorMax.X - 1) > 1e-5f) cell.Width = CellWidthAtIndex(index);
        }
        else cell.GameObject.SetActive(false);
    }
}
