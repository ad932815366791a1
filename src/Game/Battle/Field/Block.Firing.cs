using System.Numerics;
using Spellstroke.Engine.Core;
using Spellstroke.Engine.Logging;
using Spellstroke.Engine.Physics;
using Spellstroke.Game.Battle.Units;
using Spellstroke.Game.Data.Player;
using Spellstroke.Game.Data.Tables;
using Spellstroke.Game.Effects;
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

    private void Fire(HeroUnit? heroUnit, HashSet<Block>? visited)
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
        visited ??= new HashSet<Block>();
        visited.Add(this);
        _firing = true;
        try
        {
            FireSteps(t, heroUnit, visited);
        }
        finally
        {
            _firing = false;
        }
        if (_leaveAfterFire)
        {
            _leaveAfterFire = false;
            LeaveWhenUsedUp();
        }
    }

    private void FireSteps(Tile t, HeroUnit heroUnit, HashSet<Block> visited)
    {
        var skill = this.skill!;

        State = BlockState.Active;
        _activeEnded = false;
        _useCounted = false;
        StartCoroutine(CustomEffects.delayAppliedTimeScale(t.activeTime - 0.1f, EndActive));

        skill.SetParamFromHost(heroUnit.props);
        var cast = skill;
        StartCoroutine(CustomEffects.delay((float)cast.properties.Get("CastingTime"), () =>
        {
            int id = Skill.NewSkillActiveId();
            cast.SkillActivate(heroUnit, id, Transform.Position, Quaternion.Identity, null);
            CountUse();
        }));

        leftCoolTime = skill.CoolTime;
        hideOutline();

        if (t.isCascading)
        {
            var chain = visited;
            StartCoroutine(CustomEffects.delayAppliedTimeScale(t.cascadingDelay, () =>
            {
                foreach (var b in ConnectedBlocks.ToArray())
                {
                    if (!Usable(b) || chain.Contains(b)) continue;
                    b.Fire(heroUnit, chain);
                }
            }));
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
}
