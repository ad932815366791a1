/*
 * Builds rows of three lobby tabs by hand, without the lobby scene, and checks their locking,
 * selection, icon frames and growth. Row makes the tabs and the one animator they share; a test
 * then clicks a tab and steps the world frame by frame. A lock value has to be in PlayData before
 * Row is called, because a tab reads it when it is enabled. The world and PlayData are shared
 * state, which Dispose resets.
 */
using System.Numerics;
using Spellstroke.Engine.Animations;
using Spellstroke.Engine.Core;
using Spellstroke.Engine.Logging;
using Spellstroke.Engine.Rendering;
using Spellstroke.Engine.UI;
using Spellstroke.Game.Data.Player;
using Spellstroke.Game.Screens.Lobby;
using Spellstroke.Game.Tests.World;

namespace Spellstroke.Game.Tests.Screens.Lobby;

/// <summary>A row of three bottom tabs on a 1/64 s frame; each tab's icon sits in a holder whose scale the tab drives.</summary>
public sealed class BottomTabTests : IDisposable
{
    /// <summary>
    /// 1/64 is exact in binary, so adding up frames does not round and the frame in which an
    /// interval ends can be worked out by hand.
    /// </summary>
    private readonly TestWorld world = TestWorld.Create(o => o.Frame(TestWorld.BinaryFrame));
    private readonly List<Sprite> frames = TestParts.Frames(3);
    private readonly Sprite idle = TestParts.Frames(1, "idle")[0];
    private Animator anim = null!;

    public void Dispose() => TestWorld.Reset();

    /// <summary>
    /// Replaces anim on each call, so after a second Row the field belongs to the newer tabs. A
    /// frameCount of 0 gives an empty array, not null. The final ToArray matters: Select is lazy
    /// and would otherwise build new tabs at every enumeration.
    /// </summary>
    private UI_BottomCell[] Row(string lockName = "", int frameCount = 3)
    {
        var bar = TestParts.NewUiObject("Tabs");
        anim = TestWorld.LobbyAnimator(bar.AddComponent<RoutineHost>());
        return Enumerable.Range(0, 3).Select(i => TestWorld.Built<UI_BottomCell>("Tab" + i, tab =>
        {
            tab.GameObject.AddComponent<Button>();
            var holder = TestParts.Image(tab, "IconHolder");
            tab.icon = TestParts.Image(holder, "Icon");
            tab.lockImg = TestParts.Image(tab, "Lock");
            tab.anim = anim;
            tab.selectedSps = frames.Take(frameCount).ToArray();
            tab.notSelectedSp = idle;
            tab.lockPropName = lockName;
        }, bar.Transform)).ToArray();
    }

    private static Vector3 HolderScale(UI_BottomCell tab) => tab.icon!.Transform.Parent!.LocalScale;

    /// <summary>
    /// Spaces around the name are ignored, so "  Tab " still finds IsLockTab. Any value above zero
    /// locks, even 0.5, and null stands for a property that was never set.
    /// </summary>
    public static TheoryData<string, double?, bool> Locks => new()
    {
        { "Tab", 1, true },
        { "  Tab ", 0.5, true },
        { "Tab", 0, false },
        { "Tab", -1, false },
        { "Tab", null, false },
    };

    [Theory]
    [MemberData(nameof(Locks))]
    public void A_tab_is_locked_while_its_lock_value_is_above_zero(string lockName, double? value, bool locked)
    {
        if (value is { } v) PlayData.Instance.properties.Set("IsLockTab", v);
        var tab = Row(lockName)[0];

        Assert.Equal(locked, tab.isLock);
        Assert.Equal(!locked, tab.GetComponent<Button>()!.Interactable);
        Assert.Equal((locked, !locked), (tab.lockImg!.GameObject.ActiveSelf, tab.icon!.GameObject.ActiveSelf));
    }

