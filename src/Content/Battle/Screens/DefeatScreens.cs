/*
 * Builds three hidden screens under the HUD transform and returns them in Parts. Build makes two
 * result screens through ResultScreen, which differ only in object name and title key, then the
 * revival popup, which is handed the defeat result's object. The builders create the widgets,
 * store those that change at run time in the fields of UI_FailResult or UI_Revival, and bind the
 * buttons to those components' methods. Table strings are looked up once, while building, so the
 * tables must be loaded before Build is called.
 */
using System.Numerics;
using Spellstroke.Engine.Core;
using Spellstroke.Engine.Primitives;
using Spellstroke.Engine.Rendering;
using Spellstroke.Engine.UI;
using Spellstroke.Game.Battle.Driver;
using Spellstroke.Game.Data.Tables;
using Spellstroke.Game.Screens.Battle;

namespace Spellstroke.Content.Battle.Screens;

/// <summary>
/// The end of a run on the battle HUD: the revival popup, the defeat result it gives way to, and the stage's
/// result that the clear event opens after the last floor. All start hidden.
/// </summary>
internal static class DefeatScreens
{
    /// <summary>The screens made: the revival popup, its defeat result and the stage result (the registry's).</summary>
    internal sealed record Parts(UI_Revival Revival, UI_FailResult Defeat, UI_FailResult Result);

    /// <summary>
    /// Build passes these two keys to ResultScreen; they are what makes one layout read as a win or
    /// a loss.
    /// </summary>
    public static readonly EtcKey VictoryKey = EtcKeys.Victory;
    public static readonly EtcKey DefeatKey = EtcKeys.Defeat;

    private static readonly Vector2 Centre = new(0.5f, 0.5f);
    private static readonly Color White = new(1, 1, 1, 1);
    private static readonly Color Gold = Color.FromBytes(255, 214, 110);
    private static readonly Color Gain = Color.FromBytes(140, 230, 120);
    /// <summary>
    /// Shared by the reason lines of both screen kinds and by the popup's shortPriceColor, so a
    /// change here shows in all of them.
    /// </summary>
    private static readonly Color Warning = Color.FromBytes(255, 120, 110);
    /// <summary>
    /// The caption box is 20 narrower than the button, which leaves 10 free on each side when it is
    /// centred.
    /// </summary>
    private static readonly Vector2 ButtonSize = new(240, 90), CaptionSize = new(220, 90);

    /// <summary>Builds this group's screens on the battle HUD.</summary>
    public static Parts Build(BattleSystem bs, Transform hud)
    {
        // The screens are not attached to the battle system here; the caller receives them through
        // Parts.
        _ = bs;
        var result = ResultScreen("ResultObj", hud, VictoryKey);
        var defeat = ResultScreen("FailResult", hud, DefeatKey);
        // Comes after the defeat result because the popup needs that object. Being the last child
        // added to the HUD here, it also lies over both results.
        var revival = RevivalPopup(hud, defeat.GameObject);
        // Defeat and Result have the same type, so swapping them would still compile and show the
        // wrong title.
        return new Parts(revival, defeat, result);
    }

