/*
 * Pins down how a property bag turns formulas grouped by kind, parameters and layers into stored
 * values, and which writes publish or recompute. Tests of publishing attach Record after the
 * set-up and before the write under test, then compare the exact sequence of keys and values.
 * StrAtkBag supplies the usual chain, in which Str feeds Atk and Atk feeds Crit. The later tests
 * cover combine functions, removal of kinds, and what clones, linked bags and copies share with
 * their source.
 */
using Spellstroke.Engine.Devices;
using Spellstroke.Game.Data.Formula;
using Spellstroke.Game.Data.Properties;

namespace Spellstroke.Game.Tests.Data;

/// <summary>Property bags: the apply walk, chains, parameters, layers, combine folds and copies.</summary>
public class PropertiesDataTests
{
    private static Props Row(int code, params string[] f) => FormulaRowTests.Row(code, f);

    /// <summary>Records every publish of the given keys, in order.</summary>
    private static List<(string Key, double Value)> Record(PropertiesData bag, params string[] keys)
    {
        // The list stays live after it is returned: handlers keep adding to it, so tests clear it
        // between steps, and writes made before the subscription are missing from it.
        var log = new List<(string, double)>();
        foreach (var key in keys) bag.notifier.Subscribe<double>(key, v => log.Add((key, v)));
        return log;
    }

    /// <summary>
    /// Both formulas go in under kind 0. Str is a pure input and is written as 0, so Str, Atk and
    /// Crit all start at 0.
    /// </summary>
    private static PropertiesData StrAtkBag()
    {
        var bag = new PropertiesData();
        bag.ApplyPassive(new[] { Row(1, "Atk = Str * 2", "Crit = Atk / 10") }, 0, true, false);
        return bag;
    }

    [Fact]
    public void Absent_keys_read_zero_and_every_set_publishes()
    {
        var bag = new PropertiesData();
        var log = Record(bag, "HP");
        Assert.Equal(0, bag.Get("Nothing"));
        Assert.False(bag.Has("Nothing"));
        bag.Set("HP", 5);
        // Writing an unchanged value still publishes, and the HP property on the next line writes
        // the same key as Set.
        bag.Set("HP", 5);
        bag.HP = 5;
        Assert.Equal(new[] { ("HP", 5.0), ("HP", 5.0), ("HP", 5.0) }, log);
        Assert.Equal(5, bag.HP);
    }

    [Fact]
    public void Apply_walk_skips_targets_until_their_last_input_is_written()
    {
        var bag = new PropertiesData();
        var log = Record(bag, "A", "B", "C");
        var row = Row(1, "A = B + 1", "B = C * 2");
        // A formula lists its inputs before its target, without repeats: the first gives B and A,
        // the second adds only C because B is already there.
        Assert.Equal(new[] { "B", "A", "C" }, row.AllPropertyName);

        bag.ApplyPassive(new[] { row }, 0, true, false);
        // B skipped (C missing), A skipped (B missing), C written 0 → B = 0 → A = 1
        Assert.Equal(new[] { ("C", 0.0), ("B", 0.0), ("A", 1.0) }, log);
        Assert.True(bag.paramZeroSetted);
    }

    [Fact]
    public void ChainSet_recomputes_dependants_and_Set_does_not()
    {
        var bag = StrAtkBag();
        Assert.Equal((0.0, 0.0), (bag.Get("Str"), bag.Get("Atk")));
        var log = Record(bag, "Str", "Atk", "Crit");

        // The written key publishes first, then its dependants in chain order: Str 5 gives Atk 10,
        // which gives Crit 1.
        bag.ChainSet("Str", 5);
        Assert.Equal(new[] { ("Str", 5.0), ("Atk", 10.0), ("Crit", 1.0) }, log);

        log.Clear();
        // Plain Set leaves Atk at 10, although Str 7 would make it 14.
        bag.Set("Str", 7);
        Assert.Equal(new[] { ("Str", 7.0) }, log);
        Assert.Equal(10, bag.Get("Atk"));

        log.Clear();
        // Incr adds to the stored 7 and chains like ChainSet, so Atk catches up at 16 and Crit at
        // 1.6.
        bag.Incr("Str", 1);
        Assert.Equal(new[] { ("Str", 8.0), ("Atk", 16.0), ("Crit", 1.6) }, log);
    }

    [Fact]
    public void Pure_inputs_of_an_applied_set_are_written_as_zero_plus_layers()
    {
        var bag = new PropertiesData();
        // This 9 is lost: no formula in the set computes Str, so applying the set rewrites it as 0
        // plus its layer of 2, and Atk becomes 4.
        bag.Set("Str", 9);
        bag.SetLayerValue(1000001, "Str", 2);
        bag.ApplyPassive(new[] { Row(1, "Atk = Str * 2") }, 0, true, false);
        Assert.Equal(2, bag.Get("Str"));
        Assert.Equal(4, bag.Get("Atk"));
    }

