/*
 * Runs spawn objects inside a test battle and checks which mobs they add, where they stand and
 * what is left in the per-slot counts. Rig builds a small object by hand, and NewMobs wraps a call
 * or a run of frames and returns the units that joined the battle's list meanwhile. The two floor
 * tests set so1 to "Basic" in the stage rows and start a floor instead, while the content test
 * walks the templates named in the shipped data. Game data and the random source are reached
 * through statics, so a test creates its world first and changes them afterwards.
 */
using System.Numerics;
using Spellstroke.Content.Battle;
using Spellstroke.Engine.Animations;
using Spellstroke.Engine.Core;
using Spellstroke.Engine.Devices;
using Spellstroke.Engine.Primitives;
using Spellstroke.Engine.Random;
using Spellstroke.Engine.Scenes;
using Spellstroke.Game.Battle.Driver;
using Spellstroke.Game.Battle.Units;
using Spellstroke.Game.Data.Messaging;
using Spellstroke.Game.Data.Player;
using Spellstroke.Game.Data.Tables;
using Spellstroke.Game.Tests.World;

namespace Spellstroke.Game.Tests.Battle.Loop;

public class SpawnObjectLoopTests
{
    /// <summary>Slot 0: mob 101 at chance 1 with 3 left; slot 1: mob 102 at chance 0 with 5 left; slot 2: mob 101 at chance 1, spent.</summary>
    private static readonly StageLevel Row = new() { m1 = 101, r1 = 1, mm1 = 3, m2 = 102, r2 = 0, mm2 = 5, m3 = 101, r3 = 1, mm3 = 0 };

    // The battle scene built (play not started) and a spawn object of one group with points for slots 0, 1 and 2.
    private static (TestWorld world, BattleSystem bs, SpawnMobObjManager mm, SpawnMobGroup g) Rig(AnimationClip? clip = null)
    {
        var world = TestWorld.Create(o => o.BattleScene().Drops().Floor());
        var bs = world.Battle;
        var (mm, g) = Templates.Build(() =>
        {
            var root = new GameObject("TestSpawn", parent: bs.Transform);
            var m = root.AddComponent<SpawnMobObjManager>();
            var go = new GameObject("Group0", parent: root.Transform);
            // With the group at height 5 and point i at x = i - 1, the points stand at (-1, 5),
            // (0, 5) and (1, 5) in the world, the positions expected of point summons.
            go.Transform.LocalPosition = new Vector3(0, 5, 0);
            var grp = go.AddComponent<SpawnMobGroup>();
            grp.radius = 1f;
            for (int i = 0; i < 3; i++)
            {
                var p = new GameObject("Point" + i, parent: go.Transform);
                p.Transform.LocalPosition = new Vector3(-1 + i, 0, 0);
                p.AddComponent<SpawnMob>().mobIdx = i;
            }
            m.groups = [grp];
            // Spans x from -2 to 2 and y from 3 to 4, so it does not contain the group's own place
            // at y = 5.
            m.rect = new Rect(-2, 3, 4, 1);
            if (clip != null)
            {
                var anim = root.AddComponent<Animation>();
                anim.Clip = clip;
                m.anim = anim;
            }
            m.Init(Row);
            return (m, grp);
        });
        return (world, bs, mm, g);
    }

    private static List<MobUnit> NewMobs(BattleSystem bs, Action act)
    {
        // The copy is needed because the battle changes its list while act runs; comparing the
        // live list with itself would give nothing. A mob that joins and leaves again within act
        // is not reported. Except keeps list order, which lets callers match results to points by
        // index.
        var before = bs.mobs.ToList();
        act();
        return bs.mobs.Except(before).ToList();
    }

    [Fact]
    public void Random_summons_follow_chances_and_counts_and_point_summons_ignore_them()
    {
        var (_, bs, mm, g) = Rig();

        var random = NewMobs(bs, g.SummonRandom);
        var atPoints = NewMobs(bs, g.SummonAtChildPos);

        // Slot 0 passes its chance, slot 1 has chance 0 and slot 2 has none left, so one mob comes
        // out of three slots.
        var one = Assert.Single(random);
        Assert.Equal(101, one.mobInfo!.code);
        // The radius is 1, and the bound is the corner of a square reaching 1 along both axes, so
        // an offset of up to 1 on x and y together passes; the small addition absorbs rounding.
        Assert.True(Vector2.Distance(one.Transform.Position2, new Vector2(0, 5)) <= MathF.Sqrt(2) + 1e-4f);
        // The random summon takes one from slot 0 (3 to 2) and leaves the slots that gave no mob
        // alone.
        Assert.Equal(new[] { 2, 5, 0 }, mm.mobLeftCount.Take(3));
        // All three points deliver, including slot 1 with chance 0 and slot 2 with nothing left.
        Assert.Equal(new[] { 101, 102, 101 }, atPoints.Select(m => m.mobInfo!.code));
        Assert.Equal(new[] { new Vector2(-1, 5), new Vector2(0, 5), new Vector2(1, 5) }, atPoints.Select(m => m.Transform.Position2));
        Assert.Equal(new[] { 2, 5, 0 }, mm.mobLeftCount.Take(3));
    }

