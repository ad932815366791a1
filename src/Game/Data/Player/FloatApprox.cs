namespace Spellstroke.Game.Data.Player;

/// <summary>The engine's approximate float comparison: a relative tolerance of 1e-6, and 8 × the smallest float near 0.</summary>
public static class FloatApprox
{
    public static bool Equal(float a, float b) =>
        MathF.Abs(b - a) < MathF.Max(1E-06f * MathF.Max(MathF.Abs(a), MathF.Abs(b)), float.Epsilon * 8f);
}
