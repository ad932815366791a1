using System.Numerics;
using Spellstroke.Engine.Core;
using Spellstroke.Engine.Random;

namespace Spellstroke.Game.Battle.Driver;

/// <summary>
/// A group of spawn points of a spawn object. The animation steps two counters: each change of
/// <see cref="summonRandomActiNum"/> summons at random around the group (within <see cref="radius"/>, by the
/// chances and counts left), each change of <see cref="summonChildActiNum"/> summons at every point.
/// Moments: OnEnable finds the root and the active points and takes the counters as seen (enabling summons
/// nothing); Update reacts to changed counters, nothing once the floor has ended.
/// </summary>
public class SpawnMobGroup : Behaviour
{
    /// <summary>The random-summon circle.</summary>
    public float radius;

    public int summonRandomActiNum;
    public int summonChildActiNum;

    private SpawnMob[] spawnMobs = [];
    private SpawnMobObjManager? mm;
    private int preA1, preA2;

    internal IReadOnlyList<SpawnMob> SpawnPoints => spawnMobs;

    protected override void OnEnable()
    {
        mm = GetComponentInParent<SpawnMobObjManager>();
        spawnMobs = GetComponentsInChildren<SpawnMob>();
        preA1 = summonRandomActiNum;
        preA2 = summonChildActiNum;
    }

    protected override void Update()
    {
        if (mm == null || mm.FloorEnded) return;
        if (summonRandomActiNum != preA1)
        {
            SummonRandom();
            preA1 = summonRandomActiNum;
        }
        if (summonChildActiNum != preA2)
        {
            SummonAtChildPos();
            preA2 = summonChildActiNum;
        }
    }

    /// <summary>
    /// For each point with mobs left whose chance beats a fresh draw: one mob at the group's position plus a
    /// random offset in the circle (x and y from two independent points), and one fewer left.
    /// </summary>
    public void SummonRandom()
    {
        if (mm == null) return;
        var p = Transform.Position2;
        foreach (var point in spawnMobs)
        {
            int i = point.mobIdx;
            if (!mm.ValidSlot(i)) continue;
            if (mm.mobLeftCount[i] <= 0) continue;
            if (mm.mobRates[i] <= GameRandom.Value) continue;
            float ox = GameRandom.InsideUnitCircle.X * radius;
            float oy = GameRandom.InsideUnitCircle.Y * radius;
            mm.Summon(i, p + new Vector2(ox, oy));
            mm.mobLeftCount[i]--;
        }
    }

    /// <summary>One mob at every point's position; the counts are neither tested nor decreased.</summary>
    public void SummonAtChildPos()
    {
        if (mm == null) return;
        foreach (var point in spawnMobs) mm.Summon(point.mobIdx, point.Transform.Position2);
    }
}
