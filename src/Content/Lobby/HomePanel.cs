/*
 * Builds the home page and connects it to the popups that open from it. Build makes the hero panel
 * first, because that step sets the store button it then hooks to the essence store, and builds
 * the world map after it. The map component is then given the stage preview and the reward panel,
 * and the play hint goes in last, over the map. The essence store and the reward panel are
 * children of the pages' parent, so they are not confined to the page's area.
 */
using System.Numerics;
using Spellstroke.Engine.Core;
using Spellstroke.Engine.Rendering;
using Spellstroke.Engine.UI;
using Spellstroke.Game.Data.Tables;
using Spellstroke.Game.Screens.Framework;
using Spellstroke.Game.Screens.Lobby;
using Spellstroke.Game.Screens.Lobby.World;
using static Spellstroke.Content.Lobby.LobbyUi;
using static Spellstroke.Content.Ui;

namespace Spellstroke.Content.Lobby;

/// <summary>
/// The home page: the hero panel with the essence store's button, and the world map under it. Both sit in
/// the map object, which the stage preview hides while it is shown.
/// </summary>
internal static class HomePanel
{
    public const float HeroPanelHeight = 270;

    public static GameObject Build(RectTransform pages, GameObject top, GameObject bottom, StagePreviewPanel.Parts preview, MessagePopupPanel.Parts popup)
    {
        var page = Ui.Stretch("UI_Lobby", pages.Transform);
        var lobby = page.GameObject.AddComponent<UI_Lobby>();

        var mapObj = Ui.Stretch("World", page.Transform);
        // Has to run before the listener below is added: it assigns lobby.saveEssenceBtn, which is
        // read there with a null-forgiving operator and would throw if still unset.
        BuildHeroPanel(mapObj, lobby);
        var essenceStore = EssenceStorePanel.Build(pages.Parent!);
        lobby.saveEssenceBtn!.GetComponent<Button>()!.OnClick.AddListener(() => essenceStore.SetActive(true));
        // The map gets the top and bottom bars and the message popup at build time, while the two
        // references below can only be set once the component exists. The reward panel needs the
        // finished map component as an argument.
        var world = WorldMapPanel.Build(mapObj, top, bottom, popup);
        world.stageSelect = preview.Root;
        world.stageReward = StageRewardPanel.Build(pages.Parent!, world);
        BuildPlayHint(mapObj);
        return page.GameObject;
    }

    // Portrait, name, title, story and stats; the store button at the right.
    private static void BuildHeroPanel(RectTransform map, UI_Lobby lobby)
    {
        // The panel hangs 8 below the map's top edge: its centre is at -135 - 8 = -143, so it
        // spans -8 to -278.
        var panel = Panel("UI_HeroInfo", map.Transform, Top, new Vector2(0, -HeroPanelHeight / 2 - 8), new Vector2(690, HeroPanelHeight));
        var info = panel.GameObject.AddComponent<UI_HeroInfo>();
        var p = panel.Transform;
        var frame = Panel("PortraitFrame", p, Left, new Vector2(110, 0), new Vector2(190, 236), "Images/UI/Frame/panel_light");
        frame.RaycastTarget = false;
        var portrait = Ui.Image("Portrait", frame.Transform, Centre, Vector2.Zero, new Vector2(176, 220), "Images/UI/Portrait/hero/big");
        portrait.PreserveAspect = true;
        portrait.RaycastTarget = false;

        info.heroName = Text("HeroName", p, TopLeft, new Vector2(300, -34), new Vector2(160, 40), 32, TextAnchor.MiddleLeft, Gold);
        info.heroName.Bold = true;
        info.heroTitle = Text("HeroTitle", p, TopLeft, new Vector2(420, -36), new Vector2(140, 32), 20, TextAnchor.MiddleLeft, Muted);
        info.story = Text("Story", p, TopLeft, new Vector2(370, -96), new Vector2(320, 70), 19, TextAnchor.UpperLeft, Muted);
        info.story.Wrap = true;

        // The last two arguments are column and line, which put HP and MP on the first line and
        // attack and defence on the second.
        info.hp = Stat(p, "HP", EtcKeys.MaxHP, 0, 0);
        info.mp = Stat(p, "MP", EtcKeys.MaxMP, 1, 0);
        info.atk = Stat(p, "Atk", EtcKeys.Atk, 0, 1);
        info.def = Stat(p, "Def", EtcKeys.Def, 1, 1);

        var (storeBtn, _) = TextButton("SaveEssenceBtn", p, TopRight, new Vector2(-62, -52), new Vector2(104, 84), "Images/UI/Button/btn_blue",
            GameData.FindEtcStr(EtcKeys.EssenceStore), 18);
        // The button is only 104 wide, so a longer caption has to break into lines.
        storeBtn.GetComponentInChildren<Label>()!.Wrap = true;
        lobby.saveEssenceBtn = storeBtn;
        // The lock works on the button through lockObj and finds its entry by the text in
        // lockPropName, which the compiler cannot check. The icon is a separate image in the
        // button's corner and ignores raycasts, so it does not cover part of the button.
        var storeLock = storeBtn.GameObject.AddComponent<UI_Lock>();
        storeLock.lockObj = storeBtn;
        storeLock.lockPropName = "EssenceStore";
        storeLock.icon = Ui.Image("LockIcon", storeBtn.Transform, TopRight, new Vector2(-14, -14), new Vector2(36, 36), "Images/UI/Currency/essence");
        storeLock.icon.RaycastTarget = false;
    }

