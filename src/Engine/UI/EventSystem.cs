using System.Numerics;
using Spellstroke.Engine.Core;
using Spellstroke.Engine.Devices;
using Spellstroke.Engine.Timing;

namespace Spellstroke.Engine.UI;

/// <summary>
/// Turns the pointer into UI events, once a frame in the input phase (before Start and Update):
/// press (pointer down, potential drag), drag (begins once the pointer has moved <see cref="DragThreshold"/>
/// pixels from where it went down; a drag cancels the click), release (pointer up, click when released over the
/// object that took the press, unless a <see cref="ClickGuard"/> above it opened too recently for that press;
/// drop, end of drag), enter and exit, scroll. Events go to the nearest object
/// upwards from the hit that handles them. Hits are found by <see cref="RaycastAll"/>: widgets with
/// raycast target on enabled canvases, topmost first (screen canvases over world-space ones, higher sorting
/// order first, then later in the hierarchy first), inside every mask and scroll viewport above them,
/// skipping those under a canvas group that does not block raycasts.
/// The mouse (left button) is the pointer; it is also touch 0.
/// </summary>
public sealed class EventSystem
{
    private static EventSystem? _current;
    private readonly PointerEventData _mouse = new();
    private readonly List<RaycastResult> _hits = new();
    private readonly List<GameObject> _chain = new();

    /// <summary>The event system (made on first use; a new one after an engine reset).</summary>
    public static EventSystem Current
    {
        get
        {
            UISystem.EnsureRegistered();
            return _current ??= new EventSystem();
        }
    }

    internal static void ResetCurrent() => _current = null;

    /// <summary>While false, no pointer events are sent (hit queries still answer).</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>Pixels the pointer must move from its press point before a drag begins.</summary>
    public float DragThreshold { get; set; } = 10f;

    public GameObject? CurrentSelectedGameObject { get; private set; }

    /// <summary>The mouse pointer's event state (for tools and tests).</summary>
    public PointerEventData MousePointer => _mouse;

    /// <summary>Makes an object the selected one, sending deselect to the old and select to the new.</summary>
    public void SetSelectedGameObject(GameObject? go, BaseEventData? data = null)
    {
        if (go == CurrentSelectedGameObject) return;
        data ??= new BaseEventData();
        var old = CurrentSelectedGameObject;
        CurrentSelectedGameObject = go;
        if (old != null) ExecuteEvents.Execute<IDeselectHandler>(old, h => h.OnDeselect(data));
        if (go != null && go == CurrentSelectedGameObject) ExecuteEvents.Execute<ISelectHandler>(go, h => h.OnSelect(data));
    }

    /// <summary>True when the mouse pointer is over a UI widget that takes hits.</summary>
    public bool IsPointerOverGameObject() => IsOver(Input.MousePosition);

    /// <summary>True when the touch with this finger id (or the mouse, for a negative id) is over a UI widget.</summary>
    public bool IsPointerOverGameObject(int pointerId)
    {
        foreach (var t in Input.Touches)
            if (t.FingerId == pointerId) return IsOver(t.Position);
        return pointerId < 0 && IsOver(Input.MousePosition);
    }

    private bool IsOver(Vector2 screen)
    {
        _hits.Clear();
        CanvasWalker.Raycast(UISystem.Canvases, screen, _hits, anyOnly: true);
        bool any = _hits.Count > 0;
        _hits.Clear();
        return any;
    }

    /// <summary>Every UI widget that takes hits under a screen point, topmost first. Clears the list first.</summary>
    public void RaycastAll(Vector2 screenPosition, List<RaycastResult> results)
    {
        results.Clear();
        CanvasWalker.Raycast(UISystem.Canvases, screenPosition, results, anyOnly: false);
        if (results.Count > 1) results.Sort(CanvasWalker.CompareTopmostFirst);
    }

    /// <summary>The topmost widget under a screen point, if any.</summary>
    public bool Raycast(Vector2 screenPosition, out RaycastResult top)
    {
        RaycastAll(screenPosition, _hits);
        top = _hits.Count > 0 ? _hits[0] : default;
        _hits.Clear();
        return top.IsValid;
    }

    // frame processing -------------------------------------------------------------------

    internal void Process()
    {
        if (!Enabled) return;
        var data = _mouse;
        data.Reset();
        data.PointerId = -1;
        data.Button = PointerButton.Left;
        data.Delta = Input.MousePosition - data.Position;
        data.Position = Input.MousePosition;
        Raycast(data.Position, out var hit);
        data.PointerCurrentRaycast = hit;
        var over = hit.IsValid ? hit.GameObject : null;

        if (Input.GetMouseButtonDown(0)) Press(data, over, hit);
        if (data.PointerDrag != null && (Input.GetMouseButton(0) || Input.GetMouseButtonUp(0))) Drag(data);
        if (Input.GetMouseButtonUp(0)) Release(data, over);
        Hover(data, over);

        float scroll = Input.ScrollDelta;
        if (scroll != 0 && over != null) Scroll(data, over, scroll);
    }