    [Fact]
    public void Applying_a_set_again_without_append_changes_nothing()
    {
        var bag = new PropertiesData();
        var rows = new[] { Row(1, "Atk = Str * 2") };
        bag.ApplyPassive(rows, 0, true, false);
        bag.ApplyPassive(new[] { Row(7, "Def = 3") }, 5, true, false);
        bag.ChainSet("Str", 5);
        var log = Record(bag, "Str", "Atk", "Def");

        bag.ApplyPassive(rows, 0, true, false);
        // Without append, a kind that is already applied refuses different rows as well as the
        // same ones, before anything is written or published.
        bag.ApplyPassive(new[] { Row(1, "Atk = Str * 100") }, 0, true, false);
        bag.ApplyPassive(new[] { Row(8, "Def = 4") }, 5, true, false);
        Assert.Empty(log);
        Assert.Equal((5.0, 10.0, 3.0), (bag.Get("Str"), bag.Get("Atk"), bag.Get("Def")));

        // with append the kind takes more rows; a formula already present is not added twice
        bag.ApplyPassive(new[] { Row(8, "Def = 4") }, 5, true, true);
        // The appended formula adds to the one already under kind 5: 3 + 4 = 7.
        Assert.Equal(7, bag.Get("Def"));
        bag.ApplyPassive(new[] { rows[0] }, 0, true, true);
        Assert.Single(bag.propInfos["Atk"].expressions[0]);
        // Although no formula was added, the append walked the set again and reset the pure input
        // Str from 5 to 0, taking Atk with it.
        Assert.Equal((0.0, 0.0), (bag.Get("Str"), bag.Get("Atk")));

        // ClearAndApplyPassive starts over: the pure input goes back to 0
        bag.ClearAndApplyPassive(rows, 0);
        Assert.Equal((0.0, 0.0, 0.0), (bag.Get("Str"), bag.Get("Atk"), bag.Get("Def")));
    }

    [Fact]
    public void Clear_keeps_subscribers_and_publishes_nothing()
    {
        var bag = StrAtkBag();
        bag.SetLayerValue(3, "Atk", 1);
        bag.SetParam(2, "lv1", 1, false);
        var log = Record(bag, "Atk");
        bag.Clear();
        Assert.Empty(log);
        Assert.Empty(bag.GetKeys());
        Assert.Empty(bag.propInfos);
        Assert.Empty(bag.paramContainer);
        Assert.False(bag.HasLayer(3));
        Assert.False(bag.paramZeroSetted);
        // The handler attached before Clear receives this write, so an owner need not subscribe
        // again after clearing a bag.
        bag.Set("Atk", 2);
        Assert.Equal(new[] { ("Atk", 2.0) }, log);
    }

    [Fact]
    public void Parameters_shadow_stored_values_and_SetParam_chains_to_dependants_only()
    {
        var bag = new PropertiesData();
        bag.SetLayerValue(9, "Atk", 10);
        bag.SetParam(1, "lv1", 3, false);
        // Atk has no formula, so it is written as 0 plus its layer of 10; lv1 comes from the kind
        // 1 parameter, giving D = 10 * 3.
        bag.ApplyPassive(new[] { Row(100, "D = Atk * lv1") }, 1, true, false);
        Assert.Equal(30, bag.Get("D"));
        Assert.Equal(0, bag.Get("lv1"));
        Assert.Equal(3, bag.paramContainer[1]["lv1"]);

        var log = Record(bag, "D", "lv1", "Atk");
        bag.SetParam(1, "lv1", 4, true);
        // Only D publishes: the parameter lives in paramContainer, so lv1 is neither stored nor
        // announced as a property.
        Assert.Equal(new[] { ("D", 40.0) }, log);
        Assert.Equal(0, bag.Get("lv1"));

        log.Clear();
        // With the last argument false the new value waits in the container, and D keeps its old
        // result until something recomputes it.
        bag.SetParam(1, "lv1", 5, false);
        Assert.Empty(log);
        Assert.Equal(40, bag.Get("D"));

        // a parameter of another kind does not reach the formula
        bag.SetParam(2, "lv1", 100, true);
        // The kind 2 write still triggers a recomputation of D, which picks up the waiting kind 1
        // value: 10 * 5 = 50, not 10 * 100.
        Assert.Equal(50, bag.Get("D"));
    }

