using Spellstroke.Engine.Devices;
using Spellstroke.Engine.Hosting;
using Spellstroke.Engine.Rendering;

namespace Spellstroke.Engine.UI;

/// <summary>
/// The UI module's process-wide state: enabled canvases in enabling order, the live widgets that take hits and
/// the event system's frame hook.
/// Registers itself with the frame loop on first use and again after an engine reset.
/// </summary>
internal static class UISystem
{
    private static readonly List<Canvas> CanvasList = new();
    private static readonly List<Graphic> HitTargetList = new();
    private static bool _registered;

    public static IReadOnlyList<Canvas> Canvases => CanvasList;

    /// <summary>The live widgets that take hits, in no order: the only ones a raycast tries.</summary>
    public static IReadOnlyList<Graphic> HitTargets => HitTargetList;

    /// <summary>Adds the widget to the hit targets or takes it off, as it now takes hits or not.</summary>
    public static void UpdateHitTarget(Graphic g)
    {
        int i = g.HitTargetIndex;
        bool listed = i >= 0 && i < HitTargetList.Count && HitTargetList[i] == g;
        if (g.TakesHits == listed) return;
        if (!listed)
        {
            g.HitTargetIndex = HitTargetList.Count;
            HitTargetList.Add(g);
            return;
        }
        var last = HitTargetList[^1];
        HitTargetList[i] = last;
        last.HitTargetIndex = i;
        HitTargetList.RemoveAt(HitTargetList.Count - 1);
        g.HitTargetIndex = -1;
    }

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
        foreach (var g in HitTargetList) g.HitTargetIndex = -1;
        HitTargetList.Clear();
        RectTransform.ResetUnlaid();
        EventSystem.ResetCurrent();
        _registered = false;
    }
}
