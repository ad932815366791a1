using Spellstroke.Game.Battle.Units;

namespace Spellstroke.Game.Tests.Battle.Mobs;

/// <summary>The gate's count-down walks only the front of the table where records run.</summary>
public class HitRecordGateTests
{
    // Seeded runs of hits (ids from a small or a wide range, ignore times from 0 to over a second, some
    // negative) and frame ticks, over a small and a full-size table: every answer and every record must be
    // what a count-down of the whole table gives.
    [Theory]
    [InlineData(1, 8, 20)]
    [InlineData(2, 8, 400)]
    [InlineData(3, 300, 40)]
    [InlineData(4, 300, 1000)]
    public void The_count_down_leaves_every_record_as_a_walk_of_the_whole_table(int seed, int size, int ids)
    {
        var rng = new System.Random(seed);
        var records = new MobUnit.HitRecord[size];
        var whole = new MobUnit.HitRecord[size];
        int count = 0, live = 0, wholeCount = 0;
        for (int frame = 0; frame < 600; frame++)
        {
            int hits = rng.Next(0, 12);
            for (int h = 0; h < hits; h++)
            {
                int id = rng.Next(ids);
                float ignore = rng.Next(10) == 0 ? -0.1f : (float)rng.NextDouble() * 1.2f;
                bool got = HitRecordGate.Check(records, ref count, ref live, id, ignore, out bool took);
                int unused = 0;
                bool want = HitRecordGate.Check(whole, ref wholeCount, ref unused, id, ignore, out bool wantTook);
                Assert.Equal((want, wantTook, wholeCount), (got, took, count));
            }
            float dt = rng.Next(20) == 0 ? 0f : 1f / 60f;
            live = HitRecordGate.Tick(records, count, live, dt);
            HitRecordGate.Tick(whole, wholeCount, wholeCount, dt);
            Assert.InRange(live, 0, count);
            Assert.Equal(whole, records);
        }
    }
}
