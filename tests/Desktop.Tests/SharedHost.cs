using System.Collections.Concurrent;
using Spellstroke.Content;
using Spellstroke.Engine.Desktop.Window;
using Spellstroke.Engine.Scenes;

namespace Spellstroke.Desktop.Tests;

/// <summary>
/// The one window of the test process, with the demo scene loaded. A second game in one process crashes,
/// and the graphics context belongs to the thread that made it, so every use runs on one thread of its own.
/// </summary>
internal static class SharedHost
{
    private static readonly BlockingCollection<Action> Work = new();
    private static readonly Lazy<DesktopHost> Host = new(Start, LazyThreadSafetyMode.ExecutionAndPublication);
    private static Thread? _thread;

    /// <summary>Runs <paramref name="use"/> with the host on the window's thread and returns its result.</summary>
    public static T Run<T>(Func<DesktopHost, T> use)
    {
        if (!Display.Available) Assert.Fail(Display.Missing + " (CI=true: window tests must run)");
        var host = Host.Value;
        return OnWindowThread(() => use(host));
    }

    private static DesktopHost Start()
    {
        _thread = new Thread(Loop) { IsBackground = true, Name = "window" };
        _thread.Start();
        return OnWindowThread(() =>
        {
            WindowWorld.Fresh();
            ContentRegistry.RegisterAll();
            var host = new DesktopHost(new DesktopHostOptions { FeedInput = false });
            SceneManager.LoadSceneNow(DemoScene.Name);
            host.StepFrames(2);
            return host;
        });
    }

    private static T OnWindowThread<T>(Func<T> f)
    {
        T result = default!;
        Exception? failure = null;
        using var done = new ManualResetEventSlim();
        Work.Add(() =>
        {
            try { result = f(); }
            catch (Exception ex) { failure = ex; }
            finally { done.Set(); }
        });
        if (!done.Wait(TimeSpan.FromMinutes(2))) throw new TimeoutException("the window thread did not answer within 2 minutes");
        if (failure != null) throw new InvalidOperationException("window thread: " + failure.Message, failure);
        return result;
    }

    private static void Loop()
    {
        foreach (var job in Work.GetConsumingEnumerable()) job();
    }
}
