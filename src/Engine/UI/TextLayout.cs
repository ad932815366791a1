using Spellstroke.Engine.Rendering;

namespace Spellstroke.Engine.UI;

/// <summary>Line breaking for label sizes: explicit line breaks, then greedy word wrap at a width.</summary>
internal static class TextLayout
{
    /// <summary>Widest line of the text (tags stripped) when nothing wraps.</summary>
    public static float WidestLine(List<RichSpan> spans, float fontSize, FontFace font, ITextMeasurer measurer)
    {
        float widest = 0, line = 0;
        foreach (var s in spans)
        {
            var parts = s.Text.Split('\n');
            for (int i = 0; i < parts.Length; i++)
            {
                if (i > 0) { widest = MathF.Max(widest, line); line = 0; }
                if (parts[i].Length > 0) line += measurer.MeasureLine(parts[i], fontSize, s.Bold ? FontFace.Bold : font).X;
            }
        }
        return MathF.Max(widest, line);
    }

    /// <summary>Number of lines the plain text takes at a width (no wrapping when width is not above 0).</summary>
    public static int CountLines(string plain, float fontSize, FontFace font, float width, ITextMeasurer measurer)
    {
        int lines = 0;
        foreach (var para in plain.Split('\n'))
        {
            lines++;
            if (width <= 0 || para.Length == 0) continue;
            float line = 0;
            float space = measurer.MeasureLine(" ", fontSize, font).X;
            bool lineEmpty = true;
            foreach (var word in para.Split(' '))
            {
                float w = word.Length == 0 ? 0 : measurer.MeasureLine(word, fontSize, font).X;
                float need = lineEmpty ? w : line + space + w;
                if (need <= width + 0.01f) { line = need; lineEmpty = false; continue; }
                if (!lineEmpty) { lines++; line = 0; lineEmpty = true; }
                if (w <= width + 0.01f) { line = w; lineEmpty = false; continue; }
                // a word wider than the line breaks between letters
                float run = 0;
                foreach (char ch in word)
                {
                    float cw = measurer.MeasureLine(ch.ToString(), fontSize, font).X;
                    if (run > 0 && run + cw > width + 0.01f) { lines++; run = 0; }
                    run += cw;
                }
                line = run; lineEmpty = false;
            }
        }
        return lines;
    }
}
