/*
 * Checks how Hero.ApplyAll builds the hero's property bag from base stats, growth, cards, random
 * events and equipped items, and how the results are used afterwards. Tests change the UserData
 * and PlayData singletons, call Assemble for a fresh bag and read values back by key. The
 * constructor loads the player document and state before each test, and Dispose resets them, so
 * the expected numbers start from the same base: Atk 10, Def 0.8, MaxHP 100. CombineDef, the
 * companion's own bag and the floor snapshot in PlayData are tested beside it.
 */
using Spellstroke.Engine.Core;
using Spellstroke.Engine.Logging;
using Spellstroke.Game.Data.Player;
using Spellstroke.Game.Data.Properties;
using Spellstroke.Game.Tests.World;

namespace Spellstroke.Game.Tests.Player;

public sealed class HeroStatsTests : IDisposable
{
    public HeroStatsTests() => TestWorld.Create(o => o.Data(TestDocuments.Player).PlayerState());

    public void Dispose() => TestWorld.Reset();

    /// <summary>
    /// A new bag for each call, so no value can be left over from an earlier assembly; the sources
    /// are read from the singletons at the time of the call.
    /// </summary>
    private static PropertiesData Assemble()
    {
        var bag = new PropertiesData();
        UserData.Instance.hero.ApplyAll(bag);
        return bag;
    }

    /// <summary>
    /// Each row gives one source and reads one key, so the difference from the base is that
    /// source's share. Growth 1 at level 2 lifts Atk from 10 to 20, and card 10 taken three times
    /// lifts it to 16. Def multiplies instead of adding: the card halves 0.8 to 0.4. Item 100 adds
    /// its level plus its grade of 3 to Atk, so at levels 0 and 2 in two slots it gives 10 + 3 + 5
    /// = 18.
    /// </summary>
    public static TheoryData<string, Action<UserData>, string, double> Contributions => new()
    {
        { "base only", _ => { }, "Atk", 10 },
        { "base Def", _ => { }, "Def", 0.8 },
        { "growth bought twice", u => u.growthInfos.Add(new GrowthUpInfo { code = 1, lv = 2 }), "Atk", 20 },
        { "growth of level 0 adds nothing", u => u.growthInfos.Add(new GrowthUpInfo { code = 2, lv = 0 }), "MaxHP", 100 },
        { "stat card taken three times: val with lv", u => u.lvUpRewardDic[10] = 3, "Atk", 16 },
        { "stat card's val2 folds into Def", u => u.lvUpRewardDic[10] = 3, "Def", 0.4 },
        { "tile card: only its val2", u => u.lvUpRewardDic[11] = 2, "MoveSpeed", 4 },
        { "tile card: not its val", u => u.lvUpRewardDic[11] = 2, "Atk", 10 },
        { "card count 0 is skipped", u => u.lvUpRewardDic[10] = 0, "Atk", 10 },
        { "random event, listed twice, counts once", u => { u.randomEventStat.Add(49002); u.randomEventStat.Add(49002); }, "Critical", 0.3 },
        { "weapon: stat bonuses with its level and grade", u => Equip(u, 100, 4, EquipedPart.Weapon), "Atk", 10 + 4 + 3 },
        { "weapon: the third bonus adds to the same set", u => Equip(u, 100, 4, EquipedPart.Weapon), "MaxHP", 107 },
        { "armour with only a Skill bonus adds nothing", u => Equip(u, 300, 9, EquipedPart.Armor), "Atk", 10 },
        { "an owned item that is not equipped adds nothing", u => u.AddItem(100, 1), "Atk", 10 },
        { "two weapons in two slots are two sets", u => { Equip(u, 100, 0, EquipedPart.Weapon); Equip(u, 100, 2, EquipedPart.Ring1); }, "Atk", 10 + 3 + 5 },
    };

    /// <summary>
    /// Item 100 does not stack, so calling this twice makes two entries, each with its own level.
    /// </summary>
    private static void Equip(UserData u, int itemCode, int level, EquipedPart part)
    {
        var item = u.AddItem(itemCode, 1);
        item.level = level;
        u.EquipItem(item, part);
    }

    [Theory]
    [MemberData(nameof(Contributions))]
    public void Each_source_adds_its_own_formula_set(string what, Action<UserData> give, string key, double expected)
    {
        // The text only labels the case in the test list.
        _ = what;
        give(UserData.Instance);
        Assert.Equal(expected, Assemble().Get(key), 9);
    }

