using System.Numerics;
using Spellstroke.Engine.Core;
using Spellstroke.Engine.Physics;
using Spellstroke.Engine.Rendering;
using Spellstroke.Engine.Timing;
using Spellstroke.Game.Battle.Driver;
using Spellstroke.Game.Battle.Units;
using Spellstroke.Game.Data.Properties;
using Spellstroke.Game.Data.Services;
using Spellstroke.Game.Data.Tables;

namespace Spellstroke.Game.Skills;

/// <summary>
/// The pooled object of every cast with a bowl: a missile, a beam, an area or a strip along the drawn path.
/// Set up by <see cref="SettingMissle"/>, it flies in <see cref="Update"/> until its lifetime ends, its hit count
/// runs out or it is switched off; then it waits idle (<see cref="skillActiveId"/> -1) in the pool.
/// Moments: Update runs the per-frame work of a flying projectile; OnDisable forgets target and visual and goes idle.
/// </summary>
public partial class Projectile : Behaviour, INameSource
{
    public const string MobAttackTag = "MobAttack";
    public const string UserAttackTag = "User'sAttack";
    public const string AllTag = "All";
    public const string MobAttackLayer = "Mob'sAttack";
    public const string UserAttackLayer = "User'sAttack";
    public const string AllLayer = "ProjAll";
    public const int HitRecordCapacity = 300;

    public Renderer? objRenderer;
    public Rigidbody2D? rb;
    public Vector2 moveV;
    public Vector2 startPos;
    public Vector2 spDeltaPos1, spDeltaPos2;
    public int reflectionCnt;
    public LineRenderer? lineRendererForBeam;
    public PolygonCollider2D? polyColider;
    public BeamMaterialAni? beamAni;
    public PropertiesData extraProps = new();
    public float afterInitTime;
    public float HitIgnoreInterval = 0.1f;
    public float _lifeTime;
    public float moveSpeed;
    public int hitCount;
    public int subSkillCode;
    public float rotationPerSec;
    public float fixedRotationAngle, fixedRotationInterval;
    public float leftRepeatSkillTime, repeatSkillInterval;
    public Skill? skill;
    public float subSkillCoolTime;
    public float size;
    public float coefficent;
    public PropertiesData? hostProerties;
    public GameObject? visualObj;
    public DicObjPool? pool;
    public float leftHitIgnoreTime;
    public readonly HashSet<GameObject> hitUnits = new();
    public string targetName = "";
    public Transform? _target;
    public List<Vector3> path = new();
    public Vector2 lastTargetPos;
    public float BeamLength = 15f;
    public Vector3 prePos;
    public Vector3 tempMv;
    public float moveLength;
    public float swHalf = 0.25f;
    public int skillActiveId = -1;
    public int subSkillActiveId;
    public Transform? hostTf;
    public int hitRecordCnt;
    public MobUnit.HitRecord[] HitRecords = new MobUnit.HitRecord[HitRecordCapacity];

    // Every running record of HitRecords lies below this (HitRecordGate).
    private int _hitRecordsLive;

    /// <summary>The five slots of the nearest-mob choice, shared by every spawn.</summary>
    public static readonly MobUnit?[] tempUnitArr = new MobUnit?[5];

    /// <summary>Seconds the projectile lives: the bag's "LifeTime" when it has one, else the bowl's.</summary>
    public float LifeTime => skill != null && skill.properties.Has("LifeTime") ? _lifeTime : SkillBowl?.lifeTime ?? 0f;

    /// <summary>The skill record's bowl.</summary>
    public SkillBowl? SkillBowl => skill?.SkillInfo?.SkillBowl;

    /// <summary>The record's sub-skill value plus the extra "SubSkillWhenVal".</summary>
    public float SubSkillWhenVal => (skill?.SkillInfo?.subSkillWhenVal ?? 0f) + (float)extraProps.Get("SubSkillWhenVal");

    /// <summary>Whether the projectile is flying (set up and not yet back in the pool).</summary>
    public bool IsFlying => skillActiveId != -1;

    /// <summary>The target; setting a live one remembers its name, so a reused pooled object stops being the target.</summary>
    public Transform? Target
    {
        get => _target;
        set
        {
            _target = value;
            if (value != null) targetName = value.GameObject.Name;
        }
    }

    /// <summary>The visual under the projectile; a different earlier one is switched off and let go.</summary>
    public GameObject? VisualObj
    {
        get => visualObj;
        set
        {
            if (visualObj != null && visualObj != value)
            {
                visualObj.SetActive(false);
                visualObj.Transform.SetParent(pool?.summonParent, true);
            }
            visualObj = value;
            if (value == null)
            {
                objRenderer = null;
                return;
            }
            var t = value.Transform;
            t.SetParent(Transform, false);
            t.LocalPosition = Vector3.Zero;
            float s = SkillBowl?.colliderSize ?? 1f;
            t.LocalScale = new Vector3(s, s, 1f);
            objRenderer = RendererIn(value);
        }
    }

    // The first renderer of the object or its descendants, active or not, depth first (an index walk).
    private static Renderer? RendererIn(GameObject obj)
    {
        var own = obj.GetComponent<Renderer>();
        if (own != null) return own;
        var t = obj.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var r = RendererIn(t.GetChild(i).GameObject);
            if (r != null) return r;
        }
        return null;
    }

    /// <summary>The skill bag's value plus the extra value of the same key.</summary>
    public float SkillGet(string key) => (float)((skill?.properties.Get(key) ?? 0) + extraProps.Get(key));

    /// <summary>A plain read of the skill bag (0 when absent).</summary>
    private float BagGet(string key) => (float)(skill?.properties.Get(key) ?? 0);

    private bool BagHas(string key) => skill != null && skill.properties.Has(key);

    /// <summary>Recomputes a key of the skill bag from its formulas when it has any.</summary>
    private void Recompute(string key) => RecomputeIn(skill?.properties, key);

    private static void RecomputeIn(PropertiesData? bag, string key)
    {
        if (bag != null && bag.propInfos.ContainsKey(key)) bag.UpdateProperty(key);
    }

    protected override void Update()
    {
        if (!IsFlying) return;
        FrameWork(Time.DeltaTime);
    }

    // Switched off from outside (the pool, the scene): the visual is let go where it is, so nothing is re-parented mid-walk.
    protected override void OnDisable()
    {
        _target = null;
        skillActiveId = -1;
        if (visualObj != null && visualObj.Transform.Parent == Transform) visualObj.SetActive(false);
        visualObj = null;
        objRenderer = null;
    }

    /// <summary>Switches the projectile off: back to the pool with no target, no visual and idle.</summary>
    public void destroyThis()
    {
        Forget();
        GameObject.SetActive(false);
    }

    private void Forget()
    {
        Target = null;
        VisualObj = null;
        skillActiveId = -1;
    }

    private static ObjStore? Store => ObjStore.Instance;

    private static BattleSystem? Battle => ObjStore.Instance?.battleSystem;
}
