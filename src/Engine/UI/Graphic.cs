using System.Numerics;
using Spellstroke.Engine.Core;
using Spellstroke.Engine.Logging;
using Spellstroke.Engine.Primitives;
using Spellstroke.Engine.Rendering;

namespace Spellstroke.Engine.UI;

/// <summary>
/// Base of everything a canvas draws: a colour, whether it takes pointer hits, and its rect's geometry.
/// The object needs a <see cref="RectTransform"/>. Each frame the canvas asks the widget for its triangle
/// stream, lets every enabled <see cref="IMeshModifier"/> on the object change it, and draws the result;
/// widgets without modifiers take a cheaper path (one quad where they can).
/// Moments: none of its own; it draws while enabled and active under an enabled canvas.
/// </summary>
public abstract class Graphic : Behaviour
{
    private readonly List<UIVertex> _stream = new();
    private Vector2[] _meshVerts = Array.Empty<Vector2>();
    private Vector2[] _meshUvs = Array.Empty<Vector2>();
    private Color[] _meshColors = Array.Empty<Color>();
    private int[] _meshIndices = Array.Empty<int>();

    public Color Color { get; set; } = Color.White;

    private bool _raycastTarget = true;

    /// <summary>Whether pointer hits stop at this widget.</summary>
    public bool RaycastTarget
    {
        get => _raycastTarget;
        set
        {
            if (_raycastTarget == value) return;
            _raycastTarget = value;
            UISystem.UpdateHitTarget(this);
        }
    }

    /// <summary>The widget's place in <see cref="UISystem.HitTargets"/>, -1 when it is not there.</summary>
    internal int HitTargetIndex = -1;

    /// <summary>Live (enabled, active, not destroyed) and taking hits: the raycasts try it.</summary>
    internal bool TakesHits => _raycastTarget && EnableCalled && !IsDestroyed;

    internal override void OnEnableCalledChanged()
    {
        Transform.AddToSubtree(EnableCalled ? 1 : -1, 0);
        UISystem.UpdateHitTarget(this);
    }

    public RectTransform RectTransform => (RectTransform)Transform;

    /// <summary>The nearest enabled canvas above (or on) this object.</summary>
    public Canvas? Canvas
    {
        get
        {
            for (var t = Transform; t != null; t = t.Parent)
                foreach (var c in t.GameObject.ComponentList)
                    if (c is Canvas cv && cv.Enabled && !cv.IsDestroyed) return cv;
            return null;
        }
    }

    /// <summary>The texture the widget draws with (none: a solid colour).</summary>
    public virtual Texture? MainTexture => null;

    /// <summary>Tint from a selectable's state (normal, highlighted, pressed, disabled).</summary>
    internal Color StateTint = Color.White;

    /// <summary>Extra alpha set by a toggle on its mark.</summary>
    internal float RendererAlpha = 1f;

    /// <summary>Resizes the rect to the widget's natural size (images: the sprite's size).</summary>
    public virtual void SetNativeSize() { }

    protected internal override void OnAttached()
    {
        base.OnAttached();
        if (GameObject.Transform is not Spellstroke.Engine.UI.RectTransform)
            throw new InvalidOperationException($"{GetType().Name} on '{GameObject.Name}' needs a RectTransform: create the object with transform: new RectTransform()");
    }

    /// <summary>True when a point in the canvas's world space hits this widget.</summary>
    public virtual bool Raycast(Vector2 worldPoint) => RectTransform.ContainsWorldPoint(worldPoint);

    /// <summary>Fills the triangle stream in local space (every three vertices one triangle).</summary>
    protected virtual void OnPopulateMesh(List<UIVertex> verts)
    {
        var r = RectTransform.Rect;
        UIMesh.AddQuad(verts, r.Min, r.Max, Color, new Vector2(0, 1), new Vector2(1, 0));
    }

    /// <summary>The stream as it would be drawn this frame, after the mesh modifiers (tests and tools).</summary>
    public List<UIVertex> BuildVertexStream()
    {
        var list = new List<UIVertex>();
        OnPopulateMesh(list);
        ApplyModifiers(list);
        return list;
    }

    // drawing --------------------------------------------------------------------------

    internal void Emit(RenderList list, in UIWalkState s)
    {
        if (HasModifiers()) EmitModified(list, s);
        else EmitPlain(list, s);
    }

    /// <summary>Draws without modifiers; the default builds the stream and draws it as a mesh.</summary>
    private protected virtual void EmitPlain(RenderList list, in UIWalkState s)
    {
        _stream.Clear();
        OnPopulateMesh(_stream);
        EmitStream(list, s, _stream);
    }

