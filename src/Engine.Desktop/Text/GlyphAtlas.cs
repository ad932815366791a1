using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Spellstroke.Engine.Desktop.Drawing;
using XColor = Microsoft.Xna.Framework.Color;

namespace Spellstroke.Engine.Desktop.Text;

/// <summary>
/// The drawer's own texture of glyph images, so every glyph of a text, outline and fill, draws from one
/// texture. It holds copies of font glyphs (with a one-texel border, so filtering at their edges reads what
/// it read in the font's atlas) and outline images: a glyph's eight copies on a circle of a given radius
/// over-blended in white, alpha = 1 - prod(1 - a a_k), which a quad tinted with the opaque outline colour
/// turns into what the eight tinted copies give. An outline of alpha below one keeps its own image, made with
/// that alpha. Places are handed out while a frame is prepared; <see cref="Render"/> then draws what is new
/// into the texture, before the frame draws. Full, it starts over empty at the next frame. Places fill it from
/// the top, so the texture starts <see cref="FirstHeight"/> texels tall and doubles (keeping its texels) when a
/// place reaches below it: a first screen's few texts do not make and clear the whole square.
/// </summary>
internal sealed class GlyphAtlas : IDisposable
{
    public const int DefaultSize = 2048;

    /// <summary>The texture's height until a place needs more.</summary>
    public const int FirstHeight = 512;

    /// <summary>Outline radii are kept in these steps of a glyph texel.</summary>
    public const int RadiusSteps = 4;

    /// <summary>A glyph as the font's atlas holds it, with an outline (radius in steps, alpha) or none (a copy).</summary>
    private readonly record struct Key(Texture2D Texture, Rectangle Source, int RadiusX, int RadiusY, int Alpha);

    /// <summary>A rectangle of the atlas; <see cref="Pad"/> texels lie on each side of the glyph's own.</summary>
    public readonly record struct Place(Rectangle Rect, int Pad)
    {
        public bool IsEmpty => Rect.Width == 0;
    }

    private readonly record struct Job(Texture2D Texture, Rectangle Source, Rectangle Dest, int Pad, float RadiusX, float RadiusY, byte Alpha);

    private readonly Dictionary<Key, Place> _places = new();
    private readonly ShelfPacker _packer;
    private readonly List<Job> _jobs = new();
    private readonly OffscreenTexture _target;
    // how far down the places reach
    private int _bottom;

    public GlyphAtlas(GraphicsDevice device, int size = DefaultSize, int firstHeight = FirstHeight)
    {
        _target = new OffscreenTexture(device, size, Math.Min(size, firstHeight));
        _packer = new ShelfPacker(size);
        Generation = NextGeneration();
    }

    // unique across atlases, so a layout's places found in one atlas never pass for another's
    private static int _generations;

    private static int NextGeneration() => Interlocked.Increment(ref _generations);

    /// <summary>Width of the texture in texels, and the most its height grows to.</summary>
    public int Size => _target.Size;

    /// <summary>Height of the texture in texels (it grows as places need).</summary>
    public int Height => _target.Height;

    public Texture2D Texture => _target.Texture;

    /// <summary>Changes whenever the places handed out so far stop being good.</summary>
    public int Generation { get; private set; }

    /// <summary>A place was asked for and there was no room since the atlas last started over.</summary>
    public bool Full { get; private set; }

    /// <summary>Images in the atlas (copies and outlines).</summary>
    public int Count => _places.Count;

    /// <summary>Times the atlas started over.</summary>
    public int Resets { get; private set; }

    /// <summary>Images drawn into the atlas so far.</summary>
    public int Made { get; private set; }

    /// <summary>An outline radius in glyph texels as the atlas keeps it.</summary>
    public static int RadiusKey(float texels) => Math.Max(1, (int)MathF.Round(texels * RadiusSteps));

    /// <summary>The glyph's copy; empty when there is no room.</summary>
    public Place Copy(Texture2D texture, Rectangle source) => Get(new Key(texture, source, 0, 0, 0));

