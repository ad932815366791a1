using Microsoft.Xna.Framework.Audio;
using Spellstroke.Engine.Audio;
using Spellstroke.Engine.Logging;

namespace Spellstroke.Engine.Desktop.Audio;

/// <summary>
/// Plays the audio model's voices through MonoGame: one SoundEffect per clip (made from its PCM samples and kept
/// on the clip), one SoundEffectInstance per playing voice, taken back into its effect's spares when the voice
/// stops, so a steady stream of short sounds makes no new instances. At most <see cref="MaxVoices"/> play at
/// once; a voice beyond that is dropped before it asks the device for a source. The first failure to open or use the device
/// (NoAudioHardwareException or any other) writes one log line and turns this backend silent for the rest of
/// the process; the game goes on without sound.
/// </summary>
public sealed class MonoGameAudioBackend : IAudioBackend, IDesktopAudio
{
    private static bool _deviceFailed;

    /// <summary>Voices playing at once; below the device's own source limit, whose refusal costs an exception.</summary>
    public const int MaxVoices = 160;
    private const int SparesPerEffect = 24;

    private readonly record struct Voice(SoundEffect Effect, SoundEffectInstance Instance);

    private readonly Dictionary<int, Voice> _voices = new();
    private readonly Dictionary<SoundEffect, Stack<SoundEffectInstance>> _spares = new(ReferenceEqualityComparer.Instance);
    private readonly SilentAudioBackend _silent = new();
    private bool _reportedLimit;

    /// <summary>Instances made so far (for tests: reused voices make none).</summary>
    internal int InstancesMade { get; private set; }

    internal int PlayingVoices => _voices.Count;

    /// <summary>True once the device failed; every call then goes to a silent backend.</summary>
    public bool IsSilent => _deviceFailed;

    /// <summary>Opens the device and makes this the engine's audio backend.</summary>
    public static MonoGameAudioBackend Install()
    {
        var backend = new MonoGameAudioBackend();
        AudioBackend.Current = backend.Open();
        return backend;
    }

    private Task<Exception?>? _starting;

    /// <summary>
    /// Starts the device on a worker now (the sound library's loading and the device's opening), so that
    /// <see cref="Open"/> finds it going; Open waits for it and reports its failure as its own.
    /// </summary>
    public void StartDevice() => _starting ??= Task.Run(Probe);

    /// <summary>Opens the device (a failure turns the backend silent) and returns this backend.</summary>
    public IAudioBackend Open()
    {
        if (_deviceFailed) return this;
        var failure = _starting is { } started ? started.GetAwaiter().GetResult() : Probe();
        if (failure != null) Fail(failure);
        return this;
    }

    // Making a tiny effect starts the device.
    private static Exception? Probe()
    {
        try
        {
            using var probe = new SoundEffect(new byte[4], 8000, AudioChannels.Mono);
            return null;
        }
        catch (Exception ex)
        {
            return ex;
        }
    }

    public void Update() { }

    public void Close()
    {
        ReleaseAll();
    }

    private void ReleaseAll()
    {
        foreach (var v in _voices.Values) Release(v.Instance);
        _voices.Clear();
        foreach (var stack in _spares.Values)
            while (stack.TryPop(out var inst)) Release(inst);
        _spares.Clear();
    }

    public void Play(int voiceId, AudioClip clip, float volume, float pitch, bool loop)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (_deviceFailed) { _silent.Play(voiceId, clip, volume, pitch, loop); return; }
        if (_voices.Remove(voiceId, out var old)) Recycle(old);
        if (clip.SampleFrames == 0) return;
        if (_voices.Count >= MaxVoices) { ReportLimit(); return; }
        SoundEffect? effect = null;
        SoundEffectInstance? inst = null;
        try
        {
            effect = EffectFor(clip);
            inst = Take(effect, loop);
            inst.Volume = Volume01(volume);
            inst.Pitch = Octaves(pitch);
            inst.Play();
            _voices[voiceId] = new Voice(effect, inst);
        }
        catch (InstancePlayLimitException)
        {
            // Too many sounds at once: this one is dropped.
            if (effect != null && inst != null) Recycle(new Voice(effect, inst));
            ReportLimit();
        }
        catch (Exception ex)
        {
            Fail(ex);
        }
    }

    public void Stop(int voiceId)
    {
        if (_deviceFailed) { _silent.Stop(voiceId); return; }
        if (_voices.Remove(voiceId, out var v)) Recycle(v);
    }

    private void ReportLimit()
    {
        if (!_reportedLimit) { _reportedLimit = true; Log.Warning("sound: too many voices at once; extra voices are dropped"); }
    }

    /// <summary>A stopped instance of the effect: a spare when there is one, else a new one.</summary>
    private SoundEffectInstance Take(SoundEffect effect, bool loop)
    {
        if (_spares.TryGetValue(effect, out var stack) && stack.TryPop(out var spare))
        {
            if (spare.IsLooped == loop) return spare;
            try
            {
                spare.IsLooped = loop;
                return spare;
            }
            catch (InvalidOperationException)
            {
                // a platform that fixes looping once played: this spare cannot serve
                Release(spare);
            }
        }
        var inst = effect.CreateInstance();
        InstancesMade++;
        inst.IsLooped = loop;
        return inst;
    }

    /// <summary>Stops a voice's instance and keeps it for the effect's next voice.</summary>
    private void Recycle(Voice v)
    {
        try { v.Instance.Stop(); }
        catch (Exception) { Release(v.Instance); return; }
        if (v.Effect.IsDisposed || v.Instance.IsDisposed) return;
        if (!_spares.TryGetValue(v.Effect, out var stack)) _spares[v.Effect] = stack = new Stack<SoundEffectInstance>();
        if (stack.Count < SparesPerEffect) stack.Push(v.Instance);
        else Release(v.Instance);
    }

    public void Pause(int voiceId)
    {
        if (_deviceFailed) { _silent.Pause(voiceId); return; }
        if (!_voices.TryGetValue(voiceId, out var v)) return;
        try { v.Instance.Pause(); }
        catch (Exception ex) { Fail(ex); }
    }

    public void Resume(int voiceId)
    {
        if (_deviceFailed) { _silent.Resume(voiceId); return; }
        if (!_voices.TryGetValue(voiceId, out var v)) return;
        try { v.Instance.Resume(); }
        catch (Exception ex) { Fail(ex); }
    }

    // no closures: these are called for many voices a frame
    public void SetVolume(int voiceId, float volume)
    {
        if (_deviceFailed) { _silent.SetVolume(voiceId, volume); return; }
        if (!_voices.TryGetValue(voiceId, out var v)) return;
        try { v.Instance.Volume = Volume01(volume); }
        catch (Exception ex) { Fail(ex); }
    }

    public void SetPitch(int voiceId, float pitch)
    {
        if (_deviceFailed) { _silent.SetPitch(voiceId, pitch); return; }
        if (!_voices.TryGetValue(voiceId, out var v)) return;
        try { v.Instance.Pitch = Octaves(pitch); }
        catch (Exception ex) { Fail(ex); }
    }

    public void SetLoop(int voiceId, bool loop)
    {
        if (_deviceFailed) { _silent.SetLoop(voiceId, loop); return; }
        if (!_voices.TryGetValue(voiceId, out var v)) return;
        // Some platforms refuse to change looping once played; the model stops the voice at its end anyway.
        try { v.Instance.IsLooped = loop; }
        catch (InvalidOperationException) { }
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
        ReleaseAll();
    }
}