    /// <summary>
    /// Makes one complete result screen, hidden. The key is both stored on the component and
    /// resolved into the title text.
    /// </summary>
    private static UI_FailResult ResultScreen(string name, Transform hud, EtcKey titleKey)
    {
        var root = Ui.Stretch(name, hud);
        // it opens while the player may still be tapping the field: those taps must not retry or leave
        root.GameObject.AddComponent<ClickGuard>();
        // The shade has to be added before the panel: later siblings draw on top, so the reverse
        // order would darken the panel too.
        Dim(root);
        var panel = Ui.Image("Panel", root, Centre, new Vector2(0, 40), new Vector2(600, 760), "Images/UI/Frame/popup", ImageType.Sliced);
        var p = panel.Transform;
        var screen = root.GameObject.AddComponent<UI_FailResult>();
        screen.titleKey = titleKey;
        screen.titleTxt = Ui.Text("Title", p, Centre, new Vector2(0, 300), new Vector2(540, 80), 52, TextAnchor.MiddleCenter, Gold);
        screen.titleTxt.Bold = true;
        screen.titleTxt.Text = GameData.FindEtcStr(titleKey);

        screen.stageNameTxt = Ui.Text("StageName", p, Centre, new Vector2(0, 200), new Vector2(520, 50), 34, TextAnchor.MiddleCenter, White);
        // The number and its unit meet inside this box: the number spans x -110 to 50 and is
        // right-aligned, the unit spans 50 to 130 and is left-aligned. A floor of one or two
        // digits therefore stays next to its unit.
        var floor = Ui.Box("Floor", p, Centre, new Vector2(0, 110), new Vector2(300, 100));
        screen.stageTxt = Ui.Text("StageTxt", floor, Centre, new Vector2(-30, 0), new Vector2(160, 100), 76, TextAnchor.MiddleRight, White);
        screen.stageTxt.Bold = true;
        // The unit is a literal, not a table string, so changes to the tables do not reach it.
        Ui.Text("FloorUnit", floor, Centre, new Vector2(90, -8), new Vector2(80, 60), 38, TextAnchor.MiddleLeft, White).Text = "층";

        Ui.Image("Divider", p, Centre, new Vector2(0, 40), new Vector2(500, 6), "Images/UI/Frame/divider").RaycastTarget = false;
        Ui.Text("RewardTitle", p, Centre, new Vector2(0, 0), new Vector2(500, 44), 28, TextAnchor.MiddleCenter, White).Text =
            GameData.FindEtcStr(EtcKeys.Reward);

        var goldRow = Ui.Image("GoldObj", p, Centre, new Vector2(0, -70), new Vector2(420, 80), "Images/UI/Frame/cell", ImageType.Sliced);
        Ui.Image("Icon", goldRow.Transform, new Vector2(0, 0.5f), new Vector2(50, 0), new Vector2(56, 56), "Images/UI/Currency/gold").RaycastTarget = false;
        var total = Ui.Text("Amount", goldRow.Transform, Centre, new Vector2(10, 0), new Vector2(200, 70), 40, TextAnchor.MiddleCenter, Gold);
        total.SupportRichText = false;
        total.Bold = true;
        // Anchored to the row's right edge, so its offset is counted from there: in the 420-wide
        // row its centre falls at 210 - 80 = 130 from the middle.
        screen.gold = Ui.Text("Gold", goldRow.Transform, new Vector2(1, 0.5f), new Vector2(-80, 0), new Vector2(120, 60), 28, TextAnchor.MiddleRight, Gain);
        screen.goldObj = goldRow.GameObject;

        var gemRow = Ui.Image("GemObj", p, Centre, new Vector2(0, -160), new Vector2(420, 80), "Images/UI/Frame/cell", ImageType.Sliced);
        Ui.Image("Icon", gemRow.Transform, new Vector2(0, 0.5f), new Vector2(50, 0), new Vector2(56, 56), "Images/UI/Currency/gem").RaycastTarget = false;
        screen.gem = Ui.Text("Gem", gemRow.Transform, Centre, new Vector2(10, 0), new Vector2(200, 70), 40, TextAnchor.MiddleCenter, White);
        screen.gemObj = gemRow.GameObject;

        screen.reasonTxt = Ui.Text("Reason", p, Centre, new Vector2(0, -215), new Vector2(540, 44), 28, TextAnchor.MiddleCenter, Warning);
        // Hidden separately from the root, so that opening the screen does not by itself show an
        // empty reason line.
        screen.reasonTxt.GameObject.SetActive(false);

        // The two buttons span x -260 to -20 and 20 to 260, leaving a gap of 40 between them and
        // 40 to each side of the 600-wide panel.
        Ui.TextButton("RetryBtn", p, Centre, new Vector2(-140, -300), ButtonSize, "Images/UI/Button/btn_green", GameData.FindEtcStr(EtcKeys.Retry),
            32, White, bold: true, captionSize: CaptionSize, onClick: screen.Retry);
        Ui.TextButton("ToLobbyBtn", p, Centre, new Vector2(140, -300), ButtonSize, "Images/UI/Button/btn_blue", GameData.FindEtcStr(EtcKeys.ToLobby),
            32, White, bold: true, captionSize: CaptionSize, onClick: screen.ToHome);
        // Hidden only once the whole tree is built and the fields are filled, so whoever activates
        // it gets a finished screen.
        root.GameObject.SetActive(false);
        return screen;
    }

