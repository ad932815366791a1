using System.Diagnostics;
using Microsoft.Xna.Framework;
using Spellstroke.Content.Battle;
using Spellstroke.Engine.Desktop.Audio;
using Spellstroke.Engine.Desktop.Window;

namespace Spellstroke.Benchmarks;

/// <summary>
/// The battle scene played in the game window with the host's own fixed 60 Hz loop (update, physics, draw,
/// present, sound), timed by the wall clock: <c>--window-run [frames] [mobs]</c> (the mob cap of 100 unless
/// given). The scene is built, then a few frames are stepped and drawn so every texture is uploaded; then the
/// host runs until the given number of frames has been presented. Times count from the first presented frame;
/// a frame presented more than 16.7 ms + 10% after the one before is dropped. With <c>bare</c> or
/// <c>bare-all</c> as the third word the same window, after the same warm-up, runs no game: each frame a bare
/// SpriteBatch draws the quads of the frame the fight had reached (the sprites, or every quad the drawer draws),
/// and presents it, the figure the game's window run is held against (<c>game</c> there runs the game). A fourth
/// number sets the warm-up frames (600 unless given).
/// </summary>
public static class WindowRun
{
    public const int DefaultFrames = 1200;
    public const int WarmUpFrames = 600;
    private const double Budget = 1000.0 / 60.0;
    private const double DropAfter = Budget * 1.1;

    public static int Run(string[] args)
    {
        int frames = DefaultFrames;
        if (args.Length > 0 && (!int.TryParse(args[0], out frames) || frames < 1))
        {
            Console.Error.WriteLine($"--window-run: the frame count must be a whole number of at least 1, not '{args[0]}'");
            return 2;
        }
        int mobs = BattleScene.CapMobs;
        if (args.Length > 1 && (!int.TryParse(args[1], out mobs) || mobs < 1))
        {
            Console.Error.WriteLine($"--window-run: the mob count must be a whole number of at least 1, not '{args[1]}'");
            return 2;
        }

        string? bare = args.Length > 2 && args[2] != "game" ? args[2] : null;
        if (bare is not (null or "bare" or "bare-all"))
        {
            Console.Error.WriteLine($"--window-run: the third word is 'game', 'bare' (a bare SpriteBatch loop of the frame's sprites) or 'bare-all' (of every quad the drawer draws), not '{bare}'");
            return 2;
        }
        int warmUp = WarmUpFrames;
        if (args.Length > 3 && (!int.TryParse(args[3], out warmUp) || warmUp < 1))
        {
            Console.Error.WriteLine($"--window-run: the warm-up is a whole number of frames of at least 1, not '{args[3]}'");
            return 2;
        }

        using var host = new TimedHost(frames, mobs, bare);
        host.Audio = new MonoGameAudioBackend();
        host.StepFrames(1); // opens the window, the device and the sound
        var scene = BattleScene.Build(mobs);
        host.StepFrames(warmUp);
        scene.Check("before the window run");
        // TEXT_IMAGES=1: texts drawn as whole images, as the draw benchmark's case of that name
        if (Environment.GetEnvironmentVariable("TEXT_IMAGES") == "1") host.Drawer!.WholeTextImages = true;
        if (bare != null) host.BareDraw = BattleRenderBenchmarks.BareLoop(host, bare == "bare-all");

        // the step loop's clock is left behind by the stepped frames: start the fixed-step clock afresh
        host.ResetElapsedTime();
        // the measured frames start from an empty young generation, as the headless fight run's do
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        var sampler = Environment.GetEnvironmentVariable("ALLOC") != null ? new AllocSampler() : null;
        host.Sampler = sampler;
        host.Start();
        host.Run();
        host.BareDraw = null;
        scene.Check("after the window run");
        host.Report(Console.Out);
        if (sampler != null) foreach (var kv in sampler.Bytes.OrderByDescending(k => k.Value).Take(25)) Console.WriteLine($"{kv.Value,12} {kv.Key}");
        return 0;
    }

    /// <summary>The window host with a stopwatch on each part of the frame.</summary>
    private sealed class TimedHost : DesktopHost
    {
        private readonly int _frames, _mobs;
        private readonly string? _bare;
        private readonly Stopwatch _clock = new();
        private readonly List<double> _intervals, _work, _update, _draw, _present;
        private bool _measuring;
        private long _lastPresent, _tickStart = -1, _drawStart;
        private int _updates, _updatesBeforeLoop, _ticksWithSeveralUpdates, _updatesThisTick, _slowTicks;
        private int _gc0, _gc1, _gc2, _gcEnd0, _gcEnd1, _gcEnd2;
        private long _allocated, _allocatedHere, _allocatedEnd, _allocatedHereEnd;
        private bool _everInactive;
        public AllocSampler? Sampler;

        public TimedHost(int frames, int mobs, string? bare)
            : base(new DesktopHostOptions { FeedInput = false, Title = "battle window run" })
        {
            _frames = frames;
            _mobs = mobs;
            _bare = bare;
            _intervals = new List<double>(frames);
            _work = new List<double>(frames);
            _update = new List<double>(frames * 2);
            _draw = new List<double>(frames);
            _present = new List<double>(frames);
        }

        public void Start()
        {
            _clock.Reset();
            _lastPresent = -1;
            _measuring = true;
        }

        private double Ms(long from, long to) => (to - from) * 1000.0 / Stopwatch.Frequency;

