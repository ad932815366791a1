namespace Spellstroke.Engine.Animations;

/// <summary>
/// A move from one state (or from any state) to another. It fires when every condition holds and, with an exit
/// time, once the state's normalized time has reached it. Firing consumes the triggers its conditions test.
/// Transitions are immediate (no blending).
/// </summary>
public sealed class AnimatorTransition
{
    private readonly List<AnimatorCondition> _conditions = new();
    private readonly Action _changed;

    internal AnimatorTransition(string? from, string to, Action changed)
    {
        From = from;
        To = to;
        _changed = changed;
    }

    /// <summary>The source state's name; null for a transition from any state.</summary>
    public string? From { get; }
    public string To { get; }
    public bool IsFromAnyState => From == null;

    public IReadOnlyList<AnimatorCondition> Conditions => _conditions;

    public bool HasExitTime { get; private set; }

    /// <summary>Normalized time of the source state (1 = the end of its first pass) from which it may fire.</summary>
    public float ExitTime { get; private set; }

    /// <summary>For transitions from any state: whether it may fire while already in the target state (off by default).</summary>
    public bool CanTransitionToSelf { get; set; }

    /// <summary>A trigger that is set, or a bool that is true.</summary>
    public AnimatorTransition When(string parameter) => When(parameter, AnimatorConditionMode.If);

    /// <summary>A bool that is false.</summary>
    public AnimatorTransition WhenNot(string parameter) => When(parameter, AnimatorConditionMode.IfNot);

    public AnimatorTransition When(string parameter, AnimatorConditionMode mode, float threshold = 0f)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(parameter);
        _conditions.Add(new AnimatorCondition(parameter, mode, threshold));
        _changed();
        return this;
    }

    public AnimatorTransition WithExitTime(float normalizedExitTime = 1f)
    {
        if (!float.IsFinite(normalizedExitTime) || normalizedExitTime < 0)
            throw new ArgumentOutOfRangeException(nameof(normalizedExitTime), normalizedExitTime, $"transition to '{To}': exit time must be 0 or more");
        HasExitTime = true;
        ExitTime = normalizedExitTime;
        _changed();
        return this;
    }

    public override string ToString() => $"{From ?? "Any State"} -> {To}";
}