    [Fact]
    public void A_chance_of_one_fails_only_when_the_draw_is_exactly_one()
    {
        var (_, bs, mm, g) = Rig();
        // Installed after the rig is built, so that the summon below draws from it. A draw of 1 is
        // not below a chance of 1, so slot 0 fails too and keeps its 3.
        GameRandom.Use(new OneRandom());

        var none = NewMobs(bs, g.SummonRandom);

        Assert.Empty(none);
        Assert.Equal(3, mm.mobLeftCount[0]);
    }

    [Fact]
    public void Activating_a_group_summons_nothing_and_each_counter_change_summons_once()
    {
        var (world, bs, mm, g) = Rig();
        var host = world.Host;
        // The counters start at values other than zero, so a group that compared them with zero on
        // activation, instead of taking them as its starting point, would summon in the quiet
        // frames.
        g.summonRandomActiNum = 4;
        g.summonChildActiNum = 9;
        g.GameObject.SetActive(false);
        g.GameObject.SetActive(true);
        var quiet = NewMobs(bs, () => host.RunFrames(3));
        Assert.Empty(quiet);

        // One step from 4 to 5 is watched over three frames: a single mob shows that the change is
        // used up once and not repeated each frame.
        g.summonRandomActiNum = 5;
        var random = NewMobs(bs, () => host.RunFrames(3));
        g.summonChildActiNum = 10;
        var points = NewMobs(bs, () => host.RunFrames(3));

        Assert.Single(random);
        Assert.Equal(3, points.Count);
    }

    [Fact]
    public void Rectangle_summons_happen_in_the_rectangle_and_put_the_group_back()
    {
        var (_, bs, mm, g) = Rig();
        // Rectangle summons move the group for the time of the summon, so its place is noted to
        // check that it returns.
        var home = g.Transform.Position;

        var random = NewMobs(bs, () => mm.SummonInRectRandom(0));
        var points = NewMobs(bs, () => mm.SummonInRectAtPos(0));

        Assert.Equal(home, g.Transform.Position);
        // The mobs spread around a group placed in the rectangle, so a margin is added: points
        // reach 1 sideways and random offsets up to about 1.41, both under 1.5. The area becomes x
        // -3.5 to 3.5 and y 1.5 to 5.5.
        var near = new Rect(mm.rect.X - 1.5f, mm.rect.Y - 1.5f, mm.rect.Width + 3, mm.rect.Height + 3);
        Assert.Single(random);
        Assert.Equal(3, points.Count);
        Assert.All(random.Concat(points), m => Assert.True(near.Contains(m.Transform.Position2), $"{m.Transform.Position2}"));
        // The first and third points keep their spacing of 1 - (-1) = 2, so the group moves as a
        // whole.
        Assert.Equal(2f, points[2].Transform.Position2.X - points[0].Transform.Position2.X, 4);
    }

    [Fact]
    public void Nothing_is_summoned_once_the_floor_has_ended()
    {
        var (world, bs, mm, g) = Rig();
        var host = world.Host;
        bs.GameEnd(true);

        // Covers both ways in: direct calls, and counter changes, which need frames to be noticed.
        var mobs = NewMobs(bs, () =>
        {
            mm.SummonMobRandom(0);
            mm.SummonMobAtPos(0);
            mm.SummonInRectRandom(0);
            mm.SummonInRectAtPos(0);
            g.summonRandomActiNum++;
            g.summonChildActiNum++;
            host.RunFrames(3);
        });

        Assert.Empty(mobs);
        Assert.Equal(3, mm.mobLeftCount[0]);
    }

    [Fact]
    public void A_spawn_object_is_finished_when_its_animation_stops_or_its_counts_are_spent()
    {
        // A looping clip does not run out by itself, so each end seen below has one known cause.
        var clip = new AnimationClip("Hold", 2f, loop: true);
        var (world, _, mm, _) = Rig(clip);
        var host = world.Host;
        host.Step();
        Assert.True(mm.anim!.IsPlaying);
        Assert.False(mm.SummonEnd());

        // Zeroed counts finish the object although the clip still plays.
        mm.mobLeftCount = new int[SpawnMobObjManager.Slots];
        Assert.True(mm.SummonEnd());

        // Refills the counts, so that the stopped clip alone can explain the second finish.
        mm.Init(Row);
        mm.anim.Stop();
        Assert.True(mm.SummonEnd());
    }

