/*
 * Checks how pointer input becomes a drag path, slow motion, a cast and a spent length budget. The
 * path is first tested alone, then through a test world whose Down, DragTo and Up drive the skill
 * system frame by frame. A release after a real drag casts along the path and feeds combo, gauge
 * and budget, while a release without one counts as a tap at a single point. The tests share state
 * through the UserData and PlayData singletons, so they set the fields they depend on before the
 * gesture. MakeReady has to precede a gesture that is expected to cast, since a cast leaves the
 * skill in Casting.
 */
using System.Numerics;
using Spellstroke.Engine.Core;
using Spellstroke.Engine.Routines;
using Spellstroke.Engine.Timing;
using Spellstroke.Game.Battle.Driver;
using Spellstroke.Game.Data.Player;
using Spellstroke.Game.Skills;
using Spellstroke.Game.Tests.World;
using Xunit;

namespace Spellstroke.Game.Tests.Battle.Drag;

public class DragPathTests
{
    [Theory]
    [InlineData(5f, new float[] { 0, 0, 3, 0, 3, 4 }, 5f, 3f, 2f)]      // the second segment is cut after 2 of its 4
    [InlineData(10f, new float[] { 0, 0, 3, 0, 3, 4 }, 7f, 3f, 4f)]     // within the budget: every point kept
    [InlineData(2f, new float[] { 1, 1, 1, 1, 1, 1 }, 0f, 1f, 1f)]      // holding still adds nothing
    public void Path_never_outgrows_its_budget(float max, float[] xy, float length, float lastX, float lastY)
    {
        // In the first case the leg to (3, 0) uses 3 of the 5 units, and the leg to (3, 4) gets
        // the last 2, so the path stops at (3, 2).
        var p = new DragPath { MaxLength = max };
        for (int i = 0; i < xy.Length; i += 2) p.AddPos(new Vector3(xy[i], xy[i + 1], 0));
        Assert.Equal(length, p.Length, 4);
        Assert.Equal(lastX, p.path[^1].X, 4);
        Assert.Equal(lastY, p.path[^1].Y, 4);
        // Points go in with z 0 but are stored at z -1.
        Assert.All(p.path, v => Assert.Equal(-1f, v.Z));
        // A far point offered to a path that may be full must not push it over the limit; the
        // margin only covers float rounding.
        p.AddPos(new Vector3(50, 50, 0));
        Assert.True(p.Length <= p.MaxLength + 1e-4f);
        p.Clear();
        Assert.Empty(p.path);
        // Clear drops the points but keeps the budget, so the path can be drawn again under the
        // same limit.
        Assert.Equal(max, p.MaxLength);
    }
}

public class DragInputTests
{
    [Fact]
    public void A_long_drag_is_cut_exactly_at_the_budget()
    {
        var k = TestWorld.Create(o => o.Drag());
        float l = k.DragLength;
        k.Skills.usedDragLength = l - 4f;   // 4 units left
        // This diagonal is about 8.5 units long, roughly twice what is left, so the cut must
        // happen on the way.
        k.DragTo(new Vector2(-3, -2), new Vector2(3, 4), 30);
        var path = PlayData.Instance.dragPath;
        // the budget is what was left at the touch-down (that frame still recovered a little)
        Assert.InRange(path.MaxLength, 4f, 4.1f);
        Assert.Equal(path.MaxLength, path.Length, 4);
        float sum = 0;
        // Adding up the stored segments proves that Length agrees with the points themselves and
        // is not merely clamped.
        for (int i = 1; i < path.path.Count; i++) sum += Vector3.Distance(path.path[i], path.path[i - 1]);
        Assert.Equal(path.MaxLength, sum, 3);
    }

