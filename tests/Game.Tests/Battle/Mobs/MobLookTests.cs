using System.Numerics;
using Spellstroke.Engine.Core;
using Spellstroke.Engine.Logging;
using Spellstroke.Game.Battle.Driver;
using Spellstroke.Game.Battle.Units;
using Spellstroke.Game.Tests.World;

namespace Spellstroke.Game.Tests.Battle.Mobs;

/// <summary>Mobs drawn by a skeleton template of their own: the template goes with the mob across the floors.</summary>
public sealed class MobLookTests : IDisposable
{
    private const int SkeletonMob = 114, FrameMob = 112;

    public void Dispose() => TestWorld.Reset();

    [Fact]
    public void After_a_floor_change_two_skeleton_mobs_never_share_one_template()
    {
        var world = TestWorld.Create(o => o.ShippedBattle().Floor(8, 3).Playing());
        var bs = GameObject.FindObjectOfType<BattleSystem>()!;
        using var sink = new MemoryLogSink();
        // a frame mob first, then a skeleton mob: their objects lie in the pool in that order
        var first = bs.SummonMob(new Vector2(-1, 2), FrameMob)!;
        var second = bs.SummonMob(new Vector2(1, 2), SkeletonMob)!;
        world.Step(5);
        // the next floor set in place turns every pooled object off, the skeleton template included
        bs.pool!.AllSetActiveFalse();
        world.Step();

        var a = bs.SummonMob(new Vector2(-1, 2), SkeletonMob)!;
        var b = bs.SummonMob(new Vector2(1, 2), SkeletonMob)!;
        world.Step(5);
        Assert.NotSame(a, b);
        Assert.NotSame(a.visual!.skAni, b.visual!.skAni);

        // one of them comes back as a frame mob: the other keeps its skeleton on
        bs.pool.AllSetActiveFalse();
        world.Step();
        var c = bs.SummonMob(new Vector2(-1, 2), FrameMob)!;
        var d = bs.SummonMob(new Vector2(1, 2), SkeletonMob)!;
        world.Step(30);
        Assert.True(d.visual!.IsSkeleton, "the skeleton mob lost its skeleton");
        Assert.Empty(sink.Errors);
        _ = (first, second, c);
    }
}
