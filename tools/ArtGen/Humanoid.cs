/*
 * Draws a chibi figure in code on a Skia canvas, built up from back to front so that later shapes
 * cover earlier ones. Draw is the entry for a whole figure: it turns the pose into two arm values,
 * paints cape, legs, body, off hand and head, then hands over to DrawHat and DrawWeapon before
 * closing with the weapon arm. The spec gives the fixed look and the pose gives what changes
 * between frames. No state is kept between calls, so the order of the painting steps is the main
 * thing to preserve when editing.
 */
using SkiaSharp;

namespace Spellstroke.Tools.ArtGen;

/// <summary>
/// Some values reach beyond DrawHat: Hood, Halo and Crown also get a layer painted behind the head,
/// and Skull swaps the whole face and the skin colour. A new value needs a case in DrawHat and
/// perhaps a back layer in Draw.
/// </summary>
public enum Hat { Wizard, Witch, Hood, Ninja, Helmet, Halo, Horns, Crown, Skull }
/// <summary>
/// Book is carried in the off hand and so is painted by Draw, while DrawWeapon adds just its glow.
/// None has no case in DrawWeapon, so nothing is painted for it.
/// </summary>
public enum Weapon { Staff, Broom, Dagger, Sword, Book, Bow, SkullStaff, LeafStaff, None }

/// <summary>A front-facing chibi figure: robe or tunic, big head, headgear, a weapon in the right hand.</summary>
public sealed record HumanoidSpec(
    Ramp Robe, Ramp Accent, Ramp Skin, Ramp Hair, Hat Hat, Weapon Weapon, bool LongRobe,
    SKColor Orb, SKColor? Iris = null, bool Shield = false, bool BigEars = false, float HeadScale = 1f,
    bool Mask = false, bool Cape = false);

/// <summary>
/// Coordinates are centred on x = 0 with the ground near y = 0 and the body in negative y, since y
/// grows downwards. Nothing here moves or scales the canvas, so the caller must set that up first.
/// The pose's Bob is read for the ninja tail alone and does not lift the figure.
/// </summary>
public static class Humanoid
{
    /// <summary>
    /// Finds the hand on a circle of radius 17 around the shoulder (sx, sy); side is 1 or -1 and
    /// mirrors x. The angle runs from 75 degrees at arm -1 (about 16 below the shoulder) through 3
    /// degrees at 0 to -69 degrees at 1 (about 16 above). Arm is not clamped, so values past 1 keep
    /// turning.
    /// </summary>
    static SKPoint Hand(float sx, float sy, float arm, float side)
    {
        // arm -1 hangs down, 0 held out, 1 raised high
        float a = (75f - (arm + 1f) * 72f) * MathF.PI / 180f;
        return new SKPoint(sx + side * MathF.Cos(a) * 17f, sy + MathF.Sin(a) * 17f);
    }

