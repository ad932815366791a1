using System.Globalization;
using Spellstroke.Engine.Core;
using Spellstroke.Engine.UI;
using Spellstroke.Game.Data.Player;

namespace Spellstroke.Game.Screens.Framework;

/// <summary>The gold and gem labels, following the account bag's "Gold" and "Gem" while enabled.</summary>
public class UI_Resource : Behaviour
{
    public Label? goldTxt;
    public Label? gemTxt;
    public readonly List<Action> UnsubcribeActions = new();

    protected override void OnEnable()
    {
        var user = UserData.Instance;
        var n = user.properties.notifier;
        if (goldTxt != null) goldTxt.Text = user.Gold.ToString(CultureInfo.InvariantCulture);
        UnsubcribeActions.Add(n.Subscribe<double>(UserData.GoldStr, OnGold));
        if (gemTxt != null) gemTxt.Text = user.Gem.ToString(CultureInfo.InvariantCulture);
        UnsubcribeActions.Add(n.Subscribe<double>(UserData.GemStr, OnGem));
    }

    protected override void OnDisable()
    {
        foreach (var unsub in UnsubcribeActions) unsub();
        UnsubcribeActions.Clear();
    }

    private void OnGold(double v)
    {
        if (goldTxt != null) goldTxt.Text = General(v);
    }

    private void OnGem(double v)
    {
        if (gemTxt != null) gemTxt.Text = General(v);
    }

    // Up to 15 significant digits: a whole value without decimals, a fraction as it is.
    private static string General(double v) => v.ToString("G15", CultureInfo.InvariantCulture);
}
