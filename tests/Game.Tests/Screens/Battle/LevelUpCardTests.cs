/*
 * Exercises the level-up card panel on a playing battle floor: which cards RewardSetting offers,
 * how GetRewardByRandom draws by weight, and what a pick does to the hero's props, to UserData and
 * to the panel. A test builds its world through Floor, often with the card table cut down so that
 * the outcome of the draw is known. It then either calls the panel's methods directly or runs the
 * whole flow, StartLevelUp or LevelUpReady followed by PickCard. How often a card was taken is
 * kept in UserData.Instance.lvUpRewardDic, which the offer, the card text and the stat formulas
 * read as the level.
 */
using Spellstroke.Engine.Random;
using Spellstroke.Engine.Timing;
using Spellstroke.Game.Data.Formula;
using Spellstroke.Game.Data.Player;
using Spellstroke.Game.Data.Tables;
using Spellstroke.Game.Screens.Battle;
using Spellstroke.Game.Tests.World;

namespace Spellstroke.Game.Tests.Screens.Battle;

public sealed class LevelUpCardTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test and each theory row and disposes it afterwards, so
    /// the shared UserData.Instance and the clock are reset between cases.
    /// </summary>
    public void Dispose() => TestWorld.Reset();

    /// <summary>
    /// The optional edit changes the data tables. Removing rows from LvUpReward is how the tests
    /// below force a certain card into the draw.
    /// </summary>
    private static TestWorld Floor(Action<GameData>? edit = null) =>
        TestWorld.Create(o =>
        {
            o.ShippedBattle().ChoosingCards();
            if (edit != null) o.Edit(edit);
            o.Floor().Playing();
        });

    [Fact]
    public void The_clear_event_holds_one_card_panel_and_runs_that_one()
    {
        var world = Floor();
        var clear = world.Battle.ui_cliearEvent!;

        var panels = clear.GetComponentsInChildren<UI_LevelUp>(true);

        // Assert.Single returns the one element it finds, so this checks both that no second panel
        // hangs under the clear event and that lvUpProcess is that very panel.
        Assert.Same(clear.lvUpProcess, Assert.Single(panels));
    }

    // 13 "폭발 화염구", 10 and 33 the fire cards: none of them raises the attack, so none wears its sword
    [Theory]
    [InlineData(13)]
    [InlineData(10)]
    [InlineData(33)]
    public void A_fire_card_wears_a_picture_of_its_own_not_the_attack_cards_sword(int code)
    {
        var world = Floor();
        var card = Lookup.Row(world.Data.LvUpReward, code)!;
        var attack = Lookup.Row(world.Data.LvUpReward, 6)!;
        // Pins row 6 as the attack card first. Without this, a renumbered table would let the
        // sprite comparison below pass against the wrong card.
        Assert.Equal("공격력 증가", attack.Desc1?.kor);
        Assert.NotEqual(attack.Desc1?.kor, card.Desc1?.kor);

        Assert.NotNull(card.IconSprite);
        Assert.NotSame(attack.IconSprite, card.IconSprite);
    }

    // Shipped cards: 8 needs "Critical" below 0.6, 11 has maxLv 2, 19 is a left tile, 20 right, 21 and 22 bottom.
    [Theory]
    [InlineData("nothing owned", new[] { 11, 19, 20, 21, 22 }, new int[0])]
    [InlineData("a card at its maxLv", new[] { 19 }, new[] { 11 })]
    [InlineData("a card below its maxLv", new[] { 11 }, new int[0])]
    [InlineData("the one left place taken", new[] { 20, 21 }, new[] { 19 })]
    [InlineData("the one right place taken", new[] { 19, 21 }, new[] { 20 })]
    [InlineData("three bottom tiles", new[] { 21, 22 }, new int[0])]
    [InlineData("four bottom tiles", new[] { 19, 20 }, new[] { 21, 22 })]
    [InlineData("a critical rate of 0.5", new[] { 8 }, new int[0])]
    [InlineData("a critical rate of 0.6", new int[0], new[] { 8 })]
    public void The_cards_on_offer_follow_limits_tile_room_and_conditions(string situation, int[] offered, int[] withheld)
    {
        var world = Floor();
        // "nothing owned" has no case here and runs on the untouched world. The strings must match
        // those of the InlineData rows exactly, or a row would silently test the untouched world
        // too.
        switch (situation)
        {
            case "a card at its maxLv": UserData.Instance.lvUpRewardDic[11] = 2; break;
            case "a card below its maxLv": UserData.Instance.lvUpRewardDic[11] = 1; break;
            case "the one left place taken": TestWorld.Own(SideTileSet.Position.Left, 11); break;
            case "the one right place taken": TestWorld.Own(SideTileSet.Position.Right, 13); break;
            case "three bottom tiles": TestWorld.Own(SideTileSet.Position.Bottom, 304, 307, 302); break;
            // These four places are the whole bottom row, so 21 and 22 drop out while the left
            // card 19 and the right card 20 stay. With only the first three owned, 309 is still
            // free and both bottom cards remain.
            case "four bottom tiles": TestWorld.Own(SideTileSet.Position.Bottom, 304, 307, 302, 309); break;
            case "a critical rate of 0.5": world.Hero.props.Set("Critical", 0.5); break;
            case "a critical rate of 0.6": world.Hero.props.Set("Critical", 0.6); break;
        }

        // The offer is worked out from the state at this call, so it has to come after the switch.
        world.LevelUp.RewardSetting();

        var all = world.Offerable();
        // A card may stand only once among those on offer; a duplicate would double its chance.
        Assert.Equal(all.Count, all.Distinct().Count());
        foreach (int c in offered) Assert.True(all.Contains(c), $"{situation}: card {c} is not offered");
        foreach (int c in withheld) Assert.False(all.Contains(c), $"{situation}: card {c} is offered");
    }

    [Fact]
    public void A_card_taken_once_shows_the_level_it_would_reach()
    {
        // With 11 as the only row left, reward1 must be card 11, whatever the random source gives.
        var world = Floor(d => d.LvUpReward.RemoveAll(r => r.code != 11));
        UserData.Instance.lvUpRewardDic[11] = 1;

        world.LevelUp.RewardSetting();

        Assert.Equal(11, world.LevelUp.reward1!.code);
        // The text shows the level after the pick, not the one owned: taken once, so 1 + 1 gives
        // "Lv.2".
        Assert.StartsWith("Lv.2\n", world.LevelUp.Cards[0].Text!.Text);
        Assert.Equal("Lv.2\n" + world.LevelUp.reward1.Desc1!.kor, UI_LevelUp.GetRewardDesc(world.LevelUp.reward1));
    }

    /// <summary>
    /// Codes follow the position, 100 for the first weight, 101 for the second and so on, so code -
    /// 100 leads back to the index of the weight.
    /// </summary>
    private static List<LvUpReward> Weighted(params float[] rates) =>
        rates.Select((r, i) => new LvUpReward { code = 100 + i, rate = r, maxLv = 1 }).ToList();

    [Fact]
    public void Weights_1_1_and_2_offer_all_three_in_the_order_drawn()
    {
        // Three candidates for three cards: all of them must come up, whatever the weights.
        var world = Floor(d => d.LvUpReward = Weighted(1, 1, 2));
        var p = world.LevelUp;

        p.RewardSetting();

        var drawn = new[] { p.reward1!.code, p.reward2!.code, p.reward3!.code };
        // The codes are sorted before the comparison because the order of the draw is random.
        Assert.Equal([100, 101, 102], drawn.Order());
        // A drawn card leaves rewardCandi, which is what keeps the same card from filling two
        // places.
        Assert.Empty(p.rewardCandi);
    }

    [Fact]
    public void A_draw_follows_the_weights()
    {
        var world = Floor();
        var p = world.LevelUp;
        // A fixed seed makes the counts the same on every run.
        GameRandom.Seed(7);
        var counts = new int[3];
        const int draws = 20000;
        for (int i = 0; i < draws; i++)
        {
            // The list is filled anew for each draw because GetRewardByRandom takes the drawn card
            // out of it.
            p.rewardCandi = Weighted(1, 0, 3);
            counts[p.GetRewardByRandom()!.code - 100]++;
        }

        // Of a total weight of 4, the shares are 1/4, 0 and 3/4, about 5000, 0 and 15000 of the
        // 20000 draws. The margin of 0.01 is a little over three standard deviations.
        Assert.Equal(0, counts[1]);
        Assert.InRange(counts[0] / (double)draws, 0.24, 0.26);
        Assert.InRange(counts[2] / (double)draws, 0.74, 0.76);
    }

    /// <summary>A source that always gives the same value.</summary>
    private sealed class Fixed(double value) : System.Random
    {
        public override double NextDouble() => value;

        /// <summary>
        /// The base class builds its ranged Next calls on Sample, so overriding both gives the
        /// fixed value to either kind of call.
        /// </summary>
        protected override double Sample() => value;
    }

    /// <summary>
    /// The weights 0, 1, 0.1, 0.2 and 0 belong to the codes 100 to 104 and add up to 1.3. At 0.0
    /// the draw must pass over the weightless 100 and take 101. Just below 1, a value that becomes
    /// exactly 1 in single precision, it must still take 103 and neither run off the end nor fall
    /// on the weightless 104.
    /// </summary>
    [Theory]
    [InlineData(0.0, 101)]
    [InlineData(0.9999999999, 103)]
    public void A_draw_at_either_end_of_the_range_takes_a_weighted_card(double value, int expected)
    {
        var world = Floor();
        var p = world.LevelUp;
        p.rewardCandi = Weighted(0, 1, 0.1f, 0.2f, 0);
        GameRandom.Use(new Fixed(value));

        var card = p.GetRewardByRandom();

        Assert.Equal(expected, card!.code);
        Assert.DoesNotContain(card, p.rewardCandi);
        // With no weight at all there is nothing to draw, and the answer is null rather than a
        // weightless card.
        p.rewardCandi = Weighted(0, 0);
        Assert.Null(p.GetRewardByRandom());
    }

    [Fact]
    public void A_picked_card_is_confirmed_by_the_finger_and_counted_with_the_heal_capped()
    {
        // 6: "Atk = 2 * lv", 7: "MaxHP = 30 * lv"
        var world = Floor(d => d.LvUpReward.RemoveAll(r => r.code is not (6 or 7)));
        var hero = world.Hero.props;
        // One point below the maximum, so nearly any heal would overshoot. HP equal to MaxHP after
        // the start shows the cap.
        hero.Set("HP", hero.Get("MaxHP") - 1);
        double atk = hero.Get("Atk"), max = hero.Get("MaxHP");

        var run = world.StartLevelUp();
        var p = world.LevelUp;
        Assert.True(p.GameObject.ActiveInHierarchy);
        Assert.Equal(hero.Get("MaxHP"), hero.Get("HP"));
        // The cards open on their backs, with the icons and the confirm button hidden until the
        // faces show.
        Assert.All(p.Cards, c => Assert.False(c.Icon!.GameObject.ActiveSelf));
        Assert.False(p.confirmObj!.ActiveSelf);

        // First the wait until the flip animation is enabled, then the flip itself up to the face;
        // the numbers are upper limits in frames.
        world.Step("the cards go live", () => p.imgAnis[0]!.Enabled, 200);
        world.Step("the faces show", () => p.showIcon, 60);
        Assert.True(p.imgAnis[0]!.idx >= UI_LevelUp.FaceFrame);
        Assert.All(p.Cards, c => Assert.True(c.Icon!.GameObject.ActiveSelf));

        // Either of the two cards may have landed in the second place, so the card is remembered
        // here and the last check branches on its code.
        var card = p.reward2!;
        // A tap only selects: it sets the mark, the message and the confirm button, but the run
        // goes on and nothing is counted yet.
        world.Tap(p.Cards[1].Button);
        Assert.Same(card, p.ChoosenOne);
        Assert.Equal([false, true, false], p.Cards.Select(c => c.Mark!.ActiveSelf));
        Assert.True(p.confirmObj.ActiveSelf && p.skillMsg!.GameObject.ActiveSelf);
        Assert.False(run.Done);

        // PickCard counts from 1, so 2 is the card at Cards[1].
        world.PickCard(2);

        Assert.True(run.Done);
        Assert.Equal(1, UserData.Instance.lvUpRewardDic[card.code]);
        Assert.False(p.GameObject.ActiveSelf);
        // The hero's HP is carried into UserData as a whole number, with the fraction cut off.
        Assert.Equal((int)hero.Get("HP"), UserData.Instance.hp);
        // At level 1, card 6 gives 2 * 1 attack and card 7 gives 30 * 1 MaxHP; the stat of the
        // card not picked must stay as it was.
        Assert.Equal(card.code == 6 ? (atk + 2, max) : (atk, max + 30), (hero.Get("Atk"), hero.Get("MaxHP")));
    }

    [Fact]
    public void With_no_card_to_offer_the_level_up_goes_on_at_once()
    {
        var world = Floor(d => d.LvUpReward.Clear());
        var hero = world.Hero.props;
        // Starting from 1 HP makes the heal visible even though no card is shown.
        hero.Set("HP", 1);
        double heal = hero.Get("CharacterLevelUpHealValue");

        var run = world.StartLevelUp();
        world.Step();

        Assert.True(run.Done);
        Assert.False(world.LevelUp.GameObject.ActiveSelf);
        Assert.Empty(UserData.Instance.lvUpRewardDic);
        // healed at once; the regeneration of the frames since adds a little
        Assert.InRange(hero.Get("HP"), Math.Min(1 + heal, hero.Get("MaxHP")), Math.Min(1 + heal, hero.Get("MaxHP")) + 0.5);
        Assert.Equal((int)hero.Get("HP"), UserData.Instance.hp);
    }

    [Fact]
    public void With_one_card_the_empty_cards_are_hidden_and_confirm_takes_only_a_card_on_offer()
    {
        var world = Floor(d => d.LvUpReward.RemoveAll(r => r.code != 6));
        var run = world.LevelUpReady();
        var p = world.LevelUp;
        Assert.Null(p.reward2);
        Assert.Equal([true, false, false], p.Cards.Select(c => c.Button.GameObject.ActiveSelf));

        // The second place is empty, so the click selects nothing and the confirm after it has
        // nothing to take.
        p.ClickLvUp2();
        p.ClickConfirm();
        world.Step(5);
        Assert.Null(p.ChoosenOne);
        Assert.False(run.Done);

        // a card of an earlier drawing is not on offer
        p.ChoosenOne = new LvUpReward { code = 7 };
        // Confirm checks the chosen card against the current offer, so a leftover card 7 does not
        // end the run while only card 6 is offered.
        p.ClickConfirm();
        world.Step(5);
        Assert.False(run.Done);

        world.PickCard(1);
        Assert.True(run.Done);
        Assert.Equal(1, UserData.Instance.lvUpRewardDic[6]);
    }

    [Fact]
    public void A_later_level_up_ignores_clicks_until_its_cards_go_live()
    {
        var world = Floor(d => d.LvUpReward.RemoveAll(r => r.code is not (6 or 7)));
        world.LevelUpReady();
        // The first pick leaves the panel in its used state, which is what the second opening has
        // to start over from.
        world.PickCard(1);

        world.StartLevelUp();
        var p = world.LevelUp;
        // A click right after the opening comes before RevealWait has passed and must leave the
        // choice empty.
        p.ClickLvUp1();
        Assert.Null(p.ChoosenOne);
        world.RunSeconds(UI_LevelUp.RevealWait + 0.1f);
        p.ClickLvUp1();
        Assert.Same(p.reward1, p.ChoosenOne);
    }

    [Fact]
    public void A_card_raising_MaxHP_raises_HP_as_much_and_a_second_pick_in_the_floor_counts_its_level()
    {
        var world = Floor();
        var hero = world.Hero.props;
        var p = world.LevelUp;
        var card = world.Data.LvUpReward.First(r => r.code == 7);   // "MaxHP = 30 * lv"
        hero.Set("HP", 50);
        double max = hero.Get("MaxHP");
        var dic = UserData.Instance.lvUpRewardDic;
        // UpdateStat is called without the picking flow here, so the choice and the count in dic
        // are set by hand.
        p.ChoosenOne = card;

        dic[7] = 1;
        p.UpdateStat(dic, card.val);
        Assert.Equal((max + 30, 80), (hero.Get("MaxHP"), hero.Get("HP")));

        // The formula is evaluated for the new level and replaces the earlier value: 30 * 2 makes
        // 60 in total, not 30 + 60. HP rises by the difference only, from 80 to 110.
        dic[7] = 2;
        p.UpdateStat(dic, card.val);
        Assert.Equal((max + 60, 110), (hero.Get("MaxHP"), hero.Get("HP")));
    }

    // Card 7 ("MaxHP = 30 * lv") taken on floor 1 and again on floor 2: floor 2 counts it twice, as the set-up of
    // floor 3 does, not once from the set-up and twice from the pick.
    [Fact]
    public void A_card_taken_again_on_a_later_floor_counts_as_often_as_it_was_taken()
    {
        var world = Floor(d => d.LvUpReward.RemoveAll(r => r.code != 7));
        double max = world.Hero.props.Get("MaxHP");
        world.LevelUpReady();
        world.PickCard(1);
        Assert.Equal(max + 30, world.Hero.props.Get("MaxHP"));

        NextFloor(world, 2);
        var hero = world.Hero.props;
        // The set-up of the new floor has already applied the first pick once, so the second pick
        // must add 30 and not 60.
        Assert.Equal(max + 30, hero.Get("MaxHP"));
        world.LevelUpReady();
        // Regeneration is switched off so that HP moves only by what the card gives, 100 + 30.
        hero.Set("HpRegenPerSec", 0);
        hero.Set("HP", 100);
        world.PickCard(1);

        Assert.Equal(2, UserData.Instance.lvUpRewardDic[7]);
        Assert.Equal(max + 60, hero.Get("MaxHP"));
        // raised by the 30 gained
        Assert.Equal(130, hero.Get("HP"), 6);

        NextFloor(world, 3);
        Assert.Equal(max + 60, world.Hero.props.Get("MaxHP"));
    }

    /// <summary>
    /// Moves to the given floor through the battle's own reset and waits until play starts. Callers
    /// read world.Hero again afterwards instead of keeping the props of the floor before.
    /// </summary>
    private static void NextFloor(TestWorld world, int floor)
    {
        UserData.Instance.hp = 100;
        PlayData.Instance.StageLevel = floor;
        world.Battle.ResetForNextStage();
        world.Step("play starts", () => world.Battle.PlayStarted, 600);
    }

    [Fact]
    public void A_card_lowering_MaxHP_leaves_HP_as_it_was()
    {
        var world = Floor(d =>
        {
            // An added row with a negative formula. At level 1 it takes 20 off MaxHP, and HP must
            // stay at 40 instead of following down to 20.
            var row = new Props { code = 990001, f1 = "MaxHP = -20 * lv" };
            row.Init();
            d.Props.Add(row);
        });
        var hero = world.Hero.props;
        double max = hero.Get("MaxHP");
        hero.Set("HP", 40);
        var card = new LvUpReward { code = 99, val = 990001, maxLv = 1 };
        var p = world.LevelUp;
        p.ChoosenOne = card;
        UserData.Instance.lvUpRewardDic[99] = 1;

        p.UpdateStat(UserData.Instance.lvUpRewardDic, card.val);

        Assert.Equal((max - 20, 40), (hero.Get("MaxHP"), hero.Get("HP")));
    }

    [Fact]
    public void A_stat_card_with_a_second_set_applies_both()
    {
        // card 11: "BasicUpgrade = lv" and, as its second set, "Atk = lv"
        var world = Floor(d => d.LvUpReward.RemoveAll(r => r.code != 11));
        double atk = world.Hero.props.Get("Atk");
        world.LevelUpReady();

        world.PickCard(1);

        // Both formulas use the same level, 1 after a single pick, so each of the two stats gains
        // 1.
        Assert.Equal(1, world.Hero.props.Get("BasicUpgrade"));
        Assert.Equal(atk + 1, world.Hero.props.Get("Atk"));
    }

    [Fact]
    public void The_cards_wait_on_the_game_clock()
    {
        var world = Floor(d => d.LvUpReward.RemoveAll(r => r.code != 6));
        world.StartLevelUp();
        // With the game clock stopped, two seconds of frames must not bring the cards to life;
        // once it runs again, the reveal wait passes as usual.
        Time.TimeScale = 0f;
        world.RunSeconds(2f);
        Assert.False(world.LevelUp.imgAnis[0]!.Enabled);
        Time.TimeScale = 1f;
        world.RunSeconds(UI_LevelUp.RevealWait + 0.1f);
        Assert.True(world.LevelUp.imgAnis[0]!.Enabled);
    }
}
