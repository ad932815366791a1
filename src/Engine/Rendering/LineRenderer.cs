using System.Numerics;
using Spellstroke.Engine.Core;
using Spellstroke.Engine.Primitives;

namespace Spellstroke.Engine.Rendering;

/// <summary>
/// A strip through a list of points, drawn as a mesh: width and colour run from start to end along the
/// line's length; u runs along the line (see <see cref="TextureMode"/>), v across it; "_MainTex_ST" of the
/// property block or material tiles and offsets the texture. Points are world positions, or local to the
/// transform when <see cref="UseWorldSpace"/> is off. Moments: registers its drawing on enable.
/// </summary>
public class LineRenderer : Renderer
{
    private Vector3[] _positions = Array.Empty<Vector3>();
    private Vector2[] _vertices = Array.Empty<Vector2>();
    private Vector2[] _uvs = Array.Empty<Vector2>();
    private Color[] _colors = Array.Empty<Color>();
    private int[] _indices = Array.Empty<int>();
    private readonly List<Vector2> _points = new();

    public float StartWidth { get; set; } = 0.1f;
    public float EndWidth { get; set; } = 0.1f;
    public float WidthMultiplier { get; set; } = 1f;
    public Color StartColor { get; set; } = Color.White;
    public Color EndColor { get; set; } = Color.White;
    public bool UseWorldSpace { get; set; } = true;
    public LineTextureMode TextureMode { get; set; }

    /// <summary>The line's own texture; when null the property block's or material's "_MainTex" is used.</summary>
    public Texture? Texture { get; set; }

    public int PositionCount
    {
        get => _positions.Length;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            if (value != _positions.Length) Array.Resize(ref _positions, value);
        }
    }

    public Vector3 GetPosition(int index) => _positions[index];
    public void SetPosition(int index, Vector3 position) => _positions[index] = position;
    public void SetPosition(int index, Vector2 position) => _positions[index] = new Vector3(position, 0);

    /// <summary>Sets the count and every point.</summary>
    public void SetPositions(ReadOnlySpan<Vector3> positions)
    {
        PositionCount = positions.Length;
        positions.CopyTo(_positions);
    }

    public void SetPositions(IReadOnlyList<Vector2> positions)
    {
        PositionCount = positions.Count;
        for (int i = 0; i < positions.Count; i++) _positions[i] = new Vector3(positions[i], 0);
    }

    /// <summary>A copy of the points.</summary>
    public Vector3[] GetPositions() => (Vector3[])_positions.Clone();

    public override Rect Bounds
    {
        get
        {
            WorldPoints();
            var b = BoundsOf(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_points), Transform.Position2);
            float half = MathF.Max(StartWidth, EndWidth) * WidthMultiplier / 2f;
            return new Rect(b.X - half, b.Y - half, b.Width + 2 * half, b.Height + 2 * half);
        }
    }

    private void WorldPoints()
    {
        _points.Clear();
        if (UseWorldSpace) { foreach (var p in _positions) _points.Add(new Vector2(p.X, p.Y)); return; }
        var m = Transform.LocalToWorld;
        foreach (var p in _positions) _points.Add(Vector2.Transform(new Vector2(p.X, p.Y), m));
    }

    protected override void Emit(RenderList list)
    {
        if (_positions.Length < 2) return;
        WorldPoints();
        if (!BuildStrip()) return;
        var item = AddItem(list, DrawKind.Mesh, WorldDepth);
        item.Texture = MainTexture(Texture);
        item.Vertices = _vertices;
        item.Uvs = _uvs;
        item.Colors = _colors;
        item.Indices = _indices;
    }

    /// <summary>Two vertices per point (left side first), two triangles per segment; false when the line has no length.</summary>
    private bool BuildStrip()
    {
        // drop repeated points: they have no direction
        for (int i = _points.Count - 1; i > 0; i--)
            if (Vector2.DistanceSquared(_points[i], _points[i - 1]) < 1e-12f) _points.RemoveAt(i);
        int n = _points.Count;
        if (n < 2) return false;
        if (_vertices.Length != n * 2)
        {
            _vertices = new Vector2[n * 2];
            _uvs = new Vector2[n * 2];
            _colors = new Color[n * 2];
            _indices = new int[(n - 1) * 6];
        }

        float total = 0;
        for (int i = 1; i < n; i++) total += Vector2.Distance(_points[i - 1], _points[i]);
        var st = MainTexST;
        float along = 0;
        for (int i = 0; i < n; i++)
        {
            if (i > 0) along += Vector2.Distance(_points[i - 1], _points[i]);
            float t = total > 0 ? along / total : 0;
            float half = (StartWidth + (EndWidth - StartWidth) * t) * WidthMultiplier / 2f;
            var offset = Normal(i) * half;
            _vertices[2 * i] = _points[i] + offset;
            _vertices[2 * i + 1] = _points[i] - offset;
            float u = TextureMode == LineTextureMode.Tile ? along : t;
            _uvs[2 * i] = ApplyST(new Vector2(u, 0), st);
            _uvs[2 * i + 1] = ApplyST(new Vector2(u, 1), st);
            var c = Color.Lerp(StartColor, EndColor, t);
            _colors[2 * i] = c;
            _colors[2 * i + 1] = c;
        }
        for (int s = 0; s < n - 1; s++)
        {
            int a = 2 * s, o = 6 * s;
            _indices[o] = a; _indices[o + 1] = a + 2; _indices[o + 2] = a + 1;
            _indices[o + 3] = a + 1; _indices[o + 4] = a + 2; _indices[o + 5] = a + 3;
        }
        return true;
    }

    /// <summary>The left-hand normal at a point; at a joint the mitred average of both segments (at most twice as long).</summary>
    private Vector2 Normal(int i)
    {
        int n = _points.Count;
        Vector2 Left(Vector2 d) => new(-d.Y, d.X);
        if (i == 0) return Left(Vector2.Normalize(_points[1] - _points[0]));
        if (i == n - 1) return Left(Vector2.Normalize(_points[n - 1] - _points[n - 2]));
        var a = Left(Vector2.Normalize(_points[i] - _points[i - 1]));
        var b = Left(Vector2.Normalize(_points[i + 1] - _points[i]));
        var sum = a + b;
        if (sum.LengthSquared() < 1e-8f) return a;
        var mid = Vector2.Normalize(sum);
        float cos = Vector2.Dot(mid, a);
        return mid / MathF.Max(cos, 0.5f);
    }
}
