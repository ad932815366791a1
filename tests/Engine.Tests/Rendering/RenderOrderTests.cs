/*
 * Pins down which renderers reach the render list and in what order: by sorting order, then by
 * depth with larger z first, then by when they were last switched on. Tests place sprites through
 * SpriteAt, build the list through Items and compare object names. A new HeadlessHost opens each
 * test because it drops the renderers left in the shared static list by the one before.
 */
using System.Numerics;
using Spellstroke.Engine.Core;
using Spellstroke.Engine.Hosting;
using Spellstroke.Engine.Rendering;
using static Spellstroke.Engine.Tests.Rendering.RenderKit;

namespace Spellstroke.Engine.Tests.Rendering;

public class RenderOrderTests
{
    public static TheoryData<(string Name, int Order, float Z)[], string[]> Orders => new()
    {
        // sorting order first
        { new[] { ("a", 2, 0f), ("b", 0, 0f), ("c", 1, 0f) }, new[] { "b", "c", "a" } },
        // same order: far (larger z) first
        { new[] { ("near", 0, -1f), ("far", 0, 3f), ("mid", 0, 1f) }, new[] { "far", "mid", "near" } },
        // order beats depth
        { new[] { ("front-far", 5, 9f), ("back-near", 1, -9f) }, new[] { "back-near", "front-far" } },
        // equal order and depth keep the order of creation
        { new[] { ("x", 0, 0f), ("y", 0, 0f), ("z", 0, 0f) }, new[] { "x", "y", "z" } },
        // depth is the field's y-based z: a unit lower on the field (smaller y, smaller z) draws later
        { new[] { ("upper", 3, 0.05f), ("lower", 3, -0.02f), ("hud", 10, 0.05f) }, new[] { "upper", "lower", "hud" } },
    };

    [Theory]
    [MemberData(nameof(Orders))]
    public void World_items_sort_by_sorting_order_then_depth_then_creation((string Name, int Order, float Z)[] sprites, string[] expected)
    {
        // The host is not kept because no frame has to run: Items builds the list straight from
        // the current state.
        new HeadlessHost();
        foreach (var (name, order, z) in sprites) SpriteAt(name, new Vector3(0, 0, z), order);
        Assert.Equal(expected, Items().Select(NameOf));
    }

    [Fact]
    public void Only_enabled_renderers_on_active_objects_are_drawn_and_they_come_back_when_shown()
    {
        new HeadlessHost();
        var a = SpriteAt("a", Vector3.Zero);
        var b = SpriteAt("b", Vector3.Zero);
        var c = SpriteAt("c", Vector3.Zero);
        a.Enabled = false;
        b.GameObject.SetActive(false);
        Assert.Equal(new[] { "c" }, Items().Select(NameOf));

        a.Enabled = true;
        b.GameObject.SetActive(true);
        // Destroying at once rather than at a later point matters here, as no frame runs before
        // the next build.
        GameObject.DestroyImmediate(c.GameObject);
        Assert.Equal(new[] { "a", "b" }, Items().Select(NameOf));
    }

    [Fact]
    public void A_new_host_forgets_renderers_of_the_previous_one()
    {
        new HeadlessHost();
        SpriteAt("old", Vector3.Zero);
        new HeadlessHost();
        Assert.Empty(Items());
        // Items could be empty merely because nothing is visible, so the count of registered
        // sources is checked too.
        Assert.Equal(0, RenderList.SourceCount);
    }

    [Theory]
    [InlineData(1, 3)]
    [InlineData(2, 600)] // many switches between builds, as a host that never draws makes
    public void Equal_items_draw_in_the_order_their_renderers_were_last_switched_on(int seed, int switchesPerBuild)
    {
        new HeadlessHost();
        var rng = new System.Random(seed);
        var sprites = Enumerable.Range(0, 40).Select(i => SpriteAt($"s{i}", Vector3.Zero)).ToList();
        // The model is a plain list of names in expected draw order. It starts in creation order
        // because all 40 sprites share order and depth and start enabled.
        var model = sprites.Select(s => s.GameObject.Name).ToList();
        for (int round = 0; round < 20; round++)
        {
            for (int k = 0; k < switchesPerBuild; k++)
            {
                var s = sprites[rng.Next(sprites.Count)];
                bool on = !s.Enabled;
                s.Enabled = on;
                // Switching off removes the name; switching on appends it at the end, so a sprite
                // loses its old place. With a, b, c, turning a off and on gives b, c, a. Removing
                // a name that is absent does nothing.
                model.Remove(s.GameObject.Name);
                if (on) model.Add(s.GameObject.Name);
            }
            Assert.Equal(model, Items().Select(NameOf));
            // The source count must follow the model as well, so entries left by renderers
            // switched off may not pile up, even after 600 switches.
            Assert.Equal(model.Count, RenderList.SourceCount);
        }
    }
}
