namespace Spellstroke.Engine.Animations;

/// <summary>One test of a transition on a parameter against a threshold (ints compare with the threshold rounded).</summary>
public sealed record AnimatorCondition(string Parameter, AnimatorConditionMode Mode, float Threshold = 0f);