    [Fact]
    public void Kind_zero_parameters_are_refused()
    {
        var bag = new PropertiesData();
        var ex = Assert.Throws<ArgumentException>(() => bag.SetParam(0, "lv1", 1, true));
        Assert.Equal("Wrong Param paramKindCode Zero means not using it", ex.Message);
        // The refusal comes before anything is stored, so not even an empty container for kind 0
        // is left behind.
        Assert.Empty(bag.paramContainer);
    }

    [Fact]
    public void Parameter_rows_fill_the_kind_in_two_passes()
    {
        var paramRow = FormulaRowTests.Row(0);
        paramRow.isParam = true;
        // p1 reads p2, which is defined after it, so one pass in row order cannot settle both.
        // Level 1 gives p2 = 5, then p1 = 6, and the stat row gets X = 12.
        paramRow.AddExpressionByFormula("p1 = p2 + 1");
        paramRow.AddExpressionByFormula("p2 = Level * 5");
        var statRow = Row(201, "X = p1 * 2");
        var bag = new PropertiesData();
        // Level has to be present before the rows are applied, because p2 is computed from it
        // during the apply.
        bag.SetParam(2, "Level", 1, false);

        bag.ApplyPassive(new HasFormula[] { paramRow, statRow }, 2, true, false);
        Assert.Equal(6, bag.paramContainer[2]["p1"]);
        Assert.Equal(5, bag.paramContainer[2]["p2"]);
        Assert.Equal(12, bag.Get("X"));
        // Results of parameter rows go to the container of their kind and never become stored
        // properties.
        Assert.Equal(0, bag.Get("p1"));
        Assert.False(bag.Has("p2"));
    }

    [Fact]
    public void Layers_are_replaced_and_removed_with_the_exact_publish_sequence()
    {
        var bag = StrAtkBag();
        bag.ChainSet("Str", 5);
        var log = Record(bag, "Atk", "Crit");

        // A layer adds to the formula result, 10 + 3, and the change chains on to Crit.
        bag.SetLayerValue(1000007, "Atk", 3);
        Assert.Equal(new[] { ("Atk", 13.0), ("Crit", 1.3) }, log);

        log.Clear();
        // The same layer code replaces its earlier value: 10 + 4 = 14, not 17.
        bag.SetLayerValue(1000007, "Atk", 4);
        Assert.Equal(new[] { ("Atk", 14.0), ("Crit", 1.4) }, log);

        log.Clear();
        bag.RemoveLayer(1000007);
        // an immediate correction, then the full recomputation
        Assert.Equal(new[] { ("Atk", 10.0), ("Crit", 1.0), ("Atk", 10.0), ("Crit", 1.0) }, log);
        Assert.False(bag.HasLayer(1000007));

        log.Clear();
        // Removing a layer that is not there does nothing and publishes nothing.
        bag.RemoveLayer(1000007);
        Assert.Empty(log);
    }

    [Fact]
    public void A_key_with_layers_only_sums_them_and_reads_zero_without_them()
    {
        var bag = new PropertiesData();
        var log = Record(bag, "MaxHP");
        bag.SetLayerValue(48101, "MaxHP", 20);
        bag.SetLayerValue(48101, "MaxHP", 25);
        Assert.Equal(25, bag.MaxHP);
        bag.SetLayerValue(2000000, "MaxHP", 5);
        bag.SetLayerValue(2000000, "Gold", 5);
        Assert.Equal(30, bag.MaxHP);
        Assert.Equal(new[] { "MaxHP", "Gold" }, bag.GetLayerPropNames(2000000));
        Assert.Equal(new[] { "MaxHP" }, bag.GetLayerPropNames(48101));

        bag.RemoveLayer(48101);
        bag.RemoveLayer(2000000);
        Assert.Equal(0, bag.MaxHP);
        Assert.Equal(0, bag.Get("Gold"));
        // 20 and its replacement 25 come first, then 30 with the second layer. Each removal
        // publishes twice, once as a correction and once on recomputation: 30 - 25 = 5 twice, then
        // 0 twice.
        Assert.Equal(new[] { 20.0, 25, 30, 5, 5, 0, 0 }, log.Select(l => l.Value));
    }

    [Fact]
    public void Removing_a_layer_from_more_than_a_hundred_keys_recomputes_them_all()
    {
        var bag = new PropertiesData();
        for (int i = 0; i < 150; i++) bag.SetLayerValue(77, "k" + i, i);
        // k3 now totals 3 + 1 = 4, so removing layer 77 must leave 1 there and 0 elsewhere.
        bag.SetLayerValue(78, "k3", 1);
        bag.RemoveLayer(77);
        Assert.All(Enumerable.Range(0, 150), i => Assert.Equal(i == 3 ? 1 : 0, bag.Get("k" + i)));
    }

