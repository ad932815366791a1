using Spellstroke.Engine.Core;

namespace Spellstroke.Engine.Audio;

/// <summary>
/// The ear of the scene. Its static <see cref="Volume"/> scales every voice and <see cref="Pause"/> holds them all
/// (their clocks stop too). A scene may carry the component; the values are process-wide and return to
/// 1 and false on an engine reset.
/// </summary>
public sealed class AudioListener : Behaviour
{
    private static float _volume = 1f;
    private static bool _pause;

    public static float Volume
    {
        get => _volume;
        set
        {
            float v = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f;
            if (v == _volume) return;
            _volume = v;
            AudioSystem.ListenerChanged();
        }
    }

    public static bool Pause
    {
        get => _pause;
        set
        {
            if (_pause == value) return;
            _pause = value;
            AudioSystem.ListenerChanged();
        }
    }

    internal static void ResetState()
    {
        _volume = 1f;
        _pause = false;
    }
}
