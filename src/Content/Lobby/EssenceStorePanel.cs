/*
 * Builds the essence store's object tree and wires its buttons; what the amounts are and what a
 * transfer does is left to the two components it adds. Build makes the root, the shade and the
 * panel, then lets BuildStore and BuildWithdraw each add one tab's area and fill that component's
 * fields. The two areas share one spot, and so do the input and result panels inside each, so what
 * shows depends on which objects are active. The tab buttons swap the areas through Show, while
 * the close button and both result buttons switch off the root. The root starts inactive, and the
 * caller has to activate it.
 */
using System.Numerics;
using Spellstroke.Engine.Core;
using Spellstroke.Engine.Rendering;
using Spellstroke.Engine.UI;
using Spellstroke.Game.Data.Tables;
using Spellstroke.Game.Screens.Framework;
using Spellstroke.Game.Screens.Lobby;
using static Spellstroke.Content.Lobby.LobbyUi;
using static Spellstroke.Content.Ui;

namespace Spellstroke.Content.Lobby;

/// <summary>
/// The essence store over the lobby: a shade, the gems, two tabs (store, withdraw) over their panels, each with
/// its input panel and its result panel, and the close button. Built hidden; the home page's store button opens it.
/// </summary>
internal static class EssenceStorePanel
{
    /// <summary>
    /// EssenceFill goes on bars under an essence caption. StoreFill goes on the store's own bars
    /// and on both draggable amount bars, so a new bar should follow the side it measures.
    /// </summary>
    private const string EssenceFill = "Images/UI/Bar/exp_fill", StoreFill = "Images/UI/Bar/mp_fill";

    public static GameObject Build(Transform parent)
    {
        var root = Ui.Stretch("EssenceStore", parent);
        // the shade takes the taps meant for the lobby under it
        Ui.Stretch("Shade", root.Transform).GameObject.AddComponent<Image>().Color = new Engine.Primitives.Color(0, 0, 0, 0.6f);

        // The panel comes after the shade under the same root, so it is drawn over it and its
        // buttons get the tap first.
        var panel = Panel("Panel", root.Transform, Centre, Vector2.Zero, new Vector2(660, 900));
        var p = panel.Transform;
        Text("Title", p, Top, new Vector2(0, -50), new Vector2(560, 60), 34, color: Gold, text: GameData.FindEtcStr(EtcKeys.EssenceStore)).Bold = true;

        var gems = Ui.Box("Gems", p, TopLeft, new Vector2(110, -50), new Vector2(160, 44));
        Ui.Image("GemIcon", gems.Transform, Left, new Vector2(20, 0), new Vector2(36, 36), "Images/UI/Currency/gem").RaycastTarget = false;
        // The component sits on the gem box and is handed its label through gemTxt; no amount is
        // written here, so the label is built without text.
        var resource = gems.GameObject.AddComponent<UI_Resource>();
        resource.gemTxt = Text("GemTxt", gems.Transform, Left, new Vector2(100, 0), new Vector2(100, 40), 24, TextAnchor.MiddleLeft);

        // Both areas are built while active and come before the essence bar, which therefore lies
        // over whichever tab is showing.
        var store = BuildStore(p);
        var withdraw = BuildWithdraw(p);
        // what the store holds, under both tabs
        StoreEssenceBar.Build(p, Bottom, new Vector2(0, 46), 600);
        // The areas overlap exactly, so one must start inactive. Switching this one off makes the
        // store the first tab seen, without going through Show.
        withdraw.GameObject.SetActive(false);

        var (storeTab, _) = TextButton("StoreTab", p, Top, new Vector2(-150, -130), new Vector2(280, 70), "Images/UI/Button/btn_blue",
            GameData.FindEtcStr(EtcKeys.StoreEssence), 26);
        // Each tab passes its own area first and the other second. A third tab would need Show to
        // take more than one area to switch off.
        storeTab.OnClick.AddListener(() => Show(store.GameObject, withdraw.GameObject));
        var (withdrawTab, _) = TextButton("WithdrawTab", p, Top, new Vector2(150, -130), new Vector2(280, 70), "Images/UI/Button/btn_purple",
            GameData.FindEtcStr(EtcKeys.Withdraw), 26);
        withdrawTab.OnClick.AddListener(() => Show(withdraw.GameObject, store.GameObject));

        var close = IconButton("StoreCloseBtn", p, TopRight, new Vector2(-44, -44), 64, "Images/UI/Button/btn_close");
        close.OnClick.AddListener(() => root.GameObject.SetActive(false));
        // This comes last, once the whole tree and its listeners exist. The close button does the
        // same to the root, so reopening shows the same objects again, not a fresh build.
        root.GameObject.SetActive(false);
        return root.GameObject;
    }

    /// <summary>
    /// The old area goes off before the new one comes on, so the two are not active together. The
    /// input and result panels inside an area are not touched here, so resetting them is up to the
    /// area's component.
    /// </summary>
    private static void Show(GameObject on, GameObject off)
    {
        off.SetActive(false);
        on.SetActive(true);
    }

