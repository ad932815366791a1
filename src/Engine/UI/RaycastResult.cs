using System.Numerics;
using Spellstroke.Engine.Core;

namespace Spellstroke.Engine.UI;

/// <summary>One widget under a screen point. Results come topmost first.</summary>
public readonly record struct RaycastResult(
    GameObject GameObject,
    Graphic Graphic,
    Canvas Canvas,
    int SortingOrder,
    int Depth,
    Vector2 ScreenPosition,
    Vector2 WorldPosition)
{
    public bool IsValid => GameObject != null;

    /// <summary>Whether the hit is on a screen overlay canvas.</summary>
    public bool IsScreenSpace { get; init; }

    /// <summary>World depth of the canvas (world-space canvases).</summary>
    public float CanvasDepth { get; init; }
}
