/*
 * Builds the bottom row of tabs and the animator that lights the selected one. Build makes one
 * button with a UI_BottomCell for each entry and gives all cells the same animator, then
 * Controller creates a state for each tab. The clips find the rings by object path, so the names
 * "Tab" plus index and "Selected" must match in both methods. The first tab starts selected, in
 * its ring, its icon and its flag alike.
 */
using System.Numerics;
using Spellstroke.Engine.Animations;
using Spellstroke.Engine.Core;
using Spellstroke.Engine.Rendering;
using Spellstroke.Engine.UI;
using Spellstroke.Game.Data.Tables;
using Spellstroke.Game.Screens.Lobby;
using static Spellstroke.Content.Ui;

namespace Spellstroke.Content.Lobby;

/// <summary>
/// The bottom tabs, siblings under one animator: a tab's click writes "pageIdx", whose state lights that
/// tab's ring, and shows the tab's page through the host.
/// </summary>
internal static class LobbyTabs
{
    /// <summary>A tab: its icon's sprite name under Images/UI/Tab, its title key, its lock name and its page.</summary>
    internal sealed record Tab(string Icon, EtcKey TitleKey, string LockName, GameObject Page);

    public const float TabWidth = 120;
    /// <summary>
    /// The selected icon's frames are numbered from 00, so three of them end at _sel_02.
    /// </summary>
    public const int SelectedFrames = 3;

    public static List<UI_BottomCell> Build(RectTransform bottom, UI_Page host, IReadOnlyList<Tab> tabs)
    {
        var bar = Panel("TabBar", bottom.Transform, Centre, Vector2.Zero, new Vector2(720, LobbyScene.BottomHeight), "Images/UI/Frame/tab_bar");
        bar.RaycastTarget = false;
        var row = Ui.Stretch("Tabs", bottom.Transform);
        var anim = row.GameObject.AddComponent<Animator>();
        var cells = new List<UI_BottomCell>();
        // Centres the row on the bar. Six tabs give -(5 * 120) / 2 = -300 for the first centre and
        // 300 for the last, filling the 720 bar exactly; a seventh would run over its edges.
        float left = -(tabs.Count - 1) * TabWidth / 2;
        for (int i = 0; i < tabs.Count; i++)
        {
            var tab = tabs[i];
            var rt = Ui.Box("Tab" + i, row.Transform, Centre, new Vector2(left + i * TabWidth, 0), new Vector2(TabWidth - 4, LobbyScene.BottomHeight - 12));
            var front = rt.GameObject.AddComponent<Image>();
            front.Sprite = Sprite("Images/UI/Frame/cell");
            front.Type = ImageType.Sliced;
            var ring = Ui.Image("Selected", rt, Centre, Vector2.Zero, new Vector2(TabWidth - 4, LobbyScene.BottomHeight - 12), "Images/UI/Frame/cell_selected", ImageType.Sliced);
            ring.RaycastTarget = false;
            // Matches the state for "pageIdx" 0, so the right ring is lit before the animator has
            // played anything.
            ring.GameObject.SetActive(i == 0);
            var button = rt.GameObject.AddComponent<Button>();
            button.TargetGraphic = front;

            var cell = rt.GameObject.AddComponent<UI_BottomCell>();
            cell.frontBG = front;
            cell.anim = anim;
            cell.lockPropName = tab.LockName;
            cell.notSelectedSp = Sprite("Images/UI/Tab/" + tab.Icon);
            var frames = new Sprite[SelectedFrames];
            for (int f = 0; f < SelectedFrames; f++) frames[f] = Sprite($"Images/UI/Tab/{tab.Icon}_sel_{f:00}")!;
            cell.selectedSps = frames;
            // the icon's parent is what the tab scales (3 resting, 3.6 selected)
            var iconRoot = Ui.Box("IconRoot", rt, Centre, new Vector2(0, 16), new Vector2(32, 32));
            // The 32 icon shows at 96 at rest and at 115.2 when selected, just within the tab's
            // width of 116.
            iconRoot.LocalScale = new Vector3(3, 3, 3);
            cell.icon = Ui.Image("Icon", iconRoot, Centre, Vector2.Zero, new Vector2(32, 32), null);
            cell.icon.Sprite = i == 0 ? frames[0] : cell.notSelectedSp;
            cell.icon.RaycastTarget = false;
            cell.lockImg = Ui.Image("Lock", rt, Centre, new Vector2(0, 16), new Vector2(72, 72), "Images/UI/Icons/lock");
            cell.lockImg.RaycastTarget = false;
            cell.lockImg.GameObject.SetActive(false);
            cell.title = Text("Title", rt, Bottom, new Vector2(0, 22), new Vector2(TabWidth, 32), 22,
                text: GameData.FindEtcStr(tab.TitleKey));
            cell.isSelected = i == 0;

            var page = tab.Page;
            // Listeners are added in this order so the cell handles the press before the page
            // changes. The page variable is declared inside the loop, so each tab's lambda keeps
            // its own page.
            button.OnClick.AddListener(cell.Click);
            button.OnClick.AddListener(() => host.ShowPage(page));
            cells.Add(cell);
        }
        // Assigned after the loop, when the objects named in the clips' paths exist.
        anim.Controller = Controller(tabs.Count);
        return cells;
    }

    // One state a tab: its ring on, the others off.
    private static AnimatorController Controller(int count)
    {
        var c = new AnimatorController("BottomTabs").AddInt("pageIdx");
        for (int i = 0; i < count; i++)
        {
            var clip = new AnimationClip("Tab" + i, 0.1f);
            // Every clip sets every ring, not just its own: with a track for its own ring only,
            // the previously lit one would stay on. Clip 2 of six writes true to Tab2/Selected and
            // false to the other five.
            for (int j = 0; j < count; j++)
                clip.Add(new ActiveTrack($"Tab{j}/Selected", [new Keyframe<bool>(0, i == j)]));
            c.AddState("Tab" + i, clip, loop: false);
            // Starting from any state lets each tab be reached directly from each other one. A
            // "pageIdx" outside 0 to count - 1 meets no condition, so the current state stays.
            c.AddAnyStateTransition("Tab" + i).When("pageIdx", AnimatorConditionMode.Equals, i);
        }
        return c;
    }
}
