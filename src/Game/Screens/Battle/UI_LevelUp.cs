using System.Collections;
using Spellstroke.Engine.Core;

namespace Spellstroke.Game.Screens.Battle;

/// <summary>The level-up cards: three drawn rewards, one picked each time the run level rises.</summary>
public class UI_LevelUp : Behaviour
{
    /// <summary>Offers the cards and waits for the pick.</summary>
    public IEnumerator Process()
    {
        yield break;
    }
}
