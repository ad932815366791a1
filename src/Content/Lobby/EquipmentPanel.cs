/*
 * Builds the equipment page as a tree of objects and wires it to the components that run it.
 * RegisterTemplates has to run before Build, because the inventory list asks for its cell by
 * template path while the page is being built. Build makes the fusion panel early, since the
 * summary's button needs it, and adds the two popups last so that they lie over the list; then it
 * hides all three. The helpers below are shared: slots and list cells both come from BuildCell,
 * and the item popup uses Lock for its upgrade button.
 */
using System.Numerics;
using Spellstroke.Engine.Core;
using Spellstroke.Engine.Rendering;
using Spellstroke.Engine.Scenes;
using Spellstroke.Engine.UI;
using Spellstroke.Game.Data.Player;
using Spellstroke.Game.Data.Tables;
using Spellstroke.Game.Screens.Framework;
using Spellstroke.Game.Screens.Lobby.Equipment;
using static Spellstroke.Content.Ui;

namespace Spellstroke.Content.Lobby;

/// <summary>
/// The equipment page: the six slots with the hero's health and attack and the fusion button, six type
/// filters, the inventory list, and the item and scroll panels over them; the fusion panel takes the page's
/// place when opened.
/// </summary>
internal static class EquipmentPanel
{
    /// <summary>
    /// CellSize is also the size at which a cell's icon is drawn unscaled; BuildCell shrinks or
    /// enlarges it in proportion.
    /// </summary>
    public const float CellSize = 120, CellGap = 10;
    public const int Columns = 5;
    /// <summary>
    /// Lock names passed to UI_Lock through Lock: the first for the item popup's upgrade button,
    /// the second for the fusion button on this page.
    /// </summary>
    public const string UpgradeLock = "EquipUpgrade", FusionLock = "Fusion";

    /// <summary>The slot cells' parts, in slot order, and their empty pictures.</summary>
    internal static readonly (EquipedPart Part, string Sprite)[] Slots =
    [
        (EquipedPart.Weapon, "slot_weapon"), (EquipedPart.Armor, "slot_armor"), (EquipedPart.Ring1, "slot_accessory"),
        (EquipedPart.Ring2, "slot_accessory"), (EquipedPart.Fellow1, "slot_fellow"), (EquipedPart.Fellow2, "slot_fellow"),
    ];

    /// <summary>
    /// Ties the two cell builders to their template paths. List looks a cell up by the same path,
    /// so a builder missing here leaves it without a template.
    /// </summary>
    public static void RegisterTemplates()
    {
        Templates.Register(ContentTemplatePaths.EquipmentCell, parent => BuildCell("UI_EquipmentCell", parent, CellSize).GameObject);
        Templates.Register(ContentTemplatePaths.EquipmentFusionCell, FusionPanel.BuildCell);
    }

    /// <summary>
    /// Builds the whole page under the given parent and returns its root, which holds the main view
    /// and the fusion panel side by side.
    /// </summary>
    public static GameObject Build(RectTransform pages)
    {
        var root = Ui.Stretch("EquipmentPage", pages.Transform);
        var page = root.GameObject.AddComponent<UI_EquipmentPage>();

        var mainRt = Ui.Stretch("UI_Equipment", root.Transform);
        var main = mainRt.GameObject.AddComponent<UI_Equipment>();
        // Made before the summary, whose button opens it, and given the main view's object because
        // the two take turns on the page.
        var fusion = FusionPanel.Build(root, mainRt.GameObject);
        page.equipmentMain = mainRt.GameObject;
        page.fusion = fusion.GameObject;

        BuildSummary(mainRt, main, fusion.GameObject);
        BuildFilters(mainRt, main);
        main.itemList = List(mainRt, "ItemList", new Vector2(0, -130), new Vector2(680, 660), ContentTemplatePaths.EquipmentCell, CellSize);

        // Children of the main view, so they disappear with it when the main view is switched off.
        main.equipmentDetail = EquipmentDetailPanel.Build(mainRt);
        main.scrollDetail = EquipmentDetailPanel.BuildScroll(mainRt);
        // Hidden only at the end, once each part is built and assigned. The components keep their
        // references and can be shown later.
        main.equipmentDetail.GameObject.SetActive(false);
        main.scrollDetail.GameObject.SetActive(false);
        fusion.GameObject.SetActive(false);
        return root.GameObject;
    }

