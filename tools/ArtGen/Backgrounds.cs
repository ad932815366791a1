/*
 * Paints the stage, lobby and door pictures in code and hands them to Output. WriteAll goes
 * through Stages, paints each one once, writes it with its bounding shape, and cuts a map picture
 * and a banner from the same bitmap; the lobby and the two door leaves follow without shapes or
 * crops. The scene painters work from back to front, so the order of their statements decides what
 * covers what, and they end with Vignette. Each scene creates its own generator with a fixed seed
 * and takes its random numbers in sequence, so adding or removing a draw shifts everything placed
 * after it in that scene.
 */
using SkiaSharp;

namespace Spellstroke.Tools.ArtGen;

/// <summary>One 720 x 1280 background per stage (100 pixels a world unit) with its bounding shape beside it.</summary>
public static class Backgrounds
{
    /// <summary>
    /// The painters also use many literal positions made for this size, so changing these two alone
    /// does not rescale the scenes.
    /// </summary>
    public const int W = 720, H = 1280;

    /// <summary>
    /// The order matters: the index plus one becomes the number in the stage_N and banner_N file
    /// names, so a new stage belongs at the end unless the others are to be renumbered.
    /// </summary>
    public static readonly (string Name, string Kor, Action<SKCanvas> Draw)[] Stages =
    {
        ("forest", "초록 숲", Forest),
        ("catacomb", "잊힌 지하묘지", Catacomb),
        ("lavacave", "용암 동굴", LavaCave),
    };

    public static void WriteAll()
    {
        const string g = "Backgrounds";
        for (int s = 0; s < Stages.Length; s++)
        {
            var (name, kor, draw) = Stages[s];
            // The bitmap is read again by both crops below, so it has to stay usable after it is
            // passed to Output.Sprite.
            var bmp = Field.Single(W, H, draw);
            Output.Sprite(g, $"Images/BG/{name}", bmp, null, $"stage {s + 1} {kor}; 7.2 x 12.8 units");
            var bounds = $"Images/BG/{name}.bounds.json";
            // The corners are half of 7.2 x 12.8 units on either side of the origin, listed around
            // the rectangle. They are written out by hand and must be changed along with W, H or
            // the pixels per unit.
            Output.WriteJson(bounds, new Dictionary<string, object>
            {
                ["shape"] = "polygon",
                ["units"] = "world",
                ["points"] = new[] { new[] { -3.6, -6.4 }, new[] { 3.6, -6.4 }, new[] { 3.6, 6.4 }, new[] { -3.6, 6.4 } },
            });
            Output.DataFiles.Add((bounds, $"bounding shape of stage {s + 1} (polygon, world units, the camera confiner's shape)"));

            // world-map picture and dungeon-list banner cut from the same painting
            Output.Sprite("UI/Stage", $"Images/UI/Stage/stage_{s + 1}", Crop(bmp, 520, 320, 0.5f, 0.42f, kor, true), null, $"world-map picture of stage {s + 1} (lobbyImage \"stage_{s + 1}\")");
            Output.Sprite("UI/Stage", $"Images/UI/Stage/banner_{s + 1}", Crop(bmp, 620, 160, 0.5f, 0.3f, kor, false), null, $"dungeon list background of stage {s + 1}");
        }
        Output.Sprite(g, "Images/BG/lobby", Field.Single(W, H, Lobby), null, "lobby background");
        Output.Sprite("UI/Stage", "Images/UI/Stage/door_left", Field.Single(180, 320, c => Door(c, false)), null, "preview door, left leaf");
        Output.Sprite("UI/Stage", "Images/UI/Stage/door_right", Field.Single(180, 320, c => Door(c, true)), null, "preview door, right leaf");
    }

