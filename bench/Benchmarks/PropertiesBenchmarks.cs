/*
 * Keeps one property bag, built in Setup, and measures four kinds of change to it. Rebuild does
 * the full construction: it clears the bag with the base formulas, applies the weapon, armour and
 * growth sets after their parameters, then adds the combiner and the layers. FullRecompute repeats
 * that, while the other benchmarks make small changes to the bag as it stands. They share the bag
 * and the tick counter, so state left by one invocation is the starting point of the next.
 */
using BenchmarkDotNet.Attributes;
using Spellstroke.Game.Data.Formula;
using Spellstroke.Game.Data.Properties;

namespace Spellstroke.Benchmarks;

/// <summary>
/// A hero-sized bag: about 40 keys from a base formula set, two equipment sets and a growth set, a "Def"
/// combine function and three layers. Measures the full rebuild done at every floor and single writes.
/// </summary>
[MemoryDiagnoser]
public class PropertiesBenchmarks
{
    /// <summary>
    /// Builds a row from up to five formulas. Missing ones become null, as with f4 and f5 of the
    /// weapon row, and anything past the fifth is ignored. Init comes last because the fields must
    /// be filled before it runs.
    /// </summary>
    private static Props Row(int code, params string[] f)
    {
        var row = new Props { code = code };
        row.f1 = f.ElementAtOrDefault(0);
        row.f2 = f.ElementAtOrDefault(1);
        row.f3 = f.ElementAtOrDefault(2);
        row.f4 = f.ElementAtOrDefault(3);
        row.f5 = f.ElementAtOrDefault(4);
        row.Init();
        return row;
    }

    private static readonly Props[] Base =
    {
        Row(1001, "MaxHP = Vit * 20 + lv * 30 + 500", "HP = MaxHP", "MaxMP = Int * 5 + 100", "MP = MaxMP", "Atk = Str * 2 + lv * 3 + WeaponAtk"),
        Row(1001, "Def = 0.02 * Armor / (1 + 0.02 * Armor)", "Critical = 0.05 + Dex * 0.002", "CriticalDamage = 1.5 + Dex * 0.01", "MoveSpeed = 2 + Dex * 0.01", "MaxTargetNum = 3 + lv / 10"),
        Row(1001, "DragLength = 8 + Int * 0.05", "MinimumDragLength = 0.5", "MinimumDragPercent = 0.1", "HPRegen = MaxHP * 0.002", "MPRegen = MaxMP * 0.01"),
        Row(1001, "DiceEventRateMiracle = 10 + Luck", "DiceEventRateDanger = 20", "DiceEventRateSelect = 30", "DiceEventRateNone = 40 - Luck", "ExtraAtk = Atk * Critical * 0.5"),
        Row(1001, "AtkSpeed = 1 + Dex * 0.005", "ShieldHP = MaxHP * 0.3", "CollectRange = 1.5", "StunResist = Vit * 0.001", "KnockbackResist = Vit * 0.002"),
        Row(1001, "CriticalResistance = 0.01 * lv", "rewardGradeRate1 = 50", "rewardGradeRate2 = 25 + Luck", "rewardGradeRate3 = 10 + Luck * 0.5", "SpecialGaugeMax = 100"),
    };

    private static readonly Props[] Weapon = { Row(2001, "WeaponAtk = EquipmentLevel * EquipmentGrade * 3 + 10", "Str = EquipmentGrade * 2 + 5", "Critical = EquipmentGrade * 0.01") };
    private static readonly Props[] Armour = { Row(2002, "Armor = EquipmentLevel * 2 + EquipmentGrade", "Vit = EquipmentGrade * 3", "Def = 0.05") };
    private static readonly Props[] Growth = { Row(4000003, "Atk = lv * 2", "MaxHP = lv * 15", "Dex = lv * 0.5", "Int = lv", "Luck = lv * 0.2") };

    /// <summary>
    /// Multiplies the shares left over by each value: starting from 0, a value of 0.2 gives 0.8,
    /// and a following 0.05 gives 0.95 * 0.8 = 0.76. A previous value near zero counts as nothing
    /// combined yet; without that case the product would stay at 0.
    /// </summary>
    private static double DefCombine(double previous, double next) =>
        Math.Abs(previous) < 0.0001f ? 1 - next : (1 - next) * previous;

    private PropertiesData _hero = null!;
    private int _tick;

    [GlobalSetup]
    public void Setup()
    {
        _hero = new PropertiesData();
        Rebuild(_hero);
        // Guards the size of the scene: formula sets that produce fewer than 38 keys would no
        // longer measure a hero-sized bag.
        if (_hero.GetKeys().Count < 38) throw new InvalidOperationException($"bag has {_hero.GetKeys().Count} keys");
        _hero.notifier.Subscribe<double>("HP", _ => { });
        _hero.notifier.Subscribe<double>("MaxHP", _ => { });
    }

    private static void Rebuild(PropertiesData bag)
    {
        bag.ClearAndApplyPassive(Base, 0);
        // Weapon and armour formulas read the same parameter names, so each set gets its values
        // under its own id, the one then passed to ApplyPassive. For the weapon, WeaponAtk is 9 *
        // 3 * 3 + 10 = 91.
        bag.SetParam(3000001, "EquipmentLevel", 9, false);
        bag.SetParam(3000001, "EquipmentGrade", 3, false);
        bag.ApplyPassive(Weapon, 3000001, true, false);
        bag.SetParam(3000002, "EquipmentLevel", 7, false);
        bag.SetParam(3000002, "EquipmentGrade", 2, false);
        bag.ApplyPassive(Armour, 3000002, true, false);
        bag.SetParam(4000003, "lv", 12, false);
        bag.ApplyPassive(Growth, 4000003, true, false);
        bag.SetCalFunc("Def", DefCombine);
        bag.SetLayerValue(1000101, "Atk", 20);
        bag.SetLayerValue(48101, "MaxHP", 100);
        bag.SetLayerValue(48101, "Critical", 0.05);
        bag.SetLayerValue(2000000, "MoveSpeed", -0.2);
    }

    /// <summary>The floor set-up's rebuild: clear, four formula sets with parameters, the "Def" combiner, three layers.</summary>
    [Benchmark]
    public double FullRecompute()
    {
        Rebuild(_hero);
        return _hero.Get("ExtraAtk");
    }

    /// <summary>One input written with its chain ("lv" reaches MaxHP, HP, regen, shield, Atk, ExtraAtk ...).</summary>
    [Benchmark]
    public double ChainedWrite()
    {
        // The mask cycles lv through 10 to 17, so consecutive writes carry different values, and
        // it stays within 0 to 7 even if the counter wraps to negative.
        _hero.ChainSet("lv", 10 + (_tick++ & 7));
        return _hero.Get("ExtraAtk");
    }

    /// <summary>A buff put on and taken off again.</summary>
    [Benchmark]
    public double BuffLayerOnAndOff()
    {
        // This layer id is not used by Rebuild, so removing it leaves the bag's own Atk layer in
        // place.
        _hero.SetLayerValue(1000777, "Atk", 15);
        _hero.RemoveLayer(1000777);
        return _hero.Get("Atk");
    }

    /// <summary>The per-frame regeneration write: a plain published set.</summary>
    [Benchmark]
    public double RegenerationSet()
    {
        _hero.HP = 500 + (_tick++ & 7);
        return _hero.HP;
    }
}
