using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Spellstroke.Engine.Desktop.Text;
using Spellstroke.Engine.Desktop.Window;
using Spellstroke.Engine.Primitives;
using Spellstroke.Engine.Rendering;
using Color = Spellstroke.Engine.Primitives.Color;
using Texture = Spellstroke.Engine.Rendering.Texture;
using XColor = Microsoft.Xna.Framework.Color;

namespace Spellstroke.Engine.Desktop.Drawing;

/// <summary>
/// Draws a built <see cref="RenderList"/> into the letterboxed area of the back buffer, in the list's order.
/// Everything goes through one vertex batch (a built-in effect with vertex colour and texture), broken when
/// the texture, sampler, clip or space changes: quads and meshes in virtual-screen pixels, text as the glyph
/// quads FontStashSharp places, in viewport pixels (y down) as a SpriteBatch would draw them. A text item's
/// layout is kept in its <see cref="TextLayoutSlot"/> and drawn from again while it fits the item.
/// World items pass through the camera's view. Colours are premultiplied. Quads draw small textures and
/// their silhouettes from shared <see cref="TextureAtlas"/> pages, so sprites of different textures stay in
/// one batch; meshes sample with wrapping and draw from each texture's own image.
/// Flash fill: the silhouette over the image, tinted by fill colour and phase. Outline: the silhouette
/// drawn in the outline colour at eight offsets beneath the image. Texts are laid out before the frame
/// draws, and each is drawn once into <see cref="TextImages"/> and then as one quad while it keeps its look;
/// glyph by glyph (when that texture is full), a text outline is one image a glyph from the
/// <see cref="GlyphAtlas"/> (the union of its eight offset copies) beneath each line's fills.
/// </summary>
internal sealed partial class RenderListDrawer : IDisposable
{
    private readonly GraphicsDevice _device;
    private readonly FontLibrary? _fonts;
    private readonly BasicEffect _effect;
    private readonly SpriteBatch _batch;
    private readonly RasterizerState _plain = new() { CullMode = CullMode.None, ScissorTestEnable = false };
    private readonly RasterizerState _clipped = new() { CullMode = CullMode.None, ScissorTestEnable = true };
    private readonly FontGlyphSource _glyphSource;
    private readonly TextLines _textLines = new();
    private TextureAtlas _atlas;
    private GlyphAtlas _glyphAtlas;
    private TextImages _images;
    private int _imagesFullFrames;

    private VertexPositionColorTexture[] _vertices = new VertexPositionColorTexture[16384];
    private int[] _indices = new int[16384 * 6 / 4];
    private int _vertexCount, _indexCount;
    private Texture2D? _texture;
    private SamplerState _sampler = SamplerState.LinearClamp;
    private Rectangle? _scissor;
    /// <summary>The batch holds viewport-pixel vertices (text) rather than virtual-screen ones.</summary>
    private bool _pixelSpace;
    private bool _effectInPixels;
    private Matrix _virtualProjection, _pixelProjection;

    // this frame's mapping
    private Letterbox _box;
    private Rect _view;
    private float _worldToVirtual;

    public RenderListDrawer(GraphicsDevice device, FontLibrary? fonts)
    {
        _device = device;
        _fonts = fonts;
        _atlas = new TextureAtlas(device) { BeforeGrow = Flush };
        _effect = new BasicEffect(device) { VertexColorEnabled = true, TextureEnabled = true, LightingEnabled = false };
        _batch = new SpriteBatch(device);
        _glyphSource = new FontGlyphSource(device);
        _glyphAtlas = new GlyphAtlas(device);
        _images = new TextImages(device);
    }

    private int _prepared;

    /// <summary>
    /// Sets up one more of what the first frame would (the first atlas page, then the glyph atlas and its
    /// passes), so it can be done while the program waits for something else; false when all is done. Draws
    /// nothing that shows.
    /// </summary>
    public bool PrepareStep()
    {
        switch (_prepared++)
        {
            case 0: _atlas.Prepare(); return true;
            case 1: _glyphAtlas.Prepare(_batch, GpuTexture.For(Texture.WhitePixel, _device).Image); return true;
            default: return false;
        }
    }

    private readonly List<Texture> _undecoded = new();

    /// <summary>Textures the last frame handed to workers for decoding (none when it found one or none still encoded).</summary>
    internal int DecodedAhead { get; private set; }

