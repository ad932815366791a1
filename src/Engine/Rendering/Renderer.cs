using System.Numerics;
using Spellstroke.Engine.Core;
using Spellstroke.Engine.Primitives;

namespace Spellstroke.Engine.Rendering;

/// <summary>
/// Base of everything drawn in the world: sorting order, material and property block. A renderer adds its
/// draw items while it is enabled and its object is active (registered on enable, unregistered on disable).
/// Draw order: sorting order, then depth (the transform's world z, far first), then submission.
/// Subclasses that override OnEnable or OnDisable call the base.
/// </summary>
public abstract class Renderer : Behaviour, IRenderSource
{
    private Material _material = Material.Default;
    private MaterialPropertyBlock? _block;

    public int SortingOrder { get; set; }

    /// <summary>Kept for the game's data; every world item is in one group, so it does not change the order.</summary>
    public string SortingLayerName { get; set; } = "Default";

    /// <summary>The material; null sets <see cref="Spellstroke.Engine.Rendering.Material.Default"/>.</summary>
    public Material Material { get => _material; set => _material = value ?? Material.Default; }

    /// <summary>Copies the block's values onto this renderer; null removes them.</summary>
    public void SetPropertyBlock(MaterialPropertyBlock? block)
    {
        if (block == null || block.IsEmpty) { _block = null; return; }
        _block ??= new MaterialPropertyBlock();
        _block.CopyFrom(block);
    }

    /// <summary>Fills <paramref name="destination"/> with this renderer's values (empty when it has none).</summary>
    public void GetPropertyBlock(MaterialPropertyBlock destination)
    {
        ArgumentNullException.ThrowIfNull(destination);
        if (_block == null) destination.Clear();
        else destination.CopyFrom(_block);
    }

    public bool HasPropertyBlock => _block != null;

    /// <summary>World-space extent of what this renderer draws (empty at the position when nothing).</summary>
    public abstract Rect Bounds { get; }

    /// <summary>The outline effect on this renderer's object, set by <see cref="SpriteOutline"/>.</summary>
    internal SpriteOutline? Outline;

    protected override void OnEnable() => RenderList.Register(this);

    protected override void OnDisable() => RenderList.Unregister(this);

    void IRenderSource.Collect(RenderList list)
    {
        if (!EnableCalled || IsDestroyed) return;
        Emit(list);
    }

    /// <summary>Adds this frame's draw items.</summary>
    protected abstract void Emit(RenderList list);

    // helpers for subclasses ------------------------------------------------------------

    /// <summary>The transform's world depth (its world z: the local depths summed up the chain), without the
    /// world position's matrices.</summary>
    protected float WorldDepth
    {
        get
        {
            var t = Transform;
            float z = t.LocalPosition.Z;
            for (var p = t.Parent; p != null; p = p.Parent) z += p.LocalPosition.Z;
            return z;
        }
    }

    /// <summary>A world item with this renderer's order, depth and fill look.</summary>
    protected DrawItem AddItem(RenderList list, DrawKind kind, float depth)
    {
        var item = list.Add(kind, RenderSpace.World);
        item.Source = this;
        item.SortingOrder = SortingOrder;
        item.Depth = depth;
        item.FillPhase = FillPhase;
        item.FillColor = FillColor;
        return item;
    }

    /// <summary>"_FillPhase" of the block, else of the material, else 0.</summary>
    protected float FillPhase => _block?.FillPhase ?? _material.KnownFillPhase ?? 0f;

    /// <summary>"_FillColor" of the block, else of the material, else white.</summary>
    protected Color FillColor => _block?.FillColor ?? _material.KnownFillColor ?? Color.White;

    /// <summary>"_MainTex_ST" (tiling x, y, offset x, y) of the block, else of the material, else (1, 1, 0, 0).</summary>
    protected Vector4 MainTexST => _block?.MainTexST ?? _material.KnownMainTexST ?? Material.DefaultST;

    /// <summary>The block's "_MainTex", else the given texture, else the material's, else white.</summary>
    protected Texture MainTexture(Texture? own = null) =>
        (_block is { HasMainTexture: true } ? _block.MainTexture : null) ?? own ?? _material.MainTexture ?? Texture.WhitePixel;

    /// <summary>
    /// Applies tiling and offset to a texture coordinate with v down from the top (the offset moves the
    /// image the way it does with v up from the bottom).
    /// </summary>
    protected internal static Vector2 ApplyST(Vector2 uvDown, Vector4 st) =>
        new(uvDown.X * st.X + st.Z, 1f - ((1f - uvDown.Y) * st.Y + st.W));

    protected internal static bool IsDefaultST(Vector4 st) => st.X == 1f && st.Y == 1f && st.Z == 0f && st.W == 0f;

    protected static Rect BoundsOf(ReadOnlySpan<Vector2> points, Vector2 fallback)
    {
        if (points.Length == 0) return new Rect(fallback.X, fallback.Y, 0, 0);
        Vector2 min = points[0], max = points[0];
        foreach (var p in points) { min = Vector2.Min(min, p); max = Vector2.Max(max, p); }
        return Rect.MinMax(min, max);
    }
}
