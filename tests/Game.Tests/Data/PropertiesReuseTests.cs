/*
 * Checks that a bag which has been filled, used and cleared is rebuilt without traces of its
 * earlier content. The main test builds each shipped mob in a fresh bag and in one that Dirty has
 * altered, then compares their Snapshot lists and publish logs. The other tests look at single
 * leftovers after a rebuild, and at entries that a second bag still uses when the first one
 * clears.
 */
using System.Runtime.CompilerServices;
using Spellstroke.Engine.Random;
using Spellstroke.Game.Battle.Units;
using Spellstroke.Game.Data.Formula;
using Spellstroke.Game.Data.Player;
using Spellstroke.Game.Data.Properties;
using Spellstroke.Game.Data.Tables;
using Spellstroke.Game.Tests.World;

namespace Spellstroke.Game.Tests.Data;

/// <summary>A bag rebuilt after Clear reuses what it made before and must read exactly as a bag built afresh.</summary>
public class PropertiesReuseTests
{
    private static Props Row(int code, params string[] f) => FormulaRowTests.Row(code, f);

    // The mob's set-up of its bag, as a summon does it.
    private static void BuildAsMob(PropertiesData bag, MobInfo info, int level, double diff)
    {
        // The clear makes the rest work on a used bag: without it, kind 1 would count as applied
        // and the next call, which does not append, would be ignored.
        bag.ClearAndApplyPassive(GameData.PropsOf(MobUnit.MobCommonPropCode), 0);
        bag.ApplyPassive(GameData.PropsOf(info.propCode), 1, true, false);
        bag.SetCalFunc("Def", Hero.CombineDef);
        bag.SetParam(1, "Level", level, true);
        bag.ChainSet("diffLevel", diff);
    }

    // A life that leaves traces everywhere: layers, a changed stat, parameters, another kind, a combine function.
    private static void Dirty(PropertiesData bag)
    {
        bag.SetLayerValue(700, "Atk", 5);
        bag.SetLayerValue(701, "Speedy", 2);
        bag.Set("MaxHP", 12345);
        bag.SetParam(1, "Level", 40, true);
        bag.SetParam(1, "Stale", 8, false);
        // Extra belongs to kind 2 and is set before the row of that kind which reads it.
        bag.SetParam(2, "Extra", 3, false);
        bag.ApplyPassive(new[] { Row(9, "Bonus = Atk + Extra") }, 2, true, false);
        // BuildAsMob sets a combine function for Def only, so one left over on Atk would show in
        // the snapshot.
        bag.SetCalFunc("Atk", Math.Max);
    }

    /// <summary>Everything a bag holds, in walk order, with formulas by identity.</summary>
    private static List<string> Snapshot(PropertiesData bag)
    {
        var s = new List<string> { $"zero set {bag.paramZeroSetted}", $"layer keys {bag.LayerValues.Count}" };
        foreach (var (k, v) in bag.properties) s.Add($"value {k} = {v:R}");
        foreach (var (kind, pm) in bag.paramContainer)
            foreach (var (k, v) in pm) s.Add($"param {kind} {k} = {v:R}");
        foreach (var (key, info) in bag.propInfos)
        {
            s.Add($"entry {key} fold {info.calFunc?.Method.Name ?? "sum"} chain {string.Join(",", info.chainProps)}");
            for (int i = 0; i < info.expressions.Count; i++)
            {
                var (kind, set) = info.expressions.GetAt(i);
                // Formulas are compared by object identity, not by text: both builds take their
                // rows from the same game data, so the same objects must turn up in the same
                // order.
                s.Add($"entry {key} kind {kind}: {string.Join(",", set.Select(RuntimeHelpers.GetHashCode))}");
            }
        }
        return s;
    }

