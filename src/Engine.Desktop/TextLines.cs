using System.Text;
using FontStashSharp;

namespace Spellstroke.Engine.Desktop;

/// <summary>
/// Breaks coloured runs into lines: at line breaks, and with wrapping on at spaces (a word wider than the line
/// is broken between letters). Widths come from a measuring function, in its units.
/// </summary>
internal static class TextLines
{
    public readonly record struct Segment(string Text, Color Color, float Width);

    public sealed class Line
    {
        public readonly List<Segment> Segments = new();
        public float Width;
    }

    /// <summary>Advance width of a string in the font's pixels (trailing spaces included).</summary>
    public static float Advance(SpriteFontBase font, string text) => text.Length == 0 ? 0 : font.MeasureString(text).X;

    public static List<Line> Lay(IReadOnlyList<TextRun> runs, Func<string, float> measure, float maxWidth, bool wrap)
    {
        wrap = wrap && maxWidth > 0 && float.IsFinite(maxWidth);
        var lines = new List<Line> { new() };
        var pending = new List<(string Text, Color Color)>();
        float lineWidth = 0;

        void EndLine()
        {
            Commit(lines[^1], pending, measure);
            pending.Clear();
            lineWidth = 0;
            lines.Add(new Line());
        }

        void Put(string token, Color color)
        {
            float w = measure(token);
            float wTrim = measure(token.TrimEnd());
            if (wrap && lineWidth > 0 && lineWidth + wTrim > maxWidth) EndLine();
            if (wrap && lineWidth == 0 && wTrim > maxWidth)
            {
                // a word longer than the line: as many letters as fit on each line
                var sb = new StringBuilder();
                foreach (var ch in token)
                {
                    if (sb.Length > 0 && measure(sb.ToString() + ch) > maxWidth)
                    {
                        pending.Add((sb.ToString(), color));
                        EndLine();
                        sb.Clear();
                    }
                    sb.Append(ch);
                }
                token = sb.ToString();
                w = measure(token);
            }
            pending.Add((token, color));
            lineWidth += w;
        }

        foreach (var run in runs)
        {
            var parts = run.Text.Replace("\r\n", "\n").Split('\n');
            for (int p = 0; p < parts.Length; p++)
            {
                if (p > 0) EndLine();
                if (!wrap) { if (parts[p].Length > 0) Put(parts[p], run.Color); continue; }
                foreach (var token in Tokens(parts[p])) Put(token, run.Color);
            }
        }
        Commit(lines[^1], pending, measure);
        return lines;
    }

    /// <summary>Words with their trailing spaces.</summary>
    private static IEnumerable<string> Tokens(string text)
    {
        int start = 0;
        for (int i = 0; i < text.Length; i++)
        {
            if (text[i] != ' ') continue;
            int end = i;
            while (end + 1 < text.Length && text[end + 1] == ' ') end++;
            yield return text.Substring(start, end + 1 - start);
            start = end + 1;
            i = end;
        }
        if (start < text.Length) yield return text.Substring(start);
    }

    /// <summary>Joins neighbouring pieces of one colour and measures the line (trailing spaces not counted).</summary>
    private static void Commit(Line line, List<(string Text, Color Color)> pieces, Func<string, float> measure)
    {
        var merged = new List<(StringBuilder Text, Color Color)>();
        foreach (var (text, color) in pieces)
        {
            if (merged.Count > 0 && merged[^1].Color == color) merged[^1].Text.Append(text);
            else merged.Add((new StringBuilder(text), color));
        }
        for (int i = 0; i < merged.Count; i++)
        {
            string s = merged[i].Text.ToString();
            if (i == merged.Count - 1) s = s.TrimEnd(' ');
            if (s.Length == 0) continue;
            float w = measure(s);
            line.Segments.Add(new Segment(s, merged[i].Color, w));
            line.Width += w;
        }
    }
}
