/*
 * Checks the floating damage texts and labels that units put on the damage canvas, and the mana
 * payment of a unit. A unit's Summon methods take a UI_DamageTxt from the pool, place it with
 * CalAnchorPos and start its pop, and the tests advance the world clock to follow scale, position
 * and lifetime. Texts are used again once they are inactive, so several tests hide one and ask for
 * another to see what carries over. The camera, canvas and pool come from the TestWorld, which
 * Dispose resets.
 */
using System.Globalization;
using System.Numerics;
using Spellstroke.Engine.Core;
using Spellstroke.Engine.Primitives;
using Spellstroke.Engine.Rendering;
using Spellstroke.Engine.Scenes;
using Spellstroke.Engine.UI;
using Spellstroke.Game.Battle.Units;
using Spellstroke.Game.Data.Services;
using Spellstroke.Game.Tests.World;

namespace Spellstroke.Game.Tests.Battle.Units;

public sealed class FloatingTextTests : IDisposable
{
    private readonly TestWorld world = TestWorld.Create(o => o.UnitField(UnitDocs.Units));

    public void Dispose() => TestWorld.Reset();

    /// <summary>
    /// A bare GameUnit without Init is enough here, since the texts need its position and the mana
    /// test fills in MP itself.
    /// </summary>
    private GameUnit Unit(float x, float y)
    {
        var u = Templates.Build(() => new GameObject("unit").AddComponent<GameUnit>());
        u.Transform.Position = new Vector3(x, y, 0f);
        return u;
    }

    /// <summary>
    /// The centre of the view is the origin, and one world unit comes to 100 canvas units: 3.6 is
    /// half the view's width, and half of a 720 wide canvas is 360.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 0f)]
    [InlineData(3.6f, 6.4f, 360f, 640f)] // the view's top-right corner
    [InlineData(-1.8f, 3.2f, -180f, 320f)]
    [InlineData(7.2f, -12.8f, 720f, -1280f)] // outside the view: outside the canvas, not clamped
    public void Anchors_are_the_viewport_point_in_centred_canvas_units(float x, float y, float ax, float ay)
    {
        var a = UI_DamageTxt.CalAnchorPos(new Vector2(x, y));
        Assert.Equal(ax, a.X, 3);
        Assert.Equal(ay, a.Y, 3);
    }

    [Fact]
    public void Anchors_follow_the_camera_and_the_canvas_size()
    {
        world.Camera.Transform.LocalPosition = new Vector3(1f, 2f, -10f);
        Assert.Equal(Vector2.Zero, UI_DamageTxt.CalAnchorPos(1f, 2f));
        world.Store.damCanvasRT = Templates.Build(() => new GameObject("half", transform: new RectTransform()).Transform as RectTransform)!;
        world.Store.damCanvasRT.SizeDelta = new Vector2(360f, 640f);
        // Relative to the camera at (1, 2) the point is (3.6, 6.4), again the top-right corner, so
        // it lands on half of the 360 x 640 canvas. The camera and canvas are read at the call, so
        // both changes take effect at once.
        var a = UI_DamageTxt.CalAnchorPos(4.6f, 8.4f);
        Assert.Equal(180f, a.X, 3);
        Assert.Equal(320f, a.Y, 3);
    }

    [Fact]
    public void A_text_appears_just_above_its_unit_and_pops()
    {
        var u = Unit(1f, -2f);
        u.SummonColorText("12", Color.Yellow);
        var t = Assert.Single(world.DamageTexts(TemplatePaths.InGameText));
        Assert.Same(world.Store.damCanvas!.Transform, t.Transform.Parent);
        // The text is placed 0.1 above the unit, from y -2 to -1.9.
        Assert.Equal(UI_DamageTxt.CalAnchorPos(1f, -1.9f), t.rectTransform!.AnchoredPosition);
        Assert.Equal(0f, t.rectTransform.LocalPosition.Z);
        Assert.Equal(("12", Color.Yellow), (t.txt!.Text, t.txt.Color));
        // The pop has begun by the time the call returns, so the scale is already near its low
        // start of about 2.2. It grows to 3 times the text's size, here 3 for size 1.
        Assert.InRange(t.Transform.LocalScale.X, 2.2f, 2.3f);
        world.RunSeconds(0.6f);
        Assert.Equal(3f, t.Transform.LocalScale.X, 4);
    }

