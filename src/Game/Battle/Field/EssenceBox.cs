using System.Collections;
using System.Numerics;
using Spellstroke.Engine.Core;
using Spellstroke.Engine.Primitives;
using Spellstroke.Engine.Routines;
using Spellstroke.Engine.Timing;
using Spellstroke.Engine.UI;
using Spellstroke.Game.Battle.Driver;
using Spellstroke.Game.Battle.Units;
using Spellstroke.Game.Data.Player;

namespace Spellstroke.Game.Battle.Field;

/// <summary>
/// A HUD picture of essence that shows up where a mob died, waits a moment and flies across the canvas into
/// the essence bar (<see cref="ObjStore.essenceBar"/>), where its essence is credited up to the cap. The box
/// counts as on screen while its object is active: from <see cref="Init"/> to the frame after it arrives.
/// Moments: none of its own; the flight is a routine started by <see cref="Init"/>.
/// </summary>
public class EssenceBox : Behaviour
{
    /// <summary>Nothing uses it.</summary>
    public GameObject? endFxObj;

    /// <summary>Flight speed in canvas units per second.</summary>
    public float speed;

    /// <summary>Seconds to wait before flying; read once, at the first set-up.</summary>
    public float waitSec;

    /// <summary>The essence carried.</summary>
    public int es;

    // the wait of the first set-up, kept for every later flight
    private float _wait;
    private bool _waitMade;

    private RectTransform? Rect => Transform as RectTransform;

    /// <summary>Places the box over world point <paramref name="pos"/> on the canvas and starts its flight.</summary>
    public void Init(Vector3 pos, int es)
    {
        if (!_waitMade)
        {
            _wait = waitSec;
            _waitMade = true;
        }
        this.es = es;
        var at = UI_DamageTxt.CalAnchorPos(new Vector2(pos.X, pos.Y));
        if (Rect != null) Rect.AnchoredPosition = at;
        else Transform.LocalPosition = new Vector3(at, Transform.LocalPosition.Z);
        StartCoroutine(Fly());
    }

    private IEnumerator Fly()
    {
        yield return new WaitForSeconds(_wait);
        var target = ObjStore.Instance?.essenceBar as RectTransform;
        var me = Rect;
        if (target != null && me != null)
        {
            while (true)
            {
                var goal = SwitchToRectTransform(target, me);
                var d = goal - me.AnchoredPosition;
                float reach = speed * Time.DeltaTime;
                if (d.Length() <= reach)
                {
                    // the last step lands on the bar itself
                    me.AnchoredPosition = goal;
                    break;
                }
                me.AnchoredPosition += Vector2.Normalize(d) * reach;
                yield return null;
            }
            yield return null;
        }
        GameObject.SetActive(false);
        Credit(es);
    }

    /// <summary>Adds essence up to <see cref="UserData.MaxEssence"/>; an amount already above the cap is never lowered.</summary>
    internal static void Credit(int es)
    {
        var ud = UserData.Instance;
        int now = ud.Essence;
        int next = Math.Min(now + es, ud.MaxEssence);
        if (next > now) ud.Essence = next;
    }

    /// <summary>The centre of rectangle <paramref name="from"/> in the anchored coordinates of rectangle <paramref name="to"/> (overlay canvases, no camera).</summary>
    public static Vector2 SwitchToRectTransform(RectTransform from, RectTransform to)
    {
        var fr = from.Rect;
        var fromOffset = new Vector2(fr.Width * 0.5f + fr.xMin, fr.Height * 0.5f + fr.yMin);
        var screen = new Vector2(from.Position.X, from.Position.Y) + fromOffset;
        RectTransformUtility.ScreenPointToLocalPointInRectangle(to, screen, null, out var local);
        var tr = to.Rect;
        var toOffset = new Vector2(tr.Width * 0.5f + tr.xMin, tr.Height * 0.5f + tr.yMin);
        return to.AnchoredPosition + local - toOffset;
    }
}
