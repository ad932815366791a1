/*
 * Supplies the game data that test worlds load, in three forms. The shipped JSON is read from the
 * content folder beside the test binaries; two small constant documents stand alone, one for
 * projectiles and one for player state; and the shipped data can be changed for a test. Changes
 * happen at two different stages: PinLayout replaces whole tables of an already parsed GameData,
 * while MobRows.Over works on the JSON text, appends rows and returns new text that still has to
 * be parsed. Rows refer to each other by code across tables, so a code changed in one place must
 * be changed wherever it is used.
 */
using System.Text.Json.Nodes;
using Spellstroke.Engine.Core;
using Spellstroke.Game.Battle.Field;
using Spellstroke.Game.Data.Tables;

namespace Spellstroke.Game.Tests.World;

/// <summary>The documents the worlds load: the shipped one, small ones of their own, and rows pinned over the shipped one.</summary>
internal static class TestDocuments
{
    /// <summary>
    /// Resolved from the folder the tests run in, not the source tree, so the content has to be
    /// copied to the build output.
    /// </summary>
    public static string ContentRoot => Path.Combine(AppContext.BaseDirectory, "content");

    public static string ShippedPath => Path.Combine(ContentRoot, "Data", "GameData.json");

    /// <summary>
    /// Reads the file again on each access and throws if it is missing; keep the result in a local
    /// when it is needed more than once.
    /// </summary>
    public static string ShippedJson => File.ReadAllText(ShippedPath);

