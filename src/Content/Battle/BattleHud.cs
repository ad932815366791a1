using System.Numerics;
using Spellstroke.Engine.Animations;
using Spellstroke.Engine.Core;
using Spellstroke.Engine.Primitives;
using Spellstroke.Engine.Rendering;
using Spellstroke.Engine.UI;
using Spellstroke.Game.Battle.Driver;
using Spellstroke.Game.Screens.Battle;

namespace Spellstroke.Content.Battle;

/// <summary>The battle's screen objects: top bar, status widgets, dialogs and overlays (the screens fill them in).</summary>
internal static class BattleHud
{
    internal sealed record Parts(RectTransform TopLeft, Toggle MoveOnOff, GameObject Fade, Slider EssenceSlider,
        Transform EssenceBar, UI_MobRewardSystem MobReward, GameObject Result, UI_SkillBtn SkillBtn, Transform ScrollBtnParent);

    private static readonly Vector2 Top = new(0.5f, 1f), TopLeftCorner = new(0f, 1f), TopRightCorner = new(1f, 1f), Centre = new(0.5f, 0.5f),
        BottomLeftCorner = new(0f, 0f), BottomRightCorner = new(1f, 0f);

    /// <summary>Height of the status strip along the bottom edge, below the hero's feet.</summary>
    public const float BottomStripHeight = 58;

    /// <summary>Width of the status strip; the skill button stands to its right in the corner.</summary>
    public const float StripWidth = 606;

    /// <summary>Seconds the floor banner stays.</summary>
    public const float StartTitleSeconds = 2f;

    public static Parts Build(BattleSystem bs)
    {
        var canvas = Ui.Overlay("HudCanvas", 30);
        var root = canvas.Transform;
        var white = new Color(1, 1, 1, 1);
        var gold = Color.FromBytes(255, 214, 110);

        var bar = Ui.Image("TopBar", root, Top, new Vector2(0, -44), new Vector2(720, 88), "Images/UI/Frame/panel", ImageType.Sliced);
        bar.Color = new Color(1, 1, 1, 0.85f);
        var topLeft = Ui.Box("TopLeft", root, TopLeftCorner, new Vector2(130, -44), new Vector2(240, 70));
        Ui.Image("GoldIcon", topLeft, new Vector2(0, 0.5f), new Vector2(30, 0), new Vector2(44, 44), "Images/UI/Currency/gold");
        bs.goldGot = Ui.Text("GoldGot", topLeft, new Vector2(0, 0.5f), new Vector2(130, 0), new Vector2(160, 50), 30, TextAnchor.MiddleLeft, gold);
        bs.dungeonLevel = Ui.Text("DungeonLevel", root, Top, new Vector2(0, -44), new Vector2(180, 60), 34, TextAnchor.MiddleCenter, white);
        bs.dungeonLevel.Bold = true;

        var essence = Ui.Box("EssenceBar", root, Top, new Vector2(200, -44), new Vector2(200, 28));
        var essenceSlider = essence.GameObject.AddComponent<Slider>();
        Ui.Image("Back", essence, Centre, Vector2.Zero, new Vector2(200, 28), "Images/UI/Bar/bar_back", ImageType.Sliced).RaycastTarget = false;
        var essenceFill = Ui.Image("Fill", essence, Centre, Vector2.Zero, new Vector2(200, 28), "Images/UI/Bar/exp_fill", ImageType.Filled);
        essenceFill.FillMethod = FillMethod.Horizontal;
        essenceFill.RaycastTarget = false;
        essenceSlider.Interactable = false;
        essenceSlider.FillRect = essenceFill.RectTransform;
        essenceFill.RectTransform.SizeDelta = new Vector2(-6, -6);

        // the pause for a player without a keyboard: top right under the bar, clear of the boss bar, the special
        // button and the gauge; shown only in play
        var pauseHolder = Ui.Box("PauseButton", root, TopRightCorner, new Vector2(-46, -134), new Vector2(68, 68));
        var pauseBtn = Ui.Image("PauseBtn", pauseHolder, Centre, Vector2.Zero, new Vector2(68, 68), "Images/UI/Button/btn_pause");
        var pause = pauseHolder.GameObject.AddComponent<PauseButton>();
        pause.battle = bs;
        pause.button = pauseBtn.GameObject;
        var pauseButton = pauseBtn.GameObject.AddComponent<Button>();
        pauseButton.TargetGraphic = pauseBtn;
        pauseButton.OnClick.AddListener(pause.Click);

        var move = Ui.Box("MoveOnOff", root, TopLeftCorner, new Vector2(60, -130), new Vector2(80, 40));
        var toggle = move.GameObject.AddComponent<Toggle>();
        move.GameObject.SetActive(false);

        BuildStatusWidgets(bs, root, white);
        var (skillBtn, scrollParent) = BuildSkillButtons(bs, root, white);

        var clear = Ui.Stretch("ClearEvent", root);
        bs.ui_cliearEvent = clear.GameObject.AddComponent<UI_ClearEvent>();
        clear.GameObject.SetActive(false);

        var reward = new GameObject("MobRewardSystem", transform: new RectTransform(), parent: root).AddComponent<UI_MobRewardSystem>();

        var hpWarning = Ui.Image("HpWarning", root, Centre, Vector2.Zero, new Vector2(720, 1280), "Images/UI/Frame/white");
        hpWarning.Color = new Color(0.8f, 0, 0, 0);
        hpWarning.RaycastTarget = false;
        bs.hp_ani = hpWarning.GameObject.AddComponent<Animator>();
        bs.hp_ani.Controller = HpWarningController();

        // the pause screen's layout is built with the cards
        var pauseCanvas = Ui.Overlay("PauseCanvas", 50);
        pauseCanvas.GameObject.SetActive(false);
        bs.pauseCanvas = pauseCanvas;

        var fade = Ui.Image("FadeInOutForStageReset", root, Centre, Vector2.Zero, new Vector2(720, 1280), "Images/UI/Frame/white");
        fade.Color = Color.Black;
        fade.GameObject.SetActive(false);

        // the floor-end flow, the cards and pause, the defeat and the event dialogs, each group from its own file
        Screens.ClearFlowScreens.Build(bs, root);
        Screens.CardScreens.Build(bs, root);
        var defeat = Screens.DefeatScreens.Build(bs, root);
        Screens.EventScreens.Build(bs, root);
        // the event dialog stays up through its floor's clear flow: the cards and the results open above it
        if (bs.randomEvent != null && bs.ui_cliearEvent != null && bs.randomEvent.Transform.Parent == bs.ui_cliearEvent.Transform.Parent)
            bs.randomEvent.Transform.SetSiblingIndex(bs.ui_cliearEvent.Transform.GetSiblingIndex());

        return new Parts(topLeft, toggle, fade.GameObject, essenceSlider, essence, reward, defeat.Result.GameObject, skillBtn, scrollParent);
    }

