using Spellstroke.Game.Battle.Units;

namespace Spellstroke.Content.Drops;

/// <summary>What the "Battle" scene's shield line and hero appear process need besides their components.</summary>
public static class BattleSceneExtras
{
    /// <summary>
    /// Fills the scene's shield (two layers, start, loop stages and end frames, the trigger strip along the
    /// line) and the appear process (entrance and exit effects, and its shield). Call once, after both
    /// components are added, while the scene is built.
    /// </summary>
    public static void AddTo(HeroShield shield, HeroAppearProcess appear)
    {
        ShieldContent.FillShield(shield);
        ShieldContent.FillAppear(appear);
        appear.shield = shield;
    }
}
