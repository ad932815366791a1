using System.Collections;
using System.Numerics;
using Spellstroke.Engine.Core;
using Spellstroke.Engine.Logging;
using Spellstroke.Engine.Physics;
using Spellstroke.Engine.Primitives;
using Spellstroke.Engine.Rendering;
using Spellstroke.Engine.Routines;
using Spellstroke.Game.Battle.Driver;
using Spellstroke.Game.Data.Services;
using Spellstroke.Game.Skills;

namespace Spellstroke.Game.Battle.Units;

/// <summary>
/// The shield line the hero stands behind. Its collider hands mob projectiles that reach the bottom to the
/// hero-side hit processing; it shows the hit effect where the hero takes damage; and it plays its start,
/// staged loop (the look follows the hero's "HP" share, cross-fading between stages) and end animations.
/// Only one shield routine runs at a time: <see cref="StartAni"/>, <see cref="playShiled"/> and
/// <see cref="Reset"/> end the others first.
/// Moments: none of its own besides the contact callbacks; the animations are routines.
/// </summary>
public class HeroShield : Behaviour
{
    public const float HitFxSeconds = 0.3f;

    /// <summary>One HP stage of the loop: its upper "HP" / "MaxHP" share and its frames.</summary>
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

    public List<Sprite> shieldStartAni = new();
    public List<Sprite> shieldEndAni = new();
    public SpriteRenderer? shiledSr;
    public SpriteRenderer? shiledSr2;

    /// <summary>Stages by descending <see cref="LoopAniInfo.hpRate"/>; the last has rate 0; none shorter than the first.</summary>
    public List<LoopAniInfo> loopAnis = new();

    /// <summary>Set when the end animation has finished.</summary>
    public bool shieldAniDone;

    /// <summary>Asks the loop to play the end animation after its current pass.</summary>
    public bool shieldEnd;

    public float hitFxOffsetY;

    // Bumped by every start, restart and reset: a start animation run by another object's routine notices
    // that a newer one took over and ends without launching its loop.
    private int _generation;

    /// <summary>Stops the shield's routines and hides both layers.</summary>
    public void Reset()
    {
        _generation++;
        StopAllCoroutines();
        if (shiledSr != null) shiledSr.Enabled = false;
        if (shiledSr2 != null) shiledSr2.Enabled = false;
    }

    /// <summary>The start animation, then the staged loop as a new routine of the shield.</summary>
    public IEnumerator StartAni()
    {
        int gen = ++_generation;
        StopLoop();
        shieldEnd = false;
        if (shiledSr2 != null) shiledSr2.Enabled = false;
        ShowLayer(shiledSr);
        foreach (var frame in shieldStartAni)
        {
            if (shiledSr != null) shiledSr.Sprite = frame;
            yield return ShieldLoop.FrameWait;
            if (gen != _generation) yield break;
        }
        if (IsActiveAndEnabled) _loop = StartCoroutine(playShiledAni());
        else Log.Warning($"HeroShield '{GameObject.Name}' is inactive; its loop does not start");
    }

    private Coroutine? _loop;

    private static void ShowLayer(SpriteRenderer? layer)
    {
        if (layer == null) return;
        layer.Enabled = true;
        layer.Color = Color.White;
    }

    /// <summary>The staged loop (or its end animation) is running.</summary>
    public bool IsLooping => _loop != null && !_loop.IsDone;

    private void StopLoop()
    {
        if (_loop != null) StopCoroutine(_loop);
        _loop = null;
    }

    /// <summary>Play starts without the entrance: the first layer shows and the loop starts at once.</summary>
    public void playShiled()
    {
        _generation++;
        StopAllCoroutines();
        ShowLayer(shiledSr);
        if (IsActiveAndEnabled) _loop = StartCoroutine(playShiledAni());
    }

    /// <summary>The staged loop, pass after pass until <see cref="shieldEnd"/>, then the end animation.</summary>
    public IEnumerator playShiledAni()
    {
        shieldAniDone = false;
        var rates = new List<float>(loopAnis.Count);
        var frames = new List<IReadOnlyList<Sprite>>(loopAnis.Count);
        foreach (var s in loopAnis)
        {
            rates.Add(s.hpRate);
            frames.Add(s.loopAni ?? (IReadOnlyList<Sprite>)Array.Empty<Sprite>());
        }
        int n = frames.Count > 0 ? frames[0].Count : 0;
        while (true)
        {
            for (int i = 0; i < n; i++)
            {
                ShieldLoop.ShowFrame(i, ShieldLoop.HeroShare(), rates, frames, shiledSr, shiledSr2);
                yield return ShieldLoop.FrameWait;
            }
            // a loop without frames still waits a step per pass
            if (n == 0) yield return ShieldLoop.FrameWait;
            if (!shieldEnd) continue;

            shieldEnd = false;
            if (shiledSr != null) shiledSr.Enabled = false;
            ShowLayer(shiledSr2);
            foreach (var frame in shieldEndAni)
            {
                if (shiledSr2 != null) shiledSr2.Sprite = frame;
                yield return ShieldLoop.FrameWait;
            }
            if (shiledSr2 != null) shiledSr2.Enabled = false;
            shieldAniDone = true;
            yield break;
        }
    }

    /// <summary>The shield's hit effect at the hit's x, always at the shield's height plus <see cref="hitFxOffsetY"/>.</summary>
    public void SummonHitFx(Vector3 pos)
    {
        var fx = ObjStore.Instance?.objPool?.summonObj(TemplatePaths.ShieldHit, HitFxSeconds);
        if (fx == null) return;
        fx.Transform.SetParent(Transform, true);
        fx.Transform.Position = new Vector3(pos.X, Transform.Position.Y + hitFxOffsetY, 0f);
    }

    protected override void OnCollisionEnter2D(Collision2D collision) => Contact(collision.GameObject);

    protected override void OnTriggerEnter2D(Collider2D other) => Contact(other.GameObject);

    // Mob projectiles (and those that hit both sides) go to the hero-side hit processing.
    private void Contact(GameObject other)
    {
        if (other.Tag != MobUnit.MobAttackTag && other.Tag != GameUnit.AllTag) return;
        var projectile = other.GetComponent<Projectile>() ?? other.GetComponentInParent<Projectile>();
        var hero = ObjStore.Instance?.battleSystem?.heroUnit;
        if (projectile == null || hero == null) return;
        projectile.TriggeredByShield(hero);
    }
}
