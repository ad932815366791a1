using Spellstroke.Engine.Core;
using Spellstroke.Engine.UI;

namespace Spellstroke.Game.Screens.Battle;

/// <summary>The danger dialog: a title and a text, nothing more.</summary>
public class UI_Danger : Behaviour
{
    public Label? title, content;
}
