/*
 * Checks Toggle alone and inside a ToggleGroup, both by clicks and by writes from code. Group
 * builds a row of toggles that share one group and one log, which records each reported change as
 * index and state. The log's order shows which toggle reports first, and its gaps show which
 * changes were silent.
 */
using Spellstroke.Engine.Core;
using Spellstroke.Engine.Hosting;
using Spellstroke.Engine.Logging;
using Spellstroke.Engine.Primitives;
using Spellstroke.Engine.UI;
using static Spellstroke.Engine.Tests.UI.UiKit;

namespace Spellstroke.Engine.Tests.UI;

public class ToggleTests
{
    private static (ToggleGroup Group, Toggle[] Toggles, List<string> Log) Group(HeadlessHost h, int count, bool allowSwitchOff)
    {
        var canvas = ScreenCanvas();
        var panel = Rect(canvas.Transform, "group", 0, 0, 720, 100);
        var group = panel.GameObject.AddComponent<ToggleGroup>();
        group.AllowSwitchOff = allowSwitchOff;
        var log = new List<string>();
        var toggles = new Toggle[count];
        for (int i = 0; i < count; i++)
        {
            // The toggles are 90 wide and 100 apart, so x = 50, 150 and 250 at y = 50 fall on
            // toggles 0, 1 and 2.
            var img = Widget<Image>(panel, $"t{i}", i * 100, 0, 90, 90);
            var t = img.GameObject.AddComponent<Toggle>();
            t.Graphic = Widget<Image>(img.Transform, "mark", 0, 0, 10, 10);
            t.Group = group;
            // The loop variable is shared by the lambdas, so each listener needs its own copy.
            // Otherwise they would all log the final count.
            int k = i;
            t.OnValueChanged.AddListener(v => log.Add($"{k}:{(v ? "on" : "off")}"));
            toggles[i] = t;
        }
        // One frame lets the group settle its starting state, such as turning one toggle on when
        // none may be off.
        h.Step();
        return (group, toggles, log);
    }

    [Fact]
    public void Turning_one_on_turns_the_others_off_and_the_last_one_stays_on()
    {
        var h = Host();
        var (group, t, log) = Group(h, 3, allowSwitchOff: false);
        Assert.Equal(new[] { true, false, false }, t.Select(x => x.IsOn)); // the group starts with one on
        // Drops whatever the start-up reported, so the log holds just the switch made next.
        log.Clear();

        t[2].IsOn = true;
        Assert.Equal(new[] { false, false, true }, t.Select(x => x.IsOn));
        Assert.Equal(new[] { "0:off", "2:on" }, log);

        Click(h, 250, 50);  // clicking the one that is on leaves it on
        Assert.True(t[2].IsOn);
        // Code cannot turn off the only active toggle either; the group keeps it on.
        t[2].IsOn = false;
        Assert.True(t[2].IsOn);

        Click(h, 150, 50);
        Assert.Equal(new[] { false, true, false }, t.Select(x => x.IsOn));
        Assert.Single(group.ActiveToggles());
        // The mark is shown and hidden through its alpha.
        Assert.Equal(1f, t[1].Graphic!.RendererAlpha);
        Assert.Equal(0f, t[2].Graphic!.RendererAlpha);
    }

    private sealed class ShowFirstOnEnable : Behaviour
    {
        /// <summary>
        /// Empty by default, so an OnEnable that runs before the field is assigned has nothing to
        /// loop over and no null to trip on.
        /// </summary>
        public Toggle[] Toggles = [];

        protected override void OnEnable()
        {
            for (int i = 0; i < Toggles.Length; i++) Toggles[i].SetIsOnWithoutNotify(i == 0);
        }
    }

    [Fact]
    public void A_page_that_sets_its_toggles_as_it_is_shown_again_keeps_its_choice()
    {
        var h = Host();
        var (group, t, _) = Group(h, 3, allowSwitchOff: false);
        // the page's own OnEnable runs before its toggles rejoin the group
        group.GameObject.AddComponent<ShowFirstOnEnable>().Toggles = t;
        // Toggle 2 is on when the page is hidden, yet toggle 0 must win afterwards. The group has
        // to accept the page's silent choice as its toggles rejoin, and not restore the earlier
        // one.
        t[2].IsOn = true;
        group.GameObject.SetActive(false);
        h.Step();

        group.GameObject.SetActive(true);
        h.Step();
        Assert.Equal(new[] { true, false, false }, t.Select(x => x.IsOn));
        Assert.Equal(t[0], group.GetFirstActiveToggle());
    }

    [Fact]
    public void With_switch_off_allowed_every_toggle_may_be_off()
    {
        var h = Host();
        var (group, t, log) = Group(h, 2, allowSwitchOff: true);
        // Since all may be off, the group does not turn one on at the start.
        Assert.False(group.AnyTogglesOn());
        Click(h, 50, 50);
        Click(h, 50, 50);
        Assert.False(group.AnyTogglesOn());
        Assert.Equal(new[] { "0:on", "0:off" }, log);
        // The silent set leaves no log entry, but the group still counts this toggle as on, so
        // turning on toggle 0 switches it off with a report.
        t[1].SetIsOnWithoutNotify(true);
        t[0].IsOn = true;
        Assert.False(t[1].IsOn);
        Assert.Equal(new[] { "0:on", "0:off", "1:off", "0:on" }, log); // the others go off before the new one reports
    }

    [Fact]
    public void A_toggle_outside_a_group_flips_on_each_click_while_interactable()
    {
        var h = Host();
        var canvas = ScreenCanvas();
        var t = Widget<Image>(canvas.Transform, "t", 0, 0, 50, 50).GameObject.AddComponent<Toggle>();
        Click(h, 10, 10);
        Assert.True(t.IsOn);
        Click(h, 10, 10);
        Assert.False(t.IsOn);
        // A click on a toggle that is not interactable must leave its state as it was.
        t.Interactable = false;
        Click(h, 10, 10);
        Assert.False(t.IsOn);
    }
}
