using System.Numerics;
using Spellstroke.Engine.Core;
using Spellstroke.Engine.Physics;
using Spellstroke.Engine.Primitives;
using Spellstroke.Engine.Rendering;
using Spellstroke.Engine.Routines;
using Spellstroke.Engine.Timing;
using Spellstroke.Engine.UI;
using Spellstroke.Game.Battle.Driver;
using Spellstroke.Game.Battle.Units;
using Spellstroke.Game.Data.Messaging;
using Spellstroke.Game.Data.Player;
using Spellstroke.Game.Data.Tables;
using Spellstroke.Game.Screens.Battle;

namespace Spellstroke.Game.Skills;

/// <summary>
/// The battle's touch input: drags draw a path that casts the hero's active skill along it (with slow motion
/// and a preview of the covered mobs), taps fire a ready block or cast at the point; it also runs the shield
/// skills, the special skill and one-click skill buttons.
/// Moments: OnEnable builds the contact filter and the two waits, takes the strip collider from the line and subscribes to the
/// hero's damage and the skill buttons; Update runs the frame's input (under the pause only a lifted finger, which
/// drops the drag); OnDisable releases the subscriptions. While the pause is up every time scale it sets goes to
/// the pause, which restores it on resume.
/// </summary>
public sealed partial class SkillSystem : Behaviour
{
    public static readonly string[] MobLayers = ["Mob", "AirMob", "AirMob2"];

    public Transform? scrollBtnParent;
    public ParticleSystem? skillIndicator;
    public SkillActivateState activeSkillState = new();
    public UI_SkillBtn? manualBtn;
    public Color maxLvColor = Color.White;
    public Color oneLvColor = Color.White;
    public GameObject? slowFxObj;
    public LineRenderer? indicatorLine;
    public SubscribeObj subcObj = new();
    /// <summary>The waits of <see cref="basicSk1WaitSec"/> and <see cref="basicSk2waitSec"/>, made when enabled and reused by every release.</summary>
    public WaitForSeconds? moment, moment2;
    public float basicSk1WaitSec = 0.3f;
    public float basicSk2waitSec = 0.6f;
    public float lvUpInterval = 0.1f;
    public float preTimeScale = 1f;
    public float leftTimeScaleReturnTime;
    public RectTransform? hitCountObjPosTf;
    public Vector3 hitCountObjPos;
    public Slider? spGauge;
    public Slider? dragSlider;
    public Button? spSkillBtn;
    public Image? spMark;
    public GameObject? lineStart;
    public GameObject? lineEnd;
    public PolygonCollider2D? polygonCollider;
    public bool touchDown;
    public float clickStartTime;
    /// <summary>Unscaled time of the previous drag cast (none yet: negative infinity).</summary>
    public float maxLvStartTime = float.NegativeInfinity;
    public float indicatorShowTime;
    public Coroutine? comboCorutine;
    public readonly List<Collider2D> allOverlappingColliders = new();
    public ContactFilter2D contactFilter;
    public Vector2 touchDownPos;
    public float usedDragLength;
    public float dragLengthRecoveryDelay;
    public float slowStartTime;
    public bool canUseDragTimeScaleChange;
    public bool NowOnBonusStage;
    public bool blockBasicSkill;
    public Skill? spSkill;
    public BattleSystem? bs;
    public List<ShieldSkillInfo> shieldSkills = new();
    public Dictionary<int, SkillActivateState> shieldSkillDic = new();

    private bool _filterReady;

    public static DragPath Path => PlayData.Instance.dragPath;

    /// <summary>Slow motion shows exactly while its overlay is active.</summary>
    public bool SlowShowing => slowFxObj != null && slowFxObj.ActiveSelf;

    private BattleSystem? Driver => bs ?? ObjStore.Instance?.battleSystem;
    private HeroUnit? Hero => Driver?.heroUnit;

    private double HeroGet(string key) => Hero?.props.Get(key) ?? 0;
    private double ActiveGet(string key) => activeSkillState.skill?.properties.Get(key) ?? 0;

    protected override void OnEnable()
    {
        EnsureFilter();
        if (moment == null || moment.Seconds != basicSk1WaitSec) moment = new WaitForSeconds(basicSk1WaitSec);
        if (moment2 == null || moment2.Seconds != basicSk2waitSec) moment2 = new WaitForSeconds(basicSk2waitSec);
        if (indicatorLine != null) polygonCollider = indicatorLine.GetComponent<PolygonCollider2D>();
        subcObj.UnsubAndClear();
        subcObj.AddUnsub(EventBus.Subscribe<HeroUnit.HeroDamageEvent>(OnHeroDamaged));
        subcObj.AddUnsub(EventBus.Subscribe<UI_SkillBtn>(b => OnSkillButtonClicked(b.skillState)));
    }

    protected override void OnDisable() => subcObj.UnsubAndClear();

    private void EnsureFilter()
    {
        if (_filterReady) return;
        contactFilter = new ContactFilter2D { UseTriggers = false };
        contactFilter.SetLayerMask(Layers.GetMask(MobLayers));
        _filterReady = true;
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        FollowGauge();
        if (dragLengthRecoveryDelay > 0f) dragLengthRecoveryDelay -= dt;

        var driver = Driver;
        if (driver != null && driver.IsGameEnd && !NowOnBonusStage)
        {
            OnFloorEnded();
            return;
        }
        if (driver != null && driver.IsPaused)
        {
            PausedFrame();
            return;
        }

        if (SlowShowing) EaseTimeScale();
        if (activeSkillState.state == SkillActivateState.State.CoolTime) activeSkillState.UpdateState(dt);
        if (leftTimeScaleReturnTime > 0f)
        {
            leftTimeScaleReturnTime -= Time.UnscaledDeltaTime;
            if (leftTimeScaleReturnTime <= 0f) EndSlowByItself();
        }
        ProcessShiledSkill();
        DragFrame();
    }

    /// <summary>At a floor's end: slow motion and the aim effect go, the path is cleared.</summary>
    public void Reset()
    {
        if (SlowShowing) EndSlow();
        Path.Clear();
    }

    /// <summary>Spends a share (0..1) of the whole drag budget.</summary>
    public void UseDragLengthCost(double dragCost)
    {
        float l = (float)ActiveGet("DragLength");
        usedDragLength = (float)Math.Min(l, usedDragLength + dragCost * l);
        UpdateDragSlider(l);
    }

    private void OnFloorEnded()
    {
        var path = Path;
        if (path.Length > 0f) path.Clear();
        indicatorLine?.GameObject.SetActive(false);
        skillIndicator?.GameObject.SetActive(false);
        if (SlowShowing)
        {
            SetTimeScale(preTimeScale);
            leftTimeScaleReturnTime = 0f;
            slowFxObj!.SetActive(false);
        }
    }

    private Camera? Cam => ObjStore.Instance?.mainCamera ?? Camera.Main;

    private Vector3 ScreenToWorld(Vector2 screen)
    {
        var cam = Cam;
        return cam == null ? new Vector3(screen, 0f) : cam.ScreenToWorldPoint(screen);
    }

    private Vector2 ControllerOffset()
    {
        var p = PlayData.Instance.properties;
        return new Vector2((float)p.Get("ControllerX"), (float)p.Get("ControllerY"));
    }
}
