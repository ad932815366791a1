using System.Numerics;
using Spellstroke.Engine.Primitives;
using Spellstroke.Engine.Rendering;

namespace Spellstroke.Engine.UI;

/// <summary>
/// A sprite (or a plain colour without one) drawn over the rect: simple (stretched, optionally keeping the
/// sprite's aspect), sliced (nine-slice by the sprite's border, borders at native scale) or filled
/// (horizontal, vertical or radial, by <see cref="FillAmount"/> from <see cref="FillOrigin"/>).
/// </summary>
public class Image : Graphic
{
    private float _fillAmount = 1f;

    public Sprite? Sprite { get; set; }
    public ImageType Type { get; set; } = ImageType.Simple;
    public bool PreserveAspect { get; set; }
    public FillMethod FillMethod { get; set; } = FillMethod.Radial360;
    public int FillOrigin { get; set; }
    public bool FillClockwise { get; set; } = true;
    public bool FillCenter { get; set; } = true;

    /// <summary>Share of the image shown when filled, clamped to 0..1 (not a number reads as 0).</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Scales the slicing borders down (above 1) or up (below 1).</summary>
    public float PixelsPerUnitMultiplier { get; set; } = 1f;

    public override Texture? MainTexture => Sprite?.Texture;

    /// <summary>Sprite pixels per UI unit: the sprite's pixels per unit over the canvas's reference.</summary>
    public float PixelsPerUnit
    {
        get
        {
            float reference = Canvas?.ReferencePixelsPerUnit ?? 100f;
            float spritePpu = Sprite?.PixelsPerUnit ?? 100f;
            return spritePpu / (reference > 0 ? reference : 100f);
        }
    }

    /// <summary>Sizes the rect to the sprite's pixel size and collapses the anchors to a point.</summary>
    public override void SetNativeSize()
    {
        if (Sprite == null) return;
        float ppu = PixelsPerUnit;
        var rt = RectTransform;
        rt.AnchorMax = rt.AnchorMin;
        rt.SizeDelta = new Vector2(Sprite.Rect.Width / ppu, Sprite.Rect.Height / ppu);
    }

    /// <summary>Texture coordinates of the sprite: u0, v0 (top), u1, v1 (bottom).</summary>
    private Vector4 SpriteUv()
    {
        if (Sprite == null) return new Vector4(0, 0, 1, 1);
        var r = Sprite.Rect;
        float w = Sprite.Texture.Width, h = Sprite.Texture.Height;
        return new Vector4(r.X / w, r.Y / h, (r.X + r.Width) / w, (r.Y + r.Height) / h);
    }

    /// <summary>The rect drawn in simple and filled mode (shrunk to the sprite's aspect when asked).</summary>
    private Rect DrawRect()
    {
        var rect = RectTransform.Rect;
        if (!PreserveAspect || Sprite == null || Sprite.Rect.Width <= 0 || Sprite.Rect.Height <= 0 || rect.Height == 0) return rect;
        float spriteRatio = Sprite.Rect.Width / Sprite.Rect.Height;
        float rectRatio = rect.Width / rect.Height;
        var pivot = RectTransform.Pivot;
        if (spriteRatio > rectRatio)
        {
            float h = rect.Width / spriteRatio;
            return new Rect(rect.X, rect.Y + (rect.Height - h) * pivot.Y, rect.Width, h);
        }
        float w = rect.Height * spriteRatio;
        return new Rect(rect.X + (rect.Width - w) * pivot.X, rect.Y, w, rect.Height);
    }

    private bool IsSliced => Type == ImageType.Sliced && Sprite != null && Sprite.HasBorder;

    private bool IsLinearFill => Type == ImageType.Filled && FillMethod != FillMethod.Radial360;