    // Bottom strip: hero HP and run level with experience, left of the skill button; the boss bar under the top bar;
    // the floor banner in the field's upper half, above the side tiles.
    private static void BuildStatusWidgets(BattleSystem bs, Transform root, Color white)
    {
        var strip = Ui.Image("StatusStrip", root, BottomLeftCorner, new Vector2(StripWidth / 2, BottomStripHeight / 2), new Vector2(StripWidth, BottomStripHeight), "Images/UI/Frame/panel_dark", ImageType.Sliced);
        strip.Color = new Color(1, 1, 1, 0.85f);
        strip.RaycastTarget = false;
        var s = strip.Transform;

        var hpBox = Ui.Box("GameUserState", s, new Vector2(0f, 0.5f), new Vector2(170, 0), new Vector2(300, 34));
        var user = hpBox.GameObject.AddComponent<UI_GameUserState>();
        user.hpSlider = Ui.Bar("HpSlider", hpBox, Centre, Vector2.Zero, new Vector2(300, 34), "Images/UI/Bar/hp_fill");
        user.HpTxt = Ui.Text("HpTxt", hpBox, Centre, Vector2.Zero, new Vector2(300, 34), 22, TextAnchor.MiddleCenter, white);
        bs.gameUserState = user;

        var lvBox = Ui.Box("LvExp", s, new Vector2(0f, 0.5f), new Vector2(470, 0), new Vector2(260, 34));
        var lvExp = lvBox.GameObject.AddComponent<UI_LvExp>();
        lvExp.lvTxt = Ui.Text("LvTxt", lvBox, new Vector2(0f, 0.5f), new Vector2(35, 0), new Vector2(70, 34), 22, TextAnchor.MiddleLeft, Color.FromBytes(255, 214, 110));
        lvExp.lvTxt.Bold = true;
        lvExp.expSlider = Ui.Bar("ExpSlider", lvBox, new Vector2(0f, 0.5f), new Vector2(165, 0), new Vector2(180, 20), "Images/UI/Bar/exp_fill");
        bs.lvExp = lvExp;

        var boss = Ui.Box("BossBar", root, Top, new Vector2(0, -122), new Vector2(520, 56));
        var frame = Ui.Image("Frame", boss, Centre, Vector2.Zero, new Vector2(520, 56), "Images/UI/Bar/boss_frame", ImageType.Sliced);
        frame.RaycastTarget = false;
        var bossSystem = boss.GameObject.AddComponent<UI_BossSystem>();
        // skull in the frame's left 48, the title beside it, the fill to the frame's right border
        bossSystem.hpSlider = Ui.Bar("HpSlider", boss, Centre, new Vector2(48, 0), new Vector2(384, 24), "Images/UI/Bar/boss_fill", back: false);
        var bossName = Ui.Text("BossTitle", boss, new Vector2(0f, 0.5f), new Vector2(80, 0), new Vector2(56, 34), 20, TextAnchor.MiddleCenter, white);
        bossName.Text = "보스";
        bossSystem.hpState = Ui.Text("HpState", boss, Centre, new Vector2(48, 0), new Vector2(300, 34), 20, TextAnchor.MiddleCenter, white);
        bs.bossSystem = bossSystem;
        boss.GameObject.SetActive(false);

        var title = Ui.Box("StartTitle", root, Centre, new Vector2(0, 330), new Vector2(560, 170));
        var banner = Ui.Image("Back", title, Centre, Vector2.Zero, new Vector2(560, 170), "Images/UI/Frame/panel_dark", ImageType.Sliced);
        banner.Color = new Color(1, 1, 1, 0.8f);
        banner.RaycastTarget = false;
        var startTitle = title.GameObject.AddComponent<UI_DungeonStartTitle>();
        startTitle.lv = Ui.Text("Lv", title, Centre, new Vector2(0, 30), new Vector2(520, 70), 56, TextAnchor.MiddleCenter, Color.FromBytes(255, 214, 110));
        startTitle.lv.Bold = true;
        startTitle.dName = Ui.Text("DName", title, Centre, new Vector2(0, -42), new Vector2(520, 50), 32, TextAnchor.MiddleCenter, white);
        startTitle.disableTime = StartTitleSeconds;
        bs.startTitle = startTitle;
        title.GameObject.SetActive(false);
    }