    // A stat line: its caption from the texts, its value label.
    private static Label Stat(Transform panel, string name, EtcKey captionKey, int column, int line)
    {
        var at = new Vector2(300 + column * 190, -166 - line * 44);
        Text(name + "Caption", panel, TopLeft, at + new Vector2(40, 0), new Vector2(80, 36), 20, TextAnchor.MiddleLeft, Muted,
            GameData.FindEtcStr(captionKey));
        var value = Text(name, panel, TopLeft, at + new Vector2(130, 0), new Vector2(100, 36), 24, TextAnchor.MiddleLeft);
        return value;
    }

    // The first runs' finger pointing at the play button, on a canvas of its own: its tip on the button's top
    // edge over the caption, so the stamina cost at the button's right end stays in view.
    private static void BuildPlayHint(RectTransform map)
    {
        // The finger's box side, and how far its lower edge reaches into the play button.
        const float hand = 96, tipInto = 12;
        // The play button's top edge, measured down from the map's top: past the hero panel, the
        // gap and the card to the card's bottom, then up to the button's centre and half its
        // height. A change to any of those sizes moves the finger with the button.
        float playTop = -HeroPanelHeight - WorldMapPanel.MapGap - WorldMapPanel.CardHeight + WorldMapPanel.ButtonY + WorldMapPanel.PlaySize.Y / 2;
        // The box is placed by its centre, so it is raised by 96 / 2 - 12 = 36, which leaves its
        // lower edge 12 below the button's top.
        var at = new Vector2(WorldMapPanel.PlayPos.X + WorldMapPanel.PlayCaptionX, playTop + hand / 2 - tipInto);
        var hint = Ui.Stretch("PlayHint", map.Transform);
        var finger = Ui.Box("Finger", hint.Transform, Top, at, new Vector2(hand, hand));
        var textCanvas = new GameObject("TextCanvas", transform: new RectTransform(), parent: finger.Transform).AddComponent<Canvas>();
        // Without this the hand would catch presses meant for the play button beneath it.
        Ui.Image("Hand", textCanvas.Transform, Centre, Vector2.Zero, new Vector2(hand, hand), "Images/UI/Icons/finger").RaycastTarget = false;
        // Only the finger starts hidden. The hint above it stays active and carries the
        // DeleteTutorial component, so that component is not switched off along with the finger.
        finger.GameObject.SetActive(false);
        var tutorial = hint.GameObject.AddComponent<DeleteTutorial>();
        tutorial.ObjCount = 3;
        tutorial.TextCanvas = textCanvas;
    }
}
