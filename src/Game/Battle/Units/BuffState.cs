using System.Numerics;
using Spellstroke.Engine;
using Spellstroke.Game.Data;

namespace Spellstroke.Game.Battle;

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

    /// <summary>The hit effect's formula for <paramref name="p"/> with the buff's parameters (0 without one), remembered until the buff is refreshed.</summary>
    public float Get(string p)
    {
        if (cache.TryGetValue(p, out float v)) return v;
        v = hitFix?.EvaluateFloat(p, parameters) ?? 0f;
        cache[p] = v;
        return v;
    }
}
