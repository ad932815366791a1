using System.Numerics;
using Spellstroke.Engine.Animations;
using Spellstroke.Engine.Core;
using Spellstroke.Engine.Primitives;
using Spellstroke.Engine.UI;
using Spellstroke.Game.Battle.Units;
using Spellstroke.Game.Data.Messaging;
using Spellstroke.Game.Data.Properties;
using Spellstroke.Game.Data.Services;
using Spellstroke.Game.Data.Tables;
using Spellstroke.Game.Screens.Battle;
using Spellstroke.Game.Skills;

namespace Spellstroke.Game.Battle.Driver;

/// <summary>
/// The driver of the "Battle" scene: builds each floor from the tables (rows, summon plan or spawn objects,
/// background, hero, companions, blocks, pool warm-up), runs the floor and ends it.
/// Moments: OnEnable takes the companion
/// places and subscribes the driver's events; Start builds the floor held in the run state (play starts on
/// the transition's loading-done event); OnDisable releases the subscriptions.
/// </summary>
public sealed partial class BattleSystem : Behaviour
{
    /// <summary>One entry of the summon plan: a mob summoned at set-up, kept disabled until its delay is due.</summary>
    public sealed class SummonMobInfo
    {
        public Vector2 pos;
        public float delay;
        public MobInfo? mobInfo;
        public string summonFx = "";
        public MobUnit? mob;
    }

    public SkillSystem? skillSystem;
    public Transform? heroUnitParent;
    public Transform? heroUnitRandomEventParent;
    public HeroAppearProcess? HeroAppearProcess;
    public GameObject? randomEventNpc;
    public UI_RandomEvent? randomEvent;
    public UI_ClearEvent? ui_cliearEvent;
    public Canvas? pauseCanvas;
    public UI_LvExp? lvExp;
    public Label? goldGot;
    public Label? dungeonLevel;
    public SubscribeObj subscribeObj = new();
    public UI_BossSystem? bossSystem;
    public Animator? hp_ani;
    public UI_DungeonStartTitle? startTitle;
    public string GetItem = "";
    public DicObjPool? pool;
    public float nextSummonTime;
    public float coinDelay = 2f;
    public float coinSpeed = 5f;
    private int MaxMobCnt = 100;
    public List<MobUnit> mobs = new();
    public HeroUnit? heroUnit;
    public PropertiesData propertiesData = new();
    public List<Action> unsubcribeActions = new();
    public UI_GameUserState? gameUserState;
    public SpawnMobObjManager?[] spwnObjManagers = new SpawnMobObjManager?[10];
    public Transform?[] friendPos = new Transform?[4];
    public List<HeroUnit> friendUnits = new();
    private int mobSummonCode;
    private readonly Dictionary<int, List<Skill?>> skillListDic = new();
    public bool nowRandomEvent;
    public bool nowUsingStagePattern;
    public List<SummonMobInfo> summonPlan = new();
    private float startTime;
    private bool _isGameEnd;
    public bool IsWin { get; private set; }
    private int summonPlanIdx;
    public List<GameObject> itemObjOnField = new();
    private bool started;

    /// <summary>The rows this floor was built from.</summary>
    internal FloorRows CurrentRows { get; private set; }

    public Rect battleRect => ObjStore.Instance?.battleRect ?? default;
    public float MinX => battleRect.xMin;
    public float MaxX => battleRect.xMax;
    public float MinY => battleRect.yMin;
    public float MaxY => battleRect.yMax;

    /// <summary>The cap of mob objects taken from the pool.</summary>
    internal int MaxMobCount { get => MaxMobCnt; set => MaxMobCnt = value; }

    /// <summary>Play has started on this floor.</summary>
    internal bool PlayStarted => started;

    /// <summary>The floor is in play: started and not ended. Only then do the debug keys, Escape and the pause button act.</summary>
    public bool InPlay => started && !_isGameEnd;

    /// <summary>Game time at which the plan's clock started.</summary>
    internal float PlanStartTime => startTime;

    /// <summary>Index of the next plan entry not yet summoned.</summary>
    internal int SummonPlanIndex => summonPlanIdx;

    protected override void Start() => SceneStartSetUp();
}
