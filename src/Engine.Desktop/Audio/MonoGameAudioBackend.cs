using Microsoft.Xna.Framework.Audio;
using Spellstroke.Engine.Audio;
using Spellstroke.Engine.Logging;

namespace Spellstroke.Engine.Desktop.Audio;

/// <summary>
/// Plays the audio model's voices through MonoGame: one SoundEffect per clip (made from its PCM samples and kept
/// on the clip), one SoundEffectInstance per voice. The first failure to open or use the device
/// (NoAudioHardwareException or any other) writes one log line and turns this backend silent for the rest of
/// the process; the game goes on without sound.
/// </summary>
public sealed class MonoGameAudioBackend : IAudioBackend, IDesktopAudio
{
    private static bool _deviceFailed;

    private readonly Dictionary<int, SoundEffectInstance> _voices = new();
    private readonly SilentAudioBackend _silent = new();
    private bool _reportedLimit;

    /// <summary>True once the device failed; every call then goes to a silent backend.</summary>
    public bool IsSilent => _deviceFailed;

    /// <summary>Opens the device and makes this the engine's audio backend.</summary>
    public static MonoGameAudioBackend Install()
    {
        var backend = new MonoGameAudioBackend();
        AudioBackend.Current = backend.Open();
        return backend;
    }

    /// <summary>Opens the device (a failure turns the backend silent) and returns this backend.</summary>
    public IAudioBackend Open()
    {
        if (_deviceFailed) return this;
        try
        {
            // Making a tiny effect starts the device.
            using var probe = new SoundEffect(new byte[4], 8000, AudioChannels.Mono);
        }
        catch (Exception ex)
        {
            Fail(ex);
        }
        return this;
    }

    public void Update() { }

    public void Close()
    {
        foreach (var inst in _voices.Values) Release(inst);
        _voices.Clear();
    }

    public void Play(int voiceId, AudioClip clip, float volume, float pitch, bool loop)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (_deviceFailed) { _silent.Play(voiceId, clip, volume, pitch, loop); return; }
        if (_voices.Remove(voiceId, out var old)) Release(old);
        if (clip.SampleFrames == 0) return;
        try
        {
            var inst = EffectFor(clip).CreateInstance();
            inst.IsLooped = loop;
            inst.Volume = Volume01(volume);
            inst.Pitch = Octaves(pitch);
            inst.Play();
            _voices[voiceId] = inst;
        }
        catch (InstancePlayLimitException)
        {
            // Too many sounds at once: this one is dropped.
            if (!_reportedLimit) { _reportedLimit = true; Log.Warning("sound: too many voices at once; extra voices are dropped"); }
        }
        catch (Exception ex)
        {
            Fail(ex);
        }
    }

    public void Stop(int voiceId)
    {
        if (_deviceFailed) { _silent.Stop(voiceId); return; }
        if (_voices.Remove(voiceId, out var inst)) Release(inst);
    }

    public void Pause(int voiceId)
    {
        if (_deviceFailed) { _silent.Pause(voiceId); return; }
        Use(voiceId, i => i.Pause());
    }

    public void Resume(int voiceId)
    {
        if (_deviceFailed) { _silent.Resume(voiceId); return; }
        Use(voiceId, i => i.Resume());
    }

    public void SetVolume(int voiceId, float volume)
    {
        if (_deviceFailed) { _silent.SetVolume(voiceId, volume); return; }
        Use(voiceId, i => i.Volume = Volume01(volume));
    }

    public void SetPitch(int voiceId, float pitch)
    {
        if (_deviceFailed) { _silent.SetPitch(voiceId, pitch); return; }
        Use(voiceId, i => i.Pitch = Octaves(pitch));
    }

    public void SetLoop(int voiceId, bool loop)
    {
        if (_deviceFailed) { _silent.SetLoop(voiceId, loop); return; }
        Use(voiceId, i =>
        {
            // Some platforms refuse to change looping once played; the model stops the voice at its end anyway.
            try { i.IsLooped = loop; }
            catch (InvalidOperationException) { }
        });
    }

    private void Use(int voiceId, Action<SoundEffectInstance> action)
    {
        if (!_voices.TryGetValue(voiceId, out var inst)) return;
        try { action(inst); }
        catch (Exception ex) { Fail(ex); }
    }

    private static SoundEffect EffectFor(AudioClip clip)
    {
        if (clip.BackendHandle is SoundEffect cached && !cached.IsDisposed) return cached;
        var effect = clip.Channels <= 2
            ? new SoundEffect(clip.ToPcm16Bytes(), clip.SampleRate, clip.Channels == 1 ? AudioChannels.Mono : AudioChannels.Stereo)
            : new SoundEffect(FirstTwoChannels(clip), clip.SampleRate, AudioChannels.Stereo);
        clip.BackendHandle = effect;
        return effect;
    }

    // MonoGame plays mono or stereo only: wider clips keep their first two channels.
    private static byte[] FirstTwoChannels(AudioClip clip)
    {
        var bytes = new byte[clip.SampleFrames * 4];
        var s = clip.Samples;
        for (int f = 0, o = 0; f < clip.SampleFrames; f++)
        {
            for (int c = 0; c < 2; c++, o += 2)
            {
                short v = s[f * clip.Channels + c];
                bytes[o] = (byte)v;
                bytes[o + 1] = (byte)(v >> 8);
            }
        }
        return bytes;
    }

    private static float Volume01(float v) => float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : 0f;

    // The model's pitch is a speed ratio; MonoGame's is octaves in -1..1.
    private static float Octaves(float ratio) => ratio > 0 && float.IsFinite(ratio) ? Math.Clamp(MathF.Log2(ratio), -1f, 1f) : -1f;

    private static void Release(SoundEffectInstance inst)
    {
        try
        {
            inst.Stop();
            inst.Dispose();
        }
        catch (Exception) { }
    }

    private void Fail(Exception ex)
    {
        if (_deviceFailed) return;
        _deviceFailed = true;
        Log.Warning($"sound off for this run: the audio device failed ({ex.GetType().Name}: {ex.Message})");
        foreach (var inst in _voices.Values) Release(inst);
        _voices.Clear();
    }
}
