namespace Spellstroke.Engine.Audio;

/// <summary>
/// Where sound goes. The audio model owns timing (it stops voices when their clip has played) and calls the
/// backend with voice ids it allocates. Volume is final (source, one-shot scale, mute and listener applied),
/// 0..1; pitch is a speed ratio (1 = as recorded).
/// </summary>
public interface IAudioBackend
{
    void Play(int voiceId, AudioClip clip, float volume, float pitch, bool loop);
    void Stop(int voiceId);
    void Pause(int voiceId);
    void Resume(int voiceId);
    void SetVolume(int voiceId, float volume);
    void SetPitch(int voiceId, float pitch);
    void SetLoop(int voiceId, bool loop);
}
