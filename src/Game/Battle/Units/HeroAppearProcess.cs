using System.Collections;
using Spellstroke.Engine.Core;
using Spellstroke.Game.Effects;

namespace Spellstroke.Game.Battle.Units;

/// <summary>
/// The hero's entrance (a flip-book effect, the hero popping in on its fourth frame, then the shield's start)
/// and exit (the shield's end, then a flip-book effect as the hero vanishes). Each effect's end callback is
/// taken over while a sequence runs; the sequences hide the effects when they are done.
/// Moments: none of its own; the sequences are routines run by their callers.
/// </summary>
public class HeroAppearProcess : Behaviour
{
    /// <summary>The frame of the entrance effect on which the hero shows.</summary>
    public const int PopInFrame = 3;

    public SpriteAnimation? appear;
    public SpriteAnimation? disappear;
    public HeroShield? shield;

    /// <summary>Shield reset, the pop-in to its end, then the shield's start animation to its end.</summary>
    public IEnumerator AppearProcess(HeroUnit heroUnit)
    {
        shield?.Reset();
        yield return HeroAppear(heroUnit);
        if (shield != null) yield return shield.StartAni();
    }

    /// <summary>The hero pops in at the entrance effect's fourth frame, in the Attack2 pose.</summary>
    public IEnumerator HeroAppear(HeroUnit heroUnit)
    {
        var hero = heroUnit.GameObject;
        hero.SetActive(false);
        if (appear != null)
        {
            bool done = false;
            appear.Transform.Position = heroUnit.Transform.Position;
            appear.Completed = () => done = true;
            Restart(appear);
            while (!done)
            {
                if (appear.idx == PopInFrame)
                {
                    hero.SetActive(true);
                    if (heroUnit.visual != null) heroUnit.visual.CurrentAction = CharVisual.Action.Attack2;
                }
                yield return null;
            }
            appear.GameObject.SetActive(false);
        }
        // an effect shorter than the pop-in frame must still bring the hero in
        if (!hero.ActiveSelf) hero.SetActive(true);
    }

    /// <summary>The hero falls, the shield plays its end, then the exit effect plays where it stands and the hero vanishes.</summary>
    public IEnumerator disappearProcess(HeroUnit heroUnit)
    {
        if (heroUnit.visual != null) heroUnit.visual.CurrentAction = CharVisual.Action.Die;
        if (shield != null)
        {
            shield.shieldEnd = true;
            // a shield whose loop is not running has no end animation to wait for
            while (!shield.shieldAniDone && shield.IsLooping) yield return null;
        }
        if (disappear == null)
        {
            heroUnit.GameObject.SetActive(false);
            yield break;
        }
        bool done = false;
        disappear.Completed = () => done = true;
        Restart(disappear);
        heroUnit.GameObject.SetActive(false);
        while (!done) yield return null;
        disappear.GameObject.SetActive(false);
    }

    private static void Restart(SpriteAnimation fx)
    {
        if (fx.GameObject.ActiveSelf) fx.GameObject.SetActive(false);
        fx.GameObject.SetActive(true);
    }
}
