/*
 * Checks what a random event's button may cost and what its outcome gives, without opening the
 * dialog's flow. Each test sets the hero's HP and the purse, calls BtnCheck, payCost,
 * GetResultValue or GetPropResult directly, and compares the hero's props and the run's data in
 * UserData. The tables hold one case per row, with the limits of each kind on neighbouring rows.
 * Costs and outcomes share the CostType values but not the rules: an Exp or Skill cost takes
 * nothing, while an outcome of that kind gives something.
 */
using Spellstroke.Game.Data.Player;
using Spellstroke.Game.Data.Tables;
using Spellstroke.Game.Screens.Battle;
using Spellstroke.Game.Tests.World;
using CostType = Spellstroke.Game.Data.Tables.RandomEvent.CostType;

namespace Spellstroke.Game.Tests.Screens.Battle;

/// <summary>The random event's costs and outcomes on the hero of a shipped floor (HP 50 of 100, charge max 100).</summary>
public sealed class RandomEventCostTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each case, so every row starts on a floor of its own.
    /// </summary>
    private readonly TestWorld _w = TestWorld.Create(o => o.ShippedBattle().Floor());

    public void Dispose() => TestWorld.Reset();

    /// <summary>
    /// With both maxima at 100, a rate of 20 is also 20 points, which keeps the tables easy to
    /// read.
    /// </summary>
    private void Hero(double hp, double max = 100) => _w.HeroWith(("HP", hp), ("MaxHP", max), ("SpecialChargeMax", 100));

    /// <summary>
    /// A damage cost must leave some HP: 30 is refused at 30 HP and allowed at 31. A gauge cost may
    /// use up all of it: 10 is allowed at exactly 10. Gold has to be covered twice, by the run's
    /// earned gold and by the account: 100 is refused with 80 earned and 5000 on the account, and
    /// with 120 earned and 60 on the account.
    /// </summary>
    public static TheoryData<CostType, int, double, int, int, float, bool> Affordable => new()
    {
        // type, value, HP, earned gold, account gold, gauge: affordable
        { CostType.Damage, 30, 30, 0, 0, 0, false },
        { CostType.Damage, 30, 31, 0, 0, 0, true },
        { CostType.Gold, 100, 50, 80, 5000, 0, false },
        { CostType.Gold, 100, 50, 120, 5000, 0, true },
        { CostType.Gold, 100, 50, 120, 60, 0, false },
        { CostType.SpecialCharge, 10, 50, 0, 0, 9.5f, false },
        { CostType.SpecialCharge, 10, 50, 0, 0, 10, true },
        // the rate costs can always be paid: they take what there is, down to 1 HP and an empty gauge
        { CostType.DamageByRate, 20, 1, 0, 0, 0, true },
        { CostType.DamageByRate, 100, 20, 0, 0, 0, true },
        { CostType.SpecialChargeByRate, 50, 50, 0, 0, 0, true },
        { CostType.SpecialChargeByRate, 50, 50, 0, 0, 49, true },
        { CostType.Heal, 500, 1, 0, 0, 0, true },
        { CostType.HealByRate, 500, 1, 0, 0, 0, true },
        { CostType.Stat, 5001, 1, 0, 0, 0, true },
        { CostType.None, 0, 1, 0, 0, 0, true },
    };

    [Theory]
    [MemberData(nameof(Affordable))]
    public void A_cost_is_affordable_only_when_the_hero_can_pay_it(CostType type, int value, double hp, int earned, int gold, float gauge, bool expected)
    {
        Hero(hp);
        TestWorld.Purse(earned, gold, gauge);
        Assert.Equal(expected, _w.EventDialog.BtnCheck(type, value));
    }

    /// <summary>
    /// Rates are taken from the maximum, not from what is left: 20 percent at 50 HP takes 20 and
    /// leaves 30, where a share of the current HP would leave 40. Results are held in range: 90
    /// percent at 50 HP stops at 1, healing 30 at 80 HP stops at 100, and a gauge of 20 losing 50
    /// stops at 0.
    /// </summary>
    public static TheoryData<CostType, int, double, float, double, float> Paid => new()
    {
        // type, value, HP before, gauge before: HP after, gauge after
        { CostType.Damage, 30, 31, 0, 1, 0 },
        { CostType.Damage, 30, 80, 0, 50, 0 },
        { CostType.Heal, 30, 80, 0, 100, 0 },
        { CostType.DamageByRate, 20, 50, 0, 30, 0 },
        { CostType.DamageByRate, 90, 50, 0, 1, 0 },
        { CostType.HealByRate, 25, 50, 0, 75, 0 },
        { CostType.SpecialCharge, 10, 50, 25, 50, 15 },
        { CostType.SpecialChargeByRate, 50, 50, 80, 50, 30 },
        { CostType.SpecialChargeByRate, 50, 50, 20, 50, 0 },
        { CostType.Skill, 19, 50, 0, 50, 0 },
        { CostType.Exp, 100, 50, 0, 50, 0 },
    };

    [Theory]
    [MemberData(nameof(Paid))]
    public void Paying_a_cost_changes_HP_or_the_gauge_and_keeps_the_run_HP(CostType type, int value, double hp, float gauge, double hpAfter, float gaugeAfter)
    {
        Hero(hp);
        TestWorld.Purse(0, 0, gauge);
        // Not set by the test, so it is remembered here and compared after paying.
        long exp = UserData.Instance.exp;
        UI_RandomEvent.payCost(_w.Hero, type, value);
        Assert.Equal(hpAfter, _w.Hero.props.Get("HP"), 3);
        Assert.Equal(gaugeAfter, UserData.Instance.specialSkillGauge, 3);
        // The run carries HP as a whole number, cut off rather than rounded, so it has to follow
        // the hero's HP after each payment.
        Assert.Equal((int)hpAfter, UserData.Instance.hp);
        Assert.Equal(exp, UserData.Instance.exp);
        // A Skill cost must not hand out its card; only the outcome of that kind does.
        Assert.Empty(UserData.Instance.lvUpRewardDic);
    }

    [Fact]
    public void A_gold_cost_comes_off_the_account_and_the_run_earned_gold_stays()
    {
        TestWorld.Purse(120, 5000);
        UI_RandomEvent.payCost(_w.Hero, CostType.Gold, 100);
        // Earned gold limits what may be spent but is not spent itself: 5000 becomes 4900 and the
        // 120 stay.
        Assert.Equal(4900, UserData.Instance.Gold);
        Assert.Equal(120, UserData.Instance.TotalEarnedGold);
    }

    [Fact]
    public void A_stat_cost_and_a_stat_outcome_append_their_set_to_the_run()
    {
        UI_RandomEvent.payCost(_w.Hero, CostType.Stat, 5001);
        UI_RandomEvent.GetResultValue(_w.Hero, CostType.Stat, 5002);
        // Both calls add to the same list, in the order they were made, and neither replaces what
        // is there.
        Assert.Equal([5001, 5002], UserData.Instance.randomEventStat);
    }

    /// <summary>
    /// Damage of 200 stops at 1 HP, so an outcome cannot kill. The two gauge kinds differ at the
    /// top: 30 points on 90 give 120, past the maximum of 100, while 50 percent on 80 stops at 100.
    /// A gold loss stops at what the run earned: -500 with 300 earned takes 300, leaving the
    /// account at 700 of its 1000.
    /// </summary>
    public static TheoryData<CostType, int, double, float, int, double, float, int> Outcomes => new()
    {
        // type, value, HP before, gauge before, earned gold before: HP after, gauge after, earned gold after
        { CostType.Damage, 200, 50, 0, 0, 1, 0, 0 },
        { CostType.Heal, 30, 50, 0, 0, 80, 0, 0 },
        { CostType.Heal, 80, 50, 0, 0, 100, 0, 0 },
        { CostType.DamageByRate, 30, 50, 0, 0, 20, 0, 0 },
        { CostType.HealByRate, 80, 50, 0, 0, 100, 0, 0 },
        { CostType.SpecialCharge, 30, 50, 90, 0, 50, 120, 0 },
        { CostType.SpecialChargeByRate, 50, 50, 80, 0, 50, 100, 0 },
        { CostType.SpecialChargeByRate, 10, 50, 20, 0, 50, 30, 0 },
        { CostType.Gold, 80, 50, 0, 300, 50, 0, 380 },
        { CostType.Gold, -500, 50, 0, 300, 50, 0, 0 },
        { CostType.Gold, -100, 50, 0, 300, 50, 0, 200 },
        { CostType.None, 999, 50, 0, 300, 50, 0, 300 },
    };

    [Theory]
    [MemberData(nameof(Outcomes))]
    public void An_outcome_changes_the_hero_and_the_run_as_its_kind_says(CostType type, int value, double hp, float gauge, int earned, double hpAfter, float gaugeAfter, int earnedAfter)
    {
        Hero(hp);
        TestWorld.Purse(earned, 1000, gauge);
        UI_RandomEvent.GetResultValue(_w.Hero, type, value);
        Assert.Equal(hpAfter, _w.Hero.props.Get("HP"), 3);
        Assert.Equal(gaugeAfter, UserData.Instance.specialSkillGauge, 3);
        Assert.Equal(earnedAfter, UserData.Instance.TotalEarnedGold);
        // the account moves with the run's earned gold, a loss never past what the run earned
        Assert.Equal(1000 + (earnedAfter - earned), UserData.Instance.Gold);
        Assert.Equal((int)hpAfter, UserData.Instance.hp);
    }

    [Fact]
    public void An_exp_outcome_raises_the_account_experience()
    {
        long before = UserData.Instance.exp;
        UI_RandomEvent.GetResultValue(_w.Hero, CostType.Exp, 300);
        Assert.Equal(before + 300, UserData.Instance.exp);
    }

    /// <summary>
    /// The type and value expected are those of the card's own row, not the card's code: card 19
    /// gives a LeftTile of 10.
    /// </summary>
    [Theory]
    [InlineData(19, LvUpReward.RewardType.LeftTile, 10)]
    [InlineData(24, LvUpReward.RewardType.Stat, 3024)]
    public void A_skill_outcome_counts_the_card_and_gives_its_tile_by_the_card_value(int card, LvUpReward.RewardType type, int val)
    {
        var given = new List<(LvUpReward.RewardType, int)>();
        // The callback only records what is handed out. The outcome is applied twice to show that
        // the count goes up to 2 and that the second time gives the same again.
        UI_RandomEvent.GetResultValue(_w.Hero, CostType.Skill, card, (t, v) => given.Add((t, v)));
        UI_RandomEvent.GetResultValue(_w.Hero, CostType.Skill, card, (t, v) => given.Add((t, v)));
        Assert.Equal(2, UserData.Instance.lvUpRewardDic[card]);
        Assert.Equal([(type, val), (type, val)], given);
    }

    [Fact]
    public void A_skill_outcome_naming_no_card_gives_nothing()
    {
        var given = new List<(LvUpReward.RewardType, int)>();
        UI_RandomEvent.GetResultValue(_w.Hero, CostType.Skill, 999, (t, v) => given.Add((t, v)));
        Assert.Empty(given);
        // An entry for a code without a row would leave later readers of the taken cards with
        // nothing to look up.
        Assert.False(UserData.Instance.lvUpRewardDic.ContainsKey(999));
    }

    /// <summary>
    /// Weights need not add up to 100; each share is the weight over the sum. 1, 0, 3 gives 1/4 and
    /// 3/4, and 5, 0, 1 gives 5/6 and 1/6.
    /// </summary>
    [Theory]
    [InlineData(0, 5, 5, 0.0, 0.5, 0.5)]
    [InlineData(70, 30, 0, 0.7, 0.3, 0.0)]
    [InlineData(1, 0, 3, 0.25, 0.0, 0.75)]
    [InlineData(5, 0, 1, 0.8333, 0.0, 0.1667)]
    [InlineData(0, 0, 0, 1.0, 0.0, 0.0)]
    public void Each_outcome_comes_with_its_weight_share(int a, int b, int c, double p1, double p2, double p3)
    {
        // With 20000 draws the standard deviation of a share is at most about 0.0035, so the
        // margin of 0.015 is over four of them and a chance failure is very rare.
        const int draws = 20000;
        // Outcomes are numbered 1 to 3, so they index the array directly and slot 0 must stay
        // empty.
        var counts = new int[4];
        for (int i = 0; i < draws; i++) counts[UI_RandomEvent.GetPropResult(a, b, c)]++;
        Assert.Equal(0, counts[0]);
        Assert.InRange(counts[1] / (double)draws, p1 - 0.015, p1 + 0.015);
        Assert.InRange(counts[2] / (double)draws, p2 - 0.015, p2 + 0.015);
        Assert.InRange(counts[3] / (double)draws, p3 - 0.015, p3 + 0.015);
        // a weight of 0 is never drawn (all 0: the first)
        if (b == 0) Assert.Equal(0, counts[2]);
        if (c == 0) Assert.Equal(0, counts[3]);
        // The sum is checked because with all weights 0 the first outcome is the one drawn.
        if (a == 0 && a + b + c > 0) Assert.Equal(0, counts[1]);
    }
}
