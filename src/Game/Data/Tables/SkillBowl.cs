using Spellstroke.Engine.Devices;
using Spellstroke.Game.Data.Player;
using Spellstroke.Game.Skills;

namespace Spellstroke.Game.Data.Tables;

/// <summary>How a projectile, beam or area reacts when it meets an obstacle or a mob.</summary>
public enum ReflectType
{
    None = 0,
    Random = 1,
    CloestOne = 2,
    Reflect = 3,
    Pierce = 4,
}

/// <summary>How a skill's projectile, beam or area is summoned, moves, targets, hits and reflects.</summary>
public class SkillBowl
{
    public enum SummonPosType
    {
        Host = 0,
        Touch = 1,
        WorldPos = 2,
        Path = 3,
        StartPath = 4,
        EndPath = 5,
    }

    public enum MoveType
    {
        Straight = 0,
        SplineTrace = 1,
        Trace = 2,
        Path = 3,
    }

    public enum TargetType
    {
        Touch = 0,
        RelativeAnglePos = 1,
        RelativePos = 2,
        WorldPos = 3,
        NthCloestOne = 4,
        Farest = 5,
        Host = 6,
    }

    public enum HitType
    {
        Collision = 0,
        TargetOnly = 1,
    }

    public enum BowlType
    {
        NoMoveMoment = 0,
        NoMoveStay = 1,
        Projectile = 2,
        Beam = 3,
    }

    public enum CollisionTarget
    {
        Hero = 0,
        Mob = 1,
        All = 2,
    }

    public int code;
    [RowRef("BowlVisualPrefeb")] public int visualCode;
    public SummonPosType summonPosType;
    public MoveType moveType;
    public TargetType targetType;
    public HitType hitType;
    public float splineWidth;
    public float ttVal1;
    public float ttVal2;
    public bool isBeam;
    public bool needAttach;
    public float moveSpeed;
    public float lifeTime;
    public float colliderSize;
    public int hitCount;
    public float spX1, spY1, spX2, spY2;
    public float beamWidth;
    public float rotationPerSec;
    public float angle;
    public float arriveTime;
    public float fixedRotationAngle;
    public float fixedRotationInterval;
    public ReflectType ReflectTypeByObstacle;
    public ReflectType ReflectTypeByMob;
    public string reflectionColFx = "";
    public int reflectVisualCode;
    [RowRef("Props", Optional = true)] public int EnforcePropCodeWhenReflectByMob;
    [RowRef("Props", Optional = true)] public int EnforcePropCodeWhenReflectByObstacle;
    public string EffectWhenCollideToSkill = "";
    public CollisionTarget colTarget;
    [NonSerialized] protected BowlVisualPrefeb? _bowlVisual;

    /// <summary>The visual row of <see cref="visualCode"/>, kept once found.</summary>
    public virtual BowlVisualPrefeb? BowlVisual => _bowlVisual ??= FindVisual(visualCode);

    protected static BowlVisualPrefeb? FindVisual(int code) =>
        Lookup.Row(Lookup.Data?.BowlVisualPrefeb, code);

    public override string ToString() => $"{GetType().Name} {code}";
}

/// <summary>The object template and size of a bowl.</summary>
public class BowlVisualPrefeb
{
    public SkillBowl.BowlType bowlType;
    public int code;
    public int cost;
    public string prefebPath = "";
    public float sizeRate;
}

/// <summary>A basic skill's bowl: its visual switches among up to five alternatives by hero properties.</summary>
[RowRefOverride(nameof(visualCode), null)] // its visual is one of defaultVisualCode and v1 .. v5
public class BasicSkillBowl : SkillBowl
{
    [RowRef("BowlVisualPrefeb")] public int defaultVisualCode;
    [RowRef("BowlVisualPrefeb", Optional = true)] public int v1, v2, v3, v4, v5;
    public string v1ActiveCondition = "", v2ActiveCondition = "", v3ActiveCondition = "", v4ActiveCondition = "", v5ActiveCondition = "";

    /// <summary>
    /// The cached visual, or the one chosen now: v5 down to v1, the first above 0 whose condition is blank or
    /// names a hero property above 0, else <see cref="defaultVisualCode"/>. Without a live hero every property reads 0.
    /// </summary>
    public override BowlVisualPrefeb? BowlVisual
    {
        get
        {
            if (_bowlVisual != null) return _bowlVisual;
            _bowlVisual = FindVisual(ChooseVisualCode());
            return _bowlVisual;
        }
    }

    /// <summary>The visual code the current hero earns.</summary>
    public int ChooseVisualCode()
    {
        var hero = BattleReach.HeroProperties();
        int[] codes = [v5, v4, v3, v2, v1];
        string[] conditions = [v5ActiveCondition, v4ActiveCondition, v3ActiveCondition, v2ActiveCondition, v1ActiveCondition];
        for (int i = 0; i < codes.Length; i++)
        {
            if (codes[i] <= 0) continue;
            if (string.IsNullOrWhiteSpace(conditions[i]) || (hero != null && hero.Get(conditions[i]) > 0)) return codes[i];
        }
        return defaultVisualCode;
    }

    /// <summary>Forgets the chosen visual so the next <see cref="BowlVisual"/> chooses again.</summary>
    public void SetBowlNull() => _bowlVisual = null;
}
