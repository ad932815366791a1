using Spellstroke.Engine.Devices;

namespace Spellstroke.Engine.Desktop;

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
    /// Called once when the window and its device are up, before the sound device opens and the first frame
    /// runs: the program opens its first scene there, so its own start-up work can go on while the window opens.
    /// </summary>
    public Action? WindowReady { get; init; }

    /// <summary>
    /// Asked when the window and its device are up, before <see cref="WindowReady"/>: while it holds, the host
    /// sets up, step by step, what drawing the first frame needs (the program's start-up work is not done yet).
    /// </summary>
    public Func<bool>? PrepareWhile { get; init; }
}