    public static void Draw(SKCanvas c, Pose p, HumanoidSpec s)
    {
        // Walking and standby shrink the pose's swing around a lowered arm, and die ignores it;
        // other sets use it directly as the full range.
        float arm = p.Set switch
        {
            "walking" => -0.55f + 0.25f * p.Arm,
            "standby" => -0.6f + 0.1f * p.Arm,
            "die" => -0.2f,
            _ => p.Arm,
        };
        // Walking subtracts the swing that the weapon arm adds, so the hands move in opposition:
        // p.Arm 1 gives -0.3 for the weapon arm and -0.8 here. In attack2 and attack3 both arms
        // share one value, for a two-handed gesture.
        float off = p.Set switch
        {
            "walking" => -0.55f - 0.25f * p.Arm,
            "win" => 0.6f,
            "attack2" or "attack3" => arm,
            _ => -0.6f,
        };
        float hs = s.HeadScale;

        // cape behind the body
        if (s.Cape)
        {
            using var cape = D.Smooth(-15, -44, 15, -44, 24, -6, 0, -2, -24, -6);
            D.Shade(c, cape, s.Accent);
        }

        // legs / feet
        float lg = p.Leg * 3f;
        // The two feet take lg with opposite signs, so a positive p.Leg brings them together and a
        // negative one spreads them: 1 puts them at -5 and 5, -1 at -11 and 11.
        using (var f1 = D.Oval(-8 + lg, -3, 7, 4)) D.Shade(c, f1, Pal.Dark, -1, false);
        using (var f2 = D.Oval(8 - lg, -3, 7, 4)) D.Shade(c, f2, Pal.Dark, -1, false);
        // The long robe reaches down to the feet, so legs are needed only with the tunic. They
        // start at y -16, above the tunic's hem, and the body painted afterwards hides their tops.
        if (!s.LongRobe)
        {
            D.Stick(c, -7 + lg, -16, -8 + lg, -5, s.Hair.Mid == Pal.Dark.Mid ? Pal.Dark : Pal.Brown, 6);
            D.Stick(c, 7 - lg, -16, 8 - lg, -5, s.Hair.Mid == Pal.Dark.Mid ? Pal.Dark : Pal.Brown, 6);
        }

        // off-hand behind the body when lowered
        var lh = Hand(-12, -38, off, -1);

        // body
        using (var body = s.LongRobe
                   ? D.Smooth(-12, -46, 12, -46, 19, -20, 23, -5, 0, -3, -23, -5, -19, -20)
                   : D.Smooth(-12, -46, 12, -46, 16, -28, 15, -14, 0, -12, -15, -14, -16, -28))
            D.Shade(c, body, s.Robe);
        using (var belt = D.RRect(-15, s.LongRobe ? -27 : -22, 30, 5, 2)) D.Shade(c, belt, s.Accent, 2, false);
        using (var buckle = D.RRect(-3, s.LongRobe ? -28 : -23, 6, 7, 1.5f)) D.Shade(c, buckle, Pal.Gold, 1.5f, false);

        // off hand and its item
        D.Stick(c, -11, -40, lh.X, lh.Y, s.Robe, 7);
        // Shield is tested first, so a figure with both a shield and a book shows the shield.
        // Either item replaces the bare hand circle.
        if (s.Shield)
        {
            using var sh = D.Smooth(lh.X - 9, lh.Y - 10, lh.X + 9, lh.Y - 10, lh.X + 8, lh.Y + 4, lh.X, lh.Y + 13, lh.X - 8, lh.Y + 4);
            D.Shade(c, sh, Pal.Steel);
            using var em = D.Star(lh.X, lh.Y, 4.5f, 2, 4);
            D.Shade(c, em, Pal.Gold, 1, false);
        }
        else if (s.Weapon == Weapon.Book)
        {
            using var book = D.RRect(lh.X - 8, lh.Y - 6, 16, 12, 2);
            D.Shade(c, book, s.Accent);
            D.Line(c, lh.X, lh.Y - 5, lh.X, lh.Y + 5, Pal.Gold.Light, 1.5f);
        }
        else
        {
            using var h = D.Circle(lh.X, lh.Y, 4.2f); D.Shade(c, h, s.Skin, 2, false);
        }

        // head
        float hy = -60 + (1 - hs) * 8;
        float hr = 16.5f * hs;
        // Back half of the hood. It must come before the head, and DrawHat later adds the front
        // edge over the brow.
        if (s.Hat == Hat.Hood)
        {
            using var hood = D.Smooth(0, hy - hr - 7, hr + 6, hy - 2, hr + 2, hy + hr + 2, -hr - 2, hy + hr + 2, -hr - 6, hy - 2);
            D.Shade(c, hood, s.Robe);
        }
        if (s.BigEars)
        {
            using var e1 = D.Poly(-hr + 2, hy - 2, -hr - 13, hy - 9, -hr + 3, hy + 6);
            D.Shade(c, e1, s.Skin, -1, false);
            using var e2 = D.Poly(hr - 2, hy - 2, hr + 13, hy - 9, hr - 3, hy + 6);
            D.Shade(c, e2, s.Skin, -1, false);
        }
        // These two hats leave the hair visible, so a mass of hair is laid behind the head.
        // Several other hats use the Hair ramp as the colour of the hat itself.
        if (s.Hat == Hat.Halo || s.Hat == Hat.Crown)
        {
            using var back = D.Smooth(-hr - 2, hy, 0, hy - hr - 3, hr + 2, hy, hr + 3, hy + hr + 6, -hr - 3, hy + hr + 6);
            D.Shade(c, back, s.Hair);
        }
        using (var head = D.Circle(0, hy, hr)) D.Shade(c, head, s.Hat == Hat.Skull ? Pal.Bone : s.Skin);

        // face
        float ey = hy + 2;
        if (s.Hat == Hat.Skull)
        {
            using (var e1 = D.Oval(-6, ey, 4.5f, 5)) D.Flat(c, e1, Pal.Ink, 0);
            using (var e2 = D.Oval(6, ey, 4.5f, 5)) D.Flat(c, e2, Pal.Ink, 0);
            var glow = s.Iris ?? Pal.Red.Light;
            // The sockets stay dark once the pose is dead; otherwise they glow in the Iris colour,
            // or red when none is given.
            if (!p.Dead) { D.Glow(c, -6, ey, 5, glow); D.Glow(c, 6, ey, 5, glow); }
            for (int i = -2; i <= 2; i++) D.Line(c, i * 3, hy + 10, i * 3, hy + 13, Pal.Ink, 1.4f);
        }
        else
        {
            // Values of 2 and up pick the closed, arched eyes, and p.Dead is not consulted on that
            // path. Lower values go to D.Eye together with the dead flag.
            if (p.Eye >= 2)
            {
                HappyEye(c, -6, ey, 4); HappyEye(c, 6, ey, 4);
            }
            else
            {
                D.Eye(c, -6, ey, 4.2f, p.Eye, s.Iris, p.Dead);
                D.Eye(c, 6, ey, 4.2f, p.Eye, s.Iris, p.Dead);
            }
            using (var ch1 = D.FillPaint(Pal.Pink.Light.A(0.55f))) { c.DrawOval(new SKRect(-14, ey + 4, -8, ey + 8), ch1); c.DrawOval(new SKRect(8, ey + 4, 14, ey + 8), ch1); }
            if (!s.Mask) Mouth(c, 0, hy + 11, p.Mouth);
        }
        // Outside the face branch, so a mask is painted on a skull too. It follows the face in
        // order to lie over the cheeks, and the mouth was skipped for it above.
        if (s.Mask)
        {
            using var mask = D.Smooth(-hr + 1, hy + 5, hr - 1, hy + 5, hr - 3, hy + hr - 3, 0, hy + hr + 1, -hr + 3, hy + hr - 3);
            D.Shade(c, mask, s.Accent, 2);
        }

        // headgear
        DrawHat(c, s, hy, hr, p);

        // weapon arm (drawn last, in front)
        var rh = Hand(12, -38, arm, 1);
        // The weapon goes first so that the sleeve and hand cover its grip and appear to hold it.
        DrawWeapon(c, s, rh, p);
        D.Stick(c, 11, -40, rh.X, rh.Y, s.Robe, 7);
        using (var h2 = D.Circle(rh.X, rh.Y, 4.2f)) D.Shade(c, h2, s.Skin, 2, false);
    }