    /// <summary>The glyph's outline image for radii in <see cref="RadiusKey"/> steps and an alpha; empty when there is no room.</summary>
    public Place Outline(Texture2D texture, Rectangle source, int radiusX, int radiusY, byte alpha) =>
        Get(new Key(texture, source, radiusX, radiusY, alpha));

    private Place Get(in Key key)
    {
        if (_places.TryGetValue(key, out var place)) return place;
        bool copy = key.Alpha == 0;
        float rx = key.RadiusX / (float)RadiusSteps, ry = key.RadiusY / (float)RadiusSteps;
        int pad = copy ? 1 : (int)MathF.Ceiling(MathF.Max(rx, ry)) + 1;
        int w = key.Source.Width + 2 * pad, h = key.Source.Height + 2 * pad;
        if (!_packer.TryAdd(w, h, out var at))
        {
            Full = true;
            return default;
        }
        place = new Place(new Rectangle(at.X, at.Y, w, h), pad);
        _bottom = Math.Max(_bottom, at.Y + h);
        _places.Add(key, place);
        _jobs.Add(new Job(key.Texture, key.Source, place.Rect, pad, rx, ry, (byte)key.Alpha));
        return place;
    }

    /// <summary>Forgets every place: the next ones start from an empty texture.</summary>
    public void Reset()
    {
        _places.Clear();
        _packer.Clear();
        _jobs.Clear();
        _target.ClearAtNextDrawing();
        Full = false;
        Generation = NextGeneration();
        Resets++;
    }

    /// <summary>
    /// Makes the texture and has the device set up both of <see cref="Render"/>'s passes once, drawing only
    /// transparent texels where the texture is transparent already: the first frame with text no longer pays
    /// for it. Sets back the render targets that were set.
    /// </summary>
    public void Prepare(SpriteBatch batch, Texture2D white)
    {
        _target.BeginDrawing();
        var texel = new Rectangle(0, 0, 1, 1);
        var corner = new Vector2(Size - 1, Height - 1);
        batch.Begin(SpriteSortMode.Deferred, BlendState.Opaque, SamplerState.PointClamp, DepthStencilState.None, _target.Raster);
        batch.Draw(white, corner, texel, XColor.Transparent);
        batch.End();
        batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.LinearClamp, DepthStencilState.None, _target.Raster);
        batch.Draw(white, corner, texel, XColor.Transparent);
        batch.End();
        _target.EndDrawing();
    }

    /// <summary>
    /// Draws the images placed since the last call into the texture, then sets back the render targets that
    /// were set. Call it before the frame's drawing starts: setting the back buffer again may clear it.
    /// </summary>
    public void Render(SpriteBatch batch)
    {
        if (_jobs.Count == 0) return;
        _target.BeginDrawing();
        if (_bottom > _target.Height)
        {
            int height = _target.Height;
            while (height < _bottom) height *= 2;
            _target.Grow(height, batch);
        }
        // copies texel for texel, outlines as the drawer would over-blend the eight copies
        batch.Begin(SpriteSortMode.Deferred, BlendState.Opaque, SamplerState.PointClamp, DepthStencilState.None, _target.Raster);
        foreach (var j in _jobs)
        {
            if (j.Alpha != 0) continue;
            var src = new Rectangle(j.Source.X - 1, j.Source.Y - 1, j.Source.Width + 2, j.Source.Height + 2);
            batch.Draw(j.Texture, new Vector2(j.Dest.X, j.Dest.Y), src, XColor.White);
        }
        batch.End();
        batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.LinearClamp, DepthStencilState.None, _target.Raster);
        foreach (var j in _jobs)
        {
            if (j.Alpha == 0) continue;
            var tint = new XColor(j.Alpha, j.Alpha, j.Alpha, j.Alpha);
            for (int k = 0; k < 8; k++)
            {
                var at = new Vector2(j.Dest.X + j.Pad + OutlineOffsets.Cos[k] * j.RadiusX, j.Dest.Y + j.Pad + OutlineOffsets.Sin[k] * j.RadiusY);
                batch.Draw(j.Texture, at, j.Source, tint);
            }
        }
        batch.End();
        Made += _jobs.Count;
        _jobs.Clear();
        _target.EndDrawing();
    }

    public void Dispose()
    {
        _target.Dispose();
    }
}
