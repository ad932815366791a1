using System.Numerics;
using Spellstroke.Engine.Devices;

namespace Spellstroke.Engine.Core;

/// <summary>
/// Position (z is depth), rotation about z in degrees and scale, relative to the parent.
/// World values are computed through the parent chain; the local matrix is kept until a local value changes.
/// Children sit in a <see cref="SlotList{T}"/>: one that leaves or moves to the end leaves a hole closed at the
/// next read, so a long child list (the damage canvas) does not shift at every move.
/// </summary>
public class Transform : Component, ISlotted
{
    private Transform? _parent;
    // a child leaving (or moving to the end) leaves a hole in its slot, closed at the next read by index;
    // made at the first child (most objects are leaves)
    private SlotList<Transform>? _children;
    private SlotList<Transform> Kids => _children ??= new();
    private int _slot = -1;
    int ISlotted.Slot { get => _slot; set => _slot = value; }
    private Vector3 _localPosition;
    private float _localRotation;
    private Vector3 _localScale = Vector3.One;

    /// <summary>
    /// Counts the UI keeps for this object and everything under it (live widgets, clipping rects), so a pointer
    /// hit's drawing order is found without walking the canvas. A reparent carries them to the new parents.
    /// </summary>
    internal int SubtreeGraphics, SubtreeClips;

    internal void AddToSubtree(int graphics, int clips)
    {
        for (var t = this; t != null; t = t._parent) { t.SubtreeGraphics += graphics; t.SubtreeClips += clips; }
    }

    /// <summary>Bumped on every local change of this transform (parents' changes are not counted here).</summary>
    public int Version { get; private set; }

    public Transform? Parent => _parent;
    public int ChildCount => _children?.Count ?? 0;
    public Transform GetChild(int index) => (_children ?? throw new ArgumentOutOfRangeException(nameof(index))).Items[index];
    public IReadOnlyList<Transform> Children => Kids.Items;
    public Transform Root { get { var t = this; while (t._parent != null) t = t._parent; return t; } }

    public Vector3 LocalPosition { get => _localPosition; set { _localPosition = value; Touch(); } }
    /// <summary>Rotation about z in degrees.</summary>
    public float LocalRotation { get => _localRotation; set { _localRotation = value; Touch(); } }
    public Vector3 LocalScale { get => _localScale; set { _localScale = value; Touch(); } }

    protected void Touch()
    {
        Version++;
        _matrixStale = true;
        OnChanged();
    }

    /// <summary>Called after any local change (subclasses keep derived values in step).</summary>
    protected virtual void OnChanged() { }

    /// <summary>Matrix from local space to world space (x, y only).</summary>
    public Matrix3x2 LocalToWorld
    {
        get
        {
            var m = LocalMatrix;
            for (var p = _parent; p != null; p = p._parent) m *= p.LocalMatrix;
            return m;
        }
    }

    public Matrix3x2 WorldToLocal => Matrix3x2.Invert(LocalToWorld, out var inv) ? inv : Matrix3x2.Identity;

    // Made again only after a local change: world reads far outnumber moves, and a parent's matrix is read by
    // every child's world position. The same product as made fresh, so the same floats.
    private Matrix3x2 _localMatrix;
    private bool _matrixStale = true;

    private Matrix3x2 LocalMatrix
    {
        get
        {
            if (_matrixStale)
            {
                _localMatrix =
                    Matrix3x2.CreateScale(_localScale.X, _localScale.Y) *
                    Matrix3x2.CreateRotation(_localRotation * MathF.PI / 180f) *
                    Matrix3x2.CreateTranslation(_localPosition.X, _localPosition.Y);
                _matrixStale = false;
            }
            return _localMatrix;
        }
    }

    private float WorldZ
    {
        get
        {
            float z = _localPosition.Z;
            for (var p = _parent; p != null; p = p._parent) z += p._localPosition.Z;
            return z;
        }
    }

    /// <summary>World position; z is the sum of the local depths up the chain.</summary>
    public Vector3 Position
    {
        get
        {
            if (_parent == null) return _localPosition;
            var p = Vector2.Transform(new Vector2(_localPosition.X, _localPosition.Y), _parent.LocalToWorld);
            return new Vector3(p, WorldZ);
        }
        set
        {
            if (_parent == null) { LocalPosition = value; return; }
            var p = Vector2.Transform(new Vector2(value.X, value.Y), _parent.WorldToLocal);
            LocalPosition = new Vector3(p, value.Z - _parent.WorldZ);
        }
    }

