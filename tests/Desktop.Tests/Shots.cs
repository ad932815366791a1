using Spellstroke.Engine.Desktop.Drawing;
using Xunit.Abstractions;

namespace Spellstroke.Desktop.Tests;

/// <summary>Where the window tests keep the frames they look at: SPELLSTROKE_SHOTS, or "spellstroke-shots" under the temp folder.</summary>
internal static class Shots
{
    public static string Folder =>
        Environment.GetEnvironmentVariable("SPELLSTROKE_SHOTS") is { Length: > 0 } dir ? dir : Path.Combine(Path.GetTempPath(), "spellstroke-shots");

    /// <summary>Saves the frame as NAME.png in the folder and says where in the test's output.</summary>
    public static string Save(FrameCapture shot, string name, ITestOutputHelper output)
    {
        Directory.CreateDirectory(Folder);
        string path = Path.Combine(Folder, name + ".png");
        shot.SavePng(path);
        output.WriteLine($"saved {path}");
        return path;
    }
}
