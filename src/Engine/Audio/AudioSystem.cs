using Spellstroke.Engine.Animations;
using Spellstroke.Engine.Core;
using Spellstroke.Engine.Hosting;
using Spellstroke.Engine.Timing;

namespace Spellstroke.Engine.Audio;

/// <summary>
/// Advances every sounding source on the unscaled clock once a frame (after the animation players, before late
/// ticks and destruction), stopping voices whose clip has played. Registers itself with the frame loop on first
/// use (again after an engine reset); a reset stops every voice it knows.
/// </summary>
internal static class AudioSystem
{
    private static readonly List<AudioSource> Sounding = new();
    private static bool _registered;

    public static void Track(AudioSource source)
    {
        EnsureRegistered();
        if (source.Tracked) return;
        source.Tracked = true;
        Sounding.Add(source);
    }

    public static void Untrack(AudioSource source)
    {
        if (!source.Tracked) return;
        source.Tracked = false;
        Sounding.Remove(source);
    }

    public static void EnsureRegistered()
    {
        if (_registered) return;
        _registered = true;
        GameLoop.AddSystem(FramePhase.Animation, Run, order: 1000);
    }

    public static void ListenerChanged()
    {
        EnsureRegistered();
        foreach (var s in Sounding.ToArray()) s.ApplyListener();
    }

    private static void Run()
    {
        if (AudioListener.Pause || Sounding.Count == 0) return;
        float dt = Time.UnscaledDeltaTime;
        // a tick may untrack its source (or others): walk a copy
        var walk = ListPool.Rent<AudioSource>();
        walk.AddRange(Sounding);
        foreach (var s in walk)
            if (s.Tracked) s.Tick(dt);
        ListPool.Return(walk);
    }

    internal static void ResetState()
    {
        foreach (var s in Sounding.ToArray()) s.StopAllVoices();
        Sounding.Clear();
        AudioListener.ResetState();
        _registered = false;
    }
}
