using Spellstroke.Engine.Primitives;

namespace Spellstroke.Engine.Rendering;

/// <summary>
/// An RGBA8 image held on the CPU. Row 0 of <see cref="Pixels"/> is the top row; (x, y) counts from the
/// top-left pixel. The backend uploads it and keeps its own object in <see cref="BackendHandle"/>,
/// uploading again when <see cref="Version"/> has moved on.
/// </summary>
public sealed class Texture
{
    public Texture(string name, int width, int height, byte[]? pixels = null)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        Name = name;
        Width = width;
        Height = height;
        Pixels = pixels ?? new byte[checked(width * height * 4)];
        CheckLength(Pixels);
    }

    /// <summary>A shared 1x1 white texture: untextured quads, lines and meshes.</summary>
    public static Texture WhitePixel { get; } = new("white", 1, 1, new byte[] { 255, 255, 255, 255 });

    public string Name { get; }
    public int Width { get; }
    public int Height { get; }

    /// <summary>RGBA bytes, row by row from the top. Call <see cref="MarkChanged"/> after writing into it.</summary>
    public byte[] Pixels { get; private set; }

    /// <summary>Grows by one at every change of the pixels.</summary>
    public int Version { get; private set; }

    /// <summary>The backend's own object for this texture (set by the backend only).</summary>
    public object? BackendHandle { get; set; }

    public Color GetPixel(int x, int y)
    {
        int i = Index(x, y);
        return Color.FromBytes(Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
    }

    public void SetPixel(int x, int y, Color color)
    {
        int i = Index(x, y);
        uint rgba = color.ToRgba32();
        Pixels[i] = (byte)(rgba >> 24);
        Pixels[i + 1] = (byte)(rgba >> 16);
        Pixels[i + 2] = (byte)(rgba >> 8);
        Pixels[i + 3] = (byte)rgba;
        Version++;
    }

    /// <summary>Replaces every pixel (width × height × 4 bytes, top row first).</summary>
    public void SetPixels(byte[] rgba)
    {
        ArgumentNullException.ThrowIfNull(rgba);
        CheckLength(rgba);
        Pixels = rgba;
        Version++;
    }

    /// <summary>Tells the backend that <see cref="Pixels"/> was written in place.</summary>
    public void MarkChanged() => Version++;

    public override string ToString() => $"Texture '{Name}' {Width}x{Height}";

    private int Index(int x, int y)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height)
            throw new ArgumentOutOfRangeException(nameof(x), $"pixel ({x}, {y}) is outside the {Width}x{Height} texture '{Name}'");
        return (y * Width + x) * 4;
    }

    private void CheckLength(byte[] rgba)
    {
        if (rgba.Length != Width * Height * 4)
            throw new ArgumentException($"texture '{Name}' needs {Width * Height * 4} bytes ({Width}x{Height} RGBA), got {rgba.Length}", nameof(rgba));
    }
}
