using Spellstroke.Engine.Primitives;

namespace Spellstroke.Engine.Rendering;

/// <summary>
/// An RGBA8 image held on the CPU. Row 0 of <see cref="Pixels"/> is the top row; (x, y) counts from the
/// top-left pixel. The backend uploads it and keeps its own object in <see cref="BackendHandle"/>,
/// uploading again when <see cref="Version"/> has moved on. A texture made by <see cref="Deferred"/> knows
/// its size at once and decodes its pixels when they are first read.
/// </summary>
public sealed class Texture
{
    private byte[]? _pixels;
    private Func<byte[]>? _decode;
    // only a deferred texture has one: its decode runs once
    private readonly Lock? _gate;

    public Texture(string name, int width, int height, byte[]? pixels = null)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        Name = name;
        Width = width;
        Height = height;
        _pixels = pixels ?? new byte[checked(width * height * 4)];
        CheckLength(_pixels);
    }

    private Texture(string name, int width, int height, Func<byte[]> decode)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        Name = name;
        Width = width;
        Height = height;
        _decode = decode;
        _gate = new Lock();
    }

    /// <summary>
    /// A texture of a known size whose pixels <paramref name="decode"/> makes at their first read (from any
    /// thread, once); it must give width × height × 4 bytes.
    /// </summary>
    public static Texture Deferred(string name, int width, int height, Func<byte[]> decode)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(decode);
        return new Texture(name, width, height, decode);
    }

    /// <summary>False while a deferred texture's pixels are still to be decoded.</summary>
    public bool IsDecoded => Volatile.Read(ref _pixels) != null;

    /// <summary>A shared 1x1 white texture: untextured quads, lines and meshes.</summary>
    public static Texture WhitePixel { get; } = new("white", 1, 1, new byte[] { 255, 255, 255, 255 });

    public string Name { get; }
    public int Width { get; }
    public int Height { get; }

    /// <summary>RGBA bytes, row by row from the top. Call <see cref="MarkChanged"/> after writing into it.</summary>
    public byte[] Pixels => Volatile.Read(ref _pixels) ?? DecodeNow();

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
        if (_gate == null) _pixels = rgba;
        else
        {
            lock (_gate)
            {
                _decode = null;
                Volatile.Write(ref _pixels, rgba);
            }
        }
        Version++;
    }

    /// <summary>Tells the backend that <see cref="Pixels"/> was written in place.</summary>
    public void MarkChanged() => Version++;

    public override string ToString() => $"Texture '{Name}' {Width}x{Height}";

    private byte[] DecodeNow()
    {
        lock (_gate!)
        {
            if (_pixels != null) return _pixels;
            var rgba = _decode!();
            CheckLength(rgba);
            _decode = null;
            Volatile.Write(ref _pixels, rgba);
            return rgba;
        }
    }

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