        protected override void Update(GameTime gameTime)
        {
            if (!_measuring || _lastPresent < 0) { base.Update(gameTime); return; }
            long t0 = _clock.ElapsedTicks;
            // the loop runs one update before its first tick (with a zero game time): not part of a frame
            bool beforeLoop = gameTime.TotalGameTime == TimeSpan.Zero;
            if (_tickStart < 0 && !beforeLoop) { _tickStart = t0; _updatesThisTick = 0; }
            base.Update(gameTime);
            _update.Add(Ms(t0, _clock.ElapsedTicks));
            _updates++;
            if (beforeLoop) _updatesBeforeLoop++;
            else _updatesThisTick++;
            if (gameTime.IsRunningSlowly) _slowTicks++;
            if (!IsActive) _everInactive = true;
        }

        protected override void Draw(GameTime gameTime)
        {
            _drawStart = _lastPresent < 0 ? 0 : _clock.ElapsedTicks;
            base.Draw(gameTime);
        }

        protected override void EndDraw()
        {
            if (!_measuring) { base.EndDraw(); return; }
            long t0 = _clock.ElapsedTicks;
            base.EndDraw();
            long t1 = _clock.ElapsedTicks;
            if (_lastPresent < 0)
            {
                // the first presented frame starts the clock: what came before it is set-up
                _gc0 = GC.CollectionCount(0); _gc1 = GC.CollectionCount(1); _gc2 = GC.CollectionCount(2);
                _allocated = GC.GetTotalAllocatedBytes(precise: true);
                _allocatedHere = GC.GetAllocatedBytesForCurrentThread();
                if (Sampler != null) Sampler.On = true;
                _clock.Restart();
                _lastPresent = 0;
                _tickStart = -1;
                _updatesThisTick = 0;
                return;
            }
            _draw.Add(Ms(_drawStart, t0));
            _present.Add(Ms(t0, t1));
            _intervals.Add(Ms(_lastPresent, t1));
            // a draw without an update of its own (the loop's first) counts from its draw
            _work.Add(Ms(_tickStart >= 0 ? _tickStart : _drawStart, t1));
            if (_updatesThisTick > 1) _ticksWithSeveralUpdates++;
            _tickStart = -1;
            _updatesThisTick = 0;
            _lastPresent = t1;
            if (_intervals.Count >= _frames)
            {
                _measuring = false;
                _clock.Stop();
                if (Sampler != null) Sampler.On = false;
                _allocatedEnd = GC.GetTotalAllocatedBytes(precise: true);
                _allocatedHereEnd = GC.GetAllocatedBytesForCurrentThread();
                _gcEnd0 = GC.CollectionCount(0); _gcEnd1 = GC.CollectionCount(1); _gcEnd2 = GC.CollectionCount(2);
                Exit();
            }
        }

        public void Report(TextWriter o)
        {
            double seconds = _clock.Elapsed.TotalSeconds;
            long allocated = _allocatedEnd - _allocated;
            long allocatedHere = _allocatedHereEnd - _allocatedHere;
            o.WriteLine($"{(_bare == null ? "battle window run" : $"{_bare} loop of the battle frame")} ({_mobs} mobs): {_intervals.Count} frames presented in {seconds:F2} s = {_intervals.Count / seconds:F1} frames a second " +
                $"({_updates} updates, {_updatesBeforeLoop} of them before the loop's first tick; {_ticksWithSeveralUpdates} draws followed more than one update)");
            o.WriteLine($"window {Letterbox.WindowWidth}x{Letterbox.WindowHeight}, fixed step {TargetElapsedTime.TotalMilliseconds:F3} ms, " +
                $"vertical sync {(GraphicsDevice.PresentationParameters.PresentationInterval)}, window {(_everInactive ? "inactive at times" : "active")}, " +
                $"{_slowTicks} updates flagged as running slowly");
            o.WriteLine($"{"(ms)",-38} {"median",8} {"p95",8} {"max",8} {"mean",8} {"> 16.7",7}");
            Row(o, "frame time (present to present)", _intervals);
            Row(o, "work (update + draw + present)", _work);
            Row(o, "  update (game loop, physics, sound)", _update);
            Row(o, "  draw (render list + drawer)", _draw);
            Row(o, "  present", _present);
            o.WriteLine($"dropped (more than {DropAfter:F1} ms after the previous frame): {_intervals.Count(t => t > DropAfter)}; " +
                $"more than 16.7 ms: {_intervals.Count(t => t > Budget)}; more than 25 ms: {_intervals.Count(t => t > 25)}; more than 33.4 ms: {_intervals.Count(t => t > 2 * Budget)}");
            o.WriteLine($"garbage collections: gen0 {_gcEnd0 - _gc0}, gen1 {_gcEnd1 - _gc1}, gen2 {_gcEnd2 - _gc2}; " +
                $"{allocated / (double)_intervals.Count:F0} B allocated a frame (all threads), {allocatedHere / (double)_intervals.Count:F0} B on the game's thread");
        }

        private static void Row(TextWriter o, string name, List<double> values)
        {
            if (values.Count == 0) { o.WriteLine($"{name,-38} (none)"); return; }
            var sorted = values.Order().ToArray();
            double P(double q) => sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(q * sorted.Length) - 1)];
            o.WriteLine($"{name,-38} {P(0.5),8:F2} {P(0.95),8:F2} {sorted[^1],8:F2} {values.Average(),8:F2} {values.Count(t => t > Budget),7}");
        }
    }
}
