using System.Numerics;
using Spellstroke.Engine.Core;
using Spellstroke.Engine.Random;
using Spellstroke.Game.Battle.Driver;
using Spellstroke.Game.Battle.Field;
using Spellstroke.Game.Battle.Units;
using Spellstroke.Game.Skills;

namespace Spellstroke.Benchmarks;

/// <summary>
/// Keeps the benchmark fight going: each frame the dead mobs are summoned again (through the battle's own
/// summoner, at a random point of the upper field) up to the count, and every <see cref="CastInterval"/>
/// seconds the hero casts the next of its skills from where he stands. The field keeps at most
/// <see cref="MaxDropsOnField"/> drops: a floor's end would collect them, and an endless fight would otherwise
/// pile them up (each a new object once the pool's are all out). Allocates nothing of its own.
/// </summary>
public sealed class FightKeeper : Behaviour
{
    public const float CastInterval = 0.25f;

    /// <summary>Drops left on the field at most; the oldest are put away as the floor's end puts them away.</summary>
    public const int MaxDropsOnField = 40;

    private BattleSystem _battle = null!;
    private HeroUnit? _hero;
    private Skill[] _casts = [];
    private int _mobCode, _count, _next;
    private float _castWait;

    /// <summary>Each mob's "MaxHP" and "HP" when summoned; 0 keeps them out of death's reach.</summary>
    public double MobHp { get; set; }

    /// <summary>Mobs summoned again after a death.</summary>
    public int Deaths { get; private set; }

    public int Casts { get; private set; }

    public void Setup(BattleSystem battle, int mobCode, int count)
    {
        _battle = battle;
        _mobCode = mobCode;
        _count = count;
    }

    public void StartCasting(HeroUnit hero, Skill[] casts)
    {
        _hero = hero;
        _casts = casts;
    }

    /// <summary>Sets every live mob's life to <see cref="MobHp"/>.</summary>
    public void ApplyHp()
    {
        foreach (var m in _battle.mobs)
            if (!m.NowDie) SetHp(m);
    }

    /// <summary>Summons mobs until the count is alive again or no mob object is free; true when any was summoned.</summary>
    public bool Refill()
    {
        int live = 0;
        var mobs = _battle.mobs;
        for (int i = 0; i < mobs.Count; i++)
            if (!mobs[i].NowDie) live++;
        bool first = mobs.Count == 0;
        bool any = false;
        // every mob object alive or playing its death: the battle would refuse (and log) the summon
        for (; live < _count && _battle.MobObjectFree; live++)
        {
            var at = new Vector2(-3.2f + 6.4f * GameRandom.Value, -1f + 6f * GameRandom.Value);
            var mob = _battle.SummonMob(at, _mobCode);
            if (mob == null) break;
            SetHp(mob);
            if (!first) Deaths++;
            any = true;
        }
        return any;
    }

    protected override void Update()
    {
        Refill();
        PutAwayOldDrops();
        if (_hero == null || _casts.Length == 0) return;
        _castWait -= Spellstroke.Engine.Timing.Time.DeltaTime;
        if (_castWait > 0f) return;
        _castWait += CastInterval;
        var skill = _casts[_next];
        _next = (_next + 1) % _casts.Length;
        skill.SkillActivate(_hero, Skill.NewSkillActiveId(), _hero.Transform.Position, Quaternion.Identity, null);
        Casts++;
    }

    private void PutAwayOldDrops()
    {
        var drops = _battle.itemObjOnField;
        while (drops.Count > MaxDropsOnField)
        {
            var drop = drops[0];
            drops.RemoveAt(0);
            if (drop.IsDestroyed) continue;
            drop.GetComponent<CoinAni>()?.ToEnd();
            drop.SetActive(false);
        }
    }

    private void SetHp(MobUnit m)
    {
        if (MobHp <= 0) { BattleScene.Immortal(m.props); return; }
        m.props.Set("NotDie", 0);
        m.props.Set("MaxHP", MobHp);
        m.props.Set("HP", MobHp);
    }
}
