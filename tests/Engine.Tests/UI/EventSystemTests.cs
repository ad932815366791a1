/*
 * Checks how the event system turns pointer positions and presses into hits, clicks, drags and
 * enter and exit events. Names() reads the hit list directly, while other tests move a pointer
 * through the host and look at button counters, a Journal's record of events or the drawn tint.
 * Children lie over their parents and later siblings over earlier ones, so the order in which a
 * test creates widgets decides what is on top. Host() comes first in each test, as it replaces
 * EventSystem.Current.
 */
using System.Numerics;
using Spellstroke.Engine.Core;
using Spellstroke.Engine.Logging;
using Spellstroke.Engine.Primitives;
using Spellstroke.Engine.UI;
using static Spellstroke.Engine.Tests.UI.UiKit;

namespace Spellstroke.Engine.Tests.UI;

public class EventSystemTests
{
    /// <summary>Records the pointer events an object gets.</summary>
    private sealed class Journal : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler,
        IPointerEnterHandler, IPointerExitHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        /// <summary>
        /// Filled in the order of arrival, so tests can compare whole sequences.
        /// </summary>
        public readonly List<string> Events = new();
        public void OnPointerDown(PointerEventData e) => Events.Add("down");
        public void OnPointerUp(PointerEventData e) => Events.Add("up");
        public void OnPointerClick(PointerEventData e) => Events.Add("click");
        public void OnPointerEnter(PointerEventData e) => Events.Add("enter");
        public void OnPointerExit(PointerEventData e) => Events.Add("exit");
        /// <summary>
        /// Carries the press position, so a test can see where the drag began rather than where the
        /// pointer is by then.
        /// </summary>
        public void OnBeginDrag(PointerEventData e) => Events.Add($"begin {e.PressPosition.X}");
        public void OnDrag(PointerEventData e) => Events.Add("drag");
        public void OnEndDrag(PointerEventData e) => Events.Add("end");
    }

    private static List<string> Names(Vector2 p)
    {
        var hits = new List<RaycastResult>();
        EventSystem.Current.RaycastAll(p, hits);
        return hits.Select(h => h.GameObject.Name).ToList();
    }

    [Fact]
    public void Hits_come_topmost_first_by_canvas_order_then_hierarchy()
    {
        Host();
        // The canvas called low has the higher sorting order and is the one on top.
        var low = ScreenCanvas("low", sortingOrder: 5);
        var high = ScreenCanvas("high", sortingOrder: 1);
        Widget<Image>(low.Transform, "under", 0, 0, 300, 300);
        var over = Widget<Image>(low.Transform, "over", 50, 50, 100, 100);
        Widget<Image>(over.Transform, "child", 0, 0, 20, 20);
        Widget<Image>(high.Transform, "other canvas", 0, 0, 300, 300);
        Widget<Image>(low.Transform, "elsewhere", 400, 400, 10, 10);

        // The child covers (50, 50) to (70, 70), so (60, 60) hits it first and (100, 100) misses
        // it.
        Assert.Equal(new[] { "child", "over", "under", "other canvas" }, Names(new Vector2(60, 60)));
        Assert.Equal(new[] { "over", "under", "other canvas" }, Names(new Vector2(100, 100)));
        Assert.Empty(Names(new Vector2(700, 1200)));
        Assert.True(EventSystem.Current.Raycast(new Vector2(60, 60), out var top));
        Assert.Equal("child", top.GameObject.Name);
    }

    [Fact]
    public void Only_the_topmost_button_clicks_and_only_on_release_over_it()
    {
        var h = Host();
        var canvas = ScreenCanvas();
        var (_, below) = CountingButton(canvas.Transform, "below", 0, 0, 200, 200);
        var (_, above) = CountingButton(canvas.Transform, "above", 100, 100, 200, 200);

        // The buttons overlap from (100, 100) to (200, 200), where the later sibling wins.
        Click(h, 150, 150);
        Assert.Equal((0, 1), (below(), above()));
        Click(h, 50, 50);
        Assert.Equal((1, 1), (below(), above()));

        // pressed on one, released over the other: nobody clicks
        Press(h, 50, 50);
        Move(h, 250, 250);
        Release(h, 250, 250);
        Assert.Equal((1, 1), (below(), above()));

        // pressed, wandered off and came back before the release: a click
        Press(h, 250, 250);
        // Moving far away costs no click here, as the scene adds no drag handler; the next test
        // has one, and there it does.
        Move(h, 600, 600);
        Move(h, 252, 251);
        Release(h, 252, 251);
        Assert.Equal((1, 2), (below(), above()));
    }

    [Fact]
    public void A_drag_goes_to_the_nearest_drag_handler_above_and_cancels_the_click()
    {
        var h = Host();
        var canvas = ScreenCanvas();
        var panel = Widget<Image>(canvas.Transform, "panel", 0, 0, 400, 400);
        var journal = panel.GameObject.AddComponent<Journal>();
        var (button, clicks) = CountingButton(panel.Transform, "cell", 50, 50, 100, 100);
        var label = Widget<Label>(button.Transform, "label", 0, 0, 100, 100);
        label.Text = "go";

        // moves under the threshold still click
        Press(h, 60, 60);
        Move(h, 65, 63);
        Release(h, 65, 63);
        Assert.Equal(1, clicks());
        // The down, up and click went to the button, the nearer handler, so the panel's journal
        // has only the enter.
        Assert.Equal(new[] { "enter" }, journal.Events);

        Drag(h, new Vector2(60, 60), new Vector2(60, 120));
        Assert.Equal(1, clicks());
        // The enter from the first press is still in the list and is left out. The button's count
        // stayed at 1 although the drag ends at (60, 120), still over it.
        Assert.Equal(new[] { "begin 60", "drag", "drag", "drag", "drag", "end" }, journal.Events.Where(e => e != "enter"));
    }

    [Fact]
    public void Events_bubble_to_the_nearest_handler_and_enter_exit_follow_the_pointer()
    {
        var h = Host();
        var canvas = ScreenCanvas();
        var panel = Widget<Image>(canvas.Transform, "panel", 0, 0, 400, 400);
        var outer = panel.GameObject.AddComponent<Journal>();
        var inner = Widget<Image>(panel.Transform, "inner", 100, 100, 100, 100);
        var innerJournal = inner.GameObject.AddComponent<Journal>();
        Widget<Image>(inner.Transform, "decoration", 0, 0, 50, 50);

        Move(h, 10, 10);
        Click(h, 110, 110); // on the decoration: the inner journal is the nearest handler
        Move(h, 300, 300);
        Move(h, 600, 600);
        Assert.Equal(new[] { "enter", "exit" }, innerJournal.Events.Where(e => e is "enter" or "exit"));
        Assert.Equal(new[] { "down", "up", "click" }, innerJournal.Events.Where(e => e is not ("enter" or "exit")));
        // Going into the inner image does not leave the panel, as it is the panel's child: one
        // enter and one exit. The click is absent since it stops at the nearest handler.
        Assert.Equal(new[] { "enter", "exit" }, outer.Events);
    }

    [Fact]
    public void A_covering_target_blocks_what_is_below_unless_it_lets_hits_through()
    {
        var h = Host();
        var canvas = ScreenCanvas();
        var (_, clicks) = CountingButton(canvas.Transform, "button", 0, 0, 100, 100);
        var cover = Widget<Image>(canvas.Transform, "cover", 0, 0, 300, 300);

        Click(h, 50, 50);
        Assert.Equal(0, clicks());

        cover.RaycastTarget = false;
        Click(h, 50, 50);
        Assert.Equal(1, clicks());

        // The target is switched on again first, so that the group alone lets the click through.
        cover.RaycastTarget = true;
        var group = cover.GameObject.AddComponent<CanvasGroup>();
        group.BlocksRaycasts = false;
        Click(h, 50, 50);
        Assert.Equal(2, clicks());

        group.Enabled = false;
        // A disabled group has no effect, so the cover blocks again and the count stays.
        Click(h, 50, 50);
        Assert.Equal(2, clicks());
    }

    [Fact]
    public void Masks_and_inactive_objects_take_no_hits()
    {
        Host();
        var canvas = ScreenCanvas();
        var window = Widget<Image>(canvas.Transform, "window", 0, 0, 100, 100);
        window.GameObject.AddComponent<RectMask2D>();
        Widget<Image>(window.Transform, "inside", 50, 50, 100, 100);
        // This and the disabled image cover both tested points and would show up in the lists if
        // they took hits.
        var hidden = Widget<Image>(canvas.Transform, "hidden", 0, 0, 500, 500);
        hidden.GameObject.SetActive(false);
        var disabled = Widget<Image>(canvas.Transform, "disabled", 0, 0, 500, 500);
        disabled.Enabled = false;

        Assert.Equal(new[] { "inside", "window" }, Names(new Vector2(80, 80)));
        // The point is within the inside image, which reaches (150, 150), but past the window's
        // mask, which ends at 100.
        Assert.Empty(Names(new Vector2(120, 120)));
    }

    [Fact]
    public void Pointer_over_ui_answers_for_the_mouse_and_for_touches()
    {
        var h = Host();
        var canvas = ScreenCanvas();
        Widget<Image>(canvas.Transform, "bar", 0, 0, 720, 100);
        var es = EventSystem.Current;

        Move(h, 300, 50);
        Assert.True(es.IsPointerOverGameObject());
        Assert.False(es.IsPointerOverGameObject(0)); // no touch while the button is up
        Press(h, 300, 50);
        // The held mouse button counts as touch 0; there is no touch 3, so the answer for it is
        // no.
        Assert.True(es.IsPointerOverGameObject(0));
        Assert.False(es.IsPointerOverGameObject(3));
        Move(h, 300, 600);
        // The answer follows the pointer's present place, although the press began on the bar.
        Assert.False(es.IsPointerOverGameObject());
        Assert.False(es.IsPointerOverGameObject(0));
        Release(h, 300, 600);
    }

    [Fact]
    public void A_failing_listener_is_logged_and_the_next_one_still_runs()
    {
        var h = Host();
        var canvas = ScreenCanvas();
        var (button, clicks) = CountingButton(canvas.Transform, "b", 0, 0, 100, 100);
        // Sits between the button's counter and the next listener, so the click is checked on both
        // sides of the failure.
        button.OnClick.AddListener(() => throw new InvalidOperationException("boom"));
        int after = 0;
        button.OnClick.AddListener(() => after++);
        using var sink = new MemoryLogSink();
        Click(h, 10, 10);
        Assert.Equal((1, 1), (clicks(), after));
        Assert.Contains(sink.Errors, e => e.Contains("boom"));
    }

    [Fact]
    public void Buttons_tint_while_pressed_and_when_not_interactable()
    {
        var h = Host();
        var canvas = ScreenCanvas();
        var (button, clicks) = CountingButton(canvas.Transform, "b", 0, 0, 100, 100);
        Press(h, 10, 10);
        Draw();
        Assert.Equal(button.Colors.PressedColor, button.TargetGraphic!.StateTint);
        Release(h, 10, 10);
        Draw();
        // The pointer is still over the button after the release, so it turns highlighted.
        Assert.Equal(button.Colors.HighlightedColor, button.TargetGraphic.StateTint);
        button.Interactable = false;
        // Read from the draw item this time, which shows that the tint reaches what is drawn.
        Assert.Equal(button.Colors.DisabledColor.A, Draw().Single().Color.A);
        Click(h, 10, 10);
        Assert.Equal(1, clicks());
        button.Enabled = false;
        Click(h, 10, 10);
        Assert.Equal(1, clicks());
    }

    [Fact]
    public void The_event_system_works_again_after_an_engine_reset()
    {
        var h = Host();
        var first = ScreenCanvas();
        // Fills the screen, so anything left of it after the reset would turn up in the draw list
        // and in the hits at (10, 10).
        CountingButton(first.Transform, "old", 0, 0, 720, 1280);
        var before = EventSystem.Current;

        h = Host();
        Assert.NotSame(before, EventSystem.Current);
        Assert.Empty(Draw());
        var canvas = ScreenCanvas();
        var (_, clicks) = CountingButton(canvas.Transform, "new", 0, 0, 100, 100);
        Click(h, 10, 10);
        Assert.Equal(1, clicks());
        Assert.Equal(new[] { "new" }, Names(new Vector2(10, 10)));
    }
}
