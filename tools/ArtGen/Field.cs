/*
 * Draws the battlefield sprites with SkiaSharp and hands the finished bitmaps to Output, whose
 * list ContactSheet and AssetList read, so the Write methods must run before those two. Animations
 * go through Frames, which gives its callback a centred 100-unit space; still pictures go through
 * Single in plain pixels from the top left; beams and their sheet rectangles are painted directly.
 * Burst, Pillar, TileFace and Fairy are shared painters called from inside those callbacks. The
 * class keeps no changing state: random layouts come from generators with fixed seeds created
 * inside the drawing code.
 */
using SkiaSharp;

namespace Spellstroke.Tools.ArtGen;

/// <summary>Battlefield art: tiles and their state pictures, projectiles, beams, effects, drops, shield, backgrounds.</summary>
public static class Field
{
    /// <summary>
    /// Takes turns rather than radians, so 0.25 gives 1 and 0.75 gives -1. A loop of four frames
    /// can therefore pass i / 4f and come back to its start on the frame after the last.
    /// </summary>
    static float Sin(float t) => MathF.Sin(t * MathF.PI * 2f);

    /// <summary>
    /// Paints one frame. t runs from 0 to 1 with both ends included, which suits effects played
    /// once. Loops should use i / (float)n instead: with t, the last frame would repeat the first
    /// and the motion would stall there.
    /// </summary>
    public delegate void FrameFn(SKCanvas c, float t, int i);

    /// <summary>Frames drawn around the centre of a size x size canvas into folder/name/name_NN.</summary>
    public static void Frames(string group, string folder, string name, int size, int n, FrameFn draw, SpriteMeta? meta = null, string note = "")
    {
        for (int i = 0; i < n; i++)
        {
            var bmp = D.NewBitmap(size, size);
            using (var c = new SKCanvas(bmp))
            {
                // Puts the origin in the middle and makes the canvas 100 units wide whatever its
                // pixel size, so visible coordinates run from -50 to 50. At size 64 a radius of 15
                // becomes 9.6 pixels. The move must come before the scale, or the offset would be
                // scaled as well.
                c.Translate(size / 2f, size / 2f);
                c.Scale(size / 100f);
                // A single frame gets t = 0, because the division would be 0 / 0 and spread NaN
                // through the drawing. Four frames get 0, 1/3, 2/3 and 1.
                draw(c, n == 1 ? 0 : i / (float)(n - 1), i);
            }
            // The two-digit suffix is what AssetList's Frame pattern looks for when it folds a run
            // of frames into one line, and it takes the note from the first item of the run, so
            // the text is passed for frame 0 alone. A set of more than 100 frames would no longer
            // match the pattern.
            Output.Sprite(group, $"{folder}/{name}/{name}_{i:00}", bmp, meta, i == 0 ? note : "");
        }
    }

    /// <summary>
    /// Makes a still picture in raw pixels: unlike Frames it neither centres nor scales, so
    /// callbacks that want a central origin translate first. The canvas is disposed on return,
    /// while the bitmap goes to the caller undisposed.
    /// </summary>
    public static SKBitmap Single(int w, int h, Action<SKCanvas> draw)
    {
        var bmp = D.NewBitmap(w, h);
        using var c = new SKCanvas(bmp);
        draw(c);
        return bmp;
    }

    // ------------------------------------------------------------------ tiles
    public static readonly (string Name, Ramp Base, string Glyph, Ramp? Tint, string Use)[] Tiles =
    {
        ("tile_fire", Pal.Stone, "flame", null, "manual fire tile"),
        ("tile_ice", Pal.Stone, "snowflake", null, "manual ice tile"),
        ("tile_thunder", Pal.Stone, "bolt", null, "manual thunder tile"),
        ("tile_heal", Pal.Stone, "cross", null, "heal tile"),
        ("tile_wall", Pal.Brown, "brick", null, "mob-blocking wall"),
        ("tile_spike", Pal.Stone, "spike", null, "trap fired by a mob's touch"),
        ("tile_crystal", Pal.Navy, "crystal", null, "takes skill hits"),
        ("tile_mirror", Pal.Navy, "mirror", null, "reflects skills"),
        ("tile_rune", Pal.Navy, "rune", null, "fired by a skill's touch"),
        ("tile_cannon", Pal.Stone, "cannon", null, "automated"),
        ("tile_bomb", Pal.Stone, "bomb", null, "cascading (same tile)"),
        ("tile_vine", Pal.Wood, "vine", null, "cascading (all tiles)"),
        ("tile_totem", Pal.Wood, "totem", null, "fires a basic skill"),
        ("tile_shrine", Pal.Navy, "star", Pal.Gold, "limited uses"),
        ("tile_earth", Pal.Stone, "earth", null, "manual earth tile"),
        ("tile_wind", Pal.Stone, "wind", null, "manual wind tile"),
        ("tile_tornado", Pal.Stone, "whirlwind", null, "manual whirlwind tile"),
        ("tile_plain", Pal.Stone, "", null, "plain slab"),
    };

    /// <summary>
    /// The names become part of the file names (ready_red, active_red), so renaming one changes
    /// resource paths. Each entry adds nine pictures: four ready frames and five active ones.
    /// </summary>
    public static readonly (string Name, Ramp Color)[] StateColors =
    {
        ("red", Pal.Red), ("blue", Pal.Ice), ("yellow", Pal.Yellow), ("green", Pal.Green), ("purple", Pal.Purple), ("white", Pal.Bone),
    };

    /// <summary>
    /// Paints a slab around the origin, from -44 to 44 on both axes, so the caller must have moved
    /// the origin to the tile's centre. On the 100-pixel tile canvas this leaves a margin of 6
    /// pixels. Layers go from back to front: slab, sunken panel, rivets, glyph.
    /// </summary>
    static void TileFace(SKCanvas c, Ramp b, string glyph, Ramp? tint)
    {
        using var slab = D.RRect(-44, -44, 88, 88, 12);
        D.Shade(c, slab, b);
        using var inner = D.RRect(-34, -34, 68, 68, 8);
        using (var ip = new SKPaint { IsAntialias = true, Color = b.Dark.WithAlpha(120) }) c.DrawPath(inner, ip);
        using (var ep = D.StrokePaint(b.Light.WithAlpha(160), 2)) c.DrawPath(inner, ep);
        for (int k = 0; k < 4; k++)
        {
            // Turns k into the four corners: 0 is top left, 1 top right, 2 bottom left and 3
            // bottom right. At 36 units out, the rivets sit on the rim between the inner panel
            // (34) and the slab edge (44).
            float x = k % 2 == 0 ? -36 : 36, y = k < 2 ? -36 : 36;
            using var rv = D.Circle(x, y, 3.2f); D.Shade(c, rv, Pal.Steel, 1.5f, false);
        }
        // An empty glyph name means a bare slab, as tile_plain uses. The tint is passed on as it
        // is, null included; of the table's rows, tile_shrine is the one that sets it.
        if (glyph.Length > 0) Glyphs.Draw(c, glyph, 0, 0, 56, tint);
    }