    /// <summary>
    /// Stage 1, floors 1..5, all in pattern mode: floor 1 plans mob 101 at places 101, 103, 102, 101 (delays 1,
    /// 2.5, 4, 6; the last at chance 0.8), floors 2..3 add mob 102 (delays 2, 5, 7), floor 5 a boss. Blocks:
    /// places 1..3 hold tiles 1, 3, 1 (set 1) or 2, 1, 2 (set 2), side set 1 tile 2 at place 4 and nothing at 5.
    /// Floor 3 may hold a random event; mob branch 1 leads to row 101, tile branch 1 to set 2 at a move-speed cost.
    /// </summary>
    public static void PinLayout(GameData d)
    {
        // The boss is taken from the loaded MobInfo rather than pinned, so its code follows the
        // shipped data. First throws if no mob is marked as a boss. MobInfo itself is not replaced
        // below, so mobs 101 and 102 also have to exist there.
        int boss = d.MobInfo.First(m => m.isBoss).code;
        // Each assignment from here on replaces a whole table, so no shipped row is left in it.
        // The end level is exclusive: startLevel 1 with endLevel 6 covers floors 1 to 5.
        d.Stage = [new Stage { code = 1, backgroundPefebPath = "forest", startLevel = 1, endLevel = 6 }];
        // The ranges meet without overlapping, so each floor finds one row: floor 1 uses spawnCode
        // 1, floors 2 and 3 use 2, floor 4 uses 3 and floor 5 uses 4. Keep them free of gaps when
        // adding a floor.
        d.StagePattern =
        [
            new StagePattern { stageCode = 1, startLevel = 1, endLevel = 2, spawnCode = 1 },
            new StagePattern { stageCode = 1, startLevel = 2, endLevel = 4, spawnCode = 2 },
            new StagePattern { stageCode = 1, startLevel = 4, endLevel = 5, spawnCode = 3 },
            new StagePattern { stageCode = 1, startLevel = 5, endLevel = 6, spawnCode = 4 },
        ];
        // One row per floor, with amounts that grow by floor: f = 1 gives mm1 = 4, m2 = 0 and mm2
        // = 0, while f = 5 gives mm1 = 8, m2 = 102 and mm2 = 4. The extra row with stageCode 101
        // is the target of the mob branch pinned in Intersection below, and it repeats the numbers
        // of floor 5.
        d.StageLevel = [.. Enumerable.Range(1, 5).Select(f => new StageLevel
            { stageCode = 1, startLevel = f, endLevel = f + 1, isFixed = true, m1 = 101, r1 = 1, mm1 = 3 + f, m2 = f > 1 ? 102 : 0, r2 = 1, mm2 = f - 1 }),
            new StageLevel { stageCode = 101, startLevel = 1, endLevel = 99, isFixed = true, m1 = 101, r1 = 1, mm1 = 8, m2 = 102, r2 = 1, mm2 = 4 }];
        const string fx = "Prefebs/Fx/summon_circle";
        // Rows with the same code belong together, and each pairs a mob with a SpawnPattern code.
        // Code 2, used on floors 2 and 3, joins patterns 1 and 2, so four entries of mob 101 and
        // three of mob 102 are planned. Code 4 brings the boss through pattern 3 and mob 101
        // through pattern 1.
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
        // Here tileCode names a place in TileObj (101 to 104), not a block tile. Joined for floors
        // 2 and 3, patterns 1 and 2 give the delays 1, 2, 2.5, 4, 5, 6 and 7, with no two equal,
        // so the order of summons is unambiguous. Two entries have a chance below 1 (0.8 at delay
        // 6 and 0.7 at delay 5), so a test that counts mobs has to allow for them or control the
        // random source.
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
        // Places 1 to 5 lie in the lower half of the field and carry blocks; 101 to 104 lie in the
        // upper half and are where mobs appear. Place 104 is used only by pattern 3, the boss's.
        d.TileObj =
        [
            Place(1, -2.4f, -3.4f), Place(2, 0, -3.4f), Place(3, 2.4f, -3.4f), Place(4, -3.1f, -0.5f), Place(5, 3.1f, -0.5f),
            Place(101, -2, 5), Place(102, 0, 5.5f), Place(103, 2, 5), Place(104, 0, 3.8f),
        ];
        // Covers all five floors with set 1, so tile set 2 comes into play only through the
        // TileInstallation row below.
        d.TilePattern = [new TilePattern { code = 1, stage = 1, startLevel = 1, endLevel = 6, tileSetCode = 1, sideTileSetCode = 1 }];
        // The two sets fill the same three places with different tiles at each one (1, 3, 1
        // against 2, 1, 2), so a switch from one set to the other shows at every place.
        d.TileSet =
        [
            new TileSet { code = 1, tileObjectCode = 1, tileCode = 1 }, new TileSet { code = 1, tileObjectCode = 2, tileCode = 3 },
            new TileSet { code = 1, tileObjectCode = 3, tileCode = 1 }, new TileSet { code = 2, tileObjectCode = 1, tileCode = 2 },
            new TileSet { code = 2, tileObjectCode = 2, tileCode = 1 }, new TileSet { code = 2, tileObjectCode = 3, tileCode = 2 },
        ];
        // The positions agree with the places' coordinates: place 4 is at x = -3.1 on the left and
        // place 5 at x = 3.1 on the right. Tile code 0 keeps the row but leaves its place empty.
        d.SideTileSet =
        [
            new SideTileSet { code = 1, tileObjectCode = 4, tileCode = 2, position = SideTileSet.Position.Left },
            new SideTileSet { code = 1, tileObjectCode = 5, tileCode = 0, position = SideTileSet.Position.Right },
        ];
        // With a chance of 0.5 the event on floor 3 depends on the random source, so a test must
        // not count on it without controlling that.
        d.RandomEventPattern = [new RandomEventPattern { code = 1, StageCode = 1, LevelNumber = 3, Prob = 0.5f }];
        // stageLevelCode 101 has to equal the stageCode of the extra StageLevel row above, or the
        // branch leads to no floor data.
        d.Intersection = [new Intersection { code = 1, stageCode = 1, length = 1, stageLevelCode = 101, statReward = MobBranchReward }];
        // The branch swaps in tile set 2 but names side set 1 again, so the side blocks stay as
        // they were.
        d.TileInstallation = [new TileInstallation { code = 1, tileSetCode = 2, sideTileSetCode = 1, length = 2, costValue = 0.2f, costType = "MoveSpeed" }];
    }

