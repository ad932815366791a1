namespace Spellstroke.Engine.Animations;

/// <summary>A player the animation system advances once a frame.</summary>
internal interface IAnimationTicker
{
    void AnimationTick();
}
