using System.Numerics;
using Spellstroke.Engine.Core;
using Spellstroke.Engine.Logging;
using Spellstroke.Engine.Timing;

namespace Spellstroke.Engine.Audio;

/// <summary>
/// Plays a clip on its object: looped or once, with volume, pitch and mute, plus any number of one-shots.
/// Playback is timed on the unscaled clock (it runs through pauses and slow motion): a non-looping clip stops when
/// its length has played (pitch shortens or stretches that). Moments: enabling plays the clip when
/// <see cref="PlayOnAwake"/> is on; disabling or destroying stops every voice.
/// </summary>
public sealed class AudioSource : Behaviour
{
    private AudioClip? _clip;
    private bool _loop;
    private float _volume = 1f;
    private float _pitch = 1f;
    private bool _mute;

    private int _voice;
    private bool _paused;
    private double _time;
    private int _startFrame;
    private List<(int Voice, AudioClip Clip, float Scale, double Time, int StartFrame)>? _oneShots;

    internal bool Tracked;
    internal bool DestroyObjectWhenDone;

    /// <summary>The clip <see cref="Play"/> plays; changing it stops the current one.</summary>
    public AudioClip? Clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(_clip, value)) return;
            if (_voice != 0) StopMain();
            _clip = value;
        }
    }

    public bool Loop
    {
        get => _loop;
        set
        {
            _loop = value;
            if (_voice != 0) AudioBackend.Current.SetLoop(_voice, value);
        }
    }

    /// <summary>0..1.</summary>
    public float Volume
    {
        get => _volume;
        set
        {
            _volume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f;
            ApplyVolumes();
        }
    }

    /// <summary>Speed ratio of playback (1 = as recorded).</summary>
    public float Pitch
    {
        get => _pitch;
        set
        {
            _pitch = float.IsFinite(value) ? Math.Max(0f, value) : 1f;
            var backend = AudioBackend.Current;
            if (_voice != 0) backend.SetPitch(_voice, _pitch);
            if (_oneShots != null) foreach (var o in _oneShots) backend.SetPitch(o.Voice, _pitch);
        }
    }

    public bool Mute
    {
        get => _mute;
        set
        {
            _mute = value;
            ApplyVolumes();
        }
    }

    public bool PlayOnAwake { get; set; } = true;

    /// <summary>The clip is playing (not paused, not stopped, not yet at its end). One-shots do not count.</summary>
    public bool IsPlaying => _voice != 0 && !_paused;

    /// <summary>Any one-shot of this source is still sounding.</summary>
    public bool IsPlayingOneShots => _oneShots is { Count: > 0 };

    /// <summary>Seconds into the clip (0 when stopped).</summary>
    public float Time => (float)_time;

    /// <summary>Plays the clip from its start (again, if it was playing).</summary>
    public void Play()
    {
        if (_clip == null) return;
        if (!IsActiveAndEnabled)
        {
            Log.Warning($"AudioSource on '{(IsAlive ? GameObject.Name : "?")}': cannot play while disabled");
            return;
        }
        if (_voice != 0) StopMain();
        _voice = AudioBackend.NextVoiceId();
        _paused = false;
        _time = 0;
        _startFrame = Spellstroke.Engine.Timing.Time.FrameCount;
        StartVoice(_voice, _clip, FinalVolume(1f), _loop);
        AudioSystem.Track(this);
    }

    /// <summary>Plays a clip once over whatever else this source plays, at volume × scale.</summary>
    public void PlayOneShot(AudioClip clip, float volumeScale = 1f)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (!IsActiveAndEnabled)
        {
            Log.Warning($"AudioSource on '{(IsAlive ? GameObject.Name : "?")}': cannot play a one-shot while disabled");
            return;
        }
        if (!float.IsFinite(volumeScale) || volumeScale < 0) volumeScale = 0;
        int voice = AudioBackend.NextVoiceId();
        (_oneShots ??= new()).Add((voice, clip, volumeScale, 0, Spellstroke.Engine.Timing.Time.FrameCount));
        StartVoice(voice, clip, FinalVolume(volumeScale), false);
        AudioSystem.Track(this);
    }

    /// <summary>Stops the clip and every one-shot.</summary>
    public void Stop()
    {
        if (_voice != 0) StopMain();
        StopOneShots();
        Settle();
    }

    public void Pause()
    {
        if (_voice == 0 || _paused) return;
        _paused = true;
        if (!AudioListener.Pause) AudioBackend.Current.Pause(_voice);
    }

    public void UnPause()
    {
        if (_voice == 0 || !_paused) return;
        _paused = false;
        if (!AudioListener.Pause) AudioBackend.Current.Resume(_voice);
    }

    /// <summary>
    /// Plays a clip once on a new object at a point; the object is destroyed when the clip has played
    /// (unscaled clock). Returns the object's source.
    /// </summary>
    public static AudioSource PlayClipAtPoint(AudioClip clip, Vector3 position, float volume = 1f)
    {
        ArgumentNullException.ThrowIfNull(clip);
        var go = new GameObject("One shot audio");
        go.Transform.Position = position;
        var source = go.AddComponent<AudioSource>();
        source.DestroyObjectWhenDone = true;
        source.Volume = volume;
        source.Clip = clip;
        // Inside a build the source wakes when the build ends and plays then.
        if (source.IsActiveAndEnabled) source.Play();
        return source;
    }

    protected override void OnEnable()
    {
        if (PlayOnAwake && _clip != null) Play();
    }

    protected override void OnDisable() => Stop();

    // frame ------------------------------------------------------------------------------

    internal void Tick(float dt)
    {
        int frame = Spellstroke.Engine.Timing.Time.FrameCount;
        double step = dt * (double)_pitch;
        if (_voice != 0 && !_paused && frame != _startFrame && _clip != null)
        {
            _time += step;
            double len = _clip.Length;
            if (_time >= len)
            {
                if (_loop && len > 0) _time %= len;
                else StopMain();
            }
        }
        if (_oneShots != null)
        {
            for (int i = _oneShots.Count - 1; i >= 0; i--)
            {
                var o = _oneShots[i];
                if (frame == o.StartFrame) continue;
                o.Time += step;
                if (o.Time >= o.Clip.Length)
                {
                    AudioBackend.Current.Stop(o.Voice);
                    _oneShots.RemoveAt(i);
                }
                else _oneShots[i] = o;
            }
        }
        Settle();
    }

    internal void ApplyListener()
    {
        var backend = AudioBackend.Current;
        bool hold = AudioListener.Pause;
        if (_voice != 0 && !_paused) { if (hold) backend.Pause(_voice); else backend.Resume(_voice); }
        if (_oneShots != null) foreach (var o in _oneShots) { if (hold) backend.Pause(o.Voice); else backend.Resume(o.Voice); }
        ApplyVolumes();
    }

    /// <summary>Stops every voice without the moments (engine reset).</summary>
    internal void StopAllVoices()
    {
        if (_voice != 0) StopMain();
        StopOneShots();
        Tracked = false;
    }

    private void StartVoice(int voice, AudioClip clip, float volume, bool loop)
    {
        var backend = AudioBackend.Current;
        backend.Play(voice, clip, volume, _pitch, loop);
        if (AudioListener.Pause) backend.Pause(voice);
    }

    private float FinalVolume(float scale) => _mute ? 0f : Math.Clamp(_volume * scale * AudioListener.Volume, 0f, 1f);

    private void ApplyVolumes()
    {
        var backend = AudioBackend.Current;
        if (_voice != 0) backend.SetVolume(_voice, FinalVolume(1f));
        if (_oneShots != null) foreach (var o in _oneShots) backend.SetVolume(o.Voice, FinalVolume(o.Scale));
    }

    private void StopMain()
    {
        AudioBackend.Current.Stop(_voice);
        _voice = 0;
        _paused = false;
        _time = 0;
    }

    private void StopOneShots()
    {
        if (_oneShots == null) return;
        foreach (var o in _oneShots) AudioBackend.Current.Stop(o.Voice);
        _oneShots.Clear();
    }

    // Leaves the frame's list when silent; a temporary one-shot object goes away.
    private void Settle()
    {
        if (_voice != 0 || IsPlayingOneShots) return;
        AudioSystem.Untrack(this);
        if (DestroyObjectWhenDone && IsAlive) GameObject.Destroy(GameObject);
    }
}
