/*
 * Paints 96 px icon bitmaps in code and passes each to Output.Sprite with an output path, the
 * shared Ui.IconMeta and a note. Tables drive most of the work: an entry names a file, a glyph and
 * its colour ramps, and WriteAll loops over the tables, painting a backdrop first, then the glyph,
 * then any marks on top. Badge supplies the square or round backdrop, items get a glow instead,
 * and level-up cards draw their own diamond. Companion icons use no glyph and pose the figures
 * listed in Units.Companions.
 */
using SkiaSharp;

namespace Spellstroke.Tools.ArtGen;

/// <summary>Icons for skills, items, companions, growth upgrades and level-up cards (96 px, 300 pixels a unit).</summary>
public static class Icons
{
    static SKBitmap Bmp(Action<SKCanvas> d) => Field.Single(96, 96, d);

    /// <summary>
    /// Paints the backdrop in layers whose order matters. The 8 px outline is centred on the
    /// shape's edge, so the gradient fill painted next hides its inner half and 4 px stay visible
    /// outside. That puts the circle's rim at radius 42 + 4 = 46 of the 48 available; enlarging the
    /// shape by more than 2 px would cut the outline off at the bitmap's edge.
    /// </summary>
    static void Badge(SKCanvas c, Ramp r, bool round)
    {
        using var shape = round ? D.Circle(48, 48, 42) : D.RRect(6, 6, 84, 84, 18);
        using (var o = D.StrokePaint(Pal.Outline, 8)) c.DrawPath(shape, o);
        using (var p = new SKPaint { IsAntialias = true })
        {
            p.Shader = SKShader.CreateLinearGradient(new SKPoint(14, 6), new SKPoint(82, 90), new[] { r.Light, r.Mid, r.Dark }, null, SKShaderTileMode.Clamp);
            c.DrawPath(shape, p);
        }
        using var inner = round ? D.Circle(48, 48, 36) : D.RRect(12, 12, 72, 72, 13);
        using (var ip = D.StrokePaint(r.Hi.WithAlpha(110), 2.5f)) c.DrawPath(inner, ip);
        // Darkens the rim, going over the highlight ring as well. Alpha rises from 0 at the centre
        // to 120 at 40 px and stays there, because Clamp holds the last colour. The centre sits at
        // y 52, so the top edge, 46 px away, comes out slightly darker than the bottom edge at 38
        // px.
        using (var sh = new SKPaint { IsAntialias = true })
        {
            sh.Shader = SKShader.CreateRadialGradient(new SKPoint(48, 52), 40, new[] { r.Dark.WithAlpha(0), r.Dark.WithAlpha(120) }, null, SKShaderTileMode.Clamp);
            c.DrawPath(shape, sh);
        }
    }

    /// <summary>
    /// Name becomes the file name, so it must be unique or two sprites would get the same path.
    /// Entries may share a glyph and differ by Bg and Tint alone, as the two snowflakes and the two
    /// beams do. A null Tint is passed to Glyphs.Draw unchanged.
    /// </summary>
    public static readonly (string Name, string Glyph, Ramp Bg, Ramp? Tint, string Note)[] Skills =
    {
        ("skill_basic", "orb", Pal.Navy, Pal.Teal, "hero basic attack"),
        ("skill_fireball", "flame", Pal.Red, null, "fire"),
        ("skill_ice_spear", "snowflake", Pal.Blue, null, "ice"),
        ("skill_chain_lightning", "bolt", Pal.Purple, null, "thunder"),
        ("skill_meteor", "meteor", Pal.Orange, null, "fire, area"),
        ("skill_holy_beam", "beam", Pal.Gold, Pal.Yellow, "holy, beam"),
        ("skill_dark_beam", "beam", Pal.Dark, Pal.Purple, "dark, beam"),
        ("skill_poison_cloud", "drop", Pal.Leaf, Pal.Green, "poison, area"),
        ("skill_leaf_storm", "leaf", Pal.Green, null, "nature"),
        ("skill_wind_cutter", "tornado", Pal.Teal, Pal.Ice, "wind"),
        ("skill_magic_missile", "star", Pal.Navy, Pal.Teal, "arcane, trace"),
        ("skill_frost_nova", "snowflake", Pal.Ice, Pal.Blue, "ice, area"),
        ("skill_reflect_orb", "mirror", Pal.Steel, Pal.Ice, "reflecting orb"),
        ("skill_heal", "cross", Pal.Green, Pal.Bone, "heal"),
        ("skill_shield", "shield", Pal.Blue, null, "shield skill"),
        ("skill_summon_spirit", "swirl", Pal.Purple, Pal.Pink, "summon"),
        ("skill_earth_spike", "spike", Pal.Brown, Pal.Stone, "earth"),
        ("skill_arrow_rain", "arrow", Pal.Wood, null, "physical, path"),
        ("skill_bomb", "bomb", Pal.Orange, null, "explosive"),
        ("skill_revive", "wing", Pal.Gold, null, "revival"),
        ("skill_special", "sun", Pal.Red, Pal.Yellow, "special skill"),
    };

