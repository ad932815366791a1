using Spellstroke.Engine.Core;
using Spellstroke.Engine.UI;

namespace Spellstroke.Content.Lobby;

/// <summary>The companion page: for now its title and its tab's picture.</summary>
internal static class FriendPanel
{
    public static GameObject Build(RectTransform pages) => LobbyUi.TitledPage(pages, "UI_Friend", "Friend", "tab_friend");
}
