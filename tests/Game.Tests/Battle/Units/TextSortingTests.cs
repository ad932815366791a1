/*
 * Checks where the hit count and the floating texts lie in the draw order, on the screen and for
 * the pointer. Shown performs a real drag over three mobs and pops a text at the same spot, so
 * both overlap there. The tests then read a freshly built RenderList, whose item order is the
 * drawing order, or send a press through the world's pointer. Sorting is compared with a sprite
 * laid over the spot, and placement by moving the camera. Dispose resets the static world after
 * each test.
 */
using System.Numerics;
using Spellstroke.Content.Battle.Screens;
using Spellstroke.Engine.Core;
using Spellstroke.Engine.Primitives;
using Spellstroke.Engine.Rendering;
using Spellstroke.Engine.Scenes;
using Spellstroke.Engine.UI;
using Spellstroke.Game.Battle.Units;
using Spellstroke.Game.Data.Services;
using Spellstroke.Game.Data.Util;
using Spellstroke.Game.Skills;
using Spellstroke.Game.Tests.World;

namespace Spellstroke.Game.Tests.Battle.Units;

/// <summary>
/// The floating texts and the hit count draw among the field's renderers at their own sorting orders, where they
/// showed on the screen before, and let the pointer through to the field.
/// </summary>
public sealed class TextSortingTests : IDisposable
{
    /// <summary>
    /// The drag ends here, and the text, the covering sprite and the press use the same point, so
    /// they all meet.
    /// </summary>
    private static readonly Vector2 Spot = new(2.5f, 1f);

    public void Dispose() => TestWorld.Reset();

    // a drag cast over three mobs ends at the spot and shows its hit count there; a floating text pops over it
    private static (TestWorld K, Label HitCount, UI_DamageTxt Text) Shown()
    {
        var k = TestWorld.Create(o => o.Drag());
        k.MakeReady();
        for (int i = 0; i < 3; i++) TestParts.MobCollider(new Vector2(-1f + i, 1f));
        k.DragTo(new Vector2(-2.5f, 1f), Spot, 10);
        k.Up();
        // The release takes effect in the next frame; before it there is no active hit count for
        // Single to find.
        k.Host.RunFrames(1);
        var hitCount = k.Pool.pool[TemplatePaths.HitCnt].list.Select(e => e.obj).Single(o => o.ActiveSelf)
            .Transform.GetChild(0).GetComponent<Label>()!;
        Assert.Contains("3", hitCount.Text, StringComparison.Ordinal);
        var text = UI_DamageTxt.SummonColorFontText(new Vector3(Spot, 0f), "999", Color.White, 1f, FontFaces.BoldPath, Color.Black)!;
        return (k, hitCount, text);
    }

    private static SpriteRenderer SpriteAt(Vector2 at, int order)
    {
        var tex = new Texture("cover", 4, 4);
        var sr = Templates.Build(() => new GameObject("cover " + order).AddComponent<SpriteRenderer>());
        sr.Sprite = new Sprite("cover", tex, new Rect(0, 0, 4, 4), new Vector2(0.5f, 0.5f), 4f);
        sr.SortingOrder = order;
        sr.Transform.Position = new Vector3(at, 0f);
        return sr;
    }

    /// <summary>
    /// Takes the extremes of the corners, so the result does not depend on the order in which they
    /// are listed.
    /// </summary>
    private static (float X0, float Y0, float X1, float Y1) Bounds(DrawItem item) =>
        (item.Corners.Min(c => c.X), item.Corners.Min(c => c.Y), item.Corners.Max(c => c.X), item.Corners.Max(c => c.Y));