    [Fact]
    public void Slow_motion_eases_in_ends_by_itself_and_restarts_while_held()
    {
        var k = TestWorld.Create(o => o.Drag());
        var store = ObjStore.Instance!;
        k.DragTo(new Vector2(-1, 0), new Vector2(1, 0), 4);   // 2 units > "MinimumDragLength"
        Assert.True(k.Skills.SlowShowing);
        float start = k.Skills.slowStartTime;
        k.Host.RunFrames(3);
        float t = MathF.Min(1f, (Time.time - start) / store.dragSlowTime);
        // The scale falls in a straight line from 1 to SkillSlowRate over dragSlowTime. With a
        // rate of 0.2, halfway through gives 1 - 0.8 * 0.5 = 0.6.
        Assert.Equal(1f + (store.SkillSlowRate - 1f) * t, Time.TimeScale, 3);

        k.Host.RunSeconds(store.SkillSlowDuration + 0.5f);
        // it ended after its real seconds and began again at once, eased from 1
        Assert.True(k.Skills.SlowShowing);
        // A later start time and a nearly full countdown together show a second run, not a first
        // one that lasted too long.
        Assert.True(k.Skills.slowStartTime > start);
        Assert.True(k.Skills.leftTimeScaleReturnTime > store.SkillSlowDuration - 1f);

        k.Up();
        Assert.False(k.Skills.SlowShowing);
        Assert.Equal(1f, Time.TimeScale, 4);
    }

    [Fact]
    public void Release_casts_along_the_path_and_a_tap_casts_at_the_point_with_levels_reset()
    {
        var k = TestWorld.Create(o => o.Drag());
        k.MakeReady();
        k.DragTo(new Vector2(-1, 1), new Vector2(1, 2), 5);
        k.Up();
        var st = k.Skills.activeSkillState;
        Assert.Equal(SkillActivateState.State.Casting, st.state);
        Assert.True(st.path!.Count > 2);
        Assert.Same(st, k.Hero.speicalSkillState);
        Assert.True(k.Skills.usedDragLength > 1f);

        // The first release left the skill in Casting, so it is made ready again before the tap.
        k.MakeReady();
        var skill = st.skill!;
        // Levels start at 3 so that the reset to 1 by the tap is visible.
        skill.lv1 = skill.lv2 = skill.lv3 = 3;
        k.Down(new Vector2(0.5f, 0.5f));
        k.Up();
        Assert.Equal(SkillActivateState.State.Casting, st.state);
        Assert.Single(st.path!);
        Assert.Equal((1, 1, 1), (skill.lv1, skill.lv2, skill.lv3));
        Assert.Equal(0, k.Hero.props.Get("combo"));
    }

    [Theory]
    [InlineData(5, 3, 3)]
    [InlineData(2, 3, 2)]
    [InlineData(25, 30, 20)]
    public void Target_count_is_capped_and_picks_the_gauge_key(int colliders, int cap, int key)
    {
        var k = TestWorld.Create(o => o.Drag());
        k.MakeReady();
        // The colliders are spread evenly from x -2 to 2, for five at -2, -1, 0, 1 and 2. Math.Max
        // avoids a division by zero for a single one. Every third is on the "AirMob" layer, so
        // both layers have to be counted.
        for (int i = 0; i < colliders; i++) TestParts.MobCollider(new Vector2(-2f + 4f * i / Math.Max(1, colliders - 1), 1f), i % 3 == 0 ? "AirMob" : "Mob", 0.05f);
        k.Hero.props.Set("MaxTargetNum", cap);
        // Only the expected key is worth 7, so the gauge goes from 1 to 8; any other key would
        // make it 1001. With 25 colliders and a cap of 30, targetNum is 25 but the key stops at
        // 20.
        for (int n = 1; n <= 20; n++) k.Hero.props.Set("SpecialChargeHit" + n + "Value", n == key ? 7 : 1000);
        UserData.Instance.specialSkillGauge = 1;
        k.DragTo(new Vector2(-2.5f, 1f), new Vector2(2.5f, 1f), 10);
        k.Up();
        int expect = Math.Min(colliders, cap);
        Assert.Equal(expect, k.Skills.activeSkillState.skill!.targetNum);
        Assert.Equal(expect, k.Hero.props.Get("targetNum"));
        Assert.Equal(8f, UserData.Instance.specialSkillGauge);
    }

