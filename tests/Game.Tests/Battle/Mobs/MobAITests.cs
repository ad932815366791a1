/*
 * Checks how a mob walks through its AI graph: when links are tried, which one is taken, what
 * conditions read and what each kind of node does to the mob. A test usually creates a mob field,
 * adds a mob, hands it a small graph from Graphs through TestParts.Run and then advances time,
 * reading the current node, position or velocity. Condition tests skip the graph and call
 * checkCondition directly. GameRandom and the missile hook are static, so tests replace them only
 * after creating the world.
 */
using System.Globalization;
using System.Numerics;
using Spellstroke.Engine.Core;
using Spellstroke.Engine.Logging;
using Spellstroke.Engine.Random;
using Spellstroke.Game.Battle.AI;
using Spellstroke.Game.Battle.Units;
using Spellstroke.Game.Data.Tables;
using Spellstroke.Game.Data.Tables.AI;
using Spellstroke.Game.Skills;
using Spellstroke.Game.Tests.World;
using static Spellstroke.Game.Data.Tables.AI.ActionStateNode;
using static Spellstroke.Game.Tests.Battle.Mobs.Graphs;

namespace Spellstroke.Game.Tests.Battle.Mobs;

public class MobAITests
{
    /// <summary>
    /// Links are tried on a frame that crosses a multiple of 0.5 s with more than 2 s passed.
    /// Frames of 0.25 s reach 2.0 exactly at frame 8, which is not past the ignore time, so the
    /// first try is at 2.5 (frame 10). Frames of 0.3 s go from 1.8 to 2.1, crossing 2.0 and already
    /// past it, so frame 7 tries.
    /// </summary>
    [Theory]
    [InlineData(1f / 64f, 160)]
    [InlineData(0.25f, 10)]
    [InlineData(0.3f, 7)]
    public void Links_are_first_tried_once_the_ignore_time_is_passed_on_an_interval_boundary(float frame, int firstTickFrame)
    {
        var k = TestWorld.Create(o => o.MobField());
        var mob = k.Dummy();
        // a condition that never holds and draws one random value each time it is tried
        TestParts.Run(mob, Make(1, [Node(1, ActionType.Idle, ignore: 2, interval: 0.5f), Node(2, ActionType.Idle)], Link(1, 2, 1, "Random > 2")));
        // Serves as a counter: one draw stands for one try of the link. It is installed after the
        // graph starts, so earlier draws are not counted.
        var draws = new ScriptedRandom();
        GameRandom.Use(draws);

        for (int i = 1; i < firstTickFrame; i++) k.Host.Step(frame);
        Assert.Equal(0, draws.Draws);
        k.Host.Step(frame);
        Assert.Equal(1, draws.Draws);
    }

    [Fact]
    public void After_the_first_try_links_are_tried_once_every_interval()
    {
        var k = TestWorld.Create(o => o.MobField());
        var mob = k.Dummy();
        TestParts.Run(mob, Make(1, [Node(1, ActionType.Idle, ignore: 2, interval: 0.5f), Node(2, ActionType.Idle)], Link(1, 2, 1, "Random > 2")));
        var draws = new ScriptedRandom();
        GameRandom.Use(draws);
        k.RunSeconds(4f);
        // 2.5, 3.0, 3.5, 4.0
        Assert.Equal(4, draws.Draws);
    }

    /// <summary>
    /// Each link is "to:order:condition", where 1 holds, 0 does not and an empty text holds. In
    /// "4:1:0 3:2:1 2:1:1" both order 1 links come before node 3; the one to 4 fails, so 2 wins.
    /// When none holds, the mob stays in node 1.
    /// </summary>
    public static TheoryData<string, int> Orders => new()
    {
        // links as (to, order, condition); the first holding link in ascending order wins, ties keep document order
        { "3:2:1 2:1:1", 2 },
        { "4:1:0 3:2:1 2:1:1", 2 },
        { "3:1:1 2:1:1", 3 },
        { "2:1:0 3:1:0", 1 },
        { "3:5: 2:7:1", 3 },
    };

