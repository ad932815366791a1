using System.Numerics;
using Spellstroke.Engine.Core;
using Spellstroke.Game.Data.Properties;
using Spellstroke.Game.Data.Tables;

namespace Spellstroke.Game.Battle.Units;

/// <summary>One live buff on a unit: its parameters, time left, looping visual, hit effect and a memo of its keyed values.</summary>
public class BuffState
{
    public Dictionary<string, double> parameters = new();
    public float leftTime;
    public GameObject? buffObj;
    public SkillHitEffect? hitFix;
    public float afterTime;
    public Vector2 knockbackVector;
    public Vector2 knockbackCenterPosVector;
    public Dictionary<string, float> cache = new();

    // Ended buffs kept for the next: buffs start and end with every hit of a bowl or beam
    private static readonly Stack<BuffState> Spare = new();
    private const int MaxSpare = 1024;
    private bool _kept;

    /// <summary>A new buff of a hit effect: <paramref name="duration"/> left, no time since it began, no push.</summary>
    public static BuffState New(SkillHitEffect hitFx, float duration, Dictionary<string, double> parameters, GameObject? buffObj) => new()
    {
        leftTime = duration,
        parameters = parameters,
        buffObj = buffObj,
        hitFix = hitFx,
        afterTime = 0f,
        knockbackVector = Vector2.Zero,
    };

    /// <summary>
    /// As <see cref="New(SkillHitEffect, float, Dictionary{string, double}, GameObject?)"/> with the merge of
    /// <paramref name="parameters"/> and <paramref name="extraProps"/> (<see cref="Merge"/>), on an ended buff
    /// when one is kept.
    /// </summary>
    public static BuffState New(SkillHitEffect hitFx, float duration, IDictionary<string, double> parameters, PropertiesData? extraProps, GameObject? buffObj)
    {
        var b = Spare.Count > 0 ? Spare.Pop() : new BuffState();
        b._kept = false;
        MergeInto(b.parameters, parameters, extraProps);
        b.cache.Clear();
        b.leftTime = duration;
        b.buffObj = buffObj;
        b.hitFix = hitFx;
        b.afterTime = 0f;
        b.knockbackVector = Vector2.Zero;
        b.knockbackCenterPosVector = Vector2.Zero;
        return b;
    }

    /// <summary>Keeps an ended buff for a later <see cref="New(SkillHitEffect, float, IDictionary{string, double}, PropertiesData?, GameObject?)"/>; it must not be used after.</summary>
    public static void Release(BuffState b)
    {
        b.buffObj = null;
        b.hitFix = null;
        b.parameters.Clear();
        b.cache.Clear();
        if (b._kept || Spare.Count >= MaxSpare) return;
        b._kept = true;
        Spare.Push(b);
    }

    /// <summary>A copy of the hit's parameters with every extra property added in (absent names count as 0).</summary>
    public static Dictionary<string, double> Merge(IDictionary<string, double> parameters, PropertiesData? extraProps)
    {
        var merged = new Dictionary<string, double>(parameters.Count);
        MergeInto(merged, parameters, extraProps);
        return merged;
    }

    // The merge written over what the dictionary held.
    private static void MergeInto(Dictionary<string, double> into, IDictionary<string, double> parameters, PropertiesData? extraProps)
    {
        into.Clear();
        if (parameters is Dictionary<string, double> d) foreach (var (k, v) in d) into.Add(k, v);
        else foreach (var (k, v) in parameters) into.Add(k, v);
        if (extraProps != null)
            foreach (var name in extraProps.GetPropertyNames())
                into[name] = into.GetValueOrDefault(name) + extraProps.Get(name);
    }

    /// <summary>The same buff again: the new parameters, a cleared memo and the longer of the two times left.</summary>
    public void Refresh(Dictionary<string, double> merged, float duration)
    {
        cache.Clear();
        parameters = merged;
        leftTime = MathF.Max(leftTime, duration);
    }

    /// <summary>As <see cref="Refresh(Dictionary{string, double}, float)"/> with the merge of the hit's parameters and extra properties, written over the buff's own.</summary>
    public void Refresh(IDictionary<string, double> hitParameters, PropertiesData? extraProps, float duration)
    {
        cache.Clear();
        MergeInto(parameters, hitParameters, extraProps);
        leftTime = MathF.Max(leftTime, duration);
    }

    /// <summary>Runs the buff's clocks by <paramref name="deltaTime"/>; whether it has now run out.</summary>
    public bool RunDown(float deltaTime)
    {
        leftTime -= deltaTime;
        afterTime += deltaTime;
        return leftTime <= 0f;
    }

    /// <summary>
    /// Writes every formula of the hit effect, evaluated with <paramref name="parameters"/>, into the bag's layer
    /// hit-effect code + <paramref name="layerOffset"/>.
    /// </summary>
    public static void WriteLayer(PropertiesData props, SkillHitEffect hitFx, IDictionary<string, double> parameters, int layerOffset)
    {
        int layer = hitFx.code + layerOffset;
        foreach (var (key, wrapper) in hitFx.expressions)
            props.SetLayerValue(layer, key, wrapper.Evaluate(parameters));
    }

    /// <summary>Appends a code to a scratch list, doubling it when full.</summary>
    public static void Collect(ref int[] codes, ref int count, int code)
    {
        if (count == codes.Length) Array.Resize(ref codes, count * 2);
        codes[count++] = code;
    }

    /// <summary>The hit effect's formula for <paramref name="p"/> with the buff's parameters (0 without one), remembered until the buff is refreshed.</summary>
    public float Get(string p)
    {
        if (cache.TryGetValue(p, out float v)) return v;
        v = hitFix?.EvaluateFloat(p, parameters) ?? 0f;
        cache[p] = v;
        return v;
    }
}
