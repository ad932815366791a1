using System.Numerics;
using Spellstroke.Engine.Devices;

namespace Spellstroke.Engine.Core;

/// <summary>
/// Position (z is depth), rotation about z in degrees and scale, relative to the parent.
/// World values are computed through the parent chain.
/// </summary>
public class Transform : Component
{
    private Transform? _parent;
    // A child leaving (or moving to the end) leaves a hole (null) in its slot; holes are closed on the next read
    // by index or enumeration, or once they are half the list, so a run of moves costs one pass, not a shift each.
    private readonly List<Transform> _children = new();
    private int _holes;
    // this transform's slot in its parent's list (exact while the parent has no holes before it)
    private int _slot = -1;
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
    public int ChildCount => _children.Count - _holes;
    public Transform GetChild(int index) => Kids[index];
    public IReadOnlyList<Transform> Children => Kids;

    private List<Transform> Kids { get { if (_holes != 0) CloseHoles(); return _children; } }

    private void CloseHoles()
    {
        int w = 0;
        for (int r = 0; r < _children.Count; r++)
        {
            var c = _children[r];
            if (c == null) continue;
            c._slot = w;
            _children[w++] = c;
        }
        _children.RemoveRange(w, _children.Count - w);
        _holes = 0;
    }

    private void AppendChild(Transform child)
    {
        child._slot = _children.Count;
        _children.Add(child);
    }

    private bool RemoveChild(Transform child)
    {
        int slot = child._slot;
        if (slot < 0 || slot >= _children.Count || _children[slot] != child) return false;
        child._slot = -1;
        if (slot == _children.Count - 1) _children.RemoveAt(slot);
        else
        {
            _children[slot] = null!;
            if (++_holes > 8 && _holes * 2 > _children.Count) CloseHoles();
        }
        return true;
    }
    public Transform Root { get { var t = this; while (t._parent != null) t = t._parent; return t; } }

    public Vector3 LocalPosition { get => _localPosition; set { _localPosition = value; Touch(); } }
    /// <summary>Rotation about z in degrees.</summary>
    public float LocalRotation { get => _localRotation; set { _localRotation = value; Touch(); } }
    public Vector3 LocalScale { get => _localScale; set { _localScale = value; Touch(); } }

    protected void Touch() { Version++; OnChanged(); }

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

    private Matrix3x2 LocalMatrix =>
        Matrix3x2.CreateScale(_localScale.X, _localScale.Y) *
        Matrix3x2.CreateRotation(_localRotation * MathF.PI / 180f) *
        Matrix3x2.CreateTranslation(_localPosition.X, _localPosition.Y);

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
        old?.RemoveChild(this);
        _parent = parent;
        parent?.AppendChild(this);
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
        if (_parent == null) return GameObject.RootIndex();
        if (_parent._holes != 0) _parent.CloseHoles();
        return _slot;
    }

    public void SetSiblingIndex(int index)
    {
        var p = _parent;
        if (p == null) { GameObject.SetRootIndex(index); return; }
        if (index >= p.ChildCount - 1)
        {
            // to the end: no shift of the siblings after it
            if (_slot == p._children.Count - 1) return;
            p.RemoveChild(this);
            p.AppendChild(this);
            return;
        }
        var kids = p.Kids;
        kids.RemoveAt(_slot);
        kids.Insert(Math.Max(index, 0), this);
        for (int i = 0; i < kids.Count; i++) kids[i]._slot = i;
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>A child by name, or a path of names separated by '/'.</summary>
    public Transform? Find(string path)
    {
        Transform? cur = this;
        foreach (var part in path.Split('/'))
        {
            cur = cur!.Kids.FirstOrDefault(c => c.Name == part);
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
        if (!RemoveChild(child)) return;
        if ((child.SubtreeGraphics | child.SubtreeClips) != 0) AddToSubtree(-child.SubtreeGraphics, -child.SubtreeClips);
    }

    /// <summary>Sets the parent at creation (no world-position keeping, no moments).</summary>
    internal void SetParentQuiet(Transform parent)
    {
        _parent = parent;
        parent.AppendChild(this);
    }
}
