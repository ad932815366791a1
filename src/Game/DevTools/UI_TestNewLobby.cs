using Spellstroke.Engine.Core;
using Spellstroke.Engine.Devices;
using Spellstroke.Engine.Logging;
using Spellstroke.Engine.Storage;
using Spellstroke.Game.Data.Player;

namespace Spellstroke.Game.DevTools;

/// <summary>
/// A developer panel of the test lobby: seeds the player's currencies and essence levels at every enable, and
/// wipes the whole preference store when F5 is released (the save and the hint counters; the state in memory
/// stays and is written again at the next save).
/// </summary>
public sealed class UI_TestNewLobby : Behaviour
{
    /// <summary>The key that wipes the preferences.</summary>
    public const Key WipeKey = Key.F5;

    public int essenceInStore;
    public int essence;
    public int gold;
    public int gem;
    public int EssenceGageLv;
    public int EssenceStoreLv;

    protected override void OnEnable()
    {
        var user = UserData.Instance;
        user.EssenceInStore = essenceInStore;
        user.Essence = essence;
        user.EssenceGageLv = EssenceGageLv;
        user.EssenceStoreLv = EssenceStoreLv;
        user.Gold = gold;
        user.Gem = gem;
    }

    protected override void Update()
    {
        if (!Input.GetKeyUp(WipeKey)) return;
        PlayerPrefs.DeleteAll();
        bool written = PlayerPrefs.Save();
        if (written) Log.Info("UI_TestNewLobby: every preference deleted");
        else Log.Error("UI_TestNewLobby: the preferences were deleted in memory but the store could not be written");
    }
}
