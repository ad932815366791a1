using System.Globalization;
using Spellstroke.Engine.Core;
using Spellstroke.Engine.UI;
using Spellstroke.Game.Data.Player;
using Spellstroke.Game.Screens.Framework;

namespace Spellstroke.Game.Screens.Lobby.Equipment;

/// <summary>An entry of the fusion list: icon, grade frame, level and the mark of a chosen entry.</summary>
public class UI_EquipmentFusionCell : TableViewCell<int>
{
    public Image? icon;
    public Image? glow;
    public Label? lvT;
    public GameObject? selectMark;
    public UI_EquipmentFusion? fusion;
    public InvenItem? item;

    public override void UpdateContent(int itemData)
    {
        base.UpdateContent(itemData);
        item = EquipmentText.Owned(itemData);
        var row = item?.Equipment;
        if (glow != null)
        {
            var sprite = row != null ? EquipmentText.Glow(row.grade) : null;
            glow.GameObject.SetActive(sprite != null);
            glow.Sprite = sprite;
        }
        if (icon != null)
        {
            icon.Sprite = row?.Icon;
            icon.GameObject.SetActive(row?.Icon != null);
        }
        if (lvT != null) lvT.Text = item != null ? "Lv." + item.level.ToString(CultureInfo.InvariantCulture) : "";
        var f = Fusion;
        selectMark?.SetActive(item != null && f != null && (item == f.mainItem || f.matItems.Contains(item)));
    }

    /// <summary>Chooses or releases this entry, then redraws the cell.</summary>
    public void Click()
    {
        var f = Fusion;
        if (f == null || item == null) return;
        f.SelectItem(item);
        if (nowUsing) UpdateContent(item.code);
    }

    // a cell cloned by the list finds its panel above it
    private UI_EquipmentFusion? Fusion => fusion ??= GetComponentInParent<UI_EquipmentFusion>();
}
