using System.Numerics;
using Spellstroke.Engine.Core;
using Spellstroke.Engine.Logging;
using Spellstroke.Engine.Physics;
using Spellstroke.Engine.Primitives;
using Spellstroke.Engine.Rendering;
using Spellstroke.Engine.Routines;
using Spellstroke.Engine.Timing;
using Spellstroke.Game.Battle.AI;
using Spellstroke.Game.Battle.Field;
using Spellstroke.Game.Data.Formula;
using Spellstroke.Game.Data.Properties;
using Spellstroke.Game.Data.Tables;
using Spellstroke.Game.Data.Tables.AI;
using Spellstroke.Game.Skills;

namespace Spellstroke.Game.Battle.Units;

/// <summary>
/// An enemy unit. The battle driver takes it from the pool and calls <see cref="Init"/> and
/// <see cref="SetSkills"/>; from then on it lives by itself: every frame it checks whether it left the field or
/// died, lets its AI runner act unless a control buff holds it, regenerates, runs its buffs and drives its body.
/// Projectiles that touch it hand themselves to their hit entry; hits and buffs land through
/// <see cref="ApplyHitFx(SkillHitEffect, Vector3, PropertiesData, Skill, int, PropertiesData?, Vector3)"/>.
/// Moments: Update does the per-frame work; the physics contact callbacks hand player projectiles over.
/// </summary>
public partial class MobUnit : GameUnit, IHasPropertiesData, INameSource
{
    /// <summary>One cast that hit this mob: the cast's activation id (not a skill code) and the seconds it stays blocked.</summary>
    public struct HitRecord
    {
        public int skillCode;
        public float time;
    }

    /// <summary>The message a mob publishes once when it dies.</summary>
    public sealed class MobDieEvent
    {
        public MobUnit? mob;
    }

    /// <summary>Buff layer id = hit-effect code + this.</summary>
    public const int HitFxLayerOffset = 1000000;

    /// <summary>The <see cref="Props"/> code of every mob's base formulas.</summary>
    public const int MobCommonPropCode = 500001;

    public const string MobAttackTag = "MobAttack";
    public const string UserAttackTag = "User'sAttack";

    /// <summary>Entries of <see cref="HitRecords"/>.</summary>
    public const int HitRecordCapacity = 300;

    /// <summary>Skill slots of a mob (skill1..skill5).</summary>
    public const int SkillSlotCount = 5;

    /// <summary>The data of the AI node last entered (inspection only).</summary>
    public ActionStateNode? CurStateDataForTest;

    public Rigidbody2D? rb;

    /// <summary>The front bar of the HP bar; its parent is the whole bar (set on the template).</summary>
    public Transform? hpBarFront;

    /// <summary>The coloured gauge (set on the template).</summary>
    public SpriteRenderer? hpGage;

    public SpriteRenderer? shadow;
    public Color fullHPColor = Color.Green, halfHPColor = Color.Yellow, lowHPColor = Color.Red;

    /// <summary>The look's material outside the drag preview; taken from the look at each set-up.</summary>
    public Material? defaultMat;

    public float minDirectionInterval = 0.5f, maxDirectionInterval = 3f, leftDirectionTime = 0.5f;
    public MobInfo? mobInfo;
    public List<MobGrid> mobgrids = new(20);

    /// <summary>Sound group played when a trigger contact starts (set on the template).</summary>
    public string laserSound = "";

    /// <summary>Sound group played when the mob dies (set on the template).</summary>
    public string MobDie = "";

    /// <summary>The mob's AI runner.</summary>
    public StateIter StateIter = new();

    /// <summary>Live buffs by hit-effect code, in the order they were applied.</summary>
    public OrderedDictionary<int, BuffState> BuffState = new();

    /// <summary>The five skill slots (and the death skill after them) given by <see cref="SetSkills"/>; shared by every mob of the code.</summary>
    public List<Skill?> Skills = new();

    /// <summary>The skill cast on death, or null.</summary>
    public Skill? dieSkill;

    /// <summary>One cast state per skill slot.</summary>
    public List<SkillActivateState> skillState = NewSlots();

    public AI_Graph? ai_graph;

    /// <summary>The one death message of this mob.</summary>
    public MobDieEvent mobDieEvent = new();

    /// <summary>Used entries of <see cref="HitRecords"/>.</summary>
    public int hitRecordCnt;
    public HitRecord[] HitRecords = new HitRecord[HitRecordCapacity];

