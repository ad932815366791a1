using System.Numerics;
using Spellstroke.Engine.Core;
using Spellstroke.Engine.Primitives;

namespace Spellstroke.Engine.UI;

/// <summary>
/// A transform laid out inside its parent's rectangle. Anchors are normalised points of the parent rect,
/// the pivot a normalised point of this rect; the anchored position is the pivot's offset from the anchor
/// reference point, and the size delta what the rect adds to the distance between the anchors.
/// The base <see cref="Transform.LocalPosition"/> always holds the pivot's position in the parent's space,
/// so world positions and matrices work as for any transform; writing it moves the anchored position.
/// </summary>
public class RectTransform : Transform
{
    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _anchoredPosition;
    private Vector2 _sizeDelta = new(100, 100);

    // derived layout
    private Vector2 _size = new(100, 100);
    private Vector2 _anchorReference;
    private Transform? _layoutParent;
    private Rect _seenParentRect;
    private bool _laidOut;
    private bool _writing;
    private Vector2 _knownLocal;

    private int _clipRequests;
    private int _clipSources;

    /// <summary>While above 0, the rect clips its children's drawing and hits (scroll viewports).</summary>
    internal int ClipRequests
    {
        get => _clipRequests;
        set
        {
            bool was = _clipRequests > 0, now = value > 0;
            _clipRequests = value;
            if (was != now) AddClipSource(now ? 1 : -1);
        }
    }

    /// <summary>True while something clips at this rect (clip requests, a live mask or rect mask).</summary>
    internal bool ClipsChildren => _clipSources > 0;

    /// <summary>Counts a clip request, mask or rect mask starting (1) or stopping (-1) on this rect.</summary>
    internal void AddClipSource(int delta)
    {
        bool was = _clipSources > 0;
        _clipSources += delta;
        bool now = _clipSources > 0;
        if (was != now) AddToSubtree(0, now ? 1 : -1);
    }

    // A raycast's answer for this rect, kept for the rest of that raycast (see CanvasWalker.Reach).
    internal int HitStamp;
    internal bool HitReached;
    internal bool HitOpen;
    internal int HitRoot;
    internal UIWalkState HitState;

    // Rects never laid out yet: a pointer raycast lays out those it reaches, as a walk of the whole canvas did.
    private static readonly List<RectTransform> Unlaid = new();
    private static int _unlaidKept;

    internal bool LaidOut => _laidOut;

    protected internal override void OnAttached()
    {
        base.OnAttached();
        Unlaid.Add(this);
        if (Unlaid.Count > 2 * _unlaidKept + 256) _unlaidKept = DropLaidOut(Unlaid);
    }

    /// <summary>The rects not laid out yet (some may be laid out or destroyed since: see <see cref="DropLaidOut"/>).</summary>
    internal static List<RectTransform> UnlaidRects => Unlaid;

    /// <summary>Removes the rects laid out or destroyed since they were listed; returns how many are left.</summary>
    internal static int DropLaidOut(List<RectTransform> list)
    {
        int n = 0;
        for (int i = 0; i < list.Count; i++)
        {
            var r = list[i];
            if (r._laidOut || r.IsDestroyed) continue;
            list[n++] = r;
        }
        list.RemoveRange(n, list.Count - n);
        return n;
    }

    internal static void ResetUnlaid() { Unlaid.Clear(); _unlaidKept = 0; }

    public Vector2 AnchorMin { get => _anchorMin; set { if (_anchorMin == value) return; _anchorMin = value; Relayout(); } }
    public Vector2 AnchorMax { get => _anchorMax; set { if (_anchorMax == value) return; _anchorMax = value; Relayout(); } }

    public Vector2 Pivot
    {
        get => _pivot;
        set { if (_pivot == value) return; _pivot = value; Relayout(forceChildren: true); }
    }

    public Vector2 AnchoredPosition
    {
        get => _anchoredPosition;
        set
        {
            EnsureLayout();
            _anchoredPosition = value;
            WriteLocal(_anchorReference + value);
        }
    }

    public Vector2 SizeDelta { get => _sizeDelta; set { if (_sizeDelta == value) return; _sizeDelta = value; Relayout(); } }

    /// <summary>The rectangle in local space, relative to the pivot.</summary>
    public Rect Rect
    {
        get
        {
            EnsureLayout();
            return new Rect(-_pivot.X * _size.X, -_pivot.Y * _size.Y, _size.X, _size.Y);
        }
    }

