/*
 * Runs the sound manager against a silent audio backend that records voices, so tests read clip
 * names, volumes and play counts instead of hearing anything. Each test builds a manager object,
 * steps the headless host so that it wakes and starts, then drives the static calls imported from
 * SoundManager and checks the recorded voices. The backend and content root are process-wide, so
 * the constructor swaps them in and Dispose puts replacements back. Frames last 0.125 seconds,
 * which makes the fade arithmetic exact.
 */
using Spellstroke.Engine.Assets;
using Spellstroke.Engine.Audio;
using Spellstroke.Engine.Core;
using Spellstroke.Engine.Hosting;
using Spellstroke.Engine.Logging;
using Spellstroke.Engine.Scenes;
using Spellstroke.Game.Data.Player;
using Spellstroke.Game.Data.Services;
using Spellstroke.Game.Tests.World;
using static Spellstroke.Game.Data.Services.SoundManager;

namespace Spellstroke.Game.Tests.Services;

/// <summary>The persistent sound manager: effects, music switching, the volume rule, the music switch, the fade.</summary>
public sealed class SoundManagerTests : IDisposable
{
    /// <summary>
    /// Initialisers run from top to bottom before the constructor body, so the old root is read
    /// before the constructor replaces it.
    /// </summary>
    private readonly string _rootBefore = Resources.ContentRoot;
    private readonly HeadlessHost _host = TestWorld.Create(o => o.Frame(0.125f)).Host;
    private readonly SilentAudioBackend _audio = new();

    public SoundManagerTests()
    {
        Resources.ContentRoot = TestDocuments.ContentRoot;
        AudioBackend.Current = _audio;
    }

    public void Dispose()
    {
        // A new backend takes the place of this test's one, so no voice recorded here stays
        // visible through AudioBackend.Current.
        AudioBackend.Current = new SilentAudioBackend();
        Resources.ContentRoot = _rootBefore;
        TestWorld.Reset();
    }

    /// <summary>
    /// The samples are all zero; tests tell clips apart by name only.
    /// </summary>
    private static AudioClip Clip(string name) => new(name, 1, 1000, new short[1000]);

    /// <summary>A manager object as a scene would hold it, awake and started.</summary>
    private SoundManager NewManager(string name = "SoundManager")
    {
        // The fields are filled in only after AddComponent, so the object is built inside
        // Templates.Build and the host steps afterwards.
        var manager = Templates.Build(() => MakeManagerObject(name));
        _host.Step();
        return manager;
    }

    /// <summary>
    /// Kept apart from NewManager because the scene test hands it to scene builders directly.
    /// PlayOnAwake is off on both sources, so PlayCount counts only what a test asks for.
    /// </summary>
    private static SoundManager MakeManagerObject(string name)
    {
        var go = new GameObject(name);
        var music = go.AddComponent<AudioSource>();
        music.PlayOnAwake = false;
        var fx = go.AddComponent<AudioSource>();
        fx.PlayOnAwake = false;
        var manager = go.AddComponent<SoundManager>();
        manager.bgmSource = music;
        manager.fxSources = [fx];
        manager.audioInfos =
        [
            new AudioInfo { clip = Clip("btn"), name = FxSound.BtnTouch },
            new AudioInfo { clip = Clip("skill"), name = FxSound.ActivateSkill },
            new AudioInfo { clip = Clip("hit"), volume = 0.5f, name = FxSound.Hit },
        ];
        return manager;
    }

    /// <summary>
    /// Finds the music by exclusion: the one voice whose clip is none of the three effects. It
    /// fails on zero or two music voices, and a new effect clip in MakeManagerObject must be
    /// excluded here too.
    /// </summary>
    private SilentVoice Music() => Assert.Single(_audio.Voices.Values, v => v.Clip.Name != "btn" && v.Clip.Name != "skill" && v.Clip.Name != "hit");

    [Theory]
    [InlineData(BG_AudioClip.Boss, "boss", 0.35f, true)]
    [InlineData(BG_AudioClip.Field, "V2_BGM_10_20", 0.35f, true)]
    [InlineData(BG_AudioClip.Cave, "동굴", 1f, true)]
    [InlineData(BG_AudioClip.ReaperAppear, "수정_사신등장", 1f, false)]
    public void Music_plays_once_per_switch_at_its_share_of_the_music_volume(BG_AudioClip piece, string clip, float share, bool loop)
    {
        var manager = NewManager();
        manager.bgmVolume = 0.8f;

        PlayBGM(piece);
        // Asking for the piece already playing must not start it again, hence a play count of one
        // below.
        PlayBGM(piece);

        Assert.Equal(1, _audio.PlayCount);
        var voice = Music();
        Assert.Equal(clip, voice.Clip.Name);
        // With the music volume at 0.8, a share of 0.35 gives 0.28 and a share of 1 gives 0.8.
        Assert.Equal(0.8f * share, voice.Volume, 5);
        Assert.Equal(loop, voice.Loop);
    }

    [Fact]
    public void Switching_music_replaces_the_piece_and_none_stops_it()
    {
        var manager = NewManager();

        PlayBGM(BG_AudioClip.ReaperAppear);
        PlayBGM(BG_AudioClip.Field);
        // Music() accepts a single voice only, so this also proves the ReaperAppear voice is gone.
        var field = Music();
        Assert.Equal("V2_BGM_10_20", field.Clip.Name);
        Assert.True(field.Loop);
        Assert.Equal(0.35f, field.Volume, 5);
        Assert.Equal("Sound/BGM/V2_BGM_10_20", manager.CurrentBgmPath);

        PlayBGM(BG_AudioClip.None);
        Assert.Empty(_audio.Voices);
        Assert.False(manager.bgmSource!.IsPlaying);
        // A value without a piece yields an empty path instead of an exception.
        Assert.Equal("", getBGM_ClipPath((BG_AudioClip)11));
    }