    // The manual skill button in the bottom-right corner (clear of the hero, the companions and the block row)
    // and, at the left edge between the block row and the side tile, the row the scroll buttons go into.
    private static (UI_SkillBtn, Transform) BuildSkillButtons(BattleSystem bs, Transform root, Color white)
    {
        var box = Ui.Box("SkillBtn", root, BottomRightCorner, new Vector2(-58, 56), new Vector2(100, 100));
        var ring = Ui.Image("Ring", box, Centre, Vector2.Zero, new Vector2(100, 100), "Images/UI/Bar/gauge_ring");
        ring.RaycastTarget = true;
        var skillBtn = box.GameObject.AddComponent<UI_SkillBtn>();
        skillBtn.icon = Ui.Image("Icon", box, Centre, Vector2.Zero, new Vector2(72, 72), null);
        skillBtn.icon.RaycastTarget = false;
        var gage = Ui.Image("Gage", box, Centre, Vector2.Zero, new Vector2(72, 72), null, ImageType.Filled);
        gage.FillMethod = FillMethod.Radial360;
        gage.FillOrigin = 2;
        gage.RaycastTarget = false;
        skillBtn.gage = gage;
        var glow = Ui.Image("ReadyGlow", box, Centre, Vector2.Zero, new Vector2(100, 100), "Images/UI/Bar/gauge_ring_fill");
        glow.RaycastTarget = false;
        glow.Color = Color.Clear;
        skillBtn.readyAni = glow.GameObject.AddComponent<Animator>();
        skillBtn.readyAni.Controller = SkillReadyController();
        var mark = Ui.Image("SelectMark", box, Centre, Vector2.Zero, new Vector2(108, 108), "Images/UI/Bar/gauge_ring");
        mark.Color = new Color(1, 0.85f, 0.3f, 0);
        mark.RaycastTarget = false;
        skillBtn.selectMark = mark;
        var name = Ui.Text("Name", box, Centre, new Vector2(0, -36), new Vector2(100, 26), 18, TextAnchor.MiddleCenter, white);
        name.Text = "스킬";
        var btn = box.GameObject.AddComponent<Button>();
        btn.TargetGraphic = ring;
        btn.OnClick.AddListener(skillBtn.Click);
        skillBtn.btn = btn;

        var scrolls = Ui.Box("ScrollBtns", root, BottomLeftCorner, new Vector2(88, 485), new Vector2(168, 84));
        if (bs.skillSystem != null)
        {
            bs.skillSystem.manualBtn = skillBtn;
            bs.skillSystem.scrollBtnParent = scrolls;
        }
        return (skillBtn, scrolls);
    }

