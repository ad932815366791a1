using Spellstroke.Engine.Primitives;
using Spellstroke.Engine.Rendering;

namespace Spellstroke.Engine.UI;

/// <summary>What a canvas walk carries down the hierarchy: draw placement, group alpha, raycast blocking, clip.</summary>
internal struct UIWalkState
{
    public RenderSpace Space;
    public int Group;
    public int SortingOrder;
    public float Depth;
    public float Alpha;
    public bool BlocksRaycasts;
    public bool HasClip;
    public Rect Clip;
}
