/*
 * Builds the frame-by-frame poses of a creature's animations and renders them to numbered sprites.
 * The methods of Anim return Pose arrays computed from sine waves or from tables of key values.
 * UnitWriter.Write takes such arrays, has Render turn each pose into a bitmap and names it by the
 * pose's Set and its index. Render itself applies offset, rotation, scale, alpha, grey and flash;
 * the rest of the pose reaches the picture only through the draw delegate, which receives the
 * whole record.
 */
using SkiaSharp;

namespace Spellstroke.Tools.ArtGen;

/// <summary>One frame's pose: body transform plus the parts a creature can move.</summary>
public sealed record Pose
{
    public float T;           // phase of the cycle, 0..1
    public float Bob;         // vertical offset (design units, negative = up)
    public float Dx;          // horizontal offset
    /// <summary>
    /// Scale about the same pivot as Rot; the sequences mostly widen one while narrowing the other,
    /// so the body seems to keep its volume.
    /// </summary>
    public float Sx = 1, Sy = 1;
    public float Rot;         // degrees, about the feet (or the body centre for fliers)
    public float Arm;         // -1 raised back .. 1 thrust forward
    public float Leg;         // -1..1 stride
    public float Wing;        // -1 down .. 1 up
    public float Mouth;       // 0 shut .. 1 open
    public float Eye = 1;     // 0 closed .. 1 open; 2 = happy
    public float Glow;        // spell glow 0..1
    public float Alpha = 1;
    public float Grey;
    public float Flash;
    /// <summary>
    /// Render does not act on this; it is for the draw delegate to show.
    /// </summary>
    public bool Dead;
    public int Alt;           // attack variant: 0 attack, 1 attack2, 2 attack3
    /// <summary>
    /// Becomes part of the sprite's file name, so arrays of one look that share a value would write
    /// to the same paths.
    /// </summary>
    public string Set = "";
}

/// <summary>Pose sequences for each frame set, with squash, stretch and bob.</summary>
public static class Anim
{
    static float Sin(float t) => MathF.Sin(t * MathF.PI * 2f);
    static float Cos(float t) => MathF.Cos(t * MathF.PI * 2f);

    public static Pose[] Standby(int n = 4) => Enumerable.Range(0, n).Select(i =>
    {
        // For n = 4, s runs 0, 1, 0, -1 and Bob -1.2, -2.4, -1.2, 0: the body rises and sinks but
        // does not go below its resting height. The last frame nearly shuts the eye as a blink.
        float t = i / (float)n, s = Sin(t);
        return new Pose { Set = "standby", T = t, Sx = 1 - 0.03f * s, Sy = 1 + 0.04f * s, Bob = -1.2f * (s + 1), Arm = 0.15f * s, Wing = s, Eye = i == n - 1 ? 0.1f : 1 };
    }).ToArray();

    public static Pose[] Walking(int n = 6, bool flier = false) => Enumerable.Range(0, n).Select(i =>
    {
        float t = i / (float)n;
        if (flier)
        {
            float s = Sin(t);
            return new Pose { Set = "walking", T = t, Bob = -4 * s, Sx = 1 + 0.04f * s, Sy = 1 - 0.05f * s, Wing = Cos(t), Rot = 3 * s, Arm = Sin(t) };
        }
        // The absolute value gives two hops a cycle, one per stride: six frames give u = 0, 0.87,
        // 0.87, 0, 0.87, 0.87. The body is squat at u = 0 and stretched at the top, while arm and
        // leg keep the signed sine and swing once.
        float u = MathF.Abs(MathF.Sin(t * MathF.PI * 2f));
        return new Pose
        {
            Set = "walking", T = t, Bob = -6 * u, Sx = 1.07f - 0.11f * u, Sy = 0.93f + 0.12f * u,
            Rot = 4 * Sin(t), Arm = Sin(t), Leg = Sin(t), Wing = Cos(t),
        };
    }).ToArray();

