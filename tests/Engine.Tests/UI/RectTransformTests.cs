/*
 * Checks how a RectTransform turns anchors, pivot, size and anchored position into a local rect, a
 * local position and world corners. Nearly all the tests start from Pair, which puts a default
 * child under a 200 x 100 parent, then write some layout values and read back the ones derived
 * from them. A host is constructed before any object is made. Since the parent sits at the world
 * origin until a test moves it, its lower-left corner is at (-100, -50), and the expected numbers
 * count from there. Positions that come out of arithmetic mostly pass through R, which rounds away
 * float noise.
 */
using System.Numerics;
using Spellstroke.Engine.Core;
using Spellstroke.Engine.Hosting;
using Spellstroke.Engine.Primitives;
using Spellstroke.Engine.UI;
using static Spellstroke.Engine.Tests.UI.UiKit;

namespace Spellstroke.Engine.Tests.UI;

public class RectTransformTests
{
    /// <summary>A 200 x 100 parent with its pivot in the centre (its rect runs from (-100, -50) to (100, 50)).</summary>
    private static (RectTransform Parent, RectTransform Child) Pair()
    {
        // The pivot and position keep their defaults, and the expected numbers in the tests depend
        // on both.
        var parent = new RectTransform();
        _ = new GameObject("parent", transform: parent);
        parent.SizeDelta = new Vector2(200, 100);
        var child = new RectTransform();
        _ = new GameObject("child", transform: child, parent: parent);
        return (parent, child);
    }

    /// <summary>
    /// Size is the anchor span of the parent plus sizeDelta, and the rect starts at minus pivot
    /// times size. The position is the point the pivot picks between the anchors, plus
    /// anchoredPosition. For the inset row, 200 x 100 plus (-20, -20) gives 180 x 80, starting at
    /// (-90, -40). For "stretch across, pivot bottom", the y is -50 + 8 = -42 and the height is 0 +
    /// 30.
    /// </summary>
    public static TheoryData<string, Vector2, Vector2, Vector2, Vector2, Vector2, Rect, Vector2> Layouts => new()
    {
        // name, anchorMin, anchorMax, pivot, anchoredPosition, sizeDelta, expected local rect, expected local position
        { "centred", new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), new(10, 5), new(40, 20), new Rect(-20, -10, 40, 20), new(10, 5) },
        { "bottom-left corner", Vector2.Zero, Vector2.Zero, Vector2.Zero, new(3, 4), new(40, 20), new Rect(0, 0, 40, 20), new(-97, -46) },
        { "top-right, pivot top-right", Vector2.One, Vector2.One, Vector2.One, new(-5, -5), new(40, 20), new Rect(-40, -20, 40, 20), new(95, 45) },
        { "top-left, pivot (0, 1)", new(0, 1), new(0, 1), new(0, 1), new(0, 0), new(50, 30), new Rect(0, -30, 50, 30), new(-100, 50) },
        { "stretch both", Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero, new Rect(-100, -50, 200, 100), Vector2.Zero },
        { "stretch with inset of 10", Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, new(-20, -20), new Rect(-90, -40, 180, 80), Vector2.Zero },
        { "stretch across, pivot bottom", new(0, 0), new(1, 0), new(0.5f, 0), new(0, 8), new(0, 30), new Rect(-100, 0, 200, 30), new(0, -42) },
        { "anchors over the right half", new(0.5f, 0), new(1, 1), new(0, 0), Vector2.Zero, Vector2.Zero, new Rect(0, 0, 100, 100), new(0, -50) },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void Layout_follows_anchors_pivot_and_size(string name, Vector2 aMin, Vector2 aMax, Vector2 pivot, Vector2 pos, Vector2 size, Rect rect, Vector2 local)
    {
        new HeadlessHost();
        var (_, c) = Pair();
        c.AnchorMin = aMin; c.AnchorMax = aMax; c.Pivot = pivot; c.SizeDelta = size; c.AnchoredPosition = pos;
        // The row's name goes into the message, because a bare comparison would not say which
        // layout failed. The rect must match exactly, while the position is compared after
        // rounding.
        Assert.True(rect == c.Rect, $"{name}: rect {c.Rect}");
        Assert.True(local == R(c.LocalPosition), $"{name}: local position {c.LocalPosition}");
    }

