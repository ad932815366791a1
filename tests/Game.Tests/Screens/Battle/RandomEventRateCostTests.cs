using Spellstroke.Game.Data.Player;
using Spellstroke.Game.Tests.World;
using CostType = Spellstroke.Game.Data.Tables.RandomEvent.CostType;

namespace Spellstroke.Game.Tests.Screens.Battle;

/// <summary>
/// The shipped events whose buttons cost a share of HP (the knight, event 5) or of the special gauge (the witch,
/// event 6): offered however little there is, and paid down to 1 HP and an empty gauge.
/// </summary>
public sealed class RandomEventRateCostTests : IDisposable
{
    public void Dispose() => TestWorld.Reset();

    public static TheoryData<int, int, int, float> Cases => new()
    {
        // event, button, HP carried in (0: full), gauge as a share of "SpecialChargeMax"
        { 5, 1, 3, 0f },
        { 5, 1, 0, 0f },
        { 6, 2, 40, 0f },
        { 6, 2, 40, 0.2f },
        { 6, 2, 40, 0.8f },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_rate_cost_is_offered_and_paid_keeping_HP_at_least_1_and_the_gauge_at_least_0(int code, int button, int hp, float gaugeShare)
    {
        var w = TestWorld.Create(o => o.EventFloor(code, beforeLoad: () =>
        {
            if (hp > 0) TestWorld.CarriedHP(hp);
        }));
        var d = w.EventDialog;
        var row = d.re!;
        var (type, cost) = button == 1 ? (row.btn1costType, row.btn1costValue) : (row.btn2costType, row.btn2costValue);
        Assert.Equal(code == 5 ? CostType.DamageByRate : CostType.SpecialChargeByRate, type);
        w.UntilButtonsWait();
        float chargeMax = (float)w.Hero.props.Get("SpecialChargeMax");
        Assert.True(chargeMax > 0);
        UserData.Instance.specialSkillGauge = chargeMax * gaugeShare;
        double max = w.Hero.props.Get("MaxHP");
        double before = w.Hero.props.Get("HP");
        // the hero regains a little HP while he appears
        if (hp > 0) Assert.InRange(before, hp, hp + 1);
        else Assert.Equal(max, before);

        var btn = button == 1 ? d.btn1! : d.btn2!;
        Assert.True(btn.GameObject.ActiveInHierarchy && btn.Interactable, $"button {button} of event {code} is not offered");
        btn.OnClick.Invoke();
        Assert.Equal(button, d.selectedBtnNumber);

        double hpAfter = type == CostType.DamageByRate ? Math.Max(1, before - max * cost * 0.01) : before;
        float gaugeAfter = type == CostType.SpecialChargeByRate ? Math.Max(0, chargeMax * (gaugeShare - cost * 0.01f)) : chargeMax * gaugeShare;
        Assert.Equal(hpAfter, w.Hero.props.Get("HP"), 3);
        Assert.Equal(gaugeAfter, UserData.Instance.specialSkillGauge, 3);
        Assert.Equal((int)hpAfter, UserData.Instance.hp);
    }
}