    /// <summary>The stat reward of the pinned mob branch (a formula set of the shipped document).</summary>
    public const int MobBranchReward = 5101;

    /// <summary>
    /// All places are 1 by 1, so only the code and the position tell them apart.
    /// </summary>
    private static TileObj Place(int code, float x, float y) => new() { code = code, width = 1, height = 1, posX = x, posY = y };

    // hit effects: 1 attack, 2 buff, 3 heal, 4 cleanse, 5 attack with life steal
    // bowls: 1 straight missile up, 2 beam, 3 path strip, 4 sub-skill missile; skills 10.. use them
    public const string Projectiles = """
        {"UnitVisual":[{"code":1,"matCode":1,"unitPrefix":"hero","visualSize":1.25}],
         "MatInfo":[{"code":1,"path":"Units/hero"}],
         "UserUnItInfo":[{"code":1,"visualCode":1,"propCode":1001}],
         "Props":[
           {"code":1,"f1":"TxtDuration = 1"},
           {"code":1001,"f1":"MaxHP = 100","f2":"MaxMP = 50","f3":"Atk = 10","f4":"Def = 1"},
           {"code":600,"f1":"Dam = 1"},
           {"code":601,"f1":"LifeTime = 2","f2":"BeamLength = 6"},
           {"code":602,"f1":"ColliderSize = 0.3","f2":"PathOn = 1"}],
         "SkillHitEffect":[
           {"code":1,"effectType":1,"f1":"mul = 2","f2":"ExtraAtk = 5"},
           {"code":2,"effectType":0,"f1":"Duration = 1","f2":"Slow = 1"},
           {"code":3,"effectType":2,"f1":"HP = 7"},
           {"code":4,"effectType":3,"f1":"Count = 1"},
           {"code":5,"effectType":1,"f1":"mul = 1","f2":"BloodSuckingRate = 0.5"}],
         "BowlVisualPrefeb":[
           {"bowlType":2,"code":1,"prefebPath":"Prefebs/Bowl/fireball","sizeRate":1},
           {"bowlType":3,"code":2,"prefebPath":"Prefebs/Bowl/beam_fire","sizeRate":1}],
         "SkillBowl":[
           {"code":1,"visualCode":1,"moveType":0,"targetType":2,"ttVal2":10,"moveSpeed":4,"lifeTime":10,"colliderSize":0.2,"hitCount":1,"colTarget":1},
           {"code":2,"visualCode":2,"moveType":0,"targetType":2,"ttVal2":5,"isBeam":true,"lifeTime":10,"colliderSize":1,"beamWidth":0.4,"hitCount":1,"colTarget":1},
           {"code":3,"visualCode":1,"summonPosType":3,"moveType":3,"targetType":0,"moveSpeed":2,"lifeTime":10,"colliderSize":0.2,"hitCount":-1,"colTarget":1},
           {"code":4,"visualCode":1,"moveType":0,"targetType":2,"ttVal2":10,"moveSpeed":1,"lifeTime":10,"colliderSize":0.2,"hitCount":1,"colTarget":1}],
         "SkillInfo":[
           {"code":10,"bowlCode":1,"propCode":600,"h1":1},
           {"code":11,"bowlCode":1,"propCode":600,"h1":1,"h2":2},
           {"code":12,"bowlCode":2,"propCode":601,"h1":1},
           {"code":13,"bowlCode":3,"propCode":602,"h1":1},
           {"code":14,"bowlCode":1,"propCode":600,"h1":5},
           {"code":15,"bowlCode":1,"propCode":600,"h1":4,"h2":3},
           {"code":16,"bowlCode":1,"propCode":600,"h1":1,"subSkillWhen":1,"subSkillCode":30},
           {"code":17,"bowlCode":1,"propCode":600,"h1":1,"subSkillWhen":2,"subSkillWhenVal":0.5,"subSkillCode":30},
           {"code":18,"bowlCode":1,"propCode":600,"h1":1,"subSkillWhen":3,"subSkillWhenVal":0.5,"subSkillCode":30},
           {"code":19,"bowlCode":1,"propCode":600,"h1":1},
           {"code":30,"bowlCode":4,"propCode":600,"h1":1}],
         "SubSkillInfo":[
           {"code":19,"subSkillWhen":2,"subSkillWhenVal":0.5,"subSkillCode":30},
           {"code":19,"subSkillWhen":3,"subSkillWhenVal":0.5,"subSkillCode":30}],
         "Tile":[{"code":1,"whenCollideSkill":2}],
         "TileObj":[{"code":1,"width":1,"height":1,"posX":0,"posY":2}]}
        """;

