using Spellstroke.Engine.Core;
using Spellstroke.Engine.UI;
using Spellstroke.Game.Data.Messaging;
using Spellstroke.Game.Data.Player;
using Spellstroke.Game.Data.Properties;
using Spellstroke.Game.Screens.Battle;

namespace Spellstroke.Game.Screens.Framework;

/// <summary>A slider showing one account-bag key over another (<see cref="val"/> / <see cref="max"/>), kept current while enabled.</summary>
public class UI_PropGauge : Behaviour
{
    public Slider? slider;
    /// <summary>The key of the maximum.</summary>
    public string max = "";
    /// <summary>The key of the value.</summary>
    public string val = "";
    public readonly SubscribeObj subc = new();

    public PropertiesData GetPropertiseData() => UserData.Instance.properties;

    protected override void OnEnable()
    {
        var n = GetPropertiseData().notifier;
        subc.AddUnsub(n.Subscribe<double>(val, OnChanged));
        subc.AddUnsub(n.Subscribe<double>(max, OnChanged));
        OnChanged(0);
    }

    protected override void OnDisable() => subc.UnsubAndClear();

    // Both keys read afresh; a maximum of 0 gives an empty bar.
    private void OnChanged(double _)
    {
        if (slider == null) return;
        var bag = GetPropertiseData();
        slider.Value = HudNumbers.Ratio(bag.Get(val), bag.Get(max));
    }
}