    /// <summary>
    /// Builds the store tab's area and returns its component with the fields set. Build needs the
    /// returned component just for its GameObject, which the tab buttons switch.
    /// </summary>
    private static UI_ExtractEssence BuildStore(Transform panel)
    {
        var area = Ui.Box("UI_ExtractEssence", panel, Centre, new Vector2(0, -60), new Vector2(620, 700));
        var w = area.GameObject.AddComponent<UI_ExtractEssence>();
        var a = area.Transform;

        var input = Ui.Box("SavePopup", a, Centre, Vector2.Zero, new Vector2(620, 700));
        // The component gets this panel as savePopup and the result panel as confirmPopup. They
        // cover the same 620 by 700 space, so it needs both references to show one in place of the
        // other.
        w.savePopup = input.GameObject;
        var i = input.Transform;
        Caption(i, "EssenceCaption", -30, GameData.FindEtcStr(EtcKeys.Essence));
        w.currentEssenceState = Text("CurrentEssenceState", i, Top, new Vector2(0, -70), new Vector2(560, 40), 24);
        w.currentEsSlider = Ui.Bar("CurrentEsSlider", i, Top, new Vector2(0, -120), new Vector2(520, 30), EssenceFill);
        Caption(i, "AmountCaption", -160, GameData.FindEtcStr(EtcKeys.StoreEssence));
        w.extractEssenceState = Text("ExtractEssenceState", i, Top, new Vector2(0, -200), new Vector2(560, 40), 26, color: Gold);
        // Handle makes this bar draggable; the other bars of the tab skip it and serve as
        // displays. No range or value is set here, so the component has to supply them.
        w.extractSlider = Handle(Ui.Bar("ExtractSlider", i, Top, new Vector2(0, -260), new Vector2(520, 40), StoreFill));

        var (plain, _) = TextButton("ExtractBtn", i, Bottom, new Vector2(-150, 150), new Vector2(270, 130), "Images/UI/Button/btn_green",
            GameData.FindEtcStr(EtcKeys.StoreEssence), 28);
        plain.OnClick.AddListener(w.ClickExtractBtn);
        Text("GemCaption", i, Bottom, new Vector2(150, 240), new Vector2(280, 40), 20, color: Muted, text: GameData.FindEtcStr(EtcKeys.StoreEssenceGem));
        // The caption is built empty because its text is not known here. It gets wrapping, and the
        // label is kept in extractBtnTxt so that the component can write to it.
        var (gem, gemTxt) = TextButton("ExtractBtnUsingGem", i, Bottom, new Vector2(150, 150), new Vector2(270, 130), "Images/UI/Button/btn_yellow", "", 22);
        gemTxt.Wrap = true;
        gem.OnClick.AddListener(w.ClickExtractBtnUsingGem);
        // Mind the names: extractBtn holds the gem button, whose object is called
        // ExtractBtnUsingGem. The object called ExtractBtn is the plain button, which is wired
        // above but stored in no field.
        w.extractBtn = gem;
        w.extractBtnTxt = gemTxt;

        var result = Ui.Box("ConfirmPopup", a, Centre, Vector2.Zero, new Vector2(620, 700));
        w.confirmPopup = result.GameObject;
        var r = result.Transform;
        Caption(r, "EssenceCaption", -30, GameData.FindEtcStr(EtcKeys.Essence));
        w.resultEssenceState = Text("ResultEssenceState", r, Top, new Vector2(0, -70), new Vector2(560, 40), 26);
        // Two bars of the same size sit one above the other for comparison: 24 high and 35 apart,
        // which leaves 11 between them. The store pair below uses the same spacing.
        w.confirmPreE = Ui.Bar("ConfirmPreE", r, Top, new Vector2(0, -115), new Vector2(520, 24), EssenceFill);
        w.confirmE = Ui.Bar("ConfirmE", r, Top, new Vector2(0, -150), new Vector2(520, 24), EssenceFill);
        Caption(r, "StoreCaption", -220, GameData.FindEtcStr(EtcKeys.EssenceStore));
        w.resultEssenceStoreState = Text("ResultEssenceStoreState", r, Top, new Vector2(0, -260), new Vector2(560, 40), 26, color: Gold);
        w.confirmPreEIS = Ui.Bar("ConfirmPreEIS", r, Top, new Vector2(0, -305), new Vector2(520, 24), StoreFill);
        w.confirmEIS = Ui.Bar("ConfirmEIS", r, Top, new Vector2(0, -340), new Vector2(520, 24), StoreFill);
        var (ok, _) = TextButton("ConfirmBtn", r, Bottom, new Vector2(0, 150), new Vector2(240, 90), "Images/UI/Button/btn_gray", GameData.FindEtcStr(EtcKeys.Close), 28);
        // The panel's parent is the root made in Build, so this closes the whole store and not
        // just the result. It relies on that nesting: with another object between root and panel,
        // the tap would hide that object and leave the shade over the lobby.
        ok.OnClick.AddListener(() => panel.Parent!.GameObject.SetActive(false));
        // Hidden so that the tab starts on its input panel; both would otherwise be drawn on the
        // same spot.
        result.GameObject.SetActive(false);
        return w;
    }