    /// <summary>
    /// Strokes an arch: the control point lies above the ends, so the curve peaks at y - 0.3r. With
    /// r = 4 the ends are 1.2 below y, the top is 1.2 above it and the stroke is 1.8 wide.
    /// </summary>
    public static void HappyEye(SKCanvas c, float x, float y, float r)
    {
        using var sp = D.StrokePaint(Pal.Ink, r * 0.45f);
        using var path = new PathB();
        path.MoveTo(x - r, y + r * 0.3f); path.QuadTo(x, y - r * 0.9f, x + r, y + r * 0.3f);
        c.DrawPath(path, sp);
    }

    /// <summary>
    /// Above 0.3 the mouth is a filled oval that grows with open, reaching radii of 4 by 4 at 1. At
    /// 0.3 or less it is a small smile, with its middle lower than its corners.
    /// </summary>
    public static void Mouth(SKCanvas c, float x, float y, float open)
    {
        if (open > 0.3f)
        {
            using var m = D.Oval(x, y, 3 + open, 1.5f + open * 2.5f);
            D.Flat(c, m, Pal.Red.Dark, 1.2f);
        }
        else
        {
            using var sp = D.StrokePaint(Pal.Ink, 1.6f);
            using var path = new PathB();
            path.MoveTo(x - 3, y - 0.5f); path.QuadTo(x, y + 2.2f, x + 3, y - 0.5f);
            c.DrawPath(path, sp);
        }
    }

