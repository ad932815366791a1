/*
 * Checks named groups of clips: playing a name picks one clip and sounds it at a point through a
 * source that the group keeps and reuses. Tests register a group, play it, step the host and look
 * at the silent backend's voices. Groups, their sources, the backend and the random source are
 * static, so each test begins with a fresh setup. A play returns the source it used, or null when
 * nothing sounded.
 */
using System.Numerics;
using Spellstroke.Engine.Audio;
using Spellstroke.Engine.Core;
using Spellstroke.Engine.Hosting;
using Spellstroke.Engine.Logging;
using Spellstroke.Engine.Random;
using Spellstroke.Engine.Scenes;
using Spellstroke.Engine.Timing;

namespace Spellstroke.Engine.Tests.Audio;

public class SoundGroupTests
{
    /// <summary>
    /// Registered groups are cleared explicitly, because they survive the creation of a new host.
    /// The frame length can be set to make cooldown sums easy.
    /// </summary>
    private static (SilentAudioBackend Backend, HeadlessHost Host) Fresh(float frameSeconds = 1f / 60f)
    {
        var host = new HeadlessHost(frameSeconds);
        SoundGroups.Clear();
        var backend = new SilentAudioBackend();
        AudioBackend.Current = backend;
        return (backend, host);
    }

    [Fact]
    public void A_play_picks_one_clip_of_the_group_with_the_seeded_random_source()
    {
        Fresh();
        var clips = new[] { AudioSourceTests.Clip("die0", 0.1f), AudioSourceTests.Clip("die1", 0.1f), AudioSourceTests.Clip("die2", 0.1f) };
        SoundGroups.Register("MobDie", clips, volume: 0.5f);

        GameRandom.Seed(1234);
        // Repeats the draw a play is expected to make: one Range(0, 3) per play, with the upper
        // bound excluded. After reseeding, an extra draw inside Play would shift the sequence and
        // break the match.
        var expected = Enumerable.Range(0, 20).Select(_ => clips[GameRandom.Range(0, 3)].Name).ToArray();
        GameRandom.Seed(1234);
        var played = Enumerable.Range(0, 20).Select(_ => SoundGroups.Play("MobDie", new Vector3(1, 2, 0))!.Clip!.Name).ToArray();

        Assert.Equal(expected, played);
        // Guards against a seed that gives the same clip 20 times, which would prove little.
        Assert.True(played.Distinct().Count() > 1);
    }

    [Fact]
    public void A_play_sounds_at_the_point_with_the_group_volume_and_ends_with_its_clip()
    {
        var (backend, host) = Fresh();
        SoundGroups.Register("GetItem", new[] { AudioSourceTests.Clip("coin", 0.5f) }, volume: 0.5f);
        var s = SoundGroups.Play("GetItem", new Vector3(1, 2, 0), volumeScale: 0.5f)!;
        Assert.Equal(new Vector3(1, 2, 0), s.Transform.Position);
        // Group volume times the scale of this play: 0.5 * 0.5 = 0.25.
        Assert.Equal(0.25f, backend.Voices.Single().Value.Volume, 5);
        host.RunFrames(29);
        Assert.Single(backend.Voices);
        host.Step();
        Assert.Empty(backend.Voices);
        Assert.False(s.IsPlayingOneShots);
        // the group's source stays for the next play
        Assert.False(s.GameObject.IsDestroyed);
        Assert.Same(s, SoundGroups.Play("GetItem"));
    }

    /// <summary>
    /// Compared before and after a run of plays to show that they create no objects.
    /// </summary>
    private static int ObjectCount() => World.AllObjects().Count();

    [Fact]
    public void Overlapping_plays_share_their_group_source_make_no_objects_and_each_stop_at_its_clip_end()
    {
        var (backend, host) = Fresh();
        SoundGroups.Register("laser", new[] { AudioSourceTests.Clip("zap", 0.5f) });
        SoundGroups.Register("coin", new[] { AudioSourceTests.Clip("coin", 0.5f) });
        var first = SoundGroups.Play("laser", new Vector3(1, 0, 0))!;
        var coin = SoundGroups.Play("coin")!;
        // Counted after the first play of both groups, since that is when their sources are made.
        int objects = ObjectCount();
        Assert.NotSame(first, coin);

        host.RunFrames(10);
        for (int i = 0; i < 5; i++) Assert.Same(first, SoundGroups.Play("laser", new Vector3(2, 0, 0)));
        // The shared source moves to the point of the latest play, also for voices that began
        // elsewhere.
        Assert.Equal(new Vector3(2, 0, 0), first.Transform.Position);
        // One first laser, one coin and five later lasers.
        Assert.Equal(7, backend.Voices.Count);
        Assert.Equal(objects, ObjectCount());

        // the first laser and the coin end at 30 frames, the later lasers 10 frames after them
        host.RunFrames(20);
        Assert.Equal(5, backend.Voices.Count);
        Assert.True(first.IsPlayingOneShots);
        host.RunFrames(10);
        Assert.Empty(backend.Voices);
        Assert.False(first.IsPlayingOneShots);
        Assert.Equal(objects, ObjectCount());
    }

