using Spellstroke.Engine.Core;
using Spellstroke.Engine.Rendering;
using Spellstroke.Game.Data.Util;

namespace Spellstroke.Game.Battle.Units;

/// <summary>
/// The shield's hit effect: one pass of the shield's staged loop (frames of 0.1 s, the stage and cross-fade
/// following the hero's "HP" share) on its own two layers.
/// Moments: OnEnable plays the pass.
/// </summary>
public class ShieldHit : Behaviour
{
    public SpriteRenderer? shiledSr;
    public SpriteRenderer? shiledSr2;

    /// <summary>The HP stages, shaped and ordered as the shield's.</summary>
    public List<HeroShield.LoopAniInfo> loopAnis = new();

    protected override void OnEnable() => RunCoroutine(OnePass.Start(this));

    // One pass over the stages' frames, a frame every 0.1 s; played at every hit, so its objects (and their
    // lists) are reused.
    private sealed class OnePass : ReusedRoutine<OnePass>
    {
        private ShieldHit? _hit;
        private readonly List<float> _rates = new();
        private readonly List<IReadOnlyList<Sprite>> _frames = new();
        private int _i, _n;
        private bool _started;

        public static OnePass Start(ShieldHit hit)
        {
            var r = Rent();
            r._hit = hit;
            return r;
        }

        public override bool MoveNext()
        {
            var hit = _hit;
            if (hit == null) return false;
            if (!_started)
            {
                _started = true;
                foreach (var s in hit.loopAnis)
                {
                    _rates.Add(s.hpRate);
                    _frames.Add(s.loopAni ?? (IReadOnlyList<Sprite>)Array.Empty<Sprite>());
                }
                _n = _frames.Count > 0 ? _frames[0].Count : 0;
                _i = 0;
            }
            else _i++;
            if (_i >= _n)
            {
                _hit = null;
                return false;
            }
            Current = ShieldLoop.FrameWait;
            ShieldLoop.ShowFrame(_i, ShieldLoop.HeroShare(), _rates, _frames, hit.shiledSr, hit.shiledSr2);
            return true;
        }

        protected override void Clear()
        {
            _hit = null;
            _rates.Clear();
            _frames.Clear();
            _started = false;
        }
    }
}