    private protected virtual void EmitModified(RenderList list, in UIWalkState s)
    {
        _stream.Clear();
        OnPopulateMesh(_stream);
        ApplyModifiers(_stream);
        EmitStream(list, s, _stream);
    }

    /// <summary>State tint, mark alpha and group alpha, applied on top of the vertex colours.</summary>
    private protected Color Multiplier(in UIWalkState s) => StateTint * new Color(1, 1, 1, RendererAlpha * s.Alpha);

    private protected bool HasModifiers()
    {
        foreach (var c in GameObject.ComponentList)
            if (c is IMeshModifier && IsLive(c)) return true;
        return false;
    }

    private protected void ApplyModifiers(List<UIVertex> verts)
    {
        foreach (var c in GameObject.ComponentList)
        {
            if (c is not IMeshModifier m || !IsLive(c)) continue;
            try { m.ModifyMesh(verts); }
            catch (Exception ex) { Log.Exception(ex, $"{c}.ModifyMesh"); }
        }
    }

    private static bool IsLive(Component c) => !c.IsDestroyed && (c is not Behaviour b || (b.Enabled && b.GameObject.ActiveInHierarchy));

    private protected void Place(DrawItem item, in UIWalkState s)
    {
        item.Source = this;
        item.Group = s.Group;
        item.SortingOrder = s.SortingOrder;
        item.Depth = s.Depth;
        item.Clip = s.HasClip ? s.Clip : null;
    }

    /// <summary>Draws a local rect as one quad with a texture rectangle (u0, v0 top, u1, v1 bottom).</summary>
    private protected void EmitQuad(RenderList list, in UIWalkState s, Rect local, Vector4 uv, Color color, Texture? texture)
    {
        var final = color * Multiplier(s);
        if (final.A <= 0 || local.Width == 0 || local.Height == 0) return;
        var m = RectTransform.LocalToWorld;
        var bl = Vector2.Transform(new Vector2(local.xMin, local.yMin), m);
        var tl = Vector2.Transform(new Vector2(local.xMin, local.yMax), m);
        var tr = Vector2.Transform(new Vector2(local.xMax, local.yMax), m);
        var br = Vector2.Transform(new Vector2(local.xMax, local.yMin), m);
        if (s.HasClip)
        {
            var min = Vector2.Min(Vector2.Min(bl, tl), Vector2.Min(tr, br));
            var max = Vector2.Max(Vector2.Max(bl, tl), Vector2.Max(tr, br));
            if (!Rect.MinMax(min, max).Overlaps(s.Clip)) return;
        }
        var item = list.Add(DrawKind.Quad, s.Space);
        Place(item, s);
        item.Corners[0] = bl; item.Corners[1] = tl; item.Corners[2] = tr; item.Corners[3] = br;
        item.Uv = uv;
        item.Color = final;
        item.Texture = texture;
    }

    /// <summary>Draws a triangle stream as one mesh item (colours already final but for the multiplier).</summary>
    private protected void EmitStream(RenderList list, in UIWalkState s, List<UIVertex> verts)
    {
        int n = verts.Count - verts.Count % 3;
        if (n == 0) return;
        var mult = Multiplier(s);
        if (mult.A <= 0) return;
        if (_meshVerts.Length != n)
        {
            _meshVerts = new Vector2[n]; _meshUvs = new Vector2[n]; _meshColors = new Color[n]; _meshIndices = new int[n];
            for (int i = 0; i < n; i++) _meshIndices[i] = i;
        }
        var m = RectTransform.LocalToWorld;
        var min = new Vector2(float.MaxValue); var max = new Vector2(float.MinValue);
        for (int i = 0; i < n; i++)
        {
            var v = verts[i];
            var p = Vector2.Transform(v.Position, m);
            _meshVerts[i] = p; _meshUvs[i] = v.Uv; _meshColors[i] = v.Color * mult;
            min = Vector2.Min(min, p); max = Vector2.Max(max, p);
        }
        var bounds = Rect.MinMax(min, max);
        if (s.HasClip && !bounds.Overlaps(s.Clip)) return;
        var item = list.Add(DrawKind.Mesh, s.Space);
        Place(item, s);
        item.Corners[0] = bounds.Min; item.Corners[1] = new Vector2(min.X, max.Y);
        item.Corners[2] = bounds.Max; item.Corners[3] = new Vector2(max.X, min.Y);
        item.Texture = MainTexture;
        item.Vertices = _meshVerts; item.Uvs = _meshUvs; item.Colors = _meshColors; item.Indices = _meshIndices;
    }
}