    /// <summary>For simple and linear fills: the drawn part of the rect and its texture rectangle.</summary>
    private bool QuadPart(out Rect rect, out Vector4 uv)
    {
        rect = DrawRect();
        uv = SpriteUv();
        if (!IsLinearFill) return true;
        float a = _fillAmount;
        if (a <= 0) return false;
        if (FillMethod == FillMethod.Horizontal)
        {
            float w = rect.Width * a, du = (uv.Z - uv.X) * a;
            if (FillOrigin == 1) { rect = new Rect(rect.xMax - w, rect.Y, w, rect.Height); uv.X = uv.Z - du; }
            else { rect = new Rect(rect.X, rect.Y, w, rect.Height); uv.Z = uv.X + du; }
        }
        else
        {
            float h = rect.Height * a, dv = (uv.W - uv.Y) * a;
            if (FillOrigin == 1) { rect = new Rect(rect.X, rect.yMax - h, rect.Width, h); uv.W = uv.Y + dv; }
            else { rect = new Rect(rect.X, rect.Y, rect.Width, h); uv.Y = uv.W - dv; }
        }
        return true;
    }

    private protected override void EmitPlain(RenderList list, in UIWalkState s)
    {
        if (IsSliced || (Type == ImageType.Filled && FillMethod == FillMethod.Radial360 && _fillAmount < 1f))
        {
            base.EmitPlain(list, s);
            return;
        }
        if (QuadPart(out var rect, out var uv)) EmitQuad(list, s, rect, uv, Color, MainTexture);
    }

    protected override void OnPopulateMesh(List<UIVertex> verts)
    {
        var uv = SpriteUv();
        // corner coordinates: bottom-left takes (u0, v1), top-right (u1, v0)
        if (IsSliced) { AddSliced(verts, uv); return; }
        if (Type == ImageType.Filled && FillMethod == FillMethod.Radial360)
        {
            UIMesh.AddRadial360(verts, DrawRect(), _fillAmount, FillOrigin, FillClockwise, Color, new Vector2(uv.X, uv.W), new Vector2(uv.Z, uv.Y));
            return;
        }
        if (!QuadPart(out var rect, out var part)) return;
        UIMesh.AddQuad(verts, rect.Min, rect.Max, Color, new Vector2(part.X, part.W), new Vector2(part.Z, part.Y));
    }

    private void AddSliced(List<UIVertex> verts, Vector4 uv)
    {
        var sprite = Sprite!;
        var r = RectTransform.Rect;
        var border = sprite.Border; // left, bottom, right, top in sprite pixels
        float ppu = PixelsPerUnit * (PixelsPerUnitMultiplier > 0 ? PixelsPerUnitMultiplier : 1f);
        float bl = border.X / ppu, bb = border.Y / ppu, br = border.Z / ppu, bt = border.W / ppu;
        // borders larger than the rect shrink in proportion
        if (bl + br > r.Width && bl + br > 0) { float f = r.Width / (bl + br); bl *= f; br *= f; }
        if (bb + bt > r.Height && bb + bt > 0) { float f = r.Height / (bb + bt); bb *= f; bt *= f; }

        float tw = sprite.Texture.Width, th = sprite.Texture.Height;
        Span<float> xs = stackalloc float[] { r.xMin, r.xMin + bl, r.xMax - br, r.xMax };
        Span<float> ys = stackalloc float[] { r.yMin, r.yMin + bb, r.yMax - bt, r.yMax };
        Span<float> us = stackalloc float[] { uv.X, uv.X + border.X / tw, uv.Z - border.Z / tw, uv.Z };
        Span<float> vs = stackalloc float[] { uv.W, uv.W - border.Y / th, uv.Y + border.W / th, uv.Y };
        for (int y = 0; y < 3; y++)
            for (int x = 0; x < 3; x++)
            {
                if (x == 1 && y == 1 && !FillCenter) continue;
                if (xs[x + 1] - xs[x] <= 0 || ys[y + 1] - ys[y] <= 0) continue;
                UIMesh.AddQuad(verts, new Vector2(xs[x], ys[y]), new Vector2(xs[x + 1], ys[y + 1]), Color,
                    new Vector2(us[x], vs[y]), new Vector2(us[x + 1], vs[y + 1]));
            }
    }
}
