namespace Spellstroke.Engine.Animations;

/// <summary>A state of an animator controller: a clip (or none), a speed and whether it loops.</summary>
public sealed class AnimatorState
{
    /// <summary>The length of one pass of a state without a clip (for exit times).</summary>
    public const float EmptyStateLength = 1f;

    private float _speed;

    internal AnimatorState(string name, AnimationClip? clip, float speed, bool loop)
    {
        Name = name;
        Clip = clip;
        Speed = speed;
        Loop = loop;
    }

    public string Name { get; }
    public AnimationClip? Clip { get; }

    /// <summary>Multiplies the animator's speed in this state (0 or more).</summary>
    public float Speed
    {
        get => _speed;
        set => _speed = float.IsFinite(value) && value >= 0 ? value : throw new ArgumentOutOfRangeException(nameof(value), value, $"state '{Name}': speed must be 0 or more");
    }

    public bool Loop { get; set; }

    /// <summary>Seconds of one pass: the clip's length, or <see cref="EmptyStateLength"/> without a clip.</summary>
    public float Length => Clip?.Length ?? EmptyStateLength;

    public override string ToString() => $"state '{Name}'";
}
