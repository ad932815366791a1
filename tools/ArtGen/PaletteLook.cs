/*
 * Draws the slime's animation frames into two sheets of the same layout, one for coverage and one
 * for palette indices, and writes a colour strip per palette. Write renders each pose twice
 * through DrawSlime, with a Painter that swaps the colours for white or for index numbers, then
 * merges the results pixel by pixel. Compose puts the sheets and a palette back together for the
 * previews. The index numbers passed in DrawSlime are positions in the Colors arrays, so the two
 * must change together.
 */
using SkiaSharp;

namespace Spellstroke.Tools.ArtGen;

/// <summary>
/// The slime in palette form: an alpha sheet (coverage), an index texture of the same layout whose red channel is
/// a palette index, and palette strips (1 pixel high) under pallette/. The game composes them on the CPU.
/// </summary>
public static class PaletteLook
{
    enum Mode { Preview, Index, Alpha }

    public const string Look = "slime";
    /// <summary>
    /// Cells are 100 pixels square, eight to a row, so both sheets are 800 wide.
    /// </summary>
    const int Cell = 100, Cols = 8, PaletteWidth = 16;

    // index: 1 outline, 2 body dark, 3 body mid, 4 body light, 5 highlight, 6 eye white, 7 pupil, 8 mouth, 9 cheek, 10 drip
    public static readonly (string Name, string[] Colors)[] Palettes =
    {
        ("green", new[] { "#00000000", "#1d2a1c", "#2f7a3a", "#4fb04a", "#8ee06a", "#e4ffc8", "#fff8ec", "#1a1020", "#7a1f30", "#f58ab8", "#246030" }),
        ("violet", new[] { "#00000000", "#24182e", "#5a2f8a", "#8a52c4", "#b98ae8", "#f0e0ff", "#fff8ec", "#1a1020", "#6a1a40", "#f5a0c8", "#402070" }),
        ("magma", new[] { "#00000000", "#2a1410", "#a8300c", "#e0620e", "#ffa630", "#fff0a8", "#fff8ec", "#1a1020", "#4a0c08", "#ffd060", "#781c08" }),
    };

    /// <summary>
    /// Lets one drawing routine serve several outputs: callers name a palette index, and Mode
    /// decides which colour is really laid down. In Preview mode Colors must be filled, as its
    /// default is an empty array.
    /// </summary>
    sealed class Painter
    {
        public Mode Mode;
        public SKColor[] Colors = Array.Empty<SKColor>();
        /// <summary>
        /// The index sits in red at full alpha, so an unpainted pixel can be told apart by its
        /// alpha of 0.
        /// </summary>
        SKColor Col(int i) => Mode switch
        {
            Mode.Index => new SKColor((byte)i, 0, 0, 255),
            Mode.Alpha => SKColors.White,
            _ => Colors[i],
        };
        /// <summary>
        /// Antialiasing is off for indices because a blended edge would mix two numbers into a
        /// third: halfway between 2 and 4 would read as 3, a different palette entry.
        /// </summary>
        public SKPaint Fill(int i) => new() { IsAntialias = Mode != Mode.Index, Style = SKPaintStyle.Fill, Color = Col(i) };
        public SKPaint Stroke(int i, float w) => new()
        {
            IsAntialias = Mode != Mode.Index, Style = SKPaintStyle.Stroke, Color = Col(i), StrokeWidth = w,
            StrokeJoin = SKStrokeJoin.Round, StrokeCap = SKStrokeCap.Round,
        };
    }