    [Fact]
    public void Corners_come_bottom_left_top_left_top_right_bottom_right_and_world_corners_follow_scale()
    {
        new HeadlessHost();
        var (p, c) = Pair();
        p.Position = new Vector3(5, 7, 2);
        p.LocalScale = new Vector3(0.01f, 0.01f, 1);
        c.SizeDelta = new Vector2(40, 20);
        // The child's centre is 100 parent units to the right, which the 0.01 scale makes 1 world
        // unit. Its left edge is then at 5 + (100 - 20) * 0.01 = 5.8 and its bottom at 7 - 10 *
        // 0.01 = 6.9.
        c.AnchoredPosition = new Vector2(100, 0);
        var local = new Vector3[4];
        c.GetLocalCorners(local);
        Assert.Equal(new[] { new Vector3(-20, -10, 0), new Vector3(-20, 10, 0), new Vector3(20, 10, 0), new Vector3(20, -10, 0) }, local);
        var world = new Vector3[4];
        c.GetWorldCorners(world);
        Assert.Equal(new[] { new Vector2(5.8f, 6.9f), new Vector2(5.8f, 7.1f), new Vector2(6.2f, 7.1f), new Vector2(6.2f, 6.9f) }, world.Select(R));
        Assert.All(world, w => Assert.Equal(2f, w.Z));
        // The caller owns the array, and one with fewer than four slots is refused with an
        // exception.
        Assert.Throws<ArgumentException>(() => c.GetWorldCorners(new Vector3[3]));
    }

    [Fact]
    public void Setting_one_axis_with_current_anchors_keeps_the_other()
    {
        new HeadlessHost();
        var (_, c) = Pair();
        c.AnchorMin = new Vector2(0, 0.5f);
        c.AnchorMax = new Vector2(1, 0.5f);
        c.SizeDelta = new Vector2(-20, 30);
        // The anchors already span the parent's 200 width, so a width of 50 has to be stored as 50
        // - 200 = -150. Vertically the anchors coincide, so there the size delta is the height
        // itself.
        c.SetSizeWithCurrentAnchors(RectAxis.Horizontal, 50);
        Assert.Equal(new Vector2(50, 30), c.Rect.Size);
        Assert.Equal(new Vector2(-150, 30), c.SizeDelta);
        c.SetSizeWithCurrentAnchors(RectAxis.Vertical, 12);
        Assert.Equal(new Vector2(50, 12), c.Rect.Size);
    }

    [Fact]
    public void Offsets_move_the_edges_against_the_anchors()
    {
        new HeadlessHost();
        var (_, c) = Pair();
        c.AnchorMin = Vector2.Zero; c.AnchorMax = Vector2.One;
        // OffsetMin places the lower-left corner from the lower anchor, at (-100 + 10, -50 + 5) =
        // (-90, -45). OffsetMax places the upper-right corner from the upper anchor, at (100 - 30,
        // 50 - 15) = (70, 35). Writing the second must leave the first as it was.
        c.OffsetMin = new Vector2(10, 5);
        c.OffsetMax = new Vector2(-30, -15);
        Assert.Equal(new Vector2(160, 80), c.Rect.Size);
        Assert.Equal(new Vector2(10, 5), c.OffsetMin);
        Assert.Equal(new Vector2(-30, -15), c.OffsetMax);
        var world = new Vector3[4];
        c.GetWorldCorners(world);
        Assert.Equal(new Vector2(-90, -45), R(world[0]));
        Assert.Equal(new Vector2(70, 35), R(world[2]));
    }

    [Fact]
    public void Resizing_a_parent_moves_and_stretches_its_children()
    {
        new HeadlessHost();
        var (p, c) = Pair();
        c.AnchorMin = c.AnchorMax = Vector2.One;
        c.Pivot = Vector2.One;
        c.SizeDelta = new Vector2(10, 10);
        var grand = new RectTransform();
        _ = new GameObject("grand", transform: grand, parent: c);
        grand.AnchorMin = Vector2.Zero; grand.AnchorMax = Vector2.One; grand.SizeDelta = Vector2.Zero;
        // Reading the position before the resize matters: a layout result kept from this read
        // would fail the checks that follow.
        Assert.Equal(new Vector2(100, 50), R(c.Position));

        p.SizeDelta = new Vector2(400, 300);
        Assert.Equal(new Vector2(200, 150), R(c.Position));
        // The child's pivot holds its top-right corner at (200, 150), so it grows to the left and
        // down. The stretched grandchild has a centred pivot, which lands at (200 - 30, 150 - 20)
        // = (170, 130).
        c.SizeDelta = new Vector2(60, 40);
        Assert.Equal(new Vector2(60, 40), grand.Rect.Size);
        Assert.Equal(new Vector2(170, 130), R(grand.Position));
    }

