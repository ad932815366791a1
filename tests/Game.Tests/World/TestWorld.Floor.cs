using System.Numerics;
using Spellstroke.Content.Battle;
using Spellstroke.Engine.Core;
using Spellstroke.Engine.Devices;
using Spellstroke.Engine.Rendering;
using Spellstroke.Engine.Scenes;
using Spellstroke.Game.Battle.Driver;
using Spellstroke.Game.Data.Messaging;
using Spellstroke.Game.Data.Player;
using Spellstroke.Game.Data.Services;
using Spellstroke.Game.Data.Tables;
using Spellstroke.Game.Skills;

namespace Spellstroke.Game.Tests.World;

/// <summary>Floors of the "Battle" scene: entering a run, loading the scene, starting play, and a scripted finger.</summary>
internal sealed partial class TestWorld
{
    public sealed partial class Options
    {
        /// <summary>Loads "Battle" on a floor of a fresh run (as <see cref="EnterRun"/> and <see cref="LoadBattle"/>).</summary>
        public Options Floor(int floor = 1, int stage = 1) => Scene(w =>
        {
            EnterRun(stage, floor);
            w.LoadBattle();
        });

        /// <summary>Floor 1 of a fresh run of the battle scene for a scripted finger, the floor's own mobs forgotten (none gets in the way of counted ones).</summary>
        public Options Drag() => BattleScene().Floor().Then(w => w.Battle.mobs.Clear());

        internal bool CardsAnswered, CardsAnswerHooked;

        /// <summary>A player takes the first card whenever the level-up cards are on offer (the battle presets ask for it).</summary>
        public Options AnswerCards()
        {
            CardsAnswered = true;
            if (!CardsAnswerHooked)
            {
                CardsAnswerHooked = true;
                var self = this;
                Content(w => { if (self.CardsAnswered) w.AnswerCardsFromNowOn(); });
            }
            return this;
        }

        /// <summary>The test picks the level-up cards itself: no player answers them.</summary>
        public Options ChoosingCards() { CardsAnswered = false; return this; }

        /// <summary>After the floor is loaded, the transition's loading-done event and the frames until play starts.</summary>
        public Options Playing() => Scene(w => w.StartPlay());
    }

    /// <summary>Fixes the floor and starts a fresh run, as entering a stage does.</summary>
    public static void EnterRun(int stage, int floor)
    {
        UserData.Instance.isStarted = true;
        StageSystem.SetStage(stage, floor);
        UserData.Instance.ResetPlayData();
    }

    /// <summary>Loads "Battle" directly and runs the frame in which the driver builds the floor.</summary>
    public BattleSystem LoadBattle()
    {
        SceneManager.LoadSceneNow(BattleContent.BattleSceneName);
        Host.Step();
        _battle = GameObject.FindObjectOfType<BattleSystem>() ?? throw new InvalidOperationException("no BattleSystem in the scene");
        return _battle;
    }

    /// <summary>Loads "Battle" on a floor of a fresh run of stage 1 and starts play.</summary>
    public BattleSystem StartFloor(int floor = 1)
    {
        EnterRun(1, floor);
        LoadBattle();
        StartPlay();
        return Battle;
    }

    /// <summary>
    /// Nothing else on the floor's field: the hero does not attack, no mob of the floor is left and the plan is
    /// empty; the blocks too are put away unless <paramref name="keepBlocks"/>.
    /// </summary>
    public void EmptyField(bool keepBlocks = false)
    {
        var bs = Battle;
        bs.heroUnit!.Enabled = false;
        if (!keepBlocks)
            foreach (var b in ObjStore.Instance!.Blocks) b.GameObject.SetActive(false);
        foreach (var m in bs.mobs.ToList()) m.GameObject.SetActive(false);
        bs.mobs.Clear();
        bs.summonPlan.Clear();
    }

    private void StartPlay()
    {
        // the first cards of floor 1 are not drawn here: the run level still rises, and the test starts from a
        // run with nothing taken
        var clear = Battle.ui_cliearEvent;
        var cards = clear?.lvUpProcess;
        if (clear != null) clear.lvUpProcess = null;
        LoadingDone();
        Step("play starts", () => Battle.PlayStarted, 600);
        if (clear != null) clear.lvUpProcess = cards;
    }

    /// <summary>A player in this world takes the first card whenever cards are on offer (see <see cref="Options.AnswerCards"/>).</summary>
    public bool AnswersCards { get; private set; }

    private void AnswerCardsFromNowOn()
    {
        if (AnswersCards) return;
        AnswersCards = true;
        CardAnswerer.Install();
    }

    /// <summary>The transition scene's loading-done event, as a test panel publishes it.</summary>
    public static void LoadingDone() => EventBus.Publish<AddictiveLoadingScene>(null!);

    /// <summary>Every instance the pool holds for a path, and how many of them are active.</summary>
    public static (int all, int active) PoolCount(DicObjPool pool, string path)
    {
        if (!pool.pool.TryGetValue(path, out var data)) return (0, 0);
        var live = data.list.Where(e => !e.obj.IsDestroyed).ToList();
        return (live.Count, live.Count(e => e.obj.ActiveSelf));
    }

    /// <summary>Makes every summon of the spawn patterns certain.</summary>
    public static void AllSummonsCertain()
    {
        foreach (var p in GameData.Instance!.SpawnPattern) p.summonProb = 1;
    }

    // ---- the finger: a scripted pointer in world points ----

    public float DragLength => (float)Skills.activeSkillState.skill!.properties.Get("DragLength");

    public Vector2 Screen(Vector2 world)
    {
        var s = Camera.WorldToScreenPoint(new Vector3(world, 0));
        return new Vector2(s.X, s.Y);
    }

    public void Point(Vector2 world) => Input.SetPointer(Screen(world));

    public void Down(Vector2 world)
    {
        Point(world);
        Input.SetButton(0, true);
        Host.Step();
    }

    public void Move(Vector2 world, int frames = 1)
    {
        Point(world);
        for (int i = 0; i < frames; i++) Host.Step();
    }

    public void Up()
    {
        Input.SetButton(0, false);
        Host.Step();
    }

    /// <summary>Presses at from, moves in steps to to (one frame a step) and keeps holding.</summary>
    public void DragTo(Vector2 from, Vector2 to, int steps)
    {
        Down(from);
        Move(from);
        for (int i = 1; i <= steps; i++) Move(Vector2.Lerp(from, to, i / (float)steps));
    }

    /// <summary>Makes the active skill ready to cast.</summary>
    public void MakeReady()
    {
        var st = Skills.activeSkillState;
        st.state = SkillActivateState.State.ReadyToCast;
        st.leftCoolTime = 0;
    }
}