    public static void WriteTiles()
    {
        const string g = "Tiles";
        foreach (var (name, b, glyph, tint, use) in Tiles)
            Output.Sprite(g, $"Images/TileObject/{name}", Single(100, 100, c => { c.Translate(50, 50); TileFace(c, b, glyph, tint); }), null, use + "; 1 x 1 unit");

        // state pictures: shown by the block at scale 3, so they are drawn at 300 pixels a unit
        var meta = new SpriteMeta(300);
        // A 96-pixel picture at 300 pixels a unit is 0.32 units wide, and scale 3 brings it to
        // 0.96, about the size of the 1-unit tile below it. Changing the canvas size or the 300
        // alone would make the frame and the slab drift apart.
        foreach (var (cn, col) in StateColors)
        {
            Frames(g, "Images/TileObject/State", $"ready_{cn}", 96, 4, (c, t, i) =>
            {
                // Goes by i / 4f so that the loop closes: the four frames give 0.5, 1, 0.5 and 0,
                // which makes the outer stroke 6, 7, 6 and 5 units wide. The divisor has to follow
                // the frame count passed to Frames.
                float pulse = 0.5f + 0.5f * Sin(i / 4f);
                using var o = D.StrokePaint(col.Light.A(0.5f + 0.5f * pulse), 5 + 2 * pulse);
                // Uses the same half-size of 44 and corner radius of 12 as TileFace's slab, so
                // that the glowing frame follows the tile's edge. The other state pictures repeat
                // these numbers and should change with them.
                c.DrawRoundRect(new SKRect(-44, -44, 44, 44), 12, 12, o);
                using var o2 = D.StrokePaint(col.Hi.A(0.8f), 2);
                c.DrawRoundRect(new SKRect(-44, -44, 44, 44), 12, 12, o2);
                D.Glow(c, 0, 0, 40, col.Light, 0.18f + 0.12f * pulse);
                for (int k = 0; k < 4; k++)
                {
                    float a = (i / 4f + k / 4f) * MathF.PI * 2;
                    D.Sparkle(c, MathF.Cos(a) * 38, MathF.Sin(a) * 38, 4, col.Hi);
                }
            }, meta, "ready: glowing frame");
            Frames(g, "Images/TileObject/State", $"active_{cn}", 96, 5, (c, t, i) =>
            {
                // Played once, so it is driven by t. From first to last frame the glow widens from
                // 30 to 50 units, while the ring grows from radius 12 to 46, thins from 10 to 2
                // and fades out. The frame around the slab keeps a constant strength.
                D.Glow(c, 0, 0, 30 + 20 * t, col.Light, 1 - t * 0.7f);
                using var ring = D.StrokePaint(col.Hi.A(1 - t), 8 * (1 - t) + 2);
                c.DrawCircle(0, 0, 12 + 34 * t, ring);
                using var slab = D.StrokePaint(col.Light.A(0.9f), 4);
                c.DrawRoundRect(new SKRect(-44, -44, 44, 44), 12, 12, slab);
                for (int k = 0; k < 8; k++)
                {
                    float a = k * MathF.PI / 4, r = 16 + 28 * t;
                    D.Line(c, MathF.Cos(a) * r, MathF.Sin(a) * r, MathF.Cos(a) * (r + 8), MathF.Sin(a) * (r + 8), col.Hi.A(1 - t * 0.8f), 3);
                }
            }, meta, "active: burst");
        }
        Frames(g, "Images/TileObject/State", "unready", 96, 4, (c, t, i) =>
        {
            using (var sh = new SKPaint { IsAntialias = true, Color = Pal.Ink.WithAlpha(130) }) c.DrawRoundRect(new SKRect(-44, -44, 44, 44), 12, 12, sh);
            using var arc = D.StrokePaint(Pal.Bone.Light.A(0.8f), 5);
            // Starts at the top (-90 degrees) and sweeps clockwise by 90, 180, 270 and finally 360
            // degrees, so the last frame shows a closed ring.
            c.DrawArc(new SKRect(-18, -18, 18, 18), -90, 90 + i * 90, false, arc);
            using var dot = D.FillPaint(Pal.Bone.Light); c.DrawCircle(0, 0, 3, dot);
        }, meta, "waiting for cool-down: dimmed with a clock sweep");
        Frames(g, "Images/TileObject/State", "win", 96, 4, (c, t, i) =>
        {
            D.Glow(c, 0, 0, 46, Pal.Yellow.Light, 0.45f);
            // Restarting from the same seed in each frame gives the sparkles the same places and
            // starting phases, and i / 4f alone moves them. The draws are consumed in the order x,
            // y, phase; adding or reordering a call shifts the whole layout.
            var r = new D.Rng(5);
            for (int k = 0; k < 6; k++)
            {
                // The remainder keeps the phase in 0 to 1, so a sparkle that starts at 0.9 is at
                // 0.15 in the next frame. Its size is smallest at both ends of the phase, which
                // softens the jump back down.
                float x = r.Range(-36, 36), y = r.Range(-36, 36), ph = (r.Next() + i / 4f) % 1f;
                D.Sparkle(c, x, y - ph * 10, 5 + 5 * MathF.Sin(ph * MathF.PI), Pal.Yellow.Hi);
            }
        }, meta, "won floor: sparkles");

        // block outline pieces (stretched by the block)
        Output.Sprite(g, "Images/Field/outline_h", Single(100, 12, c =>
        {
            using var o = D.FillPaint(Pal.Outline); c.DrawRoundRect(new SKRect(0, 1, 100, 11), 4, 4, o);
            using var m = new SKPaint { IsAntialias = true };
            // The gradient runs across the thickness, not along the length, so stretching the
            // piece lengthwise leaves the shading unchanged. The dark shape underneath shows as a
            // rim of about two pixels along the long sides.
            m.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 2), new SKPoint(0, 10), new[] { Pal.Yellow.Hi, Pal.Yellow.Mid }, null, SKShaderTileMode.Clamp);
            c.DrawRoundRect(new SKRect(1, 3, 99, 9), 3, 3, m);
        }), null, "block outline, top/bottom piece (1 x 0.12 units)");
        // The same piece turned on its side: 12 x 100 pixels with the gradient along x. Both
        // pieces are listed under the Tiles group although their paths lie in Images/Field, so
        // reports that group sprites show them with the tiles.
        Output.Sprite(g, "Images/Field/outline_v", Single(12, 100, c =>
        {
            using var o = D.FillPaint(Pal.Outline); c.DrawRoundRect(new SKRect(1, 0, 11, 100), 4, 4, o);
            using var m = new SKPaint { IsAntialias = true };
            m.Shader = SKShader.CreateLinearGradient(new SKPoint(2, 0), new SKPoint(10, 0), new[] { Pal.Yellow.Hi, Pal.Yellow.Mid }, null, SKShaderTileMode.Clamp);
            c.DrawRoundRect(new SKRect(3, 1, 9, 99), 3, 3, m);
        }), null, "block outline, left/right piece");
    }

    // ------------------------------------------------------------------ projectiles (pointing to +x)
    public static void WriteProjectiles()
    {
        // These pictures are loops, so motion is stepped by the frame number and t goes unused. A
        // shape that spins should turn by its own symmetry angle over the four frames, otherwise
        // the loop jumps at the wrap.
        const string g = "Projectiles", f = "Images/Projectiles";
        Frames(g, f, "fireball", 64, 4, (c, t, i) =>
        {
            // On odd frames the two tail corners both shift, the upper one from -40 to -44 and the
            // lower one from -40 to -36, which makes the flame flicker. The gradient below reaches
            // full transparency at -46, exactly at the tip.
            using var tail = D.Smooth(10, -14, -40 - 4 * (i % 2), -4, -46, 0, -40 + 4 * (i % 2), 4, 10, 14);
            using (var tp = new SKPaint { IsAntialias = true })
            {
                tp.Shader = SKShader.CreateLinearGradient(new SKPoint(10, 0), new SKPoint(-46, 0), new[] { Pal.Orange.Light, Pal.Red.Mid.A(0) }, null, SKShaderTileMode.Clamp);
                c.DrawPath(tail, tp);
            }
            D.Glow(c, 10, 0, 30, Pal.Orange.Light, 0.8f);
            using var b = D.Circle(10, 0, 15 + (i % 2)); D.Shade(c, b, Pal.Orange, 2.5f);
            using var core = D.Circle(13, -2, 7); D.Shade(c, core, Pal.Yellow, 0);
        }, null, "points to +x (right)");
        Frames(g, f, "iceshard", 64, 4, (c, t, i) =>
        {
            D.Glow(c, 0, 0, 34, Pal.Ice.Light, 0.5f);
            using var s = D.Poly(40, 0, 6, -12, -34, -6, -40, 0, -34, 6, 6, 12); D.Shade(c, s, Pal.Ice, 2.5f);
            D.Line(c, 36, 0, -30, 0, Pal.Ice.Hi, 2);
            D.Sparkle(c, -30 + i * 6, (i % 2 == 0 ? -12 : 12), 5, Pal.Ice.Hi);
        });
        Frames(g, f, "thunder_orb", 64, 4, (c, t, i) =>
        {
            D.Glow(c, 0, 0, 40, Pal.Yellow.Light, 0.8f);
            using var b = D.Circle(0, 0, 16); D.Shade(c, b, Pal.Yellow, 2.5f);
            // The seed depends on the frame, so the arcs leap to new angles in each picture; a
            // constant seed would freeze them. The result is still the same on each run of the
            // tool.
            var r = new D.Rng(30 + i);
            for (int k = 0; k < 4; k++)
            {
                float a = r.Range(0, 6.28f);
                using var z = new PathB();
                // Arcs start at radius 14, inside the ball's 16, so no gap shows at its edge. The
                // small turns of +0.3 and -0.1 radians at radii 26 and 38 produce the zigzag.
                z.MoveTo(MathF.Cos(a) * 14, MathF.Sin(a) * 14);
                z.LineTo(MathF.Cos(a + 0.3f) * 26, MathF.Sin(a + 0.3f) * 26);
                z.LineTo(MathF.Cos(a - 0.1f) * 38, MathF.Sin(a - 0.1f) * 38);
                using var zp = D.StrokePaint(Pal.Yellow.Hi, 3); c.DrawPath(z, zp);
            }
        });
        Frames(g, f, "magic_missile", 64, 4, (c, t, i) =>
        {
            // Four glows trail to the left, shrinking from radius 10 to 4 and fading from 0.7 to
            // 0.34. On odd frames they step 2 units alternately down and up, so the trail
            // wriggles.
            for (int k = 0; k < 4; k++) D.Glow(c, -8 - k * 9, (k % 2 == 0 ? 1 : -1) * 2 * (i % 2), 10 - k * 2, Pal.Teal.Light, 0.7f - k * 0.12f);
            D.Glow(c, 8, 0, 24, Pal.Teal.Light, 0.9f);
            // A four-pointed star looks the same after 90 degrees, so four steps of 22.5 bring it
            // back to its first look and the spin loops without a jump.
            using var s = D.Star(8, 0, 16, 7, 4, -90 + i * 22.5f); D.Shade(c, s, Pal.Teal, 2.5f);
        });
        Frames(g, f, "holy_orb", 64, 4, (c, t, i) =>
        {
            D.Glow(c, 0, 0, 42, Pal.Yellow.Hi, 0.7f);
            using var o = D.Circle(0, 0, 15); D.Shade(c, o, Pal.Gold, 2.5f);
            using var cr = D.StrokePaint(Pal.White, 3.5f);
            // Confines the turn to the cross, which repeats after 90 degrees and so loops in four
            // steps of 22.5. Its arms of 26 units reach past the ball's radius of 15.
            c.Save(); c.RotateDegrees(i * 22.5f);
            c.DrawLine(-26, 0, 26, 0, cr); c.DrawLine(0, -26, 0, 26, cr);
            c.Restore();
        });
        Frames(g, f, "poison_glob", 64, 4, (c, t, i) =>
        {
            using var b = D.Smooth(24, 0, 6, -16 - (i % 2) * 2, -16, -12, -28, 0, -16, 12, 6, 16 + (i % 2) * 2);
            D.Shade(c, b, Pal.Green, 2.5f);
            using var bub = D.Circle(-4, -4, 5); D.Shade(c, bub, Pal.Green, 1.5f);
            using var bub2 = D.Circle(-26 - i * 3, 8, 4); D.Shade(c, bub2, Pal.Green, 1.5f);
        });
        Frames(g, f, "leaf_blade", 64, 4, (c, t, i) =>
        {
            // No Save is needed here, because Frames creates a new canvas for each frame and the
            // rotation cannot leak into the next one. Quarter turns make one full spin over the
            // loop.
            c.RotateDegrees(i * 90);
            using var l = D.Smooth(-30, 0, -6, -16, 30, 0, -6, 16); D.Shade(c, l, Pal.Leaf, 2.5f);
            D.Line(c, -26, 0, 26, 0, Pal.Leaf.Dark, 2);
        });
        Frames(g, f, "rock", 64, 4, (c, t, i) =>
        {
            c.RotateDegrees(i * 30);
            using var r = D.Smooth(-22, -12, 0, -24, 22, -14, 26, 8, 6, 24, -20, 18); D.Shade(c, r, Pal.Stone, 2.5f);
            D.Line(c, -6, -8, 8, 6, Pal.Stone.Dark, 2);
        }, null, "mob projectile");
        Frames(g, f, "dark_orb", 64, 4, (c, t, i) =>
        {
            D.Glow(c, 0, 0, 40, Pal.Purple.Light, 0.7f);
            using var o = D.Circle(0, 0, 15); D.Shade(c, o, Pal.Dark, 2.5f);
            using var sw = D.StrokePaint(Pal.Purple.Light, 3);
            c.DrawArc(new SKRect(-24, -24, 24, 24), i * 90, 120, false, sw);
            c.DrawArc(new SKRect(-24, -24, 24, 24), i * 90 + 180, 120, false, sw);
        }, null, "mob projectile");
        Frames(g, f, "arrow", 64, 4, (c, t, i) =>
        {
            D.Stick(c, -34, 0, 22, 0, Pal.Wood, 4);
            using var h = D.Poly(20, -7, 38, 0, 20, 7); D.Shade(c, h, Pal.Steel, 2);
            using var f1 = D.Poly(-30, 0, -40, -9 - (i % 2), -26, -1); D.Shade(c, f1, Pal.Red, 1.5f);
            using var f2 = D.Poly(-30, 0, -40, 9 + (i % 2), -26, 1); D.Shade(c, f2, Pal.Red, 1.5f);
        }, null, "mob projectile");
        Frames(g, f, "star_shot", 64, 4, (c, t, i) =>
        {
            D.Glow(c, 0, 0, 36, Pal.Yellow.Light, 0.6f);
            // Five points repeat after 72 degrees, hence steps of 18: four of them add up to 72.
            // Another number of points or frames needs another step.
            using var s = D.Star(0, 0, 24, 10, 5, -90 + i * 18); D.Shade(c, s, Pal.Yellow, 2.5f);
        });
        Frames(g, f, "wind_blade", 64, 4, (c, t, i) =>
        {
            using var o = D.StrokePaint(Pal.Outline, 11);
            using var m = D.StrokePaint(Pal.Teal.Light, 6);
            using var h = D.StrokePaint(Pal.Teal.Hi, 2);
            var r = new SKRect(-30, -34, 26, 34);
            // The three strokes share one arc and are laid from wide to narrow (11, 6, 2), leaving
            // an outline, a body and a highlight; reversing the order would hide the thin ones.
            // The arc is centred on 0 degrees, so it bulges towards +x, and the highlight stops 10
            // degrees short at each end.
            c.DrawArc(r, -70, 140, false, o); c.DrawArc(r, -70, 140, false, m); c.DrawArc(r, -60, 120, false, h);
            for (int k = 0; k < 3; k++) D.Line(c, -36 + k * 6 - i * 3, -12 + k * 12, -24 + k * 6 - i * 3, -12 + k * 12, Pal.Teal.Light.A(0.6f), 2);
        });
        Frames(g, f, "meteor", 96, 4, (c, t, i) =>
        {
            using var tail = D.Smooth(0, -20, -44, -8 - (i % 2) * 3, -48, 0, -44, 8 + (i % 2) * 3, 0, 20);
            using (var tp = new SKPaint { IsAntialias = true })
            {
                tp.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(-48, 0), new[] { Pal.Orange.Light, Pal.Red.Mid.A(0) }, null, SKShaderTileMode.Clamp);
                c.DrawPath(tail, tp);
            }
            D.Glow(c, 12, 0, 34, Pal.Orange.Light, 0.8f);
            // Moving the origin to the rock's centre before rotating makes it spin in place; the
            // other order would swing it around the canvas centre. Restore then drops both, so the
            // lava crack drawn afterwards stays still while the rock turns.
            c.Save(); c.Translate(12, 0); c.RotateDegrees(i * 20);
            using var r = D.Smooth(-18, -10, 0, -20, 18, -12, 20, 8, 4, 20, -16, 14); D.Shade(c, r, Pal.Stone, 2.5f);
            c.Restore();
            using var lava = D.StrokePaint(Pal.Lava.Light, 2.5f); c.DrawLine(6, -4, 18, 6, lava);
        }, null, "big, points to +x");
    }

    // ------------------------------------------------------------------ beams: frames stacked vertically
    public static void WriteBeams()
    {
        // Works in raw sheet pixels without Frames: the four 256 x 32 frames are stacked in one
        // 256 x 128 bitmap, and a SheetSprite rectangle is recorded for each. Frame 2 of beam_ice,
        // for example, is beam_ice_02 at y = 64.
        const int W = 256, H = 32, N = 4;
        var beams = new (string Name, Ramp R)[] { ("beam_fire", Pal.Orange), ("beam_ice", Pal.Ice), ("beam_holy", Pal.Yellow), ("beam_dark", Pal.Purple), ("beam_thunder", Pal.Teal) };
        foreach (var (name, r) in beams)
        {
            var bmp = D.NewBitmap(W, H * N);
            var sprites = new List<SheetSprite>();
            using (var c = new SKCanvas(bmp))
                for (int i = 0; i < N; i++)
                {
                    float y0 = i * H, cy = y0 + H / 2f;
                    c.Save();
                    // Keeps the glow, waves and sparks inside their own strip, so that nothing
                    // spills into the neighbouring frame of the sheet.
                    c.ClipRect(new SKRect(0, y0, W, y0 + H));
                    using (var glow = new SKPaint { IsAntialias = true })
                    {
                        // The colour is transparent at the top and bottom of the strip and
                        // brightest in the middle, so the beam has soft edges. It does not vary
                        // along x, which the tiling relies on.
                        glow.Shader = SKShader.CreateLinearGradient(new SKPoint(0, y0), new SKPoint(0, y0 + H),
                            new[] { r.Mid.A(0), r.Light.A(0.75f), r.Hi, r.Light.A(0.75f), r.Mid.A(0) }, new[] { 0f, 0.25f, 0.5f, 0.75f, 1f }, SKShaderTileMode.Clamp);
                        c.DrawRect(new SKRect(0, y0, W, y0 + H), glow);
                    }
                    // tileable waves along x: whole periods over the width
                    for (int k = 0; k < 2; k++)
                    {
                        using var wave = new PathB();
                        // The second wave is lower (3 against 5) and half a period behind, so the
                        // two cross each other. Each frame moves both by a quarter period, or 16
                        // pixels, which closes the loop after four frames.
                        float amp = 5 - k * 2, ph = i / (float)N + k * 0.5f;
                        for (int x = 0; x <= W; x += 4)
                        {
                            // The factor 4 must stay a whole number: with four full periods the
                            // height at x = 0 equals the height at x = 256. In frame 1 both ends
                            // of the first wave are at cy + 5, so neighbouring copies join.
                            float y = cy + amp * MathF.Sin((x / (float)W * 4 + ph) * MathF.PI * 2);
                            if (x == 0) wave.MoveTo(x, y); else wave.LineTo(x, y);
                        }
                        using var wp = D.StrokePaint(k == 0 ? SKColors.White.WithAlpha(220) : r.Hi.WithAlpha(200), 2.5f - k);
                        c.DrawPath(wave, wp);
                    }
                    // A seed per frame makes the sparks flicker instead of staying put. They are
                    // kept 8 pixels away from the left and right ends, so none, at a radius of
                    // about 2 at most, is cut at the seam between tiles.
                    var rng = new D.Rng(100 + i);
                    for (int k = 0; k < 6; k++)
                    {
                        float x = rng.Range(8, W - 8), y = cy + rng.Range(-8, 8);
                        using var sp = D.FillPaint(SKColors.White.WithAlpha(200)); c.DrawCircle(x, y, rng.Range(1, 2.2f), sp);
                    }
                    // Lifts this frame's clip. Clips intersect, so without it the next strip would
                    // be cut against this one, leave an empty area and come out blank.
                    c.Restore();
                    sprites.Add(new SheetSprite($"{name}_{i:00}", 0, i * H, W, H));
                }
            Output.Sheet("Beams", $"Images/Beams/{name}", bmp, sprites, null, 100, "4 frames stacked vertically (AniLength 4); tiles along x");
        }
    }

    // ------------------------------------------------------------------ effects
    static void Burst(SKCanvas c, float t, Ramp r, int rays, int seed, bool ring = true)
    {
        // Burst expects t from 0 to 1 and a canvas with its origin at the centre; it leaves the
        // transform alone. Glow, ring and rays fade with 1 - t, so it ends on nothing visible at t
        // = 1. Callers pass the same seed for all frames of a set, which keeps the rays at their
        // angles as they fly out.
        float a = 1 - t;
        D.Glow(c, 0, 0, 20 + 30 * t, r.Light, a);
        if (ring)
        {
            using var rp = D.StrokePaint(r.Hi.A(a), 2 + 6 * a);
            c.DrawCircle(0, 0, 8 + 36 * t, rp);
        }
        var rng = new D.Rng(seed);
        for (int k = 0; k < rays; k++)
        {
            // Two draws per ray, angle then length. Passing 0 rays skips them altogether and
            // leaves just the glow, the ring and the opening flash.
            float ang = rng.Range(0, MathF.PI * 2), len = rng.Range(0.6f, 1f);
            // Rays move outwards and get shorter: at t = 0.5 one starts at radius 21 and is at
            // most 9.8 units long, against a start of 6 and a length of up to 14 at t = 0.
            float r0 = 6 + 30 * t, r1 = r0 + 14 * len * (1 - t * 0.6f);
            D.Line(c, MathF.Cos(ang) * r0, MathF.Sin(ang) * r0, MathF.Cos(ang) * r1, MathF.Sin(ang) * r1, r.Hi.A(a), 3.5f * a + 1);
        }
        // A white flash for the opening frames. With five frames it appears at t = 0 and 0.25,
        // with opacity 1 and 0.5. The cut at 0.4 also keeps 1 - t * 2 from going below zero.
        if (t < 0.4f) { using var s = D.Star(0, 0, 22 * (1 - t), 7, 4, 45 * t); using var p = D.FillPaint(SKColors.White.A(1 - t * 2)); c.DrawPath(s, p); }
    }

    /// <summary>
    /// Two kinds of animation are written here. Hits, deaths and summons play once and follow t;
    /// areas, most buff markers and drop_stay repeat and follow i, often as i / 4f or a remainder
    /// by 4, so those need their constants changed together with their frame count.
    /// </summary>
    public static void WriteEffects()
    {
        const string g = "Effects", f = "Images/Effects";
        Frames(g, f, "hit_spark", 96, 5, (c, t, i) => Burst(c, t, Pal.Yellow, 8, 1), null, "generic hit");
        Frames(g, f, "hit_fire", 96, 5, (c, t, i) =>
        {
            Burst(c, t, Pal.Orange, 6, 2);
            var r = new D.Rng(9);
            for (int k = 0; k < 6; k++)
            {
                // Embers leave radius 10 and reach 44 while rising 10 units and shrinking from 5
                // to 1. The fixed seed keeps each one on its own straight path.
                float a = r.Range(0, 6.28f), d = 10 + 34 * t;
                using var e = D.Circle(MathF.Cos(a) * d, MathF.Sin(a) * d - 10 * t, 4 * (1 - t) + 1); D.Shade(c, e, Pal.Orange, 1, false);
            }
        });
        Frames(g, f, "hit_ice", 96, 5, (c, t, i) =>
        {
            D.Glow(c, 0, 0, 36, Pal.Ice.Light, 1 - t);
            for (int k = 0; k < 6; k++)
            {
                // Draws the shard as if it pointed straight up and lets the rotation spread the
                // six of them 60 degrees apart. Save and Restore stop the angles from adding up
                // from one shard to the next.
                c.Save(); c.RotateDegrees(k * 60 + 15);
                float d = 8 + 28 * t;
                using var s = D.Poly(0, -d - 12, 5, -d, 0, -d + 6, -5, -d);
                using var p = new SKPaint { IsAntialias = true, Color = SKColors.White.WithAlpha((byte)(255 * (1 - t * 0.7f))) };
                D.Shade(c, s, Pal.Ice, 1.5f, false);
                c.Restore();
            }
        });
        Frames(g, f, "hit_thunder", 96, 5, (c, t, i) =>
        {
            D.Glow(c, 0, 0, 40, Pal.Yellow.Light, 1 - t);
            // A seed per frame redraws the lightning differently in each picture, unlike the
            // embers of hit_fire, which must keep their directions.
            var r = new D.Rng(40 + i);
            for (int k = 0; k < 5; k++)
            {
                using var z = new PathB();
                float a = r.Range(0, 6.28f);
                z.MoveTo(0, 0);
                // The three joints lie about 14, 28 and 42 units out. Cosine and sine take
                // separate random offsets, so a joint is shifted in distance as well as angle,
                // which roughens the line.
                for (int s = 1; s <= 3; s++) z.LineTo(MathF.Cos(a + r.Range(-0.4f, 0.4f)) * s * 14, MathF.Sin(a + r.Range(-0.4f, 0.4f)) * s * 14);
                // The wide yellow stroke goes first and the thin white one over it, giving a
                // bright core with a coloured edge.
                using var zo = D.StrokePaint(Pal.Yellow.Light.A(1 - t), 5); c.DrawPath(z, zo);
                using var zp = D.StrokePaint(SKColors.White.A(1 - t), 2); c.DrawPath(z, zp);
            }
        });
        Frames(g, f, "hit_holy", 96, 5, (c, t, i) =>
        {
            // Takes the glow, ring and flash from Burst but no rays, leaving the space to the
            // cross drawn over them. The crossbar sits 0.3 of the arm length above the centre and
            // is shorter than the upright.
            Burst(c, t, Pal.Gold, 0, 3);
            using var cr = D.StrokePaint(SKColors.White.A(1 - t), 6 * (1 - t) + 2);
            float s = 14 + 20 * t;
            c.DrawLine(0, -s, 0, s, cr); c.DrawLine(-s * 0.7f, -s * 0.3f, s * 0.7f, -s * 0.3f, cr);
        });
        Frames(g, f, "hit_dark", 96, 5, (c, t, i) =>
        {
            D.Glow(c, 0, 0, 40, Pal.Purple.Light, 1 - t * 0.8f);
            c.RotateDegrees(t * 120);
            Glyphs.Draw(c, "swirl", 0, 0, 60 + 30 * t, Pal.Purple);
        });
        Frames(g, f, "hit_poison", 96, 5, (c, t, i) =>
        {
            var r = new D.Rng(12);
            for (int k = 0; k < 7; k++)
            {
                float x = r.Range(-26, 26), y = r.Range(-10, 20) - 30 * t, rad = r.Range(4, 9) * (1 - t * 0.5f);
                using var b = D.Circle(x, y, rad); D.Shade(c, b, Pal.Green, 1.5f);
            }
        });
        Frames(g, f, "hit_heal", 96, 5, (c, t, i) =>
        {
            D.Glow(c, 0, 0, 40, Pal.Green.Light, 0.8f * (1 - t));
            var r = new D.Rng(14);
            for (int k = 0; k < 4; k++)
                Glyphs.Draw(c, "plus", r.Range(-26, 26), r.Range(0, 24) - 36 * t, 22 * (1 - t * 0.4f), Pal.Green);
        });
        Frames(g, f, "explosion", 128, 6, (c, t, i) =>
        {
            // Holds full strength up to t = 0.4 and then falls in a straight line to 0. Over the
            // six frames this gives 1, 1, 1, 0.67, 0.33 and 0.
            float fade = t < 0.4f ? 1 : 1 - (t - 0.4f) / 0.6f;
            using var lp = new SKPaint { Color = SKColors.White.WithAlpha((byte)(255 * Math.Clamp(fade, 0, 1))) };
            // Collects the whole explosion in a layer and fades it as one picture when Restore
            // runs. Fading the puffs one by one would let the overlapping circles show through
            // each other.
            c.SaveLayer(lp);
            D.Glow(c, 0, 0, 28 + 18 * t, Pal.Yellow.Hi, 1 - t * 0.5f);
            var r = new D.Rng(21);
            for (int k = 0; k < 9; k++)
            {
                float ang = k / 9f * 6.28f + r.Range(-0.2f, 0.2f), d = 6 + 20 * t;
                // Fire first, smoke later: light orange until 0.35, then a blend towards stone
                // grey. At t = 0.4 the blend is 0.125, at 0.6 it is 0.625, and Min stops it at 1
                // from t = 0.75 on.
                var col = t < 0.35f ? Pal.Orange.Light : Pal.Lerp(Pal.Orange.Mid, Pal.Stone.Light, Math.Min(1, (t - 0.35f) * 2.5f));
                using var puff = D.FillPaint(col);
                c.DrawCircle(MathF.Cos(ang) * d, MathF.Sin(ang) * d, (10 + r.Range(0, 5)) * (0.6f + t * 0.5f), puff);
            }
            if (t < 0.6f) { using var core = D.FillPaint(Pal.Yellow.Hi); c.DrawCircle(0, 0, 16 * (1 - t), core); }
            c.Restore();
        }, null, "area hit");
        Frames(g, f, "die_puff", 96, 5, (c, t, i) =>
        {
            var r = new D.Rng(31);
            for (int k = 0; k < 7; k++)
            {
                float ang = k / 7f * 6.28f, d = 6 + 26 * t;
                // The ring of puffs is flattened to 0.7 and lowered by 10 units, so the cloud
                // spreads near the ground rather than as an upright circle. The puffs drift out
                // from 6 to 32 units as they shrink.
                using var puff = D.Circle(MathF.Cos(ang) * d, MathF.Sin(ang) * d * 0.7f + 10, (10 + r.Range(0, 5)) * (1 - t * 0.6f));
                using var p = new SKPaint { IsAntialias = true, Color = Pal.Bone.Light.WithAlpha((byte)(230 * (1 - t))) };
                c.DrawPath(puff, p);
            }
            if (t < 0.5f) D.Sparkle(c, 0, 0, 16 * (1 - t * 2), Pal.White);
        }, null, "mob death");
        Frames(g, f, "die_soul", 128, 6, (c, t, i) =>
        {
            Burst(c, t, Pal.Purple, 10, 4);
            for (int k = 0; k < 3; k++)
            {
                // Three wisps side by side at -16, 0 and 16 rise 40 units over the animation, each
                // starting 4 units higher than the one to its left.
                float x = (k - 1) * 16, y = -40 * t - k * 4;
                using var w = D.Smooth(x, y - 10, x + 6, y, x + 2, y + 12, x - 4, y + 16, x - 6, y);
                using var p = new SKPaint { IsAntialias = true, Color = Pal.Ghost.Light.WithAlpha((byte)(220 * (1 - t))) };
                c.DrawPath(w, p);
            }
        }, null, "boss death");
        Frames(g, f, "summon_circle", 128, 6, (c, t, i) =>
        {
            // The circle is at full size from t = 0.4 and keeps full strength until 0.7, then
            // fades to 0. At t = 0 its radius is 0, so the first frame shows the glow alone.
            float a = t < 0.7f ? 1 : (1 - t) / 0.3f, s = Math.Min(1, t * 2.5f);
            // Squashes the circles so that they seem to lie on the ground; y = 40 lands at 18. The
            // star's rotation is applied inside this squash, so it turns flat on the floor instead
            // of tumbling.
            c.Scale(1, 0.45f);
            using var o = D.StrokePaint(Pal.Purple.Light.A(a), 4);
            c.DrawCircle(0, 40, 40 * s, o);
            c.DrawCircle(0, 40, 30 * s, o);
            c.Save(); c.Translate(0, 40); c.RotateDegrees(t * 90);
            using var st = D.Star(0, 0, 30 * s, 12 * s, 5);
            using var sp = D.StrokePaint(Pal.Purple.Hi.A(a), 2.5f); c.DrawPath(st, sp);
            c.Restore();
            // Cancels the squash before the glow is drawn, so the glow stays round and its y
            // values are ordinary units again.
            c.Scale(1, 1 / 0.45f);
            D.Glow(c, 0, 10 - 30 * t, 30, Pal.Purple.Light, 0.6f * a);
        }, null, "mob summon");
        Frames(g, f, "teleport", 96, 5, (c, t, i) =>
        {
            // Rises from 0 to 1 at the middle frame and falls back to 0, and drives both the
            // opacity and the width of the beam. The gradient is transparent beyond 16 units, so
            // widening the rectangle past that adds no hard edge.
            float a = MathF.Sin(t * MathF.PI);
            using var p = new SKPaint { IsAntialias = true };
            p.Shader = SKShader.CreateLinearGradient(new SKPoint(-16, 0), new SKPoint(16, 0), new[] { Pal.Teal.Light.A(0), Pal.Teal.Hi.A(a), Pal.Teal.Light.A(0) }, null, SKShaderTileMode.Clamp);
            c.DrawRect(new SKRect(-16 * (0.4f + a), -48, 16 * (0.4f + a), 48), p);
            // Sparkles climb with t, and the remainder by 70 sends them back to the bottom. The
            // offset of 17 per sparkle staggers them: at t = 0.5 the fourth stands at 81, which
            // wraps to 11.
            for (int k = 0; k < 4; k++) D.Sparkle(c, (k - 1.5f) * 12, 30 - ((t * 60 + k * 17) % 70), 4, Pal.Teal.Hi);
        });
        Frames(g, f, "levelup", 128, 6, (c, t, i) =>
        {
            // Stays at full strength through t = 0.8 and reaches 0 at the end, so of the six
            // frames the last one alone is faded.
            float a = t < 0.8f ? 1 : (1 - t) / 0.2f;
            // Twelve points repeat after 30 degrees, so the rays turn by exactly one point over
            // the animation while they lengthen from 30 to 48 units.
            using var rays = D.Star(0, 0, 30 + 18 * t, 12, 12, t * 30);
            using var rp = new SKPaint { IsAntialias = true, Color = Pal.Yellow.Light.WithAlpha((byte)(150 * a)) };
            c.DrawPath(rays, rp);
            D.Glow(c, 0, 0, 40, Pal.Yellow.Hi, a);
            Glyphs.Draw(c, "up", 0, -10 * t, 40, Pal.Gold);
        });
        // The note about frame 3 depends on the timing in Pillar, whose light is brightest there
        // with eight frames. Changing the frame count or that curve moves the moment.
        Frames(g, f, "hero_appear", 128, 8, (c, t, i) => Pillar(c, t, true), null, "frame 3 is where the hero pops in");
        Frames(g, f, "hero_disappear", 128, 8, (c, t, i) => Pillar(c, t, false));
        Frames(g, f, "friend_summon", 96, 6, (c, t, i) =>
        {
            Burst(c, t, Pal.Pink, 6, 6);
            for (int k = 0; k < 5; k++)
            {
                float a = k / 5f * 6.28f + t * 2, d = 30 * t + 6;
                D.Sparkle(c, MathF.Cos(a) * d, MathF.Sin(a) * d, 6 * (1 - t) + 2, Pal.Pink.Hi);
            }
        }, null, "companion summon");
        Frames(g, f, "reflect", 64, 4, (c, t, i) =>
        {
            using var rp = D.StrokePaint(Pal.Ice.Hi.A(1 - t), 5 * (1 - t) + 1.5f);
            // Begins at 200 degrees and sweeps 140, so the arc is centred on straight up. Its
            // radius grows from 10 to 40 units as the stroke thins and fades.
            c.DrawArc(new SKRect(-10 - 30 * t, -10 - 30 * t, 10 + 30 * t, 10 + 30 * t), 200, 140, false, rp);
            D.Sparkle(c, 0, 0, 14 * (1 - t) + 2, Pal.Ice.Hi);
        }, null, "projectile bounce");
        Frames(g, f, "proj_collide", 96, 5, (c, t, i) =>
        {
            // Two bursts, 6 units to either side of the centre, without rings and with different
            // seeds so that their rays don't mirror each other. Each Save and Restore pair keeps
            // the first offset out of the second.
            c.Save(); c.Translate(-6, 0); Burst(c, t, Pal.Teal, 5, 7, false); c.Restore();
            c.Save(); c.Translate(6, 0); Burst(c, t, Pal.Red, 5, 8, false); c.Restore();
        }, null, "two projectiles meet");
        Frames(g, f, "shield_hit", 96, 5, (c, t, i) =>
        {
            c.Scale(1, 0.6f);
            using var rp = D.StrokePaint(Pal.Teal.Hi.A(1 - t), 7 * (1 - t) + 2);
            c.DrawCircle(0, 0, 10 + 34 * t, rp);
            D.Glow(c, 0, 0, 30, Pal.Teal.Light, 1 - t);
        }, null, "hero shield takes a hit");

        // area visuals (loops)
        foreach (var (name, r, glyph) in new[] { ("area_fire", Pal.Orange, "flame"), ("area_ice", Pal.Ice, "snowflake"), ("area_poison", Pal.Green, "drop"), ("area_holy", Pal.Yellow, "star") })
            Frames(g, f, name, 128, 4, (c, t, i) =>
            {
                // The flattening applies to the disc and its ring alone. Restore comes before the
                // glyphs so that they stand upright and keep their shape above the ground.
                c.Save(); c.Scale(1, 0.55f);
                using (var fill = new SKPaint { IsAntialias = true })
                {
                    fill.Shader = SKShader.CreateRadialGradient(new SKPoint(0, 0), 46, new[] { r.Light.A(0.55f), r.Mid.A(0.35f), r.Mid.A(0) }, new[] { 0, 0.7f, 1 }, SKShaderTileMode.Clamp);
                    c.DrawCircle(0, 0, 46, fill);
                }
                using var ring = D.StrokePaint(r.Hi.A(0.8f), 3); c.DrawCircle(0, 0, 42, ring);
                c.Restore();
                var rng = new D.Rng(50);
                for (int k = 0; k < 5; k++)
                {
                    // A glyph rises 24 units over its phase, and its size peaks halfway and drops
                    // to 4 at both ends, so the wrap back to the bottom is hard to notice. The
                    // fixed seed keeps the columns in place between frames.
                    float x = rng.Range(-34, 34), ph = (rng.Next() + i / 4f) % 1f, y = rng.Range(-12, 12) - ph * 24;
                    Glyphs.Draw(c, glyph, x, y, 18 * MathF.Sin(ph * MathF.PI) + 4, r);
                }
            }, null, "ground area, loops");

        // buff markers (loops)
        const string b = "Images/Effects/Buff";
        Frames(g, b, "buff_stun", 64, 4, (c, t, i) =>
        {
            c.Scale(1, 0.5f);
            for (int k = 0; k < 3; k++)
            {
                float a = (i / 4f + k / 3f) * MathF.PI * 2;
                // Undoes the outer squash, so the stars keep their proportions. The flat orbit
                // comes from the coordinates themselves: 28 units to the sides but 7 up and down,
                // with the three stars 120 degrees apart.
                c.Save(); c.Scale(1, 2);
                Glyphs.Draw(c, "star", MathF.Cos(a) * 28, MathF.Sin(a) * 14 * 0.5f, 22, Pal.Yellow);
                c.Restore();
            }
        }, null, "\"Sturn\": stars circling the head");
        Frames(g, b, "buff_slow", 64, 4, (c, t, i) =>
        {
            c.Scale(1, 0.4f);
            using var rp = D.StrokePaint(Pal.Ice.Light.A(0.9f), 5); c.DrawCircle(0, 40, 30 + 4 * Sin(i / 4f), rp);
            // Multiplies the earlier 0.4 back to 1, so the ring lies flat (its centre lands at y =
            // 16) while the snowflakes are drawn undistorted.
            c.Scale(1, 2.5f);
            // The remainder is taken before the multiplication, so a flake's y steps through 10,
            // 5, 0 and -5 and then starts again. Adding k puts neighbouring flakes one step apart.
            for (int k = 0; k < 3; k++) Glyphs.Draw(c, "snowflake", -24 + k * 24, 10 - (i + k) % 4 * 5, 14, Pal.Ice);
        }, null, "slowed");
        Frames(g, b, "buff_poison", 64, 4, (c, t, i) =>
        {
            var r = new D.Rng(60);
            for (int k = 0; k < 5; k++)
            {
                float x = r.Range(-24, 24), ph = (r.Next() + i / 4f) % 1f;
                using var bub = D.Circle(x, 30 - ph * 60, 4 + 3 * MathF.Sin(ph * MathF.PI)); D.Shade(c, bub, Pal.Green, 1.5f);
            }
        }, null, "damage over time");
        Frames(g, b, "buff_burn", 64, 4, (c, t, i) =>
        {
            // The outer flames move together, since their offsets differ by a full cycle of 4,
            // while the middle one is half a cycle behind. Neighbouring flames also alternate
            // between sizes 26 and 30.
            for (int k = 0; k < 3; k++) Glyphs.Draw(c, "flame", -22 + k * 22, 18 - ((i + k * 2) % 4) * 4, 26 + (i + k) % 2 * 4, Pal.Red);
        }, null, "burning");
        Frames(g, b, "buff_shield", 96, 4, (c, t, i) =>
        {
            using var fill = new SKPaint { IsAntialias = true };
            // The gradient's centre is shifted up and to the left, so the bubble is clearest there
            // and thickens towards the opposite rim, which makes a flat circle look round.
            fill.Shader = SKShader.CreateRadialGradient(new SKPoint(-10, -12), 46, new[] { Pal.Teal.Hi.A(0.15f), Pal.Teal.Light.A(0.25f), Pal.Teal.Mid.A(0.6f) }, new[] { 0, 0.75f, 1 }, SKShaderTileMode.Clamp);
            c.DrawCircle(0, 0, 42, fill);
            using var rp = D.StrokePaint(Pal.Teal.Hi.A(0.7f + 0.3f * Sin(i / 4f)), 3); c.DrawCircle(0, 0, 42, rp);
            using var hl = D.StrokePaint(SKColors.White.A(0.8f), 3); c.DrawArc(new SKRect(-32, -32, 32, 32), 200 + i * 10, 50, false, hl);
        }, null, "\"NoDamage\": bubble");
        Frames(g, b, "buff_notdie", 64, 4, (c, t, i) =>
        {
            D.Glow(c, 0, -10, 24, Pal.Yellow.Hi, 0.6f + 0.3f * Sin(i / 4f));
            Glyphs.Draw(c, "wing", -18, 0, 34, Pal.White.ToRamp());
            // Mirroring the x axis lets the same call draw the right wing: -18 lands at +18. The
            // restore is needed so that what follows is not mirrored.
            c.Save(); c.Scale(-1, 1); Glyphs.Draw(c, "wing", -18, 0, 34, Pal.White.ToRamp()); c.Restore();
            using var halo = D.StrokePaint(Pal.Yellow.Light, 3); c.DrawOval(new SKRect(-12, -34, 12, -26), halo);
        }, null, "\"NotDie\"");
        Frames(g, b, "buff_fix", 64, 4, (c, t, i) =>
        {
            for (int k = -1; k <= 1; k++)
            {
                float h = 16 + (i % 2) * 3 + (k == 0 ? 6 : 0);
                using var root = D.Smooth(k * 16 - 5, 30, k * 16 + 5, 30, k * 14 + 2, 30 - h, k * 12 - 4, 26 - h * 1.2f);
                D.Shade(c, root, Pal.Wood, 2);
            }
            Glyphs.Draw(c, "chain", 0, 6, 30, Pal.Steel);
        }, null, "\"Fix\": rooted");
        Frames(g, b, "buff_atkup", 64, 4, (c, t, i) =>
        {
            // Each arrow steps through y = 20, 10, 0 and -10 and starts again, with its neighbours
            // one step apart. buff_heal uses the same climb with another glyph.
            for (int k = 0; k < 3; k++) Glyphs.Draw(c, "up", -20 + k * 20, 20 - ((i + k) % 4) * 10, 18, Pal.Red);
        }, null, "stat buff");
        Frames(g, b, "buff_heal", 64, 4, (c, t, i) =>
        {
            for (int k = 0; k < 3; k++) Glyphs.Draw(c, "plus", -20 + k * 20, 20 - ((i + k) % 4) * 10, 18, Pal.Green);
        }, null, "\"AfterHeal\" / regeneration");
        Frames(g, b, "buff_knockback", 64, 4, (c, t, i) =>
        {
            for (int k = 0; k < 3; k++) D.Line(c, -26 + i * 3, -16 + k * 16, 6 + i * 3, -16 + k * 16, SKColors.White.A(0.8f - k * 0.15f), 4);
        }, null, "\"Knockback\": speed lines");

        // drop phases
        const string dp = "Images/Effects/Drop";
        Frames(g, dp, "drop_first", 64, 4, (c, t, i) => Burst(c, t, Pal.Yellow, 6, 70), null, "drop lands");
        Frames(g, dp, "drop_stay", 64, 4, (c, t, i) =>
        {
            D.Glow(c, 0, 8, 30, Pal.Yellow.Light, 0.35f + 0.15f * Sin(i / 4f));
            D.Sparkle(c, 16 - i * 8, -18 + (i % 2) * 6, 6, Pal.Yellow.Hi);
        }, null, "drop lies on the field (loop)");
        Frames(g, dp, "drop_end", 64, 4, (c, t, i) =>
        {
            // The four glows start in a vertical row 10 units apart and close up on the centre as
            // t grows, fading to nothing at the end. Those further down are smaller and weaker.
            for (int k = 0; k < 4; k++) D.Glow(c, 0, k * 10 * (1 - t), 12 - k * 2, Pal.Yellow.Hi, (1 - t) * (1 - k * 0.2f));
        }, null, "drop flies to the hero");
    }

    /// <summary>
    /// Shared by hero_appear and hero_disappear. The second is the first played backwards, since
    /// everything but the flag's choice of direction depends on u, and it peaks at frame 4 instead
    /// of 3.
    /// </summary>
    static void Pillar(SKCanvas c, float t, bool appear)
    {
        float u = appear ? t : 1 - t;
        // Peaks at u of about 0.42 and is back at 0 from about 0.83 on, where the clamp holds it.
        // With eight frames, frame 3 of the appearance has t = 0.43 and a value close to 1, which
        // is the moment its note names.
        float a = MathF.Sin(Math.Clamp(appear ? t * 1.2f : (1 - t) * 1.2f, 0, 1) * MathF.PI);
        c.Save(); c.Scale(1, 0.4f);
        // The floor of 0.2 keeps the ground ring faintly visible while the light itself is at 0.
        // The ring reaches its full radius of 40 at a third of the way.
        using var ring = D.StrokePaint(Pal.Teal.Hi.A(Math.Max(a, 0.2f)), 4);
        c.DrawCircle(0, 100, 40 * Math.Min(1, u * 3), ring);
        c.Restore();
        using var p = new SKPaint { IsAntialias = true };
        p.Shader = SKShader.CreateLinearGradient(new SKPoint(-20, 0), new SKPoint(20, 0), new[] { Pal.Teal.Light.A(0), Pal.Teal.Hi.A(a), Pal.Teal.Light.A(0) }, null, SKShaderTileMode.Clamp);
        c.DrawRect(new SKRect(-22 * a - 4, -48, 22 * a + 4, 42), p);
        // The height wraps after 84 units, so sparkles stay between y = 36 and -48, about the span
        // of the light column. They rise during the appearance and sink when u runs backwards.
        for (int k = 0; k < 5; k++) D.Sparkle(c, (k - 2) * 12, 36 - ((u * 80 + k * 19) % 84), 4 + 2 * a, Pal.Teal.Hi);
    }

    // ------------------------------------------------------------------ drops
    public static void WriteDrops()
    {
        const string g = "Drops";
        var drops = new (string Name, string Glyph, Ramp? Tint, string Use)[]
        {
            ("coin", "coin", null, "\"Prefebs/coin\""), ("potion", "potion", null, "\"Prefebs/portion\""), ("gem", "gem", null, "\"Prefebs/itemGem\""),
            ("key", "key", null, "\"Prefebs/itemKey\""), ("essence", "essence", null, "\"Prefebs/itemEssence\""), ("scroll", "scroll", Pal.Red, "\"Prefebs/scroll\""),
            ("weapon", "sword", null, "equipment drop, Weapon"), ("armor", "armor", null, "equipment drop, Armor"),
            ("accessory", "ring", null, "equipment drop, Accessory"), ("fellow", "egg", Pal.Pink, "equipment drop, Fellow"),
        };
        foreach (var (name, glyph, tint, use) in drops)
            Output.Sprite(g, $"Images/Drops/{name}", Single(64, 64, c =>
            {
                using (var sh = new SKPaint { IsAntialias = true, Color = Pal.Ink.WithAlpha(90) }) c.DrawOval(new SKRect(14, 50, 50, 60), sh);
                // Equipment drops are recognised by name and get a glow and a dark disc behind the
                // glyph. The same four names are tested again below to shrink the glyph from 46 to
                // 36 so that it fits the disc; a new kind of equipment has to be added to both
                // tests.
                if (name is "weapon" or "armor" or "accessory" or "fellow")
                {
                    D.Glow(c, 32, 30, 30, Pal.Yellow.Light, 0.5f);
                    using var bag = D.Circle(32, 30, 22); D.Shade(c, bag, Pal.Navy, 2.5f);
                }
                Glyphs.Draw(c, glyph, 32, 30, name is "weapon" or "armor" or "accessory" or "fellow" ? 36 : 46, tint);
            }), null, use);
        Frames(g, "Images/Drops", "coin_spin", 48, 4, (c, t, i) =>
        {
            // Fakes a spin by narrowing the coin: the widths are 1, about 0.75, 0.15 and about
            // 0.75. The absolute value avoids a mirrored coin, and the added 0.15 keeps the
            // edge-on frame from vanishing.
            float w = MathF.Abs(MathF.Cos(i / 4f * MathF.PI)) * 0.85f + 0.15f;
            c.Scale(w, 1);
            Glyphs.Draw(c, "coin", 0, 0, 70);
        }, null, "coin flying to the gold counter");
    }

    // ------------------------------------------------------------------ hero shield line
    public static void WriteShield()
    {
        const string g = "Shield", f = "Images/Shield";
        const int W = 720, H = 120, N = 6;
        // Paints one frame of the shield line in raw pixels. strength scales the opacity, crack (0
        // to 1) sets how many cracks show, and reveal (0 to 1) is the visible share of the width,
        // measured from the middle outwards.
        void Band(SKCanvas c, float t, Ramp r, float strength, float crack, float reveal)
        {
            float cy = 70;
            using var path = new PathB();
            // Height of the line at x: an arch lifted 26 pixels in the middle, from 70 at the ends
            // to about 44 at x = 360, plus a 3-pixel ripple. The ripple depends on t by whole
            // turns, so t = 1 would match t = 0. Sparkles and cracks use the same function to stay
            // on the line.
            float wv(float x) => cy - 26 * MathF.Sin(x / W * MathF.PI) + 3 * MathF.Sin((x / W * 6 + t) * MathF.PI * 2);
            path.MoveTo(0, wv(0));
            for (int x = 8; x <= W; x += 8) path.LineTo(x, wv(x));
            c.Save();
            // Opens symmetrically from the centre: reveal 0.5 shows x from 180 to 540. Sparkles
            // and cracks are clipped along with the line, so they appear just where it already
            // exists.
            c.ClipRect(new SKRect(W / 2f - W / 2f * reveal, 0, W / 2f + W / 2f * reveal, H));
            using (var glow = D.StrokePaint(r.Light.A(0.35f * strength), 26)) c.DrawPath(path, glow);
            using (var mid = D.StrokePaint(r.Light.A(0.8f * strength), 10)) c.DrawPath(path, mid);
            using (var core = D.StrokePaint(SKColors.White.A(0.9f * strength), 3)) c.DrawPath(path, core);
            // The fixed seed holds the sparkles at their x positions, while t moves them up by as
            // much as 18 pixels before they wrap.
            var rng = new D.Rng(80);
            for (int k = 0; k < 10; k++)
            {
                float x = rng.Range(20, W - 20), ph = (rng.Next() + t) % 1f;
                D.Sparkle(c, x, wv(x) - 6 - 18 * ph, 4 * MathF.Sin(ph * MathF.PI) * strength + 1, r.Hi);
            }
            if (crack > 0)
            {
                var cr = new D.Rng(81);
                // The count is rounded down: 0.5 gives 4 cracks and 1 gives 8. Because the
                // generator restarts from one seed and each crack takes one draw, a higher value
                // keeps the earlier cracks in place and adds new ones.
                for (int k = 0; k < (int)(8 * crack); k++)
                {
                    float x = cr.Range(40, W - 40), y = wv(x);
                    using var z = new PathB();
                    z.MoveTo(x, y - 9); z.LineTo(x + 6, y - 2); z.LineTo(x - 3, y + 3); z.LineTo(x + 4, y + 10);
                    using var zp = D.StrokePaint(Pal.Outline.A(0.8f), 2.5f); c.DrawPath(z, zp);
                }
            }
            c.Restore();
        }
        SKBitmap Frame(Action<SKCanvas> d) => Single(W, H, d);
        var meta = new SpriteMeta(100, 0.5f, 0.5f);
        for (int i = 0; i < N; i++)
        {
            float t = i / (float)N;
            // Counts from i + 1 so that the first frame already shows a sixth of the line and the
            // last one shows it whole at full strength. That last frame has no cracks, which lets
            // it lead into the "high" loop.
            Output.Sprite(g, $"{f}/shield_start_{i:00}", Frame(c => Band(c, t, Pal.Teal, 0.5f + 0.5f * (i + 1) / N, 0, (i + 1) / (float)N)), null, i == 0 ? "7.2 x 1.2 units" : "");
        }
        // Writes six frames for each of three stages, which differ in colour and crack count:
        // none, 4 and 8. Dividing by N rather than N - 1 makes the ripple run on from the last
        // frame to the first.
        foreach (var (stage, r, crack) in new[] { ("high", Pal.Teal, 0f), ("mid", Pal.Yellow, 0.5f), ("low", Pal.Red, 1f) })
            for (int i = 0; i < N; i++)
            {
                float t = i / (float)N;
                Output.Sprite(g, $"{f}/shield_loop_{stage}_{i:00}", Frame(c => Band(c, t, r, 0.9f + 0.1f * Sin(t), crack, 1)), null, i == 0 ? $"loop stage '{stage}'" : "");
            }
        for (int i = 0; i < N; i++)
        {
            float t = i / (float)N;
            // The shield fades, cracks and closes towards the middle together. The last frame (i =
            // 5) still has a sixth of the strength, 6 cracks and a third of the width, so the line
            // is never quite gone within the set.
            Output.Sprite(g, $"{f}/shield_end_{i:00}", Frame(c => Band(c, t, Pal.Teal, 1 - i / (float)N, i / (float)N, 1 - i / (float)N * 0.8f)));
        }
        _ = meta;
    }

    // ------------------------------------------------------------------ small field pieces
    public static void WriteFieldBits()
    {
        const string g = "Field";
        Output.Sprite(g, "Images/Field/shadow", Single(96, 32, c =>
        {
            using var p = new SKPaint { IsAntialias = true };
            p.Shader = SKShader.CreateRadialGradient(new SKPoint(48, 16), 46, new[] { Pal.Ink.A(0.55f), Pal.Ink.A(0.35f), Pal.Ink.A(0) }, new[] { 0, 0.6f, 1 }, SKShaderTileMode.Clamp);
            // Squashes around the point (48, 16), so the circle of radius 46 becomes an ellipse 16
            // pixels high on either side and fits the 96 x 32 canvas. The gradient is squashed
            // with it, keeping the fade even around the edge.
            c.Save(); c.Scale(1, 16 / 46f, 48, 16); c.DrawCircle(48, 16, 46, p); c.Restore();
        }), null, "unit shadow (scaled by shadowSizeX/Y)");
        Output.Sprite(g, "Images/Field/hp_back", Single(64, 12, c =>
        {
            using var o = D.FillPaint(Pal.Outline); c.DrawRoundRect(new SKRect(0, 0, 64, 12), 5, 5, o);
            using var i = D.FillPaint(SKColor.Parse("#3a2a3a")); c.DrawRoundRect(new SKRect(2, 2, 62, 10), 4, 4, i);
        }), new SpriteMeta(100, 0.5f, 0.5f), "mob HP bar back");
        // Measures 60 x 8 pixels, exactly the inner area of hp_back once its 2-pixel border is
        // taken off on all sides; resize the two together. The left pivot keeps that end fixed
        // when the gauge is scaled down.
        Output.Sprite(g, "Images/Field/hp_gage", Single(60, 8, c =>
        {
            using var p = new SKPaint { IsAntialias = true };
            p.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, 8), new[] { SKColors.White, SKColor.Parse("#c8c8c8") }, null, SKShaderTileMode.Clamp);
            c.DrawRoundRect(new SKRect(0, 0, 60, 8), 3, 3, p);
        }), new SpriteMeta(100, 0f, 0.5f), "mob HP gauge, white (tinted by the HP colours), pivot at the left");
        Output.Sprite(g, "Images/Field/drag_line", Single(64, 32, c =>
        {
            using var p = new SKPaint { IsAntialias = true };
            // The colour changes across the height alone, so the left and right edges match and
            // the texture repeats along the path without a seam.
            p.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, 32), new[] { Pal.Teal.Light.A(0), Pal.Teal.Light.A(0.7f), SKColors.White, Pal.Teal.Light.A(0.7f), Pal.Teal.Light.A(0) }, new[] { 0, 0.3f, 0.5f, 0.7f, 1 }, SKShaderTileMode.Clamp);
            c.DrawRect(new SKRect(0, 0, 64, 32), p);
        }), null, "drawn path line texture (tiles along x)");
        Output.Sprite(g, "Images/Field/drag_dot", Single(48, 48, c => { D.Glow(c, 24, 24, 22, Pal.Teal.Light); D.Sparkle(c, 24, 24, 10, Pal.Teal.Hi); }), null, "drawn path head");
        Output.Sprite(g, "Images/Field/target_mark", Single(64, 64, c =>
        {
            c.Translate(32, 32);
            using var o = D.StrokePaint(Pal.Outline, 7); using var m = D.StrokePaint(Pal.Red.Light, 3.5f);
            // Four 60-degree arcs that start 15 degrees past each axis, leaving gaps of 30 degrees
            // centred on up, down, left and right. Each wide outline goes under its red stroke.
            for (int k = 0; k < 4; k++) { c.DrawArc(new SKRect(-24, -24, 24, 24), k * 90 + 15, 60, false, o); c.DrawArc(new SKRect(-24, -24, 24, 24), k * 90 + 15, 60, false, m); }
        }), null, "mob targeted by the drag preview");
        // The stand-by loop passes i / 4f so that its end doesn't repeat its start, while the
        // action passes t so that it runs to completion.
        Frames(g, "Images/Field", "fairy_stand", 96, 4, (c, t, i) => Fairy(c, i / 4f, false), null, "fairy stand-by loop");
        Frames(g, "Images/Field", "fairy_action", 96, 5, (c, t, i) => Fairy(c, t, true), null, "fairy action (one-time)");
        Output.Sprite(g, "Images/Field/npc_merchant", Single(128, 128, c =>
        {
            c.Translate(64, 120); c.Scale(1.28f * 0.82f);
            Humanoid.Draw(c, new Pose { Set = "standby", Eye = 2, Mouth = 0.5f }, new HumanoidSpec(Pal.Orange, Pal.Brown, Pal.Skin, Pal.Brown, Hat.Hood, Weapon.None, true, Pal.Yellow.Light, Pal.Brown.Dark));
        }), null, "random-event NPC on the field");
    }

    /// <summary>
    /// Expects a centred origin and moves it for the bobbing, leaving it moved, which is fine on
    /// the canvas of a single frame. Parts are painted from back to front: wings, glow, body, hair,
    /// face, wand and sparkles.
    /// </summary>
    static void Fairy(SKCanvas c, float t, bool action)
    {
        float bob = 4 * Sin(t);
        c.Translate(0, bob);
        float w = Sin(t * 2);
        for (int side = -1; side <= 1; side += 2)
        {
            using var wing = D.Smooth(side * 6, -4, side * (30 + 6 * w), -28, side * 34, -6, side * 14, 4);
            using var wp = new SKPaint { IsAntialias = true, Color = Pal.Teal.Hi.WithAlpha(170) };
            using var wo = D.StrokePaint(Pal.Teal.Mid, 2);
            c.DrawPath(wing, wp); c.DrawPath(wing, wo);
            using var wing2 = D.Smooth(side * 6, 4, side * 24, 22 - 4 * w, side * 10, 14);
            c.DrawPath(wing2, wp); c.DrawPath(wing2, wo);
        }
        D.Glow(c, 0, 0, 30, Pal.Yellow.Hi, action ? 0.5f + 0.5f * MathF.Sin(t * MathF.PI) : 0.4f);
        using (var body = D.Smooth(-7, -6, 7, -6, 10, 18, 0, 22, -10, 18)) D.Shade(c, body, Pal.Pink, 2.5f);
        using (var hair = D.Circle(0, -16, 12)) D.Shade(c, hair, Pal.Yellow, 2.5f);
        // The face lies low inside the larger hair circle, so the hair shows as a cap 6 units
        // thick at the top and thins to nothing at the chin.
        using (var face = D.Circle(0, -13, 9)) D.Shade(c, face, Pal.Skin, 0);
        Humanoid.HappyEye(c, -3.5f, -14, 2.2f); Humanoid.HappyEye(c, 3.5f, -14, 2.2f);
        // Goes from 0 up to 1 in the middle and back to 0, so the wand starts and ends the action
        // in the position it holds during stand-by.
        float wandUp = action ? MathF.Sin(t * MathF.PI) : 0;
        D.Stick(c, 8, 2, 18 + 4 * wandUp, -10 - 14 * wandUp, Pal.Wood, 2.5f);
        D.Sparkle(c, 18 + 4 * wandUp, -12 - 14 * wandUp, 6 + 8 * wandUp, Pal.Yellow.Hi);
        // Sparkles join in once the wand is well raised: with five frames they show in the last
        // three, at t = 0.5, 0.75 and 1, drifting upwards as they shrink.
        if (action && t > 0.3f)
            for (int k = 0; k < 5; k++) D.Sparkle(c, -30 + k * 15, -30 + (k % 2) * 12 - 20 * t, 4 * (1 - t) + 2, Pal.Yellow.Hi);
    }
}
