/*
 * Collects quads and meshes as indexed triangles in one batch and draws them with as few device
 * calls as their order allows. Each add first calls Use, which flushes when the texture, sampler
 * or coordinate space changes or the arrays are full, and then writes at the current counts. Glyph
 * quads share the same arrays and counts, so items overlap in the order they were added. The last
 * primitives stay in the arrays until something calls Flush.
 */
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Spellstroke.Engine.Desktop.Text;
using Spellstroke.Engine.Rendering;
using NVector2 = System.Numerics.Vector2;
using Texture = Spellstroke.Engine.Rendering.Texture;
using XColor = Microsoft.Xna.Framework.Color;

namespace Spellstroke.Engine.Desktop.Drawing;

// Quads and meshes into the vertex batch.
internal sealed partial class RenderListDrawer
{
    private void DrawQuad(DrawItem item)
    {
        var gpu = GpuTexture.For(item.Texture ?? Texture.WhitePixel, _device);
        var atlas = UseAtlas ? _atlas : null;
        Span<NVector2> c = stackalloc NVector2[4];
        for (int i = 0; i < 4; i++) c[i] = ToVirtual(item, item.Corners[i]);
        float alpha = item.Color.A;

        // Outline, image and flash are added in this order, each covering the one before.
        if (item.OutlineSpread > 0f)
        {
            // The spread is at least one viewport pixel: at a scale of 4 that is 0.25 virtual
            // pixels.
            float d = MathF.Max(item.OutlineSpread * UnitsToVirtual(item), 1f / _box.Scale);
            var oc = Premultiply(item.OutlineColor with { A = item.OutlineColor.A * alpha });
            // The lookup rewrites the coordinates to fit an atlas page, so each one starts from a
            // fresh copy; a shared variable would be mapped twice.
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
            // A phase of 0.5, a fill alpha of 1 and an item alpha of 0.8 give 0.4. The colour is
            // multiplied by it as well, since the blending expects premultiplied colours.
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
        // Takes the texture's own image, not an atlas page: meshes sample with wrapping, and
        // coordinates past 1 would run into a page's other images.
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
        // Room for the whole mesh is asked for at once, as its indices must refer to vertices in
        // the same batch.
        Use(tex, SamplerState.LinearWrap, false, n, indices.Length);
        var uvs = item.Uvs;
        var colors = item.Colors;
        var tint = item.Color;
        // Read after Use, which may have flushed and set the count to zero.
        int baseVertex = _vertexCount;
        for (int i = 0; i < n; i++)
        {
            var p = ToVirtual(item, verts[i]);
            // Missing or short arrays are allowed: such a vertex gets coordinate zero, and below
            // it the plain item colour.
            var uv = uvs != null && i < uvs.Length ? uvs[i] : NVector2.Zero;
            var col = only ?? Premultiply(colors != null && i < colors.Length ? colors[i] * tint : tint);
            _vertices[_vertexCount++] = new VertexPositionColorTexture(new Vector3(p.X, p.Y, 0), col, new Vector2(uv.X, uv.Y));
        }
        // The uint cast catches negative indices along with those too large: with 4 vertices, both
        // -1 and 7 become the mesh's first vertex instead of reaching outside it.
        foreach (int idx in indices)
            _indices[_indexCount++] = baseVertex + ((uint)idx < (uint)n ? idx : 0);
    }

    private void AddQuad(Texture2D tex, SamplerState sampler, NVector2 bl, NVector2 tl, NVector2 tr, NVector2 br,
        System.Numerics.Vector4 uv, XColor color)
    {
        Use(tex, sampler, false, 4, 6);
        int v = _vertexCount;
        // The rectangle holds left, top, right and bottom in X, Y, Z and W, so the bottom corners
        // take W.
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
        // With 98 of 100 vertices used, a quad's 4 don't fit and the batch is flushed. Arrays grow
        // only when a single primitive exceeds them, after the flush, when nothing in them is
        // needed.
        if (_vertexCount + vertices > _vertices.Length || _indexCount + indices > _indices.Length)
        {
            Flush();
            if (vertices > _vertices.Length) Array.Resize(ref _vertices, vertices);
            if (indices > _indices.Length) Array.Resize(ref _indices, indices);
        }
    }

    private void Flush()
    {
        // Vertices without indices draw nothing, so they are dropped.
        if (_indexCount == 0 || _texture == null) { _vertexCount = _indexCount = 0; return; }
        _device.BlendState = BlendState.AlphaBlend;
        _device.DepthStencilState = DepthStencilState.None;
        _device.RasterizerState = _scissor == null ? _plain : _clipped;
        // The projection is set only when the space differs from the one the effect last had.
        if (_pixelSpace != _effectInPixels)
        {
            _effect.Projection = _pixelSpace ? _pixelProjection : _virtualProjection;
            _effectInPixels = _pixelSpace;
        }
        _effect.Texture = _texture;
        // Hands the effect's projection and texture to the device, so both are set before it.
        _effect.CurrentTechnique.Passes[0].Apply();
        _device.SamplerStates[0] = _sampler;
        _device.DrawUserIndexedPrimitives(PrimitiveType.TriangleList, _vertices, 0, _vertexCount, _indices, 0, _indexCount / 3);
        DrawCalls++;
        // The arrays stay allocated; zero counts let the next batch overwrite them.
        _vertexCount = _indexCount = 0;
    }
}
