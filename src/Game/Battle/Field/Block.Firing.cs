using System.Numerics;
using Spellstroke.Engine.Core;
using Spellstroke.Engine.Logging;
using Spellstroke.Engine.Physics;
using Spellstroke.Engine.Timing;
using Spellstroke.Game.Battle.Units;
using Spellstroke.Game.Data.Player;
using Spellstroke.Game.Data.Tables;
using Spellstroke.Game.Data.Util;
using Spellstroke.Game.Skills;

namespace Spellstroke.Game.Battle.Field;

public partial class Block
{
    // the owned tile's use of a pending activation has been counted (the cast went out)
    private bool _useCounted;
    // the activation's active time is over, so a used-up owned tile may leave the field
    private bool _activeEnded = true;
    // inside Fire: a used-up tile leaves only once the firing is done
    private bool _firing, _leaveAfterFire;

    /// <summary>The tap: fires the block when its tile may be fired by hand.</summary>
    public void Click()
    {
        if (TileInfo is { isManuallyActivatable: true }) ActivateSkill(Hero);
    }

    /// <summary>Fires the block on behalf of <paramref name="heroUnit"/>; a cascade reaches each block once.</summary>
    public void ActivateSkill(HeroUnit? heroUnit) => Fire(heroUnit, null);

    private void Fire(HeroUnit? heroUnit, FireChain? chain)
    {
        if (skill == null || leftCoolTime > 0f) return;
        if (!Usable(this) || !IsActiveAndEnabled) return;
        if (tileReward != null && tileReward.leftUsableCount != -1 && tileReward.leftUsableCount <= 0) return;
        if (heroUnit == null)
        {
            Log.Warning($"Block '{GameObject.Name}': no hero to fire for");
            return;
        }
        var t = TileInfo!;
        // only a cascade reads the blocks fired so far: a lone firing needs no chain
        if (chain == null && t.isCascading) chain = FireChain.Take();
        chain?.Blocks.Add(this);
        // held through the firing, so a cascade that runs out at once inside it leaves the chain to us
        chain?.Hold();
        _firing = true;
        try
        {
            FireSteps(t, heroUnit, chain);
        }
        finally
        {
            _firing = false;
            chain?.LetGo();
        }
        if (_leaveAfterFire)
        {
            _leaveAfterFire = false;
            LeaveWhenUsedUp();
        }
    }

    private void FireSteps(Tile t, HeroUnit heroUnit, FireChain? chain)
    {
        var skill = this.skill!;

        State = BlockState.Active;
        _activeEnded = false;
        _useCounted = false;
        RunCoroutine(FireDelay.Start(this, FireStep.EndActive, t.activeTime - 0.1f, realClock: false, null, null, null));

        skill.SetParamFromHost(heroUnit.props);
        RunCoroutine(FireDelay.Start(this, FireStep.Cast, (float)skill.properties.Get("CastingTime"), realClock: true, heroUnit, skill, null));

        leftCoolTime = skill.CoolTime;
        hideOutline();

        if (t.isCascading)
            RunCoroutine(FireDelay.Start(this, FireStep.Cascade, t.cascadingDelay, realClock: false, heroUnit, null, chain));
    }

    private void CastNow(HeroUnit heroUnit, Skill cast)
    {
        int id = Skill.NewSkillActiveId();
        cast.SkillActivate(heroUnit, id, Transform.Position, Quaternion.Identity, null);
        CountUse();
    }

    // The connected blocks as they stand when the cascade goes out, each fired unless the chain has it.
    private void Cascade(HeroUnit heroUnit, FireChain chain)
    {
        var reach = ListPool.Rent<Block>();
        chain.Hold();
        try
        {
            reach.AddRange(ConnectedBlocks);
            foreach (var b in reach)
            {
                if (!Usable(b) || chain.Blocks.Contains(b)) continue;
                b.Fire(heroUnit, chain);
            }
        }
        finally
        {
            chain.LetGo();
            ListPool.Return(reach);
        }
    }

