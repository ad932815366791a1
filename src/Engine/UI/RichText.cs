using System.Text;
using Spellstroke.Engine.Primitives;
using Spellstroke.Engine.Rendering;

namespace Spellstroke.Engine.UI;

/// <summary>
/// Rich-text tags of labels. Colour: <c>&lt;color=#RRGGBB&gt;</c>, <c>&lt;color=#RRGGBBAA&gt;</c>, a colour name
/// of <see cref="HtmlColors"/> (<c>&lt;color=red&gt;</c>), spaces around '=' and a quoted value
/// (<c>&lt;color ='green'&gt;</c>, <c>&lt;color="green"&gt;</c>), closed by <c>&lt;/color&gt;</c>, nesting. <c>&lt;b&gt;</c> marks bold;
/// <c>&lt;i&gt;</c> and <c>&lt;size=..&gt;</c> are accepted and have no effect. A tag that cannot be read
/// stays in the text as written. An unclosed colour runs to the end; a closing tag with nothing open is dropped.
/// A tag colour's alpha is multiplied by the base colour's alpha, so fading a label fades its coloured parts.
/// </summary>
public static class RichText
{
    /// <summary>The text split into runs of one colour, tags applied; adjacent runs of one colour are merged.</summary>
    public static TextRun[] Parse(string text, Color baseColor)
    {
        var spans = ParseSpans(text, baseColor);
        if (spans.Count == 0) return Array.Empty<TextRun>();
        var runs = new TextRun[spans.Count];
        for (int i = 0; i < runs.Length; i++) runs[i] = new TextRun(spans[i].Text, spans[i].Color);
        return runs;
    }

    /// <summary>The text as shown, without the tags that were read.</summary>
    public static string StripTags(string text)
    {
        var spans = ParseSpans(text, Color.White);
        if (spans.Count == 1) return spans[0].Text;
        var sb = new StringBuilder(text.Length);
        foreach (var s in spans) sb.Append(s.Text);
        return sb.ToString();
    }

    internal static List<RichSpan> ParseSpans(string? text, Color baseColor)
    {
        var spans = new List<RichSpan>();
        if (string.IsNullOrEmpty(text)) return spans;
        if (text.IndexOf('<') < 0) { spans.Add(new RichSpan(text, baseColor, false)); return spans; }

        var sb = new StringBuilder();
        var colours = new List<Color>();
        int bold = 0;
        Color current = baseColor;
        int i = 0;
        while (i < text.Length)
        {
            char ch = text[i];
            if (ch == '<' && TryReadTag(text, i, out int end, out var tag, out var tagColor))
            {
                Flush(spans, sb, current, bold > 0);
                switch (tag)
                {
                    case Tag.Color:
                        colours.Add(current);
                        current = tagColor with { A = tagColor.A * baseColor.A };
                        break;
                    case Tag.EndColor:
                        if (colours.Count > 0) { current = colours[^1]; colours.RemoveAt(colours.Count - 1); }
                        break;
                    case Tag.Bold: bold++; break;
                    case Tag.EndBold: if (bold > 0) bold--; break;
                }
                i = end + 1;
                continue;
            }
            sb.Append(ch);
            i++;
        }
        Flush(spans, sb, current, bold > 0);
        return spans;
    }

    private static void Flush(List<RichSpan> spans, StringBuilder sb, Color color, bool bold)
    {
        if (sb.Length == 0) return;
        if (spans.Count > 0 && spans[^1].Color == color && spans[^1].Bold == bold)
            spans[^1] = spans[^1] with { Text = spans[^1].Text + sb };
        else spans.Add(new RichSpan(sb.ToString(), color, bold));
        sb.Clear();
    }

    private enum Tag { Color, EndColor, Bold, EndBold, Ignored }

    /// <summary>Reads the tag starting at <paramref name="start"/> ('&lt;'); false when it is not one we know.</summary>
    private static bool TryReadTag(string text, int start, out int end, out Tag tag, out Color color)
    {
        tag = Tag.Ignored;
        color = default;
        end = text.IndexOf('>', start + 1);
        if (end < 0) return false;
        var body = text.AsSpan(start + 1, end - start - 1);
        if (body.IndexOf('<') >= 0) return false;

        int n = 0;
        if (n < body.Length && body[n] == '/') n++;
        while (n < body.Length && char.IsAsciiLetter(body[n])) n++;
        var name = body[..n];
        var rest = body[n..];

        if (Is(name, "/color")) { tag = Tag.EndColor; return rest.IsWhiteSpace(); }
        if (Is(name, "b")) { tag = Tag.Bold; return rest.IsWhiteSpace(); }
        if (Is(name, "/b")) { tag = Tag.EndBold; return rest.IsWhiteSpace(); }
        if (Is(name, "i") || Is(name, "/i") || Is(name, "/size")) return rest.IsWhiteSpace();
        if (Is(name, "size")) return TryValue(rest, out var size) && size.Length > 0;
        if (Is(name, "color"))
        {
            tag = Tag.Color;
            if (!TryValue(rest, out var value)) return false;
            var s = value.ToString();
            if (s.StartsWith('#')) return Color.TryParseHex(s, out color);
            return HtmlColors.TryGet(s, out color);
        }
        return false;
    }

    private static bool Is(ReadOnlySpan<char> name, string what) => name.Equals(what, StringComparison.OrdinalIgnoreCase);

    /// <summary>Reads "= value", "= 'value'" or "= \"value\"" with blanks allowed around the '='.</summary>
    private static bool TryValue(ReadOnlySpan<char> rest, out ReadOnlySpan<char> value)
    {
        value = default;
        rest = rest.TrimStart();
        if (rest.Length == 0 || rest[0] != '=') return false;
        rest = rest[1..].Trim();
        if (rest.Length == 0) return false;
        char q = rest[0];
        if (q == '\'' || q == '"')
        {
            if (rest.Length < 2 || rest[^1] != q) return false;
            value = rest[1..^1];
            return value.IndexOf(q) < 0 && value.Length > 0;
        }
        if (rest.IndexOfAny(' ', '\'', '"') >= 0) return false;
        value = rest;
        return true;
    }
}
