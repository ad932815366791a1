using Spellstroke.Engine.Core;

namespace Spellstroke.Engine.Physics;

/// <summary>
/// Which colliders a query keeps. The default keeps every layer and leaves triggers out
/// (<see cref="UseTriggers"/> false); <see cref="NoFilter"/> keeps everything.
/// </summary>
public struct ContactFilter2D
{
    public bool UseTriggers;
    public bool UseLayerMask;
    public int LayerMask;

    public static ContactFilter2D NoFilter() => new() { UseTriggers = true };

    /// <summary>Keeps only colliders on the layers of the mask (see <see cref="Layers.GetMask"/>).</summary>
    public void SetLayerMask(int layerMask)
    {
        LayerMask = layerMask;
        UseLayerMask = true;
    }

    public void ClearLayerMask()
    {
        LayerMask = 0;
        UseLayerMask = false;
    }

    public readonly bool IsFilteringLayerMask(int layer) => UseLayerMask && (LayerMask & (1 << layer)) == 0;

    internal readonly bool Accepts(Collider2D c) =>
        (UseTriggers || !c.IsTrigger) && (!UseLayerMask || (LayerMask & (1 << c.GameObject.Layer)) != 0);
}
