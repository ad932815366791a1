/*
 * Draws the monsters, the pet companion and the bosses as vector shapes, one public method per
 * creature, each painting a single frame onto the caller's canvas. Everything that moves is worked
 * out from the Pose passed in, and no state is kept between calls, so a frame depends only on its
 * pose. Shapes are painted back to front, which makes statement order the layering: limbs and
 * wings usually come before the body that hides their roots. Face, Sin and Cracks hold the parts
 * several drawings need. The caller must have placed the canvas origin at the creature's feet.
 */
using SkiaSharp;

namespace Spellstroke.Tools.ArtGen;

/// <summary>Creature drawings in design space (100 x 100, feet at the origin, up is negative y).</summary>
public static class Mobs
{
    /// <summary>
    /// Takes t in whole turns, not radians: 0.25 gives 1, and t and t + 1 give the same value.
    /// Motion driven by p.T therefore joins up without a jump when T runs from 0 to 1.
    /// </summary>
    static float Sin(float t) => MathF.Sin(t * MathF.PI * 2f);

    /// <summary>
    /// Draws a mirrored pair of eyes, gap to each side of x. The Eye test comes first, so a pose
    /// with Eye at 2 or more gets happy eyes even when Dead is set; below that, D.Eye receives both
    /// the openness and the dead flag.
    /// </summary>
    static void Face(SKCanvas c, Pose p, float x, float y, float r, float gap, SKColor? iris = null)
    {
        if (p.Eye >= 2) { Humanoid.HappyEye(c, x - gap, y, r); Humanoid.HappyEye(c, x + gap, y, r); }
        else { D.Eye(c, x - gap, y, r, p.Eye, iris, p.Dead); D.Eye(c, x + gap, y, r, p.Eye, iris, p.Dead); }
    }

    // ---- small flier ----
    public static void Bat(SKCanvas c, Pose p)
    {
        float cy = -45;
        // A dead bat ignores p.Wing and lets its wings hang. With y negative upward, w = 1 puts
        // tipY at -69, while the dead value of -0.8 puts it at -33, below the body's centre at
        // -45.
        float w = p.Dead ? -0.8f : p.Wing;
        // The side factor of -1 or 1 multiplies the x values only, so one set of points yields
        // both wings. The same loop shape serves the other mirrored limbs in this class.
        for (int side = -1; side <= 1; side += 2)
        {
            float tipY = cy - 4 - 20 * w, midY = cy + 6 - 10 * w;
            using var wing = D.Poly(side * 9, cy - 6, side * 26, tipY - 4, side * 40, tipY + 2, side * 34, midY + 6, side * 27, midY + 2, side * 20, midY + 10, side * 11, cy + 6);
            D.Shade(c, wing, Pal.Purple);
            D.Line(c, side * 11, cy - 3, side * 26, tipY - 2, Pal.Purple.Dark, 1.5f);
        }
        using (var e1 = D.Poly(-10, cy - 8, -13, cy - 24, -3, cy - 12)) D.Shade(c, e1, Pal.Purple, -1, false);
        using (var e2 = D.Poly(10, cy - 8, 13, cy - 24, 3, cy - 12)) D.Shade(c, e2, Pal.Purple, -1, false);
        using (var body = D.Oval(0, cy, 14, 13)) D.Shade(c, body, Pal.Purple);
        using (var belly = D.Oval(0, cy + 4, 8, 7)) D.Shade(c, belly, Pal.Pink, 0, false);
        Face(c, p, 0, cy - 3, 4.2f, 5.5f, Pal.Red.Mid);
        using (var f = D.FillPaint(Pal.White))
        {
            // The fangs grow with the mouth, from 2 units when it is shut to 5 when p.Mouth is 1,
            // so they never vanish for a mouth of 0 or more.
            float m = 2 + p.Mouth * 3;
            using var f1 = D.Poly(-4, cy + 4, -2, cy + 4 + m, 0, cy + 4);
            using var f2 = D.Poly(0, cy + 4, 2, cy + 4 + m, 4, cy + 4);
            c.DrawPath(f1, f); c.DrawPath(f2, f);
        }
    }

