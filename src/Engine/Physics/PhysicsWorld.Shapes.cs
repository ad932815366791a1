using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using ABody = nkast.Aether.Physics2D.Dynamics.Body;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace Spellstroke.Engine.Physics;

// A collider's fixtures built from its pieces, or reshaped in place.
internal static partial class PhysicsWorld
{
    private static readonly ShapePiece Scratch = new();

    // Replaces the collider's fixtures with its pieces mapped into the body's frame. Fixtures kept from before
    // the collider left the world come back when its shape and place on the body are as they were.
    private static void Build(Collider2D c, ABody body, in Matrix3x2 relative)
    {
        Settle(body);
        if (Reshape(c, body, relative))
        {
            c.BuiltRelative = relative;
            c.BuiltShapeVersion = c.ShapeVersion;
            if (c.BuiltLayer != c.GameObject.Layer) ApplyFilter(c, c.GameObject.Layer);
            return;
        }
        _solidMoves = true;
        foreach (var f in c.Fixtures) body.Remove(f);
        c.Fixtures.Clear();
        if (c.SpareFixtures.Count > 0 && c.SpareShapeVersion == c.ShapeVersion && Near(relative, c.SpareRelative))
        {
            foreach (var f in c.SpareFixtures) body.Add(f);
            c.Fixtures.AddRange(c.SpareFixtures);
            c.SpareFixtures.Clear();
            c.BuiltRelative = c.SpareRelative;
            c.BuiltShapeVersion = c.ShapeVersion;
            ApplyFilter(c, c.GameObject.Layer);
            c.BoundRigidbody?.ApplyMass();
            CountTriggers(body);
            return;
        }
        // a trigger switched off and on again with a new shape of the same pieces (a beam's strip within a cast)
        if (c.SpareFixtures.Count > 0 && c.IsTrigger && Fits(c, c.SpareFixtures, relative))
        {
            WritePieces(c, c.SpareFixtures, relative);
            foreach (var f in c.SpareFixtures) body.Add(f);
            c.Fixtures.AddRange(c.SpareFixtures);
            c.SpareFixtures.Clear();
            c.BuiltRelative = relative;
            c.BuiltShapeVersion = c.ShapeVersion;
            ApplyFilter(c, c.GameObject.Layer);
            c.BoundRigidbody?.ApplyMass();
            CountTriggers(body);
            return;
        }
        c.SpareFixtures.Clear();
        float density = c.IsTrigger ? 0f : 1f;
        foreach (var local in c.LocalPieces())
        {
            Scratch.SetTransformed(local, relative);
            Shape shape;
            if (Scratch.IsCircle) shape = new CircleShape(Scratch.Radius, density) { Position = new AVec(Scratch.Center.X, Scratch.Center.Y) };
            else
            {
                if (Scratch.Empty) continue;
                var verts = new Vertices(Scratch.Count);
                for (int i = 0; i < Scratch.Count; i++) verts.Add(new AVec(Scratch.Points[i].X, Scratch.Points[i].Y));
                shape = new PolygonShape(verts, density);
            }
            var fixture = body.CreateFixture(shape);
            fixture.Tag = c;
            fixture.IsSensor = c.IsTrigger;
            c.Fixtures.Add(fixture);
        }
        c.BuiltRelative = relative;
        c.BuiltShapeVersion = c.ShapeVersion;
        ApplyFilter(c, c.GameObject.Layer);
        c.BoundRigidbody?.ApplyMass();
        CountTriggers(body);
    }

    // A trigger whose pieces keep their number and kinds (a beam turning or stretching every frame) keeps its
    // fixtures: their circles and corners are set in place and the body's proxies moved to the new boxes. Its
    // shapes weigh nothing, so the body's mass stays as it is. False when the fixtures must be made again.
    private static bool Reshape(Collider2D c, ABody body, in Matrix3x2 relative)
    {
        if (!c.IsTrigger || c.Fixtures.Count == 0) return false;
        foreach (var f in c.Fixtures)
            if (f.Body != body) return false;
        if (!Fits(c, c.Fixtures, relative)) return false;
        WritePieces(c, c.Fixtures, relative);
        var p = body.Position;
        body.SetTransformIgnoreContacts(ref p, body.Rotation);
        var fixtures = body.FixtureList;
        for (int i = 0; i < fixtures.Count; i++)
            if (!fixtures[i].IsSensor) _solidMoves = true;
        return true;
    }

    // The trigger fixtures match the collider's pieces one for one, circle for circle and polygon for polygon.
    private static bool Fits(Collider2D c, List<Fixture> fixtures, in Matrix3x2 relative)
    {
        int n = 0;
        foreach (var local in c.LocalPieces())
        {
            Scratch.SetTransformed(local, relative);
            if (!Scratch.IsCircle && Scratch.Empty) continue;
            if (n == fixtures.Count) return false;
            var f = fixtures[n++];
            if (!f.IsSensor || (f.Shape is CircleShape) != Scratch.IsCircle) return false;
        }
        return n == fixtures.Count;
    }

    // Writes the pieces mapped into the body's frame over the fixtures' shapes (Fits said they match).
    private static void WritePieces(Collider2D c, List<Fixture> fixtures, in Matrix3x2 relative)
    {
        int n = 0;
        foreach (var local in c.LocalPieces())
        {
            Scratch.SetTransformed(local, relative);
            if (!Scratch.IsCircle && Scratch.Empty) continue;
            var shape = fixtures[n++].Shape;
            if (shape is CircleShape circle)
            {
                circle.Radius = Scratch.Radius;
                circle.Position = new AVec(Scratch.Center.X, Scratch.Center.Y);
            }
            else SetCorners((PolygonShape)shape, Scratch);
        }
    }

    // The corners and edge normals of a convex counter-clockwise piece, written over the polygon's own lists.
    private static void SetCorners(PolygonShape shape, ShapePiece piece)
    {
        var verts = shape.Vertices; var normals = shape.Normals;
        int n = piece.Count;
        if (verts.Count > n) verts.RemoveRange(n, verts.Count - n);
        if (normals.Count > n) normals.RemoveRange(n, normals.Count - n);
        for (int i = 0; i < n; i++)
        {
            var v = new AVec(piece.Points[i].X, piece.Points[i].Y);
            if (i < verts.Count) verts[i] = v; else verts.Add(v);
        }
        for (int i = 0; i < n; i++)
        {
            var edge = verts[i + 1 < n ? i + 1 : 0] - verts[i];
            var normal = new AVec(edge.Y, -edge.X);
            normal.Normalize();
            if (i < normals.Count) normals[i] = normal; else normals.Add(normal);
        }
    }
}
