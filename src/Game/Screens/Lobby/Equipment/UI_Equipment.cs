using Spellstroke.Engine.Core;
using Spellstroke.Engine.UI;
using Spellstroke.Game.Data.Messaging;
using Spellstroke.Game.Data.Player;
using Spellstroke.Game.Data.Properties;
using Spellstroke.Game.Screens.Framework;
using EquipmentRow = Spellstroke.Game.Data.Tables.Equipment;
using EtcKeys = Spellstroke.Game.Data.Tables.EtcKeys;

namespace Spellstroke.Game.Screens.Lobby.Equipment;

/// <summary>
/// The equipment panel: the inventory filtered by type, the hero's health and attack with what is equipped,
/// the six slots, and the detail panels an item cell opens. It hears <see cref="EquipEvent"/> while enabled.
/// </summary>
public partial class UI_Equipment : Behaviour
{
    /// <summary>What each filter toggle lists; past the end (or none on): everything.</summary>
    public static readonly EquipmentRow.EquipType[] FilterTypes =
    [
        EquipmentRow.EquipType.Weapon, EquipmentRow.EquipType.Armor, EquipmentRow.EquipType.Accessory,
        EquipmentRow.EquipType.Fellow, EquipmentRow.EquipType.Scroll,
    ];

    public UI_EquipmentDetail? equipmentDetail;
    public UI_ScrollDetail? scrollDetail;
    public Toggle[] toggles = [];
    public readonly SubscribeObj subsc = new();
    public UI_IntList? itemList;
    public Label? hpT;
    public Label? atkT;
    /// <summary>The hero's stats for the summary.</summary>
    public readonly PropertiesData props = new();

    protected override void OnEnable()
    {
        UpdateStatInfo();
        subsc.AddUnsub(EventBus.Subscribe<EquipEvent>(OnEquipEvent));
        for (int i = 0; i < toggles.Length; i++) toggles[i].SetIsOnWithoutNotify(i == 0);
        toggleMenuChanged();
    }

    protected override void OnDisable() => subsc.UnsubAndClear();

    /// <summary>The hero as a new run would start, with the equipped items: its health and attack.</summary>
    public void UpdateStatInfo()
    {
        var user = UserData.Instance;
        user.ResetPlayData();
        user.hero.ApplyAll(props);
        if (hpT != null) hpT.Text = EquipmentText.Format(EtcKeys.HPStat, EquipmentText.Whole(props.Get("MaxHP")));
        if (atkT != null) atkT.Text = EquipmentText.Format(EtcKeys.AtkStat, EquipmentText.Whole(props.Get("Atk")));
    }

    /// <summary>Lists the inventory, in its order, of the type of the first toggle that is on.</summary>
    public void toggleMenuChanged()
    {
        int on = Array.FindIndex(toggles, t => t.IsOn);
        bool all = on < 0 || on >= FilterTypes.Length;
        var codes = new List<int>();
        foreach (var item in UserData.Instance.inventory)
        {
            var row = item.Equipment;
            if (all || (row != null && row.type == FilterTypes[on])) codes.Add(item.code);
        }
        itemList?.SetData(codes);
    }

    private void OnEquipEvent(EquipEvent e)
    {
        switch (e.eventType)
        {
            case EquipEvent.EventType.Select:
                Select(e.invenItem);
                break;
            case EquipEvent.EventType.Equip:
                UpdateStatInfo();
                break;
            case EquipEvent.EventType.Removed:
                toggleMenuChanged();
                break;
        }
    }

    // A scroll opens the scroll panel, anything else the equipment panel; the other one closes.
    private void Select(InvenItem? item)
    {
        if (item == null) return;
        if (item.Equipment?.type == EquipmentRow.EquipType.Scroll)
        {
            equipmentDetail?.Close();
            if (scrollDetail != null)
            {
                scrollDetail.Init(item);
                scrollDetail.GameObject.SetActive(true);
            }
            return;
        }
        scrollDetail?.Close();
        equipmentDetail?.Init(item);
    }
}
