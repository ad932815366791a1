/*
 * Checks ScrollRect from its bounds and normalised position through dragging, inertia and
 * clipping. View builds the canvas, view, content and cells; the tests then either write the
 * content's position or drive the pointer through UiKit, and step the host so the scroll can
 * react. The content hangs from the view's top-left corner, so an anchored Y of 0 shows its top
 * and a larger Y scrolls towards its bottom. With the default 900 content in a 300 view, Y runs
 * from 0 to 600.
 */
using System.Numerics;
using Spellstroke.Engine.Core;
using Spellstroke.Engine.Primitives;
using Spellstroke.Engine.UI;
using static Spellstroke.Engine.Tests.UI.UiKit;

namespace Spellstroke.Engine.Tests.UI;

public class ScrollRectTests
{
    /// <summary>A 200 x 300 vertical view at (100, 100) with 200 x 900 content hung from its top edge and 9 cells of 100.</summary>
    private static (ScrollRect Scroll, RectTransform Content) View(ScrollMovementType movement, float contentHeight = 900)
    {
        var canvas = ScreenCanvas();
        var bg = Widget<Image>(canvas.Transform, "scroll", 100, 100, 200, 300);
        var scroll = bg.GameObject.AddComponent<ScrollRect>();
        var content = new RectTransform();
        _ = new GameObject("content", transform: content, parent: bg.Transform);
        content.AnchorMin = content.AnchorMax = new Vector2(0, 1);
        content.Pivot = new Vector2(0, 1);
        content.SizeDelta = new Vector2(200, contentHeight);
        // Cells are placed from the content's lower-left corner but numbered from the top: with
        // 900 of content, cell0 starts at 800 and cell8 at 0.
        for (int i = 0; i < contentHeight / 100; i++)
            Widget<Image>(content, $"cell{i}", 0, contentHeight - 100 * (i + 1), 200, 100);
        scroll.Content = content;
        scroll.Horizontal = false;
        scroll.MovementType = movement;
        return (scroll, content);
    }

    [Fact]
    public void Content_bounds_are_in_the_view_space_and_padded_to_the_view()
    {
        Host();
        var (scroll, content) = View(ScrollMovementType.Clamped);
        Assert.Equal(new Rect(0, 0, 200, 300), scroll.ViewBounds);
        // The view's origin is its lower-left corner. The content's top is level with the view's
        // top at 300, so its bottom is at 300 - 900 = -600.
        Assert.Equal(new Rect(0, -600, 200, 900), scroll.ContentBounds);
        Assert.Equal(1f, scroll.VerticalNormalizedPosition);

        // The cells now stick out of the shrunken content, so this also shows that the bounds come
        // from the content's own rect. With nothing left to scroll, the normalised position reads
        // 0.
        content.SizeDelta = new Vector2(100, 100);
        Assert.Equal(new Rect(0, 0, 200, 300), scroll.ContentBounds);
        Assert.Equal(0f, scroll.VerticalNormalizedPosition);
    }

    // the drag starts where the pointer passed the threshold: the first of 5 steps does not move the content
    [Theory]
    [InlineData(0f, 100f, 80f)]
    [InlineData(0f, 1000f, 600f)]
    [InlineData(300f, -100f, 220f)]
    [InlineData(300f, -600f, 0f)]
    public void Clamped_drags_stop_at_the_content_edges(float startY, float dragUp, float expectedY)
    {
        var h = Host();
        var (scroll, content) = View(ScrollMovementType.Clamped);
        // Without this the content could glide on after the release, and the expected Y would no
        // longer follow from the drag alone.
        scroll.Inertia = false;
        content.AnchoredPosition = new Vector2(0, startY);
        // A drag of 100 in 5 steps loses its first 20 and moves the content by 80. A drag of 1000
        // would move it by 800, but it stops at 900 - 300 = 600.
        Drag(h, new Vector2(200, 150), new Vector2(200, 150 + dragUp), steps: 5);
        h.RunFrames(3);
        Assert.Equal(expectedY, content.AnchoredPosition.Y, 3);
    }

    [Fact]
    public void An_elastic_overshoot_resists_the_drag_and_springs_back()
    {
        var h = Host();
        var (_, content) = View(ScrollMovementType.Elastic);
        Press(h, 200, 200);
        Move(h, 200, 150);
        Move(h, 200, 100);  // pulling the top edge 100 down
        float pulled = content.AnchoredPosition.Y;
        // A negative Y means the content's top has been pulled below the view's top. It must have
        // moved, but by less than the pointer did.
        Assert.InRange(pulled, -99f, -10f);
        Release(h, 200, 100);
        h.RunFrames(60);
        Assert.Equal(0f, content.AnchoredPosition.Y, 1);
    }

