using BenchmarkDotNet.Attributes;
using Spellstroke.Content.Battle;
using Spellstroke.Engine.Hosting;

namespace Spellstroke.Benchmarks;

/// <summary>
/// One headless battle frame of <see cref="BattleScene"/> (the fight at the mob cap of 100, and with 300 mobs:
/// 200 reflecting missiles through the crowd, beams and bowls cast, mobs dying and summoned again): every
/// unit's update, the physics step and the hits.
/// </summary>
[MemoryDiagnoser]
public class BattleBenchmarks
{
    private BattleScene? _scene;

    [Params(BattleScene.CapMobs, BattleScene.CrowdMobs)]
    public int Mobs { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _ = new HeadlessHost();
        _scene = BattleScene.Build(Mobs);
    }

    [GlobalCleanup]
    public void Cleanup() => _scene!.Check("at the end");

    [Benchmark]
    public void BattleFrame() => GameLoop.RunFrame(BattleScene.Frame);
}
