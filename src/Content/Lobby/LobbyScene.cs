/*
 * Assembles the whole lobby when the scene is built: camera, backdrop, canvas, page host, bars,
 * pages, tabs and popups. Build works in dependency order. BuildTop fills the host's title, bars
 * and back button, the popup and preview come before the home page that takes them, and the pages
 * come before the tabs that show them. The UI_Page host is the shared object: the tabs and the
 * back button both change pages through its ShowPage. The first tab is treated as home throughout,
 * so its place in the list matters.
 */
using System.Numerics;
using Spellstroke.Engine.Core;
using Spellstroke.Engine.Primitives;
using Spellstroke.Engine.Rendering;
using Spellstroke.Engine.Scenes;
using Spellstroke.Engine.UI;
using Spellstroke.Game.Data.Tables;
using Spellstroke.Game.Screens.Framework;
using Spellstroke.Game.Screens.Lobby;
using static Spellstroke.Content.Ui;

namespace Spellstroke.Content.Lobby;

/// <summary>
/// "LoglikeLobby": the camera and backdrop, one canvas with the pages, the top bars over them (title, the home
/// page's level and stamina bar, the other pages' back button, the currencies), the bottom tabs, the stage
/// preview and the message popup. The page host shows the home page when the scene starts.
/// </summary>
internal static class LobbyScene
{
    /// <summary>
    /// The pages' area is what these heights leave: 80 + 110 = 190 at the top and 140 at the
    /// bottom.
    /// </summary>
    public const float TitleHeight = 80, BarHeight = 110, TopHeight = TitleHeight + BarHeight, BottomHeight = 140;

    public static void Build(Scene scene)
    {
        var camObj = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        camObj.Transform.LocalPosition = new Vector3(0, 0, -10);
        var cam = camObj.AddComponent<Camera>();
        // Half the visible height in world units, so the camera shows 12.8 units from top to
        // bottom.
        cam.OrthographicSize = 6.4f;
        cam.BackgroundColor = Color.FromBytes(16, 20, 28);
        var backdrop = new GameObject("LobbyBG").AddComponent<SpriteRenderer>();
        backdrop.Sprite = Sprite("Images/BG/lobby");
        // A low order keeps the backdrop behind sprites that use higher ones.
        backdrop.SortingOrder = -200;

        var canvas = Ui.Overlay("LobbyCanvas", 10);
        var root = canvas.Transform;
        var hostObj = Ui.Stretch("UI_Page", root).GameObject;
        var host = hostObj.AddComponent<UI_Page>();
        var pages = Ui.Stretch("Pages", hostObj.Transform);
        // Offsets of a stretched rect are measured from the parent's edges, so the top one is
        // negative to move inward by 190 and the bottom one positive to move up by 140.
        pages.OffsetMax = new Vector2(0, -TopHeight);
        pages.OffsetMin = new Vector2(0, BottomHeight);

        // Created after Pages under the same parent, so the bars draw over the pages.
        var top = Ui.Box("Top", hostObj.Transform, Top, new Vector2(0, -TopHeight / 2), new Vector2(720, TopHeight));
        var bottom = Ui.Box("Bottom", hostObj.Transform, Bottom, new Vector2(0, BottomHeight / 2), new Vector2(720, BottomHeight));
        // Must come before the back button's listener is added below, since this call sets
        // host.toLobbyBtn.
        BuildTop(host, top);

        // Both are children of the canvas root added after the page host, so they draw over the
        // pages and the bars. Home takes them as arguments, so they are built first.
        var popup = MessagePopupPanel.Build(root);
        var preview = StagePreviewPanel.Build(root);
        var home = HomePanel.Build(pages, top.GameObject, bottom.GameObject, preview, popup);
        host.lobby = home;

        // Each entry gives the icon's sprite name, the title key, the lock name and the page. The
        // order sets the tabs' places from left to right and their "pageIdx" values. Home must
        // stay first: the code below uses cells[0] as its tab and hides every page but the first.
        var tabs = new List<LobbyTabs.Tab>
        {
            new("tab_home", EtcKeys.Lobby, "", home),
            new("tab_equipment", EtcKeys.Equipment, "", EquipmentPanel.Build(pages)),
            new("tab_magic", EtcKeys.Magic, "Magic", MagicPanel.Build(pages)),
            new("tab_friend", EtcKeys.Friend, "Friend", FriendPanel.Build(pages)),
            new("tab_growth", EtcKeys.Growth, "UpgradeReward", GrowthPanel.Build(pages)),
            new("tab_shop", EtcKeys.Shop, "TreasureBox", ShopPanel.Build(pages)),
        };
        // Returns the cells in the order of the list above. The back button's listener captures
        // them, so the tabs must exist before it is added.
        var cells = LobbyTabs.Build(bottom, host, tabs);
        // the back button returns home the way the home tab does
        host.toLobbyBtn!.GetComponent<Button>()!.OnClick.AddListener(() => { cells[0].Click(); host.ShowPage(home); });
        // The other pages are switched off only now, after they have been fully built and wired.
        foreach (var t in tabs.Skip(1)) t.Page.SetActive(false);

        new GameObject("UI_MenuControl", parent: root).AddComponent<UI_MenuControl>();
        new GameObject("UI_Select", parent: root).AddComponent<UI_Select>();
    }