    [Theory]
    [InlineData(true, SkillActivateState.State.CoolTime)]
    [InlineData(true, SkillActivateState.State.Casting)]
    [InlineData(false, SkillActivateState.State.CoolTime)]
    [InlineData(false, SkillActivateState.State.Casting)]
    public void A_release_while_the_skill_is_not_ready_casts_nothing_but_still_counts(bool drag, SkillActivateState.State notReady)
    {
        var k = TestWorld.Create(o => o.Drag());
        TestParts.MobCollider(new Vector2(0, 1));
        var ss = k.Skills;
        var st = ss.activeSkillState;
        var skill = st.skill!;
        (st.state, st.leftCoolTime, st.leftCastingTime) = (notReady, 100f, 100f);
        skill.lv1 = skill.lv2 = skill.lv3 = 3;
        var hero = k.Hero.props;
        hero.Set("combo", 2);
        for (int n = 1; n <= 20; n++) hero.Set("SpecialChargeHit" + n + "Value", n == 1 ? 7 : 1000);
        UserData.Instance.specialSkillGauge = 0;
        // Zeroed so that the delay found after the release must have been set by it.
        ss.dragLengthRecoveryDelay = 0f;

        if (drag)
        {
            ss.maxLvStartTime = Time.unscaledTime; // within the combo window
            k.DragTo(new Vector2(-1, 1), new Vector2(1, 1), 5);
            Assert.True(ss.SlowShowing);
        }
        else k.Down(new Vector2(0, 1));
        // Read before the release, which empties the path.
        float pathLength = PlayData.Instance.dragPath.Length;
        k.Up();

        // the cast is refused: the state goes on as it was
        Assert.Equal(notReady, st.state);
        Assert.True(notReady == SkillActivateState.State.CoolTime ? st.leftCoolTime > 99f : st.leftCastingTime > 99f);
        // the one mob under the strip or the finger is counted either way
        Assert.Equal((1, 1.0), (skill.targetNum, hero.Get("targetNum")));
        Assert.Equal((float)hero.Get("DragLengthRecoveryDelay"), ss.dragLengthRecoveryDelay, 4);
        Assert.True(ss.dragLengthRecoveryDelay > 0f);
        if (drag)
        {
            // a drag: combo + 1, the gauge for one target, the path's length spent, levels kept
            Assert.True(pathLength > 1.5f);
            Assert.Equal(3, hero.Get("combo"));
            Assert.Equal(7f, UserData.Instance.specialSkillGauge);
            // The budget started untouched, so what is used now equals the length of this one
            // path.
            Assert.Equal(pathLength, ss.usedDragLength, 3);
            Assert.Equal((3, 3, 3), (skill.lv1, skill.lv2, skill.lv3));
            Assert.Empty(PlayData.Instance.dragPath.path);
        }
        else
        {
            // a tap: levels to 1 and combo to 0; no gauge and no budget
            Assert.Equal(0, hero.Get("combo"));
            Assert.Equal(0f, UserData.Instance.specialSkillGauge);
            Assert.Equal(0f, ss.usedDragLength);
            Assert.Equal((1, 1, 1), (skill.lv1, skill.lv2, skill.lv3));
        }
    }

    [Fact]
    public void Every_release_waits_on_the_one_wait_made_when_the_input_was_enabled()
    {
        var k = TestWorld.Create(o => o.Drag());
        var ss = k.Skills;
        Assert.NotNull(ss.moment);
        Assert.Equal(ss.basicSk1WaitSec, ss.moment!.Seconds);
        // a longer wait of our own shows which object the releases wait on
        var wait = new WaitForSeconds(1f);
        // The replacement is longer than the steps below: after 0.8 seconds the block must still
        // hold, and after 1.2 it must be gone. Three rounds show that the same object serves each
        // release and is not replaced.
        ss.moment = wait;
        for (int i = 0; i < 3; i++)
        {
            k.MakeReady();
            k.Down(new Vector2(0, 1));
            Assert.True(ss.blockBasicSkill);
            k.Up();
            k.Host.RunSeconds(0.8f);
            Assert.True(ss.blockBasicSkill, $"release {i} cleared after its own wait, not the component's");
            k.Host.RunSeconds(0.4f);
            Assert.False(ss.blockBasicSkill);
            Assert.Same(wait, ss.moment);
        }
    }