    public static Pose[] Attack(int alt = 0, int n = 5)
    {
        // Variants 0, 1 and 2 give "attack", "attack2" and "attack3".
        var set = alt == 0 ? "attack" : "attack" + (alt + 1);
        var keys = new[]
        {
            new Pose { Sx = 1.08f, Sy = 0.92f, Rot = -6, Arm = -0.7f, Glow = 0.25f },
            new Pose { Sx = 1.13f, Sy = 0.87f, Rot = -10, Arm = -1f, Glow = 0.5f, Bob = 1 },
            new Pose { Sx = 0.88f, Sy = 1.14f, Rot = 9, Arm = 1f, Glow = 1f, Mouth = 1, Bob = -4 },
            new Pose { Sx = 0.95f, Sy = 1.06f, Rot = 5, Arm = 0.8f, Glow = 0.7f, Mouth = 0.6f, Bob = -2 },
            new Pose { Sx = 1.02f, Sy = 0.98f, Rot = 1, Arm = 0.3f, Glow = 0.25f, Mouth = 0.2f },
        };
        // The copy made by "with" adds what the key poses leave out. Take cuts from the end, so n
        // = 3 stops at the strike and loses the recovery; the table holds five poses at most.
        return keys.Take(n).Select((k, i) => k with { Set = set, Alt = alt, T = i / (float)n }).ToArray();
    }

    public static Pose[] Die(int n = 5)
    {
        var keys = new[]
        {
            new Pose { Flash = 0.45f, Sx = 0.86f, Sy = 1.12f, Dead = true, Mouth = 1, Bob = -3 },
            new Pose { Sx = 0.92f, Sy = 1.06f, Rot = -12, Dead = true, Mouth = 0.8f, Bob = -5 },
            new Pose { Sx = 1.12f, Sy = 0.8f, Rot = -8, Dead = true, Mouth = 0.5f },
            new Pose { Sx = 1.18f, Sy = 0.58f, Rot = -4, Dead = true, Grey = 0.3f },
            new Pose { Sx = 1.24f, Sy = 0.42f, Rot = 0, Dead = true, Grey = 0.55f, Alpha = 0.8f },
        };
        return keys.Take(n).Select((k, i) => k with { Set = "die", T = i / (float)n }).ToArray();
    }

    public static Pose[] Win(int n = 4)
    {
        var bob = new[] { 0f, -10f, -16f, -7f };
        var sy = new[] { 0.88f, 1.12f, 1.06f, 0.96f };
        // The tables repeat through i % 4, so n may exceed four. Sx = 2 - Sy turns a squash of
        // 0.88 into a width of 1.12.
        return Enumerable.Range(0, n).Select(i => new Pose
        {
            Set = "win", T = i / (float)n, Bob = bob[i % 4], Sy = sy[i % 4], Sx = 2 - sy[i % 4], Arm = -1, Eye = 2, Mouth = 0.8f, Glow = 0.3f,
            Wing = i % 2 == 0 ? 1 : -1,
        }).ToArray();
    }

    public static Pose[] Spawn(int n = 5)
    {
        var sy = new[] { 0.15f, 0.6f, 1.22f, 0.9f, 1f };
        var sx = new[] { 1.6f, 1.3f, 0.84f, 1.08f, 1f };
        var al = new[] { 0.35f, 0.75f, 1f, 1f, 1f };
        var gl = new[] { 1f, 0.8f, 0.5f, 0.2f, 0f };
        // The tables are indexed directly, so n may be at most 5. The height overshoots to 1.22
        // before it settles at 1.
        return Enumerable.Range(0, n).Select(i => new Pose
        {
            Set = "spawn", T = i / (float)n, Sx = sx[i], Sy = sy[i], Alpha = al[i], Glow = gl[i], Flash = i == 0 ? 0.6f : 0, Eye = i < 2 ? 0.1f : 1,
        }).ToArray();
    }

