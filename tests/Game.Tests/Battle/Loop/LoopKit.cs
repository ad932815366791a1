using Spellstroke.Content;
using Spellstroke.Engine;
using Spellstroke.Game.Battle;
using Spellstroke.Game.Data;
using Spellstroke.Game.Tests.Battle.Scene;

namespace Spellstroke.Game.Tests.Battle.Loop;

/// <summary>The battle world of the scene tests plus the drops, spawn objects and shield effect, and a floor in play.</summary>
internal static class LoopKit
{
    public const float Frame = 1f / 60f;

    public static HeadlessHost NewWorld(int seed = 1)
    {
        var host = BattleTestKit.NewWorld(seed);
        DropContent.Register();
        return host;
    }

    /// <summary>The shipped document as it is, every battle template, a seeded source and a fixed frame time.</summary>
    public static HeadlessHost ShippedWorld(int seed)
    {
        var host = new HeadlessHost();
        Spellstroke.Game.Tests.Tables.TestData.ResetAll(seed);
        var data = Spellstroke.Game.Tests.Tables.TestData.Install(Spellstroke.Game.Tests.Tables.TestData.ShippedJson);
        UserData.Instance.Init();
        PlayData.Instance.LoadProp();
        UnitContent.Register();
        UnitContent.RegisterBlockOutlines(data);
        BattleContent.Register();
        DropContent.Register();
        DropContent.RegisterEquipmentDrops(data);
        return host;
    }

    /// <summary>Loads "Battle" on floor <paramref name="floor"/> of a fresh run of stage 1 and starts play (the transition's event).</summary>
    public static BattleSystem StartFloor(HeadlessHost host, int floor = 1)
    {
        BattleTestKit.EnterRun(1, floor);
        var bs = BattleTestKit.LoadBattle(host);
        LoadingDone();
        Assert.True(host.RunUntil(() => bs.Started, 600), "play never started");
        return bs;
    }

    /// <summary>The transition scene's loading-done event, as a test panel publishes it.</summary>
    public static void LoadingDone() => EventBus.Publish<AddictiveLoadingScene>(null!);

    /// <summary>Presses and releases a key over two frames (released in the second).</summary>
    public static void Tap(HeadlessHost host, Key key)
    {
        Input.SetKey(key, true);
        host.Step();
        Input.SetKey(key, false);
        host.Step();
    }
}
