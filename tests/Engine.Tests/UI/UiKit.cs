/*
 * Shared helpers that build canvases, place widgets by their lower-left corner, feed the pointer
 * and collect what would be drawn. A test calls Host first, then ScreenCanvas, then Rect or Widget
 * for the children. The pointer helpers write to the static Input and step the host, because the
 * UI reacts to input only when a frame runs.
 */
using System.Numerics;
using Spellstroke.Engine.Core;
using Spellstroke.Engine.Devices;
using Spellstroke.Engine.Hosting;
using Spellstroke.Engine.Primitives;
using Spellstroke.Engine.Rendering;
using Spellstroke.Engine.UI;

namespace Spellstroke.Engine.Tests.UI;

/// <summary>Builds small canvases and drives the pointer for the UI tests.</summary>
internal static class UiKit
{
    /// <summary>A fresh engine with no render sources left from earlier tests.</summary>
    public static HeadlessHost Host()
    {
        var host = new HeadlessHost();
        // Render sources are static and outlive a host, so without this an earlier test's canvases
        // could turn up in Draw.
        RenderList.ResetSources();
        return host;
    }

    public static Canvas ScreenCanvas(string name = "Canvas", int sortingOrder = 0)
    {
        // The RectTransform is passed in at construction because Canvas throws on an object that
        // lacks one.
        var go = new GameObject(name, transform: new RectTransform());
        var c = go.AddComponent<Canvas>();
        c.SortingOrder = sortingOrder;
        return c;
    }

    /// <summary>A child rect with its lower-left corner at (x, y) of the parent's lower-left corner.</summary>
    public static RectTransform Rect(Transform parent, string name, float x, float y, float w, float h)
    {
        var rt = new RectTransform();
        _ = new GameObject(name, transform: rt, parent: parent);
        // With anchors and pivot at zero, the anchored position is the distance between the two
        // lower-left corners and the size delta is the plain size.
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.Zero;
        rt.Pivot = Vector2.Zero;
        rt.SizeDelta = new Vector2(w, h);
        rt.AnchoredPosition = new Vector2(x, y);
        return rt;
    }

    public static T Widget<T>(Transform parent, string name, float x, float y, float w, float h) where T : Component, new() =>
        Rect(parent, name, x, y, w, h).GameObject.AddComponent<T>();

    /// <summary>A button with an image, counting its clicks.</summary>
    public static (Button Button, Func<int> Clicks) CountingButton(Transform parent, string name, float x, float y, float w, float h)
    {
        var img = Widget<Image>(parent, name, x, y, w, h);
        var b = img.GameObject.AddComponent<Button>();
        int clicks = 0;
        b.OnClick.AddListener(() => clicks++);
        // The function reads the captured counter when called, so it gives the count at that
        // moment.
        return (b, () => clicks);
    }

    /// <summary>
    /// The pointer is placed before the button goes down, so the press lands at the new point
    /// within the same frame.
    /// </summary>
    public static void Press(HeadlessHost h, float x, float y) { Input.SetPointer(new Vector2(x, y)); Input.SetButton(0, true); h.Step(); }
    public static void Move(HeadlessHost h, float x, float y) { Input.SetPointer(new Vector2(x, y)); h.Step(); }
    public static void Release(HeadlessHost h, float x, float y) { Input.SetPointer(new Vector2(x, y)); Input.SetButton(0, false); h.Step(); }

    /// <summary>
    /// Takes two frames, one for the press and one for the release.
    /// </summary>
    public static void Click(HeadlessHost h, float x, float y) { Press(h, x, y); Release(h, x, y); }

    /// <summary>Press at one point, move in steps to another, release there.</summary>
    public static void Drag(HeadlessHost h, Vector2 from, Vector2 to, int steps = 4)
    {
        Press(h, from.X, from.Y);
        for (int i = 1; i <= steps; i++)
        {
            // The division is in floats, and the last step lands exactly on the target. With from
            // 0, to 100 and 4 steps, the pointer visits 25, 50, 75 and 100, and the release adds
            // no movement.
            var p = Vector2.Lerp(from, to, i / (float)steps);
            Move(h, p.X, p.Y);
        }
        Release(h, to.X, to.Y);
    }

    public static List<DrawItem> Draw()
    {
        // Each call builds a new list and returns a copy of its items, so results from two calls
        // can be compared.
        var list = new RenderList();
        list.Build();
        return list.Items.ToList();
    }

    /// <summary>
    /// Three decimals hide float noise in exact comparisons. The Vector3 overload drops Z, so tests
    /// that care about depth check it separately.
    /// </summary>
    public static Vector2 R(Vector2 v) => new(MathF.Round(v.X, 3), MathF.Round(v.Y, 3));
    public static Vector2 R(Vector3 v) => new(MathF.Round(v.X, 3), MathF.Round(v.Y, 3));
}
