using System.Numerics;
using Spellstroke.Engine.Core;
using Spellstroke.Engine.Devices;
using Spellstroke.Engine.Primitives;
using Spellstroke.Engine.UI;

namespace Spellstroke.Engine.Rendering;

/// <summary>
/// An orthographic camera looking along +z at its transform's x, y. <see cref="OrthographicSize"/> is half the
/// view's height in world units; the width follows the virtual screen's aspect (720 x 1280). Screen points are
/// virtual-screen pixels with the origin at the bottom-left; viewport points run 0..1 over the view. The z of a
/// world point is kept as the distance from the camera's z. Rotation of the camera is not applied.
/// <see cref="Main"/> is the first enabled camera tagged "MainCamera", else the first enabled camera.
/// Moments: listed on enable, unlisted on disable.
/// </summary>
public sealed class Camera : Behaviour, IWorldCamera
{
    public const string MainCameraTag = "MainCamera";

    private static readonly List<Camera> Listed = new();

    internal static void ResetList() => Listed.Clear();

    public float OrthographicSize { get; set; } = 6.4f;
    public bool Orthographic => true;
    public Color BackgroundColor { get; set; } = new(0.1f, 0.12f, 0.16f, 1f);

    /// <summary>Width over height of the virtual screen.</summary>
    public float Aspect => Screen.Width / (float)Screen.Height;
    public int PixelWidth => Screen.Width;
    public int PixelHeight => Screen.Height;

    public static Camera? Main
    {
        get
        {
            foreach (var c in Listed) if (c.GameObject.CompareTag(MainCameraTag)) return c;
            return Listed.Count > 0 ? Listed[0] : null;
        }
    }

    public static IReadOnlyList<Camera> AllCameras => Listed;

    /// <summary>Half the view's width and height in world units.</summary>
    public Vector2 HalfExtent => new(OrthographicSize * Aspect, OrthographicSize);

    /// <summary>What the camera sees, in world units.</summary>
    public Rect ViewRect
    {
        get
        {
            var c = Transform.Position2;
            var h = HalfExtent;
            return new Rect(c.X - h.X, c.Y - h.Y, h.X * 2, h.Y * 2);
        }
    }

    /// <summary>Virtual-screen pixels per world unit (100 at the default size).</summary>
    public float PixelsPerUnit => Screen.Height / (OrthographicSize * 2f);

    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var v = ViewRect;
        return new Vector3((world.X - v.X) / v.Width, (world.Y - v.Y) / v.Height, world.Z - Transform.Position.Z);
    }

    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        var v = ViewRect;
        return new Vector3(v.X + viewport.X * v.Width, v.Y + viewport.Y * v.Height, Transform.Position.Z + viewport.Z);
    }

    public Vector3 WorldToScreenPoint(Vector3 world) => ViewportToScreenPoint(WorldToViewportPoint(world));
    public Vector3 ScreenToWorldPoint(Vector3 screen) => ViewportToWorldPoint(ScreenToViewportPoint(screen));

    public Vector3 ScreenToViewportPoint(Vector3 screen) => new(screen.X / Screen.Width, screen.Y / Screen.Height, screen.Z);
    public Vector3 ViewportToScreenPoint(Vector3 viewport) => new(viewport.X * Screen.Width, viewport.Y * Screen.Height, viewport.Z);

    // 2D forms (z = 0 on the way in)
    public Vector3 WorldToViewportPoint(Vector2 world) => WorldToViewportPoint(new Vector3(world, 0));
    public Vector3 ViewportToWorldPoint(Vector2 viewport) => ViewportToWorldPoint(new Vector3(viewport, 0));
    public Vector3 WorldToScreenPoint(Vector2 world) => WorldToScreenPoint(new Vector3(world, 0));
    public Vector3 ScreenToWorldPoint(Vector2 screen) => ScreenToWorldPoint(new Vector3(screen, 0));
    public Vector3 ScreenToViewportPoint(Vector2 screen) => ScreenToViewportPoint(new Vector3(screen, 0));
    public Vector3 ViewportToScreenPoint(Vector2 viewport) => ViewportToScreenPoint(new Vector3(viewport, 0));

    Vector2 IWorldCamera.ScreenToWorldPoint(Vector2 screenPoint) { var w = ScreenToWorldPoint(screenPoint); return new Vector2(w.X, w.Y); }
    Vector2 IWorldCamera.WorldToScreenPoint(Vector2 worldPoint) { var s = WorldToScreenPoint(worldPoint); return new Vector2(s.X, s.Y); }

    protected override void OnEnable()
    {
        if (!Listed.Contains(this)) Listed.Add(this);
    }

    protected override void OnDisable() => Listed.Remove(this);
}
