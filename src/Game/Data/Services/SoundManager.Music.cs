using Spellstroke.Engine.Assets;
using Spellstroke.Engine.Timing;
using Spellstroke.Game.Data.Player;
using Spellstroke.Game.Effects;

namespace Spellstroke.Game.Data.Services;

// Music: switching pieces, the volume rule, the music switch and the fade.
public sealed partial class SoundManager
{
    private const string ReaperAppearPath = "Sound/BGM/수정_사신등장";
    private const string CavePath = "Sound/BGM/동굴";

    // The resource the music source's clip came from, released when the music changes.
    private string? _loadedBgmPath;

    /// <summary>The resource path of a piece; empty for None and values outside the table.</summary>
    public static string getBGM_ClipPath(BG_AudioClip clip) => clip switch
    {
        BG_AudioClip.Death => "Sound/BGM/사신_BGM",
        BG_AudioClip.Field => "Sound/BGM/V2_BGM_10_20",
        BG_AudioClip.Swamp => "Sound/BGM/늪지대BGM",
        BG_AudioClip.Cave => CavePath,
        BG_AudioClip.Desert => "Sound/BGM/사막",
        BG_AudioClip.FirstBattle => "Sound/BGM/V1_BGM_10_20",
        BG_AudioClip.ReaperAppear => ReaperAppearPath,
        BG_AudioClip.Village => "Sound/BGM/마을",
        BG_AudioClip.Boss => "Sound/BGM/boss",
        BG_AudioClip.Castle => "Sound/BGM/Castle-of-Despair",
        _ => "",
    };

    /// <summary>Plays a piece: looped, except the reaper's entrance, which plays once.</summary>
    public static void PlayBGM(BG_AudioClip bgClip)
    {
        var source = _instance?.bgmSource;
        if (source == null) return;
        source.Loop = bgClip != BG_AudioClip.ReaperAppear;
        PlayBGM(getBGM_ClipPath(bgClip));
    }

    /// <summary>
    /// Switches the music to the clip at a path (the same path keeps playing; an empty path stops the music).
    /// The music switch is not consulted here.
    /// </summary>
    public static void PlayBGM(string path)
    {
        var self = _instance;
        if (self == null || self.bgmSource == null) return;
        if (path == self.currentBGM_Path) return;
        self.lastBgmPath = path;
        self.currentBGM_Path = path;
        settingVolume();
        var source = self.bgmSource;
        if (string.IsNullOrEmpty(path))
        {
            source.Stop();
            return;
        }
        if (source.Clip != null)
        {
            source.Clip = null;
            if (self._loadedBgmPath != null) Resources.Unload(self._loadedBgmPath);
        }
        self._loadedBgmPath = null;
        var clip = Resources.LoadAudioClip(path);
        if (clip != null) self._loadedBgmPath = path;
        source.Clip = clip;
        source.Play();
    }

    /// <summary>The music volume: the full music volume for the reaper's entrance and the cave, 0.35 of it otherwise.</summary>
    public static void settingVolume()
    {
        var self = _instance;
        if (self == null || self.bgmSource == null) return;
        bool full = self.lastBgmPath == ReaperAppearPath || self.lastBgmPath == CavePath;
        self.bgmSource.Volume = full ? self._bgmVolume : self._bgmVolume * QuietMusicFactor;
    }

    /// <summary>Applies the music switch: off stops the music; on restarts the current piece when it is not playing.</summary>
    public static void SoundStateApply()
    {
        var source = _instance?.bgmSource;
        if (source == null) return;
        if (!UserData.Instance.bgmOn)
        {
            source.Stop();
            return;
        }
        if (!source.IsPlaying && !string.IsNullOrEmpty(_instance!.currentBGM_Path)) source.Play();
    }

    /// <summary>Fades the music linearly from 1 to 0 over <paramref name="duration"/> seconds of game time.</summary>
    public static void FadeBGM(float duration)
    {
        var self = _instance;
        if (self == null || !self.IsAlive) return;
        float t = 0f;
        self.StartCoroutine(CustomEffects.ContinuousAction(() =>
        {
            t += Time.DeltaTime;
            // A fade of no length silences at once (the source would take the infinite ratio as full volume).
            SetBGM_Volume(duration > 0f ? 1f - t / duration : 0f);
            return t > duration;
        }));
    }

    /// <summary>Sets the music source's volume, leaving the music volume as it is.</summary>
    public static void SetBGM_Volume(float v)
    {
        var source = _instance?.bgmSource;
        if (source != null) source.Volume = v;
    }

    /// <summary>The path last asked for.</summary>
    internal string? CurrentBgmPath => currentBGM_Path;
}