    /// <summary>
    /// A frame that draws several images not yet decoded (a new screen's first) has them decoded on workers,
    /// the largest first, while this thread lays out its texts; the drawing waits for each one it reaches, or
    /// decodes it itself if no worker has started it. The pixels are the same either way.
    /// </summary>
    private void DecodeAhead(RenderList list)
    {
        var items = list.Items;
        for (int i = 0; i < items.Count; i++)
        {
            if (items[i].Texture is { IsDecoded: false } t && items[i].Kind != DrawKind.Text && !_undecoded.Contains(t))
                _undecoded.Add(t);
        }
        DecodedAhead = _undecoded.Count > 1 ? _undecoded.Count : 0;
        if (DecodedAhead > 0)
        {
            _undecoded.Sort(static (a, b) => (b.Width * b.Height).CompareTo(a.Width * a.Height));
            foreach (var t in _undecoded)
            {
                // one that draws from its own texture also has its upload's pixels made there
                if (UseAtlas && _atlas.Accepts(t.Width, t.Height)) ThreadPool.UnsafeQueueUserWorkItem(static t => _ = t.Pixels, t, preferLocal: false);
                else ThreadPool.UnsafeQueueUserWorkItem(static g => g.PrepareImage(), GpuTexture.For(t, _device), preferLocal: false);
            }
        }
        _undecoded.Clear();
    }

    /// <summary>Draw calls issued in the last frame (batches of quads and meshes, and text batches).</summary>
    public int DrawCalls { get; private set; }

    /// <summary>The pages quads draw small textures from.</summary>
    internal TextureAtlas Atlas
    {
        get => _atlas;
        set
        {
            // a page that grows first has the batch drawn from its old texture
            value.BeforeGrow = Flush;
            Replace(ref _atlas, value);
        }
    }

    /// <summary>Whether quads draw from <see cref="Atlas"/>; off, every texture draws from its own (the same picture).</summary>
    internal bool UseAtlas { get; set; } = true;

    public void Draw(RenderList list, Camera? camera, Letterbox box)
    {
        DrawCalls = 0;
        _atlas.NextFrame();
        _box = box;
        if (camera != null)
        {
            _view = camera.ViewRect;
            _worldToVirtual = box.VirtualHeight / _view.Height;
        }
        DecodeAhead(list);
        PrepareTexts(list, camera);
        _device.Viewport = new Viewport(0, 0, box.WindowWidth, box.WindowHeight);
        _device.ScissorRectangle = new Rectangle(0, 0, box.WindowWidth, box.WindowHeight);
        _scissor = null;
        if (camera != null)
        {
            _device.Clear(Premultiply(camera.BackgroundColor with { A = 1 }));
            DrawBars(box);
        }
        else _device.Clear(XColor.Black);
        _device.Viewport = new Viewport(box.X, box.Y, box.Width, box.Height);
        _effect.World = Matrix.Identity;
        _effect.View = Matrix.Identity;
        _virtualProjection = Matrix.CreateOrthographicOffCenter(0, box.VirtualWidth, 0, box.VirtualHeight, -1, 1);
        // what SpriteBatch uses for its viewport
        _pixelProjection = Matrix.CreateOrthographicOffCenter(0, box.Width, box.Height, 0, 0, -1);
        _effect.Projection = _virtualProjection;
        _effectInPixels = false;

        var items = list.Items;
        for (int i = 0; i < items.Count; i++)
        {
            var item = items[i];
            if (item.Space == RenderSpace.World && camera == null) continue;
            SetClip(ClipOf(item));
            switch (item.Kind)
            {
                case DrawKind.Quad: DrawQuad(item); break;
                case DrawKind.Mesh: DrawMesh(item); break;
                case DrawKind.Text: DrawText(item, _plans[_planIndex++]); break;
            }
        }
        Flush();
        _device.Viewport = new Viewport(0, 0, box.WindowWidth, box.WindowHeight);
    }

    /// <summary>Black over the window outside the letterboxed picture (nothing when the shapes match).</summary>
    private void DrawBars(Letterbox box)
    {
        if (box.Width == box.WindowWidth && box.Height == box.WindowHeight) return;
        var white = GpuTexture.For(Texture.WhitePixel, _device).Image;
        _batch.Begin(SpriteSortMode.Deferred, BlendState.Opaque, SamplerState.PointClamp, DepthStencilState.None, _plain);
        if (box.X > 0)
        {
            _batch.Draw(white, new Rectangle(0, 0, box.X, box.WindowHeight), XColor.Black);
            _batch.Draw(white, new Rectangle(box.X + box.Width, 0, box.WindowWidth - box.X - box.Width, box.WindowHeight), XColor.Black);
        }
        if (box.Y > 0)
        {
            _batch.Draw(white, new Rectangle(0, 0, box.WindowWidth, box.Y), XColor.Black);
            _batch.Draw(white, new Rectangle(0, box.Y + box.Height, box.WindowWidth, box.WindowHeight - box.Y - box.Height), XColor.Black);
        }
        _batch.End();
        DrawCalls++;
    }

    private static XColor Premultiply(Color c)
    {
        float a = Math.Clamp(c.A, 0f, 1f);
        return new XColor(Math.Clamp(c.R, 0f, 1f) * a, Math.Clamp(c.G, 0f, 1f) * a, Math.Clamp(c.B, 0f, 1f) * a, a);
    }

    public void Dispose()
    {
        _effect.Dispose();
        _batch.Dispose();
        _plain.Dispose();
        _clipped.Dispose();
        _atlas.Dispose();
        _glyphAtlas.Dispose();
        _images.Dispose();
    }
}
