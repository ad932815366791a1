/*
 * Builds the skill page and, separately, the skill cell that its list clones. Build adds the
 * element toggles, the essence bar, the scrolling list and the two popups, storing their
 * references in one UI_Magic component. A cell finds that component by searching up from its
 * parent and copies the popups from it, so the popups must be in place before the first cell is
 * made. BuildCell can also run without a parent, and the cell then has no popups or hero
 * properties.
 */
using System.Numerics;
using Spellstroke.Engine.Core;
using Spellstroke.Engine.Rendering;
using Spellstroke.Engine.Scenes;
using Spellstroke.Engine.UI;
using Spellstroke.Game.Data.Tables;
using Spellstroke.Game.Screens.Framework;
using Spellstroke.Game.Screens.Lobby.Magic;
using static Spellstroke.Content.Lobby.LobbyUi;
using static Spellstroke.Content.Ui;

namespace Spellstroke.Content.Lobby;

/// <summary>
/// The skill page: six element toggles (Fire first) over a vertical list of skill cells, and the detail and
/// slot popups over both. The cell is a template the list clones.
/// </summary>
internal static class MagicPanel
{
    public const float CellWidth = 690, CellHeight = 260, ToggleWidth = 112, ToggleHeight = 70;
    /// <summary>
    /// ListTop is the depth below the page's top where the list starts: the toggles, the essence
    /// bar and a gap of 8. The height is whatever remains down to 930, so a taller essence bar
    /// shortens the list and leaves its bottom edge in place.
    /// </summary>
    private const float ToggleBarHeight = 100, ListTop = ToggleBarHeight + StoreEssenceBar.Height + 8, ListWidth = 700,
        ListHeight = 930 - ListTop;

    /// <summary>
    /// One row for each element, in display order; the index here is also the index in
    /// elementToggles. The handlers take the UI_Magic as an argument because the table is static
    /// while the component is made anew with each page.
    /// </summary>
    private static readonly (string Name, EtcKey Text, Action<UI_Magic, bool> Handler)[] Elements =
    [
        ("FireToggle", EtcKeys.FireEl, (m, b) => m.SetCategoryFire(b)),
        ("WaterToggle", EtcKeys.WaterEl, (m, b) => m.SetCategoryWater(b)),
        ("EarthToggle", EtcKeys.EarthEl, (m, b) => m.SetCategoryEarth(b)),
        ("WindToggle", EtcKeys.WindEl, (m, b) => m.SetCategoryWind(b)),
        ("LightToggle", EtcKeys.LightEl, (m, b) => m.SetCategoryLight(b)),
        ("DarkToggle", EtcKeys.DarkEl, (m, b) => m.SetCategoryDark(b)),
    ];

    public static GameObject Build(RectTransform pages)
    {
        var page = Ui.Stretch("UI_Magic", pages.Transform);
        var magic = page.GameObject.AddComponent<UI_Magic>();
        BuildToggles(page, magic);
        // level-ups spend the store: its contents over the list
        StoreEssenceBar.Build(page.Transform, Top, new Vector2(0, -ToggleBarHeight - StoreEssenceBar.Height / 2), ListWidth);
        // Comes before the popups so that they are later siblings and draw over the list.
        var content = BuildList(page, magic);
        magic.detailPopup = MagicPopups.BuildDetail(page);
        // Passes on what magic.heroProps holds at this moment; assigning that field again later
        // would not reach the popup.
        magic.detailPopup.heroProps = magic.heroProps;
        magic.equipPopup = MagicPopups.BuildEquip(page);
        magic.detailPopup.GameObject.SetActive(false);
        magic.equipPopup.GameObject.SetActive(false);
        // the template: the first child of the content, built from the cell's template so the list's clones are fresh builds
        Templates.Instantiate(ContentTemplatePaths.MagicCell, content);
        return page.GameObject;
    }

