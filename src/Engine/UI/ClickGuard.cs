using Spellstroke.Engine.Core;
using Spellstroke.Engine.Timing;

namespace Spellstroke.Engine.UI;

/// <summary>
/// Keeps a panel that opens while the player is tapping from taking the taps meant for what was under it: a
/// control on this object or below clicks only for a press made at least <see cref="Seconds"/> of unscaled time
/// after the panel was shown, so a press that began before it opened, or during its opening, never clicks it.
/// Moments: OnEnable notes the opening.
/// </summary>
public sealed class ClickGuard : Behaviour
{
    /// <summary>Seconds a guarded panel takes no click by default.</summary>
    public const float DefaultSeconds = 0.5f;

    private int _openedFrame = int.MaxValue;

    /// <summary>Unscaled seconds after the opening before a press may click.</summary>
    public float Seconds { get; set; } = DefaultSeconds;

    /// <summary>Unscaled seconds since start when the panel was last shown.</summary>
    public double OpenedAt { get; private set; } = double.PositiveInfinity;

    protected override void OnEnable()
    {
        OpenedAt = Time.UnscaledTimeSinceStart;
        _openedFrame = Time.FrameCount;
    }

    /// <summary>Whether a press made at that unscaled time, in that frame, may click under this guard.</summary>
    public bool Admits(double pressTime, int pressFrame) => pressFrame > _openedFrame && pressTime >= OpenedAt + Seconds;

    /// <summary>Whether every live guard on the object or above it admits a press made at that time and frame.</summary>
    public static bool AllowsClick(GameObject go, double pressTime, int pressFrame)
    {
        for (var t = go.Transform; t != null; t = t.Parent)
        {
            var list = t.GameObject.ComponentList;
            for (int i = 0; i < list.Count; i++)
                if (list[i] is ClickGuard g && g.IsActiveAndEnabled && !g.Admits(pressTime, pressFrame)) return false;
        }
        return true;
    }

    /// <summary>Whether a press made from the next frame on would click the object (a finger may tap it now).</summary>
    public static bool Ready(GameObject go) => AllowsClick(go, Time.UnscaledTimeSinceStart, Time.FrameCount + 1);
}
