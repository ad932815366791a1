/*
 * Builds the shop page: two boxes made by one routine and told apart by their code, plus a single
 * result popup they share. The result is built first because each box stores a reference to it,
 * then moved to the end of the page's children and hidden. Widgets are assigned to the fields of
 * the box and result components, and button clicks go straight to those components' methods.
 */
using System.Numerics;
using Spellstroke.Engine.Core;
using Spellstroke.Engine.Primitives;
using Spellstroke.Engine.Rendering;
using Spellstroke.Engine.UI;
using Spellstroke.Game.Data.Tables;
using Spellstroke.Game.Screens.Lobby;
using static Spellstroke.Content.Lobby.LobbyUi;
using static Spellstroke.Content.Ui;

namespace Spellstroke.Content.Lobby;

/// <summary>The shop page: the gold box (1) and the gem box (2), and the result popup both open into.</summary>
internal static class ShopPanel
{
    public static GameObject Build(RectTransform pages)
    {
        var page = Ui.Stretch("UI_TreasureBox", pages.Transform);
        page.GameObject.AddComponent<UI_TitledPage>().pageKey = EtcKeys.Shop;

        var result = BuildResult(page);
        // At 400 tall, centres at 230 and -200 put the boxes at 30 to 430 and -400 to 0, leaving
        // 30 between them.
        BuildBox(page, result, 1, new Vector2(0, 230));
        BuildBox(page, result, 2, new Vector2(0, -200));
        // drawn over the boxes
        result.Transform.SetAsLastSibling();
        // Hidden only after its widgets are built and wired; both boxes keep the same reference
        // while it is inactive.
        result.GameObject.SetActive(false);
        return page.GameObject;
    }

    /// <summary>
    /// The code goes into the object's name and the component, and also picks the chest's tint, so
    /// it must differ between boxes.
    /// </summary>
    private static void BuildBox(RectTransform page, UI_TreasureBoxResult result, int code, Vector2 pos)
    {
        var panel = Panel("Box" + code, page.Transform, Centre, pos, new Vector2(660, 400));
        panel.RaycastTarget = false;
        var box = panel.GameObject.AddComponent<UI_TreasureBox>();
        box.code = code;
        box.boxResult = result;
        // Gold is at index 0 and gem at index 1; keep the order, since the array carries no other
        // label for them.
        box.costIcons = [Sprite("Images/UI/Currency/gold"), Sprite("Images/UI/Currency/gem")];
        var p = panel.Transform;
        box.nameT = Text("Name", p, Top, new Vector2(0, -50), new Vector2(600, 50), 36, color: Gold);
        box.nameT.Bold = true;
        box.descT = Text("Desc", p, Top, new Vector2(0, -110), new Vector2(600, 40), 24, color: Muted);
        // the chest between the description and the time left, which sits just over the button
        var chest = Ui.Image("BoxImg", p, Centre, new Vector2(0, 8), new Vector2(112, 112), "Images/UI/RandomEvent/event_chest");
        chest.RaycastTarget = false;
        // the gem box in a cooler colour
        if (code == 2) chest.Color = Color.FromBytes(200, 170, 255);
        // Measured from the panel's centre, this line spans about -87 to -51, between the chest's
        // lower edge at -48 and the button's top at -95. Moving any of the three needs the others
        // checked.
        box.leftTimeT = Text("LeftTime", p, Bottom, new Vector2(0, 131), new Vector2(600, 36), 24);

        var face = Ui.Image("GotBtn", p, Bottom, new Vector2(0, 60), new Vector2(320, 90), "Images/UI/Button/btn_yellow", ImageType.Sliced);
        // The button is assembled by hand because it carries two alternative faces instead of one
        // caption.
        var btn = face.GameObject.AddComponent<Button>();
        btn.TargetGraphic = face;
        box.gotBtn = btn;
        btn.OnClick.AddListener(box.click);
        // child 0 the free face, child 1 the paid face
        Text("Free", btn.Transform, Centre, Vector2.Zero, new Vector2(300, 60), 32, text: GameData.FindEtcStr(EtcKeys.Free));
        // An empty box groups the icon and the cost, so the paid face can be switched as one child
        // against the free label. It must be created after that label to stay child 1.
        var paid = Ui.Box("Paid", btn.Transform, Centre, Vector2.Zero, new Vector2(300, 90));
        box.constIcon = Ui.Image("CostIcon", paid.Transform, Centre, new Vector2(-60, 0), new Vector2(48, 48), null);
        box.constIcon.RaycastTarget = false;
        box.costT = Text("Cost", paid.Transform, Centre, new Vector2(40, 0), new Vector2(160, 60), 32, TextAnchor.MiddleLeft, Gold);
    }

    /// <summary>
    /// Returns the popup still active; Build orders and hides it once the boxes exist. The dim
    /// image is created before the panel so that it draws behind it and over the page.
    /// </summary>
    private static UI_TreasureBoxResult BuildResult(RectTransform page)
    {
        var root = Ui.Stretch("UI_TreasureBoxResult", page.Transform);
        Ui.Image("Dim", root.Transform, Centre, Vector2.Zero, new Vector2(720, 1280), "Images/UI/Frame/dim");
        var result = root.GameObject.AddComponent<UI_TreasureBoxResult>();
        var popup = Panel("Popup", root.Transform, Centre, Vector2.Zero, new Vector2(600, 620), "Images/UI/Frame/popup");
        var p = popup.Transform;
        result.icon = Ui.Image("Icon", p, Top, new Vector2(0, -150), new Vector2(160, 160), null);
        result.itemName = Text("ItemName", p, Centre, new Vector2(0, 40), new Vector2(540, 50), 34, color: Gold);
        result.itemDesc = Text("ItemDesc", p, Centre, new Vector2(0, -40), new Vector2(540, 90), 24, color: Muted);
        var (buy, _) = TextButton("BuyBtn", p, Bottom, new Vector2(-130, 80), new Vector2(220, 90), "Images/UI/Button/btn_green", "");
        buy.OnClick.AddListener(result.BuyClick);
        result.buyBtn = buy;
        // The cost is a child of the buy button, so it moves and hides together with it.
        result.costT = Text("Cost", buy.Transform, Centre, Vector2.Zero, new Vector2(200, 60), 30, color: Gold);
        var (close, _) = TextButton("CloseBtn", p, Bottom, new Vector2(130, 80), new Vector2(220, 90), "Images/UI/Button/btn_gray", GameData.FindEtcStr(EtcKeys.Confirm));
        close.OnClick.AddListener(result.Close);
        return result;
    }
}