    // Every running record of HitRecords lies below this (HitRecordGate).
    private int _hitRecordsLive;

    private CircleCollider2D? _colider;

    /// <summary>Set once the mob has died (until the next set-up).</summary>
    public bool NowDie;

    public bool visualDisable;

    /// <summary>Seconds alive, counted while not spawning.</summary>
    public float aliveTime;

    /// <summary>Scratch list of a dispel by count.</summary>
    internal static int[] tempArray = new int[30];

    /// <summary>The position at the start of this frame's step, before the AI moved the mob.</summary>
    public Vector3 prePos;

    /// <summary>The frame time of that step.</summary>
    public float beforeDeltaTime;

    /// <summary>Push velocity from knockback buffs, decaying every frame.</summary>
    public Vector2 forceByCol;

    /// <summary>When set, every frame writes "Targeted".</summary>
    public bool isDebugParam;

    public float lastColCheckTime;

    /// <summary>Layer filter of <see cref="UseCollider"/>.</summary>
    public ContactFilter2D filter;

    /// <summary>Result list of <see cref="UseCollider"/>.</summary>
    public List<Collider2D> colResult = new();

    /// <summary>Seconds spent outside the field.</summary>
    public float screenOutTime;

    /// <summary>The spawn pose holds the body still.</summary>
    public bool spawnFreeze = true;

    /// <summary>Above 0 when the drag preview covers the mob this frame (set by the drag input).</summary>
    public int hitOverPreviewNumber;

    public float leftNextAtkTime, atkInterval = 2f;
    public WaitForSeconds waitForColor = new(0.3f);

    /// <summary>Scratch list of the buff codes that run out in one frame (grows when more do).</summary>
    public int[] vicitmsBuffs = new int[30];

    public MobUnit? collideBy;

    /// <summary>Summon point and body velocity at the summon, written by the battle driver for inspection.</summary>
    public Vector2 _test_summonPos, _testV;

    /// <summary>The world position; setting it puts the depth at y × 0.01.</summary>
    public Vector3 MobPosition
    {
        get => Transform.Position;
        set => Transform.Position = new Vector3(value.X, value.Y, value.Y * 0.01f);
    }

    public Vector2 Position2D
    {
        get
        {
            var p = Transform.Position;
            return new Vector2(p.X, p.Y);
        }
    }

    public float HP => (float)props.Get(PropKey.HP);
    public float MaxHP => (float)props.Get(PropKey.MaxHP);

    /// <summary>The bag's "BuffSize" when it has the key, else 1.</summary>
    public float BuffSize => props.Has("BuffSize") ? (float)props.Get("BuffSize") : 1f;

    /// <summary>Local offset of buff effects: ("BuffX", "BuffY", −0.01).</summary>
    public Vector3 BuffOffset => new((float)props.Get("BuffX"), (float)props.Get("BuffY"), -0.01f);

    /// <summary>The mob's circle collider, looked up once.</summary>
    public CircleCollider2D? Collider => _colider ??= GetComponent<CircleCollider2D>() ?? GetComponentInChildren<CircleCollider2D>(true);

    /// <summary>The collider's radius (0 without one).</summary>
    public float Radius => Collider?.Radius ?? 0f;

    /// <summary>The collider's offset (zero without one).</summary>
    public Vector2 ColliderOffset => Collider?.Offset ?? Vector2.Zero;

    public Vector2 ForceByCol
    {
        get => forceByCol;
        set
        {
            if (float.IsInfinity(value.X) || float.IsInfinity(value.Y)) Spellstroke.Engine.Logging.Log.Info("Infinitiy");
            forceByCol = value;
        }
    }

    public float DeltaTime => Time.DeltaTime;

    public PropertiesData GetPropertiesData() => props;

    // The battle's count at this mob's last summon, which names it "m_" + the count when the name is read.
    private int _summonNumber;

    /// <summary>Names the object "m_" + <paramref name="number"/>; the text is made when the name is first read.</summary>
    public void NameBySummon(int number)
    {
        _summonNumber = number;
        GameObject.SetNameSource(this);
    }

    string INameSource.MakeName() => "m_" + _summonNumber.ToString(System.Globalization.CultureInfo.InvariantCulture);

    private static List<SkillActivateState> NewSlots()
    {
        var list = new List<SkillActivateState>(SkillSlotCount);
        for (int i = 0; i < SkillSlotCount; i++) list.Add(new SkillActivateState());
        return list;
    }
}
