using Spellstroke.Engine.Core;
using Spellstroke.Engine.UI;
using Spellstroke.Game.Data.Player;
using EtcKeys = Spellstroke.Game.Data.Tables.EtcKeys;

namespace Spellstroke.Game.Screens.Lobby.Equipment;

/// <summary>A scroll's small panel: name, description, picture and how many are held.</summary>
public class UI_ScrollDetail : Behaviour
{
    public Label? nameT;
    public Label? descT;
    public Label? countStatT;
    public Image? icon;

    /// <summary>Fills the panel; whether it shows is the caller's affair. A scroll without its row shows no name nor picture.</summary>
    public void Init(InvenItem invenItem)
    {
        var row = invenItem.Equipment;
        if (nameT != null) nameT.Text = EquipmentText.Name(row);
        if (descT != null) descT.Text = EquipmentText.Desc(row);
        if (icon != null)
        {
            icon.Sprite = row?.Icon;
            icon.GameObject.SetActive(row?.Icon != null);
            if (row?.Icon != null) icon.SetNativeSize();
        }
        if (countStatT != null) countStatT.Text = EquipmentText.Format(EtcKeys.ItemCount, invenItem.itemCount);
    }

    public void Close() => GameObject.SetActive(false);
}