    [Fact]
    public void A_lock_lifted_shows_at_the_next_enable_and_a_tab_without_a_lock_name_is_left_alone()
    {
        PlayData.Instance.properties.Set("IsLockTab", 1);
        var tab = Row("Tab")[0];
        PlayData.Instance.properties.Set("IsLockTab", 0);
        // Still locked: the tab keeps what it read when it was enabled and does not watch the
        // property.
        Assert.True(tab.isLock);

        tab.GameObject.SetActive(false);
        tab.GameObject.SetActive(true);
        Assert.False(tab.isLock);
        Assert.True(tab.GetComponent<Button>()!.Interactable);

        var free = Row()[1];
        Assert.True(free.lockImg!.GameObject.ActiveSelf);   // as the scene left it
        Assert.True(free.GetComponent<Button>()!.Interactable);
    }

    [Fact]
    public void A_click_selects_only_this_tab_and_tells_the_animator_its_index()
    {
        var tabs = Row();
        tabs[2].Click();
        Assert.Equal([false, false, true], tabs.Select(t => t.isSelected));
        Assert.Equal(2, anim.GetInteger("pageIdx"));
        Assert.Same(frames[0], tabs[2].icon!.Sprite);
        Assert.Equal(new Vector2(1, 4), tabs[2].icon!.RectTransform.SizeDelta);   // the frame's native size

        tabs[0].Click();
        // The tab that lost the selection is checked for its idle icon only after a frame has
        // passed.
        world.Step();
        Assert.Equal([true, false, false], tabs.Select(t => t.isSelected));
        Assert.Equal(0, anim.GetInteger("pageIdx"));
        Assert.Same(idle, tabs[2].icon!.Sprite);
    }

    [Fact]
    public void A_selected_tab_loops_its_frames_on_each_expired_interval()
    {
        var tab = Row()[1];
        world.Step();
        tab.Click();
        var seen = new List<int>();
        // 28 frames are four intervals of seven, enough to go through all three icons and start
        // again.
        for (int i = 0; i < 28; i++)
        {
            world.Step();
            seen.Add(frames.IndexOf(tab.icon!.Sprite!));
        }

        // 0.1 s runs out in the 7th frame of 1/64 s (6.4 frames)
        var expected = Enumerable.Range(1, 28).Select(k => k / 7 % 3);
        // k / 7 is taken first, as a whole number: frames 1 to 6 give 0, 7 to 13 give 1, 14 to 20
        // give 2, 21 to 27 give 0 again and 28 gives 1. The timer starts from zero each time; with
        // the remainder carried over, the second change would come in frame 13.
        Assert.Equal(expected, seen);
    }

    [Fact]
    public void The_selected_tab_grows_toward_3_6_and_the_others_toward_3()
    {
        var tabs = Row();
        world.Step();
        tabs[1].Click();
        world.Step(4);
        float early = HolderScale(tabs[1]).X;
        // After four frames the scale has left 1 but is still short of its goal, so the growth is
        // gradual and not a jump.
        Assert.InRange(early, 1.01f, 3f);

        // 256 frames are 4 s, time enough to come within the tolerance of 0.001.
        world.Step(256);

        Assert.Equal(new Vector3(3.6f), HolderScale(tabs[1]), new Vector3Comparer(1e-3f));
        Assert.Equal(new Vector3(3f), HolderScale(tabs[0]), new Vector3Comparer(1e-3f));
        Assert.Equal(new Vector3(3f), HolderScale(tabs[2]), new Vector3Comparer(1e-3f));
    }

    [Fact]
    public void A_tab_without_frames_is_reported_once_and_keeps_running()
    {
        var tab = Row(frameCount: 0)[0];
        // Opened after the row is built, so only errors from the click onward count.
        using var sink = new MemoryLogSink();

        tab.Click();
        // Twenty frames hold two expired intervals, at frames 7 and 14, so an error logged at each
        // would show up as more than one.
        world.Step(20);

        var error = Assert.Single(sink.Errors);
        Assert.Contains("Tab0", error);
        Assert.True(tab.isSelected);
        Assert.Equal(0, tab.spIdx);
        Assert.Equal(0, anim.GetInteger("pageIdx"));
    }

    private sealed class Vector3Comparer(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
        /// <summary>
        /// Two vectors within the tolerance count as equal and must then share a hash; a constant
        /// is the simple way to keep that rule.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
