using Spellstroke.Engine.Primitives;

namespace Spellstroke.Content.Lobby;

/// <summary>The lobby's own colour beside <see cref="Ui"/>'s: the pale lilac of its secondary lines.</summary>
internal static class LobbyUi
{
    public static readonly Color Muted = Color.FromBytes(214, 206, 230);
}
