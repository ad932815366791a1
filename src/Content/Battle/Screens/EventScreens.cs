using System.Numerics;
using Spellstroke.Engine.Assets;
using Spellstroke.Engine.Core;
using Spellstroke.Engine.Primitives;
using Spellstroke.Engine.Rendering;
using Spellstroke.Engine.Scenes;
using Spellstroke.Engine.UI;
using Spellstroke.Game.Battle.Driver;
using Spellstroke.Game.Data.Player;
using Spellstroke.Game.Data.Tables;
using Spellstroke.Game.Screens.Battle;

namespace Spellstroke.Content.Battle.Screens;

/// <summary>
/// The event screens of the battle: the random-event dialog, the dice with its miracle, danger and choice
/// dialogs, the branch buttons, and the random-event characters on the field.
/// </summary>
internal static class EventScreens
{
    public const string DiceEventPath = "Prefebs/Event/DiceEvent";
    public const string MiraclePath = "Prefebs/Event/Miracle";
    public const string DangerPath = "Prefebs/Event/Danger";
    public const string SelectPath = "Prefebs/Event/Select";

    /// <summary>The characters of the random events ("Prefebs/RandomEvent/" + name, + "_ready", + "_active").</summary>
    public static readonly string[] Characters = ["merchant", "sage", "knight", "witch"];

    public const string CharacterFolder = "Prefebs/RandomEvent/";

    /// <summary>Per stage, the floors after whose cards the dice rolls (clear of the fairy and the event floors).</summary>
    public static readonly Dictionary<int, int[]> DiceFloors = new()
    {
        [1] = [4, 6],
        [2] = [5, 7],
        [3] = [6, 10],
    };

    /// <summary>Where the character stands on the field: facing the hero, above the dialog's panel (its top is at y -0.9), whole.</summary>
    public static readonly Vector3 CharacterPlace = new(1.5f, 0.3f, 0);

    public const int CharacterSortingOrder = 6;

    private static readonly Vector2 Centre = new(0.5f, 0.5f);
    private static readonly Color White = new(1, 1, 1, 1);
    private static readonly Color Gold = Color.FromBytes(255, 214, 110);

    /// <summary>Registers the characters and the dice dialogs.</summary>
    public static void Register()
    {
        foreach (var name in Characters)
        {
            string n = name;
            Templates.Register(CharacterFolder + n, p => Character(n, p, active: false));
            Templates.Register(CharacterFolder + n + "_ready", p => Character(n, p, active: false));
            Templates.Register(CharacterFolder + n + "_active", p => Character(n, p, active: true));
        }
        Templates.Register(DiceEventPath, Dice);
        Templates.Register(MiraclePath, p => Miracle(p ?? throw new ArgumentNullException(nameof(p))));
        Templates.Register(DangerPath, p => Danger(p ?? throw new ArgumentNullException(nameof(p))));
        Templates.Register(SelectPath, p => Select(p ?? throw new ArgumentNullException(nameof(p))));
    }

    /// <summary>Builds this group's screens on the battle HUD.</summary>
    public static void Build(BattleSystem bs, Transform hud)
    {
        bs.randomEvent = RandomEventDialog(hud);
        var dice = Ui.Stretch("DiceEvents", hud);
        var opener = dice.GameObject.AddComponent<DiceEventOpener>();
        opener.templatePath = DiceEventPath;
        opener.floors = new Dictionary<int, int[]>(DiceFloors);
    }

