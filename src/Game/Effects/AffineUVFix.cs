using System.Numerics;
using Spellstroke.Engine.Core;
using Spellstroke.Engine.Logging;
using Spellstroke.Engine.Rendering;

namespace Spellstroke.Game.Effects;

/// <summary>
/// Rebuilds every frame a quad from the four <see cref="vertices"/>, with texture coordinates that let a
/// shader map a texture on a trapezoid without the diagonal seam. Needs a <see cref="MeshFilter"/>.
/// Moments: Start gives the filter a new four-vertex mesh; Update follows the vertices.
/// </summary>
public class AffineUVFix : Behaviour
{
    public Vector3[] vertices = new Vector3[4];

    private Mesh? _mesh;
    private readonly Vector3[] _verts = new Vector3[4];
    private readonly Vector2[] _uv = new Vector2[4];
    private readonly Vector2[] _q = new Vector2[4];
    private bool _reportedBadCount;

    protected override void Start()
    {
        var filter = GetComponent<MeshFilter>()
            ?? throw new InvalidOperationException($"AffineUVFix on '{GameObject.Name}' has no MeshFilter");
        _mesh = new Mesh("AffineUVFix") { Vertices = new Vector3[4] };
        _mesh.Triangles = (int[])QuadUv.Triangles.Clone();
        filter.Mesh = _mesh;
    }

    protected override void Update()
    {
        if (_mesh == null) return;
        if (vertices == null || vertices.Length != 4)
        {
            if (!_reportedBadCount)
                Log.Error($"AffineUVFix on '{GameObject.Name}': needs 4 vertices, has {vertices?.Length ?? 0}");
            _reportedBadCount = true;
            return;
        }
        _reportedBadCount = false;
        QuadUv.Compute(vertices, _uv, _q);
        vertices.CopyTo(_verts, 0);
        _mesh.Vertices = _verts;
        _mesh.Uv = _uv;
        _mesh.Uv2 = _q;
    }
}
