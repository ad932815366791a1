/*
 * Checks how the clip player, the animator and the skeleton player start, stop and keep time, by
 * stepping a headless host a known number of frames. Each test creates its host before its
 * objects, then steps frames and reads the player's state. The clip tests share the Player helper
 * where they need named clips, while the time-scale test gets its players from factories in
 * UnscaledPlayers.
 */
using Spellstroke.Engine.Animations;
using Spellstroke.Engine.Core;
using Spellstroke.Engine.Hosting;
using Spellstroke.Engine.Logging;
using Spellstroke.Engine.Timing;

namespace Spellstroke.Engine.Tests.Animations;

public class AnimationPlayerTests
{
    /// <summary>
    /// Automatic play is off, so only an explicit Play starts a clip. The clips are added by name
    /// and Clip is never set, which leaves the player without a default clip.
    /// </summary>
    private static Spellstroke.Engine.Animations.Animation Player(params AnimationClip[] clips)
    {
        var go = new GameObject("p");
        go.AddComponent<EventReceiver>();
        var p = go.AddComponent<Spellstroke.Engine.Animations.Animation>();
        p.PlayAutomatically = false;
        foreach (var c in clips) p.AddClip(c);
        return p;
    }

    [Fact]
    public void A_non_looping_clip_stops_playing_at_its_end_and_a_looping_one_does_not()
    {
        var host = new HeadlessHost();
        var once = Player(new AnimationClip("once", 0.5f));
        var loop = Player(new AnimationClip("loop", 0.5f, loop: true));
        Assert.True(once.Play("once"));
        loop.Play("loop");
        // The clip lasts 0.5 s. At 60 frames a second, 29 frames make 0.483 s, just before its
        // end, and the two further frames make 0.517 s, just past it.
        host.RunFrames(29);
        Assert.True(once.IsPlaying);
        Assert.True(once.IsPlayingClip("once"));
        host.RunFrames(2);
        Assert.False(once.IsPlaying);
        Assert.Null(once.CurrentClipName);
        host.RunFrames(60);
        Assert.True(loop.IsPlaying);
    }

    [Fact]
    public void Play_by_name_stop_and_unknown_names()
    {
        var host = new HeadlessHost();
        // The sink has to exist before the unknown name is played, so that it receives the error.
        using var sink = new MemoryLogSink();
        var p = Player(new AnimationClip("a", 1f), new AnimationClip("b", 1f));
        Assert.True(p.Play("b"));
        Assert.True(p.IsPlayingClip("b"));
        Assert.False(p.IsPlayingClip("a"));
        p.Stop();
        Assert.False(p.IsPlaying);
        Assert.False(p.Play("nope"));
        Assert.Contains(sink.Errors, e => e.Contains("'nope'"));
        // Play without a name has nothing to start here, because Player sets no default clip.
        Assert.False(p.Play());
    }

    [Fact]
    public void Reactivating_the_object_plays_the_default_clip_again_from_its_start()
    {
        var host = new HeadlessHost();
        var go = new GameObject("spawnObj");
        var r = go.AddComponent<EventReceiver>();
        // The object is switched off before the player is added, so setting the clip starts
        // nothing and the first run begins at SetActive(true).
        go.SetActive(false);
        var p = go.AddComponent<Spellstroke.Engine.Animations.Animation>();
        p.Clip = new AnimationClip("spawn", 1f).AddEvent(0f, "Ping");
        Assert.False(p.IsPlaying);
        go.SetActive(true);
        // Takes the first run well into the clip, so a player that resumed instead of restarting
        // would fail the check on Time at the end.
        host.RunFrames(30);
        go.SetActive(false);
        Assert.False(p.IsPlaying);
        go.SetActive(true);
        Assert.True(p.IsPlaying);
        // The event at time 0 fires as frames are stepped, so the second run needs this one; the
        // two pings are one for each activation.
        host.Step();
        Assert.Equal(new[] { "Ping", "Ping" }, r.Calls);
        Assert.True(p.Time < 0.1f);
    }

    /// <summary>
    /// Each entry builds a running player on the given object and returns a function that reads its
    /// current time. The clips last 10 s, far longer than the test runs, so none reaches its end.
    /// </summary>
    public static TheoryData<string, Func<GameObject, Func<float>>> UnscaledPlayers => new()
    {
        {
            "clip player", go =>
            {
                var p = go.AddComponent<Spellstroke.Engine.Animations.Animation>();
                p.UpdateMode = AnimatorUpdateMode.UnscaledTime;
                p.Clip = new AnimationClip("c", 10f);
                p.Play();
                return () => p.Time;
            }
        },
        {
            "animator", go =>
            {
                var c = new AnimatorController("c");
                c.AddState("S", new AnimationClip("c", 10f));
                var a = go.AddComponent<Animator>();
                a.UpdateMode = AnimatorUpdateMode.UnscaledTime;
                a.Controller = c;
                return () => a.StateTime;
            }
        },
        {
            "skeleton", go =>
            {
                var s = go.AddComponent<SkeletonAnimation>();
                s.UpdateMode = AnimatorUpdateMode.UnscaledTime;
                s.SkeletonDataAsset = new SkeletonData("k").Add(new SkeletonAnimationData("idle", new[] { new SkeletonFrame(null, 10f) }));
                var e = s.AnimationState.SetAnimation(0, "idle", true)!;
                return () => e.TrackTime;
            }
        },
    };

    [Theory]
    [MemberData(nameof(UnscaledPlayers))]
    public void Unscaled_players_run_at_time_scale_zero_and_normal_ones_stand(string kind, Func<GameObject, Func<float>> make)
    {
        var host = new HeadlessHost(0.1f);
        var unscaled = make(new GameObject("u"));
        var normalPlayer = new GameObject("n");
        var normal = make(normalPlayer);
        // The factories make every player unscaled, so the second one is switched to normal time
        // here, whichever of the three kinds it is.
        foreach (var c in normalPlayer.Components)
        {
            if (c is Spellstroke.Engine.Animations.Animation p) p.UpdateMode = AnimatorUpdateMode.Normal;
            if (c is Animator a) a.UpdateMode = AnimatorUpdateMode.Normal;
            if (c is SkeletonAnimation s) s.UpdateMode = AnimatorUpdateMode.Normal;
        }
        Time.TimeScale = 0f;
        host.RunFrames(10);
        // Ten frames of 0.1 s make 1 s, with a small tolerance because adding 0.1f ten times is
        // not exact. The normal player must not have moved at all, so it is compared with exactly
        // 0.
        Assert.True(Math.Abs(unscaled() - 1f) < 1e-4, $"{kind}: unscaled at {unscaled()}");
        Assert.True(normal() == 0f, $"{kind}: normal at {normal()}");
    }
}
