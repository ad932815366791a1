using System.Numerics;
using Spellstroke.Engine.Assets;
using Spellstroke.Engine.Core;
using Spellstroke.Engine.Primitives;
using Spellstroke.Engine.Rendering;
using Spellstroke.Engine.UI;

namespace Spellstroke.Content;

/// <summary>
/// Layout helpers of the gallery: rects placed from their parent's top-left corner in canvas pixels
/// (x right, y down), stretched rects, framed panels, labels and sprites from the generated art.
/// </summary>
internal static class GalleryUi
{
    public static readonly Color Ink = Color.FromBytes(236, 238, 248);
    public static readonly Color Muted = Color.FromBytes(150, 158, 190);
    public static readonly Color Gold = Color.FromBytes(255, 214, 110);
    public static readonly Color Outline = Color.FromBytes(12, 10, 24, 220);

    /// <summary>A rect whose top-left corner sits (x, y) right of and below its parent's top-left corner.</summary>
    public static RectTransform Place(Transform parent, string name, float x, float y, float w, float h)
    {
        var rt = new RectTransform();
        _ = new GameObject(name, transform: rt, parent: parent);
        rt.AnchorMin = new Vector2(0, 1);
        rt.AnchorMax = new Vector2(0, 1);
        rt.Pivot = new Vector2(0, 1);
        rt.SizeDelta = new Vector2(w, h);
        rt.AnchoredPosition = new Vector2(x, -y);
        return rt;
    }

    /// <summary>A rect covering its parent, inset by the given margins.</summary>
    public static RectTransform Stretch(Transform parent, string name, float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        var rt = new RectTransform();
        _ = new GameObject(name, transform: rt, parent: parent);
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.One;
        rt.Pivot = new Vector2(0.5f, 0.5f);
        rt.SizeDelta = Vector2.Zero;
        rt.OffsetMin = new Vector2(left, bottom);
        rt.OffsetMax = new Vector2(-right, -top);
        return rt;
    }

    /// <summary>An image on the rect: sliced when the sprite has a border, else simple.</summary>
    public static Image Picture(RectTransform rt, Sprite? sprite, Color? color = null)
    {
        var img = rt.GameObject.AddComponent<Image>();
        img.Sprite = sprite;
        img.Type = sprite is { HasBorder: true } ? ImageType.Sliced : ImageType.Simple;
        img.Color = color ?? Color.White;
        return img;
    }

    public static Label Text(RectTransform rt, string text, float size, Color color, TextAnchor alignment = TextAnchor.MiddleLeft, bool bold = false)
    {
        var label = rt.GameObject.AddComponent<Label>();
        label.Text = text;
        label.FontSize = size;
        label.Color = color;
        label.Alignment = alignment;
        label.Bold = bold;
        label.Wrap = false;
        label.RaycastTarget = false;
        label.OutlineColor = Outline;
        label.OutlineWidth = 1.5f;
        return label;
    }

    public static Label Text(Transform parent, string name, float x, float y, float w, float h, string text, float size, Color color,
        TextAnchor alignment = TextAnchor.MiddleLeft, bool bold = false) =>
        Text(Place(parent, name, x, y, w, h), text, size, color, alignment, bold);

    /// <summary>A framed section with a heading; returns the panel's rect (content starts 40 pixels down).</summary>
    public static RectTransform Panel(Transform parent, string name, string heading, float x, float y, float w, float h)
    {
        var rt = Place(parent, name, x, y, w, h);
        Picture(rt, Art("Images/UI/Frame/panel_dark"), Color.White);
        Text(rt, "Heading", 16, 8, w - 32, 30, heading, 22, Gold, bold: true);
        return rt;
    }

    /// <summary>A sprite of the generated art, or a white square when the file is missing.</summary>
    public static Sprite Art(string path) => Resources.LoadSprite(path) ?? White;

    private static Sprite? _white;

    public static Sprite White => _white ??= Sprite.FromTexture(Texture.WhitePixel);
}
