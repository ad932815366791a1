using System.Numerics;
using Spellstroke.Engine.Core;
using Spellstroke.Engine.Devices;
using Spellstroke.Engine.Rendering;
using Spellstroke.Engine.Routines;
using Spellstroke.Game.Data.Tables;
using Spellstroke.Game.Data.Util;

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

    private RoutineHandle _phases;

    public void Init(Type type, int val)
    {
        this.type = type;
        this.val = val;
        Transform.LocalScale = Vector3.One;
    }

    /// <summary>The drop starts flying to the hero: its label goes, the end phase shows.</summary>
    public void ToEnd()
    {
        _phases.Stop();
        _phases = default;
        if (attachedLabel != null)
        {
            attachedLabel.SetActive(false);
            attachedLabel = null;
        }
        Show(stay, false);
        Show(first, false);
        Show(end, true);
    }

    protected override void OnEnable() => _phases = RunCoroutine(Phases.Start(this));

    // The first phase until its particles stop, then the stay phase; every drop plays it, so its objects are reused.
    private sealed class Phases : ReusedRoutine<Phases>
    {
        private CoinAni? _coin;
        private bool _started;

        public static Phases Start(CoinAni coin)
        {
            var r = Rent();
            r._coin = coin;
            return r;
        }

        public override bool MoveNext()
        {
            var coin = _coin;
            if (coin == null) return false;
            var first = coin.first;
            if (!_started)
            {
                _started = true;
                Show(coin.stay, false);
                Show(first, true);
                Show(coin.end, false);
                // inside a build the phase's own enable (which plays it) comes after this one
                if (first != null && first.IsAlive && !first.IsPlaying) first.Play();
            }
            if (first != null && first.IsAlive && first.GameObject.ActiveInHierarchy && first.IsPlaying) return true;
            _coin = null;
            Show(coin.stay, true);
            Show(first, false);
            var p = coin.Transform.Position;
            coin.Transform.Position = new Vector3(p.X, p.Y, p.Y * 0.01f);
            coin._phases = default;
            return false;
        }

        protected override void Clear()
        {
            _coin = null;
            _started = false;
        }
    }

    private static void Show(ParticleSystem? ps, bool on)
    {
        if (ps != null && ps.IsAlive) ps.GameObject.SetActive(on);
    }
}