    // The character's portrait and line with the buttons in a panel in the lower half, clear of the HP strip and
    // the special button below it; the hero and the character stand above it. The outcome replaces the buttons.
    private static UI_RandomEvent RandomEventDialog(Transform hud)
    {
        var root = Ui.Stretch("RandomEvent", hud);
        var re = root.GameObject.AddComponent<UI_RandomEvent>();
        root.GameObject.AddComponent<ClickGuard>();

        var panel = Ui.Image("Panel", root, Centre, new Vector2(0, -305), new Vector2(660, 430), "Images/UI/Frame/panel", ImageType.Sliced);
        var p = panel.RectTransform;
        // the event's picture is the speaker's portrait beside the line; the character itself stands on the field
        re.icon = Ui.Image("Icon", p, Centre, new Vector2(-255, 145), new Vector2(110, 110), null);
        re.icon.RaycastTarget = false;
        re.desc = Ui.Text("Desc", p, Centre, new Vector2(55, 145), new Vector2(490, 110), 28, TextAnchor.MiddleCenter, White);

        var select = Ui.Box("Select", p, Centre, new Vector2(0, -60), new Vector2(600, 290));
        re.selectObj = select.GameObject;
        (re.btn1, re.btn1Icon, re.btn1Txt) = EventButton(select, 1, 95, re.Btn1Click);
        (re.btn2, re.btn2Icon, re.btn2Txt) = EventButton(select, 2, 0, re.Btn2Click);
        (re.btn3, re.btn3Icon, re.btn3Txt) = EventButton(select, 3, -95, re.Btn3Click);

        re.resultTxt = Ui.Text("ResultTxt", p, Centre, new Vector2(0, -40), new Vector2(600, 220), 32, TextAnchor.MiddleCenter, Gold);
        re.resultTxt.Bold = true;
        var result = Ui.Box("ResultObj", p, Centre, new Vector2(0, -40), new Vector2(600, 220));
        re.resultImg = Ui.Image("ResultImg", result, Centre, Vector2.Zero, new Vector2(120, 120), null);
        re.resultImg.RaycastTarget = false;
        re.resultObj = result.GameObject;
        result.GameObject.SetActive(false);

        // under the fade and the result, where the HUD used to hold it: just above the clear event
        var clear = hud.Find("ClearEvent");
        if (clear != null) root.SetSiblingIndex(clear.GetSiblingIndex() + 1);
        root.GameObject.SetActive(false);
        return re;
    }

    private static (Button, Image, Label) EventButton(Transform parent, int number, float y, Action click)
    {
        var back = Ui.Image("Btn" + number, parent, Centre, new Vector2(0, y), new Vector2(560, 84), "Images/UI/Button/btn_blue", ImageType.Sliced);
        var btn = back.GameObject.AddComponent<Button>();
        btn.TargetGraphic = back;
        btn.OnClick.AddListener(click);
        var icon = Ui.Image("Icon", back.RectTransform, new Vector2(0f, 0.5f), new Vector2(50, 0), new Vector2(60, 60), null);
        icon.RaycastTarget = false;
        var label = Ui.Text("Text", back.RectTransform, Centre, new Vector2(30, 0), new Vector2(460, 70), 26, TextAnchor.MiddleCenter, White);
        return (btn, icon, label);
    }

    // A character on the field; its active form is lit and a little larger.
    internal static GameObject Character(string name, Transform? parent, bool active)
    {
        var go = new GameObject("Npc_" + name + (active ? "_active" : "_ready"), parent: parent);
        go.Transform.LocalPosition = CharacterPlace;
        var sr = go.AddComponent<SpriteRenderer>();
        bool fieldArt = name == "merchant";
        sr.Sprite = Resources.LoadSprite(fieldArt ? "Images/Field/npc_merchant" : "Images/UI/RandomEvent/npc_" + name);
        sr.SortingOrder = CharacterSortingOrder;
        // the dialog pictures are twice the field's size
        float scale = (fieldArt ? 1f : 0.5f) * (active ? 1.12f : 1f);
        go.Transform.LocalScale = new Vector3(scale, scale, 1);
        if (active) sr.Color = new Color(1f, 0.95f, 0.8f, 1f);
        return go;
    }

    // The dice: its picture and the outcome's text in a panel, the outcome dialogs under it (hidden until the
    // dice opens one), and the close button with the time left beside it, all above the hero and the HUD's
    // bottom strip.
    private static GameObject Dice(Transform? parent)
    {
        var root = new RectTransform();
        _ = new GameObject("DiceEvent", transform: root, parent: parent);
        root.AnchorMin = Vector2.Zero;
        root.AnchorMax = Vector2.One;
        root.SizeDelta = Vector2.Zero;
        var dim = Ui.Image("Dim", root, Centre, Vector2.Zero, new Vector2(720, 1280), "Images/UI/Frame/dim");
        dim.RaycastTarget = true;
        var dice = root.GameObject.AddComponent<UI_DiceEvent>();
        root.GameObject.AddComponent<ClickGuard>();

        var panel = Ui.Image("Panel", root, Centre, new Vector2(0, 330), new Vector2(560, 300), "Images/UI/Frame/popup", ImageType.Sliced);
        var title = Ui.Text("Title", panel.RectTransform, Centre, new Vector2(0, 110), new Vector2(500, 50), 30, TextAnchor.MiddleCenter, Gold);
        title.Text = GameData.FindEtcStr(EtcKeys.Dice);
        title.Bold = true;
        var pic = Ui.Image("Dice", panel.RectTransform, Centre, new Vector2(0, 15), new Vector2(128, 128), "Images/UI/Event/dice");
        pic.RaycastTarget = false;
        dice.content = Ui.Text("Content", panel.RectTransform, Centre, new Vector2(0, -105), new Vector2(500, 50), 28, TextAnchor.MiddleCenter, White);

        dice.miracle = Templates.Instantiate(MiraclePath, root)?.GetComponent<UI_Miracle>();
        dice.danger = Templates.Instantiate(DangerPath, root)?.GetComponent<UI_Danger>();
        dice.select = Templates.Instantiate(SelectPath, root);
        dice.miracle?.GameObject.SetActive(false);
        dice.danger?.GameObject.SetActive(false);
        dice.select?.SetActive(false);
        // a branch taken closes the dice
        if (dice.select != null)
            foreach (var b in dice.select.GetComponentsInChildren<Button>(true)) b.OnClick.AddListener(dice.Close);

        Ui.TextButton("CloseBtn", root, Centre, new Vector2(0, -390), new Vector2(260, 84), "Images/UI/Button/btn_green",
            GameData.FindEtcStr(EtcKeys.Continue), 28, White, onClick: dice.Close);
        DiceTimer(dice, root, new Vector2(190, -390));
        return root.GameObject;
    }

