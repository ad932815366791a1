/*
 * Checks the cache that turns visual and material codes into sprites, frame sets and palette
 * materials, and the loading of the global settings. The constructor makes a world, points the
 * content root at the test documents and installs four small looks. Tests that need missing or
 * changing files switch to an empty temporary root and add copies of one PNG to it. Many of them
 * ask for the same thing twice and compare references, since remembering a result is the main rule
 * under test. The content root and the installed data are global, so Dispose restores them.
 */
using Spellstroke.Engine.Assets;
using Spellstroke.Engine.Core;
using Spellstroke.Engine.Logging;
using Spellstroke.Engine.Rendering;
using Spellstroke.Game.Data.Services;
using Spellstroke.Game.Data.Tables;
using Spellstroke.Game.Tests.World;

namespace Spellstroke.Game.Tests.Services;

/// <summary>The asset cache: remembered loads, unit frame sets, palette materials; and the global settings.</summary>
public sealed class ResourceContainerTests : IDisposable
{
    /// <summary>
    /// Taken before the constructor body changes the root, so Dispose can put the earlier value
    /// back.
    /// </summary>
    private readonly string _rootBefore = Resources.ContentRoot;
    private TempFolder? _tempRoot;

    public ResourceContainerTests()
    {
        TestWorld.Create();
        // Comes after the world is created, so that the shipped files and the looks below are the
        // ones in force when a test starts.
        Resources.ContentRoot = TestDocuments.ContentRoot;
        GameData.Install(Looks(
            (1, "hero", "Units/hero", ""),
            (101, "slime", "Units/slime", "green"),
            (102, "bat", "Units/bat", ""),
            (103, "slime", "Units/slime", "violet")));
    }

    public void Dispose()
    {
        Resources.ContentRoot = _rootBefore;
        TestWorld.Reset();
        // Last, so the content root no longer points at the folder when it is deleted. It stays
        // null in tests that use only the shipped files.
        _tempRoot?.Dispose();
    }

    /// <summary>A document holding only looks: each visual code uses the material row of the same code.</summary>
    private static GameData Looks(params (int Code, string Prefix, string Path, string Palette)[] looks)
    {
        // Sharing one code between the visual and its material lets a test name a look by a single
        // number.
        var data = new GameData();
        foreach (var l in looks)
        {
            data.UnitVisual.Add(new UnitVisual { code = l.Code, matCode = l.Code, unitPrefix = l.Prefix, visualSize = 1 });
            data.MatInfo.Add(new MatInfo { code = l.Code, path = l.Path, pallette = l.Palette });
        }
        return data;
    }

    /// <summary>An empty content root of our own, made the current one.</summary>
    private string TempRoot()
    {
        _tempRoot = new TempFolder("res");
        Resources.ContentRoot = _tempRoot.Path;
        return _tempRoot.Path;
    }

    /// <summary>Puts a small PNG at a resource path of the temporary root.</summary>
    private void AddPng(string resourcePath)
    {
        // TempRoot must have run first. Missing folders on the way are created, but File.Copy
        // refuses to overwrite, so a test can add each path only once.
        var file = _tempRoot!.Combine(resourcePath + ".png");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.Copy(Path.Combine(TestDocuments.ContentRoot, "Images", "UI", "Icons", "lock.png"), file);
    }

    /// <summary>
    /// Maps the marker found in frame names to the matching array. An unknown name throws, so a
    /// misspelt test row cannot pass as an empty set.
    /// </summary>
    private static Sprite[] SetOf(UnitSprites s, string set) => set switch
    {
        "spawn" => s.spawn,
        "walking" => s.walking,
        "standby" => s.standby,
        "attack" => s.attackSp,
        "attack2" => s.attack2Sp,
        "attack3" => s.attack3Sp,
        "attack4" => s.attack4Sp,
        "attack5" => s.attack5Sp,
        "die" => s.dieSp,
        "win" => s.win,
        "appear" => s.appear,
        "disappear" => s.disappear,
        _ => throw new ArgumentException(set),
    };

