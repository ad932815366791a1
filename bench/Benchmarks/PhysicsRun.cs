using System.Diagnostics;
using System.Globalization;

namespace Spellstroke.Benchmarks;

/// <summary>
/// <c>--physics [rounds] [steps]</c>: the <see cref="PhysicsBenchmarks"/> scene at 100 and at 1,000 mobs, built
/// afresh for each timing and stepped in turn, round after round (100 first, then 1,000 first), printing each round's mean
/// and median step and the 1,000 / 100 ratios, then the median of the rounds' ratios with their spread. The
/// mean counts the dear steps (the crowd turning every 90 frames); the median keeps the machine's hiccups out.
/// </summary>
/// <para><c>--physics fight [mobs] [frames]</c>: the battle scene of <c>--fight</c>, timing the physics phase (sync,
/// step, contact pass and callbacks) of each frame beside the whole frame, with what the phase allocates.</para>
public static class PhysicsRun
{
    public static int Run(string[] args)
    {
        if (args.Length > 0 && args[0] == "fight") return Fight(args[1..]);
        int rounds = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 6;
        int steps = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 300;
        // one world at a time: the engine is process-wide, so each round builds the scene it steps
        var ratios = new List<double>();
        var medianRatios = new List<double>();
        Time(100, steps); Time(1000, steps); // the JIT's warm-up
        for (int r = 0; r < rounds; r++)
        {
            bool smallFirst = r % 2 == 0;
            (double Mean, double Median) a = default, b = default;
            for (int k = 0; k < 2; k++)
            {
                int mobs = (k == 0) == smallFirst ? 100 : 1000;
                var t = Time(mobs, steps);
                if (mobs == 100) a = t; else b = t;
            }
            ratios.Add(b.Mean / a.Mean);
            medianRatios.Add(b.Median / a.Median);
            Console.WriteLine($"round {r + 1} ({(smallFirst ? "100 first" : "1,000 first")}): mean 100 mobs {a.Mean:F1} us, 1,000 mobs {b.Mean:F1} us, ratio {b.Mean / a.Mean:F2}; " +
                $"median {a.Median:F1} us, {b.Median:F1} us, ratio {b.Median / a.Median:F2}");
        }
        ratios.Sort();
        medianRatios.Sort();
        Console.WriteLine($"ratio 1,000 / 100 of the means: median {ratios[ratios.Count / 2]:F2}, spread {ratios[0]:F2}-{ratios[^1]:F2}; " +
            $"of the medians: median {medianRatios[medianRatios.Count / 2]:F2}, spread {medianRatios[0]:F2}-{medianRatios[^1]:F2}; {rounds} rounds of {steps} steps");
        return 0;
    }

    private static int Fight(string[] args)
    {
        int mobs = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : BattleScene.CapMobs;
        int frames = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 1200;
        _ = new Spellstroke.Engine.Hosting.HeadlessHost();
        var scene = BattleScene.Build(mobs);
        for (int i = 0; i < 300; i++) BattleScene.Step();
        // the phase's first and last systems mark it; the step itself sits between them at order 0
        var phase = new Stopwatch();
        long phaseBytes = 0, startBytes = 0;
        int pairs = 0;
        double startCpu = 0, phaseCpu = 0;
        Action start = () => { startBytes = GC.GetAllocatedBytesForCurrentThread(); startCpu = ThreadCpuMs(); phase.Restart(); };
        Action end = () =>
        {
            phase.Stop();
            phaseCpu = ThreadCpuMs() - startCpu;
            phaseBytes += GC.GetAllocatedBytesForCurrentThread() - startBytes;
            pairs += Spellstroke.Engine.Physics.PhysicsContacts.PairCount;
        };
        Spellstroke.Engine.Hosting.GameLoop.AddSystem(Spellstroke.Engine.Hosting.FramePhase.Physics, start, int.MinValue);
        Spellstroke.Engine.Hosting.GameLoop.AddSystem(Spellstroke.Engine.Hosting.FramePhase.Physics, end, int.MaxValue);
        var physics = new double[frames];
        var physicsCpu = new double[frames];
        var whole = new double[frames];
        var wholeCpu = new double[frames];
        var clock = new Stopwatch();
        for (int i = 0; i < frames; i++)
        {
            double cpu = ThreadCpuMs();
            clock.Restart();
            BattleScene.Step();
            whole[i] = clock.Elapsed.TotalMilliseconds;
            wholeCpu[i] = ThreadCpuMs() - cpu;
            physics[i] = phase.Elapsed.TotalMilliseconds;
            physicsCpu[i] = phaseCpu;
        }
        scene.Check($"after {frames} frames");
        double meanPairs = pairs / (double)frames;
        if (meanPairs < mobs) throw new InvalidOperationException($"only {meanPairs:F0} contact pairs a frame: the fight is not in contact");
        Array.Sort(physics); Array.Sort(physicsCpu);
        Array.Sort(whole); Array.Sort(wholeCpu);
        Console.WriteLine($"fight physics ({mobs} mobs, {frames} frames, {meanPairs:F0} contact pairs a frame): physics phase median {physics[frames / 2]:F2} ms " +
            $"(thread CPU {physicsCpu[frames / 2]:F2}, mean {physicsCpu.Average():F2}), p95 {physics[(int)(frames * 0.95)]:F2} ms, {phaseBytes / (double)frames:F0} B a frame; " +
            $"whole frame median {whole[frames / 2]:F2} ms (thread CPU {wholeCpu[frames / 2]:F2}, mean {wholeCpu.Average():F2}), p95 {whole[(int)(frames * 0.95)]:F2} ms");
        return 0;
    }

    // The calling thread's processor time: the time it ran, not the time it waited for a processor on a busy machine.
    private static double ThreadCpuMs()
    {
        if (ClockGetTime(ThreadCpuClock, out var t) != 0) throw new InvalidOperationException("no thread processor clock");
        return t.Seconds * 1e3 + t.Nanoseconds / 1e6;
    }

    private const int ThreadCpuClock = 3;

    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "clock_gettime")]
    private static extern int ClockGetTime(int clock, out TimeSpec time);

    private static (double Mean, double Median) Time(int mobs, int steps)
    {
        var bench = new PhysicsBenchmarks { Mobs = mobs };
        bench.Setup();
        var times = new double[steps];
        var clock = new Stopwatch();
        for (int i = 0; i < steps; i++)
        {
            clock.Restart();
            bench.Step();
            times[i] = clock.Elapsed.TotalMilliseconds * 1000;
        }
        double mean = times.Average();
        Array.Sort(times);
        return (mean, times[steps / 2]);
    }
}
