/*
 * Turns a mesh into one world draw item per frame. Emit takes the mesh from the sibling filter,
 * has IndicesValid vet its triangles, then writes transformed positions and adjusted texture
 * coordinates into two buffers that are reused between frames and handed to the item. Bounds runs
 * the same transform into a temporary array, so reading it leaves those buffers alone.
 */
using System.Numerics;
using Spellstroke.Engine.Core;
using Spellstroke.Engine.Logging;
using Spellstroke.Engine.Primitives;

namespace Spellstroke.Engine.Rendering;

/// <summary>
/// Draws the mesh of the <see cref="MeshFilter"/> on its object through the transform, with the material's
/// (or property block's) "_MainTex" and "_MainTex_ST", and the fill look. Moments: registers on enable.
/// </summary>
public class MeshRenderer : Renderer
{
    private MeshFilter? _filter;
    private Vector2[] _world = Array.Empty<Vector2>();
    private Vector2[] _uvs = Array.Empty<Vector2>();
    private Mesh? _checkedMesh;
    private int _checkedVersion = -1;
    private bool _checkedValid;

    /// <summary>Multiplies the mesh's vertex colours.</summary>
    public Color Color { get; set; } = Color.White;

    private Mesh? CurrentMesh
    {
        get
        {
            // Looked up again only while missing or destroyed; SharedMesh is read because Mesh
            // would create an empty one.
            if (_filter == null || _filter.IsDestroyed) _filter = GetComponent<MeshFilter>();
            return _filter?.SharedMesh;
        }
    }

    public override Rect Bounds
    {
        get
        {
            var mesh = CurrentMesh;
            if (mesh == null || mesh.VertexCount == 0) return new Rect(Transform.Position.X, Transform.Position.Y, 0, 0);
            var m = Transform.LocalToWorld;
            var pts = new Vector2[mesh.VertexCount];
            for (int i = 0; i < pts.Length; i++) pts[i] = Vector2.Transform(new Vector2(mesh.Vertices[i].X, mesh.Vertices[i].Y), m);
            return BoundsOf(pts, Transform.Position2);
        }
    }

    protected override void Emit(RenderList list)
    {
        var mesh = CurrentMesh;
        if (mesh == null || mesh.Triangles.Length == 0 || !IndicesValid(mesh)) return;
        int n = mesh.VertexCount;
        // Both buffers are always resized together, so one length check covers them.
        if (_world.Length != n) { _world = new Vector2[n]; _uvs = new Vector2[n]; }
        var m = Transform.LocalToWorld;
        var verts = mesh.Vertices;
        for (int i = 0; i < n; i++) _world[i] = Vector2.Transform(new Vector2(verts[i].X, verts[i].Y), m);
        var st = MainTexST;
        var uv = mesh.Uv;
        for (int i = 0; i < n; i++)
        {
            var up = i < uv.Length ? uv[i] : Vector2.Zero;
            // Mesh v runs up but ApplyST expects v down, hence the flip: v 0.5 with tiling 0.5 and
            // offset 0.5 gives 0.25 down, which is 0.75 up.
            _uvs[i] = ApplyST(new Vector2(up.X, 1f - up.Y), st);
        }
        var item = AddItem(list, DrawKind.Mesh, WorldDepth);
        item.Texture = MainTexture();
        item.Color = Color;
        item.Vertices = _world;
        item.Uvs = _uvs;
        // Colours count only when there is exactly one per vertex.
        item.Colors = mesh.Colors.Length == n ? mesh.Colors : null;
        item.Indices = mesh.Triangles;
    }

    /// <summary>False when vertices were shrunk after the triangles were set (such a mesh is not drawn).</summary>
    private bool IndicesValid(Mesh mesh)
    {
        // The verdict is reused until the mesh or its Version changes, which also limits the error
        // to one log per change. Writing into the mesh's arrays in place does not raise Version.
        if (ReferenceEquals(mesh, _checkedMesh) && mesh.Version == _checkedVersion) return _checkedValid;
        _checkedMesh = mesh;
        _checkedVersion = mesh.Version;
        _checkedValid = true;
        // The unsigned cast also rejects negatives: -1 becomes 4294967295.
        foreach (int i in mesh.Triangles)
            if ((uint)i >= (uint)mesh.VertexCount) { _checkedValid = false; break; }
        if (!_checkedValid) Spellstroke.Engine.Logging.Log.Error($"{this}: mesh '{mesh.Name}' has triangle indices beyond its {mesh.VertexCount} vertices; not drawn");
        return _checkedValid;
    }
}
