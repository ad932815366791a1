using Spellstroke.Engine.Core;
using Spellstroke.Engine.UI;

namespace Spellstroke.Game.Screens.Battle;

/// <summary>
/// The parts of one slot of the pause screen's card grid, by child index: 0 the button, 1 the icon, 3 the
/// count (child 2 is the slot's own decoration). Looked up once per slot.
/// </summary>
public sealed class PauseSlot
{
    public GameObject Root { get; }
    public Button? Button { get; }
    public Image? Icon { get; }
    public Label? Count { get; }

    private PauseSlot(Transform t)
    {
        Root = t.GameObject;
        Button = Child(t, 0)?.GetComponent<Button>();
        Icon = Child(t, 1)?.GetComponent<Image>();
        Count = Child(t, 3)?.GetComponent<Label>();
    }

    /// <summary>The parts of a slot (those it lacks stay empty).</summary>
    public static PauseSlot Of(Transform slot)
    {
        ArgumentNullException.ThrowIfNull(slot);
        return new PauseSlot(slot);
    }

    private static Transform? Child(Transform t, int i) => i < t.ChildCount ? t.GetChild(i) : null;
}
