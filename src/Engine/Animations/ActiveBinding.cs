/*
 * Evaluates a track at the given time and sets one object's active state to the result.
 */
using Spellstroke.Engine.Core;

namespace Spellstroke.Engine.Animations;

/// <summary>An active-flag track tied to one object.</summary>
internal sealed class ActiveBinding : TrackBinding
{
    private readonly GameObject _target;
    private readonly ActiveTrack _track;

    public ActiveBinding(GameObject target, ActiveTrack track)
    {
        _target = target;
        _track = track;
    }

    public override bool IsAlive => !_target.IsDestroyed;

    /// <summary>
    /// An empty track path targets the animated object itself, so false can disable its own player.
    /// </summary>
    public override void Apply(float time) => _target.SetActive(_track.Evaluate(time));
}
