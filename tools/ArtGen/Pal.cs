/*
 * Holds the colours and the drawing tools that sprites are built from. Pal supplies single colours
 * and four-shade ramps; the path builders in D return shapes, which Shade or Flat then paint onto
 * a canvas, outline first and fill on top. Line, Stick, Glow, Eye and Sparkle draw straight to the
 * canvas. OutlineWidth is shared static state read at each call, so changing it affects later
 * drawing only. Paths, paints and bitmaps returned from here belong to the caller, who disposes
 * them.
 */
using SkiaSharp;

namespace Spellstroke.Tools.ArtGen;

/// <summary>Four shades of one hue: light comes from the top-left.</summary>
public sealed record Ramp(SKColor Dark, SKColor Mid, SKColor Light, SKColor Hi)
{
    public static Ramp Of(string dark, string mid, string light, string hi) =>
        new(SKColor.Parse(dark), SKColor.Parse(mid), SKColor.Parse(light), SKColor.Parse(hi));
}

/// <summary>The fixed palette every sprite is drawn from.</summary>
public static class Pal
{
    public static readonly SKColor Outline = SKColor.Parse("#2a1b30");
    public static readonly SKColor Ink = SKColor.Parse("#1a1020");
    public static readonly SKColor White = SKColor.Parse("#fff8ec");

    public static readonly Ramp Red = Ramp.Of("#8e1f2f", "#d23a3a", "#f2735a", "#ffc9a8");
    public static readonly Ramp Orange = Ramp.Of("#9a3d12", "#e0761f", "#f8a541", "#ffe0a0");
    public static readonly Ramp Yellow = Ramp.Of("#a06a10", "#e8b52a", "#fbe26a", "#fff8c8");
    public static readonly Ramp Gold = Ramp.Of("#7d5312", "#d29a2a", "#f6d060", "#fff4c0");
    public static readonly Ramp Green = Ramp.Of("#1f5e35", "#3f9d45", "#83cf57", "#d8f6a4");
    public static readonly Ramp Leaf = Ramp.Of("#24492c", "#3d7a3a", "#66a844", "#b8e07c");
    public static readonly Ramp Teal = Ramp.Of("#135a63", "#219a9a", "#4fd0c2", "#c4fff0");
    public static readonly Ramp Blue = Ramp.Of("#1d3578", "#3366c4", "#5fa3ec", "#c6e8ff");
    public static readonly Ramp Ice = Ramp.Of("#3a6aa0", "#74b4e6", "#b4e4fa", "#f2fdff");
    public static readonly Ramp Purple = Ramp.Of("#3c2070", "#6a3db0", "#9c6ee0", "#e0c8ff");
    public static readonly Ramp Pink = Ramp.Of("#8a2a64", "#d04c8e", "#f58ab8", "#ffd4e8");
    public static readonly Ramp Brown = Ramp.Of("#4a2a1a", "#7c4a2a", "#b07440", "#e6b880");
    public static readonly Ramp Wood = Ramp.Of("#3e2616", "#6b4226", "#9a6a3c", "#d0a070");
    public static readonly Ramp Stone = Ramp.Of("#3a3848", "#62627a", "#9294a8", "#d2d4e0");
    public static readonly Ramp Steel = Ramp.Of("#3c4656", "#7486a0", "#b2c2d6", "#f0f6ff");
    public static readonly Ramp Bone = Ramp.Of("#7a6a58", "#c4b498", "#ece0c6", "#fffaf0");
    public static readonly Ramp Skin = Ramp.Of("#a05a44", "#e09a78", "#f8c8a4", "#fff0e0");
    public static readonly Ramp Dark = Ramp.Of("#141024", "#2a2440", "#463c66", "#8a7cb0");
    public static readonly Ramp Ghost = Ramp.Of("#4c5a8a", "#8ea0d4", "#c8d8f6", "#ffffff");
    public static readonly Ramp Lava = Ramp.Of("#8a1a08", "#e0460e", "#ffa020", "#fff0a0");
    public static readonly Ramp Cloth = Ramp.Of("#6a5a48", "#a89070", "#d8c49c", "#fff4d8");
    public static readonly Ramp Navy = Ramp.Of("#121a34", "#1f2c52", "#33467a", "#6a82c0");

    /// <summary>
    /// Replaces the colour's alpha instead of multiplying it. The cast truncates, so 0.5 gives 127,
    /// and values outside 0 to 1 are clamped before the cast could wrap.
    /// </summary>
    public static SKColor A(this SKColor c, float a) => c.WithAlpha((byte)Math.Clamp(a * 255f, 0, 255));

