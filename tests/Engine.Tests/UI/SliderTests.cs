/*
 * Checks Slider's value rules and how it works with the pointer and its fill and handle rects. The
 * value tests use a bare slider with no canvas, since clamping, rounding and reporting need
 * neither layout nor input. The last test builds a full slider on a canvas and drives it through
 * UiKit.
 */
using System.Numerics;
using Spellstroke.Engine.Core;
using Spellstroke.Engine.Hosting;
using Spellstroke.Engine.Primitives;
using Spellstroke.Engine.UI;
using static Spellstroke.Engine.Tests.UI.UiKit;

namespace Spellstroke.Engine.Tests.UI;

public class SliderTests
{
    private static Slider NewSlider(Transform? parent = null)
    {
        var rt = new RectTransform();
        _ = new GameObject("slider", transform: rt, parent: parent);
        return rt.GameObject.AddComponent<Slider>();
    }

    [Theory]
    [InlineData(0f, 10f, 5f, 5f)]
    [InlineData(0f, 10f, 12f, 10f)]
    [InlineData(0f, 10f, -3f, 0f)]
    [InlineData(0f, 10f, float.NaN, 0f)]
    [InlineData(0f, 10f, float.PositiveInfinity, 10f)]
    [InlineData(0f, 10f, float.NegativeInfinity, 0f)]
    [InlineData(10f, 0f, 3f, 3f)]       // reversed range clamps between the two bounds
    [InlineData(10f, 0f, 20f, 10f)]
    [InlineData(2f, 2f, 7f, 2f)]
    public void Values_are_clamped_into_the_range(float min, float max, float set, float expected)
    {
        new HeadlessHost();
        var s = NewSlider();
        s.MaxValue = 100; // wide first so the order of setting the bounds does not clamp them
        s.MinValue = min;
        s.MaxValue = max;
        s.Value = set;
        Assert.Equal(expected, s.Value);
        // This must hold for the empty range 2..2 too, where dividing by the range's width would
        // not give a usable number.
        Assert.InRange(s.NormalizedValue, 0f, 1f);
    }

    [Fact]
    public void Changing_the_range_clamps_the_value_again_and_reports_it()
    {
        new HeadlessHost();
        var s = NewSlider();
        var seen = new List<float>();
        s.OnValueChanged.AddListener(seen.Add);
        s.MaxValue = 1000;
        s.Value = 500;
        s.MaxValue = 300;
        // The value 300 still lies inside 300..400, so nothing is reported here. Moving the
        // maximum to 450 makes the range 400..450, which pushes the value to 400 and reports it.
        s.MinValue = 400;   // above the max: the range is 300..400 until the max moves
        s.MaxValue = 450;
        s.MinValue = 0;
        Assert.Equal(new[] { 500f, 300f, 400f }, seen);
        Assert.Equal(400f, s.Value);

        // A NaN bound is ignored, so the previous bounds stay in force.
        s.MaxValue = float.NaN;
        s.MinValue = float.NaN;
        Assert.Equal((0f, 450f), (s.MinValue, s.MaxValue));
        // An infinite maximum is accepted. The value stays, and its share of an endless range
        // reads as 0.
        s.MaxValue = float.PositiveInfinity;
        Assert.Equal(400f, s.Value);
        Assert.Equal(0f, s.NormalizedValue);
        s.Value = 0f / 0f;
        Assert.Equal(0f, s.Value);
    }

    [Fact]
    public void Whole_numbers_round_and_silent_sets_do_not_report()
    {
        new HeadlessHost();
        var s = NewSlider();
        int calls = 0;
        s.OnValueChanged.AddListener(_ => calls++);
        s.MaxValue = 10;
        s.WholeNumbers = true;
        s.Value = 3.6f;
        Assert.Equal(4f, s.Value);
        // 4.4 rounds to the 4 already held, so there is no change to report.
        s.Value = 4.4f;
        Assert.Equal(1, calls);
        s.SetValueWithoutNotify(7);
        Assert.Equal(7f, s.Value);
        Assert.Equal(1, calls);
        s.NormalizedValue = 0.25f;
        Assert.Equal(2f, s.Value); // 2.5 rounds to even
    }

    [Fact]
    public void The_fill_and_handle_follow_the_value_and_dragging_sets_it()
    {
        var h = Host();
        var canvas = ScreenCanvas();
        var area = Rect(canvas.Transform, "slider", 100, 100, 200, 20);
        var s = area.GameObject.AddComponent<Slider>();
        var fill = Rect(area, "fill", 0, 0, 0, 0);
        var handleArea = Rect(area, "handle area", 0, 0, 200, 20);
        var handle = Rect(handleArea, "handle", 0, 0, 10, 10);
        // The pointer can only hit graphics, and the other rects here have none. The image gives
        // presses something to land on across the slider's whole width.
        Widget<Image>(area, "background", 0, 0, 200, 20);
        s.FillRect = fill;
        s.HandleRect = handle;
        s.MinValue = 0; s.MaxValue = 50;
        s.Value = 10;
        // The value is 10 / 50 = 0.2 of the range. It is shown through anchors: the fill stretches
        // from 0 to 0.2, and the handle has both x anchors at 0.2.
        Assert.Equal((Vector2.Zero, new Vector2(0.2f, 1)), (fill.AnchorMin, fill.AnchorMax));
        Assert.Equal((new Vector2(0.2f, 0), new Vector2(0.2f, 1)), (handle.AnchorMin, handle.AnchorMax));

        // The handle area spans x 100 to 300, so 250 is 150 / 200 = 0.75 of the range, or 37.5.
        // The move to 152 gives 52 / 200 * 50 = 13, and 500 lies past the end and clamps to 50.
        Press(h, 250, 110);
        Assert.Equal(37.5f, s.Value, 3);
        Move(h, 152, 110);  // drags without waiting for the threshold
        Assert.Equal(13f, s.Value, 3);
        Move(h, 500, 110);
        Release(h, 500, 110);
        Assert.Equal(50f, s.Value);

        s.Interactable = false;
        Click(h, 120, 110);
        Assert.Equal(50f, s.Value);

        var img = fill.GameObject.AddComponent<Image>();
        // With a filled image the value goes into FillAmount, and the fill's anchors return to the
        // full area.
        img.Type = ImageType.Filled;
        s.Value = 25;
        Assert.Equal(0.5f, img.FillAmount);
        Assert.Equal(Vector2.One, fill.AnchorMax);
    }
}
