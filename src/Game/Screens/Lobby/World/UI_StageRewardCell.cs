using Spellstroke.Engine.Rendering;
using Spellstroke.Engine.UI;
using Spellstroke.Game.Data.Tables;
using Spellstroke.Game.Screens.Framework;

namespace Spellstroke.Game.Screens.Lobby.World;

/// <summary>A reward of the stage-reward panel: its icon and name, the amounts, its share of the draw and the floors that give it.</summary>
public class UI_StageRewardCell : TableViewCell<StageRewardOdds.Line>
{
    public Image? icon;
    public Label? rewardName;
    public Label? amount;
    public Label? chance;
    public Label? floors;
    public Sprite? goldSprite, gemSprite, itemSprite;

    public override void UpdateContent(StageRewardOdds.Line itemData)
    {
        var kind = itemData.Reward.kind;
        if (icon != null) icon.Sprite = kind switch
        {
            StageRewardKind.Gold => goldSprite,
            StageRewardKind.Gem => gemSprite,
            _ => itemSprite,
        };
        if (rewardName != null) rewardName.Text = GameData.FindEtcStr(NameKey(kind));
        if (amount != null) amount.Text = itemData.AmountText;
        if (chance != null) chance.Text = itemData.ChanceText;
        if (floors != null) floors.Text = UI_StageReward.FloorText(itemData.FloorsText);
    }

    /// <summary>The text key naming a kind of reward.</summary>
    public static EtcKey NameKey(StageRewardKind kind) => kind switch
    {
        StageRewardKind.Gold => EtcKeys.Gold,
        StageRewardKind.Gem => EtcKeys.Gem,
        _ => EtcKeys.Equipment,
    };
}
