using Spellstroke.Engine.Core;
using Spellstroke.Engine.UI;

namespace Spellstroke.Content.Lobby;

/// <summary>The equipment page: for now its title and its tab's picture.</summary>
internal static class EquipmentPanel
{
    public static GameObject Build(RectTransform pages) => LobbyUi.TitledPage(pages, "UI_Equipment", "Equipment", "tab_equipment");
}