    [Fact]
    public void After_a_fling_the_content_keeps_going_and_slows_to_a_stop()
    {
        var h = Host();
        var (scroll, content) = View(ScrollMovementType.Unrestricted, contentHeight: 5000);
        Press(h, 200, 120);
        for (int i = 1; i <= 6; i++) Move(h, 200, 120 + 20 * i);
        Release(h, 200, 240);
        var speeds = new List<float>();
        var positions = new List<float>();
        // The loop ends at the first frame with zero speed, which lets the check below demand a
        // strict fall at every step. The 600 frame limit turns content that never stops into a
        // failed assertion instead of an endless loop.
        for (int i = 0; i < 600 && (speeds.Count == 0 || speeds[^1] > 0); i++)
        {
            h.Step();
            speeds.Add(scroll.Velocity.Y);
            positions.Add(content.AnchoredPosition.Y);
        }
        Assert.True(speeds[0] > 100, $"fling speed {speeds[0]}");
        Assert.Equal(0f, speeds[^1]);
        for (int i = 1; i < speeds.Count; i++)
        {
            Assert.True(speeds[i] < speeds[i - 1], $"speed rose at frame {i}");
            Assert.True(positions[i] >= positions[i - 1], $"content went back at frame {i}");
        }
        // each second keeps the deceleration rate's share of the speed
        Assert.Equal(speeds[0] * MathF.Pow(0.135f, 1f), speeds[60], 0);
        // Once the speed is zero, further frames must not shift the content at all, so this
        // comparison is exact.
        float rest = content.AnchoredPosition.Y;
        h.RunFrames(10);
        Assert.Equal(rest, content.AnchoredPosition.Y);
    }

    [Fact]
    public void Value_changed_reports_the_normalised_position_and_setting_it_moves_the_content()
    {
        var h = Host();
        var (scroll, content) = View(ScrollMovementType.Clamped);
        var seen = new List<Vector2>();
        scroll.OnValueChanged.AddListener(seen.Add);
        h.Step();
        // The first step reports the starting position once, and a step without movement adds
        // nothing.
        Assert.Single(seen);
        h.Step();
        Assert.Single(seen);

        // 1 is the top and 0 the bottom, so 0.25 leaves (1 - 0.25) * 600 = 450 scrolled.
        scroll.VerticalNormalizedPosition = 0.25f;
        Assert.Equal(450f, content.AnchoredPosition.Y, 3);
        h.Step();
        Assert.Equal(0.25f, seen[^1].Y, 3);
        content.AnchoredPosition = new Vector2(0, 600);
        h.Step();
        Assert.Equal(0f, seen[^1].Y, 3);
        Assert.Equal(3, seen.Count);
    }

    [Fact]
    public void The_viewport_clips_drawing_and_hits_of_the_content()
    {
        var h = Host();
        var (scroll, content) = View(ScrollMovementType.Clamped);
        // The view covers y 100 to 400 on the canvas and the content's top is now at 450. Cell 3
        // therefore runs from 50 to 150 and is cut by the view's lower edge.
        content.AnchoredPosition = new Vector2(0, 50);
        var items = Draw();
        // the background, then cells 0..3 (cell 3 half inside); the rest lie below the view and are left out
        Assert.Equal(5, items.Count);
        Assert.Null(items[0].Clip);
        Assert.All(items.Skip(1), i => Assert.Equal(new Rect(100, 100, 200, 300), i.Clip));
        // The corners stay uncut, with the lower edge at 50. The clip rect travels beside them on
        // the item.
        Assert.Equal(new Vector2(100, 50), items[4].Corners[0]);

        var hits = new List<RaycastResult>();
        // This point lies inside cell 3 but below the view, so clipping must reject the hit as
        // well as the drawing.
        EventSystem.Current.RaycastAll(new Vector2(150, 90), hits);
        Assert.Empty(hits);
        EventSystem.Current.RaycastAll(new Vector2(150, 120), hits);
        Assert.Equal(new[] { "cell3", "scroll" }, hits.Select(x => x.GameObject.Name));

        scroll.Enabled = false;
        // Disabling the scroll lifts the clipping, so the background and all nine cells are drawn.
        Assert.Equal(10, Draw().Count);
    }
}