    [Fact]
    public void A_pop_started_again_midway_starts_over_and_the_first_no_longer_scales()
    {
        var u = Unit(0f, 0f);
        var t = u.SummonColorFontText("1", Color.White, 1f, null, Color.Black)!;
        world.RunSeconds(0.25f);
        Assert.InRange(t.Transform.LocalScale.X, 2.3f, 2.9f);

        // The second pop starts 0.25 s into the first. At 0.65 s in all the first would be
        // finished, but the second is only 0.4 s old and still below 3. Two pops running together
        // would fight over the scale.
        t.Process(null, Vector3.Zero, "2");
        Assert.InRange(t.Transform.LocalScale.X, 2.2f, 2.3f);
        world.RunSeconds(0.4f);
        Assert.True(t.Transform.LocalScale.X < 3f); // the first pop would have ended on 3 by now
        world.RunSeconds(0.15f);
        Assert.Equal(3f, t.Transform.LocalScale.X, 4);

        // once ended, a new pop runs from the start again (until the text's time is up)
        t.Process(null, Vector3.Zero, "3");
        float restart = t.Transform.LocalScale.X;
        Assert.InRange(restart, 2.2f, 2.3f);
        world.RunSeconds(0.1f);
        Assert.InRange(t.Transform.LocalScale.X, restart + 0.01f, 2.9f);
    }

    [Fact]
    public void A_timed_text_goes_away_after_its_duration()
    {
        Unit(0f, 0f).SummonColorText("5", Color.White);
        // The two waits bracket the lifetime: the text is still there at 0.9 s and gone by 1.1 s.
        world.RunSeconds(0.9f);
        Assert.Single(world.DamageTexts(TemplatePaths.InGameText));
        world.RunSeconds(0.2f);
        Assert.Empty(world.DamageTexts(TemplatePaths.InGameText));
    }

    [Fact]
    public void A_reused_text_stays_under_the_damage_canvas_and_is_drawn_over_the_texts_before_it()
    {
        var u = Unit(0f, 0f);
        var first = u.SummonColorFontText("1", Color.White, 1f, null, Color.Black)!;
        var second = u.SummonColorFontText("2", Color.White, 1f, null, Color.Black)!;
        var canvas = world.Store.damCanvas!.Transform;
        // Switching the text off is what frees it for the next request. The pool's child count is
        // taken afterwards, so a text moved under the pool's own object would show as one more
        // child.
        first.GameObject.SetActive(false);
        var pool = world.Store.objPool!.Transform;
        int poolChildren = pool.ChildCount;

        var again = u.SummonColorFontText("3", Color.White, 1f, null, Color.Black)!;
        Assert.Same(first, again);
        Assert.Same(canvas, again.Transform.Parent);
        // Later siblings are drawn on top, so a text used again has to move to the end of the
        // canvas's children or it would appear beneath older ones.
        Assert.Same(again.Transform, canvas.Children[^1]);
        Assert.True(canvas.Children.ToList().IndexOf(second.Transform) < canvas.Children.Count - 1);
        Assert.Equal(poolChildren, pool.ChildCount);
    }