    /// <summary>
    /// Paints the headgear over the finished face. Shapes are placed from the head centre hy and
    /// radius hr, so they follow HeadScale.
    /// </summary>
    static void DrawHat(SKCanvas c, HumanoidSpec s, float hy, float hr, Pose p)
    {
        switch (s.Hat)
        {
            case Hat.Wizard:
            case Hat.Witch:
            {
                bool witch = s.Hat == Hat.Witch;
                // The tip leans to opposite sides for the two hats, while the rest of the cone is
                // shared.
                float tipX = witch ? -16 : 10, tipY = hy - hr - 34;
                using var cone = D.Smooth(-hr + 1, hy - hr * 0.45f, hr - 1, hy - hr * 0.45f, hr * 0.5f, hy - hr - 12, tipX, tipY, -hr * 0.5f, hy - hr - 10);
                D.Shade(c, cone, s.Hair);
                using var brim = D.Oval(0, hy - hr * 0.45f, hr + 9, 5);
                D.Shade(c, brim, s.Hair);
                using var band = D.RRect(-hr + 2, hy - hr * 0.45f - 6, hr * 2 - 4, 4, 1.5f);
                D.Shade(c, band, s.Accent, 1.5f, false);
                if (!witch)
                {
                    using var st = D.Star(2, hy - hr - 9, 4.5f, 2, 5);
                    D.Shade(c, st, Pal.Yellow, 1.2f, false);
                }
                else
                {
                    using var bk = D.RRect(-3, hy - hr * 0.45f - 7, 6, 6, 1);
                    D.Shade(c, bk, Pal.Gold, 1.2f, false);
                }
                break;
            }
            case Hat.Hood:
            {
                using var top = new PathB();
                // Starting at 180 degrees and sweeping 180 goes from the left side over the top to
                // the right. The path then returns along a curve above the eyes, which keeps the
                // face open.
                top.AddArc(new SKRect(-hr - 3, hy - hr - 6, hr + 3, hy + hr), 180, 180);
                top.LineTo(hr - 4, hy - 4);
                top.QuadTo(0, hy - 12, -hr + 4, hy - 4);
                top.Close();
                D.Shade(c, top, s.Robe);
                break;
            }
            case Hat.Ninja:
            {
                using var wrap = new PathB();
                wrap.AddArc(new SKRect(-hr - 1, hy - hr - 1, hr + 1, hy + hr), 180, 180);
                wrap.LineTo(hr + 1, hy - 3); wrap.LineTo(-hr - 1, hy - 3); wrap.Close();
                D.Shade(c, wrap, s.Hair);
                // Only the outer upper corner moves with p.Bob, so the knot end flutters while its
                // root stays fixed to the band.
                using var tail = D.Poly(hr - 2, hy - 8, hr + 14, hy - 14 + p.Bob * 0.3f, hr + 12, hy - 4, hr - 2, hy - 3);
                D.Shade(c, tail, s.Accent, -1, false);
                using var band = D.RRect(-hr, hy - 7, hr * 2, 4, 1.5f);
                D.Shade(c, band, s.Accent, 1.5f, false);
                break;
            }
            case Hat.Helmet:
            {
                using var dome = new PathB();
                dome.AddArc(new SKRect(-hr - 2, hy - hr - 3, hr + 2, hy + hr + 1), 180, 180);
                dome.LineTo(hr + 2, hy - 2); dome.LineTo(-hr - 2, hy - 2); dome.Close();
                D.Shade(c, dome, Pal.Steel);
                using var crest = D.Smooth(-2, hy - hr - 2, 2, hy - hr - 12, 8, hy - hr - 14, 4, hy - hr - 2);
                D.Shade(c, crest, s.Accent, -1, false);
                using var guard1 = D.RRect(-hr - 2, hy - 3, 6, 12, 2); D.Shade(c, guard1, Pal.Steel, -1, false);
                using var guard2 = D.RRect(hr - 4, hy - 3, 6, 12, 2); D.Shade(c, guard2, Pal.Steel, -1, false);
                break;
            }
            case Hat.Halo:
            {
                using var fr = new PathB();
                fr.AddArc(new SKRect(-hr - 1, hy - hr - 2, hr + 1, hy + hr), 180, 180);
                fr.QuadTo(hr * 0.4f, hy - hr * 0.5f, 0, hy - hr * 0.35f);
                fr.QuadTo(-hr * 0.4f, hy - hr * 0.5f, -hr - 1, hy);
                fr.Close();
                D.Shade(c, fr, s.Hair);
                // The strength starts at 0.6, so the halo shines even when p.Glow is 0, unlike the
                // weapon glows.
                D.Glow(c, 0, hy - hr - 8, 14, Pal.Yellow.Hi, 0.6f + 0.4f * p.Glow);
                using var halo = D.StrokePaint(Pal.Yellow.Light, 3);
                using var ho = D.StrokePaint(Pal.Outline, 5.5f);
                var r = new SKRect(-11, hy - hr - 12, 11, hy - hr - 5);
                // The wider outline stroke must go first; the 3-wide ring on top then leaves a rim
                // of 1.25 on each side.
                c.DrawOval(r, ho); c.DrawOval(r, halo);
                break;
            }
            case Hat.Horns:
            {
                using var h1 = D.Smooth(-hr * 0.55f, hy - hr * 0.7f, -hr * 0.9f, hy - hr - 10, -hr * 0.2f, hy - hr * 0.85f);
                D.Shade(c, h1, Pal.Bone, -1, false);
                using var h2 = D.Smooth(hr * 0.55f, hy - hr * 0.7f, hr * 0.9f, hy - hr - 10, hr * 0.2f, hy - hr * 0.85f);
                D.Shade(c, h2, Pal.Bone, -1, false);
                break;
            }
            case Hat.Crown:
            // The guard applies to Skull alone; Crown always lands here. A skull with the gold
            // accent wears a crown in place of the hood, and this label has to stay ahead of the
            // plain Skull case to be reachable.
            case Hat.Skull when s.Accent == Pal.Gold:
            {
                using var crown = D.Poly(-hr + 2, hy - hr + 5, -hr + 1, hy - hr - 9, -hr * 0.45f, hy - hr - 2, 0, hy - hr - 12, hr * 0.45f, hy - hr - 2, hr - 1, hy - hr - 9, hr - 2, hy - hr + 5);
                D.Shade(c, crown, Pal.Gold);
                using var gem = D.Circle(0, hy - hr, 2.6f); D.Shade(c, gem, Pal.Red, 1, false);
                break;
            }
            case Hat.Skull:
            {
                using var hood = new PathB();
                // Starting at 170 and sweeping 200 carries the arc 10 degrees below the middle on
                // both sides, so this hood hangs lower than a half circle would.
                hood.AddArc(new SKRect(-hr - 5, hy - hr - 6, hr + 5, hy + hr + 4), 170, 200);
                hood.LineTo(hr - 2, hy - 6);
                hood.QuadTo(0, hy - 16, -hr + 2, hy - 6);
                hood.Close();
                D.Shade(c, hood, s.Hair);
                break;
            }
        }
    }

