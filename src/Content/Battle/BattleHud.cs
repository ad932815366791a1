using System.Numerics;
using Spellstroke.Engine;
using Spellstroke.Game.Battle;

namespace Spellstroke.Content;

/// <summary>The battle's screen objects: top bar, status widgets, dialogs and overlays (the screens fill them in).</summary>
internal static class BattleHud
{
    internal sealed record Parts(RectTransform TopLeft, Toggle MoveOnOff, GameObject Fade, Slider EssenceSlider,
        Transform EssenceBar, UI_MobRewardSystem MobReward, GameObject Result);

    private static readonly Vector2 Top = new(0.5f, 1f), TopLeftCorner = new(0f, 1f), Centre = new(0.5f, 0.5f), Bottom = new(0.5f, 0f);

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
        bs.dungeonLevel = Ui.Text("DungeonLevel", root, Top, new Vector2(0, -44), new Vector2(300, 60), 34, TextAnchor.MiddleCenter, white);
        bs.dungeonLevel.Bold = true;

        var essence = Ui.Box("EssenceBar", root, Top, new Vector2(200, -44), new Vector2(200, 28));
        var essenceSlider = essence.GameObject.AddComponent<Slider>();
        Ui.Image("Back", essence, Centre, Vector2.Zero, new Vector2(200, 28), "Images/UI/Bar/bar_back", ImageType.Sliced);

        var move = Ui.Box("MoveOnOff", root, TopLeftCorner, new Vector2(60, -130), new Vector2(80, 40));
        var toggle = move.GameObject.AddComponent<Toggle>();
        move.GameObject.SetActive(false);

        bs.gameUserState = Ui.Box("GameUserState", root, Bottom, new Vector2(0, 40), new Vector2(400, 40)).GameObject.AddComponent<UI_GameUserState>();
        bs.lvExp = Ui.Box("LvExp", root, Top, new Vector2(0, -110), new Vector2(600, 30)).GameObject.AddComponent<UI_LvExp>();

        var boss = Ui.Box("BossBar", root, Top, new Vector2(0, -150), new Vector2(560, 40));
        bs.bossSystem = boss.GameObject.AddComponent<UI_BossSystem>();
        boss.GameObject.SetActive(false);

        var title = Ui.Box("StartTitle", root, Centre, new Vector2(0, 200), new Vector2(600, 160));
        bs.startTitle = title.GameObject.AddComponent<UI_DungeonStartTitle>();
        title.GameObject.SetActive(false);

        var clear = Ui.Stretch("ClearEvent", root);
        bs.ui_cliearEvent = clear.GameObject.AddComponent<UI_ClearEvent>();
        clear.GameObject.SetActive(false);

        var dialog = Ui.Stretch("RandomEvent", root);
        bs.randomEvent = dialog.GameObject.AddComponent<UI_RandomEvent>();

        var reward = new GameObject("MobRewardSystem", transform: new RectTransform(), parent: root).AddComponent<UI_MobRewardSystem>();

        var hpWarning = Ui.Image("HpWarning", root, Centre, Vector2.Zero, new Vector2(720, 1280), "Images/UI/Frame/white");
        hpWarning.Color = new Color(0.8f, 0, 0, 0);
        hpWarning.RaycastTarget = false;
        bs.hp_ani = hpWarning.GameObject.AddComponent<Animator>();
        bs.hp_ani.Controller = HpWarningController();

        var pause = Ui.Overlay("PauseCanvas", 50);
        Ui.Image("Dim", pause.Transform, Centre, Vector2.Zero, new Vector2(720, 1280), "Images/UI/Frame/dim");
        pause.GameObject.SetActive(false);
        bs.pauseCanvas = pause;

        var fade = Ui.Image("FadeInOutForStageReset", root, Centre, Vector2.Zero, new Vector2(720, 1280), "Images/UI/Frame/white");
        fade.Color = Color.Black;
        fade.GameObject.SetActive(false);

        var result = Ui.Image("ResultObj", root, Centre, Vector2.Zero, new Vector2(600, 800), "Images/UI/Frame/panel", ImageType.Sliced);
        result.GameObject.SetActive(false);

        return new Parts(topLeft, toggle, fade.GameObject, essenceSlider, essence, reward, result.GameObject);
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
