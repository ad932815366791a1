using Spellstroke.Engine.Core;
using Spellstroke.Engine.UI;
using Spellstroke.Game.Effects;

namespace Spellstroke.Game.Screens.Battle;

/// <summary>
/// The parts of one level-up card button, by child index: 0 the face shown with the icon, 1 the icon, 2 the
/// flip animation, 3 the card text, 4 the selection mark. Looked up once, so showing a card finds nothing anew.
/// </summary>
public sealed class LevelUpCard
{
    public Button Button { get; }
    public GameObject? Face { get; }
    public Image? Icon { get; }
    public ImageAnimation? Flip { get; }
    public Label? Text { get; }
    public GameObject? Mark { get; }

    private LevelUpCard(Button button)
    {
        Button = button;
        var t = button.Transform;
        Face = Child(t, 0)?.GameObject;
        Icon = Child(t, 1)?.GetComponent<Image>();
        Flip = Child(t, 2)?.GetComponent<ImageAnimation>();
        Text = Child(t, 3)?.GetComponent<Label>();
        Mark = Child(t, 4)?.GameObject;
    }

    /// <summary>The parts of a card button (those it lacks stay empty).</summary>
    public static LevelUpCard Of(Button button)
    {
        ArgumentNullException.ThrowIfNull(button);
        return new LevelUpCard(button);
    }

    /// <summary>
    /// Shows or hides the face, the icon and the card text together: the text belongs to the face, and over the
    /// back or a squeezed flip frame it would stand at full width on nothing.
    /// </summary>
    public void ShowFace(bool on)
    {
        Face?.SetActive(on);
        Icon?.GameObject.SetActive(on);
        Text?.GameObject.SetActive(on);
    }

    public void ShowMark(bool on) => Mark?.SetActive(on);

    private static Transform? Child(Transform t, int i) => i < t.ChildCount ? t.GetChild(i) : null;
}
