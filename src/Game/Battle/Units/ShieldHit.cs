using System.Collections;
using Spellstroke.Engine;

namespace Spellstroke.Game.Battle;

/// <summary>
/// The shield's hit effect: one pass of the shield's staged loop (frames of 0.1 s, the stage and cross-fade
/// following the hero's "HP" share) on its own two layers.
/// Moments: OnEnable plays the pass.
/// </summary>
public class ShieldHit : Behaviour
{
    /// <summary>One HP stage: its upper "HP" / "MaxHP" share and its frames (ordered as the shield's).</summary>
    public struct LoopAniInfo
    {
        public float hpRate;
        public List<Sprite> loopAni;

        public LoopAniInfo(float hpRate, List<Sprite> loopAni)
        {
            this.hpRate = hpRate;
            this.loopAni = loopAni;
        }
    }

    public SpriteRenderer? shiledSr;
    public SpriteRenderer? shiledSr2;
    public List<LoopAniInfo> loopAnis = new();

    protected override void OnEnable() => StartCoroutine(OnePass());

    private IEnumerator OnePass()
    {
        var rates = new List<float>(loopAnis.Count);
        var frames = new List<IReadOnlyList<Sprite>>(loopAnis.Count);
        foreach (var s in loopAnis)
        {
            rates.Add(s.hpRate);
            frames.Add(s.loopAni ?? (IReadOnlyList<Sprite>)Array.Empty<Sprite>());
        }
        int n = frames.Count > 0 ? frames[0].Count : 0;
        for (int i = 0; i < n; i++)
        {
            ShieldLoop.ShowFrame(i, ShieldLoop.HeroShare(), rates, frames, shiledSr, shiledSr2);
            yield return new WaitForSeconds(ShieldLoop.FrameSeconds);
        }
    }
}
