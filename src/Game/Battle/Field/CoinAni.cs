using System.Collections;
using System.Numerics;
using Spellstroke.Engine.Core;
using Spellstroke.Engine.Devices;
using Spellstroke.Engine.Rendering;
using Spellstroke.Engine.Routines;
using Spellstroke.Game.Data.Tables;

namespace Spellstroke.Game.Battle.Field;

/// <summary>
/// A drop lying on the field (gold, potion, scroll, equipment, gem, essence, key) with three particle phases:
/// first (it lands), stay (it lies there) and end (it flies to the hero). The battle driver flies it and
/// credits it. Moments: OnEnable shows the first phase and then the stay phase (a drop reused by the pool
/// plays them again); the depth follows y once it lies still.
/// </summary>
public class CoinAni : Behaviour
{
    /// <summary>What a drop carries (the treasure-box reward types of the tables use another order).</summary>
    public enum Type
    {
        Gold = 0,
        Portion = 1,
        Scroll = 2,
        Equipment = 3,
        Gem = 4,
        Essence = 5,
        Key = 6,
    }

    public ParticleSystem? first;
    public ParticleSystem? stay;
    public ParticleSystem? end;
    public Type type;

    /// <summary>The amount, or the item code of a scroll or an equipment item.</summary>
    public int val;

    /// <summary>The name label that follows the drop (set by the mob that dropped it).</summary>
    public GameObject? attachedLabel;

    private Coroutine? _phases;

    public void Init(Type type, int val)
    {
        this.type = type;
        this.val = val;
        Transform.LocalScale = Vector3.One;
    }

    /// <summary>The drop starts flying to the hero: its label goes, the end phase shows.</summary>
    public void ToEnd()
    {
        if (_phases != null)
        {
            StopCoroutine(_phases);
            _phases = null;
        }
        if (attachedLabel != null)
        {
            attachedLabel.SetActive(false);
            attachedLabel = null;
        }
        Show(stay, false);
        Show(first, false);
        Show(end, true);
    }

    protected override void OnEnable() => _phases = StartCoroutine(StartPhases());

    private IEnumerator StartPhases()
    {
        Show(stay, false);
        Show(first, true);
        Show(end, false);
        // inside a build the phase's own enable (which plays it) comes after this one
        if (first != null && first.IsAlive && !first.IsPlaying) first.Play();
        while (first != null && first.IsAlive && first.GameObject.ActiveInHierarchy && first.IsPlaying) yield return null;
        Show(stay, true);
        Show(first, false);
        var p = Transform.Position;
        Transform.Position = new Vector3(p.X, p.Y, p.Y * 0.01f);
        _phases = null;
    }

    private static void Show(ParticleSystem? ps, bool on)
    {
        if (ps != null && ps.IsAlive) ps.GameObject.SetActive(on);
    }
}
