/*
 * Draws the unit looks and records what was written for each. A look is either a HumanoidSpec,
 * which H turns into a draw function, or a draw function from Mobs. WriteAll passes these with
 * their pose sets to Add, which writes the images through UnitWriter and appends a row to the
 * shared Catalogue. The list is therefore empty until WriteAll runs, and a second run would add
 * every row again. WriteSkeletons separately writes JSON that refers to the phantom's frames by
 * sprite name.
 */
using SkiaSharp;

namespace Spellstroke.Tools.ArtGen;

/// <summary>Every unit look: hero, companions, mobs and bosses, plus the skeleton data of the phantom.</summary>
public static class Units
{
    public static readonly HumanoidSpec Hero = new(Pal.Blue, Pal.Gold, Pal.Skin, Pal.Navy, Hat.Wizard, Weapon.Staff, true, Pal.Teal.Light, Pal.Blue.Dark, Cape: true);

    /// <summary>
    /// Each row fills either Spec or Draw. WriteAll takes Spec when both are present, and a row
    /// with neither would hand a null draw function to the writer.
    /// </summary>
    public static readonly (string Look, HumanoidSpec? Spec, UnitWriter.DrawFn? Draw)[] Companions =
    {
        ("witch", new HumanoidSpec(Pal.Purple, Pal.Green, Pal.Skin, Pal.Dark, Hat.Witch, Weapon.Broom, true, Pal.Green.Light, Pal.Green.Dark), null),
        ("ninja", new HumanoidSpec(Pal.Dark, Pal.Red, Pal.Skin, Pal.Dark, Hat.Ninja, Weapon.Dagger, false, Pal.White, Pal.Ink, Mask: true), null),
        ("knight", new HumanoidSpec(Pal.Steel, Pal.Red, Pal.Skin, Pal.Brown, Hat.Helmet, Weapon.Sword, false, Pal.Yellow.Light, Pal.Blue.Dark, Shield: true), null),
        ("saint", new HumanoidSpec(Pal.Cloth, Pal.Gold, Pal.Skin, Pal.Yellow, Hat.Halo, Weapon.Book, true, Pal.Yellow.Hi, Pal.Teal.Dark), null),
        ("thief", new HumanoidSpec(Pal.Leaf, Pal.Brown, Pal.Skin, Pal.Brown, Hat.Hood, Weapon.Dagger, false, Pal.White, Pal.Brown.Dark, Cape: true), null),
        ("pet", null, Mobs.Pet),
    };

    static readonly HumanoidSpec Goblin = new(Pal.Brown, Pal.Red, Pal.Green, Pal.Brown, Hat.Horns, Weapon.Dagger, false, Pal.White, Pal.Red.Dark, BigEars: true, HeadScale: 0.95f);
    static readonly HumanoidSpec Archer = new(Pal.Dark, Pal.Red, Pal.Bone, Pal.Dark, Hat.Skull, Weapon.Bow, false, Pal.White, Pal.Red.Light);
    static readonly HumanoidSpec Shaman = new(Pal.Leaf, Pal.Orange, Pal.Green, Pal.Brown, Hat.Horns, Weapon.LeafStaff, true, Pal.Green.Hi, Pal.Yellow.Dark, BigEars: true, Mask: true);
    static readonly HumanoidSpec Necro = new(Pal.Dark, Pal.Purple, Pal.Bone, Pal.Purple, Hat.Skull, Weapon.SkullStaff, true, Pal.Purple.Light, Pal.Purple.Light, Cape: true);

    /// <summary>Look name, pixel size, and which sets it has (the rest fall back in the game).</summary>
    public static readonly List<(string Look, string Role, int Size, string[] Sets)> Catalogue = new();

    /// <summary>
    /// Each set needs at least one pose, because the catalogue text reads the set's name from its
    /// first pose. Rows keep the order of the calls.
    /// </summary>
    static void Add(string look, string role, int size, float scale, UnitWriter.DrawFn draw, bool flier, params Pose[][] sets)
    {
        UnitWriter.Write(look, size, sets, draw, flier, scale);
        // Added only after the write returns, so a look whose write throws is not listed. Four
        // poses whose first has the set "walking" become "walking x4"; the other poses' set names
        // are not looked at.
        Catalogue.Add((look, role, size, sets.Select(s => $"{s[0].Set} x{s.Length}").ToArray()));
    }

    /// <summary>
    /// Binds the spec into a closure, so the three-argument Humanoid.Draw fits the two-argument
    /// delegate that Add expects.
    /// </summary>
    static UnitWriter.DrawFn H(HumanoidSpec s) => (c, p) => Humanoid.Draw(c, p, s);

