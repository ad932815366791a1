using BenchmarkDotNet.Running;

namespace Spellstroke.Benchmarks;

public static class Program
{
    /// <summary>
    /// Runs the benchmark classes of this assembly chosen on the command line, e.g.
    /// <c>dotnet run -c Release --project bench/Benchmarks -- --filter '*Formula*' --job short</c>;
    /// <c>--window-run [frames] [mobs] [bare|bare-all]</c> plays the battle scene in the window instead (or draws its frame with a bare SpriteBatch loop) and prints its frame times;
    /// <c>--fight [mobs] [frames] [warm-up]</c> plays it headless and prints its counts and frame times as it goes;
    /// <c>--physics [rounds] [steps]</c> times the physics step at 100 and 1,000 mobs in turn;
    /// <c>--atlas-rounds [rounds] [frames]</c> draws the battle with and without the drawer's atlas in turn;
    /// <c>--draw-rounds [rounds] [frames]</c> times the battle draw's frame cases interleaved.
    /// </summary>
    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "--window-run") return WindowRun.Run(args[1..]);
        if (args.Length > 0 && args[0] == "--fight") return FightRun.Run(args[1..]);
        if (args.Length > 0 && args[0] == "--physics") return PhysicsRun.Run(args[1..]);
        if (args.Length > 0 && args[0] == "--atlas-rounds") return BattleRenderBenchmarks.AtlasRounds(args[1..]);
        if (args.Length > 0 && args[0] == "--draw-rounds") return BattleRenderBenchmarks.RunRounds(args[1..]);
        // The separate-process toolchain looks for a project file named after the assembly
        // (Spellstroke.Benchmarks.csproj), which this project is not, so benchmarks run in process by default.
        if (!args.Any(a => a is "--inProcess" or "-i" or "--runtimes" or "-r" or "--toolchain"))
            args = args.Append("--inProcess").ToArray();
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