    static SKBitmap Crop(SKBitmap src, int w, int h, float fx, float fy, string title, bool framed)
    {
        return Field.Single(w, h, c =>
        {
            // Taking the larger ratio keeps the cut no wider than the painting and no taller than
            // half of it. For 520 x 320 the scale is 0.722, so the source is 720 x 443 pixels; for
            // the 620 x 160 banner it is 720 x 186.
            float scale = Math.Max(w / (float)W, h / (float)(H * 0.5f));
            float sw = w / scale, sh = h / scale;
            // fx and fy place the centre of the cut as fractions of the painting. Both callers'
            // cuts take the full width, which fits only with fx = 0.5.
            var srcRect = new SKRect(W * fx - sw / 2, H * fy - sh / 2, W * fx + sw / 2, H * fy + sh / 2);
            using var img = SKImage.FromBitmap(src);
            using var clip = D.RRect(0, 0, w, h, framed ? 24 : 16);
            // The clip rounds the corners of picture and shading alike. It is lifted by Restore
            // before the frame is stroked, so the frame's edges are not cut by it.
            c.Save(); c.ClipPath(clip, SKClipOperation.Intersect, true);
            c.DrawImage(img, srcRect, new SKRect(0, 0, w, h), new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear));
            using var vg = new SKPaint { IsAntialias = true };
            vg.Shader = SKShader.CreateRadialGradient(new SKPoint(w / 2f, h / 2f), Math.Max(w, h) * 0.7f, new[] { SKColors.Transparent, Pal.Ink.A(0.55f) }, null, SKShaderTileMode.Clamp);
            c.DrawRect(new SKRect(0, 0, w, h), vg);
            c.Restore();
            using var o = D.StrokePaint(Pal.Outline, 8); c.DrawRoundRect(new SKRect(4, 4, w - 4, h - 4), framed ? 22 : 14, framed ? 22 : 14, o);
            // Drawn after the dark outline and set further in, so the gold line lies over that
            // outline's inner edge.
            using var gold = D.StrokePaint(Pal.Gold.Mid, 3); c.DrawRoundRect(new SKRect(8, 8, w - 8, h - 8), framed ? 18 : 10, framed ? 18 : 10, gold);
        });
    }

    static void Gradient(SKCanvas c, params string[] cols)
    {
        using var p = new SKPaint();
        // With null positions the colours are spread evenly over the full height: five colours sit
        // at 0, 320, 640, 960 and 1280. Parse throws on a malformed colour string.
        p.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, H), cols.Select(SKColor.Parse).ToArray(), null, SKShaderTileMode.Clamp);
        c.DrawRect(new SKRect(0, 0, W, H), p);
    }

    static void Vignette(SKCanvas c)
    {
        using var p = new SKPaint { IsAntialias = true };
        // Clear up to 0.55 of the 960 pixel radius, that is 528 pixels from the centre at (360,
        // 704), then darkening. The centre is below the middle, so the top corners, about 791
        // pixels away, get darker than the bottom ones at about 679.
        p.Shader = SKShader.CreateRadialGradient(new SKPoint(W / 2f, H * 0.55f), H * 0.75f, new[] { SKColors.Transparent, SKColors.Transparent, Pal.Ink.A(0.6f) }, new[] { 0, 0.55f, 1 }, SKShaderTileMode.Clamp);
        c.DrawRect(new SKRect(0, 0, W, H), p);
    }

    static void Blob(SKCanvas c, float x, float y, float r, SKColor col, float squash = 1)
    {
        using var p = D.FillPaint(col);
        // squash changes only the vertical radius: r = 90 with 0.55 gives an oval 180 wide and 99
        // high, which reads as lying flat on the ground.
        c.DrawOval(new SKRect(x - r, y - r * squash, x + r, y + r * squash), p);
    }

    static void Forest(SKCanvas c)
    {
        Gradient(c, "#1f4a2e", "#2f6a36", "#3f8440", "#4a9448", "#3d7f3c");
        var r = new D.Rng(101);
        // soft grass patches
        for (int i = 0; i < 90; i++) Blob(c, r.Range(0, W), r.Range(160, H), r.Range(30, 90), SKColor.Parse(i % 2 == 0 ? "#4f9a4a" : "#3a7a3a").WithAlpha(70), 0.55f);
        // dirt path from the top down the middle
        using (var path = new PathB())
        {
            // Runs down the left edge, and the next line returns up the right one. The two edges
            // bend together, so the path stays 120 to 140 pixels wide along its joints.
            path.MoveTo(300, 0); path.QuadTo(240, 500, 330, 800); path.QuadTo(400, 1050, 290, H);
            path.LineTo(430, H); path.QuadTo(520, 1050, 450, 800); path.QuadTo(360, 500, 420, 0); path.Close();
            using var pp = D.FillPaint(SKColor.Parse("#8a6a44").WithAlpha(150));
            c.DrawPath(path, pp);
        }
        for (int i = 0; i < 40; i++)
        {
            // This range roughly follows the dirt path, so the stones lie on or close to it.
            float x = r.Range(260, 460), y = r.Range(0, H);
            Blob(c, x, y, r.Range(4, 9), Pal.Stone.Light.WithAlpha(150), 0.7f);
        }
        // flowers and tufts
        for (int i = 0; i < 120; i++)
        {
            float x = r.Range(0, W), y = r.Range(200, H);
            // Keeps plants off the path. The skip comes after both numbers are taken and the
            // branches below take none, so changing this band does not move the trees drawn later.
            if (x > 250 && x < 470) continue;
            if (i % 3 == 0)
            {
                // Only multiples of 3 get here, but all four colours still occur: i = 0, 3, 6, 9
                // gives remainders 0, 3, 2, 1.
                var col = (i % 4) switch { 0 => Pal.Yellow.Light, 1 => Pal.Pink.Light, 2 => Pal.White, _ => Pal.Red.Light };
                // Five petals on a circle of radius 4; 1.26 radians is about a fifth of a turn.
                // The centre is drawn after them to cover where they meet.
                for (int k = 0; k < 5; k++) Blob(c, x + MathF.Cos(k * 1.26f) * 4, y + MathF.Sin(k * 1.26f) * 4, 3.5f, col);
                Blob(c, x, y, 2.5f, Pal.Yellow.Mid);
            }
            else
            {
                using var tp = D.StrokePaint(SKColor.Parse("#6cbf52").WithAlpha(200), 2.5f);
                c.DrawLine(x, y, x - 4, y - 12, tp); c.DrawLine(x, y, x + 1, y - 14, tp); c.DrawLine(x, y, x + 5, y - 11, tp);
            }
        }
        // tree line at the top and trees down the sides
        for (int i = 0; i < 14; i++) Tree(c, i * 56 - 20 + r.Range(-10, 10), 60 + r.Range(-30, 40), r.Range(60, 90), r);
        // Trunks stand within 30 pixels of either side edge, so the crowns are partly cut off and
        // the middle stays open. Going down the picture lets lower trees overlap those behind
        // them.
        for (int i = 0; i < 10; i++)
        {
            Tree(c, r.Range(-30, 30), 260 + i * 110 + r.Range(-20, 20), r.Range(50, 75), r);
            Tree(c, W + r.Range(-30, 30), 300 + i * 105 + r.Range(-20, 20), r.Range(50, 75), r);
        }
        // clearing where the hero stands
        using (var cl = new SKPaint { IsAntialias = true })
        {
            // The glow fades out at 280 pixels, inside the oval's half width of 300, but the oval
            // is only 120 high from its centre and so cuts the light off above and below,
            // flattening it.
            cl.Shader = SKShader.CreateRadialGradient(new SKPoint(W / 2f, 1160), 280, new[] { SKColor.Parse("#a8d67a").WithAlpha(110), SKColors.Transparent }, null, SKShaderTileMode.Clamp);
            c.DrawOval(new SKRect(W / 2f - 300, 1040, W / 2f + 300, 1280), cl);
        }
        // sun rays
        for (int i = 0; i < 4; i++)
        {
            using var ray = new SKPaint { IsAntialias = true, Color = SKColor.Parse("#fff8c8").WithAlpha(18) };
            // The first ray is 80 wide at the top (100 to 180) and 100 at the bottom (200 to 300),
            // so it leans right and spreads. Coming after the trees, the rays fall across them
            // too.
            using var rp = D.Poly(100 + i * 170, 0, 180 + i * 170, 0, 40 + i * 170 + 260, H, -60 + i * 170 + 260, H);
            c.DrawPath(rp, ray);
        }
        Vignette(c);
    }

    static void Tree(SKCanvas c, float x, float y, float r, D.Rng rng)
    {
        // The shadow comes first, then the trunk, then the crown over the trunk's upper part.
        // Sizes are fractions of r, so a tree scales as a whole.
        Blob(c, x + 10, y + r * 0.6f, r * 0.9f, Pal.Ink.WithAlpha(60), 0.5f);
        using (var trunk = D.RRect(x - r * 0.14f, y, r * 0.28f, r * 0.7f, 4)) D.Shade(c, trunk, Pal.Wood, 3);
        // Takes one random number per tree on top of those its caller uses for position and size,
        // so it too is part of the scene's sequence.
        var leaf = rng.Next() > 0.5f ? Pal.Leaf : Pal.Green;
        foreach (var (dx, dy, rr) in new[] { (-0.45f, 0.05f, 0.6f), (0.45f, 0.05f, 0.6f), (0f, -0.35f, 0.7f), (0f, 0.15f, 0.62f) })
        {
            using var b = D.Circle(x + dx * r, y + dy * r, rr * r);
            D.Shade(c, b, leaf, 3);
        }
    }

    static void Catacomb(SKCanvas c)
    {
        Gradient(c, "#14111e", "#231d30", "#2b2438", "#262033");
        var r = new D.Rng(202);
        // floor slabs
        for (int row = 0; row < 20; row++)
            for (int col = 0; col < 7; col++)
            {
                // Odd rows move left by 55, half a slab, like brickwork. The rows start at 140,
                // just above the wall's lower edge at 150, which then hides the seam.
                float x = col * 110 - (row % 2) * 55 + 20, y = 140 + row * 62;
                var shade = Pal.Lerp(SKColor.Parse("#3a3448"), SKColor.Parse("#2c2738"), r.Next());
                using var slab = new SKPaint { IsAntialias = true, Color = shade };
                // A slab is 104 x 56 in a grid of 110 x 62, leaving a 6 pixel joint where the
                // background shows.
                c.DrawRoundRect(new SKRect(x + 2, y + 2, x + 106, y + 58), 6, 6, slab);
                using var edge = D.StrokePaint(SKColor.Parse("#4a4460").WithAlpha(120), 1.5f);
                c.DrawLine(x + 6, y + 4, x + 100, y + 4, edge);
                // About 15 in 100 slabs get a crack. A cracked slab takes two more random numbers,
                // so changing this chance rearranges the later cracks, shades and bones.
                if (r.Next() < 0.15f)
                {
                    using var cr = D.StrokePaint(SKColor.Parse("#1a1624"), 2);
                    float cx = x + r.Range(20, 80), cy = y + r.Range(10, 40);
                    c.DrawLine(cx, cy, cx + 14, cy + 10, cr); c.DrawLine(cx + 14, cy + 10, cx + 8, cy + 22, cr);
                }
            }
        // back wall with tombs and arches
        using (var wall = new SKPaint()) { wall.Color = SKColor.Parse("#1c1828"); c.DrawRect(new SKRect(0, 0, W, 150), wall); }
        for (int i = 0; i < 5; i++)
        {
            float x = 40 + i * 150;
            using var arch = new PathB();
            // The curve's control point is at y = 0, but the arch itself peaks halfway to it, at y
            // = 30.
            arch.MoveTo(x, 150); arch.LineTo(x, 60); arch.QuadTo(x + 50, 0, x + 100, 60); arch.LineTo(x + 100, 150); arch.Close();
            D.Shade(c, arch, Pal.Stone, 3, false);
            using var dark = new PathB();
            // The opening is inset by 16 on each side and peaks at y = 48, leaving a stone rim 18
            // thick at the top.
            dark.MoveTo(x + 16, 150); dark.LineTo(x + 16, 70); dark.QuadTo(x + 50, 26, x + 84, 70); dark.LineTo(x + 84, 150); dark.Close();
            using var dp = D.FillPaint(SKColor.Parse("#0c0a12")); c.DrawPath(dark, dp);
        }
        // pillars down the sides with candles
        for (int i = 0; i < 6; i++)
        {
            // Six pairs from y = 260 to 1160, with each y marking a point on the column from which
            // its parts are measured.
            float y = 260 + i * 180;
            foreach (var x in new[] { 30f, W - 30f })
            {
                Blob(c, x + 8, y + 70, 40, Pal.Ink.WithAlpha(90), 0.4f);
                using var pil = D.RRect(x - 24, y - 40, 48, 110, 6); D.Shade(c, pil, Pal.Stone, 3);
                using var cap = D.RRect(x - 30, y - 48, 60, 14, 4); D.Shade(c, cap, Pal.Stone, 3);
                // The glow goes down before the candle and flame, so it lights the wall of the
                // pillar without washing them out.
                D.Glow(c, x, y - 62, 60, SKColor.Parse("#ffb040"), 0.35f);
                using var cd = D.RRect(x - 5, y - 66, 10, 18, 2); D.Shade(c, cd, Pal.Bone, 2);
                Glyphs.Draw(c, "flame", x, y - 74, 14, Pal.Orange);
            }
        }
        // scattered bones and skulls
        for (int i = 0; i < 26; i++)
        {
            float x = r.Range(80, W - 80), y = r.Range(200, H - 40);
            // Of the 26 places, the 7 with an index divisible by 4 get a skull and the other 19 a
            // bone.
            if (i % 4 == 0) Glyphs.Draw(c, "skull", x, y, 24, Pal.Bone);
            else
            {
                // Moving and turning the canvas lets the bone be drawn level around the origin,
                // with its knobs at -11 and 11. Half a turn covers all directions because both
                // ends are alike. Restore must follow, or later drawing would stay turned.
                c.Save(); c.Translate(x, y); c.RotateDegrees(r.Range(0, 180));
                D.Stick(c, -10, 0, 10, 0, Pal.Bone, 4);
                using var e1 = D.Circle(-11, 0, 3.5f); D.Shade(c, e1, Pal.Bone, 2, false);
                using var e2 = D.Circle(11, 0, 3.5f); D.Shade(c, e2, Pal.Bone, 2, false);
                c.Restore();
            }
        }
        // ghostly mist at the bottom and a rune circle where the hero stands
        using (var mist = new SKPaint())
        {
            // The gradient starts transparent at y = 900, exactly where the rectangle begins, so
            // the mist has no visible upper edge.
            mist.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 900), new SKPoint(0, H), new[] { SKColors.Transparent, SKColor.Parse("#6a5a9a").WithAlpha(70) }, null, SKShaderTileMode.Clamp);
            c.DrawRect(new SKRect(0, 900, W, H), mist);
        }
        // Scaling y by 0.4 turns the circles into flat ovals, the outer one 220 wide and 88 high
        // from its centre, as if seen lying on the floor.
        c.Save(); c.Translate(W / 2f, 1160); c.Scale(1, 0.4f);
        using (var rc = D.StrokePaint(Pal.Purple.Light.WithAlpha(90), 4)) { c.DrawCircle(0, 0, 220, rc); c.DrawCircle(0, 0, 180, rc); }
        c.Restore();
        Vignette(c);
    }

    static readonly Ramp Basalt = Ramp.Of("#1c1012", "#3a2626", "#5c403a", "#8a6a60");

    static void LavaCave(SKCanvas c)
    {
        Gradient(c, "#1a0c0a", "#2e1612", "#3a1c14", "#301812");
        var r = new D.Rng(303);
        for (int i = 0; i < 70; i++) Blob(c, r.Range(0, W), r.Range(0, H), r.Range(30, 80), SKColor.Parse(i % 2 == 0 ? "#4a2a20" : "#24120e").WithAlpha(90), 0.6f);
        // lava rivers along both sides
        foreach (var left in new[] { true, false })
        {
            using var river = new PathB();
            float x0 = left ? 0 : W, s = left ? 1 : -1;
            river.MoveTo(x0, 0);
            // s mirrors the bank for the right side. The width swings between 28 and 68 pixels,
            // and the phase shift of 2 keeps the two rivers from being mirror images.
            for (int y = 0; y <= H; y += 40) river.LineTo(x0 + s * (48 + 20 * MathF.Sin(y / 160f + (left ? 0 : 2))), y);
            river.LineTo(x0, H); river.Close();
            // Stroked before the fill, so the lava covers the inner half of this wide line and
            // only a halo remains outside the bank.
            using var glow = D.StrokePaint(Pal.Lava.Light.WithAlpha(70), 40); c.DrawPath(river, glow);
            using var lp = new SKPaint { IsAntialias = true };
            // The gradient spans 100 pixels inward from the edge while the bank reaches 68 at
            // most, so the river brightens toward its bank but stops short of the last colour.
            lp.Shader = SKShader.CreateLinearGradient(new SKPoint(x0, 0), new SKPoint(x0 + s * 100, 0), new[] { Pal.Lava.Dark, Pal.Lava.Mid, Pal.Lava.Light }, null, SKShaderTileMode.Clamp);
            c.DrawPath(river, lp);
            using var rim = D.StrokePaint(Pal.Outline, 6); c.DrawPath(river, rim);
        }
        // glowing cracks across the floor
        for (int i = 0; i < 26; i++)
        {
            float x = r.Range(120, W - 120), y = r.Range(150, H - 60);
            using var z = new PathB();
            z.MoveTo(x, y);
            // Each of the four segments goes down by 8 to 30 and sideways by up to 30, so a crack
            // wanders but does not turn back upward.
            for (int k = 0; k < 4; k++) { x += r.Range(-30, 30); y += r.Range(8, 30); z.LineTo(x, y); }
            // A wide faint line under a thin bright one makes the crack look lit from within; the
            // order must stay.
            using var g1 = D.StrokePaint(Pal.Lava.Light.WithAlpha(60), 9); c.DrawPath(z, g1);
            using var g2 = D.StrokePaint(Pal.Lava.Hi.WithAlpha(200), 2.5f); c.DrawPath(z, g2);
        }
        // rocks
        for (int i = 0; i < 30; i++)
        {
            float x = r.Range(90, W - 90), y = r.Range(160, H - 40), rr = r.Range(10, 26);
            // Thins out the rocks in the lower part by dropping those with an index divisible by
            // 5. Position and size are already taken, so a dropped rock does not move the others.
            if (i % 5 == 0 && y > 1000) continue;
            Blob(c, x + 6, y + rr * 0.6f, rr, Pal.Ink.WithAlpha(90), 0.5f);
            using var rock = D.Smooth(x - rr, y, x - rr * 0.4f, y - rr * 0.8f, x + rr * 0.6f, y - rr * 0.7f, x + rr, y + rr * 0.1f, x + rr * 0.3f, y + rr * 0.6f, x - rr * 0.6f, y + rr * 0.5f);
            D.Shade(c, rock, Basalt, 3);
        }
        // stalactite ceiling at the top
        using (var ceil = new PathB())
        {
            ceil.MoveTo(0, 0);
            // Nineteen points, 40 apart, span the full width. Even ones stay at 60 to 100 and odd
            // ones hang to 130 to 190, which makes the teeth.
            for (int i = 0; i <= 18; i++) ceil.LineTo(i * 40, i % 2 == 0 ? 60 + r.Range(0, 40) : 130 + r.Range(0, 60));
            ceil.LineTo(W, 0); ceil.Close();
            using (var cg = D.StrokePaint(Pal.Lava.Mid.WithAlpha(90), 14)) c.DrawPath(ceil, cg);
            D.Flat(c, ceil, SKColor.Parse("#20141a"), 4);
        }
        // embers
        for (int i = 0; i < 40; i++) D.Glow(c, r.Range(0, W), r.Range(0, H), r.Range(3, 8), Pal.Lava.Hi, 0.8f);
        Vignette(c);
    }

    static void Lobby(SKCanvas c)
    {
        Gradient(c, "#101a3a", "#23306a", "#4a4a8a", "#6a5a8a", "#2a2440");
        var r = new D.Rng(404);
        // Each star takes four random numbers in this order: opacity, x, y, radius. Stars stop at
        // y = 600, though the moon and castle drawn later may cover some.
        for (int i = 0; i < 80; i++) { using var s = D.FillPaint(SKColors.White.WithAlpha((byte)r.Range(80, 220))); c.DrawCircle(r.Range(0, W), r.Range(0, 600), r.Range(0.8f, 2.2f), s); }
        Glyphs.Draw(c, "moon", 560, 170, 120, Pal.Yellow);
        // castle silhouette
        using (var hill = D.Smooth(-100, 900, 200, 780, 520, 800, 820, 880, 820, 1400, -100, 1400)) D.Shade(c, hill, Pal.Leaf, 4);
        // Each entry is left edge, width and height. All towers stand on y = 820, so the height
        // sets the top: 380 gives y = 440.
        foreach (var (x, w, h) in new[] { (200f, 90f, 300f), (300f, 120f, 380f), (430f, 90f, 280f) })
        {
            using var tower = D.RRect(x, 820 - h, w, h + 10, 4); D.Shade(c, tower, Pal.Stone, 4);
            // The roof overhangs the tower by 14 on each side and rises 90 above it.
            using var roof = D.Poly(x - 14, 820 - h, x + w / 2, 820 - h - 90, x + w + 14, 820 - h); D.Shade(c, roof, Pal.Blue, 4);
            for (int k = 0; k < 3; k++)
            {
                // Windows are spaced 80 apart from the top down, so even the lowest one of the 280
                // high tower ends at y = 750, above the base. The glow is laid first, behind the
                // window.
                D.Glow(c, x + w / 2, 860 - h + k * 80, 24, Pal.Yellow.Light, 0.6f);
                using var win = D.RRect(x + w / 2 - 10, 840 - h + k * 80, 20, 30, 8); D.Shade(c, win, Pal.Yellow, 3);
            }
        }
        using (var ground = new SKPaint())
        {
            // The ground is painted after the castle hill and covers everything below y = 900,
            // including the hill's lower part.
            ground.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 900), new SKPoint(0, H), new[] { SKColor.Parse("#2a4a30"), SKColor.Parse("#14201a") }, null, SKShaderTileMode.Clamp);
            c.DrawRect(new SKRect(0, 900, W, H), ground);
        }
        Vignette(c);
    }

    static void Door(SKCanvas c, bool right)
    {
        using var d = D.RRect(6, 6, 168, 308, 10); D.Shade(c, d, Pal.Wood, 5);
        // Three lines at x = 48, 90 and 132 divide the 168 wide leaf into four boards of 42.
        for (int i = 1; i < 4; i++) D.Line(c, 6 + i * 42, 14, 6 + i * 42, 306, Pal.Wood.Dark, 3);
        for (int k = 0; k < 2; k++)
        {
            using var band = D.RRect(6, 60 + k * 170, 168, 22, 3); D.Shade(c, band, Pal.Steel, 3);
        }
        using var ring = D.StrokePaint(Pal.Gold.Mid, 6);
        using var ro = D.StrokePaint(Pal.Outline, 10);
        // The ring sits near the edge where the leaves meet: at the right on the left leaf, at the
        // left on the right one.
        float rx = right ? 30 : 150;
        // The wider dark circle goes first, so it shows as a thin border on both sides of the gold
        // ring.
        c.DrawCircle(rx, 170, 14, ro); c.DrawCircle(rx, 170, 14, ring);
    }
}
