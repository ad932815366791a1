using System.Numerics;
using Spellstroke.Engine.Core;
using Spellstroke.Engine.Physics;
using Spellstroke.Engine.Primitives;
using Spellstroke.Engine.Rendering;
using Spellstroke.Engine.UI;
using Spellstroke.Game.Battle.Field;
using Spellstroke.Game.Battle.Units;
using Spellstroke.Game.Data.Services;
using Spellstroke.Game.Screens.Battle;
using Spellstroke.Game.Skills;

namespace Spellstroke.Game.Battle.Driver;

/// <summary>
/// The battle scene's registry: how battle objects reach the driver, the pools, the camera, canvases, the
/// hero's shield, the input and the reward screens, and the scene's tuning values (set by the scene).
/// Moments: Awake registers the companion summon effect in <see cref="objPool"/>; OnEnable becomes the
/// current registry (when none is) and records the camera's resting position; OnDisable forgets the
/// current registry.
/// </summary>
public sealed class ObjStore : Behaviour
{
    public const string FriendSummonFxKey = "_FriendSummonFx";

    private static ObjStore? _instance;

    public Camera? mainCamera;
    public DicObjPool? objPool;
    public Canvas? damCanvas;
    public RectTransform? damCanvasRT;
    public RectTransform? topLeft;
    public BattleSystem? battleSystem;
    public Toggle? MoveOnOff;

    /// <summary>The playing field (x min, y min, width, height).</summary>
    public Rect battleRect;

    /// <summary>The walls projectiles bounce from.</summary>
    public Rect boundRect;

    public SkillSystem? SkillSystem;
    public GameObject? FadeInOutForStageReset;
    public CameraConfiner? confinder;
    public Slider? essenceSlider;
    public Transform? essenceBar;
    public HeroShield? HeroShield;
    public float heroDamYOffset;
    public float SpawnSpriteInterval;
    public float BloodScreenHP;
    public float BloodBarHP;
    public CriFontInfo[] criFontInfo = [];
    public CriFontInfo[] hitFontInfo = [];
    public CriFontInfo missFont = new();
    public CriFontInfo deathFont = new();
    public CriFontInfo damageFont = new();
    public CriFontInfo spGagugeGotFont = new();
    public CriFontInfo itemOnFieldFont = new();
    public CollisionDetect colDetecter = new();

    /// <summary>The current floor's blocks, in set-up order.</summary>
    public List<Block> Blocks = new();

    public float CollideStopTime;
    public Color HealMP_Color;
    public UI_MobRewardSystem? mobRewardSystem;
    public float colForceArg;
    public float colForceDecreaseArg;
    public float DiePart1;
    public float DiePart2;
    public float DieSpriteInterval;
    public float yMobIn;

    /// <summary>The camera's resting position, recorded when the registry is enabled.</summary>
    internal Vector3 camOriginPos;

    public float SkillSlowDuration;
    public float SkillSlowRate;
    public float dragCheckTime = 0.2f;
    public float shieldSkillTriggerY;
    public float deadLineY = -6f;
    public Color hitOverPreviewColor;
    public CriFontInfo hitoverPreviewFont = new();
    public CriFontInfo heal_HP_Color = new();
    public float screenOutDeadTime = 8f;
    public GameObject? resultObj;
    public float dragSlowTime;

    /// <summary>A template instance (kept inactive) of the companion summon effect.</summary>
    public GameObject? friendSummonFx;

    /// <summary>The current registry; when none is held, the first active one in the scene (or null).</summary>
    public static ObjStore? Instance
    {
        get
        {
            if (_instance == null || _instance.IsDestroyed) _instance = GameObject.FindObjectOfType<ObjStore>();
            return _instance;
        }
    }

    protected override void Awake()
    {
        if (objPool != null && friendSummonFx != null) objPool.RegistObj(friendSummonFx, FriendSummonFxKey, 5);
    }

    protected override void OnEnable()
    {
        if (_instance == null || _instance.IsDestroyed) _instance = this;
        if (mainCamera != null) camOriginPos = mainCamera.Transform.Position;
    }

    protected override void OnDisable() => _instance = null;

    /// <summary>
    /// Whether a circle meets a box collider: the box is centred on the collider's object plus its offset
    /// (the offset is not scaled) and sized by the collider's size times the object's local scale. Touching counts.
    /// </summary>
    public static bool intersects(Vector2 circlePos, float radius, BoxCollider2D rect)
    {
        var t = rect.Transform;
        var centre = t.Position2 + rect.Offset;
        var size = new Vector2(rect.Size.X * t.LocalScale.X, rect.Size.Y * t.LocalScale.Y);
        return CircleBox(circlePos, radius, centre, size);
    }

    /// <summary>The first active block of <see cref="Blocks"/> whose box collider meets the circle, else null.</summary>
    public Block? BlockIntersect(Vector2 pos, float r)
    {
        foreach (var b in Blocks)
        {
            // a used-up block stays listed after it is switched off; it has no body any more
            if (b == null || !b.IsAlive || !b.GameObject.ActiveInHierarchy || b.Collider == null) continue;
            if (intersects(pos, r, b.Collider)) return b;
        }
        return null;
    }

    /// <summary>The circle–box test shared by the registry and the mob grid.</summary>
    internal static bool CircleBox(Vector2 c, float radius, Vector2 centre, Vector2 size)
    {
        float dx = MathF.Abs(c.X - centre.X), dy = MathF.Abs(c.Y - centre.Y);
        float hw = size.X * 0.5f, hh = size.Y * 0.5f;
        if (dx > hw + radius || dy > hh + radius) return false;
        if (dx <= hw || dy <= hh) return true;
        float cx = dx - hw, cy = dy - hh;
        return cx * cx + cy * cy <= radius * radius;
    }

    /// <summary>Forgets the current registry (an engine reset).</summary>
    internal static void ResetState() => _instance = null;
}
