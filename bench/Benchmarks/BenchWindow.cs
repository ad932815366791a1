using Spellstroke.Engine.Desktop.Window;
using Spellstroke.Engine.Hosting;
using Spellstroke.Engine.Primitives;

namespace Spellstroke.Benchmarks;

/// <summary>
/// The one window of the benchmark process, shared by the drawing benchmarks (a process can open one window
/// host only). Benchmark cases run on threads of their own while the graphics context stays on the thread
/// that made it, so every use runs on the window's thread. Whoever builds a scene in it claims it; any engine
/// reset (another benchmark's host) drops the claim, so the next user builds its scene again.
/// </summary>
public static class BenchWindow
{
    private static WindowThread? _thread;
    private static DesktopHost? _host;
    private static bool _hooked;

    /// <summary>Who built the scene the engine holds now; null after a reset.</summary>
    public static string? Owner { get; private set; }

    private static readonly Microsoft.Xna.Framework.Color[] Pixel = new Microsoft.Xna.Framework.Color[1];

    /// <summary>Waits until the frame drawn so far is rasterised: a one-pixel read of the back buffer.</summary>
    public static void WaitForFrame(DesktopHost host) =>
        host.GraphicsDevice.GetBackBufferData(new Microsoft.Xna.Framework.Rectangle(0, 0, 1, 1), Pixel, 0, 1);

    /// <summary>Runs a job on the window's thread.</summary>
    public static void Run(Action job) => Thread.Run(job);

    /// <summary>Runs a function with the host on the window's thread (opening the window the first time).</summary>
    public static T Call<T>(Func<DesktopHost, T> use) => Thread.Call(() => use(Host()));

    /// <summary>
    /// On the window's thread: a fresh engine state for <paramref name="owner"/>'s scene, built by
    /// <paramref name="build"/>, which owns the engine until the next reset.
    /// </summary>
    public static T Claim<T>(string owner, Func<DesktopHost, T> build) => Call(host =>
    {
        Owner = null;
        EngineState.Reset();
        var made = build(host);
        Owner = owner;
        return made;
    });

    private static WindowThread Thread => _thread ??= new WindowThread();

    private static DesktopHost Host()
    {
        if (_host != null) return _host;
        _host = new DesktopHost(new DesktopHostOptions { FeedInput = false, Title = "render benchmark" });
        _host.StepFrames(1); // opens the window and the device
        if (!_hooked) { _hooked = true; EngineState.OnReset(() => Owner = null); }
        return _host;
    }

    /// <summary>The thread that owns the window; runs one job at a time for the caller.</summary>
    private sealed class WindowThread
    {
        private readonly SemaphoreSlim _go = new(0), _done = new(0);
        private Action? _job;
        private Exception? _error;

        public WindowThread() => new System.Threading.Thread(Loop) { IsBackground = true, Name = "window" }.Start();

        public void Run(Action job)
        {
            _job = job;
            _error = null;
            _go.Release();
            _done.Wait();
            if (_error != null) throw new InvalidOperationException("window thread: " + _error.Message, _error);
        }

        public T Call<T>(Func<T> f)
        {
            T result = default!;
            Run(() => result = f());
            return result;
        }

        private void Loop()
        {
            while (true)
            {
                _go.Wait();
                try { _job!(); }
                catch (Exception ex) { _error = ex; }
                _done.Release();
            }
        }
    }
}
