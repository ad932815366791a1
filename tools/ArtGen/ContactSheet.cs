using System.Text;
using System.Text.RegularExpressions;
using SkiaSharp;

namespace Spellstroke.Tools.ArtGen;

/// <summary>One picture of every sprite with its resource path, grouped by kind.</summary>
public static class ContactSheet
{
    const int Cols = 20, CellW = 104, Thumb = 60, LabelH = 26, HeaderH = 30, Pad = 8;

    static SKTypeface LoadFont()
    {
        var file = Path.Combine(Output.ContentRoot, "Fonts", "NanumGothic.ttf");
        return File.Exists(file) ? SKTypeface.FromFile(file) ?? SKTypeface.Default : SKTypeface.Default;
    }

    public static void Write(string path, string? reviewDir)
    {
        using var tf = LoadFont();
        var groups = Output.All.GroupBy(w => w.Group).ToList();
        var sheet = Render(groups, tf, Cols, CellW, Thumb, "Spellstroke — generated sprites (tools/ArtGen)");
        Output.WritePng(path, sheet);
        if (reviewDir != null)
        {
            Directory.CreateDirectory(reviewDir);
            foreach (var g in groups)
            {
                var items = g.ToList();
                for (int page = 0; page * 48 < items.Count; page++)
                {
                    var part = items.Skip(page * 48).Take(48).ToList();
                    using var bmp = Render(new[] { part.GroupBy(w => w.Group).First() }, tf, 8, 150, 128, $"{g.Key} page {page}");
                    using var img = SKImage.FromBitmap(bmp);
                    using var data = img.Encode(SKEncodedImageFormat.Png, 100);
                    File.WriteAllBytes(Path.Combine(reviewDir, $"{g.Key.Replace('/', '_')}_{page}.png"), data.ToArray());
                }
            }
        }
    }

    static SKBitmap Render(IEnumerable<IGrouping<string, Written>> groups, SKTypeface tf, int cols, int cellW, int thumb, string title)
    {
        var gl = groups.ToList();
        int cellH = thumb + LabelH + 6;
        int height = HeaderH + Pad;
        foreach (var g in gl) height += HeaderH + (g.Count() + cols - 1) / cols * cellH + Pad;
        int width = cols * cellW + Pad * 2;
        var bmp = D.NewBitmap(width, height);
        using var c = new SKCanvas(bmp);
        c.Clear(SKColor.Parse("#1b1726"));
        using var titleFont = new SKFont(tf, 18) { Embolden = true };
        using var headFont = new SKFont(tf, 15) { Embolden = true };
        using var labelFont = new SKFont(tf, 9.5f);
        using var white = D.FillPaint(SKColor.Parse("#f0e8ff"));
        using var grey = D.FillPaint(SKColor.Parse("#b8b0cc"));
        using var cellBg = D.FillPaint(SKColor.Parse("#2a2440"));
        using var checkA = D.FillPaint(SKColor.Parse("#3a3452"));
        c.DrawText(title, Pad, 22, SKTextAlign.Left, titleFont, white);
        int y = HeaderH + Pad;
        var sampling = new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear);
        foreach (var g in gl)
        {
            c.DrawText($"{g.Key} ({g.Count()})", Pad, y + 20, SKTextAlign.Left, headFont, white);
            y += HeaderH;
            int i = 0;
            foreach (var w in g)
            {
                int x = Pad + (i % cols) * cellW, yy = y + (i / cols) * cellH;
                var box = new SKRect(x + 2, yy, x + cellW - 2, yy + thumb + 4);
                c.DrawRoundRect(box, 4, 4, cellBg);
                for (int cy = 0; cy < 2; cy++)
                    for (int cx = 0; cx < 2; cx++)
                        if ((cx + cy) % 2 == 0)
                            c.DrawRect(new SKRect(box.MidX - thumb / 2f + cx * thumb / 2f, yy + 2 + cy * thumb / 2f, box.MidX + cx * thumb / 2f - (cx == 0 ? 0 : thumb / 2f) + (cx == 0 ? 0 : thumb / 2f), yy + 2 + (cy + 1) * thumb / 2f), checkA);
                float s = Math.Min(thumb / (float)w.Thumb.Width, thumb / (float)w.Thumb.Height);
                s = Math.Min(s, 4f);
                float tw = w.Thumb.Width * s, th = w.Thumb.Height * s;
                using (var img = SKImage.FromBitmap(w.Thumb))
                    c.DrawImage(img, new SKRect(box.MidX - tw / 2, yy + 2 + thumb / 2f - th / 2, box.MidX + tw / 2, yy + 2 + thumb / 2f + th / 2), sampling);
                var label = w.Path.StartsWith("Images/") ? w.Path["Images/".Length..] : w.Path;
                int cut = Math.Max(label.LastIndexOf('/'), label.LastIndexOf('#'));
                string l1 = cut > 0 ? label[..cut] : "", l2 = cut > 0 ? label[(cut + 1)..] : label;
                Fit(c, l1, x + cellW / 2f, yy + thumb + 15, cellW - 6, labelFont, grey);
                Fit(c, l2, x + cellW / 2f, yy + thumb + 26, cellW - 6, labelFont, white);
                i++;
            }
            y += (g.Count() + cols - 1) / cols * cellH + Pad;
        }
        return bmp;
    }

    static void Fit(SKCanvas c, string text, float cx, float y, float maxW, SKFont font, SKPaint paint)
    {
        if (text.Length == 0) return;
        float w = font.MeasureText(text);
        if (w <= maxW) { c.DrawText(text, cx, y, SKTextAlign.Center, font, paint); return; }
        using var small = new SKFont(font.Typeface, font.Size * Math.Max(0.7f, maxW / w));
        var t = text;
        while (small.MeasureText(t) > maxW && t.Length > 4) t = "…" + t[2..];
        c.DrawText(t, cx, y, SKTextAlign.Center, small, paint);
    }
}