    // ---- large flier ----
    public static void Drake(SKCanvas c, Pose p)
    {
        float cy = -42;
        float w = p.Dead ? -0.7f : p.Wing;
        for (int side = -1; side <= 1; side += 2)
        {
            // The wing tip moves 16 units per unit of w but the trailing edge only 6 to 8, so the
            // wing bends as it beats instead of sliding up and down as a whole.
            float tip = cy - 26 - 16 * w;
            using var wing = D.Poly(side * 12, cy - 12, side * 30, tip, side * 48, tip + 6, side * 44, cy + 2 - 8 * w, side * 34, cy - 2 - 6 * w, side * 28, cy + 10 - 6 * w, side * 14, cy + 6);
            D.Shade(c, wing, Pal.Orange);
            D.Line(c, side * 13, cy - 10, side * 30, tip + 1, Pal.Orange.Dark, 2);
            D.Line(c, side * 30, tip + 2, side * 34, cy - 3 - 6 * w, Pal.Orange.Dark, 1.5f);
        }
        using (var tail = D.Smooth(-4, cy + 10, 4, cy + 10, 10, cy + 26, 18, cy + 30, 8, cy + 32, 0, cy + 24))
            D.Shade(c, tail, Pal.Red);
        using (var body = D.Oval(0, cy, 18, 17)) D.Shade(c, body, Pal.Red);
        using (var belly = D.Smooth(-9, cy - 6, 9, cy - 6, 10, cy + 8, 0, cy + 15, -10, cy + 8)) D.Shade(c, belly, Pal.Yellow, -1, false);
        for (int i = 0; i < 3; i++) D.Line(c, -7, cy - 2 + i * 5, 7, cy - 2 + i * 5, Pal.Yellow.Dark, 1.2f);
        float hy = cy - 24;
        using (var h1 = D.Poly(-10, hy - 6, -15, hy - 20, -4, hy - 10)) D.Shade(c, h1, Pal.Bone, -1, false);
        using (var h2 = D.Poly(10, hy - 6, 15, hy - 20, 4, hy - 10)) D.Shade(c, h2, Pal.Bone, -1, false);
        using (var head = D.Smooth(-14, hy - 4, 0, hy - 14, 14, hy - 4, 10, hy + 10, 0, hy + 13, -10, hy + 10)) D.Shade(c, head, Pal.Red);
        using (var snout = D.Oval(0, hy + 7, 9, 6)) D.Shade(c, snout, Pal.Red, -1, false);
        using (var n = D.FillPaint(Pal.Red.Dark)) { c.DrawCircle(-3, hy + 6, 1.3f, n); c.DrawCircle(3, hy + 6, 1.3f, n); }
        Face(c, p, 0, hy - 3, 4, 6.5f, Pal.Yellow.Dark);
        if (p.Mouth > 0.3f)
        {
            using var m = D.Oval(0, hy + 12, 5, 2 + 3 * p.Mouth); D.Flat(c, m, Pal.Red.Dark, 1.2f);
        }
        // The set name is checked as well as Glow, so a glowing pose outside the attack sets shows
        // no fire. StartsWith also admits numbered sets such as attack2. The glow is centred just
        // under the open mouth and painted last, over the body.
        if (p.Glow > 0.5f && p.Set.StartsWith("attack")) D.Glow(c, 0, hy + 18, 10 + 12 * p.Glow, Pal.Orange.Light, p.Glow);
    }

