using System.Globalization;
using System.Numerics;
using Spellstroke.Engine.Core;
using Spellstroke.Engine.Logging;
using Spellstroke.Engine.Physics;
using Spellstroke.Engine.Random;
using Spellstroke.Engine.Timing;
using Spellstroke.Game.Battle.Units;
using Spellstroke.Game.Data.Player;
using Spellstroke.Game.Data.Services;
using Spellstroke.Game.Data.Tables;
using Spellstroke.Game.Data.Util;
using Spellstroke.Game.Skills;

namespace Spellstroke.Game.Battle.Driver;

/// <summary>The rows a floor is built from.</summary>
internal readonly record struct FloorRows(Stage? Stage, StagePattern? Pattern, bool RandomEvent, StageLevel? Level);

public sealed partial class BattleSystem
{
    public const string RandomEventMissing = "랜덤이벤트를 못찾음.";

    /// <summary>Builds the floor held in the run state when the scene starts; play waits for the loading-done event.</summary>
    internal void SceneStartSetUp()
    {
        var ud = UserData.Instance;
        var pd = PlayData.Instance;
        Time.TargetFrameRate = 60;
        pd.ResetForEachStage();

        var rows = ChooseFloorRows();
        mobs.Clear();
        summonPlan.Clear();

        if (nowUsingStagePattern && !nowRandomEvent)
        {
            BuildSummonPlan(rows.Pattern!);
            var kinds = new List<MobInfo>();
            foreach (var e in summonPlan)
                if (e.mobInfo != null && !kinds.Contains(e.mobInfo)) kinds.Add(e.mobInfo);
            foreach (var m in kinds) PrefareSummonMob(100, m.code);
            SortSummonPlan();
        }
        else if (!nowUsingStagePattern)
        {
            rows = rows with { Level = ChooseFloorModeRow() };
        }
        CurrentRows = rows;

        ud.preStageRandomEvent = nowRandomEvent;
        LayOutFloor(rows);

        if (nowRandomEvent)
        {
            if (skillSystem != null) skillSystem.Enabled = false;
            RandomEventProcess();
            return;
        }

        PrepareObjs();
        if (!nowUsingStagePattern) BuildSpawnObjs(rows.Level);

        var hero = heroUnit?.props;
        if (pd.StageLevel == 1)
        {
            skillSystem?.InitUI(this);
            if (hero != null) ud.inGameExp += (int)hero.Get("StartEssence");
        }
        lvExp?.Init();
        ShowGold();
        heroUnit?.GameObject.SetActive(false);
        skillSystem?.InitShieldSkill();
    }

    /// <summary>
    /// Rebuilds the field in place for the floor now held in the run state (the caller has advanced the floor)
    /// and starts its play at once.
    /// </summary>
    public void ResetForNextStage()
    {
        var pd = PlayData.Instance;
        _isGameEnd = false;
        IsWin = false;
        started = false;
        pool?.AllSetActiveFalse();
        pd.ResetForEachStage();
        StopAllCoroutines();
        ObjStore.Instance?.HeroShield?.Reset();
        randomEventNpc?.SetActive(false);
        if (heroUnit != null) heroUnit.Enabled = true;

        var rows = ChooseFloorRows();
        if (!nowRandomEvent) startTitle?.GameObject.SetActive(true);

        summonPlan.Clear();
        mobs.Clear();

        if (nowUsingStagePattern && !nowRandomEvent)
        {
            BuildSummonPlan(rows.Pattern!);
            SortSummonPlan();
        }
        else if (!nowUsingStagePattern)
        {
            rows = rows with { Level = ChooseFloorModeRow() };
        }
        CurrentRows = rows;

        if (pool != null)
        {
            var fx = new List<GameObject>();
            foreach (var e in summonPlan)
            {
                var o = pool.summonObj(e.summonFx, 1f, -1);
                if (o != null) fx.Add(o);
            }
            foreach (var o in fx) o.SetActive(false);
        }

        UserData.Instance.preStageRandomEvent = nowRandomEvent;
        LayOutFloor(rows);

        if (nowRandomEvent)
        {
            if (skillSystem != null) skillSystem.Enabled = false;
            RandomEventProcess();
            return;
        }

        // a later floor in floor mode gets spawn objects of its own row
        if (!nowUsingStagePattern) BuildSpawnObjs(rows.Level);

        if (skillSystem != null) skillSystem.Enabled = true;
        lvExp?.Init();
        ShowGold();
        heroUnit?.GameObject.SetActive(false);
        skillSystem?.InitShieldSkill();
        summonPlanIdx = 0;
        StartPlay();
    }

