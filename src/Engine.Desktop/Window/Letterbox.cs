using System.Numerics;

namespace Spellstroke.Engine.Desktop.Window;

/// <summary>
/// Where the virtual screen sits in the window: scaled uniformly to fit, centred, black bars on the rest.
/// Window pixels have their origin at the top-left; virtual pixels at the bottom-left.
/// </summary>
public readonly record struct Letterbox
{
    public Letterbox(int windowWidth, int windowHeight, int virtualWidth, int virtualHeight)
    {
        WindowWidth = Math.Max(1, windowWidth);
        WindowHeight = Math.Max(1, windowHeight);
        VirtualWidth = virtualWidth;
        VirtualHeight = virtualHeight;
        float s = MathF.Min(WindowWidth / (float)virtualWidth, WindowHeight / (float)virtualHeight);
        Width = Math.Max(1, (int)MathF.Round(virtualWidth * s));
        Height = Math.Max(1, (int)MathF.Round(virtualHeight * s));
        X = (WindowWidth - Width) / 2;
        Y = (WindowHeight - Height) / 2;
    }

    public int WindowWidth { get; }
    public int WindowHeight { get; }
    public int VirtualWidth { get; }
    public int VirtualHeight { get; }

    /// <summary>The drawn area in window pixels.</summary>
    public int X { get; }
    public int Y { get; }
    public int Width { get; }
    public int Height { get; }

    /// <summary>Window pixels per virtual pixel.</summary>
    public float Scale => Width / (float)VirtualWidth;

    public Vector2 WindowToVirtual(Vector2 window) =>
        new((window.X - X) / Scale, VirtualHeight - (window.Y - Y) / Scale);

    public Vector2 VirtualToWindow(Vector2 screen) =>
        new(X + screen.X * Scale, Y + (VirtualHeight - screen.Y) * Scale);
}