    [Fact]
    public void The_basic_spawn_object_summons_the_rows_counts_and_then_the_floor_can_be_won()
    {
        var world = TestWorld.Create(o => o.BattleScene().Drops());
        var host = world.Host;
        // Without patterns the floor takes its spawn objects from the stage rows, whose so1 is set
        // next; both edits must come before StartFloor.
        GameData.Instance!.StagePattern.Clear();
        foreach (var row in GameData.Instance!.StageLevel) row.so1 = "Basic";
        var ends = new List<bool>();
        EventBus.Subscribe<BattleSystem.GameEndEvent>(e => ends.Add(e.win));
        var bs = world.StartFloor();
        var mm = bs.spwnObjManagers[0]!;
        Assert.Equal(4, mm.mobLeftCount[0]);

        // Collects mobs at every poll, since one may have left the battle's list before the object
        // finishes.
        var seen = new HashSet<MobUnit>();
        world.Step("the spawn object finishes", () => { seen.UnionWith(bs.mobs); return mm.SummonEnd(); }, 60 * 20);
        host.RunFrames(2);
        seen.UnionWith(bs.mobs);

        Assert.Equal(4, seen.Count);
        Assert.All(seen, m => Assert.Equal(101, m.mobInfo!.code));
        Assert.Equal(0, mm.mobLeftCount[0]);
        Assert.True(mm.anim!.IsPlaying);
        // Spending the counts does not end the floor by itself; the win is reported after the key
        // tap below.
        Assert.Empty(ends);

        world.Tap(Key.F3);
        world.Step("the floor ends", () => ends.Count > 0, 60 * 10);
        Assert.Equal(new[] { true }, ends);
    }

    /// <summary>Every uniform draw is exactly 1.</summary>
    private sealed class OneRandom : System.Random
    {
        /// <summary>
        /// The uniform draw of 1 has to come through the Next overloads, which return the largest
        /// value their range allows (9 for a limit of 10); NextDouble stays at 0.5.
        /// </summary>
        public override int Next(int maxValue) => maxValue - 1;
        public override int Next(int minValue, int maxValue) => maxValue - 1;
        public override double NextDouble() => 0.5;
    }
}

public class SpawnObjectContentTests
{
    [Fact]
    public void Every_spawn_object_the_shipped_data_names_is_a_template_with_a_finishing_clip()
    {
        TestWorld.Create(o => o.BattleScene().Drops());
        // Parsed into its own object, so the names come from the shipped document and not from the
        // data the test world uses.
        var data = GameData.Parse(TestDocuments.ShippedJson);
        var names = data.StageLevel.SelectMany(r => r.SpawnObjs).Where(n => !string.IsNullOrEmpty(n)).Distinct().ToList();
        Assert.NotEmpty(names);

        foreach (var name in names)
        {
            var go = Templates.Instantiate("Prefebs/SpawnObj/" + name);
            Assert.True(go != null, $"no template Prefebs/SpawnObj/{name}");
            var mm = go!.GetComponent<SpawnMobObjManager>()!;
            Assert.NotNull(mm.anim?.Clip);
            var clip = mm.anim!.Clip!;
            var calls = clip.Events.Select(e => e.FunctionName).ToList();
            // Clip events name their method as text, so a misspelled name would compile. GetMethod
            // finds public methods only, so a private one fails here as well.
            Assert.All(calls, c => Assert.NotNull(typeof(SpawnMobObjManager).GetMethod(c)));
            // The argument is an index into groups and must be a boxed int, or the cast throws.
            Assert.All(clip.Events, e => Assert.InRange((int)e.Argument!, 0, mm.groups.Length - 1));
            // point summons ignore the counts: in a looping clip they would never stop
            if (clip.Loop)
                Assert.DoesNotContain(calls, c => c is nameof(SpawnMobObjManager.SummonMobAtPos) or nameof(SpawnMobObjManager.SummonInRectAtPos));
        }
    }

    [Fact]
    public void A_pattern_floor_leaves_the_spawn_objects_of_an_earlier_floor_asleep()
    {
        var world = TestWorld.Create(o => o.BattleScene().Drops());
        var d = GameData.Instance!;
        // Floor 1 loses its patterns and so uses the "Basic" object, while later floors keep
        // theirs; the switch to level 2 therefore goes from one kind of floor to the other.
        d.StagePattern.RemoveAll(p => p.startLevel == 1);
        foreach (var row in d.StageLevel) row.so1 = "Basic";
        var bs = world.StartFloor();
        var mm = bs.spwnObjManagers[0]!;
        Assert.True(mm.GameObject.ActiveSelf);
        bs.GameEnd(true);

        PlayData.Instance.StageLevel = 2;
        bs.ResetForNextStage();
        world.Step("play starts", () => bs.PlayStarted, 60 * 10);
        Assert.True(bs.nowUsingStagePattern);

        // An empty slot, a destroyed object and an inactive one all count as asleep.
        Assert.All(bs.spwnObjManagers, s => Assert.True(s == null || s.IsDestroyed || !s.GameObject.ActiveSelf));
    }
}