    /// <summary>
    /// Global set: stamina 10 per 60 s, essence caps 100 and 1000. Hero: base stats with "Def" 0.2.
    /// Growth 1 and 2, a stat card 10 (val and val2) and a tile card 11 (val2 only), a random-event stat
    /// 49002, items: weapon 100 (stat, skill and stat bonuses), scroll 200, armour 300 (skill bonus only).
    /// Levels 1..4 with thresholds 10, 30, 60, 100.
    /// </summary>
    public const string Player = """
        {
          "Props": [
            {"code": 1, "f1": "StaminaMax = 10", "f2": "StaminaRecoveryInterval = 60", "f3": "StaminaEnter = 5",
             "f4": "MaxEssence = 100", "f5": "MaxEssenceInStore = 1000"},
            {"code": 1001, "f1": "MaxHP = 100", "f2": "MaxMP = 50", "f3": "Atk = 10", "f4": "Def = 0.2", "f5": "MoveSpeed = 2"},
            {"code": 4001, "f1": "Atk = lv * 5"},
            {"code": 4002, "f1": "MaxHP = lv * 10"},
            {"code": 2001, "f1": "Atk = lv * 2"},
            {"code": 2002, "f1": "Def = 0.5"},
            {"code": 2003, "f1": "MoveSpeed = lv"},
            {"code": 49002, "f1": "Critical = 0.3"},
            {"code": 5001, "f1": "Atk = EquipmentLevel + EquipmentGrade"},
            {"code": 5002, "f1": "MaxHP = 7"},
            {"code": 8001, "f1": "Atk = lv1 * 10 + lv2"}
          ],
          "UpgradeReward": [{"code": 1, "propCode": 4001}, {"code": 2, "propCode": 4002}],
          "LvUpReward": [
            {"code": 10, "val": 2001, "val2": 2002, "rewardType": 0, "rate": 1},
            {"code": 11, "val": 2001, "val2": 2003, "rewardType": 1, "rate": 1}
          ],
          "EquipmentBonus": [
            {"code": 1, "tVal": 5001, "type": 0},
            {"code": 2, "tVal": 7, "type": 1},
            {"code": 3, "tVal": 5002, "type": 0}
          ],
          "Equipment": [
            {"code": 100, "type": 1, "grade": 3, "b1": 1, "b2": 2, "b3": 3},
            {"code": 200, "type": 0, "grade": 1},
            {"code": 300, "type": 2, "grade": 2, "b1": 2}
          ],
          "UserLevel": [
            {"level": 1, "neededEssence": 10}, {"level": 2, "neededEssence": 30},
            {"level": 3, "neededEssence": 60}, {"level": 4, "neededEssence": 100}
          ],
          "TreasureBox": [{"code": 1, "freeCoolTime": 3600}],
          "Friend": [{"code": 1, "propCode": 8001}]
        }
        """;

    /// <summary>Mob rows pinned over the shipped document for the mob field.</summary>
    public static class MobRows
    {
        /// <summary>
        /// Mob rows pinned for the tests (over the shipped looks' art): a still mob without a spawn pose, one with a
        /// spawn pose and two death effects, one drawn with appear and disappear frames, one drawn by a skeleton
        /// template without a spine path, a boss, a flier with a skill, one with a death skill, a zigzag walker
        /// ("ZigZagInterval" 0.5), and one drawn by the template's own skeleton (a spine path).
        /// </summary>
        public const int Still = 9001, Spawner = 9002, Teleporter = 9003, SkeletonLook = 9004, BossMob = 9005, Flier = 9006, DeathCaster = 9007, Zigzag = 9008, SpineTeleporter = 9009;

