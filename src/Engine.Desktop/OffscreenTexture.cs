using Microsoft.Xna.Framework.Graphics;
using XColor = Microsoft.Xna.Framework.Color;

namespace Spellstroke.Engine.Desktop;

/// <summary>
/// A square render target the drawer fills between frames (MonoGame's OpenGL targets keep their content, so it
/// is made once, at its first use). <see cref="BeginDrawing"/> sets it as the device's target, cleared if asked
/// since, and <see cref="EndDrawing"/> sets back the targets that were set.
/// </summary>
internal sealed class OffscreenTexture : IDisposable
{
    private readonly GraphicsDevice _device;
    private RenderTarget2D? _texture;
    private RenderTargetBinding[] _saved = new RenderTargetBinding[1];
    private int _savedCount;
    private bool _clear = true;

    public OffscreenTexture(GraphicsDevice device, int size)
    {
        _device = device;
        Size = size;
    }

    public int Size { get; }

    /// <summary>Drawing with no cull and no scissor, whatever the frame used.</summary>
    public RasterizerState Raster { get; } = new() { CullMode = CullMode.None, ScissorTestEnable = false };

    public Texture2D Texture => _texture ??= new RenderTarget2D(_device, Size, Size, false, SurfaceFormat.Color,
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