    [Theory]
    // a plain look: its folder
    [InlineData(1, "standby", 4)]
    [InlineData(1, "walking", 6)]
    [InlineData(1, "attack", 5)]
    [InlineData(1, "attack2", 5)]
    [InlineData(1, "attack3", 0)]
    [InlineData(1, "spawn", 5)]
    [InlineData(1, "win", 4)]
    // a palette look: the rectangles of its alpha sheet
    [InlineData(101, "walking", 6)]
    [InlineData(101, "spawn", 5)]
    [InlineData(101, "win", 0)]
    // the flier hovers in its own stand-by frames
    [InlineData(102, "standby", 4)]
    [InlineData(102, "walking", 4)]
    public void Shipped_looks_give_their_frame_sets_in_name_order(int visual, string set, int count)
    {
        var frames = SetOf(ResourceContainer.Instance.GetUnitSprites(visual), set);

        // The count also covers sets without frames, which must be empty arrays and not null. The
        // two checks after it hold trivially for those.
        Assert.Equal(count, frames.Length);
        Assert.All(frames, f => Assert.Contains($"_{set}_", f.Name));
        // Ordinal order compares plain character codes, so the result does not depend on the
        // machine's language settings.
        Assert.Equal(frames.Select(f => f.Name).Order(StringComparer.Ordinal), frames.Select(f => f.Name));
    }

    [Fact]
    public void A_set_takes_the_prefix_and_the_exact_marker_and_is_built_once()
    {
        TempRoot();
        // Frame 01 is written before 00 to show that names decide the order. The attack2 file and
        // the file with another prefix are near misses that the attack set must leave out.
        foreach (var name in new[] { "look_attack_01", "look_attack_00", "look_attack2_00", "other_attack_00", "look_walking_00" })
            AddPng("Images/Units/look/" + name);
        GameData.Install(Looks((7, "look", "Units/look", "")));

        var sprites = ResourceContainer.Instance.GetUnitSprites(7);

        Assert.Equal(["look_attack_00", "look_attack_01"], sprites.attackSp.Select(s => s.Name));
        Assert.Equal(["look_attack2_00"], sprites.attack2Sp.Select(s => s.Name));
        Assert.Single(sprites.walking);
        Assert.Empty(sprites.standby);

        // A frame added now would fill the standby set if the look were built again. Getting the
        // same object shows that the first result, empty set included, is kept.
        AddPng("Images/Units/look/look_standby_00");
        Assert.Same(sprites, ResourceContainer.Instance.GetUnitSprites(7));
    }

    [Fact]
    public void A_load_is_remembered_also_when_it_found_nothing()
    {
        TempRoot();
        var cache = ResourceContainer.Instance;
        // Both misses are asked for before the file exists, so the cache has a remembered nothing
        // for the sprite and for the texture.
        Assert.Null(cache.GetSprite("Images/later"));
        Assert.Null(cache.GetTexture("Images/later"));

        AddPng("Images/later");

        // Loading directly finds the new file, so the nulls that follow come from the cache and
        // not from the disk.
        Assert.NotNull(Resources.LoadSprite("Images/later"));
        Assert.Null(cache.GetSprite("Images/later"));
        Assert.Null(cache.GetTexture("Images/later"));
        // Record getters go through the cache.
        Assert.Null(TableAssets.GetSprite("Images/later"));
        AddPng("Images/other");
        Assert.Same(cache.GetSprite("Images/other"), TableAssets.GetSprite("Images/other"));
    }