    /// <summary>World position as x, y.</summary>
    public Vector2 Position2 { get { var p = Position; return new Vector2(p.X, p.Y); } set => Position = new Vector3(value, Position.Z); }

    /// <summary>World rotation about z in degrees.</summary>
    public float Rotation
    {
        get { float r = _localRotation; for (var p = _parent; p != null; p = p._parent) r += p._localRotation; return r; }
        set => LocalRotation = value - (_parent?.Rotation ?? 0f);
    }

    /// <summary>World scale (product of the local scales up the chain).</summary>
    public Vector3 LossyScale
    {
        get { var s = _localScale; for (var p = _parent; p != null; p = p._parent) s *= p._localScale; return s; }
    }

    /// <summary>The local x axis in world space (unit length).</summary>
    public Vector2 Right { get { float a = Rotation * MathF.PI / 180f; return new Vector2(MathF.Cos(a), MathF.Sin(a)); } }
    public Vector2 Up { get { float a = Rotation * MathF.PI / 180f; return new Vector2(-MathF.Sin(a), MathF.Cos(a)); } }

    public Vector2 TransformPoint(Vector2 local) => Vector2.Transform(local, LocalToWorld);
    public Vector2 InverseTransformPoint(Vector2 world) => Vector2.Transform(world, WorldToLocal);

    public void Translate(Vector3 delta) => Position += delta;

    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == _parent) return;
        for (var p = parent; p != null; p = p._parent)
            if (p == this) throw new InvalidOperationException($"Cannot parent {Name} under its own child");
        Vector3 pos = Position; float rot = Rotation; Vector3 scale = LossyScale;
        bool wasActive = GameObject.ActiveInHierarchy;
        var old = _parent;
        old?._children?.Remove(this);
        _parent = parent;
        parent?.Kids.Add(this);
        if ((SubtreeGraphics | SubtreeClips) != 0)
        {
            old?.AddToSubtree(-SubtreeGraphics, -SubtreeClips);
            parent?.AddToSubtree(SubtreeGraphics, SubtreeClips);
        }
        GameObject.OnReparented(parent);
        if (worldPositionStays)
        {
            Position = pos; Rotation = rot;
            var ps = parent?.LossyScale ?? Vector3.One;
            LocalScale = new Vector3(Div(scale.X, ps.X), Div(scale.Y, ps.Y), Div(scale.Z, ps.Z));
        }
        else Touch();
        if (wasActive != GameObject.ActiveInHierarchy) World.RefreshHierarchy(GameObject);
    }

    private static float Div(float a, float b) => b == 0 ? a : a / b;

    public int GetSiblingIndex()
    {
        return _parent == null ? GameObject.RootIndex() : _parent.Kids.IndexOf(this);
    }

    public void SetSiblingIndex(int index)
    {
        var p = _parent;
        if (p == null) { GameObject.SetRootIndex(index); return; }
        // to the end: no shift of the siblings after it
        if (index >= p.ChildCount - 1) p.Kids.MoveToEnd(this);
        else p.Kids.Move(this, index);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>A child by name, or a path of names separated by '/'.</summary>
    public Transform? Find(string path)
    {
        Transform? cur = this;
        foreach (var part in path.Split('/'))
        {
            cur = cur!._children?.Items.FirstOrDefault(c => c.Name == part);
            if (cur == null) return null;
        }
        return cur;
    }

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t != null; t = t._parent) if (t == other) return true;
        return false;
    }

    internal void DetachChild(Transform child)
    {
        if (_children == null || !_children.Remove(child)) return;
        if ((child.SubtreeGraphics | child.SubtreeClips) != 0) AddToSubtree(-child.SubtreeGraphics, -child.SubtreeClips);
    }

    /// <summary>Sets the parent at creation (no world-position keeping, no moments).</summary>
    internal void SetParentQuiet(Transform parent)
    {
        _parent = parent;
        parent.Kids.Add(this);
    }
}