    public static readonly (string Name, string Glyph, Ramp? Tint, int Grade, string Note)[] Items = BuildItems();

    /// <summary>
    /// Builds the graded equipment from the arrays, then adds loose items with hand-set grades. The
    /// position in an array decides both grade and file number: index 2 gives grade 3, so the
    /// crystal staff becomes weapon_3. Reordering an array therefore changes which picture a
    /// numbered file holds.
    /// </summary>
    static (string, string, Ramp?, int, string)[] BuildItems()
    {
        var list = new List<(string, string, Ramp?, int, string)>();
        var weapons = new (string, Ramp)[] { ("wooden staff", Pal.Green), ("iron staff", Pal.Steel), ("crystal staff", Pal.Teal), ("flame staff", Pal.Red), ("dragon staff", Pal.Purple) };
        var armors = new (string, string, Ramp)[] { ("cloth robe", "robe", Pal.Cloth), ("leather robe", "robe", Pal.Brown), ("mage robe", "robe", Pal.Blue), ("knight plate", "armor", Pal.Steel), ("dragon armor", "armor", Pal.Red) };
        var accs = new (string, string, Ramp)[] { ("copper ring", "ring", Pal.Orange), ("silver ring", "ring", Pal.Steel), ("sapphire amulet", "amulet", Pal.Blue), ("ruby amulet", "amulet", Pal.Red), ("star crown", "crown", Pal.Gold) };
        var fellows = new (string, string, Ramp)[] { ("chick egg", "egg", Pal.Yellow), ("kitten", "paw", Pal.Orange), ("fox cub", "paw", Pal.Red), ("owlet", "feather", Pal.Brown), ("baby dragon", "wing", Pal.Red) };
        // The fixed bound needs at least five entries in each array: a shorter one throws while
        // the static fields are being set up, and a sixth entry would be skipped. The descriptive
        // names reach only the note, not the path.
        for (int i = 0; i < 5; i++)
        {
            list.Add(($"weapon_{i + 1}", "staff", weapons[i].Item2, i + 1, $"Weapon grade {i + 1}: {weapons[i].Item1}"));
            list.Add(($"armor_{i + 1}", armors[i].Item2, armors[i].Item3, i + 1, $"Armor grade {i + 1}: {armors[i].Item1}"));
            list.Add(($"accessory_{i + 1}", accs[i].Item2, accs[i].Item3, i + 1, $"Accessory grade {i + 1}: {accs[i].Item1}"));
            list.Add(($"fellow_{i + 1}", fellows[i].Item2, fellows[i].Item3, i + 1, $"Fellow grade {i + 1}: {fellows[i].Item1}"));
        }
        list.Add(("scroll_upgrade", "scroll", Pal.Gold, 1, "Scroll: upgrade material"));
        list.Add(("scroll_fire", "scroll", Pal.Red, 1, "Scroll: fire"));
        list.Add(("scroll_ice", "scroll", Pal.Blue, 1, "Scroll: ice"));
        list.Add(("scroll_thunder", "scroll", Pal.Yellow, 1, "Scroll: thunder"));
        list.Add(("scroll_heal", "scroll", Pal.Green, 1, "Scroll: heal"));
        list.Add(("potion_red", "potion", Pal.Red, 1, "Item: HP potion"));
        list.Add(("potion_blue", "potion", Pal.Blue, 1, "Item: MP potion"));
        list.Add(("key_gold", "key", null, 2, "Item: key"));
        list.Add(("essence_stone", "essence", null, 3, "Item: essence"));
        list.Add(("gem_pile", "gem", Pal.Pink, 3, "Item: gems"));
        list.Add(("chest_gold", "chest", Pal.Wood, 2, "gold treasure box"));
        list.Add(("chest_gem", "chest", Pal.Purple, 4, "gem treasure box"));
        return list.ToArray();
    }

