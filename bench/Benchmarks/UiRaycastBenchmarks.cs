using System.Numerics;
using BenchmarkDotNet.Attributes;
using Spellstroke.Engine.Core;
using Spellstroke.Engine.Hosting;
using Spellstroke.Engine.UI;

namespace Spellstroke.Benchmarks;

/// <summary>
/// A pointer raycast on a screen canvas that holds 30 buttons and a number of labels that take no hits (as the
/// fight's damage numbers: live ones, and as many pooled inactive ones), 0, 1,200 and 4,800 of each: the cost
/// should not grow with the labels. <c>Hit</c> lands on a button, <c>Miss</c> on bare labels.
/// </summary>
[MemoryDiagnoser]
public class UiRaycastBenchmarks
{
    private static readonly Vector2 OnButton = new(125, 1125);
    private static readonly Vector2 OnLabels = new(360, 400);
    private readonly List<RaycastResult> _hits = new();

    [ParamsSource(nameof(LabelCounts))]
    public int Labels { get; set; }

    /// <summary>0, 1,200, 4,800; the other way round with UIRAY_REVERSE=1, for interleaved rounds.</summary>
    public static IEnumerable<int> LabelCounts =>
        Environment.GetEnvironmentVariable("UIRAY_REVERSE") == "1" ? [4800, 1200, 0] : [0, 1200, 4800];

    private static RectTransform Rect(Transform parent, string name, float x, float y, float w, float h)
    {
        var rt = new RectTransform();
        _ = new GameObject(name, transform: rt, parent: parent);
        rt.AnchorMin = rt.AnchorMax = rt.Pivot = Vector2.Zero;
        rt.SizeDelta = new Vector2(w, h);
        rt.AnchoredPosition = new Vector2(x, y);
        return rt;
    }

    [GlobalSetup]
    public void Setup()
    {
        EngineState.Reset();
        _ = new HeadlessHost();
        var canvas = new GameObject("Canvas", transform: new RectTransform()).AddComponent<Canvas>();
        var numbers = Rect(canvas.Transform, "Numbers", 0, 0, 720, 1280);
        for (int i = 0; i < 2 * Labels; i++)
        {
            var label = Rect(numbers, $"n{i}", 40 + i % 600, 100 + i % 900, 80, 30).GameObject.AddComponent<Label>();
            label.RaycastTarget = false;
            label.Text = "1234";
            if (i % 2 == 1) label.GameObject.SetActive(false);
        }
        var hud = Rect(canvas.Transform, "Hud", 0, 1000, 720, 280);
        for (int i = 0; i < 30; i++)
        {
            var b = Rect(hud, $"b{i}", 100 + 50 * (i % 10), 100 + 50 * (i / 10), 40, 40);
            b.GameObject.AddComponent<Image>();
            b.GameObject.AddComponent<Button>();
        }
        GameLoop.RunFrame(1f / 60f);

        EventSystem.Current.RaycastAll(OnButton, _hits);
        if (_hits.Count != 1 || _hits[0].GameObject.Name != "b0")
            throw new InvalidOperationException($"the raycast over b0 found {string.Join(", ", _hits.Select(h => h.GameObject.Name))}");
        int live = numbers.GetComponentsInChildren<Label>().Length;
        if (live != Labels) throw new InvalidOperationException($"{live} live labels, {Labels} wanted");
        EventSystem.Current.RaycastAll(OnLabels, _hits);
        if (_hits.Count != 0) throw new InvalidOperationException("labels took a hit");
    }

    [Benchmark]
    public int Hit()
    {
        EventSystem.Current.RaycastAll(OnButton, _hits);
        return _hits.Count;
    }

    [Benchmark]
    public int Miss()
    {
        EventSystem.Current.RaycastAll(OnLabels, _hits);
        return _hits.Count;
    }
}
