using System.Text;
using FontStashSharp;
using Spellstroke.Engine.Primitives;
using Spellstroke.Engine.Rendering;

namespace Spellstroke.Engine.Desktop.Text;

/// <summary>
/// Breaks coloured runs into lines: at line breaks ("\n", "\r\n"), and with wrapping on at spaces (a word
/// wider than the line is broken between letters). Neighbouring pieces of one colour on a line join into one
/// segment; trailing spaces do not count at the end of a line. Lays out into a <see cref="GlyphLayout"/>,
/// measuring and placing through a glyph source; pieces of text are ranges of the runs' strings, copied into
/// one reused buffer for the font, so laying out allocates nothing once its lists have grown.
/// </summary>
internal sealed class TextLines
{
    /// <summary>A range of one run's text.</summary>
    private readonly record struct Piece(int Run, int Start, int Length);

    private readonly List<Piece> _pending = new();
    private readonly StringBuilder _text = new();

    // the layout under way
    private TextRun[] _runs = Array.Empty<TextRun>();
    private IGlyphSource? _glyphs;
    private GlyphLayout? _into;
    private bool _wrap;
    private float _maxWidth;
    private float _lineWidth;

    /// <summary>Advance width of a string in the font's pixels (trailing spaces included).</summary>
    public static float Advance(SpriteFontBase font, string text) => text.Length == 0 ? 0 : font.MeasureString(text).X;

    /// <summary>
    /// The layout kept in <paramref name="slot"/> when it still fits the runs, font, scale and width; else the
    /// runs laid out again into it (into <paramref name="scratch"/> when there is no slot).
    /// </summary>
    public GlyphLayout LayoutFor(TextLayoutSlot? slot, GlyphLayout scratch, TextRun[] runs, IGlyphSource glyphs, float maxWidth, bool wrap)
    {
        bool wraps = Wraps(wrap, maxWidth);
        GlyphLayout layout;
        if (slot == null) layout = scratch;
        else if (slot.Layout is GlyphLayout kept)
        {
            if (kept.Fits(runs, glyphs.Font, glyphs.Scale, wraps, maxWidth)) return kept;
            layout = kept;
        }
        else slot.Layout = layout = new GlyphLayout();
        Lay(runs, glyphs, maxWidth, wrap, layout);
        return layout;
    }

    private static bool Wraps(bool wrap, float maxWidth) => wrap && maxWidth > 0 && float.IsFinite(maxWidth);

    public void Lay(TextRun[] runs, IGlyphSource glyphs, float maxWidth, bool wrap, GlyphLayout into)
    {
        _runs = runs;
        _glyphs = glyphs;
        _into = into;
        _wrap = Wraps(wrap, maxWidth);
        _maxWidth = maxWidth;
        _lineWidth = 0;
        _pending.Clear();
        into.Begin(runs, glyphs.Font, glyphs.Scale, _wrap, maxWidth);
        try
        {
            for (int r = 0; r < runs.Length; r++)
            {
                string text = runs[r].Text ?? "";
                int start = 0;
                for (bool first = true; ; first = false)
                {
                    // the parts between line breaks; the '\r' of a "\r\n" belongs to the break
                    int nl = text.IndexOf('\n', start);
                    int end = nl < 0 ? text.Length : nl;
                    if (nl >= 0 && end > start && text[end - 1] == '\r') end--;
                    if (!first) EndLine();
                    if (!_wrap) { if (end > start) Put(r, start, end - start); }
                    else PutWords(r, text, start, end);
                    if (nl < 0) break;
                    start = nl + 1;
                }
            }
            Commit();
        }
        finally
        {
            _runs = Array.Empty<TextRun>();
            _glyphs = null;
            _into = null;
            _pending.Clear();
        }
    }

    /// <summary>Words with their trailing spaces.</summary>
    private void PutWords(int run, string text, int start, int end)
    {
        int word = start;
        for (int i = start; i < end; i++)
        {
            if (text[i] != ' ') continue;
            int last = i;
            while (last + 1 < end && text[last + 1] == ' ') last++;
            Put(run, word, last + 1 - word);
            word = last + 1;
            i = last;
        }
        if (word < end) Put(run, word, end - word);
    }

    private void Put(int run, int start, int length)
    {
        if (!_wrap)
        {
            _pending.Add(new Piece(run, start, length));
            return;
        }
        string text = _runs[run].Text;
        float w = Measure(run, start, length);
        int trimmed = length;
        while (trimmed > 0 && char.IsWhiteSpace(text[start + trimmed - 1])) trimmed--;
        float wTrim = Measure(run, start, trimmed);
        if (_lineWidth > 0 && _lineWidth + wTrim > _maxWidth) EndLine();
        if (_lineWidth == 0 && wTrim > _maxWidth)
        {
            // a word longer than the line: as many letters as fit on each line
            int from = start, taken = 0;
            for (int i = start; i < start + length; i++)
            {
                if (taken > 0 && Measure(run, from, taken + 1) > _maxWidth)
                {
                    _pending.Add(new Piece(run, from, taken));
                    EndLine();
                    from = i;
                    taken = 0;
                }
                taken++;
            }
            start = from;
            length = taken;
            w = Measure(run, start, length);
        }
        _pending.Add(new Piece(run, start, length));
        _lineWidth += w;
    }

    private float Measure(int run, int start, int length)
    {
        _text.Clear();
        _text.Append(_runs[run].Text, start, length);
        return _glyphs!.Measure(_text);
    }

    private void EndLine()
    {
        Commit();
        _pending.Clear();
        _lineWidth = 0;
    }

    /// <summary>Joins neighbouring pieces of one colour into segments, measures and places them, and ends the line.</summary>
    private void Commit()
    {
        var into = _into!;
        int firstSegment = into.SegmentCount;
        float width = 0;
        for (int g = 0; g < _pending.Count;)
        {
            var colour = _runs[_pending[g].Run].Color;
            int h = g + 1;
            while (h < _pending.Count && _runs[_pending[h].Run].Color == colour) h++;
            _text.Clear();
            for (int i = g; i < h; i++) _text.Append(_runs[_pending[i].Run].Text, _pending[i].Start, _pending[i].Length);
            if (h == _pending.Count)
            {
                int n = _text.Length;
                while (n > 0 && _text[n - 1] == ' ') n--;
                _text.Length = n;
            }
            if (_text.Length > 0)
            {
                float w = _glyphs!.Measure(_text);
                int firstGlyph = into.GlyphList.Count;
                _glyphs.Place(_text, into.GlyphList);
                into.AddSegment(_pending[g].Run, w, firstGlyph);
                width += w;
            }
            g = h;
        }
        into.EndLine(firstSegment, width);
    }
}
