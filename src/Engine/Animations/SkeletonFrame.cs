using Spellstroke.Engine.Rendering;

namespace Spellstroke.Engine.Animations;

/// <summary>One frame of a skeleton animation: the sprite shown and for how many seconds.</summary>
public readonly record struct SkeletonFrame(Sprite? Sprite, float Duration);
