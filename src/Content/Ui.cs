using System.Numerics;
using Spellstroke.Engine.Assets;
using Spellstroke.Engine.Core;
using Spellstroke.Engine.Primitives;
using Spellstroke.Engine.Rendering;
using Spellstroke.Engine.UI;

namespace Spellstroke.Content;

/// <summary>Small builders for the scenes' UI objects.</summary>
internal static class Ui
{
    /// <summary>A rectangle filling its parent.</summary>
    /// <summary>
    /// A scroll view inside <paramref name="view"/>: a masked viewport that also takes the drags between the cells,
    /// a content rectangle anchored at its top left, and the scroll rect moving it along one axis.
    /// </summary>
    public static (RectTransform Viewport, RectTransform Content, ScrollRect Scroll) ScrollView(RectTransform view, Vector2 contentSize, bool horizontal)
    {
        var viewport = Stretch("Viewport", view.Transform);
        viewport.GameObject.AddComponent<RectMask2D>();
        viewport.GameObject.AddComponent<Image>().Color = new Color(1, 1, 1, 0);
        var content = new RectTransform();
        _ = new GameObject("Content", transform: content, parent: viewport);
        content.AnchorMin = new Vector2(0, 1);
        content.AnchorMax = new Vector2(0, 1);
        content.Pivot = Vector2.Zero;
        content.SizeDelta = contentSize;
        var scroll = view.GameObject.AddComponent<ScrollRect>();
        scroll.Viewport = viewport;
        scroll.Content = content;
        scroll.Horizontal = horizontal;
        scroll.Vertical = !horizontal;
        scroll.MovementType = ScrollMovementType.Elastic;
        return (viewport, content, scroll);
    }

    public static RectTransform Stretch(string name, Transform parent)
    {
        var rt = new RectTransform();
        _ = new GameObject(name, transform: rt, parent: parent);
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.One;
        rt.SizeDelta = Vector2.Zero;
        return rt;
    }

    /// <summary>A rectangle of a size anchored at a point of its parent (0..1), placed relative to it.</summary>
    public static RectTransform Box(string name, Transform parent, Vector2 anchor, Vector2 pos, Vector2 size)
    {
        var rt = new RectTransform();
        _ = new GameObject(name, transform: rt, parent: parent);
        rt.AnchorMin = anchor;
        rt.AnchorMax = anchor;
        rt.Pivot = new Vector2(0.5f, 0.5f);
        rt.SizeDelta = size;
        rt.AnchoredPosition = pos;
        return rt;
    }

    public static Label Text(string name, Transform parent, Vector2 anchor, Vector2 pos, Vector2 size, float fontSize, TextAnchor align, Color color)
    {
        var rt = Box(name, parent, anchor, pos, size);
        var label = rt.GameObject.AddComponent<Label>();
        label.FontSize = fontSize;
        label.Alignment = align;
        label.Color = color;
        label.OutlineColor = Color.FromBytes(42, 27, 48);
        label.OutlineWidth = 2;
        // a label shows words; it never takes a tap meant for the button or list under it
        label.RaycastTarget = false;
        return label;
    }

    public static Image Image(string name, Transform parent, Vector2 anchor, Vector2 pos, Vector2 size, string? sprite, ImageType type = ImageType.Simple)
    {
        var rt = Box(name, parent, anchor, pos, size);
        var img = rt.GameObject.AddComponent<Image>();
        if (sprite != null) img.Sprite = Resources.LoadSprite(sprite);
        img.Type = type;
        return img;
    }

    public static Canvas Overlay(string name, int sortingOrder)
    {
        var go = new GameObject(name, transform: new RectTransform());
        var canvas = go.AddComponent<Canvas>();
        canvas.RenderMode = CanvasRenderMode.ScreenSpaceOverlay;
        canvas.SortingOrder = sortingOrder;
        return canvas;
    }

    /// <summary>A read-only horizontal bar: a slider over a back and a filled image of the given sprite.</summary>
    public static Slider Bar(string name, Transform parent, Vector2 anchor, Vector2 pos, Vector2 size, string fill, bool back = true)
    {
        var centre = new Vector2(0.5f, 0.5f);
        var rt = Box(name, parent, anchor, pos, size);
        if (back)
        {
            var b = Image("Back", rt, centre, Vector2.Zero, size, "Images/UI/Bar/bar_back", ImageType.Sliced);
            b.RaycastTarget = false;
        }
        var f = Image("Fill", rt, centre, Vector2.Zero, size - new Vector2(6, 6), fill, ImageType.Filled);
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