    // ---- ghost, the teleporter ----
    public static void Phantom(SKCanvas c, Pose p)
    {
        float top = -84, ph = p.T;
        // Outline points as x, y pairs in order around the body: top, right side, hem from right
        // to left, left side. The order must be kept, or the smoothed shape would cross itself.
        var xy = new List<float> { 0, top, 18, top + 14, 21, -40 };
        for (int i = 0; i <= 4; i++)
        {
            float x = 20 - i * 10;
            // Odd hem points sit 7 units higher, which makes the scallops. Each point lags its
            // neighbour by 0.2 of a turn, so the 3 unit sway runs along the hem as a wave.
            float y = -14 + (i % 2 == 0 ? 0 : -7) + 3 * Sin(ph + i * 0.2f);
            xy.Add(x); xy.Add(y);
        }
        xy.AddRange(new float[] { -21, -40, -18, top + 14 });
        // The aura comes before the body so that it shows only around it, and it follows Glow in
        // every set. The orb at the end is different: it needs an attack set and Glow above 0.4.
        if (p.Glow > 0) D.Glow(c, 0, -50, 30 + 14 * p.Glow, Pal.Purple.Light, 0.5f * p.Glow);
        using (var body = D.Smooth(xy.ToArray())) D.Shade(c, body, Pal.Ghost);
        using (var hood = D.Smooth(0, top - 2, 19, top + 14, 17, -52, 0, -48, -17, -52, -19, top + 14)) D.Shade(c, hood, Pal.Dark);
        using (var face = D.Oval(0, -62, 11, 12)) D.Flat(c, face, Pal.Ink, 0);
        if (p.Dead)
        {
            D.Eye(c, -5, -63, 3.5f, 1, null, true); D.Eye(c, 5, -63, 3.5f, 1, null, true);
        }
        else
        {
            // The floor of 0.35 keeps a living phantom's eyes as thin slits even when p.Eye is 0:
            // half the height is then 2.5 * 0.35, about 0.9 units.
            float eo = Math.Max(p.Eye, 0.35f);
            using var ep = D.FillPaint(Pal.Teal.Hi);
            c.DrawOval(new SKRect(-8, -65 - 2.5f * eo, -3, -65 + 2.5f * eo), ep);
            c.DrawOval(new SKRect(3, -65 - 2.5f * eo, 8, -65 + 2.5f * eo), ep);
            D.Glow(c, -5.5f, -65, 6, Pal.Teal.Light, 0.8f); D.Glow(c, 5.5f, -65, 6, Pal.Teal.Light, 0.8f);
        }
        // Negative Arm values count as 0, so a wind-up pose leaves the arms at rest. At Arm = 1
        // the hands have moved 8 units outward and 10 up, and the orb follows because it is placed
        // from ay.
        float ax = 10 + 8 * Math.Max(p.Arm, 0), ay = -40 - 10 * Math.Max(p.Arm, 0);
        using (var a1 = D.Smooth(-16, -46, -ax - 6, ay, -ax, ay + 6)) D.Shade(c, a1, Pal.Ghost, -1, false);
        using (var a2 = D.Smooth(16, -46, ax + 6, ay, ax, ay + 6)) D.Shade(c, a2, Pal.Ghost, -1, false);
        if (p.Glow > 0.4f && p.Set.StartsWith("attack"))
        {
            D.Glow(c, 0, ay - 4, 9 + 8 * p.Glow, Pal.Purple.Light, 1);
            using var orb = D.Circle(0, ay - 4, 4 + 2 * p.Glow); D.Shade(c, orb, Pal.Purple, 1.5f);
        }
    }

    // ---- loot mob ----
    public static void MoneyBag(SKCanvas c, Pose p)
    {
        // The two feet take p.Leg with opposite signs, so they close in and spread together
        // instead of stepping in turn: Leg = 1 puts them at -7 and 7, Leg = -1 at -13 and 13.
        using (var f1 = D.Oval(-10 + p.Leg * 3, -3, 7, 4)) D.Shade(c, f1, Pal.Brown, -1, false);
        using (var f2 = D.Oval(10 - p.Leg * 3, -3, 7, 4)) D.Shade(c, f2, Pal.Brown, -1, false);
        using (var sack = D.Smooth(-12, -50, 12, -50, 26, -30, 24, -10, 0, -4, -24, -10, -26, -30)) D.Shade(c, sack, Pal.Cloth);
        using (var neck = D.Smooth(-9, -50, 9, -50, 14, -62, 4, -58, 0, -66, -4, -58, -14, -62)) D.Shade(c, neck, Pal.Cloth);
        using (var rope = D.RRect(-11, -53, 22, 5, 2)) D.Shade(c, rope, Pal.Red, 1.5f, false);
        using (var coin = D.Circle(0, -22, 9)) D.Shade(c, coin, Pal.Gold, 2);
        using (var tf = new SKFont(SKTypeface.Default, 13) { Embolden = true })
        using (var tp = D.FillPaint(Pal.Gold.Dark))
            c.DrawText("G", 0, -17.5f, SKTextAlign.Center, tf, tp);
        Face(c, p, 0, -38, 4, 7);
        Humanoid.Mouth(c, 0, -31, p.Mouth);
        if (p.Set == "die" && p.T > 0.1f)
        {
            // The generator is built anew from the same number on each call so that every coin
            // keeps its angle from frame to frame; only the distance grows, from 24 units just
            // after T = 0.1 to 60 at T = 1. The angles are negative, which sends the coins upward.
            var r = new D.Rng(7);
            for (int i = 0; i < 5; i++)
            {
                float a = r.Range(-2.6f, -0.5f), d = 20 + 40 * p.T;
                using var cn = D.Circle(MathF.Cos(a) * d, -30 + MathF.Sin(a) * d, 4.5f);
                D.Shade(c, cn, Pal.Gold, 1.5f, false);
            }
        }
    }

