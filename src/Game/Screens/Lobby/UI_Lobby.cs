using Spellstroke.Engine.Core;
using Spellstroke.Engine.UI;
using Spellstroke.Game.Data.Messaging;
using Spellstroke.Game.Data.Player;
using Spellstroke.Game.Data.Tables;
using Spellstroke.Game.Screens.Framework;

namespace Spellstroke.Game.Screens.Lobby;

/// <summary>The lobby home page. Its essence store button is usable while the store is not full, kept current while the page is shown.</summary>
public class UI_Lobby : Behaviour, IPage
{
    public Selectable? saveEssenceBtn;
    public readonly SubscribeObj subsc = new();

    public string GetPageName() => GameData.FindEtcStr(EtcKeys.Lobby);

    protected override void OnEnable()
    {
        var n = UserData.Instance.properties.notifier;
        subsc.AddUnsub(n.Subscribe<double>(UserData.EssenceInStoreStr, OnStoreChanged));
        subsc.AddUnsub(n.Subscribe<double>(UserData.MaxEssenceInStoreStr, OnStoreChanged));
        EssenceCheck();
    }

    protected override void OnDisable() => subsc.UnsubAndClear();

    // The button's lock sets it usable at its own enable, which may come after this page's: checked again here.
    protected override void LateUpdate() => EssenceCheck();

    /// <summary>
    /// The store button is interactable iff the essence in the store is below its maximum (whole numbers) and
    /// the button's lock, if any, is open.
    /// </summary>
    public void EssenceCheck()
    {
        if (saveEssenceBtn == null) return;
        var user = UserData.Instance;
        var storeLock = saveEssenceBtn.GetComponent<UI_Lock>();
        bool locked = storeLock != null && !string.IsNullOrEmpty(storeLock.lockPropName)
            && PlayData.Instance.properties.Get("IsLock" + storeLock.lockPropName.Trim()) > 0;
        saveEssenceBtn.Interactable = !locked && user.EssenceInStore < user.MaxEssenceInStore;
    }

    private void OnStoreChanged(double _) => EssenceCheck();
}
