using System.Numerics;
using Spellstroke.Engine.Audio;
using Spellstroke.Engine.Core;
using Spellstroke.Engine.Logging;
using Spellstroke.Game.Data.Player;

namespace Spellstroke.Game.Data.Services;

/// <summary>
/// The music source and the short interface and hit sounds. The first manager to wake keeps its object across
/// scene loads and becomes <see cref="Instance"/>; any later one destroys its own object when it wakes.
/// Moments: Awake claims or gives up the instance; Start applies the music and effect volumes (both 1).
/// </summary>
public sealed partial class SoundManager : Behaviour
{
    private const float QuietMusicFactor = 0.35f;

    /// <summary>Plays the music.</summary>
    public AudioSource? bgmSource;

    /// <summary>Sources whose volume follows the effect volume.</summary>
    public AudioSource[] fxSources = [];

    /// <summary>The effect sounds by <see cref="FxSound"/> value.</summary>
    public AudioInfo?[] audioInfos = [];

    private string? currentBGM_Path;
    private float _fxVolume = 1f;
    private float _bgmVolume = 1f;
    private string? lastBgmPath;

    /// <summary>Unused.</summary>
    public int fxIndex;

    private static SoundManager? _instance;

    /// <summary>While set, effects are not played.</summary>
    public static bool NowPrepare { get; set; }

    /// <summary>The surviving manager, or null.</summary>
    public static SoundManager? Instance => _instance;

    public float fxVolume
    {
        get => _fxVolume;
        set
        {
            _fxVolume = value;
            foreach (var source in fxSources)
                if (source != null) source.Volume = value;
        }
    }

    public float bgmVolume
    {
        get => _bgmVolume;
        set
        {
            _bgmVolume = value;
            settingVolume();
        }
    }

    protected override void Awake()
    {
        if (_instance != null && _instance.IsAlive)
        {
            GameObject.Destroy(GameObject);
            return;
        }
        _instance = this;
        GameObject.DontDestroyOnLoad(GameObject);
    }

    protected override void Start()
    {
        if (_instance != this) return;
        bgmVolume = getVolumeFromSave("bgmVolume");
        fxVolume = getVolumeFromSave("fxVolume");
    }

    protected override void OnDestroy()
    {
        if (_instance == this) _instance = null;
    }

    /// <summary>No volume is stored: every volume starts at 1.</summary>
    public static float getVolumeFromSave(string name) => 1f;

    /// <summary>
    /// Plays an effect once at the origin at full volume (<paramref name="vRate"/> is not used). Nothing while
    /// <see cref="NowPrepare"/> is set, without a manager, for <see cref="FxSound.None"/> or with effects switched off.
    /// </summary>
    public static void PlayFx(FxSound sound, float vRate = 1f)
    {
        var self = _instance;
        if (NowPrepare || self == null || !self.IsAlive || sound == FxSound.None) return;
        if (!UserData.Instance.fxSoundOn) return;
        int index = (int)sound;
        if (index >= self.audioInfos.Length)
        {
            Log.Error($"SoundManager: no effect {sound} ({index}) in audioInfos of '{self.GameObject.Name}', which holds {self.audioInfos.Length}");
            return;
        }
        var clip = self.audioInfos[index]?.clip;
        if (clip == null) return;
        AudioSource.PlayClipAtPoint(clip, Vector3.Zero);
    }

    /// <summary>The button sound (bound to buttons in the scene).</summary>
    public void ClickSound() => PlayFx(FxSound.BtnTouch);

    /// <summary>An effect's volume: its own × the effect volume × <paramref name="vRate"/>.</summary>
    public static float GetFxVolume(AudioInfo info, float vRate)
    {
        ArgumentNullException.ThrowIfNull(info);
        return info.volume * (_instance?._fxVolume ?? 1f) * vRate;
    }

    /// <summary>Forgets the manager and the prepare flag (an engine reset).</summary>
    internal static void ResetState()
    {
        _instance = null;
        NowPrepare = false;
    }
}