    [Fact]
    public void Everything_together_uses_the_documented_formula_sets()
    {
        var u = UserData.Instance;
        u.growthInfos.Add(new GrowthUpInfo { code = 1, lv = 2 });
        u.lvUpRewardDic[10] = 3;
        u.randomEventStat.Add(49002);
        Equip(u, 100, 4, EquipedPart.Ring2);
        u.Essence = 42;
        PlayData.Instance.diffLevel = 1.5f;

        var bag = Assemble();

        // Base 10, growth 10, card 6, and 7 from the weapon (level 4 plus grade 3) make 33.
        Assert.Equal(10 + 10 + 6 + 7, bag.Get("Atk"));
        Assert.Equal(0.4, bag.Get("Def"), 9);
        Assert.Equal((42, 1.5), (bag.Get("Essence"), bag.Get("diffLevel")));
        // Parameters are kept per formula set, so the "lv" of growth 1 (4000001) and the "lv" of
        // card 10 (3000010) do not overwrite each other.
        Assert.Equal(2, bag.paramContainer[4000001]["lv"]);
        Assert.Equal(3, bag.paramContainer[3000010]["lv"]);
        Assert.Equal((4, 3), (bag.paramContainer[3000003]["EquipmentLevel"], bag.paramContainer[3000003]["EquipmentGrade"]));
        Assert.Contains(49002, bag.propInfos["Critical"].expressions.Keys);
        // HP and MP are filled before the equipment: the item's MaxHP is not in HP
        Assert.Equal((107, 100, 50), (bag.Get("MaxHP"), bag.Get("HP"), bag.Get("MP")));
    }

    [Fact]
    public void The_assembly_logs_the_cards_it_applies()
    {
        UserData.Instance.lvUpRewardDic[10] = 1;
        // The sink has to exist before the assembly runs, or its lines are missed. The comparison
        // covers the exact text and order of the info lines.
        using var sink = new MemoryLogSink();
        Assemble();
        Assert.Equal([" UserData.Instance.lvUpRewardDic.Count 1", "reward.Code 10  2002", "Va2 적용 2002"], sink.Infos);
    }

    [Fact]
    public void An_assembly_starts_from_nothing_but_keeps_subscriptions()
    {
        var bag = new PropertiesData();
        var seen = new List<double>();
        bag.notifier.Subscribe<double>("Atk", seen.Add);
        // A layer and a plain value are planted to prove that ApplyAll clears both kinds. The
        // subscription has to survive: the last value it sees is the base 10, not the planted 99.
        bag.SetLayerValue(1000005, "Atk", 99);
        bag.Set("Shield", 1);

        UserData.Instance.hero.ApplyAll(bag);

        Assert.False(bag.HasLayer(1000005));
        Assert.False(bag.Has("Shield"));
        Assert.Equal(10, seen[^1]);
    }

    /// <summary>
    /// The first contribution v gives 1 - v, and later ones multiply by 1 - v: 0.2 gives 0.8, then
    /// 0.5 gives 0.8 * 0.5 = 0.4. A contribution of 1.0 brings the result to 0, which reads as a
    /// fresh start, so the following 0.5 gives 0.5.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0.2, 0.5 }, 0.4)]
    [InlineData(new[] { 0.3 }, 0.7)]
    [InlineData(new[] { 0.0, 0.5 }, 0.5)]
    [InlineData(new[] { 1.0, 0.5 }, 0.5)]  // a result of exactly 0 counts as none yet
    [InlineData(new double[0], 0)]
    public void Def_is_the_product_of_one_minus_each_contribution(double[] contributions, double expected)
    {
        double acc = 0;
        foreach (double v in contributions) acc = Hero.CombineDef(acc, v);
        Assert.Equal(expected, acc, 9);
    }

    [Fact]
    public void Only_a_vanishing_previous_result_counts_as_none()
    {
        Assert.Equal(0.5, Hero.CombineDef(1e-45, 0.5), 9);         // below the float tolerance near 0
        // Compared exactly, because at nine decimals this tiny product would be equal to 0.
        Assert.Equal(0.5 * 1e-40, Hero.CombineDef(1e-40, 0.5));
    }

    [Fact]
    public void A_companions_bag_takes_its_rows_with_its_levels()
    {
        var f = new FriendInfo { code = 1, lv1 = 2, lv2 = 3, lv3 = 1 };
        Assert.Empty(f.properties.GetKeys());
        f.Init();
        // Two levels of lv1 give 20 of the 23. At level 4 the total is 43, so ApplyLv replaces the
        // earlier share and does not stack on it.
        Assert.Equal(23, f.properties.Get("Atk"));
        f.lv1 = 4;
        f.ApplyLv();
        Assert.Equal(43, f.properties.Get("Atk"));
    }

    [Fact]
    public void Floor_values_are_taken_from_the_assembled_bag()
    {
        var u = UserData.Instance;
        u.Essence = 12;
        u.Gold = 345;
        var play = PlayData.Instance;
        play.EarnedGold = 9;
        play.gotExp = 4;
        var bag = Assemble();
        // Fractions show that the snapshot cuts to whole numbers: 12.9 becomes 12 and 2.5 becomes
        // 2.
        bag.Set("Atk", 12.9);
        bag.Set("Def", 2.5);

        // Besides taking the snapshot, this sets EarnedGold and gotExp back to 0.
        play.SetBeforeVals(bag);
        Assert.Equal((0, 0, 12, 100, 50, 12, 2, 345), (play.EarnedGold, play.gotExp, play.BeforeEssence, play.BeforeHP, play.BeforeMP, play.BeforeAtk, play.BeforeDef, play.BeforeGold));

        // The missing key must write 0 over the earlier 2, not leave it standing.
        play.SetBeforeVals(new PropertiesData()); // a bag without "Def"
        Assert.Equal(0, play.BeforeDef);

        play.BeforeEnterStage();
        Assert.Equal((12, 345), (play.BB_Es, play.BB_Gold));
    }
}
