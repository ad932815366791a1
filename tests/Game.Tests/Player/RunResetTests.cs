/*
 * Fixes the line between what belongs to a run and what belongs to the player when
 * UserData.ResetPlayData is called. The first test fills both kinds of state, resets, and checks
 * that run state is back at its start while companions, growth and items survive. The second
 * checks that the reset also puts the skill bonuses of equipped items into the level-up rewards.
 */
using Spellstroke.Engine.Core;
using Spellstroke.Game.Data.Player;
using Spellstroke.Game.Data.Tables;
using Spellstroke.Game.Tests.World;

namespace Spellstroke.Game.Tests.Player;

public sealed class RunResetTests : IDisposable
{
    public RunResetTests() => TestWorld.Create(o => o.Data(TestDocuments.Player).PlayerState());

    public void Dispose() => TestWorld.Reset();

    [Fact]
    public void A_run_starts_afresh_and_keeps_what_the_player_owns()
    {
        var user = UserData.Instance;
        var friend = new FriendInfo { code = 1, lv1 = 3, slotIdx = 0 };
        user.friends.Add(friend);
        user.growthInfos.Add(new GrowthUpInfo { code = 1, lv = 2 });
        var item = user.AddItem(100, 1);
        // From here to the selected intersections, the values set are run state that the reset has
        // to clear. The companion, growth entry and item above are the ones that must survive.
        user.rewardStatDic[1] = 1;
        user.rewardExtraProp["Atk"] = 3;
        user.tileReward.Add(new TileReward { tileCode = 2 });
        user.lvUpRewardDic[10] = 4;
        user.inGameLv = 6;
        user.inGameExp = 50;
        user.TotalEarnedGold = 300;
        user.revivalCount = 1;
        user.specialSkillGauge = 9;
        user.tileInterSectionHistory.Add(1);
        user.mobInterSectionHistory.Add(2);
        user.randomEventStat.Add(49002);
        user.selectedMobIntersection.code = 4;
        user.selectedTileIntersecion.leftCnt = 2;
        // Subscribing after TotalEarnedGold was set to 300 keeps that change out of the list, so
        // the single 0 expected below comes from the reset.
        var earned = new List<double>();
        user.properties.notifier.Subscribe<double>("TotalEarnedGold", earned.Add);

        user.ResetPlayData();

        Assert.Empty(user.rewardStatDic);
        Assert.Empty(user.rewardExtraProp);
        Assert.Empty(user.tileReward);
        Assert.Empty(user.lvUpRewardDic);
        Assert.Equal((1, 0, 0, 0, 0f), (user.inGameLv, user.inGameExp, user.TotalEarnedGold, user.revivalCount, user.specialSkillGauge));
        Assert.Equal([0.0], earned);
        Assert.Empty(user.tileInterSectionHistory);
        Assert.Empty(user.mobInterSectionHistory);
        Assert.Empty(user.randomEventStat);
        // Only one field of each selection was changed above, but both fields of both must read 0.
        Assert.Equal((0, 0, 0, 0), (user.selectedMobIntersection.code, user.selectedMobIntersection.leftCnt,
            user.selectedTileIntersecion.code, user.selectedTileIntersecion.leftCnt));

        Assert.Same(friend, Assert.Single(user.friends)); // companions are bought with gems: never lost
        Assert.Single(user.growthInfos);
        Assert.Same(item, Assert.Single(user.inventory));
    }

    /// <summary>
    /// Items and slots are parallel arrays, and a slot of -1 leaves the item in the inventory
    /// unequipped. With 100 in slot 0 and 300 in slot 1, each item adds one to reward 7, so the
    /// dictionary ends as 7 = 2.
    /// </summary>
    [Theory]
    [InlineData(new int[0], new int[0], 0)]
    [InlineData(new[] { 100 }, new[] { 0 }, 1)]            // the weapon's Skill bonus, tVal 7
    [InlineData(new[] { 100, 300 }, new[] { 0, 1 }, 2)]   // weapon and armour both carry one
    [InlineData(new[] { 100 }, new[] { -1 }, 0)]          // owned but not equipped
    public void Skill_bonuses_of_equipped_items_count_as_taken_rewards(int[] items, int[] slots, int expectedSevens)
    {
        var user = UserData.Instance;
        for (int i = 0; i < items.Length; i++)
        {
            var item = user.AddItem(items[i], 1);
            if (slots[i] >= 0) user.EquipItem(item, (EquipedPart)slots[i]);
        }

        user.ResetPlayData();

        // The whole dictionary is compared, so a stat bonus that slipped in beside reward 7 would
        // fail the test.
        if (expectedSevens == 0) Assert.Empty(user.lvUpRewardDic);
        else Assert.Equal([new KeyValuePair<int, int>(7, expectedSevens)], user.lvUpRewardDic);
    }
}
