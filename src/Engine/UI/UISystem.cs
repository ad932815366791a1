using Spellstroke.Engine.Devices;
using Spellstroke.Engine.Hosting;
using Spellstroke.Engine.Rendering;

namespace Spellstroke.Engine.UI;

/// <summary>
/// The UI module's process-wide state: enabled canvases in enabling order and the event system's frame hook.
/// Registers itself with the frame loop on first use and again after an engine reset.
/// </summary>
internal static class UISystem
{
    private static readonly List<Canvas> CanvasList = new();
    private static bool _registered;

    public static IReadOnlyList<Canvas> Canvases => CanvasList;

    public static void EnsureRegistered()
    {
        if (_registered) return;
        _registered = true;
        GameLoop.AddSystem(FramePhase.Input, Tick);
    }

    public static void AddCanvas(Canvas c)
    {
        if (!CanvasList.Contains(c)) CanvasList.Add(c);
    }

    public static void RemoveCanvas(Canvas c) => CanvasList.Remove(c);

    private static void Tick() => EventSystem.Current.Process();

    internal static void Reset()
    {
        foreach (var c in CanvasList) RenderList.Unregister(c);
        CanvasList.Clear();
        EventSystem.ResetCurrent();
        _registered = false;
    }
}
