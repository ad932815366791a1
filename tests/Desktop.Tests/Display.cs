namespace Spellstroke.Desktop.Tests;

/// <summary>Whether a window can be opened: a display is named, or we are on CI (where its absence is a failure).</summary>
internal static class Display
{
    public static bool Available =>
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) ||
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    public static bool OnCI => string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase);

    public const string Missing = "no display: set DISPLAY or run under xvfb-run -a -s '-screen 0 1280x800x24'";
}

/// <summary>A test that needs a window: skipped without a display, except on CI, where it runs and fails.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (!Display.Available && !Display.OnCI) Skip = Display.Missing;
    }
}

/// <summary>A table of window tests: skipped without a display, except on CI.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (!Display.Available && !Display.OnCI) Skip = Display.Missing;
    }
}
