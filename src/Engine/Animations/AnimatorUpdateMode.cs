namespace Spellstroke.Engine.Animations;

/// <summary>Which clock an animation player advances on.</summary>
public enum AnimatorUpdateMode
{
    /// <summary>The game clock: slows with the time scale, stops at 0.</summary>
    Normal,
    /// <summary>The wall clock: runs during pauses and slow motion.</summary>
    UnscaledTime,
}
