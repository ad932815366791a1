using System.Numerics;
using Spellstroke.Engine.Core;
using Spellstroke.Engine.Devices;
using Spellstroke.Engine.Primitives;
using Spellstroke.Engine.Rendering;

namespace Spellstroke.Game.DevTools.Prototypes;

/// <summary>
/// A developer drawing of <see cref="VantorEngineExtensions.IntersectionWithRayFromCenter"/>: the outline of
/// <see cref="rect"/>, the line from its centre to <see cref="point"/> and the line from its centre to where that
/// ray leaves the rectangle, each in its colour. While the pointer is over <see cref="area"/> it is the point.
/// Moments: Awake makes the three lines; Update reads the pointer and draws.
/// </summary>
public sealed class VisualizeRectIntersectionWithRayFromCenter : Behaviour
{
    /// <summary>The drawing's colours.</summary>
    public sealed class Colors
    {
        public Color rect = Color.White;
        public Color point = Color.Yellow;
        public Color intersection = Color.Red;
    }

    public const float LineWidth = 0.05f;

    /// <summary>The exit line is drawn wider, under the point's line, so both show where they overlap.</summary>
    public const float IntersectionWidth = 0.11f;

    public Rect rect;
    public Vector2 point;
    public Colors colors = new();

    /// <summary>Where the pointer moves the point, in world units; an empty area leaves the point as set.</summary>
    public Rect area;
    public int sortingOrder = 3;

    private LineRenderer? _rectLine, _pointLine, _intersectionLine;

    public LineRenderer? RectLine => _rectLine;
    public LineRenderer? PointLine => _pointLine;
    public LineRenderer? IntersectionLine => _intersectionLine;

    protected override void Awake()
    {
        _rectLine = MakeLine("Rect", 5, LineWidth, sortingOrder);
        _intersectionLine = MakeLine("Intersection", 2, IntersectionWidth, sortingOrder);
        _pointLine = MakeLine("Point", 2, LineWidth, sortingOrder + 1);
    }

    protected override void Update()
    {
        if (area.Width > 0 && area.Height > 0 && Camera.Main is { } cam)
        {
            var w = cam.ScreenToWorldPoint(Input.MousePosition);
            var at = new Vector2(w.X, w.Y);
            if (area.Contains(at)) point = at;
        }
        Draw();
    }

    /// <summary>Puts the rectangle, the point and the ray's exit into the three lines.</summary>
    public void Draw()
    {
        if (_rectLine == null || _pointLine == null || _intersectionLine == null) return;
        var centre = rect.Center;
        _rectLine.SetPosition(0, new Vector2(rect.xMin, rect.yMin));
        _rectLine.SetPosition(1, new Vector2(rect.xMin, rect.yMax));
        _rectLine.SetPosition(2, new Vector2(rect.xMax, rect.yMax));
        _rectLine.SetPosition(3, new Vector2(rect.xMax, rect.yMin));
        _rectLine.SetPosition(4, new Vector2(rect.xMin, rect.yMin));
        _pointLine.SetPosition(0, centre);
        _pointLine.SetPosition(1, point);
        _intersectionLine.SetPosition(0, centre);
        _intersectionLine.SetPosition(1, rect.IntersectionWithRayFromCenter(point));
        Paint(_rectLine, colors.rect);
        Paint(_pointLine, colors.point);
        Paint(_intersectionLine, colors.intersection);
    }

    private LineRenderer MakeLine(string name, int count, float width, int order)
    {
        var line = new GameObject(name, parent: Transform).AddComponent<LineRenderer>();
        line.PositionCount = count;
        line.StartWidth = line.EndWidth = width;
        line.SortingOrder = order;
        return line;
    }

    private static void Paint(LineRenderer line, Color color) => line.StartColor = line.EndColor = color;
}
