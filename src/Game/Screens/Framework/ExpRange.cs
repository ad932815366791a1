using Spellstroke.Engine.UI;

namespace Spellstroke.Game.Screens.Framework;

/// <summary>
/// The experience bar of a level whose row gives a cumulative threshold (neededEssence) and the stretch of
/// the level itself (nextEssence): the bar runs from the level's start to its threshold.
/// </summary>
internal static class ExpRange
{
    /// <summary>Slider from neededEssence − nextEssence to neededEssence, at the experience given.</summary>
    public static void Show(Slider slider, int neededEssence, int nextEssence, double exp)
    {
        slider.MaxValue = neededEssence;
        slider.MinValue = neededEssence - nextEssence;
        slider.Value = (float)exp;
    }

    /// <summary>A full bar (a level the table has no row for).</summary>
    public static void ShowFull(Slider slider)
    {
        slider.MinValue = 0;
        slider.MaxValue = 1;
        slider.Value = 1;
    }
}
