/*
 * Checks when audio sources start, hold and end their voices, using a silent backend that records
 * voices instead of sounding them. A test installs a fresh host and backend, plays a clip, steps
 * the host frame by frame and compares the source's state with the backend's voice list. Frames
 * last 1/60 second, so a 0.5 second clip covers 30 of them. The backend, time scale and listener
 * are static, so each test sets up its own state first.
 */
using System.Numerics;
using Spellstroke.Engine.Audio;
using Spellstroke.Engine.Core;
using Spellstroke.Engine.Devices;
using Spellstroke.Engine.Hosting;
using Spellstroke.Engine.Timing;

namespace Spellstroke.Engine.Tests.Audio;

public class AudioSourceTests
{
    /// <summary>A mono clip of the given length at 1000 Hz.</summary>
    internal static AudioClip Clip(string name, float seconds) => new(name, 1, 1000, new short[(int)(seconds * 1000)]);

    /// <summary>
    /// Creating a host resets the engine and the audio state, so the new backend goes in after it
    /// and starts with no voices.
    /// </summary>
    private static (SilentAudioBackend Backend, HeadlessHost Host) Fresh()
    {
        var host = new HeadlessHost();
        var backend = new SilentAudioBackend();
        AudioBackend.Current = backend;
        return (backend, host);
    }