    [Fact]
    public void Writing_the_transform_position_moves_the_anchored_position()
    {
        new HeadlessHost();
        var (p, c) = Pair();
        c.AnchorMin = c.AnchorMax = Vector2.Zero;
        // The anchor is the parent's corner at (-100, -50), so the anchored position becomes (-50
        // + 100, -20 + 50) = (50, 30). Z has no anchored counterpart and must survive the later
        // write of AnchoredPosition.
        c.LocalPosition = new Vector3(-50, -20, 3);
        Assert.Equal(new Vector2(50, 30), R(c.AnchoredPosition));
        c.AnchoredPosition = new Vector2(1, 1);
        Assert.Equal(new Vector3(-99, -49, 3), c.LocalPosition);
        p.Position = new Vector3(1000, 0, 0);
        // The world position equals the moved parent's centre in x and y, which is (100, 50) from
        // its lower-left corner.
        c.Position = new Vector3(1000, 0, 3);
        Assert.Equal(new Vector2(100, 50), R(c.AnchoredPosition));
    }

    [Fact]
    public void Reparenting_keeps_anchored_values_or_the_world_position()
    {
        new HeadlessHost();
        var (p, c) = Pair();
        var other = new RectTransform();
        _ = new GameObject("other", transform: other);
        other.SizeDelta = new Vector2(50, 50);
        other.Position = new Vector3(500, 500, 0);
        c.AnchorMin = c.AnchorMax = Vector2.Zero;
        c.AnchoredPosition = new Vector2(10, 10);

        // The anchored value is kept, so the child jumps to the new parent: its lower-left corner
        // is at 500 - 25 = 475, and 475 + 10 = 485.
        c.SetParent(other, worldPositionStays: false);
        Assert.Equal(new Vector2(10, 10), c.AnchoredPosition);
        Assert.Equal(new Vector2(485, 485), R(c.Position));

        // Now the world position is kept and the anchored value is worked out again from the
        // corner at (-100, -50), giving 485 + 100 = 585 and 485 + 50 = 535.
        c.SetParent(p, worldPositionStays: true);
        Assert.Equal(new Vector2(485, 485), R(c.Position));
        Assert.Equal(new Vector2(585, 535), R(c.AnchoredPosition));
    }

    [Fact]
    public void A_child_built_under_an_off_centre_parent_is_laid_out_on_first_use()
    {
        new HeadlessHost();
        var parent = new RectTransform();
        _ = new GameObject("parent", transform: parent);
        parent.Pivot = Vector2.Zero;
        parent.SizeDelta = new Vector2(200, 100);
        var child = new RectTransform();
        _ = new GameObject("child", transform: child, parent: parent);
        // No property of the child is written before this read, so the read itself must give a
        // finished layout. The default size is 100 x 100 and the default anchors are centred,
        // which puts the child at (100, 50) when the parent's pivot is its lower-left corner.
        Assert.Equal(new Rect(-50, -50, 100, 100), child.Rect);
        Assert.Equal(new Vector2(100, 50), R(child.Position));
    }

    [Fact]
    public void A_screen_canvas_covers_the_virtual_screen_from_the_origin()
    {
        Host();
        var canvas = ScreenCanvas();
        var world = new Vector3[4];
        canvas.RectTransform.GetWorldCorners(world);
        Assert.Equal(new[] { new Vector2(0, 0), new Vector2(0, 1280), new Vector2(720, 1280), new Vector2(720, 0) }, world.Select(R));
        Assert.Equal(1f, canvas.ScaleFactor);
        var panel = Rect(canvas.Transform, "panel", 100, 200, 50, 60);
        panel.GetWorldCorners(world);
        Assert.Equal(new Vector2(100, 200), R(world[0]));
        // A canvas needs a RectTransform on its object, and adding one to an object built with a
        // plain transform throws.
        Assert.Throws<InvalidOperationException>(() => new GameObject("plain").AddComponent<Canvas>());
    }
}
