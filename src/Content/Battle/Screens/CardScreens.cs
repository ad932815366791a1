using Spellstroke.Engine.Core;
using Spellstroke.Game.Battle.Driver;

namespace Spellstroke.Content.Battle.Screens;

internal static class CardScreens
{
    /// <summary>Builds this group's screens on the battle HUD.</summary>
    public static void Build(BattleSystem bs, Transform hud)
    {
        _ = bs;
        _ = hud;
    }
}
