using Spellstroke.Engine.Core;

namespace Spellstroke.Engine.UI;

/// <summary>
/// Settings for an object and everything under it: alpha multiplies the drawn colours, interactable false
/// disables the selectables, blocks-raycasts false lets pointer hits pass through. Groups above combine unless
/// <see cref="IgnoreParentGroups"/> is set. A disabled group has no effect.
/// </summary>
public sealed class CanvasGroup : Behaviour
{
    private float _alpha = 1f;

    public float Alpha
    {
        get => _alpha;
        set => _alpha = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    public bool Interactable { get; set; } = true;
    public bool BlocksRaycasts { get; set; } = true;
    public bool IgnoreParentGroups { get; set; }

    internal bool IsOn => Enabled && !IsDestroyed;

    /// <summary>False when an enabled group on the object or above makes it non-interactable.</summary>
    internal static bool AllowsInteraction(GameObject go)
    {
        for (var t = go.Transform; t != null; t = t.Parent)
        {
            bool ignore = false;
            foreach (var c in t.GameObject.ComponentList)
            {
                if (c is not CanvasGroup g || !g.IsOn) continue;
                if (!g.Interactable) return false;
                ignore |= g.IgnoreParentGroups;
            }
            if (ignore) return true;
        }
        return true;
    }
}