    [Theory]
    [MemberData(nameof(Orders))]
    public void The_first_holding_link_in_ascending_order_is_taken(string links, int expected)
    {
        var k = TestWorld.Create(o => o.MobField());
        var mob = k.Dummy();
        var wired = links.Split(' ').Select(l => l.Split(':')).Select(p => Link(1, int.Parse(p[0], CultureInfo.InvariantCulture), int.Parse(p[1], CultureInfo.InvariantCulture), p[2])).ToArray();
        // The targets ignore their links for 99 s, so the mob stays in the first node it takes.
        // Node 1 has the default interval of 0.1 s, so 0.2 s is enough for a try.
        TestParts.Run(mob, Make(1, [Node(1, ActionType.Idle), Node(2, ActionType.Idle, ignore: 99), Node(3, ActionType.Idle, ignore: 99), Node(4, ActionType.Idle, ignore: 99)], wired));
        k.RunSeconds(0.2f);
        Assert.Equal(expected, mob.CurStateDataForTest!.id);
    }

    [Fact]
    public void A_link_into_this_node_is_not_one_out_of_it()
    {
        var k = TestWorld.Create(o => o.MobField());
        var mob = k.Dummy();
        // The only link runs from 2 to 1 and has no condition; if direction were ignored, the mob
        // would leave node 1.
        TestParts.Run(mob, Make(1, [Node(1, ActionType.Idle), Node(2, ActionType.Idle)], Link(2, 1, 1)));
        k.RunSeconds(0.5f);
        Assert.Equal(1, mob.CurStateDataForTest!.id);
    }

    /// <summary>
    /// Parking adds 1000 to the height, so 1000.5 is read as 0.5. MobCnt is 3 because the mob
    /// itself counts with the two others. HP 40 is below 100 * 0.5, Rage is set to 3, and Calm,
    /// which is not set, does not count as above 0.
    /// </summary>
    public static TheoryData<string, float, float, bool> Situations => new()
    {
        { "", 0, 0, true },
        { "X > 1", 1.5f, 0, true },
        { "X > 1", 0.5f, 0, false },
        { "Y < 1", 0, 0.5f, true },
        { "Y < 1", 0, 1.5f, false },
        // a parked mob reads the height it disappeared from
        { "Y < 1", 0, 1000.5f, true },
        { "HeroDist < 2", 0, -3f, true },
        { "HeroDist < 2", 0, 0, false },
        { "HP < MaxHP * 0.5", 0, 0, true },
        { "Rage > 2", 0, 0, true },
        { "Calm > 0", 0, 0, false },
        { "MobCnt >= 3", 0, 0, true },
        { "MobCnt >= 4", 0, 0, false },
    };

    [Theory]
    [MemberData(nameof(Situations))]
    public void Conditions_read_the_mobs_situation_and_its_own_keys(string condition, float x, float y, bool holds)
    {
        var k = TestWorld.Create(o => o.MobField());
        var mob = k.Dummy(x: x, y: y);
        k.Dummy(x: -3, y: 5);
        k.Dummy(x: 3, y: 5);
        mob.props.Set("HP", 40);
        mob.props.Set("MaxHP", 100);
        mob.props.Set("Rage", 3);
        Assert.Equal(holds, mob.StateIter.checkCondition(Condition(condition)));
    }

    [Fact]
    public void StageTime_and_Random_are_read_at_each_check()
    {
        var k = TestWorld.Create(o => o.MobField());
        var mob = k.Dummy();
        // The same condition object is checked before and after the wait, so a result kept from
        // the first check would fail the second.
        var late = Condition("StageTime > 0.5");
        Assert.False(mob.StateIter.checkCondition(late));
        k.RunSeconds(0.6f);
        Assert.True(mob.StateIter.checkCondition(late));

        // Each check takes one draw: 0.25 is below 0.5 and holds, 0.75 does not.
        GameRandom.Use(new ScriptedRandom(0.25, 0.75));
        var coin = Condition("Random < 0.5");
        Assert.True(mob.StateIter.checkCondition(coin));
        Assert.False(mob.StateIter.checkCondition(coin));
    }