    [Fact]
    public void Group_sources_are_kept_across_scene_loads_and_made_afresh_after_an_engine_reset()
    {
        var (backend, host) = Fresh();
        SceneManager.Register("Next", _ => new GameObject("thing"));
        SoundGroups.Register("MobDie", new[] { AudioSourceTests.Clip("die", 0.5f) });
        var s = SoundGroups.Play("MobDie")!;

        SceneManager.LoadScene("Next");
        // Lets the scene change happen. Two frames are far less than the 0.5 s clip, so the voice
        // must still be playing afterwards.
        host.RunFrames(2);
        Assert.False(s.GameObject.IsDestroyed);
        Assert.True(s.IsPlayingOneShots);
        Assert.Same(s, SoundGroups.Play("MobDie"));
        Assert.Equal(2, backend.Voices.Count);

        // The reset drops the group's source but not its registration: the play below works
        // without registering again and gets a new, active source.
        new HeadlessHost();
        Assert.Empty(backend.Voices);
        var fresh = SoundGroups.Play("MobDie")!;
        Assert.NotSame(s, fresh);
        Assert.True(fresh.IsActiveAndEnabled);
        Assert.Single(backend.Voices);
    }

    [Fact]
    public void A_play_inside_a_build_sounds_at_once_on_the_group_source()
    {
        var (backend, host) = Fresh();
        SoundGroups.Register("GetItem", new[] { AudioSourceTests.Clip("coin", 0.25f) }, volume: 0.5f);
        // The source is first created inside the build, yet it is live: its voice starts at once
        // and later plays reuse it.
        var during = Templates.Build(() => SoundGroups.Play("GetItem")!);
        Assert.Equal(0.5f, Assert.Single(backend.Voices).Value.Volume, 5);
        Assert.Same(during, SoundGroups.Play("GetItem"));
        host.RunFrames(15);
        Assert.Empty(backend.Voices);
        Assert.False(during.GameObject.IsDestroyed);
    }

    [Fact]
    public void A_switched_off_group_source_leaves_plays_to_temporary_objects()
    {
        var (backend, host) = Fresh();
        SoundGroups.Register("GetItem", new[] { AudioSourceTests.Clip("coin", 0.25f) });
        var kept = SoundGroups.Play("GetItem")!;
        // Disabling the kept source ends its voice, so the single voice counted below belongs to
        // the temporary object.
        kept.Enabled = false;
        var temp = SoundGroups.Play("GetItem")!;
        Assert.NotSame(kept, temp);
        Assert.Single(backend.Voices);
        host.RunFrames(15);
        Assert.True(temp.GameObject.IsDestroyed);
        Assert.Empty(backend.Voices);
    }

    [Fact]
    public void A_group_cools_down_on_the_unscaled_clock()
    {
        // Frames of 0.1 s make the 0.25 s cooldown fall between two steps: it still holds after
        // 0.2 s and is over after 0.3 s.
        var (_, host) = Fresh(0.1f);
        SoundGroups.Register("laser", new[] { AudioSourceTests.Clip("zap", 0.1f) }, coolDown: 0.25f);
        // With scaled time frozen, a cooldown measured on it would not run out and the last play
        // would return null.
        Time.TimeScale = 0f;
        host.Step();
        Assert.NotNull(SoundGroups.Play("laser"));
        Assert.Null(SoundGroups.Play("laser"));
        host.RunFrames(2);
        // A refused play does not restart the cooldown; if it did, the play one step later would
        // be refused too.
        Assert.Null(SoundGroups.Play("laser"));
        host.Step();
        Assert.NotNull(SoundGroups.Play("laser"));
    }

    [Fact]
    public void Unknown_and_empty_names_play_nothing_and_an_unknown_one_is_reported_once()
    {
        Fresh();
        using var sink = new MemoryLogSink();
        Assert.Null(SoundGroups.Play("nope"));
        Assert.Null(SoundGroups.Play("nope"));
        Assert.Null(SoundGroups.Play(""));
        Assert.Null(SoundGroups.Play(null));
        // Two plays of the unknown name leave one line, and the empty and null names leave none.
        var line = Assert.Single(sink.Lines);
        Assert.Contains("'nope'", line.Message);
    }
}
