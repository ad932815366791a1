using Spellstroke.Game.Skills;

namespace Spellstroke.Game.Data.Player;

public sealed partial class PlayData
{
    /// <summary>The path of the current drag; written only by the drag input.</summary>
    public readonly DragPath dragPath = new();
}
