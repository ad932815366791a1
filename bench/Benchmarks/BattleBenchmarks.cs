using BenchmarkDotNet.Attributes;
using Spellstroke.Content.Battle;
using Spellstroke.Engine.Hosting;

namespace Spellstroke.Benchmarks;

/// <summary>
/// One headless battle frame of <see cref="BattleScene"/> (300 live mobs, 200 piercing missiles bouncing
/// through them): every unit's update, the physics step and the hits.
/// </summary>
[MemoryDiagnoser]
public class BattleBenchmarks
{
    private BattleScene? _scene;

    [GlobalSetup]
    public void Setup()
    {
        _ = new HeadlessHost();
        _scene = BattleScene.Build();
    }

    [GlobalCleanup]
    public void Cleanup() => _scene!.Check("at the end");

    [Benchmark]
    public void BattleFrame() => GameLoop.RunFrame(BattleScene.Frame);
}