    /// <summary>
    /// Places each weapon relative to the hand point h, so it travels with the arm but does not
    /// rotate with it.
    /// </summary>
    static void DrawWeapon(SKCanvas c, HumanoidSpec s, SKPoint h, Pose p)
    {
        switch (s.Weapon)
        {
            case Weapon.Staff:
            case Weapon.SkullStaff:
            case Weapon.LeafStaff:
            {
                D.Stick(c, h.X, h.Y + 14, h.X, h.Y - 26, Pal.Wood, 4.5f);
                float ox = h.X, oy = h.Y - 31;
                // Painted before the ornament so the light stays behind it. All three staffs share
                // this glow and the sparkle below, both in the Orb colour, even where the ornament
                // ignores Orb.
                if (p.Glow > 0) D.Glow(c, ox, oy, 12 + 14 * p.Glow, s.Orb, 0.5f + 0.5f * p.Glow);
                if (s.Weapon == Weapon.SkullStaff)
                {
                    using var sk = D.Circle(ox, oy, 6.5f); D.Shade(c, sk, Pal.Bone);
                    using (var e = D.FillPaint(Pal.Ink)) { c.DrawCircle(ox - 2.3f, oy, 1.6f, e); c.DrawCircle(ox + 2.3f, oy, 1.6f, e); }
                }
                else if (s.Weapon == Weapon.LeafStaff)
                {
                    using var l1 = D.Smooth(ox, oy + 5, ox - 9, oy - 3, ox, oy - 10);
                    D.Shade(c, l1, Pal.Green, 1.5f, false);
                    using var l2 = D.Smooth(ox, oy + 5, ox + 9, oy - 4, ox + 1, oy - 11);
                    D.Shade(c, l2, Pal.Leaf, 1.5f, false);
                    using var gem = D.Circle(ox, oy + 1, 3); D.Shade(c, gem, Pal.Teal, 1, false);
                }
                else
                {
                    using var cr = D.Smooth(ox - 6, oy + 4, ox - 7, oy - 4, ox, oy - 9, ox + 7, oy - 4, ox + 6, oy + 4);
                    D.Shade(c, cr, Pal.Gold, 1.5f, false);
                    using var orb = D.Circle(ox, oy - 1, 5);
                    // Derives a four-shade ramp from the single Orb colour by mixing it towards
                    // ink and white, so a spec needs to give just one colour.
                    D.Shade(c, orb, new Ramp(Pal.Lerp(s.Orb, Pal.Ink, 0.5f), s.Orb, Pal.Lerp(s.Orb, SKColors.White, 0.4f), SKColors.White), 1.5f);
                }
                if (p.Glow > 0.6f) D.Sparkle(c, ox + 7, oy - 8, 5 * p.Glow, s.Orb);
                break;
            }
            case Weapon.Broom:
            {
                D.Stick(c, h.X - 4, h.Y + 18, h.X + 4, h.Y - 20, Pal.Wood, 4);
                using var br = D.Smooth(h.X - 5, h.Y + 16, h.X + 1, h.Y + 14, h.X + 2, h.Y + 30, h.X - 10, h.Y + 30);
                D.Shade(c, br, Pal.Yellow);
                if (p.Glow > 0) D.Glow(c, h.X + 4, h.Y - 22, 10 + 10 * p.Glow, s.Orb, p.Glow);
                break;
            }
            case Weapon.Dagger:
            {
                using var blade = D.Poly(h.X - 2.5f, h.Y - 3, h.X + 2.5f, h.Y - 3, h.X, h.Y - 20);
                D.Shade(c, blade, Pal.Steel, 1.5f);
                D.Line(c, h.X - 6, h.Y - 3, h.X + 6, h.Y - 3, Pal.Gold.Mid, 3);
                if (p.Glow > 0.5f) D.Sparkle(c, h.X, h.Y - 20, 6 * p.Glow, Pal.White);
                break;
            }
            case Weapon.Sword:
            {
                using var blade = D.Poly(h.X - 3.5f, h.Y - 4, h.X + 3.5f, h.Y - 4, h.X + 3, h.Y - 30, h.X, h.Y - 35, h.X - 3, h.Y - 30);
                D.Shade(c, blade, Pal.Steel, 1.8f);
                using var guard = D.RRect(h.X - 8, h.Y - 5, 16, 4, 1.5f); D.Shade(c, guard, Pal.Gold, 1.5f, false);
                if (p.Glow > 0.5f) D.Sparkle(c, h.X, h.Y - 34, 7 * p.Glow, Pal.Yellow.Hi);
                break;
            }
            case Weapon.Book:
            {
                if (p.Glow > 0) D.Glow(c, h.X, h.Y - 8, 10 + 12 * p.Glow, s.Orb, p.Glow);
                break;
            }
            case Weapon.Bow:
            {
                using var bow = new PathB();
                bow.MoveTo(h.X + 2, h.Y - 20); bow.QuadTo(h.X + 14, h.Y, h.X + 2, h.Y + 20);
                using (var o = D.StrokePaint(Pal.Outline, 7)) c.DrawPath(bow, o);
                using (var w = D.StrokePaint(Pal.Wood.Light, 3.5f)) c.DrawPath(bow, w);
                // In attack sets a negative p.Arm draws the string back by up to 8; elsewhere, or
                // at 0 and above, it stays straight. For example, -0.5 gives a pull of 4, moving
                // the string's middle from h.X + 2 to h.X - 2.
                float pull = p.Set.StartsWith("attack") ? Math.Clamp(-p.Arm, 0, 1) * 8 : 0;
                D.Line(c, h.X + 2, h.Y - 20, h.X + 2 - pull, h.Y, Pal.White, 1.2f);
                D.Line(c, h.X + 2 - pull, h.Y, h.X + 2, h.Y + 20, Pal.White, 1.2f);
                // The arrow shows only once p.Arm drops below -0.125, so it vanishes when the
                // string is released. Its tail sits 2 behind the string's middle.
                if (pull > 1)
                {
                    D.Line(c, h.X - pull, h.Y, h.X + 18, h.Y, Pal.Wood.Light, 2);
                    using var tip = D.Poly(h.X + 18, h.Y - 3, h.X + 24, h.Y, h.X + 18, h.Y + 3);
                    D.Shade(c, tip, Pal.Steel, 1, false);
                }
                break;
            }
        }
    }
}
