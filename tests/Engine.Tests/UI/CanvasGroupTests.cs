/*
 * Checks that a CanvasGroup's alpha and interactability reach the widgets beneath it through
 * levels of nesting, and that an inner group can opt out of its parents. The alpha theory reads
 * the colour that Draw() returns. The button test clicks through the host and reads the button's
 * own state and tint.
 */
using Spellstroke.Engine.Core;
using Spellstroke.Engine.Primitives;
using Spellstroke.Engine.UI;
using static Spellstroke.Engine.Tests.UI.UiKit;

namespace Spellstroke.Engine.Tests.UI;

public class CanvasGroupTests
{
    [Theory]
    [InlineData(0.5f, 0.5f, false, 0.25f)]
    [InlineData(0.5f, 0.5f, true, 0.5f)]   // the inner group ignores the outer one
    [InlineData(1f, 0.2f, false, 0.2f)]
    [InlineData(-1f, 2f, false, 0f)]       // alphas clamp to 0..1
    public void Group_alphas_multiply_the_colours_below_them(float outerAlpha, float innerAlpha, bool ignoreParent, float expected)
    {
        Host();
        var canvas = ScreenCanvas();
        var outer = Rect(canvas.Transform, "outer", 0, 0, 720, 1280);
        var og = outer.GameObject.AddComponent<CanvasGroup>();
        og.Alpha = outerAlpha;
        var inner = Rect(outer, "inner", 0, 0, 100, 100);
        var ig = inner.GameObject.AddComponent<CanvasGroup>();
        ig.Alpha = innerAlpha;
        ig.IgnoreParentGroups = ignoreParent;
        var img = Widget<Image>(inner, "img", 0, 0, 10, 10);
        img.Color = new Color(1, 0.5f, 0, 0.8f);
        var items = Draw();
        // With no alpha left the image gives no draw item, so there is no colour to read.
        if (expected == 0) { Assert.Empty(items); return; }
        var c = items.Single().Color;
        Assert.Equal((1f, 0.5f, 0f), (c.R, c.G, c.B));
        // The image's own alpha is a factor too: 0.8 * 0.25 = 0.2 in the first case.
        Assert.Equal(0.8f * expected, c.A, 5);
    }

    [Fact]
    public void A_button_under_a_non_interactable_group_does_not_click_and_shows_disabled()
    {
        var h = Host();
        var canvas = ScreenCanvas();
        var panel = Rect(canvas.Transform, "panel", 0, 0, 720, 1280);
        var group = panel.GameObject.AddComponent<CanvasGroup>();
        var inner = Rect(panel, "inner", 0, 0, 720, 1280);
        var (button, clicks) = CountingButton(inner, "b", 0, 0, 100, 100);
        group.Interactable = false;
        Assert.False(button.IsInteractable());
        Click(h, 10, 10);
        Assert.Equal(0, clicks());
        Draw();
        Assert.Equal(button.Colors.DisabledColor, button.TargetGraphic!.StateTint);

        // The panel's group is still not interactable here; the new group between it and the
        // button cuts it off.
        inner.GameObject.AddComponent<CanvasGroup>().IgnoreParentGroups = true;
        Click(h, 10, 10);
        Assert.Equal(1, clicks());

        group.Interactable = true;
        group.Enabled = false;
        Assert.True(button.IsInteractable());
    }
}
