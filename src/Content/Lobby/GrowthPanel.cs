using Spellstroke.Engine.Core;
using Spellstroke.Engine.UI;

namespace Spellstroke.Content.Lobby;

/// <summary>The growth page: for now its title and its tab's picture.</summary>
internal static class GrowthPanel
{
    public static GameObject Build(RectTransform pages) => LobbyUi.TitledPage(pages, "UI_Growth", "Growth", "tab_growth");
}
