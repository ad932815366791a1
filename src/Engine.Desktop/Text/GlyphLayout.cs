using Spellstroke.Engine.Primitives;
using Spellstroke.Engine.Rendering;

namespace Spellstroke.Engine.Desktop.Text;

/// <summary>
/// A text item laid out in window pixels: its lines, each line's segments (neighbouring text of one colour)
/// with their measured widths, and each segment's glyph quads as the font placed them at the origin. It
/// remembers what it was laid out from — the runs' texts, which neighbouring runs share a colour, the font
/// and scale, and the width when it wraps — so a later frame can draw from it while those stay the same.
/// Colours are not kept: a segment names the run whose colour it takes, read from the item when drawn, so
/// a colour change alone needs no new layout. Placement in the rectangle (alignment, line spacing) is
/// worked out when drawing. The lists are reused when laid out again.
/// </summary>
internal sealed class GlyphLayout
{
    public readonly record struct Line(int FirstSegment, int SegmentCount, float Width);

    public readonly record struct Segment(int Run, float Width, int FirstGlyph, int GlyphCount);

    private readonly List<Line> _lines = new();
    private readonly List<Segment> _segments = new();
    private readonly List<PlacedGlyph> _glyphs = new();

    // what it was laid out from
    private object? _font;
    private float _scale;
    private bool _wrap;
    private float _maxWidth;
    private readonly List<string> _texts = new();
    private readonly List<bool> _joins = new();

    public IReadOnlyList<Line> Lines => _lines;
    public IReadOnlyList<Segment> Segments => _segments;
    public IReadOnlyList<PlacedGlyph> Glyphs => _glyphs;

    /// <summary>A glyph's copy and outline image in the drawer's <see cref="GlyphAtlas"/> (empty ones draw from the font).</summary>
    public readonly record struct AtlasPlaces(GlyphAtlas.Place Fill, GlyphAtlas.Place Outline);

    /// <summary>What <see cref="Places"/> were looked up for: the atlas's generation and the outline (radii, alpha; 0 for none).</summary>
    public readonly record struct PlacesKey(int Generation, int RadiusX, int RadiusY, int Alpha);

    private readonly List<AtlasPlaces> _places = new();

    /// <summary>Each glyph's places in the atlas, good while <see cref="PlacesFor"/> holds the key they were found for.</summary>
    internal List<AtlasPlaces> Places => _places;

    /// <summary>The key <see cref="Places"/> were found for; null after a new layout.</summary>
    internal PlacesKey? PlacesFor { get; set; }

    // the look it was last drawn with (colours a run, line origins from line 0's, outline), and the whole
    // text's image for it in the drawer's TextImages
    internal readonly List<Microsoft.Xna.Framework.Color> LookColors = new();
    internal readonly List<Microsoft.Xna.Framework.Point> LookOrigins = new();
    internal float LookOutline;
    internal Microsoft.Xna.Framework.Color LookOutlineColor, LookOutlineTint;
    /// <summary>The <see cref="Layouts"/> count the look was recorded at (0: none).</summary>
    internal int LookLayout;
    internal GlyphAtlas.Place Image;
    internal int ImageGeneration;
    /// <summary>Where the image's top-left corner lies from line 0's origin, in pixels.</summary>
    internal Microsoft.Xna.Framework.Point ImageOffset;

    /// <summary>How many times it has been laid out.</summary>
    public int Layouts { get; private set; }

    /// <summary>
    /// True when laying <paramref name="runs"/> out with this font, scale, wrapping (already off for a width
    /// that cannot wrap) and width would give this layout again.
    /// </summary>
    public bool Fits(TextRun[] runs, object font, float scale, bool wrap, float maxWidth)
    {
        if (Layouts == 0 || !ReferenceEquals(font, _font) || scale != _scale || wrap != _wrap || (wrap && maxWidth != _maxWidth)
            || runs.Length != _texts.Count)
            return false;
        var last = default(Color);
        bool any = false;
        for (int i = 0; i < runs.Length; i++)
        {
            string text = runs[i].Text ?? "";
            if (!string.Equals(text, _texts[i], StringComparison.Ordinal) || Joins(runs[i], text, ref last, ref any) != _joins[i]) return false;
        }
        return true;
    }

    /// <summary>
    /// Whether a run's text joins the segment of the text before it on a line: text of two runs meets only
    /// across runs with no text, and joins when the colours are equal.
    /// </summary>
    private static bool Joins(in TextRun run, string text, ref Color last, ref bool any)
    {
        if (text.Length == 0) return false;
        bool joins = any && run.Color == last;
        last = run.Color;
        any = true;
        return joins;
    }

    // building, for TextLines ----------------------------------------------------------------

    internal List<PlacedGlyph> GlyphList => _glyphs;

    internal void Begin(TextRun[] runs, object font, float scale, bool wrap, float maxWidth)
    {
        _lines.Clear();
        _segments.Clear();
        _glyphs.Clear();
        _places.Clear();
        PlacesFor = null;
        _font = font;
        _scale = scale;
        _wrap = wrap;
        _maxWidth = maxWidth;
        _texts.Clear();
        _joins.Clear();
        var last = default(Color);
        bool any = false;
        foreach (var run in runs)
        {
            string text = run.Text ?? "";
            _texts.Add(text);
            _joins.Add(Joins(run, text, ref last, ref any));
        }
        Layouts++;
    }

    internal void AddSegment(int run, float width, int firstGlyph) =>
        _segments.Add(new Segment(run, width, firstGlyph, _glyphs.Count - firstGlyph));

    internal void EndLine(int firstSegment, float width) =>
        _lines.Add(new Line(firstSegment, _segments.Count - firstSegment, width));

    internal int SegmentCount => _segments.Count;
}
