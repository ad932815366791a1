using Spellstroke.Engine.Core;

namespace Spellstroke.Engine.Rendering;

/// <summary>Holds the mesh that the <see cref="MeshRenderer"/> on the same object draws.</summary>
public sealed class MeshFilter : Component
{
    private Mesh? _mesh;

    /// <summary>The mesh; reading it when empty makes a new one (so builders can fill it).</summary>
    public Mesh Mesh { get => _mesh ??= new Mesh(); set => _mesh = value; }

    /// <summary>The mesh without making one.</summary>
    public Mesh? SharedMesh { get => _mesh; set => _mesh = value; }
}
