/*
 * Builds the detail and slot popups that companion cells open. Both builders get their root, panel
 * and close button from Frame, put their component on that root, fill the panel, and switch the
 * root off at the end. Because the component sits on the root, activating its GameObject brings up
 * the shade and the panel together. FriendPanel keeps the returned components on the page, where
 * the cells pick them up.
 */
using System.Globalization;
using System.Numerics;
using Spellstroke.Engine.Core;
using Spellstroke.Engine.Rendering;
using Spellstroke.Engine.UI;
using Spellstroke.Game.Data.Tables;
using Spellstroke.Game.Screens.Lobby.Friend;
using static Spellstroke.Content.Lobby.LobbyUi;
using static Spellstroke.Content.Ui;

namespace Spellstroke.Content.Lobby;

/// <summary>The companion page's popups, each over a shade that takes the page's taps, with a close button; built hidden.</summary>
internal static class FriendPopups
{
    /// <summary>
    /// The step is 12 more than the slot's size, which is the gap between neighbouring slots.
    /// </summary>
    private const float SlotSize = 110, SlotStep = 122;

    /// <summary>The detail popup: name, icon, the two texts and three rows of name, level and value.</summary>
    public static UI_FriendDetailPopup BuildDetail(Transform page)
    {
        var (root, p) = Frame("UI_FriendDetailPopup", page, new Vector2(620, 760), "FriendDetailCloseBtn");
        var popup = root.AddComponent<UI_FriendDetailPopup>();
        popup.skillName = Text("SkillName", p, Top, new Vector2(0, -56), new Vector2(460, 56), 34, color: Gold);
        popup.skillName.Bold = true;
        // Icon and texts are built empty apart from their style; the component holds them in
        // fields and has to fill them for the companion shown.
        popup.skillIcon = Ui.Image("SkillIcon", p, Top, new Vector2(0, -185), new Vector2(150, 150), null);
        popup.skillIcon.PreserveAspect = true;
        popup.skillIcon.RaycastTarget = false;
        popup.desc1 = Text("Desc1", p, Top, new Vector2(0, -300), new Vector2(560, 60), 24);
        popup.desc2 = Text("Desc2", p, Top, new Vector2(0, -370), new Vector2(560, 60), 22, color: Muted);
        // Rows are 60 high and 75 apart, leaving 15 between them. Each field holds the row itself,
        // whose texts are reached by child position.
        popup.p1 = DetailRow("P1", p, -460);
        popup.p2 = DetailRow("P2", p, -535);
        popup.p3 = DetailRow("P3", p, -610);
        root.SetActive(false);
        return popup;
    }

    /// <summary>The slot popup: five slot buttons, each a number (child 0) and the companion's icon (child 1).</summary>
    public static UI_FriendEquipPopup BuildEquip(Transform page)
    {
        var (root, p) = Frame("UI_FriendEquipPopup", page, new Vector2(660, 420), "FriendEquipCloseBtn");
        var popup = root.AddComponent<UI_FriendEquipPopup>();
        Text("Title", p, Top, new Vector2(0, -56), new Vector2(460, 56), 34, color: Gold, text: GameData.FindEtcStr(EtcKeys.Equip)).Bold = true;
        // As wide as all the slots at their step, and 50 taller than a slot, to leave space for
        // the numbers hanging under them.
        var slots = Ui.Box("SkillSlotParent", p, Centre, new Vector2(0, -20), new Vector2(SlotStep * UI_FriendEquipPopup.SlotCount, SlotSize + 50));
        popup.skillSlotParent = slots.GameObject;
        // Puts the middle of the row at 0: five slots give -(5 - 1) * 122 / 2 = -244, so they
        // stand at -244, -122, 0, 122 and 244.
        float left = -(UI_FriendEquipPopup.SlotCount - 1) * SlotStep / 2;
        for (int i = 0; i < UI_FriendEquipPopup.SlotCount; i++)
        {
            // A copy for the click handler. The loop variable is shared by all the lambdas, so
            // without it every slot would pass the count reached when the loop ended.
            int idx = i;
            var slot = Panel("Slot" + i, slots.Transform, Centre, new Vector2(left + i * SlotStep, 16), new Vector2(SlotSize, SlotSize), "Images/UI/Frame/cell");
            var button = slot.GameObject.AddComponent<Button>();
            button.TargetGraphic = slot;
            button.OnClick.AddListener(() => popup.EquipClick(idx));
            // The label counts from 1 while EquipClick gets the index from 0, so the slot showing
            // 1 sends 0. The number is created before the icon to keep their child order.
            Text("Number", slot.Transform, Bottom, new Vector2(0, -22), new Vector2(SlotSize, 34), 24, color: Muted,
                text: (i + 1).ToString(CultureInfo.InvariantCulture));
            var icon = Ui.Image("Icon", slot.Transform, Centre, Vector2.Zero, new Vector2(90, 90), null);
            icon.PreserveAspect = true;
            icon.RaycastTarget = false;
            // An image with no picture would draw as a plain block, so it is disabled until it has
            // one. The object itself stays active and keeps its place as child 1.
            icon.Enabled = false;
        }
        root.SetActive(false);
        return popup;
    }

    // The shade, the panel and its close button.
    private static (GameObject Root, Transform Panel) Frame(string name, Transform page, Vector2 size, string closeName)
    {
        // The shade is created before the panel, so it lies under it and catches the taps that
        // miss it. The caller must still add its component to the returned root and switch it off.
        var root = Ui.Stretch(name, page);
        Ui.Stretch("Shade", root.Transform).GameObject.AddComponent<Image>().Color = new Engine.Primitives.Color(0, 0, 0, 0.6f);
        var panel = Panel("Panel", root.Transform, Centre, Vector2.Zero, size, "Images/UI/Frame/popup");
        var close = IconButton(closeName, panel.Transform, TopRight, new Vector2(-44, -44), 64, "Images/UI/Button/btn_close");
        close.OnClick.AddListener(() => root.GameObject.SetActive(false));
        return (root.GameObject, panel.Transform);
    }

    // A detail row: child 0 the property's name, child 1 its level, child 2 its value.
    private static Transform DetailRow(string name, Transform parent, float y)
    {
        var row = Panel(name, parent, Top, new Vector2(0, y), new Vector2(560, 60), "Images/UI/Frame/panel_dark");
        row.RaycastTarget = false;
        // Name, level and value must be created in this order, since the row is handed over as a
        // bare Transform and its texts are told apart by index.
        Text("Name", row.Transform, Left, new Vector2(110, 0), new Vector2(200, 48), 24, TextAnchor.MiddleLeft, Muted);
        Text("Lv", row.Transform, Centre, new Vector2(20, 0), new Vector2(120, 48), 24, color: Gold);
        Text("Value", row.Transform, Right, new Vector2(-90, 0), new Vector2(160, 48), 24, TextAnchor.MiddleRight);
        return row.Transform;
    }
}
