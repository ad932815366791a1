using Spellstroke.Engine.Desktop.Text;
using Spellstroke.Engine.Devices;

namespace Spellstroke.Engine.Desktop.Window;

/// <summary>How the window host starts and when it stops.</summary>
public sealed class DesktopHostOptions
{
    public int WindowWidth { get; init; } = 540;
    public int WindowHeight { get; init; } = 960;
    public string Title { get; init; } = "Spellstroke";

    /// <summary>Exit after this many frames (each frame drawn); null runs until the window closes.</summary>
    public int? ExitAfterFrames { get; init; }

    /// <summary>Saves the back buffer as PNG at the end of the last frame's drawing (needs <see cref="ExitAfterFrames"/>).</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>Folder holding Fonts/ (defaults to content/ next to the program).</summary>
    public string? ContentRoot { get; init; }

    /// <summary>Feeds the window's pointer and key events into <see cref="Input"/> (tests that script the input turn it off).</summary>
    public bool FeedInput { get; init; } = true;

    /// <summary>
    /// Where the host takes its fonts from when its device is up (null: it reads them itself then, with
    /// <see cref="DesktopHost.OpenFonts"/>); lets a program read them on a worker while the window opens.
    /// </summary>
    public Func<FontLibrary?>? Fonts { get; init; }

    /// <summary>
    /// Called once when the window and its device are up, before the sound device opens and the first frame
    /// runs: the program's first scene is open when it returns (the program builds it beside the window's opening
    /// and waits for it there).
    /// </summary>
    public Action? WindowReady { get; init; }

    /// <summary>
    /// Asked when the window and its device are up, before <see cref="WindowReady"/>: while it holds, the host
    /// sets up, step by step, what drawing the first frame needs (the program's start-up work is not done yet).
    /// </summary>
    public Func<bool>? PrepareWhile { get; init; }
}