    /// <summary>
    /// The two distances enclose the limit: a mob 0.7 away still covers the point, one 0.75 away
    /// leaves it free.
    /// </summary>
    [Theory]
    [InlineData(0.7f, false)]
    [InlineData(0.75f, true)]
    public void An_Appear_node_is_refused_while_another_mob_covers_its_point(float distance, bool enters)
    {
        var k = TestWorld.Create(o => o.MobField());
        var mob = k.Dummy(x: -2, y: 3);
        var other = k.Dummy(x: 1 + distance, y: 1);
        // kinematic bodies: the two mobs do not push each other apart once the point is entered
        mob.props.Set("IsKinematic", 1);
        other.props.Set("IsKinematic", 1);
        TestParts.Run(mob, Make(1, [Node(1, ActionType.Idle), Node(2, ActionType.Appear, ignore: 99, x: 1, y: 1)], Link(1, 2, 1)));
        k.RunSeconds(0.2f);
        Assert.Equal(enters ? 2 : 1, mob.CurStateDataForTest!.id);
        if (enters)
        {
            Assert.Equal(new Vector2(1, 1), mob.Position2D);
            Assert.Equal(CharVisual.Action.Appear, mob.visual!.CurrentAction);
            return;
        }
        // tried again on a later tick once the point is free
        other.MobPosition = new Vector3(-3, 5, 0);
        // A refused node does not use up its link: the mob is still in node 1, whose links are
        // tried again at the next interval.
        k.RunSeconds(0.2f);
        Assert.Equal(2, mob.CurStateDataForTest!.id);
    }

    // The host is one of the mobs tested: standing on (or near) its own appear point, it stays where it is.
    [Theory]
    [InlineData(0f, false)]
    [InlineData(0.5f, false)]
    [InlineData(1f, true)]
    public void A_mob_covering_its_own_appear_point_does_not_appear_there(float distance, bool enters)
    {
        var k = TestWorld.Create(o => o.MobField());
        var mob = k.Dummy(x: 1 + distance, y: 1);
        mob.props.Set("IsKinematic", 1);
        // The premise of the test: the mob is in the list searched for room, so it can block
        // itself.
        Assert.Contains(mob, k.Battle.mobs);
        TestParts.Run(mob, Make(1, [Node(1, ActionType.Idle), Node(2, ActionType.Appear, ignore: 99, x: 1, y: 1)], Link(1, 2, 1)));
        k.RunSeconds(0.2f);
        Assert.Equal(enters ? 2 : 1, mob.CurStateDataForTest!.id);
    }

    [Fact]
    public void A_random_appear_point_is_the_one_tested_for_room()
    {
        var k = TestWorld.Create(o => o.MobField());
        var mob = k.Dummy(x: -2, y: 3);
        // The x formula is a range and takes a random draw; y is the fixed value 2.
        TestParts.Run(mob, Make(1, [Node(1, ActionType.Idle), Node(2, ActionType.Appear, ignore: 99, xEx: "-1 ~ 1", yEx: "2")], Link(1, 2, 1)));
        // the point drawn for the room test (−1 + 2 × 0.75) is where the mob goes, not a second draw
        GameRandom.Use(new ScriptedRandom(0.75, 0.1, 0.1));
        k.RunSeconds(0.2f);
        Assert.Equal(2, mob.CurStateDataForTest!.id);
        // The first draw gives 0.5; a second one of 0.1 would have put the mob at -1 + 2 * 0.1 =
        // -0.8.
        Assert.Equal(0.5f, mob.Position2D.X, 4);
    }

