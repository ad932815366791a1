using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Spellstroke.Engine.Desktop.Drawing;
using XColor = Microsoft.Xna.Framework.Color;

namespace Spellstroke.Engine.Desktop.Text;

/// <summary>
/// Whole texts drawn once into a texture of their own, outlines and fills as the drawer would draw their
/// glyphs (each line's outline images from the <see cref="GlyphAtlas"/>, then its fills, over-blended onto
/// transparent), so a text that keeps its look draws as one quad: over-blending is associative, and the text
/// lands on whole pixels, so the quad gives the picture its glyphs give. Places are handed out while a frame is
/// prepared and drawn in by <see cref="Render"/> before the frame draws (after the glyph atlas's); full, it
/// takes no more until it starts over.
/// </summary>
internal sealed class TextImages : IDisposable
{
    public const int DefaultSize = 2048;

    /// <summary>Room around the glyphs' quads and their outline offsets, for filtering at their edges.</summary>
    private const int Margin = 1;

    private readonly record struct Job(GlyphLayout Layout, Point LineZero, GlyphAtlas Atlas);

    private readonly ShelfPacker _packer;
    private readonly List<Job> _jobs = new();
    private readonly OffscreenTexture _target;
    private static int _generations;

    public TextImages(GraphicsDevice device, int size = DefaultSize)
    {
        _target = new OffscreenTexture(device, size);
        _packer = new ShelfPacker(size);
        Generation = Interlocked.Increment(ref _generations);
    }

    public int Size => _target.Size;

    public Texture2D Texture => _target.Texture;

    /// <summary>Changes whenever the places handed out so far stop being good (unique across instances).</summary>
    public int Generation { get; private set; }

    /// <summary>A place was asked for and there was no room since the last start.</summary>
    public bool Full { get; private set; }

    /// <summary>Texts drawn in so far.</summary>
    public int Made { get; private set; }

    /// <summary>
    /// A place for the layout's text in its recorded look (<see cref="GlyphLayout.LookColors"/>, origins and
    /// outline), or an empty one when there is no room; the layout keeps the place and where line 0's origin
    /// lies in it.
    /// </summary>
    public bool TryAdd(GlyphLayout layout, GlyphAtlas atlas)
    {
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        var lines = layout.Lines;
        var segments = layout.Segments;
        var glyphs = layout.Glyphs;
        float o = layout.LookOutline;
        for (int li = 0; li < lines.Count; li++)
        {
            var line = lines[li];
            var at = layout.LookOrigins[li];
            float x = at.X;
            for (int si = line.FirstSegment; si < line.FirstSegment + line.SegmentCount; si++)
            {
                var seg = segments[si];
                for (int gi = seg.FirstGlyph; gi < seg.FirstGlyph + seg.GlyphCount; gi++)
                {
                    var g = glyphs[gi];
                    if (g.Texture is not { } tex) continue;
                    var size = g.Source is { } src ? new Vector2(src.Width, src.Height) : new Vector2(tex.Width, tex.Height);
                    float px = x + g.Position.X, py = at.Y + g.Position.Y;
                    minX = MathF.Min(minX, px - o);
                    minY = MathF.Min(minY, py - o);
                    maxX = MathF.Max(maxX, px + size.X * g.Scale.X + o);
                    maxY = MathF.Max(maxY, py + size.Y * g.Scale.Y + o);
                }
                x += seg.Width;
            }
        }
        if (minX > maxX) return false;
        int x0 = (int)MathF.Floor(minX) - Margin, y0 = (int)MathF.Floor(minY) - Margin;
        int w = (int)MathF.Ceiling(maxX) + Margin - x0, h = (int)MathF.Ceiling(maxY) + Margin - y0;
        if (!_packer.TryAdd(w, h, out var place))
        {
            Full = true;
            return false;
        }
        layout.Image = new GlyphAtlas.Place(new Rectangle(place.X, place.Y, w, h), 0);
        layout.ImageOffset = new Point(x0, y0);
        layout.ImageGeneration = Generation;
        // the atlas's texture is read when the job is drawn: it may grow (a new texture) before then
        _jobs.Add(new Job(layout, new Point(place.X - x0, place.Y - y0), atlas));
        return true;
    }