    // The slots in a row, the health and attack under them, and the fusion button.
    private static void BuildSummary(RectTransform main, UI_Equipment equipment, GameObject fusion)
    {
        var panel = Panel("StatPanel", main.Transform, Centre, new Vector2(0, 368), new Vector2(690, 200));
        panel.RaycastTarget = false;
        var p = panel.Transform;
        // Six cells of 100, placed 110 apart from -275 to 275, which centres the row. The start is
        // worked out for six slots, so adding one to Slots means changing it as well.
        for (int i = 0; i < Slots.Length; i++)
        {
            var cell = BuildCell("SlotCell" + i, p, 100, Centre);
            // BuildCell sets an anchor but no position; without this line the slots would lie on
            // top of one another.
            cell.CachedRectTransform.AnchoredPosition = new Vector2(-275 + i * 110, 38);
            // Marks the cell as a fixed slot, unlike the inventory cells from the same builder,
            // and gives it its part and the picture for when it is empty.
            cell.isEquipSlotCell = true;
            cell.part = Slots[i].Part;
            cell.equipSlotTypeSp = Sprite("Images/UI/Icons/" + Slots[i].Sprite);
        }
        equipment.hpT = Text("HpT", p, Centre, new Vector2(-210, -58), new Vector2(240, 44), 28, TextAnchor.MiddleLeft);
        equipment.atkT = Text("AtkT", p, Centre, new Vector2(20, -58), new Vector2(220, 44), 28, TextAnchor.MiddleLeft);

        var (button, _) = TextButton("OpenFusionBtn", p, Centre, new Vector2(245, -58), new Vector2(170, 64), "Images/UI/Button/btn_purple", GameData.FindEtcStr(EtcKeys.Fusion), 28);
        // The button only switches the fusion panel on; it does not hide the main view itself.
        button.OnClick.AddListener(() => fusion.SetActive(true));
        Lock(button, FusionLock);
    }

    // Weapon, armour, accessory, companion gear, scroll, everything.
    private static void BuildFilters(RectTransform main, UI_Equipment equipment)
    {
        var row = Ui.Box("Filters", main.Transform, Centre, new Vector2(0, 232), new Vector2(680, 56));
        var group = row.GameObject.AddComponent<ToggleGroup>();
        // the lit filter tapped again goes off: everything is listed
        group.AllowSwitchOff = true;
        // The position in this array is the filter's index in equipment.toggles, so the order
        // matters. The null entry is the filter for everything, which has no icon and gets
        // AllCaption instead.
        string?[] icons =
        [
            "Images/UI/Icons/slot_weapon", "Images/UI/Icons/slot_armor", "Images/UI/Icons/slot_accessory",
            "Images/UI/Icons/slot_fellow", "Images/Items/scroll_upgrade", null,
        ];
        var toggles = new Toggle[icons.Length];
        for (int i = 0; i < icons.Length; i++)
        {
            toggles[i] = FilterToggle("Toggle" + i, row, new Vector2(-275 + i * 110, 0), new Vector2(104, 56), group,
                icons[i], icons[i] == null ? AllCaption : null);
            // The new value is ignored: the handler takes no argument and runs when a filter goes
            // off as well as when one goes on.
            toggles[i].OnValueChanged.AddListener(_ => equipment.toggleMenuChanged());
        }
        equipment.toggles = toggles;
    }

    /// <summary>
    /// Shown on the filter that has no icon to explain it.
    /// </summary>
    public const string AllCaption = "전체";

    /// <summary>A filter toggle: its frame, the lit frame while on, and an icon or a caption.</summary>
    internal static Toggle FilterToggle(string name, RectTransform parent, Vector2 pos, Vector2 size, ToggleGroup group, string? icon, string? caption)
    {
        var back = Panel(name, parent.Transform, Centre, pos, size, "Images/UI/Frame/cell");
        // As large as the frame behind it, so it covers that frame while the toggle is on. It
        // ignores presses, which go to the frame.
        var mark = Panel("Selected", back.Transform, Centre, Vector2.Zero, size, "Images/UI/Frame/cell_selected");
        mark.RaycastTarget = false;
        var toggle = back.GameObject.AddComponent<Toggle>();
        toggle.TargetGraphic = back;
        toggle.Graphic = mark;
        toggle.Group = group;
        // Icon and caption are checked separately, so a caller may give either, both or neither.
        if (icon != null) Ui.Image("Icon", back.Transform, Centre, Vector2.Zero, new Vector2(48, 48), icon).RaycastTarget = false;
        if (caption != null) Text("Caption", back.Transform, Centre, Vector2.Zero, size, 26, text: caption);
        return toggle;
    }

