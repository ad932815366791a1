/*
 * Checks that a ClickGuard keeps a panel from taking clicks just after it opens, and that the
 * presses it refuses do not fall through to the button beneath. Both tests start from Scene(),
 * which returns the closed panel and a counter for each button, then open the panel and drive the
 * pointer through the host. The moment of the press is what counts, not that of the release.
 */
using Spellstroke.Engine.Core;
using Spellstroke.Engine.Hosting;
using Spellstroke.Engine.Timing;
using Spellstroke.Engine.UI;
using static Spellstroke.Engine.Tests.UI.UiKit;

namespace Spellstroke.Engine.Tests.UI;

public class ClickGuardTests
{
    // A field button under a hidden panel (guarded for half a second) whose own button lies over it, and a
    // button beside the panel.
    private static (HeadlessHost Host, GameObject Panel, Func<int> Field, Func<int> OnPanel, Func<int> Beside) Scene()
    {
        var h = Host();
        var canvas = ScreenCanvas();
        // The point (100, 100) lies in the field and in the panel's own button, and (350, 50) only
        // in the one beside.
        var (_, field) = CountingButton(canvas.Transform, "field", 0, 0, 200, 200);
        var panel = Rect(canvas.Transform, "panel", 0, 0, 200, 200).GameObject;
        panel.AddComponent<ClickGuard>();
        var (_, onPanel) = CountingButton(panel.Transform, "ok", 50, 50, 100, 100);
        var (_, beside) = CountingButton(canvas.Transform, "beside", 300, 0, 100, 100);
        panel.SetActive(false);
        h.Step();
        return (h, panel, field, onPanel, beside);
    }

    [Theory]
    [InlineData("the frame after it opens", 1f, 0f, 0f, 0)]
    [InlineData("within the guard", 1f, 0.4f, 0f, 0)]
    [InlineData("after the guard", 1f, 0.6f, 0f, 1)]
    [InlineData("pressed within the guard, released after it", 1f, 0.3f, 0.5f, 0)]
    [InlineData("after the guard with the game paused", 0f, 0.6f, 0f, 1)]
    public void A_guarded_panel_clicks_only_for_a_press_made_once_its_guard_is_over(string when, float timeScale, float pressAfter, float hold, int clicks)
    {
        var (h, panel, field, onPanel, _) = Scene();
        Time.TimeScale = timeScale;

        panel.SetActive(true);
        // The guard lasts 0.5 seconds, so a press at 0.3 released at 0.8 was made inside it. The
        // guard also runs out at a time scale of 0.
        if (pressAfter > 0) h.RunSeconds(pressAfter);
        Press(h, 100, 100);
        if (hold > 0) h.RunSeconds(hold);
        Release(h, 100, 100);

        Assert.True(clicks == onPanel(), $"{when}: {onPanel()} clicks");
        Assert.Equal(0, field());
    }

    [Fact]
    public void A_press_from_before_the_opening_never_clicks_a_reopened_panel_is_guarded_again_and_a_control_outside_is_not()
    {
        var (h, panel, field, onPanel, beside) = Scene();

        // pressed on the field, the panel opens under the finger, released long after
        Press(h, 100, 100);
        panel.SetActive(true);
        // The press belongs to the field and the release lands on the panel, so neither clicks,
        // though one second outlasts the guard.
        h.RunSeconds(1f);
        Release(h, 100, 100);
        Assert.Equal((0, 0), (field(), onPanel()));

        Click(h, 100, 100);
        Assert.Equal(1, onPanel());
        Assert.True(ClickGuard.Ready(panel));

        panel.SetActive(false);
        h.Step();
        panel.SetActive(true);
        // Reopening starts the guard anew at once, before another frame has run.
        Assert.False(ClickGuard.Ready(panel));
        Click(h, 100, 100);
        Click(h, 350, 50);
        Assert.Equal((1, 1), (onPanel(), beside()));
    }
}