    [Fact]
    public void Budget_recovers_only_after_the_delay_and_never_in_slow_motion()
    {
        var k = TestWorld.Create(o => o.Drag());
        float l = k.DragLength;
        float delay = (float)k.Hero.props.Get("DragLengthRecoveryDelay");
        float rt = (float)k.Hero.props.Get("DragLengthRecoveryTime");
        k.MakeReady();
        k.DragTo(new Vector2(-2, 1), new Vector2(2, 1), 8);
        k.Up();
        float used = k.Skills.usedDragLength;
        Assert.True(used > 3.5f);
        k.Host.RunSeconds(delay * 0.5f);
        Assert.Equal(used, k.Skills.usedDragLength, 4);
        k.Host.RunSeconds(delay * 0.5f + 0.5f);
        Assert.True(k.Skills.usedDragLength < used);
        // Recovery may not exceed DragLength per DragLengthRecoveryTime. With a length of 8, a
        // time of 4 and a delay of 1, that is 2 units a second, so at most 3 come back in 1.5
        // seconds.
        Assert.True(k.Skills.usedDragLength >= used - (delay + 0.5f) * l / rt);

        // slow motion holds the budget
        k.Skills.dragLengthRecoveryDelay = 0f;
        // With the delay at zero, slow motion is the only thing left that can hold the budget
        // still.
        k.DragTo(new Vector2(-1, 2), new Vector2(1, 2), 4);
        Assert.True(k.Skills.SlowShowing);
        float held = k.Skills.usedDragLength;
        k.Host.RunFrames(10);
        Assert.Equal(held, k.Skills.usedDragLength, 4);
    }

    [Fact]
    public void A_drag_begun_with_too_little_budget_adds_no_points_and_ends_as_a_tap()
    {
        var k = TestWorld.Create(o => o.Drag());
        k.MakeReady();
        // Only 5% of the budget is left, too little to start a path, so the release falls back to
        // a cast at one point.
        k.Skills.usedDragLength = k.DragLength * 0.95f;
        k.DragTo(new Vector2(-1, 1), new Vector2(1, 1), 5);
        Assert.False(k.Skills.SlowShowing);
        Assert.Empty(PlayData.Instance.dragPath.path);
        k.Up();
        Assert.Single(k.Skills.activeSkillState.path!);
    }

    [Fact]
    public void Combo_counts_drag_casts_within_the_window_from_the_previous_cast()
    {
        var k = TestWorld.Create(o => o.Drag());
        TestParts.MobCollider(new Vector2(0, 1));
        float window = (float)k.Skills.activeSkillState.skill!.properties.Get("ComboDuration");
        for (int i = 1; i <= 3; i++)
        {
            k.MakeReady();
            // The budget is given back each round, because a drag begun with too little would end
            // as a tap and reset the combo.
            k.Skills.usedDragLength = 0;
            k.DragTo(new Vector2(-1, 1), new Vector2(1, 1), 5);
            k.Up();
            Assert.Equal(i - 1, k.Hero.props.Get("combo"));   // the first cast has no previous one
        }
        // Half a second past the window the chain is broken, so the next drag cast starts again
        // from 0 instead of reaching 3.
        k.Host.RunSeconds(window + 0.5f);
        k.MakeReady();
        k.Skills.usedDragLength = 0;
        k.DragTo(new Vector2(-1, 1), new Vector2(1, 1), 5);
        k.Up();
        Assert.Equal(0, k.Hero.props.Get("combo"));
    }

    [Theory]
    [InlineData(3, true, 0.1, "최대 적중!\n10%")]
    [InlineData(2, false, 0.25, "적중 2 \n25%")]
    public void Hit_count_text_reads_the_shipped_texts(int n, bool isMax, double bonus, string expected)
    {
        _ = TestWorld.Create(o => o.Drag());
        Assert.Equal(expected, SkillSystem.HitCountText(n, isMax, bonus));
    }
}
