using System.Numerics;
using Spellstroke.Engine.Assets;
using Spellstroke.Engine.Core;
using Spellstroke.Engine.Primitives;
using Spellstroke.Engine.Rendering;
using Spellstroke.Engine.UI;

namespace Spellstroke.Content;

internal static partial class Ui
{
    public static Image Image(string name, Transform parent, Vector2 anchor, Vector2 pos, Vector2 size, string? sprite, ImageType type = ImageType.Simple) =>
        Image(Box(name, parent, anchor, pos, size), sprite, type);

    /// <summary>An image of the sprite at a path (none when the path is null) on the rect.</summary>
    public static Image Image(RectTransform rt, string? sprite, ImageType type = ImageType.Simple)
    {
        var img = rt.GameObject.AddComponent<Image>();
        if (sprite != null) img.Sprite = Resources.LoadSprite(sprite);
        img.Type = type;
        return img;
    }

    /// <summary>A sliced panel image.</summary>
    public static Image Panel(string name, Transform parent, Vector2 anchor, Vector2 pos, Vector2 size, string sprite = "Images/UI/Frame/panel") =>
        Image(name, parent, anchor, pos, size, sprite, ImageType.Sliced);

    /// <summary>An image on the rect: sliced when the sprite has a border, else simple.</summary>
    public static Image Picture(RectTransform rt, Sprite? sprite, Color? color = null)
    {
        var img = rt.GameObject.AddComponent<Image>();
        img.Sprite = sprite;
        img.Type = sprite is { HasBorder: true } ? ImageType.Sliced : ImageType.Simple;
        img.Color = color ?? Color.White;
        return img;
    }

    public static Sprite? Sprite(string path) => Resources.LoadSprite(path);

    /// <summary>A sprite of the generated art, or a white square when the file is missing.</summary>
    public static Sprite Art(string path) => Resources.LoadSprite(path) ?? WhiteSprite;

    private static Sprite? _whiteSprite;

    public static Sprite WhiteSprite => _whiteSprite ??= Engine.Rendering.Sprite.FromTexture(Texture.WhitePixel);

    /// <summary>A read-only horizontal bar: a slider over a back and a filled image of the given sprite.</summary>
    public static Slider Bar(string name, Transform parent, Vector2 anchor, Vector2 pos, Vector2 size, string fill, bool back = true)
    {
        var rt = Box(name, parent, anchor, pos, size);
        if (back)
        {
            var b = Image("Back", rt, Centre, Vector2.Zero, size, "Images/UI/Bar/bar_back", ImageType.Sliced);
            b.RaycastTarget = false;
        }
        var f = Image("Fill", rt, Centre, Vector2.Zero, size - new Vector2(6, 6), fill, ImageType.Filled);
        f.FillMethod = FillMethod.Horizontal;
        f.FillOrigin = 0;
        f.RaycastTarget = false;
        var slider = rt.GameObject.AddComponent<Slider>();
        slider.Interactable = false;
        slider.Transition = SelectableTransition.None;
        slider.FillRect = f.RectTransform;
        f.RectTransform.SizeDelta = new Vector2(-6, -6);   // the slider stretches the fill over the bar: inset it
        return slider;
    }
}
