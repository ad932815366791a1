using System.Numerics;
using Spellstroke.Engine.Core;
using Spellstroke.Engine.Logging;
using Spellstroke.Engine.Physics;
using Spellstroke.Engine.Random;
using Spellstroke.Game.Battle.Units;
using Spellstroke.Game.Data.Tables;

namespace Spellstroke.Game.Screens.Lobby.World;

/// <summary>
/// A mob walking down the stage preview, placed again above once it has passed <see cref="endY"/>.
/// Moments: Awake keeps the look's own sorting order; Update re-places a walker that has left the bottom.
/// </summary>
public class PreviewMob : Behaviour
{
    /// <summary>Below this collider size a mob flies.</summary>
    public const float FlyingColliderSize = 0.01f;
    public const float AirRadius = 0.25f;
    public const int AirSortingOrder = 6;
    /// <summary>Shadows are drawn at three times the look's shadow values.</summary>
    public const float ShadowScale = 3f;

    public CharVisual? charVisual;
    public Rigidbody2D? rb;
    public GameObject? shadow;
    public CircleCollider2D? Colider;
    public float aniSpeedFactor = 1;
    public float speed = 3;
    public float endY = -7;
    public float startY = 3;

    private int? _groundSortingOrder;

    protected override void Awake() => _groundSortingOrder ??= charVisual?.spRender?.SortingOrder;

    protected override void Update()
    {
        if (Transform.LocalPosition.Y < endY) Place();
    }

    /// <summary>Takes the look, size and layer of a mob and starts it walking from a new place.</summary>
    public void Init(int mobCode)
    {
        var info = Lookup.Row(Lookup.Data?.MobInfo, mobCode);
        if (info == null)
        {
            Log.Error($"Stage preview: no MobInfo row with code {mobCode}; the walker is left as it was");
            return;
        }
        _groundSortingOrder ??= charVisual?.spRender?.SortingOrder;
        if (charVisual != null)
        {
            charVisual.Init(info.unitVisual);
            charVisual.CurrentAction = CharVisual.Action.Walking;
            charVisual.moveSpeedFactor = aniSpeedFactor;
        }
        if (rb != null) rb.Velocity = new Vector2(0, -1) * speed;

        var visual = Lookup.Row(Lookup.Data?.UnitVisual, info.unitVisual);
        if (shadow != null && visual != null)
        {
            shadow.Transform.LocalScale = new Vector3(visual.shadowSizeX, visual.shadowSizeY, 0) * ShadowScale;
            shadow.Transform.LocalPosition = new Vector3(visual.shadowX, visual.shadowY, 0) * ShadowScale;
        }

        bool flying = info.colliderSize < FlyingColliderSize;
        var body = Colider?.GameObject ?? GameObject;
        body.LayerName = flying ? "AirMob" : "Mob";
        if (Colider != null) Colider.Radius = flying ? AirRadius : info.colliderSize;
        // a walker that flew before walks again at the look's own order
        var renderer = charVisual?.spRender;
        if (renderer != null)
        {
            if (flying) renderer.SortingOrder = AirSortingOrder;
            else if (_groundSortingOrder is int order) renderer.SortingOrder = order;
        }
        Place();
    }

    /// <summary>A new start: x in [−5, −0.6], y = <see cref="startY"/> + a whole number from 2 to 9, z kept.</summary>
    public void Place()
    {
        var p = Transform.LocalPosition;
        Transform.LocalPosition = new Vector3(GameRandom.Range(-5f, -0.6f), startY + GameRandom.Range(2, 10), p.Z);
    }
}
