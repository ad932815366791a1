using Spellstroke.Engine.Timing;

namespace Spellstroke.Engine.Animations;

/// <summary>A value at a time of a clip; <paramref name="Interpolation"/> says how it leads to the next key.</summary>
public readonly record struct Keyframe<T>(float Time, T Value, KeyInterpolation Interpolation = KeyInterpolation.Linear);
