namespace Spellstroke.Engine.Audio;

/// <summary>
/// Makes no sound; keeps track of the voices it was asked to play (headless runs, no device, tests). The record
/// of a stopped voice is reused for a later one: read a voice while it plays.
/// </summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    private readonly Dictionary<int, SilentVoice> _voices = new();
    private readonly Stack<SilentVoice> _stopped = new();

    /// <summary>Voices started and not stopped, by id.</summary>
    public IReadOnlyDictionary<int, SilentVoice> Voices => _voices;

    /// <summary>Plays asked for since this backend was made.</summary>
    public int PlayCount { get; private set; }

    public SilentVoice? Find(int voiceId) => _voices.GetValueOrDefault(voiceId);

    public void Play(int voiceId, AudioClip clip, float volume, float pitch, bool loop)
    {
        if (_voices.Remove(voiceId, out var old)) _stopped.Push(old);
        var voice = _stopped.Count > 0 ? _stopped.Pop() : new SilentVoice();
        voice.Start(clip, volume, pitch, loop);
        _voices[voiceId] = voice;
        PlayCount++;
    }

    public void Stop(int voiceId)
    {
        if (_voices.Remove(voiceId, out var voice)) _stopped.Push(voice);
    }

    public void Pause(int voiceId) { if (_voices.TryGetValue(voiceId, out var v)) v.Paused = true; }
    public void Resume(int voiceId) { if (_voices.TryGetValue(voiceId, out var v)) v.Paused = false; }
    public void SetVolume(int voiceId, float volume) { if (_voices.TryGetValue(voiceId, out var v)) v.Volume = volume; }
    public void SetPitch(int voiceId, float pitch) { if (_voices.TryGetValue(voiceId, out var v)) v.Pitch = pitch; }
    public void SetLoop(int voiceId, bool loop) { if (_voices.TryGetValue(voiceId, out var v)) v.Loop = loop; }
}