    [Fact]
    public void A_handler_that_removes_another_layer_does_not_disturb_the_removal()
    {
        var bag = new PropertiesData();
        bag.SetLayerValue(1, "A", 1);
        bag.SetLayerValue(1, "B", 2);
        bag.SetLayerValue(2, "C", 3);
        // The handler re-enters RemoveLayer while layer 1 is still being removed. A publishes
        // twice during a removal, so the second call finds layer 2 already gone.
        bag.notifier.Subscribe<double>("A", _ => bag.RemoveLayer(2));
        bag.RemoveLayer(1);
        Assert.Equal((0.0, 0.0, 0.0), (bag.Get("A"), bag.Get("B"), bag.Get("C")));
    }

    [Fact]
    public void Combine_function_folds_formulas_by_kind_then_layers()
    {
        var bag = new PropertiesData();
        var calls = new List<(double, double)>();
        bag.ApplyPassive(new[] { Row(1001, "Def = 0.1") }, 0, true, false);
        bag.ApplyPassive(new[] { Row(3000001, "Def = 0.2") }, 3000001, true, false);
        // SetCalFunc recomputes at once. The fold starts from 0, which this function takes as the
        // first step: 1 - 0.1 = 0.9, then (1 - 0.2) * 0.9 = 0.72.
        bag.SetCalFunc("Def", (prev, next) => { calls.Add((prev, next)); return prev == 0 ? 1 - next : (1 - next) * prev; });
        Assert.Equal(new[] { (0.0, 0.1), (0.9, 0.2) }, calls);
        Assert.Equal(0.9 * 0.8, bag.Get("Def"), 12);

        calls.Clear();
        bag.SetLayerValue(1000003, "Def", 0.5);
        // The whole fold runs again from 0, with the layer last: (1 - 0.5) * 0.72 = 0.36.
        Assert.Equal(new[] { (0.0, 0.1), (0.9, 0.2), (0.9 * 0.8, 0.5) }, calls);
        Assert.Equal(0.9 * 0.8 * 0.5, bag.Get("Def"), 12);
    }

    [Fact]
    public void Sums_fold_in_insertion_order()
    {
        var bag = new PropertiesData();
        // Each folded value becomes the next decimal digit, so the result spells out the order.
        // The function is set before K has any formula and must still apply to later ones.
        bag.SetCalFunc("K", (p, n) => p * 10 + n);
        bag.ApplyPassive(new[] { Row(1, "K = 1") }, 4, true, false);
        bag.ApplyPassive(new[] { Row(2, "K = 2") }, 2, true, false);
        bag.SetLayerValue(30, "K", 3);
        bag.SetLayerValue(10, "K", 4);
        // Kind 4 precedes kind 2 and layer 30 precedes layer 10, so the order is that of
        // insertion, not of the codes.
        Assert.Equal(1234, bag.Get("K"));
        bag.RemoveLayer(30);
        // A layer that was removed and set again goes to the end: 1, 2, 4, 5.
        bag.SetLayerValue(30, "K", 5);
        Assert.Equal(1245, bag.Get("K"));
    }

    [Fact]
    public void A_formula_with_an_unstored_input_leaves_its_key_unchanged()
    {
        var bag = new PropertiesData();
        var row = Row(1, "Atk = Str + Bonus");
        // FillPropInfo registers the formula without writing its inputs; ApplyPassive would have
        // stored Str and Bonus as 0 and hidden the missing input.
        bag.FillPropInfo(row, 0);
        bag.Set("Atk", 4);
        bag.ChainSet("Str", 1);
        Assert.Equal(4, bag.Get("Atk"));
        Assert.True(bag.IsNotEnoughParam(bag.propInfos["Atk"].expressions));
        bag.ChainSet("Bonus", 2);
        // Once Bonus is stored the formula can run: 1 + 2 = 3 replaces the 4 set by hand.
        Assert.Equal(3, bag.Get("Atk"));
    }

    [Fact]
    public void RemovePassive_drops_a_kind_and_recomputes()
    {
        var bag = new PropertiesData();
        bag.ApplyPassive(new[] { Row(1, "Atk = 5") }, 0, true, false);
        bag.ApplyPassive(new[] { Row(4000002, "Atk = lv * 2") }, 4000002, true, false);
        bag.SetParam(4000002, "lv", 3, true);
        // Kind 0 contributes 5 and the other kind 3 * 2 = 6.
        Assert.Equal(11, bag.Get("Atk"));

        bag.RemovePassive(4000002);
        Assert.Equal(5, bag.Get("Atk"));
        // the kind can be applied again after its removal
        bag.ApplyPassive(new[] { Row(4000002, "Atk = 1") }, 4000002, true, false);
        Assert.Equal(6, bag.Get("Atk"));
    }