    public static Pose[] Appear(int n = 5)
    {
        var al = new[] { 0.15f, 0.4f, 0.7f, 0.95f, 1f };
        var sx = new[] { 0.3f, 0.55f, 0.85f, 1.1f, 1f };
        var sy = new[] { 1.7f, 1.4f, 1.15f, 0.94f, 1f };
        // Needs n from 2 to 5: the tables have five entries and the fade divides by n - 1. With
        // five frames Glow falls 1, 0.75, 0.5, 0.25, 0.
        return Enumerable.Range(0, n).Select(i => new Pose
        {
            Set = "appear", T = i / (float)n, Alpha = al[i], Sx = sx[i], Sy = sy[i], Glow = 1 - i / (float)(n - 1), Flash = 0.7f * (1 - i / (float)(n - 1)),
        }).ToArray();
    }

    /// <summary>
    /// T is numbered anew because the reversed poses would otherwise count down.
    /// </summary>
    public static Pose[] Disappear(int n = 5) =>
        Appear(n).Reverse().Select((p, i) => p with { Set = "disappear", T = i / (float)n }).ToArray();
}

/// <summary>Renders a look's frame sets into PNGs named "prefix_set_NN".</summary>
public static class UnitWriter
{
    public delegate void DrawFn(SKCanvas c, Pose p);

    /// <summary>Renders one frame. Design space: 100 x 100, feet at (0, 0), up is negative y.</summary>
    public static SKBitmap Render(int size, Pose p, DrawFn draw, bool flier, float footFrac = 0.94f, float scale = 1f)
    {
        var bmp = D.NewBitmap(size, size);
        using var c = new SKCanvas(bmp);
        // Canvas transforms act on the drawing in reverse order of these calls, so the pose is
        // squashed, then turned, then moved, then scaled to pixels. At size 200 the feet land at
        // (100, 188) and one design unit is two pixels.
        c.Translate(size / 2f, size * footFrac);
        c.Scale(size / 100f * scale);
        c.Translate(p.Dx, p.Bob);
        float pivotY = flier ? -45 : 0;
        c.Translate(0, pivotY);
        c.RotateDegrees(p.Rot);
        c.Scale(p.Sx, p.Sy);
        c.Translate(0, -pivotY);
        // A layer holds the finished figure, so it fades as one picture and overlapping parts do
        // not show through each other. Plain poses skip it.
        bool layer = p.Alpha < 1 || p.Grey > 0 || p.Flash > 0;
        if (layer)
        {
            using var lp = new SKPaint { Color = SKColors.White.WithAlpha((byte)(255 * p.Alpha)) };
            if (p.Grey > 0) lp.ColorFilter = GreyFilter(p.Grey);
            c.SaveLayer(lp);
        }
        draw(c, p);
        if (p.Flash > 0)
        {
            // SrcATop tints only where the figure has already painted and leaves the transparent
            // surroundings clear, so this must follow draw and precede Restore.
            using var fp = new SKPaint { Color = SKColors.White.WithAlpha((byte)(255 * p.Flash)), BlendMode = SKBlendMode.SrcATop };
            c.DrawRect(new SKRect(-200, -300, 200, 200), fp);
        }
        if (layer) c.Restore();
        return bmp;
    }

    public static SKColorFilter GreyFilter(float g)
    {
        // Blends each channel with the luminance. Every colour row sums to 1, so white and greys
        // stay as they are; at g = 0.55 pure red becomes (0.615, 0.165, 0.165).
        float a = 1 - g;
        float r = 0.3f * g, gg = 0.59f * g, b = 0.11f * g;
        return SKColorFilter.CreateColorMatrix(new[]
        {
            a + r, gg, b, 0, 0,
            r, a + gg, b, 0, 0,
            r, gg, a + b, 0, 0,
            0, 0, 0, 1, 0,
        });
    }

    public static string Folder(string look) => $"Images/Units/{look}";

    /// <summary>Writes every set of a look as separate PNGs under Images/Units/look/.</summary>
    public static void Write(string look, int size, IEnumerable<Pose[]> sets, DrawFn draw, bool flier = false, float scale = 1f, string group = "Units")
    {
        foreach (var set in sets)
            for (int i = 0; i < set.Length; i++)
            {
                var bmp = Render(size, set[i], draw, flier, 0.94f, scale);
                Output.Sprite(group, $"{Folder(look)}/{look}_{set[i].Set}_{i:00}", bmp);
            }
    }
}
