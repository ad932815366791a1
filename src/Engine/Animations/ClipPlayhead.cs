using Spellstroke.Engine.Timing;

namespace Spellstroke.Engine.Animations;

/// <summary>
/// Where a player is in a clip. Advancing fires each event once per pass over its time: a frame that covers
/// several loops fires it once per loop, and a non-looping clip fires the events at its very end once.
/// An event that restarts, switches or stops the player ends the advance at once.
/// </summary>
internal sealed class ClipPlayhead
{
    /// <summary>Passes over a looping clip in one frame beyond which the rest of the frame is skipped.</summary>
    private const int MaxPassesPerFrame = 1000;

    public AnimationClip? Clip { get; private set; }

    /// <summary>Seconds into the current pass, 0..length.</summary>
    public float Time { get; private set; }

    /// <summary>A non-looping clip has reached its end.</summary>
    public bool Ended { get; private set; }

    /// <summary>Bumped by every start, so an event that restarts the player is noticed.</summary>
    public int Generation { get; private set; }

    // Events at the current time have not fired yet (just started).
    private bool _fresh;

    public void Start(AnimationClip? clip, float time = 0f)
    {
        Clip = clip;
        float len = clip?.Length ?? 0f;
        Time = float.IsFinite(time) ? Math.Clamp(time, 0f, len) : 0f;
        _fresh = true;
        Ended = false;
        Generation++;
    }

    public void Clear()
    {
        Clip = null;
        Time = 0;
        Ended = false;
        Generation++;
    }

    /// <summary>Moves on by delta seconds of clip time, fires events, then writes the tracks at the new time.</summary>
    public void Advance(float delta, bool loop, ClipBinder binder, Func<bool> playerStillOn)
    {
        var clip = Clip;
        if (clip == null) return;
        if (!(delta > 0)) delta = 0;
        int gen = Generation;
        float len = clip.Length;
        float from = Time;
        bool inclusive = _fresh;
        _fresh = false;

        if (!loop || len <= 0)
        {
            float to = Math.Min(from + delta, len);
            if (!FireRange(clip, from, to, inclusive, binder, gen, playerStillOn)) return;
            Time = to;
            if (to >= len) Ended = true;
            binder.Sample(clip, Time);
            return;
        }

        float remaining = delta;
        for (int pass = 0; ; pass++)
        {
            float end = from + remaining;
            if (end < len)
            {
                if (!FireRange(clip, from, end, inclusive, binder, gen, playerStillOn)) return;
                Time = end;
                break;
            }
            if (!FireRange(clip, from, len, inclusive, binder, gen, playerStillOn)) return;
            remaining = end - len;
            from = 0;
            inclusive = true;
            if (pass + 1 >= MaxPassesPerFrame)
            {
                Time = remaining % len;
                break;
            }
        }
        binder.Sample(clip, Time);
    }

    // Events in (from, to], or [from, to] when inclusive. False when an event took the player elsewhere.
    private bool FireRange(AnimationClip clip, float from, float to, bool inclusive, ClipBinder binder, int gen, Func<bool> playerStillOn)
    {
        var events = clip.Events;
        for (int i = 0; i < events.Count; i++)
        {
            var e = events[i];
            if (e.Time > to) break;
            if (e.Time < from || (e.Time == from && !inclusive)) continue;
            binder.Fire(clip, e);
            if (Generation != gen || !playerStillOn()) return false;
        }
        return true;
    }
}
