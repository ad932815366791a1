using System.Numerics;
using Spellstroke.Engine.Core;
using Spellstroke.Engine.Primitives;
using Spellstroke.Engine.UI;

namespace Spellstroke.Engine.Rendering;

/// <summary>
/// Text drawn in the world at its transform, anchored by <see cref="Alignment"/> (MiddleCenter centres it on
/// the position). <see cref="FontSize"/> is in pixels at 100 pixels per unit, times <see cref="CharacterSize"/>
/// and the transform's scale. Rich-text colour tags colour runs when <see cref="RichText"/> is on. An outline
/// colour draws the text offset around itself first. The transform's rotation is not applied.
/// Moments: registers its drawing on enable.
/// </summary>
public class WorldText : Renderer
{
    public const float PixelsPerUnit = 100f;

    private string _text = "";
    private Color _color = Color.White;
    private bool _richText = true;
    private TextRun[]? _runs;
    private readonly TextLayoutSlot _layoutSlot = new();

    public string Text { get => _text; set { value ??= ""; if (value != _text) { _text = value; _runs = null; } } }
    public Color Color { get => _color; set { if (value != _color) { _color = value; _runs = null; } } }
    public bool RichText { get => _richText; set { if (value != _richText) { _richText = value; _runs = null; } } }
    public float FontSize { get; set; } = 32f;
    public float CharacterSize { get; set; } = 1f;
    public TextAnchor Alignment { get; set; } = TextAnchor.MiddleCenter;
    public float LineSpacing { get; set; } = 1f;
    /// <summary>The face the text draws in.</summary>
    public FontFace Font { get; set; }

    /// <summary>Whether the text draws in the bold face (<see cref="Font"/>).</summary>
    public bool Bold { get => Font == FontFace.Bold; set => Font = value ? FontFace.Bold : FontFace.Regular; }

    /// <summary>Outline colour; null for none.</summary>
    public Color? OutlineColor { get; set; }

    /// <summary>Outline thickness in pixels at 100 pixels per unit.</summary>
    public float OutlineWidth { get; set; } = 2f;

    /// <summary>The runs shown (tags applied).</summary>
    public IReadOnlyList<TextRun> Runs => _runs ??= MakeRuns();

    /// <summary>The text without tags.</summary>
    public string PlainText => string.Concat(Runs.Select(r => r.Text));

    /// <summary>World units per font pixel, with the character size and the transform's scale.</summary>
    private float WorldPerPixel => CharacterSize * MathF.Abs(Transform.LossyScale.Y) / PixelsPerUnit;

    /// <summary>Size of the text in world units, measured with the current text metrics.</summary>
    public Vector2 MeasuredSize
    {
        get
        {
            var metrics = TextMetrics.Current;
            float w = 0;
            var lines = PlainText.Split('\n');
            foreach (var line in lines) w = MathF.Max(w, metrics.MeasureLine(line, FontSize, Font).X);
            float h = metrics.LineHeight(FontSize, Font) * (1 + (lines.Length - 1) * LineSpacing);
            return new Vector2(w, h) * WorldPerPixel;
        }
    }

    public override Rect Bounds
    {
        get
        {
            var p = Transform.Position2;
            var size = MeasuredSize;
            float x = p.X - size.X * AnchorX(Alignment), y = p.Y - size.Y * (1 - AnchorYFromTop(Alignment));
            return new Rect(x, y, size.X, size.Y);
        }
    }

    protected override void Emit(RenderList list)
    {
        if (_text.Length == 0 || _color.A <= 0f && OutlineColor is not { A: > 0f }) return;
        var p = Transform.Position;
        var item = AddItem(list, DrawKind.Text, p.Z);
        var at = new Vector2(p.X, p.Y);
        for (int i = 0; i < 4; i++) item.Corners[i] = at;
        item.Runs = _runs ??= MakeRuns();
        item.Color = Color.White;
        float k = WorldPerPixel;
        item.FontSize = FontSize * k;
        item.Alignment = Alignment;
        item.LineSpacing = LineSpacing;
        item.Font = Font;
        item.LayoutSlot = _layoutSlot;
        if (OutlineColor is { } oc)
        {
            item.TextOutline = oc;
            item.TextOutlineWidth = OutlineWidth * k;
        }
    }

    private TextRun[] MakeRuns() => _richText ? global::Spellstroke.Engine.UI.RichText.Parse(_text, _color) : new[] { new TextRun(_text, _color) };

    internal static float AnchorX(TextAnchor a) => (int)a % 3 * 0.5f;
    internal static float AnchorYFromTop(TextAnchor a) => (int)a / 3 * 0.5f;
}