    public static readonly (string Name, string Glyph, Ramp Bg, Ramp? Tint, string Note)[] Growth =
    {
        ("grow_atk", "sword", Pal.Red, null, "attack"),
        ("grow_hp", "heart", Pal.Pink, Pal.Red, "max HP"),
        ("grow_def", "shield", Pal.Blue, null, "defence"),
        ("grow_critical", "target", Pal.Orange, Pal.Red, "critical"),
        ("grow_regen", "plus", Pal.Green, Pal.Green, "regeneration"),
        ("grow_gold", "coin", Pal.Gold, null, "gold gain"),
        ("grow_exp", "star", Pal.Purple, Pal.Yellow, "experience gain"),
        ("grow_drag", "feather", Pal.Teal, Pal.Ice, "drag length"),
        ("grow_essence", "essence", Pal.Navy, null, "essence gain"),
        ("grow_speed", "boot", Pal.Brown, null, "move speed"),
    };

    /// <summary>
    /// Goes to the same folder as Growth, so the card_ and grow_ prefixes keep pairs such as
    /// card_atk and grow_atk from sharing a path. The drawing code also reads the card_tile_ prefix
    /// and takes the rest of the name as the side to mark.
    /// </summary>
    public static readonly (string Name, string Glyph, Ramp Bg, Ramp? Tint, string Note)[] Cards =
    {
        ("card_atk", "sword", Pal.Red, null, "stat: attack"),
        ("card_hp", "heart", Pal.Pink, Pal.Red, "stat: max HP"),
        ("card_def", "shield", Pal.Blue, null, "stat: defence"),
        ("card_critical", "target", Pal.Orange, Pal.Red, "stat: critical"),
        ("card_crit_damage", "fist", Pal.Red, null, "stat: critical damage"),
        ("card_speed", "boot", Pal.Brown, null, "stat: speed"),
        ("card_cooltime", "clock", Pal.Teal, null, "stat: cool-down"),
        ("card_heal", "plus", Pal.Green, Pal.Green, "stat: healing"),
        ("card_mp", "drop", Pal.Navy, Pal.Blue, "stat: MP"),
        ("card_gold", "bag", Pal.Gold, null, "stat: gold"),
        ("card_exp", "star", Pal.Purple, Pal.Yellow, "stat: experience"),
        ("card_drag", "feather", Pal.Teal, Pal.Ice, "stat: drag length"),
        ("card_target", "eye", Pal.Navy, Pal.Teal, "stat: target count"),
        ("card_special", "sun", Pal.Orange, Pal.Yellow, "stat: special gauge"),
        ("card_fire", "flame", Pal.Orange, null, "stat: fire skill"),
        ("card_frost", "snowflake", Pal.Blue, Pal.Ice, "stat: frost shield"),
        ("card_lightning", "bolt", Pal.Purple, Pal.Yellow, "stat: lightning burst"),
        ("card_tile_left", "tile", Pal.Stone, null, "tile on the left"),
        ("card_tile_right", "tile", Pal.Stone, null, "tile on the right"),
        ("card_tile_bottom", "tile", Pal.Stone, null, "tile at the bottom"),
        ("card_tile_center", "tile", Pal.Stone, null, "tile in the centre"),
    };

    /// <summary>
    /// Marks a side near the lower right corner, around (72, 72). The polygon points right, and
    /// since y grows downward a turn of 90 degrees makes it point down. An unknown word falls to
    /// -90 and gives an upward arrow; "center" gets that turn too but is drawn as a dot.
    /// </summary>
    static void Arrow(SKCanvas c, string where)
    {
        float ang = where switch { "left" => 180, "right" => 0, "bottom" => 90, _ => -90 };
        c.Save(); c.Translate(72, 72); c.RotateDegrees(ang);
        if (where == "center") { using var dot = D.Circle(0, 0, 10); D.Shade(c, dot, Pal.Yellow, 3); }
        else { using var a = D.Poly(14, 0, -4, -12, -4, -5, -14, -5, -14, 5, -4, 5, -4, 12); D.Shade(c, a, Pal.Yellow, 3); }
        c.Restore();
    }

