using System.Numerics;

namespace Spellstroke.Game.Effects;

/// <summary>
/// Texture coordinates for a quad A, B, C, D (triangles 0 1 2 and 0 2 3) that let a shader undo the affine
/// seam on a trapezoid: the first channel holds edge lengths, the second the extents they are divided by.
/// </summary>
internal static class QuadUv
{
    public static readonly int[] Triangles = { 0, 1, 2, 0, 2, 3 };

    public static void Compute(ReadOnlySpan<Vector3> v, Span<Vector2> uv, Span<Vector2> q)
    {
        Vector3 a = v[0], b = v[1], c = v[2], d = v[3];
        uv[0] = Vector2.Zero;
        uv[1] = new Vector2(0f, b.Y - a.Y);
        uv[2] = new Vector2(c.X - b.X, c.Y - d.Y);
        uv[3] = new Vector2(d.X - a.X, 0f);
        q[0] = new Vector2(uv[3].X, uv[1].Y);
        q[1] = new Vector2(uv[2].X, uv[1].Y);
        q[2] = new Vector2(uv[2].X, uv[2].Y);
        q[3] = new Vector2(uv[3].X, uv[2].Y);
    }
}
