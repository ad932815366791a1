using System.Numerics;
using Spellstroke.Engine.Core;
using Spellstroke.Engine.Rendering;
using Spellstroke.Engine.UI;
using Spellstroke.Game.Data.Messaging;
using Spellstroke.Game.Data.Player;
using Spellstroke.Game.Screens.Framework;
using static Spellstroke.Game.Screens.Lobby.Equipment.UI_Equipment;

namespace Spellstroke.Game.Screens.Lobby.Equipment;

/// <summary>
/// An item's cell: icon, grade frame and equipped mark. In the inventory list it is bound to an entry's code;
/// as one of the six fixed slot cells it shows what its slot holds, or the slot's empty picture.
/// </summary>
public class UI_EquipmentCell : TableViewCell<int>
{
    public const float IconScale = 3;

    public Image? icon;
    public Image? glow;
    public GameObject? equipMark;
    public bool isEquipSlotCell;
    public EquipedPart part;
    public Sprite? equipSlotTypeSp;
    public readonly SubscribeObj subsc = new();
    public InvenItem? item;

    public override void UpdateContent(int itemData)
    {
        item = EquipmentText.Owned(itemData);
        UpdateItem();
        subsc.UnsubAndClear();
        subsc.AddUnsub(EventBus.Subscribe<EquipEvent>(OnEquipEvent));
    }

    protected override void OnEnable()
    {
        if (!isEquipSlotCell) return;
        item = UserData.Instance.GetEquipedItem(part);
        subsc.UnsubAndClear();
        subsc.AddUnsub(EventBus.Subscribe<EquipEvent>(OnEquipEvent));
        UpdateItem();
    }

    protected override void OnDisable() => subsc.UnsubAndClear();

    /// <summary>Redraws the cell from <see cref="item"/>.</summary>
    public void UpdateItem()
    {
        var row = item?.Equipment;
        if (item != null)
        {
            // an item whose row is gone shows no picture
            ShowIcon(row?.Icon);
            equipMark?.SetActive(EquipmentText.IsEquipped(item));
            ShowGlow(row != null ? EquipmentText.Glow(row.grade) : null);
            return;
        }
        ShowGlow(null);
        equipMark?.SetActive(false);
        ShowIcon(isEquipSlotCell ? equipSlotTypeSp : null);
    }

    /// <summary>Tells the equipment panel this item was pressed.</summary>
    public void Click() => EventBus.Publish(new EquipEvent(item, EquipEvent.EventType.Select));

    private void OnEquipEvent(EquipEvent e)
    {
        if (isEquipSlotCell)
        {
            if (e.eventType != EquipEvent.EventType.Equip) return;
            item = UserData.Instance.GetEquipedItem(part);
            UpdateItem();
            return;
        }
        bool same = e.invenItem != null && e.invenItem == item;
        bool redraw = e.eventType switch
        {
            EquipEvent.EventType.Equip => same || (item != null && e.invenItem?.Equipment != null && e.invenItem.Equipment.type == item.Equipment?.type),
            EquipEvent.EventType.CountChange => same,
            _ => false,
        };
        if (redraw) UpdateItem();
    }

    private void ShowIcon(Sprite? sprite)
    {
        if (icon == null) return;
        icon.GameObject.SetActive(sprite != null);
        if (sprite == null) return;
        icon.Sprite = sprite;
        icon.SetNativeSize();
        icon.Transform.LocalScale = new Vector3(IconScale);
    }

    private void ShowGlow(Sprite? sprite)
    {
        if (glow == null) return;
        glow.GameObject.SetActive(sprite != null);
        if (sprite != null) glow.Sprite = sprite;
    }
}