    [Fact]
    public void Single_row_apply_recomputes_each_name()
    {
        var bag = new PropertiesData();
        bag.Set("Str", 3);
        bag.ApplyPassive(Row(1, "Atk = Str * 2"), 0);
        // This overload resets a pure input too: the 3 stored in Str becomes 0.
        Assert.Equal((0.0, 0.0), (bag.Get("Str"), bag.Get("Atk")));
        bag.ChainSet("Str", 4);
        Assert.Equal(8, bag.Get("Atk"));
    }

    [Fact]
    public void Clone_copies_values_parameters_and_entries_but_not_layers_or_subscribers()
    {
        var bag = new PropertiesData();
        bag.SetParam(1, "lv1", 2, false);
        bag.ApplyPassive(new[] { Row(1, "Atk = Str * lv1") }, 1, true, false);
        bag.ChainSet("Str", 5);
        bag.SetLayerValue(48101, "Atk", 100);
        Assert.Equal(110, bag.Get("Atk"));
        var originalLog = Record(bag, "Atk");

        var clone = bag.Clone();
        Assert.Equal(110, clone.Get("Atk"));
        Assert.False(clone.HasLayer(48101));
        Assert.True(clone.paramZeroSetted == bag.paramZeroSetted);
        Assert.NotSame(bag.propInfos["Atk"], clone.propInfos["Atk"]);
        // The clone has its own entry objects, but the formulas inside them are shared, so a
        // formula must not be altered for one bag alone.
        Assert.Same(bag.propInfos["Atk"].expressions.GetAt(0).Value[0], clone.propInfos["Atk"].expressions.GetAt(0).Value[0]);

        clone.ChainSet("Str", 1);
        // The clone took 110 as a plain value without the layer behind it, so its first
        // recomputation gives 1 * 2 = 2 and the layer's 100 is gone.
        Assert.Equal(2, clone.Get("Atk"));
        clone.SetParam(1, "lv1", 3, true);
        Assert.Equal(3, clone.Get("Atk"));
        Assert.Equal(110, bag.Get("Atk"));
        Assert.Equal(2, bag.paramContainer[1]["lv1"]);
        Assert.Empty(originalLog);
    }

    [Fact]
    public void Linked_bags_share_entries_and_copy_values_and_parameters()
    {
        var source = new PropertiesData();
        source.SetParam(1, "lv1", 2, false);
        source.ApplyPassive(new[] { Row(1, "Atk = Str * lv1") }, 1, true, false);
        source.ChainSet("Str", 5);

        var target = new PropertiesData();
        source.LinkPropsAndCopyParams(target);
        // Both bags hold the very same entry map, so a formula added through one is seen by the
        // other; values and parameters stay separate.
        Assert.Same(source.propInfos, target.propInfos);
        Assert.NotSame(source.paramContainer[1], target.paramContainer[1]);
        Assert.Equal(10, target.Get("Atk"));

        target.SetParam(1, "lv1", 4, true);
        // The target recomputes with its own Str and lv1, 5 * 4, while the source stays at 5 * 2.
        Assert.Equal(20, target.Get("Atk"));
        Assert.Equal(10, source.Get("Atk"));
    }

    [Fact]
    public void CopyFrom_clears_and_publishes_every_value()
    {
        var source = new PropertiesData();
        source.Set("Gold", 3);
        source.Set("Gem", 4);
        var target = StrAtkBag();
        var log = Record(target, "Gold", "Gem", "Atk");
        target.CopyFrom(source);
        // Values arrive in the order the source stored them; the old Atk vanishes without a
        // publish.
        Assert.Equal(new[] { ("Gold", 3.0), ("Gem", 4.0) }, log);
        Assert.Equal(new[] { "Gold", "Gem" }, target.GetPropertyNames());
        Assert.Empty(target.propInfos);
    }

    [Fact]
    public void A_cycle_in_the_formulas_is_reported_instead_of_overflowing_the_stack()
    {
        var bag = new PropertiesData();
        // The apply itself succeeds: neither key is a pure input, so both are skipped for a
        // missing input. Storing A then recomputes B, which leads back to A.
        bag.ApplyPassive(new[] { Row(1, "A = B + 1", "B = A + 1") }, 0, true, false);
        var ex = Assert.Throws<InvalidOperationException>(() => bag.ChainSet("A", 1));
        Assert.Contains("cycle", ex.Message);
    }
}