    // The title bar over both top bars: the home page's level, experience and stamina, or the others' back
    // button; the currencies on both.
    private static void BuildTop(UI_Page host, RectTransform top)
    {
        // The title bar takes the upper 80 of the box and the two lower bars share the remaining
        // 110, one on top of the other. The host holds both and only one should show at a time.
        var t = top.Transform;
        var titleBar = Panel("TitleBar", t, Top, new Vector2(0, -TitleHeight / 2), new Vector2(720, TitleHeight), "Images/UI/Frame/title_bar");
        titleBar.RaycastTarget = false;
        host.title = Text("Title", titleBar.Transform, Centre, Vector2.Zero, new Vector2(400, TitleHeight), 38);
        host.title.Bold = true;

        var lobbyTop = Panel("LobbyTop", t, Bottom, new Vector2(0, BarHeight / 2), new Vector2(720, BarHeight), "Images/UI/Frame/panel_dark");
        lobbyTop.RaycastTarget = false;
        var ls = lobbyTop.GameObject.AddComponent<UI_LevelAndStamina>();
        var lt = lobbyTop.Transform;
        // "Lv" on the star, the level beside it, the experience under both, then the stamina
        Ui.Image("LvBadge", lt, Left, new Vector2(50, 10), new Vector2(64, 64), "Images/UI/Currency/exp").RaycastTarget = false;
        Text("LvCaption", lt, Left, new Vector2(50, 8), new Vector2(64, 30), 17, text: "Lv").Bold = true;
        // The stretch from the badge to the stamina text ends at 282 + 55 = 337, and the
        // currencies begin at 720 - 335 = 385, so wider labels here have 48 to grow into.
        ls.level = Text("Level", lt, Left, new Vector2(110, 10), new Vector2(56, 44), 34, TextAnchor.MiddleLeft, Gold);
        ls.level.Bold = true;
        ls.expSlider = Ui.Bar("ExpSlider", lt, Left, new Vector2(100, -32), new Vector2(150, 18), "Images/UI/Bar/exp_fill");
        Ui.Image("StaminaIcon", lt, Left, new Vector2(200, 0), new Vector2(44, 44), "Images/UI/Currency/stamina").RaycastTarget = false;
        ls.stamina = Text("Stamina", lt, Left, new Vector2(282, 0), new Vector2(110, 40), 26, TextAnchor.MiddleLeft);
        Currencies(lt);

        var otherTop = Panel("OtherTop", t, Bottom, new Vector2(0, BarHeight / 2), new Vector2(720, BarHeight), "Images/UI/Frame/panel_dark");
        otherTop.RaycastTarget = false;
        var back = IconButton("ToLobbyBtn", otherTop.Transform, Left, new Vector2(56, 0), 80, "Images/UI/Button/btn_back");
        // A second, separate set of labels with its own UI_Resource, because each bar is shown
        // without the other.
        Currencies(otherTop.Transform);
        host.toLobbyBtn = back.GameObject;
        host.LobbyTop = lobbyTop.GameObject;
        host.OtherTop = otherTop.GameObject;
        // The scene opens on the home page, so the bar with the back button starts hidden.
        otherTop.GameObject.SetActive(false);
    }

    // Gold and gems at the bar's right end.
    private static void Currencies(Transform bar)
    {
        // Each currency takes an icon of 44 and a label of 110, and the second pair repeats the
        // first 160 further right. The last label ends at 268 + 55 = 323, inside the box's 330.
        var box = Ui.Box("UI_Resource", bar, Right, new Vector2(-170, 0), new Vector2(330, 80));
        var res = box.GameObject.AddComponent<UI_Resource>();
        Ui.Image("GoldIcon", box, Left, new Vector2(28, 0), new Vector2(44, 44), "Images/UI/Currency/gold").RaycastTarget = false;
        res.goldTxt = Text("GoldTxt", box, Left, new Vector2(108, 0), new Vector2(110, 40), 26, TextAnchor.MiddleLeft, Gold);
        Ui.Image("GemIcon", box, Left, new Vector2(188, 0), new Vector2(44, 44), "Images/UI/Currency/gem").RaycastTarget = false;
        res.gemTxt = Text("GemTxt", box, Left, new Vector2(268, 0), new Vector2(110, 40), 26, TextAnchor.MiddleLeft, Color.FromBytes(150, 220, 255));
    }
}
