/*
 * Checks how two hero status widgets turn the hero's "HP", "MaxHP", "MP" and "MaxMP" into text and
 * slider shares. Each test builds a widget with its labels and sliders, calls Init with a hero and
 * only then writes the bag, so the results have to arrive through subscriptions. The tests also
 * require those subscriptions to be gone once the hero is replaced or the widget is disabled.
 */
using Spellstroke.Engine.Core;
using Spellstroke.Engine.Rendering;
using Spellstroke.Engine.UI;
using Spellstroke.Game.Battle.Units;
using Spellstroke.Game.Screens.Battle;
using Spellstroke.Game.Tests.World;

namespace Spellstroke.Game.Tests.Battle.Hud;

public sealed class HeroStatusTests : IDisposable
{
    private readonly TestWorld world = TestWorld.Create(o => o.UnitField(TestDocuments.ShippedJson));
    private readonly HeroUnit hero;

    public HeroStatusTests()
    {
        hero = world.AddHero();
        // With regeneration at 0, the test's own writes decide the HP and MP that the widgets
        // show.
        hero.props.Set("HpRegenPerSec", 0);
        hero.props.Set("MpRegenPerSec", 0);
    }

    public void Dispose() => TestWorld.Reset();

    private UI_GameUserState UserState()
    {
        var w = TestParts.Widget<UI_GameUserState>();
        w.HpTxt = TestParts.Label(w, "HpTxt");
        w.hpSlider = TestParts.Slider(w, "HpSlider");
        return w;
    }

    /// <summary>
    /// Halves go to the even neighbour: 0.5 shows 0, while 1.5 and 2.5 both show 2. The share uses
    /// the unrounded numbers, so 99.5 of 100.5 reads "100/100" but gives 0.990049, not 1. A maximum
    /// of zero or infinity gives a share of 0 instead of a division result, and NaN shows as 0.
    /// </summary>
    [Theory]
    [InlineData(0.5, 10, "HP :0/10", 0.05f)]
    [InlineData(1.5, 10, "HP :2/10", 0.15f)]
    [InlineData(2.5, 10, "HP :2/10", 0.25f)]
    [InlineData(99.5, 100.5, "HP :100/100", 0.990049f)]
    [InlineData(0, 0, "HP :0/0", 0f)]
    [InlineData(5, 0, "HP :5/0", 0f)]
    [InlineData(999999999850.5, 1e12, "HP :999999999850/1000000000000", 1f)]
    [InlineData(1.5e300, 1.5e300, "HP :1.5E+300/1.5E+300", 1f)]
    [InlineData(double.NaN, 10, "HP :0/10", 0f)]
    [InlineData(5, double.PositiveInfinity, "HP :5/0", 0f)]
    public void Hero_HP_is_rounded_to_even_and_the_slider_is_the_share(double hp, double max, string text, float share)
    {
        var w = UserState();
        w.Init(hero);
        hero.props.Set("MaxHP", max);
        hero.props.Set("HP", hp);

        Assert.Equal(text, w.HpTxt!.Text);
        Assert.Equal(share, w.hpSlider!.Value, 4);
    }

    [Fact]
    public void A_change_that_shows_the_same_numbers_keeps_the_text()
    {
        var w = UserState();
        w.Init(hero);
        hero.props.Set("MaxHP", 100);
        hero.props.Set("HP", 40.2);
        var shown = w.HpTxt!.Text;

        // 40.2 and 39.8 both round to 40. Assert.Same compares references, so an equal but newly
        // built string would fail; 38.6 rounds to 39 and must change the text.
        hero.props.Set("HP", 39.8);
        Assert.Same(shown, w.HpTxt.Text);
        hero.props.Set("HP", 38.6);
        Assert.Equal("HP :39/100", w.HpTxt.Text);
    }

    [Fact]
    public void A_new_hero_replaces_the_old_one_and_disabling_lets_go()
    {
        var w = UserState();
        w.Init(hero);
        var next = world.AddHero();
        w.Init(next);

        // Init has to drop the former hero before following the next, or both would write to the
        // same label.
        Assert.Equal(0, hero.props.notifier.SubscriberCount("HP"));
        next.props.Set("MaxHP", 10);
        next.props.Set("HP", 4);
        Assert.Equal("HP :4/10", w.HpTxt!.Text);

        w.GameObject.SetActive(false);
        Assert.Equal(0, next.props.notifier.SubscriberCount("HP"));
        // The widget's own list of unsubscribe actions must be emptied too, not just the hero's
        // side.
        Assert.Empty(w.subsc.unsubscribes);
    }

    /// <summary>
    /// MP is cut where HP is rounded: 7.9 of 20.6 shows "7/20", yet the share is 7.9 / 20.6 =
    /// 0.383495. The second row covers a maximum of zero.
    /// </summary>
    [Theory]
    [InlineData(7.9, 20.6, "7/20", 0.383495f)]
    [InlineData(0, 0, "0/0", 0f)]
    public void The_HP_MP_bar_cuts_MP_and_follows_both_maxima(double mp, double maxMp, string text, float share)
    {
        var w = TestParts.Widget<UI_HPBar>();
        w.hpText = TestParts.Label(w, "HpText");
        w.mpText = TestParts.Label(w, "MpText");
        w.hpBar = TestParts.Slider(w, "HpBar");
        w.mpBar = TestParts.Slider(w, "MpBar");
        w.icon = TestParts.Image(w, "Icon");
        w.Init(hero);
        hero.props.Set("MaxMP", maxMp);
        hero.props.Set("MP", mp);
        hero.props.Set("HP", 1.5);
        // The maximum is written after "HP", so the share 1.5 / 10 = 0.15 comes out only if a
        // change of "MaxHP" alone refreshes the bar.
        hero.props.Set("MaxHP", 10);

        Assert.Equal(text, w.mpText.Text);
        Assert.Equal(share, w.mpBar.Value, 4);
        Assert.Equal("HP :2/10", w.hpText.Text);
        Assert.Equal(0.15f, w.hpBar.Value, 4);
        Assert.NotNull(w.icon.Sprite);

        w.GameObject.SetActive(false);
        foreach (var key in new[] { "HP", "MaxHP", "MP", "MaxMP" })
            Assert.Equal(0, hero.props.notifier.SubscriberCount(key));
    }
}
