/*
 * Checks three small components through the activation of their objects: a CanvasGroup fade that
 * starts on enable, a timed removal and a method that switches its object off. Control comes from
 * SetActive, from stepping the host or from a message sent by name, and the tests then read the
 * alpha or the object's state. The fade counts unscaled time, while the removal counts game time,
 * so the same time scale affects them differently.
 */
using Spellstroke.Engine.Core;
using Spellstroke.Engine.Timing;
using Spellstroke.Engine.UI;
using Spellstroke.Game.Effects;
using Spellstroke.Game.Tests.World;
using static Spellstroke.Game.Tests.World.TestParts;

namespace Spellstroke.Game.Tests.Effects;

/// <summary>The canvas fade-in, the timed self-destruct and the self-disabler.</summary>
public class SmallBehaviourTests
{
    /// <summary>
    /// The object is inactive while it is put together, so the fade starts only when a test
    /// activates it, with the duration already in place.
    /// </summary>
    private static (GameObject Go, CanvasGroup Group) NewFadingGroup(float duration)
    {
        var go = NewUiObject("panel");
        go.SetActive(false);
        var group = go.AddComponent<CanvasGroup>();
        go.AddComponent<CanvasGroupAlphaChange>().duration = duration;
        return (go, group);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0f)]
    public void CanvasGroupAlphaChange_fades_in_on_the_unscaled_clock_and_ends_on_exactly_one(float timeScale)
    {
        var host = TestWorld.Create(o => o.Frame(0.125f)).Host;
        Time.TimeScale = timeScale;
        host.Step();
        var (go, group) = NewFadingGroup(0.5f);

        go.SetActive(true);
        // Activation sets the alpha to 0 at once, without counting a frame. Each step then adds
        // 0.125 / 0.5 = 0.25, also at time scale 0, and the extra fifth step shows that the value
        // stays at 1.
        var seen = new List<float> { group.Alpha };
        for (int i = 0; i < 5; i++) { host.Step(); seen.Add(group.Alpha); }

        Assert.Equal(new[] { 0f, 0.25f, 0.5f, 0.75f, 1f, 1f }, seen);
    }

    /// <summary>
    /// A duration of zero leaves nothing to divide by, so the alpha goes from 0.3 straight to 1
    /// with no frame stepped in between.
    /// </summary>
    [Fact]
    public void CanvasGroupAlphaChange_with_no_time_is_opaque_within_the_enabling_call()
    {
        TestWorld.Create();
        var (go, group) = NewFadingGroup(0f);
        group.Alpha = 0.3f;
        go.SetActive(true);
        Assert.Equal(1f, group.Alpha);
    }

    [Fact]
    public void CanvasGroupAlphaChange_starts_over_at_every_enable()
    {
        var host = TestWorld.Create(o => o.Frame(0.125f)).Host;
        host.Step();
        var (go, group) = NewFadingGroup(0.5f);
        go.SetActive(true);
        host.RunFrames(2);
        Assert.Equal(0.5f, group.Alpha);

        go.SetActive(false);
        host.RunFrames(3);
        Assert.Equal(0.5f, group.Alpha);   // the fade stopped with the object
        // Enabling again must start from 0 and not go on from 0.5, and the full four frames are
        // needed once more.
        go.SetActive(true);
        Assert.Equal(0f, group.Alpha);
        host.RunFrames(4);
        Assert.Equal(1f, group.Alpha);
    }

    // seconds of frames until the object is gone; -1: it stays
    [Theory]
    [InlineData(4f, 1f, 4f)]
    [InlineData(1f, 0.5f, 2f)]
    [InlineData(0f, 1f, -1f)]
    public void SelfDestruct_removes_its_object_after_its_game_clock_time(float seconds, float timeScale, float expected)
    {
        var host = TestWorld.Create(o => o.Frame(0.125f)).Host;
        Time.TimeScale = timeScale;
        var go = new GameObject("shot");
        // The time is set after the component is added and still counts, so it must be read later
        // than AddComponent. Zero means that no removal is scheduled.
        go.AddComponent<SelfDestruct>().selfdestruct_in = seconds;

        float elapsed = 0f;
        // The sum counts real frame time, so 1 game second at half scale takes about 2. The limit
        // of 10 seconds ends the loop for the object that stays.
        while (!go.IsDestroyed && elapsed < 10f) { host.Step(); elapsed += 0.125f; }

        if (expected < 0) Assert.False(go.IsDestroyed);
        else Assert.InRange(elapsed, expected, expected + 0.25f);
    }

    [Fact]
    public void SelfDestruct_waits_four_seconds_by_default_and_schedules_once_per_object()
    {
        var host = TestWorld.Create(o => o.Frame(0.125f)).Host;
        var go = new GameObject("pooled");
        var sd = go.AddComponent<SelfDestruct>();
        Assert.Equal(4f, sd.selfdestruct_in);
        // The clock stands at 3 seconds when the object is switched off and on. Being gone at 4.25
        // proves that the first schedule survived, since a new one would run until about 7.
        host.RunSeconds(3f);
        go.SetActive(false);
        go.SetActive(true);   // handed out again: no second schedule, the first still stands
        host.RunSeconds(1.25f);
        Assert.True(go.IsDestroyed);
    }

    [Fact]
    public void SimpleDisabler_deactivates_its_object_when_called_by_name()
    {
        var host = TestWorld.Create().Host;
        var parent = new GameObject("popup");
        var child = new GameObject("closeButton", parent: parent.Transform);
        var disabler = parent.AddComponent<SimpleDisabler>();

        // The method is found by its name as text, so renaming it would break callers without a
        // compile error. Only the object's own flag changes: the child stays active in itself and
        // is hidden through its parent.
        Assert.True(disabler.SendMessage("ToActiveFalse"));
        Assert.False(parent.ActiveSelf);
        Assert.False(child.ActiveInHierarchy);
        Assert.True(child.ActiveSelf);
        host.Step();
        Assert.False(parent.IsDestroyed);
    }
}