    public static SKColor Lerp(SKColor a, SKColor b, float t)
    {
        // Without the clamp, t outside 0 to 1 could push a channel past the byte range. Channels
        // truncate: from 200 to 100 at t 0.25 gives 175.
        t = Math.Clamp(t, 0, 1);
        return new SKColor(
            (byte)(a.Red + (b.Red - a.Red) * t),
            (byte)(a.Green + (b.Green - a.Green) * t),
            (byte)(a.Blue + (b.Blue - a.Blue) * t),
            (byte)(a.Alpha + (b.Alpha - a.Alpha) * t));
    }
}

/// <summary>Shape helpers: gradient fill lit from the top-left, a soft highlight and a dark outline.</summary>
public static class D
{
    /// <summary>
    /// Used wherever an outline argument is negative; passing 0 explicitly turns the outline off in
    /// Shade and Flat.
    /// </summary>
    public static float OutlineWidth { get; set; } = 3f;

    public static SKPaint FillPaint(SKColor c) => new() { IsAntialias = true, Style = SKPaintStyle.Fill, Color = c };

    public static SKPaint StrokePaint(SKColor c, float w) => new()
    {
        IsAntialias = true, Style = SKPaintStyle.Stroke, Color = c, StrokeWidth = w,
        StrokeCap = SKStrokeCap.Round, StrokeJoin = SKStrokeJoin.Round,
    };

