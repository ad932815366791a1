/*
 * Builds the companion page and the cells of its list, and routes their presses to UI_Friend and
 * UI_FriendCell. Build creates the page component and both popups, then the kind toggles, the
 * essence bar and the scrolling list. A cell finds its popups by climbing from its parent to
 * UI_Friend, so the page must have its popup fields set before the list is filled. Rows and
 * level-up buttons are read by child position, which makes the order of the calls that create
 * their texts part of the contract.
 */
using System.Numerics;
using Spellstroke.Engine.Core;
using Spellstroke.Engine.Rendering;
using Spellstroke.Engine.Scenes;
using Spellstroke.Engine.UI;
using Spellstroke.Game.Data.Tables;
using Spellstroke.Game.Screens.Framework;
using Spellstroke.Game.Screens.Lobby.Friend;
using static Spellstroke.Content.Lobby.LobbyUi;
using static Spellstroke.Content.Ui;

namespace Spellstroke.Content.Lobby;

/// <summary>
/// The companion page: six kind toggles over the list of that kind's companions (cells cloned from the
/// companion cell template), and the detail and slot popups over both.
/// </summary>
internal static class FriendPanel
{
    /// <summary>
    /// The cell width also sets the widths of the list, its back and the essence bar, so changing
    /// it resizes the page's whole middle column.
    /// </summary>
    public const float CellWidth = 660, CellHeight = 420;
    /// <summary>
    /// Toggles 110 wide at steps of 115 leave gaps of 5. ListTop adds the toggle row, the essence
    /// bar and a gap of 8, so the list moves down by itself if either grows.
    /// </summary>
    private const float ToggleWidth = 110, ToggleHeight = 76, ToggleStep = 115, ToggleBarHeight = 110,
        ListTop = ToggleBarHeight + StoreEssenceBar.Height + 8;

    /// <summary>The kind toggles' names and caption keys, in kind order.</summary>
    private static readonly (string Name, EtcKey Key)[] Kinds =
    [
        ("WitchToggle", EtcKeys.Witch), ("NinjaToggle", EtcKeys.Ninja), ("KnightToggle", EtcKeys.Knight),
        ("SaintToggle", EtcKeys.Saint), ("ThiefToggle", EtcKeys.Thief), ("MonsterToggle", EtcKeys.Monster),
    ];

    public static GameObject Build(RectTransform pages)
    {
        var page = Ui.Stretch("UI_Friend", pages.Transform);
        // The component goes on the page root because cells look for it among their ancestors.
        var friend = page.GameObject.AddComponent<UI_Friend>();
        // the popups first, so the cells built below can find them; they are moved over the list afterwards
        friend.detailPopup = FriendPopups.BuildDetail(page.Transform);
        friend.equipPopup = FriendPopups.BuildEquip(page.Transform);

        BuildToggles(page, friend);
        // level-ups spend the store: its contents over the list
        StoreEssenceBar.Build(page.Transform, Top, new Vector2(0, -ToggleBarHeight - StoreEssenceBar.Height / 2), CellWidth + 30);
        // This instantiates a cell, so it has to follow the two popup assignments; a cell built
        // earlier would take null for both.
        friend.list = BuildList(page);

        // Later siblings are drawn on top and hit first. The slot popup is moved last, so it would
        // also lie over the detail popup if both were open.
        friend.detailPopup.Transform.SetAsLastSibling();
        friend.equipPopup.Transform.SetAsLastSibling();
        return page.GameObject;
    }

    private static void BuildToggles(RectTransform page, UI_Friend friend)
    {
        var row = Ui.Box("KindToggles", page.Transform, Top, new Vector2(0, -ToggleBarHeight / 2), new Vector2(720, ToggleBarHeight));
        var group = row.GameObject.AddComponent<ToggleGroup>();
        // Matched with Kinds by index: entry 3 there is Saint, and entry 3 here is SetKindSaint.
        // Reorder both together, or a toggle will show one kind's caption and select another. A
        // kind without a handler would run past the end of this array.
        Action<bool>[] handlers =
        [
            friend.SetKindWitch, friend.SetKindNinja, friend.SetKindKnight,
            friend.SetKindSaint, friend.SetKindThief, friend.SetKindMonster,
        ];
        // Centres the row: six toggles give -(6 - 1) * 115 / 2 = -287.5, so their centres run from
        // -287.5 to 287.5. With the toggle width that is 685 across, inside the row's 720.
        float left = -(Kinds.Length - 1) * ToggleStep / 2;
        for (int i = 0; i < Kinds.Length; i++)
        {
            var size = new Vector2(ToggleWidth, ToggleHeight);
            var back = Panel(Kinds[i].Name, row.Transform, Centre, new Vector2(left + i * ToggleStep, 0), size, "Images/UI/Frame/cell");
            var mark = Panel("Selected", back.Transform, Centre, Vector2.Zero, size, "Images/UI/Frame/cell_selected");
            // The mark covers the whole toggle, so it must let presses through to the back, which
            // is the toggle's target.
            mark.RaycastTarget = false;
            Text("Caption", back.Transform, Centre, Vector2.Zero, size, 24, text: GameData.FindEtcStr(Kinds[i].Key));
            var toggle = back.GameObject.AddComponent<Toggle>();
            toggle.TargetGraphic = back;
            toggle.Graphic = mark;
            toggle.Group = group;
            // The first kind starts selected. The state is set silently and before the listener is
            // added, so no SetKind method runs while the page is being built.
            toggle.SetIsOnWithoutNotify(i == 0);
            toggle.OnValueChanged.AddListener(handlers[i]);
            // Added in loop order, so a toggle has the same index in kindToggles as its kind has
            // in Kinds.
            friend.kindToggles.Add(toggle);
        }
    }

