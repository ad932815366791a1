using Spellstroke.Engine.Core;

namespace Spellstroke.Engine.UI;

/// <summary>Clips the drawing and the pointer hits of the object's children to its rect (no widget needed).</summary>
public sealed class RectMask2D : Behaviour
{
    internal override void OnEnableCalledChanged()
    {
        if (Transform is RectTransform rt) rt.AddClipSource(EnableCalled ? 1 : -1);
    }
}
