using Spellstroke.Engine.Core;
using Spellstroke.Engine.UI;
using Spellstroke.Game.Battle.Units;
using Spellstroke.Game.Data.Messaging;

namespace Spellstroke.Game.Screens.Battle;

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
        if (HpTxt != null) ShowHp(HpTxt, v, max);
    }

    // Composes the text on the stack (two numbers of at most 24 characters fit) and makes a string only
    // when the shown text changes.
    private static void ShowHp(Label label, double v, double max)
    {
        const string Prefix = "HP :";
        Span<char> buf = stackalloc char[64];
        Prefix.CopyTo(buf);
        int n = Prefix.Length;
        bool fits = HudNumbers.TryWriteNearest(v, buf[n..], out int w);
        n += w;
        buf[n++] = '/';
        fits &= HudNumbers.TryWriteNearest(max, buf[n..], out w);
        n += w;
        if (!fits)
        {
            label.Text = Prefix + HudNumbers.Nearest(v) + "/" + HudNumbers.Nearest(max);
            return;
        }
        var text = buf[..n];
        if (text.SequenceEqual(label.Text)) return;
        // a fight shows the same few values again and again (a hit, then the life steal back)
        if (!HpTexts.TryGetValue((v, max), out var kept))
        {
            kept = new string(text);
            if (HpTexts.Count < MaxHpTexts) HpTexts.Add((v, max), kept);
        }
        label.Text = kept;
    }

    // The texts shown so far by their values (the same values always compose the same text), at most MaxHpTexts.
    private const int MaxHpTexts = 1024;
    private static readonly Dictionary<(double, double), string> HpTexts = new();

    protected override void OnDisable() => subsc.UnsubAndClear();
}
