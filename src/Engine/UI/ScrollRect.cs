/*
 * Every movement here follows one path: work out a candidate anchored position, ask
 * CalculateOffset how far that would leave the content outside its limits, then apply the result
 * through SetContentAnchoredPosition. The limits come from two cached rects in the viewport's
 * space, which UpdateBounds refreshes and which must be current before CalculateOffset reads them.
 * Drag and wheel handlers move the content as soon as their event arrives, while LateUpdate adds
 * the spring and the glide, measures the drag speed and reports changes. The normalized setters
 * bypass the limits and write the position directly.
 */
using System.Numerics;
using Spellstroke.Engine.Core;
using Spellstroke.Engine.Primitives;
using Spellstroke.Engine.Timing;

namespace Spellstroke.Engine.UI;

/// <summary>
/// A scroll view: dragging moves <see cref="Content"/> (its anchored position) inside <see cref="Viewport"/>
/// (this object's rect when not set) along the enabled axes. Past the content's edges it springs back
/// (elastic, with rubber-band resistance while dragged) or stops (clamped); after a release it keeps moving by
/// <see cref="Velocity"/>, slowed by <see cref="DecelerationRate"/> per second. Content smaller than the
/// viewport counts as the viewport's size, aligned by its pivot. The viewport clips the content's drawing and
/// hits. <see cref="OnValueChanged"/> gets <see cref="NormalizedPosition"/> whenever the content, its size or
/// the viewport moved. Motion runs on the unscaled clock.
/// Moments: movement and the value-changed event happen in LateUpdate; the clipping holds while enabled.
/// </summary>
public class ScrollRect : Behaviour, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    private RectTransform? _viewport;
    /// <summary>
    /// The rect that currently holds this view's clip request, or null while disabled. It is
    /// remembered separately so that the count is given back to the same rect that received it.
    /// </summary>
    private RectTransform? _clipTarget;
    private Vector2 _velocity;
    private bool _dragging;
    private bool _scrolling;
    private Vector2 _pointerStartLocal;
    /// <summary>
    /// Content position when the drag began; OnDrag adds the whole pointer travel to it.
    /// </summary>
    private Vector2 _contentStartPosition;
    private Rect _viewBounds;
    private Rect _contentBounds;
    private bool _hasPrev;
    private Rect _prevViewBounds;
    private Rect _prevContentBounds;
    /// <summary>
    /// State at the last reported change. LateUpdate compares against it to decide on the event and
    /// also derives the drag velocity from it.
    /// </summary>
    private Vector2 _prevPosition;

    public RectTransform? Content { get; set; }

    public RectTransform? Viewport
    {
        get => _viewport;
        set
        {
            _viewport = value;
            // A null clip target means the view is not enabled, so OnEnable will make the request
            // later. Otherwise the request moves from the old rect to the new one, keeping both
            // counts balanced.
            if (_clipTarget == null) return;
            _clipTarget.ClipRequests--;
            _clipTarget = ViewRect;
            _clipTarget.ClipRequests++;
        }
    }

    public bool Horizontal { get; set; } = true;
    public bool Vertical { get; set; } = true;
    public ScrollMovementType MovementType { get; set; } = ScrollMovementType.Elastic;
    /// <summary>Seconds the spring takes to bring the content back (roughly).</summary>
    public float Elasticity { get; set; } = 0.1f;
    public bool Inertia { get; set; } = true;
    /// <summary>Share of the speed left after one second.</summary>
    public float DecelerationRate { get; set; } = 0.135f;
    /// <summary>Content units per scroll-wheel unit.</summary>
    public float ScrollSensitivity { get; set; } = 1f;

    public UIEvent<Vector2> OnValueChanged { get; } = new();

    /// <summary>Content units per second.</summary>
    public Vector2 Velocity { get => _velocity; set => _velocity = value; }

    public bool IsDragging => _dragging;

    public RectTransform ViewRect => _viewport ?? (RectTransform)Transform;

    /// <summary>The viewport's rect in its own space.</summary>
    public Rect ViewBounds { get { UpdateBounds(); return _viewBounds; } }

    /// <summary>The content's bounds in the viewport's space, padded to at least the viewport's size.</summary>
    public Rect ContentBounds { get { UpdateBounds(); return _contentBounds; } }

    public void StopMovement() => _velocity = Vector2.Zero;

    protected internal override void OnAttached()
    {
        base.OnAttached();
        // ViewRect casts the transform without checking, so a wrong transform type is rejected
        // here.
        if (GameObject.Transform is not RectTransform)
            throw new InvalidOperationException($"ScrollRect on '{GameObject.Name}' needs a RectTransform: create the object with transform: new RectTransform()");
    }

    protected override void OnEnable()
    {
        _clipTarget = ViewRect;
        _clipTarget.ClipRequests++;
    }

    protected override void OnDisable()
    {
        // The previous-state fields are kept, so enabling again raises no event unless something
        // differs from the last report.
        if (_clipTarget != null) _clipTarget.ClipRequests--;
        _clipTarget = null;
        _dragging = false;
        _scrolling = false;
        _velocity = Vector2.Zero;
    }

    // positions ----------------------------------------------------------------------------------

    /// <summary>0 shows the content's left (bottom) edge, 1 its right (top) edge.</summary>
    public Vector2 NormalizedPosition
    {
        get => new(HorizontalNormalizedPosition, VerticalNormalizedPosition);
        set { SetNormalized(value.X, 0); SetNormalized(value.Y, 1); }
    }

    public float HorizontalNormalizedPosition { get => GetNormalized(0); set => SetNormalized(value, 0); }
    public float VerticalNormalizedPosition { get => GetNormalized(1); set => SetNormalized(value, 1); }

    /// <summary>
    /// Divides the hidden length before the view's low edge by the whole hidden length. With a view
    /// of 0..100 and content of -50..250 this gives 50 / 200 = 0.25. The result is not clamped, so
    /// content pulled past an edge reads below 0 or above 1.
    /// </summary>
    private float GetNormalized(int axis)
    {
        UpdateBounds();
        float content = Get(_contentBounds.Size, axis), view = Get(_viewBounds.Size, axis);
        float viewMin = Get(_viewBounds.Min, axis), contentMin = Get(_contentBounds.Min, axis);
        // Nothing is hidden when the content is no larger than the view, so the division is
        // avoided and the answer is just one end or the other.
        if (content <= view + 1e-4f) return viewMin > contentMin + 1e-4f ? 1 : 0;
        return (viewMin - contentMin) / (content - view);
    }

    /// <summary>
    /// Inverse of GetNormalized: finds where the content's low edge must lie and shifts the
    /// anchored position by the difference. For a view of 0..100, content 300 long and value 0.25,
    /// the edge belongs at 0 - 0.25 * 200 = -50. Values outside 0..1 are accepted and place the
    /// content past its edge, and the Horizontal and Vertical switches are not consulted.
    /// </summary>
    private void SetNormalized(float value, int axis)
    {
        if (Content == null || !float.IsFinite(value)) return;
        UpdateBounds();
        float hidden = Get(_contentBounds.Size, axis) - Get(_viewBounds.Size, axis);
        float contentMin = Get(_viewBounds.Min, axis) - value * hidden;
        var pos = Content.AnchoredPosition;
        float target = Get(pos, axis) + contentMin - Get(_contentBounds.Min, axis);
        // Differences up to 0.01 count as already there, and then the velocity is left running
        // too.
        if (MathF.Abs(Get(pos, axis) - target) <= 0.01f) return;
        Content.AnchoredPosition = Set(pos, axis, target);
        _velocity = Set(_velocity, axis, 0);
        UpdateBounds();
    }

    private static float Get(Vector2 v, int axis) => axis == 0 ? v.X : v.Y;
    private static Vector2 Set(Vector2 v, int axis, float value) => axis == 0 ? new Vector2(value, v.Y) : new Vector2(v.X, value);

    // bounds -------------------------------------------------------------------------------------

    private void UpdateBounds()
    {
        // The content's four corners are taken through world space into the view's space and
        // boxed, so a scaled or rotated content gets its axis-aligned bounds.
        var view = ViewRect;
        _viewBounds = view.Rect;
        if (Content == null) { _contentBounds = default; return; }

        Span<Vector2> c = stackalloc Vector2[4];
        Content.GetWorldCorners2(c);
        // A view transform that cannot be inverted, such as one with zero scale, gives no usable
        // corners. Using the view's own rect makes CalculateOffset return zero.
        if (!Matrix3x2.Invert(view.LocalToWorld, out var inv)) { _contentBounds = _viewBounds; return; }
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (int i = 0; i < 4; i++)
        {
            var p = Vector2.Transform(c[i], inv);
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }
        var size = max - min;
        var centre = (min + max) * 0.5f;
        // content smaller than the view behaves as the view's size, placed by its pivot
        var excess = _viewBounds.Size - size;
        var pivot = Content.Pivot;
        // Padding grows away from the pivot. For a view of 0..100, content of 0..60 and pivot 0,
        // the excess is 40, the centre moves from 30 to 50 and the bounds become 0..100, so the
        // left edge stays put.
        if (excess.X > 0) { centre.X -= excess.X * (pivot.X - 0.5f); size.X = _viewBounds.Width; }
        if (excess.Y > 0) { centre.Y -= excess.Y * (pivot.Y - 0.5f); size.Y = _viewBounds.Height; }
        _contentBounds = new Rect(centre.X - size.X / 2, centre.Y - size.Y / 2, size.X, size.Y);
    }

    /// <summary>How far the content must move to be back inside its limits after moving by delta.</summary>
    private Vector2 CalculateOffset(Vector2 delta)
    {
        // Works on the cached bounds, so delta must be measured from the content's present
        // position. With a view of 0..100 and content of 0..300, a delta of +20 opens a gap on the
        // left and returns -20, while -230 leaves the right edge at 70 and returns +30. A disabled
        // axis returns 0.
        var offset = Vector2.Zero;
        if (MovementType == ScrollMovementType.Unrestricted) return offset;
        var min = _contentBounds.Min;
        var max = _contentBounds.Max;
        if (Horizontal)
        {
            min.X += delta.X; max.X += delta.X;
            float minOffset = _viewBounds.xMin - min.X, maxOffset = _viewBounds.xMax - max.X;
            if (minOffset < -0.001f) offset.X = minOffset;
            else if (maxOffset > 0.001f) offset.X = maxOffset;
        }
        if (Vertical)
        {
            min.Y += delta.Y; max.Y += delta.Y;
            float minOffset = _viewBounds.yMin - min.Y, maxOffset = _viewBounds.yMax - max.Y;
            if (maxOffset > 0.001f) offset.Y = maxOffset;
            else if (minOffset < -0.001f) offset.Y = minOffset;
        }
        return offset;
    }

    private void SetContentAnchoredPosition(Vector2 position)
    {
        // Callers must have checked Content for null. Movement on a disabled axis is dropped here,
        // and the bounds are refreshed after a real move so later reads match the new position.
        var cur = Content!.AnchoredPosition;
        if (!Horizontal) position.X = cur.X;
        if (!Vertical) position.Y = cur.Y;
        if (position == cur) return;
        Content.AnchoredPosition = position;
        UpdateBounds();
    }

    /// <summary>
    /// Turns the distance pulled past an edge into the smaller distance shown. It keeps the sign
    /// and approaches the view's size without reaching it: pulling 100 past the edge of a 100-unit
    /// view shows 100 * (1 - 1 / 1.55), about 35.5.
    /// </summary>
    private static float RubberDelta(float overStretching, float viewSize) =>
        viewSize <= 0 ? 0 : (1 - 1 / (MathF.Abs(overStretching) * 0.55f / viewSize + 1)) * viewSize * MathF.Sign(overStretching);

    // frame ----------------------------------------------------------------------------------------

    protected override void LateUpdate()
    {
        if (Content == null) return;
        UpdateBounds();
        float dt = Time.UnscaledDeltaTime;
        var offset = CalculateOffset(Vector2.Zero);
        // With no time elapsed nothing moves and no speed is computed, which avoids dividing by
        // zero, but changes are still reported below.
        if (dt > 0)
        {
            if (!_dragging && (offset != Vector2.Zero || _velocity != Vector2.Zero))
            {
                var cur = Content.AnchoredPosition;
                var pos = cur;
                for (int axis = 0; axis < 2; axis++)
                {
                    float off = Get(offset, axis);
                    float v = Get(_velocity, axis);
                    if (MovementType == ScrollMovementType.Elastic && off != 0)
                    {
                        // A wheel step since the last frame makes the spring three times slower
                        // for this frame, so it fights the wheel less.
                        float smooth = _scrolling ? Elasticity * 3 : Elasticity;
                        float p = SmoothDamp(Get(cur, axis), Get(cur, axis) + off, ref v, smooth, dt);
                        if (MathF.Abs(v) < 1) v = 0;
                        pos = Set(pos, axis, p);
                    }
                    else if (Inertia)
                    {
                        // Raising the rate to the elapsed time makes the slowdown independent of
                        // frame rate: at 0.135, two half-second steps each keep about 0.367 of the
                        // speed, which multiplies back to 0.135.
                        v *= MathF.Pow(DecelerationRate, dt);
                        // Speeds below one unit per second are cut to zero; otherwise the decay
                        // would go on shrinking them with no visible motion.
                        if (MathF.Abs(v) < 1) v = 0;
                        pos = Set(pos, axis, Get(pos, axis) + v * dt);
                    }
                    else v = 0;
                    _velocity = Set(_velocity, axis, v);
                }
                if (MovementType == ScrollMovementType.Clamped)
                {
                    // The bounds still describe the position before this step, so the step is
                    // passed as delta and any part beyond the edge is taken back.
                    offset = CalculateOffset(pos - cur);
                    pos += offset;
                }
                SetContentAnchoredPosition(pos);
            }
            if (_dragging && Inertia)
            {
                // Content movement since the last report gives the drag speed, so this must run
                // before the previous position is overwritten below. Blending by dt * 10 smooths
                // it: a 0.02 s frame takes 20% of the new speed, and frames of 0.1 s or longer
                // take all of it. Holding still before release therefore lets the speed fade.
                var newVelocity = (Content.AnchoredPosition - _prevPosition) / dt;
                _velocity = Vector2.Lerp(_velocity, newVelocity, MathF.Min(1f, dt * 10));
            }
        }

        if (!_hasPrev || _viewBounds != _prevViewBounds || _contentBounds != _prevContentBounds || Content.AnchoredPosition != _prevPosition)
        {
            // The state is stored before the event is raised, so a handler that moves the content
            // again causes another report on the next frame.
            _hasPrev = true;
            _prevViewBounds = _viewBounds;
            _prevContentBounds = _contentBounds;
            _prevPosition = Content.AnchoredPosition;
            OnValueChanged.Invoke(NormalizedPosition);
        }
        _scrolling = false;
    }

    /// <summary>A critically damped spring towards the target.</summary>
    private static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float dt)
    {
        // The floor keeps a zero Elasticity from dividing by zero.
        smoothTime = MathF.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime;
        float x = omega * dt;
        // Polynomial approximation of e^-x. From 0 towards 10 at rest, with smoothTime 0.1 and dt
        // 0.02, x is 0.4 and this is about 0.67, so the step ends near 0.62 with a velocity of
        // about 53.6.
        float exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        float change = current - target;
        float temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * exp;
        float output = target + (change + temp) * exp;
        // never overshoot
        if ((target - current > 0) == (output > target))
        {
            output = target;
            velocity = dt > 0 ? (output - target) / dt : 0;
        }
        return output;
    }

    // pointer --------------------------------------------------------------------------------------

    public void OnInitializePotentialDrag(PointerEventData eventData)
    {
        // Pressing stops a glide at once, even if no drag follows.
        if (eventData.Button == PointerButton.Left) _velocity = Vector2.Zero;
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left || !IsActiveAndEnabled || Content == null) return;
        UpdateBounds();
        // The pointer is measured in the view's space, which stays still while the content moves
        // under it.
        RectTransformUtility.ScreenPointToLocalPointInRectangle(ViewRect, eventData.Position, out _pointerStartLocal);
        _contentStartPosition = Content.AnchoredPosition;
        _dragging = true;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!_dragging || eventData.Button != PointerButton.Left || !IsActiveAndEnabled || Content == null) return;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(ViewRect, eventData.Position, out var local)) return;
        UpdateBounds();
        // Computed from the start of the drag rather than from the last event, so limits and
        // resistance do not accumulate and the content meets the pointer again when it returns.
        var pos = _contentStartPosition + (local - _pointerStartLocal);
        var offset = CalculateOffset(pos - Content.AnchoredPosition);
        pos += offset;
        if (MovementType == ScrollMovementType.Elastic)
        {
            // The offset has just put the content exactly at its edge; subtracting the damped
            // overshoot lets it go past by that smaller amount.
            if (offset.X != 0) pos.X -= RubberDelta(offset.X, _viewBounds.Width);
            if (offset.Y != 0) pos.Y -= RubberDelta(offset.Y, _viewBounds.Height);
        }
        SetContentAnchoredPosition(pos);
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        // Velocity is kept, and LateUpdate glides on from it.
        if (eventData.Button == PointerButton.Left) _dragging = false;
    }

    public void OnScroll(PointerEventData eventData)
    {
        if (!IsActiveAndEnabled || Content == null) return;
        UpdateBounds();
        var delta = eventData.ScrollDelta;
        // A positive vertical wheel value lowers the content, which raises the vertical normalized
        // position towards the top edge.
        delta.Y = -delta.Y;
        if (Vertical && !Horizontal)
        {
            // With one axis enabled, the stronger wheel direction drives it: after the flip, (3,
            // -1) scrolls vertically by 3.
            if (MathF.Abs(delta.X) > MathF.Abs(delta.Y)) delta.Y = delta.X;
            delta.X = 0;
        }
        if (Horizontal && !Vertical)
        {
            if (MathF.Abs(delta.Y) > MathF.Abs(delta.X)) delta.X = delta.Y;
            delta.Y = 0;
        }
        _scrolling = true;
        var pos = Content.AnchoredPosition + delta * ScrollSensitivity;
        // Only clamped views stop at the edge here; an elastic one may pass it and is pulled back
        // by LateUpdate.
        if (MovementType == ScrollMovementType.Clamped) pos += CalculateOffset(pos - Content.AnchoredPosition);
        SetContentAnchoredPosition(pos);
    }
}
