using System.Collections;
using System.Numerics;
using Spellstroke.Engine.Core;
using Spellstroke.Engine.Logging;
using Spellstroke.Engine.Routines;
using Spellstroke.Engine.Timing;
using Spellstroke.Game.Battle.Units;
using Spellstroke.Game.Data.Messaging;
using Spellstroke.Game.Data.Player;
using Spellstroke.Game.Data.Tables;

namespace Spellstroke.Game.Battle.Driver;

public sealed partial class BattleSystem
{
    /// <summary>Seconds without a live mob (unscaled) after which a floor whose summons are done is won.</summary>
    public const float AllDeadWinSeconds = 2f;

    /// <summary>Seconds the summon effect of a plan entry stays.</summary>
    public const float PlanSummonFxSeconds = 2f;

    /// <summary>Unscaled seconds without any live mob.</summary>
    private float mobAllDieTime;

    private Coroutine? _playStart;
    private Coroutine? _winRoutine;

    /// <summary>
    /// The floor has ended: the driver's per-frame work, hero damage, spawn groups and skill input stop.
    /// Cleared by the next-floor set-up and by a revival.
    /// </summary>
    public bool IsGameEnd { get => _isGameEnd; set => _isGameEnd = value; }

    /// <summary>Unscaled seconds the field has been without a live mob.</summary>
    internal float SecondsWithoutMobs => mobAllDieTime;

    protected override void OnEnable()
    {
        if (heroUnitParent != null)
            for (int i = 0; i < 4 && i < heroUnitParent.ChildCount && i < friendPos.Length; i++) friendPos[i] = heroUnitParent.GetChild(i);
        subscribeObj.AddUnsub(EventBus.Subscribe<AddictiveLoadingScene>(OnLoadingDone));
        unsubcribeActions.Add(EventBus.Subscribe<MobUnit.MobDieEvent>(OnMobDie));
    }

    protected override void OnDisable()
    {
        foreach (var a in unsubcribeActions) a();
        unsubcribeActions.Clear();
        _heroHpUnsubscribe = null;
        subscribeObj.UnsubAndClear();
    }

    // The transition has finished (or a test panel says so): the floor banner shows and play starts anew.
    // A random-event floor has neither; its dialog routine, started by the set-up, goes on untouched.
    private void OnLoadingDone(AddictiveLoadingScene? _)
    {
        if (nowRandomEvent)
        {
            Log.Info("BattleSystem: loading done on a random-event floor, no play start");
            return;
        }
        ShowStartTitle();
        if (_playStart != null) StopCoroutine(_playStart);
        StartPlay();
    }

    // The scene-start set-up runs behind the doors, so the first floor's banner waits for this moment;
    // a banner still showing starts its count over.
    private void ShowStartTitle()
    {
        if (startTitle == null) return;
        startTitle.GameObject.SetActive(false);
        startTitle.GameObject.SetActive(true);
    }

    private void StartPlay() => _playStart = StartCoroutine(PlayStart());

    /// <summary>The hero's entrance (every tenth floor from 1) or a plain show, on floor 1 the start experience's cards, then the spawn objects (floor mode).</summary>
    private IEnumerator PlayStart()
    {
        int L = PlayData.Instance.StageLevel;
        foreach (var s in spwnObjManagers)
            if (s != null && !s.IsDestroyed) s.GameObject.SetActive(false);

        if (L % 10 == 1 && HeroAppearProcess != null && heroUnit != null)
        {
            yield return HeroAppearProcess.AppearProcess(heroUnit);
        }
        else
        {
            heroUnit?.GameObject.SetActive(true);
            HeroAppearProcess?.shield?.playShiled();
        }

        if (L == 1 && ui_cliearEvent != null)
        {
            yield return ui_cliearEvent.CheckAndLvUpProcess();
            ui_cliearEvent.GameObject.SetActive(false);
            lvExp?.Init();
        }

        // the spawn objects start once the first cards are taken; a pattern floor leaves those of an earlier
        // floor asleep: their rows would summon again
        if (!nowUsingStagePattern)
            foreach (var s in spwnObjManagers)
                if (s != null && !s.IsDestroyed) s.GameObject.SetActive(true);
        // the plan's clock starts with play: the entrance and the first cards may take the player any time
        startTime = Time.time;
        started = true;
    }

    protected override void Update()
    {
        bool resumed = ResumeKey();
        if (!InPlay) return;
        if (SummonsPending()) mobAllDieTime = 0f;
        else EndCheck();
        DebugKeys(resumed);
    }

    // Places the plan entries that became due (pattern mode) or asks the spawn objects (floor mode);
    // true while summons remain.
    private bool SummonsPending()
    {
        if (nowUsingStagePattern)
        {
            float elapsed = Time.time - startTime - 1f;
            while (summonPlanIdx < summonPlan.Count && summonPlan[summonPlanIdx].delay < elapsed)
            {
                Place(summonPlan[summonPlanIdx]);
                summonPlanIdx++;
            }
            return summonPlanIdx < summonPlan.Count;
        }
        foreach (var s in spwnObjManagers)
            if (s != null && !s.IsDestroyed && !s.SummonEnd()) return true;
        return false;
    }

    private void Place(SummonMobInfo entry)
    {
        var at = new Vector3(entry.pos, 0f);
        var fx = pool?.summonObj(entry.summonFx, PlanSummonFxSeconds, -1);
        if (fx != null) fx.Transform.Position = at;
        if (entry.mob == null)
        {
            Log.Warning($"BattleSystem: the plan entry due at {entry.delay} s has no mob");
            return;
        }
        entry.mob.Enabled = true;
        entry.mob.MobPosition = at;
    }

    // The floor is won once no mob has lived for more than two unscaled seconds (never on a random-event floor).
    private void EndCheck()
    {
        if (nowRandomEvent || mobs.Count > 0)
        {
            mobAllDieTime = 0f;
            return;
        }
        mobAllDieTime += Time.UnscaledDeltaTime;
        if (mobAllDieTime > AllDeadWinSeconds && (_winRoutine == null || _winRoutine.IsDone))
            _winRoutine = StartCoroutine(WinRoutine());
    }

    // One frame, then as long as an essence box still flies to the bar, then the win.
    private IEnumerator WinRoutine()
    {
        yield return null;
        while (ObjStore.Instance?.mobRewardSystem?.rewardBoxExistsOnScreen() == true) yield return null;
        GameEnd(true);
    }
}