    /// <summary>Fills with the ramp's gradient, adds a highlight, strokes the outline.</summary>
    public static void Shade(SKCanvas c, SKPath path, Ramp r, float outline = -1, bool highlight = true)
    {
        if (outline < 0) outline = OutlineWidth;
        var b = path.Bounds;
        if (outline > 0)
        {
            // the outline is drawn first, doubled, so the fill keeps its full size
            using var sp = StrokePaint(Pal.Outline, outline * 2);
            // A stroke is centred on the path, so half of it lies inside and is covered by the
            // fill: width 3 is stroked as 6 and leaves 3 visible outside.
            c.DrawPath(path, sp);
        }
        using (var p = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Fill })
        {
            // The axis leans from upper left to lower right. For bounds of 100 by 50 at the origin
            // it runs from (15, 0) to (90, 50), and Clamp carries the end colours on to the
            // corners beyond it.
            p.Shader = SKShader.CreateLinearGradient(
                new SKPoint(b.Left + b.Width * 0.15f, b.Top),
                new SKPoint(b.Right - b.Width * 0.1f, b.Bottom),
                new[] { r.Light, r.Mid, r.Dark },
                new[] { 0f, 0.5f, 1f }, SKShaderTileMode.Clamp);
            c.DrawPath(path, p);
        }
        // Shapes of 4 pixels or less on either side get no highlight.
        if (highlight && b.Width > 4 && b.Height > 4)
        {
            c.Save();
            // The highlight oval can reach past the shape, so it is clipped to the path; Save and
            // Restore keep that clip from affecting later drawing.
            c.ClipPath(path, SKClipOperation.Intersect, true);
            using var hp = new SKPaint { IsAntialias = true };
            var cx = b.Left + b.Width * 0.33f;
            var cy = b.Top + b.Height * 0.27f;
            // The radius follows the longer side. Bounds of 100 by 50 give a radius of 32 around
            // (33, 13.5), drawn as an oval 64 wide and 48 high.
            var rr = Math.Max(b.Width, b.Height) * 0.32f;
            hp.Shader = SKShader.CreateRadialGradient(new SKPoint(cx, cy), rr,
                new[] { r.Hi.A(0.75f), r.Hi.A(0f) }, new[] { 0f, 1f }, SKShaderTileMode.Clamp);
            c.DrawOval(new SKRect(cx - rr, cy - rr * 0.75f, cx + rr, cy + rr * 0.75f), hp);
            c.Restore();
        }
    }

    /// <summary>Flat fill with outline (for small details).</summary>
    public static void Flat(SKCanvas c, SKPath path, SKColor fill, float outline = -1)
    {
        if (outline < 0) outline = OutlineWidth;
        if (outline > 0)
        {
            using var sp = StrokePaint(Pal.Outline, outline * 2);
            c.DrawPath(path, sp);
        }
        using var p = FillPaint(fill);
        c.DrawPath(path, p);
    }

    public static void Line(SKCanvas c, float x0, float y0, float x1, float y1, SKColor col, float w)
    {
        using var p = StrokePaint(col, w);
        c.DrawLine(x0, y0, x1, y1, p);
    }

    /// <summary>A thick stroked line with an outline (sticks, staffs, limbs).</summary>
    public static void Stick(SKCanvas c, float x0, float y0, float x1, float y1, Ramp r, float w)
    {
        // The outline is one wider line below the coloured one: w 10 with OutlineWidth 3 strokes
        // 16, leaving 3 on each side.
        using (var o = StrokePaint(Pal.Outline, w + OutlineWidth * 2)) c.DrawLine(x0, y0, x1, y1, o);
        using (var m = StrokePaint(r.Mid, w)) c.DrawLine(x0, y0, x1, y1, m);
        var dx = x1 - x0; var dy = y1 - y0;
        var len = MathF.Sqrt(dx * dx + dy * dy);
        // A near-zero length has no direction to divide by, so such a stick stays a dot formed by
        // the round caps.
        if (len > 0.01f)
        {
            // This is the line's normal, scaled to 22% of the width, which keeps the light streak
            // inside the stick.
            var nx = -dy / len * w * 0.22f; var ny = dx / len * w * 0.22f;
            // Picks the normal that points up or left, towards the light. A horizontal stick of
            // width 10 drawn left to right starts with ny 2.2, which flips to -2.2, above the
            // centre line.
            if (nx + ny > 0) { nx = -nx; ny = -ny; }
            using var h = StrokePaint(r.Light, w * 0.35f);
            c.DrawLine(x0 + nx, y0 + ny, x1 + nx, y1 + ny, h);
        }
    }

    public static void Glow(SKCanvas c, float x, float y, float r, SKColor col, float strength = 1f)
    {
        using var p = new SKPaint { IsAntialias = true };
        // The gradient radius is kept at 0.5 or more because a radial gradient needs a positive
        // one. A strength above 1 is harmless to the alpha values, since A clamps them.
        p.Shader = SKShader.CreateRadialGradient(new SKPoint(x, y), Math.Max(r, 0.5f),
            new[] { col.A(0.9f * strength), col.A(0.45f * strength), col.A(0) }, new[] { 0f, 0.4f, 1f }, SKShaderTileMode.Clamp);
        c.DrawCircle(x, y, r, p);
    }

    public static SKPath Circle(float x, float y, float r)
    {
        using var p = new PathB(); p.AddCircle(x, y, r); return p.Detach();
    }

    public static SKPath Oval(float x, float y, float rx, float ry)
    {
        using var p = new PathB(); p.AddOval(new SKRect(x - rx, y - ry, x + rx, y + ry)); return p.Detach();
    }

    public static SKPath RRect(float x, float y, float w, float h, float r)
    {
        using var p = new PathB(); p.AddRoundRect(new SKRect(x, y, x + w, y + h), r, r); return p.Detach();
    }

    /// <summary>
    /// Coordinates come in x, y pairs and at least one pair is required. A leftover odd value is
    /// ignored: seven numbers make three points.
    /// </summary>
    public static SKPath Poly(params float[] xy)
    {
        using var p = new PathB();
        p.MoveTo(xy[0], xy[1]);
        for (int i = 2; i + 1 < xy.Length; i += 2) p.LineTo(xy[i], xy[i + 1]);
        p.Close();
        return p.Detach();
    }

    /// <summary>A closed smooth shape through the points (Catmull-Rom converted to cubics).</summary>
    public static SKPath Smooth(params float[] xy)
    {
        int n = xy.Length / 2;
        using var p = new PathB();
        // Wraps the index both ways so the curve closes on itself; the double modulo is needed
        // because -1 % 8 is -1 in C#, and adding 8 gives 7. An empty array would divide by zero
        // here.
        SKPoint P(int i) { i = ((i % n) + n) % n; return new SKPoint(xy[i * 2], xy[i * 2 + 1]); }
        p.MoveTo(P(0));
        for (int i = 0; i < n; i++)
        {
            var p0 = P(i - 1); var p1 = P(i); var p2 = P(i + 1); var p3 = P(i + 2);
            // Each control point lies a sixth of the distance between the neighbouring points away
            // from its end, so adjoining segments share a tangent and meet without a corner. With
            // p0 (0, 0), p1 (10, 0) and p2 (20, 10), c1 is about (13.3, 1.7).
            var c1 = new SKPoint(p1.X + (p2.X - p0.X) / 6f, p1.Y + (p2.Y - p0.Y) / 6f);
            var c2 = new SKPoint(p2.X - (p3.X - p1.X) / 6f, p2.Y - (p3.Y - p1.Y) / 6f);
            p.CubicTo(c1, c2, p2);
        }
        p.Close();
        return p.Detach();
    }

    public static SKPath Star(float x, float y, float r1, float r2, int points, float rotDeg = -90)
    {
        // Tips and notches alternate, so there are points * 2 vertices with two floats each.
        var xy = new float[points * 4];
        for (int i = 0; i < points * 2; i++)
        {
            // Vertices are 180 / points degrees apart, 36 for a five-pointed star. With y growing
            // downwards, the default -90 puts the first tip at the top.
            var a = (rotDeg + i * 180f / points) * MathF.PI / 180f;
            var r = i % 2 == 0 ? r1 : r2;
            xy[i * 2] = x + MathF.Cos(a) * r;
            xy[i * 2 + 1] = y + MathF.Sin(a) * r;
        }
        return Poly(xy);
    }

    /// <summary>A cartoon eye: white, pupil looking slightly forward, a glint. open 0 = closed line.</summary>
    public static void Eye(SKCanvas c, float x, float y, float r, float open = 1f, SKColor? iris = null, bool dead = false)
    {
        // Checked before open, so a dead eye is a cross however far it is open.
        if (dead)
        {
            Line(c, x - r * 0.8f, y - r * 0.8f, x + r * 0.8f, y + r * 0.8f, Pal.Ink, r * 0.45f);
            Line(c, x - r * 0.8f, y + r * 0.8f, x + r * 0.8f, y - r * 0.8f, Pal.Ink, r * 0.45f);
            return;
        }
        // Below a quarter open, the eye becomes a downward-sagging lid line instead of a very thin
        // oval.
        if (open < 0.25f)
        {
            using var sp = StrokePaint(Pal.Ink, r * 0.4f);
            using var path = new PathB();
            path.MoveTo(x - r, y); path.QuadTo(x, y + r * 0.6f, x + r, y);
            c.DrawPath(path, sp);
            return;
        }
        using (var e = Oval(x, y, r * 0.85f, r * open)) Flat(c, e, Pal.White, OutlineWidth * 0.5f);
        var ir = iris ?? Pal.Ink;
        // The pupil is shifted right by 0.15 r, so the eye looks towards positive x: at r 10 it
        // spans x - 3 to x + 6. Heights scale with open, so it narrows along with the white.
        using (var pp = FillPaint(ir)) c.DrawOval(new SKRect(x - r * 0.45f + r * 0.15f, y - r * 0.55f * open, x + r * 0.45f + r * 0.15f, y + r * 0.6f * open), pp);
        using (var g = FillPaint(SKColors.White)) c.DrawCircle(x - r * 0.05f, y - r * 0.3f * open, r * 0.2f, g);
    }

    public static void Sparkle(SKCanvas c, float x, float y, float r, SKColor col)
    {
        using var s = Star(x, y, r, r * 0.28f, 4, -90);
        // The glow goes down before the star, so the white tips stay crisp on top of it.
        Glow(c, x, y, r * 1.3f, col, 0.6f);
        using var p = FillPaint(Pal.White);
        c.DrawPath(s, p);
    }

    public static SKBitmap NewBitmap(int w, int h)
    {
        // Premultiplied RGBA is the format Skia canvases blend in; the erase gives every drawing a
        // fully transparent start.
        var b = new SKBitmap(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul));
        b.Erase(SKColors.Transparent);
        return b;
    }

    /// <summary>Deterministic pseudo-random numbers for one drawing.</summary>
    public sealed class Rng
    {
        uint _s;
        /// <summary>
        /// The xorshift in Next would return zero for ever from a zero state, so that one case
        /// becomes 1. Equal seeds give equal sequences.
        /// </summary>
        public Rng(int seed) { _s = (uint)seed * 2654435761u + 12345u; if (_s == 0) _s = 1; }
        /// <summary>
        /// The low 24 bits divided by 2^24 give a value from 0 up to but not including 1; a float
        /// holds 24 bits exactly, so it can't round up to 1.
        /// </summary>
        public float Next() { _s ^= _s << 13; _s ^= _s >> 17; _s ^= _s << 5; return (_s & 0xFFFFFF) / (float)0x1000000; }
        public float Range(float a, float b) => a + (b - a) * Next();
    }
}
