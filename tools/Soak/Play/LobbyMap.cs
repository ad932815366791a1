using Spellstroke.Engine.Core;
using Spellstroke.Engine.UI;
using Spellstroke.Game.Screens.Lobby.World;

namespace Spellstroke.Soak.Play;

/// <summary>The world map's stage cards as a player finds them.</summary>
public static class LobbyMap
{
    /// <summary>The play button of the stage's card shown on the map; null when no card of it is shown.</summary>
    public static RectTransform? PlayButton(int stage)
    {
        var card = World.AllObjects().Select(o => o.GetComponent<UI_StageLobby>())
            .FirstOrDefault(c => c != null && c.IsActiveAndEnabled && c.stageInfo?.code == stage);
        return card?.Transform.Find("PlayBtn") as RectTransform;
    }
}