    [Fact]
    public void Disappear_parks_the_mob_above_the_field_where_it_keeps_running_then_appears_relative()
    {
        var k = TestWorld.Create(o => o.MobField());
        var mob = k.Summon(TestDocuments.MobRows.Teleporter, 1, 2);
        TestParts.EndSpawn(mob);
        // The relative point counts from where the mob disappeared, not from its parking place:
        // (1, 2) plus (0, -1) gives (1, 1). The condition Y > 1.5 holds for the same reason, with
        // 2 as the height read.
        TestParts.Run(mob, Make(1,
            [Node(1, ActionType.Disappear, ignore: 1, interval: 0.25f), Node(2, ActionType.Appear, ignore: 99, x: 0, y: -1, pos: PosType.Relative)],
            Link(1, 2, 1, "Y > 1.5")));
        Assert.Equal(CharVisual.Action.Disappear, mob.visual!.CurrentAction);

        k.RunSeconds(0.6f);
        // Height 2 plus the parking offset of 1000.
        Assert.Equal(1002f, mob.Transform.Position.Y, 3);
        Assert.Equal(new Vector3(1, 2, 0.02f), mob.StateIter.disappearPos);
        // A parked mob stays in the battle's list; it has to keep running, or its graph could not
        // bring it back.
        Assert.Contains(mob, k.Battle.mobs);
        Assert.Equal(Vector2.Zero, mob.moveV);

        // the link is tried from 1.25 s on; "Y" reads the height the mob left
        k.RunSeconds(0.7f);
        Assert.Equal(2, mob.CurStateDataForTest!.id);
        Assert.Equal(new Vector2(1, 1), mob.Position2D);
    }

