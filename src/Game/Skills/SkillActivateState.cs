using System.Numerics;
using Spellstroke.Engine.Core;
using Spellstroke.Engine.Devices;
using Spellstroke.Engine.Logging;
using Spellstroke.Engine.Random;
using Spellstroke.Engine.Timing;
using Spellstroke.Game.Battle.Driver;
using Spellstroke.Game.Battle.Units;
using Spellstroke.Game.Data.Player;
using Spellstroke.Game.Data.Tables;

namespace Spellstroke.Game.Skills;

/// <summary>
/// Turns one skill of one caster into casts: CoolTime → ReadyToCast → Casting → Shoot → CoolTime. Its driver
/// calls <see cref="UpdateState"/> once a frame; each call does one step, so a change takes effect on the next call.
/// </summary>
public class SkillActivateState
{
    public enum State
    {
        CoolTime = 0,
        ReadyToCast = 1,
        Casting = 2,
        Shoot = 3,
    }

    public const float StandByFrame = 0.08f;

    public State state = State.CoolTime;
    public float leftCoolTime;
    public float leftCastingTime;
    /// <summary>The casting time of the current cast.</summary>
    public float maxCastingTime;
    /// <summary>Seconds since shooting began; 0 when casting ends.</summary>
    public float afterTimeShootStart;
    public float afterTimeShootStart2;
    public Skill? skill;
    /// <summary>The hero's basic attack: its pose returns to stand-by when the cooldown ends.</summary>
    public bool isBasicSkill;
    /// <summary>A shield skill: no poses at all.</summary>
    public bool isShieldSkill;
    public GameUnit? hostUnit;
    /// <summary>The scroll this state belongs to; a scroll's cast may start in any state.</summary>
    public ScrollInfo? scroll;
    /// <summary>Casts by itself once ready.</summary>
    public bool autoActive;
    /// <summary>The drawn path of the next cast, or null.</summary>
    public List<Vector3>? path;
    /// <summary>The input position of the next cast, in screen coordinates.</summary>
    public Vector3 InputMousePos;

    /// <summary>Back to a new state's values: cooling down with no time left, no skill, caster, scroll or path.</summary>
    public void Reset()
    {
        state = State.CoolTime;
        leftCoolTime = leftCastingTime = maxCastingTime = 0f;
        afterTimeShootStart = afterTimeShootStart2 = 0f;
        skill = null;
        isBasicSkill = isShieldSkill = autoActive = false;
        hostUnit = null;
        scroll = null;
        path = null;
        InputMousePos = Vector3.Zero;
    }

    /// <summary>Stores the skill, the caster, the scroll and the two kinds; state, timers, autoActive and path stay.</summary>
    public void Init(Skill skill, GameUnit unit, ScrollInfo? scroll, bool isBasicSkill, bool isShieldSkill)
    {
        this.skill = skill;
        hostUnit = unit;
        this.scroll = scroll;
        this.isBasicSkill = isBasicSkill;
        this.isShieldSkill = isShieldSkill;
    }

    private SkillBowl? Bowl => skill?.SkillInfo?.SkillBowl;

    /// <summary>One step of the machine.</summary>
    public void UpdateState(float deltaTime)
    {
        switch (state)
        {
            case State.CoolTime:
                if (leftCoolTime > 0f)
                {
                    leftCoolTime -= deltaTime;
                    return;
                }
                state = State.ReadyToCast;
                if (isBasicSkill && !isShieldSkill) SetPose(CharVisual.Action.StandBy);
                return;
            case State.ReadyToCast:
                if (autoActive) PayCostAndToCast(new Vector3(Input.MousePosition, 0f));
                return;
            case State.Casting:
                if (leftCastingTime <= 0f)
                {
                    afterTimeShootStart = 0f;
                    state = State.Shoot;
                }
                else leftCastingTime -= Time.DeltaTime;
                return;
            case State.Shoot:
                Shoot(deltaTime);
                return;
        }
    }

