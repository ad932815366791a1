using System.Numerics;
using Spellstroke.Engine.Core;
using Spellstroke.Engine.Rendering;
using Spellstroke.Engine.Scenes;
using Spellstroke.Engine.UI;
using Spellstroke.Game.Data.Player;
using Spellstroke.Game.Data.Tables;
using Spellstroke.Game.Screens.Lobby.World;
using static Spellstroke.Content.Lobby.LobbyUi;
using static Spellstroke.Content.Ui;

namespace Spellstroke.Content.Lobby;

/// <summary>
/// The world map: a horizontal list of stage cards one page (620) wide, under the hero panel. Each card shows
/// the stage's picture, name and best floor, a play button, a preview button and a reward button.
/// </summary>
internal static class WorldMapPanel
{
    public const float CardWidth = 620, CardHeight = 600;

    /// <summary>The buttons' row: its centre above the card's bottom edge; the play button's place on the card, from its bottom centre.</summary>
    public const float ButtonY = 70;
    public static readonly Vector2 PlayPos = new(-160, ButtonY), PlaySize = new(230, 90);

    /// <summary>The gap between the hero panel and the map; the play caption's offset left of the button's centre, making room for the cost.</summary>
    public const float MapGap = 24, PlayCaptionX = -24;

    public static UI_World Build(RectTransform map, GameObject top, GameObject bottom, MessagePopupPanel.Parts popup)
    {
        var view = Ui.Box("WorldMap", map.Transform, Top, new Vector2(0, -HomePanel.HeroPanelHeight - MapGap - CardHeight / 2), new Vector2(CardWidth, CardHeight));
        var (viewport, content, scroll) = Ui.ScrollView(view, new Vector2(CardWidth, CardHeight), horizontal: true);
        // the map settles on its page by itself once released; a fling would fight it
        scroll.Inertia = false;

        // the map object is the whole home area (hero panel and list), which the preview hides; the list is its scroll view
        var world = map.GameObject.AddComponent<UI_World>();
        world.cellParent = content;
        world.column = 0;
        world.row = 1;
        world.top = top;
        world.bottom = bottom;
        world.messagePopup = popup.Animator;
        // the template: the first child of the content, built from the card's template so the list's clones are fresh builds
        Templates.Instantiate(ContentTemplatePaths.StageCard, content);
        return world;
    }

    /// <summary>A stage card; the map it enters through is the one it is built under.</summary>
    internal static GameObject BuildCard(Transform? parent)
    {
        var rt = new RectTransform();
        var go = new GameObject("UI_StageLobby", transform: rt, parent: parent);
        rt.AnchorMin = new Vector2(0, 1);
        rt.AnchorMax = new Vector2(0, 1);
        rt.Pivot = new Vector2(0.5f, 0.5f);
        rt.SizeDelta = new Vector2(CardWidth, CardHeight);
        var card = go.AddComponent<UI_StageLobby>();
        card.world = parent?.GetComponentInParent<UI_World>();

        // the frame takes the press, so a drag that starts on a card moves the map
        Panel("Frame", rt.Transform, Centre, Vector2.Zero, new Vector2(CardWidth - 20, CardHeight - 10));
        card.stageImg = Ui.Image("StageImg", rt.Transform, Top, new Vector2(0, -30 - 160), new Vector2(520, 320), null);
        card.stageImg.RaycastTarget = false;
        card.stageName = Text("StageName", rt.Transform, Top, new Vector2(0, -380), new Vector2(560, 50), 34, color: Gold);
        card.stageName.Bold = true;
        card.stageState = Text("StageState", rt.Transform, Top, new Vector2(0, -428), new Vector2(560, 36), 22, color: Muted);

        var (play, caption) = TextButton("PlayBtn", rt.Transform, Bottom, PlayPos, PlaySize, "Images/UI/Button/btn_green", "", 32);
        card.staminaEnter = caption;
        play.OnClick.AddListener(card.ClickEnter);
        caption.RectTransform.AnchoredPosition = new Vector2(PlayCaptionX, 0);
        var cost = Ui.Image("StaminaCost", play.Transform, Right, new Vector2(-64, 0), new Vector2(36, 36), "Images/UI/Currency/stamina");
        cost.RaycastTarget = false;
        Text("StaminaCostTxt", play.Transform, Right, new Vector2(-30, 0), new Vector2(40, 36), 24,
            text: PlayData.Instance.StaminaEnter.ToString(System.Globalization.CultureInfo.InvariantCulture));

        var (look, _) = TextButton("PreviewBtn", rt.Transform, Bottom, new Vector2(45, ButtonY), new Vector2(150, 90), "Images/UI/Button/btn_blue", GameData.FindEtcStr(EtcKeys.Preview), 26);
        look.OnClick.AddListener(() => StagePreviewPanel.Show(card));
        var (reward, _) = TextButton("RewardBtn", rt.Transform, Bottom, new Vector2(205, ButtonY), new Vector2(140, 90), "Images/UI/Button/btn_purple", GameData.FindEtcStr(EtcKeys.Reward), 26);
        reward.OnClick.AddListener(card.ClickReward);
        return go;
    }
}
