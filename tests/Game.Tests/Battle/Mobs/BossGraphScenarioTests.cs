using Spellstroke.Game.Tests.World;

namespace Spellstroke.Game.Tests.Battle.Mobs;

/// <summary>The shipped bosses' graphs, run: every action a boss has is taken, also once the battle has gone on a while.</summary>
public sealed class BossGraphScenarioTests : IDisposable
{
    public void Dispose() => TestWorld.Reset();

    public static TheoryData<int, float, int[], string> Bosses => new()
    {
        // mob, summoned at y, the states (data ids) it must enter after its first, what they are
        { 902, 5f, [7, 5, 6], "the lich walks down, disappears and appears again" },
        { 901, 5f, [4], "the tree spirit walks" },
        { 903, 5f, [5, 1], "the golem stands, then walks again" },
    };

    [Theory]
    [MemberData(nameof(Bosses))]
    public void A_boss_that_comes_late_in_the_battle_still_takes_every_action(int mob, float y, int[] states, string what)
    {
        var world = TestWorld.Create(o => o.MobField().Skills().Seed(3));
        // a boss comes after the floor's first mobs: its graph's clock conditions hold from the start
        world.RunSeconds(5f);
        var boss = world.Summon(mob, 0, y);
        boss.props.Set("MaxHP", 1e9);
        boss.props.Set("HP", 1e9);
        var entered = new List<int>();
        int? last = boss.CurStateDataForTest?.id;

        world.Step(what, () =>
        {
            int? now = boss.CurStateDataForTest?.id;
            if (now != last && now is int id) entered.Add(id);
            last = now;
            return states.All(entered.Contains);
        }, 60 * 60);
    }
}
