using Spellstroke.Engine.Core;
using Spellstroke.Engine.UI;

namespace Spellstroke.Content.Lobby;

/// <summary>The skill page: for now its title and its tab's picture.</summary>
internal static class MagicPanel
{
    public static GameObject Build(RectTransform pages) => LobbyUi.TitledPage(pages, "UI_Magic", "Magic", "tab_magic");
}
