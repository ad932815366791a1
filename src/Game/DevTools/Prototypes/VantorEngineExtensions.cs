using System.Numerics;
using Spellstroke.Engine.Primitives;

namespace Spellstroke.Game.DevTools.Prototypes;

/// <summary>Small vector and rectangle helpers, and where a ray from a rectangle's centre leaves it.</summary>
public static class VantorEngineExtensions
{
    public static Vector2 Abs(this Vector2 v) => new(MathF.Abs(v.X), MathF.Abs(v.Y));

    public static Vector2 DividedBy(this Vector2 v, Vector2 divisor) => new(v.X / divisor.X, v.Y / divisor.Y);

    public static Vector2 Max(this Rect rect) => new(rect.xMax, rect.yMax);

    /// <summary>
    /// The point where the ray from the centre through <paramref name="pointOnRay"/> crosses the border. A
    /// point at the centre gives no direction: the centre itself is returned.
    /// </summary>
    public static Vector2 IntersectionWithRayFromCenter(this Rect rect, Vector2 pointOnRay)
    {
        var centre = rect.Center;
        var d = pointOnRay - centre;
        if (d == Vector2.Zero) return centre;
        var k = (rect.Max() - centre).DividedBy(d.Abs());
        if (k.X < k.Y)
            return new Vector2(d.X > 0 ? rect.xMax : rect.xMin, centre.Y + d.Y * k.X);
        return new Vector2(centre.X + d.X * k.Y, d.Y > 0 ? rect.yMax : rect.yMin);
    }
}
