using System.Numerics;
using Spellstroke.Engine.Core;
using Spellstroke.Engine.Primitives;
using Spellstroke.Engine.UI;

namespace Spellstroke.Game.Battle.Units;

/// <summary>
/// An on-screen stick on a UI rectangle: pressing or dragging inside it points <see cref="Direction"/> from
/// the rectangle's centre towards the finger (length up to 1 at the rim), releasing centres it. The knob,
/// when set, follows the finger inside the rim.
/// Moments: OnDisable centres the stick.
/// </summary>
public class Joystick : Behaviour, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    /// <summary>The knob's rectangle (a child of the stick's), or null.</summary>
    public RectTransform? knob;

    /// <summary>The stick's direction: zero when centred, at most length 1.</summary>
    public Vector2 Direction { get; private set; }

    public void OnPointerDown(PointerEventData eventData) => Point(eventData.Position);

    public void OnDrag(PointerEventData eventData) => Point(eventData.Position);

    public void OnPointerUp(PointerEventData eventData) => Centre();

    protected override void OnDisable() => Centre();

    /// <summary>Points the stick at a screen point.</summary>
    public void Point(Vector2 screenPoint)
    {
        if (Transform is not RectTransform rt || !RectTransformUtility.ScreenPointToLocalPointInRectangle(rt, screenPoint, out var local))
            return;
        var r = rt.Rect;
        var centre = r.Center;
        float radius = MathF.Min(r.Width, r.Height) * 0.5f;
        if (radius <= 0) return;
        var d = (local - centre) / radius;
        if (d.LengthSquared() > 1f) d = Vector2.Normalize(d);
        Direction = d;
        if (knob != null) knob.AnchoredPosition = d * radius;
    }

    public void Centre()
    {
        Direction = Vector2.Zero;
        if (knob != null) knob.AnchoredPosition = Vector2.Zero;
    }
}