    [Fact]
    public void Every_shipped_mob_rebuilt_in_a_used_bag_reads_as_a_fresh_build()
    {
        TestWorld.Create(o => o.ShippedData());
        var mobs = GameData.Instance!.MobInfo;
        // With a single mob, the previous and the next one would be the same, and a leftover could
        // pass for a correct value.
        Assert.True(mobs.Count > 1);
        var used = new PropertiesData();
        for (int i = 0; i < mobs.Count; i++)
        {
            // The index wraps round: for i = 0 the used bag is first built as the last mob in the
            // list.
            var last = mobs[(i + mobs.Count - 1) % mobs.Count];
            var next = mobs[i];
            BuildAsMob(used, last, 7, 2.5);
            Dirty(used);

            // some formulas roll: both builds draw the same numbers
            var fresh = new PropertiesData();
            var freshLog = Record(fresh, next);
            // Seeding has to follow Record, whose probe build runs the same formulas and would use
            // up rolls.
            GameRandom.Seed(i);
            BuildAsMob(fresh, next, 3, 1.5);
            // Subscriptions on the used bag survive its Clear, so this log covers the rebuild;
            // handlers from earlier rounds still run but write to their own lists.
            var usedLog = Record(used, next);
            GameRandom.Seed(i);
            BuildAsMob(used, next, 3, 1.5);

            Assert.Equal(Snapshot(fresh), Snapshot(used));
            Assert.Equal(freshLog, usedLog);
        }
    }

    // The publishes of every key a fresh build of the mob stores.
    private static List<string> Record(PropertiesData bag, MobInfo info)
    {
        // The keys come from a separate build, since the bag to be watched is either still empty
        // or holds another mob.
        var probe = new PropertiesData();
        BuildAsMob(probe, info, 3, 1.5);
        var log = new List<string>();
        foreach (var key in probe.GetKeys().ToArray())
            bag.notifier.Subscribe<double>(key, v => log.Add($"{key} {v:R}"));
        return log;
    }

    [Fact]
    public void A_rebuilt_bag_holds_no_layer_parameter_or_combine_function_of_its_last_fill()
    {
        var rows = new[] { Row(1, "Atk = Str * 2"), Row(2, "Crit = Atk / 10") };
        var bag = new PropertiesData();
        bag.ClearAndApplyPassive(rows, 0);
        bag.SetLayerValue(5, "Atk", 100);
        bag.SetParam(3, "Str", 50, false);
        bag.ApplyPassive(new[] { Row(4, "Atk = Str") }, 3, true, false);
        bag.SetCalFunc("Atk", Math.Max);

        bag.ClearAndApplyPassive(rows, 0);
        bag.ChainSet("Str", 4);

        Assert.False(bag.HasLayer(5));
        Assert.Empty(bag.paramContainer);
        // Str 4 gives Atk 8 and Crit 0.8; the old layer alone would have added 100 to Atk.
        Assert.Equal((8.0, 0.8), (bag.Get("Atk"), bag.Get("Crit")));
        Assert.Null(bag.propInfos["Atk"].calFunc);
        Assert.Equal(new[] { 0 }, Kinds(bag, "Atk"));

        // the reused layer map and parameter set start empty
        bag.SetLayerValue(6, "Atk", 1);
        bag.SetParam(3, "Other", 1, false);
        Assert.Equal(new[] { "Atk" }, bag.GetLayerPropNames(6));
        Assert.Equal(new[] { "Other" }, bag.paramContainer[3].Keys.ToArray());
        // The layer is summed, 8 + 1 = 9; a leftover Math.Max would have given 8.
        Assert.Equal(9, bag.Get("Atk"));
    }

    /// <summary>
    /// Lists the kinds that hold formulas for the key, in stored order; the key must have an entry.
    /// </summary>
    private static int[] Kinds(PropertiesData bag, string key)
    {
        var e = bag.propInfos[key].expressions;
        return Enumerable.Range(0, e.Count).Select(i => e.GetAt(i).Key).ToArray();
    }

    [Fact]
    public void A_bag_whose_entries_another_bag_shares_keeps_them_through_its_own_clear()
    {
        var a = new PropertiesData();
        a.ClearAndApplyPassive(new[] { Row(1, "Atk = Str * 2") }, 0);
        var b = new PropertiesData();
        // From here b walks the same entry objects as a, so they no longer belong to a alone.
        a.LinkPropsAndCopyParams(b);
        // a now takes a third bag's map; b still walks the entries a made
        new PropertiesData().LinkPropsAndCopyParams(a);
        // Clearing a may recycle only what no other bag uses; if the Atk entry were emptied here,
        // the chain in b would no longer reach 3 * 2 = 6.
        a.Clear();

        b.ChainSet("Str", 3);
        Assert.Equal(6, b.Get("Atk"));
    }
}