    public static void WriteAll()
    {
        var meta = Ui.IconMeta;
        foreach (var (name, glyph, bg, tint, note) in Skills)
            Output.Sprite("UI/SkillIcon", $"Images/UI/SkillIcon/{name}", Bmp(c =>
            {
                Badge(c, bg, false);
                Glyphs.Draw(c, glyph, 48, 48, 64, tint);
            }), meta, note);

        foreach (var (name, glyph, tint, grade, note) in Items)
            Output.Sprite("Items", $"Images/Items/{name}", Bmp(c =>
            {
                // Clamp protects only the index into Ui.Grades; the glow and the glyph size below
                // use the grade as given. Grade 1 gives a glow of 0.35 and size 72, grade 5 gives
                // 0.75 and 80.
                var gr = Ui.Grades[Math.Clamp(grade, 1, 5) - 1].R;
                D.Glow(c, 48, 50, 40, gr.Light, 0.25f + 0.1f * grade);
                Glyphs.Draw(c, glyph, 48, 48, 70 + grade * 2, tint);
                if (grade >= 3) D.Sparkle(c, 74, 22, 5 + grade, Pal.White);
                if (grade >= 5) D.Sparkle(c, 22, 70, 7, gr.Hi);
            }), meta, note);

        foreach (var (look, spec, draw) in Units.Companions)
            Output.Sprite("UI/FriendIcon", $"Images/UI/FriendIcon/{look}", Bmp(c =>
            {
                Badge(c, look switch { "witch" => Pal.Purple, "ninja" => Pal.Dark, "knight" => Pal.Steel, "saint" => Pal.Gold, "thief" => Pal.Leaf, _ => Pal.Pink }, false);
                c.Save();
                // The clip is set before Translate and Scale, so it is measured in icon pixels and
                // holds the enlarged figure 3 px inside the badge's edge.
                using var clip = D.RRect(9, 9, 78, 78, 15);
                c.ClipPath(clip, SKClipOperation.Intersect, true);
                // With a spec the figure's origin lands at y 142, well below the bitmap, so the
                // clip shows only the part from about 41 to 99 units above the origin: (87 - 142)
                // / 1.35 to (9 - 142) / 1.35. Other figures start at y 112 and show about 19 to 79
                // units.
                c.Translate(48, 96 + (spec != null ? 46 : 16)); c.Scale(spec != null ? 1.35f : 1.3f);
                var pose = new Pose { Set = "standby" };
                // Relies on Units.Companions giving a draw method wherever spec is null; an entry
                // with neither would throw here.
                if (spec != null) Humanoid.Draw(c, pose, spec); else draw!(c, pose);
                c.Restore();
            }), meta, $"companion icon ({look})");

        foreach (var (name, glyph, bg, tint, note) in Growth)
            Output.Sprite("UI/Upgrade", $"Images/UI/Upgrade/{name}", Bmp(c =>
            {
                Badge(c, bg, true);
                Glyphs.Draw(c, glyph, 48, 48, 58, tint);
                using var up = D.Poly(76, 12, 88, 26, 80, 26, 80, 36, 72, 36, 72, 26, 64, 26);
                D.Shade(c, up, Pal.Green, 2.5f);
            }), meta, "growth upgrade: " + note);

        foreach (var (name, glyph, bg, tint, note) in Cards)
            Output.Sprite("UI/Upgrade", $"Images/UI/Upgrade/{name}", Bmp(c =>
            {
                using var d = D.Poly(48, 4, 92, 48, 48, 92, 4, 48);
                using (var o = D.StrokePaint(Pal.Outline, 8)) c.DrawPath(d, o);
                using (var p = new SKPaint { IsAntialias = true })
                {
                    p.Shader = SKShader.CreateLinearGradient(new SKPoint(20, 4), new SKPoint(76, 92), new[] { bg.Light, bg.Mid, bg.Dark }, null, SKShaderTileMode.Clamp);
                    c.DrawPath(d, p);
                }
                using (var i = D.StrokePaint(Pal.Gold.Light, 2.5f)) { using var di = D.Poly(48, 12, 84, 48, 48, 84, 12, 48); c.DrawPath(di, i); }
                Glyphs.Draw(c, glyph, 48, 48, 50, tint);
                // Slicing off the prefix leaves the side, so card_tile_left passes "left". The
                // mark is painted after the glyph to stay on top of it.
                if (name.StartsWith("card_tile_")) Arrow(c, name["card_tile_".Length..]);
            }), meta, "level-up card: " + note);
    }
}
