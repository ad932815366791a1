using System.Numerics;
using Spellstroke.Engine.Core;

namespace Spellstroke.Game.Battle.Field;

public partial class Block
{
    private static readonly Vector3 FarAway = new(100000f, 100000f, 100000f);

    /// <summary>Shows the current state's picture and hides the others; the tile picture shows when the state has none.</summary>
    private void ApplyBlockState()
    {
        GameObject? own;
        switch (_state)
        {
            case BlockState.Active: own = activeObj; Show(activeObj); Hide(readyObj); Hide(waitObj); Hide(winObj); break;
            case BlockState.Ready: own = readyObj; Show(readyObj); Hide(activeObj); Hide(waitObj); Hide(winObj); break;
            case BlockState.WaitForCooltime: own = waitObj; Show(waitObj); Hide(readyObj); Hide(activeObj); Hide(winObj); break;
            case BlockState.Win: own = winObj; Show(winObj); Hide(activeObj); Hide(readyObj); Hide(waitObj); break;
            default: return;
        }
        if (spRenderer != null) spRenderer.Enabled = own == null;
    }

    private void Show(GameObject? obj)
    {
        if (obj != null) ActiveObj(obj, true);
    }

    private void Hide(GameObject? obj)
    {
        if (obj != null) ActiveObj(obj, false);
    }

    /// <summary>Showing puts a picture in place and restarts it; hiding moves it far away and leaves it on.</summary>
    public void ActiveObj(GameObject obj, bool isActive)
    {
        if (obj.IsDestroyed) return;
        if (isActive)
        {
            obj.Transform.LocalPosition = Vector3.Zero;
            obj.SetActive(false);
            obj.SetActive(true);
        }
        else obj.Transform.LocalPosition = FarAway;
    }

    /// <summary>
    /// The outline of a tappable tile: each side shows unless a connected block lies that way, so a group of
    /// connected blocks shows one outline. Other tiles show none.
    /// </summary>
    public void makeOutline()
    {
        if (TileInfo is not { isManuallyActivatable: true })
        {
            hideOutline();
            return;
        }
        var p = Transform.Position;
        bool up = false, down = false, toRight = false, toLeft = false;
        foreach (var b in ConnectedBlocks)
        {
            if (!Usable(b)) continue;
            var q = b.Transform.Position;
            if (q.Y > p.Y + 0.3f) up = true;
            if (q.Y < p.Y - 0.3f) down = true;
            if (q.X > p.X + 0.3f) toRight = true;
            if (q.X < p.X - 0.3f) toLeft = true;
        }
        top?.SetActive(!up);
        bottom?.SetActive(!down);
        right?.SetActive(!toRight);
        left?.SetActive(!toLeft);
    }

    /// <summary>Hides all four outline pieces.</summary>
    public void hideOutline()
    {
        top?.SetActive(false);
        bottom?.SetActive(false);
        left?.SetActive(false);
        right?.SetActive(false);
    }

    /// <summary>A block still on the field (a used-up owned tile is switched off but stays listed).</summary>
    private static bool Usable(Block? b) => b != null && b.IsAlive && b.GameObject.ActiveInHierarchy;
}