    static void DrawSlime(SKCanvas c, Pose p, Painter pt)
    {
        // One full sine wave as T goes from 0 to 1, moving only the top point: at T 0.25 it rises
        // from -46 to -48.
        float wob = MathF.Sin(p.T * MathF.PI * 2) * 2;
        using var body = D.Smooth(0, -46 - wob, 18, -40, 28, -18, 27, -4, 0, -1, -27, -4, -28, -18, -18, -40);
        using (var o = pt.Stroke(1, 6)) c.DrawPath(body, o);
        c.Save();
        // The clip's edge has to be hard in Index mode as well, or it would blend index values
        // just as an antialiased fill does.
        c.ClipPath(body, SKClipOperation.Intersect, pt.Mode != Mode.Index);
        // Later fills cover earlier ones, from the dark base to the highlight and the drip. The
        // rectangle overshoots the body on purpose and the clip trims it.
        using (var f = pt.Fill(2)) c.DrawRect(new SKRect(-40, -60, 40, 10), f);
        using (var f = pt.Fill(3)) c.DrawOval(new SKRect(-31, -50, 22, -6), f);
        using (var f = pt.Fill(4)) c.DrawOval(new SKRect(-22, -44, 2, -26), f);
        using (var f = pt.Fill(5)) c.DrawOval(new SKRect(-16, -41, -8, -35), f);
        using (var f = pt.Fill(10)) c.DrawOval(new SKRect(-26, -6, 26, 4), f);
        c.Restore();
        // eyes
        float ey = -24, eo = p.Dead ? 1 : Math.Clamp(p.Eye, 0, 1);
        for (int side = -1; side <= 1; side += 2)
        {
            float ex = side * 9;
            if (p.Dead)
            {
                using var s = pt.Stroke(7, 2.2f);
                c.DrawLine(ex - 3.5f, ey - 3.5f, ex + 3.5f, ey + 3.5f, s);
                c.DrawLine(ex - 3.5f, ey + 3.5f, ex + 3.5f, ey - 3.5f, s);
                continue;
            }
            // Under 0.3 open, a short flat line replaces the ovals, whose heights shrink with eo.
            if (eo < 0.3f)
            {
                using var s = pt.Stroke(7, 2.2f);
                c.DrawLine(ex - 4, ey, ex + 4, ey, s);
                continue;
            }
            var r = new SKRect(ex - 5, ey - 6 * eo, ex + 5, ey + 6 * eo);
            using (var o = pt.Stroke(1, 3)) c.DrawOval(r, o);
            using (var w = pt.Fill(6)) c.DrawOval(r, w);
            // The pupil is moved 1 pixel right, so both eyes look the same way rather than
            // mirroring each other.
            using (var pu = pt.Fill(7)) c.DrawOval(new SKRect(ex - 2.5f + 1, ey - 3.8f * eo, ex + 2.5f + 1, ey + 4 * eo), pu);
            using (var gl = pt.Fill(6)) c.DrawOval(new SKRect(ex - 1.2f, ey - 3 * eo, ex + 1.2f, ey - 0.8f * eo), gl);
        }
        using (var ch = pt.Fill(9)) { c.DrawOval(new SKRect(-20, -16, -13, -12), ch); c.DrawOval(new SKRect(13, -16, 20, -12), ch); }
        float mo = p.Mouth;
        // An open mouth widens and deepens with mo: at 1 its oval spans x -5 to 5 and y -15 to -6.
        // At 0.3 or less a small smile is stroked instead.
        if (mo > 0.3f)
        {
            var mr = new SKRect(-4 - mo, -15, 4 + mo, -12 + 6 * mo);
            using (var o = pt.Stroke(1, 2.5f)) c.DrawOval(mr, o);
            using (var m = pt.Fill(8)) c.DrawOval(mr, m);
        }
        else
        {
            using var s = pt.Stroke(7, 2);
            using var path = new PathB();
            path.MoveTo(-3.5f, -14); path.QuadTo(0, -11, 3.5f, -14);
            c.DrawPath(path, s);
        }
    }

    /// <summary>
    /// Fixes these four values for all frames, on a copy, and keeps the rest of the pose.
    /// </summary>
    static Pose Clean(Pose p) => p with { Alpha = 1, Grey = 0, Flash = 0, Glow = 0 };

