using System.Numerics;
using Spellstroke.Engine.Core;
using Spellstroke.Engine.Devices;
using Spellstroke.Engine.Rendering;

namespace Spellstroke.Engine.UI;

/// <summary>
/// The root of a UI tree; its object needs a <see cref="RectTransform"/>. A screen overlay canvas drives its
/// rect to cover the virtual screen (scaled from the reference resolution) so its world space is screen pixels,
/// origin bottom-left; a world-space canvas keeps the rect it is given and draws in world units. A screen camera
/// canvas has its rect driven as an overlay's, then placed over its camera's view (centred on it, scaled from
/// screen pixels to world units, its own z kept), so it draws among the world at its sorting order and depth
/// where an overlay would draw on the screen.
/// Moments: registers as a render source on enable, unregisters on disable.
/// A canvas under another enabled canvas is nested: it draws as part of its root, under its own
/// sorting order when <see cref="OverrideSorting"/> is set.
/// </summary>
public sealed class Canvas : Behaviour, IRenderSource
{
    private CanvasRenderMode _renderMode = CanvasRenderMode.ScreenSpaceOverlay;

    public CanvasRenderMode RenderMode
    {
        get => _renderMode;
        set { _renderMode = value; DriveRoot(); }
    }

    /// <summary>Screen overlay canvases: the draw group (higher draws later, is hit first). World and camera canvases: the sorting order.</summary>
    public int SortingOrder { get; set; }

    /// <summary>A nested canvas with this set draws and is hit under its own sorting order.</summary>
    public bool OverrideSorting { get; set; }

    /// <summary>The resolution the layout is made for; the screen is scaled from it.</summary>
    public Vector2 ReferenceResolution { get; set; } = new(720, 1280);

    /// <summary>0 scales by width, 1 by height, in between blends the two (log scale).</summary>
    public float MatchWidthOrHeight { get; set; }

    /// <summary>Sprite pixels per UI unit at a sprite's own pixels per unit (native sizes and slicing borders).</summary>
    public float ReferencePixelsPerUnit { get; set; } = 100f;

    /// <summary>The camera that sees a world-space canvas (for hits) or that a camera canvas follows; <see cref="DefaultWorldCamera"/>,
    /// then the main camera, when not set.</summary>
    public IWorldCamera? WorldCamera { get; set; }

    /// <summary>The camera world-space canvases use when they have none of their own (the main camera).</summary>
    public static IWorldCamera? DefaultWorldCamera { get; set; }

    public RectTransform RectTransform => (RectTransform)Transform;

    // which raycast last took this canvas as a root, and its place among that raycast's roots
    internal int RayStamp;
    internal int RayRootIndex;

    /// <summary>Factor from reference pixels to screen pixels (1 while the screen is the reference).</summary>
    public float ScaleFactor
    {
        get
        {
            var r = ReferenceResolution;
            if (r.X <= 0 || r.Y <= 0) return 1f;
            float lw = MathF.Log2(Screen.Width / r.X), lh = MathF.Log2(Screen.Height / r.Y);
            float s = MathF.Pow(2, lw + (lh - lw) * Math.Clamp(MatchWidthOrHeight, 0f, 1f));
            return float.IsFinite(s) && s > 0 ? s : 1f;
        }
    }

    internal bool IsScreenSpace => RootCanvas._renderMode == CanvasRenderMode.ScreenSpaceOverlay;

    /// <summary>True when no enabled canvas is above this one.</summary>
    public bool IsRootCanvas => FindParentCanvas() == null;

    /// <summary>The outermost enabled canvas this one draws under (itself when it is a root).</summary>
    public Canvas RootCanvas
    {
        get
        {
            var c = this;
            for (var p = c.FindParentCanvas(); p != null; p = p.FindParentCanvas()) c = p;
            return c;
        }
    }

    /// <summary>The camera for hits on this canvas: none for screen overlay canvases.</summary>
    internal IWorldCamera? HitCamera => IsScreenSpace ? null : RootCanvas.ViewCamera;

    private IWorldCamera? ViewCamera => WorldCamera ?? DefaultWorldCamera ?? Camera.Main;

    /// <summary>A screen point in this canvas's world space; false when a world or camera canvas has no camera.</summary>
    internal bool ScreenToCanvas(Vector2 screen, out Vector2 world)
    {
        if (IsScreenSpace) { world = screen; return true; }
        var cam = RootCanvas.ViewCamera;
        world = cam?.ScreenToWorldPoint(screen) ?? screen;
        return cam != null;
    }

    private Canvas? FindParentCanvas()
    {
        for (var t = Transform.Parent; t != null; t = t.Parent)
            foreach (var c in t.GameObject.ComponentList)
                if (c is Canvas cv && cv.Enabled && !cv.IsDestroyed) return cv;
        return null;
    }

    protected internal override void OnAttached()
    {
        base.OnAttached();
        if (GameObject.Transform is not Spellstroke.Engine.UI.RectTransform)
            throw new InvalidOperationException($"Canvas on '{GameObject.Name}' needs a RectTransform: create the object with transform: new RectTransform()");
        UISystem.EnsureRegistered();
        DriveRoot();
    }

    protected override void OnEnable()
    {
        UISystem.EnsureRegistered();
        UISystem.AddCanvas(this);
        RenderList.Register(this);
        DriveRoot();
    }

    protected override void OnDisable()
    {
        UISystem.RemoveCanvas(this);
        RenderList.Unregister(this);
    }

    /// <summary>
    /// Keeps a root screen canvas's rect over the whole virtual screen: in screen pixels for an overlay, over its
    /// camera's view in world units for a camera canvas (left where it is while there is no camera).
    /// </summary>
    internal void DriveRoot()
    {
        if (!IsAlive || _renderMode == CanvasRenderMode.WorldSpace || !IsRootCanvas) return;
        float s = ScaleFactor;
        var rt = RectTransform;
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.Zero;
        rt.Pivot = new Vector2(0.5f, 0.5f);
        rt.SizeDelta = new Vector2(Screen.Width / s, Screen.Height / s);
        var centre = new Vector2(Screen.Width * 0.5f, Screen.Height * 0.5f);
        float unit = 1f; // world units per screen pixel
        if (_renderMode == CanvasRenderMode.ScreenSpaceCamera)
        {
            if (ViewCamera is not { } cam) return;
            var half = new Vector2(0, centre.Y);
            float bottom = cam.ScreenToWorldPoint(centre - half).Y, top = cam.ScreenToWorldPoint(centre + half).Y;
            unit = (top - bottom) / Screen.Height;
            if (!float.IsFinite(unit) || unit <= 0) return;
            centre = cam.ScreenToWorldPoint(centre);
        }
        var pos = rt.Position;
        if (pos.X != centre.X || pos.Y != centre.Y) rt.Position = new Vector3(centre, pos.Z);
        if (rt.Rotation != 0) rt.Rotation = 0;
        float k = s * unit;
        var lossy = rt.LossyScale;
        if (lossy.X != k || lossy.Y != k)
        {
            var ps = rt.Parent?.LossyScale ?? Vector3.One;
            rt.LocalScale = new Vector3(ps.X == 0 ? k : k / ps.X, ps.Y == 0 ? k : k / ps.Y, rt.LocalScale.Z);
        }
    }

    public void Collect(RenderList list)
    {
        if (!IsRootCanvas) return;
        DriveRoot();
        CanvasWalker.Render(this, list);
    }
}
