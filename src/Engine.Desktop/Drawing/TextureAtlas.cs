using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Texture = Spellstroke.Engine.Rendering.Texture;

namespace Spellstroke.Engine.Desktop.Drawing;

/// <summary>
/// Small textures share pages so that sprites of different textures draw in one batch. A texture's image goes
/// in the first time a quad draws it, premultiplied as <see cref="GpuTexture.Image"/>, and its silhouette the
/// first time that is drawn, each with its edge pixels repeated into the padding so linear sampling at its
/// border reads what clamping its own texture would. A texture that is too large, or whose pixels change after
/// it went in, is drawn from its own texture from then on. When every page is full, what finds no room draws
/// from its own texture, and at the next frame (at most once every <see cref="FramesBetweenClears"/> frames)
/// the pages are emptied and every texture goes in again when next drawn. Only texture coordinates inside the
/// image map into a page: beyond it, clamping needs the texture's own edges. Places fill a page from the top,
/// so a page's texture starts <see cref="FirstPageHeight"/> texels tall and doubles (keeping its texels) when a
/// place reaches below it; <see cref="BeforeGrow"/> has what still draws from the old texture drawn first.
/// </summary>
internal sealed class TextureAtlas : IDisposable
{
    public const int DefaultPageSize = 2048;
    public const int DefaultPadding = 2;

    /// <summary>A page texture's height until a place needs more.</summary>
    public const int FirstPageHeight = 512;

    private readonly GraphicsDevice _device;
    private readonly AtlasPacker _packer;
    private readonly List<Texture2D> _pages = new();
    private readonly List<int> _heights = new();
    private readonly int _firstHeight;
    private byte[] _scratch = Array.Empty<byte>();
    private int _frame, _clearedAt, _generation;
    private bool _clearAtNextFrame;

    public TextureAtlas(GraphicsDevice device, int pageSize = DefaultPageSize, int maxSide = 1024, int maxArea = 1024 * 512,
        int padding = DefaultPadding, int maxPages = 4, int framesBetweenClears = 600, int firstHeight = FirstPageHeight)
    {
        _device = device;
        _firstHeight = Math.Clamp(firstHeight, 1, pageSize);
        _packer = new AtlasPacker(pageSize, maxSide, maxArea, padding, maxPages);
        FramesBetweenClears = framesBetweenClears;
        _clearedAt = -framesBetweenClears;
    }

    public int PageSize => _packer.PageSize;
    /// <summary>Page textures made so far (kept when the pages are emptied).</summary>
    public int PageCount => _pages.Count;
    /// <summary>Images and silhouettes that went in (including those that left since).</summary>
    public int Placed { get; private set; }
    /// <summary>How many times the pages were emptied.</summary>
    public int Generation => _generation;
    public int FramesBetweenClears { get; }
    public bool IsDisposed { get; private set; }

    public Texture2D Page(int index) => _pages[index];

    /// <summary>The height of a page's texture in texels (it grows as places need, up to <see cref="PageSize"/>).</summary>
    public int PageHeight(int index) => _heights[index];

    /// <summary>
    /// Called before a page's texture is replaced by a taller one: whatever still holds the old texture and
    /// texture coordinates made for its height (a batch not drawn yet) draws now.
    /// </summary>
    public Action? BeforeGrow { get; set; }

    /// <summary>
    /// Called before anything of a frame is drawn: the pages are emptied here, never while a batch may still
    /// read them.
    /// </summary>
    public void NextFrame()
    {
        _frame++;
        if (!_clearAtNextFrame) return;
        _clearAtNextFrame = false;
        _packer.Clear();
        _generation++;
        _clearedAt = _frame;
    }

    /// <summary>Makes the first page now rather than at the first quad that goes in.</summary>
    public void Prepare()
    {
        if (!IsDisposed && _pages.Count == 0) AddPage();
    }

    /// <summary>Whether an image of this size may go in (else it draws from its own texture).</summary>
    public bool Accepts(int width, int height) => _packer.Accepts(width, height);

    /// <summary>Empties the pages at the next frame, however soon (a test starting from empty pages).</summary>
    internal void EmptyAtNextFrame() => _clearAtNextFrame = true;