    private void Shoot(float deltaTime)
    {
        var caster = hostUnit;
        if (skill == null || caster == null)
        {
            Log.Error($"SkillActivateState: a cast without {(skill == null ? "a skill" : "a caster")}; back to cooling down");
            state = State.CoolTime;
            leftCoolTime = skill?.CoolTime ?? 0f;
            return;
        }
        if (caster is HeroUnit) Log.Info("HeroShoot");

        var info = skill.SkillInfo;
        var bowl = Bowl;
        // a skill without a bowl (melee) has no target type to read: it hits the hero directly
        if (info == null || info.bowlCode == 0 || bowl == null)
        {
            HitHero(caster);
            EndWithoutProjectile();
            return;
        }
        if (bowl.targetType == SkillBowl.TargetType.Host)
        {
            if (caster is HeroUnit) HitHero(caster);
            else if (caster is MobUnit mob) Projectile.ApplyHitFxToMob(skill, caster, mob, null, caster.Transform.Position);
            else Log.Error($"SkillActivateState: {skill} acts on its caster '{caster.GameObject.Name}', which is neither hero nor mob");
            EndWithoutProjectile();
            return;
        }

        if (FloatApprox.Equal(afterTimeShootStart, 0f))
        {
            int id = Skill.NewSkillActiveId();
            skill.SkillActivate(caster, id, GetProjStartPos(), InputMousePos, RotationOf(caster), path);
            path = null;
        }
        afterTimeShootStart += deltaTime;
        afterTimeShootStart2 = afterTimeShootStart;
        state = State.CoolTime;
        leftCoolTime = skill.CoolTime;
    }

    private void HitHero(GameUnit caster)
    {
        var hero = ObjStore.Instance?.battleSystem?.heroUnit;
        if (hero == null)
        {
            Log.Warning($"SkillActivateState: {skill} hits the hero, but the battle has no hero");
            return;
        }
        Projectile.DirectAttackToHero(skill!, hero, caster);
    }

    private void EndWithoutProjectile()
    {
        state = State.CoolTime;
        leftCoolTime = skill?.CoolTime ?? 0f;
        if (isShieldSkill) return;
        var v = hostUnit?.visual;
        if (v == null) return;
        v.NextSpriteInterval = StandByFrame;
        v.CurrentAction = CharVisual.Action.StandBy;
    }

    /// <summary>
    /// Starts a cast at <paramref name="InputMousePos"/> (screen coordinates) when the state is ready (or
    /// belongs to a scroll) and the skill has a lifetime; plays the attack pose fitted to "AtkAniDelay".
    /// </summary>
    public void PayCostAndToCast(Vector3 InputMousePos)
    {
        if (state != State.ReadyToCast && scroll == null) return;
        if (skill == null) return;
        var bag = skill.properties;
        double lifeTime = bag.Has("LifeTime") ? bag.Get("LifeTime") : Bowl?.lifeTime ?? 0f;
        if (lifeTime <= 0) return;

        this.InputMousePos = InputMousePos;
        state = State.Casting;
        leftCastingTime = maxCastingTime = (float)bag.Get("CastingTime");
        if (isShieldSkill) return;

        var v = hostUnit?.visual;
        if (v == null) return;
        if (!IsAttackPose(v.CurrentAction) || bag.Get("AniFirst") > 0)
        {
            int idx = bag.Has("AniIndex") ? (int)bag.Get("AniIndex") : GameRandom.Range(0, 3);
            v.afterAttackStop = bag.Get("IsOnetimeAni") > 0.5;
            if (idx is >= 0 and <= 4) v.CurrentAction = CharVisual.Action.Attack + idx;
        }
        // an "AtkAniDelay" of 0 keeps the pose's own pace
        v.SetAniTime((float)bag.Get("AtkAniDelay"));
    }

    /// <summary>The path of the next cast (a copy) and its drag parameters; the path must have a point.</summary>
    public void SetPath(List<Vector3> path, float dragTime)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (path.Count == 0)
        {
            Log.Error($"SkillActivateState: an empty path for {skill}; the drag parameters stay");
            this.path = new List<Vector3>();
            return;
        }
        this.path = new List<Vector3>(path);
        var first = path[0];
        var last = path[^1];
        skill?.SkillDragParam(new Vector2(first.X, first.Y), new Vector2(last.X, last.Y), dragTime);
    }

    /// <summary>Where the skill leaves the caster: 0.5 up for beams, else 0.3 right and 0.2 up.</summary>
    public Vector3 GetProjStartPos()
    {
        var at = hostUnit?.Transform.Position ?? Vector3.Zero;
        return at + (Bowl?.isBeam == true ? new Vector3(0f, 0.5f, 0f) : new Vector3(0.3f, 0.2f, 0f));
    }

    private void SetPose(CharVisual.Action a)
    {
        var v = hostUnit?.visual;
        if (v != null) v.CurrentAction = a;
    }

    private static bool IsAttackPose(CharVisual.Action a) => a is >= CharVisual.Action.Attack and <= CharVisual.Action.Attack5;

    private static Quaternion RotationOf(GameUnit unit) =>
        Quaternion.CreateFromAxisAngle(Vector3.UnitZ, unit.Transform.Rotation * MathF.PI / 180f);
}
