using Spellstroke.Engine.Core;
using Spellstroke.Engine.Hosting;
using Spellstroke.Game.Screens.Battle;

namespace Spellstroke.Game.Tests.World;

/// <summary>A player who takes the first card whenever the level-up cards are on offer, in any scene.</summary>
internal static class CardAnswerer
{
    /// <summary>From the next frame on, every frame (a frame system: no object of its own in any scene).</summary>
    public static void Install() => GameLoop.AddSystem(FramePhase.Animation, AnswerOnce);

    private static void AnswerOnce()
    {
        // a pick before the cards go live is ignored, so trying every frame takes the first live chance
        foreach (var cards in GameObject.FindObjectsOfType<UI_LevelUp>())
        {
            if (cards.reward1 == null) continue;
            cards.ClickLvUp1();
            cards.ClickConfirm();
        }
    }
}
