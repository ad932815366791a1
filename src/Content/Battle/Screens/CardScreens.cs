using System.Numerics;
using Spellstroke.Engine.Assets;
using Spellstroke.Engine.Core;
using Spellstroke.Engine.Logging;
using Spellstroke.Engine.Primitives;
using Spellstroke.Engine.Rendering;
using Spellstroke.Engine.UI;
using Spellstroke.Game.Battle.Driver;
using Spellstroke.Game.Data.Tables;
using Spellstroke.Game.Effects;
using Spellstroke.Game.Screens.Battle;

namespace Spellstroke.Content.Battle.Screens;

/// <summary>The level-up cards (inside the clear event) and the pause screen (on the pause canvas).</summary>
internal static class CardScreens
{
    public const string ClearEventName = "ClearEvent";

    /// <summary>Seconds of a card's whole flip.</summary>
    public const float FlipSeconds = 0.4f;

    /// <summary>Seconds after the panel opens before it takes a tap: the cards' wait before they flip, and the flip.</summary>
    public const float CardsLiveSeconds = 1f + FlipSeconds;

    /// <summary>Card slots of the pause screen's grid.</summary>
    public const int PauseSlots = 8;

    public static readonly Vector2 CardSize = new(200, 280);

    private static readonly Vector2 Centre = new(0.5f, 0.5f), PauseButtonSize = new(260, 84);
    private static readonly Color White = new(1, 1, 1, 1);
    private static readonly Color Gold = Color.FromBytes(255, 214, 110);

    /// <summary>The card text's ink and the plate it stands on (white on the tan face hardly read).</summary>
    private static readonly Color CardInk = Color.FromBytes(60, 34, 20);
    private static readonly Color CardPlate = Color.FromBytes(250, 240, 214);

    /// <summary>Builds this group's screens on the battle HUD.</summary>
    public static void Build(BattleSystem bs, Transform hud)
    {
        var clear = Find(hud, ClearEventName);
        if (clear == null)
        {
            Log.Error($"CardScreens: no \"{ClearEventName}\" object under the HUD; the level-up cards are not built");
        }
        else
        {
            int order = (hud.GameObject.GetComponent<Canvas>()?.SortingOrder ?? 0) + 1;
            var cards = BuildLevelUp(clear, order);
            // the floor banner stands where the title and the cards' tops do: the cards put it away
            if (bs.startTitle != null) cards.GameObject.AddComponent<HideOnShow>().other = bs.startTitle.GameObject;
            var ce = clear.GameObject.GetComponent<UI_ClearEvent>();
            if (ce != null) ce.lvUpProcess = cards;
        }

        if (bs.pauseCanvas != null) BuildPause(bs, bs.pauseCanvas.Transform);
        else Log.Error("CardScreens: the battle has no pause canvas; the pause screen is not built");
    }

    private static Transform? Find(Transform t, string name)
    {
        for (int i = 0; i < t.ChildCount; i++)
        {
            var c = t.GetChild(i);
            if (c.GameObject.Name == name) return c;
            var deeper = Find(c, name);
            if (deeper != null) return deeper;
        }
        return null;
    }

