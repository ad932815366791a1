using FontStashSharp;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Spellstroke.Engine.Core;
using Spellstroke.Engine.Primitives;
using Spellstroke.Engine.Rendering;
using Spellstroke.Engine.UI;
using Color = Spellstroke.Engine.Primitives.Color;
using NVector2 = System.Numerics.Vector2;
using Texture = Spellstroke.Engine.Rendering.Texture;
using XColor = Microsoft.Xna.Framework.Color;

namespace Spellstroke.Engine.Desktop;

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
internal sealed class RenderListDrawer : IDisposable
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

    // mapping ------------------------------------------------------------------------------

    private NVector2 ToVirtual(DrawItem item, NVector2 p) =>
        item.Space == RenderSpace.World ? new NVector2((p.X - _view.X) * _worldToVirtual, (p.Y - _view.Y) * _worldToVirtual) : p;

    private float UnitsToVirtual(DrawItem item) => item.Space == RenderSpace.World ? _worldToVirtual : 1f;

    private Rectangle? ClipOf(DrawItem item)
    {
        if (item.Clip is not { } c) return null;
        var a = _box.VirtualToWindow(ToVirtual(item, new NVector2(c.xMin, c.yMax)));
        var b = _box.VirtualToWindow(ToVirtual(item, new NVector2(c.xMax, c.yMin)));
        int x0 = (int)MathF.Floor(a.X), y0 = (int)MathF.Floor(a.Y), x1 = (int)MathF.Ceiling(b.X), y1 = (int)MathF.Ceiling(b.Y);
        var r = Rectangle.Intersect(new Rectangle(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0)),
            new Rectangle(_box.X, _box.Y, _box.Width, _box.Height));
        return r;
    }

    private void SetClip(Rectangle? clip)
    {
        if (clip == _scissor) return;
        Flush();
        _scissor = clip;
        if (clip is { } r) _device.ScissorRectangle = r;
    }

    // quads and meshes ------------------------------------------------------------------------

    private void DrawQuad(DrawItem item)
    {
        var gpu = GpuTexture.For(item.Texture ?? Texture.WhitePixel, _device);
        var atlas = UseAtlas ? _atlas : null;
        Span<NVector2> c = stackalloc NVector2[4];
        for (int i = 0; i < 4; i++) c[i] = ToVirtual(item, item.Corners[i]);
        float alpha = item.Color.A;

        if (item.OutlineSpread > 0f)
        {
            float d = MathF.Max(item.OutlineSpread * UnitsToVirtual(item), 1f / _box.Scale);
            var oc = Premultiply(item.OutlineColor with { A = item.OutlineColor.A * alpha });
            var silUv = item.Uv;
            var sil = gpu.SilhouetteIn(atlas, ref silUv);
            for (int k = 0; k < OutlineOffsets.Count; k++)
            {
                var off = new NVector2(OutlineOffsets.Cos[k], OutlineOffsets.Sin[k]) * d;
                AddQuad(sil, SamplerState.LinearClamp, c[0] + off, c[1] + off, c[2] + off, c[3] + off, silUv, oc);
            }
        }

        var uv = item.Uv;
        AddQuad(gpu.ImageIn(atlas, ref uv), SamplerState.LinearClamp, c[0], c[1], c[2], c[3], uv, Premultiply(item.Color));

        if (item.FillPhase > 0f)
        {
            float k = Math.Clamp(item.FillPhase, 0f, 1f) * item.FillColor.A * alpha;
            var fc = new XColor(item.FillColor.R * k, item.FillColor.G * k, item.FillColor.B * k, k);
            var fillUv = item.Uv;
            AddQuad(gpu.SilhouetteIn(atlas, ref fillUv), SamplerState.LinearClamp, c[0], c[1], c[2], c[3], fillUv, fc);
        }
    }

    private void DrawMesh(DrawItem item)
    {
        if (item.Vertices is not { Length: > 0 } || item.Indices is not { Length: > 0 }) return;
        var gpu = GpuTexture.For(item.Texture ?? Texture.WhitePixel, _device);
        AddMesh(item, gpu.Image, null);
        if (item.FillPhase > 0f)
        {
            float k = Math.Clamp(item.FillPhase, 0f, 1f) * item.FillColor.A * item.Color.A;
            AddMesh(item, gpu.Silhouette, new XColor(item.FillColor.R * k, item.FillColor.G * k, item.FillColor.B * k, k));
        }
    }

    /// <summary>The item's triangles; with a colour given, every vertex takes it (the flash over the mesh).</summary>
    private void AddMesh(DrawItem item, Texture2D tex, XColor? only)
    {
        var verts = item.Vertices!;
        var indices = item.Indices!;
        int n = verts.Length;
        Use(tex, SamplerState.LinearWrap, false, n, indices.Length);
        var uvs = item.Uvs;
        var colors = item.Colors;
        var tint = item.Color;
        int baseVertex = _vertexCount;
        for (int i = 0; i < n; i++)
        {
            var p = ToVirtual(item, verts[i]);
            var uv = uvs != null && i < uvs.Length ? uvs[i] : NVector2.Zero;
            var col = only ?? Premultiply(colors != null && i < colors.Length ? colors[i] * tint : tint);
            _vertices[_vertexCount++] = new VertexPositionColorTexture(new Vector3(p.X, p.Y, 0), col, new Vector2(uv.X, uv.Y));
        }
        foreach (int idx in indices)
            _indices[_indexCount++] = baseVertex + ((uint)idx < (uint)n ? idx : 0);
    }

    private void AddQuad(Texture2D tex, SamplerState sampler, NVector2 bl, NVector2 tl, NVector2 tr, NVector2 br,
        System.Numerics.Vector4 uv, XColor color)
    {
        Use(tex, sampler, false, 4, 6);
        int v = _vertexCount;
        _vertices[v] = new VertexPositionColorTexture(new Vector3(bl.X, bl.Y, 0), color, new Vector2(uv.X, uv.W));
        _vertices[v + 1] = new VertexPositionColorTexture(new Vector3(tl.X, tl.Y, 0), color, new Vector2(uv.X, uv.Y));
        _vertices[v + 2] = new VertexPositionColorTexture(new Vector3(tr.X, tr.Y, 0), color, new Vector2(uv.Z, uv.Y));
        _vertices[v + 3] = new VertexPositionColorTexture(new Vector3(br.X, br.Y, 0), color, new Vector2(uv.Z, uv.W));
        int i = _indexCount;
        _indices[i] = v; _indices[i + 1] = v + 1; _indices[i + 2] = v + 2;
        _indices[i + 3] = v; _indices[i + 4] = v + 2; _indices[i + 5] = v + 3;
        _vertexCount += 4;
        _indexCount += 6;
    }

    /// <summary>Makes room for the next primitives with this texture, sampler and space, flushing when one changes.</summary>
    private void Use(Texture2D tex, SamplerState sampler, bool pixelSpace, int vertices, int indices)
    {
        if (!ReferenceEquals(tex, _texture) || !ReferenceEquals(sampler, _sampler) || pixelSpace != _pixelSpace)
        {
            Flush();
            _texture = tex;
            _sampler = sampler;
            _pixelSpace = pixelSpace;
        }
        if (_vertexCount + vertices > _vertices.Length || _indexCount + indices > _indices.Length)
        {
            Flush();
            if (vertices > _vertices.Length) Array.Resize(ref _vertices, vertices);
            if (indices > _indices.Length) Array.Resize(ref _indices, indices);
        }
    }

    private void Flush()
    {
        if (_indexCount == 0 || _texture == null) { _vertexCount = _indexCount = 0; return; }
        _device.BlendState = BlendState.AlphaBlend;
        _device.DepthStencilState = DepthStencilState.None;
        _device.RasterizerState = _scissor == null ? _plain : _clipped;
        if (_pixelSpace != _effectInPixels)
        {
            _effect.Projection = _pixelSpace ? _pixelProjection : _virtualProjection;
            _effectInPixels = _pixelSpace;
        }
        _effect.Texture = _texture;
        _effect.CurrentTechnique.Passes[0].Apply();
        _device.SamplerStates[0] = _sampler;
        _device.DrawUserIndexedPrimitives(PrimitiveType.TriangleList, _vertices, 0, _vertexCount, _indices, 0, _indexCount / 3);
        DrawCalls++;
        _vertexCount = _indexCount = 0;
    }

    // text ---------------------------------------------------------------------------------------

    /// <summary>A text item worked out before the frame draws: its layout, rectangle, outline and atlas key.</summary>
    private readonly record struct TextPlan(GlyphLayout? Layout, float Left, float Right, float Top, float Bottom,
        float LineHeight, float Outline, XColor OutlineColor, XColor OutlineTint, GlyphLayout.PlacesKey Key, bool Image);

    private readonly List<TextPlan> _plans = new();
    private int _planIndex;
    private readonly List<GlyphLayout> _scratch = new();
    private int _scratchUsed;

    /// <summary>
    /// Draws every text outline as its glyphs at eight offsets from the font's atlas, as the outline's
    /// reference picture; otherwise an outline is one image a glyph from <see cref="GlyphAtlas"/>.
    /// </summary>
    internal bool OutlineCopies { get; set; }

    /// <summary>
    /// Texts draw as whole images (<see cref="TextImages"/>); off (the default), glyph by glyph. Images win on
    /// a still frame, but in play damage numbers change their look every frame and each new look is a new
    /// image: the window's frames then came out slower and far more uneven.
    /// </summary>
    internal bool WholeTextImages { get; set; }

    /// <summary>A glyph quad as drawn (viewport pixels, y down), with its text item.</summary>
    internal readonly record struct GlyphQuad(DrawItem Item, Texture2D Texture, Vector2 Position, Vector2 Size, Vector2 TexTopLeft, Vector2 TexBottomRight, XColor Color);

    /// <summary>When set, every glyph quad drawn is added to it (the benchmarks' bare loop draws them again).</summary>
    internal List<GlyphQuad>? GlyphCapture { get; set; }

    private DrawItem? _textItem;

    private static void Replace<T>(ref T field, T value) where T : class, IDisposable
    {
        if (ReferenceEquals(value, field)) return;
        field.Dispose();
        field = value;
    }

    /// <summary>The whole-text images; a new one replaces (and disposes) the one in use.</summary>
    internal TextImages Images
    {
        get => _images;
        set => Replace(ref _images, value);
    }

    /// <summary>The glyph atlas; a new one replaces (and disposes) the one in use.</summary>
    internal GlyphAtlas Glyphs
    {
        get => _glyphAtlas;
        set => Replace(ref _glyphAtlas, value);
    }

    /// <summary>
    /// Lays out the list's texts and finds their glyphs' places in the atlas, then draws what is new into it:
    /// before the frame, as drawing into the atlas changes the render target.
    /// </summary>
    private void PrepareTexts(RenderList list, Camera? camera)
    {
        _plans.Clear();
        _planIndex = 0;
        _scratchUsed = 0;
        if (_glyphAtlas.Full) _glyphAtlas.Reset();
        // a full image texture takes no new texts for a while (they draw glyph by glyph), then starts over
        if (_images.Full && ++_imagesFullFrames >= 120)
        {
            _images.Reset();
            _imagesFullFrames = 0;
        }
        var items = list.Items;
        for (int i = 0; i < items.Count; i++)
        {
            var item = items[i];
            if (item.Kind != DrawKind.Text || (item.Space == RenderSpace.World && camera == null)) continue;
            _plans.Add(Plan(item));
        }
        _glyphAtlas.Render(_batch);
        _images.Render(_batch);
    }

    private TextPlan Plan(DrawItem item)
    {
        if (_fonts == null || item.Runs is not { Length: > 0 } runs || !(item.FontSize > 0)) return default;
        float s = _box.Scale;
        float toPx = UnitsToVirtual(item) * s;
        var (font, glyphScale) = _fonts.Get(item.FontSize * toPx, item.Bold);

        // the layout rectangle in viewport pixels (y down)
        var a = ToVirtual(item, item.Corners[0]);
        var b = ToVirtual(item, item.Corners[2]);
        float left = MathF.Min(a.X, b.X) * s, right = MathF.Max(a.X, b.X) * s;
        float top = (_box.VirtualHeight - MathF.Max(a.Y, b.Y)) * s, bottom = (_box.VirtualHeight - MathF.Min(a.Y, b.Y)) * s;

        _glyphSource.Use(font, glyphScale);
        var scratch = item.LayoutSlot == null ? NextScratch() : null;
        var layout = _textLines.LayoutFor(item.LayoutSlot, scratch!, runs, _glyphSource, right - left, item.Wrap);

        float outline = item.TextOutline is { A: > 0 } ? MathF.Max(1f, item.TextOutlineWidth * toPx) : 0f;
        var oc = item.TextOutline ?? default;
        var outlineColor = outline > 0 ? Premultiply(oc with { A = oc.A * item.Color.A }) : XColor.Transparent;
        if (outlineColor.A == 0) outline = 0;
        var key = outline > 0
            ? new GlyphLayout.PlacesKey(_glyphAtlas.Generation, GlyphAtlas.RadiusKey(outline / glyphScale), GlyphAtlas.RadiusKey(outline / glyphScale), outlineColor.A)
            : new GlyphLayout.PlacesKey(_glyphAtlas.Generation, 0, 0, 0);
        if (!OutlineCopies && layout.PlacesFor != key) FindPlaces(layout, key);
        var plan = new TextPlan(layout, left, right, top, bottom, font.LineHeight * glyphScale, outline, outlineColor,
            Premultiply(oc with { A = 1 }), key, false);
        return !OutlineCopies && WholeTextImages && TextImage(item, plan) ? plan with { Image = true } : plan;
    }

    /// <summary>
    /// Whether the text draws as its whole image: the one made for its look (layout, colours, outline, its
    /// lines' places from the first's) when it keeps it, else a new one, while the image texture has room.
    /// </summary>
    private bool TextImage(DrawItem item, in TextPlan plan)
    {
        var layout = plan.Layout!;
        var runs = item.Runs!;
        bool same = layout.LookLayout == layout.Layouts && layout.LookOutline == plan.Outline
            && layout.LookOutlineColor == plan.OutlineColor && layout.LookColors.Count == runs.Length;
        for (int r = 0; same && r < runs.Length; r++) same = layout.LookColors[r] == Premultiply(runs[r].Color * item.Color);
        var zero = LineOrigin(item, plan, 0);
        for (int li = 1; same && li < layout.Lines.Count; li++) same = layout.LookOrigins[li] == (LineOrigin(item, plan, li) - zero);
        if (same && !layout.Image.IsEmpty && layout.ImageGeneration == _images.Generation) return true;
        if (!same)
        {
            layout.LookLayout = layout.Layouts;
            layout.LookOutline = plan.Outline;
            layout.LookOutlineColor = plan.OutlineColor;
            layout.LookOutlineTint = plan.OutlineTint;
            layout.LookColors.Clear();
            for (int r = 0; r < runs.Length; r++) layout.LookColors.Add(Premultiply(runs[r].Color * item.Color));
            layout.LookOrigins.Clear();
            for (int li = 0; li < layout.Lines.Count; li++) layout.LookOrigins.Add(LineOrigin(item, plan, li) - zero);
        }
        layout.Image = default;
        // the image draws the outlines from the glyph atlas: only with places found for this outline
        return layout.PlacesFor == plan.Key && !_images.Full && _images.TryAdd(layout, _glyphAtlas);
    }

    /// <summary>Line <paramref name="li"/>'s origin in viewport pixels, on a whole pixel.</summary>
    private static Point LineOrigin(DrawItem item, in TextPlan plan, int li)
    {
        var lines = plan.Layout!.Lines;
        float step = plan.LineHeight * item.LineSpacing;
        float total = plan.LineHeight + step * (lines.Count - 1);
        float fy = WorldText.AnchorYFromTop(item.Alignment), fx = WorldText.AnchorX(item.Alignment);
        float y = plan.Top + (plan.Bottom - plan.Top - total) * fy;
        for (int i = 0; i < li; i++) y += step;
        float x = plan.Left + (plan.Right - plan.Left - lines[li].Width) * fx;
        return new Point((int)MathF.Round(x), (int)MathF.Round(y));
    }

    private GlyphLayout NextScratch()
    {
        if (_scratchUsed == _scratch.Count) _scratch.Add(new GlyphLayout());
        return _scratch[_scratchUsed++];
    }

    /// <summary>Every glyph's copy, and its outline image when the key has an outline; the atlas makes what it lacks.</summary>
    private void FindPlaces(GlyphLayout layout, GlyphLayout.PlacesKey key)
    {
        var places = layout.Places;
        places.Clear();
        var glyphs = layout.Glyphs;
        for (int i = 0; i < glyphs.Count; i++)
        {
            var g = glyphs[i];
            if (g.Texture is not { } tex)
            {
                places.Add(default);
                continue;
            }
            var src = g.Source ?? new Rectangle(0, 0, tex.Width, tex.Height);
            var fill = _glyphAtlas.Copy(tex, src);
            var outline = key.Alpha > 0 ? _glyphAtlas.Outline(tex, src, key.RadiusX, key.RadiusY, (byte)key.Alpha) : default;
            places.Add(new GlyphLayout.AtlasPlaces(fill, outline));
        }
        layout.PlacesFor = key;
    }

    private void DrawText(DrawItem item, in TextPlan plan)
    {
        if (plan.Layout is not { } layout || item.Runs is not { } runs) return;
        _textItem = item;
        // a layout drawn twice in a frame with another outline has its places for the other one
        bool fromAtlas = !OutlineCopies && layout.PlacesFor == plan.Key;
        if (plan.Image)
        {
            var at = LineOrigin(item, plan, 0) + layout.ImageOffset;
            var r = layout.Image.Rect;
            float t = 1f / _images.Size;
            AddGlyphQuad(_images.Texture, new Vector2(at.X, at.Y), r.Width, r.Height,
                new Vector2(r.X * t, r.Y * t), new Vector2((r.X + r.Width) * t, (r.Y + r.Height) * t), XColor.White);
            return;
        }
        var lines = layout.Lines;
        float lineHeight = plan.LineHeight;
        float step = lineHeight * item.LineSpacing;
        float total = lineHeight + step * (lines.Count - 1);
        float fy = WorldText.AnchorYFromTop(item.Alignment), fx = WorldText.AnchorX(item.Alignment);
        float y = plan.Top + (plan.Bottom - plan.Top - total) * fy;
        float outline = plan.Outline;
        for (int li = 0; li < lines.Count; li++)
        {
            var line = lines[li];
            float x = plan.Left + (plan.Right - plan.Left - line.Width) * fx;
            var origin = new Vector2(MathF.Round(x), MathF.Round(y));
            if (outline > 0)
            {
                if (fromAtlas) DrawOutlines(layout, line, origin, plan);
                else
                {
                    for (int k = 0; k < 8; k++)
                    {
                        var off = new Vector2(OutlineOffsets.Cos[k] * outline, OutlineOffsets.Sin[k] * outline);
                        DrawLine(layout, line, origin + off, plan.OutlineColor, useRunColours: false, runs, item.Color, false);
                    }
                }
            }
            DrawLine(layout, line, origin, default, useRunColours: true, runs, item.Color, fromAtlas);
            y += step;
        }
    }

    /// <summary>A line's outline images, each glyph's at its place; a glyph without one gets the eight copies.</summary>
    private void DrawOutlines(GlyphLayout layout, GlyphLayout.Line line, Vector2 at, in TextPlan plan)
    {
        var segments = layout.Segments;
        var glyphs = layout.Glyphs;
        var places = layout.Places;
        float x = at.X;
        for (int si = line.FirstSegment, sEnd = line.FirstSegment + line.SegmentCount; si < sEnd; si++)
        {
            var seg = segments[si];
            var pos = new Vector2(x, at.Y);
            for (int gi = seg.FirstGlyph, gEnd = seg.FirstGlyph + seg.GlyphCount; gi < gEnd; gi++)
            {
                var place = places[gi].Outline;
                if (!place.IsEmpty) AddAtlasGlyph(glyphs[gi], place, pos, plan.OutlineTint, whole: true);
                else
                {
                    for (int k = 0; k < 8; k++)
                        AddGlyph(glyphs[gi], pos + new Vector2(OutlineOffsets.Cos[k] * plan.Outline, OutlineOffsets.Sin[k] * plan.Outline), plan.OutlineColor);
                }
            }
            x += seg.Width;
        }
    }

    private void DrawLine(GlyphLayout layout, GlyphLayout.Line line, Vector2 at, XColor fixedColor, bool useRunColours, TextRun[] runs, Color tint, bool fromAtlas)
    {
        var segments = layout.Segments;
        var glyphs = layout.Glyphs;
        var places = layout.Places;
        float x = at.X;
        for (int si = line.FirstSegment, sEnd = line.FirstSegment + line.SegmentCount; si < sEnd; si++)
        {
            var seg = segments[si];
            var color = useRunColours ? Premultiply(runs[seg.Run].Color * tint) : fixedColor;
            var pos = new Vector2(x, at.Y);
            for (int gi = seg.FirstGlyph, gEnd = seg.FirstGlyph + seg.GlyphCount; gi < gEnd; gi++)
            {
                if (fromAtlas && places[gi].Fill is { IsEmpty: false } fill) AddAtlasGlyph(glyphs[gi], fill, pos, color, whole: false);
                else AddGlyph(glyphs[gi], pos, color);
            }
            x += seg.Width;
        }
    }

    /// <summary>A glyph quad at <paramref name="at"/> plus its place, built as SpriteBatch builds an unrotated sprite.</summary>
    private void AddGlyph(in PlacedGlyph g, Vector2 at, XColor color)
    {
        if (g.Texture is not { } tex) return;
        var p = g.Position + at;
        if (g.Source is { } src)
        {
            float tw = 1f / tex.Width, th = 1f / tex.Height;
            AddGlyphQuad(tex, p, src.Width * g.Scale.X, src.Height * g.Scale.Y,
                new Vector2(src.X * tw, src.Y * th), new Vector2((src.X + src.Width) * tw, (src.Y + src.Height) * th), color);
        }
        else AddGlyphQuad(tex, p, tex.Width * g.Scale.X, tex.Height * g.Scale.Y, Vector2.Zero, Vector2.One, color);
    }

    /// <summary>
    /// A glyph drawn from its image in the atlas: the whole image (an outline, reaching past the glyph by the
    /// image's pad) or only the glyph's own rectangle (a copy, whose border is there for filtering).
    /// </summary>
    private void AddAtlasGlyph(in PlacedGlyph g, GlyphAtlas.Place place, Vector2 at, XColor color, bool whole)
    {
        var r = place.Rect;
        var p = g.Position + at;
        if (whole) p -= new Vector2(place.Pad * g.Scale.X, place.Pad * g.Scale.Y);
        else r.Inflate(-place.Pad, -place.Pad);
        float tx = 1f / _glyphAtlas.Size, ty = 1f / _glyphAtlas.Height;
        AddGlyphQuad(_glyphAtlas.Texture, p, r.Width * g.Scale.X, r.Height * g.Scale.Y,
            new Vector2(r.X * tx, r.Y * ty), new Vector2((r.X + r.Width) * tx, (r.Y + r.Height) * ty), color);
    }

    private void AddGlyphQuad(Texture2D tex, Vector2 p, float w, float h, Vector2 tl, Vector2 br, XColor color)
    {
        Use(tex, SamplerState.LinearClamp, true, 4, 6);
        GlyphCapture?.Add(new GlyphQuad(_textItem!, tex, p, new Vector2(w, h), tl, br, color));
        int v = _vertexCount;
        _vertices[v] = new VertexPositionColorTexture(new Vector3(p.X, p.Y, 0), color, tl);
        _vertices[v + 1] = new VertexPositionColorTexture(new Vector3(p.X + w, p.Y, 0), color, new Vector2(br.X, tl.Y));
        _vertices[v + 2] = new VertexPositionColorTexture(new Vector3(p.X, p.Y + h, 0), color, new Vector2(tl.X, br.Y));
        _vertices[v + 3] = new VertexPositionColorTexture(new Vector3(p.X + w, p.Y + h, 0), color, br);
        int i = _indexCount;
        _indices[i] = v; _indices[i + 1] = v + 1; _indices[i + 2] = v + 2;
        _indices[i + 3] = v + 1; _indices[i + 4] = v + 3; _indices[i + 5] = v + 2;
        _vertexCount += 4;
        _indexCount += 6;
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