    // Steps shared by both set-ups: background, skill ids, hero, companions, before-values, blocks, HUD, input.
    private void LayOutFloor(FloorRows rows)
    {
        SetBackground(rows.Stage);
        Skill.ResetSkillId();
        nextSummonTime = 2;

        SetHeroUnit();
        SetFriendUnit();
        if (heroUnit != null) PlayData.Instance.SetBeforeVals(heroUnit.props);
        BlockInit();
        if (heroUnit != null) gameUserState?.Init(heroUnit);
        skillSystem?.InitUI(this);
        PlayData.Instance.gotExp = 0;
    }

    private void ShowGold()
    {
        if (goldGot != null) goldGot.Text = UserData.Instance.TotalEarnedGold.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Stage row, floor label, pattern row and random-event roll of the floor in the run state.</summary>
    internal FloorRows ChooseFloorRows()
    {
        var pd = PlayData.Instance;
        int S = (int)pd.properties.Get(PlayData.StageStr);
        int L = pd.StageLevel;
        var gd = GameData.Instance;

        var stage = RandomPick.AnyOf(gd?.Stage, r => r.code == S && r.startLevel <= L && L < r.endLevel);
        if (dungeonLevel != null) dungeonLevel.Text = FloorLabel(L);

        var pattern = RandomPick.AnyOf(gd?.StagePattern, r => r.Matches(S, L));
        nowUsingStagePattern = pattern != null;
        Log.Info("nowUsingStagePattern" + (nowUsingStagePattern ? "True" : "False"));

        nowRandomEvent = RollRandomEvent(pd.Stage, L);
        return new FloorRows(stage, pattern, nowRandomEvent, null);
    }

    /// <summary>The floor label: the "DungeonLevel" text with the floor as {0} (the raw text, with an error line, when it does not format).</summary>
    internal static string FloorLabel(int floor)
    {
        string text = GameData.FindEtcStr(EtcKeys.DungeonLevel);
        try { return string.Format(CultureInfo.InvariantCulture, text, floor); }
        catch (FormatException)
        {
            Log.Error($"EtcStrs \"{EtcKeys.DungeonLevel}\": \"{text}\" is not a format with {{0}}");
            return text;
        }
    }

    /// <summary>
    /// Whether the floor holds a random event: never right after one; otherwise the first matching
    /// <see cref="RandomEventPattern"/> row whose chance beats a fresh draw. A stage without any random event
    /// plays the floor as an ordinary one.
    /// </summary>
    internal static bool RollRandomEvent(int stage, int level)
    {
        if (UserData.Instance.preStageRandomEvent) return false;
        var rows = GameData.Instance?.RandomEventPattern;
        if (rows == null) return false;
        foreach (var r in rows)
        {
            if (r.StageCode != stage || r.LevelNumber != level) continue;
            if (!(r.Prob > GameRandom.Value)) continue;
            if (RandomEventCandidates(stage).Count == 0)
            {
                Log.Error(RandomEventMissing);
                Log.Info($"Stage {stage} floor {level}: no random event for the stage, the floor is played with mobs");
                return false;
            }
            return true;
        }
        return false;
    }

    /// <summary>The floor-mode row: the fixed row, or the chosen mob branch's row, else one at random.</summary>
    internal static StageLevel? ChooseFloorModeRow()
    {
        var ud = UserData.Instance;
        var pd = PlayData.Instance;
        int S = (int)pd.properties.Get(PlayData.StageStr);
        int L = pd.StageLevel;
        var gd = GameData.Instance;
        var branch = ud.selectedMobIntersection;
        Log.Info("UserData.Instance.selectedMobIntersection.leftCnt" + branch.leftCnt.ToString(CultureInfo.InvariantCulture));

        StageLevel? row = null;
        if (branch.leftCnt < 1)
        {
            row = Lookup.First(gd?.StageLevel, r => r.Matches(S, L) && r.isFixed);
        }
        else
        {
            var inter = Lookup.Row(gd?.Intersection, branch.code);
            if (inter != null) row = Lookup.Row(gd?.StageLevel, inter.stageLevelCode);
        }
        return row ?? RandomPick.AnyOf(gd?.StageLevel, r => r.Matches(S, L));
    }

    /// <summary>Appends the pattern's timed summons, each with its mob summoned now and kept disabled far away.</summary>
    internal void BuildSummonPlan(StagePattern pattern)
    {
        var gd = GameData.Instance;
        if (gd == null) return;
        foreach (var spawn in gd.MonsterSpawn)
        {
            if (spawn.code != pattern.spawnCode) continue;
            var m = Lookup.Row(gd.MobInfo, spawn.monsterCode);
            foreach (var sp in gd.SpawnPattern)
            {
                if (sp.code != spawn.patternCode) continue;
                if (sp.summonProb < GameRandom.Value) continue;
                var tile = Lookup.Row(gd.TileObj, sp.tileCode);
                if (tile == null) Log.Info(" TO NULL " + sp.tileCode.ToString(CultureInfo.InvariantCulture));
                var mob = SummonMob(new Vector2(10000, 10000), spawn.monsterCode);
                // a refused summon (the mob cap, an unknown code) leaves no entry: every entry carries its mob
                if (mob == null) continue;
                mob.Enabled = false;
                summonPlan.Add(new SummonMobInfo
                {
                    delay = sp.summonDelay,
                    mobInfo = m,
                    pos = tile == null ? Vector2.Zero : new Vector2(tile.posX, tile.posY - 0.3f),
                    summonFx = spawn.effectPath,
                    mob = mob,
                });
            }
        }
    }

    /// <summary>Orders the plan by delay; entries of equal delay keep their table order.</summary>
    internal void SortSummonPlan()
    {
        var sorted = summonPlan.OrderBy(e => e.delay).ToList();
        summonPlan.Clear();
        summonPlan.AddRange(sorted);
    }

    /// <summary>The background of the stage row at the origin; the camera is confined to its polygon.</summary>
    private void SetBackground(Stage? stage)
    {
        if (pool == null || stage == null) return;
        var bg = pool.summonObjWithLimitCnt(TemplatePaths.BackgroundFolder + stage.backgroundPefebPath, -1);
        if (bg == null) return;
        bg.Transform.Position = Vector3.Zero;
        var shape = bg.GetComponent<PolygonCollider2D>();
        var confiner = ObjStore.Instance?.confinder;
        if (shape != null && confiner != null)
        {
            var pts = shape.Points;
            var world = new Vector2[pts.Length];
            for (int i = 0; i < pts.Length; i++) world[i] = bg.Transform.TransformPoint(pts[i] + shape.Offset);
            confiner.Points = world;
        }
    }

    /// <summary>The stage's random events, in table order.</summary>
    internal static List<RandomEvent> RandomEventCandidates(int stage)
    {
        var list = new List<RandomEvent>();
        var rows = GameData.Instance?.RandomEvent;
        if (rows != null)
            foreach (var r in rows)
                if (r.stage == stage) list.Add(r);
        return list;
    }

    /// <summary>
    /// A weighted pick among the stage's random events (the first when rounding leaves none), then the
    /// dialog; the floor ends as a win when it is done.
    /// </summary>
    internal void RandomEventProcess()
    {
        var candidates = RandomEventCandidates(PlayData.Instance.Stage);
        if (candidates.Count == 0)
        {
            Log.Error(RandomEventMissing);
            return;
        }
        int i = RandomPick.WeightedIndex(candidates, c => c.eventProb);
        RandomEvent chosen = candidates[i < 0 ? 0 : i];
        StartCoroutine(RandomEventRoutine(chosen));
    }

    private System.Collections.IEnumerator RandomEventRoutine(RandomEvent re)
    {
        var sr = heroUnit?.visual?.spRender;
        if (sr != null) sr.SortingOrder = 20;
        if (randomEvent != null) yield return randomEvent.Process(re);
        GameEnd(true);
    }
}