    // ---- treasure-box mob ----
    public static void Chest(SKCanvas c, Pose p)
    {
        // Lid opening, where 0 is shut and 1 fully open. Dying starts at 0.3 and reaches the clamp
        // at about T = 0.58, after which the lid stays put. Standby opens a crack for the last
        // part of the cycle, and other sets let the lid flap with the legs, from 0 to 0.16 for Leg
        // between -1 and 1.
        float open = p.Set switch
        {
            "die" => 0.3f + p.T * 1.2f,
            "spawn" => 0,
            "standby" => p.T > 0.6f ? 0.18f : 0.0f,
            _ => 0.08f * (p.Leg + 1),
        };
        open = Math.Clamp(open, 0, 1);
        using (var f1 = D.Oval(-16, -3, 6, 3.5f)) D.Shade(c, f1, Pal.Wood, -1, false);
        using (var f2 = D.Oval(16, -3, 6, 3.5f)) D.Shade(c, f2, Pal.Wood, -1, false);
        using (var box = D.RRect(-28, -34, 56, 31, 4)) D.Shade(c, box, Pal.Wood);
        D.Line(c, -28, -20, 28, -20, Pal.Wood.Dark, 1.5f);
        using (var b1 = D.RRect(-22, -34, 7, 31, 1)) D.Shade(c, b1, Pal.Gold, 1.5f, false);
        using (var b2 = D.RRect(15, -34, 7, 31, 1)) D.Shade(c, b2, Pal.Gold, 1.5f, false);
        // Glow and inside appear only past 0.1, which in the leg-driven case means Leg above 0.25.
        // They must be painted before the lid, which then covers whatever the opening does not
        // reveal.
        if (open > 0.1f)
        {
            D.Glow(c, 0, -38, 18 + 30 * open, Pal.Yellow.Hi, Math.Min(1, open * 1.5f));
            using var inside = D.RRect(-26, -40, 52, 8, 3); D.Flat(c, inside, Pal.Wood.Dark, 1.5f);
            if (p.Set == "die")
                for (int i = 0; i < 4; i++) D.Sparkle(c, -18 + i * 12, -50 - 16 * open - (i % 2) * 8, 4 + 3 * open, Pal.Yellow.Light);
        }
        float lidY = -34 - open * 16;
        c.Save();
        // Turns the lid about the box's top left corner, which acts as the hinge. A negative angle
        // lifts the right end: fully open, 22 degrees raises it by about 21 units on top of the 16
        // already in lidY. Restore must follow before the lock is drawn, or the lock would tilt
        // too.
        c.RotateDegrees(-open * 22, -28, -34);
        using (var lid = D.Smooth(-29, lidY, -27, lidY - 14, 0, lidY - 19, 27, lidY - 14, 29, lidY, 0, lidY + 1)) D.Shade(c, lid, Pal.Wood);
        using (var lb1 = D.RRect(-22, lidY - 16, 7, 16, 1)) D.Shade(c, lb1, Pal.Gold, 1.5f, false);
        using (var lb2 = D.RRect(15, lidY - 16, 7, 16, 1)) D.Shade(c, lb2, Pal.Gold, 1.5f, false);
        c.Restore();
        using (var lk = D.RRect(-5, -32, 10, 11, 2)) D.Shade(c, lk, Pal.Gold, 1.5f);
        using (var kh = D.FillPaint(Pal.Ink)) c.DrawCircle(0, -28, 1.6f, kh);
        // eyes peek from the gap
        if (p.Set != "die") Face(c, p, 0, -14, 3.6f, 9);
        else { D.Eye(c, -9, -14, 3.6f, 1, null, true); D.Eye(c, 9, -14, 3.6f, 1, null, true); }
    }