    [Fact]
    public void A_styled_text_takes_its_style_and_a_reused_one_gets_the_default_font_back()
    {
        var u = Unit(0f, 0f);
        var outline = new Color(0.5f, 0.2f, 0.1f, 1f);
        var t = u.SummonColorFontText("Miss", Color.Red, 0.5f, "Special", outline)!;
        Assert.Equal("Special", t.font);
        Assert.Equal(Color.Red, t.txt!.Color);
        // The outline keeps 8 bits a channel, so the expected green is rounded the same way: 0.2 x
        // 255 = 51, and 51 / 255.
        Assert.Equal(MathF.Round(0.2f * 255) / 255, t.txt.OutlineColor.G, 5);
        world.RunSeconds(0.6f);
        Assert.Equal(1.5f, t.Transform.LocalScale.X, 4);

        t.GameObject.SetActive(false);
        var again = u.SummonColorFontText("7", Color.White, 1f, null, Color.Black)!;
        Assert.Same(t, again);
        // A null font has to clear the earlier Special, otherwise the style of the last user would
        // leak into an ordinary number.
        Assert.Null(again.font);
        Assert.Equal(Color.White, again.txt!.Color);
    }

    [Fact]
    public void An_attached_label_follows_its_target_without_popping()
    {
        var u = Unit(0f, 0f);
        var target = Templates.Build(() => new GameObject("drop"));
        target.Transform.Position = new Vector3(-1f, 1f, 0f);
        var t = u.SummonColorFontTextAttach("금화", Color.Yellow, 0.7f, null, Color.Black, target.Transform)!;
        // An attached label stands at its given size from the start, without the pop's factor of
        // 3.
        Assert.Equal(new Vector3(0.7f), t.Transform.LocalScale);
        Assert.Equal(UI_DamageTxt.CalAnchorPos(-1f, 1f), t.rectTransform!.AnchoredPosition);
        Assert.Equal(t.txt!.PreferredWidth * 2f, t.bg!.RectTransform.SizeDelta.X, 3);

        target.Transform.Position = new Vector3(2f, -3f, 0f);
        world.Step();
        Assert.Equal(UI_DamageTxt.CalAnchorPos(2f, -3f), t.rectTransform.AnchoredPosition);
        world.RunSeconds(3f); // no lifetime: it stays until its owner hides it
        Assert.True(t.GameObject.ActiveSelf);
        Assert.Equal(new Vector3(0.7f), t.Transform.LocalScale);
    }

    [Fact]
    public void The_hero_keeps_at_most_twenty_of_its_own_texts()
    {
        var hero = world.AddHero();
        var first = hero.SummonColorFontText("0", Color.White, 1f, null, Color.Black, Vector3.Zero)!;
        var seen = new HashSet<UI_DamageTxt> { first };
        for (int i = 1; i < 20; i++)
        {
            // Twenty frames take about 0.3 s, well within a text's lifetime, so no text has
            // expired when the 21st is asked for. Getting the first one back therefore comes from
            // the limit and not from ordinary reuse.
            world.Step();
            seen.Add(hero.SummonColorFontText(i.ToString(CultureInfo.InvariantCulture), Color.White, 1f, null, Color.Black, Vector3.Zero)!);
        }
        Assert.Equal(20, seen.Count);
        world.Step();
        Assert.Same(first, hero.SummonColorFontText("20", Color.White, 1f, null, Color.Black, Vector3.Zero));
    }

    /// <summary>
    /// Exactly enough MP pays, and a cost of 0 is paid even with none left. A refused payment
    /// returns false and leaves MP as it was, so 4 against a cost of 5 stays 4.
    /// </summary>
    [Theory]
    [InlineData(5, 5, true, 0)]
    [InlineData(4, 5, false, 4)]
    [InlineData(10, 3, true, 7)]
    [InlineData(0, 0, true, 0)]
    public void Paying_mana_needs_enough_MP(double mp, int cost, bool paid, double left)
    {
        var u = Unit(0f, 0f);
        u.props.Set("MP", mp);
        Assert.Equal(paid, u.TryToPayMana(cost));
        Assert.Equal(left, u.props.Get("MP"));
    }
}
