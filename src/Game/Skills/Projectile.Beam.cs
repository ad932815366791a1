using System.Numerics;
using Spellstroke.Engine.Core;
using Spellstroke.Engine.Physics;
using Spellstroke.Game.Data.Player;
using Spellstroke.Game.Data.Tables;

namespace Spellstroke.Game.Skills;

public partial class Projectile
{
    /// <summary>Number of points of a curved beam's line.</summary>
    public const int SplineBeamPoints = 20;

    private readonly Vector3[] _beamPoints = new Vector3[SplineBeamPoints];

    // What the strip was last built from, so a standing beam does not rebuild it every frame.
    private Vector2 _stripA, _stripB;
    private float _stripHalf = -1f;
    private PolygonCollider2D? _stripOf;
    private Matrix3x2 _stripSpace;

    /// <summary>Lays a beam out for this frame by its move type; a beam never moves.</summary>
    private void BeamStep(float dt)
    {
        var line = lineRendererForBeam;
        var bowl = SkillBowl;
        if (line == null || bowl == null) return;
        UpdateBeamWidthByAfterInitTime();
        var p = Transform.Position2;
        switch (bowl.moveType)
        {
            case SkillBowl.MoveType.Trace:
            {
                var to = GetEndPos() - p;
                var dir = to.LengthSquared() > 0f ? Vector2.Normalize(to) : Vector2.Zero;
                var d = p + dir * BeamLength;
                UpdateRotation(d);
                line.PositionCount = 2;
                line.SetPosition(0, new Vector3(p, Transform.Position.Z));
                line.SetPosition(1, new Vector3(d, Transform.Position.Z));
                BuildStrip(p, d);
                break;
            }
            case SkillBowl.MoveType.SplineTrace:
            {
                var end = GetEndPos();
                bool same = polyColider != null && _stripOf == polyColider && _stripA == startPos && _stripB == end
                            && _stripHalf == StripHalfWidth && _stripSpace == polyColider.Transform.LocalToWorld;
                line.PositionCount = SplineBeamPoints;
                for (int i = 0; i < SplineBeamPoints; i++)
                {
                    var b = Bezier(0.05f * i, end);
                    _beamPoints[i] = new Vector3(b, Transform.Position.Z);
                    line.SetPosition(i, _beamPoints[i]);
                }
                if (!same)
                {
                    BuildStrip(_beamPoints);
                    (_stripOf, _stripA, _stripB, _stripHalf) = (polyColider, startPos, end, StripHalfWidth);
                    if (polyColider != null) _stripSpace = polyColider.Transform.LocalToWorld;
                }
                break;
            }
            case SkillBowl.MoveType.Straight:
                line.PositionCount = 2;
                SetLineRenderer(dt);
                break;
        }
    }

    /// <summary>A straight beam from the projectile to the end point, with its hit strip along the same line.</summary>
    public void SetLineRenderer(float DeltaTime)
    {
        var line = lineRendererForBeam;
        if (line == null) return;
        var p = Transform.Position2;
        if (!FloatApprox.Equal(rotationPerSec, 0f)) moveV = Rotate(moveV, rotationPerSec * DeltaTime);
        var end = GetEndPos();
        line.SetPosition(0, new Vector3(p, Transform.Position.Z));
        line.SetPosition(1, new Vector3(end, Transform.Position.Z));
        BuildStrip(p, end);
    }

    /// <summary>Line width (start and end) = the bowl's beam width.</summary>
    public void UpdateBeamWidthByAfterInitTime()
    {
        var line = lineRendererForBeam;
        if (line == null) return;
        float w = SkillBowl?.beamWidth ?? 0f;
        line.StartWidth = w;
        line.EndWidth = w;
    }

    // Half the shown width, so what is drawn is what hits; the fixed half-width when the beam has no width.
    private float StripHalfWidth
    {
        get
        {
            float w = lineRendererForBeam?.StartWidth ?? 0f;
            return w > 0f ? w * 0.5f : swHalf;
        }
    }

    // The strip as one quad from a to b (world points), in the strip's own local space.
    private void BuildStrip(Vector2 a, Vector2 b)
    {
        var strip = polyColider;
        if (strip == null) return;
        float hw = StripHalfWidth;
        var t = strip.Transform;
        var space = t.LocalToWorld;
        if (_stripOf == strip && _stripA == a && _stripB == b && _stripHalf == hw && _stripSpace == space) return;
        (_stripOf, _stripA, _stripB, _stripHalf, _stripSpace) = (strip, a, b, hw, space);
        var n = Normal(a, b) * hw;
        strip.PathCount = 1;
        strip.SetPath(0, Quad(t.InverseTransformPoint(a + n), t.InverseTransformPoint(b + n), t.InverseTransformPoint(b - n), t.InverseTransformPoint(a - n)));
    }

    // The strip as one quad per segment of a curved line.
    private void BuildStrip(Vector3[] points)
    {
        var strip = polyColider;
        if (strip == null) return;
        var t = strip.Transform;
        float hw = StripHalfWidth;
        strip.PathCount = points.Length - 1;
        for (int i = 0; i + 1 < points.Length; i++)
        {
            var a = new Vector2(points[i].X, points[i].Y);
            var b = new Vector2(points[i + 1].X, points[i + 1].Y);
            var n = Normal(a, b) * hw;
            strip.SetPath(i, Quad(t.InverseTransformPoint(a + n), t.InverseTransformPoint(b + n), t.InverseTransformPoint(b - n), t.InverseTransformPoint(a - n)));
        }
    }

    // The corners of one quad of a strip, written over for each quad: a collider copies the points it is given.
    private static readonly Vector2[] QuadCorners = new Vector2[4];

    private static Vector2[] Quad(Vector2 a, Vector2 b, Vector2 c, Vector2 d)
    {
        var q = QuadCorners;
        q[0] = a;
        q[1] = b;
        q[2] = c;
        q[3] = d;
        return q;
    }

    private static Vector2 Normal(Vector2 a, Vector2 b)
    {
        var d = b - a;
        return d.LengthSquared() > 0f ? Vector2.Normalize(new Vector2(-d.Y, d.X)) : new Vector2(1f, 0f);
    }

    internal static Vector2 Rotate(Vector2 v, float degrees)
    {
        float r = degrees * MathF.PI / 180f, c = MathF.Cos(r), s = MathF.Sin(r);
        return new Vector2(v.X * c - v.Y * s, v.X * s + v.Y * c);
    }
}