    /// <summary>
    /// Builds the dark back and the scrolling view over it, and returns the list component that
    /// sits on the view. Both are created with zero size and then get anchors that follow the
    /// page's height.
    /// </summary>
    private static UI_IntList BuildList(RectTransform page)
    {
        var back = Panel("ListBack", page.Transform, Top, Vector2.Zero, Vector2.Zero, "Images/UI/Frame/panel_dark");
        back.RaycastTarget = false;
        var backRt = back.RectTransform;
        backRt.AnchorMin = new Vector2(0.5f, 0);
        backRt.AnchorMax = new Vector2(0.5f, 1);
        // The anchors span the page's full height, so the negative height is a reduction. If
        // ListTop were 150 on a page 1000 high, the back would be 850 high and shifted down 75,
        // which puts its top 150 below the page's top and its bottom on the page's bottom.
        backRt.SizeDelta = new Vector2(CellWidth + 30, -ListTop);
        backRt.AnchoredPosition = new Vector2(0, -ListTop / 2);
        var view = Ui.Box("FriendList", page.Transform, Top, Vector2.Zero, Vector2.Zero);
        view.AnchorMin = new Vector2(0.5f, 0);
        view.AnchorMax = new Vector2(0.5f, 1);
        // Takes 10 more off the height and moves down to match, so the view starts 10 below the
        // back's top and still ends at the page's bottom.
        view.SizeDelta = new Vector2(CellWidth + 20, -ListTop - 10);
        view.AnchoredPosition = new Vector2(0, -(ListTop + 10) / 2);
        var (viewport, content, scroll) = Ui.ScrollView(view, Vector2.Zero, horizontal: false);

        var list = view.GameObject.AddComponent<UI_IntList>();
        list.cellParent = content;
        list.column = 1;
        list.spacing = new Vector2(0, 12);
        // The view is 20 wider than a cell, so a left padding of 10 centres the single column.
        list.padding = new RectOffset { left = 10, top = 6 };
        Templates.Instantiate(ContentTemplatePaths.FriendCell, content);
        return list;
    }

