/*
 * Builds the equipment fusion panel and the cells of its list, leaving the fusion rules to
 * UI_EquipmentFusion. Build puts that component on the root and hands it the three item pictures,
 * the button, the filters, the list and the result panel, and wires the presses to its methods.
 * BuildCell makes a single list entry whose press goes to the cell's own Click. The filters work
 * by position: types, icons and toggles must keep the same order.
 */
using System.Numerics;
using Spellstroke.Engine.Core;
using Spellstroke.Engine.Rendering;
using Spellstroke.Engine.UI;
using Spellstroke.Game.Data.Tables;
using Spellstroke.Game.Screens.Lobby.Equipment;
using static Spellstroke.Content.Ui;
using EquipType = Spellstroke.Game.Data.Tables.Equipment.EquipType;

namespace Spellstroke.Content.Lobby;

/// <summary>
/// The fusion panel: back button and title, the main item between its two materials, the fusion button, four
/// type filters and the list of entries; the result panel over it all.
/// </summary>
internal static class FusionPanel
{
    /// <summary>
    /// Used both for the list's layout and for the cell itself, so the two stay in step when it
    /// changes.
    /// </summary>
    public const float CellSize = 120;

    public static UI_EquipmentFusion Build(RectTransform page, GameObject equipmentMain)
    {
        var root = Ui.Stretch("UI_EquipmentFusion", page.Transform);
        var fusion = root.GameObject.AddComponent<UI_EquipmentFusion>();
        // The equipment view is just stored for the component; it is neither shown nor hidden
        // here.
        fusion.ui_equipmentMain = equipmentMain;
        var back = Panel("Back", root.Transform, Centre, Vector2.Zero, new Vector2(700, 940));
        back.RaycastTarget = false;
        var t = root.Transform;

        IconButton("BackBtn", t, Centre, new Vector2(-300, 415), 72, "Images/UI/Button/btn_back").OnClick.AddListener(fusion.ClickBack);
        fusion.title = Text("Title", t, Centre, new Vector2(40, 415), new Vector2(560, 50), 28, color: Gold);

        (fusion.mat1Glow, fusion.matItem1Icon) = Frame("Mat1Frame", t, new Vector2(-230, 280), 130);
        (fusion.mainItemGlow, fusion.mainItemIcon) = Frame("MainFrame", t, new Vector2(0, 280), 150);
        (fusion.mat2Glow, fusion.matItem2Icon) = Frame("Mat2Frame", t, new Vector2(230, 280), 130);

        var (button, _) = TextButton("FusionBtn", t, Centre, new Vector2(0, 140), new Vector2(260, 80), "Images/UI/Button/btn_green", GameData.FindEtcStr(EtcKeys.Fusion), 32);
        button.OnClick.AddListener(fusion.ClickFusion);
        fusion.fusionBtn = button;

        var row = Ui.Box("Filters", t, Centre, new Vector2(0, 50), new Vector2(460, 56));
        var group = row.GameObject.AddComponent<ToggleGroup>();
        // Index i here belongs to toggle i and icon i: entry 1 is Armor with slot_armor. The loop
        // runs over the icons, so a type added without an icon would get no toggle.
        fusion.types = [EquipType.Weapon, EquipType.Armor, EquipType.Accessory, EquipType.Fellow];
        string[] icons = ["slot_weapon", "slot_armor", "slot_accessory", "slot_fellow"];
        var toggles = new Toggle[icons.Length];
        for (int i = 0; i < icons.Length; i++)
        {
            // Centres fall at -165, -55, 55 and 165. At 104 wide the toggles leave gaps of 6 and
            // span 434 of the row's 460.
            toggles[i] = EquipmentPanel.FilterToggle("Toggle" + i, row, new Vector2(-165 + i * 110, 0), new Vector2(104, 56), group, "Images/UI/Icons/" + icons[i], null);
            // One handler serves all four toggles and is told no index, so the component needs the
            // toggles array to see which filter is on.
            toggles[i].OnValueChanged.AddListener(fusion.ToggleChange);
        }
        fusion.toggles = toggles;

        fusion.itemList = EquipmentPanel.List(root, "FusionList", new Vector2(0, -225), new Vector2(680, 480), ContentTemplatePaths.EquipmentFusionCell, CellSize);
        // Built last, so it covers the list and buttons when active. It is hidden right after,
        // while the fusion panel itself is left active for the caller to manage.
        fusion.fusionResult = FusionResultPanel.Build(root);
        fusion.fusionResult.GameObject.SetActive(false);
        return fusion;
    }

    /// <summary>A fusion list cell: frame, grade frame, icon, level and the chosen mark; the frame takes the press.</summary>
    internal static GameObject BuildCell(Transform? parent)
    {
        var (cell, rt, button) = EquipmentPanel.CellFrame<UI_EquipmentFusionCell>("UI_EquipmentFusionCell", parent, CellSize);
        button.OnClick.AddListener(cell.Click);
        var go = cell.GameObject;

        // The grade frame is 8 smaller than the cell, which leaves a border of 4 on each side.
        // Like the other pictures here it ignores presses, so they reach the cell's button.
        cell.glow = Ui.Image("Glow", rt, Centre, Vector2.Zero, new Vector2(CellSize - 8, CellSize - 8), null);
        cell.glow.RaycastTarget = false;
        cell.icon = Ui.Image("Icon", rt, Centre, new Vector2(0, 2), new Vector2(80, 80), null);
        cell.icon.RaycastTarget = false;
        cell.lvT = Text("LvT", rt, TopLeft, new Vector2(CellSize / 2f, -24), new Vector2(CellSize - 28, 24), 18, TextAnchor.MiddleLeft);
        // Created after the pictures but then moved to child 0, which shifts the glow, icon and
        // level up by one; code that looks up children by index must allow for that.
        var mark = Panel("SelectMark", rt, Centre, Vector2.Zero, new Vector2(CellSize, CellSize), "Images/UI/Frame/cell_selected");
        mark.RaycastTarget = false;
        // under the picture: the chosen cell still shows its item
        mark.Transform.SetSiblingIndex(0);
        cell.selectMark = mark.GameObject;
        // A new cell starts unchosen; the mark is kept as a GameObject so the component can switch
        // it.
        mark.GameObject.SetActive(false);
        return go;
    }

    // A framed picture: the grade frame and the item's icon.
    internal static (Image Glow, Image Icon) Frame(string name, Transform parent, Vector2 pos, float size)
    {
        // Sizes follow from the frame: 150 gives a glow of 142 and an icon of 112.5, and 130 gives
        // 122 and 97.5. The glow is made first so that the icon is drawn over it.
        var frame = Panel(name, parent, Centre, pos, new Vector2(size, size), "Images/UI/Frame/cell");
        frame.RaycastTarget = false;
        var glow = Ui.Image("Glow", frame.Transform, Centre, Vector2.Zero, new Vector2(size - 8, size - 8), null);
        glow.RaycastTarget = false;
        var icon = Ui.Image("Icon", frame.Transform, Centre, Vector2.Zero, new Vector2(size * 0.75f, size * 0.75f), null);
        icon.RaycastTarget = false;
        return (glow, icon);
    }
}