        /// <summary>Treasure boxes pinned for the tests: gems, gold and essence.</summary>
        public const int GemBox = 9001, GoldBox = 9002, EssenceBox = 9003;

        /// <summary>
        /// Written into the box rows by Over as well, so a test that compares a reward with these
        /// constants stays in step with the document.
        /// </summary>
        public const int GemBoxValue = 25, GoldBoxValue = 70, EssenceBoxValue = 40;

        /// <summary>The pinned mobs' base stats at floor 1: "MaxHP" 100, "Atk" 5, "MoveSpeed" 2, "Gold" 10, "Essence" 4.</summary>
        public const double MobMaxHP = 100;

        /// <summary>A document (the shipped one) with the pinned rows appended to their tables.</summary>
        public static string Over(string shipped)
        {
            // The shipped text is parsed twice: as a node tree that can be edited and written
            // back, and as GameData for typed reading. The two are independent, so rows appended
            // to the tree do not show up in the typed copy.
            var doc = JsonNode.Parse(shipped)!.AsObject();
            var d = GameData.Parse(shipped);
            // Borrowed from the shipped tables so that the flier's skill and the death skill point
            // at rows that exist. Either First throws if its table is empty.
            int skill = d.SkillInfo.First().code;
            int basic = d.BasicSkillInfo.First().code;
            // A graph with a single node and no links has no other node to go to, which keeps the
            // pinned mobs from changing what they do during a test.
            string idle = "{\"nodes\":[{\"id\":0,\"data\":{\"id\":1,\"actionType\":0,\"changeIgnoreTime\":0,\"changeIntervalSec\":1}}],\"links\":[]}";
            // Look 9003 is shared by mobs 9003, 9004 and 9009, which differ only in how they are
            // drawn. The same numbers can be used here, in MatInfo and in MobInfo because codes
            // only need to be distinct within one table.
            Append(doc, "UnitVisual", """
                [{"code":9001,"matCode":9001,"unitPrefix":"drake","visualSize":1,"shadowSizeX":0.6,"shadowSizeY":0.2,"shadowY":-0.1,"hpBarOffsetY":0.6},
                 {"code":9002,"matCode":9002,"unitPrefix":"necromancer","visualSize":1,"hpBarOffsetY":0.7},
                 {"code":9003,"matCode":9003,"unitPrefix":"phantom","visualSize":1,"hpBarOffsetY":0.7}]
                """);
            // floating texts stay for the whole test
            Append(doc, "Props", """[{"code":1,"f1":"TxtDuration = 60"}]""");
            Append(doc, "MatInfo", """[{"code":9001,"path":"Units/drake"},{"code":9002,"path":"Units/necromancer"},{"code":9003,"path":"Units/phantom"}]""");
            // In this raw string double braces insert a value and single braces are plain JSON.
            // MaxHP grows with floor and difficulty: at floor 1 and difficulty 1 it is 100 * 1 * 1
            // = 100, which is MobMaxHP, and at floor 3 and difficulty 2 it would be 600. Only set
            // 609001 gives Essence and Gold; the other two give the death skill or the zigzag
            // interval instead.
            Append(doc, "Props", $$"""
                [{"code":609001,"f1":"MaxHP = 100 * Level * diffLevel","f2":"Atk = 5","f3":"MoveSpeed = 2","f4":"Essence = 4","f5":"Gold = 10"},
                 {"code":609002,"f1":"MaxHP = 100 * Level * diffLevel","f2":"Atk = 5","f3":"MoveSpeed = 2","f4":"DieSkillCode = {{basic}}"},
                 {"code":609003,"f1":"MaxHP = 100 * Level * diffLevel","f2":"Atk = 5","f3":"MoveSpeed = 2","f4":"ZigZagInterval = 0.5"}]
                """);
            // The graph is stored as a string inside the row, so its quotes have to be escaped.
            // Building the row from a JsonObject leaves that to the serializer; pasting the text
            // into a raw string like the others would give broken JSON.
            Append(doc, "AI_Graphs", new JsonArray(new JsonObject { ["code"] = 9001, ["firstNodeCode"] = 1, ["name"] = "still", ["graphJSON"] = idle }).ToJsonString());
            // Most rows vary the still mob 9001 in one respect, so a test can tie a difference to
            // a single field: 9005 adds only isBoss, 9007 and 9008 only change the formula set.
            // The flier 9006 is the one with colliderSize 0, and it also carries the borrowed
            // skill. 9004 and 9009 keep look 9003 but add a template path or a spine path.
            Append(doc, "MobInfo", $$"""
                [{"code":9001,"unitVisual":9001,"propCode":609001,"ai_code":9001,"colliderSize":0.4},
                 {"code":9002,"unitVisual":9002,"propCode":609001,"ai_code":9001,"colliderSize":0.4,
                  "dieFxPath1":"Prefebs/Fx/die_puff","dieFxDelay1":0.1,"dieFxPath2":"Prefebs/Fx/explosion","dieFxDelay2":0.2},
                 {"code":9003,"unitVisual":9003,"propCode":609001,"ai_code":9001,"colliderSize":0.4},
                 {"code":9004,"unitVisual":9003,"propCode":609001,"ai_code":9001,"colliderSize":0.4,"prefebPath":"Prefebs/MobLook/phantom_skeleton"},
                 {"code":9005,"unitVisual":9001,"propCode":609001,"ai_code":9001,"colliderSize":0.4,"isBoss":true},
                 {"code":9006,"unitVisual":9001,"propCode":609001,"ai_code":9001,"colliderSize":0,"skill1":{{skill}}},
                 {"code":9007,"unitVisual":9001,"propCode":609002,"ai_code":9001,"colliderSize":0.4},
                 {"code":9008,"unitVisual":9001,"propCode":609003,"ai_code":9001,"colliderSize":0.4},
                 {"code":9009,"unitVisual":9003,"propCode":609001,"ai_code":9001,"colliderSize":0.4,"spinePath":"phantom"}]
                """);
            // The three boxes name the same mob and a count of 1, and differ in reward type and
            // value: 2 for gems, 0 for gold and 6 for essence.
            Append(doc, "IngameTreasureBox", $$"""
                [{"code":9001,"mobCode":9001,"rewardVal":{{GemBoxValue}},"rewardCount":1,"rewardType":2},
                 {"code":9002,"mobCode":9001,"rewardVal":{{GoldBoxValue}},"rewardCount":1,"rewardType":0},
                 {"code":9003,"mobCode":9001,"rewardVal":{{EssenceBoxValue}},"rewardCount":1,"rewardType":6}]
                """);
            return doc.ToJsonString();
        }

        /// <summary>
        /// Adds rows to the end of a table in the node tree. Codes are not compared, so a row whose
        /// code is already present is kept beside the older one instead of replacing it.
        /// </summary>
        private static void Append(JsonObject doc, string table, string rowsJson)
        {
            var rows = doc[table] as JsonArray;
            if (rows == null)
            {
                // Reached when the table is missing or is not an array; the new array has to be
                // put into the document, or the rows added to it would be lost.
                rows = new JsonArray();
                doc[table] = rows;
            }
            // ToArray takes a snapshot, because the loop removes each row from the very array it
            // would otherwise be walking through.
            foreach (var row in JsonNode.Parse(rowsJson)!.AsArray().ToArray())
            {
                // A JsonNode can have only one parent, and adding a row that still belongs to the
                // parsed array would throw, so it is detached first.
                row!.Parent!.AsArray().Remove(row);
                rows.Add(row);
            }
        }
    }
}
