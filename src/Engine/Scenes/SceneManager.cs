/*
 * Keeps the loaded scenes and the queue of operations that change them. The async calls only store
 * a closure in Pending; ProcessPending later runs it, which leads to BuildNow or UnloadNow, and
 * then finishes the operation. LoadSceneNow skips the queue and builds at once. The kept scene
 * lives outside Loaded, so a Single load does not unload it and the scene counts leave it out.
 */
using Spellstroke.Engine.Core;
using Spellstroke.Engine.Logging;
using Spellstroke.Engine.Timing;

namespace Spellstroke.Engine.Scenes;

/// <summary>
/// Scenes registered by name as builders. Loads and unloads are queued and carried out at the start of
/// a later frame, so an operation is done only after at least one frame.
/// </summary>
public static class SceneManager
{
    private static readonly Dictionary<string, Action<Scene>> Builders = new();
    private static readonly List<Scene> Loaded = new();
    private static readonly List<AsyncOperation> Pending = new();
    private static Scene? _active;
    private static Scene? _kept;

    /// <summary>Raised after a scene is built and its objects awake.</summary>
    public static event Action<Scene, LoadSceneMode>? SceneLoaded;
    public static event Action<Scene>? SceneUnloaded;

    /// <summary>
    /// Builders stay registered here, while event subscribers are dropped and must subscribe again.
    /// </summary>
    internal static void Reset()
    {
        Loaded.Clear(); Pending.Clear();
        _active = null; _kept = null;
        SceneLoaded = null; SceneUnloaded = null;
    }

    /// <summary>Internal test reset also forgets the builders.</summary>
    internal static void ResetRegistry() => Builders.Clear();

    public static void Register(string name, Action<Scene> builder) => Builders[name] = builder;
    public static bool IsRegistered(string name) => Builders.ContainsKey(name);
    public static IEnumerable<string> RegisteredNames => Builders.Keys;

    public static Scene ActiveScene => ActiveSceneOrDefault();

    /// <summary>
    /// Never gives null: it falls back to the first loaded scene, then to a new empty "Untitled"
    /// one. Just reading ActiveScene can therefore raise SceneCount from 0 to 1.
    /// </summary>
    internal static Scene ActiveSceneOrDefault()
    {
        if (_active != null && _active.IsLoaded) return _active;
        _active = Loaded.FirstOrDefault(s => s.IsLoaded);
        if (_active == null)
        {
            _active = new Scene("Untitled") { IsLoaded = true };
            Loaded.Add(_active);
        }
        return _active;
    }

    public static bool SetActiveScene(Scene scene)
    {
        // The kept scene is refused, so it cannot become active through this call.
        if (!scene.IsLoaded || scene == _kept) return false;
        _active = scene;
        return true;
    }

    internal static Scene DontDestroyScene => _kept ??= new Scene("DontDestroyOnLoad") { IsLoaded = true };

    public static int SceneCount => Loaded.Count(s => s.IsLoaded);
    public static IReadOnlyList<Scene> LoadedScenes => Loaded.Where(s => s.IsLoaded).ToArray();

    public static Scene? GetSceneByName(string name) => Loaded.FirstOrDefault(s => s.IsLoaded && s.Name == name);

    internal static IEnumerable<Scene> LoadedScenesWithKept()
    {
        // Walks a copy, so scenes may load or unload during the enumeration; one unloaded
        // meanwhile is skipped when its turn comes.
        foreach (var s in Loaded.ToArray()) if (s.IsLoaded) yield return s;
        if (_kept != null) yield return _kept;
    }

    /// <summary>Queues a load; it happens at the start of the next frame.</summary>
    public static void LoadScene(string name, LoadSceneMode mode = LoadSceneMode.Single) => LoadSceneAsync(name, mode);

    public static AsyncOperation LoadSceneAsync(string name, LoadSceneMode mode = LoadSceneMode.Single)
    {
        if (!Builders.ContainsKey(name))
        {
            Log.Error($"Scene '{name}' is not registered");
            // This operation is done from the start and does not raise Completed.
            return AsyncOperation.Done();
        }
        var op = new AsyncOperation { StartFrame = Time.FrameCount };
        op.Work = () => BuildNow(name, mode);
        Pending.Add(op);
        return op;
    }

