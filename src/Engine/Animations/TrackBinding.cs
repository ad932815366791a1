namespace Spellstroke.Engine.Animations;

/// <summary>A track tied to the object or component it writes, for one player.</summary>
internal abstract class TrackBinding
{
    /// <summary>False once the bound object or component is gone (the player binds again).</summary>
    public abstract bool IsAlive { get; }

    /// <summary>Writes the track's value at a clip time.</summary>
    public abstract void Apply(float time);
}