    /// <summary>
    /// The card panel, hidden: a dim, the title, three cards, the chosen card's long text and the confirm button.
    /// A card's face, icon, text and mark draw in group <paramref name="faceOrder"/>, above the flip beneath them.
    /// </summary>
    internal static UI_LevelUp BuildLevelUp(Transform parent, int faceOrder)
    {
        var root = Ui.Stretch("LevelUp", parent);
        var panel = root.GameObject.AddComponent<UI_LevelUp>();
        // the cards open under taps meant for the field or the fairy's boxes
        root.GameObject.AddComponent<ClickGuard>().Seconds = CardsLiveSeconds;
        var dim = Ui.Image("Dim", root, Centre, Vector2.Zero, new Vector2(720, 1280), "Images/UI/Frame/dim");
        dim.RaycastTarget = true;   // nothing behind the cards takes a tap

        var title = Ui.Text("Title", root, Centre, new Vector2(0, 420), new Vector2(620, 80), 56, TextAnchor.MiddleCenter, Gold);
        title.Text = GameData.FindEtcStr(EtcKeys.LevelUp);
        title.Bold = true;
        var sub = Ui.Text("Subtitle", root, Centre, new Vector2(0, 350), new Vector2(620, 50), 30, TextAnchor.MiddleCenter, White);
        sub.Text = GameData.FindEtcStr(EtcKeys.ChooseCard);

        var flip = new List<Sprite>();
        for (int i = 0; i < 6; i++)
        {
            var sp = Resources.LoadSprite($"Images/UI/Card/card_flip_{i:00}");
            if (sp != null) flip.Add(sp);
        }

        panel.lvUpBtn1 = Card("Card1", root, new Vector2(-230, 110), flip, faceOrder, panel.ClickLvUp1);
        panel.lvUpBtn2 = Card("Card2", root, new Vector2(0, 110), flip, faceOrder, panel.ClickLvUp2);
        panel.lvUpBtn3 = Card("Card3", root, new Vector2(230, 110), flip, faceOrder, panel.ClickLvUp3);

        panel.skillBG = Ui.Image("SkillBG", root, Centre, new Vector2(0, -170), new Vector2(640, 150), "Images/UI/Frame/panel_dark", ImageType.Sliced);
        panel.skillBG.RaycastTarget = false;
        panel.skillMsg = Ui.Text("SkillMsg", root, Centre, new Vector2(0, -170), new Vector2(600, 130), 26, TextAnchor.MiddleCenter, White);

        var (confirm, _) = Ui.TextButton("ConfirmBtn", root, Centre, new Vector2(0, -330), new Vector2(280, 90), "Images/UI/Button/btn_green",
            GameData.FindEtcStr(EtcKeys.Confirm), 32, White, onClick: panel.ClickConfirm);
        panel.confirmObj = confirm.GameObject;

        root.GameObject.SetActive(false);
        return panel;
    }

    // A card button; its children by index: the face, the icon, the flip, the text, the selection mark.
    private static Button Card(string name, Transform parent, Vector2 at, List<Sprite> flip, int faceOrder, Action click)
    {
        var box = Ui.Box(name, parent, Centre, at, CardSize);
        var hit = box.GameObject.AddComponent<Image>();
        hit.Color = Color.Clear;

        var face = Ui.Image("Face", box, Centre, Vector2.Zero, CardSize, "Images/UI/Card/card_front", ImageType.Sliced);
        face.RaycastTarget = false;
        Above(face.GameObject, faceOrder);
        // a light plate under the card's text: dark ink reads on it, where the face's tan takes neither ink well
        var plate = Ui.Image("NamePlate", face.Transform, Centre, new Vector2(0, -74), new Vector2(176, 80), "Images/UI/Frame/white");
        plate.Color = CardPlate;
        plate.RaycastTarget = false;
        var icon = Ui.Image("Icon", box, Centre, new Vector2(0, 44), new Vector2(96, 96), null);
        icon.RaycastTarget = false;
        Above(icon.GameObject, faceOrder);

        var back = Ui.Image("Flip", box, Centre, Vector2.Zero, CardSize, "Images/UI/Card/card_flip_00");
        back.RaycastTarget = false;
        var ani = back.GameObject.AddComponent<ImageAnimation>();
        ani.sprites = flip;
        ani.duration = FlipSeconds;
        ani.isOnce = true;
        ani.needSetNativeSize = false;

        var text = Ui.Text("Text", box, Centre, new Vector2(0, -70), new Vector2(180, 100), 24, TextAnchor.MiddleCenter, CardInk);
        text.OutlineWidth = 0;
        text.Bold = true;
        text.RaycastTarget = false;
        Above(text.GameObject, faceOrder);

        var mark = Ui.Image("Select", box, Centre, Vector2.Zero, CardSize + new Vector2(28, 28), "Images/UI/Frame/select_ring", ImageType.Sliced);
        mark.RaycastTarget = false;
        mark.Color = Gold;
        Above(mark.GameObject, faceOrder);

        var btn = box.GameObject.AddComponent<Button>();
        btn.TargetGraphic = hit;
        btn.Transition = SelectableTransition.None;
        btn.OnClick.AddListener(click);
        return btn;
    }