    /// <summary>
    /// Play on awake is switched off before the clip is set, so nothing sounds until the test calls
    /// Play.
    /// </summary>
    private static AudioSource Source(AudioClip? clip = null, bool loop = false)
    {
        var s = new GameObject("snd").AddComponent<AudioSource>();
        s.PlayOnAwake = false;
        s.Clip = clip;
        s.Loop = loop;
        return s;
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0f)]
    [InlineData(0.25f)]
    public void A_clip_plays_for_its_length_on_the_unscaled_clock(float timeScale)
    {
        var (backend, host) = Fresh();
        Time.TimeScale = timeScale;
        var s = Source(Clip("hit", 0.5f));
        s.Play();
        Assert.True(s.IsPlaying);
        Assert.Single(backend.Voices);
        // Stops one frame short of the clip's end: 29 / 60 is about 0.483 s of 0.5. The next step
        // is the 30th frame and ends it, even with a time scale of 0.
        host.RunFrames(29);
        Assert.True(s.IsPlaying);
        Assert.Equal(29f / 60f, s.Time, 3);
        host.Step();
        Assert.False(s.IsPlaying);
        Assert.Empty(backend.Voices);
    }

    private sealed class PlayInUpdate : Behaviour
    {
        public AudioSource? Source;
        protected override void Update()
        {
            // The frame check starts the clip once; without it the clip would be started again as
            // soon as it ended and the last assertion would fail.
            if (Source != null && !Source.IsPlaying && Time.FrameCount == 1) Source.Play();
        }
    }

    [Fact]
    public void A_clip_started_during_a_frame_counts_from_the_next_frame()
    {
        var (_, host) = Fresh();
        var s = Source(Clip("hit", 0.5f));
        s.GameObject.AddComponent<PlayInUpdate>().Source = s;
        host.Step();
        Assert.True(s.IsPlaying);
        // The frame that started the clip adds nothing to its time, so 30 further frames are
        // needed before it ends.
        Assert.Equal(0f, s.Time);
        host.RunFrames(29);
        Assert.True(s.IsPlaying);
        host.Step();
        Assert.False(s.IsPlaying);
    }

    [Fact]
    public void A_looping_clip_keeps_playing_until_stopped()
    {
        var (backend, host) = Fresh();
        var s = Source(Clip("bgm", 0.5f), loop: true);
        s.Play();
        // 100 frames are about 1.67 s, more than three times the clip's length.
        host.RunFrames(100);
        Assert.True(s.IsPlaying);
        Assert.True(backend.Voices.Single().Value.Loop);
        s.Stop();
        Assert.False(s.IsPlaying);
        Assert.Equal(0f, s.Time);
        Assert.Empty(backend.Voices);
    }

    [Fact]
    public void Pause_holds_the_clip_and_its_clock()
    {
        var (backend, host) = Fresh();
        var s = Source(Clip("hit", 0.5f));
        s.Play();
        host.RunFrames(10);
        s.Pause();
        Assert.False(s.IsPlaying);
        Assert.True(backend.Voices.Single().Value.Paused);
        // Far longer than the clip, but paused frames do not count: 10 before and 19 after make
        // 29, and the step that follows is the 30th.
        host.RunFrames(100);
        s.UnPause();
        Assert.True(s.IsPlaying);
        Assert.False(backend.Voices.Single().Value.Paused);
        host.RunFrames(19);
        Assert.True(s.IsPlaying);
        host.Step();
        Assert.False(s.IsPlaying);
    }

    [Fact]
    public void Play_on_awake_plays_on_enable_and_disabling_stops_every_voice()
    {
        var (backend, host) = Fresh();
        var go = new GameObject("music");
        // The object is inactive while the clip is set, so that enabling it finds a clip to play.
        // PlayOnAwake is not touched, which shows that it is on by default.
        go.SetActive(false);
        var s = go.AddComponent<AudioSource>();
        s.Clip = Clip("bgm", 2f);
        go.SetActive(true);
        Assert.True(s.IsPlaying);
        s.PlayOneShot(Clip("click", 1f));
        // The one-shot has a voice of its own next to the main clip, and disabling must end both.
        Assert.Equal(2, backend.Voices.Count);
        go.SetActive(false);
        Assert.False(s.IsPlaying);
        Assert.Empty(backend.Voices);
    }

    [Fact]
    public void Volume_mute_and_the_listener_reach_every_voice()
    {
        var (backend, host) = Fresh();
        var s = Source(Clip("bgm", 5f), loop: true);
        s.Volume = 0.5f;
        s.Play();
        s.PlayOneShot(Clip("hit", 1f), 0.5f);
        // Sorted by voice id so that the main clip, started first, comes before the one-shot. The
        // one-shot's volume is the source's times its own: 0.5 * 0.5 = 0.25.
        float[] Volumes() => backend.Voices.OrderBy(v => v.Key).Select(v => v.Value.Volume).ToArray();
        Assert.Equal(new[] { 0.5f, 0.25f }, Volumes());
        AudioListener.Volume = 0.5f;
        // The listener's volume multiplies voices that are already playing, without a new Play.
        Assert.Equal(new[] { 0.25f, 0.125f }, Volumes());
        s.Mute = true;
        Assert.Equal(new[] { 0f, 0f }, Volumes());
        s.Mute = false;
        AudioListener.Pause = true;
        Assert.All(backend.Voices.Values, v => Assert.True(v.Paused));
        // Two seconds pass, twice the one-shot's length, yet it is still playing because the
        // listener's pause also holds its clock.
        host.RunFrames(120);
        Assert.True(s.IsPlayingOneShots);
        AudioListener.Pause = false;
        Assert.All(backend.Voices.Values, v => Assert.False(v.Paused));
    }

    [Fact]
    public void A_one_shot_ends_after_its_clip_and_leaves_the_source_playing()
    {
        var (backend, host) = Fresh();
        var s = Source(Clip("bgm", 5f), loop: true);
        s.Play();
        s.PlayOneShot(Clip("hit", 0.25f));
        // 0.25 s is exactly 15 frames.
        host.RunFrames(15);
        Assert.False(s.IsPlayingOneShots);
        Assert.True(s.IsPlaying);
        Assert.Single(backend.Voices);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0f)]
    public void A_clip_at_a_point_lives_on_a_temporary_object_destroyed_after_the_clip(float timeScale)
    {
        var (backend, host) = Fresh();
        Time.TimeScale = timeScale;
        var s = AudioSource.PlayClipAtPoint(Clip("boom", 0.5f), new Vector3(3, 4, 0), 0.8f);
        var go = s.GameObject;
        Assert.Equal(new Vector3(3, 4, 0), go.Transform.Position);
        Assert.Equal(0.8f, backend.Voices.Single().Value.Volume, 5);
        // The object must outlive the voice's 29th frame and go with the 30th, also when scaled
        // time stands still.
        host.RunFrames(29);
        Assert.False(go.IsDestroyed);
        host.Step();
        Assert.True(go.IsDestroyed);
        Assert.Empty(backend.Voices);
    }

    [Fact]
    public void A_new_host_stops_every_voice_and_resets_the_listener()
    {
        var (backend, _) = Fresh();
        Source(Clip("bgm", 5f), loop: true).Play();
        AudioListener.Volume = 0.3f;
        // Constructing a host is the reset itself; the instance is not needed.
        new HeadlessHost();
        Assert.Empty(backend.Voices);
        Assert.Equal(1f, AudioListener.Volume);
    }

    [Fact]
    public void The_silent_backend_is_the_default_and_tracks_what_it_is_told()
    {
        // Assigning null does not leave the backend empty: the next read yields a silent one.
        AudioBackend.Current = null!;
        var silent = Assert.IsType<SilentAudioBackend>(AudioBackend.Current);
        var clip = Clip("x", 1f);
        // The voice id is picked by the caller, and later calls use it to find the voice.
        silent.Play(7, clip, 0.5f, 1f, loop: false);
        silent.SetVolume(7, 0.2f);
        silent.SetPitch(7, 2f);
        silent.SetLoop(7, true);
        silent.Pause(7);
        var v = silent.Find(7)!;
        Assert.Same(clip, v.Clip);
        Assert.Equal((0.2f, 2f, true, true), (v.Volume, v.Pitch, v.Loop, v.Paused));
        silent.Stop(7);
        Assert.Null(silent.Find(7));
        // Counts plays made so far, so stopping the voice does not lower it.
        Assert.Equal(1, silent.PlayCount);
    }
}
