using Spellstroke.Engine.Audio;

namespace Spellstroke.Engine.Desktop.Audio;

/// <summary>
/// Where a sound device plugs into the window host. Once the window exists the host calls <see cref="Open"/>
/// and installs the backend it returns as <see cref="AudioBackend.Current"/>; it calls <see cref="Update"/>
/// after every frame of the loop and <see cref="Close"/> on exit. The first exception from any of them
/// switches sound off for the rest of the run (the silent backend takes over). Without one the game is silent.
/// </summary>
public interface IDesktopAudio
{
    IAudioBackend Open();
    void Update();
    void Close();
}
