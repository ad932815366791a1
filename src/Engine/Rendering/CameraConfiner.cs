using System.Numerics;
using Spellstroke.Engine.Core;
using Spellstroke.Engine.Primitives;

namespace Spellstroke.Engine.Rendering;

/// <summary>
/// Keeps a camera's view inside the bounds of a shape (world points; a background's outline). After the
/// frame's ticks it moves the camera the least distance that puts the view inside; a view larger than the
/// bounds on an axis is centred on them. Setting <see cref="Points"/> replaces the shape and forgets the
/// cached bounds; call <see cref="InvalidateCache"/> after changing the array in place.
/// Moments: LateUpdate confines.
/// </summary>
public sealed class CameraConfiner : Behaviour
{
    private Vector2[]? _points;
    private Rect? _bounds;
    private Camera? _camera;

    /// <summary>The camera to confine; null means the camera on this object, else the main camera.</summary>
    public Camera? Camera { get => _camera; set => _camera = value; }

    /// <summary>The bounding shape in world units; null or empty confines nothing.</summary>
    public Vector2[]? Points
    {
        get => _points;
        set { _points = value; _bounds = null; }
    }

    /// <summary>The shape's bounds, computed once per shape.</summary>
    public Rect? Bounds
    {
        get
        {
            if (_bounds == null && _points is { Length: > 0 } pts)
            {
                Vector2 min = pts[0], max = pts[0];
                foreach (var p in pts) { min = Vector2.Min(min, p); max = Vector2.Max(max, p); }
                _bounds = Rect.MinMax(min, max);
            }
            return _bounds;
        }
    }

    public void InvalidateCache() => _bounds = null;

    protected override void LateUpdate() => Confine();

    /// <summary>Moves the camera inside the bounds now.</summary>
    public void Confine()
    {
        var cam = _camera ?? GetComponent<Camera>() ?? Camera.Main;
        if (cam == null || Bounds is not { } b) return;
        var pos = cam.Transform.Position;
        var half = cam.HalfExtent;
        float x = Clamp(pos.X, b.xMin + half.X, b.xMax - half.X);
        float y = Clamp(pos.Y, b.yMin + half.Y, b.yMax - half.Y);
        if (x != pos.X || y != pos.Y) cam.Transform.Position = new Vector3(x, y, pos.Z);
    }

    private static float Clamp(float v, float lo, float hi) => lo > hi ? (lo + hi) / 2f : Math.Clamp(v, lo, hi);
}