    [Fact]
    public void A_palette_material_is_made_once_per_row_and_recolours_the_frames()
    {
        var cache = ResourceContainer.Instance;
        // A separate object with the same values as the installed row 101. Asking by code later
        // gives the same material, so the cache does not depend on which row object is passed.
        var green = new MatInfo { code = 101, path = "Units/slime", pallette = "green" };

        var mat = cache.GetInGameMat(green);

        Assert.Equal("Sprites/Pallette", mat.Shader.Name);
        Assert.Same(cache.GetTexture("Images/Units/slime/alpha"), mat.GetTexture("_MainTex"));
        Assert.Same(cache.GetTexture("Images/Units/slime/index"), mat.GetTexture("_IndexTex"));
        Assert.Same(cache.GetTexture("Images/Units/slime/pallette/green"), mat.GetTexture("_PalletteTex"));
        Assert.Same(mat, cache.GetInGameMat(green));
        Assert.Same(mat, cache.GetInGameMat(101));

        var violet = cache.GetInGameMat(103)!;
        Assert.NotSame(mat, violet);
        // Both colours share one index sheet through the texture cache; only the palette texture
        // differs.
        Assert.Same(mat.GetTexture("_IndexTex"), violet.GetTexture("_IndexTex"));
        Assert.Same(cache.GetTexture("Images/Units/slime/pallette/violet"), violet.GetTexture("_PalletteTex"));

        // What the renderer shows: each covered pixel takes the palette entry at its index.
        var main = mat.GetTexture("_MainTex")!;
        var index = mat.GetTexture("_IndexTex")!;
        var palette = mat.GetTexture("_PalletteTex")!;
        var composed = PaletteComposer.Compose(main, index, palette);
        int checkedPixels = 0;
        // Samples a coarse grid, every 7th row and 3rd column, and stops after 50 compared pixels
        // to keep the test quick.
        for (int y = 0; y < main.Height && checkedPixels < 50; y += 7)
            for (int x = 0; x < main.Width && checkedPixels < 50; x += 3)
            {
                var entry = index.GetPixel(x, y).R;
                // Transparent pixels and those with index 0 are passed over, so only covered
                // pixels that point into the palette are compared.
                if (main.GetPixel(x, y).A == 0 || entry == 0) continue;
                // The red channel runs from 0 to 1, so a stored index of 12 reads as 12/255 and
                // comes back as column 12. Rounding guards against a result just under the whole
                // number.
                int column = (int)MathF.Round(entry * 255);
                var want = palette.GetPixel(column, 0);
                var got = composed.GetPixel(x, y);
                Assert.Equal((want.R, want.G, want.B), (got.R, got.G, got.B));
                // The palette gives only the colour; transparency stays that of the main sheet.
                Assert.Equal(main.GetPixel(x, y).A, got.A);
                checkedPixels++;
            }
        // Without this the loop could skip every pixel and the test would pass having compared
        // nothing.
        Assert.True(checkedPixels > 10);
    }

    [Fact]
    public void A_material_code_without_a_row_gives_nothing_and_says_so()
    {
        using var sink = new MemoryLogSink();
        // The installed looks have rows 1, 101, 102 and 103 only. The error has to name the
        // missing code.
        Assert.Null(ResourceContainer.Instance.GetInGameMat(999));
        Assert.Contains(sink.Errors, l => l.Contains("999"));
    }

    [Fact]
    public void The_shipped_settings_hold_five_grade_frames_and_the_lock_icon()
    {
        var settings = SettingGlobal.Instance!;

        // The order matters as much as the names, since the frames are read by position.
        Assert.Equal(["grade_1", "grade_2", "grade_3", "grade_4", "grade_5"], settings.glowSprites.Select(s => s!.Name));
        Assert.Equal("lock", settings.lockIcon!.Name);
        Assert.Same(settings, SettingGlobal.Instance);
    }

    [Fact]
    public void Missing_settings_are_looked_for_at_every_use_and_bad_ones_reported_once()
    {
        var root = TempRoot();
        using var sink = new MemoryLogSink();
        Assert.Null(SettingGlobal.Instance);

        // The text breaks off inside the list, so the file exists but cannot be parsed.
        File.WriteAllText(Path.Combine(root, "SettinghGlobal.json"), "{ \"glowSprites\": [ \"Images/a\", ");
        Resources.ContentRoot = root; // a fresh loader reads the file
        Assert.Null(SettingGlobal.Instance);
        Assert.Null(SettingGlobal.Instance);
        // Three uses have returned null by now: one without a file and two with the broken one. A
        // single error means that a missing file is passed over quietly and a broken one is not
        // reported again.
        var error = Assert.Single(sink.Errors);
        Assert.StartsWith("SettinghGlobal", error);

        File.WriteAllText(Path.Combine(root, "SettinghGlobal.json"), "{ \"glowSprites\": [ \"Images/a\" ], \"lockIcon\": \"Images/a\" }");
        AddPng("Images/a");
        // Set again so the corrected file is read. The settings must then load although the
        // earlier tries failed.
        Resources.ContentRoot = root;
        var settings = SettingGlobal.Instance;
        Assert.NotNull(settings);
        Assert.Equal("a", settings.lockIcon!.Name);
    }
}
