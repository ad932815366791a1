namespace Spellstroke.Engine.Devices;

/// <summary>The virtual screen: the portrait reference the window is letterboxed to. Pixels, origin bottom-left.</summary>
public static class Screen
{
    public static int Width { get; set; } = 720;
    public static int Height { get; set; } = 1280;

    internal static void Reset() { Width = 720; Height = 1280; }
}
