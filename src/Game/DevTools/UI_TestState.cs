using System.Collections;
using System.Globalization;
using Spellstroke.Engine.Core;
using Spellstroke.Engine.Logging;
using Spellstroke.Engine.Scenes;
using Spellstroke.Engine.Timing;
using Spellstroke.Engine.UI;
using Spellstroke.Game.Battle.Driver;
using Spellstroke.Game.Data.Messaging;
using Spellstroke.Game.Data.Player;
using Spellstroke.Game.Data.Tables;

namespace Spellstroke.Game.DevTools;

/// <summary>
/// A developer panel placed in a battle scene opened directly: seeds a run (once per process, so the floor
/// steps that reload the scene keep their floor), starts the floor without the transition, shows the floor
/// and the hero's HP, and steps to the next or previous floor by reloading its own scene.
/// Moments: Awake sets the time scale and seeds; Start shows the movement toggle and, once the driver has
/// built its floor, publishes the loading-done event; OnEnable shows the floor; OnDisable releases the watches.
/// </summary>
public sealed class UI_TestState : Behaviour
{
    /// <summary>Declared with the panel; read by nothing.</summary>
    public sealed class HeroUnitInfo
    {
        public int code;
        public List<SkillGotInfo> skills = new();
    }

    /// <summary>Declared with the panel; read by nothing.</summary>
    public sealed class SkillGotInfo
    {
        public int code;
        public int level;
    }

    /// <summary>The frames the panel waits for the driver to build its floor before it gives up.</summary>
    public const int MaxWaitFrames = 600;

    public Label? summonedCnt;
    public Label? currentMobCnt;
    public BattleSystem? bs;
    public Label? userHP;
    public Label? stage;
    public List<FriendTestData> friendInfos = new();
    public GameObject? winObj, loseObj;
    public bool isTest;
    public int stageCode;
    public int stageLv;
    public int intersectionCode;
    public int stageCode2;
    public float TimeScale = 1;
    public bool heroNotDie;
    public List<LvTest> lvUpRewards = new();
    public int essence, maxEssence;
    public List<ScrollInfo> UsingScroll = new();
    public List<Action> unsubcribeActions = new();

    private static UI_TestState? _instance;

    // the run is seeded once per process: a floor step reloads the scene and its panel must keep the floor
    private static bool _seeded;

    private Action? _heroHpUnsubscribe;

    /// <summary>The last panel created.</summary>
    public static UI_TestState? Instance => _instance;

    /// <summary>True once a panel has seeded the run in this process.</summary>
    public static bool Seeded => _seeded;

    protected override void Awake()
    {
        _instance = this;
        Time.TimeScale = TimeScale;
        if (!isTest || _seeded) return;
        _seeded = true;
        Seed();
    }

    protected override void Start()
    {
        var toggle = ObjStore.Instance?.MoveOnOff;
        toggle?.SetIsOnWithoutNotify(PlayData.Instance.unitMoveOn);
        if (isTest) StartCoroutine(PublishLoadingDone());
    }

    protected override void OnEnable()
    {
        if (stage != null) stage.Text = PlayData.Instance.StageLevel.ToString(CultureInfo.InvariantCulture) + "층";
        WatchHeroHP();
    }

    protected override void OnDisable()
    {
        foreach (var unsub in unsubcribeActions) unsub();
        unsubcribeActions.Clear();
        _heroHpUnsubscribe = null;
    }

    /// <summary>Switches unit movement for the run and shows it on the toggle.</summary>
    public void SetMoveOnOff(bool v)
    {
        PlayData.Instance.unitMoveOn = v;
        ObjStore.Instance?.MoveOnOff?.SetIsOnWithoutNotify(v);
    }

    /// <summary>Does nothing.</summary>
    public void UpdateMobState() { }

    /// <summary>One floor up, and the scene again.</summary>
    public void ToNextStage()
    {
        PlayData.Instance.StageLevel += 1;
        Reload();
    }

    /// <summary>One floor down (never below 1), and the scene again.</summary>
    public void ToBeforeStage()
    {
        var play = PlayData.Instance;
        play.StageLevel = Math.Max(1, play.StageLevel - 1);
        Reload();
    }

    /// <summary>Forgets the last panel and the seeding (an engine reset).</summary>
    internal static void ResetState()
    {
        _instance = null;
        _seeded = false;
    }

    // the panel's own scene again, as the only scene: the reloaded panel starts the new floor
    private void Reload()
    {
        string scene = GameObject.Scene.Name;
        if (string.IsNullOrEmpty(scene)) scene = SceneManager.ActiveScene.Name;
        SceneManager.LoadScene(scene);
    }

    private void Seed()
    {
        var user = UserData.Instance;
        user.isStarted = false;
        var bag = PlayData.Instance.properties;
        bag.Set(PlayData.StageStr, stageCode);
        bag.Set(PlayData.StageLevelStr, stageLv);
        user.MaxEssence = maxEssence;
        user.Essence = essence;
        user.hp = 100;
        user.mp = 100;
        user.inGameLv = 1;
        foreach (var card in lvUpRewards)
        {
            if (user.lvUpRewardDic.ContainsKey(card.code))
            {
                Log.Warning($"UI_TestState on '{Name}': level-up card {card.code} is listed twice; the later entry (lv {card.lv}) is skipped");
                continue;
            }
            user.lvUpRewardDic.Add(card.code, card.lv);
        }
        if (intersectionCode > 0) user.selectedMobIntersection = new SelectedBranchInfo(intersectionCode, 3);
        foreach (var f in friendInfos)
        {
            var info = new FriendInfo { code = f.code, lv1 = f.lv1, lv2 = f.lv2, lv3 = f.lv3, slotIdx = f.slotIdx };
            info.Init();
            user.friends.Add(info);
        }
    }

    // Play begins on the loading-done event; it waits until the driver has built its floor and placed the hero.
    private IEnumerator PublishLoadingDone()
    {
        for (int i = 0; i < MaxWaitFrames; i++)
        {
            var driver = Driver;
            if (driver != null && (driver.heroUnit != null || driver.nowRandomEvent)) break;
            yield return null;
        }
        if (Driver?.heroUnit == null && Driver?.nowRandomEvent != true)
            Log.Warning($"UI_TestState on '{Name}': no hero on the field after {MaxWaitFrames} frames; the floor starts anyway");
        WatchHeroHP();
        EventBus.Publish<AddictiveLoadingScene>(null!);
    }

    private BattleSystem? Driver => bs ?? ObjStore.Instance?.battleSystem;

    // "HP: " and the live hero's HP at every write of it
    private void WatchHeroHP()
    {
        var props = Driver?.heroUnit?.props;
        if (props == null || userHP == null || _heroHpUnsubscribe != null) return;
        userHP.Text = HpText(props.Get("HP"));
        _heroHpUnsubscribe = props.notifier.Subscribe<double>("HP", v => userHP.Text = HpText(v));
        unsubcribeActions.Add(_heroHpUnsubscribe);
    }

    private static string HpText(double hp) => "HP: " + hp.ToString("R", CultureInfo.InvariantCulture);
}
