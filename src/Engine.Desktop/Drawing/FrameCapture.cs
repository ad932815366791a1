using Spellstroke.Engine.Primitives;
using StbImageWriteSharp;

namespace Spellstroke.Engine.Desktop.Drawing;

/// <summary>The back buffer of one frame: RGBA bytes, row 0 at the top, in window pixels.</summary>
public sealed class FrameCapture
{
    public FrameCapture(int width, int height, byte[] rgba)
    {
        if (rgba.Length != width * height * 4)
            throw new ArgumentException($"a {width}x{height} capture needs {width * height * 4} bytes, got {rgba.Length}", nameof(rgba));
        Width = width;
        Height = height;
        Rgba = rgba;
    }

    public int Width { get; }
    public int Height { get; }
    public byte[] Rgba { get; }

    public Color GetPixel(int x, int y)
    {
        int i = (y * Width + x) * 4;
        return Color.FromBytes(Rgba[i], Rgba[i + 1], Rgba[i + 2], Rgba[i + 3]);
    }

    /// <summary>Writes the capture as a PNG, creating the folder when needed.</summary>
    public void SavePng(string path)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        using var stream = File.Create(path);
        new ImageWriter().WritePng(Rgba, Width, Height, ColorComponents.RedGreenBlueAlpha, stream);
    }
}
