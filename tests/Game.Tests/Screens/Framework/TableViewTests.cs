/*
 * Tests a list that lays out all its items as rectangles but makes cells just for the visible
 * ones. TestWorld.RecordingList builds it with a viewport size and a cell size, SetData lays out
 * and binds, a world step lets the list start, and Scroll moves the view. The cells record their
 * item, index and number of bindings, which Shown returns in data order. Most results follow from
 * dividing the view by the cell size, and the log is captured so that errors can be checked.
 */
using System.Numerics;
using Spellstroke.Engine.Logging;
using Spellstroke.Engine.Primitives;
using Spellstroke.Game.Screens.Framework;
using Spellstroke.Game.Tests.World;

namespace Spellstroke.Game.Tests.Screens.Framework;

/// <summary>The recycling list on a real scroll view: layout, binding, recycling while scrolling, shrinking.</summary>
public sealed class TableViewTests : IDisposable
{
    /// <summary>
    /// Created by a field initialiser, so a world is in place before any test builds its list in
    /// it.
    /// </summary>
    private readonly TestWorld _world = TestWorld.Create();
    private readonly MemoryLogSink _log = new();
    private readonly bool _stdErr = Log.ToStdErr;

    public TableViewTests() => Log.ToStdErr = false;

    public void Dispose()
    {
        Log.ToStdErr = _stdErr;
        _log.Dispose();
        TestWorld.Reset();
    }

    /// <summary>
    /// Values start at 100, so an item is its index plus 100 and the two cannot be mistaken for
    /// each other in a check.
    /// </summary>
    private static List<int> Items(int n) => Enumerable.Range(100, n).ToList();

    /// <summary>
    /// Hidden cells are kept in the list for reuse and recycling mixes up their order, so they are
    /// filtered out and the rest is sorted by index.
    /// </summary>
    private static RecordingCell[] Shown(UI_IntList list) =>
        list.cells.Cast<RecordingCell>().Where(c => c.GameObject.ActiveSelf).OrderBy(c => c.DataIndex).ToArray();

    // ---- layout ----

    public static TheoryData<int, int, int, int, int, float[], Vector2> Layouts => new()
    {
        // rows of 2: the leading padding counts twice and the last row's spacing stays in
        { 2, 1, 5, 7, 0, [5, 7, 115, 7, 5, 77, 115, 77, 5, 147], new Vector2(230, 224) },
        // columns of 2
        { 0, 2, 5, 7, 0, [5, 7, 5, 77, 115, 7, 115, 77, 225, 7], new Vector2(340, 154) },
        // no items: the viewport's size
        { 2, 1, 0, 7, 0, [], new Vector2(200, 150) },
        { 0, 2, 0, 7, 0, [], new Vector2(200, 150) },
        // no items, paddings larger than the viewport
        { 1, 1, 0, 300, 300, [], new Vector2(200, 900) },
    };

    /// <summary>
    /// Cells are 100 by 50 with spacing 10 and 20 and a left padding of 5. In rows of two, item 3
    /// lies at x = 5 + 100 + 10 = 115 and y = 7 + 50 + 20 = 77. Five items fill three rows, so the
    /// content is 2 * 5 + 2 * 110 = 230 wide and 2 * 7 + 3 * 70 = 224 high.
    /// </summary>
    [Theory]
    [MemberData(nameof(Layouts))]
    public void Items_are_laid_out_by_rows_or_columns_and_the_content_holds_them(int column, int row, int n, int top, int bottom, float[] corners, Vector2 content)
    {
        var list = TestWorld.RecordingList(new Vector2(200, 150), new Vector2(100, 50), l =>
        {
            l.column = column;
            l.row = row;
            l.spacing = new Vector2(10, 20);
            l.padding = new RectOffset(5, 0, top, bottom);
        });
        list.SetData(Items(n));

        // The corners are a flat list of x and y pairs, so entries 2i and 2i + 1 belong to item i.
        var expected = Enumerable.Range(0, corners.Length / 2).Select(i => new Rect(corners[2 * i], corners[2 * i + 1], 100, 50));
        Assert.Equal(expected, list.itemRect!);
        Assert.Equal(content, list.cellParent!.SizeDelta);
        // The content is anchored at the top and has its pivot at the bottom left, so moving it
        // down by its own height puts its top edge at the top of the view.
        Assert.Equal(new Vector2(0, -content.Y), list.cellParent.AnchoredPosition);
        Assert.Empty(_log.Errors);
    }

    [Fact]
    public void A_template_of_height_0_gives_every_cell_the_viewport_height()
    {
        var list = TestWorld.RecordingList(new Vector2(200, 150), new Vector2(100, 0));
        list.SetData(Items(3));

        Assert.All(list.itemRect!, r => Assert.Equal(150, r.Height));
        Assert.Equal([0f, 150f, 300f], list.itemRect!.Select(r => r.Y));
        // The second item starts at 150, exactly where the view ends; touching edges do not count
        // as visible, so one cell is enough.
        var cell = Assert.Single(Shown(list));
        Assert.Equal(150, cell.Height);
    }

    [Fact]
    public void Neither_rows_nor_columns_logs_the_error_and_lays_nothing_out()
    {
        var list = TestWorld.RecordingList(new Vector2(200, 150), new Vector2(100, 50), l => { l.column = 0; l.row = 0; });
        list.SetData(Items(4));

        Assert.Contains("Column Row is zero", _log.Errors);
        // The rectangles exist, one per item, but stay at their default, and the content falls
        // back to the size of the viewport.
        Assert.All(list.itemRect!, r => Assert.Equal(default, r));
        Assert.Empty(Shown(list));
        Assert.Equal(new Vector2(200, 150), list.cellParent!.SizeDelta);
    }

    // ---- binding and recycling ----

