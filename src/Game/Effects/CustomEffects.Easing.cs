namespace Spellstroke.Game.Effects;

public partial class CustomEffects
{
    /// <summary>
    /// An easing curve: t elapsed, b start value, c change, d duration. Returns b + c × curve(t ÷ d), and
    /// exactly b + c once t ÷ d is past 1 (below 0 the polynomial is used as it is).
    /// </summary>
    public delegate float EasingFunc(float t, float b, float c, float d);

    public static float liner(float t, float b, float c, float d) => EasingFuncs.liner(t, b, c, d);

    public static float outQubic(float t, float b, float c, float d) => EasingFuncs.outQubic(t, b, c, d);

    public static float inoutQuintic(float t, float b, float c, float d) => EasingFuncs.inoutQuintic(t, b, c, d);

    public static float elastic(float t, float b, float c, float d) => EasingFuncs.elastic(t, b, c, d);

    public static float outQartic(float t, float b, float c, float d) => EasingFuncs.outQartic(t, b, c, d);
}
