using System.Numerics;
using BenchmarkDotNet.Attributes;
using Spellstroke.Engine.Core;
using Spellstroke.Engine.Hosting;
using Spellstroke.Engine.Scenes;
using Spellstroke.Engine.UI;
using Spellstroke.Game.Data.Services;
using Spellstroke.Game.Screens.Framework;

namespace Spellstroke.Benchmarks;

/// <summary>
/// A recycling list of 10 rows against one of 10,000 on the same scroll view (600 x 400, rows 80 high, about six
/// visible), scrolled through the same positions in the first 400 units: per frame the content moves, the scroll
/// view reports it and the list binds every visible row again. <c>Frame</c> is one headless frame; <c>Fill</c> is
/// the list's own work for one move (the scroll handler called directly).
/// </summary>
[MemoryDiagnoser]
public class TableViewBenchmarks
{
    private const string CellPath = "Bench/TableCell";
    private const float Frame60 = 1f / 60f;

    private UI_IntList _list = null!;
    private RectTransform _content = null!;
    private int _step;

    /// <summary>A cell that keeps its item without making anything.</summary>
    public sealed class BenchCell : TableViewCell<int>
    {
        public int Item;
        public int Binds;

        public override void UpdateContent(int itemData)
        {
            Item = itemData;
            Binds++;
        }
    }

    [ParamsSource(nameof(RowCounts))]
    public int Rows { get; set; }

    /// <summary>10 then 10,000; the other way round with TABLEVIEW_REVERSE=1, for interleaved rounds.</summary>
    public static IEnumerable<int> RowCounts =>
        Environment.GetEnvironmentVariable("TABLEVIEW_REVERSE") == "1" ? [10_000, 10] : [10, 10_000];

    [GlobalSetup]
    public void Setup()
    {
        GameState.Start();
        EngineState.Reset();
        _ = new HeadlessHost(Frame60);
        Templates.Register(CellPath, parent =>
        {
            var rt = new RectTransform();
            var go = new GameObject("Cell", transform: rt, parent: parent);
            rt.AnchorMin = rt.AnchorMax = new Vector2(0, 1);
            rt.SizeDelta = new Vector2(600, 80);
            go.AddComponent<BenchCell>();
            return go;
        });
        _list = Templates.Build(() =>
        {
            var view = new GameObject("List", transform: new RectTransform { SizeDelta = new Vector2(600, 400) });
            var content = new RectTransform();
            _ = new GameObject("Content", transform: content, parent: view.Transform);
            view.AddComponent<ScrollRect>().Content = content;
            Templates.Instantiate(CellPath, content);
            var list = view.AddComponent<UI_IntList>();
            list.cellParent = content;
            return list;
        });
        _content = _list.cellParent!;
        _list.SetData(Enumerable.Range(1, Rows).ToList());
        GameLoop.RunFrame(Frame60);

        // warm: every cell made, then check that moving re-binds
        for (int i = 0; i < 200; i++) Frame();
        int before = Binds();
        for (int i = 0; i < 10; i++) Frame();
        int cells = _list.cells.Count(c => c.GameObject.ActiveSelf);
        if (cells == 0) throw new InvalidOperationException("no cell is bound");
        if (Binds() - before < 10 * cells) throw new InvalidOperationException($"scrolling did not re-bind ({Binds() - before} binds over 10 frames, {cells} cells)");
        if (_list.cells.Count > 8) throw new InvalidOperationException($"{_list.cells.Count} cells for about six visible rows");
    }

    private int Binds() => _list.cells.Sum(c => ((BenchCell)c).Binds);

    // the same walk for both lists: 0 to 393 units down, 7 a frame
    private void Move()
    {
        _step = (_step + 1) % 57;
        _content.AnchoredPosition = new Vector2(0, -_content.SizeDelta.Y + _step * 7);
    }

    [Benchmark]
    public void Frame()
    {
        Move();
        GameLoop.RunFrame(Frame60);
    }

    [Benchmark]
    public void Fill()
    {
        Move();
        _list.OnScrollPosChanged(Vector2.Zero);
    }
}