    /// <summary>
    /// Creates the toggles in one group and stores each in magic.elementToggles under its index in
    /// Elements.
    /// </summary>
    private static void BuildToggles(RectTransform page, UI_Magic magic)
    {
        var bar = Ui.Box("Elements", page.Transform, Top, new Vector2(0, -ToggleBarHeight / 2), new Vector2(720, ToggleBarHeight));
        var group = bar.GameObject.AddComponent<ToggleGroup>();
        // Centres the toggles: six on a step of 112 put the first at -(5 * 112) / 2 = -280 and the
        // last at 280. Each is 106 wide, which leaves 6 between neighbours.
        float left = -(Elements.Length - 1) * ToggleWidth / 2;
        var size = new Vector2(ToggleWidth - 6, ToggleHeight);
        magic.elementToggles = new Toggle[Elements.Length];
        for (int i = 0; i < Elements.Length; i++)
        {
            var (name, text, handler) = Elements[i];
            var back = Panel(name, bar.Transform, Centre, new Vector2(left + i * ToggleWidth, 0), size, "Images/UI/Frame/cell");
            var mark = Panel("Selected", back.Transform, Centre, Vector2.Zero, size, "Images/UI/Frame/cell_selected");
            mark.RaycastTarget = false;
            Text("Text", back.Transform, Centre, Vector2.Zero, size, 28, text: GameData.FindEtcStr(text)).Bold = true;
            var toggle = back.GameObject.AddComponent<Toggle>();
            toggle.TargetGraphic = back;
            toggle.Graphic = mark;
            toggle.Group = group;
            // Runs before the listener is added and without notifying, so switching the first
            // toggle on calls no handler while the page is still being built.
            toggle.SetIsOnWithoutNotify(i == 0);
            // The handler gets the new value whether the toggle goes on or off, so changing
            // element can call two of them: the old one with false and the new one with true.
            toggle.OnValueChanged.AddListener(b => handler(magic, b));
            magic.elementToggles[i] = toggle;
        }
    }

    private static RectTransform BuildList(RectTransform page, UI_Magic magic)
    {
        // The list hangs from the page's top and is placed by its centre, hence half its height
        // below ListTop.
        var pos = new Vector2(0, -ListTop - ListHeight / 2);
        Panel("ListBack", page.Transform, Top, pos, new Vector2(ListWidth + 10, ListHeight + 10), "Images/UI/Frame/panel_dark").RaycastTarget = false;
        var view = Ui.Box("MagicList", page.Transform, Top, pos, new Vector2(ListWidth, ListHeight));
        var (viewport, content, scroll) = Ui.ScrollView(view, new Vector2(ListWidth, ListHeight), horizontal: false);

        // The list component sits on the view but places its cells under the scroll view's
        // content, the same rect that is returned for the template cell.
        var list = view.GameObject.AddComponent<UI_IntList>();
        list.cellParent = content;
        list.column = 1;
        // Splits the width the cell leaves over: (700 - 690) / 2 = 5 on the left, so the single
        // column is centred.
        list.padding = new RectOffset { left = (int)((ListWidth - CellWidth) / 2), top = 6, bottom = 6 };
        list.spacing = new Vector2(0, 10);
        magic.list = list;
        return content;
    }

