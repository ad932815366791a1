using Spellstroke.Engine.Core;
using Spellstroke.Game.Data.Tables;

namespace Spellstroke.Game.Screens.Lobby.Equipment;

/// <summary>The equipment tab's page: it opens on the equipment panel, never on the fusion panel it was left on.</summary>
public class UI_EquipmentPage : Behaviour, IPage
{
    public static readonly EtcKey PageKey = EtcKeys.Equipment;

    public GameObject? equipmentMain;
    public GameObject? fusion;

    public string GetPageName() => GameData.FindEtcStr(PageKey);

    protected override void OnEnable()
    {
        fusion?.SetActive(false);
        equipmentMain?.SetActive(true);
    }
}
