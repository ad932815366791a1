/*
 * Checks the revival offered after a loss: its countdown, its price, what reviving restores, and
 * that a run gets only one. LostFloor builds a floor in play and loses it, so each test begins
 * with the offer open. From there the offer either runs out into the defeat screen or is accepted,
 * by a tap on the button or by Click. After accepting, IsGameEnd stays true until the hero has
 * reappeared, so tests that need the fight again wait for it to clear.
 */
using Spellstroke.Engine.Timing;
using Spellstroke.Engine.UI;
using Spellstroke.Game.Data.Player;
using Spellstroke.Game.Screens.Battle;
using Spellstroke.Game.Tests.World;

namespace Spellstroke.Game.Tests.Screens.Battle;

public class RevivalTests
{
    /// <summary>
    /// The default gold covers the price of 100; tests about a short purse pass their own amount.
    /// </summary>
    private static TestWorld LostFloor(int gold = 1000)
    {
        var world = TestWorld.Create(o => o.ShippedBattle().Floor().Playing().Purse(stamina: 0, gold: gold));
        world.Lose();
        return world;
    }

    [Fact]
    public void A_loss_offers_one_revival_counting_five_to_one_then_the_defeat_opens_with_nothing_spent()
    {
        var world = LostFloor();
        var popup = TestWorld.Revival;
        Assert.True(popup.GameObject.ActiveSelf);
        Assert.Equal("남은 부활 1회", popup.leftRevivial!.Text);
        Assert.Equal("100", popup.reviveCost!.Text);

        var shown = new List<string>();
        float open = 0;
        // The condition also serves as a probe: on each step with the popup open it adds up game
        // time and notes the countdown's text when it changes.
        world.Step("the offer runs out", () =>
        {
            if (!popup.GameObject.ActiveSelf) return true;
            open += Time.DeltaTime;
            if (shown.Count == 0 || shown[^1] != popup.countdown!.Text) shown.Add(popup.countdown!.Text);
            Assert.InRange(popup.timerImg!.FillAmount, 0f, 1f);
            return false;
        }, 60 * 10);

        // Each number appears once and in order, and 0 is never shown: the popup closes instead.
        Assert.Equal(new[] { "5", "4", "3", "2", "1" }, shown);
        // Time passes in whole frames, so the total may miss 5 seconds by a frame or so at either
        // end.
        Assert.InRange(open, 5f - 2 * TestWorld.Frame, 5f + 2 * TestWorld.Frame);
        Assert.True(TestWorld.DefeatScreen.GameObject.ActiveSelf);
        Assert.Equal(0, UserData.Instance.revivalCount);
        Assert.Equal(1000, UserData.Instance.Gold);
        Assert.True(world.Battle.IsGameEnd);
    }

    // The offer runs on game time: slowed with the game, held by the pause.
    [Theory]
    [InlineData(1f, 5f)]
    [InlineData(0.5f, 10f)]
    [InlineData(0f, float.PositiveInfinity)]
    public void The_offer_lasts_five_seconds_of_game_time(float timeScale, float wallSeconds)
    {
        var world = LostFloor();
        var popup = TestWorld.Revival;
        Time.TimeScale = timeScale;
        // An endless offer cannot be waited out, so 20 seconds, four times its normal length,
        // stand for it.
        float limit = float.IsInfinity(wallSeconds) ? 20f : wallSeconds;

        // Checks 0.1 s on either side of the end: at half speed the offer is still up at 9.9 s and
        // gone at 10.1 s.
        world.RunSeconds(limit - 0.1f);
        Assert.True(popup.GameObject.ActiveSelf, $"still offered after {limit - 0.1f} s at time scale {timeScale}");
        world.RunSeconds(0.2f);
        Assert.Equal(float.IsInfinity(wallSeconds), popup.GameObject.ActiveSelf);
    }