    [Fact]
    public void The_music_switch_stops_the_music_and_starts_the_current_piece_again()
    {
        var manager = NewManager();
        PlayBGM(BG_AudioClip.Castle);

        UserData.Instance.bgmOn = false;
        // Changing the flag is followed by this call, which brings the source into line with it.
        SoundStateApply();
        Assert.Empty(_audio.Voices);

        UserData.Instance.bgmOn = true;
        SoundStateApply();
        Assert.Equal("Castle-of-Despair", Music().Clip.Name);
        // One play from PlayBGM and one from switching back on; the piece is remembered while the
        // music is off.
        Assert.Equal(2, _audio.PlayCount);
        Assert.True(manager.bgmSource!.IsPlaying);

        SoundStateApply(); // already playing: nothing
        Assert.Equal(2, _audio.PlayCount);
    }

    public static TheoryData<bool, bool, FxSound, string?> FxCases => new()
    {
        { true, false, FxSound.Hit, "hit" },
        { true, false, FxSound.BtnTouch, "btn" },
        { false, false, FxSound.Hit, null },     // effects switched off
        { true, true, FxSound.Hit, null },       // preparing
        { true, false, FxSound.None, null },
    };

    [Theory]
    [MemberData(nameof(FxCases))]
    public void Effects_play_once_at_full_volume_unless_held_back(bool fxOn, bool preparing, FxSound sound, string? played)
    {
        NewManager();
        // Both switches are set in every case, so no case depends on a value left by another.
        UserData.Instance.fxSoundOn = fxOn;
        NowPrepare = preparing;

        PlayFx(sound, 0.1f);

        if (played == null)
        {
            Assert.Empty(_audio.Voices);
            return;
        }
        var voice = Assert.Single(_audio.Voices.Values);
        Assert.Equal(played, voice.Clip.Name);
        // The voice reads 1 although the call passes 0.1 and the Hit entry carries a volume of
        // 0.5.
        Assert.Equal(1f, voice.Volume);
        Assert.False(voice.Loop);
    }

    [Fact]
    public void Effects_without_a_manager_or_outside_the_table_play_nothing()
    {
        // Must come before NewManager, since it covers the case where no manager exists.
        PlayFx(FxSound.Hit);
        Assert.Empty(_audio.Voices);

        var manager = NewManager();
        manager.audioInfos = [new AudioInfo { clip = null }];
        using var sink = new MemoryLogSink();
        PlayFx(FxSound.BtnTouch);
        PlayFx(FxSound.Hit);
        Assert.Empty(_audio.Voices);
        // The filter counts only errors that mention Hit, so it says nothing about what the
        // BtnTouch call logs.
        Assert.Single(sink.Errors, l => l.Contains("Hit"));
    }

    [Fact]
    public void Volumes_start_at_one_and_the_effect_volume_drives_the_effect_sources()
    {
        var manager = NewManager();
        Assert.Equal(1f, manager.bgmVolume);
        Assert.Equal(1f, manager.fxVolume);

        manager.fxVolume = 0.4f;

        Assert.Equal(0.4f, manager.fxSources[0].Volume);
        // Three factors multiply: the entry's volume 0.5, the effect volume 0.4 and the argument
        // 0.5, giving 0.1.
        Assert.Equal(0.5f * 0.4f * 0.5f, GetFxVolume(manager.audioInfos[2]!, 0.5f), 6);
    }

    [Fact]
    public void The_fade_lowers_the_music_linearly_to_silence_on_the_game_clock()
    {
        var manager = NewManager();
        PlayBGM(BG_AudioClip.Cave);
        // A fade of zero length silences the source within the call, so the volume is raised again
        // before the timed fade.
        FadeBGM(0f);
        Assert.Equal(0f, manager.bgmSource!.Volume);
        SetBGM_Volume(1f);

        FadeBGM(1f); // 0.125 counted in the call
        Assert.Equal(0.875f, manager.bgmSource!.Volume, 5);
        // Three more frames make 4 × 0.125 = 0.5 seconds, half of the fade. The ten after that run
        // past its end, where the volume must stay at 0 and not go negative.
        _host.RunFrames(3);
        Assert.Equal(0.5f, manager.bgmSource.Volume, 5);
        _host.RunFrames(10);
        Assert.Equal(0f, manager.bgmSource.Volume);
        Assert.Equal(1f, manager.bgmVolume); // the music volume itself is kept
    }

    [Fact]
    public void The_first_manager_outlives_scene_loads_and_later_ones_remove_themselves()
    {
        SceneManager.Register("SoundTestFirst", _ => MakeManagerObject("first"));
        SceneManager.Register("SoundTestSecond", _ => MakeManagerObject("second"));
        SceneManager.LoadSceneNow("SoundTestFirst");
        _host.Step();
        var first = Instance!;
        PlayBGM(BG_AudioClip.Village);

        SceneManager.LoadScene("SoundTestSecond");
        // LoadScene is followed by two frames, which let the load happen and the second manager
        // wake and remove itself.
        _host.RunFrames(2);

        Assert.Same(first, Instance);
        Assert.True(first.IsAlive);
        // Inactive objects are searched as well, so a second manager that was merely switched off
        // would fail the test.
        Assert.Equal("first", Assert.Single(GameObject.FindObjectsOfType<SoundManager>(includeInactive: true)).GameObject.Name);
        Assert.Equal("마을", Music().Clip.Name); // the music went on through the load
        Assert.True(first.bgmSource!.IsPlaying);
    }
}