    [Fact]
    public void A_skeleton_look_ends_its_disappear_after_the_clip_and_is_parked()
    {
        var k = TestWorld.Create(o => o.MobField());
        var mob = k.Summon(TestDocuments.MobRows.SpineTeleporter, 1, 2);
        var look = mob.visual!;
        Assert.True(look.IsSkeleton);
        Assert.Equal(CharVisual.Action.Walking, look.CurrentAction);
        TestParts.Run(mob, Make(1, [Node(1, ActionType.Disappear, ignore: 99)]));
        Assert.Equal("disappear", look.skAni!.AnimationName);
        // The length is read from the look, so the test follows the clip. The mob must still be at
        // its height 0.05 s before the end and parked 0.05 s after it.
        float clip = look.skAni.CurrentAnimationDuration;

        k.RunSeconds(clip - 0.05f);
        Assert.Equal(2f, mob.Transform.Position.Y, 3);
        k.RunSeconds(0.1f);
        Assert.Equal(1002f, mob.Transform.Position.Y, 3);
        Assert.Equal(CharVisual.Action.StandBy, look.CurrentAction);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_mob_left_in_Disappear_for_more_than_ten_seconds_destroys_itself(bool noDamage)
    {
        var k = TestWorld.Create(o => o.MobField());
        var mob = k.Summon(TestDocuments.MobRows.Teleporter, 1, 2);
        TestParts.EndSpawn(mob);
        // The mob's end goes through damage, so NoDamage stops it: the mob lives on, no death is
        // recorded and a "Miss" text appears instead.
        if (noDamage) mob.props.SetLayerValue(MobUnit.HitFxLayerOffset + 1, "NoDamage", 1);
        TestParts.Run(mob, Make(1, [Node(1, ActionType.Disappear, ignore: 99)]));

        // Stops just short of the ten seconds; the next 0.2 s crosses them, to 10.1.
        k.RunSeconds(9.9f);
        Assert.False(mob.NowDie);
        k.RunSeconds(0.2f);
        Assert.Equal(!noDamage, mob.NowDie);
        Assert.Equal(noDamage ? 0 : 1, k.Deaths.Count);
        if (noDamage) Assert.Contains("Miss", k.Texts());
    }

    [Fact]
    public void A_Move_node_walks_at_its_angle_and_zigzags_each_interval()
    {
        var k = TestWorld.Create(o => o.MobField());
        var mob = k.Summon(TestDocuments.MobRows.Zigzag, 0, 2);
        // In a Move node skillIdx holds the walking angle in degrees. 90 points along positive x,
        // so the sideways turns show up as a change of sign in moveV.X.
        TestParts.Run(mob, Make(1, [Node(1, ActionType.Move, ignore: 99, skillIdx: 90)]));
        k.Step();
        Assert.Equal(CharVisual.Action.Walking, mob.visual!.CurrentAction);
        Assert.Equal(2f, mob.moveV.X, 4);
        Assert.Equal(0f, mob.moveV.Y, 4);
        Assert.Equal(2f, mob.visual.moveSpeedFactor);

        // The mob's zigzag interval is 0.5 s, so each of the two half-second runs contains one
        // turn: 2 becomes -2 and then 2 again.
        k.RunSeconds(0.5f);
        Assert.True(mob.StateIter.zigzagDirectChanged);
        Assert.Equal(-2f, mob.moveV.X, 4);
        // the interval is recomputed from its formula at each turn
        Assert.Equal(0.5, mob.props.Get("ZigZagInterval"));
        k.RunSeconds(0.5f);
        Assert.Equal(2f, mob.moveV.X, 4);
    }

    /// <summary>
    /// With speed 2 the velocity is (2 sin a, -2 cos a): 0 gives (0, -2), -90 gives (-2, 0) and 180
    /// gives (0, 2).
    /// </summary>
    [Theory]
    [InlineData(0, 0f, -2f)]
    [InlineData(-90, -2f, 0f)]
    [InlineData(180, 0f, 2f)]
    public void The_walking_angle_turns_counter_clockwise_from_straight_down(int angle, float vx, float vy)
    {
        var k = TestWorld.Create(o => o.MobField());
        var mob = k.Dummy();
        TestParts.Run(mob, Make(1, [Node(1, ActionType.Move, ignore: 99, skillIdx: angle)]));
        k.Step();
        Assert.Equal(vx, mob.moveV.X, 4);
        Assert.Equal(vy, mob.moveV.Y, 4);
        // The chosen velocity must also reach the physics body, which is what moves the mob.
        Assert.Equal(mob.moveV, mob.rb!.Velocity);
    }

    [Fact]
    public void MoveSlowRate_slows_the_walk()
    {
        var k = TestWorld.Create(o => o.MobField());
        var mob = k.Dummy();
        mob.props.Set("MoveSlowRate", 0.25);
        TestParts.Run(mob, Make(1, [Node(1, ActionType.Move, ignore: 99)]));
        k.Step();
        // The rate is the share taken away: 2 * (1 - 0.25) = 1.5, downwards at the default angle
        // 0.
        Assert.Equal(-1.5f, mob.moveV.Y, 4);
    }

    [Fact]
    public void An_Attack_node_runs_its_slot_and_a_hold_restarts_the_cast()
    {
        var k = TestWorld.Create(o => o.MobField());
        var mob = k.Summon(TestDocuments.MobRows.Flier, 0, 2);
        var casts = new List<MissileRequest>();
        // Catches missile requests in a list, so an empty list at the end shows that the
        // interrupted cast fired nothing.
        BattleReach.SummonMissile = casts.Add;
        TestParts.Run(mob, Make(1, [Node(1, ActionType.Attack, ignore: 99, skillIdx: 0)]));
        var state = mob.skillState[0];
        // The slot is put in the middle of a cast by hand, with 0.5 s to go, so the test does not
        // depend on when the mob would start one.
        state.state = SkillActivateState.State.Casting;
        state.maxCastingTime = state.leftCastingTime = 0.5f;

        k.RunSeconds(0.25f);
        Assert.Equal(0.25f, state.leftCastingTime, 3);
        // The buff holds the mob for 0.1 s with half the cast done. The cast is given up, not
        // paused: the slot goes to cool time and the remaining time returns from 0.25 to the full
        // 0.5.
        TestParts.Hit(mob, TestParts.Fx(80, SkillHitEffect.EffectType.Buff, "Duration = 0.1", "Sturn = 1"), TestParts.Caster());
        k.Step();
        Assert.Equal(SkillActivateState.State.CoolTime, state.state);
        Assert.Equal(0.5f, state.leftCastingTime);
        Assert.Empty(casts);
    }

    [Fact]
    public void An_Attack_node_on_an_empty_slot_stands_still()
    {
        // Opened before the world, so errors logged during its creation are caught too.
        using var sink = new MemoryLogSink();
        var k = TestWorld.Create(o => o.MobField());
        var mob = k.Dummy();
        TestParts.Run(mob, Make(1, [Node(1, ActionType.Attack, ignore: 99, skillIdx: 3)]));
        k.RunSeconds(0.5f);
        Assert.Equal(Vector2.Zero, mob.moveV);
        Assert.Empty(sink.Errors);
    }

    [Fact]
    public void A_node_without_an_interval_is_reported_once_and_never_leaves()
    {
        using var sink = new MemoryLogSink();
        var k = TestWorld.Create(o => o.MobField());
        var mob = k.Dummy();
        // The link has no condition and would be taken at the first try, but an interval of 0
        // gives no boundary to try it on.
        TestParts.Run(mob, Make(1, [Node(1, ActionType.Idle, interval: 0), Node(2, ActionType.Idle)], Link(1, 2, 1)));
        k.RunSeconds(1f);
        Assert.Equal(1, mob.CurStateDataForTest!.id);
        // The node's clock goes on although its links are not tried.
        Assert.True(mob.StateIter.afterEnterSec > 0.9f);
        // A full second of frames must leave one matching error, not one for each frame.
        Assert.Single(sink.Errors, e => e.Contains("changeIntervalSec"));
    }

    /// <summary>
    /// Distances from the mob are 1 for near, about 2.8 for both ties and 5 for far; their HP is
    /// 10, 300 and 200. On equal scores the mob added first wins, hence tie1. User picks no mob and
    /// clears the target set beforehand, hence null.
    /// </summary>
    [Theory]
    [InlineData(TargetType.Cloest, "near")]
    [InlineData(TargetType.Farest, "far")]
    [InlineData(TargetType.LowestHP, "near")]
    [InlineData(TargetType.MaxHP, "tie1")]
    [InlineData(TargetType.User, null)]
    public void A_tick_picks_the_best_scoring_other_live_mob(TargetType type, string? expected)
    {
        var k = TestWorld.Create(o => o.MobField());
        var mob = k.Dummy(x: 0, y: 0);
        var near = k.Dummy(hp: 10, x: 1, y: 0);
        var tie1 = k.Dummy(hp: 300, x: 2, y: 2);
        var tie2 = k.Dummy(hp: 300, x: -2, y: 2);
        var far = k.Dummy(hp: 200, x: 3, y: 4);
        var dead = k.Dummy(hp: 5000, x: -3, y: 5);
        dead.props.Set("HP", 0);
        near.GameObject.Name = "near";
        tie1.GameObject.Name = "tie1";
        tie2.GameObject.Name = "tie2";
        far.GameObject.Name = "far";
        mob.StateIter.target = near;
        TestParts.Run(mob, Make(1, [Node(1, ActionType.Idle, target: type)]));
        // the dead one would win every score; it is not a candidate (and dies on its frame)
        mob.StateIter.target = near;
        // Long enough for the tick at 0.1 s, which chooses the target.
        k.RunSeconds(0.15f);
        Assert.Equal(expected, mob.StateIter.target?.GameObject.Name);
    }

    /// <summary>
    /// Wraps a condition text in a link without end nodes, which is enough for checkCondition. Init
    /// is called once the text is set, as the condition must be prepared before it is checked.
    /// </summary>
    private static Link<ActionStateNode, ActionStateLink> Condition(string condition)
    {
        var data = new ActionStateLink { condition = condition };
        data.Init();
        return new Link<ActionStateNode, ActionStateLink> { data = data };
    }
}
