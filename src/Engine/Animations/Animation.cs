using Spellstroke.Engine.Core;
using Spellstroke.Engine.Devices;
using Spellstroke.Engine.Logging;
using Spellstroke.Engine.Timing;

namespace Spellstroke.Engine.Animations;

/// <summary>
/// Plays clips by name on its object. Each frame (after the frame tick and routines) the playing clip advances on
/// the player's clock, fires its events and writes its tracks; a non-looping clip stops at its end (its last
/// values stay) and <see cref="IsPlaying"/> turns false. Moments: enabling plays the default clip from its start
/// when <see cref="PlayAutomatically"/> is on; disabling stops playback.
/// </summary>
public sealed class Animation : Behaviour, IAnimationTicker
{
    private readonly List<AnimationClip> _clips = new();
    private readonly Dictionary<string, AnimationClip> _byName = new();
    private readonly ClipPlayhead _head = new();
    private ClipBinder? _binder;
    private Func<bool>? _stillOn;
    private AnimationClip? _clip;
    private string? _currentName;
    private bool _playing;
    private float _speed = 1f;

    /// <summary>The default clip; setting it also adds it under its own name.</summary>
    public AnimationClip? Clip
    {
        get => _clip;
        set
        {
            _clip = value;
            if (value != null && !_byName.ContainsKey(value.Name)) AddClip(value);
        }
    }

    public bool PlayAutomatically { get; set; } = true;

    public AnimatorUpdateMode UpdateMode { get; set; }

    /// <summary>Multiplies the clock (0 or more).</summary>
    public float Speed
    {
        get => _speed;
        set => _speed = float.IsFinite(value) && value >= 0 ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "animation speed must be 0 or more");
    }

    public bool IsPlaying => _playing;

    public bool IsPlayingClip(string name) => _playing && _currentName == name;

    public string? CurrentClipName => _playing ? _currentName : null;

    /// <summary>Seconds into the current pass of the playing (or last played) clip.</summary>
    public float Time => _head.Time;

    public float NormalizedTime => _head.Clip is { Length: > 0 } c ? _head.Time / c.Length : 0f;

    public int ClipCount => _clips.Count;
    public IEnumerable<string> ClipNames => _byName.Keys;

    /// <summary>Adds a clip under a name (its own by default), replacing a clip of that name.</summary>
    public void AddClip(AnimationClip clip, string? name = null)
    {
        ArgumentNullException.ThrowIfNull(clip);
        name ??= clip.Name;
        if (_byName.TryGetValue(name, out var old)) _clips.Remove(old);
        _byName[name] = clip;
        _clips.Add(clip);
    }

    public void RemoveClip(string name)
    {
        if (!_byName.Remove(name, out var clip)) return;
        _clips.Remove(clip);
        if (_currentName == name) Stop();
    }

    public AnimationClip? GetClip(string name) => _byName.GetValueOrDefault(name);

    /// <summary>Plays the default clip from its start; false when there is none.</summary>
    public bool Play()
    {
        if (_clip == null) return false;
        Start(NameOf(_clip), _clip);
        return true;
    }

    /// <summary>Plays a clip by name from its start; an unknown name is reported and plays nothing.</summary>
    public bool Play(string name)
    {
        if (!_byName.TryGetValue(name, out var clip))
        {
            Log.Error($"Animation on '{(IsAlive ? GameObject.Name : "?")}': no clip '{name}'");
            return false;
        }
        Start(name, clip);
        return true;
    }

    public void Stop() => _playing = false;

    private string NameOf(AnimationClip clip)
    {
        foreach (var kv in _byName) if (kv.Value == clip) return kv.Key;
        return clip.Name;
    }

    private void Start(string name, AnimationClip clip)
    {
        _currentName = name;
        _playing = true;
        _head.Start(clip);
    }

    protected override void OnEnable()
    {
        AnimationSystem.Add(this);
        if (PlayAutomatically && _clip != null) Play();
    }

    protected override void OnDisable()
    {
        AnimationSystem.Remove(this);
        _playing = false;
    }

    void IAnimationTicker.AnimationTick()
    {
        var clip = _head.Clip;
        if (!_playing || clip == null || !IsActiveAndEnabled) return;
        float dt = AnimationSystem.Delta(UpdateMode) * _speed;
        int gen = _head.Generation;
        _binder ??= new ClipBinder(GameObject, GameObject.Name);
        _stillOn ??= () => _playing && IsActiveAndEnabled;
        _head.Advance(dt, clip.Loop, _binder, _stillOn);
        if (_head.Generation == gen && _head.Ended) _playing = false;
    }
}
