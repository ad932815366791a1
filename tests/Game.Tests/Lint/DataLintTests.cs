using System.Text.Json;
using Spellstroke.Game.Data;
using Spellstroke.Game.DevTools;
using Spellstroke.Game.Tests.Tables;

namespace Spellstroke.Game.Tests.Lint;

[Collection("Global")]
public sealed class DataLintTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "spellstroke-lint-" + Guid.NewGuid().ToString("N"));

    public DataLintTests()
    {
        TestData.ResetAll();
        // A content folder where only the tile pictures have arrived yet.
        Directory.CreateDirectory(Path.Combine(_root, "Images", "TileObject"));
    }

    public void Dispose()
    {
        TestData.ResetAll();
        try { Directory.Delete(_root, true); } catch (IOException) { }
    }

    private static readonly Func<string, bool> Registered = path => !path.Contains("Missing", StringComparison.Ordinal);

    /// <summary>A document of the given tables plus every text key the game looks up (unless the tables bring their own).</summary>
    private static string Doc(string tables)
    {
        if (tables.Contains("\"EtcStrs\"", StringComparison.Ordinal)) return "{" + tables + "}";
        var etc = string.Join(",", DataLint.RequiredEtcKeys.Select(k => JsonSerializer.Serialize(new { code = k, kor = k })));
        return "{" + (tables.Length == 0 ? "" : tables + ",") + "\"EtcStrs\":[" + etc + "]}";
    }

    private static string Graph(int first, string links = "[]", string nodeData = "{\"id\":1}") =>
        JsonSerializer.Serialize($$"""{"nodes":[{"id":0,"data":{{nodeData}},"x":0,"y":0}],"links":{{links}}}""");

    private const string Bowl = "\"SkillBowl\":[{\"code\":1,\"visualCode\":1}],\"BowlVisualPrefeb\":[{\"code\":1,\"prefebPath\":\"Prefebs/Bowl/a\"}]";

    private List<string> Lint(string tables) => DataLint.Run(Doc(tables), _root, Registered);

    [Fact]
    public void TheShippedDocumentLintsClean()
    {
        Assert.Empty(DataLint.Run(TestData.ShippedJson, TestData.ContentRoot, _ => true));
    }

    [Fact]
    public void TheSmallestDocumentLintsClean()
    {
        Assert.Empty(Lint(""));
    }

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
        { "\"RandomEvent\":[{\"code\":2,\"stage\":1,\"eventProb\":1,\"btn1type\":2,\"btn1value1prob\":5,\"btn1value3prob\":1}],\"Stage\":[{\"code\":1}],\"StageReward\":[{\"stageCode\":1,\"gotRateProp\":1}],\"GotRateProp\":[{\"code\":1,\"f1\":\"Rate = 1\"}],"
          + "\"Strs\":[{\"code\":1,\"kindCode\":13},{\"code\":2,\"kindCode\":32},{\"code\":2,\"kindCode\":33},{\"code\":2,\"kindCode\":19},{\"code\":2,\"kindCode\":23}]",
          "RandomEvent row 0 (code 2), field btn1value3prob: btn1value3prob 1: the third outcome is never drawn (it takes its weight minus one of the draws)" },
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
        // cyclic sub-skills
        { "\"SkillInfo\":[{\"code\":3,\"bowlCode\":1,\"subSkillWhen\":1,\"subSkillCode\":3}]," + Bowl,
          "SkillInfo row 0 (code 3), field subSkillCode: sub-skills lead back to this skill (3 → 3): setting it up stops with an error" },
        { "\"SkillInfo\":[{\"code\":5,\"bowlCode\":1},{\"code\":4,\"bowlCode\":1,\"subSkillWhen\":2,\"subSkillCode\":5}],\"SubSkillInfo\":[{\"code\":5,\"subSkillCode\":4}]," + Bowl,
          "SkillInfo row 1 (code 4), field subSkillCode: sub-skills lead back to this skill (4 → 5 → 4): setting it up stops with an error" },
    };

    [Theory]
    [MemberData(nameof(ExactCases))]
    public void EachKindOfProblemGivesExactlyItsLine(string tables, string expected)
    {
        Assert.Equal([expected], Lint(tables));
    }

    [Theory]
    [InlineData("\"LvUpReward\":[{\"code\":6,\"rate\":1,\"rewardType\":1,\"condition\":\"Atk >\"}],\"Strs\":[{\"code\":6,\"kindCode\":9},{\"code\":6,\"kindCode\":10}]",
                "LvUpReward row 0 (code 6), field condition: condition \"Atk >\": ")]
    [InlineData("\"SkillHitEffect\":[{\"code\":4,\"f2\":\"Dmg = 1.2.3\"}]", "SkillHitEffect row 0 (code 4), field f2: formula \"Dmg = 1.2.3\": ")]
    [InlineData("\"AI_Graphs\":[{\"code\":1,\"graphJSON\":\"{nodes:\"}]", "AI_Graphs row 0 (code 1), field graphJSON: ")]
    [InlineData("\"Props\":[{\"code\":\"seven\"}]", "Props row 0, field code: ")]
    [InlineData("\"AI_Graphs\":[{\"code\":1,\"firstNodeCode\":1,\"graphJSON\":\"{\\\"nodes\\\":[{\\\"id\\\":0,\\\"data\\\":{\\\"id\\\":1}}],\\\"links\\\":[{\\\"from\\\":0,\\\"to\\\":0,\\\"data\\\":{\\\"condition\\\":\\\"HP <\\\"}}]}\"}]", "AI_Graphs row 0 (code 1), field graphJSON: link 0 (from 0 to 0) condition \"HP <\": ")]
    public void CompileAndReadErrorsNameTheirPlaceAndCarryTheReadersWords(string tables, string prefix)
    {
        var line = Assert.Single(Lint(tables));
        Assert.StartsWith(prefix, line);
        Assert.True(line.Length > prefix.Length);
    }

    [Fact]
    public void AGraphConditionThatCannotBeEvaluatedIsNamedWithItsLink()
    {
        var line = Assert.Single(Lint($$"""
            "AI_Graphs":[{"code":1,"firstNodeCode":1,"graphJSON":{{Graph(1, "[{\"from\":0,\"to\":0,\"data\":{\"order\":1,\"condition\":\"HP < * 2\"}}]")}}}]
            """));
        Assert.Equal("AI_Graphs row 0 (code 1), field graphJSON: link 0 (from 0 to 0) condition \"HP < * 2\": operator Less lacks an operand", line);
    }

    [Fact]
    public void EveryProblemOfADocumentIsListedNotJustTheFirst()
    {
        var findings = Lint("\"Props\":[{\"code\":5,\"f1\":\"a\",\"f2\":\"b\"},{\"code\":1,\"f1\":\"Stage = 2\"}],\"SkillInfo\":[{\"code\":1,\"bowlCode\":9,\"h3\":44}]");

        Assert.Equal(5, findings.Count);
    }

    [Theory]
    [InlineData("\"Props\":[{\"code\":5,\"f1\":\"Atk 5\"}]")]
    [InlineData("\"GotRateProp\":[{\"code\":3,\"f1\":\"Rate = HeroLv >= 10\"}]")]
    [InlineData("\"AI_Graphs\":[{\"code\":1,\"graphJSON\":\"{nodes:\"}]")]
    public void WhatTheLintCallsBrokenAlsoStopsTheStartUpAtTheSamePlace(string tables)
    {
        var line = Assert.Single(Lint(tables));
        var data = GameData.Parse(Doc(tables));

        var ex = Assert.Throws<GameDataException>(data.Init);

        Assert.StartsWith(ex.Where + ": ", line);
    }

    [Fact]
    public void TheCommandPrintsTheFindingsAndFailsOnAny()
    {
        string path = Path.Combine(_root, "broken.json");
        File.WriteAllText(path, Doc("\"Props\":[{\"code\":5,\"f1\":\"Atk 5\"}]"));
        var output = new StringWriter();

        int code = DataLint.RunCommand(path, output, _root);

        Assert.Equal(1, code);
        Assert.Equal(["Props row 0 (code 5), field f1: formula \"Atk 5\" has no \"=\"", $"lint: {path}: 1 finding"],
            output.ToString().TrimEnd().Split(Environment.NewLine));

        Assert.Equal(1, DataLint.RunCommand(Path.Combine(_root, "absent.json"), new StringWriter(), _root));
        File.WriteAllText(path, Doc(""));
        Assert.Equal(0, DataLint.RunCommand(path, new StringWriter(), _root));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AFolderGivenForTheDocumentIsOneLineAndAFailure(bool holdsTheDocument)
    {
        string document = Path.Combine(_root, "Data", "GameData.json");
        if (holdsTheDocument)
        {
            Directory.CreateDirectory(Path.GetDirectoryName(document)!);
            File.WriteAllText(document, Doc(""));
        }
        var output = new StringWriter();

        int code = DataLint.RunCommand(_root, output, _root);

        Assert.Equal(1, code);
        var line = Assert.Single(output.ToString().TrimEnd().Split(Environment.NewLine));
        Assert.Equal($"lint: {_root} is a folder; --lint wants the game-data file (a .json document)" + (holdsTheDocument ? $", such as {document}" : ""), line);
    }
}
