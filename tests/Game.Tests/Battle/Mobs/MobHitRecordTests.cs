/*
 * Checks the table with which a mob keeps one cast from hitting it again too soon.
 * NeedIgnroeHitRecordAndCheck both asks and records: true means the cast is still blocked, false
 * means the hit counts and the cast is now blocked for the given time. The mob's frame updates run
 * the records down, so the tests alternate calls with RunSeconds. They also cover reuse of expired
 * entries, a full table, and the reset when a pooled mob is summoned again.
 */
using Spellstroke.Engine.Core;
using Spellstroke.Engine.Logging;
using Spellstroke.Game.Battle.Units;
using Spellstroke.Game.Tests.World;

namespace Spellstroke.Game.Tests.Battle.Mobs;

public class MobHitRecordTests
{
    /// <summary>
    /// Records are kept per cast id, so cast 8 passes while 7 is blocked.
    /// </summary>
    [Fact]
    public void A_cast_hits_once_within_its_ignore_time_and_again_after_it()
    {
        var k = TestWorld.Create(o => o.MobField());
        var mob = k.Dummy();

        Assert.False(mob.NeedIgnroeHitRecordAndCheck(7, 0.5f));
        Assert.True(mob.NeedIgnroeHitRecordAndCheck(7, 0.5f));
        Assert.False(mob.NeedIgnroeHitRecordAndCheck(8, 0.5f));

        // A blocked check does not renew the record: if this one restarted the 0.5 s, the check
        // after the next 0.25 s would still be blocked.
        k.RunSeconds(0.25f);
        Assert.True(mob.NeedIgnroeHitRecordAndCheck(7, 0.5f));
        k.RunSeconds(0.25f);
        // the record ran out: the same cast hits again and is blocked for a fresh ignore time
        Assert.False(mob.NeedIgnroeHitRecordAndCheck(7, 0.5f));
        Assert.True(mob.NeedIgnroeHitRecordAndCheck(7, 0.5f));
        Assert.Equal(2, mob.hitRecordCnt);
    }

    /// <summary>
    /// After 0.2 s casts 1 and 2 have run out and cast 3 has about 0.8 s left. Casts 4 and 5 take
    /// the first two slots, and only cast 6, finding no expired slot, makes the count 4.
    /// </summary>
    [Fact]
    public void Expired_records_are_reused_before_the_table_grows()
    {
        var k = TestWorld.Create(o => o.MobField());
        var mob = k.Dummy();
        mob.NeedIgnroeHitRecordAndCheck(1, 0.1f);
        mob.NeedIgnroeHitRecordAndCheck(2, 0.1f);
        mob.NeedIgnroeHitRecordAndCheck(3, 1f);
        k.RunSeconds(0.2f);

        Assert.False(mob.NeedIgnroeHitRecordAndCheck(4, 1f));
        Assert.False(mob.NeedIgnroeHitRecordAndCheck(5, 1f));
        Assert.Equal(3, mob.hitRecordCnt);
        Assert.Equal([4, 5, 3], mob.HitRecords.Take(3).Select(r => r.skillCode));
        Assert.False(mob.NeedIgnroeHitRecordAndCheck(6, 1f));
        Assert.Equal(4, mob.hitRecordCnt);
    }

    /// <summary>
    /// The 0.05 s record outlives a 0.1 s wait because the mob is still in its spawn pose.
    /// </summary>
    [Fact]
    public void Records_do_not_run_down_while_the_mob_spawns()
    {
        var k = TestWorld.Create(o => o.MobField());
        var mob = k.Summon(TestDocuments.MobRows.Spawner);
        Assert.Equal(Spellstroke.Game.Battle.Units.CharVisual.Action.Spawn, mob.visual!.CurrentAction);
        mob.NeedIgnroeHitRecordAndCheck(1, 0.05f);
        k.RunSeconds(0.1f);
        Assert.Equal(Spellstroke.Game.Battle.Units.CharVisual.Action.Spawn, mob.visual.CurrentAction);
        Assert.True(mob.NeedIgnroeHitRecordAndCheck(1, 0.05f));
    }

    [Fact]
    public void A_full_table_of_running_records_gives_way_at_the_one_closest_to_its_end()
    {
        using var sink = new MemoryLogSink();
        var k = TestWorld.Create(o => o.MobField());
        var mob = k.Dummy();
        // Cast id gets 10 + id seconds, so cast 1, in slot 0, has the least time left at 11 s.
        for (int id = 1; id <= MobUnit.HitRecordCapacity; id++)
            Assert.False(mob.NeedIgnroeHitRecordAndCheck(id, 10f + id));
        Assert.Equal(MobUnit.HitRecordCapacity, mob.hitRecordCnt);
        Assert.All(Enumerable.Range(1, MobUnit.HitRecordCapacity), id => Assert.True(mob.NeedIgnroeHitRecordAndCheck(id, 1f)));

        // cast 1 has the least time left: cast 301 takes its place and still hits
        Assert.False(mob.NeedIgnroeHitRecordAndCheck(301, 5f));
        Assert.True(mob.NeedIgnroeHitRecordAndCheck(301, 5f));
        Assert.Equal(MobUnit.HitRecordCapacity, mob.hitRecordCnt);
        Assert.Equal(301, mob.HitRecords[0].skillCode);
        // Cast 301 now has the least time left, 5 s, so cast 1 takes that slot back and cast 300
        // stays blocked. That makes two replacements, yet the warning is logged once.
        Assert.False(mob.NeedIgnroeHitRecordAndCheck(1, 5f));
        Assert.True(mob.NeedIgnroeHitRecordAndCheck(300, 5f));
        Assert.Single(sink.Lines, l => l.Message.Contains("hit records are running"));
    }

    /// <summary>
    /// The old record had 5 s to run and only 2 s pass, so cast 3 would still be blocked if the
    /// table survived the return to the pool.
    /// </summary>
    [Fact]
    public void A_new_life_starts_with_an_empty_table()
    {
        var k = TestWorld.Create(o => o.MobField());
        var mob = k.Dummy();
        mob.NeedIgnroeHitRecordAndCheck(3, 5f);
        mob.die();
        k.RunSeconds(2f);
        Assert.False(mob.GameObject.ActiveSelf);

        var again = k.Summon(TestDocuments.MobRows.Still);
        Assert.Same(mob, again);
        Assert.Equal(0, again.hitRecordCnt);
        Assert.False(again.NeedIgnroeHitRecordAndCheck(3, 5f));
    }
}
