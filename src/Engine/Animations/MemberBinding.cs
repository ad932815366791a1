/*
 * Pairs one component with the setter and track that MemberTrack.Bind found for it, so each Apply
 * evaluates the track at the given time and hands the value to the setter.
 */
using Spellstroke.Engine.Core;

namespace Spellstroke.Engine.Animations;

/// <summary>A member track tied to one component.</summary>
internal sealed class MemberBinding<T> : TrackBinding
{
    private readonly Component _component;
    private readonly Action<object, T> _setter;
    private readonly KeyedTrack<T> _track;

    public MemberBinding(Component component, Action<object, T> setter, KeyedTrack<T> track)
    {
        _component = component;
        _setter = setter;
        _track = track;
    }

    public override bool IsAlive => _component.IsAlive;

    public override void Apply(float time) => _setter(_component, _track.Evaluate(time));
}