    // ---- the monster companion ----
    public static void Pet(SKCanvas c, Pose p)
    {
        float cy = -30;
        for (int side = -1; side <= 1; side += 2)
        {
            using var w = D.Smooth(side * 16, cy - 10, side * 34, cy - 22 - 8 * p.Wing, side * 30, cy - 4, side * 20, cy);
            D.Shade(c, w, Pal.Pink, -1, false);
        }
        using (var f1 = D.Oval(-9, -3, 6, 4)) D.Shade(c, f1, Pal.Purple, -1, false);
        using (var f2 = D.Oval(9, -3, 6, 4)) D.Shade(c, f2, Pal.Purple, -1, false);
        var fuzz = new List<float>();
        // Alternating radii of 24 and 21 give the furry edge. The point count must stay even, or
        // two long points would meet where the ring closes. The factor 0.92 flattens the ball a
        // little.
        for (int i = 0; i < 14; i++)
        {
            float a = i / 14f * MathF.PI * 2, r = i % 2 == 0 ? 24 : 21;
            fuzz.Add(MathF.Cos(a) * r); fuzz.Add(cy + MathF.Sin(a) * r * 0.92f);
        }
        using (var body = D.Smooth(fuzz.ToArray())) D.Shade(c, body, Pal.Purple);
        using (var h1 = D.Smooth(-12, cy - 18, -18, cy - 34, -6, cy - 22)) D.Shade(c, h1, Pal.Bone, -1, false);
        using (var h2 = D.Smooth(12, cy - 18, 18, cy - 34, 6, cy - 22)) D.Shade(c, h2, Pal.Bone, -1, false);
        Face(c, p, 0, cy - 3, 5.5f, 8, Pal.Teal.Dark);
        Humanoid.Mouth(c, 0, cy + 9, p.Mouth);
        if (p.Mouth > 0.5f)
        {
            using var fang = D.FillPaint(Pal.White);
            using var f = D.Poly(2, cy + 8, 4, cy + 12, 6, cy + 8); c.DrawPath(f, fang);
        }
        if (p.Glow > 0.5f && p.Set.StartsWith("attack")) D.Glow(c, 0, cy + 14, 10 + 10 * p.Glow, Pal.Pink.Light, p.Glow);
    }

