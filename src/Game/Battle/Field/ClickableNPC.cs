using Spellstroke.Engine.Core;
using Spellstroke.Engine.Devices;
using Spellstroke.Engine.Physics;
using Spellstroke.Game.Battle.Driver;
using Spellstroke.Game.Battle.Units;

namespace Spellstroke.Game.Battle.Field;

/// <summary>
/// A character on the field that runs an action once when tapped (a ray at the pointer on the layer "Mob").
/// Moments: Update watches for the release of the primary button.
/// </summary>
public sealed class ClickableNPC : Behaviour
{
    public CharVisual? visual;
    private Action? clickAction;

    public void Init(int visualCode, Action clickAction)
    {
        visual?.Init(visualCode);
        this.clickAction = clickAction;
    }

    protected override void Update()
    {
        if (!Input.GetMouseButtonUp(0)) return;
        var cam = ObjStore.Instance?.mainCamera;
        if (cam == null) return;
        var p = cam.ScreenToWorldPoint(Input.MousePosition);
        var hit = Physics2D.Raycast(new System.Numerics.Vector2(p.X, p.Y), System.Numerics.Vector2.Zero, 100f, Layers.GetMask("Mob"));
        var npc = hit.Collider?.GameObject.GetComponent<ClickableNPC>();
        if (npc?.clickAction == null) return;
        var action = npc.clickAction;
        npc.clickAction = null;
        action();
    }
}
