namespace Spellstroke.Engine.Animations;

/// <summary>The skeleton of a <see cref="SkeletonAnimation"/>: the data it is built from.</summary>
public sealed class Skeleton
{
    private readonly SkeletonAnimation _owner;

    internal Skeleton(SkeletonAnimation owner) => _owner = owner;

    public SkeletonData? Data => _owner.SkeletonDataAsset;

    /// <summary>The duration in seconds of the named animation, or null when the data has no such animation.</summary>
    public float? FindAnimation(string name) => Data?.FindAnimation(name)?.Duration;
}