    // ---- boss 1: tree ----
    public static void Treant(SKCanvas c, Pose p)
    {
        bool slam = p.Set == "attack", roar = p.Set == "attack2";
        // Arm lift, positive upward. In a slam, negative Arm is the wind-up and raises the hands
        // by up to 18, while positive Arm is the strike and lowers them by up to 6. The roar lifts
        // them with Glow instead, and other sets only sway by 3.
        float armUp = slam ? Math.Max(-p.Arm, 0) * 18 - Math.Max(p.Arm, 0) * 6 : roar ? 14 * p.Glow : 3 * p.Arm;
        using (var r1 = D.Smooth(-30, -2, -18, -10, -10, -2, -20, 0)) D.Shade(c, r1, Pal.Wood, -1, false);
        using (var r2 = D.Smooth(30, -2, 18, -10, 10, -2, 20, 0)) D.Shade(c, r2, Pal.Wood, -1, false);
        for (int side = -1; side <= 1; side += 2)
        {
            // Past Arm = 0.5 the slam drops the hands a further 22 units in one step, which gives
            // the blow its snap. At Arm = -1 they are at y -58, and at Arm = 1 at -40 + 6 + 22 =
            // -12, close to the ground.
            float hx = side * 40, hy = -40 - armUp + (slam && p.Arm > 0.5f ? 22 : 0);
            D.Stick(c, side * 18, -48, hx, hy, Pal.Wood, 9);
            D.Stick(c, hx, hy, hx + side * 6, hy - 8, Pal.Wood, 5);
            D.Stick(c, hx, hy, hx + side * 2, hy + 9, Pal.Wood, 5);
            using var lf = D.Oval(hx + side * 4, hy - 10, 8, 6); D.Shade(c, lf, Pal.Green, -1, false);
        }
        using (var trunk = D.Smooth(-20, -74, 20, -74, 25, -40, 28, -6, 0, -3, -28, -6, -25, -40)) D.Shade(c, trunk, Pal.Wood);
        // Restarting from a fixed number keeps the bark streaks still between frames. The values
        // are drawn in sequence, so an extra Range call inside the loop would move the streaks
        // that follow.
        var r = new D.Rng(3);
        for (int i = 0; i < 7; i++)
        {
            float x = r.Range(-20, 20), y = r.Range(-70, -14);
            D.Line(c, x, y, x + r.Range(-2, 2), y + r.Range(6, 12), Pal.Wood.Dark, 1.6f);
        }
        // canopy
        float sway = 2 * Sin(p.T);
        var blobs = new[] { (-22f, -82f, 16f), (22f, -82f, 16f), (0f, -92f, 19f), (-10f, -78f, 14f), (12f, -76f, 14f) };
        foreach (var (bx, by, br) in blobs)
        {
            using var b = D.Circle(bx + sway, by, br); D.Shade(c, b, Pal.Leaf);
        }
        using (var ap = D.Circle(-14 + sway, -90, 3.5f)) D.Shade(c, ap, Pal.Red, 1.2f, false);
        using (var ap2 = D.Circle(16 + sway, -86, 3.5f)) D.Shade(c, ap2, Pal.Red, 1.2f, false);
        // face
        float ey = -54;
        using (var e1 = D.Oval(-9, ey, 6, 4.5f)) D.Flat(c, e1, Pal.Wood.Dark, 1.5f);
        using (var e2 = D.Oval(9, ey, 6, 4.5f)) D.Flat(c, e2, Pal.Wood.Dark, 1.5f);
        if (!p.Dead)
        {
            D.Glow(c, -9, ey, 6, Pal.Yellow.Light); D.Glow(c, 9, ey, 6, Pal.Yellow.Light);
            using var ep = D.FillPaint(Pal.Yellow.Hi);
            // Eye openness is held between 0.3 and 1, so living eyes never close fully, and the
            // happy-eye value of 2 looks the same as 1.
            float eh = 2.2f * Math.Max(0.3f, Math.Min(p.Eye, 1));
            c.DrawOval(new SKRect(-11, ey - eh, -7, ey + eh), ep); c.DrawOval(new SKRect(7, ey - eh, 11, ey + eh), ep);
        }
        else { D.Eye(c, -9, ey, 4, 1, null, true); D.Eye(c, 9, ey, 4, 1, null, true); }
        D.Line(c, -15, ey - 8, -4, ey - 5, Pal.Wood.Dark, 2.5f); D.Line(c, 15, ey - 8, 4, ey - 5, Pal.Wood.Dark, 2.5f);
        using (var m = D.Oval(0, -38, 9, 2 + 6 * p.Mouth)) D.Flat(c, m, Pal.Wood.Dark, 1.5f);
        if (roar && p.Glow > 0.4f)
            for (int i = 0; i < 5; i++)
            {
                // Fans five leaves around straight up, 0.55 radians apart, so the outer ones lean
                // about 63 degrees. They fly from 30 toward 50 units out as Glow rises, with the
                // height squashed to 0.6.
                float a = -MathF.PI / 2 + (i - 2) * 0.55f, d = 30 + 20 * p.Glow;
                using var lf = D.Oval(MathF.Cos(a) * d, -40 + MathF.Sin(a) * d * 0.6f, 5, 3); D.Shade(c, lf, Pal.Green, 1.2f, false);
            }
    }

