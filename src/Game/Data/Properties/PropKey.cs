namespace Spellstroke.Game.Data.Properties;

/// <summary>
/// A key that every live unit reads each frame or each hit. A bag keeps the values of these keys in its own
/// fields beside its map (0 when absent, as <see cref="PropertiesData.Get(string)"/> reads), so such a read
/// touches the bag and not the map's buckets and entries.
/// </summary>
public readonly struct PropKey
{
    public readonly string Name;
    internal readonly int Slot;

    private PropKey(string name, int slot)
    {
        Name = name;
        Slot = slot;
    }

    public static readonly PropKey HP = new("HP", 0), MaxHP = new("MaxHP", 1), MP = new("MP", 2), MaxMP = new("MaxMP", 3);
    public static readonly PropKey HpRegenPerSec = new("HpRegenPerSec", 4), MpRegenPerSec = new("MpRegenPerSec", 5);
    public static readonly PropKey NotDie = new("NotDie", 6), NoDamage = new("NoDamage", 7);
    public static readonly PropKey Sturn = new("Sturn", 8), Knockback = new("Knockback", 9), KnockbackXY = new("KnockbackXY", 10), Fix = new("Fix", 11);
    public static readonly PropKey Atk = new("Atk", 12), Def = new("Def", 13), Critical = new("Critical", 14);
    public static readonly PropKey CriticalResistance = new("CriticalResistance", 15), CriticalDamage = new("CriticalDamage", 16);
    public static readonly PropKey IsKinematic = new("IsKinematic", 17);
    public static readonly PropKey MoveSpeed = new("MoveSpeed", 18), MoveSlowRate = new("MoveSlowRate", 19), ZigZagInterval = new("ZigZagInterval", 20);

    /// <summary>The number of mirrored keys.</summary>
    public const int Count = 21;

    /// <summary>Every mirrored key, by slot.</summary>
    public static readonly PropKey[] All =
    [
        HP, MaxHP, MP, MaxMP, HpRegenPerSec, MpRegenPerSec, NotDie, NoDamage, Sturn, Knockback, KnockbackXY, Fix,
        Atk, Def, Critical, CriticalResistance, CriticalDamage, IsKinematic, MoveSpeed, MoveSlowRate, ZigZagInterval,
    ];

    private static readonly Dictionary<string, int> Slots = BuildSlots();

    private static Dictionary<string, int> BuildSlots()
    {
        var d = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var k in All) d.Add(k.Name, k.Slot);
        return d;
    }

    /// <summary>The slot of a key name, or −1 when the name is not mirrored.</summary>
    internal static int SlotOf(string name) => Slots.TryGetValue(name, out int s) ? s : -1;

    public override string ToString() => Name;
}
