/*
 * Checks how world text turns its properties into one draw item and into bounds. TextAt places a
 * text object, the test sets font and layout properties, and the item or bounds are read without
 * running a frame. Sizes go from pixels to world units at 100 pixels per unit. Measuring goes
 * through the static TextMetrics.Current, so the bounds test swaps in an estimating measurer and
 * puts the former one back.
 */
using System.Numerics;
using Spellstroke.Engine.Core;
using Spellstroke.Engine.Hosting;
using Spellstroke.Engine.Primitives;
using Spellstroke.Engine.Rendering;
using Spellstroke.Engine.UI;
using static Spellstroke.Engine.Tests.Rendering.RenderKit;

namespace Spellstroke.Engine.Tests.Rendering;

public class WorldTextTests
{
    private static WorldText TextAt(Vector3 at, string text)
    {
        var go = new GameObject("text");
        go.Transform.LocalPosition = at;
        var t = go.AddComponent<WorldText>();
        t.Text = text;
        return t;
    }

    [Fact]
    public void World_text_is_anchored_at_its_position_with_its_size_in_world_units_and_coloured_runs()
    {
        new HeadlessHost();
        var t = TextAt(new Vector3(1, 2, 0.5f), "HP <color=#ff0000>-12</color>!");
        t.FontSize = 40;
        t.CharacterSize = 0.5f;
        t.Transform.LocalScale = new Vector3(3, 3, 1);
        t.Color = Color.Yellow;
        t.OutlineColor = Color.Black;
        t.SortingOrder = 15;

        var item = Assert.Single(Items());
        Assert.Equal((DrawKind.Text, RenderSpace.World, 15, 0.5f), (item.Kind, item.Space, item.SortingOrder, item.Depth));
        // Unlike a sprite, the text gives no extent here: all its corners collapse onto the anchor
        // point, and the size travels in FontSize.
        Assert.All(item.Corners, c => Near(new Vector2(1, 2), c));
        Assert.Equal(0.6f, item.FontSize, 5);          // 40 px at 100 px per unit, times 0.5, times 3
        Assert.Equal(0.03f, item.TextOutlineWidth, 5); // 2 px likewise
        Assert.Equal(Color.Black, item.TextOutline);
        // The tag's colour replaces the component's yellow for its own run only, and the text
        // after the closing tag is yellow again.
        Assert.Equal(new[] { new TextRun("HP ", Color.Yellow), new TextRun("-12", Color.Red), new TextRun("!", Color.Yellow) }, item.Runs);
        Assert.Equal("HP -12!", t.PlainText);
        // the backend keeps the layout in the text's own slot, the same from frame to frame
        Assert.NotNull(item.LayoutSlot);
        // Items builds a new list, so getting the same slot object shows that it belongs to the
        // text and not to the draw item.
        Assert.Same(item.LayoutSlot, Assert.Single(Items()).LayoutSlot);
    }

    [Theory]
    // alignment -> bounds offset from the position, in widths and heights of the text
    [InlineData(TextAnchor.MiddleCenter, -0.5f, -0.5f)]
    [InlineData(TextAnchor.UpperLeft, 0f, -1f)]
    [InlineData(TextAnchor.LowerRight, -1f, 0f)]
    public void The_bounds_lie_around_the_position_by_the_alignment(TextAnchor alignment, float fx, float fy)
    {
        new HeadlessHost();
        var saved = TextMetrics.Current;
        // The estimated widths make the expected numbers independent of the fonts on the machine.
        TextMetrics.Current = new EstimatedTextMeasurer();
        try
        {
            var t = TextAt(new Vector3(10, 10, 0), "가나다");
            t.FontSize = 50;
            t.Alignment = alignment;
            // three wide letters at 50 px = 150 px, one line of 60 px
            var b = t.Bounds;
            Assert.Equal((1.5f, 0.6f), (MathF.Round(b.Width, 4), MathF.Round(b.Height, 4)));
            // The offset leads from the position to the lower-left corner of the bounds. Centred
            // text starts at x = 10 - 0.75 = 9.25 and y = 10 - 0.3 = 9.7; upper-left text hangs
            // below its position, from y = 10 - 0.6 = 9.4.
            Assert.Equal(10 + fx * 1.5f, b.X, 4);
            Assert.Equal(10 + fy * 0.6f, b.Y, 4);
        }
        finally { TextMetrics.Current = saved; }
    }

    [Fact]
    public void Empty_text_draws_nothing_and_rich_text_off_keeps_the_tags()
    {
        new HeadlessHost();
        var t = TextAt(Vector3.Zero, "");
        Assert.Empty(Items());
        // The same object goes from drawing nothing to drawing one run, so emptiness is judged at
        // each build.
        t.Text = "<color=red>x</color>";
        t.RichText = false;
        Assert.Equal("<color=red>x</color>", Assert.Single(Assert.Single(Items()).Runs!).Text);
    }
}