    // ---- boss 2: lich (floats) ----
    public static void Lich(SKCanvas c, Pose p)
    {
        // Is above 0 only in the second and third attacks and drives the hand on the negative x
        // side. In the plain attack that hand stays down and empty, even if the pose glows.
        float glowUp = p.Set is "attack2" or "attack3" ? p.Glow : 0;
        if (p.Set == "attack3" && p.Glow > 0.2f)
        {
            using var ring = D.StrokePaint(Pal.Purple.Light.A(0.8f * p.Glow), 3);
            c.DrawOval(new SKRect(-36, -14, 36, 2), ring);
            D.Glow(c, 0, -6, 38, Pal.Purple.Mid, 0.5f * p.Glow);
        }
        var tail = new List<float> { -16, -70, 16, -70, 24, -30 };
        for (int i = 0; i <= 4; i++)
        {
            tail.Add(22 - i * 11); tail.Add(-12 + (i % 2 == 0 ? 0 : -8) + 3 * Sin(p.T + i * 0.25f));
        }
        tail.AddRange(new float[] { -24, -30 });
        using (var robe = D.Smooth(tail.ToArray())) D.Shade(c, robe, Pal.Purple);
        using (var trim = D.RRect(-4, -66, 8, 50, 3)) D.Shade(c, trim, Pal.Gold, 1.5f, false);
        using (var col = D.Smooth(-20, -72, 0, -64, 20, -72, 14, -60, 0, -56, -14, -60)) D.Shade(c, col, Pal.Dark);
        var hp = new HumanoidSpec(Pal.Purple, Pal.Gold, Pal.Bone, Pal.Dark, Hat.Skull, Weapon.None, true, Pal.Purple.Light, Pal.Teal.Light);
        // skull with crown
        float hy = -80, hr = 14;
        using (var skull = D.Smooth(-hr, hy, 0, hy - hr - 1, hr, hy, hr * 0.7f, hy + hr, -hr * 0.7f, hy + hr)) D.Shade(c, skull, Pal.Bone);
        using (var e1 = D.Oval(-5.5f, hy + 1, 4, 4.5f)) D.Flat(c, e1, Pal.Ink, 0);
        using (var e2 = D.Oval(5.5f, hy + 1, 4, 4.5f)) D.Flat(c, e2, Pal.Ink, 0);
        if (!p.Dead) { D.Glow(c, -5.5f, hy + 1, 6, Pal.Teal.Light); D.Glow(c, 5.5f, hy + 1, 6, Pal.Teal.Light); }
        else { D.Eye(c, -5.5f, hy + 1, 3, 1, null, true); D.Eye(c, 5.5f, hy + 1, 3, 1, null, true); }
        for (int i = -2; i <= 2; i++) D.Line(c, i * 2.6f, hy + 9, i * 2.6f, hy + 12 + p.Mouth * 2, Pal.Ink, 1.3f);
        using (var crown = D.Poly(-12, hy - 9, -13, hy - 22, -6, hy - 14, 0, hy - 25, 6, hy - 14, 13, hy - 22, 12, hy - 9)) D.Shade(c, crown, Pal.Gold);
        using (var gem = D.Circle(0, hy - 13, 2.5f)) D.Shade(c, gem, Pal.Teal, 1, false);
        _ = hp;
        // hands
        for (int side = -1; side <= 1; side += 2)
        {
            // The hand on the positive x side rises with Arm and holds an orb in every set, with
            // its glow kept at 0.25 or more. The other needs glowUp: at 0.5 it rises 8 units to y
            // -56 and its orb has radius 6.
            float up = side == 1 ? Math.Max(p.Arm, 0) * 16 : glowUp * 16;
            float hx = side * 30, hy2 = -48 - up;
            D.Stick(c, side * 16, -62, hx, hy2, Pal.Purple, 8);
            using var hand = D.Circle(hx, hy2 - 3, 4.5f); D.Shade(c, hand, Pal.Bone, 1.5f, false);
            if (side == 1 || glowUp > 0)
            {
                float g = side == 1 ? Math.Max(p.Glow, 0.25f) : glowUp;
                D.Glow(c, hx, hy2 - 12, 10 + 12 * g, Pal.Teal.Light, g);
                using var orb = D.Circle(hx, hy2 - 12, 5 + 2 * g);
                D.Shade(c, orb, Pal.Teal, 1.5f);
            }
        }
    }

