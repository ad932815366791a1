/*
 * Checks that a mirrored key reads the same, to the bit, whether a bag is asked by PropKey or by
 * name. AssertMirrors makes that comparison for PropKey.All, and both tests call it after changing
 * a bag. The first drives one bag through 400 random writes per seed and also checks the clones
 * and linked bags made on the way. The second rebuilds a single bag for each shipped mob in turn.
 */
using Spellstroke.Engine.Random;
using Spellstroke.Game.Battle.Units;
using Spellstroke.Game.Data.Formula;
using Spellstroke.Game.Data.Player;
using Spellstroke.Game.Data.Properties;
using Spellstroke.Game.Data.Tables;
using Spellstroke.Game.Tests.World;

namespace Spellstroke.Game.Tests.Data;

/// <summary>A bag's own copy of the mirrored keys must read what its map holds after every kind of write.</summary>
public class PropKeyMirrorTests
{
    private static Props Row(int code, params string[] f) => FormulaRowTests.Row(code, f);

    // Every mirrored key read both ways, bit for bit.
    private static void AssertMirrors(PropertiesData bag, string after)
    {
        foreach (var k in PropKey.All)
        {
            // Comparing bits rather than values tells -0.0 from 0.0, which == treats as equal, and
            // lets a NaN match an identical NaN.
            long byName = BitConverter.DoubleToInt64Bits(bag.Get(k.Name));
            long byKey = BitConverter.DoubleToInt64Bits(bag.Get(k));
            Assert.True(byName == byKey, $"{k} after {after}: map {bag.Get(k.Name):R}, mirror {bag.Get(k):R}");
            Assert.True(bag.Has(k.Name) == bag.Has(k), $"{k} after {after}: stored in the map {bag.Has(k.Name)}, by the mirror {bag.Has(k)}");
        }
    }

    /// <summary>
    /// Level and Bonus also occur in the formulas below, as input and as target, so random writes
    /// to them collide with recomputation.
    /// </summary>
    private static readonly string[] Names =
        PropKey.All.Select(k => k.Name).Concat(new[] { "Level", "Speedy", "Bonus" }).ToArray();

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void Every_write_keeps_the_mirrored_keys_as_the_map_holds_them(int seed)
    {
        var rng = new Random(seed);
        var bag = new PropertiesData();
        var other = new PropertiesData();
        other.Set("HP", 77);
        other.Set("Sturn", -0.0);
        // formulas write keys through their recomputation: HP and Def follow MaxHP, Atk and Level
        bag.ApplyPassive(new[] { Row(1, "MaxHP = 100 + Level * 10", "Def = Atk * 0.5 + Level") }, 1, true, false);
        for (int step = 0; step < 400; step++)
        {
            string name = Names[rng.Next(Names.Length)];
            var key = PropKey.All[rng.Next(PropKey.Count)];
            // One draw in five is -0.0; the others lie between -50 and 150, rounded to two
            // decimals.
            double v = rng.Next(5) == 0 ? -0.0 : Math.Round(rng.NextDouble() * 200 - 50, 2);
            string op;
            switch (rng.Next(12))
            {
                case 0: op = $"Set({name})"; bag.Set(name, v); break;
                case 1:
                    // the same value again half the time: the store must still reach an absent key
                    if (rng.Next(2) == 0) v = bag.Get(key);
                    op = $"Set(PropKey.{key})";
                    bag.Set(key, v);
                    break;
                case 2: op = $"ChainSet({name})"; bag.ChainSet(name, v); break;
                case 3: op = $"Incr({name})"; bag.Incr(name, v); break;
                // Layer codes are drawn from 0 to 2 here and in the removal, so removals often
                // meet a layer that exists.
                case 4: op = $"SetLayerValue({name})"; bag.SetLayerValue(rng.Next(3), name, v); break;
                case 5: op = "RemoveLayer"; bag.RemoveLayer(rng.Next(3)); break;
                case 6: op = "SetParam(Level)"; bag.SetParam(1, "Level", rng.Next(10), true); break;
                // Clearing and copying run on one in four of their draws, so state can build up in
                // between; either one drops the kind 1 formulas for the rest of the run.
                case 7: op = "Clear"; if (rng.Next(4) == 0) bag.Clear(); break;
                case 8: op = "CopyFrom"; if (rng.Next(4) == 0) bag.CopyFrom(other); break;
                case 9:
                    op = "Clone";
                    var c = bag.Clone();
                    AssertMirrors(c, $"step {step}: a clone");
                    c.Set(key, 1234);
                    AssertMirrors(bag, $"step {step}: a write to its clone");
                    break;
                case 10:
                    op = "LinkPropsAndCopyParams";
                    var linked = new PropertiesData();
                    bag.LinkPropsAndCopyParams(linked);
                    AssertMirrors(linked, $"step {step}: a linked bag");
                    break;
                default:
                    op = "ApplyPassive";
                    bag.ApplyPassive(new[] { Row(2 + rng.Next(3), "HP = MaxHP", "Bonus = Atk + Def") }, 2, true, rng.Next(2) == 0);
                    break;
            }
            AssertMirrors(bag, $"step {step}: {op}");
        }
    }

    [Fact]
    public void Every_shipped_mob_bag_reads_the_same_through_the_mirror()
    {
        TestWorld.Create(o => o.ShippedData());
        var bag = new PropertiesData();
        foreach (var info in GameData.Instance!.MobInfo)
        {
            // Formulas may roll random numbers, so seeding by code gives a mob the same values on
            // a rerun.
            GameRandom.Seed(info.code);
            bag.ClearAndApplyPassive(GameData.PropsOf(MobUnit.MobCommonPropCode), 0);
            bag.ApplyPassive(GameData.PropsOf(info.propCode), 1, true, false);
            bag.SetCalFunc("Def", Hero.CombineDef);
            // The formulas are in place before Level and diffLevel are written, so the chained
            // writes recompute what depends on them.
            bag.SetParam(1, "Level", 7, true);
            bag.ChainSet("diffLevel", 2.5);
            // MaxHP is read only after the chained writes have settled it; Set then stores HP
            // without recomputing its dependants.
            bag.Set("HP", bag.Get("MaxHP"));
            AssertMirrors(bag, $"the build of mob {info.code}");
        }
    }
}
