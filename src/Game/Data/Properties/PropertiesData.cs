using System.Runtime.CompilerServices;
using Spellstroke.Game.Data.Formula;
using Spellstroke.Game.Data.Messaging;
using Spellstroke.Game.Data.Util;

namespace Spellstroke.Game.Data.Properties;

/// <summary>
/// The property bag: double values by key (absent reads 0), formula sets by kind with their own parameters,
/// dependency chains that recompute dependent keys, modifier layers by id and a combine function per key
/// (sum by default). Every write is published on <see cref="notifier"/>. Every walk goes in insertion order,
/// so sums fold in a fixed order. Main thread only; handlers called by a write run inside it.
/// </summary>
public sealed partial class PropertiesData
{
    private const int ScratchSize = 100;

    /// <summary>Every <see cref="Set(string, double)"/> publishes (key, value) here.</summary>
    public readonly ChangeNotifier notifier;

    /// <summary>The stored values.</summary>
    public Dictionary<string, double> properties { get; private set; }

    /// <summary>Per key: layer id → that layer's contribution, layers in the order first set.</summary>
    public readonly OrderedDictionary<string, OrderedDictionary<int, double>> LayerValues;

    /// <summary>Per formula-set kind: parameter name → value.</summary>
    public Dictionary<int, Dictionary<string, double>> paramContainer { get; private set; }

    /// <summary>Kind 0 has been applied (reset by <see cref="Clear"/>).</summary>
    public bool paramZeroSetted { get; private set; }

    /// <summary>The computed-key entries.</summary>
    public Dictionary<string, PropInfo> propInfos { get; private set; }

    // Scratch list of RemoveLayer; a nested removal works above the entries of the outer one.
    private string[] tempArr;
    private int tempCount;

    // Nesting of recomputations; a cycle in the formulas would otherwise recurse until the stack overflows.
    private const int MaxUpdateDepth = 512;
    private int _updateDepth;

    // Everything this bag made for its entries, in the order made; the first _used* of each list are in use.
    // Clear empties them and the next fill takes them again in order, so a pooled mob's bag, rebuilt at
    // every summon, makes nothing after its first life.
    private readonly List<PropInfo> _ownInfos = new();
    private readonly List<OrderedSet<ExpressionWrapper>> _ownSets = new();
    private readonly List<Dictionary<string, double>> _ownParams = new();
    private readonly List<OrderedDictionary<int, double>> _ownLayers = new();
    private int _usedInfos, _usedSets, _usedParams, _usedLayers;

    // False once the entry map is shared with another bag: what this bag made may then sit in a map it does not clear.
    private bool _reuse = true;

    // Names already met by UpdateProperties while it collects them (no handler runs meanwhile).
    private readonly HashSet<string> _seen = new();

    // The values of the mirrored keys (PropKey), 0 when absent; written with the map by every store.
    [InlineArray(PropKey.Count)]
    private struct HotValues
    {
        private double _first;
    }

    private HotValues _hot;

    // A bit per mirrored key that the map holds.
    private uint _hotHas;

    public PropertiesData()
    {
        notifier = new ChangeNotifier();
        properties = new Dictionary<string, double>();
        LayerValues = new OrderedDictionary<string, OrderedDictionary<int, double>>();
        paramContainer = new Dictionary<int, Dictionary<string, double>>();
        propInfos = new Dictionary<string, PropInfo>();
        tempArr = new string[ScratchSize];
    }

    /// <summary>The stored value, 0 when absent.</summary>
    public double Get(string key) => properties.TryGetValue(key, out double v) ? v : 0;

    /// <summary>As <see cref="Get(string)"/> for a mirrored key, read from the bag's own fields.</summary>
    public double Get(PropKey key) => _hot[key.Slot];

    public bool Has(string key) => properties.ContainsKey(key);

    /// <summary>As <see cref="Has(string)"/> for a mirrored key.</summary>
    public bool Has(PropKey key) => (_hotHas & (1u << key.Slot)) != 0;

