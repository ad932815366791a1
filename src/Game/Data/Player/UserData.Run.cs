using Spellstroke.Game.Data.Tables;
using Spellstroke.Game.Skills;

namespace Spellstroke.Game.Data.Player;

public sealed partial class UserData
{
    /// <summary>
    /// Starts a run's state: the run's rewards, level, experience, earned gold, revivals, special gauge,
    /// branch choices and random-event rewards are cleared, then every Skill bonus of the equipped items
    /// counts as one level-up reward already taken. What the player owns (companions included) is kept.
    /// </summary>
    public void ResetPlayData()
    {
        rewardStatDic.Clear();
        rewardExtraProp.Clear();
        tileReward.Clear();
        lvUpRewardDic.Clear();

        inGameLv = 1;
        inGameExp = 0;
        TotalEarnedGold = 0;
        revivalCount = 0;
        specialSkillGauge = 0;

        tileInterSectionHistory.Clear();
        mobInterSectionHistory.Clear();
        randomEventStat.Clear();
        selectedMobIntersection.Reset();
        selectedTileIntersecion.Reset();

        foreach (EquipedPart part in Enum.GetValues<EquipedPart>())
        {
            var item = GetEquipedItem(part);
            var row = item?.Equipment;
            if (row == null) continue;
            ApplyRewardBonus(item!, row.b1);
            ApplyRewardBonus(item!, row.b2);
            ApplyRewardBonus(item!, row.b3);
            ApplyRewardBonus(item!, row.b4);
            ApplyRewardBonus(item!, row.b5);
        }
    }

    /// <summary>A Skill bonus counts as one more level-up reward of its tVal taken; other bonuses do nothing here.</summary>
    public void ApplyRewardBonus(InvenItem item, int bCode)
    {
        var bonus = Lookup.Row(Lookup.Data?.EquipmentBonus, bCode);
        if (bonus == null || bonus.type != EquipmentBonus.EquipBonuseType.Skill) return;
        lvUpRewardDic[bonus.tVal] = lvUpRewardDic.TryGetValue(bonus.tVal, out int n) ? n + 1 : 1;
    }
}
