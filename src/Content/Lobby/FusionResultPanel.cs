using System.Numerics;
using Spellstroke.Engine.Core;
using Spellstroke.Engine.Rendering;
using Spellstroke.Engine.UI;
using Spellstroke.Game.Data.Tables;
using Spellstroke.Game.Effects;
using Spellstroke.Game.Screens.Lobby.Equipment;
using static Spellstroke.Content.Lobby.LobbyUi;
using static Spellstroke.Content.Ui;

namespace Spellstroke.Content.Lobby;

/// <summary>
/// The fusion's result over a dim, on a popup of its own (the item list under the dim would show through the
/// lines): the three frames, the flip-book over the main one, and the result lines.
/// </summary>
internal static class FusionResultPanel
{
    public const int FxFrames = 8;
    public const float FxDuration = 0.8f;
    public const string NewPropCaption = "새 능력", EndCaption = "화면을 눌러 계속하세요";

    /// <summary>The popup behind the frames and every line, from the frames' flip-book down to the closing line.</summary>
    public static readonly Vector2 PopupPos = new(0, -25), PopupSize = new(680, 860);

    public static UI_FusionResult Build(RectTransform fusion)
    {
        var root = Ui.Stretch("UI_FusionResult", fusion.Transform);
        Ui.Image("Dim", root.Transform, Centre, Vector2.Zero, new Vector2(720, 1280), "Images/UI/Frame/dim");
        var result = root.GameObject.AddComponent<UI_FusionResult>();
        var t = root.Transform;
        // under everything else: the frames keep their places on the result's own rect, where they fly
        Panel("Popup", t, Centre, PopupPos, PopupSize, "Images/UI/Frame/popup");

        var main = FusionPanel.Frame("MainFrame", t, new Vector2(0, UI_FusionResult.Mat1Start.Y), 150);
        (result.mainGlow, result.mainIcon) = main;
        result.mainFrame = main.Glow.RectTransform.Parent as RectTransform;
        var m1 = FusionPanel.Frame("Mat1Frame", t, UI_FusionResult.Mat1Start, 130);
        (result.matGlow1, result.matIcon1) = m1;
        result.mat1Frame = m1.Glow.RectTransform.Parent as RectTransform;
        var m2 = FusionPanel.Frame("Mat2Frame", t, UI_FusionResult.Mat2Start, 130);
        (result.matGlow2, result.matIcon2) = m2;
        result.mat2Frame = m2.Glow.RectTransform.Parent as RectTransform;

        // the flip-book over the frames
        var fx = Ui.Image("FusionFx", t, Centre, new Vector2(0, UI_FusionResult.Mat1Start.Y), new Vector2(192, 192), "Images/UI/Fusion/fusion_fx_00");
        fx.RaycastTarget = false;
        var ani = fx.GameObject.AddComponent<ImageAnimation>();
        for (int i = 0; i < FxFrames; i++) ani.sprites.Add(Sprite($"Images/UI/Fusion/fusion_fx_{i:00}")!);
        ani.duration = FxDuration;
        ani.isOnce = true;
        ani.img = fx;
        result.ani = ani;

        result.resultTitle = Text("ResultTitle", t, Centre, new Vector2(0, 140), new Vector2(600, 56), 40, color: Gold, text: GameData.FindEtcStr(EtcKeys.Fusion));
        result.resultTitle.Bold = true;
        result.nameT = Text("NameT", t, Centre, new Vector2(0, 80), new Vector2(600, 50), 34, color: Gold);
        result.gradeT = Text("GradeT", t, Centre, new Vector2(0, 30), new Vector2(600, 40), 26, color: Muted);
        result.lvNameT = Text("LvNameT", t, Centre, new Vector2(-150, -40), new Vector2(260, 44), 26, TextAnchor.MiddleRight, text: GameData.FindEtcStr(EtcKeys.MaxLv));
        result.lvResultT = Text("LvResultT", t, Centre, new Vector2(130, -40), new Vector2(260, 44), 26, TextAnchor.MiddleLeft);
        result.propName = Text("PropName", t, Centre, new Vector2(-150, -100), new Vector2(260, 44), 26, TextAnchor.MiddleRight);
        result.propResult = Text("PropResult", t, Centre, new Vector2(130, -100), new Vector2(260, 44), 26, TextAnchor.MiddleLeft);
        result.newPropTitleT = Text("NewPropTitleT", t, Centre, new Vector2(0, -170), new Vector2(600, 44), 28, color: Gold, text: NewPropCaption);
        result.newPropStateT = Text("NewPropStateT", t, Centre, new Vector2(0, -220), new Vector2(620, 50), 26);
        result.endment = Text("Endment", t, Centre, new Vector2(0, -400), new Vector2(600, 44), 24, color: Muted, text: EndCaption);
        return result;
    }
}