/// <summary>Writes the list of generated paths into content/README.md between markers.</summary>
public static class AssetList
{
    public const string Begin = "<!-- art-list:begin -->", End = "<!-- art-list:end -->";

    public static string Build()
    {
        var sb = new StringBuilder();
        sb.AppendLine("Generated by `dotnet run --project tools/ArtGen`; do not edit by hand. Resource paths are relative to content/ and have no extension; `a#b` is sprite `b` of sheet `a`; `x_00 … x_05` is a frame set.");
        sb.AppendLine();
        sb.AppendLine("### Unit looks");
        sb.AppendLine();
        sb.AppendLine("| look (`MatInfo.path` = Units/look, `unitPrefix` = look) | role | frame px | sets |");
        sb.AppendLine("|---|---|---|---|");
        foreach (var (look, role, size, sets) in Units.Catalogue)
            sb.AppendLine($"| `{look}` | {role} | {size} | {string.Join(", ", sets)} |");
        sb.AppendLine();
        foreach (var g in Output.All.GroupBy(w => w.Group))
        {
            sb.AppendLine($"### {g.Key}");
            sb.AppendLine();
            foreach (var line in Compress(g.ToList())) sb.AppendLine("- " + line);
            sb.AppendLine();
        }
        if (Output.SkeletonFiles.Count > 0 || Output.DataFiles.Count > 0)
        {
            sb.AppendLine("### Data files (JSON)");
            sb.AppendLine();
            foreach (var s in Output.SkeletonFiles) sb.AppendLine($"- `{s}` — skeleton data (text resource)");
            foreach (var (p, n) in Output.DataFiles) sb.AppendLine($"- `{p}` — {n}");
            sb.AppendLine();
        }
        return sb.ToString().TrimEnd() + "\n";
    }

    static readonly Regex Frame = new(@"^(.*_)(\d\d)$");

    static IEnumerable<string> Compress(List<Written> items)
    {
        int i = 0;
        while (i < items.Count)
        {
            var m = Frame.Match(items[i].Path);
            var note = items[i].Note.Length > 0 ? " — " + items[i].Note : "";
            if (!m.Success) { yield return $"`{items[i].Path}`{note}"; i++; continue; }
            int j = i + 1;
            while (j < items.Count && Frame.Match(items[j].Path) is { Success: true } mj && mj.Groups[1].Value == m.Groups[1].Value) j++;
            var last = Frame.Match(items[j - 1].Path).Groups[2].Value;
            yield return j - i == 1 ? $"`{items[i].Path}`{note}" : $"`{items[i].Path}` … `_{last}` ({j - i} frames){note}";
            i = j;
        }
    }

    public static void WriteReadmeSection(string readme)
    {
        var list = Build();
        var text = File.Exists(readme) ? File.ReadAllText(readme) : "";
        int b = text.IndexOf(Begin, StringComparison.Ordinal), e = text.IndexOf(End, StringComparison.Ordinal);
        text = b >= 0 && e > b
            ? text[..(b + Begin.Length)] + "\n" + list + text[e..]
            : text + (text.Length > 0 ? "\n" : "") + "## Generated images\n\n" + Begin + "\n" + list + End + "\n";
        File.WriteAllText(readme, text, new UTF8Encoding(false));
    }
}
