using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Spellstroke.Engine.Desktop.Text;
using Spellstroke.Engine.Rendering;
using XColor = Microsoft.Xna.Framework.Color;

namespace Spellstroke.Engine.Desktop.Drawing;

// Texts laid out before the frame: plans, whole-text images, glyph places.
internal sealed partial class RenderListDrawer
{
    /// <summary>A text item worked out before the frame draws: its layout, rectangle, outline and atlas key.</summary>
    private readonly record struct TextPlan(GlyphLayout? Layout, float Left, float Right, float Top, float Bottom,
        float LineHeight, float Outline, XColor OutlineColor, XColor OutlineTint, GlyphLayout.PlacesKey Key, bool Image);

    private readonly List<TextPlan> _plans = new();
    private int _planIndex;
    private readonly List<GlyphLayout> _scratch = new();
    private int _scratchUsed;

    /// <summary>
    /// Draws every text outline as its glyphs at eight offsets from the font's atlas, as the outline's
    /// reference picture; otherwise an outline is one image a glyph from <see cref="GlyphAtlas"/>.
    /// </summary>
    internal bool OutlineCopies { get; set; }

    /// <summary>
    /// Texts draw as whole images (<see cref="TextImages"/>); off (the default), glyph by glyph. Images win on
    /// a still frame, but in play damage numbers change their look every frame and each new look is a new
    /// image: the window's frames then came out slower and far more uneven.
    /// </summary>
    internal bool WholeTextImages { get; set; }

    /// <summary>A glyph quad as drawn (viewport pixels, y down), with its text item.</summary>
    internal readonly record struct GlyphQuad(DrawItem Item, Texture2D Texture, Vector2 Position, Vector2 Size, Vector2 TexTopLeft, Vector2 TexBottomRight, XColor Color);

    /// <summary>When set, every glyph quad drawn is added to it (the benchmarks' bare loop draws them again).</summary>
    internal List<GlyphQuad>? GlyphCapture { get; set; }

    private DrawItem? _textItem;

    private static void Replace<T>(ref T field, T value) where T : class, IDisposable
    {
        if (ReferenceEquals(value, field)) return;
        field.Dispose();
        field = value;
    }

    /// <summary>The whole-text images; a new one replaces (and disposes) the one in use.</summary>
    internal TextImages Images
    {
        get => _images;
        set => Replace(ref _images, value);
    }

    /// <summary>The glyph atlas; a new one replaces (and disposes) the one in use.</summary>
    internal GlyphAtlas Glyphs
    {
        get => _glyphAtlas;
        set => Replace(ref _glyphAtlas, value);
    }

    /// <summary>
    /// Lays out the list's texts and finds their glyphs' places in the atlas, then draws what is new into it:
    /// before the frame, as drawing into the atlas changes the render target.
    /// </summary>
    private void PrepareTexts(RenderList list, Camera? camera)
    {
        _plans.Clear();
        _planIndex = 0;
        _scratchUsed = 0;
        if (_glyphAtlas.Full) _glyphAtlas.Reset();
        // a full image texture takes no new texts for a while (they draw glyph by glyph), then starts over
        if (_images.Full && ++_imagesFullFrames >= 120)
        {
            _images.Reset();
            _imagesFullFrames = 0;
        }
        var items = list.Items;
        for (int i = 0; i < items.Count; i++)
        {
            var item = items[i];
            if (item.Kind != DrawKind.Text || (item.Space == RenderSpace.World && camera == null)) continue;
            _plans.Add(Plan(item));
        }
        _glyphAtlas.Render(_batch);
        _images.Render(_batch);
    }

    private TextPlan Plan(DrawItem item)
    {
        if (_fonts == null || item.Runs is not { Length: > 0 } runs || !(item.FontSize > 0)) return default;
        float s = _box.Scale;
        float toPx = UnitsToVirtual(item) * s;
        var (font, glyphScale) = _fonts.Get(item.FontSize * toPx, item.Font);

        // the layout rectangle in viewport pixels (y down)
        var a = ToVirtual(item, item.Corners[0]);
        var b = ToVirtual(item, item.Corners[2]);
        float left = MathF.Min(a.X, b.X) * s, right = MathF.Max(a.X, b.X) * s;
        float top = (_box.VirtualHeight - MathF.Max(a.Y, b.Y)) * s, bottom = (_box.VirtualHeight - MathF.Min(a.Y, b.Y)) * s;

        _glyphSource.Use(font, glyphScale);
        var scratch = item.LayoutSlot == null ? NextScratch() : null;
        var layout = _textLines.LayoutFor(item.LayoutSlot, scratch!, runs, _glyphSource, right - left, item.Wrap);

        float outline = item.TextOutline is { A: > 0 } ? MathF.Max(1f, item.TextOutlineWidth * toPx) : 0f;
        var oc = item.TextOutline ?? default;
        var outlineColor = outline > 0 ? Premultiply(oc with { A = oc.A * item.Color.A }) : XColor.Transparent;
        if (outlineColor.A == 0) outline = 0;
        var key = outline > 0
            ? new GlyphLayout.PlacesKey(_glyphAtlas.Generation, GlyphAtlas.RadiusKey(outline / glyphScale), GlyphAtlas.RadiusKey(outline / glyphScale), outlineColor.A)
            : new GlyphLayout.PlacesKey(_glyphAtlas.Generation, 0, 0, 0);
        if (!OutlineCopies && layout.PlacesFor != key) FindPlaces(layout, key);
        var plan = new TextPlan(layout, left, right, top, bottom, font.LineHeight * glyphScale, outline, outlineColor,
            Premultiply(oc with { A = 1 }), key, false);
        return !OutlineCopies && WholeTextImages && TextImage(item, plan) ? plan with { Image = true } : plan;
    }

