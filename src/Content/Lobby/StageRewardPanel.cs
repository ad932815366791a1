using System.Numerics;
using Spellstroke.Engine.Core;
using Spellstroke.Engine.Rendering;
using Spellstroke.Engine.Scenes;
using Spellstroke.Engine.UI;
using Spellstroke.Game.Data.Tables;
using Spellstroke.Game.Screens.Framework;
using Spellstroke.Game.Screens.Lobby.World;
using static Spellstroke.Content.Lobby.LobbyUi;
using static Spellstroke.Content.Ui;

namespace Spellstroke.Content.Lobby;

/// <summary>
/// The map's stage-reward panel, opened by a card's reward button: the stage's name and floors over a list of
/// its reward table, which play does not credit (icon, name, amounts, share of the draw, the floors that give it), and the way back.
/// The cell is a template the list clones.
/// </summary>
internal static class StageRewardPanel
{
    public const float Width = 640, Height = 760, ListTop = 176, ListWidth = 580, ListHeight = 450, CellWidth = 560, CellHeight = 100;

    public static GameObject Build(Transform pagesParent, UI_World world)
    {
        var panel = Panel("StageReward", pagesParent, Centre, Vector2.Zero, new Vector2(Width, Height));
        var p = panel.Transform;
        Text("Title", p, Top, new Vector2(0, -50), new Vector2(560, 60), 34, color: Gold, text: GameData.FindEtcStr(EtcKeys.Reward)).Bold = true;
        var rewards = panel.GameObject.AddComponent<UI_StageReward>();
        rewards.stageName = Text("StageName", p, Top, new Vector2(0, -106), new Vector2(560, 44), 30);
        rewards.stageName.Bold = true;
        rewards.floors = Text("Floors", p, Top, new Vector2(0, -146), new Vector2(560, 32), 22, color: Muted);

        var pos = new Vector2(0, -ListTop - ListHeight / 2);
        Panel("ListBack", p, Top, pos, new Vector2(ListWidth + 10, ListHeight + 10), "Images/UI/Frame/panel_dark").RaycastTarget = false;
        var view = Ui.Box("RewardList", p, Top, pos, new Vector2(ListWidth, ListHeight));
        var (_, content, _) = Ui.ScrollView(view, new Vector2(ListWidth, ListHeight), horizontal: false);
        rewards.cellParent = content;
        rewards.column = 1;
        rewards.padding = new RectOffset { left = (int)((ListWidth - CellWidth) / 2), top = 8, bottom = 8 };
        rewards.spacing = new Vector2(0, 10);
        // the template: the first child of the content, built from the cell's template so the list's clones are fresh builds
        Templates.Instantiate(ContentTemplatePaths.StageRewardCell, content);

        var (back, _) = TextButton("BackBtn", p, Bottom, new Vector2(0, 70), new Vector2(220, 80), "Images/UI/Button/btn_gray",
            GameData.FindEtcStr(EtcKeys.Close), 28);
        back.OnClick.AddListener(world.Back);
        panel.GameObject.SetActive(false);
        return panel.GameObject;
    }

    /// <summary>A reward of the list: the icon over both lines; name, amounts and share on the first, the floors on the second.</summary>
    internal static GameObject BuildCell(Transform? parent)
    {
        var rt = new RectTransform();
        var go = new GameObject("UI_StageRewardCell", transform: rt, parent: parent);
        rt.AnchorMin = new Vector2(0, 1);
        rt.AnchorMax = new Vector2(0, 1);
        rt.Pivot = new Vector2(0.5f, 0.5f);
        rt.SizeDelta = new Vector2(CellWidth, CellHeight);
        var cell = go.AddComponent<UI_StageRewardCell>();
        var t = rt.Transform;

        // the frame takes the press, so a drag that starts on a cell moves the list
        Panel("Frame", t, Centre, Vector2.Zero, new Vector2(CellWidth, CellHeight), "Images/UI/Frame/cell");
        cell.icon = Ui.Image("Icon", t, Left, new Vector2(52, 0), new Vector2(64, 64), null);
        cell.icon.PreserveAspect = true;
        cell.icon.RaycastTarget = false;
        cell.goldSprite = Sprite("Images/UI/Currency/gold");
        cell.gemSprite = Sprite("Images/UI/Currency/gem");
        cell.itemSprite = Sprite("Images/UI/Icons/slot_weapon");

        cell.rewardName = Text("RewardName", t, Left, new Vector2(160, 16), new Vector2(110, 40), 28, TextAnchor.MiddleLeft);
        cell.rewardName.Bold = true;
        cell.amount = Text("Amount", t, Left, new Vector2(310, 16), new Vector2(170, 40), 28, TextAnchor.MiddleLeft, Gold);
        cell.amount.Bold = true;
        cell.chance = Text("Chance", t, Right, new Vector2(-94, 16), new Vector2(140, 40), 26, TextAnchor.MiddleRight);
        cell.floors = Text("Floors", t, Left, new Vector2(310, -24), new Vector2(410, 30), 20, TextAnchor.MiddleLeft, Muted);
        return go;
    }
}
