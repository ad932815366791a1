/*
 * Holds one voice's clip and settings, all overwritten by Start whenever SilentAudioBackend plays
 * on a new or reused record.
 */
namespace Spellstroke.Engine.Audio;

/// <summary>What the silent backend knows of one voice.</summary>
public sealed class SilentVoice
{
    /// <summary>
    /// Clip stays null until Start, which the backend calls before listing the voice.
    /// </summary>
    internal SilentVoice() => Clip = null!;

    internal void Start(AudioClip clip, float volume, float pitch, bool loop)
    {
        Clip = clip;
        Volume = volume;
        Pitch = pitch;
        Loop = loop;
        // A reused record may have been stopped while paused.
        Paused = false;
    }

    public AudioClip Clip { get; private set; }
    public float Volume { get; internal set; }
    public float Pitch { get; internal set; }
    public bool Loop { get; internal set; }
    public bool Paused { get; internal set; }
}
