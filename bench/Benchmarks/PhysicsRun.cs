using System.Diagnostics;
using System.Globalization;

namespace Spellstroke.Benchmarks;

/// <summary>
/// <c>--physics [rounds] [steps]</c>: the <see cref="PhysicsBenchmarks"/> scene at 100 and at 1,000 mobs, built
/// once each and stepped in turn, round after round (100 first, then 1,000 first), printing each round's median
/// step and the 1,000 / 100 ratio, then the median of the rounds' ratios with their spread. Medians of many
/// steps keep the machine's hiccups out.
/// </summary>
public static class PhysicsRun
{
    public static int Run(string[] args)
    {
        int rounds = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 6;
        int steps = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 300;
        // one world at a time: the engine is process-wide, so each round builds the scene it steps
        var ratios = new List<double>();
        Median(100, steps); Median(1000, steps); // the JIT's warm-up
        for (int r = 0; r < rounds; r++)
        {
            bool smallFirst = r % 2 == 0;
            double a = 0, b = 0;
            for (int k = 0; k < 2; k++)
            {
                int mobs = (k == 0) == smallFirst ? 100 : 1000;
                double median = Median(mobs, steps);
                if (mobs == 100) a = median; else b = median;
            }
            ratios.Add(b / a);
            Console.WriteLine($"round {r + 1} ({(smallFirst ? "100 first" : "1,000 first")}): 100 mobs {a:F1} us, 1,000 mobs {b:F1} us, ratio {b / a:F2}");
        }
        ratios.Sort();
        Console.WriteLine($"ratio 1,000 / 100: median {ratios[ratios.Count / 2]:F2}, spread {ratios[0]:F2}-{ratios[^1]:F2} over {rounds} rounds");
        return 0;
    }

    private static double Median(int mobs, int steps)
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
        Array.Sort(times);
        return times[steps / 2];
    }
}
