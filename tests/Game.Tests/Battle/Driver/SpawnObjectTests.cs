/*
 * Checks how a battle floor whose stage level row names a spawn object builds that object, starts
 * it and replaces it on the next floor. FloorModeWorld empties the stage patterns and writes one
 * spawn name into the rows, then each test enters a run, loads the battle and reads
 * bs.spwnObjManagers. Table edits and template registration have to come before LoadBattle,
 * because the floor is built during that load.
 */
using Spellstroke.Content.Battle;
using Spellstroke.Engine.Core;
using Spellstroke.Engine.Logging;
using Spellstroke.Engine.Scenes;
using Spellstroke.Game.Battle.Driver;
using Spellstroke.Game.Data.Messaging;
using Spellstroke.Game.Data.Player;
using Spellstroke.Game.Data.Tables;
using Spellstroke.Game.Tests.World;

namespace Spellstroke.Game.Tests.Battle.Driver;

public class SpawnObjectTests
{
    // Templates outlive a test, so the rows name spawn objects of the tests' own.
    private static TestWorld FloorModeWorld(string spawnName) => TestWorld.Create(o => o.BattleScene().Then(_ =>
    {
        GameData.Instance!.StagePattern.Clear();
        foreach (var row in GameData.Instance!.StageLevel) row.so1 = spawnName;
        // Only the path ending in TestSpawn gets a template here, so a world made with another
        // name, such as NoSuchSpawn, takes the missing-template path.
        Templates.Register("Prefebs/SpawnObj/TestSpawn", p =>
        {
            var go = new GameObject("SpawnObj TestSpawn", parent: p);
            go.AddComponent<SpawnMobObjManager>();
            return go;
        });
    }));

    [Fact]
    public void Floor_mode_builds_the_rows_spawn_objects_switched_off()
    {
        var world = FloorModeWorld("TestSpawn");
        TestWorld.EnterRun(1, 1);

        var bs = world.LoadBattle();

        var manager = bs.spwnObjManagers[0]!;
        Assert.NotNull(manager);
        Assert.All(bs.spwnObjManagers.Skip(1), Assert.Null);
        Assert.Equal(101, manager.mobCodes[0]);
        Assert.Equal(4, manager.mobLeftCount[0]);
        Assert.False(manager.GameObject.ActiveSelf);
        Assert.Same(bs.Transform, manager.Transform.Parent);
        Assert.Empty(bs.summonPlan);
        Assert.Empty(bs.mobs);

        // LoadBattle alone leaves play waiting, so the event that ends the door transition is
        // published by hand; the spawn object is switched on once play has started.
        EventBus.Publish<AddictiveLoadingScene>(null!);
        world.Step("play starts", () => bs.PlayStarted, 600);
        Assert.True(manager.GameObject.ActiveSelf);
    }

    [Fact]
    public void Each_later_floor_gets_spawn_objects_of_its_own_row()
    {
        var world = FloorModeWorld("TestSpawn");
        var host = world.Host;
        TestWorld.EnterRun(1, 1);
        var bs = world.LoadBattle();
        var first = bs.spwnObjManagers[0]!;

        PlayData.Instance.StageLevel = 2;
        // The level is raised before the reset, which builds the floor from it. No event is
        // published this time: a later floor starts play without the doors.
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
    public void Missing_spawn_template_leaves_the_slot_empty()
    {
        var world = FloorModeWorld("NoSuchSpawn");
        TestWorld.EnterRun(1, 1);
        using var sink = new MemoryLogSink();

        var bs = world.LoadBattle();

        Assert.Contains("NULL SpawnObj NoSuchSpawn", sink.Infos);
        Assert.All(bs.spwnObjManagers, Assert.Null);
    }
}
