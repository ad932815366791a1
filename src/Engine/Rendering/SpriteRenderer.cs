using System.Numerics;
using Spellstroke.Engine.Core;
using Spellstroke.Engine.Primitives;

namespace Spellstroke.Engine.Rendering;

/// <summary>
/// Draws a sprite at its transform: colour (with alpha), flips about the pivot, sorting order, material
/// (default, flash-white, palette) and the property block's "_FillPhase", "_FillColor" and "_MainTex_ST".
/// Sliced drawing stretches the sprite to <see cref="Size"/> (world units) keeping its border unscaled.
/// Moments: registers its drawing on enable, unregisters on disable.
/// </summary>
public class SpriteRenderer : Renderer
{
    private Sprite? _sprite;
    private Vector2 _size;
    private SpriteDrawMode _drawMode;

    public Sprite? Sprite
    {
        get => _sprite;
        set
        {
            _sprite = value;
            if (value != null && (_drawMode == SpriteDrawMode.Simple || _size == Vector2.Zero)) _size = value.BoundsSize;
        }
    }

    public Color Color { get; set; } = Color.White;
    public bool FlipX { get; set; }
    public bool FlipY { get; set; }

    public SpriteDrawMode DrawMode
    {
        get => _drawMode;
        set
        {
            _drawMode = value;
            if (_sprite != null && _size == Vector2.Zero) _size = _sprite.BoundsSize;
        }
    }

    /// <summary>Draw size in world units (before the transform's scale); used by sliced drawing.</summary>
    public Vector2 Size { get => _size; set => _size = value; }

    public override Rect Bounds
    {
        get
        {
            var local = LocalRect();
            if (local is not { } r) return new Rect(Transform.Position.X, Transform.Position.Y, 0, 0);
            if (FlipX) r = r with { X = -r.xMax };
            if (FlipY) r = r with { Y = -r.yMax };
            var m = Transform.LocalToWorld;
            Span<Vector2> c = stackalloc Vector2[4];
            c[0] = Vector2.Transform(new Vector2(r.xMin, r.yMin), m);
            c[1] = Vector2.Transform(new Vector2(r.xMin, r.yMax), m);
            c[2] = Vector2.Transform(new Vector2(r.xMax, r.yMax), m);
            c[3] = Vector2.Transform(new Vector2(r.xMax, r.yMin), m);
            return BoundsOf(c, Transform.Position2);
        }
    }

    /// <summary>The drawn rectangle in local units around the pivot, before flips; null without a sprite.</summary>
    private Rect? LocalRect()
    {
        if (_sprite == null) return null;
        var size = _drawMode == SpriteDrawMode.Simple ? _sprite.BoundsSize : _size;
        return new Rect(-_sprite.Pivot.X * size.X, -_sprite.Pivot.Y * size.Y, size.X, size.Y);
    }

    protected override void Emit(RenderList list)
    {
        var sprite = _sprite;
        if (sprite == null || Color.A <= 0f) return;
        var texture = ShownTexture(sprite);
        var m = Transform.LocalToWorld;
        float depth = WorldDepth;
        var st = MainTexST;
        var rect = LocalRect()!.Value;
        var uv = sprite.Uv;

        if (_drawMode == SpriteDrawMode.Sliced && sprite.HasBorder)
        {
            EmitSliced(list, sprite, texture, m, depth, st, rect, uv);
            return;
        }

        var item = AddItem(list, DrawKind.Quad, depth);
        item.Texture = texture;
        item.Color = Color;
        SetQuad(item, m, rect.xMin, rect.yMin, rect.xMax, rect.yMax, uv.X, uv.Y, uv.Z, uv.W, st);
        var outline = Outline;
        if (outline != null && outline.EnableCalled && outline.Spread > 0f)
        {
            var scale = Transform.LossyScale;
            item.OutlineSpread = outline.Spread * texture.Width / sprite.PixelsPerUnit * MathF.Abs(scale.X);
            item.OutlineColor = outline.Color;
        }
    }

    private Texture ShownTexture(Sprite sprite)
    {
        var mat = Material;
        if (!mat.IsPalette) return sprite.Texture;
        var index = mat.GetTexture(Material.IndexTex);
        var palette = mat.GetTexture(Material.PaletteTex);
        return index != null && palette != null ? PaletteComposer.Compose(sprite.Texture, index, palette) : sprite.Texture;
    }

    /// <summary>
    /// Corners of a local rectangle through the matrix, mirrored about the pivot for flips, with texture
    /// coordinates u0 (left), v0 (top), u1, v1 (v down).
    /// </summary>
    private void SetQuad(DrawItem item, Matrix3x2 m, float x0, float y0, float x1, float y1,
        float u0, float v0, float u1, float v1, Vector4 st)
    {
        if (FlipX) { (x0, x1) = (-x1, -x0); (u0, u1) = (u1, u0); }
        if (FlipY) { (y0, y1) = (-y1, -y0); (v0, v1) = (v1, v0); }
        item.Corners[0] = Vector2.Transform(new Vector2(x0, y0), m);
        item.Corners[1] = Vector2.Transform(new Vector2(x0, y1), m);
        item.Corners[2] = Vector2.Transform(new Vector2(x1, y1), m);
        item.Corners[3] = Vector2.Transform(new Vector2(x1, y0), m);
        if (!IsDefaultST(st))
        {
            var a = ApplyST(new Vector2(u0, v0), st);
            var b = ApplyST(new Vector2(u1, v1), st);
            (u0, v0, u1, v1) = (a.X, a.Y, b.X, b.Y);
        }
        item.Uv = new Vector4(u0, v0, u1, v1);
    }

    private void EmitSliced(RenderList list, Sprite sprite, Texture texture, Matrix3x2 m, float depth, Vector4 st, Rect rect, Vector4 uv)
    {
        // border in pixels (left, bottom, right, top) -> local units, shrunk evenly when the size is smaller
        float ppu = sprite.PixelsPerUnit;
        var b = sprite.Border;
        float l = b.X / ppu, bo = b.Y / ppu, r = b.Z / ppu, t = b.W / ppu;
        if (l + r > rect.Width && l + r > 0) { float k = rect.Width / (l + r); l *= k; r *= k; }
        if (bo + t > rect.Height && bo + t > 0) { float k = rect.Height / (bo + t); bo *= k; t *= k; }

        Span<float> xs = stackalloc float[] { rect.xMin, rect.xMin + l, rect.xMax - r, rect.xMax };
        Span<float> ys = stackalloc float[] { rect.yMin, rect.yMin + bo, rect.yMax - t, rect.yMax };
        float tw = texture.Width, th = texture.Height;
        Span<float> us = stackalloc float[] { uv.X, uv.X + b.X / tw, uv.Z - b.Z / tw, uv.Z };
        // v runs down: the bottom row of the sprite is at v1
        Span<float> vs = stackalloc float[] { uv.W, uv.W - b.Y / th, uv.Y + b.W / th, uv.Y };

        for (int row = 0; row < 3; row++)
        {
            if (ys[row + 1] - ys[row] <= 0f) continue;
            for (int col = 0; col < 3; col++)
            {
                if (xs[col + 1] - xs[col] <= 0f) continue;
                var item = AddItem(list, DrawKind.Quad, depth);
                item.Texture = texture;
                item.Color = Color;
                SetQuad(item, m, xs[col], ys[row], xs[col + 1], ys[row + 1], us[col], vs[row + 1], us[col + 1], vs[row], st);
            }
        }
    }
}
