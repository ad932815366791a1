/*
 * Checks which spawn objects a battle builds when the stage-pattern table is empty. FloorModeWorld
 * clears the patterns, writes one spawn name into the stage-level rows and registers a template
 * under TestSpawn; a test then enters a run, loads the battle and reads spwnObjManagers. The
 * tables are shared static data, so they are prepared before LoadBattle, which fills the slots.
 */
using Spellstroke.Engine;
using Spellstroke.Engine.Logging;
using Spellstroke.Game.Battle;
using Spellstroke.Game.Data;

namespace Spellstroke.Game.Tests.Battle.Scene;

[Collection("Global")]
public class SpawnObjectTests
{
    // Templates outlive a test, so the rows name spawn objects of the tests' own.
    private static HeadlessHost FloorModeWorld(string spawnName)
    {
        var host = BattleTestKit.NewWorld();
        BattleTestKit.Data.StagePattern.Clear();
        foreach (var row in BattleTestKit.Data.StageLevel) row.so1 = spawnName;
        // The template is registered under TestSpawn whatever name the rows carry, so passing
        // another name gives a row that points at nothing.
        Templates.Register("Prefebs/SpawnObj/TestSpawn", p =>
        {
            var go = new GameObject("SpawnObj TestSpawn", parent: p);
            go.AddComponent<SpawnMobObjManager>();
            return go;
        });
        return host;
    }

    [Fact]
    public void FloorModeBuildsTheRowsSpawnObjectsSwitchedOff()
    {
        var host = FloorModeWorld("TestSpawn");
        BattleTestKit.EnterRun(1, 1);

        var bs = BattleTestKit.LoadBattle(host);

        var manager = bs.spwnObjManagers[0]!;
        Assert.NotNull(manager);
        // The rows had only so1 rewritten, and just slot 0 is expected to be filled from it.
        Assert.All(bs.spwnObjManagers.Skip(1), Assert.Null);
        Assert.Equal(101, manager.mobCodes[0]);
        Assert.Equal(4, manager.mobLeftCount[0]);
        Assert.False(manager.GameObject.ActiveSelf);
        Assert.Same(bs.Transform, manager.Transform.Parent);
        Assert.Empty(bs.summonPlan);
        Assert.Empty(bs.mobs);

        // The spawn object stays inactive until this message lets play start. The type argument
        // selects the message, so a null payload is enough here.
        EventBus.Publish<AddictiveLoadingScene>(null!);
        Assert.True(host.RunUntil(() => bs.PlayStarted, 600));
        Assert.True(manager.GameObject.ActiveSelf);
    }

    [Fact]
    public void EachLaterFloorGetsSpawnObjectsOfItsOwnRow()
    {
        var host = FloorModeWorld("TestSpawn");
        BattleTestKit.EnterRun(1, 1);
        var bs = BattleTestKit.LoadBattle(host);
        var first = bs.spwnObjManagers[0]!;

        // The floor number is raised before the reset, because the rebuilt spawn objects must come
        // from the row of floor 2.
        PlayData.Instance.StageLevel = 2;
        bs.ResetForNextStage();
        host.Step();

        var second = bs.spwnObjManagers[0]!;
        Assert.NotSame(first, second);
        Assert.True(first.IsDestroyed);
        Assert.Equal(new[] { 5, 1 }, second.mobLeftCount.Take(2));
        Assert.Equal(new[] { 101, 102 }, second.mobCodes.Take(2));
        Assert.True(bs.PlayStarted);
        Assert.True(second.GameObject.ActiveSelf);
    }

    [Fact]
    public void MissingSpawnTemplateLeavesTheSlotEmpty()
    {
        var host = FloorModeWorld("NoSuchSpawn");
        BattleTestKit.EnterRun(1, 1);
        using var sink = new MemoryLogSink();

        var bs = BattleTestKit.LoadBattle(host);

        Assert.Contains("NULL SpawnObj NoSuchSpawn", sink.Infos);
        Assert.All(bs.spwnObjManagers, Assert.Null);
    }
}