    [Fact]
    public void Reviving_pays_the_price_restores_the_hero_casts_the_light_once_and_the_floor_goes_on_after_he_reappears()
    {
        var world = LostFloor();
        var bs = world.Battle;
        var hero = world.Hero;
        var mob = world.Summon(101, 0, 3);
        // Switched off by hand, so that finding it enabled after the revival shows the revival did
        // it.
        mob.Enabled = false;
        // Capturing starts before the tap, or a cast made at once by the revival would be missed.
        var casts = world.CaptureCasts();

        world.Tap(TestWorld.ButtonOn(TestWorld.Revival, "ReviveBtn"));

        Assert.False(TestWorld.Revival.GameObject.ActiveSelf);
        Assert.False(TestWorld.DefeatScreen.GameObject.ActiveSelf);
        Assert.Equal(1, UserData.Instance.revivalCount);
        Assert.Equal(900, UserData.Instance.Gold);
        Assert.Equal(hero.props.Get("MaxHP"), hero.props.Get("HP"));
        Assert.True(hero.Enabled);
        Assert.True(mob.Enabled);
        Assert.True(bs.IsGameEnd, "the floor stays ended while the hero reappears");

        world.Step("the hero has reappeared", () => !bs.IsGameEnd, 60 * 5);
        Assert.True(hero.GameObject.ActiveSelf);
        Assert.Single(casts, c => c.Skill.skillInfoCode == UI_Revival.ReviveSkillCode && c.Caster == hero);
        // Being enabled does not prove that the floor runs; the monster must really move within
        // half a second.
        var at = mob.Transform.Position;
        world.RunSeconds(0.5f);
        Assert.NotEqual(at, mob.Transform.Position);
    }

    // The price is the account's gold: the run's earned gold (0 on floor 1) neither pays nor refuses it.
    [Theory]
    [InlineData(99, false)]
    [InlineData(100, true)]
    public void A_revival_is_refused_with_the_button_greyed_when_the_gold_is_short(int gold, bool revives)
    {
        var world = LostFloor(gold);
        Assert.Equal(0, UserData.Instance.TotalEarnedGold);
        var popup = TestWorld.Revival;
        var button = TestWorld.ButtonOn(popup, "ReviveBtn");
        // Right after opening, the guard still refuses taps, so the button must look greyed even
        // with enough gold.
        world.Step();
        Assert.False(button.Interactable, "the button looks live while the opening's guard refuses taps");
        world.Step("the popup takes taps", () => ClickGuard.Ready(button.GameObject), 60 * 2);
        // The guard may open after the popup's update in that step; one more step lets the button
        // and the reason catch up.
        world.Step();
        Assert.Equal(revives, button.Interactable);
        Assert.Equal(!revives, popup.reasonTxt!.GameObject.ActiveInHierarchy);
        if (!revives) Assert.Equal("골드가 부족합니다", popup.reasonTxt.Text);
        Assert.Equal(revives, popup.reviveCost!.Color != popup.shortPriceColor);

        // Called directly, past the greyed button, so with 99 gold Click itself has to refuse: the
        // popup stays, and neither gold nor count changes.
        popup.Click();

        Assert.Equal(!revives, popup.GameObject.ActiveSelf);
        Assert.Equal(revives ? 1 : 0, UserData.Instance.revivalCount);
        Assert.Equal(revives ? 0 : gold, UserData.Instance.Gold);
        Assert.Equal(revives, world.Hero.props.Get("HP") > 0);
    }

    [Fact]
    public void After_the_only_revival_the_next_loss_opens_the_defeat()
    {
        var world = LostFloor();
        TestWorld.Revival.Click();
        // The second loss must fall on a floor that is running again, not on one still ended by
        // the first.
        world.Step("the floor goes on", () => !world.Battle.IsGameEnd, 60 * 5);

        world.Lose();

        Assert.False(TestWorld.Revival.GameObject.ActiveSelf);
        Assert.True(TestWorld.DefeatScreen.GameObject.ActiveSelf);
        // Still 1: the second loss used no revival, and the defeat opened without a new offer.
        Assert.Equal(1, UserData.Instance.revivalCount);
    }
}
