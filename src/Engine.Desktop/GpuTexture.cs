/*
 * Turns a texture's straight-alpha pixels into GPU textures with premultiplied alpha, reached
 * through For, which keeps one wrapper per source in its backend handle. Image and Silhouette each
 * create their texture when first read and upload again whenever the source's version differs from
 * the one they last uploaded. Both convert through one static scratch buffer.
 */
using Microsoft.Xna.Framework.Graphics;
using Spellstroke.Engine.Primitives;
using Spellstroke.Engine.Rendering;
using Spellstroke.Engine.UI;
using Texture = Spellstroke.Engine.Rendering.Texture;

namespace Spellstroke.Engine.Desktop;

/// <summary>
/// The uploaded form of a <see cref="Texture"/>, kept in its <see cref="Texture.BackendHandle"/>: the image with
/// premultiplied alpha, and on demand its silhouette (white with the image's alpha) for flashes and outlines.
/// Both are uploaded again when the texture's version moves on.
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

    public static GpuTexture For(Texture texture, GraphicsDevice device)
    {
        if (texture.BackendHandle is GpuTexture g && g.Device == device) return g;
        // A wrapper made for another device can't be drawn with here, so its textures are released
        // before a new one takes over the handle.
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
                // A fresh texture holds no pixels yet, so the remembered version is reset to force
                // the upload below.
                _imageVersion = -1;
            }
            if (_imageVersion != _source.Version)
            {
                _image.SetData(Premultiplied(_source.Pixels, silhouette: false));
                _imageVersion = _source.Version;
            }
            return _image;
        }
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
        // The length must match exactly, not just suffice, because SetData uploads the whole
        // array. The next call overwrites the result, so callers must upload it at once.
        if (_scratch.Length != rgba.Length) _scratch = new byte[rgba.Length];
        var o = _scratch;
        for (int i = 0; i < rgba.Length; i += 4)
        {
            int a = rgba[i + 3];
            if (silhouette)
            {
                o[i] = o[i + 1] = o[i + 2] = o[i + 3] = (byte)a;
                continue;
            }
            // Adding 127 rounds to nearest: 200 at alpha 128 gives 25727 / 255 = 100, and alpha
            // 255 leaves the value unchanged.
            o[i] = (byte)((rgba[i] * a + 127) / 255);
            o[i + 1] = (byte)((rgba[i + 1] * a + 127) / 255);
            o[i + 2] = (byte)((rgba[i + 2] * a + 127) / 255);
            o[i + 3] = (byte)a;
        }
        return o;
    }

    public void Dispose()
    {
        _image?.Dispose();
        _silhouette?.Dispose();
        // With the fields null, a later read of Image or Silhouette creates and uploads a new
        // texture.
        _image = _silhouette = null;
    }
}
