/*
 * Builds two popups for the equipment page and fills in the fields of the components that run
 * them. Both methods go the same way: Popup makes the dim and the frame, the component is added to
 * the popup's root, and each label, picture and button is created under the frame and stored on
 * that component. Captions and pictures that depend on the item start empty here. The popups are
 * returned still active, and EquipmentPanel.Build hides them afterwards.
 */
using System.Numerics;
using Spellstroke.Engine.Core;
using Spellstroke.Engine.Rendering;
using Spellstroke.Engine.UI;
using Spellstroke.Game.Data.Tables;
using Spellstroke.Game.Screens.Lobby.Equipment;
using static Spellstroke.Content.Lobby.LobbyUi;
using static Spellstroke.Content.Ui;

namespace Spellstroke.Content.Lobby;

/// <summary>
/// The item panel (picture, name, grade, level, description, five bonus lines, the upgrade's scrolls and gold,
/// the equip and upgrade buttons) and the scroll panel, each a popup over a dim with a close button.
/// </summary>
internal static class EquipmentDetailPanel
{
    /// <summary>
    /// The number of labels made for the item's bonuses, and so the length of the array handed to
    /// the component.
    /// </summary>
    public const int BonusLines = 5;

    /// <summary>
    /// Builds the item popup and returns its component, with each part it will fill already
    /// assigned.
    /// </summary>
    public static UI_EquipmentDetail Build(RectTransform main)
    {
        var (root, p) = Popup("UI_EquipmentDetail", main, new Vector2(640, 880));
        // Placed on the root, not on the frame, so switching off this component's object takes the
        // dim away together with the popup.
        var detail = root.GameObject.AddComponent<UI_EquipmentDetail>();
        IconButton("CloseBtn", p, TopRight, new Vector2(-44, -44), 64, "Images/UI/Button/btn_close").OnClick.AddListener(detail.Close);

        // Created before the icon and at the same centre, so it lies behind it. It has no sprite
        // yet, and like the icon it lets presses through.
        detail.glow = Ui.Image("Glow", p, Top, new Vector2(-200, -130), new Vector2(140, 140), null);
        detail.glow.RaycastTarget = false;
        var iconRoot = Ui.Box("IconRoot", p, Top, new Vector2(-200, -130), new Vector2(32, 32));
        // The icon keeps its 32 by 32 size and the parent scales it, so it appears at 96 by 96
        // inside the 140 wide glow.
        iconRoot.LocalScale = new Vector3(3);
        detail.icon = Ui.Image("Icon", iconRoot, Centre, Vector2.Zero, new Vector2(32, 32), null);
        detail.icon.RaycastTarget = false;
        detail.nameT = Text("NameT", p, Top, new Vector2(70, -90), new Vector2(340, 50), 34, TextAnchor.MiddleLeft, Gold);
        detail.nameT.Bold = true;
        detail.gradeT = Text("GradeT", p, Top, new Vector2(70, -140), new Vector2(340, 40), 26, TextAnchor.MiddleLeft, Muted);
        detail.lvStateT = Text("LvStateT", p, Top, new Vector2(70, -185), new Vector2(340, 40), 26, TextAnchor.MiddleLeft);
        detail.descT = Text("DescT", p, Top, new Vector2(0, -250), new Vector2(580, 50), 22, color: Muted);

        // The rows are 46 apart and 42 high, running from -310 to -494. The array keeps the order
        // from top to bottom.
        var lines = new Label[BonusLines];
        for (int i = 0; i < BonusLines; i++)
            lines[i] = Text("StatT" + i, p, Top, new Vector2(0, -310 - i * 46), new Vector2(560, 42), 24, TextAnchor.MiddleLeft);
        detail.statT_Arr = lines;

        detail.upgradeMatIcon = Ui.Image("UpgradeMatIcon", p, Bottom, new Vector2(-240, 235), new Vector2(56, 56), null);
        detail.upgradeMatIcon.RaycastTarget = false;
        detail.upgradeMatStatT = Text("UpgradeMatStatT", p, Bottom, new Vector2(-20, 235), new Vector2(380, 44), 26, TextAnchor.MiddleLeft);
        Ui.Image("GoldIcon", p, Bottom, new Vector2(-240, 170), new Vector2(48, 48), "Images/UI/Currency/gold").RaycastTarget = false;
        detail.goldCostT = Text("GoldCostT", p, Bottom, new Vector2(-20, 170), new Vector2(380, 44), 26, TextAnchor.MiddleLeft);

        // The caption is left blank and its label is passed to the component, which can then word
        // it to suit the item. The upgrade button's caption is fixed, so its label is dropped.
        var (equip, equipCaption) = TextButton("EquipBtn", p, Bottom, new Vector2(-150, 75), new Vector2(250, 90), "Images/UI/Button/btn_blue", "");
        detail.equipBtnT = equipCaption;
        equip.OnClick.AddListener(detail.equipClick);
        // The caption is read from the game tables during the build, so those have to be loaded by
        // then.
        var (upgrade, _) = TextButton("LvUpBtn", p, Bottom, new Vector2(150, 75), new Vector2(250, 90), "Images/UI/Button/btn_green", GameData.FindEtcStr(EtcKeys.Upgrade));
        upgrade.OnClick.AddListener(detail.UpgradeClick);
        // The account lock goes on the same button that the component receives as lvUpBtn, so both
        // act on one control.
        EquipmentPanel.Lock(upgrade, EquipmentPanel.UpgradeLock);
        detail.lvUpBtn = upgrade;
        return detail;
    }