    /// <summary>
    /// Whether the text draws as its whole image: the one made for its look (layout, colours, outline, its
    /// lines' places from the first's) when it keeps it, else a new one, while the image texture has room.
    /// </summary>
    private bool TextImage(DrawItem item, in TextPlan plan)
    {
        var layout = plan.Layout!;
        var runs = item.Runs!;
        bool same = layout.LookLayout == layout.Layouts && layout.LookOutline == plan.Outline
            && layout.LookOutlineColor == plan.OutlineColor && layout.LookColors.Count == runs.Length;
        for (int r = 0; same && r < runs.Length; r++) same = layout.LookColors[r] == Premultiply(runs[r].Color * item.Color);
        var zero = LineOrigin(item, plan, 0);
        for (int li = 1; same && li < layout.Lines.Count; li++) same = layout.LookOrigins[li] == (LineOrigin(item, plan, li) - zero);
        if (same && !layout.Image.IsEmpty && layout.ImageGeneration == _images.Generation) return true;
        if (!same)
        {
            layout.LookLayout = layout.Layouts;
            layout.LookOutline = plan.Outline;
            layout.LookOutlineColor = plan.OutlineColor;
            layout.LookOutlineTint = plan.OutlineTint;
            layout.LookColors.Clear();
            for (int r = 0; r < runs.Length; r++) layout.LookColors.Add(Premultiply(runs[r].Color * item.Color));
            layout.LookOrigins.Clear();
            for (int li = 0; li < layout.Lines.Count; li++) layout.LookOrigins.Add(LineOrigin(item, plan, li) - zero);
        }
        layout.Image = default;
        // the image draws the outlines from the glyph atlas: only with places found for this outline
        return layout.PlacesFor == plan.Key && !_images.Full && _images.TryAdd(layout, _glyphAtlas);
    }

    /// <summary>Line <paramref name="li"/>'s origin in viewport pixels, on a whole pixel.</summary>
    private static Point LineOrigin(DrawItem item, in TextPlan plan, int li)
    {
        var lines = plan.Layout!.Lines;
        float step = plan.LineHeight * item.LineSpacing;
        float total = plan.LineHeight + step * (lines.Count - 1);
        float fy = WorldText.AnchorYFromTop(item.Alignment), fx = WorldText.AnchorX(item.Alignment);
        float y = plan.Top + (plan.Bottom - plan.Top - total) * fy;
        for (int i = 0; i < li; i++) y += step;
        float x = plan.Left + (plan.Right - plan.Left - lines[li].Width) * fx;
        return new Point((int)MathF.Round(x), (int)MathF.Round(y));
    }

    private GlyphLayout NextScratch()
    {
        if (_scratchUsed == _scratch.Count) _scratch.Add(new GlyphLayout());
        return _scratch[_scratchUsed++];
    }

    /// <summary>Every glyph's copy, and its outline image when the key has an outline; the atlas makes what it lacks.</summary>
    private void FindPlaces(GlyphLayout layout, GlyphLayout.PlacesKey key)
    {
        var places = layout.Places;
        places.Clear();
        var glyphs = layout.Glyphs;
        for (int i = 0; i < glyphs.Count; i++)
        {
            var g = glyphs[i];
            if (g.Texture is not { } tex)
            {
                places.Add(default);
                continue;
            }
            var src = g.Source ?? new Rectangle(0, 0, tex.Width, tex.Height);
            var fill = _glyphAtlas.Copy(tex, src);
            var outline = key.Alpha > 0 ? _glyphAtlas.Outline(tex, src, key.RadiusX, key.RadiusY, (byte)key.Alpha) : default;
            places.Add(new GlyphLayout.AtlasPlaces(fill, outline));
        }
        layout.PlacesFor = key;
    }
}
