/*
 * Checks the game-data lint by feeding it small JSON documents and comparing the lines it reports
 * with exact expected text. A case supplies a fragment of tables, Doc wraps it into a whole
 * document with the required EtcStrs rows, and Lint runs DataLint.Run on the result with a
 * temporary content folder. Three data sets drive the theories: single defects with their one
 * line, edits to a fully linked document with the lines they cause, and sound documents that must
 * give nothing. The remaining tests cover parser errors, agreement with GameData.Init, and the
 * command's output and exit code. Test data is static, while the temporary folder and the test
 * world are set up anew around each case.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Spellstroke.Engine.Core;
using Spellstroke.Game.Data.Tables;
using Spellstroke.Game.Lint;
using Spellstroke.Game.Tests.World;

namespace Spellstroke.Game.Tests.Lint;

/// <summary>
/// xUnit builds a new instance for each test and each theory row, so the constructor and Dispose
/// bracket single cases. The static members hold text and a pure function, so cases share no state
/// through them.
/// </summary>
public sealed class DataLintTests : IDisposable
{
    /// <summary>
    /// Serves as the lint's content root, where sprite paths are looked up, and as the place where
    /// the command tests write their documents. An instance field gives each case its own folder
    /// object, so a file written by one test is not an input of another.
    /// </summary>
    private readonly TempFolder _temp = new("lint");

    /// <summary>
    /// Runs before each case. Images/TileObject is created but left empty, so a Tile row with image
    /// "tile_nope" leads to the finding that Images/TileObject/tile_nope is not in the content.
    /// Putting a picture of that name there would break that case.
    /// </summary>
    public DataLintTests()
    {
        TestWorld.Create();
        // A content folder where only the tile pictures have arrived yet.
        Directory.CreateDirectory(Path.Combine(_temp.Path, "Images", "TileObject"));
    }

    /// <summary>
    /// xUnit calls this after each case, including one whose assertion failed, which keeps
    /// TestWorld.Create and TestWorld.Reset paired.
    /// </summary>
    public void Dispose()
    {
        TestWorld.Reset();
        _temp.Dispose();
    }

    /// <summary>
    /// Answers whether a template path is registered: a path passes unless it contains "Missing",
    /// matched with case. So "Prefebs/Bowl/a" passes and "Prefebs/BG/Missing" fails. A case that
    /// wants an unregistered template puts that word in its path, and other fragments must avoid
    /// it.
    /// </summary>
    private static readonly Func<string, bool> Registered = path => !path.Contains("Missing", StringComparison.Ordinal);

    /// <summary>A document of the given tables plus every text key the game looks up (unless the tables bring their own).</summary>
    private static string Doc(string tables)
    {
        // A fragment with its own EtcStrs table is only wrapped in braces, because a second table
        // of that name would spoil the cases that leave out or repeat a key. The test is a plain
        // text search for the quoted name, so that text anywhere in the fragment switches the
        // filling off.
        if (tables.Contains("\"EtcStrs\"", StringComparison.Ordinal)) return "{" + tables + "}";
        // Building the rows from DataLint.RequiredEtcKeys keeps the documents complete when a key
        // is added to that list. The key doubles as the kor text.
        var etc = string.Join(",", DataLint.RequiredEtcKeys.Select(k => JsonSerializer.Serialize(new { code = k, kor = k })));
        // The comma is added only when there are tables before it. With an empty fragment the
        // result is {"EtcStrs":[...]}, whereas an unconditional comma would give invalid JSON.
        return "{" + (tables.Length == 0 ? "" : tables + ",") + "\"EtcStrs\":[" + etc + "]}";
    }

    /// <summary>
    /// Builds a graph of one node. The node's own id is 0 and its data id is 1 by default, and the
    /// two are used differently: links name the node id, while firstNodeCode names the data id. The
    /// graph is serialized once more as a string, because graphJSON holds JSON text inside a JSON
    /// string, so callers insert the result without adding quotes.
    /// </summary>
    private static string Graph(int first, string links = "[]", string nodeData = "{\"id\":1}") =>
        JsonSerializer.Serialize($$"""{"nodes":[{"id":0,"data":{{nodeData}},"x":0,"y":0}],"links":{{links}}}""");

    /// <summary>
    /// A bowl of code 1 and the visual it points to, with a path that Registered accepts. Sub-skill
    /// cases append it so that bowlCode 1 resolves and the cycle stays the sole finding.
    /// </summary>
    private const string Bowl = "\"SkillBowl\":[{\"code\":1,\"visualCode\":1}],\"BowlVisualPrefeb\":[{\"code\":1,\"prefebPath\":\"Prefebs/Bowl/a\"}]";

    /// <summary>
    /// The common route for fragments: wrap, then lint against this case's folder. The result is
    /// the list of finding lines, empty when the document is sound.
    /// </summary>
    private List<string> Lint(string tables) => DataLint.Run(Doc(tables), _temp.Path, Registered);

    /// <summary>A mob of formula set 60 with everything it links to, the mobs' base set included.</summary>
    private static string Mob(string baseSet = "{\"code\":500001,\"f1\":\"Def = 0\"}", string graph = "") =>
        "\"MobInfo\":[{\"code\":1,\"unitVisual\":1,\"ai_code\":1,\"propCode\":60}],\"UnitVisual\":[{\"code\":1,\"matCode\":1}],\"MatInfo\":[{\"code\":1}],"
        + $$"""
          "AI_Graphs":[{"code":1,"firstNodeCode":1,"graphJSON":{{(graph.Length == 0 ? Graph(1) : graph)}}}],"Props":[{{baseSet}},
          """;

    /// <summary>Growth upgrade 1 pouring formula set 40 into the hero, with its texts.</summary>
    private const string Growth = "\"UpgradeReward\":[{\"code\":1,\"propCode\":40}],\"Strs\":[{\"code\":1,\"kindCode\":11},{\"code\":1,\"kindCode\":12}]";

    /// <summary>Stage 1 with its reward and name, so its floors can be planned.</summary>
    private const string Stage1 = "\"Stage\":[{\"code\":1}],\"StageReward\":[{\"stageCode\":1,\"gotRateProp\":1}],\"GotRateProp\":[{\"code\":1,\"f1\":\"Rate = 1\"}],\"Strs\":[{\"code\":1,\"kindCode\":13}]";

    /// <summary>Every text key the game looks up, then the given extra rows.</summary>
    private static string EtcWith(params string[] extraCodes) =>
        "\"EtcStrs\":[" + string.Join(",", DataLint.RequiredEtcKeys.Concat(extraCodes).Select(k => JsonSerializer.Serialize(new { code = k }))) + "]";

    /// <summary>
    /// Lints the shipped document against the real content root, so a wrong link, formula or sprite
    /// name in the game's data fails here and the failure shows the findings. The template check
    /// accepts any path, so an unregistered template does not show up in this test.
    /// </summary>
    [Fact]
    public void The_shipped_document_lints_clean()
    {
        Assert.Empty(DataLint.Run(TestDocuments.ShippedJson, TestDocuments.ContentRoot, _ => true));
    }

    /// <summary>
    /// Pins the baseline of Doc: the required text keys alone give no finding. Without that, the
    /// cases expecting exactly one line could not blame it on their own tables. It also shows that
    /// the missing "Def" finding for the base sets does not arise in a document with no hero set
    /// and no mobs.
    /// </summary>
    [Fact]
    public void The_smallest_document_lints_clean()
    {
        Assert.Empty(Lint(""));
    }

    /// <summary>
    /// Pairs a fragment with the single line it must give. A fragment also carries the rows its
    /// tested row needs, such as texts, a stage's reward or a mob's base set, since leaving one out
    /// would add a second finding. Row numbers count from 0 within their table. Mob leaves its
    /// Props array open after the base set, so a case appends row 60 and the closing bracket, which
    /// makes the base set row 0 and set 60 row 1. Stage1[..^1] likewise drops the closing bracket
    /// of Strs to add more texts.
    /// </summary>
    public static TheoryData<string, string> ExactCases => new()
    {
        // formulas
        { "\"Props\":[{\"code\":5,\"f1\":\"A = 1\",\"f2\":\"Atk 5\"}]",
          "Props row 0 (code 5), field f2: formula \"Atk 5\" has no \"=\"" },
        { "\"GotRateProp\":[{\"code\":3,\"f1\":\"Rate = HeroLv >= 10\"}]",
          "GotRateProp row 0 (code 3), field f1: formula \"Rate = HeroLv >= 10\" has more than one \"=\" (a row formula is target = expression and cannot use \"==\", \">=\" or \"<=\")" },
        { "\"SkillHitEffect\":[{\"code\":4,\"f7\":\"Dmg = 2 *\"}]",
          "SkillHitEffect row 0 (code 4), field f7: formula \"Dmg = 2 *\": operator Multiply lacks an operand" },
        { "\"Props\":[{\"code\":5,\"f1\":\" = 3\"}]",
          "Props row 0 (code 5), field f1: formula \" = 3\" has no target before \"=\"" },
        // AI graphs
        { $$"""
          "AI_Graphs":[{"code":1,"firstNodeCode":9,"graphJSON":{{Graph(9)}}}]
          """,
          "AI_Graphs row 0 (code 1), field firstNodeCode: start node 9 matches no node's data id" },
        { $$"""
          "AI_Graphs":[{"code":1,"firstNodeCode":1,"graphJSON":{{Graph(1, "[{\"from\":0,\"to\":3,\"data\":{\"order\":1}}]")}}}]
          """,
          "AI_Graphs row 0 (code 1), field graphJSON: link 0 ends at node id 3, which the graph does not have" },
        // links to codes
        { "\"SkillInfo\":[{\"code\":1,\"bowlCode\":9}]",
          "SkillInfo row 0 (code 1), field bowlCode: bowlCode 9 names no SkillBowl row" },
        { "\"MonsterSpawn\":[{\"code\":1,\"patternCode\":2,\"monsterCode\":3}],\"SpawnPattern\":[{\"code\":2,\"tileCode\":4,\"summonProb\":1}],\"TileObj\":[{\"code\":4}]",
          "MonsterSpawn row 0 (code 1), field monsterCode: monsterCode 3 names no MobInfo row" },
        { "\"Props\":[{\"code\":1001,\"f1\":\"AutoSkillCode = 4\",\"f2\":\"Def = 0.1\"}]",
          "Props row 0 (code 1001), field f1: AutoSkillCode 4 names no BasicSkillInfo row" },
        { "\"SkillHitEffect\":[{\"code\":2,\"effectType\":8,\"f1\":\"SkillCode = 7\"}]",
          "SkillHitEffect row 0 (code 2), field f1: SkillCode 7 names no BasicSkillInfo row" },
        // texts
        { "\"UpgradeReward\":[{\"code\":1,\"propCode\":40}],\"Props\":[{\"code\":40,\"f1\":\"Atk = lv\"}],\"Strs\":[{\"code\":1,\"kindCode\":11,\"kor\":\"성장\"}]",
          "UpgradeReward row 0 (code 1): no Strs row of code 1 and kind UpgradeReward_desc (12)" },
        { "\"EtcStrs\":[" + string.Join(",", DataLint.RequiredEtcKeys.Where(k => k != "Magic").Select(k => JsonSerializer.Serialize(new { code = k }))) + "]",
          "EtcStrs: no row of code \"Magic\" (the game looks it up)" },
        { "\"RandomEvent\":[{\"code\":2,\"stage\":1,\"eventProb\":1,\"btn2type\":4,\"btn2value2prob\":3}],\"Stage\":[{\"code\":1}],\"StageReward\":[{\"stageCode\":1,\"gotRateProp\":1}],\"GotRateProp\":[{\"code\":1,\"f1\":\"Rate = 1\"}],"
          + "\"Strs\":[{\"code\":1,\"kindCode\":13},{\"code\":2,\"kindCode\":32},{\"code\":2,\"kindCode\":33},{\"code\":2,\"kindCode\":20},{\"code\":2,\"kindCode\":26}]",
          "RandomEvent row 0 (code 2): no Strs row of code 2 and kind RandomEvent_btn2value2text (27)" },
        // sprites and templates
        { "\"Tile\":[{\"code\":1,\"image\":\"tile_nope\"}]",
          "Tile row 0 (code 1), field image: sprite \"Images/TileObject/tile_nope\" is not in the content" },
        { "\"BowlVisualPrefeb\":[{\"code\":1,\"prefebPath\":\"Prefebs/Bowl/Missing\"}]",
          "BowlVisualPrefeb row 0 (code 1), field prefebPath: template \"Prefebs/Bowl/Missing\" is not registered" },
        { "\"Stage\":[{\"code\":1,\"backgroundPefebPath\":\"Missing\"}],\"StageReward\":[{\"stageCode\":1,\"gotRateProp\":1}],\"GotRateProp\":[{\"code\":1,\"f1\":\"Rate = 1\"}],\"Strs\":[{\"code\":1,\"kindCode\":13}]",
          "Stage row 0 (code 1), field backgroundPefebPath: template \"Prefebs/BG/Missing\" is not registered" },
        // level-up cards
        { "\"LvUpReward\":[{\"code\":5,\"rate\":1,\"rewardType\":1}],\"Strs\":[{\"code\":5,\"kindCode\":9},{\"code\":5,\"kindCode\":10}]",
          "LvUpReward row 0 (code 5), field code: code 5 is below 6: its formula set 3000000 + code collides with an equipment slot's" },
        // weights
        { "\"LvUpReward\":[{\"code\":6,\"rate\":0,\"rewardType\":1}],\"Strs\":[{\"code\":6,\"kindCode\":9},{\"code\":6,\"kindCode\":10}]",
          "LvUpReward row 0 (code 6), field rate: rate 0: the card is never drawn" },
        { "\"IngameTreasureBoxSpawn\":[{\"code\":1,\"spawnBox1\":1,\"spawnBox1Prob\":1,\"spawnBox2Prob\":0.5}],\"IngameTreasureBox\":[{\"code\":1,\"mobCode\":1}],\"MobInfo\":[{\"code\":1,\"unitVisual\":1,\"ai_code\":1}],\"Props\":[{\"code\":500001,\"f1\":\"Def = 0\"}],\"UnitVisual\":[{\"code\":1,\"matCode\":1}],\"MatInfo\":[{\"code\":1}],"
          + $$"""
          "AI_Graphs":[{"code":1,"firstNodeCode":1,"graphJSON":{{Graph(1)}}}]
          """,
          "IngameTreasureBoxSpawn row 0 (code 1), field spawnBox2Prob: spawnBox2Prob 0.5 draws spawnBox2 0, which is no box" },
        { "\"TreasureBox\":[{\"code\":1,\"grade2prob\":1}],\"Equipment\":[{\"code\":1,\"type\":0,\"grade\":2}],\"Strs\":[{\"code\":1,\"kindCode\":15},{\"code\":1,\"kindCode\":16}]",
          "TreasureBox row 0 (code 1), field grade2prob: grade 2 can be drawn but no weapon, armour or accessory has it: the box gives nothing" },
        { "\"Stage\":[{\"code\":1}],\"Strs\":[{\"code\":1,\"kindCode\":13}]",
          "Stage row 0 (code 1): no StageReward row for this stage: its reward roll fails with \"Reward Null\"" },
        // code-written keys
        { "\"Props\":[{\"code\":1,\"f1\":\"SaveOn = 1\",\"f2\":\"Gold = 100\"}]",
          "Props row 0 (code 1), field f2: the global formula set targets \"Gold\", which the game writes itself" },
        // "Def" in the base sets
        { "\"Props\":[{\"code\":1001,\"f1\":\"MaxHP = 300\"},{\"code\":1001,\"f1\":\"Atk = 10\"}]",
          "Props row 0 (code 1001): the hero's base formula set has no \"Def\" formula: \"Def\" stays 0 and every hit does the minimum damage" },
        { "\"Props\":[{\"code\":500001,\"f1\":\"Critical = 0\"},{\"code\":500001,\"isParam\":true,\"f1\":\"Def = 0\"}]",
          "Props row 0 (code 500001): the mobs' base formula set has no \"Def\" formula: \"Def\" stays 0 and every hit does the minimum damage" },
        { "\"MobInfo\":[{\"code\":1,\"unitVisual\":1,\"ai_code\":1}],\"UnitVisual\":[{\"code\":1,\"matCode\":1}],\"MatInfo\":[{\"code\":1}],"
          + $$"""
          "AI_Graphs":[{"code":1,"firstNodeCode":1,"graphJSON":{{Graph(1)}}}]
          """,
          "Props: no row of code 500001: the mobs' base formula set has no \"Def\" formula: \"Def\" stays 0 and every hit does the minimum damage" },
        // fields and tables the records do not have
        { "\"Tile\":[{\"code\":1,\"Image\":\"tile_a\"}]",
          "Tile row 0 (code 1), field Image: the table has no such field, so its value is ignored (it is \"image\": names are case-sensitive)" },
        { "\"Stage\":[{\"code\":1,\"name\":\"숲\"}],\"StageReward\":[{\"stageCode\":1,\"gotRateProp\":1}],\"GotRateProp\":[{\"code\":1,\"f1\":\"Rate = 1\"}],\"Strs\":[{\"code\":1,\"kindCode\":13}]",
          "Stage row 0 (code 1), field name: the table has no such field, so its value is ignored" },
        { "\"Skills\":[{\"code\":1}]",
          "Skills: the document has no such table, so its rows are ignored" },
        // values of the wrong kind
        { "\"SkillInfo\":[{\"code\":1,\"bowlCode\":\"one\"}]",
          "SkillInfo row 0 (code 1), field bowlCode: wants a whole number, found \"one\" (line 1)" },
        // keys that repeat
        { "\"TileObj\":[{\"code\":4},{\"code\":7},{\"code\":4}]",
          "TileObj row 2 (code 4), field code: code 4 repeats row 0's: lookups take the first row, so this one is never read" },
        { EtcWith("Magic"),
          $"EtcStrs row {DataLint.RequiredEtcKeys.Count} (code \"Magic\"), field code: code \"Magic\" repeats row 2's: lookups take the first row, so this one is never read" },
        { "\"Strs\":[{\"code\":1,\"kindCode\":13},{\"code\":1,\"kindCode\":14},{\"code\":1,\"kindCode\":13}]",
          "Strs row 2 (code 1), field kindCode: code 1 and kind Stage_name (13) repeat row 0's: only the first row's text is shown" },
        // names that nothing in the formula's reach defines
        { Growth + ",\"Props\":[{\"code\":40,\"f1\":\"Atk = lv * Str\"}]",
          "Props row 0 (code 40), field f1: formula \"Atk = lv * Str\" reads \"Str\", which nothing in its reach defines (the hero's properties; the set's parameters: lv): it reads 0" },
        { Growth + ",\"Props\":[{\"code\":40,\"f1\":\"Atk = EquipmentLevel\"}]",
          "Props row 0 (code 40), field f1: formula \"Atk = EquipmentLevel\" reads \"EquipmentLevel\", which nothing in its reach defines (the hero's properties; the set's parameters: lv): it reads 0" },
        { Mob() + "{\"code\":60,\"f1\":\"MaxHP = 10 * Level\",\"f2\":\"Atk = lv1\"}]",
          "Props row 1 (code 60), field f2: formula \"Atk = lv1\" reads \"lv1\", which nothing in its reach defines (a mob's properties; the set's parameters: Level): it reads 0" },
        { Mob("{\"code\":500001,\"f1\":\"Def = 0\",\"f2\":\"HeartRate = 0.03 + HeartBonus\"}") + "{\"code\":60,\"f1\":\"MaxHP = 10\"}]",
          "Props row 0 (code 500001), field f2: formula \"HeartRate = 0.03 + HeartBonus\" reads \"HeartBonus\", which nothing in its reach defines (a mob's properties; the set has no parameters): it reads 0" },
        { "\"Props\":[{\"code\":49002,\"f1\":\"Atk = 2 + Str\",\"f2\":\"Grade = 1\"}]",
          "Props row 0 (code 49002), field f1: formula \"Atk = 2 + Str\" reads \"Str\", which nothing in its reach defines (the hero's properties; the set has no parameters): it reads 0" },
        { "\"Props\":[{\"code\":1,\"f1\":\"IsLockMagic = Level < 2\"}]",
          "Props row 0 (code 1), field f1: formula \"IsLockMagic = Level < 2\" reads \"Level\", which nothing in its reach defines (the player's and the run's properties; the set has no parameters): it reads 0" },
        { "\"GotRateProp\":[{\"code\":3,\"f1\":\"Rate = 1\",\"f2\":\"Val = StageLevel * 2\"}]",
          "GotRateProp row 0 (code 3), field f2: formula \"Val = StageLevel * 2\" reads \"StageLevel\", which nothing in its reach defines (reward formulas read \"PlayData.key\" and \"Player.key\"): it reads 0" },
        { "\"GotRateProp\":[{\"code\":3,\"f1\":\"Rate = Run.Level\"}]",
          "GotRateProp row 0 (code 3), field f1: formula \"Rate = Run.Level\" reads \"Run.Level\" from \"Run\", which is no source (the sources are PlayData and Player): the reward roll stops with an error" },
        { "\"LvUpReward\":[{\"code\":6,\"rate\":1,\"rewardType\":1,\"condition\":\"Str > 1\"}],\"Strs\":[{\"code\":6,\"kindCode\":9},{\"code\":6,\"kindCode\":10}]",
          "LvUpReward row 0 (code 6), field condition: condition \"Str > 1\" reads \"Str\", which nothing in its reach defines (the hero's properties): it reads 0" },
        { Mob(graph: Graph(1, "[{\"from\":0,\"to\":0,\"data\":{\"order\":1,\"condition\":\"HeroDistance < 2\"}}]")) + "{\"code\":60,\"f1\":\"MaxHP = 10\"}]",
          "AI_Graphs row 0 (code 1), field graphJSON: link 0 (from 0 to 0) condition \"HeroDistance < 2\" reads \"HeroDistance\", which nothing in its reach defines (X, Y, MobCnt, StageTime, HeroDist, Random and a mob's properties): it reads 0" },
        { Mob(graph: Graph(1, nodeData: "{\"id\":1,\"xEx\":\"-1 ~ HeroX\"}")) + "{\"code\":60,\"f1\":\"MaxHP = 10\"}]",
          "AI_Graphs row 0 (code 1), field graphJSON: node id 0 xEx \"-1 ~ HeroX\" reads \"HeroX\", but a position formula is given no values: it reads 0" },
        // constant division by zero
        { "\"Props\":[{\"code\":5,\"f1\":\"A = Atk / (2 - 2)\"}]",
          "Props row 0 (code 5), field f1: formula \"A = Atk / (2 - 2)\": divides by a constant 0: its value is always infinite or not a number" },
        { "\"SkillHitEffect\":[{\"code\":4,\"f3\":\"Duration = StunTime % 0\"}]",
          "SkillHitEffect row 0 (code 4), field f3: formula \"Duration = StunTime % 0\": takes the remainder of a division by a constant 0: its value is always not a number" },
        { "\"LvUpReward\":[{\"code\":6,\"rate\":1,\"rewardType\":1,\"condition\":\"Critical / 0 < 1\"}],\"Strs\":[{\"code\":6,\"kindCode\":9},{\"code\":6,\"kindCode\":10}],\"Props\":[{\"code\":1001,\"f1\":\"Critical = 0.1\",\"f2\":\"Def = 0\"}]",
          "LvUpReward row 0 (code 6), field condition: condition \"Critical / 0 < 1\": divides by a constant 0: its value is always infinite or not a number" },
        // negative weights and counts
        { "\"EquipmentDrop\":[{\"code\":1,\"equipmentCode\":1,\"prob\":-1}],\"Equipment\":[{\"code\":1}],\"Strs\":[{\"code\":1,\"kindCode\":15},{\"code\":1,\"kindCode\":16}]",
          "EquipmentDrop row 0 (code 1), field prob: prob -1 is negative: a weight below 0 is never drawn and shifts the chances of the others" },
        { "\"LvUpReward\":[{\"code\":6,\"rate\":-2,\"maxLv\":1,\"rewardType\":1}],\"Strs\":[{\"code\":6,\"kindCode\":9},{\"code\":6,\"kindCode\":10}]",
          "LvUpReward row 0 (code 6), field rate: rate -2 is negative: a weight below 0 is never drawn and shifts the chances of the others" },
        { "\"TreasureBox\":[{\"code\":1,\"grade1prob\":-0.5}]",
          "TreasureBox row 0 (code 1), field grade1prob: grade1prob -0.5 is negative: a weight below 0 is never drawn and shifts the chances of the others" },
        { "\"RandomEvent\":[{\"code\":2,\"stage\":1,\"eventProb\":1,\"btn2type\":4,\"btn2value1prob\":5,\"btn2value2prob\":-3}]," + Stage1[..^1]
          + ",{\"code\":2,\"kindCode\":32},{\"code\":2,\"kindCode\":33},{\"code\":2,\"kindCode\":20},{\"code\":2,\"kindCode\":26}]",
          "RandomEvent row 0 (code 2), field btn2value2prob: btn2value2prob -3 is negative: a weight below 0 is never drawn and shifts the chances of the others" },
        { "\"StageLevel\":[{\"stageCode\":1,\"m1\":0,\"mm1\":-2}]," + Stage1,
          "StageLevel row 0 (stageCode 1), field mm1: mm1 -2 is negative: the slot summons nothing" },
        { "\"LvUpReward\":[{\"code\":6,\"rate\":1,\"maxLv\":-1,\"rewardType\":1}],\"Strs\":[{\"code\":6,\"kindCode\":9},{\"code\":6,\"kindCode\":10}]",
          "LvUpReward row 0 (code 6), field maxLv: maxLv -1 is negative: the card is never offered" },
        { "\"Tile\":[{\"code\":1,\"usableCount\":-2}]",
          "Tile row 0 (code 1), field usableCount: usableCount -2 is negative: only -1 means unlimited, and this one is used up at once" },
        // formulas that read their own target
        { Growth + ",\"Props\":[{\"code\":40,\"f1\":\"Atk = 2 * lv\",\"f2\":\"Atk = Atk * 2\"}]",
          "Props row 0 (code 40), field f2: formula \"Atk = Atk * 2\" reads its own target: the bag never computes \"Atk\", or loops once \"Atk\" has a value" },
        { "\"Props\":[{\"code\":5,\"f1\":\"C = 1\",\"f2\":\"A = B + C\"},{\"code\":5,\"f1\":\"B = A * 2\"}]",
          "Props row 0 (code 5), field f2: formula \"A = B + C\" reads its own target through its set's other formulas (A → B → A): the bag never computes them, or loops once one has a value" },
        // cyclic sub-skills
        { "\"SkillInfo\":[{\"code\":3,\"bowlCode\":1,\"subSkillWhen\":1,\"subSkillCode\":3}]," + Bowl,
          "SkillInfo row 0 (code 3), field subSkillCode: sub-skills lead back to this skill (3 → 3): setting it up stops with an error" },
        { "\"SkillInfo\":[{\"code\":5,\"bowlCode\":1},{\"code\":4,\"bowlCode\":1,\"subSkillWhen\":2,\"subSkillCode\":5}],\"SubSkillInfo\":[{\"code\":5,\"subSkillCode\":4}]," + Bowl,
          "SkillInfo row 1 (code 4), field subSkillCode: sub-skills lead back to this skill (4 → 5 → 4): setting it up stops with an error" },
    };

    /// <summary>
    /// Some expected lines depend on the order of DataLint.RequiredEtcKeys. For the repeated
    /// "Magic", EtcWith puts the extra row after the required ones, so its index equals the list's
    /// Count, and "row 2's" holds while "Magic" is the third key. Moving that key in the list means
    /// changing the expected line.
    /// </summary>
    [Theory]
    [MemberData(nameof(ExactCases))]
    public void Each_kind_of_problem_gives_exactly_its_line(string tables, string expected)
    {
        // Comparing whole lists makes an extra finding fail as surely as a missing or reworded
        // one. In the two-step cycle, skill 4 leads to 5 by its own field and 5 leads back to 4
        // through SubSkillInfo. The one expected line sits on skill 4's row, so reporting the
        // cycle a second time from skill 5 would fail.
        Assert.Equal([expected], Lint(tables));
    }

    /// <summary>A document in which every link to another table's row holds: a row or two per linked table.</summary>
    private const string Linked = """
        "UnitVisual":[{"code":1,"matCode":1}],"MatInfo":[{"code":1}],
        "Friend":[{"code":1,"propCode":3,"visualCode":1,"skillCode":1}],
        "GotRateProp":[{"code":1,"f1":"Rate = 1"}],"StageReward":[{"stageCode":1,"gotRateProp":1}],"Stage":[{"code":1}],
        "MobInfo":[{"code":1,"unitVisual":1,"propCode":4,"ai_code":1,"skill1":1}],
        "BowlVisualPrefeb":[{"code":1,"prefebPath":"Prefebs/Bowl/a"}],
        "UserUnItInfo":[{"code":1,"visualCode":1,"propCode":5}],
        "Props":[{"code":500001,"f1":"Def = 0"},{"code":1001,"f1":"AutoSkillCode = 1","f2":"Def = 0"},{"code":2001,"f1":"SpawnCall = 1"},
         {"code":3,"f1":"Atk = 1"},{"code":4,"f1":"MaxHP = 10"},{"code":5,"f1":"Atk = 1"},{"code":6,"f1":"Atk = 1"},{"code":7,"f1":"Atk = 1"},
         {"code":8,"f1":"Atk = 1"},{"code":9,"f1":"Atk = 1"},{"code":10,"f1":"Atk = 1"},{"code":11,"f1":"Atk = 1"},{"code":12,"f1":"Atk = 1"}],
        "SubSkillInfo":[{"code":1,"subSkillCode":3}],
        "SkillInfo":[{"code":1,"bowlCode":1,"propCode":2001,"h1":1},{"code":3,"bowlCode":5}],
        "SkillHitEffect":[{"code":1},{"code":2,"effectType":8,"f1":"SkillCode = 1"}],
        "SkillBowl":[{"code":1,"visualCode":1,"EnforcePropCodeWhenReflectByMob":6,"EnforcePropCodeWhenReflectByObstacle":6},{"code":5,"visualCode":1}],
        "UpgradeReward":[{"code":1,"propCode":7}],
        "LvUpReward":[{"code":6,"val":8,"rate":1,"rewardType":0}],
        "Dish":[{"code":1,"propCode":9}],
        "SpawnGroup":[{"code":1,"spawnProb":1,"monsterCode":1}],
        "EquipmentDrop":[{"code":1,"equipmentCode":1,"prob":1}],
        "Intersection":[{"code":1,"stageCode":1,"stageLevelCode":2,"statReward":12,"length":1}],
        "TileInstallation":[{"code":1,"tileSetCode":1,"sideTileSetCode":1,"length":1}],
        "Strs":[{"code":1,"kindCode":13},{"code":1,"kindCode":14},{"code":1,"kindCode":18},{"code":1,"kindCode":11},{"code":1,"kindCode":12},
         {"code":6,"kindCode":9},{"code":6,"kindCode":10},{"code":1,"kindCode":15},{"code":1,"kindCode":16},{"code":1,"kindCode":17},
         {"code":1,"kindCode":1},{"code":1,"kindCode":2},{"code":1,"kindCode":3},{"code":1,"kindCode":4},
         {"code":1,"kindCode":5},{"code":1,"kindCode":6},{"code":1,"kindCode":7},
         {"code":1,"kindCode":32},{"code":1,"kindCode":33},{"code":1,"kindCode":19},{"code":1,"kindCode":23}],
        "AI_Graphs":[{"code":1,"firstNodeCode":1,"graphJSON":"{\"nodes\":[{\"id\":0,\"data\":{\"id\":1},\"x\":0,\"y\":0}],\"links\":[]}"}],
        "StageLevel":[{"stageCode":1,"startLevel":1,"endLevel":2,"m1":1,"r1":1,"mm1":1},{"stageCode":2,"m1":1,"r1":1,"mm1":1}],
        "ShieldSkillInfo":[{"code":1,"skillCode":1}],
        "TileObj":[{"code":1}],
        "Tile":[{"code":1,"skillCode":1,"basicSkillCode":1}],
        "TileSet":[{"code":1,"tileObjectCode":1,"tileCode":1}],
        "TilePattern":[{"code":1,"stage":1,"tileSetCode":1,"sideTileSetCode":1}],
        "SideTileSet":[{"code":1,"tileObjectCode":1,"tileCode":1}],
        "BasicSubSkillInfo":[{"code":1,"subSkillCode":4}],
        "BasicSkillInfo":[{"code":1,"bowlCode":1,"propCode":2001,"h1":1},{"code":4,"bowlCode":7}],
        "BasicSkillBowl":[{"code":1,"defaultVisualCode":1,"v1":1,"EnforcePropCodeWhenReflectByMob":6,"EnforcePropCodeWhenReflectByObstacle":6},{"code":7,"defaultVisualCode":1}],
        "RandomEvent":[{"code":1,"stage":1,"eventProb":1,"unitVisual":1,"btn1type":2,"btn1value1type":9,"btn1value1":6}],
        "SpawnPattern":[{"code":1,"tileCode":1,"summonProb":1}],
        "MonsterSpawn":[{"code":1,"patternCode":1,"monsterCode":1}],
        "StagePattern":[{"stageCode":1,"spawnCode":1}],
        "RandomEventPattern":[{"code":1,"StageCode":1,"Prob":1}],
        "Equipment":[{"code":1,"type":1,"grade":1,"b1":1,"upgradeProp":10}],
        "EquipmentBonus":[{"code":1,"type":0,"tVal":11}],
        "BasicSkillEffectSet":[{"code":1,"hitEffectCode":1}],
        "FairyEvent":[{"code":1,"stage":1,"boxSpawnCode":1}],
        "IngameTreasureBox":[{"code":1,"mobCode":1}],
        "IngameTreasureBoxSpawn":[{"code":1,"tileCode":1,"spawnBox1":1,"spawnBox1Prob":1}]
        """;

    /// <summary>
    /// <see cref="Linked"/> with fields of one row replaced (table, row index, the fields as a JSON object) and every
    /// line the lint gives for it: one broken link per linking field, the sibling table's codes where a link could
    /// pick the wrong table, and links that are not checked (none, or a condition that does not hold).
    /// </summary>
    public static TheoryData<string, int, string, string[]> LinkCases()
    {
        // Theory rows of table name, row index, replacement fields as JSON text, and expected
        // lines. They are built by code because many differ only in a table or field name.
        var cases = new TheoryData<string, int, string, string[]>();
        // Leaving out the lines passes an empty array, which states that the edit must cause no
        // finding at all.
        void Case(string table, int row, string fields, params string[] lines) => cases.Add(table, row, fields, lines);
        // A field of row 0 set to 999, naming no row of the target table.
        void Broken(string table, string key, string field, string target) =>
            Case(table, 0, $"{{\"{field}\":999}}", $"{table} row 0 ({key}), field {field}: {field} 999 names no {target} row");

        // Broken quotes the row's key as it stands in Linked, so it suits fields that are not
        // themselves the key. Where the edit changes the key, the label in the expected line
        // changes too and the case is written out with Case.
        Broken("UnitVisual", "code 1", "matCode", "MatInfo");
        // Zero does not mean "no link" for this field: it is reported like any other code without
        // a row. Compare the Friend case below, where zeros are accepted.
        Case("UnitVisual", 0, """{"matCode":0}""", "UnitVisual row 0 (code 1), field matCode: matCode 0 names no MatInfo row");
        Broken("Friend", "code 1", "propCode", "Props");
        Broken("Friend", "code 1", "visualCode", "UnitVisual");
        Broken("Friend", "code 1", "skillCode", "SkillInfo");
        // Zero in these three fields means no link, so clearing them together gives no finding.
        Case("Friend", 0, """{"propCode":0,"visualCode":0,"skillCode":0}""");
        // One edit, two findings. The reward row now names stage 999, which does not exist, and
        // stage 1 has lost its one reward row.
        Case("StageReward", 0, """{"stageCode":999}""",
            "StageReward row 0 (stageCode 999), field stageCode: stageCode 999 names no Stage row",
            "Stage row 0 (code 1): no StageReward row for this stage: its reward roll fails with \"Reward Null\"");
        // The target here is GotRateProp, not Props. Code 999 is in neither table, so the name in
        // the expected line is what shows which table was searched.
        Broken("StageReward", "stageCode 1", "gotRateProp", "GotRateProp");
        Broken("MobInfo", "code 1", "unitVisual", "UnitVisual");
        Broken("MobInfo", "code 1", "propCode", "Props");
        Broken("MobInfo", "code 1", "ai_code", "AI_Graphs");
        // Linked sets only skill1 on the mob. For 2 to 5 the edit adds the field, which shows that
        // all five slots are checked and not just those the base document uses.
        for (int k = 1; k <= 5; k++) Broken("MobInfo", "code 1", "skill" + k, "SkillInfo");
        // A mob may do without a formula set and without a skill: zero is no link in both fields.
        Case("MobInfo", 0, """{"propCode":0,"skill1":0}""");
        // A mob's AI graph is required, so zero is a broken link here, unlike propCode and skill1
        // in the case above.
        Case("MobInfo", 0, """{"ai_code":0}""", "MobInfo row 0 (code 1), field ai_code: ai_code 0 names no AI_Graphs row");
        // Breaking a link can leave its old target unreferenced, as happens to nothing worse than
        // an unused row here and in many cases below. Such a row gives no finding of its own,
        // which is why one line is enough.
        Broken("UserUnItInfo", "code 1", "visualCode", "UnitVisual");
        Broken("UserUnItInfo", "code 1", "propCode", "Props");

        // codes given by constant formulas
        foreach (var key in new[] { "AutoSkillCode", "ManualSkillCode", "ActiveSkillCode", "DieSkillCode", "SpecialChargeSkillCode" })
            Case("Props", 1, $"{{\"f1\":\"{key} = 9\"}}", $"Props row 1 (code 1001), field f1: {key} 9 names no BasicSkillInfo row");
        // The formula's value is worked out before the lookup: 2 * 4 gives 8, and BasicSkillInfo
        // holds only codes 1 and 4. The row's valid f1, AutoSkillCode = 1, stays in place, so the
        // finding must come from f3.
        Case("Props", 1, """{"f3":"ActiveSkillCode = 2 * 4"}""", "Props row 1 (code 1001), field f3: ActiveSkillCode 8 names no BasicSkillInfo row");
        // A formula with "~" draws at random and does not count as constant, so its code is not
        // looked up, even though both ends are 9 and no row has that code.
        Case("Props", 1, """{"f1":"AutoSkillCode = 9 ~ 9"}""");
        // Row 2 is set 2001, the one the skills use. SpawnCall is resolved against SpawnGroup,
        // where the AutoSkillCode family goes to BasicSkillInfo, so the target name decides the
        // table.
        Case("Props", 2, """{"f1":"SpawnCall = 9"}""", "Props row 2 (code 2001), field f1: SpawnCall 9 names no SpawnGroup row");
        // Row 1 has effectType 8, the kind Skill, which makes SkillCode a link to a basic skill.
        Case("SkillHitEffect", 1, """{"f1":"SkillCode = 9"}""", "SkillHitEffect row 1 (code 2), field f1: SkillCode 9 names no BasicSkillInfo row");
        // Here f1 still holds the valid SkillCode = 1, so a search that stopped at the first
        // SkillCode formula would miss the broken one in f3.
        Case("SkillHitEffect", 1, """{"f3":"SkillCode = 9"}""", "SkillHitEffect row 1 (code 2), field f3: SkillCode 9 names no BasicSkillInfo row");
        // Overwriting f1 removes the row's one SkillCode formula. An effect of this kind cannot do
        // without it, and the finding points at effectType because no formula field is left to
        // blame.
        Case("SkillHitEffect", 1, """{"f1":"Dmg = 1"}""",
            "SkillHitEffect row 1 (code 2), field effectType: an effect of kind Skill needs a constant \"SkillCode = code\" formula");
        // Row 0 sets no effectType, so the same formula is not treated as a link and code 9
        // passes.
        Case("SkillHitEffect", 0, """{"f1":"SkillCode = 9"}""");

        // skills and basic skills: the same fields, each kind linking to its own tables
        foreach (var (skills, bowls, otherBowl, otherSkill) in new[] { ("SkillInfo", "SkillBowl", 7, 4), ("BasicSkillInfo", "BasicSkillBowl", 5, 3) })
        {
            // Both skill tables run through the same edits, which keeps their checks in step. The
            // tuple carries the bowl table that belongs to each, so a check that mixed them up
            // would print the wrong name.
            Broken(skills, "code 1", "bowlCode", bowls);
            // The code exists, but only in the sibling table: bowl 7 is a BasicSkillBowl and bowl
            // 5 a SkillBowl. A lookup in the wrong table would find a row and report nothing,
            // which the 999 cases cannot reveal as clearly.
            Case(skills, 0, $"{{\"bowlCode\":{otherBowl}}}", $"{skills} row 0 (code 1), field bowlCode: bowlCode {otherBowl} names no {bowls} row");
            Broken(skills, "code 1", "propCode", "Props");
            // Linked fills h1 alone, so the other nine edits add their field. All ten are looked
            // up in SkillHitEffect.
            for (int k = 1; k <= 10; k++) Broken(skills, "code 1", "h" + k, "SkillHitEffect");
            // The link counts only with subSkillWhen set, hence both fields. Skill 4 exists just
            // in BasicSkillInfo and skill 3 just in SkillInfo, so again the sibling's code must be
            // refused.
            Case(skills, 0, $"{{\"subSkillWhen\":1,\"subSkillCode\":{otherSkill}}}",
                $"{skills} row 0 (code 1), field subSkillCode: subSkillCode {otherSkill} names no {skills} row");
            // Without subSkillWhen the sub-skill is not in use and its code is not looked up, so
            // even 999 passes.
            Case(skills, 0, """{"subSkillCode":999}""");
        }
        // A third non-zero value of subSkillWhen, next to the 1 used above and the 2 in the cycle
        // case, shows that the check is not tied to one particular value.
        Case("SkillInfo", 0, """{"subSkillWhen":3,"subSkillCode":999}""", "SkillInfo row 0 (code 1), field subSkillCode: subSkillCode 999 names no SkillInfo row");
        foreach (var (subs, skills, otherSkill) in new[] { ("SubSkillInfo", "SkillInfo", 4), ("BasicSubSkillInfo", "BasicSkillInfo", 3) })
        {
            // The row's own code is a link here, naming the skill that the sub-skill belongs to.
            // The edit therefore changes both the row's label and the reported value, which Broken
            // could not express.
            Case(subs, 0, """{"code":999}""", $"{subs} row 0 (code 999), field code: code 999 names no {skills} row");
            // Same field with a code that only the other family of skills has, so the owner must
            // be looked up in the matching table.
            Case(subs, 0, $"{{\"code\":{otherSkill}}}", $"{subs} row 0 (code {otherSkill}), field code: code {otherSkill} names no {skills} row");
            Broken(subs, "code 1", "subSkillCode", skills);
            // The link at the other end, from the row to the skill it starts, is held to the same
            // table as its owner.
            Case(subs, 0, $"{{\"subSkillCode\":{otherSkill}}}", $"{subs} row 0 (code 1), field subSkillCode: subSkillCode {otherSkill} names no {skills} row");
        }
        // As with the sub-skill tables, the row's code names the basic skill it extends, so it
        // appears twice in the line.
        Case("BasicSkillEffectSet", 0, """{"code":999}""", "BasicSkillEffectSet row 0 (code 999), field code: code 999 names no BasicSkillInfo row");
        Broken("BasicSkillEffectSet", "code 1", "hitEffectCode", "SkillHitEffect");
        // A shield's skill is looked up among the basic skills, although the field has the same
        // name as Friend's skillCode, which goes to SkillInfo.
        Broken("ShieldSkillInfo", "code 1", "skillCode", "BasicSkillInfo");
        Broken("SkillBowl", "code 1", "visualCode", "BowlVisualPrefeb");
        // The basic bowl's link to a visual is in defaultVisualCode, whereas SkillBowl keeps it in
        // visualCode. The slots v1 to v5 below point to the same target table.
        Broken("BasicSkillBowl", "code 1", "defaultVisualCode", "BowlVisualPrefeb");
        for (int k = 1; k <= 5; k++) Broken("BasicSkillBowl", "code 1", "v" + k, "BowlVisualPrefeb");
        foreach (var bowls in new[] { "SkillBowl", "BasicSkillBowl" })
        {
            // Linked points both reflect fields at set 6. Breaking one at a time shows that each
            // is checked by itself.
            Broken(bowls, "code 1", "EnforcePropCodeWhenReflectByMob", "Props");
            Broken(bowls, "code 1", "EnforcePropCodeWhenReflectByObstacle", "Props");
        }
        // BasicSkillBowl also accepts a field named visualCode, since no unknown-field line
        // appears, but its value is not checked as a link.
        Case("BasicSkillBowl", 0, """{"visualCode":999}""");

        // rewards and items
        Broken("UpgradeReward", "code 1", "propCode", "Props");
        // Changing the card's code from 6 to 5 has four effects: 5 is below the lowest allowed
        // code, the random event's outcome still names card 6, and the two texts of kinds 9 and 10
        // exist only for code 6. The texts left behind for code 6 give no finding.
        Case("LvUpReward", 0, """{"code":5}""",
            "LvUpReward row 0 (code 5), field code: code 5 is below 6: its formula set 3000000 + code collides with an equipment slot's",
            "RandomEvent row 0 (code 1), field btn1value1: btn1value1 6 (an outcome of kind Skill) names no LvUpReward row",
            "LvUpReward row 0 (code 5): no Strs row of code 5 and kind LvUpReward_desc1 (9)",
            "LvUpReward row 0 (code 5): no Strs row of code 5 and kind LvUpReward_desc2 (10)");
        // The base card has rewardType 0, for which val and val2 are codes of formula sets.
        Broken("LvUpReward", "code 6", "val", "Props");
        Broken("LvUpReward", "code 6", "val2", "Props");
        // With rewardType 1, val is not read as a Props code, so a value without a row is no
        // finding.
        Case("LvUpReward", 0, """{"rewardType":1,"val":999}""");
        Broken("Dish", "code 1", "propCode", "Props");
        Broken("EquipmentDrop", "code 1", "equipmentCode", "Equipment");
        // Linked uses b1 only; the edits for 2 to 5 add the field and prove that those slots are
        // checked too.
        for (int k = 1; k <= 5; k++) Broken("Equipment", "code 1", "b" + k, "EquipmentBonus");
        Broken("Equipment", "code 1", "upgradeProp", "Props");
        Broken("EquipmentBonus", "code 1", "tVal", "Props");
        // The type decides what tVal names: a formula set for type 0, as in the case above, and a
        // level-up card for type 1.
        Case("EquipmentBonus", 0, """{"type":1,"tVal":999}""", "EquipmentBonus row 0 (code 1), field tVal: tVal 999 names no LvUpReward row");
        // The matching sound case: card 6 exists, so the link holds.
        Case("EquipmentBonus", 0, """{"type":1,"tVal":6}""");

        // stages, floors and branches
        Broken("Intersection", "code 1", "stageCode", "Stage");
        // The intersection is the sole reason StageLevel row 1 is valid, because its stageCode 2
        // is no Stage. Pointing the link elsewhere breaks the link itself and also strands that
        // row.
        Case("Intersection", 0, """{"stageLevelCode":999}""",
            "Intersection row 0 (code 1), field stageLevelCode: stageLevelCode 999 names no StageLevel (stageCode) row",
            "StageLevel row 1 (stageCode 2), field stageCode: stageCode 2 names no Stage row and no Intersection's stageLevelCode");
        // Zero is no link, so the first finding of the case above goes away. The row for code 2 is
        // still stranded, since nothing names it any more.
        Case("Intersection", 0, """{"stageLevelCode":0}""",
            "StageLevel row 1 (stageCode 2), field stageCode: stageCode 2 names no Stage row and no Intersection's stageLevelCode");
        Broken("Intersection", "code 1", "statReward", "Props");
        Broken("TileInstallation", "code 1", "tileSetCode", "TileSet");
        Broken("TileInstallation", "code 1", "sideTileSetCode", "SideTileSet");
        // A StageLevel row is accepted if its code is a Stage or some Intersection's
        // stageLevelCode, and 999 is neither. Stage 1 is left without a StageLevel row by this,
        // and that gives no finding.
        Case("StageLevel", 0, """{"stageCode":999}""",
            "StageLevel row 0 (stageCode 999), field stageCode: stageCode 999 names no Stage row and no Intersection's stageLevelCode");
        // The same pair of tables edited from the other side: the intersection loses the row it
        // names, and the renamed row is named by nothing.
        Case("StageLevel", 1, """{"stageCode":999}""",
            "Intersection row 0 (code 1), field stageLevelCode: stageLevelCode 2 names no StageLevel (stageCode) row",
            "StageLevel row 1 (stageCode 999), field stageCode: stageCode 999 names no Stage row and no Intersection's stageLevelCode");
        // Now both rows carry code 2. This is sound: the intersection names the code, and several
        // rows of one stageCode are not reported as repeats.
        Case("StageLevel", 0, """{"stageCode":2}""");
        // The edits beyond m1 leave the slot's other fields unset, yet the code is still looked
        // up, so a mob code is checked whether or not the slot is otherwise filled in.
        for (int k = 1; k <= 10; k++) Broken("StageLevel", "stageCode 1", "m" + k, "MobInfo");
        Broken("StagePattern", "stageCode 1", "spawnCode", "MonsterSpawn");
        // stageCode is both this row's key and its link to the stage, so the label shows 999 as
        // well.
        Case("StagePattern", 0, """{"stageCode":999}""", "StagePattern row 0 (stageCode 999), field stageCode: stageCode 999 names no Stage row");
        // This field starts with a capital. Field names are case-sensitive, so writing stageCode
        // would give an unknown-field finding instead of a broken link.
        Broken("RandomEventPattern", "code 1", "StageCode", "Stage");
        Broken("SpawnPattern", "code 1", "tileCode", "TileObj");
        Broken("MonsterSpawn", "code 1", "patternCode", "SpawnPattern");
        Broken("MonsterSpawn", "code 1", "monsterCode", "MobInfo");
        // SpawnGroup rows reach mobs directly, while MonsterSpawn, tested just above, goes through
        // a pattern as well.
        Broken("SpawnGroup", "code 1", "monsterCode", "MobInfo");

        // tiles
        Broken("TileSet", "code 1", "tileObjectCode", "TileObj");
        Broken("TileSet", "code 1", "tileCode", "Tile");
        Broken("SideTileSet", "code 1", "tileObjectCode", "TileObj");
        Broken("SideTileSet", "code 1", "tileCode", "Tile");
        // A side set may leave its tile out: zero is no link. For TileSet the cases pin only the
        // 999 edit, so they do not settle what zero means there.
        Case("SideTileSet", 0, """{"tileCode":0}""");
        Broken("TilePattern", "code 1", "stage", "Stage");
        Broken("TilePattern", "code 1", "tileSetCode", "TileSet");
        Broken("TilePattern", "code 1", "sideTileSetCode", "SideTileSet");
        // A tile has two skill links, one per family of skills, and each is held to its own table.
        Broken("Tile", "code 1", "skillCode", "SkillInfo");
        Broken("Tile", "code 1", "basicSkillCode", "BasicSkillInfo");

        // events and the fairy bonus
        Broken("RandomEvent", "code 1", "stage", "Stage");
        Broken("RandomEvent", "code 1", "unitVisual", "UnitVisual");
        // Covers the nine outcomes, three for each of three buttons. An outcome of kind 9, Skill,
        // takes its value as a level-up card's code. The button's own type is not set for buttons
        // 2 and 3, and the outcome is still checked.
        for (int b = 1; b <= 3; b++)
            for (int v = 1; v <= 3; v++)
                Case("RandomEvent", 0, $"{{\"btn{b}value{v}type\":9,\"btn{b}value{v}\":999}}",
                    $"RandomEvent row 0 (code 1), field btn{b}value{v}: btn{b}value{v} 999 (an outcome of kind Skill) names no LvUpReward row");
        // With kind 1 the value is not a card's code, so the same 999 passes. The kind must be
        // replaced too, because Linked sets it to 9.
        Case("RandomEvent", 0, """{"btn1value1type":1,"btn1value1":999}""");
        Broken("FairyEvent", "code 1", "stage", "Stage");
        Broken("FairyEvent", "code 1", "boxSpawnCode", "IngameTreasureBoxSpawn");
        Broken("IngameTreasureBox", "code 1", "mobCode", "MobInfo");
        // The probability is set along with the box so that the slot can really be drawn. A slot
        // with a probability but box 0 is a different finding, listed among the exact cases.
        for (int k = 1; k <= 10; k++)
            Case("IngameTreasureBoxSpawn", 0, $"{{\"spawnBox{k}\":999,\"spawnBox{k}Prob\":1}}",
                $"IngameTreasureBoxSpawn row 0 (code 1), field spawnBox{k}: spawnBox{k} 999 names no IngameTreasureBox row");
        Broken("IngameTreasureBoxSpawn", "code 1", "tileCode", "TileObj");
        return cases;
    }

    /// <summary>
    /// Guards the base of the link cases. If Linked itself had a finding, that line would turn up
    /// in nearly all of them and hide the cause, so look at this test first when many of them fail
    /// together.
    /// </summary>
    [Fact]
    public void The_linked_document_lints_clean()
    {
        Assert.Empty(Lint(Linked));
    }

    /// <summary>
    /// Applies one edit to Linked and expects exactly the listed lines. An empty list means the
    /// edited document must stay clean.
    /// </summary>
    [Theory]
    [MemberData(nameof(LinkCases))]
    public void Each_broken_link_gives_its_lines(string table, int row, string fields, string[] expected)
    {
        // The text is parsed anew for each case, so an edit cannot leak into the next one. Linked
        // is a bare list of tables and needs the outer braces to be valid JSON.
        var doc = JsonNode.Parse("{" + Linked + "}")!.AsObject();
        // The null-forgiving marks rest on the case naming a table and a row that Linked has; a
        // mistyped table name ends in a null reference error rather than a failed comparison.
        var target = doc[table]![row]!.AsObject();
        // Sets each given field, replacing a present one and adding an absent one, while the row's
        // other fields stay. The clone is needed because a JsonNode can have only one parent, and
        // assigning a node still held by the parsed fields object throws.
        foreach (var (name, value) in JsonNode.Parse(fields)!.AsObject()) target[name] = value?.DeepClone();

        // The slice takes off the outer braces, since Doc expects a bare list of tables and puts
        // braces and the EtcStrs rows around it again.
        var findings = Lint(doc.ToJsonString()[1..^1]);

        // Both sides are sorted by ordinal value, so a case may list its lines in whatever order
        // reads best. Sorting keeps duplicates, so a finding reported twice still fails.
        Assert.Equal(expected.Order(StringComparer.Ordinal), findings.Order(StringComparer.Ordinal));
    }

    /// <summary>
    /// Documents close to the edge of a rule that must still pass, which guards against false
    /// alarms when a check is tightened. Several mirror an exact case: HeartGainRate is accepted in
    /// the mobs' base set where HeartBonus is reported, UserLevel in the global set where Level is
    /// reported, and usableCount -1 where -2 is reported. In the divisor case, 0 / 2 has a constant
    /// zero above the line and not below it, and x - x reads a name, so neither counts as division
    /// by a constant 0.
    /// </summary>
    public static TheoryData<string> SoundCases => new()
    {
        // a parameter row may build on its own value; a skill's set reads caster values filled at cast time
        "\"Props\":[{\"code\":5,\"isParam\":true,\"f1\":\"k = k + 1\"}]",
        "\"SkillInfo\":[{\"code\":1,\"bowlCode\":1,\"propCode\":2001}],\"Props\":[{\"code\":2001,\"f1\":\"DamRate = 1 + Host_BasicUpgrade * 0.4 + El_Power + lv1 + Bowl_Dam\",\"f2\":\"Extra = SkillType_Dam + DragTime\"}]," + Bowl,
        // what a stat set reads from its bag: the hero's base keys, its declared parameters, what the game writes
        Growth + ",\"Props\":[{\"code\":1001,\"f1\":\"MaxHP = 300\",\"f2\":\"Def = 0.1\"},{\"code\":40,\"isParam\":true,\"f1\":\"k = 2\"},{\"code\":40,\"f1\":\"Atk = MaxHP * 0.01 * lv * k + diffLevel\"}]",
        Mob("{\"code\":500001,\"f1\":\"Def = 0\",\"f2\":\"HeartRate = 0.03 + HeartGainRate\"}") + "{\"code\":60,\"f1\":\"MaxHP = (22 + 7 * Level) * diffLevel\",\"f2\":\"Gold = HeartRate * 2\"}]",
        "\"Props\":[{\"code\":1,\"f1\":\"IsLockMagic = UserLevel < 2\",\"f2\":\"MaxEssence = 3000\"}]",
        // a miracle's grant lives in the hero's bag as a layer
        Growth + ",\"Props\":[{\"code\":40,\"f1\":\"Atk = Luck * lv\"},{\"code\":49002,\"f1\":\"Luck = 1\",\"f2\":\"Grade = 1\"}]",
        "\"GotRateProp\":[{\"code\":3,\"f1\":\"Rate = 1\",\"f2\":\"Val = PlayData.StageLevel * 2 + Player.Gold\"}]",
        Mob(graph: Graph(1, "[{\"from\":0,\"to\":0,\"data\":{\"order\":1,\"condition\":\"(HP < MaxHP * 0.5) * (Random < 0.6) * (HeroDist > 1)\"}}]")) + "{\"code\":60,\"f1\":\"MaxHP = 10\"}]",
        // a set nothing pours into a known bag is not judged
        "\"Props\":[{\"code\":5,\"f1\":\"A = Foo\"}]",
        // divisors that read a name or draw at random are not constants
        "\"Props\":[{\"code\":5,\"f1\":\"A = 1 / x\",\"f2\":\"B = 1 / (x - x)\",\"f3\":\"C = 0 / 2\",\"f4\":\"D = 1 / (0 ~ 1)\"}]",
        // a stage spans several rows of one code, one per floor range; a tile of -1 uses never runs out
        "\"Stage\":[{\"code\":1,\"startLevel\":1,\"endLevel\":11},{\"code\":1,\"startLevel\":998,\"endLevel\":999}],\"StageReward\":[{\"stageCode\":1,\"gotRateProp\":1}],\"GotRateProp\":[{\"code\":1,\"f1\":\"Rate = 1\"}],\"Strs\":[{\"code\":1,\"kindCode\":13}]",
        "\"Tile\":[{\"code\":1,\"usableCount\":-1}]",
    };

    /// <summary>
    /// When a case fails here, the assertion shows the unwanted lines, which name the table, row
    /// and field that the lint misjudged.
    /// </summary>
    [Theory]
    [MemberData(nameof(SoundCases))]
    public void What_the_game_reads_rightly_is_not_a_finding(string tables)
    {
        Assert.Empty(Lint(tables));
    }

    /// <summary>
    /// Only the start of the line is pinned, because the rest is the message of the JSON reader or
    /// the formula compiler, whose wording may change. In the "seven" case the label is just "Props
    /// row 0": the code itself could not be read, so there is none to show.
    /// </summary>
    [Theory]
    [InlineData("\"LvUpReward\":[{\"code\":6,\"rate\":1,\"rewardType\":1,\"condition\":\"Atk >\"}],\"Strs\":[{\"code\":6,\"kindCode\":9},{\"code\":6,\"kindCode\":10}]",
                "LvUpReward row 0 (code 6), field condition: condition \"Atk >\": ")]
    [InlineData("\"SkillHitEffect\":[{\"code\":4,\"f2\":\"Dmg = 1.2.3\"}]", "SkillHitEffect row 0 (code 4), field f2: formula \"Dmg = 1.2.3\": ")]
    [InlineData("\"AI_Graphs\":[{\"code\":1,\"graphJSON\":\"{nodes:\"}]", "AI_Graphs row 0 (code 1), field graphJSON: ")]
    [InlineData("\"Props\":[{\"code\":\"seven\"}]", "Props row 0, field code: ")]
    [InlineData("\"AI_Graphs\":[{\"code\":1,\"firstNodeCode\":1,\"graphJSON\":\"{\\\"nodes\\\":[{\\\"id\\\":0,\\\"data\\\":{\\\"id\\\":1}}],\\\"links\\\":[{\\\"from\\\":0,\\\"to\\\":0,\\\"data\\\":{\\\"condition\\\":\\\"HP <\\\"}}]}\"}]", "AI_Graphs row 0 (code 1), field graphJSON: link 0 (from 0 to 0) condition \"HP <\": ")]
    public void Compile_and_read_errors_name_their_place_and_carry_the_readers_words(string tables, string prefix)
    {
        // Exactly one finding is wanted, so an unreadable value must not set off further lines
        // about the same row.
        var line = Assert.Single(Lint(tables));
        Assert.StartsWith(prefix, line);
        // The prefix ends with a colon and a space. A longer line proves that the reason was
        // carried over and not left blank after the place.
        Assert.True(line.Length > prefix.Length);
    }

    /// <summary>
    /// Here the whole line can be pinned, since the words after the place match those expected for
    /// the formula "Dmg = 2 *" apart from the operator's name. In "HP &lt; * 2" the second operator
    /// stands where an operand belongs, and the finding names Less.
    /// </summary>
    [Fact]
    public void A_graph_condition_that_cannot_be_evaluated_is_named_with_its_link()
    {
        var line = Assert.Single(Lint($$"""
            "AI_Graphs":[{"code":1,"firstNodeCode":1,"graphJSON":{{Graph(1, "[{\"from\":0,\"to\":0,\"data\":{\"order\":1,\"condition\":\"HP < * 2\"}}]")}}}]
            """));
        Assert.Equal("AI_Graphs row 0 (code 1), field graphJSON: link 0 (from 0 to 0) condition \"HP < * 2\": operator Less lacks an operand", line);
    }

    /// <summary>
    /// The five are: "a" and "b" without an equals sign, the global set (code 1) targeting "Stage",
    /// bowlCode 9 without a bowl, and h3 44 without an effect. They span two tables and three rows,
    /// so stopping at the first bad field, row or table would give a smaller count.
    /// </summary>
    [Fact]
    public void Every_problem_of_a_document_is_listed_not_just_the_first()
    {
        var findings = Lint("\"Props\":[{\"code\":5,\"f1\":\"a\",\"f2\":\"b\"},{\"code\":1,\"f1\":\"Stage = 2\"}],\"SkillInfo\":[{\"code\":1,\"bowlCode\":9,\"h3\":44}]");

        Assert.Equal(5, findings.Count);
    }

    /// <summary>
    /// Ties the lint to the game's own start-up: data that Init refuses must be reported by the
    /// lint under the same place. The cases cover a formula without "=", one with a second "=", and
    /// a graph that cannot be read.
    /// </summary>
    [Theory]
    [InlineData("\"Props\":[{\"code\":5,\"f1\":\"Atk 5\"}]")]
    [InlineData("\"GotRateProp\":[{\"code\":3,\"f1\":\"Rate = HeroLv >= 10\"}]")]
    [InlineData("\"AI_Graphs\":[{\"code\":1,\"graphJSON\":\"{nodes:\"}]")]
    public void What_the_lint_calls_broken_also_stops_the_start_up_at_the_same_place(string tables)
    {
        var line = Assert.Single(Lint(tables));
        // Parse has to accept these documents, because the faults are inside string values. It is
        // Init that reads the formulas and graphs and throws.
        var data = GameData.Parse(Doc(tables));

        var ex = Assert.Throws<GameDataException>(data.Init);

        // Adding the colon makes the place match in full. Without it, a place ending in "field f1"
        // would also match a line about "field f10".
        Assert.StartsWith(ex.Where + ": ", line);
    }

    /// <summary>
    /// Covers the command's three outcomes in turn: findings give exit code 1, a document that is
    /// not there also gives 1, and a clean document gives 0.
    /// </summary>
    [Fact]
    public void The_command_prints_the_findings_and_fails_on_any()
    {
        string path = Path.Combine(_temp.Path, "broken.json");
        File.WriteAllText(path, Doc("\"Props\":[{\"code\":5,\"f1\":\"Atk 5\"}]"));
        var output = new StringWriter();

        // Unlike Run, the command takes a path and a writer, and returns the exit code. The
        // template check is not passed in here.
        int code = DataLint.RunCommand(path, output, _temp.Path);

        Assert.Equal(1, code);
        // The findings come first and a summary with the path and the count comes last, in the
        // singular for one. TrimEnd removes the final line break, which would otherwise add an
        // empty entry to the split.
        Assert.Equal(["Props row 0 (code 5), field f1: formula \"Atk 5\" has no \"=\"", $"lint: {path}: 1 finding"],
            output.ToString().TrimEnd().Split(Environment.NewLine));

        // A missing document must be a failure code and not an exception that escapes the command.
        Assert.Equal(1, DataLint.RunCommand(Path.Combine(_temp.Path, "absent.json"), new StringWriter(), _temp.Path));
        // Overwrites the broken document at the same path, so the change of exit code from 1 to 0
        // comes from the content alone.
        File.WriteAllText(path, Doc(""));
        Assert.Equal(0, DataLint.RunCommand(path, new StringWriter(), _temp.Path));
    }

    /// <summary>
    /// A folder in place of the document must give one readable line and exit code 1. The two cases
    /// differ in whether the folder holds Data/GameData.json, which the message then suggests.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_folder_given_for_the_document_is_one_line_and_a_failure(bool holdsTheDocument)
    {
        // The path is worked out in both cases because the expected message uses it, but the file
        // is written only when the case calls for it.
        string document = Path.Combine(_temp.Path, "Data", "GameData.json");
        if (holdsTheDocument)
        {
            // File.WriteAllText does not create folders, so Data has to exist first.
            Directory.CreateDirectory(Path.GetDirectoryName(document)!);
            File.WriteAllText(document, Doc(""));
        }
        var output = new StringWriter();

        // The same folder is passed as the document and as the content root. In the second case it
        // holds a sound document, and the command must still refuse rather than open that one by
        // itself.
        int code = DataLint.RunCommand(_temp.Path, output, _temp.Path);

        Assert.Equal(1, code);
        var line = Assert.Single(output.ToString().TrimEnd().Split(Environment.NewLine));
        // The expected text is built from the same condition as the set-up, so the hint must
        // appear when the document exists and be absent when it does not.
        Assert.Equal($"lint: {_temp.Path} is a folder; --lint wants the game-data file (a .json document)" + (holdsTheDocument ? $", such as {document}" : ""), line);
    }
}
