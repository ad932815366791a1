/*
 * Follows a style's font name from the call or the damage and drag code that uses it to the Label,
 * and for popped texts on to the drawn item. A missing or unknown name must end in the regular
 * face, and a reused text must not keep its earlier face. The tests build a fresh world first,
 * since units, pools and styles live in it, and Dispose resets it. The last test checks the
 * shipped styles themselves against the fonts that FontFaces can find.
 */
using System.Numerics;
using Spellstroke.Engine.Core;
using Spellstroke.Engine.Logging;
using Spellstroke.Engine.Primitives;
using Spellstroke.Engine.Rendering;
using Spellstroke.Engine.Scenes;
using Spellstroke.Engine.UI;
using Spellstroke.Game.Battle.Driver;
using Spellstroke.Game.Battle.Units;
using Spellstroke.Game.Data.Services;
using Spellstroke.Game.Tests.World;

namespace Spellstroke.Game.Tests.Battle.Units;

/// <summary>The text styles' fonts reach the labels that draw them.</summary>
public sealed class TextFontTests : IDisposable
{
    public void Dispose() => TestWorld.Reset();

    public static TheoryData<string?, FontFace> Fonts => new()
    {
        { FontFaces.BoldPath, FontFace.Bold },
        { FontFaces.RegularPath, FontFace.Regular },
        { null, FontFace.Regular }, // none named: the template's own
        { "", FontFace.Regular },
    };

    private static GameUnit Unit(Vector3 at)
    {
        var u = Templates.Build(() => new GameObject("unit").AddComponent<GameUnit>());
        u.Transform.Position = at;
        return u;
    }

    [Theory]
    [MemberData(nameof(Fonts))]
    public void A_styled_text_draws_in_the_font_its_style_names_and_gets_the_default_back_on_reuse(string? font, FontFace face)
    {
        TestWorld.Create(o => o.UnitField(UnitDocs.Units));
        var u = Unit(Vector3.Zero);
        var t = u.SummonColorFontText("12", Color.White, 1f, font, Color.Black)!;
        Assert.Equal(face, t.txt!.Font);
        // The list is built after the text is summoned, so it shows that the face reaches the draw
        // item and not just the label.
        var list = new RenderList();
        list.Build();
        var drawn = Assert.Single(list.Items, i => i.Kind == DrawKind.Text && i.Runs![0].Text == "12");
        Assert.Equal(face, drawn.Font);

        var target = Templates.Build(() => new GameObject("drop"));
        var attached = u.SummonColorFontTextAttach("금화", Color.Yellow, 0.7f, font, Color.Black, target.Transform)!;
        Assert.Equal(face, attached.txt!.Font);

        // a pooled text never keeps its last user's font
        var bold = u.SummonColorFontText("7", Color.White, 1f, FontFaces.BoldPath, Color.Black)!;
        // Deactivating the object frees it for reuse, and the next summon returns this same
        // instance. While it stayed active, the check would be made on another text.
        bold.GameObject.SetActive(false);
        var again = u.SummonColorFontText("8", Color.White, 1f, font, Color.Black)!;
        Assert.Same(bold, again);
        Assert.Equal(face, again.txt!.Font);
    }

    [Fact]
    public void A_font_the_game_does_not_ship_is_reported_once_and_drawn_in_the_default()
    {
        TestWorld.Create(o => o.UnitField(UnitDocs.Units));
        // Opened before the first text, because the error is logged once and would otherwise be
        // missed.
        using var log = new MemoryLogSink();
        var u = Unit(Vector3.Zero);
        var first = u.SummonColorFontText("1", Color.White, 1f, "Fonts/Papyrus", Color.Black)!;
        var second = u.SummonColorFontText("2", Color.White, 1f, "Fonts/Papyrus", Color.Black)!;
        Assert.Equal((FontFace.Regular, FontFace.Regular), (first.txt!.Font, second.txt!.Font));
        // The requested name is kept as given even though the regular face is drawn.
        Assert.Equal("Fonts/Papyrus", second.font);
        // Two texts asked for the font, yet one error is expected; it also names the template, so
        // the origin can be found.
        var error = Assert.Single(log.Errors, e => e.Contains("Fonts/Papyrus", StringComparison.Ordinal));
        Assert.Contains("InGameText2", error, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(0, FontFace.Regular)] // ordinary damage
    [InlineData(1, FontFace.Bold)]
    [InlineData(3, FontFace.Bold)]
    [InlineData(5, FontFace.Bold)]
    public void The_shipped_critical_styles_draw_bold_and_ordinary_damage_regular(int criLv, FontFace face)
    {
        var world = TestWorld.Create(o => o.MobField());
        var mob = world.Dummy();
        // The critical level picks the style, and the hit creates the one label read below.
        mob.GotDamage(10f, criLv);
        var text = Assert.Single(world.TextLabels());
        Assert.Equal(face, text.Font);
    }

    [Theory]
    [MemberData(nameof(Fonts))]
    public void The_hit_count_draws_in_the_font_of_its_style(string? font, FontFace face)
    {
        var k = TestWorld.Create(o => o.Drag());
        k.MakeReady();
        // Every hit style gets the font, so the result does not depend on which style a count of 3
        // selects.
        foreach (var style in k.Store.hitFontInfo) style.font = font;
        // The mobs stand at x = -1, 0 and 1 on y = 1, and the drag runs along y = 1 from -2.5 to
        // 2.5, so it crosses all three and the count is 3.
        for (int i = 0; i < 3; i++) TestParts.MobCollider(new Vector2(-1f + i, 1f));
        k.DragTo(new Vector2(-2.5f, 1f), new Vector2(2.5f, 1f), 10);
        k.Up();
        k.Host.RunFrames(1);
        // The pool may also hold inactive objects; the active one is the count on show, with its
        // label on the first child.
        var shown = k.Pool.pool[TemplatePaths.HitCnt].list.Select(e => e.obj).Single(o => o.ActiveSelf);
        var label = shown.Transform.GetChild(0).GetComponent<Label>()!;
        Assert.Contains("3", label.Text, StringComparison.Ordinal);
        Assert.Equal(face, label.Font);
    }

    [Fact]
    public void The_shipped_hit_count_styles_are_bold_and_every_shipped_style_names_a_shipped_font()
    {
        var k = TestWorld.Create(o => o.Drag());
        var store = k.Store;
        Assert.All(store.hitFontInfo, s => Assert.Equal(FontFaces.BoldPath, s.font));
        Assert.All(store.criFontInfo, s => Assert.Equal(FontFaces.BoldPath, s.font));
        // Reflection finds the styles by type, so a public style field added to ObjStore is
        // checked without touching this test. Fields of other types and null fields give nothing.
        // The hero's gotDamFont is appended because it is not held in the store.
        var styles = typeof(ObjStore).GetFields()
            .SelectMany(f => f.GetValue(store) switch
            {
                CriFontInfo one => new[] { (f.Name, one) },
                CriFontInfo[] many => many.Select(s => (f.Name, s)),
                _ => [],
            })
            .Append(("gotDamFont", k.Hero.gotDamFont!))
            .ToList();
        // Assert.All passes on an empty list, so this keeps the check below from succeeding
        // without any styles.
        Assert.True(styles.Count > 10, "the registry's styles were found");
        Assert.All(styles, s => Assert.True(string.IsNullOrEmpty(s.Item2.font) || FontFaces.TryFind(s.Item2.font, out _), $"{s.Item1}: \"{s.Item2.font}\""));
    }
}
