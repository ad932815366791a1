using System.Numerics;
using Spellstroke.Engine;
using Spellstroke.Engine.Logging;
using Spellstroke.Engine.Random;

namespace Spellstroke.Engine.Tests.Audio;

[Collection("Global")]
public class SoundGroupTests
{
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
        var expected = Enumerable.Range(0, 20).Select(_ => clips[GameRandom.Range(0, 3)].Name).ToArray();
        GameRandom.Seed(1234);
        var played = Enumerable.Range(0, 20).Select(_ => SoundGroups.Play("MobDie", new Vector3(1, 2, 0))!.Clip!.Name).ToArray();

        Assert.Equal(expected, played);
        Assert.True(played.Distinct().Count() > 1);
    }

    [Fact]
    public void A_play_sounds_at_the_point_with_the_group_volume_and_ends_with_its_clip()
    {
        var (backend, host) = Fresh();
        SoundGroups.Register("GetItem", new[] { AudioSourceTests.Clip("coin", 0.5f) }, volume: 0.5f);
        var s = SoundGroups.Play("GetItem", new Vector3(1, 2, 0), volumeScale: 0.5f)!;
        Assert.Equal(new Vector3(1, 2, 0), s.Transform.Position);
        Assert.Equal(0.25f, backend.Voices.Single().Value.Volume, 5);
        host.RunFrames(30);
        Assert.Empty(backend.Voices);
        Assert.True(s.GameObject.IsDestroyed);
    }

    [Fact]
    public void A_group_cools_down_on_the_unscaled_clock()
    {
        var (_, host) = Fresh(0.1f);
        SoundGroups.Register("laser", new[] { AudioSourceTests.Clip("zap", 0.1f) }, coolDown: 0.25f);
        Time.TimeScale = 0f;
        host.Step();
        Assert.NotNull(SoundGroups.Play("laser"));
        Assert.Null(SoundGroups.Play("laser"));
        host.RunFrames(2);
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
        var line = Assert.Single(sink.Lines);
        Assert.Contains("'nope'", line.Message);
    }
}