    [Fact]
    public void Data_set_before_the_list_starts_is_laid_out_and_bound_and_the_start_keeps_it()
    {
        // a page sets the data in its OnEnable, which runs before the list's Start
        var list = TestWorld.RecordingList(new Vector2(100, 200), new Vector2(100, 50));
        list.SetData(Items(10));

        Assert.False(list.CellBase!.ActiveSelf);
        Assert.Equal(new Vector2(0, 1), list.cellParent!.AnchorMin);
        Assert.Equal(Vector2.Zero, list.cellParent.Pivot);
        // The view is 200 high and a cell 50, so four cells are needed, and they are bound before
        // a frame has run.
        Assert.Equal([100, 101, 102, 103], Shown(list).Select(c => c.Item));

        // This step runs the list's Start, which must neither show the template again nor make
        // further cells.
        _world.Step();
        Assert.False(list.CellBase.ActiveSelf);
        Assert.Equal([100, 101, 102, 103], Shown(list).Select(c => c.Item));
        Assert.Equal(4, list.cells.Count);

        // the scroll view is heard once
        _world.Scroll(list, 100);
        Assert.Equal([102, 103, 104, 105], Shown(list).Select(c => c.Item));
    }

    [Fact]
    public void Scrolling_reuses_the_cells_places_them_and_binds_every_visible_one_again()
    {
        var list = TestWorld.RecordingList(new Vector2(100, 200), new Vector2(100, 50));
        list.SetData(Items(100));
        _world.Step();
        Assert.Equal(4, list.cells.Count);

        // less than a cell: the same items and one more half in view, every one bound again
        var binds = list.cells.Cast<RecordingCell>().Sum(c => c.Binds);
        _world.Scroll(list, 10);
        Assert.Equal([100, 101, 102, 103, 104], Shown(list).Select(c => c.Item));
        // Five more bindings: the four items that stay in view are bound again, and the fifth, of
        // which 10 units show, is bound for the first time.
        Assert.Equal(binds + 5, list.cells.Cast<RecordingCell>().Sum(c => c.Binds));

        _world.Scroll(list, 1010);
        var shown = Shown(list);
        Assert.Equal([120, 121, 122, 123, 124], shown.Select(c => c.Item));
        // Twenty rows further down the same five cells serve, because the number made depends on
        // what fits in the view and not on the distance scrolled.
        Assert.Equal(5, list.cells.Count);
        // the lowest item takes the first cell made
        Assert.Same(list.cells[0], shown[0]);
        // The y axis points up, so item 20 has its top at -50 * 20 = -1000.
        foreach (var c in shown) Assert.Equal(new Vector2(0, -50 * c.DataIndex), c.LeftTop);
    }

    public static TheoryData<int, float, float> GridViews => new()
    {
        { 3, 0, 0 }, { 3, 75, 0 }, { 3, 333, 40 }, { 3, 5000, 0 }, { 4, 121, 130 }, { 1, 9999, 0 },
    };

    [Theory]
    [MemberData(nameof(GridViews))]
    public void The_bound_items_are_exactly_those_whose_rectangles_overlap_the_view(int column, float down, float right)
    {
        var list = TestWorld.RecordingList(new Vector2(180, 200), new Vector2(60, 45), l =>
        {
            l.column = column;
            l.spacing = new Vector2(7, 9);
            l.padding = new RectOffset(4, 4, 11, 3);
        });
        // Some cases move past the edge of the content: three columns of 60 plus 7 in a view 180
        // wide leave less than 40 to scroll. Without this setting the view would not stay where
        // the case puts it.
        list.CachedScrollRect!.MovementType = Spellstroke.Engine.UI.ScrollMovementType.Unrestricted;
        list.SetData(Items(500));
        _world.Step();
        _world.Scroll(list, down, right);

        var view = list.visibleRect;
        Assert.Equal(down, view.Y, 3);
        // Tests each of the 500 rectangles against the view, which gives an expected set that does
        // not depend on how the list finds its visible cells.
        var expected = Enumerable.Range(0, 500).Where(i => list.itemRect![i].Overlaps(view));
        Assert.Equal(expected, Shown(list).Select(c => c.DataIndex));
    }

    [Fact]
    public void A_list_shrunk_while_scrolled_down_hides_and_keeps_the_extra_cells()
    {
        var list = TestWorld.RecordingList(new Vector2(100, 200), new Vector2(100, 50));
        list.SetData(Items(10));
        _world.Step();
        // Ten items are 500 high and the view is 200, so 300 is the very bottom.
        _world.Scroll(list, 300);
        Assert.Equal([106, 107, 108, 109], Shown(list).Select(c => c.Item));
        int made = list.cells.Count;

        // Three items are 150 high, less than the view, so the old offset of 300 would show
        // nothing; the list must come back to the top. The spare cell is hidden and kept.
        list.SetData([7, 8, 9]);
        Assert.Equal([7, 8, 9], Shown(list).Select(c => c.Item));
        Assert.Equal(made, list.cells.Count);
        Assert.Empty(_log.Errors);

        list.SetData([]);
        Assert.Empty(Shown(list));
        Assert.Equal(made, list.cells.Count);
        Assert.Equal(new Vector2(100, 200), list.cellParent!.SizeDelta);
    }

    [Fact]
    public void New_data_rebinds_every_visible_cell_to_the_item_now_at_its_index()
    {
        var list = TestWorld.RecordingList(new Vector2(100, 200), new Vector2(100, 50));
        list.SetData(Items(6));
        // The second data is shorter and in another order, so a cell that kept its binding because
        // its index had not changed would still show an old value.
        list.SetData([50, 40, 30, 20, 10]);

        Assert.Equal([50, 40, 30, 20], Shown(list).Select(c => c.Item));
    }
}