    private void EndActive()
    {
        State = BlockState.WaitForCooltime;
        _activeEnded = true;
        if (_useCounted) LeaveWhenUsedUp();
    }

    // An owned tile's use is counted when its cast goes out, so switching the used-up block off can
    // never cancel a cast still waiting for its casting time.
    private void CountUse()
    {
        _useCounted = true;
        var reward = tileReward;
        if (reward == null || reward.leftUsableCount == -1) return;
        reward.leftUsableCount -= 1;
        if (_activeEnded) LeaveWhenUsedUp();
    }

    private void LeaveWhenUsedUp()
    {
        var reward = tileReward;
        if (reward == null || reward.leftUsableCount == -1 || reward.leftUsableCount > 0) return;
        if (_firing)
        {
            _leaveAfterFire = true;
            return;
        }
        UserData.Instance.tileReward.Remove(reward);
        GameObject.SetActive(false);
    }

    protected override void OnCollisionEnter2D(Collision2D collision) => OnContact(collision.Collider);

    protected override void OnTriggerEnter2D(Collider2D other) => OnContact(other);

    private void OnContact(Collider2D other)
    {
        var t = TileInfo;
        if (t == null) return;
        var o = other.GameObject;
        if (o.CompareTag("Mob"))
        {
            if (t.whenCollideMob == Tile.WhenCollideMob.Activate) ActivateSkill(Hero);
            return;
        }
        var projectile = o.GetComponent<Projectile>();
        if (projectile == null) return;
        switch (t.whenCollideSkill)
        {
            case Tile.WhenCollideSkill.Activate: ActivateSkill(Hero); break;
            case Tile.WhenCollideSkill.Hit: projectile.TriggeredByBlcok(this); break;
        }
    }

    private enum FireStep
    {
        EndActive,
        Cast,
        Cascade,
    }

    // One timed step of a firing: waits its seconds (the real clock stands still while the game is paused),
    // then ends the active time, casts or cascades. Blocks fire all the time, so the routines are reused.
    private sealed class FireDelay : ReusedRoutine<FireDelay>
    {
        private Block? _block;
        private HeroUnit? _hero;
        private Skill? _cast;
        private FireChain? _chain;
        private FireStep _step;
        private float _duration, _t;
        private bool _real;

        public static FireDelay Start(Block block, FireStep step, float duration, bool realClock, HeroUnit? hero, Skill? cast, FireChain? chain)
        {
            var r = Rent();
            r._block = block;
            r._step = step;
            r._duration = duration;
            r._real = realClock;
            r._hero = hero;
            r._cast = cast;
            r._chain = chain;
            r._t = 0f;
            chain?.Hold();
            return r;
        }

        public override bool MoveNext()
        {
            if (_t >= _duration)
            {
                // the step may stop this routine and hand the object to another run: nothing is read after it
                var block = _block!;
                switch (_step)
                {
                    case FireStep.EndActive: block.EndActive(); break;
                    case FireStep.Cast: block.CastNow(_hero!, _cast!); break;
                    case FireStep.Cascade: block.Cascade(_hero!, _chain!); break;
                }
                return false;
            }
            _t += _real ? (Time.TimeScale == 0f ? 0f : Time.RealDeltaTime) : Time.DeltaTime;
            Current = null;
            return true;
        }

        protected override void Clear()
        {
            _block = null;
            _hero = null;
            _cast = null;
            var chain = _chain;
            _chain = null;
            chain?.LetGo();
        }
    }

    // The blocks one cascade has fired, shared by the cascade steps still waiting; back to the free list once
    // the last of them is done.
    private sealed class FireChain
    {
        private static readonly Stack<FireChain> Free = new();

        public readonly HashSet<Block> Blocks = new();
        private int _holds;

        public static FireChain Take() => Free.Count > 0 ? Free.Pop() : new FireChain();

        public void Hold() => _holds++;

        public void LetGo()
        {
            if (--_holds == 0) Return();
        }

        private void Return()
        {
            Blocks.Clear();
            Free.Push(this);
        }
    }
}
