/*
 * Tests the essence box, which waits, flies across the HUD to the essence bar and then credits its
 * content. The credit rule and the coordinate conversion are checked on their own as static
 * functions. For the flight, Rig builds a canvas with a bar and a box and registers the bar in
 * ObjStore; a test then calls Init and steps the world while watching the box's anchored position.
 */
using System.Numerics;
using Spellstroke.Content.Battle;
using Spellstroke.Engine.Core;
using Spellstroke.Engine.Primitives;
using Spellstroke.Engine.UI;
using Spellstroke.Game.Battle.Driver;
using Spellstroke.Game.Battle.Field;
using Spellstroke.Game.Data.Player;
using Spellstroke.Game.Tests.World;

namespace Spellstroke.Game.Tests.Battle.Loop;

public class EssenceBoxTests
{
    /// <summary>
    /// The cap limits the gain without taking anything away: 98 + 5 stops at 100, but a player
    /// already at 120 stays at 120 instead of dropping to the cap.
    /// </summary>
    [Theory]
    [InlineData(10, 5, 100, 15)]
    [InlineData(98, 5, 100, 100)]
    [InlineData(100, 5, 100, 100)]
    [InlineData(120, 5, 100, 120)]
    public void Essence_is_credited_up_to_the_cap_and_never_lowered(int essence, int es, int max, int expected)
    {
        TestWorld.Create(o => o.BattleScene().Drops());
        var ud = UserData.Instance;
        ud.MaxEssence = max;
        ud.Essence = essence;

        EssenceBox.Credit(es);

        Assert.Equal(expected, ud.Essence);
    }

    [Fact]
    public void The_centre_of_one_rectangle_is_found_in_the_anchored_coordinates_of_another()
    {
        var world = TestWorld.Create(o => o.BattleScene().Drops());
        var host = world.Host;
        var canvas = Canvas("C");
        // The bar's pivot is its lower left corner, so its centre lies half its size further on:
        // (100 + 40, 50 + 10) = (140, 60). A conversion of the pivot instead of the centre would
        // give (100, 50).
        var bar = Rect(canvas, "Bar", new Vector2(100, 50), new Vector2(80, 20), pivot: Vector2.Zero);
        var box = Rect(canvas, "Box", Vector2.Zero, new Vector2(40, 40), pivot: new Vector2(0.5f, 0.5f));
        host.Step();

        var p = EssenceBox.SwitchToRectTransform(bar, box);

        Assert.Equal(140f, p.X, 3);
        Assert.Equal(60f, p.Y, 3);
    }

    [Fact]
    public void A_box_flies_to_the_bar_lands_exactly_and_is_credited_the_frame_after()
    {
        var (world, box, bar) = Rig(waitSec: 0.5f, speed: 900f);
        var host = world.Host;
        var ud = UserData.Instance;
        ud.MaxEssence = 1000;
        ud.Essence = 10;

        box.Init(Vector3.Zero, 6);
        // Read after Init, which places the box; 0.45 seconds later it must not have moved, as the
        // wait lasts 0.5.
        var start = Anchored(box);
        host.RunSeconds(0.45f);
        Assert.Equal(start, Anchored(box));

        var target = EssenceBox.SwitchToRectTransform(bar, (RectTransform)box.Transform);
        // the bar's centre seen from the moving box carries float noise of the matrix inversions only
        world.Step("the box lands", () => Vector2.Distance(Anchored(box), target) < 1e-3f, 60 * 5);
        // Landing and crediting are separate frames. In the frame of the landing the box is still
        // active and essence is still 10; the next one hides the box and adds its 6.
        Assert.True(box.GameObject.ActiveSelf);
        Assert.Equal(10, ud.Essence);

        host.Step();

        Assert.False(box.GameObject.ActiveSelf);
        Assert.Equal(16, ud.Essence);
    }

    [Fact]
    public void A_box_set_up_again_keeps_the_wait_of_its_first_set_up()
    {
        var (world, box, _) = Rig(waitSec: 0.5f, speed: 5000f);
        var host = world.Host;
        box.Init(Vector3.Zero, 1);
        world.Step("the box is gone", () => !box.GameObject.ActiveSelf, 60 * 5);

        // The longer wait is set before the second Init and must have no effect. The box is still
        // at 0.45 seconds but has moved by 0.65, which fits the first wait of 0.5 and not the new
        // 3.
        box.waitSec = 3f;
        box.GameObject.SetActive(true);
        box.Init(Vector3.Zero, 1);
        var start = Anchored(box);
        host.RunSeconds(0.45f);
        Assert.Equal(start, Anchored(box));
        host.RunSeconds(0.2f);

        Assert.NotEqual(start, Anchored(box));
    }

    private static (TestWorld, EssenceBox, RectTransform) Rig(float waitSec, float speed)
    {
        var world = TestWorld.Create(o => o.BattleScene().Drops().Floor());
        var host = world.Host;
        var canvas = Canvas("Hud");
        var bar = Rect(canvas, "EssenceBar", new Vector2(200, 500), new Vector2(100, 20), new Vector2(0.5f, 0.5f));
        // The bar must be registered before a box is initialised, because the flight's target is
        // taken from it and not passed to Init.
        ObjStore.Instance!.essenceBar = bar;
        var boxRt = Rect(canvas, "Box", Vector2.Zero, new Vector2(40, 40), new Vector2(0.5f, 0.5f));
        var box = boxRt.GameObject.AddComponent<EssenceBox>();
        // Wait and speed have to be set before the test calls Init, since the first set-up fixes
        // the wait for good.
        box.waitSec = waitSec;
        box.speed = speed;
        host.Step();
        return (world, box, bar);
    }

    /// <summary>
    /// Position in the canvas's anchored coordinates, the same space in which SwitchToRectTransform
    /// gives its result, so the two can be compared directly.
    /// </summary>
    private static Vector2 Anchored(EssenceBox box) => ((RectTransform)box.Transform).AnchoredPosition;

    private static Transform Canvas(string name)
    {
        var go = new GameObject(name, transform: new RectTransform());
        go.AddComponent<Canvas>().RenderMode = CanvasRenderMode.ScreenSpaceOverlay;
        return go.Transform;
    }

    private static RectTransform Rect(Transform parent, string name, Vector2 pos, Vector2 size, Vector2 pivot)
    {
        var rt = new RectTransform();
        _ = new GameObject(name, transform: rt, parent: parent);
        rt.Pivot = pivot;
        rt.SizeDelta = size;
        rt.AnchoredPosition = pos;
        return rt;
    }
}