    // The time before the dice goes by itself, drawn as the revival offer draws its own: a draining ring around
    // the whole seconds left. Hidden until the opener times the dialog (the choice waits for the player).
    private static void DiceTimer(UI_DiceEvent dice, Transform parent, Vector2 at)
    {
        var timer = Ui.Box("Timer", parent, Centre, at, new Vector2(84, 84));
        Ui.Image("Back", timer, Centre, Vector2.Zero, new Vector2(84, 84), "Images/UI/Bar/gauge_ring").RaycastTarget = false;
        var ring = Ui.Image("Fill", timer, Centre, Vector2.Zero, new Vector2(84, 84), "Images/UI/Bar/gauge_ring_fill", ImageType.Filled);
        ring.FillMethod = FillMethod.Radial360;
        ring.FillOrigin = 2;
        ring.RaycastTarget = false;
        dice.timerImg = ring;
        dice.countdown = Ui.Text("Countdown", timer, Centre, Vector2.Zero, new Vector2(70, 60), 36, TextAnchor.MiddleCenter, White);
        dice.countdown.Bold = true;
        dice.timerObj = timer.GameObject;
        timer.GameObject.SetActive(false);
    }

    private static GameObject Miracle(Transform parent)
    {
        var panel = Ui.Image("Miracle", parent, Centre, new Vector2(0, -60), new Vector2(560, 340), "Images/UI/Frame/popup", ImageType.Sliced);
        var m = panel.GameObject.AddComponent<UI_Miracle>();
        var pic = Ui.Image("Picture", panel.RectTransform, Centre, new Vector2(0, 40), new Vector2(128, 128), "Images/UI/Event/miracle");
        pic.RaycastTarget = false;
        m.title = Ui.Text("Title", panel.RectTransform, Centre, new Vector2(0, 135), new Vector2(500, 50), 30, TextAnchor.MiddleCenter, Gold);
        m.title.Text = GameData.FindEtcStr(EtcKeys.Miracle);
        m.title.Bold = true;
        m.content = Ui.Text("Content", panel.RectTransform, Centre, new Vector2(0, -100), new Vector2(500, 90), 30, TextAnchor.MiddleCenter, White);
        return panel.GameObject;
    }

    private static GameObject Danger(Transform parent)
    {
        var panel = Ui.Image("Danger", parent, Centre, new Vector2(0, -60), new Vector2(560, 340), "Images/UI/Frame/popup", ImageType.Sliced);
        var d = panel.GameObject.AddComponent<UI_Danger>();
        var pic = Ui.Image("Picture", panel.RectTransform, Centre, new Vector2(0, 30), new Vector2(128, 128), "Images/UI/Event/danger");
        pic.RaycastTarget = false;
        d.title = Ui.Text("Title", panel.RectTransform, Centre, new Vector2(0, 135), new Vector2(500, 50), 30, TextAnchor.MiddleCenter, Color.FromBytes(255, 120, 100));
        d.title.Text = GameData.FindEtcStr(EtcKeys.Danger);
        d.title.Bold = true;
        d.content = Ui.Text("Content", panel.RectTransform, Centre, new Vector2(0, -100), new Vector2(500, 90), 28, TextAnchor.MiddleCenter, White);
        d.content.Text = GameData.FindEtcStr(EtcKeys.DiceEventDanger);
        return panel.GameObject;
    }

