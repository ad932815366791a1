using System.Numerics;
using Spellstroke.Engine.Core;
using Spellstroke.Engine.Physics;
using Spellstroke.Game.Battle.Driver;
using Spellstroke.Game.Battle.Field;
using Spellstroke.Game.Tests.World;

namespace Spellstroke.Game.Tests.Battle.Driver;

public class RegistryTests
{
    // A box collider of size 2 x 1, offset (1, 0), on an object at (10, 0) scaled (2, 1): the offset is not
    // scaled and the size is, so the box is x 9..13, y -0.5..0.5.
    private static BoxCollider2D Box()
    {
        var go = new GameObject("box");
        go.Transform.Position = new Vector3(10, 0, 0);
        go.Transform.LocalScale = new Vector3(2, 1, 1);
        var box = go.AddComponent<BoxCollider2D>();
        box.Size = new Vector2(2, 1);
        box.Offset = new Vector2(1, 0);
        return box;
    }

    [Theory]
    [InlineData(11f, 0f, 0.01f, true)]      // centre inside
    [InlineData(9.5f, 0.4f, 0.01f, true)]   // near a corner, inside
    [InlineData(8f, 0f, 1f, true)]          // touches the left edge
    [InlineData(7.9f, 0f, 1f, false)]       // just short of it
    [InlineData(13f, 1.5f, 1f, true)]       // touches the top edge above the right corner
    [InlineData(16f, 4.5f, 5f, true)]       // touches the top-right corner (3, 4, 5)
    [InlineData(16.01f, 4.5f, 5f, false)]   // just past the corner
    [InlineData(13.9f, 1.4f, 1.2f, false)]  // within reach on both axes, outside the corner's circle
    [InlineData(13.6f, 0f, 0.5f, false)]    // inside only if the offset were scaled
    [InlineData(12.6f, 0f, 0.5f, true)]     // outside if the size were not scaled
    public void Circle_against_box(float x, float y, float r, bool hit)
    {
        TestWorld.Create();
        Assert.Equal(hit, ObjStore.intersects(new Vector2(x, y), r, Box()));
    }

    [Fact]
    public void Instance_is_found_again_after_the_registry_goes()
    {
        TestWorld.Create();
        var first = new GameObject("store 1").AddComponent<ObjStore>();
        var second = new GameObject("store 2").AddComponent<ObjStore>();
        Assert.Same(first, ObjStore.Instance);

        first.GameObject.SetActive(false);
        Assert.Same(second, ObjStore.Instance);

        second.Enabled = false;
        Assert.Null(ObjStore.Instance);
    }

    [Fact]
    public void Construction_defaults()
    {
        TestWorld.Create();
        var store = new GameObject("store").AddComponent<ObjStore>();
        Assert.Equal((0.2f, -6f, 8f), (store.dragCheckTime, store.deadLineY, store.screenOutDeadTime));
        Assert.NotNull(store.colDetecter);
        Assert.Empty(store.Blocks);
    }

    [Fact]
    public void Block_intersect_takes_the_first_live_block_hit()
    {
        TestWorld.Create();
        var store = new GameObject("store").AddComponent<ObjStore>();
        Assert.Null(store.BlockIntersect(Vector2.Zero, 1));

        var a = BlockAt(0);
        var b = BlockAt(0.5f);
        var far = BlockAt(5);
        store.Blocks.AddRange([far, a, b]);

        Assert.Same(a, store.BlockIntersect(new Vector2(0.2f, 0), 0.1f));
        Assert.Null(store.BlockIntersect(new Vector2(2.5f, 0), 0.1f));

        a.GameObject.SetActive(false);
        Assert.Same(b, store.BlockIntersect(new Vector2(0.2f, 0), 0.1f));
    }

    private static Block BlockAt(float x)
    {
        var go = new GameObject("block");
        go.Transform.Position = new Vector3(x, 0, 0);
        var box = go.AddComponent<BoxCollider2D>();
        box.Size = Vector2.One;
        var block = go.AddComponent<Block>();
        block.Collider = box;
        return block;
    }
}