    // ---- boss 3: magma golem ----
    public static void Golem(SKCanvas c, Pose p)
    {
        bool slam = p.Set == "attack", erupt = p.Set == "attack2";
        using (var l1 = D.Smooth(-22, -24, -8, -24, -8, -2, -24, -2)) D.Shade(c, l1, Pal.Stone);
        using (var l2 = D.Smooth(22, -24, 8, -24, 8, -2, 24, -2)) D.Shade(c, l2, Pal.Stone);
        using (var body = D.Smooth(-28, -70, 0, -78, 28, -70, 32, -44, 22, -22, 0, -18, -22, -22, -32, -44))
        {
            D.Shade(c, body, Pal.Stone);
            // Runs while body is still undisposed, since its outline serves as the clip. The head
            // and legs get no cracks.
            Cracks(c, body, new D.Rng(11), p.Glow);
        }
        float hy = -80;
        using (var head = D.Smooth(-12, hy - 8, 12, hy - 8, 14, hy + 6, 0, hy + 10, -14, hy + 6)) D.Shade(c, head, Pal.Stone);
        if (!p.Dead)
        {
            using var ep = D.FillPaint(Pal.Lava.Hi);
            c.DrawRect(new SKRect(-9, hy - 2, -3, hy + 2), ep); c.DrawRect(new SKRect(3, hy - 2, 9, hy + 2), ep);
            D.Glow(c, -6, hy, 6, Pal.Lava.Light); D.Glow(c, 6, hy, 6, Pal.Lava.Light);
        }
        else { D.Eye(c, -6, hy, 3, 1, null, true); D.Eye(c, 6, hy, 3, 1, null, true); }
        using (var core = D.Circle(0, -50, 8 + 2 * p.Glow)) D.Shade(c, core, Pal.Lava, 2);
        D.Glow(c, 0, -50, 14 + 16 * p.Glow, Pal.Lava.Light, 0.6f + 0.4f * p.Glow);
        for (int side = -1; side <= 1; side += 2)
        {
            // Slam lifts the fists by up to 26 on negative Arm and lowers them by up to 10 on
            // positive, so they travel from y -62 to -26. Outside both attacks the side factor
            // gives the fists opposite signs, and one rises as the other sinks.
            float up = slam ? (p.Arm < 0 ? -p.Arm * 26 : -p.Arm * 10) : erupt ? 18 * p.Glow : 2 * p.Arm * side;
            float fx = side * 38, fy = -36 - up;
            D.Stick(c, side * 24, -64, fx, fy, Pal.Stone, 10);
            using var fist = D.Smooth(fx - 11, fy - 8, fx + 11, fy - 8, fx + 12, fy + 8, fx - 12, fy + 8);
            D.Shade(c, fist, Pal.Stone);
            // Adding side gives the generators 19 and 21, so each fist gets its own crack pattern
            // and keeps it in every frame.
            Cracks(c, fist, new D.Rng(20 + side), p.Glow);
        }
        if (erupt && p.Glow > 0.5f)
            for (int i = 0; i < 4; i++) D.Glow(c, -30 + i * 20, -90 + (i % 2) * 8, 8 * p.Glow, Pal.Lava.Light, p.Glow);
    }

    /// <summary>
    /// Draws four jagged cracks at random places inside the shape's bounds. The bounds are larger
    /// than a rounded shape and a crack may run past its lower edge, so the clip trims what falls
    /// outside; Save and Restore keep that clip from affecting later drawing. The shape should be
    /// more than 6 units wide and high, because 3 are taken off each side. The path stays owned by
    /// the caller.
    /// </summary>
    static void Cracks(SKCanvas c, SKPath shape, D.Rng r, float glow)
    {
        var b = shape.Bounds;
        float x = b.Left + 3, y = b.Top + 3, w = b.Width - 6, h = b.Height - 6;
        c.Save();
        c.ClipPath(shape, SKClipOperation.Intersect, true);
        for (int i = 0; i < 4; i++)
        {
            float x0 = x + r.Range(0, w), y0 = y + r.Range(0, h);
            float x1 = x0 + r.Range(-8, 8), y1 = y0 + r.Range(4, 10);
            float x2 = x1 + r.Range(-6, 6), y2 = y1 + r.Range(3, 8);
            // A wide translucent stroke goes under a thin bright one to make the crack look hot.
            // Only the wide one reacts to glow, from alpha 0.35 to 0.75, so the cracks stay
            // visible on a pose without glow.
            using var gl = D.StrokePaint(Pal.Lava.Light.A(0.35f + 0.4f * glow), 5);
            using var ln = D.StrokePaint(Pal.Lava.Hi, 1.6f);
            using var path = new PathB();
            path.MoveTo(x0, y0); path.LineTo(x1, y1); path.LineTo(x2, y2);
            c.DrawPath(path, gl); c.DrawPath(path, ln);
        }
        c.Restore();
    }
}
