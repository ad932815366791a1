using System.Numerics;
using Spellstroke.Engine.Core;
using Spellstroke.Engine.Primitives;
using Spellstroke.Engine.Rendering;
using Spellstroke.Engine.UI;
using Spellstroke.Game.Battle.Units;
using Spellstroke.Game.Data.Services;
using Spellstroke.Game.Screens.Battle;
using Spellstroke.Game.Skills;
using Spellstroke.Game.Tests.World;

namespace Spellstroke.Game.Tests.Screens.Battle;

/// <summary>Where the battle's texts and characters land on the screen, and how they read.</summary>
public sealed class BattleLooksTests : IDisposable
{
    public void Dispose() => TestWorld.Reset();

    private static TestWorld Floor() => TestWorld.Create(o => o.ShippedBattle().ChoosingCards().Floor().Playing());

    private static (Vector2 Min, Vector2 Max) Corners(RectTransform rt)
    {
        var c = new Vector3[4];
        rt.GetWorldCorners(c);
        return (new Vector2(c[0].X, c[0].Y), new Vector2(c[2].X, c[2].Y));
    }

    // the hit count follows the pointer: by a side it moves in to stay whole, in the middle it stays under it
    [Theory]
    [InlineData(3.5f, true)]
    [InlineData(-3.5f, true)]
    [InlineData(0f, false)]
    public void The_hit_count_stays_whole_on_screen_wherever_the_pointer_is(float pointerX, bool movesIn)
    {
        var world = Floor();
        var ss = world.Battle.skillSystem!;
        var pos = ss.hitCountObjPosTf!;
        var obj = world.Store.objPool!.summonObj(TemplatePaths.HitCnt, 5f)!;
        obj.Transform.SetParent(pos, false);
        obj.Transform.LocalPosition = Vector3.Zero;
        var label = obj.Transform.GetChild(0).GetComponent<Label>()!;
        label.FontSize = 60;
        label.Text = SkillSystem.HitCountText(25, false, 0.5);
        pos.AnchoredPosition = UI_DamageTxt.CalAnchorPos(new Vector2(pointerX, 0f));

        world.Step(2);

        var (min, max) = Corners((RectTransform)label.GetComponentInParent<Canvas>()!.RootCanvas.Transform);
        var (lo, hi) = Corners(label.RectTransform);
        // the canvas's units (the label's width) in the world units of the corners
        float unit = (hi.X - lo.X) / label.RectTransform.Rect.Width;
        float centre = (lo.X + hi.X) / 2, half = label.PreferredWidth / 2 * unit;
        Assert.InRange(centre - half, min.X, max.X);
        Assert.InRange(centre + half, min.X, max.X);
        var (plo, phi) = Corners(pos);
        Assert.Equal(movesIn, MathF.Abs(centre - (plo.X + phi.X) / 2) > 1f * unit);
    }

    [Fact]
    public void The_event_character_stands_whole_above_the_dialog()
    {
        var world = Floor();
        var bs = world.Battle;
        var dialog = bs.randomEvent!;
        var row = world.Data.RandomEvent.First(r => !string.IsNullOrEmpty(r.npcObjReadyPath));
        bs.StartCoroutine(dialog.Process(row));
        world.Step("the character comes", () => dialog.npcObj is { ActiveInHierarchy: true }, 60 * 5);

        var sr = dialog.npcObj!.GetComponentInChildren<SpriteRenderer>()!;
        var feet = world.Store.mainCamera!.WorldToViewportPoint(new Vector3(sr.Transform.Position.X, sr.Bounds.yMin, 0));
        var (min, max) = Corners((RectTransform)dialog.GetComponentInParent<Canvas>()!.RootCanvas.Transform);
        var (_, panelTop) = Corners((RectTransform)dialog.Transform.Find("Panel")!);
        float feetOnCanvas = min.Y + feet.Y * (max.Y - min.Y);
        Assert.True(feetOnCanvas >= panelTop.Y, $"the character's feet at {feetOnCanvas:0} are under the dialog's top at {panelTop.Y:0}");
    }

    // WCAG's contrast of two colours: 1 (the same) to 21 (black on white)
    private static double Contrast(Color a, Color b)
    {
        static double Lin(float c) => c <= 0.04045 ? c / 12.92 : Math.Pow((c + 0.055) / 1.055, 2.4);
        static double L(Color c) => 0.2126 * Lin(c.R) + 0.7152 * Lin(c.G) + 0.0722 * Lin(c.B);
        double la = L(a), lb = L(b);
        return (Math.Max(la, lb) + 0.05) / (Math.Min(la, lb) + 0.05);
    }

    // The colour an image draws at a point of its rectangle: its tint times its sprite's pixel there.
    private static Color DrawnAt(Image image, Vector2 world)
    {
        var (lo, hi) = Corners(image.RectTransform);
        var sprite = image.Sprite!;
        float u = (world.X - lo.X) / (hi.X - lo.X), v = (world.Y - lo.Y) / (hi.Y - lo.Y);
        // texture rows count from the top
        var p = sprite.Texture.GetPixel((int)(sprite.Rect.X + sprite.Rect.Width * u), (int)(sprite.Rect.Y + sprite.Rect.Height * (1 - v)));
        return new Color(p.R * image.Color.R, p.G * image.Color.G, p.B * image.Color.B, 1);
    }

    [Fact]
    public void A_cards_name_reads_on_what_is_drawn_under_it()
    {
        var world = Floor();
        var card = world.LevelUp.lvUpBtn1!.Transform;
        var text = card.GetChild(3).GetComponent<Label>()!;
        var (tlo, thi) = Corners(text.RectTransform);
        var middle = (tlo + thi) / 2;
        // the face and what lies on it, drawn in that order: the last one covering the text's middle shows
        var under = card.GetChild(0).GameObject.GetComponentsInChildren<Image>(true)
            .Where(i => i.Sprite != null && Corners(i.RectTransform) is var (lo, hi) && lo.X <= middle.X && middle.X <= hi.X && lo.Y <= middle.Y && middle.Y <= hi.Y)
            .Last();

        // small text on a card: WCAG's enhanced 7:1
        double contrast = Contrast(text.Color, DrawnAt(under, middle));
        Assert.True(contrast >= 7, $"the card's text has a contrast of {contrast:0.0} on \"{under.GameObject.Name}\"");
    }
}