    /// <summary>A vertical recycling list of square cells under a scroll view; the template is cloned from its path.</summary>
    internal static UI_IntList List(RectTransform parent, string name, Vector2 pos, Vector2 size, string template, float cellW)
    {
        var view = Ui.Box(name, parent.Transform, Centre, pos, size);
        var back = view.GameObject.AddComponent<Image>();
        back.Sprite = Sprite("Images/UI/Frame/panel_dark");
        back.Type = ImageType.Sliced;
        var (viewport, content, scroll) = Ui.ScrollView(view, size, horizontal: false);

        var list = view.GameObject.AddComponent<UI_IntList>();
        list.cellParent = content;
        // The column count is fixed and does not follow the list's width, so the padding below has
        // to take up the difference.
        list.column = Columns;
        // Shares the leftover width between both sides. At 680 wide with cells of 120: (680 - 600
        // - 40) / 2 = 20. At that width, cells wider than 128 would make it negative. The cast
        // below drops any fraction.
        float side = (size.X - Columns * cellW - (Columns - 1) * CellGap) / 2;
        list.padding = new RectOffset { left = (int)side, right = (int)side, top = 12, bottom = 12 };
        list.spacing = new Vector2(CellGap, CellGap);
        // Puts one cell under the content, the same object the list has as its cellParent, to
        // serve as the template.
        Templates.Instantiate(template, content);
        return list;
    }

    /// <summary>A square cell object with its behaviour, the cell frame and a button on it that the frame lights.</summary>
    internal static (T Cell, RectTransform Rect, Button Button) CellFrame<T>(string name, Transform? parent, float size, Vector2? anchor = null)
        where T : Component, new()
    {
        var rt = new RectTransform();
        var go = new GameObject(name, transform: rt, parent: parent);
        // Both anchors are one point, so SizeDelta is the real size. The default is the parent's
        // top left corner, which suits list cells; the equipment slots pass the centre.
        rt.AnchorMin = rt.AnchorMax = anchor ?? new Vector2(0, 1);
        // With the pivot in the middle, a position set later refers to the cell's centre.
        rt.Pivot = new Vector2(0.5f, 0.5f);
        rt.SizeDelta = new Vector2(size, size);
        var cell = go.AddComponent<T>();
        var frame = go.AddComponent<Image>();
        frame.Sprite = Sprite("Images/UI/Frame/cell");
        frame.Type = ImageType.Sliced;
        var button = go.AddComponent<Button>();
        button.TargetGraphic = frame;
        return (cell, rt, button);
    }

    /// <summary>An item cell: frame, grade frame, icon and equipped mark; the frame takes the press.</summary>
    internal static UI_EquipmentCell BuildCell(string name, Transform? parent, float size, Vector2? anchor = null)
    {
        // Used both for the list template and for the six slots, so a change here shows up in
        // both.
        var (cell, rt, button) = CellFrame<UI_EquipmentCell>(name, parent, size, anchor);
        button.OnClick.AddListener(cell.Click);

        // Four units smaller than the cell on each side, so the cell's frame stays visible around
        // it. The sprite is left empty for the cell to set.
        cell.glow = Ui.Image("Glow", rt, Centre, Vector2.Zero, new Vector2(size - 8, size - 8), null);
        cell.glow.RaycastTarget = false;
        var iconRoot = Ui.Box("IconRoot", rt, Centre, Vector2.Zero, new Vector2(32, 32));
        // A list cell of 120 gives scale 1 and an icon of 32; a slot of 100 gives about 0.83 and
        // an icon of nearly 27.
        iconRoot.LocalScale = new Vector3(size / CellSize);
        cell.icon = Ui.Image("Icon", iconRoot, Centre, Vector2.Zero, new Vector2(32, 32), null);
        cell.icon.RaycastTarget = false;
        var mark = Ui.Image("EquipMark", rt, TopRight, new Vector2(-18, -18), new Vector2(32, 32), "Images/UI/Icons/check");
        mark.RaycastTarget = false;
        // The cell holds the whole object, not the image, so it shows the mark by switching the
        // object on. It starts off, as a new cell has no item.
        cell.equipMark = mark.GameObject;
        mark.GameObject.SetActive(false);
        return cell;
    }

    /// <summary>The account level's lock on a button, with the lock picture shown only while locked.</summary>
    internal static UI_Lock Lock(Button button, string lockName)
    {
        // Added to the button's own object and pointed back at that button, with the name that
        // says which lock applies.
        var lk = button.GameObject.AddComponent<UI_Lock>();
        lk.lockObj = button;
        lk.lockPropName = lockName;
        var icon = Ui.Image("Lock", button.Transform, Left, new Vector2(30, 0), new Vector2(40, 40), "Images/UI/Icons/lock");
        // Lets a press on the picture through to the button under it.
        icon.RaycastTarget = false;
        lk.onlyLockObj = icon.GameObject;
        // Starts hidden; UI_Lock has the object in onlyLockObj and can show it from there.
        icon.GameObject.SetActive(false);
        return lk;
    }
}