    /// <summary>
    /// Makes the revival popup, hidden; failObj is the already built defeat result, kept on the
    /// component.
    /// </summary>
    private static UI_Revival RevivalPopup(Transform hud, GameObject failObj)
    {
        var root = Ui.Stretch("Revival", hud);
        root.GameObject.AddComponent<ClickGuard>();
        Dim(root);
        var panel = Ui.Image("Panel", root, Centre, Vector2.Zero, new Vector2(560, 640), "Images/UI/Frame/popup", ImageType.Sliced);
        var p = panel.Transform;
        var popup = root.GameObject.AddComponent<UI_Revival>();
        popup.failObj = failObj;

        var title = Ui.Text("Title", p, Centre, new Vector2(0, 250), new Vector2(500, 70), 46, TextAnchor.MiddleCenter, Gold);
        title.Bold = true;
        title.Text = GameData.FindEtcStr(EtcKeys.Revive);

        Ui.Image("TimerBack", p, Centre, new Vector2(0, 60), new Vector2(240, 240), "Images/UI/Bar/gauge_ring").RaycastTarget = false;
        // Same place and size as the ring behind it, so the fill covers that ring exactly as its
        // radial amount changes; the countdown text is centred on both.
        var timer = Ui.Image("Timer", p, Centre, new Vector2(0, 60), new Vector2(240, 240), "Images/UI/Bar/gauge_ring_fill", ImageType.Filled);
        timer.FillMethod = FillMethod.Radial360;
        timer.FillOrigin = 2;
        timer.RaycastTarget = false;
        popup.timerImg = timer;
        popup.countdown = Ui.Text("Countdown", p, Centre, new Vector2(0, 60), new Vector2(200, 140), 96, TextAnchor.MiddleCenter, White);
        popup.countdown.Bold = true;

        popup.leftRevivial = Ui.Text("LeftRevival", p, Centre, new Vector2(0, -100), new Vector2(500, 50), 30, TextAnchor.MiddleCenter, White);
        // why the button stays grey: between the revivals left and the button
        popup.reasonTxt = Ui.Text("Reason", p, Centre, new Vector2(0, -146), new Vector2(500, 36), 26, TextAnchor.MiddleCenter, Warning);
        popup.shortPriceColor = Warning;
        popup.reasonTxt.GameObject.SetActive(false);

        // The caption is shifted 50 to the left to make room for the price: the coin covers x 21
        // to 59, and the left-aligned cost starts at 55 and grows to the right.
        var (btn, _) = Ui.TextButton("ReviveBtn", p, Centre, new Vector2(0, -220), ButtonSize, "Images/UI/Button/btn_yellow", GameData.FindEtcStr(EtcKeys.Revive),
            32, White, bold: true, captionSize: CaptionSize, captionOffset: new Vector2(-50, 0), onClick: popup.Click);
        Ui.Image("GoldIcon", btn.Transform, Centre, new Vector2(40, 0), new Vector2(38, 38), "Images/UI/Currency/gold").RaycastTarget = false;
        popup.reviveCost = Ui.Text("Cost", btn.Transform, Centre, new Vector2(95, 0), new Vector2(80, 50), 28, TextAnchor.MiddleLeft, White);
        // The button is kept as well as its cost label, so the popup can change its state and not
        // just its price.
        popup.reviveBtn = btn;
        root.GameObject.SetActive(false);
        return popup;
    }

    // A full-screen shade that also keeps clicks off the field below.
    private static void Dim(Transform parent) =>
        Ui.Image("Dim", parent, Centre, Vector2.Zero, new Vector2(720, 1280), "Images/UI/Frame/white").Color = new Color(0, 0, 0, 0.6f);
}
