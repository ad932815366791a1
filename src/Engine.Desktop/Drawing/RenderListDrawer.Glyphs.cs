/*
 * Turns a text planned before the frame into textured quads in viewport pixels, y down. DrawText
 * either places the text's single finished image or walks its lines, drawing each line's outline
 * and then its fill. Lines are walked as segments of glyphs, and a glyph comes from the glyph
 * atlas when it has a place there, else from its font texture. Both ways end in AddGlyphQuad,
 * which appends to the vertex batch shared with quads and meshes, so the atlas images must be
 * rendered before this runs.
 */
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Spellstroke.Engine.Desktop.Text;
using Spellstroke.Engine.Rendering;
using Color = Spellstroke.Engine.Primitives.Color;
using XColor = Microsoft.Xna.Framework.Color;

namespace Spellstroke.Engine.Desktop.Drawing;

// Texts drawn glyph by glyph: outlines, lines and glyph quads.
internal sealed partial class RenderListDrawer
{
    private void DrawText(DrawItem item, in TextPlan plan)
    {
        // A default plan has no layout, which is how a text with no runs, no fonts or no positive
        // size draws nothing.
        if (plan.Layout is not { } layout || item.Runs is not { } runs) return;
        _textItem = item;
        // a layout drawn twice in a frame with another outline has its places for the other one
        bool fromAtlas = !OutlineCopies && layout.PlacesFor == plan.Key;
        if (plan.Image)
        {
            // The image offset counts from the first line's rounded origin, so one quad places all
            // lines.
            var at = LineOrigin(item, plan, 0) + layout.ImageOffset;
            var r = layout.Image.Rect;
            float t = 1f / _images.Size;
            // White leaves the image as it is: the run colours and the outline are already part of
            // its look.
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
            // Only the drawn origin is rounded; y itself keeps its fraction, so rounding errors
            // don't add up over the lines. LineOrigin adds and rounds in the same way, and the two
            // must agree or whole images would shift against glyphs.
            var origin = new Vector2(MathF.Round(x), MathF.Round(y));
            // The outline goes in before the line's fill, or it would cover the letters.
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
        // Runs parallel to the glyphs: FindPlaces adds an entry even for a glyph without a
        // texture, so one index serves both lists.
        var places = layout.Places;
        float x = at.X;
        for (int si = line.FirstSegment, sEnd = line.FirstSegment + line.SegmentCount; si < sEnd; si++)
        {
            var seg = segments[si];
            var pos = new Vector2(x, at.Y);
            for (int gi = seg.FirstGlyph, gEnd = seg.FirstGlyph + seg.GlyphCount; gi < gEnd; gi++)
            {
                var place = places[gi].Outline;
                // The tint has full alpha because the outline's alpha went to the atlas with the
                // places key; using OutlineColor here would apply it twice. The copies below come
                // from plain glyphs and so need OutlineColor.
                if (!place.IsEmpty) AddAtlasGlyph(glyphs[gi], place, pos, plan.OutlineTint, whole: true);
                else
                {
                    for (int k = 0; k < 8; k++)
                        AddGlyph(glyphs[gi], pos + new Vector2(OutlineOffsets.Cos[k] * plan.Outline, OutlineOffsets.Sin[k] * plan.Outline), plan.OutlineColor);
                }
            }
            // Glyph positions count from their segment's start, so x moves on by whole segments.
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
            // A segment belongs to one run, so its colour is worked out once for all its glyphs.
            var color = useRunColours ? Premultiply(runs[seg.Run].Color * tint) : fixedColor;
            var pos = new Vector2(x, at.Y);
            for (int gi = seg.FirstGlyph, gEnd = seg.FirstGlyph + seg.GlyphCount; gi < gEnd; gi++)
            {
                // A glyph with no copy in the atlas falls back to its font texture, with the same
                // position and colour.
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
            // Texels become texture coordinates from 0 to 1: a source at x 32 in a texture 256
            // wide starts at 0.125.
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
        // With a pad of 3 and a scale of 0.5, a whole image starts 1.5 pixels further left and up,
        // so the glyph inside stays in place. Otherwise the border is cut off instead: a 22 by 26
        // rectangle becomes 16 by 20 and the position stands.
        if (whole) p -= new Vector2(place.Pad * g.Scale.X, place.Pad * g.Scale.Y);
        else r.Inflate(-place.Pad, -place.Pad);
        float tx = 1f / _glyphAtlas.Size, ty = 1f / _glyphAtlas.Height;
        AddGlyphQuad(_glyphAtlas.Texture, p, r.Width * g.Scale.X, r.Height * g.Scale.Y,
            new Vector2(r.X * tx, r.Y * ty), new Vector2((r.X + r.Width) * tx, (r.Y + r.Height) * ty), color);
    }

    private void AddGlyphQuad(Texture2D tex, Vector2 p, float w, float h, Vector2 tl, Vector2 br, XColor color)
    {
        // Must come before the counts are read, as it may flush, which sets them to zero, or
        // replace the arrays with larger ones.
        Use(tex, SamplerState.LinearClamp, true, 4, 6);
        GlyphCapture?.Add(new GlyphQuad(_textItem!, tex, p, new Vector2(w, h), tl, br, color));
        int v = _vertexCount;
        _vertices[v] = new VertexPositionColorTexture(new Vector3(p.X, p.Y, 0), color, tl);
        _vertices[v + 1] = new VertexPositionColorTexture(new Vector3(p.X + w, p.Y, 0), color, new Vector2(br.X, tl.Y));
        _vertices[v + 2] = new VertexPositionColorTexture(new Vector3(p.X, p.Y + h, 0), color, new Vector2(tl.X, br.Y));
        _vertices[v + 3] = new VertexPositionColorTexture(new Vector3(p.X + w, p.Y + h, 0), color, br);
        int i = _indexCount;
        // Corners are stored top left, top right, bottom left, bottom right; the two triangles
        // share the edge from top right to bottom left.
        _indices[i] = v; _indices[i + 1] = v + 1; _indices[i + 2] = v + 2;
        _indices[i + 3] = v + 1; _indices[i + 4] = v + 3; _indices[i + 5] = v + 2;
        _vertexCount += 4;
        _indexCount += 6;
    }
}
