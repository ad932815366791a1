using BenchmarkDotNet.Attributes;
using Spellstroke.Engine.Core;
using Spellstroke.Engine.Hosting;
using Spellstroke.Engine.Scenes;

namespace Spellstroke.Benchmarks;

/// <summary>
/// The engine core as the 300-mob fight uses it, without the game: <see cref="Walkers"/> objects with an Update
/// and a LateUpdate, and as many pooled effects (a root with a timer and two children that register on enable),
/// half of them switched off. <see cref="UpdateWalks"/> is one frame's Update and LateUpdate walks,
/// <see cref="SwitchEffects"/> switches 100 live effects off and back on, <see cref="InstantiateEffect"/> builds
/// effects from their template in a world of their own, destroys them and commits the frame's lists (a frame's
/// first walk) every 64. The set-up checks each does its work (the calls it counts).
/// </summary>
[MemoryDiagnoser]
public class CoreBenchmarks
{
    private const int Walkers = 2000;
    private const int Switched = 100;
    private const string EffectPath = "Bench/Effect";
    private readonly List<GameObject> _live = new();
    private static long _updates, _lates, _enables;

    private sealed class Walker : Behaviour
    {
        protected override void Update() => _updates++;
        protected override void LateUpdate() => _lates++;
    }

    private sealed class Timer : Behaviour
    {
        protected override void Update() => _updates++;
    }

    private sealed class Registered : Behaviour
    {
        protected override void OnEnable() => _enables++;
        protected override void OnDisable() { }
    }

    private sealed class Plain : Behaviour { }

    private static GameObject BuildEffect(Transform? parent)
    {
        var root = new GameObject("Effect", parent: parent);
        root.AddComponent<Timer>();
        root.AddComponent<Plain>();
        for (int i = 0; i < 2; i++)
        {
            var child = new GameObject("Part", parent: root.Transform);
            child.AddComponent<Registered>();
        }
        return root;
    }

    [GlobalSetup(Targets = new[] { nameof(UpdateWalks), nameof(SwitchEffects) })]
    public void Setup()
    {
        _ = new HeadlessHost();
        Templates.Register(EffectPath, BuildEffect);
        for (int i = 0; i < Walkers; i++)
        {
            var w = new GameObject("Walker");
            w.AddComponent<Walker>();
            w.AddComponent<Plain>();
            var e = Templates.Instantiate(EffectPath)!;
            if (i % 2 == 0) _live.Add(e);
            else e.SetActive(false);
        }
        GameLoop.RunFrame(1f / 60f);

        long u = _updates, l = _lates;
        UpdateWalks();
        Expect("the walks' calls", (Walkers + _live.Count, Walkers), (_updates - u, _lates - l));
        long en = _enables;
        SwitchEffects();
        Expect("enables in a switch round", Switched * 2L, _enables - en);
    }

    [GlobalSetup(Target = nameof(InstantiateEffect))]
    public void SetupBuilds()
    {
        _ = new HeadlessHost();
        Templates.Register(EffectPath, BuildEffect);
        long en = _enables;
        InstantiateEffect();
        Expect("enables in a batch of builds", Built * 2L, _enables - en);
    }

    private static void Expect<T>(string what, T expected, T got)
    {
        if (!EqualityComparer<T>.Default.Equals(expected, got))
            throw new InvalidOperationException($"{what}: expected {expected}, got {got}");
    }

    [Benchmark]
    public void UpdateWalks()
    {
        World.RunUpdates();
        World.RunLateUpdates();
    }

    [Benchmark(OperationsPerInvoke = Switched)]
    public void SwitchEffects()
    {
        for (int i = 0; i < Switched; i++) _live[i].SetActive(false);
        for (int i = 0; i < Switched; i++) _live[i].SetActive(true);
    }

    private const int Built = 64;

    [Benchmark(OperationsPerInvoke = Built)]
    public void InstantiateEffect()
    {
        for (int i = 0; i < Built; i++) GameObject.DestroyImmediate(Templates.Instantiate(EffectPath));
        World.RunUpdates();
    }
}
