using Spellstroke.Engine.Timing;

namespace Spellstroke.Engine.Animations;

/// <summary>
/// A call made when a clip's time passes <see cref="Time"/>: the method <see cref="FunctionName"/> on every
/// behaviour of the animated object that has it, with no argument or one int, float or string argument.
/// </summary>
public sealed class AnimationEvent
{
    public AnimationEvent(float time, string functionName) : this(time, functionName, (object?)null) { }
    public AnimationEvent(float time, string functionName, int argument) : this(time, functionName, (object)argument) { }
    public AnimationEvent(float time, string functionName, float argument) : this(time, functionName, (object)argument) { }
    public AnimationEvent(float time, string functionName, string argument) : this(time, functionName, (object)argument) { }

    private AnimationEvent(float time, string functionName, object? argument)
    {
        if (!float.IsFinite(time) || time < 0)
            throw new ArgumentOutOfRangeException(nameof(time), time, $"animation event '{functionName}': time must be 0 or more");
        if (string.IsNullOrWhiteSpace(functionName))
            throw new ArgumentException("animation event needs a method name", nameof(functionName));
        Time = time;
        FunctionName = functionName;
        Argument = argument;
    }

    public float Time { get; }
    public string FunctionName { get; }

    /// <summary>Null, or a boxed int, float or string.</summary>
    public object? Argument { get; }

    public override string ToString() => Argument == null ? $"{FunctionName}() at {Time}" : $"{FunctionName}({Argument}) at {Time}";
}