    // The choice: the stage's mob branch and the tile branch of its side set, each a button (none when the stage has none).
    private static GameObject Select(Transform parent)
    {
        var panel = Ui.Image("Select", parent, Centre, new Vector2(0, -70), new Vector2(620, 460), "Images/UI/Frame/popup", ImageType.Sliced);
        // the choice opens after the roll, where the close button's taps may still come
        panel.GameObject.AddComponent<ClickGuard>();
        var title = Ui.Text("Title", panel.RectTransform, Centre, new Vector2(0, 180), new Vector2(560, 50), 30, TextAnchor.MiddleCenter, Gold);
        title.Text = GameData.FindEtcStr(EtcKeys.Branch);
        title.Bold = true;
        int stage = StageSystem.StageCode;
        var gd = GameData.Instance;
        var mob = Lookup.First(gd?.Intersection, r => r.stageCode == stage);
        if (mob != null) MobBranch(panel.RectTransform, mob);
        var tile = StageTileBranch(stage);
        if (tile != null) TileBranch(panel.RectTransform, tile);
        return panel.GameObject;
    }

    /// <summary>The tile branch offered in a stage: the first one laid on the stage's side set.</summary>
    internal static TileInstallation? StageTileBranch(int stage)
    {
        var gd = GameData.Instance;
        var pattern = Lookup.First(gd?.TilePattern, r => r.stage == stage);
        return pattern == null ? null : Lookup.First(gd?.TileInstallation, r => r.sideTileSetCode == pattern.sideTileSetCode);
    }

    private static readonly Vector2 BranchSize = new(560, 160);

    // A branch button's caption ("the way of ..."): light, bold and outlined on the red and purple faces, with room
    // between it and the top rim.
    private static void BranchCaption(RectTransform back, EtcKey key) =>
        Ui.TextOn(Ui.Box("Kind", back, Centre, new Vector2(0, 40), new Vector2(500, 34)), GameData.FindEtcStr(key), 26, White,
            bold: true, outlineWidth: 3);

    private static void MobBranch(RectTransform parent, Intersection row)
    {
        var back = Ui.Image("BranchMob", parent, Centre, new Vector2(0, 62), BranchSize, "Images/UI/Button/btn_red", ImageType.Sliced);
        var b = back.GameObject.AddComponent<UI_BranchMobBtn>();
        b.bgImg = back;
        BranchCaption(back.RectTransform, EtcKeys.BranchMob);
        b.nameTxt = Ui.Text("Name", back.RectTransform, Centre, new Vector2(-40, 0), new Vector2(420, 40), 28, TextAnchor.MiddleCenter, White);
        b.turnTxt = Ui.Text("Turn", back.RectTransform, new Vector2(1f, 0.5f), new Vector2(-50, 0), new Vector2(80, 40), 28, TextAnchor.MiddleCenter, Gold);
        b.reward = Ui.Text("Reward", back.RectTransform, Centre, new Vector2(0, -40), new Vector2(500, 28), 20, TextAnchor.MiddleCenter, White);
        b.reward.Text = row.StatRewardDesc?.kor ?? "";
        var btn = back.GameObject.AddComponent<Button>();
        btn.TargetGraphic = back;
        btn.OnClick.AddListener(b.Click);
        b.Init(row);
    }

    private static void TileBranch(RectTransform parent, TileInstallation row)
    {
        var back = Ui.Image("BranchTile", parent, Centre, new Vector2(0, -112), BranchSize, "Images/UI/Button/btn_purple", ImageType.Sliced);
        var b = back.GameObject.AddComponent<UI_BranchTileBtn>();
        b.bgImg = back;
        BranchCaption(back.RectTransform, EtcKeys.BranchTile);
        b.nameTxt = Ui.Text("Name", back.RectTransform, Centre, new Vector2(-40, 0), new Vector2(420, 40), 28, TextAnchor.MiddleCenter, White);
        b.turnTxt = Ui.Text("Turn", back.RectTransform, new Vector2(1f, 0.5f), new Vector2(-50, 0), new Vector2(80, 40), 28, TextAnchor.MiddleCenter, Gold);
        b.costIcon = Ui.Image("CostIcon", back.RectTransform, Centre, new Vector2(-80, -40), new Vector2(28, 28),
            row.costType == UI_BranchTileBtn.GoldCost ? "Images/UI/Currency/gold" : null);
        b.costIcon.RaycastTarget = false;
        if (b.costIcon.Sprite == null) b.costIcon.Enabled = false;
        b.costTxt = Ui.Text("Cost", back.RectTransform, Centre, new Vector2(20, -40), new Vector2(400, 28), 20, TextAnchor.MiddleCenter, White);
        var btn = back.GameObject.AddComponent<Button>();
        btn.TargetGraphic = back;
        btn.OnClick.AddListener(b.Click);
        b.Init(row);
    }
}