    /// <summary>Offset of the lower-left corner from the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => _anchoredPosition - _sizeDelta * _pivot;
        set
        {
            var offset = value - OffsetMin;
            _sizeDelta -= offset;
            _anchoredPosition += offset * (Vector2.One - _pivot);
            Relayout();
        }
    }

    /// <summary>Offset of the upper-right corner from the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => _anchoredPosition + _sizeDelta * (Vector2.One - _pivot);
        set
        {
            var offset = value - OffsetMax;
            _sizeDelta += offset;
            _anchoredPosition += offset * _pivot;
            Relayout();
        }
    }

    /// <summary>Makes the rect this size along one axis with the anchors it has; the other axis stays.</summary>
    public void SetSizeWithCurrentAnchors(RectAxis axis, float size)
    {
        var parentSize = ParentRect.Size;
        var d = _sizeDelta;
        if (axis == RectAxis.Horizontal) d.X = size - parentSize.X * (_anchorMax.X - _anchorMin.X);
        else d.Y = size - parentSize.Y * (_anchorMax.Y - _anchorMin.Y);
        SizeDelta = d;
    }

    /// <summary>Corners in local space: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetLocalCorners(Vector3[] corners)
    {
        CheckCorners(corners);
        var r = Rect;
        corners[0] = new Vector3(r.xMin, r.yMin, 0);
        corners[1] = new Vector3(r.xMin, r.yMax, 0);
        corners[2] = new Vector3(r.xMax, r.yMax, 0);
        corners[3] = new Vector3(r.xMax, r.yMin, 0);
    }

    /// <summary>Corners in world space (z = the world depth), in the order of <see cref="GetLocalCorners"/>.</summary>
    public void GetWorldCorners(Vector3[] corners)
    {
        CheckCorners(corners);
        var r = Rect;
        var m = LocalToWorld;
        float z = Position.Z;
        corners[0] = new Vector3(Vector2.Transform(new Vector2(r.xMin, r.yMin), m), z);
        corners[1] = new Vector3(Vector2.Transform(new Vector2(r.xMin, r.yMax), m), z);
        corners[2] = new Vector3(Vector2.Transform(new Vector2(r.xMax, r.yMax), m), z);
        corners[3] = new Vector3(Vector2.Transform(new Vector2(r.xMax, r.yMin), m), z);
    }

    /// <summary>World corners as 2D points in the same order, with no allocation.</summary>
    internal void GetWorldCorners2(Span<Vector2> corners)
    {
        var r = Rect;
        var m = LocalToWorld;
        corners[0] = Vector2.Transform(new Vector2(r.xMin, r.yMin), m);
        corners[1] = Vector2.Transform(new Vector2(r.xMin, r.yMax), m);
        corners[2] = Vector2.Transform(new Vector2(r.xMax, r.yMax), m);
        corners[3] = Vector2.Transform(new Vector2(r.xMax, r.yMin), m);
    }

    /// <summary>The axis-aligned world bounds of the rect.</summary>
    internal Rect WorldBounds()
    {
        Span<Vector2> c = stackalloc Vector2[4];
        GetWorldCorners2(c);
        var min = Vector2.Min(Vector2.Min(c[0], c[1]), Vector2.Min(c[2], c[3]));
        var max = Vector2.Max(Vector2.Max(c[0], c[1]), Vector2.Max(c[2], c[3]));
        return Rect.MinMax(min, max);
    }

    /// <summary>True when a world point falls inside the rect (false for a rect squashed to nothing).</summary>
    internal bool ContainsWorldPoint(Vector2 world)
    {
        if (!Matrix3x2.Invert(LocalToWorld, out var inv)) return false;
        return Rect.Contains(Vector2.Transform(world, inv));
    }

    private static void CheckCorners(Vector3[] corners)
    {
        ArgumentNullException.ThrowIfNull(corners);
        if (corners.Length < 4) throw new ArgumentException("corners need an array of 4", nameof(corners));
    }

    // layout ---------------------------------------------------------------------

    private Rect ParentRect => Parent is RectTransform p ? p.Rect : default;

    /// <summary>Lays the rect out again if its parent or the parent's rect changed since the last layout.</summary>
    internal void EnsureLayout()
    {
        var pr = ParentRect;
        if (!_laidOut || Parent != _layoutParent || pr != _seenParentRect) Relayout(pr, false);
    }

    private void Relayout(bool forceChildren = false) => Relayout(ParentRect, forceChildren);

    private void Relayout(Rect parentRect, bool forceChildren)
    {
        var aMin = parentRect.Min + parentRect.Size * _anchorMin;
        var aMax = parentRect.Min + parentRect.Size * _anchorMax;
        var size = aMax - aMin + _sizeDelta;
        _anchorReference = aMin + (aMax - aMin) * _pivot;
        bool sizeChanged = size != _size;
        _size = size;
        _layoutParent = Parent;
        _seenParentRect = parentRect;
        _laidOut = true;
        WriteLocal(_anchorReference + _anchoredPosition);
        if (sizeChanged || forceChildren) RelayoutChildren();
    }

    private void RelayoutChildren()
    {
        var rect = new Rect(-_pivot.X * _size.X, -_pivot.Y * _size.Y, _size.X, _size.Y);
        for (int i = 0; i < ChildCount; i++)
            if (GetChild(i) is RectTransform c) c.Relayout(rect, false);
    }

    private void WriteLocal(Vector2 local)
    {
        _knownLocal = local;
        var lp = LocalPosition;
        if (lp.X == local.X && lp.Y == local.Y) return;
        _writing = true;
        try { LocalPosition = new Vector3(local, lp.Z); }
        finally { _writing = false; }
    }

    protected override void OnChanged()
    {
        if (_writing) return;
        var lp = LocalPosition;
        var local = new Vector2(lp.X, lp.Y);
        bool moved = local != _knownLocal;
        if (Parent != _layoutParent || !_laidOut)
        {
            // reparented: a moved local position means the world position was kept, else the anchored values are
            Relayout(ParentRect, false);
            if (moved) TakeLocal(local);
        }
        else if (moved) TakeLocal(local);
    }

    private void TakeLocal(Vector2 local)
    {
        _anchoredPosition = local - _anchorReference;
        _knownLocal = local;
        var lp = LocalPosition;
        if (lp.X != local.X || lp.Y != local.Y) WriteLocal(local);
    }
}
