namespace Spellstroke.Game.Data.Util;

public static class MathfExtensions
{
    /// <summary>2π in single precision.</summary>
    public const float TAU = 6.2831855f;

    public static float Tau() => TAU;
}