    /// <summary>A skill cell; its popups are those of the page it is built under.</summary>
    internal static GameObject BuildCell(Transform? parent)
    {
        var rt = new RectTransform();
        var go = new GameObject("UI_MagicCell", transform: rt, parent: parent);
        // Anchored to the parent's top left corner with a centred pivot, so a cell's position is
        // the distance from that corner to its middle.
        rt.AnchorMin = new Vector2(0, 1);
        rt.AnchorMax = new Vector2(0, 1);
        rt.Pivot = new Vector2(0.5f, 0.5f);
        rt.SizeDelta = new Vector2(CellWidth, CellHeight);
        var cell = go.AddComponent<UI_MagicCell>();
        // The search goes up from the parent and gives null when there is none; the three fields
        // below then stay null instead of throwing.
        var magic = parent?.GetComponentInParent<UI_Magic>();
        cell.detailPopup = magic?.detailPopup;
        cell.equipPopup = magic?.equipPopup;
        cell.heroProps = magic?.heroProps;
        var t = rt.Transform;

        // the frame takes the press, so a drag that starts on a cell moves the list
        Panel("Frame", t, Centre, Vector2.Zero, new Vector2(CellWidth, CellHeight), "Images/UI/Frame/cell");
        var detail = Ui.Image("DetailBtn", t, TopLeft, new Vector2(76, -76), new Vector2(116, 116), "Images/UI/Frame/panel_light", ImageType.Sliced);
        var detailBtn = detail.GameObject.AddComponent<Button>();
        detailBtn.TargetGraphic = detail;
        detailBtn.OnClick.AddListener(cell.ShowDetailPopup);
        cell.icon = Ui.Image("Icon", detail.Transform, Centre, Vector2.Zero, new Vector2(96, 96), null);
        cell.icon.PreserveAspect = true;
        cell.icon.RaycastTarget = false;

        cell.magicName = Text("MagicName", t, TopLeft, new Vector2(310, -34), new Vector2(300, 44), 32, TextAnchor.MiddleLeft, Gold);
        cell.magicName.Bold = true;
        var (equip, _) = TextButton("EquipBtn", t, TopRight, new Vector2(-82, -40), new Vector2(140, 60), "Images/UI/Button/btn_blue",
            GameData.FindEtcStr(EtcKeys.Equip), 26);
        equip.OnClick.AddListener(cell.ShowEquipClick);
        cell.equipBtn = equip.GameObject;

        // The rows are numbered from 1, like the level-up buttons below, so row n and button n
        // carry the same number.
        cell.propTxt1 = PropRow(t, 1);
        cell.propTxt2 = PropRow(t, 2);
        cell.propTxt3 = PropRow(t, 3);

        // Shares its place and size with BuyPopup below. Both start active, and the cell holds
        // both objects so that it can show one of them.
        var btns = Ui.Box("Btns", t, Bottom, new Vector2(0, 48), new Vector2(CellWidth - 20, 80));
        cell.btns = btns.GameObject;
        cell.lvUpBtn1 = LvUpButton(btns, cell, 1);
        cell.lvUpBtn2 = LvUpButton(btns, cell, 2);
        cell.lvUpBtn3 = LvUpButton(btns, cell, 3);

        var buy = Ui.Box("BuyPopup", t, Bottom, new Vector2(0, 48), new Vector2(CellWidth - 20, 80));
        cell.buyPopupObj = buy.GameObject;
        var (buyBtn, caption) = TextButton("BuyBtn", buy.Transform, Centre, Vector2.Zero, new Vector2(320, 72), "Images/UI/Button/btn_yellow",
            GameData.FindEtcStr(EtcKeys.Buy), 28);
        buyBtn.OnClick.AddListener(cell.BuySkill);
        // Moves the caption off the centre to make room for the gem and the price. Across the 320
        // button the caption covers -140 to -20, the gem -10 to 30 and the price 40 to 140.
        caption.RectTransform.AnchoredPosition = new Vector2(-80, 0);
        caption.RectTransform.SizeDelta = new Vector2(120, 60);
        Ui.Image("GemIcon", buyBtn.Transform, Centre, new Vector2(10, 0), new Vector2(40, 40), "Images/UI/Currency/gem").RaycastTarget = false;
        cell.buyCostTxt = Text("BuyCostTxt", buyBtn.Transform, Centre, new Vector2(90, 0), new Vector2(100, 50), 28, TextAnchor.MiddleLeft, Gold);
        return go;
    }

    // A property row under the name: child 0 the description, child 1 the value.
    private static Transform PropRow(Transform cell, int n)
    {
        // Rows step down by 34: -80, -114 and -148. The third ends at -164, which is 96 above the
        // cell's bottom, while the level-up buttons reach up to 85.
        var row = Ui.Box("PropTxt" + n, cell, TopLeft, new Vector2(340, -80 - (n - 1) * 34), new Vector2(360, 32));
        Text("Desc", row.Transform, Left, new Vector2(100, 0), new Vector2(200, 32), 22, TextAnchor.MiddleLeft, Muted);
        Text("Value", row.Transform, Right, new Vector2(-80, 0), new Vector2(160, 32), 22, TextAnchor.MiddleRight);
        return row.Transform;
    }

    // A level-up button: child 0 the property's name, child 1 the price or the maximum sign.
    private static Button LvUpButton(RectTransform btns, UI_MagicCell cell, int n)
    {
        var size = new Vector2(210, 74);
        // Centres at 105, 335 and 565 with a width of 210 leave gaps of 20, and the third button
        // ends at 670, exactly the width of the Btns box.
        var img = Ui.Image("LvUpBtn" + n, btns.Transform, Left, new Vector2(105 + (n - 1) * 230, 0), size, "Images/UI/Button/btn_green", ImageType.Sliced);
        var button = img.GameObject.AddComponent<Button>();
        button.TargetGraphic = img;
        // on the bright green: white and gold, bold, with a heavier outline
        Contrasted(Text("PropName", img.Transform, Centre, new Vector2(0, 17), new Vector2(200, 30), 21));
        Contrasted(Text("Cost", img.Transform, Centre, new Vector2(0, -15), new Vector2(200, 34), 25, color: Gold));
        // n is this call's own parameter, so each button reports its own number, 1 to 3.
        button.OnClick.AddListener(() => cell.ClickLvUpBtn(n));
        return button;
    }

    /// <summary>
    /// Changes the given label in place and returns nothing, so it can wrap the call that creates
    /// the label when no reference needs keeping.
    /// </summary>
    internal static void Contrasted(Label label)
    {
        label.Bold = true;
        label.OutlineWidth = 3;
    }
}
