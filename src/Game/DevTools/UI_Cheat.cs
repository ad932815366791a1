using System.Globalization;
using Spellstroke.Engine.Core;
using Spellstroke.Engine.Logging;
using Spellstroke.Engine.Scenes;
using Spellstroke.Engine.UI;
using Spellstroke.Game.Data.Player;

namespace Spellstroke.Game.DevTools;

/// <summary>
/// A developer panel editing the player's gold, gems and stored essence, with a reset of the whole save.
/// Moments: OnEnable shows the amounts; OnDisable writes back, in the order gold, gem, essence, only the
/// fields whose text was edited since (a text that is not a whole number is skipped with a warning), and
/// nothing after a reset. Nothing is saved here: the next save moment stores the values.
/// </summary>
public sealed class UI_Cheat : Behaviour
{
    /// <summary>The scene the reset opens.</summary>
    public const string ResetSceneName = "NewLobby";

    public InputField? gold;
    public InputField? gem;
    public InputField? essence;

    // what each field showed at enable; a field still showing it was not edited
    private string _shownGold = "", _shownGem = "", _shownEssence = "";
    private bool _wasReset;

    protected override void OnEnable()
    {
        _wasReset = false;
        var user = UserData.Instance;
        _shownGold = Show(gold, user.Gold);
        _shownGem = Show(gem, user.Gem);
        _shownEssence = Show(essence, user.EssenceInStore);
    }

    protected override void OnDisable()
    {
        // the fields still show the amounts of the player that was reset away
        if (_wasReset) return;
        var user = UserData.Instance;
        if (Edited(gold, _shownGold, "gold", out int g)) user.Gold = g;
        if (Edited(gem, _shownGem, "gem", out int m)) user.Gem = m;
        if (Edited(essence, _shownEssence, "essence", out int e)) user.EssenceInStore = e;
    }

    /// <summary>Starts a fresh player, overwrites the save with it and opens "NewLobby" as the only scene.</summary>
    public void ClickReset()
    {
        UserData.Reset();
        UserData.Instance.Save();
        _wasReset = true;
        SceneManager.LoadScene(ResetSceneName);
    }

    private static string Show(InputField? field, int amount)
    {
        string text = amount.ToString(CultureInfo.InvariantCulture);
        if (field == null) return text;
        field.Text = text;
        return field.Text;
    }

    private bool Edited(InputField? field, string shown, string what, out int value)
    {
        value = 0;
        if (field == null || field.Text == shown) return false;
        if (int.TryParse(field.Text.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out value)) return true;
        Log.Warning($"UI_Cheat on '{Name}': {what} '{field.Text}' is not a whole number; {what} is left as it is");
        return false;
    }
}