    /// <summary>A scroll button in slot 0 (left) or 1 of the scroll row: icon, count and a button bound to its tap.</summary>
    internal static UI_ScrollBtn ScrollButton(Transform parent, int slot)
    {
        var box = Ui.Box("ScrollBtn" + slot, parent, new Vector2(0f, 0.5f), new Vector2(42 + slot * 84, 0), new Vector2(76, 76));
        var back = Ui.Image("Back", box, Centre, Vector2.Zero, new Vector2(76, 76), "Images/UI/Frame/cell", ImageType.Sliced);
        var scroll = box.GameObject.AddComponent<UI_ScrollBtn>();
        scroll.icon = Ui.Image("Icon", box, Centre, Vector2.Zero, new Vector2(60, 60), null);
        scroll.icon.RaycastTarget = false;
        scroll.countTxt = Ui.Text("Count", box, new Vector2(1f, 0f), new Vector2(-22, 14), new Vector2(36, 24), 18, TextAnchor.MiddleRight, Color.White);
        var btn = box.GameObject.AddComponent<Button>();
        btn.TargetGraphic = back;
        btn.OnClick.AddListener(scroll.Click);
        return scroll;
    }

    /// <summary>A bar: a back image and a horizontally filled image that the slider fills.</summary>
    /// <summary>The skill button's ready glow: "ready" pulses it, otherwise it is clear; "wait" marks the cooldown.</summary>
    internal static AnimatorController SkillReadyController()
    {
        var clear = new Color(1, 0.9f, 0.4f, 0);
        var lit = new Color(1, 0.9f, 0.4f, 0.9f);
        var off = new AnimationClip("SkillWait", 0.1f)
            .Add(new ColorTrack("", typeof(Image), nameof(Image.Color), [new Keyframe<Color>(0, clear)]));
        var pulse = new AnimationClip("SkillReady", 1f, loop: true)
            .Add(new ColorTrack("", typeof(Image), nameof(Image.Color),
                [new Keyframe<Color>(0, lit), new Keyframe<Color>(0.5f, lit * 0.5f), new Keyframe<Color>(1f, lit)]));
        var c = new AnimatorController("SkillReady").AddBool(UI_SkillBtn.WaitParam).AddBool(UI_SkillBtn.ReadyParam);
        c.AddState("Wait", off, loop: false);
        c.AddState("Ready", pulse, loop: true);
        c.AddTransition("Wait", "Ready").When(UI_SkillBtn.ReadyParam);
        c.AddTransition("Ready", "Wait").WhenNot(UI_SkillBtn.ReadyParam);
        return c;
    }

    /// <summary>The HP warnings: "bloodMark" reddens the screen's edge, "flashHP" is read by the HP bar.</summary>
    internal static AnimatorController HpWarningController()
    {
        var clear = new Color(0.8f, 0, 0, 0);
        var red = new Color(0.8f, 0, 0, 0.25f);
        var idle = new AnimationClip("HpIdle", 0.1f)
            .Add(new ColorTrack("", typeof(Image), nameof(Image.Color), [new Keyframe<Color>(0, clear)]));
        var blood = new AnimationClip("HpBlood", 1f, loop: true)
            .Add(new ColorTrack("", typeof(Image), nameof(Image.Color),
                [new Keyframe<Color>(0, clear), new Keyframe<Color>(0.5f, red), new Keyframe<Color>(1f, clear)]));
        var c = new AnimatorController("HpWarning").AddBool("flashHP").AddBool("bloodMark");
        c.AddState("Idle", idle, loop: false);
        c.AddState("Blood", blood, loop: true);
        c.AddTransition("Idle", "Blood").When("bloodMark");
        c.AddTransition("Blood", "Idle").WhenNot("bloodMark");
        return c;
    }
}