    public static AsyncOperation UnloadSceneAsync(string name)
    {
        var scene = GetSceneByName(name);
        if (scene == null)
        {
            Log.Error($"Scene '{name}' is not loaded");
            return AsyncOperation.Done();
        }
        return UnloadSceneAsync(scene);
    }

    public static AsyncOperation UnloadSceneAsync(Scene scene)
    {
        var op = new AsyncOperation { StartFrame = Time.FrameCount };
        // If the scene is already unloaded when this runs, UnloadNow returns at once and the
        // operation still finishes.
        op.Work = () => UnloadNow(scene);
        Pending.Add(op);
        return op;
    }

    /// <summary>Carries out queued operations begun in earlier frames (called by the frame loop).</summary>
    internal static void ProcessPending()
    {
        if (Pending.Count == 0) return;
        // An operation queued in frame 10 is due from frame 11. Anything queued by the work or
        // handlers below carries the current frame, so it waits for a later call.
        var due = Pending.Where(p => p.StartFrame < Time.FrameCount).ToArray();
        foreach (var op in due)
        {
            Pending.Remove(op);
            try { op.Work?.Invoke(); }
            catch (Exception ex) { Log.Exception(ex, "Scene operation"); }
            // Reached even when the work threw, so a routine waiting on the operation is not left
            // hanging.
            op.Finish();
        }
    }

    /// <summary>Builds a scene at once (the host's first scene, tests).</summary>
    public static Scene LoadSceneNow(string name, LoadSceneMode mode = LoadSceneMode.Single) => BuildNow(name, mode);

    private static Scene BuildNow(string name, LoadSceneMode mode)
    {
        // The copy is needed because UnloadNow removes from Loaded.
        if (mode == LoadSceneMode.Single)
            foreach (var s in Loaded.Where(s => s.IsLoaded).ToArray()) UnloadNow(s);
        var scene = new Scene(name) { IsLoaded = true };
        Loaded.Add(scene);
        // An additive load becomes active only when no loaded scene is active.
        if (mode == LoadSceneMode.Single || _active == null || !_active.IsLoaded) _active = scene;
        // Remembered because a builder may itself build another scene; the outer one is put back
        // afterwards.
        var before = World.BuildingScene;
        World.BuildingScene = scene;
        World.BeginConstruction();
        // The builder is looked up now, so one registered again after queuing is the one used. If
        // it throws, the scene stays loaded with whatever it had made, and SceneLoaded is still
        // raised.
        try { Builders[name](scene); }
        catch (Exception ex) { Log.Exception(ex, $"Building scene '{name}'"); }
        finally
        {
            World.BuildingScene = before;
            World.EndConstruction();
        }
        Time.OnSceneLoaded();
        SceneLoaded?.Invoke(scene, mode);
        return scene;
    }

    private static void UnloadNow(Scene scene)
    {
        if (!scene.IsLoaded) return;
        // One snapshot serves both passes, even if callbacks change the root list.
        var roots = scene.Roots.ToArray();
        // disable everything first, then destroy
        foreach (var r in roots)
            foreach (var go in r.SelfAndDescendants())
                foreach (var c in go.Components.ToArray())
                    if (c is Behaviour b && b.EnableCalled && !b.IsDestroyed)
                    {
                        // The mark is cleared before the callback, so a behaviour is not disabled
                        // a second time by the test above.
                        b.EnableCalled = false; b.StopAllCoroutines(); b.InvokeOnDisable();
                    }
        foreach (var r in roots) World.DestroyNow(r);
        scene.IsLoaded = false;
        Loaded.Remove(scene);
        // May leave null when no scene remains; BuildNow or ActiveSceneOrDefault then fills it.
        if (_active == scene) _active = Loaded.FirstOrDefault(s => s.IsLoaded);
        // Raised last, so handlers no longer find the scene among the loaded ones.
        SceneUnloaded?.Invoke(scene);
    }
}
