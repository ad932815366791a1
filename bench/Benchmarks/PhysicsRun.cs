using System.Diagnostics;
using System.Globalization;

namespace Spellstroke.Benchmarks;

/// <summary>
/// <c>--physics [rounds] [steps]</c>: the <see cref="PhysicsBenchmarks"/> scene at 100 and at 1,000 mobs, built
/// afresh for each timing and stepped in turn, round after round (100 first, then 1,000 first), printing each round's mean
/// and median step and the 1,000 / 100 ratios, then the median of the rounds' ratios with their spread. The
/// mean counts the dear steps (the crowd turning every 90 frames); the median keeps the machine's hiccups out.
/// </summary>
public static class PhysicsRun
{
    public static int Run(string[] args)
    {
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