    /// <summary>
    /// The page to draw <paramref name="gpu"/>'s image (or silhouette) from, with <paramref name="uv"/> (u0, v0,
    /// u1, v1 in the texture) mapped into it; false when it must be drawn from its own texture.
    /// </summary>
    public bool TryMap(GpuTexture gpu, bool silhouette, ref System.Numerics.Vector4 uv, out Texture2D page)
    {
        page = null!;
        if (IsDisposed || gpu.AtlasRefused || !Inside(uv.X) || !Inside(uv.Y) || !Inside(uv.Z) || !Inside(uv.W)) return false;
        var source = gpu.Source;
        if (!ReferenceEquals(gpu.Atlas, this))
        {
            // a texture held by an atlas that is gone may come in here
            if (gpu.Atlas is { IsDisposed: false }) return false;
            gpu.Atlas = this;
            gpu.ImagePlace = gpu.SilhouettePlace = null;
            Renew(gpu);
        }
        else if (gpu.AtlasVersion != source.Version)
        {
            if (gpu.ImagePlace != null || gpu.SilhouettePlace != null)
            {
                gpu.Atlas = null;
                gpu.AtlasRefused = true;
                return false;
            }
            gpu.AtlasVersion = source.Version;
        }
        if (gpu.AtlasGeneration != _generation) Renew(gpu);
        if (gpu.AtlasNoRoom)
        {
            if (_frame - _clearedAt >= FramesBetweenClears) _clearAtNextFrame = true;
            return false;
        }

        var place = silhouette ? gpu.SilhouettePlace : gpu.ImagePlace;
        if (place == null)
        {
            if (!_packer.Accepts(source.Width, source.Height))
            {
                gpu.AtlasRefused = true;
                return false;
            }
            if (!_packer.TryPlace(source.Width, source.Height, out var p))
            {
                gpu.AtlasNoRoom = true;
                if (_frame - _clearedAt >= FramesBetweenClears) _clearAtNextFrame = true;
                return false;
            }
            while (_pages.Count <= p.Page) AddPage();
            Reach(p.Page, p.Y + p.Height + _packer.Padding);
            Upload(_pages[p.Page], source, p, silhouette);
            Placed++;
            place = p;
            if (silhouette) gpu.SilhouettePlace = p;
            else gpu.ImagePlace = p;
        }
        var at = place.Value;
        page = _pages[at.Page];
        float ku = 1f / _packer.PageSize, kv = 1f / _heights[at.Page];
        uv = new System.Numerics.Vector4((at.X + uv.X * at.Width) * ku, (at.Y + uv.Y * at.Height) * kv,
            (at.X + uv.Z * at.Width) * ku, (at.Y + uv.W * at.Height) * kv);
        return true;
    }

    private void AddPage()
    {
        _pages.Add(new Texture2D(_device, _packer.PageSize, _firstHeight, false, SurfaceFormat.Color));
        _heights.Add(_firstHeight);
    }

    /// <summary>Makes the page's texture reach down to <paramref name="bottom"/>: a taller one with the old texels copied in.</summary>
    private void Reach(int page, int bottom)
    {
        int old = _heights[page], height = old;
        if (bottom <= old) return;
        while (height < bottom) height *= 2;
        height = Math.Min(height, _packer.PageSize);
        BeforeGrow?.Invoke();
        // the copy's buffer is not kept: a page grows twice at most
        int length = _packer.PageSize * old * 4;
        var texels = GC.AllocateUninitializedArray<byte>(length);
        var rows = new Rectangle(0, 0, _packer.PageSize, old);
        _pages[page].GetData(0, rows, texels, 0, length);
        var grown = new Texture2D(_device, _packer.PageSize, height, false, SurfaceFormat.Color);
        grown.SetData(0, rows, texels, 0, length);
        _pages[page].Dispose();
        _pages[page] = grown;
        _heights[page] = height;
    }

    /// <summary>The texture's entry for this generation of the pages: nothing placed yet.</summary>
    private void Renew(GpuTexture gpu)
    {
        gpu.AtlasGeneration = _generation;
        gpu.AtlasVersion = gpu.Source.Version;
        gpu.AtlasNoRoom = false;
        if (gpu.ImagePlace != null || gpu.SilhouettePlace != null) gpu.ImagePlace = gpu.SilhouettePlace = null;
    }

    private static bool Inside(float t) => t >= 0f && t <= 1f;

    /// <summary>The image premultiplied (or its silhouette) with its edges repeated over the padding.</summary>
    private void Upload(Texture2D page, Texture source, AtlasPlace place, bool silhouette)
    {
        int pad = _packer.Padding, w = place.Width, h = place.Height;
        int pw = w + 2 * pad, ph = h + 2 * pad;
        int length = pw * ph * 4;
        if (_scratch.Length < length) _scratch = new byte[length];
        var o = _scratch;
        var rgba = source.Pixels;
        for (int y = 0; y < ph; y++)
        {
            int sy = Math.Clamp(y - pad, 0, h - 1);
            int row = y * pw * 4;
            if (silhouette)
            {
                for (int x = 0; x < pw; x++)
                    GpuTexture.PremultiplyPixel(rgba, (sy * w + Math.Clamp(x - pad, 0, w - 1)) * 4, o, row + x * 4, silhouette);
                continue;
            }
            // the row's own pixels, then its first and last repeated over the padding
            GpuTexture.PremultiplyRun(rgba, sy * w * 4, o, row + pad * 4, w);
            for (int x = 0; x < pad; x++)
            {
                Array.Copy(o, row + pad * 4, o, row + x * 4, 4);
                Array.Copy(o, row + (pad + w - 1) * 4, o, row + (pad + w + x) * 4, 4);
            }
        }
        page.SetData(0, new Rectangle(place.X - pad, place.Y - pad, pw, ph), o, 0, length);
    }

    public void Dispose()
    {
        IsDisposed = true;
        foreach (var t in _pages) t.Dispose();
        _pages.Clear();
        _heights.Clear();
    }
}