    // Draws the object in its own group, over the card's flip.
    private static void Above(GameObject go, int order)
    {
        var c = go.AddComponent<Canvas>();
        c.OverrideSorting = true;
        c.SortingOrder = order;
    }

    /// <summary>
    /// The pause screen on its canvas: a dim, the panel with its title, the grid of card slots, the continue and
    /// lobby buttons and the tooltip (last, so it draws over the slots).
    /// </summary>
    internal static UI_Pause BuildPause(BattleSystem? bs, Transform canvas)
    {
        var pause = canvas.GameObject.AddComponent<UI_Pause>();
        Ui.Image("Dim", canvas, Centre, Vector2.Zero, new Vector2(720, 1280), "Images/UI/Frame/dim");
        Ui.Image("Panel", canvas, Centre, new Vector2(0, 40), new Vector2(640, 760), "Images/UI/Frame/popup", ImageType.Sliced);
        var title = Ui.Text("Title", canvas, Centre, new Vector2(0, 360), new Vector2(560, 70), 44, TextAnchor.MiddleCenter, Gold);
        title.Text = GameData.FindEtcStr(EtcKeys.Pause);
        title.Bold = true;

        var grid = Ui.Box("LvUpGrid", canvas, Centre, new Vector2(0, 110), new Vector2(560, 300));
        for (int i = 0; i < PauseSlots; i++)
        {
            int col = i % 4, row = i / 4;
            Slot("Slot" + i, grid, new Vector2(-210 + col * 140, 70 - row * 140));
        }
        pause.lvUpGridTf = grid;

        var (resume, _) = Ui.TextButton("ContinueBtn", canvas, Centre, new Vector2(-150, -220), PauseButtonSize, "Images/UI/Button/btn_green", GameData.FindEtcStr(EtcKeys.Continue));
        var (lobby, _) = Ui.TextButton("LobbyBtn", canvas, Centre, new Vector2(150, -220), PauseButtonSize, "Images/UI/Button/btn_blue", GameData.FindEtcStr(EtcKeys.ToLobby));
        if (bs != null)
        {
            resume.OnClick.AddListener(bs.Continue);
            lobby.OnClick.AddListener(bs.ToLobby);
        }

        var tip = Ui.Box("Tooltip", canvas, Centre, Vector2.Zero, new Vector2(300, 100));
        tip.Pivot = new Vector2(0, 1);
        var tipBack = tip.GameObject.AddComponent<Image>();
        tipBack.Sprite = Resources.LoadSprite("Images/UI/Frame/tooltip");
        tipBack.Type = ImageType.Sliced;
        tipBack.RaycastTarget = false;
        var desc = Ui.Text("Desc", tip, Centre, Vector2.Zero, new Vector2(280, 80), 24, TextAnchor.MiddleLeft, White);
        desc.Wrap = false;
        desc.RaycastTarget = false;
        pause.desc = desc;
        tip.GameObject.SetActive(false);
        return pause;
    }

    // A slot; its children by index: the button, the icon, the count's badge, the count.
    private static void Slot(string name, Transform grid, Vector2 at)
    {
        var slot = Ui.Box(name, grid, Centre, at, new Vector2(120, 120));
        var cell = Ui.Image("Btn", slot, Centre, Vector2.Zero, new Vector2(120, 120), "Images/UI/Frame/cell", ImageType.Sliced);
        var btn = cell.GameObject.AddComponent<Button>();
        btn.TargetGraphic = cell;
        var icon = Ui.Image("Icon", slot, Centre, Vector2.Zero, new Vector2(32, 32), null);
        icon.RaycastTarget = false;
        var badge = Ui.Image("Badge", slot, new Vector2(1, 0), new Vector2(-22, 20), new Vector2(40, 32), "Images/UI/Frame/panel_dark", ImageType.Sliced);
        badge.RaycastTarget = false;
        var count = Ui.Text("Count", slot, new Vector2(1, 0), new Vector2(-22, 20), new Vector2(40, 32), 22, TextAnchor.MiddleCenter, White);
        count.RaycastTarget = false;
    }
}
