using Microsoft.Xna.Framework.Graphics;
using XColor = Microsoft.Xna.Framework.Color;

namespace Spellstroke.Engine.Desktop.Drawing;

/// <summary>
/// A render target the drawer fills between frames (MonoGame's OpenGL targets keep their content, so it is made
/// once, at its first use, and again only when it grows taller). <see cref="BeginDrawing"/> sets it as the
/// device's target, cleared if asked since, and <see cref="EndDrawing"/> sets back the targets that were set.
/// </summary>
internal sealed class OffscreenTexture : IDisposable
{
    private readonly GraphicsDevice _device;
    private RenderTarget2D? _texture;
    private RenderTargetBinding[] _saved = new RenderTargetBinding[1];
    private int _savedCount;
    private bool _clear = true;

    /// <summary>A target <paramref name="size"/> texels wide and <paramref name="height"/> tall (square when not given).</summary>
    public OffscreenTexture(GraphicsDevice device, int size, int? height = null)
    {
        _device = device;
        Size = size;
        Height = Math.Clamp(height ?? size, 1, size);
    }

    /// <summary>Width in texels, and the most <see cref="Height"/> may grow to.</summary>
    public int Size { get; }

    /// <summary>Height in texels.</summary>
    public int Height { get; private set; }

    /// <summary>Drawing with no cull and no scissor, whatever the frame used.</summary>
    public RasterizerState Raster { get; } = new() { CullMode = CullMode.None, ScissorTestEnable = false };

    public Texture2D Texture => _texture ??= new RenderTarget2D(_device, Size, Height, false, SurfaceFormat.Color,
        DepthFormat.None, 0, RenderTargetUsage.PreserveContents);

    /// <summary>The next drawing starts from a transparent texture.</summary>
    public void ClearAtNextDrawing() => _clear = true;

    public void BeginDrawing()
    {
        _savedCount = _device.RenderTargetCount;
        if (_savedCount > _saved.Length) _saved = new RenderTargetBinding[_savedCount];
        if (_savedCount > 0) _device.GetRenderTargets(_saved);
        _device.SetRenderTarget((RenderTarget2D)Texture);
        if (!_clear) return;
        _device.Clear(XColor.Transparent);
        _clear = false;
    }

    /// <summary>
    /// Makes the texture <paramref name="height"/> texels tall (at most <see cref="Size"/>), keeping what it holds:
    /// the old texture is drawn texel for texel into the top of the new one, the rest is transparent. Call it
    /// between <see cref="BeginDrawing"/> and <see cref="EndDrawing"/>; the new texture is then the target.
    /// </summary>
    public void Grow(int height, SpriteBatch batch)
    {
        height = Math.Min(height, Size);
        if (height <= Height) return;
        var old = _texture;
        Height = height;
        _texture = null;
        if (old == null) return;
        _device.SetRenderTarget((RenderTarget2D)Texture);
        _device.Clear(XColor.Transparent);
        batch.Begin(SpriteSortMode.Deferred, BlendState.Opaque, SamplerState.PointClamp, DepthStencilState.None, Raster);
        batch.Draw(old, Microsoft.Xna.Framework.Vector2.Zero, XColor.White);
        batch.End();
        old.Dispose();
    }

    public void EndDrawing()
    {
        if (_savedCount == 0) _device.SetRenderTarget(null);
        else if (_savedCount == _saved.Length) _device.SetRenderTargets(_saved);
        else _device.SetRenderTargets(_saved[.._savedCount]);
    }

    public void Dispose()
    {
        _texture?.Dispose();
        Raster.Dispose();
    }
}
