using System.Numerics;
using Spellstroke.Engine.Primitives;
using Spellstroke.Engine.Rendering;
using Spellstroke.Engine.UI;

namespace Spellstroke.Game.Effects;

/// <summary>
/// A UI mesh effect that replaces the vertex colours of its widget with a two-colour gradient: top to bottom
/// (<see cref="Type.Vertical"/>) or left to right (<see cref="Type.Horizontal"/>), shifted by
/// <see cref="Offset"/>. Runs whenever the widget's mesh is built, while this component is active.
/// </summary>
public class GradientFx : BaseMeshEffect
{
    public enum Type
    {
        Vertical = 0,
        Horizontal = 1,
    }

    public Type GradientType = Type.Vertical;
    public float Offset;
    public Rgba32 StartColor = Rgba32.White;
    public Rgba32 EndColor = Rgba32.Black;

    /// <summary>The widget's triangle stream: recoloured in place.</summary>
    public override void ModifyMesh(List<UIVertex> verts)
    {
        if (!IsActiveAndEnabled) return;
        ModifyVertices(verts);
    }

    /// <summary>A plain mesh: rebuilt as separate triangles with the gradient's colours.</summary>
    public void ModifyMesh(Mesh mesh)
    {
        if (!IsActiveAndEnabled) return;
        var tris = mesh.Triangles;
        var src = mesh.Vertices;
        var srcUv = mesh.Uv;
        var srcUv2 = mesh.Uv2;
        var srcColors = mesh.Colors;
        var stream = new List<UIVertex>(tris.Length);
        foreach (int i in tris)
        {
            var p = src[i];
            var color = i < srcColors.Length ? srcColors[i] : Color.White;
            var uv = i < srcUv.Length ? srcUv[i] : Vector2.Zero;
            stream.Add(new UIVertex(new Vector2(p.X, p.Y), color, uv));
        }
        ModifyVertices(stream);

        int n = stream.Count;
        var vertices = new Vector3[n];
        var colors = new Color[n];
        var uvs = srcUv.Length > 0 ? new Vector2[n] : Array.Empty<Vector2>();
        var uvs2 = srcUv2.Length > 0 ? new Vector2[n] : Array.Empty<Vector2>();
        var indices = new int[n];
        for (int k = 0; k < n; k++)
        {
            int i = tris[k];
            vertices[k] = new Vector3(stream[k].Position, src[i].Z);
            colors[k] = stream[k].Color;
            if (uvs.Length > 0) uvs[k] = stream[k].Uv;
            if (uvs2.Length > 0) uvs2[k] = i < srcUv2.Length ? srcUv2[i] : Vector2.Zero;
            indices[k] = k;
        }
        mesh.Vertices = vertices;
        mesh.Colors = colors;
        mesh.Uv = uvs;
        mesh.Uv2 = uvs2;
        mesh.Triangles = indices;
    }

    /// <summary>
    /// Sets each vertex colour from its place between the smallest and largest coordinate along the gradient,
    /// less <see cref="Offset"/>. When every vertex has the same coordinate, the place counts as 0.
    /// Nothing changes while the component is not active or the list is empty.
    /// </summary>
    public void ModifyVertices(List<UIVertex> vertexList)
    {
        if (!IsActiveAndEnabled || vertexList.Count == 0) return;
        bool horizontal = GradientType == Type.Horizontal;
        float lo = float.MaxValue, hi = float.MinValue;
        foreach (var v in vertexList)
        {
            float c = horizontal ? v.Position.X : v.Position.Y;
            if (c < lo) lo = c;
            if (c > hi) hi = c;
        }
        float span = hi - lo;
        for (int i = 0; i < vertexList.Count; i++)
        {
            var v = vertexList[i];
            float c = horizontal ? v.Position.X : v.Position.Y;
            float f = (span > 0f ? (c - lo) / span : 0f) - Offset;
            var color = horizontal ? Rgba32.Lerp(StartColor, EndColor, f) : Rgba32.Lerp(EndColor, StartColor, f);
            v.Color = color.ToColor();
            vertexList[i] = v;
        }
    }
}
