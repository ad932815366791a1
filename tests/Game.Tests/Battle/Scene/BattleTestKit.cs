using Spellstroke.Content;
using Spellstroke.Engine;
using Spellstroke.Game.Battle;
using Spellstroke.Game.Data;
using Spellstroke.Game.Tests.Tables;

namespace Spellstroke.Game.Tests.Battle.Scene;

/// <summary>
/// A headless world with the shipped document, the battle content and a seeded random source. The floor
/// layout rows of stage 1 (stages, patterns, plans, places, tile sets, branches) are pinned to the layout
/// below, so the tests keep their meaning while the content grows; units, skills and formulas stay shipped.
/// </summary>
internal static class BattleTestKit
{
    public static HeadlessHost NewWorld(int seed = 1)
    {
        var host = new HeadlessHost();
        TestData.ResetAll(seed);
        var data = TestData.Install(TestData.ShippedJson);
        UserData.Instance.Init();
        PlayData.Instance.LoadProp();
        UnitContent.Register();
        UnitContent.RegisterBlockOutlines(data);
        BattleContent.Register();
        PinLayout(data);
        return host;
    }

    /// <summary>
    /// Stage 1, floors 1..5, all in pattern mode: floor 1 plans mob 101 at places 101, 103, 102, 101 (delays 1,
    /// 2.5, 4, 6; the last at chance 0.8), floors 2..3 add mob 102 (delays 2, 5, 7), floor 5 a boss. Blocks:
    /// places 1..3 hold tiles 1, 3, 1 (set 1) or 2, 1, 2 (set 2), side set 1 tile 2 at place 4 and nothing at 5.
    /// Floor 3 may hold a random event; mob branch 1 leads to row 101, tile branch 1 to set 2 at a move-speed cost.
    /// </summary>
    private static void PinLayout(GameData d)
    {
        int boss = d.MobInfo.First(m => m.isBoss).code;
        d.Stage = [new Stage { code = 1, backgroundPefebPath = "forest", startLevel = 1, endLevel = 6 }];
        d.StagePattern =
        [
            new StagePattern { stageCode = 1, startLevel = 1, endLevel = 2, spawnCode = 1 },
            new StagePattern { stageCode = 1, startLevel = 2, endLevel = 4, spawnCode = 2 },
            new StagePattern { stageCode = 1, startLevel = 4, endLevel = 5, spawnCode = 3 },
            new StagePattern { stageCode = 1, startLevel = 5, endLevel = 6, spawnCode = 4 },
        ];
        d.StageLevel = [.. Enumerable.Range(1, 5).Select(f => new StageLevel
            { stageCode = 1, startLevel = f, endLevel = f + 1, isFixed = true, m1 = 101, r1 = 1, mm1 = 3 + f, m2 = f > 1 ? 102 : 0, r2 = 1, mm2 = f - 1 }),
            new StageLevel { stageCode = 101, startLevel = 1, endLevel = 99, isFixed = true, m1 = 101, r1 = 1, mm1 = 8, m2 = 102, r2 = 1, mm2 = 4 }];
        const string fx = "Prefebs/Fx/summon_circle";
        d.MonsterSpawn =
        [
            new MonsterSpawn { code = 1, patternCode = 1, monsterCode = 101, effectPath = fx },
            new MonsterSpawn { code = 2, patternCode = 1, monsterCode = 101, effectPath = fx },
            new MonsterSpawn { code = 2, patternCode = 2, monsterCode = 102, effectPath = fx },
            new MonsterSpawn { code = 3, patternCode = 2, monsterCode = 102, effectPath = fx },
            new MonsterSpawn { code = 3, patternCode = 1, monsterCode = 101, effectPath = fx },
            new MonsterSpawn { code = 4, patternCode = 3, monsterCode = boss, effectPath = fx },
            new MonsterSpawn { code = 4, patternCode = 1, monsterCode = 101, effectPath = fx },
        ];
        d.SpawnPattern =
        [
            new SpawnPattern { code = 1, tileCode = 101, summonDelay = 1, summonProb = 1 },
            new SpawnPattern { code = 1, tileCode = 103, summonDelay = 2.5f, summonProb = 1 },
            new SpawnPattern { code = 1, tileCode = 102, summonDelay = 4, summonProb = 1 },
            new SpawnPattern { code = 1, tileCode = 101, summonDelay = 6, summonProb = 0.8f },
            new SpawnPattern { code = 2, tileCode = 102, summonDelay = 2, summonProb = 1 },
            new SpawnPattern { code = 2, tileCode = 101, summonDelay = 5, summonProb = 0.7f },
            new SpawnPattern { code = 2, tileCode = 103, summonDelay = 7, summonProb = 1 },
            new SpawnPattern { code = 3, tileCode = 104, summonDelay = 1.5f, summonProb = 1 },
        ];
        d.TileObj =
        [
            Place(1, -2.4f, -3.4f), Place(2, 0, -3.4f), Place(3, 2.4f, -3.4f), Place(4, -3.1f, -0.5f), Place(5, 3.1f, -0.5f),
            Place(101, -2, 5), Place(102, 0, 5.5f), Place(103, 2, 5), Place(104, 0, 3.8f),
        ];
        d.TilePattern = [new TilePattern { code = 1, stage = 1, startLevel = 1, endLevel = 6, tileSetCode = 1, sideTileSetCode = 1 }];
        d.TileSet =
        [
            new TileSet { code = 1, tileObjectCode = 1, tileCode = 1 }, new TileSet { code = 1, tileObjectCode = 2, tileCode = 3 },
            new TileSet { code = 1, tileObjectCode = 3, tileCode = 1 }, new TileSet { code = 2, tileObjectCode = 1, tileCode = 2 },
            new TileSet { code = 2, tileObjectCode = 2, tileCode = 1 }, new TileSet { code = 2, tileObjectCode = 3, tileCode = 2 },
        ];
        d.SideTileSet =
        [
            new SideTileSet { code = 1, tileObjectCode = 4, tileCode = 2, position = SideTileSet.Position.Left },
            new SideTileSet { code = 1, tileObjectCode = 5, tileCode = 0, position = SideTileSet.Position.Right },
        ];
        d.RandomEventPattern = [new RandomEventPattern { code = 1, StageCode = 1, LevelNumber = 3, Prob = 0.5f }];
        d.Intersection = [new Intersection { code = 1, stageCode = 1, length = 1, stageLevelCode = 101, statReward = MobBranchReward }];
        d.TileInstallation = [new TileInstallation { code = 1, tileSetCode = 2, sideTileSetCode = 1, length = 2, costValue = 0.2f, costType = "MoveSpeed" }];
    }

    /// <summary>The stat reward of the pinned mob branch (a formula set of the shipped document).</summary>
    public const int MobBranchReward = 5101;

    private static TileObj Place(int code, float x, float y) => new() { code = code, width = 1, height = 1, posX = x, posY = y };

    public static GameData Data => GameData.Instance!;

    /// <summary>Fixes the floor and starts a fresh run, as entering a stage does.</summary>
    public static void EnterRun(int stage, int floor)
    {
        UserData.Instance.isStarted = true;
        StageSystem.SetStage(stage, floor);
        UserData.Instance.ResetPlayData();
    }

    /// <summary>Loads "Battle" directly and runs the frame in which the driver builds the floor.</summary>
    public static BattleSystem LoadBattle(HeadlessHost host)
    {
        SceneManager.LoadSceneNow(BattleContent.BattleSceneName);
        host.Step();
        return GameObject.FindObjectOfType<BattleSystem>() ?? throw new InvalidOperationException("no BattleSystem in the scene");
    }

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
        foreach (var p in Data.SpawnPattern) p.summonProb = 1;
    }
}