    // Apart from Process so its closure is made only when the wheel turns.
    private static void Scroll(PointerEventData data, GameObject over, float scroll)
    {
        data.ScrollDelta = new Vector2(0, scroll);
        ExecuteEvents.ExecuteHierarchy<IScrollHandler>(over, h => h.OnScroll(data));
        data.ScrollDelta = Vector2.Zero;
    }

    private void Press(PointerEventData data, GameObject? over, RaycastResult hit)
    {
        data.EligibleForClick = true;
        data.Delta = Vector2.Zero;
        data.IsDragging = false;
        data.UseDragThreshold = true;
        data.PressPosition = data.Position;
        data.PressTime = Time.UnscaledTimeSinceStart;
        data.PressFrame = Time.FrameCount;
        data.PointerPressRaycast = hit;

        // pressing somewhere else drops the selection
        var selectable = ExecuteEvents.GetEventHandler<ISelectHandler>(over);
        if (selectable != CurrentSelectedGameObject) SetSelectedGameObject(null, data);

        var pressed = ExecuteEvents.ExecuteHierarchy<IPointerDownHandler>(over, h => h.OnPointerDown(data))
                      ?? ExecuteEvents.GetEventHandler<IPointerClickHandler>(over);
        data.PointerPress = pressed;
        data.RawPointerPress = over;
        data.ClickCount = 0;
        data.PointerDrag = ExecuteEvents.GetEventHandler<IDragHandler>(over);
        if (data.PointerDrag != null)
            ExecuteEvents.Execute<IInitializePotentialDragHandler>(data.PointerDrag, h => h.OnInitializePotentialDrag(data));
    }

    private void Drag(PointerEventData data)
    {
        if (!data.IsPointerMoving) return;
        if (!data.IsDragging)
        {
            float d2 = (data.Position - data.PressPosition).LengthSquared();
            if (data.UseDragThreshold && d2 < DragThreshold * DragThreshold) return;
            data.IsDragging = true;
            data.EligibleForClick = false;
            if (data.PointerPress != null && data.PointerPress != data.PointerDrag)
            {
                ExecuteEvents.Execute<IPointerUpHandler>(data.PointerPress, h => h.OnPointerUp(data));
                data.PointerPress = null;
                data.RawPointerPress = null;
            }
            ExecuteEvents.Execute<IBeginDragHandler>(data.PointerDrag, h => h.OnBeginDrag(data));
        }
        ExecuteEvents.Execute<IDragHandler>(data.PointerDrag, h => h.OnDrag(data));
    }

    private void Release(PointerEventData data, GameObject? over)
    {
        if (data.PointerPress != null) ExecuteEvents.Execute<IPointerUpHandler>(data.PointerPress, h => h.OnPointerUp(data));
        var clickHandler = ExecuteEvents.GetEventHandler<IPointerClickHandler>(over);
        if (data.PointerPress != null && data.PointerPress == clickHandler && data.EligibleForClick
            && ClickGuard.AllowsClick(data.PointerPress, data.PressTime, data.PressFrame))
        {
            data.ClickCount++;
            ExecuteEvents.Execute<IPointerClickHandler>(data.PointerPress, h => h.OnPointerClick(data));
        }
        else if (data.PointerDrag != null && data.IsDragging && over != null)
            ExecuteEvents.ExecuteHierarchy<IDropHandler>(over, h => h.OnDrop(data));

        data.EligibleForClick = false;
        data.PointerPress = null;
        data.RawPointerPress = null;
        if (data.PointerDrag != null && data.IsDragging)
            ExecuteEvents.Execute<IEndDragHandler>(data.PointerDrag, h => h.OnEndDrag(data));
        data.IsDragging = false;
        data.PointerDrag = null;
    }

    /// <summary>Exit for objects the pointer left (innermost first), enter for those it came onto (outermost first).</summary>
    private void Hover(PointerEventData data, GameObject? over)
    {
        if (over != data.PointerEnter) HoverChange(data, over);
    }

    // Apart from Hover so its closures are made only when the pointer moves onto something else.
    private void HoverChange(PointerEventData data, GameObject? over)
    {
        _chain.Clear();
        for (var t = over?.Transform; t != null; t = t.Parent) _chain.Add(t.GameObject);

        var old = data.Hovered;
        for (int i = 0; i < old.Count; i++)
        {
            var go = old[i];
            if (_chain.Contains(go) || go.IsDestroyed) continue;
            ExecuteEvents.Execute<IPointerExitHandler>(go, h => h.OnPointerExit(data));
        }
        data.PointerEnter = over;
        for (int i = _chain.Count - 1; i >= 0; i--)
        {
            var go = _chain[i];
            if (old.Contains(go)) continue;
            ExecuteEvents.Execute<IPointerEnterHandler>(go, h => h.OnPointerEnter(data));
        }
        old.Clear();
        old.AddRange(_chain);
    }
}