    [Theory]
    [InlineData(5, false, false)] // the hero and the mobs: under both
    [InlineData(12, true, false)] // over the hit count, under the floating texts
    [InlineData(20, true, true)] // the hero during an event
    [InlineData(ClearFlowScreens.FairySortingOrder, true, true)]
    public void A_sprite_covers_the_texts_of_lower_sorting_orders(int order, bool overHitCount, bool overText)
    {
        var (_, hitCount, text) = Shown();
        var cover = SpriteAt(Spot, order);
        var list = new RenderList();
        list.Build();
        var items = list.Items.ToList();
        int count = items.FindIndex(i => i.Kind == DrawKind.Text && i.Source == hitCount);
        int floating = items.FindIndex(i => i.Kind == DrawKind.Text && i.Source == text.txt);
        int sprite = items.FindIndex(i => i.Source == cover);
        // FindIndex gives -1 for a missing item, which would pass as drawn first in the
        // comparisons below.
        Assert.True(count >= 0 && floating >= 0 && sprite >= 0, $"drawn: hit count {count}, floating text {floating}, sprite {sprite}");

        Assert.Equal((RenderSpace.World, SkillSystem.HitCountSortingOrder), (items[count].Space, items[count].SortingOrder));
        Assert.Equal((RenderSpace.World, UI_DamageTxt.SortingOrder), (items[floating].Space, items[floating].SortingOrder));
        Assert.Equal(FontFace.Bold, items[floating].Font);
        Assert.True(count < floating, $"the hit count ({count}) draws under the floating text ({floating})");
        // A higher index is drawn later and so on top. At order 12 the sprite comes after the hit
        // count and before the floating text, giving (true, false).
        Assert.Equal((overHitCount, overText), (sprite > count, sprite > floating));

        // the sprite lies over both texts' places, so drawing after them covers them
        var s = Bounds(items[sprite]);
        foreach (var t in new[] { items[count], items[floating] })
        {
            var b = Bounds(t);
            float cx = (b.X0 + b.X1) / 2, cy = (b.Y0 + b.Y1) / 2;
            Assert.True(s.X0 < cx && cx < s.X1 && s.Y0 < cy && cy < s.Y1, $"the sprite {s} covers the text's middle ({cx}, {cy})");
        }
    }

    [Fact]
    public void A_floating_text_draws_over_the_world_point_it_names_as_the_camera_moves()
    {
        var (k, _, text) = Shown();
        var follow = Templates.Build(() => new GameObject("drop"));
        follow.Transform.Position = new Vector3(-1f, -2f, 0f);
        var label = UI_DamageTxt.TakeUntimed(TemplatePaths.InGameText3, "label")!;
        label.Init(k.Camera, follow.Transform, "금화", Color.Yellow, 0.7f);

        // Builds a new list on each call so that it measures the present placement, then compares
        // the middle of the drawn box with the expected world point, allowing 0.01.
        void Over(Vector2 at, Component source, string what)
        {
            var list = new RenderList();
            list.Build();
            var b = Bounds(Assert.Single(list.Items, i => i.Source == source));
            var centre = new Vector2((b.X0 + b.X1) / 2, (b.Y0 + b.Y1) / 2);
            Assert.True(Vector2.Distance(at, centre) < 0.01f, $"{what}: drawn at {centre}, over {at}");
        }
        // A popped text is centred 0.1 above the point it was given, here at (2.5, 1.1), whereas
        // the label sits right on its object.
        Over(Spot + new Vector2(0f, 0.1f), text.txt!, "the popped text");
        Over(new Vector2(-1f, -2f), label.txt!, "the label");

        // a shake moves the camera: the popped text keeps its place on the screen, the label its object
        var before = k.Camera.WorldToScreenPoint(new Vector3(Spot.X, Spot.Y + 0.1f, 0f));
        // The screen point has to be taken before this move. Afterwards the same screen point lies
        // at another world position, from (2.5, 1.1) to (2.8, 0.9), and the popped text must be
        // found there.
        k.Camera.Transform.Position += new Vector3(0.3f, -0.2f, 0f);
        // The texts are placed anew during a frame, so without this one they would still be at
        // their old positions.
        k.Host.RunFrames(1);
        var now = k.Camera.ScreenToWorldPoint(new Vector2(before.X, before.Y));
        Over(new Vector2(now.X, now.Y), text.txt!, "the popped text after the move");
        Over(new Vector2(-1f, -2f), label.txt!, "the label after the move");
    }

    [Fact]
    public void A_press_on_the_texts_reaches_the_field()
    {
        var (k, hitCount, text) = Shown();
        k.Host.RunFrames(1);
        var corners = new Vector3[4];
        foreach (var rt in new[] { hitCount.RectTransform, text.txt!.RectTransform })
        {
            rt.GetWorldCorners(corners);
            // Opposite corners 0 and 2 enclose the spot for both texts. Without this the press
            // could miss them and the test would prove nothing.
            Assert.True(corners[0].X < Spot.X && Spot.X < corners[2].X && corners[0].Y < Spot.Y && Spot.Y < corners[2].Y,
                $"{rt.GameObject.Name} lies under the press");
        }

        k.Point(Spot);
        // The pointer is moved and a frame run before asking what lies under it, so the answer
        // belongs to this position.
        k.Host.RunFrames(1);
        Assert.False(UtilExt.IsPointerOverUIObject());
        k.Down(Spot);
        Assert.True(k.Skills.touchDown, "the press over the texts starts a drag on the field");
        // Ends the drag so that the second half starts without a held press.
        k.Up();

        // a text that took hits would stop it: the press did go past the canvas
        text.txt.RaycastTarget = true;
        k.Point(Spot);
        k.Host.RunFrames(1);
        Assert.True(UtilExt.IsPointerOverUIObject());
        text.txt.RaycastTarget = false;
    }
}
