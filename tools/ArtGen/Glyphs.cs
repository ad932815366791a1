/*
 * Draws a named symbol, such as a flame, shield or dice, onto a Skia canvas with vector shapes.
 * Draw moves and scales the canvas, sets the outline width shared through D, and hands over to
 * Body, which picks the drawing by name and restores nothing of Draw's own. Glyph coordinates are
 * centred on the origin and y grows downwards, so negative y is the top. Within a drawing shapes
 * are painted in code order, and later ones cover earlier ones. A tint replaces the main colour
 * ramp of a drawing; without one each drawing falls back to its own default, and many accents keep
 * fixed colours either way.
 */
using SkiaSharp;

namespace Spellstroke.Tools.ArtGen;

/// <summary>Small symbols shared by icons, tiles, items and drops. Drawn centred at the origin in a 100-unit box.</summary>
public static class Glyphs
{
    /// <summary>
    /// A glyph point p lands at (cx, cy) + p * size / 100. With size 50 the flame's tip at y -42 is
    /// drawn 21 above cy. The box is a guide and not a clip, so glows and strokes may reach past
    /// it.
    /// </summary>
    public static void Draw(SKCanvas c, string name, float cx, float cy, float size, Ramp? tint = null)
    {
        // Pairs with the Restore at the end, so the caller gets its own matrix back after the move
        // and scale.
        c.Save();
        // The move must come before the scale. In the other order cx and cy would be scaled too,
        // and a cx of 200 at size 50 would land at 100.
        c.Translate(cx, cy);
        c.Scale(size / 100f);
        // The width lives in D and outlasts this call, so the caller's value is kept here and put
        // back once Body has drawn.
        var ow = D.OutlineWidth;
        // Counted in glyph units on the scaled canvas, so outlines keep their proportion to the
        // symbol: 4 units come to 2 at size 50 and to 8 at size 200.
        D.OutlineWidth = 4f;
        Body(c, name, tint);
        D.OutlineWidth = ow;
        c.Restore();
    }

