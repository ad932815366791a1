using System.Numerics;
using Spellstroke.Content.Battle;
using Spellstroke.Engine.Core;
using Spellstroke.Engine.Rendering;
using Spellstroke.Engine.Scenes;
using Spellstroke.Engine.UI;
using Spellstroke.Game.Battle.Driver;
using Spellstroke.Game.DevTools;
using static Spellstroke.Content.Ui;

namespace Spellstroke.Content.DevTools;

/// <summary>
/// "TestBattle": the battle scene with the test panel on top. The panel seeds the run (stage, floor, essence,
/// cards, companions) on the first opening, starts the floor without the transition, shows the floor and the
/// hero's HP, and its two buttons reload this scene one floor up or down. The battle's unit-movement toggle,
/// hidden in the player's battle, is shown on the panel and switches the run's movement through it.
/// </summary>
internal static class TestBattleScene
{
    // the test panel's editor values
    public const int Stage = 1, StageLevel = 1, Essence = 50, MaxEssence = 100, Branch = 0;
    public const float TimeScale = 1f;
    public static readonly (int code, int lv)[] Cards = [(6, 1), (7, 1)];
    public static readonly (int code, int lv1, int lv2, int lv3, int slot)[] Companions = [(1, 1, 1, 1, 0)];

    public static void Build(Scene scene)
    {
        BattleScene.Build(scene);

        var canvas = Ui.Overlay("TestStateCanvas", 45);
        var panel = DevUi.DarkPanel("UI_TestState", canvas.Transform, Right, new Vector2(-150, -430), new Vector2(280, 190));
        var state = panel.GameObject.AddComponent<UI_TestState>();
        state.isTest = true;
        state.stageCode = Stage;
        state.stageLv = StageLevel;
        state.essence = Essence;
        state.maxEssence = MaxEssence;
        state.intersectionCode = Branch;
        state.TimeScale = TimeScale;
        foreach (var (code, lv) in Cards) state.lvUpRewards.Add(new LvTest { code = code, lv = lv });
        foreach (var (code, lv1, lv2, lv3, slot) in Companions)
            state.friendInfos.Add(new FriendTestData { code = code, lv1 = lv1, lv2 = lv2, lv3 = lv3, slotIdx = slot });

        var t = panel.Transform;
        state.stage = Text("StageTxt", t, Centre, new Vector2(-66, 62), new Vector2(130, 44), 30, color: Gold);
        state.userHP = Text("HPTxt", t, Centre, new Vector2(0, 20), new Vector2(270, 40), 20, text: "HP: ");
        MoveToggle(GameObject.FindObjectOfType<ObjStore>()?.MoveOnOff ?? throw new InvalidOperationException("the battle scene built no movement toggle"), t, state);
        var (before, _) = TextButton("BeforeStageBtn", t, Centre, new Vector2(-60, -50), new Vector2(100, 64), "Images/UI/Button/btn_blue", "< 층", 26);
        var (next, _) = TextButton("NextStageBtn", t, Centre, new Vector2(60, -50), new Vector2(100, 64), "Images/UI/Button/btn_blue", "층 >", 26);
        before.OnClick.AddListener(state.ToBeforeStage);
        next.OnClick.AddListener(state.ToNextStage);
    }

    // the HUD's movement toggle moves onto the panel, with a box, its check mark and a caption
    private static void MoveToggle(Toggle toggle, Transform panel, UI_TestState state)
    {
        var rt = (RectTransform)toggle.Transform;
        rt.SetParent(panel, worldPositionStays: false);
        rt.AnchorMin = rt.AnchorMax = Centre;
        rt.SizeDelta = new Vector2(40, 40);
        rt.AnchoredPosition = new Vector2(22, 62);
        var back = toggle.GameObject.AddComponent<Image>();
        back.Sprite = Sprite("Images/UI/Frame/cell");
        var mark = Ui.Image("Checkmark", rt, Centre, Vector2.Zero, new Vector2(30, 30), "Images/UI/Icons/check");
        mark.RaycastTarget = false;
        toggle.TargetGraphic = back;
        toggle.Graphic = mark;
        Text("MoveOnOffTxt", panel, Centre, new Vector2(88, 62), new Vector2(84, 40), 22, TextAnchor.MiddleLeft, text: "이동");
        toggle.OnValueChanged.AddListener(state.SetMoveOnOff);
        toggle.GameObject.SetActive(true);
    }
}
