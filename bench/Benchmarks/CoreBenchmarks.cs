using System.Numerics;
using BenchmarkDotNet.Attributes;
using Spellstroke.Engine.Core;
using Spellstroke.Engine.Hosting;
using Spellstroke.Engine.Routines;
using Spellstroke.Engine.Scenes;
using Spellstroke.Engine.Timing;

namespace Spellstroke.Benchmarks;

/// <summary>
/// The engine core as the 300-mob fight uses it, without the game: <see cref="Walkers"/> objects with an Update
/// and a LateUpdate, and as many pooled effects (a root with a timer and two children that register on enable),
/// half of them switched off. <see cref="UpdateWalks"/> is one frame's Update and LateUpdate walks,
/// <see cref="SwitchEffects"/> switches 100 live effects off and back on, <see cref="InstantiateEffect"/> builds
/// effects from their template in a world of their own, destroys them and commits the frame's lists (a frame's
/// first walk) every 64, <see cref="WorldReads"/> moves 300 mob-like roots and reads their four children's world
/// positions three times each (the fight reads about 4,700 world positions a frame, most of them one level below
/// a root that moved once), <see cref="RoutineWalk"/> is one frame of the routine runner as the fight has it: 1,200
/// tweens that wait a frame and scale their object, 2,600 timers counting a <see cref="CountedTime"/> and 1,800
/// emptied slots between them. The set-up checks each does its work (the calls it counts, the positions it reads).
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

    private const int Mobs = 300, Parts = 4;
    private readonly List<Transform> _mobs = new();
    private readonly List<Transform> _parts = new();
    private float _step;

    [GlobalSetup(Target = nameof(WorldReads))]
    public void SetupReads()
    {
        _ = new HeadlessHost();
        for (int i = 0; i < Mobs; i++)
        {
            var mob = new GameObject("Mob").Transform;
            mob.LocalScale = new Vector3(1.5f, 1.5f, 1f);
            _mobs.Add(mob);
            for (int k = 0; k < Parts; k++)
            {
                var part = new GameObject("Part", parent: mob).Transform;
                part.LocalPosition = new Vector3(k * 0.25f, 0.5f, -0.1f);
                _parts.Add(part);
            }
        }
        for (int round = 0; round < 2; round++)
        {
            WorldReads();
            // the last part of the last mob: (0.75, 0.5) in a mob scaled 1.5 at (29.9, step)
            var at = _parts[^1].Position;
            if (MathF.Abs(at.X - (29.9f + 1.125f)) > 1e-3f || MathF.Abs(at.Y - (_step + 0.75f)) > 1e-3f)
                throw new InvalidOperationException($"a part's world position did not follow its mob: {at}");
        }
    }

    [Benchmark]
    public Vector3 WorldReads()
    {
        _step += 0.01f;
        var sum = Vector3.Zero;
        for (int i = 0; i < _mobs.Count; i++) _mobs[i].LocalPosition = new Vector3(i * 0.1f, _step, 0f);
        for (int r = 0; r < 3; r++)
            for (int i = 0; i < _parts.Count; i++) sum += _parts[i].Position;
        return sum;
    }

    private const int Tweens = 1200, Timers = 2600, Emptied = 1800;
    private static long _tweenSteps;
    private readonly List<object> _spread = new();

    // A frame tween: scales its object a little at each step, waiting a frame in between.
    private sealed class Tween : System.Collections.IEnumerator
    {
        private readonly Transform _tr;
        private float _t;
        public Tween(Transform tr) => _tr = tr;
        public object? Current => null;
        public bool MoveNext()
        {
            _tweenSteps++;
            _t += Time.RealDeltaTime;
            _tr.LocalScale = new Vector3(1f + _t * 0.01f);
            return true;
        }
        public void Reset() { }
    }

    private static System.Collections.IEnumerator Counting(CountedTime count)
    {
        while (true) yield return count;
    }

    private static System.Collections.IEnumerator Idle()
    {
        while (true) yield return null;
    }

    [GlobalSetup(Target = nameof(RoutineWalk))]
    public void SetupRoutines()
    {
        _ = new HeadlessHost();
        var hosts = new List<Plain>();
        for (int i = 0; i < 300; i++) hosts.Add(new GameObject("Host").AddComponent<Plain>());
        var rng = new Random(7);
        var stops = new List<Coroutine>();
        for (int i = 0; i < Tweens + Timers + Emptied; i++)
        {
            var host = hosts[rng.Next(hosts.Count)];
            int kind = rng.Next(Tweens + Timers + Emptied);
            if (kind < Tweens) host.RunCoroutine(new Tween(new GameObject("Text").Transform));
            else if (kind < Tweens + Timers) host.RunCoroutine(Counting(new CountedTime { Limit = 1e9f }));
            else stops.Add(host.StartCoroutine(Idle()));
            _spread.Add(new byte[rng.Next(16, 400)]); // the routines' objects apart, as a long fight leaves them
        }
        foreach (var co in stops) co.Stop();
        long before = _tweenSteps;
        RoutineWalk();
        RoutineWalk();
        if (_tweenSteps - before < 2 * (Tweens - 200) || _tweenSteps - before > 2 * (Tweens + 200))
            throw new InvalidOperationException($"a walk stepped {(_tweenSteps - before) / 2} tweens");
        if (RoutineRunner.Count < Tweens + Timers - 400) throw new InvalidOperationException($"{RoutineRunner.Count} routines run");
    }

    [Benchmark]
    public void RoutineWalk()
    {
        Time.BeginFrame(1f / 60f);
        RoutineRunner.StepAll();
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
