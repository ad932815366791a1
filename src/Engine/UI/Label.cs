using System.Numerics;
using Spellstroke.Engine.Primitives;
using Spellstroke.Engine.Rendering;

namespace Spellstroke.Engine.UI;

/// <summary>
/// A text widget: rich-text tags (see <see cref="RichText"/>), font size in canvas units, alignment in its rect,
/// explicit line breaks and optional word wrap, an outline, and preferred sizes measured through
/// <see cref="TextMetrics.Current"/>. Draws one text item whose runs carry their final colours; a mesh modifier
/// sees the rect as one quad, and the colours it leaves on the four corners go out as the item's
/// <see cref="DrawItem.Colors"/> (bottom-left, top-left, top-right, bottom-right), to be blended over the glyphs
/// and multiplied with the runs' colours.
/// </summary>
public class Label : Graphic
{
    private string _text = "";
    private TextRun[] _runs = Array.Empty<TextRun>();
    private TextRun[] _finalRuns = Array.Empty<TextRun>();
    private string? _runsText;
    private Color _runsColor;
    private bool _runsRich;
    private bool _runsBold;
    private Color _finalMult;
    private readonly Color[] _cornerColors = new Color[4];
    private readonly List<UIVertex> _quad = new();
    private readonly TextLayoutSlot _layoutSlot = new();

    public string Text { get => _text; set => _text = value ?? ""; }
    public float FontSize { get; set; } = 14f;
    /// <summary>The face the label draws and measures in.</summary>
    public FontFace Font { get; set; }

    /// <summary>Whether the label draws in the bold face (<see cref="Font"/>).</summary>
    public bool Bold { get => Font == FontFace.Bold; set => Font = value ? FontFace.Bold : FontFace.Regular; }
    public TextAnchor Alignment { get; set; } = TextAnchor.UpperLeft;
    public bool SupportRichText { get; set; } = true;
    /// <summary>Wrap lines at the rect's width (else they run past it).</summary>
    public bool Wrap { get; set; } = true;
    public float LineSpacing { get; set; } = 1f;
    public Color OutlineColor { get; set; } = Color.Black;
    /// <summary>Outline thickness in canvas units; 0 for none.</summary>
    public float OutlineWidth { get; set; }

    /// <summary>Width of the widest line, without wrapping.</summary>
    public float PreferredWidth
    {
        get
        {
            var spans = Spans();
            return spans.Count == 0 ? 0 : TextLayout.WidestLine(spans, FontSize, Font, TextMetrics.Current);
        }
    }

    /// <summary>Height of the lines, wrapped at the rect's width when wrapping is on.</summary>
    public float PreferredHeight
    {
        get
        {
            var m = TextMetrics.Current;
            var plain = SupportRichText ? RichText.StripTags(_text) : _text;
            float width = Wrap ? RectTransform.Rect.Width : 0;
            int lines = TextLayout.CountLines(plain, FontSize, Font, width, m);
            return lines * m.LineHeight(FontSize, Font) * LineSpacing;
        }
    }

    private List<RichSpan> Spans() =>
        SupportRichText ? RichText.ParseSpans(_text, Color) : new List<RichSpan> { new(_text, Color, false) };

    protected override void OnPopulateMesh(List<UIVertex> verts)
    {
        var r = RectTransform.Rect;
        UIMesh.AddQuad(verts, r.Min, r.Max, Color, new Vector2(0, 1), new Vector2(1, 0));
    }

    private void RefreshRuns()
    {
        if (_runsText == _text && _runsColor == Color && _runsRich == SupportRichText) return;
        _runsText = _text; _runsColor = Color; _runsRich = SupportRichText;
        _finalMult = default;
        if (!SupportRichText || _text.IndexOf('<') < 0)
        {
            // no tags: one run, in the array already there (a number that changes every frame allocates nothing)
            if (_runs.Length != 1) _runs = new TextRun[1];
            _runs[0] = new TextRun(_text, Color);
            _runsBold = false;
            return;
        }
        var spans = Spans();
        _runs = new TextRun[spans.Count];
        bool allBold = spans.Count > 0;
        for (int i = 0; i < spans.Count; i++)
        {
            _runs[i] = new TextRun(spans[i].Text, spans[i].Color);
            allBold &= spans[i].Bold;
        }
        _runsBold = allBold;
    }

    private protected override void EmitPlain(RenderList list, in UIWalkState s) => EmitText(list, s, false);

    private protected override void EmitModified(RenderList list, in UIWalkState s) => EmitText(list, s, true);

    private void EmitText(RenderList list, in UIWalkState s, bool modified)
    {
        if (_text.Length == 0) return;
        var mult = Multiplier(s);
        if (mult.A <= 0 || (!modified && Color.A <= 0)) return;
        RefreshRuns();
        if (_runs.Length == 0) return;

        var rt = RectTransform;
        Span<Vector2> c = stackalloc Vector2[4];
        rt.GetWorldCorners2(c);
        if (s.HasClip)
        {
            var min = Vector2.Min(Vector2.Min(c[0], c[1]), Vector2.Min(c[2], c[3]));
            var max = Vector2.Max(Vector2.Max(c[0], c[1]), Vector2.Max(c[2], c[3]));
            if (!Rect.MinMax(min, max).Overlaps(s.Clip)) return;
        }

        if (_finalMult != mult || _finalRuns.Length != _runs.Length)
        {
            _finalMult = mult;
            if (_finalRuns.Length != _runs.Length) _finalRuns = new TextRun[_runs.Length];
            for (int i = 0; i < _runs.Length; i++) _finalRuns[i] = _runs[i] with { Color = _runs[i].Color * mult };
        }

        var item = list.Add(DrawKind.Text, s.Space);
        Place(item, s);
        for (int i = 0; i < 4; i++) item.Corners[i] = c[i];
        float scale = MathF.Abs(rt.LossyScale.Y);
        item.Runs = _finalRuns;
        item.FontSize = FontSize * scale;
        item.Alignment = Alignment;
        item.Wrap = Wrap;
        item.LineSpacing = LineSpacing;
        item.Font = _runsBold ? FontFace.Bold : Font;
        item.LayoutSlot = _layoutSlot;
        if (OutlineWidth > 0)
        {
            item.TextOutline = OutlineColor * mult;
            item.TextOutlineWidth = OutlineWidth * scale;
        }

        if (modified)
        {
            _quad.Clear();
            OnPopulateMesh(_quad);
            ApplyModifiers(_quad);
            if (_quad.Count == 6)
            {
                _cornerColors[0] = _quad[0].Color;
                _cornerColors[1] = _quad[1].Color;
                _cornerColors[2] = _quad[2].Color;
                _cornerColors[3] = _quad[4].Color;
                item.Colors = _cornerColors;
            }
        }
    }
}