    public static void WriteAll()
    {
        Add("hero", "hero (mage)", 100, 0.8f, H(Hero), false,
            Anim.Standby(4), Anim.Walking(6), Anim.Attack(0), Anim.Attack(1), Anim.Die(5), Anim.Win(4), Anim.Spawn(5));

        // The larger scale is chosen by the name "pet", not by the missing spec, so another
        // companion with its own draw function would get 0.8.
        foreach (var (look, spec, draw) in Companions)
            Add(look, "companion", 100, look == "pet" ? 0.95f : 0.8f, spec != null ? H(spec) : draw!, false,
                Anim.Standby(4), Anim.Walking(6), Anim.Attack(0), Anim.Die(5), Anim.Win(4));

        // palette form: written as sheets by PaletteLook
        PaletteLook.Write();
        // This look bypasses Add, so its row is typed by hand and must be edited whenever the sets
        // PaletteLook writes change.
        Catalogue.Add((PaletteLook.Look, "ground walker, palette form (pallette/green, violet, magma)", 100,
            new[] { "standby x4", "walking x6", "attack x5", "die x5", "spawn x5" }));

        // Fliers pass true twice, to Add and to Anim.Walking; ground units pass false and leave
        // the second out. Change both together.
        Add("bat", "fast small flier; hovers flapping when it stands", 100, 0.9f, Mobs.Bat, true,
            Anim.Standby(4), Anim.Walking(4, true), Anim.Attack(0, 4), Anim.Die(4));
        Add("drake", "large flier", 100, 0.84f, Mobs.Drake, true,
            Anim.Standby(4), Anim.Walking(6, true), Anim.Attack(0), Anim.Die(5));
        Add("goblin", "zigzag mover", 100, 0.82f, H(Goblin), false,
            Anim.Standby(4), Anim.Walking(6), Anim.Attack(0, 4), Anim.Die(5));
        Add("archer", "ranged shooter", 100, 0.8f, H(Archer), false,
            Anim.Standby(4), Anim.Walking(6), Anim.Attack(0), Anim.Die(5));
        // WriteSkeletons repeats these sets and their frame counts, so a change here needs the
        // same change there.
        Add("phantom", "teleporter; also drawn in skeleton mode (Skeletons/phantom)", 100, 0.95f, Mobs.Phantom, true,
            Anim.Standby(4), Anim.Walking(4, true), Anim.Attack(0), Anim.Die(5), Anim.Appear(5), Anim.Disappear(5));
        Add("shaman", "healer / buffer", 100, 0.8f, H(Shaman), false,
            Anim.Standby(4), Anim.Walking(6), Anim.Attack(0), Anim.Die(5));
        Add("necromancer", "summoner", 100, 0.8f, H(Necro), false,
            Anim.Standby(4), Anim.Walking(6), Anim.Attack(0), Anim.Die(5), Anim.Spawn(5));
        Add("moneybag", "loot mob; no attack set", 100, 1f, Mobs.MoneyBag, false,
            Anim.Standby(4), Anim.Walking(6), Anim.Die(5));
        Add("chest", "treasure-box mob; no attack or walking set", 100, 1f, Mobs.Chest, false,
            Anim.Standby(4), Anim.Die(5), Anim.Spawn(5));
        Add("treant", "boss of stage 1", 128, 0.8f, Mobs.Treant, false,
            Anim.Standby(4), Anim.Walking(6), Anim.Attack(0), Anim.Attack(1), Anim.Die(5), Anim.Spawn(5));
        Add("lich", "boss of stage 2 (floats)", 128, 0.82f, Mobs.Lich, true,
            Anim.Standby(4), Anim.Walking(4, true), Anim.Attack(0), Anim.Attack(1), Anim.Attack(2), Anim.Die(5), Anim.Appear(5), Anim.Disappear(5));
        Add("golem", "boss of stage 3", 128, 0.8f, Mobs.Golem, false,
            Anim.Standby(4), Anim.Walking(6), Anim.Attack(0), Anim.Attack(1), Anim.Die(5), Anim.Spawn(5));
    }

    /// <summary>The skeleton data of the looks drawn in skeleton mode.</summary>
    public static void WriteSkeletons()
    {
        // Frames must equal the number of poses WriteAll draws for that set, as nothing here
        // compares them. Walking lasts 4 x 0.1 = 0.4 a cycle; die, appear and disappear play once.
        WriteSkeleton("phantom", new (string Anim, string Set, int Frames, float Dur, bool Loop)[]
        {
            ("standby", "standby", 4, 0.14f, true),
            ("walking", "walking", 4, 0.1f, true),
            ("attack", "attack", 5, 0.08f, true),
            ("die", "die", 5, 0.1f, false),
            ("appear", "appear", 5, 0.08f, false),
            ("disappear", "disappear", 5, 0.08f, false),
        });
    }

    /// <summary>Our own skeleton format: named animations, each a list of frame sprites with durations and a loop flag.</summary>
    static void WriteSkeleton(string look, (string Anim, string Set, int Frames, float Dur, bool Loop)[] anims)
    {
        // Animation names are dictionary keys, so two rows with the same Anim would throw before
        // anything is written.
        var doc = new Dictionary<string, object>
        {
            ["name"] = look,
            ["imageFolder"] = UnitWriter.Folder(look),
            ["pixelsPerUnit"] = 100,
            ["animations"] = anims.ToDictionary(a => a.Anim, a => (object)new Dictionary<string, object>
            {
                // Frames count from 00 in two digits: five "die" frames of the phantom run from
                // phantom_die_00 to phantom_die_04, all with the same duration.
                ["loop"] = a.Loop,
                ["frames"] = Enumerable.Range(0, a.Frames).Select(i => new Dictionary<string, object>
                {
                    ["sprite"] = $"{look}_{a.Set}_{i:00}",
                    ["duration"] = a.Dur,
                }).ToList(),
            }),
        };
        Output.WriteJson($"Skeletons/{look}.json", doc);
        // Registered without the .json extension, and only once the file has been written.
        Output.SkeletonFiles.Add($"Skeletons/{look}");
    }
}