    public static void Write()
    {
        var sets = new[] { Anim.Standby(4), Anim.Walking(6), Anim.Attack(0, 5), Anim.Die(5), Anim.Spawn(5) };
        var frames = sets.SelectMany(s => s).Select(Clean).ToList();
        // Integer division rounded up, so a partly filled last row still gets space: 25 frames
        // need 4 rows.
        int rows = (frames.Count + Cols - 1) / Cols;
        var alpha = D.NewBitmap(Cols * Cell, rows * Cell);
        var index = D.NewBitmap(Cols * Cell, rows * Cell);
        var sprites = new List<SheetSprite>();
        var counters = new Dictionary<string, int>();
        var pals = Palettes.Select(pl => pl.Colors.Select(SKColor.Parse).ToArray()).ToArray();

        for (int i = 0; i < frames.Count; i++)
        {
            var p = frames[i];
            // Numbering restarts for each set, so the third frame of a set ends in _02.
            int n = counters.TryGetValue(p.Set, out var k) ? k : 0;
            counters[p.Set] = n + 1;
            var name = $"{Look}_{p.Set}_{n:00}";
            // Fills row by row: frame 10 lands at x 200, y 100.
            int x = (i % Cols) * Cell, y = (i / Cols) * Cell;
            using var a = UnitWriter.Render(Cell, p, (c, pp) => DrawSlime(c, pp, new Painter { Mode = Mode.Alpha }), false);
            using var ix = UnitWriter.Render(Cell, p, (c, pp) => DrawSlime(c, pp, new Painter { Mode = Mode.Index }), false);
            // edge pixels that antialiasing covered but the hard-edged index missed take the outline index
            for (int py = 0; py < Cell; py++)
                for (int px = 0; px < Cell; px++)
                {
                    var av = a.GetPixel(px, py);
                    var iv = ix.GetPixel(px, py);
                    // Coverage without an index becomes 1, no coverage at all stays 0, and
                    // otherwise the index drawn is kept. No visible pixel therefore ends up with
                    // index 0, the transparent palette entry.
                    var idx = iv.Alpha == 0 ? (byte)(av.Alpha > 0 ? 1 : 0) : iv.Red;
                    alpha.SetPixel(x + px, y + py, new SKColor(255, 255, 255, av.Alpha));
                    index.SetPixel(x + px, y + py, idx == 0 ? SKColors.Transparent : new SKColor(idx, 0, 0, 255));
                }
            sprites.Add(new SheetSprite(name, x, y, Cell, Cell));
        }

        var folder = UnitWriter.Folder(Look);
        // Made in the order of sprites, because Sheet pairs the two lists by position.
        var previews = sprites.Select(s => Compose(alpha, index, pals[0], s)).ToList();
        Output.Sheet("Units", $"{folder}/alpha", alpha, sprites, previews, 100, "palette form: alpha sheet (preview uses palette 'green')");
        var indexPreview = D.NewBitmap(index.Width, index.Height);
        for (int py = 0; py < index.Height; py++)
            for (int px = 0; px < index.Width; px++)
            {
                var v = index.GetPixel(px, py);
                // Spreads the small index values over visible greys; the factor 23 takes index 10
                // to 230 and would still fit a byte at 11.
                if (v.Alpha > 0) indexPreview.SetPixel(px, py, new SKColor((byte)(v.Red * 23), (byte)(v.Red * 23), (byte)(v.Red * 23)));
            }
        Output.Texture("Units", $"{folder}/index", index, indexPreview, "palette form: index texture, red channel = palette index, same layout as alpha");
        for (int pi = 0; pi < Palettes.Length; pi++)
        {
            var strip = D.NewBitmap(PaletteWidth, 1);
            // Each palette has 11 colours, so the last five pixels of the strip are transparent
            // padding.
            for (int j = 0; j < PaletteWidth; j++)
                strip.SetPixel(j, 0, j < pals[pi].Length ? pals[pi][j] : SKColors.Transparent);
            // preview: the first walking frame in this palette beside the strip
            var walk = sprites.First(s => s.Name.Contains("_walking_"));
            var prev = Compose(alpha, index, pals[pi], walk);
            // The swatches go onto the preview only, which Compose has just created, so the sheets
            // stay untouched. Eleven swatches of 9 pixels take up 99 of the 100 across the bottom
            // 8 rows.
            using (var pc = new SKCanvas(prev))
                for (int j = 0; j < 11; j++)
                    using (var sp = new SKPaint { Color = pals[pi][j] }) pc.DrawRect(new SKRect(j * 9, 92, j * 9 + 9, 100), sp);
            Output.Texture("Units", $"{folder}/pallette/{Palettes[pi].Name}", strip, prev, $"palette strip, {PaletteWidth} x 1");
        }
    }

    /// <summary>What the game's palette material does: colour = palette[index.red], alpha = alpha texture.</summary>
    public static SKBitmap Compose(SKBitmap alpha, SKBitmap index, SKColor[] pal, SheetSprite s)
    {
        var bmp = D.NewBitmap(s.W, s.H);
        for (int y = 0; y < s.H; y++)
            for (int x = 0; x < s.W; x++)
            {
                var a = alpha.GetPixel(s.X + x, s.Y + y).Alpha;
                // Uncovered pixels are skipped, as the new bitmap is already transparent.
                if (a == 0) continue;
                var i = index.GetPixel(s.X + x, s.Y + y).Red;
                // An index beyond the palette's end shows up as magenta instead of throwing.
                var col = i < pal.Length ? pal[i] : SKColors.Magenta;
                // Coverage replaces the palette colour's own alpha, so soft edges come from the
                // alpha sheet alone.
                bmp.SetPixel(x, y, col.WithAlpha(a));
            }
        return bmp;
    }
}
