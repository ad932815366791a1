/*
 * Paints the interface pictures with SkiaSharp and passes them to Output.Sprite with a group, a
 * path, an optional SpriteMeta and a note. The public Write methods don't depend on each other, so
 * they can run in any order. They paint inside callbacks given to Bmp, in bitmap pixels with y
 * pointing down, and later calls cover earlier ones, so the order of draw calls is part of the
 * look. Panel is the shared base of frames and cards, Slice adds an equal 9-slice border, and
 * Symbol or Glyphs.Draw puts a sign on top. Animations are written as numbered single frames.
 */
using SkiaSharp;

namespace Spellstroke.Tools.ArtGen;

/// <summary>UI art: 9-slice frames and buttons, bars, tabs, cards, grade frames, currency, portraits, event pictures.</summary>
public static class Ui
{
    /// <summary>Icons shown at "native size" by the screens are drawn at 3x: 300 pixels a unit, so 96 px reads as 32.</summary>
    public static readonly SpriteMeta IconMeta = new(300);

    static SKBitmap Bmp(int w, int h, Action<SKCanvas> d) => Field.Single(w, h, d);

    /// <summary>
    /// Nests three rounded rectangles from the outside in: outline at 2 px, trim at 4 px and body
    /// at 9 px from the edge, so 2 px of outline and 5 px of trim stay visible. The radius shrinks
    /// with each step to keep the bands even: r 16 gives 16, 14 and 10.
    /// </summary>
    static void Panel(SKCanvas c, float w, float h, float r, Ramp body, Ramp trim, bool inset = true)
    {
        using var o = D.RRect(2, 2, w - 4, h - 4, r);
        using (var op = D.FillPaint(Pal.Outline)) c.DrawPath(o, op);
        using var tr = D.RRect(4, 4, w - 8, h - 8, r - 2);
        using (var tp = new SKPaint { IsAntialias = true })
        {
            tp.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 4), new SKPoint(0, h - 4), new[] { trim.Light, trim.Mid, trim.Dark }, null, SKShaderTileMode.Clamp);
            c.DrawPath(tr, tp);
        }
        // The floor of 2 keeps tight panels rounded. The tab bar passes r 8, so the body gets 2
        // and the highlight below gets 2 instead of 0.
        using var bd = D.RRect(9, 9, w - 18, h - 18, Math.Max(2, r - 6));
        using (var bp = new SKPaint { IsAntialias = true })
        {
            // The middle stop at 0.2 squeezes the light tone into a narrow band at the top. On a
            // 96 px panel the gradient runs from 9 to 87, so the mid tone is reached near y 25 and
            // the rest darkens slowly.
            bp.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 9), new SKPoint(0, h - 9), new[] { body.Light, body.Mid, body.Dark }, new[] { 0f, 0.2f, 1f }, SKShaderTileMode.Clamp);
            c.DrawPath(bd, bp);
        }
        if (inset)
        {
            using var hl = D.StrokePaint(body.Hi.WithAlpha(70), 2);
            // SKRect takes edges, not a size as D.RRect does, hence w - 11. The 2 px stroke is
            // centred on 11 and covers 10 to 12, just inside the body that starts at 9.
            c.DrawRoundRect(new SKRect(11, 11, w - 11, h - 11), Math.Max(2, r - 8), Math.Max(2, r - 8), hl);
        }
    }

    /// <summary>
    /// One border value serves all four sides. It must cover the rounded corner and any corner
    /// ornament, because those areas keep their size when the frame is stretched, and it must stay
    /// under half the shorter side. The 56 px high title bar with border 26 leaves a middle strip
    /// of only 4 px.
    /// </summary>
    static void Slice(string group, string path, int w, int h, int border, Action<SKCanvas> d, string note) =>
        Output.Sprite(group, path, Bmp(w, h, d), new SpriteMeta(100, 0.5f, 0.5f, new[] { border, border, border, border }), note + $"; 9-slice border {border}");

    public static void WriteFrames()
    {
        const string g = "UI/Frame", f = "Images/UI/Frame";
        Slice(g, $"{f}/panel", 96, 96, 28, c => Panel(c, 96, 96, 16, Pal.Navy, Pal.Gold), "main panel, navy with gold trim");
        Slice(g, $"{f}/panel_light", 96, 96, 28, c => Panel(c, 96, 96, 16, Pal.Cloth, Pal.Brown), "parchment panel");
        Slice(g, $"{f}/panel_dark", 96, 96, 28, c => Panel(c, 96, 96, 16, Pal.Dark, Pal.Stone), "dark panel");
        Slice(g, $"{f}/popup", 128, 128, 44, c =>
        {
            Panel(c, 128, 128, 22, Pal.Navy, Pal.Gold);
            foreach (var (x, y) in new[] { (14f, 14f), (114f, 14f), (14f, 114f), (114f, 114f) })
            {
                // The diamond reaches 7 px each way from its centre, so it lies 7 to 21 px from
                // the two nearest edges. That is well inside the border of 44, so stretching the
                // popup doesn't distort the gems.
                using var gem = D.Poly(x, y - 7, x + 7, y, x, y + 7, x - 7, y); D.Shade(c, gem, Pal.Teal, 2);
            }
        }, "popup window");
        Slice(g, $"{f}/cell", 80, 80, 22, c => Panel(c, 80, 80, 12, Pal.Stone, Pal.Dark), "list cell / item slot");
        Slice(g, $"{f}/cell_selected", 80, 80, 22, c => Panel(c, 80, 80, 12, Pal.Blue, Pal.Yellow), "selected list cell");
        Slice(g, $"{f}/tooltip", 64, 64, 20, c => Panel(c, 64, 64, 10, Pal.Dark, Pal.Stone, false), "tooltip");
        Slice(g, $"{f}/title_bar", 96, 56, 26, c => Panel(c, 96, 56, 14, Pal.Red, Pal.Gold), "title ribbon");
        Slice(g, $"{f}/tab_bar", 96, 96, 28, c => Panel(c, 96, 96, 8, Pal.Dark, Pal.Navy), "bottom tab bar");
        Slice(g, $"{f}/toast", 64, 48, 22, c =>
        {
            // The shape starts at 2 and has a radius of 20, so its curve ends at 22, exactly where
            // the 9-slice border of 22 ends. A larger radius needs a larger border.
            using var p = D.FillPaint(Pal.Ink.WithAlpha(200)); c.DrawRoundRect(new SKRect(2, 2, 62, 46), 20, 20, p);
            using var s = D.StrokePaint(Pal.Gold.Light.WithAlpha(160), 2); c.DrawRoundRect(new SKRect(3, 3, 61, 45), 19, 19, s);
        }, "message toast");
        Output.Sprite(g, $"{f}/divider", Bmp(128, 12, c =>
        {
            using var p = new SKPaint { IsAntialias = true };
            // The line fades out at both ends and is brightest at x 64, where the gem is then
            // drawn over it.
            p.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(128, 0), new[] { Pal.Gold.Mid.A(0), Pal.Gold.Light, Pal.Gold.Mid.A(0) }, null, SKShaderTileMode.Clamp);
            c.DrawRect(new SKRect(0, 5, 128, 7), p);
            using var gem = D.Poly(64, 1, 69, 6, 64, 11, 59, 6); D.Shade(c, gem, Pal.Gold, 1.5f);
        }), null, "horizontal divider");
        Output.Sprite(g, $"{f}/select_ring", Bmp(112, 112, c =>
        {
            D.Glow(c, 56, 56, 56, Pal.Yellow.Light, 0.4f);
            // Both strokes follow the same rectangle. The dark one is 9 px wide and the yellow one
            // 5 px, which leaves 2 px of outline on either side. The outer edge lies at 3.5 px,
            // still inside the bitmap.
            using var o = D.StrokePaint(Pal.Outline, 9); c.DrawRoundRect(new SKRect(8, 8, 104, 104), 18, 18, o);
            using var m = D.StrokePaint(Pal.Yellow.Light, 5); c.DrawRoundRect(new SKRect(8, 8, 104, 104), 18, 18, m);
        }), IconMeta, "selection mark around an icon");
        // The dimmer and the white square are flat to the edge, with no outline or rounding, so
        // they can be stretched to any size without a border.
        Output.Sprite(g, $"{f}/dim", Bmp(8, 8, c => c.Clear(Pal.Ink.WithAlpha(170))), null, "screen dimmer behind popups");
        Output.Sprite(g, $"{f}/white", Bmp(8, 8, c => c.Clear(SKColors.White)), null, "plain white (fades, tinted fills)");
    }

    public static void WriteButtons()
    {
        const string g = "UI/Button", f = "Images/UI/Button";
        foreach (var (name, r) in new[] { ("green", Pal.Green), ("blue", Pal.Blue), ("red", Pal.Red), ("yellow", Pal.Yellow), ("purple", Pal.Purple), ("gray", Pal.Stone) })
        {
            Output.Sprite(g, $"{f}/btn_{name}", Bmp(160, 72, c =>
            {
                // The button is stacked to look raised: the dark plate covers y 10 to 70, the lip
                // 12 to 66 and the face 6 to 58, so 8 px of the darker lip show under the face.
                // The plate's corner ends at x 26, inside the border of 28.
                using var sh = D.RRect(4, 10, 152, 60, 22); using (var sp = D.FillPaint(Pal.Outline)) c.DrawPath(sh, sp);
                using var lip = D.RRect(6, 12, 148, 54, 20); using (var lp = D.FillPaint(r.Dark)) c.DrawPath(lip, lp);
                using var face = D.RRect(6, 6, 148, 52, 20);
                using (var fp = new SKPaint { IsAntialias = true })
                {
                    fp.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 6), new SKPoint(0, 58), new[] { r.Light, r.Mid }, null, SKShaderTileMode.Clamp);
                    c.DrawPath(face, fp);
                }
                // The radius of 7 is half the height of 14, so the shine is a pill. It ends at y
                // 24 and its round ends stop at x 23, both within the border of 28, so a stretched
                // button only lengthens its straight part.
                using var hl = D.RRect(16, 10, 128, 14, 7); using (var hp = D.FillPaint(r.Hi.WithAlpha(110))) c.DrawPath(hl, hp);
                using (var so = D.StrokePaint(Pal.Outline, 3)) c.DrawPath(sh, so);
            }), new SpriteMeta(100, 0.5f, 0.5f, new[] { 28, 28, 28, 28 }), $"9-slice border 28; {name}");
        }
        var round = new (string Name, string Glyph, Ramp R)[]
        {
            ("btn_close", "x", Pal.Red), ("btn_pause", "pause", Pal.Blue), ("btn_back", "back", Pal.Blue), ("btn_settings", "gear", Pal.Stone),
            ("btn_plus", "plus", Pal.Green), ("btn_info", "info", Pal.Blue), ("btn_sound_on", "note", Pal.Green), ("btn_sound_off", "note_off", Pal.Stone),
            ("btn_play", "play", Pal.Green), ("btn_ad", "ad", Pal.Yellow),
        };
        foreach (var (name, glyph, r) in round)
            Output.Sprite(g, $"{f}/{name}", Bmp(80, 80, c =>
            {
                // The face is smaller than the dark disc and sits 4 px higher, so the rim is 3 px
                // wide at the sides and 7 px below. The sign is centred on the face at y 38, not
                // on the disc at 42, and must move with the face.
                using var b = D.Circle(40, 42, 34); using (var bp = D.FillPaint(Pal.Outline)) c.DrawPath(b, bp);
                using var face = D.Circle(40, 38, 31); D.Shade(c, face, r, 0);
                using (var hl = D.FillPaint(r.Hi.WithAlpha(90))) c.DrawOval(new SKRect(20, 14, 60, 30), hl);
                Symbol(c, glyph, 40, 38);
            }), IconMeta, "round icon button");
    }

    /// <summary>
    /// Draws a white sign with a dark outline around (x, y). The glyph names are those of the round
    /// button table, and a name without a case draws nothing and raises no error, so a new button
    /// needs its case here.
    /// </summary>
    static void Symbol(SKCanvas c, string glyph, float x, float y)
    {
        using var o = D.StrokePaint(Pal.Outline, 12); using var w = D.StrokePaint(Pal.White, 6);
        // Offsets are relative to the centre. Each line is drawn 12 px wide in the dark colour and
        // then 6 px wide in white, which leaves 3 px of outline per side. As both passes run per
        // line, the outline of a later line lies over an earlier one.
        void L(float x0, float y0, float x1, float y1) { c.DrawLine(x + x0, y + y0, x + x1, y + y1, o); c.DrawLine(x + x0, y + y0, x + x1, y + y1, w); }
        switch (glyph)
        {
            case "x": L(-12, -12, 12, 12); L(-12, 12, 12, -12); break;
            case "pause": L(-7, -12, -7, 12); L(7, -12, 7, 12); break;
            case "back": L(10, -12, -6, 0); L(-6, 0, 10, 12); break;
            case "plus": L(0, -13, 0, 13); L(-13, 0, 13, 0); break;
            // The 12 px stroke on a circle of radius 4 reaches from the centre out to 10, so it
            // gives a solid dark dot without a fill. The white dot of 3.5 then goes on top.
            case "info": L(0, -2, 0, 13); using (var d = D.FillPaint(Pal.White)) { c.DrawCircle(x, y - 12, 4, o); c.DrawCircle(x, y - 12, 3.5f, d); } break;
            case "play":
            {
                using var t = D.Poly(x - 8, y - 13, x + 13, y, x - 8, y + 13); D.Flat(c, t, Pal.White, 3); break;
            }
            case "gear":
            {
                using var s = D.Star(x, y, 18, 13, 8); D.Flat(c, s, Pal.White, 3);
                // The hole is painted, not cut out, in the mid tone of the Stone ramp that
                // btn_settings uses for its face. A gear on a button of another colour would need
                // that colour here.
                using var h = D.FillPaint(Pal.Stone.Mid); c.DrawCircle(x, y, 6, h); break;
            }
            case "note":
            case "note_off":
            {
                L(4, -14, 4, 8);
                using var h = D.Oval(x - 2, y + 10, 8, 6); D.Flat(c, h, Pal.White, 3);
                L(4, -14, 13, -8);
                // The muted sign is the same note with a slash added last, so it crosses the whole
                // note. The red line of 5 px over the dark one of 12 px leaves 3.5 px of outline.
                if (glyph == "note_off") { using var rd = D.StrokePaint(Pal.Red.Mid, 5); c.DrawLine(x - 16, y - 16, x + 16, y + 16, o); c.DrawLine(x - 16, y - 16, x + 16, y + 16, rd); }
                break;
            }
            case "ad":
            {
                using var tf = new SKFont(SKTypeface.Default, 24) { Embolden = true };
                using var tp = D.FillPaint(Pal.White); using var ts = D.StrokePaint(Pal.Outline, 5);
                // DrawText takes the baseline as y, so the 9 px offset brings the 24 px capitals
                // roughly to the middle. The stroke goes first, because drawn last it would cover
                // the inner half of the white letters. The typeface is the platform default, so
                // letter shapes can differ between machines.
                c.DrawText("AD", x, y + 9, SKTextAlign.Center, tf, ts); c.DrawText("AD", x, y + 9, SKTextAlign.Center, tf, tp);
                break;
            }
        }
    }

    public static void WriteBars()
    {
        const string g = "UI/Bar", f = "Images/UI/Bar";
        Output.Sprite(g, $"{f}/bar_back", Bmp(64, 24, c =>
        {
            // The trough lies 3 px inside the plate, and its radius of 8 is the plate's 11 less
            // those 3, which keeps the rim even. It spans y 3 to 21, the same 18 px height and
            // radius as the fill sprites, so change them together.
            using var o = D.FillPaint(Pal.Outline); c.DrawRoundRect(new SKRect(0, 0, 64, 24), 11, 11, o);
            using var i = new SKPaint { IsAntialias = true };
            i.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 3), new SKPoint(0, 21), new[] { SKColor.Parse("#120c18"), SKColor.Parse("#3a2e48") }, null, SKShaderTileMode.Clamp);
            c.DrawRoundRect(new SKRect(3, 3, 61, 21), 8, 8, i);
        }), new SpriteMeta(100, 0.5f, 0.5f, new[] { 12, 12, 12, 12 }), "bar background; 9-slice border 12");
        foreach (var (name, r, note) in new[] { ("hp_fill", Pal.Red, "hero HP"), ("mp_fill", Pal.Blue, "hero MP"), ("exp_fill", Pal.Yellow, "run / account experience"), ("boss_fill", Pal.Purple, "boss HP"), ("stamina_fill", Pal.Green, "stamina"), ("gauge_fill", Pal.Teal, "special gauge, drag length") })
            Output.Sprite(g, $"{f}/{name}", Bmp(64, 18, c =>
            {
                using var p = new SKPaint { IsAntialias = true };
                // With an 18 px height the stops fall at y 0, 4.5, 10.8 and 18, which gives a
                // short bright top and a long dark lower part.
                p.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, 18), new[] { r.Hi, r.Light, r.Mid, r.Dark }, new[] { 0, 0.25f, 0.6f, 1 }, SKShaderTileMode.Clamp);
                c.DrawRoundRect(new SKRect(0, 0, 64, 18), 8, 8, p);
                using var hl = D.FillPaint(SKColors.White.WithAlpha(90)); c.DrawRoundRect(new SKRect(6, 3, 58, 7), 2, 2, hl);
            }), new SpriteMeta(100, 0f, 0.5f, new[] { 9, 9, 9, 9 }), $"{note} fill; 9-slice border 9, pivot left (filled image)");
        // The left border is 48 because the skull, centred at x 24 with size 30, reaches about x
        // 39 and must not be stretched. The array order is left, bottom, right, top. The skull
        // also crosses the middle row between y 20 and 36, so the frame keeps its look when only
        // its width changes.
        Output.Sprite(g, $"{f}/boss_frame", Bmp(192, 56, c =>
        {
            Panel(c, 192, 56, 14, Pal.Dark, Pal.Gold, false);
            Glyphs.Draw(c, "skull", 24, 28, 30, Pal.Bone);
        }), new SpriteMeta(100, 0.5f, 0.5f, new[] { 48, 20, 20, 20 }), "boss HP bar frame; 9-slice border l48 b20 r20 t20");
        Output.Sprite(g, $"{f}/bar_rise", Bmp(10, 64, c =>
        {
            using var p = new SKPaint();
            p.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, 64), new[] { SKColors.White.WithAlpha(0), SKColors.White.WithAlpha(200), SKColors.White.WithAlpha(0) }, null, SKShaderTileMode.Clamp);
            c.DrawRect(new SKRect(0, 0, 10, 64), p);
        }), null, "rising bar effect (tinted)");
        Output.Sprite(g, $"{f}/gauge_ring", Bmp(128, 128, c =>
        {
            // Back and fill share the bitmap size, centre and radius of 50, so they line up when
            // laid over each other. The outline covers radius 41 to 59, the trough 44 to 56 and
            // the fill 45 to 55, leaving 1 px of trough visible on each side.
            using var o = D.StrokePaint(Pal.Outline, 18); c.DrawCircle(64, 64, 50, o);
            using var m = D.StrokePaint(SKColor.Parse("#2a2040"), 12); c.DrawCircle(64, 64, 50, m);
        }), IconMeta, "round special-gauge back");
        Output.Sprite(g, $"{f}/gauge_ring_fill", Bmp(128, 128, c =>
        {
            using var m = D.StrokePaint(Pal.Teal.Light, 10); c.DrawCircle(64, 64, 50, m);
            using var h = D.StrokePaint(Pal.Teal.Hi, 3); c.DrawCircle(64, 64, 53, h);
        }), IconMeta, "round special-gauge fill (radial fill)");
        Output.Sprite(g, $"{f}/joystick_base", Bmp(160, 160, c =>
        {
            using var p = D.FillPaint(Pal.Ink.WithAlpha(110)); c.DrawCircle(80, 80, 74, p);
            // The 4 px rim at radius 72 covers 70 to 74, so it ends flush with the disc.
            using var s = D.StrokePaint(Pal.White.WithAlpha(120), 4); c.DrawCircle(80, 80, 72, s);
        }), null, "joystick base");
        Output.Sprite(g, $"{f}/joystick_knob", Bmp(80, 80, c =>
        {
            using var k = D.Circle(40, 40, 32); D.Shade(c, k, Pal.Steel, 3);
        }), null, "joystick knob");
    }

    public static void WriteTabs()
    {
        const string g = "UI/Tab", f = "Images/UI/Tab";
        var tabs = new (string Name, string Glyph, Ramp? Tint)[]
        {
            ("home", "crown", null), ("equipment", "sword", null), ("magic", "book", Pal.Purple), ("friend", "paw", null),
            ("growth", "up", null), ("shop", "chest", null), ("world", "star", Pal.Teal), ("essence", "essence", null),
        };
        foreach (var (name, glyph, tint) in tabs)
        {
            // The resting icon is drawn in the Stone ramp whatever tint the table gives; the tint
            // is used only in the selected frames.
            Output.Sprite(g, $"{f}/tab_{name}", Bmp(96, 96, c => { Glyphs.Draw(c, glyph, 48, 50, 62, Pal.Stone); }), IconMeta, "not selected (grey)");
            for (int i = 0; i < 3; i++)
            {
                // A for loop has a single variable that closures share, so the copy gives each
                // callback its own frame number however late it runs. The other frame loops do the
                // same. Only frame 0 carries the note, and the rest pass an empty one.
                int k = i;
                Output.Sprite(g, $"{f}/tab_{name}_sel_{i:00}", Bmp(96, 96, c =>
                {
                    D.Glow(c, 48, 50, 44, Pal.Yellow.Light, 0.35f + 0.15f * k);
                    // Over the three frames the icon sits at y 50, then about 47.4, then about
                    // 52.6, and its size goes 66, 70, 66. The sine completes one turn in three
                    // steps, so the loop closes without a jump, while the glow steps through 0.35,
                    // 0.5 and 0.65.
                    Glyphs.Draw(c, glyph, 48, 50 - 3 * MathF.Sin(k / 3f * MathF.PI * 2), 66 + 4 * (k == 1 ? 1 : 0), tint);
                    if (k == 2) D.Sparkle(c, 74, 22, 8, Pal.Yellow.Hi);
                }), IconMeta, i == 0 ? "selected loop" : "");
            }
        }
    }

    public static void WriteCards()
    {
        const string g = "UI/Card", f = "Images/UI/Card";
        Output.Sprite(g, $"{f}/card_front", Bmp(160, 224, c =>
        {
            Panel(c, 160, 224, 18, Pal.Cloth, Pal.Gold);
            using var win = D.RRect(24, 28, 112, 100, 12); D.Shade(c, win, Pal.Navy, 3, false);
        }), new SpriteMeta(100, 0.5f, 0.5f, new[] { 40, 40, 40, 40 }), "level-up card face; 9-slice border 40");
        Output.Sprite(g, $"{f}/card_back", Bmp(160, 224, CardBack), new SpriteMeta(100, 0.5f, 0.5f, new[] { 40, 40, 40, 40 }), "level-up card back");
        // flip: the back turns away, the face turns in (the faces show from frame 2)
        for (int i = 0; i < 6; i++)
        {
            int k = i;
            Output.Sprite(g, $"{f}/card_flip_{i:00}", Bmp(160, 224, c =>
            {
                // The width factor runs 1, 0.55, then 0.3, 0.6, 0.9 and 1, as 1.2 is capped at 1.
                // The card is therefore 160, 88, 48, 96, 144 and 160 px wide. The back changes to
                // the face at the narrowest point, which hides the switch.
                float w = k < 2 ? 1 - k * 0.45f : Math.Min(1, (k - 1) * 0.3f);
                // Moving the centre line x 80 to the origin before scaling makes the card narrow
                // evenly from both sides. The floor of 0.08 keeps the scale away from zero; the
                // present factors stay above it.
                c.Translate(80, 0); c.Scale(Math.Max(w, 0.08f), 1); c.Translate(-80, 0);
                if (k < 2) CardBack(c);
                else
                {
                    Panel(c, 160, 224, 18, Pal.Cloth, Pal.Gold);
                    if (k == 2) D.Glow(c, 80, 112, 90, Pal.Yellow.Hi, 0.8f);
                }
            }), null, i == 0 ? "card flip, 6 frames (the icon shows from frame 2)" : "");
        }
        for (int i = 0; i < 8; i++)
        {
            int k = i;
            Output.Sprite(g, $"Images/UI/Fusion/fusion_fx_{i:00}", Bmp(192, 192, c =>
            {
                // After this the drawing works in units of a hundredth of the bitmap around its
                // centre, so the edge lies at 50.
                c.Translate(96, 96); c.Scale(1.92f);
                float t = k / 7f;
                using var rays = D.Star(0, 0, 30 + 18 * t, 10, 12, t * 60);
                using var rp = new SKPaint { IsAntialias = true, Color = Pal.Yellow.Light.WithAlpha((byte)(180 * (1 - t * 0.6f))) };
                c.DrawPath(rays, rp);
                D.Glow(c, 0, 0, 40 + 10 * t, Pal.Yellow.Hi, 1 - t * 0.5f);
                // As t goes from 0 to 1 the ring grows from radius 10 to 48, thins from 6 to 1 and
                // fades to nothing. Its outermost reach is 48.5 units, just inside the edge at 50.
                // A larger end radius would be cut off.
                using var ring = D.StrokePaint(SKColors.White.A(1 - t), 5 * (1 - t) + 1); c.DrawCircle(0, 0, 10 + 38 * t, ring);
            }), null, i == 0 ? "fusion result burst, one-time" : "");
        }
    }

    /// <summary>
    /// Used for card_back and for the first two flip frames, so the still card and the start of the
    /// flip match.
    /// </summary>
    static void CardBack(SKCanvas c)
    {
        Panel(c, 160, 224, 18, Pal.Purple, Pal.Gold);
        Glyphs.Draw(c, "rune", 80, 112, 90, Pal.Yellow);
        using var diamond = D.StrokePaint(Pal.Purple.Light.WithAlpha(140), 2);
        // Three nested frames, each 8 px further in: x 30 to 130, 38 to 122 and 46 to 114. They
        // share the rune's centre and are drawn over it.
        for (int k = 0; k < 3; k++) c.DrawRoundRect(new SKRect(30 + k * 8, 40 + k * 8, 130 - k * 8, 184 - k * 8), 10, 10, diamond);
    }

    /// <summary>
    /// Drives both the item frames and the miracle pictures, so a new row adds a sprite to each.
    /// Grades start at 1 and also set the number of stars.
    /// </summary>
    public static readonly (int Grade, Ramp R)[] Grades = { (1, Pal.Stone), (2, Pal.Green), (3, Pal.Blue), (4, Pal.Purple), (5, Pal.Orange) };

    public static void WriteGradesAndIcons()
    {
        const string g = "UI/Grade";
        foreach (var (grade, r) in Grades)
            Output.Sprite(g, $"Images/UI/Grade/grade_{grade}", Bmp(96, 96, c =>
            {
                using var bg = new SKPaint { IsAntialias = true };
                bg.Shader = SKShader.CreateRadialGradient(new SKPoint(48, 44), 60, new[] { r.Light, r.Mid, r.Dark }, null, SKShaderTileMode.Clamp);
                c.DrawRoundRect(new SKRect(4, 4, 92, 92), 16, 16, bg);
                using var o = D.StrokePaint(Pal.Outline, 5); c.DrawRoundRect(new SKRect(4, 4, 92, 92), 16, 16, o);
                using var t = D.StrokePaint(r.Hi, 2.5f); c.DrawRoundRect(new SKRect(9, 9, 87, 87), 12, 12, t);
                for (int k = 0; k < grade; k++)
                {
                    // Centres the row of stars on x 48 with 13 px between them: grade 1 gives 48,
                    // grade 2 gives 41.5 and 54.5, grade 5 gives 22 to 74. Dividing by 2f matters,
                    // since integer division would push the rows of even grades to the right.
                    float x = 48 + (k - (grade - 1) / 2f) * 13;
                    using var s = D.Star(x, 84, 6, 2.6f, 5); D.Shade(c, s, Pal.Yellow, 1.5f, false);
                }
                if (grade >= 4) D.Sparkle(c, 78, 18, 7, r.Hi);
            }), IconMeta, $"item frame for grade {grade} (SettingGlobal glowSprites[{grade - 1}])");

        const string ic = "UI/Icons";
        Output.Sprite(ic, "Images/UI/Icons/lock", Bmp(96, 96, c => Glyphs.Draw(c, "lock", 48, 50, 80)), IconMeta, "lock icon (SettingGlobal lockIcon)");
        Output.Sprite(ic, "Images/UI/Icons/check", Bmp(96, 96, c =>
        {
            using var o = D.StrokePaint(Pal.Outline, 20); using var m = D.StrokePaint(Pal.Green.Light, 11);
            using var p = new PathB(); p.MoveTo(18, 50); p.LineTo(40, 72); p.LineTo(80, 26);
            // No point is added between the two calls, so both draw the same cached path. The 20
            // px stroke under the 11 px one leaves 4.5 px of outline.
            c.DrawPath(p, o); c.DrawPath(p, m);
        }), IconMeta, "check mark (equipped / selected)");
        Output.Sprite(ic, "Images/UI/Icons/finger", Bmp(96, 96, c =>
        {
            // a hand pointing down: the index finger, then the fist and the cuff above it
            using var f = D.RRect(38, 40, 20, 50, 10); D.Shade(c, f, Pal.Skin, 3);
            // The order hides the joints: the fist covers the top of the finger from y 40 to 54,
            // and the cuff later covers the top of the fist.
            using var fist = D.RRect(24, 14, 50, 40, 14); D.Shade(c, fist, Pal.Skin, 3);
            using var k = D.StrokePaint(Pal.Skin.Dark, 3);
            c.DrawLine(40, 36, 40, 50, k); c.DrawLine(56, 36, 56, 50, k);
            using var cuff = D.RRect(26, 4, 46, 14, 4); D.Shade(c, cuff, Pal.Blue, 3);
        }), IconMeta, "tutorial hint finger");
        Output.Sprite(ic, "Images/UI/Icons/new", Bmp(96, 96, c =>
        {
            using var b = D.Star(48, 48, 44, 34, 12); D.Shade(c, b, Pal.Red, 3);
            using var tf = new SKFont(SKTypeface.Default, 26) { Embolden = true };
            using var tp = D.FillPaint(Pal.White); c.DrawText("NEW", 48, 57, SKTextAlign.Center, tf, tp);
        }), IconMeta, "new badge");
        foreach (var (slot, glyph) in new[] { ("weapon", "sword"), ("armor", "armor"), ("accessory", "ring"), ("fellow", "egg") })
            Output.Sprite(ic, $"Images/UI/Icons/slot_{slot}", Bmp(96, 96, c =>
            {
                using var bg = D.FillPaint(Pal.Ink.WithAlpha(90)); c.DrawRoundRect(new SKRect(6, 6, 90, 90), 14, 14, bg);
                using var lp = new SKPaint { Color = SKColors.White.WithAlpha(110), ColorFilter = UnitWriter.GreyFilter(1) };
                // The glyph is drawn into a separate layer, and the grey filter and the alpha of
                // 110 are applied to the finished layer on Restore. The icon thus fades as one
                // piece, without its overlapping parts showing through one another.
                c.SaveLayer(lp);
                Glyphs.Draw(c, glyph, 48, 48, 64);
                c.Restore();
            }), IconMeta, $"empty equipment slot ({slot})");

        const string cur = "UI/Currency";
        // The cast makes the tint field nullable, so rows without a tint can stand beside tinted
        // ones.
        foreach (var (name, glyph, tint) in new[] { ("gold", "coin", (Ramp?)null), ("gem", "gem", Pal.Pink), ("essence", "essence", null), ("stamina", "stamina", null), ("key", "key", null), ("exp", "star", Pal.Yellow) })
            Output.Sprite(cur, $"Images/UI/Currency/{name}", Bmp(96, 96, c => Glyphs.Draw(c, glyph, 48, 48, 82, tint)), IconMeta, $"{name} icon");

        // dice event and miracle pictures
        const string ev = "UI/Event";
        foreach (var (name, glyph, r) in new[] { ("dice", "dice", Pal.Bone), ("miracle", "star", Pal.Yellow), ("danger", "skull", Pal.Red), ("choice", "eye", Pal.Teal), ("nothing", "moon", Pal.Stone) })
            Output.Sprite(ev, $"Images/UI/Event/{name}", Bmp(128, 128, c =>
            {
                D.Glow(c, 64, 64, 62, r.Light, 0.5f);
                // Bone marks a picture whose glyph is drawn without a tint; its ramp still colours
                // the glow behind it.
                Glyphs.Draw(c, glyph, 64, 64, 96, r == Pal.Bone ? null : r);
            }), null, $"dice-event picture: {name}");
        for (int i = 0; i < 6; i++)
        {
            int k = i;
            Output.Sprite(ev, $"Images/UI/Event/dice_roll_{i:00}", Bmp(96, 96, c =>
            {
                // Six steps of 60 degrees make one full turn, so the frame after the last would
                // again be upright. The squash uses k as radians and changes width and height in
                // opposite directions: frame 1 is about 1.07 by 0.93. Since the scale comes after
                // the rotation, it follows the die's own axes.
                c.Translate(48, 48); c.RotateDegrees(k * 60); c.Scale(1 + 0.08f * MathF.Sin(k), 1 - 0.08f * MathF.Sin(k));
                Glyphs.Draw(c, "dice", 0, 0, 80);
            }), null, i == 0 ? "rolling dice" : "");
        }
        foreach (var (grade, r) in Grades)
            Output.Sprite(ev, $"Images/UI/Event/miracle_grade_{grade}", Bmp(128, 128, c =>
            {
                D.Glow(c, 64, 64, 64, r.Light, 0.7f);
                Glyphs.Draw(c, "star", 64, 64, 70 + grade * 6, r);
                using var tf = new SKFont(SKTypeface.Default, 30) { Embolden = true };
                using var ts = D.StrokePaint(Pal.Outline, 6); using var tp = D.FillPaint(Pal.White);
                c.DrawText(grade.ToString(), 64, 75, SKTextAlign.Center, tf, ts); c.DrawText(grade.ToString(), 64, 75, SKTextAlign.Center, tf, tp);
            }), null, $"miracle of grade {grade}");
    }

    // portraits: "Images/UI/Portrait/" + portrait + "/small" | "/left" | "/big"
    public static void WritePortraits()
    {
        const string g = "UI/Portrait";
        // A person is drawn either from a Spec or by a Draw function. Spec wins when both are set,
        // so at least one of them must be present.
        var people = new List<(string Name, HumanoidSpec? Spec, UnitWriter.DrawFn? Draw)> { ("hero", Units.Hero, null) };
        people.AddRange(Units.Companions.Select(x => (x.Look, x.Spec, x.Draw)));
        foreach (var (name, spec, draw) in people)
        {
            void Figure(SKCanvas c, float size, float cx, float cy, float zoom, Ramp bg, bool frame)
            {
                if (frame)
                {
                    using var b = D.Circle(cx, cy, size * 0.46f);
                    using var bp = new SKPaint { IsAntialias = true };
                    bp.Shader = SKShader.CreateRadialGradient(new SKPoint(cx, cy - size * 0.1f), size * 0.5f, new[] { bg.Light, bg.Dark }, null, SKShaderTileMode.Clamp);
                    c.DrawPath(b, bp);
                    // Keeps the figure inside the round background. This Save belongs to the
                    // Restore that comes before the rims, which would otherwise lose the part of
                    // their stroke outside the circle.
                    c.Save(); c.ClipPath(b, SKClipOperation.Intersect, true);
                }
                c.Save();
                // Puts the figure's origin 62 of its own units below (cx, cy). Both the shift and
                // the scale contain size and zoom, so the same point of the figure stays at the
                // centre when either changes. For the hero's small portrait the origin lands near
                // y 134, below the 96 px bitmap, so only the upper part shows.
                c.Translate(cx, cy + size * 0.62f * zoom); c.Scale(size / 100f * zoom);
                var pose = new Pose { Set = "standby", Eye = 1 };
                // The ! only silences the compiler; a person with neither Spec nor Draw would fail
                // here.
                if (spec != null) Humanoid.Draw(c, pose, spec); else draw!(c, pose);
                c.Restore();
                if (frame)
                {
                    c.Restore();
                    using var o = D.StrokePaint(Pal.Outline, size * 0.05f); c.DrawCircle(cx, cy, size * 0.46f, o);
                    using var t = D.StrokePaint(Pal.Gold.Light, size * 0.025f); c.DrawCircle(cx, cy, size * 0.44f, t);
                }
            }
            // Shows only in the small portrait, because Figure uses the background ramp only when
            // frame is true.
            var back = name == "hero" ? Pal.Blue : Pal.Purple;
            Output.Sprite(g, $"Images/UI/Portrait/{name}/small", Bmp(96, 96, c => Figure(c, 96, 48, 48, spec != null ? 1.45f : 0.95f, back, true)), IconMeta, "round HUD portrait");
            Output.Sprite(g, $"Images/UI/Portrait/{name}/left", Bmp(256, 256, c => Figure(c, 256, 128, 118, 0.95f, back, false)), null, "dialog portrait (faces right)");
            Output.Sprite(g, $"Images/UI/Portrait/{name}/big", Bmp(320, 400, c => Figure(c, 320, 160, 150, 1.15f, back, false)), null, "full figure");
        }
    }

    // random-event pictures: "Images/UI/RandomEvent/" + image, and the button icons
    public static void WriteRandomEvent()
    {
        const string g = "UI/RandomEvent", f = "Images/UI/RandomEvent";
        var npcs = new (string Name, HumanoidSpec Spec, string Note)[]
        {
            ("npc_merchant", new HumanoidSpec(Pal.Orange, Pal.Brown, Pal.Skin, Pal.Brown, Hat.Hood, Weapon.None, true, Pal.Yellow.Light, Pal.Brown.Dark), "travelling merchant"),
            ("npc_sage", new HumanoidSpec(Pal.Cloth, Pal.Blue, Pal.Skin, Pal.Stone, Hat.Wizard, Weapon.Staff, true, Pal.Blue.Light, Pal.Blue.Dark), "old sage"),
            ("npc_knight", new HumanoidSpec(Pal.Steel, Pal.Blue, Pal.Skin, Pal.Brown, Hat.Helmet, Weapon.Sword, false, Pal.Yellow.Light, Pal.Brown.Dark, Shield: true), "wounded knight"),
            ("npc_witch", new HumanoidSpec(Pal.Dark, Pal.Red, Pal.Skin, Pal.Dark, Hat.Witch, Weapon.Broom, true, Pal.Red.Light, Pal.Red.Dark), "mysterious witch"),
        };
        foreach (var (name, spec, note) in npcs)
            Output.Sprite(g, $"{f}/{name}", Bmp(256, 256, c =>
            {
                D.Glow(c, 128, 140, 120, Pal.Yellow.Light, 0.25f);
                // The origin sits 16 px above the lower edge. The factor 2.56 maps 100 units to
                // the bitmap's 256 px and 0.82 shrinks that, so a figure of 100 units would take
                // about 210 px, from y 240 up to 30.
                c.Translate(128, 240); c.Scale(2.56f * 0.82f);
                Humanoid.Draw(c, new Pose { Set = "standby", Eye = 2, Mouth = 0.5f }, spec);
            }), null, note);
        foreach (var (name, glyph, r) in new[] { ("event_altar", "rune", Pal.Purple), ("event_chest", "chest", Pal.Wood), ("event_fountain", "drop", Pal.Blue), ("event_shrine", "star", Pal.Gold) })
            Output.Sprite(g, $"{f}/{name}", Bmp(256, 256, c =>
            {
                D.Glow(c, 128, 128, 120, r.Light, 0.45f);
                // The glyph comes after the pedestal and, at size 160 around y 130, reaches down
                // to about y 210, the pedestal's centre, so it seems to stand on it.
                using var bs = D.Oval(128, 210, 80, 20); D.Shade(c, bs, Pal.Stone, 4);
                Glyphs.Draw(c, glyph, 128, 130, 160, r);
            }), null, "event scene");
        // For Bone and Stone rows the glyph is drawn without a tint. With no glow here, those
        // ramps serve only as that mark.
        foreach (var (name, glyph, r) in new[] { ("btn_icon_accept", "heart", Pal.Green), ("btn_icon_refuse", "skull", Pal.Stone), ("btn_icon_fight", "sword", Pal.Red), ("btn_icon_gold", "coin", Pal.Gold), ("btn_icon_heal", "potion", Pal.Red), ("btn_icon_gamble", "dice", Pal.Bone), ("btn_icon_gem", "gem", Pal.Teal), ("btn_icon_stat", "up", Pal.Orange) })
            Output.Sprite(g, $"{f}/{name}", Bmp(96, 96, c => Glyphs.Draw(c, glyph, 48, 48, 78, r == Pal.Bone || r == Pal.Stone ? null : r)), IconMeta, "choice button icon");
    }
}
