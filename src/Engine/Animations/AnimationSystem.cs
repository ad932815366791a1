using Spellstroke.Engine.Hosting;
using Spellstroke.Engine.Logging;
using Spellstroke.Engine.Timing;

namespace Spellstroke.Engine.Animations;

/// <summary>
/// Advances every enabled animator, clip player and skeleton once a frame, after the frame tick and the routines,
/// in the order they were enabled. Registers itself with the frame loop on first use (again after an engine reset).
/// </summary>
internal static class AnimationSystem
{
    private static readonly List<IAnimationTicker> Players = new();
    private static IAnimationTicker[] _snapshot = Array.Empty<IAnimationTicker>();
    private static bool _dirty;
    private static bool _registered;

    public static void Add(IAnimationTicker player)
    {
        EnsureRegistered();
        if (Players.Contains(player)) return;
        Players.Add(player);
        _dirty = true;
    }

    public static void Remove(IAnimationTicker player)
    {
        if (Players.Remove(player)) _dirty = true;
    }

    /// <summary>The frame's delta on a player's clock.</summary>
    public static float Delta(AnimatorUpdateMode mode) =>
        mode == AnimatorUpdateMode.UnscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime;

    private static void EnsureRegistered()
    {
        if (_registered) return;
        _registered = true;
        GameLoop.AddSystem(FramePhase.Animation, Run);
    }

    internal static void ResetState()
    {
        Players.Clear();
        _snapshot = Array.Empty<IAnimationTicker>();
        _dirty = false;
        _registered = false;
    }

    private static void Run()
    {
        if (_dirty)
        {
            _snapshot = Players.ToArray();
            _dirty = false;
        }
        // A player disabled by an earlier one's event this frame has left the list.
        foreach (var p in _snapshot)
        {
            if (_dirty && !Players.Contains(p)) continue;
            try { p.AnimationTick(); }
            catch (Exception ex) { Log.Exception(ex, $"{p}.AnimationTick"); }
        }
    }
}
