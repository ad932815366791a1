using Spellstroke.Engine.Core;
using Spellstroke.Engine.UI;

namespace Spellstroke.Content.Lobby;

/// <summary>The shop page (the treasure boxes): for now its title and its tab's picture.</summary>
internal static class ShopPanel
{
    public static GameObject Build(RectTransform pages) => LobbyUi.TitledPage(pages, "UI_TreasureBox", "Shop", "tab_shop");
}
