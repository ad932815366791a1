using Spellstroke.Engine.Core;
using Spellstroke.Engine.Rendering;
using Spellstroke.Engine.UI;
using Spellstroke.Game.Battle.Units;

namespace Spellstroke.Game.Screens.Battle;

/// <summary>
/// A hero HP/MP bar pair with the hero's small portrait. <see cref="Init"/> binds a hero and follows "HP",
/// "MaxHP", "MP" and "MaxMP"; OnDisable releases every subscription.
/// </summary>
public class UI_HPBar : Behaviour
{
    public Image? icon;
    public Slider? hpBar;
    public Slider? mpBar;
    public Label? hpText;
    public Label? mpText;
    public List<Action> unsubscribes = new();
    public HeroUnit? heroUnit;

    public void Init(HeroUnit heroUnit)
    {
        ArgumentNullException.ThrowIfNull(heroUnit);
        Release();
        this.heroUnit = heroUnit;
        var n = heroUnit.props.notifier;
        unsubscribes.Add(n.Subscribe<double>("HP", UpdateHPBar));
        unsubscribes.Add(n.Subscribe<double>("MaxHP", UpdateHPBar));
        unsubscribes.Add(n.Subscribe<double>("MP", UpdateMPBar));
        unsubscribes.Add(n.Subscribe<double>("MaxMP", UpdateMPBar));
        UpdateHPBar(0);
        UpdateMPBar(0);
        if (icon != null) icon.Sprite = heroUnit.unitInfo?.ImgSmallPortraitSp;
    }

    /// <summary>Reads "HP" and "MaxHP" (the argument is ignored): bar = HP / MaxHP, text to the nearest whole numbers.</summary>
    public void UpdateHPBar(double v)
    {
        if (heroUnit == null) return;
        double hp = heroUnit.props.Get("HP"), max = heroUnit.props.Get("MaxHP");
        if (hpBar != null) hpBar.Value = HudNumbers.Ratio(hp, max);
        if (hpText != null) hpText.Text = "HP :" + HudNumbers.Nearest(hp) + "/" + HudNumbers.Nearest(max);
    }

    /// <summary>Reads "MP" and "MaxMP" (the argument is ignored): bar = MP / MaxMP, text cut to whole numbers.</summary>
    public void UpdateMPBar(double v)
    {
        if (heroUnit == null) return;
        double mp = heroUnit.props.Get("MP"), max = heroUnit.props.Get("MaxMP");
        if (mpBar != null) mpBar.Value = HudNumbers.Ratio(mp, max);
        if (mpText != null) mpText.Text = HudNumbers.Whole(mp) + "/" + HudNumbers.Whole(max);
    }

    private void Release()
    {
        foreach (var u in unsubscribes) u();
        unsubscribes.Clear();
    }

    protected override void OnDisable() => Release();
}