    /// <summary>A companion cell; the popups it opens are those of the page it is built under.</summary>
    internal static GameObject BuildCell(Transform? parent)
    {
        var rt = new RectTransform();
        var go = new GameObject("UI_FriendCell", transform: rt, parent: parent);
        // Both anchors are the parent's top left corner while the pivot is the cell's centre. A
        // cell flush with that corner therefore has its position at (330, -210).
        rt.AnchorMin = new Vector2(0, 1);
        rt.AnchorMax = new Vector2(0, 1);
        rt.Pivot = new Vector2(0.5f, 0.5f);
        rt.SizeDelta = new Vector2(CellWidth, CellHeight);
        var cell = go.AddComponent<UI_FriendCell>();
        // Without a parent, or outside a companion page, this is null and both popup fields stay
        // null; building the cell still succeeds.
        var page = parent?.GetComponentInParent<UI_Friend>();
        cell.detailPopup = page?.detailPopup;
        cell.equipPopup = page?.equipPopup;

        // the frame takes the press, so a drag that starts on a cell scrolls the list
        var frame = Panel("Frame", rt.Transform, Centre, Vector2.Zero, new Vector2(CellWidth, CellHeight), "Images/UI/Frame/cell");
        var f = frame.Transform;

        // Built without a picture, since the cell does not yet know its companion. The icon is a
        // button too and opens the same detail popup as the info button beside it.
        cell.icon = Ui.Image("IconBtn", f, Centre, new Vector2(-240, 120), new Vector2(130, 130), null);
        cell.icon.PreserveAspect = true;
        var iconBtn = cell.icon.GameObject.AddComponent<Button>();
        iconBtn.TargetGraphic = cell.icon;
        iconBtn.OnClick.AddListener(cell.ShowDetailPopup);
        var info = IconButton("DetailBtn", f, Centre, new Vector2(-168, 170), 48, "Images/UI/Button/btn_info");
        info.OnClick.AddListener(cell.ShowDetailPopup);
        cell.friendName = Text("FriendName", f, Centre, new Vector2(-240, 30), new Vector2(170, 40), 28, color: Gold);
        cell.friendName.Bold = true;

        var (equip, _) = TextButton("EquipBtn", f, Centre, new Vector2(-240, -35), new Vector2(160, 56), "Images/UI/Button/btn_blue",
            GameData.FindEtcStr(EtcKeys.Equip), 26);
        equip.OnClick.AddListener(cell.ShowEquipClick);
        cell.equipBtn = equip.GameObject;

        cell.propTxt1 = PropRow("PropTxt1", f, 150);
        cell.propTxt2 = PropRow("PropTxt2", f, 90);
        cell.propTxt3 = PropRow("PropTxt3", f, 30);

        // The level-up row and the buy button share the strip at -140. Each is handed to the cell
        // as one object, so that either can be switched as a whole; neither is switched off here.
        var btns = Ui.Box("Btns", f, Centre, new Vector2(0, -140), new Vector2(640, 100));
        cell.btns = btns.GameObject;
        // The numbers passed on count from 1, matching the field names, so ClickLvUpBtn receives
        // 1, 2 or 3 and not an array index.
        cell.lvUpBtn1 = LvUpButton("LvUpBtn1", btns.Transform, -215, cell, 1);
        cell.lvUpBtn2 = LvUpButton("LvUpBtn2", btns.Transform, 0, cell, 2);
        cell.lvUpBtn3 = LvUpButton("LvUpBtn3", btns.Transform, 215, cell, 3);

        var (buy, buyCaption) = TextButton("BuyBtn", f, Centre, new Vector2(0, -140), new Vector2(340, 96), "Images/UI/Button/btn_yellow",
            GameData.FindEtcStr(EtcKeys.Buy), 28);
        // Moves the caption off the centre to make room on the 340 wide button: the caption covers
        // -160 to -20, the gem -14 to 34 and the price 35 to 145.
        buyCaption.RectTransform.AnchoredPosition = new Vector2(-90, 0);
        buyCaption.RectTransform.SizeDelta = new Vector2(140, 60);
        Ui.Image("GemIcon", buy.Transform, Centre, new Vector2(10, 0), new Vector2(48, 48), "Images/UI/Currency/gem").RaycastTarget = false;
        cell.buyCostTxt = Text("BuyCostTxt", buy.Transform, Centre, new Vector2(90, 0), new Vector2(110, 50), 30, TextAnchor.MiddleLeft, Gold);
        buy.OnClick.AddListener(cell.BuyCell);
        cell.buyBtn = buy.GameObject;
        return go;
    }

    // A property row: child 0 its name, child 1 its value.
    private static Transform PropRow(string name, Transform parent, float y)
    {
        var row = Panel(name, parent, Centre, new Vector2(90, y), new Vector2(420, 52), "Images/UI/Frame/panel_dark");
        row.RaycastTarget = false;
        // These two calls fix the child indexes, so a new text or icon has to be added after them.
        Text("Name", row.Transform, Left, new Vector2(80, 0), new Vector2(140, 44), 22, TextAnchor.MiddleLeft, Muted);
        Text("Value", row.Transform, Left, new Vector2(290, 0), new Vector2(250, 44), 24, TextAnchor.MiddleLeft);
        return row.Transform;
    }

    // A level-up button: child 0 the property's key, child 1 the essence price.
    private static Button LvUpButton(string name, Transform parent, float x, UI_FriendCell cell, int number)
    {
        var size = new Vector2(200, 96);
        var img = Ui.Image(name, parent, Centre, new Vector2(x, 0), size, "Images/UI/Button/btn_green", ImageType.Sliced);
        var button = img.GameObject.AddComponent<Button>();
        button.TargetGraphic = img;
        // The two texts must come before the essence icon; creating the icon first would shift
        // them to children 1 and 2.
        MagicPanel.Contrasted(Text("Prop", img.Transform, Centre, new Vector2(0, 22), new Vector2(190, 36), 23));
        MagicPanel.Contrasted(Text("Cost", img.Transform, Centre, new Vector2(16, -20), new Vector2(140, 40), 26, color: Gold));
        Ui.Image("EssenceIcon", img.Transform, Centre, new Vector2(-62, -20), new Vector2(36, 36), "Images/UI/Currency/essence").RaycastTarget = false;
        // The lambda captures this call's own number, so the three buttons stay distinct though
        // they share one cell.
        button.OnClick.AddListener(() => cell.ClickLvUpBtn(number));
        return button;
    }
}
