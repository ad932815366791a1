using System.Runtime.InteropServices;
using Microsoft.Xna.Framework.Graphics;
using Texture = Spellstroke.Engine.Rendering.Texture;

namespace Spellstroke.Engine.Desktop.Drawing;

/// <summary>
/// The uploaded form of a <see cref="Texture"/>, kept in its <see cref="Texture.BackendHandle"/>: the image with
/// premultiplied alpha, and on demand its silhouette (white with the image's alpha) for flashes and outlines.
/// Both are uploaded again when the texture's version moves on. A quad may draw it from a shared page of a
/// <see cref="TextureAtlas"/> instead, which keeps its place here.
/// </summary>
internal sealed class GpuTexture : IDisposable
{
    private static byte[] _scratch = Array.Empty<byte>();

    private readonly Texture _source;
    private Texture2D? _image;
    private Texture2D? _silhouette;
    private int _imageVersion = -1;
    private int _silhouetteVersion = -1;

    private GpuTexture(Texture source, GraphicsDevice device)
    {
        _source = source;
        Device = device;
    }

    public GraphicsDevice Device { get; }

    public Texture Source => _source;

    // kept by the atlas that holds the texture
    internal TextureAtlas? Atlas;
    internal int AtlasVersion, AtlasGeneration;
    internal AtlasPlace? ImagePlace, SilhouettePlace;
    /// <summary>The atlas was full in this generation: drawn from its own texture until the pages are emptied.</summary>
    internal bool AtlasNoRoom;
    /// <summary>Too large, or changed after it went in: drawn from its own texture.</summary>
    internal bool AtlasRefused;

    /// <summary>The image in <paramref name="atlas"/>'s page, <paramref name="uv"/> mapped into it, or else its own.</summary>
    public Texture2D ImageIn(TextureAtlas? atlas, ref System.Numerics.Vector4 uv) =>
        atlas != null && atlas.TryMap(this, silhouette: false, ref uv, out var page) ? page : Image;

    /// <summary>The silhouette in <paramref name="atlas"/>'s page, <paramref name="uv"/> mapped into it, or else its own.</summary>
    public Texture2D SilhouetteIn(TextureAtlas? atlas, ref System.Numerics.Vector4 uv) =>
        atlas != null && atlas.TryMap(this, silhouette: true, ref uv, out var page) ? page : Silhouette;

    public static GpuTexture For(Texture texture, GraphicsDevice device)
    {
        if (texture.BackendHandle is GpuTexture g && g.Device == device) return g;
        if (texture.BackendHandle is GpuTexture old) old.Dispose();
        var made = new GpuTexture(texture, device);
        texture.BackendHandle = made;
        return made;
    }

    public Texture2D Image
    {
        get
        {
            if (_image == null || _image.IsDisposed)
            {
                _image = new Texture2D(Device, _source.Width, _source.Height, false, SurfaceFormat.Color);
                _imageVersion = -1;
            }
            if (_imageVersion != _source.Version)
            {
                var made = Interlocked.Exchange(ref _prepared, null);
                _image.SetData(made is { } m && m.Version == _source.Version ? m.Pixels : Premultiplied(_source.Pixels, silhouette: false));
                _imageVersion = _source.Version;
            }
            return _image;
        }
    }

    private sealed record PreparedImage(int Version, byte[] Pixels);

    private PreparedImage? _prepared;

    /// <summary>
    /// Decodes and premultiplies the image for its next upload, on any thread (a worker, while the drawing
    /// thread does other work). An upload that comes first makes its own; one of a later version ignores it.
    /// </summary>
    public void PrepareImage()
    {
        int version = _source.Version;
        var rgba = _source.Pixels;
        var o = new byte[rgba.Length];
        PremultiplyAll(rgba, o);
        Volatile.Write(ref _prepared, new PreparedImage(version, o));
    }

    public Texture2D Silhouette
    {
        get
        {
            if (_silhouette == null || _silhouette.IsDisposed)
            {
                _silhouette = new Texture2D(Device, _source.Width, _source.Height, false, SurfaceFormat.Color);
                _silhouetteVersion = -1;
            }
            if (_silhouetteVersion != _source.Version)
            {
                _silhouette.SetData(Premultiplied(_source.Pixels, silhouette: true));
                _silhouetteVersion = _source.Version;
            }
            return _silhouette;
        }
    }

    private static byte[] Premultiplied(byte[] rgba, bool silhouette)
    {
        if (_scratch.Length != rgba.Length) _scratch = new byte[rgba.Length];
        var o = _scratch;
        if (silhouette)
        {
            for (int i = 0; i < rgba.Length; i += 4) PremultiplyPixel(rgba, i, o, i, silhouette);
        }
        else PremultiplyAll(rgba, o);
        return o;
    }

    /// <summary>Every pixel as <see cref="PremultiplyPixel"/> makes it.</summary>
    internal static void PremultiplyAll(byte[] rgba, byte[] o) => PremultiplyRun(rgba, 0, o, 0, rgba.Length / 4);

    /// <summary>
    /// <paramref name="pixels"/> pixels from byte <paramref name="s"/> on, as <see cref="PremultiplyPixel"/>
    /// makes each, to byte <paramref name="d"/> on; opaque and clear pixels, most of a sprite's, are copied or
    /// cleared whole.
    /// </summary>
    internal static void PremultiplyRun(byte[] rgba, int s, byte[] o, int d, int pixels)
    {
        var from = MemoryMarshal.Cast<byte, uint>(rgba.AsSpan(s, pixels * 4));
        var to = MemoryMarshal.Cast<byte, uint>(o.AsSpan(d, pixels * 4));
        // alpha is the fourth byte of a pixel, whatever the order of a word's bytes
        uint alphaMask = BitConverter.IsLittleEndian ? 0xFF000000u : 0x000000FFu;
        for (int p = 0; p < from.Length; p++)
        {
            uint px = from[p];
            uint alpha = px & alphaMask;
            if (alpha == alphaMask) to[p] = px;
            else if (alpha == 0) to[p] = 0;
            else PremultiplyPixel(rgba, s + p * 4, o, d + p * 4, silhouette: false);
        }
    }

    /// <summary>One RGBA pixel premultiplied by its alpha, or as a silhouette (white with its alpha, premultiplied).</summary>
    internal static void PremultiplyPixel(byte[] rgba, int s, byte[] o, int d, bool silhouette)
    {
        int a = rgba[s + 3];
        if (silhouette)
        {
            o[d] = o[d + 1] = o[d + 2] = o[d + 3] = (byte)a;
            return;
        }
        o[d] = (byte)((rgba[s] * a + 127) / 255);
        o[d + 1] = (byte)((rgba[s + 1] * a + 127) / 255);
        o[d + 2] = (byte)((rgba[s + 2] * a + 127) / 255);
        o[d + 3] = (byte)a;
    }

    public void Dispose()
    {
        _image?.Dispose();
        _silhouette?.Dispose();
        _image = _silhouette = null;
    }
}
