namespace Spellstroke.Engine.Audio;

/// <summary>The backend sound goes to: silent until a host installs a real one.</summary>
public static class AudioBackend
{
    private static IAudioBackend _current = new SilentAudioBackend();
    private static int _lastVoice;

    /// <summary>The backend in use; setting null puts a fresh silent backend in place.</summary>
    public static IAudioBackend Current
    {
        get => _current;
        set => _current = value ?? new SilentAudioBackend();
    }

    internal static int NextVoiceId() => ++_lastVoice;
}