    /// <summary>Stores the value and publishes it, also when unchanged. Dependants are not recomputed.</summary>
    public void Set(string key, double val)
    {
        properties[key] = val;
        int slot = PropKey.SlotOf(key);
        if (slot >= 0)
        {
            _hot[slot] = val;
            _hotHas |= 1u << slot;
        }
        notifier.Publish(key, val);
    }

    /// <summary>
    /// As <see cref="Set(string, double)"/> for a mirrored key. A stored key given the same bits again is not
    /// written to the map (the map would hold the same): a unit's regeneration at full HP stores every frame.
    /// </summary>
    public void Set(PropKey key, double val)
    {
        uint bit = 1u << key.Slot;
        if ((_hotHas & bit) == 0 || BitConverter.DoubleToInt64Bits(_hot[key.Slot]) != BitConverter.DoubleToInt64Bits(val))
        {
            properties[key.Name] = val;
            _hot[key.Slot] = val;
            _hotHas |= bit;
        }
        notifier.Publish(key.Name, val);
    }

    /// <summary>Stores and publishes the value, then recomputes every key whose formulas read it, in chain order.</summary>
    public void ChainSet(string pName, double value)
    {
        Set(pName, value);
        if (!propInfos.TryGetValue(pName, out var info)) return;
        var chain = info.chainProps;
        for (int i = 0; i < chain.Count; i++) UpdateProperty(chain[i]);
    }

    public void Incr(string key, double val) => ChainSet(key, Get(key) + val);

    public double HP { get => Get(PropKey.HP); set => Set(PropKey.HP, value); }
    public double MaxHP { get => Get(PropKey.MaxHP); set => Set(PropKey.MaxHP, value); }
    public double MP { get => Get(PropKey.MP); set => Set(PropKey.MP, value); }
    public double MaxMP { get => Get(PropKey.MaxMP); set => Set(PropKey.MaxMP, value); }
    public double Atk { get => Get(PropKey.Atk); set => Set(PropKey.Atk, value); }
    public double MoveSpeed { get => Get(PropKey.MoveSpeed); set => Set(PropKey.MoveSpeed, value); }

    /// <summary>The keys of the stored values (a live view).</summary>
    public Dictionary<string, double>.KeyCollection GetPropertyNames() => properties.Keys;

    /// <summary>The keys of the stored values (a live view).</summary>
    public Dictionary<string, double>.KeyCollection GetKeys() => properties.Keys;

    /// <summary>
    /// Back to empty; the notifier and its subscribers stay and nothing is published. The entries, formula sets,
    /// parameter sets and layer maps this bag made are emptied and taken again by the next fill (not while a
    /// recomputation runs: it may still be reading one of them).
    /// </summary>
    public void Clear()
    {
        if (_reuse && _updateDepth == 0)
        {
            for (int i = 0; i < _usedInfos; i++) _ownInfos[i].Reset();
            for (int i = 0; i < _usedSets; i++) _ownSets[i].Clear();
            for (int i = 0; i < _usedParams; i++) _ownParams[i].Clear();
            for (int i = 0; i < _usedLayers; i++) _ownLayers[i].Clear();
            _usedInfos = _usedSets = _usedParams = _usedLayers = 0;
        }
        propInfos.Clear();
        paramContainer.Clear();
        properties.Clear();
        _hot = default;
        _hotHas = 0;
        LayerValues.Clear();
        paramZeroSetted = false;
    }

    private PropInfo NewPropInfo() => Take(_ownInfos, ref _usedInfos);

    internal OrderedSet<ExpressionWrapper> NewExpressionSet() => Take(_ownSets, ref _usedSets);

    private Dictionary<string, double> NewParams() => Take(_ownParams, ref _usedParams);

    private OrderedDictionary<int, double> NewLayerMap() => Take(_ownLayers, ref _usedLayers);

    // The next emptied object of the list, or a new one kept in it.
    private T Take<T>(List<T> own, ref int used) where T : new()
    {
        if (!_reuse) return new T();
        if (used == own.Count) own.Add(new T());
        return own[used++];
    }
}
