/*
 * Builds the growth page from code and wires it to a UI_Growth component, which receives the buy
 * and reset presses. Build makes the page, one toggle group and the backing, calls BuildRow for
 * each upgrade code, then adds the two buttons. Every row holds a UI_GrowthCell that knows its
 * code and points back to the page's UI_Growth. The rows' names, descriptions, levels and icons
 * are left blank here for the cell to fill.
 */
using System.Numerics;
using Spellstroke.Engine.Core;
using Spellstroke.Engine.Rendering;
using Spellstroke.Engine.UI;
using Spellstroke.Game.Data.Tables;
using Spellstroke.Game.Screens.Lobby;
using static Spellstroke.Content.Lobby.LobbyUi;
using static Spellstroke.Content.Ui;

namespace Spellstroke.Content.Lobby;

/// <summary>The growth page: nine upgrade rows (codes 1 to 9), the buy button with its price or maximum sign, and the reset.</summary>
internal static class GrowthPanel
{
    public const int RowCount = 9;
    /// <summary>
    /// Rows are 80 high on a step of 86, which leaves 6 between them. The centres run from 430 down
    /// to 430 - 8 * 86 = -258.
    /// </summary>
    private const float RowHeight = 80, RowStep = 86, FirstRowY = 430;

    public static GameObject Build(RectTransform pages)
    {
        var page = Ui.Stretch("UI_Growth", pages.Transform);
        var growth = page.GameObject.AddComponent<UI_Growth>();
        var group = page.GameObject.AddComponent<ToggleGroup>();
        // With this set the group accepts having no row on, so pressing the selected row can clear
        // the selection.
        group.AllowSwitchOff = true;

        // Centred on the middle row: 430 - 8 * 86 / 2 = 86. The height 9 * 86 + 14 = 788 leaves 10
        // above the first row and 10 below the last.
        Panel("RowsBack", page.Transform, Centre, new Vector2(0, FirstRowY - (RowCount - 1) * RowStep / 2), new Vector2(690, RowCount * RowStep + 14),
            "Images/UI/Frame/panel_dark").RaycastTarget = false;
        // Codes start at 1 while the index starts at 0, so i = 0 gives code 1 at the top and i = 8
        // gives code 9 at the bottom.
        for (int i = 0; i < RowCount; i++)
            BuildRow(page, growth, group, i + 1, new Vector2(0, FirstRowY - i * RowStep));

        var (buy, _) = TextButton("LvUpBtn", page.Transform, Centre, new Vector2(130, -390), new Vector2(300, 90), "Images/UI/Button/btn_green", "");
        growth.lvUpBtn = buy;
        buy.OnClick.AddListener(growth.clickLvUp);
        // The price group and the maximum sign lie on the same spot of the button and both start
        // active, so UI_Growth gets both objects to switch between.
        var cost = Ui.Box("CostObj", buy.Transform, Centre, Vector2.Zero, new Vector2(300, 90));
        Ui.Image("GoldIcon", cost.Transform, Centre, new Vector2(-70, 0), new Vector2(48, 48), "Images/UI/Currency/gold").RaycastTarget = false;
        growth.upgradeCostTxt = Text("CostTxt", cost.Transform, Centre, new Vector2(30, 0), new Vector2(160, 60), 32, TextAnchor.MiddleLeft, Gold);
        growth.costObj = cost.GameObject;
        growth.maxlvObj = Text("MaxLvObj", buy.Transform, Centre, Vector2.Zero, new Vector2(280, 60), 32, text: GameData.FindEtcStr(EtcKeys.MaxLv)).GameObject;

        var (reset, _) = TextButton("ResetBtn", page.Transform, Centre, new Vector2(-200, -390), new Vector2(200, 90), "Images/UI/Button/btn_red", GameData.FindEtcStr(EtcKeys.Reset));
        reset.OnClick.AddListener(growth.Reset);
        return page.GameObject;
    }

    private static void BuildRow(RectTransform page, UI_Growth growth, ToggleGroup group, int code, Vector2 pos)
    {
        var size = new Vector2(660, RowHeight);
        var back = Panel("UI_GrowthCell" + code, page.Transform, Centre, pos, size, "Images/UI/Frame/cell");
        var cell = back.GameObject.AddComponent<UI_GrowthCell>();
        cell.upgradeRewardCode = code;
        cell.ui_growth = growth;

        // The mark covers the whole row, so it must not take raycasts: the press has to reach the
        // back, which is the toggle's target.
        var mark = Panel("Selected", back.Transform, Centre, Vector2.Zero, size, "Images/UI/Frame/cell_selected");
        mark.RaycastTarget = false;
        var toggle = back.GameObject.AddComponent<Toggle>();
        toggle.TargetGraphic = back;
        toggle.Graphic = mark;
        toggle.Group = group;
        cell.toggle = toggle;

        // A 32 icon drawn at three times its size is 96, taller than the 80 row; the 0.8 scale
        // brings it to 76.8.
        var iconRoot = Ui.Box("IconRoot", back.Transform, Left, new Vector2(50, 0), new Vector2(64, 64));
        // the icons are drawn at three times their size: kept inside the row
        iconRoot.LocalScale = new Vector3(0.8f, 0.8f, 1);
        cell.iconImg = Ui.Image("Icon", iconRoot.Transform, Centre, Vector2.Zero, new Vector2(32, 32), null);
        cell.iconImg.RaycastTarget = false;
        cell.nameT = Text("Name", back.Transform, Left, new Vector2(236, 18), new Vector2(220, 36), 28, TextAnchor.MiddleLeft, Gold);
        cell.descT = Text("Desc", back.Transform, Left, new Vector2(346, -18), new Vector2(440, 34), 22, TextAnchor.MiddleLeft, Muted);
        cell.lvT = Text("Lv", back.Transform, Right, new Vector2(-90, 18), new Vector2(160, 36), 26, TextAnchor.MiddleRight);
        var lockMark = Ui.Image("LockMark", back.Transform, Right, new Vector2(-40, -16), new Vector2(40, 40), "Images/UI/Icons/lock");
        lockMark.RaycastTarget = false;
        cell.lockMark = lockMark.GameObject;
    }
}
