using System.Diagnostics;
using Spellstroke.Engine.Core;
using Spellstroke.Engine.Hosting;

namespace Spellstroke.Benchmarks;

/// <summary>
/// <c>--fight [mobs] [frames] [warm-up frames]</c>: the battle scene played headless for a number of frames, its counts
/// checked every 600 frames, with the frame times (median, p95, max) and the allocation per frame (of the frames
/// only, after the warm-up frames, 300 unless a third number is given; the checks between them are left out), and
/// a digest of the scene at the end (<see cref="BattleScene.Digest"/>): two builds that play the same print the same.
/// The bytes of frames in which pools made new objects are also given apart from the rest.
/// </summary>
public static class FightRun
{
    public static int Run(string[] args)
    {
        int mobs = args.Length > 0 ? int.Parse(args[0], System.Globalization.CultureInfo.InvariantCulture) : BattleScene.CapMobs;
        int frames = args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 3600;
        int warmUp = args.Length > 2 ? int.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture) : 300;
        _ = new HeadlessHost();
        var build = Stopwatch.StartNew();
        var scene = BattleScene.Build(mobs);
        Console.WriteLine($"// built in {build.Elapsed.TotalSeconds:F1} s");
        var sampler = Environment.GetEnvironmentVariable("ALLOC") != null ? new AllocSampler() : null;
        for (int i = 0; i < warmUp; i++) BattleScene.Step();
        // the measured frames start from an empty young generation: what the build and the warm-up left there
        // would otherwise decide whether a collection lands among them
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        if (sampler != null) sampler.On = true;
        var times = new double[frames];
        int gc0 = GC.CollectionCount(0);
        long allocated = 0, lastAllocated = 0, checkBytes = 0;
        // frames in which a pool made new objects (a new peak of live instances) are told apart from the rest
        long growFrames = 0, growBytes = 0, objectsMade = 0, otherFrames = 0;
        var clock = new Stopwatch();
        long cpuBefore = ThreadCpuTicks();
        for (int i = 0; i < frames; i++)
        {
            // the samples' own allocation is left out: only the frames count
            long before = GC.GetAllocatedBytesForCurrentThread();
            long made = World.ObjectsCreated;
            clock.Restart();
            BattleScene.Step();
            times[i] = clock.Elapsed.TotalMilliseconds;
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            allocated += bytes;
            if (World.ObjectsCreated != made) { growFrames++; growBytes += bytes; objectsMade += World.ObjectsCreated - made; }
            else if (bytes > 0) otherFrames++;
            if (sampler != null) sampler.On = true;
            if ((i + 1) % 600 == 0)
            {
                if (sampler != null) sampler.On = false;
                long checkBefore = GC.GetAllocatedBytesForCurrentThread();
                var c = scene.Sample(0);
                checkBytes += GC.GetAllocatedBytesForCurrentThread() - checkBefore;
                Console.WriteLine($"// frame {i + 1}: {allocated / (double)(i + 1):F0} B a frame so far ({(allocated - lastAllocated) / 600.0:F0} B in the last 600), {GC.CollectionCount(0) - gc0} gen0 collections; " +
                    $"{c.LiveMobs} live mobs, {c.MissilesInside} of {c.Missiles} missiles inside the field");
                lastAllocated = allocated;
            }
        }
        long cpuTicks = ThreadCpuTicks() - cpuBefore;
        // counted before the digest and the check, which allocate as they walk the scene
        int collections = GC.CollectionCount(0) - gc0;
        long total = allocated;
        if (sampler != null) { sampler.On = false; foreach (var kv in sampler.Bytes.OrderByDescending(k => k.Value)) Console.WriteLine($"{kv.Value,12} {kv.Key}"); }
        Console.WriteLine($"// state digest {BattleScene.Digest():x16}");
        scene.Check($"after {frames} frames");
        var sorted = times.Order().ToArray();
        Console.WriteLine($"frame (ms): median {sorted[frames / 2]:F2}, p95 {sorted[(int)(frames * 0.95)]:F2}, max {sorted[^1]:F2}, mean {times.Average():F2}; " +
            $"{total / (double)frames:F0} B a frame, {collections} gen0 collections");
        Console.WriteLine($"// {objectsMade} objects made in {growFrames} frames ({growBytes} B); the other frames {(total - growBytes) / (double)frames:F1} B a frame ({otherFrames} of them allocated)");
        Console.WriteLine($"// the checks every 600 frames allocated {checkBytes} B (not counted in the frames' bytes, but in the young generation)");
        if (cpuTicks >= 0) Console.WriteLine($"// the game thread's processor time: {cpuTicks * 10.0 / frames:F2} ms a frame (the 600-frame checks included; 10 ms ticks)");
        return 0;
    }

    // This thread's user and system time in clock ticks (1/100 s) from /proc, or -1 where there is none: unlike the
    // frame times it leaves out the time the thread waits for a processor on a shared machine.
    private static long ThreadCpuTicks()
    {
        try
        {
            var stat = File.ReadAllText("/proc/thread-self/stat");
            var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
            // after the name: state is field 3, utime 14 and stime 15
            return long.Parse(fields[11], System.Globalization.CultureInfo.InvariantCulture) + long.Parse(fields[12], System.Globalization.CultureInfo.InvariantCulture);
        }
        catch (IOException) { return -1; }
        catch (UnauthorizedAccessException) { return -1; }
    }
}
