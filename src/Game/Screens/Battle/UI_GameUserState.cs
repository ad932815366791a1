using Spellstroke.Engine;
using Spellstroke.Game.Data;

namespace Spellstroke.Game.Battle;

/// <summary>
/// The hero's HP slider (0..1) and text. <see cref="Init"/> binds the floor's hero and follows its "HP";
/// OnDisable releases the subscriptions.
/// </summary>
public class UI_GameUserState : Behaviour
{
    public Label? HpTxt;
    /// <summary>Not written: the MP is shown elsewhere.</summary>
    public Label? MpTxt;
    public Slider? hpSlider;
    public SubscribeObj subsc = new();
    public HeroUnit? heroUnit;

    /// <summary>Binds the hero, follows its "HP" and shows it at once. A hero bound before is let go.</summary>
    public void Init(HeroUnit heroUnit)
    {
        ArgumentNullException.ThrowIfNull(heroUnit);
        subsc.UnsubAndClear();
        this.heroUnit = heroUnit;
        subsc.AddUnsub(heroUnit.props.notifier.Subscribe<double>("HP", HpUpdate));
        HpUpdate(heroUnit.props.Get("HP"));
    }

    /// <summary>Slider = HP / "MaxHP" (0 when that is no number); text "HP :hp/max", both to the nearest whole.</summary>
    public void HpUpdate(double v)
    {
        double max = heroUnit?.props.Get("MaxHP") ?? 0;
        if (hpSlider != null) hpSlider.Value = HudNumbers.Ratio(v, max);
        if (HpTxt != null) HpTxt.Text = "HP :" + HudNumbers.Nearest(v) + "/" + HudNumbers.Nearest(max);
    }

    protected override void OnDisable() => subsc.UnsubAndClear();
}
