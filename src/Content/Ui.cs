using System.Numerics;
using Spellstroke.Engine.Core;
using Spellstroke.Engine.Primitives;
using Spellstroke.Engine.UI;

namespace Spellstroke.Content;

/// <summary>
/// The builders of every scene's UI objects: rects (here), images and bars, labels, buttons. Rects are placed
/// either centred on an anchor of their parent (<see cref="Box"/>) or from its top-left corner (<see cref="Place"/>).
/// </summary>
internal static partial class Ui
{
    public static readonly Vector2 Top = new(0.5f, 1f), Bottom = new(0.5f, 0f), Centre = new(0.5f, 0.5f),
        Left = new(0f, 0.5f), Right = new(1f, 0.5f), TopLeft = new(0f, 1f), TopRight = new(1f, 1f);

    public static readonly Color White = new(1, 1, 1, 1);
    public static readonly Color Gold = Color.FromBytes(255, 214, 110);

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

    /// <summary>A rectangle filling its parent, inset by the given margins.</summary>
    public static RectTransform Stretch(string name, Transform parent, float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        var rt = new RectTransform();
        _ = new GameObject(name, transform: rt, parent: parent);
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.One;
        rt.SizeDelta = Vector2.Zero;
        if (left != 0 || bottom != 0 || right != 0 || top != 0)
        {
            rt.OffsetMin = new Vector2(left, bottom);
            rt.OffsetMax = new Vector2(-right, -top);
        }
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

    /// <summary>A rect whose top-left corner sits (x, y) right of and below its parent's top-left corner.</summary>
    public static RectTransform Place(string name, Transform parent, float x, float y, float w, float h)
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

    /// <summary>
    /// A canvas laid out over the screen as an overlay is, drawn among the world's renderers at
    /// <paramref name="sortingOrder"/>: sprites of a higher order cover what it shows.
    /// </summary>
    public static Canvas CameraCanvas(string name, int sortingOrder)
    {
        var go = new GameObject(name, transform: new RectTransform());
        var canvas = go.AddComponent<Canvas>();
        canvas.RenderMode = CanvasRenderMode.ScreenSpaceCamera;
        canvas.SortingOrder = sortingOrder;
        return canvas;
    }

    public static Canvas Overlay(string name, int sortingOrder)
    {
        var go = new GameObject(name, transform: new RectTransform());
        var canvas = go.AddComponent<Canvas>();
        canvas.RenderMode = CanvasRenderMode.ScreenSpaceOverlay;
        canvas.SortingOrder = sortingOrder;
        return canvas;
    }
}