    public void Reset()
    {
        _packer.Clear();
        _jobs.Clear();
        _target.ClearAtNextDrawing();
        Full = false;
        Generation = Interlocked.Increment(ref _generations);
    }

    /// <summary>Draws the texts placed since the last call into the texture (before the frame draws: it changes the render target).</summary>
    public void Render(SpriteBatch batch)
    {
        if (_jobs.Count == 0) return;
        _target.BeginDrawing();
        batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.LinearClamp, DepthStencilState.None, _target.Raster);
        foreach (var job in _jobs) Draw(batch, job);
        batch.End();
        Made += _jobs.Count;
        _jobs.Clear();
        _target.EndDrawing();
    }

    private static void Draw(SpriteBatch batch, in Job job)
    {
        var layout = job.Layout;
        var lines = layout.Lines;
        float o = layout.LookOutline;
        for (int li = 0; li < lines.Count; li++)
        {
            var at = new Vector2(job.LineZero.X + layout.LookOrigins[li].X, job.LineZero.Y + layout.LookOrigins[li].Y);
            if (o > 0) DrawOutlines(batch, layout, lines[li], at, job.Atlas.Texture);
            DrawLine(batch, layout, lines[li], at, null);
        }
    }

    /// <summary>Each glyph's outline image (as the drawer draws it), or its eight copies when the atlas had no room.</summary>
    private static void DrawOutlines(SpriteBatch batch, GlyphLayout layout, GlyphLayout.Line line, Vector2 at, Texture2D atlas)
    {
        var segments = layout.Segments;
        var glyphs = layout.Glyphs;
        var places = layout.Places;
        float o = layout.LookOutline;
        float x = at.X;
        for (int si = line.FirstSegment; si < line.FirstSegment + line.SegmentCount; si++)
        {
            var seg = segments[si];
            for (int gi = seg.FirstGlyph; gi < seg.FirstGlyph + seg.GlyphCount; gi++)
            {
                var g = glyphs[gi];
                if (g.Texture is not { } tex) continue;
                var pos = new Vector2(x, at.Y) + g.Position;
                var place = places[gi].Outline;
                if (!place.IsEmpty)
                {
                    var p = pos - new Vector2(place.Pad * g.Scale.X, place.Pad * g.Scale.Y);
                    batch.Draw(atlas, p, place.Rect, layout.LookOutlineTint, 0f, Vector2.Zero, g.Scale, SpriteEffects.None, 0f);
                }
                else
                {
                    for (int k = 0; k < 8; k++)
                        batch.Draw(tex, pos + new Vector2(OutlineOffsets.Cos[k] * o, OutlineOffsets.Sin[k] * o), g.Source, layout.LookOutlineColor, 0f, Vector2.Zero, g.Scale, SpriteEffects.None, 0f);
                }
            }
            x += seg.Width;
        }
    }

    private static void DrawLine(SpriteBatch batch, GlyphLayout layout, GlyphLayout.Line line, Vector2 at, XColor? fixedColor)
    {
        var segments = layout.Segments;
        var glyphs = layout.Glyphs;
        float x = at.X;
        for (int si = line.FirstSegment; si < line.FirstSegment + line.SegmentCount; si++)
        {
            var seg = segments[si];
            var color = fixedColor ?? layout.LookColors[seg.Run];
            for (int gi = seg.FirstGlyph; gi < seg.FirstGlyph + seg.GlyphCount; gi++)
            {
                var g = glyphs[gi];
                if (g.Texture is not { } tex) continue;
                batch.Draw(tex, new Vector2(x, at.Y) + g.Position, g.Source, color, 0f, Vector2.Zero, g.Scale, SpriteEffects.None, 0f);
            }
            x += seg.Width;
        }
    }

    public void Dispose()
    {
        _target.Dispose();
    }
}
