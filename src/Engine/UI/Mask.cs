using Spellstroke.Engine.Core;

namespace Spellstroke.Engine.UI;

/// <summary>Clips the drawing and the pointer hits of the object's children to its rect.</summary>
public sealed class Mask : Behaviour
{
    /// <summary>Whether the widget on the mask's own object still draws.</summary>
    public bool ShowMaskGraphic { get; set; } = true;

    internal override void OnEnableCalledChanged()
    {
        if (Transform is RectTransform rt) rt.AddClipSource(EnableCalled ? 1 : -1);
    }
}