    /// <summary>
    /// Expects the canvas and outline width as Draw sets them up. The braces round each case let
    /// short names such as o, b and r be reused, and keep paths and paints alive until the whole
    /// case is drawn. A case that turns or moves the canvas must restore it before it ends, or
    /// Draw's Restore would undo only the inner step.
    /// </summary>
    static void Body(SKCanvas c, string name, Ramp? tint)
    {
        // Names match exactly, including case. A new symbol needs a case of its own here, with its
        // main shape using the tint or a default ramp.
        switch (name)
        {
            case "flame":
            {
                // The numbers are x, y pairs walked round the outline: from the tip at (0, -42)
                // down the right side to (0, 36), then up the left side with a notch at (-8, 4)
                // that splits off a second tongue.
                using var o = D.Smooth(0, -42, 14, -20, 28, 0, 24, 24, 0, 36, -24, 24, -28, 2, -14, -12, -8, 4, -4, -20);
                D.Shade(c, o, tint ?? Pal.Red);
                // The inner tongue stays yellow whatever the tint, so a tinted flame keeps a
                // bright heart.
                using var i = D.Smooth(0, -8, 10, 8, 12, 22, 0, 30, -12, 22, -10, 10);
                D.Shade(c, i, Pal.Yellow, 0);
                break;
            }
            case "snowflake":
            {
                var r = tint ?? Pal.Ice;
                // Three turns are enough for six arms, because each bar runs through the centre
                // from -38 to 38.
                for (int k = 0; k < 3; k++)
                {
                    // Each turn starts again from the unrotated canvas. Without the restore the
                    // angles would add up, and k = 2 would stand at 0 + 60 + 120 = 180 degrees
                    // instead of 120.
                    c.Save(); c.RotateDegrees(k * 60);
                    D.Stick(c, 0, -38, 0, 38, r, 7);
                    c.Restore();
                }
                // The barbs sit only at the top end of an arm, so they need all six turns, unlike
                // the bars.
                for (int k = 0; k < 6; k++)
                {
                    c.Save(); c.RotateDegrees(k * 60);
                    D.Stick(c, 0, -24, -10, -34, r, 5); D.Stick(c, 0, -24, 10, -34, r, 5);
                    c.Restore();
                }
                // Painted last, so the hub hides where the three bars cross.
                using var h = D.Circle(0, 0, 8); D.Shade(c, h, Pal.White.ToRamp());
                break;
            }
            case "bolt":
            {
                using var b = D.Poly(8, -42, -20, 4, -2, 4, -10, 42, 22, -8, 4, -8, 14, -42);
                D.Shade(c, b, tint ?? Pal.Yellow);
                break;
            }
            case "heart":
            {
                using var h = D.Smooth(0, -18, 14, -34, 32, -24, 30, 0, 0, 32, -30, 0, -32, -24, -14, -34);
                D.Shade(c, h, tint ?? Pal.Red);
                break;
            }
            case "cross":
            {
                // Twelve corners of one closed outline, with arms 20 wide reaching 36 from the
                // centre. Two crossed bars would show a seam where their outlines meet.
                using var x = D.Poly(-10, -36, 10, -36, 10, -10, 36, -10, 36, 10, 10, 10, 10, 36, -10, 36, -10, 10, -36, 10, -36, -10, -10, -10);
                D.Shade(c, x, tint ?? Pal.Green);
                break;
            }
            case "shield":
            {
                using var s = D.Smooth(0, -40, 32, -30, 30, 4, 0, 40, -30, 4, -32, -30);
                D.Shade(c, s, tint ?? Pal.Steel);
                // The inner panel is always blue, so a tint colours only the rim around it.
                using var i = D.Smooth(0, -26, 18, -20, 17, 2, 0, 24, -17, 2, -18, -20);
                D.Shade(c, i, Pal.Blue, 2.5f);
                break;
            }
            case "sword":
            {
                // The sword is laid out upright and turned clockwise as a whole, which carries the
                // tip from (0, -44) to about (31, -31), the upper right. Every part must be drawn
                // before the Restore to stay in line.
                c.Save(); c.RotateDegrees(45);
                using var bl = D.Poly(-7, 16, 7, 16, 6, -34, 0, -44, -6, -34);
                D.Shade(c, bl, tint ?? Pal.Steel);
                // The guard spans y 14 to 22 and so covers the blade's lower edge at 16.
                using var g = D.RRect(-18, 14, 36, 8, 3); D.Shade(c, g, Pal.Gold);
                D.Stick(c, 0, 24, 0, 38, Pal.Brown, 8);
                using var pm = D.Circle(0, 42, 6); D.Shade(c, pm, Pal.Gold);
                c.Restore();
                break;
            }
            case "staff":
            {
                c.Save(); c.RotateDegrees(30);
                D.Stick(c, 0, -22, 0, 44, Pal.Wood, 8);
                // The gold claw goes over the top of the shaft and the orb over the claw. Only the
                // orb takes the tint.
                using var cr = D.Smooth(-12, -20, -14, -34, 0, -44, 14, -34, 12, -20);
                D.Shade(c, cr, Pal.Gold);
                using var orb = D.Circle(0, -30, 10); D.Shade(c, orb, tint ?? Pal.Teal);
                c.Restore();
                break;
            }
            case "ring":
            {
                // A band with an outline is made by stroking the same circle twice. The wide dark
                // stroke shows (20 - 12) / 2 = 4 on each side of the coloured one, which matches
                // the outline width set in Draw.
                using var o = D.StrokePaint(Pal.Outline, 20); c.DrawCircle(0, 8, 26, o);
                using var m = D.StrokePaint((tint ?? Pal.Gold).Mid, 12); c.DrawCircle(0, 8, 26, m);
                // The rectangle encloses the same circle as the band, centre (0, 8) and radius 26.
                // Skia's angles start at the right and run clockwise, so 190 to 270 lights the
                // upper left.
                using var l = D.StrokePaint((tint ?? Pal.Gold).Light, 4); c.DrawArc(new SKRect(-26, -18, 26, 34), 190, 80, false, l);
                // The stone reaches down to y -12 and the band's centre line tops out at -18, so
                // the stone overlaps the band and looks set into it.
                using var g = D.Poly(0, -40, 14, -26, 0, -12, -14, -26); D.Shade(c, g, Pal.Red);
                break;
            }
            case "amulet":
            {
                using var ch = D.StrokePaint(Pal.Gold.Dark, 4);
                // The sweep from 200 to 340 degrees covers the upper part of the oval and leaves
                // it open at the bottom, where the pendant hangs.
                c.DrawArc(new SKRect(-28, -44, 28, 10), 200, 140, false, ch);
                using var m = D.Poly(0, -8, 22, 12, 0, 40, -22, 12); D.Shade(c, m, tint ?? Pal.Blue);
                // Strokes the pendant's own path again for a rim, which stays gold under a tint.
                using var f = D.StrokePaint(Pal.Gold.Mid, 4); c.DrawPath(m, f);
                break;
            }
            case "crown":
            {
                using var cr = D.Poly(-36, 26, -38, -22, -18, 0, 0, -32, 18, 0, 38, -22, 36, 26);
                D.Shade(c, cr, tint ?? Pal.Gold);
                using var g = D.Circle(0, 10, 7); D.Shade(c, g, Pal.Red);
                break;
            }
            case "boot":
            {
                using var b = D.Smooth(-18, -36, 10, -36, 10, 10, 34, 18, 34, 34, -20, 34);
                D.Shade(c, b, tint ?? Pal.Brown);
                // The wing goes over the heel after the boot and stays white under a tint.
                using var w = D.Smooth(-30, 10, -18, -4, -14, 14); D.Shade(c, w, Pal.White.ToRamp(), 3);
                break;
            }
            // Both names give the same picture, a round clock face.
            case "clock":
            case "hourglass":
            {
                using var f = D.Circle(0, 0, 36); D.Shade(c, f, tint ?? Pal.Gold);
                using var i = D.Circle(0, 0, 27); D.Shade(c, i, Pal.White.ToRamp(), 2, false);
                // The hands start at the centre: one points straight up, the other to (14, 8),
                // about 30 degrees below the horizontal, which reads as four o'clock.
                D.Line(c, 0, 0, 0, -20, Pal.Ink, 5); D.Line(c, 0, 0, 14, 8, Pal.Ink, 5);
                break;
            }
            case "star":
            {
                using var s = D.Star(0, 0, 40, 18, 5); D.Shade(c, s, tint ?? Pal.Yellow);
                break;
            }
            case "leaf":
            {
                using var l = D.Smooth(-30, 30, -26, -10, 0, -36, 32, -38, 26, 0, 6, 28);
                D.Shade(c, l, tint ?? Pal.Green);
                // The vein keeps the green ramp's dark shade even when the leaf is tinted.
                D.Line(c, -26, 28, 18, -22, Pal.Green.Dark, 3);
                break;
            }
            case "drop":
            {
                using var d = D.Smooth(0, -40, 18, -8, 24, 14, 0, 36, -24, 14, -18, -8);
                D.Shade(c, d, tint ?? Pal.Blue);
                break;
            }
            case "skull":
            {
                using var s = D.Smooth(-30, -6, -24, -34, 0, -40, 24, -34, 30, -6, 18, 14, 18, 30, -18, 30, -18, 14);
                D.Shade(c, s, tint ?? Pal.Bone);
                using (var e = D.FillPaint(Pal.Ink)) { c.DrawOval(new SKRect(-20, -16, -6, 0), e); c.DrawOval(new SKRect(6, -16, 20, 0), e); }
                // Three tooth gaps at x -8, 0 and 8, drawn over the jaw.
                for (int i = -1; i <= 1; i++) D.Line(c, i * 8, 18, i * 8, 28, Pal.Ink, 3);
                break;
            }
            case "eye":
            {
                using var e = D.Smooth(-40, 0, 0, -24, 40, 0, 0, 24); D.Shade(c, e, Pal.White.ToRamp());
                // The tint colours the iris alone; the white and the pupil are fixed.
                using var i = D.Circle(0, 0, 14); D.Shade(c, i, tint ?? Pal.Purple, 2);
                using (var p = D.FillPaint(Pal.Ink)) c.DrawCircle(0, 0, 6, p);
                break;
            }
            case "coin":
            {
                using var co = D.Circle(0, 0, 34); D.Shade(c, co, tint ?? Pal.Gold);
                // The inner ring takes its dark shade from the same ramp as the coin's body, so
                // the two still match under a tint.
                using var i = D.StrokePaint((tint ?? Pal.Gold).Dark, 4); c.DrawCircle(0, 0, 24, i);
                using var s = D.Star(0, 0, 14, 6, 4); D.Shade(c, s, Pal.Yellow, 2, false);
                break;
            }
            case "gem":
            {
                using var g = D.Poly(-30, -10, -16, -32, 16, -32, 30, -10, 0, 36);
                D.Shade(c, g, tint ?? Pal.Teal);
                // The facet lines follow the outline's corners: this one joins (-30, -10) to (30,
                // -10), and the next two run from it to near the bottom point. They use shades of
                // the body's ramp, so they follow the tint.
                D.Line(c, -30, -10, 30, -10, (tint ?? Pal.Teal).Dark, 2.5f);
                D.Line(c, -10, -10, 0, 34, (tint ?? Pal.Teal).Dark, 2);
                D.Line(c, 10, -10, 0, 34, (tint ?? Pal.Teal).Dark, 2);
                // Only the left upper facet gets a light line, which suggests light from that
                // side.
                D.Line(c, -16, -32, -10, -10, (tint ?? Pal.Teal).Light, 2);
                break;
            }
            case "essence":
            {
                // The glow must come first, or it would wash over the drop instead of surrounding
                // it.
                D.Glow(c, 0, 0, 44, (tint ?? Pal.Purple).Light, 0.6f);
                using var e = D.Smooth(0, -38, 18, -6, 12, 24, 0, 34, -12, 24, -18, -6);
                D.Shade(c, e, tint ?? Pal.Purple);
                using var i = D.Smooth(0, -14, 8, 4, 0, 18, -8, 4); D.Shade(c, i, Pal.Pink, 0);
                break;
            }
            case "stamina":
            {
                // Nearly the same zigzag as "bolt", with a few corners moved by 2 units. The
                // default colour is the main difference, so under one tint the two are hard to
                // tell apart.
                using var b = D.Poly(6, -42, -22, 6, -2, 6, -10, 42, 24, -8, 4, -8, 14, -42);
                D.Shade(c, b, tint ?? Pal.Green);
                break;
            }
            case "arrow":
            {
                // Drawn pointing up and turned clockwise, so the head ends at the upper right. The
                // two fletches are mirror images with x negated.
                c.Save(); c.RotateDegrees(45);
                D.Stick(c, 0, -26, 0, 38, Pal.Wood, 6);
                using var h = D.Poly(-12, -22, 0, -44, 12, -22); D.Shade(c, h, tint ?? Pal.Steel);
                using var f1 = D.Poly(-2, 26, -12, 42, -12, 30, -2, 18); D.Shade(c, f1, Pal.Red);
                using var f2 = D.Poly(2, 26, 12, 42, 12, 30, 2, 18); D.Shade(c, f2, Pal.Red);
                c.Restore();
                break;
            }
            case "book":
            {
                using var b = D.RRect(-30, -34, 60, 68, 6); D.Shade(c, b, tint ?? Pal.Red);
                // The pages leave 8 units of cover on the left, 4 on the right and 6 at the
                // bottom. The spine, drawn next, ends at x -16 and so covers the pages' left edge
                // at -22.
                using var p = D.RRect(-22, -34, 48, 62, 3); D.Shade(c, p, Pal.Cloth, 2, false);
                using var b2 = D.RRect(-30, -34, 14, 68, 5); D.Shade(c, b2, tint ?? Pal.Red);
                using var st = D.Star(6, -4, 12, 5, 5); D.Shade(c, st, Pal.Gold, 2, false);
                break;
            }
            case "potion":
            {
                using var b = D.Smooth(-10, -18, 10, -18, 28, 4, 24, 30, 0, 38, -24, 30, -28, 4);
                D.Shade(c, b, tint ?? Pal.Red);
                // Each part overlaps the one below it: the neck reaches y -16 over the body's top
                // at -18, and the cork reaches -32 over the neck's top at -34.
                using var n = D.RRect(-9, -34, 18, 18, 3); D.Shade(c, n, Pal.Ice);
                using var k = D.RRect(-11, -42, 22, 10, 3); D.Shade(c, k, Pal.Wood);
                // White at alpha 170 of 255, about two thirds opaque, so the liquid's colour shows
                // through the highlight.
                using (var h = D.FillPaint(SKColors.White.WithAlpha(170))) c.DrawOval(new SKRect(-18, -2, -8, 14), h);
                break;
            }
            case "scroll":
            {
                using var s = D.RRect(-24, -30, 48, 60, 4); D.Shade(c, s, Pal.Cloth);
                // The rollers are 64 wide against the sheet's 48 and stand out 8 on each side. The
                // tint goes to them and not to the sheet.
                using var t = D.RRect(-32, -38, 64, 12, 6); D.Shade(c, t, tint ?? Pal.Wood);
                using var b = D.RRect(-32, 26, 64, 12, 6); D.Shade(c, b, tint ?? Pal.Wood);
                for (int i = 0; i < 3; i++) D.Line(c, -14, -12 + i * 12, 14, -12 + i * 12, Pal.Cloth.Dark, 3);
                break;
            }
            case "key":
            {
                c.Save(); c.RotateDegrees(-35);
                // The bow is stroked twice like the band of "ring": (16 - 8) / 2 = 4 of outline
                // stays visible on each side, and the hole in the middle stays open.
                using var o = D.StrokePaint(Pal.Outline, 16); c.DrawCircle(0, -22, 14, o);
                using var m = D.StrokePaint((tint ?? Pal.Gold).Mid, 8); c.DrawCircle(0, -22, 14, m);
                D.Stick(c, 0, -8, 0, 38, tint ?? Pal.Gold, 8);
                D.Stick(c, 0, 26, 12, 26, tint ?? Pal.Gold, 6); D.Stick(c, 0, 36, 10, 36, tint ?? Pal.Gold, 6);
                c.Restore();
                break;
            }
            case "fist":
            {
                using var f = D.Smooth(-26, -20, 22, -24, 30, 0, 26, 24, -20, 28, -30, 4);
                D.Shade(c, f, tint ?? Pal.Skin);
                // The finger lines, at x -14, -2 and 10, keep the skin ramp's dark shade even when
                // the fist is tinted.
                for (int i = 0; i < 3; i++) D.Line(c, -14 + i * 12, -22, -14 + i * 12, -6, Pal.Skin.Dark, 3);
                break;
            }
            case "wing":
            {
                using var w = D.Smooth(-30, 30, -34, -4, -10, -36, 36, -38, 20, -16, 28, -4, 8, 6, 14, 18);
                D.Shade(c, w, tint ?? Pal.White.ToRamp());
                break;
            }
            case "paw":
            {
                using var p = D.Oval(0, 12, 22, 18); D.Shade(c, p, tint ?? Pal.Brown);
                // Four toe positions, mirrored about x 0. The toes share the pad's ramp and are
                // drawn after it.
                foreach (var (x, y) in new[] { (-26f, -10f), (-10f, -26f), (10f, -26f), (26f, -10f) })
                {
                    using var t = D.Oval(x, y, 9, 11); D.Shade(c, t, tint ?? Pal.Brown);
                }
                break;
            }
            case "bomb":
            {
                using var b = D.Circle(-4, 6, 30); D.Shade(c, b, tint ?? Pal.Dark);
                using var cap = D.RRect(8, -32, 16, 14, 3); D.Shade(c, cap, Pal.Steel);
                D.Line(c, 16, -32, 26, -42, Pal.Brown.Light, 4);
                D.Sparkle(c, 28, -42, 10, Pal.Orange.Light);
                break;
            }
            case "spike":
            {
                var r = tint ?? Pal.Steel;
                // Spikes stand at x -24, 0 and 24, each 24 wide at the base, so their feet meet
                // edge to edge from -36 to 36.
                for (int i = -1; i <= 1; i++)
                {
                    using var s = D.Poly(i * 24 - 12, 30, i * 24, -34, i * 24 + 12, 30); D.Shade(c, s, r);
                }
                break;
            }
            case "mirror":
            {
                using var f = D.Oval(0, -4, 28, 36); D.Shade(c, f, Pal.Gold);
                // The tint goes to the glass, and the frame stays gold.
                using var g = D.Oval(0, -4, 20, 28); D.Shade(c, g, tint ?? Pal.Ice, 2);
                D.Line(c, -8, -18, 6, -26, Pal.White, 4); D.Line(c, -10, -6, 12, -22, Pal.White, 3);
                break;
            }
            case "crystal":
            {
                using var a = D.Poly(0, -42, 16, -16, 10, 34, -10, 34, -16, -16); D.Shade(c, a, tint ?? Pal.Teal);
                // The two side shards come after the middle one, so they stand in front of its
                // edges.
                using var b = D.Poly(-20, -14, -8, 0, -12, 34, -26, 30, -30, 0); D.Shade(c, b, tint ?? Pal.Teal);
                using var d = D.Poly(20, -8, 30, 6, 26, 32, 12, 34, 12, 6); D.Shade(c, d, tint ?? Pal.Teal);
                break;
            }
            case "rune":
            {
                var r = tint ?? Pal.Purple;
                // Circle and triangle are each stroked dark and then light, leaving 3 units of
                // outline on each side: (12 - 6) / 2 and (10 - 4) / 2.
                using var o = D.StrokePaint(Pal.Outline, 12); c.DrawCircle(0, 0, 32, o);
                using var m = D.StrokePaint(r.Light, 6); c.DrawCircle(0, 0, 32, m);
                using var t = D.Poly(0, -30, 26, 16, -26, 16);
                using var to = D.StrokePaint(Pal.Outline, 10); c.DrawPath(t, to);
                using var tm = D.StrokePaint(r.Hi, 4); c.DrawPath(t, tm);
                // Here the glow comes last on purpose of order: it lies over the triangle's
                // strokes, whereas in "orb" and "essence" it lies behind the shape.
                D.Glow(c, 0, 0, 20, r.Light, 0.6f);
                break;
            }
            case "cannon":
            {
                c.Save(); c.RotateDegrees(-30);
                using var b = D.RRect(-14, -40, 28, 56, 10); D.Shade(c, b, tint ?? Pal.Steel);
                using var m = D.Oval(0, -40, 14, 6); D.Flat(c, m, Pal.Ink, 3);
                // The turn ends before the wheel is drawn. The barrel leans to the left, while the
                // wheel keeps its centre at (0, 22).
                c.Restore();
                using var w = D.Circle(0, 22, 16); D.Shade(c, w, Pal.Wood);
                using var h = D.Circle(0, 22, 5); D.Shade(c, h, Pal.Steel, 2, false);
                break;
            }
            case "totem":
            {
                using var t = D.RRect(-22, -40, 44, 78, 8); D.Shade(c, t, tint ?? Pal.Orange);
                using (var e = D.FillPaint(Pal.Ink)) { c.DrawRect(new SKRect(-14, -24, -4, -14), e); c.DrawRect(new SKRect(4, -24, 14, -14), e); c.DrawRect(new SKRect(-10, 0, 10, 8), e); }
                using var w1 = D.Poly(-22, -30, -38, -40, -22, -14); D.Shade(c, w1, Pal.Green);
                using var w2 = D.Poly(22, -30, 38, -40, 22, -14); D.Shade(c, w2, Pal.Green);
                break;
            }
            case "brick":
            {
                var r = tint ?? Pal.Stone;
                for (int row = 0; row < 3; row++)
                    for (int col = -1; col <= 1; col++)
                    {
                        // Odd rows shift by half a brick's pitch to make the bond. Even rows start
                        // their bricks at x -38, -12 and 14, the odd row at -25, 1 and 27. The
                        // pitch of 26 by 23 against bricks of 24 by 20 leaves the joints.
                        float x = col * 26 + (row % 2 == 0 ? 0 : 13) - 12, y = -34 + row * 23;
                        // Drops the odd row's last brick at x 27, which would reach to 51 and out
                        // of the box. That leaves 3 + 2 + 3 = 8 bricks.
                        if (x > 26 || x < -40) continue;
                        using var b = D.RRect(x, y, 24, 20, 3); D.Shade(c, b, r, 3);
                    }
                break;
            }
            case "vine":
            {
                using var o = D.StrokePaint(Pal.Outline, 14);
                using var m = D.StrokePaint((tint ?? Pal.Leaf).Mid, 7);
                using var p = new PathB();
                p.MoveTo(-30, 38); p.QuadTo(30, 20, -4, -4); p.QuadTo(-30, -24, 20, -40);
                // The full outline stroke goes down before the coloured one, so no dark edge cuts
                // across the stem.
                c.DrawPath(p, o); c.DrawPath(p, m);
                // Each entry is x, y and an angle in degrees. The leaf shape starts at its own
                // origin, so moving first and turning second pivots it about the point where it
                // joins the stem.
                foreach (var (x, y, a) in new[] { (-10f, 26f, 20f), (10f, 4f, -30f), (-14f, -16f, 40f), (14f, -34f, -20f) })
                {
                    c.Save(); c.Translate(x, y); c.RotateDegrees(a);
                    using var l = D.Smooth(0, 0, 12, -8, 22, 0, 12, 8); D.Shade(c, l, Pal.Green, 3);
                    c.Restore();
                }
                break;
            }
            case "orb":
            {
                D.Glow(c, 0, 0, 46, (tint ?? Pal.Blue).Light, 0.7f);
                using var o = D.Circle(0, 0, 28); D.Shade(c, o, tint ?? Pal.Blue);
                break;
            }
            case "meteor":
            {
                using var tail = D.Smooth(10, -10, 40, -42, 30, -20, 44, -30, -6, 12);
                D.Shade(c, tail, Pal.Orange, 3);
                using var r = D.Circle(-12, 14, 20); D.Shade(c, r, tint ?? Pal.Stone);
                Sparks(c, Pal.Yellow.Light);
                break;
            }
            case "tornado":
            {
                var r = tint ?? Pal.Teal;
                for (int i = 0; i < 4; i++)
                {
                    // Going down, w runs 36, 28, 20, 12 and y runs -30, -12, 6, 24, while the
                    // centre drifts from x -4 to 5. Lower discs are painted over upper ones.
                    float w = 36 - i * 8, y = -30 + i * 18;
                    using var s = D.Oval(i * 3 - 4, y, w, 8); D.Shade(c, s, r, 3);
                }
                break;
            }
            case "earth":
            {
                // jagged rock spikes breaking out of a cracked mound
                var r = tint ?? Pal.Brown;
                using var back = D.Poly(-34, 24, -30, -8, -24, -18, -20, -4, -14, 24); D.Shade(c, back, Pal.Wood, 3);
                using var back2 = D.Poly(14, 24, 20, -14, 26, -26, 30, -10, 36, 24); D.Shade(c, back2, Pal.Wood, 3);
                using var big = D.Poly(-16, 26, -10, -10, -4, -18, 2, -44, 8, -20, 12, -6, 18, 26); D.Shade(c, big, r);
                D.Line(c, 2, -40, -2, -8, r.Hi, 3); D.Line(c, -2, -8, 2, 18, r.Light, 2.5f);
                // The mound comes after the spikes so that it buries their feet, which end at y 24
                // to 26.
                using var mound = D.Smooth(-42, 36, -34, 22, -12, 18, 12, 20, 34, 22, 42, 36); D.Shade(c, mound, r, 3);
                using var crack = new PathB();
                crack.MoveTo(-26, 30); crack.LineTo(-16, 26); crack.LineTo(-8, 32); crack.LineTo(4, 26); crack.LineTo(14, 32); crack.LineTo(26, 28);
                using (var cp = D.StrokePaint(Pal.Outline, 3)) c.DrawPath(crack, cp);
                // Loose stones as x, y and a size s. The uneven factors 0.2, 0.3 and 0.4 keep the
                // four-cornered shapes from looking like regular diamonds.
                foreach (var (x, y, s) in new[] { (-30f, -24f, 5f), (34f, -34f, 4f), (-8f, -32f, 3.5f) })
                {
                    using var pb = D.Poly(x - s, y, x - s * 0.2f, y - s, x + s, y - s * 0.3f, x + s * 0.4f, y + s); D.Shade(c, pb, r, 2, false);
                }
                break;
            }
            case "wind":
            {
                // three gust strokes, each curling back at its tip
                var r = tint ?? Pal.Green;
                using var o = D.StrokePaint(Pal.Outline, 15);
                using var m = D.StrokePaint(r.Light, 7);
                // Each entry gives the height, the start and end of the straight part, the size of
                // the curl and whether it turns up. A curl of 0 means a plain stroke, for which
                // the direction has no effect.
                foreach (var (y, x0, x1, curl, up) in new[] { (-20f, -40f, 14f, 11f, true), (2f, -30f, 30f, 0f, true), (24f, -40f, 6f, 9f, false) })
                {
                    using var p = new PathB();
                    p.MoveTo(x0, y);
                    p.LineTo(x1, y);
                    // y grows downwards, so turning up needs the negative sign.
                    float s = up ? -1 : 1;
                    if (curl <= 0)
                    {
                        c.DrawPath(p, o); c.DrawPath(p, m);
                        D.Line(c, x0 + 4, y - 1.5f, x1 - 4, y - 1.5f, r.Hi, 2.5f);
                        continue;
                    }
                    // loop over the top (or under) and back towards the start
                    p.CubicTo(new SKPoint(x1 + curl * 1.4f, y), new SKPoint(x1 + curl * 1.4f, y + s * curl * 2f), new SKPoint(x1, y + s * curl * 2f));
                    // The second curve tightens the hook inwards. For the first stroke (y -20, x1
                    // 14, curl 11, upwards) the first curve ends at (14, -42), and this one ends
                    // at about (12.9, -29.9), short of the straight part.
                    p.CubicTo(new SKPoint(x1 - curl * 0.9f, y + s * curl * 2f), new SKPoint(x1 - curl * 0.9f, y + s * curl * 0.9f), new SKPoint(x1 - curl * 0.1f, y + s * curl * 0.9f));
                    c.DrawPath(p, o); c.DrawPath(p, m);
                    // The highlight follows only the straight part, 4 units in from both ends and
                    // 1.5 above its middle.
                    D.Line(c, x0 + 4, y - 1.5f, x1 - 4, y - 1.5f, r.Hi, 2.5f);
                }
                break;
            }
            case "whirlwind":
            {
                // a funnel: wide mouth at the top, a thin tail curling to the ground, rings wrapped round it
                var r = tint ?? Pal.Ghost;
                using var body = D.Smooth(-38, -36, 0, -42, 38, -36, 26, -14, 14, 6, 8, 24, 2, 38, -6, 40, -2, 26, -10, 6, -24, -14);
                D.Shade(c, body, r);
                using var mouth = D.Oval(0, -36, 34, 7);
                using (var mp = D.FillPaint(r.Dark.WithAlpha(150))) c.DrawPath(mouth, mp);
                using var bands = D.StrokePaint(r.Dark, 4);
                // Each entry is a ring's centre and its two radii, shrinking with the funnel.
                // Sweeping from 10 to 170 degrees draws only the lower half of each oval, so the
                // ring seems to pass in front and vanish behind.
                foreach (var (cx, cy, rx, ry) in new[] { (-2f, -22f, 29f, 6f), (2f, -6f, 20f, 5f), (5f, 10f, 12f, 4f), (3f, 25f, 6f, 3f) })
                    c.DrawArc(new SKRect(cx - rx, cy - ry, cx + rx, cy + ry), 10, 160, false, bands);
                using var hi = D.StrokePaint(r.Hi, 3);
                c.DrawArc(new SKRect(-28, -33, 20, -15), 150, 60, false, hi);
                foreach (var (x, y, s) in new[] { (-36f, 0f, 5f), (30f, 6f, 4f), (22f, 30f, 3.5f) })
                {
                    using var d = D.Poly(x - s, y, x, y - s, x + s, y, x, y + s); D.Shade(c, d, Pal.Stone, 2, false);
                }
                break;
            }
            case "chest":
            {
                using var b = D.RRect(-34, -6, 68, 38, 5); D.Shade(c, b, tint ?? Pal.Wood);
                using var l = D.Smooth(-35, -6, -32, -26, 0, -34, 32, -26, 35, -6); D.Shade(c, l, tint ?? Pal.Wood);
                // The band crosses lid and box after both are drawn, and the lock plate then
                // covers the band. All the metal stays gold under a tint.
                using var band = D.RRect(-6, -30, 12, 62, 2); D.Shade(c, band, Pal.Gold, 3);
                using var lk = D.RRect(-9, -10, 18, 16, 3); D.Shade(c, lk, Pal.Gold);
                break;
            }
            case "lock":
            {
                using var o = D.StrokePaint(Pal.Outline, 18);
                using var m = D.StrokePaint(Pal.Steel.Mid, 9);
                // Sweeping from 180 by 180 degrees gives the top half of the oval, the shackle's
                // arch. The body is painted afterwards, below it.
                c.DrawArc(new SKRect(-20, -42, 20, 2), 180, 180, false, o);
                c.DrawArc(new SKRect(-20, -42, 20, 2), 180, 180, false, m);
                using var b = D.RRect(-30, -16, 60, 54, 8); D.Shade(c, b, tint ?? Pal.Gold);
                // The keyhole is two flat shapes in one colour. The circle reaches down to y 13
                // and the wedge starts at 8, so they merge.
                using var k = D.Circle(0, 6, 7); D.Flat(c, k, Pal.Ink, 0);
                using var k2 = D.Poly(-4, 8, 4, 8, 6, 24, -6, 24); D.Flat(c, k2, Pal.Ink, 0);
                break;
            }
            case "up":
            {
                using var a = D.Poly(0, -40, 34, 0, 14, 0, 14, 36, -14, 36, -14, 0, -34, 0);
                D.Shade(c, a, tint ?? Pal.Green);
                break;
            }
            case "magnet":
            {
                using var o = D.StrokePaint(Pal.Outline, 30);
                using var m = D.StrokePaint((tint ?? Pal.Red).Mid, 20);
                // Sweeping from 0 by 180 degrees gives the bottom half, the bend of the U. The
                // dark stroke goes under the limbs and the coloured one over them, so the joins at
                // y -4 are covered.
                c.DrawArc(new SKRect(-26, -30, 26, 22), 0, 180, false, o);
                D.Stick(c, -26, -4, -26, -30, tint ?? Pal.Red, 20); D.Stick(c, 26, -4, 26, -30, tint ?? Pal.Red, 20);
                c.DrawArc(new SKRect(-26, -30, 26, 22), 0, 180, false, m);
                using var t1 = D.RRect(-36, -42, 20, 12, 2); D.Shade(c, t1, Pal.Steel, 3);
                using var t2 = D.RRect(16, -42, 20, 12, 2); D.Shade(c, t2, Pal.Steel, 3);
                break;
            }
            case "target":
            {
                var r = tint ?? Pal.Red;
                // Radii 36, 24 and 12 make bands of equal width. The largest must come first, or
                // it would hide the others.
                using var a = D.Circle(0, 0, 36); D.Shade(c, a, r);
                using var b = D.Circle(0, 0, 24); D.Shade(c, b, Pal.White.ToRamp(), 3, false);
                using var d = D.Circle(0, 0, 12); D.Shade(c, d, r, 3, false);
                break;
            }
            case "chain":
            {
                for (int i = -1; i <= 1; i++)
                {
                    // Links sit at (-22, -18), (0, 0) and (22, 18). The move comes before the
                    // turn, so the tilt affects each link and not the line they lie on. Each link
                    // is finished before the next, which then overlaps it.
                    c.Save(); c.Translate(i * 22, i * 18); c.RotateDegrees(40);
                    using var o = D.StrokePaint(Pal.Outline, 16); c.DrawOval(new SKRect(-10, -18, 10, 18), o);
                    using var m = D.StrokePaint((tint ?? Pal.Steel).Mid, 8); c.DrawOval(new SKRect(-10, -18, 10, 18), m);
                    c.Restore();
                }
                break;
            }
            case "egg":
            {
                using var e = D.Smooth(0, -40, 26, -10, 28, 18, 0, 36, -28, 18, -26, -10);
                D.Shade(c, e, tint ?? Pal.Cloth);
                using (var s = D.FillPaint((tint ?? Pal.Cloth).Dark.WithAlpha(150))) { c.DrawCircle(-10, -4, 6, s); c.DrawCircle(10, 12, 5, s); }
                break;
            }
            case "robe":
            {
                using var r = D.Smooth(-14, -36, 14, -36, 24, -24, 30, 36, -30, 36, -24, -24);
                D.Shade(c, r, tint ?? Pal.Blue);
                using var b = D.RRect(-26, 0, 52, 8, 3); D.Shade(c, b, Pal.Gold, 3);
                break;
            }
            case "armor":
            {
                using var a = D.Smooth(-20, -36, 20, -36, 36, -24, 30, 4, 24, 34, -24, 34, -30, 4, -36, -24);
                D.Shade(c, a, tint ?? Pal.Steel);
                D.Line(c, 0, -30, 0, 30, (tint ?? Pal.Steel).Dark, 3);
                using var g = D.Circle(0, -10, 7); D.Shade(c, g, Pal.Gold, 3);
                break;
            }
            case "bag":
            {
                using var s = D.Smooth(-12, -22, 12, -22, 32, 4, 28, 32, -28, 32, -32, 4);
                D.Shade(c, s, tint ?? Pal.Cloth);
                using var t = D.Poly(-12, -22, -18, -38, 0, -30, 18, -38, 12, -22); D.Shade(c, t, tint ?? Pal.Cloth);
                using var co = D.Circle(0, 10, 10); D.Shade(c, co, Pal.Gold, 3);
                break;
            }
            case "feather":
            {
                using var f = D.Smooth(-30, 36, -20, 0, 10, -34, 34, -40, 22, -10, -4, 20);
                D.Shade(c, f, tint ?? Pal.Teal);
                // The quill starts at (-32, 38), just beyond the feather's corner at (-30, 36), so
                // its end sticks out.
                D.Line(c, -32, 38, 26, -34, (tint ?? Pal.Teal).Dark, 3);
                break;
            }
            case "moon":
            {
                // The crescent is one outline: the first five points trace the outer curve down to
                // (-8, 38) and the last three return along the inner one. Nothing is painted over
                // to cut it out, so the background shows in the hollow.
                using var m = D.Smooth(-6, -38, 18, -30, 32, -4, 20, 28, -8, 38, 6, 20, 12, -2, 4, -24);
                D.Shade(c, m, tint ?? Pal.Yellow);
                break;
            }
            case "sun":
            {
                var r = tint ?? Pal.Orange;
                // The tint colours the rays, and the disc over them stays yellow.
                using var rays = D.Star(0, 0, 42, 28, 10); D.Shade(c, rays, r);
                using var s = D.Circle(0, 0, 22); D.Shade(c, s, Pal.Yellow);
                break;
            }
            case "spiral":
            {
                using var o = D.StrokePaint(Pal.Outline, 13);
                using var m = D.StrokePaint((tint ?? Pal.Purple).Light, 6);
                using var p = new PathB();
                p.MoveTo(0, 0);
                for (int i = 1; i <= 60; i++)
                {
                    // Angle and radius both grow with i, so the turns are evenly spaced. At i = 60
                    // the angle is 13.2 radians, a little over two turns, and the radius 37.2. One
                    // turn adds about 17.7 to the radius, more than the 13 of the outline stroke,
                    // so neighbouring turns stay apart.
                    float a = i * 0.22f, rr = i * 0.62f;
                    p.LineTo(MathF.Cos(a) * rr, MathF.Sin(a) * rr);
                }
                c.DrawPath(p, o); c.DrawPath(p, m);
                break;
            }
            case "plus":
            {
                using var x = D.Poly(-8, -30, 8, -30, 8, -8, 30, -8, 30, 8, 8, 8, 8, 30, -8, 30, -8, 8, -30, 8, -30, -8, -8, -8);
                D.Shade(c, x, tint ?? Pal.Green);
                break;
            }
            case "dice":
            {
                using var d = D.RRect(-32, -32, 64, 64, 12); D.Shade(c, d, tint ?? Pal.White.ToRamp());
                using var p = D.FillPaint(Pal.Red.Mid);
                // Five pips: the four corners at 16 from the centre lines, and the middle. They
                // stay red under a tint.
                foreach (var (x, y) in new[] { (-16f, -16f), (16f, -16f), (0f, 0f), (-16f, 16f), (16f, 16f) }) c.DrawCircle(x, y, 6, p);
                break;
            }
            case "beam":
            {
                var r = tint ?? Pal.Yellow;
                c.Save(); c.RotateDegrees(-35);
                using var b = D.RRect(-12, -46, 24, 92, 12); D.Shade(c, b, r);
                // The white core is inset by 7 at the sides and 4 at the ends, so the tinted beam
                // shows as an edge around it.
                using var i = D.RRect(-5, -42, 10, 84, 5); D.Shade(c, i, Pal.White.ToRamp(), 0, false);
                c.Restore();
                break;
            }
            case "swirl":
            {
                var r = tint ?? Pal.Purple;
                for (int k = 0; k < 3; k++)
                {
                    // Three arms 120 degrees apart; restoring after each keeps the angles from
                    // adding up.
                    c.Save(); c.RotateDegrees(k * 120);
                    using var arm = D.Smooth(0, -6, 20, -30, 36, -10, 14, -14);
                    D.Shade(c, arm, r, 3);
                    c.Restore();
                }
                // Painted last to cover the arms' inner ends, which start 6 from the centre,
                // inside the hub's radius of 12.
                using var core = D.Circle(0, 0, 12); D.Shade(c, core, r);
                break;
            }
            case "tile":
            {
                using var t = D.RRect(-34, -34, 68, 68, 10); D.Shade(c, t, tint ?? Pal.Stone);
                using var i = D.RRect(-22, -22, 44, 44, 6); D.Shade(c, i, Pal.Teal, 3);
                break;
            }
            case "hat":
            {
                using var cone = D.Poly(-24, 14, 24, 14, 6, -42); D.Shade(c, cone, tint ?? Pal.Navy);
                // The brim is centred at y 16 and covers the cone's straight lower edge at 14.
                using var brim = D.Oval(0, 16, 38, 10); D.Shade(c, brim, tint ?? Pal.Navy);
                using var st = D.Star(2, -8, 9, 4, 5); D.Shade(c, st, Pal.Yellow, 2, false);
                break;
            }
            default:
                // An unknown or null name ends here, so a misspelled name stops the drawing with
                // the name in the message instead of leaving an empty picture.
                throw new ArgumentException($"ArtGen: no glyph named '{name}'");
        }
    }

    /// <summary>
    /// Two sparkles at fixed places in glyph units, so it must be called while Draw's move and
    /// scale are in force.
    /// </summary>
    static void Sparks(SKCanvas c, SKColor col)
    {
        D.Sparkle(c, 26, 18, 8, col); D.Sparkle(c, -30, -20, 6, col);
    }

    /// <summary>
    /// Builds four shades from one colour, from a mix with 35% of the outline colour up to pure
    /// white, so that plain colours can go wherever a ramp is needed. For pure white the last three
    /// shades come out alike, and only the first gives any shading.
    /// </summary>
    public static Ramp ToRamp(this SKColor c) => new(Pal.Lerp(c, Pal.Outline, 0.35f), Pal.Lerp(c, SKColors.White, 0.1f), Pal.Lerp(c, SKColors.White, 0.5f), SKColors.White);
}