    /// <summary>
    /// Works like BuildStore, but with one action button and a result panel of three bars, one for
    /// essence and two for the store.
    /// </summary>
    private static UI_EssenceWithdraw BuildWithdraw(Transform panel)
    {
        var area = Ui.Box("UI_EssenceWithdraw", panel, Centre, new Vector2(0, -60), new Vector2(620, 700));
        var w = area.GameObject.AddComponent<UI_EssenceWithdraw>();
        var a = area.Transform;

        var input = Ui.Box("WithdrawObj", a, Centre, Vector2.Zero, new Vector2(620, 700));
        w.withdrawObj = input.GameObject;
        var i = input.Transform;
        Caption(i, "EssenceCaption", -30, GameData.FindEtcStr(EtcKeys.Essence));
        w.E_State = Text("E_State", i, Top, new Vector2(0, -70), new Vector2(560, 40), 24);
        w.preE = Ui.Bar("PreE", i, Top, new Vector2(0, -115), new Vector2(520, 24), EssenceFill);
        w.afterE = Ui.Bar("AfterE", i, Top, new Vector2(0, -150), new Vector2(520, 24), EssenceFill);
        Caption(i, "AmountCaption", -210, GameData.FindEtcStr(EtcKeys.Withdraw));
        w.ES_State = Text("ES_State", i, Top, new Vector2(0, -250), new Vector2(560, 40), 26, color: Gold);
        // The amount to withdraw is picked on this bar, the one draggable bar of the tab. As in
        // the store tab, its range is left to the component.
        w.withdrawSlider = Handle(Ui.Bar("WithdrawSlider", i, Top, new Vector2(0, -310), new Vector2(520, 40), StoreFill));
        var (go, _) = TextButton("WithdrawBtn", i, Bottom, new Vector2(0, 150), new Vector2(280, 110), "Images/UI/Button/btn_green",
            GameData.FindEtcStr(EtcKeys.Withdraw), 30);
        go.OnClick.AddListener(w.Withdraw);

        var result = Ui.Box("ConfirmObj", a, Centre, Vector2.Zero, new Vector2(620, 700));
        w.confirmObj = result.GameObject;
        var r = result.Transform;
        Caption(r, "EssenceCaption", -30, GameData.FindEtcStr(EtcKeys.Essence));
        w.confirmE_State = Text("ConfirmE_State", r, Top, new Vector2(0, -70), new Vector2(560, 40), 26);
        w.confirmE = Ui.Bar("ConfirmE", r, Top, new Vector2(0, -120), new Vector2(520, 24), EssenceFill);
        Caption(r, "StoreCaption", -200, GameData.FindEtcStr(EtcKeys.EssenceStore));
        w.confirmES_State = Text("ConfirmES_State", r, Top, new Vector2(0, -240), new Vector2(560, 40), 26, color: Gold);
        w.confirmPreES = Ui.Bar("ConfirmPreES", r, Top, new Vector2(0, -285), new Vector2(520, 24), StoreFill);
        w.confirmES = Ui.Bar("ConfirmES", r, Top, new Vector2(0, -320), new Vector2(520, 24), StoreFill);
        var (ok, _) = TextButton("ConfirmBtn", r, Bottom, new Vector2(0, 150), new Vector2(240, 90), "Images/UI/Button/btn_gray", GameData.FindEtcStr(EtcKeys.Close), 28);
        // Closes the whole store through the panel's parent, as the store tab's result button
        // does, and so depends on the same nesting.
        ok.OnClick.AddListener(() => panel.Parent!.GameObject.SetActive(false));
        result.GameObject.SetActive(false);
        return w;
    }

    /// <summary>
    /// Adds a muted heading. The offset y counts from the parent's top edge, so lower headings have
    /// more negative values: -30 is near the top, -220 further down.
    /// </summary>
    private static void Caption(Transform parent, string name, float y, string text) =>
        Text(name, parent, Top, new Vector2(0, y), new Vector2(560, 36), 22, color: Muted, text: text);

    // A bar the finger moves: interactable, with a round knob on the value, as tall as the bar. The knob slides
    // in an area inset by its half width at each end, so at either end of the range it stays whole on the bar.
    private static Slider Handle(Slider bar)
    {
        // SizeDelta equals the real size just when the anchors coincide, as for the fixed-size
        // bars passed in here. A bar 40 high gives a knob 40 wide and insets of 20, so on a width
        // of 520 the knob's centre travels 480.
        float knob = ((RectTransform)bar.Transform).SizeDelta.Y;
        var area = Ui.Stretch("HandleArea", bar.Transform, left: knob / 2, right: knob / 2);
        // The height of 0 is an addition to the area's height, not the height itself, which is how
        // the knob comes out as tall as the bar.
        var handle = Ui.Image("Handle", area, Left, Vector2.Zero, new Vector2(knob, 0), "Images/UI/Bar/joystick_knob");
        bar.HandleRect = handle.RectTransform;
        bar.TargetGraphic = handle;
        bar.Interactable = true;
        bar.Transition = SelectableTransition.ColorTint;
        // The same bar is returned, so a call can wrap Ui.Bar and be assigned straight to a
        // component's field.
        return bar;
    }
}
