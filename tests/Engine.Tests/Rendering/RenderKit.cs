/*
 * Builds textures, sprites and sprite objects with plain defaults and reads back what the engine
 * would draw, so that rendering tests state only the values they care about. Objects register with
 * the current host's world, so a test creates its host before calling SpriteAt, and calls Items
 * again after a change to see its effect.
 */
using System.Numerics;
using Spellstroke.Engine.Core;
using Spellstroke.Engine.Primitives;
using Spellstroke.Engine.Rendering;

namespace Spellstroke.Engine.Tests.Rendering;

/// <summary>Small builders for rendering tests.</summary>
internal static class RenderKit
{
    /// <summary>This frame's sorted items.</summary>
    public static IReadOnlyList<DrawItem> Items()
    {
        // A fresh list is built on every call, so items taken earlier do not stand in for the
        // state after a later change.
        var list = new RenderList();
        list.Build();
        return list.Items;
    }

    public static Texture Solid(int w, int h, Color c, string name = "solid")
    {
        var t = new Texture(name, w, h);
        for (int y = 0; y < h; y++) for (int x = 0; x < w; x++) t.SetPixel(x, y, c);
        return t;
    }

    /// <summary>A sprite of the whole texture at 100 pixels per unit.</summary>
    public static Sprite Sprite(int w = 100, int h = 100, Vector2? pivot = null, Vector4 border = default) =>
        new("s", Solid(w, h, Color.White), new Rect(0, 0, w, h), pivot ?? new Vector2(0.5f, 0.5f), 100f, border);

    public static SpriteRenderer SpriteAt(string name, Vector3 position, int order = 0, Sprite? sprite = null)
    {
        var go = new GameObject(name);
        go.Transform.LocalPosition = position;
        var r = go.AddComponent<SpriteRenderer>();
        // A null sprite argument means the default 1 x 1 unit sprite, so a test that wants no
        // sprite clears the property afterwards.
        r.Sprite = sprite ?? Sprite();
        r.SortingOrder = order;
        return r;
    }

    /// <summary>
    /// Works only for items whose source is a component; another source, or none, makes the test
    /// throw.
    /// </summary>
    public static string NameOf(DrawItem item) => ((Component)item.Source!).GameObject.Name;

    public static void Near(Vector2 expected, Vector2 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector2.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
}
