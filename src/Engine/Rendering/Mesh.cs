using System.Numerics;
using Spellstroke.Engine.Primitives;

namespace Spellstroke.Engine.Rendering;

/// <summary>
/// Triangles with positions (local units; z is ignored when drawing), texture coordinates with v up from the
/// bottom of the texture (<see cref="Uv"/>, and a second set <see cref="Uv2"/> kept for effects that carry
/// extra values), vertex colours (none = white) and three indices per triangle.
/// </summary>
public sealed class Mesh
{
    private Vector3[] _vertices = Array.Empty<Vector3>();
    private Vector2[] _uv = Array.Empty<Vector2>();
    private Vector2[] _uv2 = Array.Empty<Vector2>();
    private Color[] _colors = Array.Empty<Color>();
    private int[] _triangles = Array.Empty<int>();

    public Mesh(string name = "Mesh") => Name = name;

    public string Name { get; set; }

    /// <summary>Grows by one at every change.</summary>
    public int Version { get; private set; }

    public Vector3[] Vertices { get => _vertices; set { _vertices = value ?? Array.Empty<Vector3>(); Version++; } }
    public Vector2[] Uv { get => _uv; set { _uv = value ?? Array.Empty<Vector2>(); Version++; } }
    public Vector2[] Uv2 { get => _uv2; set { _uv2 = value ?? Array.Empty<Vector2>(); Version++; } }
    public Color[] Colors { get => _colors; set { _colors = value ?? Array.Empty<Color>(); Version++; } }

    /// <summary>Three vertex indices per triangle; every index must name a vertex.</summary>
    public int[] Triangles
    {
        get => _triangles;
        set
        {
            value ??= Array.Empty<int>();
            if (value.Length % 3 != 0)
                throw new ArgumentException($"mesh '{Name}': {value.Length} triangle indices is not a multiple of 3", nameof(value));
            foreach (int i in value)
                if ((uint)i >= (uint)_vertices.Length)
                    throw new ArgumentException($"mesh '{Name}': triangle index {i} names no vertex (it has {_vertices.Length})", nameof(value));
            _triangles = value;
            Version++;
        }
    }

    public int VertexCount => _vertices.Length;

    public void Clear()
    {
        _vertices = Array.Empty<Vector3>(); _uv = Array.Empty<Vector2>(); _uv2 = Array.Empty<Vector2>();
        _colors = Array.Empty<Color>(); _triangles = Array.Empty<int>();
        Version++;
    }

    /// <summary>Local extent of the vertices (x, y).</summary>
    public Rect Bounds
    {
        get
        {
            if (_vertices.Length == 0) return default;
            var min = new Vector2(_vertices[0].X, _vertices[0].Y);
            var max = min;
            foreach (var v in _vertices) { var p = new Vector2(v.X, v.Y); min = Vector2.Min(min, p); max = Vector2.Max(max, p); }
            return Rect.MinMax(min, max);
        }
    }

    public override string ToString() => $"Mesh '{Name}' ({_vertices.Length} vertices, {_triangles.Length / 3} triangles)";
}
