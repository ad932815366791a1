using System.Numerics;
using Spellstroke.Engine.Core;
using Spellstroke.Engine.Rendering;

namespace Spellstroke.Game.Effects;

/// <summary>
/// Builds, once, a beam quad along +x from the object's origin: <see cref="startWidth"/> wide at the origin,
/// <see cref="endWidth"/> wide at <see cref="length"/>. Needs a <see cref="MeshFilter"/> on the object.
/// Moments: Start runs <see cref="Init"/>.
/// </summary>
public class MakeBeam : Behaviour
{
    public float startWidth;
    public float endWidth;
    public float length;
    public Vector3[] vertices = Array.Empty<Vector3>();

    protected override void Start() => Init();

    public void Init()
    {
        vertices = new Vector3[4];
        DrawMesh();
    }

    /// <summary>Writes the beam into the mesh filter's own mesh.</summary>
    public void DrawMesh()
    {
        var filter = GetComponent<MeshFilter>()
            ?? throw new InvalidOperationException($"MakeBeam on '{GameObject.Name}' has no MeshFilter");
        var mesh = filter.Mesh;
        if (vertices.Length != 4) vertices = new Vector3[4];
        vertices[0] = new Vector3(length, endWidth / 2f, 0f);
        vertices[1] = new Vector3(length, -endWidth / 2f, 0f);
        vertices[2] = new Vector3(0f, -startWidth / 2f, 0f);
        vertices[3] = new Vector3(0f, startWidth / 2f, 0f);
        var uv = new Vector2[4];
        var q = new Vector2[4];
        QuadUv.Compute(vertices, uv, q);
        mesh.Vertices = (Vector3[])vertices.Clone();
        mesh.Triangles = (int[])QuadUv.Triangles.Clone();
        mesh.Uv = uv;
        mesh.Uv2 = q;
    }
}
