using System.Numerics;
using Spellstroke.Engine.Core;

namespace Spellstroke.Engine.UI;

/// <summary>
/// The state of one pointer as the event system sees it: positions in screen pixels (origin bottom-left),
/// what it pressed, what it drags, what it is over.
/// </summary>
public sealed class PointerEventData : BaseEventData
{
    /// <summary>-1 for the mouse; a touch's finger id otherwise.</summary>
    public int PointerId { get; internal set; } = -1;
    public PointerButton Button { get; internal set; } = PointerButton.Left;
    public Vector2 Position { get; internal set; }
    /// <summary>Movement since the last frame.</summary>
    public Vector2 Delta { get; internal set; }
    public Vector2 PressPosition { get; internal set; }
    /// <summary>Unscaled seconds since start at the last press.</summary>
    public double PressTime { get; internal set; } = double.NegativeInfinity;
    /// <summary>The frame of the last press.</summary>
    public int PressFrame { get; internal set; } = int.MinValue;
    public Vector2 ScrollDelta { get; internal set; }

    /// <summary>The object that took the press (a pointer-down handler, else a click handler).</summary>
    public GameObject? PointerPress { get; internal set; }
    /// <summary>The object the pointer was over when pressed.</summary>
    public GameObject? RawPointerPress { get; internal set; }
    /// <summary>The object that gets the drag events (a drag handler above what was pressed).</summary>
    public GameObject? PointerDrag { get; internal set; }
    /// <summary>The object the pointer entered last.</summary>
    public GameObject? PointerEnter { get; internal set; }

    public bool IsDragging { get; internal set; }
    public bool EligibleForClick { get; internal set; }
    public int ClickCount { get; internal set; }

    /// <summary>A potential-drag handler may clear it so that dragging starts at the first movement.</summary>
    public bool UseDragThreshold { get; set; } = true;

    public RaycastResult PointerCurrentRaycast { get; internal set; }
    public RaycastResult PointerPressRaycast { get; internal set; }

    /// <summary>Objects the pointer is over (the entered object and its ancestors), innermost first.</summary>
    public List<GameObject> Hovered { get; } = new();

    public bool IsPointerMoving => Delta.LengthSquared() > 0;
}