    /// <summary>
    /// The smaller popup for scrolls: picture, name, description and count, with nothing to equip
    /// or upgrade.
    /// </summary>
    public static UI_ScrollDetail BuildScroll(RectTransform main)
    {
        var (root, p) = Popup("UI_ScrollDetail", main, new Vector2(560, 520));
        var detail = root.GameObject.AddComponent<UI_ScrollDetail>();
        IconButton("CloseBtn", p, TopRight, new Vector2(-44, -44), 64, "Images/UI/Button/btn_close").OnClick.AddListener(detail.Close);
        var iconRoot = Ui.Box("IconRoot", p, Top, new Vector2(0, -120), new Vector2(32, 32));
        iconRoot.LocalScale = new Vector3(3);
        detail.icon = Ui.Image("Icon", iconRoot, Centre, Vector2.Zero, new Vector2(32, 32), null);
        detail.icon.RaycastTarget = false;
        detail.nameT = Text("NameT", p, Centre, new Vector2(0, 40), new Vector2(480, 50), 32, color: Gold);
        detail.nameT.Bold = true;
        detail.descT = Text("DescT", p, Centre, new Vector2(0, -20), new Vector2(480, 60), 22, color: Muted);
        detail.countStatT = Text("CountStatT", p, Centre, new Vector2(0, -80), new Vector2(480, 44), 26);
        var (ok, _) = TextButton("ConfirmBtn", p, Bottom, new Vector2(0, 70), new Vector2(220, 80), "Images/UI/Button/btn_gray", GameData.FindEtcStr(EtcKeys.Close));
        // The confirm button does the same as the close button in the corner; both only close the
        // popup.
        ok.OnClick.AddListener(detail.Close);
        return detail;
    }

    // A dim over the page that takes the taps around the popup, and the popup's frame.
    private static (RectTransform Root, Transform Popup) Popup(string name, RectTransform parent, Vector2 size)
    {
        // The root fills the parent and carries the component, while the second value returned is
        // the frame that the contents go under. The dim is made first so that the popup lies over
        // it, and it has a fixed size of 720 by 1280 whatever the parent's size.
        var root = Ui.Stretch(name, parent.Transform);
        Ui.Image("Dim", root.Transform, Centre, Vector2.Zero, new Vector2(720, 1280), "Images/UI/Frame/dim");
        var popup = Panel("Popup", root.Transform, Centre, Vector2.Zero, size, "Images/UI/Frame/popup");
        return (root, popup.Transform);
    }
}
