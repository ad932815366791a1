/*
 * Checks that the game data document loads into its tables and that a faulty one stops loading
 * with the exact place of the fault. Most tests write a small JSON document into a temporary
 * content root and load it with LoadFromFile or the Initialize hook; a few parse text directly or
 * install the shipped document. Faults surface as GameDataException, whose table, row, row key and
 * field are compared with the expected ones. The last tests require InitializeFrom, given a
 * document read on another thread, to behave like the plain hook.
 */
using Spellstroke.Engine.Assets;
using Spellstroke.Engine.Core;
using Spellstroke.Engine.Logging;
using Spellstroke.Game.Data.Formula;
using Spellstroke.Game.Data.Player;
using Spellstroke.Game.Data.Properties;
using Spellstroke.Game.Data.Tables;
using Spellstroke.Game.Skills;
using Spellstroke.Game.Tests.World;

namespace Spellstroke.Game.Tests.Tables;

public sealed class GameDataLoadTests : IDisposable
{
    private readonly TempFolder _temp = new("data");
    private readonly string _contentRootBefore = Resources.ContentRoot;

    public GameDataLoadTests()
    {
        TestWorld.Create();
        Directory.CreateDirectory(Path.Combine(_temp.Path, "Data"));
    }

    public void Dispose()
    {
        // The old root is put back before the folder is disposed of, so the root never points at a
        // folder already gone.
        Resources.ContentRoot = _contentRootBefore;
        TestWorld.Reset();
        _temp.Dispose();
    }

    /// <summary>
    /// Can be called more than once in a test: each call overwrites the file and sets the root
    /// again, so the next load reads the new text.
    /// </summary>
    private void WriteDocument(string json)
    {
        File.WriteAllText(Path.Combine(_temp.Path, "Data", "GameData.json"), json);
        Resources.ContentRoot = _temp.Path; // a fresh loader, nothing cached
    }

    [Fact]
    public void Shipped_document_loads_and_compiles_every_row()
    {
        var data = TestWorld.Install(TestDocuments.ShippedJson);

        Assert.NotEmpty(GameData.PropsOf(1));
        Assert.NotEmpty(GameData.PropsOf(1001));
        Assert.NotEmpty(GameData.PropsOf(500001));
        // StartNode is filled by compiling a graph, so a null would mean the graph was only read.
        Assert.All(data.AI_Graphs, g => Assert.NotNull(g.StartNode));
        Assert.All(data.Props, p => Assert.NotEmpty(p.Symboms()));
        // The hero's three skills are basic skills named by the base formulas.
        foreach (var key in new[] { "AutoSkillCode", "ManualSkillCode", "ActiveSkillCode" })
        {
            var bag = new PropertiesData();
            // The base formulas of property 1001 are applied to an empty bag, which yields the
            // skill codes as numbers; the cast below turns them into record codes.
            bag.ApplyPassive(GameData.PropsOf(1001), 0, true, false);
            int code = (int)bag.Get(key);
            var skill = new Spellstroke.Game.Skills.BasicSkill { skillInfoCode = code, lv1 = 1, lv2 = 1, lv3 = 1 };
            skill.Init();
            Assert.NotNull(skill.SkillInfo);
            Assert.NotNull(skill.SkillInfo!.SkillBowl);
            // Follows the whole chain from record to bowl to visual, so a dangling code in the
            // shipped tables fails here.
            Assert.NotNull(skill.SkillInfo.SkillBowl!.BowlVisual);
        }
    }

    [Fact]
    public void Tables_come_in_document_order_and_missing_ones_load_empty()
    {
        // Covers three cases at once: an unknown table is ignored, a null table loads empty, and a
        // table not mentioned, such as Stage, is empty too.
        var data = GameData.Parse("""{"Props":[{"code":7,"f1":"A = 1"}],"NoSuchTable":[1,2],"Sound":null}""");

        var names = data.Tables().Select(t => t.Name).ToList();
        // The count and the positions below are fixed numbers, so adding or moving a table means
        // changing them here.
        Assert.Equal(52, names.Count);
        Assert.Equal("UnitVisual", names[0]);
        Assert.Equal("Strs", names[23]);
        Assert.Equal("Sound", names[^1]);
        Assert.Single(data.Props);
        Assert.Empty(data.Sound);
        Assert.Empty(data.Stage);
    }

    [Fact]
    public void Absent_fields_keep_defaults_and_caches_are_not_document_keys()
    {
        // "_name", "name" and "nodes" are members the loader must not fill from the document. The
        // nodes list stays empty although the text supplies one, since nodes come from graphJSON.
        var data = GameData.Parse("""{"Stage":[{"code":2,"_name":{"kor":"x"},"name":"ignored"}],"AI_Graphs":[{"code":1,"nodes":[{"id":5}]}]}""");

        var stage = data.Stage[0];
        Assert.Equal(2, stage.code);
        Assert.Equal("", stage.backgroundPefebPath);
        Assert.Equal(0, stage.endLevel);
        Assert.Empty(data.AI_Graphs[0].nodes);
    }

    [Fact]
    public void Load_from_file_a_second_time_does_nothing()
    {
        WriteDocument("""{"Props":[{"code":1,"f1":"SaveOn = 0"}]}""");
        GameData.LoadFromFile();
        var first = GameData.Instance;

        // The second document has two rows and sits behind a fresh resource loader, so an
        // unchanged single row shows that the loading itself was skipped, not that the text came
        // from a cache.
        WriteDocument("""{"Props":[{"code":1,"f1":"SaveOn = 0"},{"code":2,"f1":"B = 2"}]}""");
        GameData.LoadFromFile();

        Assert.Same(first, GameData.Instance);
        Assert.Single(GameData.Instance!.Props);
    }

    [Fact]
    public void Instance_before_loading_logs_and_gives_nothing()
    {
        using var sink = new MemoryLogSink();
        Assert.Null(GameData.Instance);
        Assert.Contains("Not Loaded GameData", sink.Errors);
    }

    [Fact]
    public void Missing_resource_names_the_document()
    {
        Resources.ContentRoot = _temp.Path;
        // Throws accepts exactly this exception type, so a plain file exception leaking out would
        // fail the test.
        var ex = Assert.Throws<GameDataException>(GameData.LoadFromFile);
        Assert.StartsWith("Data/GameData: the text resource is missing", ex.Message);
        Assert.Null(GameData.Loaded);
    }

    /// <summary>
    /// Rows count from 0, and a null marks a part of the place that cannot be given. A null row or
    /// an unreadable code has no row key, while a good code gives one such as "code 5". In the
    /// GotRateProp case the unclosed "(" of row 0 is let through and the extra ")" of row 1 is what
    /// gets reported. The graph cases are cut-off JSON, a link to a node that does not exist, and a
    /// link condition that does not compile.
    /// </summary>
    public static TheoryData<string, string?, int?, string?, string?> BrokenDocuments => new()
    {
        // json, table, row, row key, field
        { "this is not json", null, null, null, null },
        { "[1, 2]", null, null, null, null },
        { """{"Props":[{"code":"seven"}]}""", "Props", 0, null, "code" },
        { """{"Props":[{"code":1},null]}""", "Props", 1, null, null },
        { """{"Props":[{"code":1,"f1":"A = 1"},{"code":5,"f1":"Atk 5"}]}""", "Props", 1, "code 5", "f1" },
        { """{"Props":[{"code":5,"f1":"A = 1","f2":"Rate = Lv >= 10"}]}""", "Props", 0, "code 5", "f2" },
        { """{"GotRateProp":[{"code":3,"f4":"Val = (1 + 2"},{"code":4,"f2":"Val = 1 + 2)"}]}""", "GotRateProp", 1, "code 4", "f2" },
        { """{"SkillHitEffect":[{"code":9,"f1":"mul = 1","f10":"x = a b ="}]}""", "SkillHitEffect", 0, "code 9", "f10" },
        { """{"AI_Graphs":[{"code":4,"graphJSON":"{\"nodes\":[{\"id\":1,\"data\":{\"id\":1}}],"}]}""", "AI_Graphs", 0, "code 4", "graphJSON" },
        { """{"AI_Graphs":[{"code":4,"graphJSON":"{\"nodes\":[{\"id\":1,\"data\":{\"id\":1}}],\"links\":[{\"from\":1,\"to\":2,\"data\":{\"order\":1}}]}"}]}""", "AI_Graphs", 0, "code 4", "graphJSON" },
        { """{"AI_Graphs":[{"code":4,"graphJSON":"{\"nodes\":[{\"id\":1,\"data\":{\"id\":1}}],\"links\":[{\"from\":1,\"to\":1,\"data\":{\"order\":1,\"condition\":\"HP = 1\"}}]}"}]}""", "AI_Graphs", 0, "code 4", "graphJSON" },
    };

    [Theory]
    [MemberData(nameof(BrokenDocuments))]
    public void A_broken_document_stops_the_loading_with_its_place(string json, string? table, int? row, string? rowKey, string? field)
    {
        WriteDocument(json);

        var ex = Assert.Throws<GameDataException>(GameData.LoadFromFile);

        Assert.Equal("Data/GameData", ex.Document);
        Assert.Equal(table, ex.Table);
        Assert.Equal(row, ex.Row);
        Assert.Equal(rowKey, ex.RowKey);
        Assert.Equal(field, ex.Field);
        // When the fault concerns the whole document Where is empty, and the message must not show
        // an empty place between two colons.
        Assert.StartsWith(ex.Where.Length == 0 ? "Data/GameData: " : $"Data/GameData: {ex.Where}: ", ex.Message);
        Assert.False(string.IsNullOrWhiteSpace(ex.Problem));
        // the document's words, not the reader's
        Assert.DoesNotContain("System.", ex.Message);
        Assert.DoesNotContain("$.", ex.Message);
        Assert.DoesNotContain("Path:", ex.Message);
    }

    [Theory]
    [InlineData("""{"SkillInfo":[{"code":1},{"code":203,"bowlCode":"abc"}]}""",
                "SkillInfo row 1 (code 203), field bowlCode: wants a whole number, found \"abc\" (line 1)")]
    [InlineData("""{"SkillInfo":[{"code":203,"bowlCode":1.5}]}""",
                "SkillInfo row 0 (code 203), field bowlCode: wants a whole number, found 1.5 (line 1)")]
    [InlineData("""{"Stage":[{"code":2,"startLevel":99999999999}]}""",
                "Stage row 0 (code 2), field startLevel: wants a whole number from -2147483648 to 2147483647, found 99999999999 (line 1)")]
    [InlineData("""{"UnitVisual":[{"code":7,"visualSize":"big"}]}""",
                "UnitVisual row 0 (code 7), field visualSize: wants a number, found \"big\" (line 1)")]
    [InlineData("""{"Props":[{"code":1,"isParam":"yes"}]}""",
                "Props row 0 (code 1), field isParam: wants true or false, found \"yes\" (line 1)")]
    [InlineData("""{"Stage":[{"code":2,"lobbyImage":5}]}""",
                "Stage row 0 (code 2), field lobbyImage: wants a string, found 5 (line 1)")]
    [InlineData("""{"SkillInfo":[{"code":3,"bowlCode":null}]}""",
                "SkillInfo row 0 (code 3), field bowlCode: wants a whole number, found null (line 1)")]
    [InlineData("""{"SkillHitEffect":[{"code":9,"effectType":"Atk"}]}""",
                "SkillHitEffect row 0 (code 9), field effectType: wants a whole number (0 Buff, 1 Atk, 2 Heal, 3 RemoveDebuff, 4 RemoveBuff, 5 ChangeValue, 6 SetValue, 7 Death, 8 Skill), found \"Atk\" (line 1)")]
    [InlineData("{\"Props\":[\n{\"code\":1,\"f1\":\"A = 1\"},\n{\"code\":2,\"f1\":7}]}",
                "Props row 1 (code 2), field f1: wants a string, found 7 (line 3)")]
    [InlineData("""{"Props":[{"code":1},2]}""", "Props row 1: wants an object of fields, found 2 (line 1)")]
    [InlineData("""{"Stage":{"code":1}}""", "Stage: wants an array of rows, found an object (line 1)")]
    [InlineData("[1, 2]", "the document wants an object of tables, found an array (line 1)")]
    public void A_value_of_the_wrong_kind_is_named_in_the_documents_words(string json, string expected)
    {
        WriteDocument(json);

        var ex = Assert.Throws<GameDataException>(GameData.LoadFromFile);

        Assert.Equal("Data/GameData: " + expected, ex.Message);
    }

    [Fact]
    public void Text_that_is_not_JSON_is_named_by_line()
    {
        // The stray comma is on the second line. The check stops at "byte " so the exact offset is
        // left open, and Parse names the document although no file is involved.
        var ex = Assert.Throws<GameDataException>(() => GameData.Parse("{\"Props\":[{\"code\":5},\n{\"code\":6,]}"));

        Assert.StartsWith("Data/GameData: not valid JSON at line 2, byte ", ex.Message);
        Assert.Null(ex.Table);
        Assert.DoesNotContain("LineNumber", ex.Message);
    }

    [Fact]
    public void A_compile_error_leaves_the_partly_compiled_document_stored_and_the_hook_stops()
    {
        // The graph and the first formula are sound and only the second formula fails, which shows
        // how far the work gets before it stops.
        WriteDocument("""{"Props":[{"code":1,"f1":"StaminaMax = 30"},{"code":2,"f1":"broken"}],"AI_Graphs":[{"code":1,"firstNodeCode":1,"graphJSON":"{\"nodes\":[{\"id\":0,\"data\":{\"id\":1}}],\"links\":[]}"}]}""");

        Assert.Throws<GameDataException>(GameData.Initialize);

        // The document is stored before compiling, so after a failure Loaded is not null; a
        // non-null Loaded does not prove that loading succeeded.
        Assert.NotNull(GameData.Loaded);
        Assert.NotNull(GameData.Loaded!.AI_Graphs[0].StartNode); // graphs compile before formulas
        // The first row would give 30. Reading 0 shows the hook stopped before it filled the
        // player's properties.
        Assert.Equal(0, PlayData.Instance.properties.Get("StaminaMax")); // the run state was never filled
    }

    [Theory]
    [MemberData(nameof(BrokenDocuments))]
    public void The_hook_with_the_document_read_ahead_stops_with_the_same_fault_as_the_plain_hook(string json, string? table, int? row, string? rowKey, string? field)
    {
        WriteDocument(json);
        GameDataException plain;
        string[] plainLog;
        // The sink is closed before the second run starts, so each run's messages are collected
        // separately.
        using (var sink = new MemoryLogSink())
        {
            plain = Assert.Throws<GameDataException>(GameData.Initialize);
            plainLog = [.. sink.Lines.Select(l => l.Message)];
        }
        // Clears what the plain run left behind; a document still stored from it could keep the
        // second run from loading at all.
        TestWorld.Reset();
        WriteDocument(json);
        using var aheadSink = new MemoryLogSink();

        var readAhead = Task.Run(GameData.ReadFromFile);
        // The fault raised on the other thread must arrive as GameDataException itself: Throws
        // would reject an AggregateException wrapped around it.
        var ahead = Assert.Throws<GameDataException>(() => GameData.InitializeFrom(readAhead));

        Assert.Equal(plain.Message, ahead.Message);
        Assert.Equal((table, row, rowKey, field), (ahead.Table, ahead.Row, ahead.RowKey, ahead.Field));
        // Compares messages in order, so reading ahead may neither add, drop nor reorder log
        // lines.
        Assert.Equal(plainLog, aheadSink.Lines.Select(l => l.Message));
        Assert.Equal(0, PlayData.Instance.properties.Get("StaminaMax")); // the run state was never filled
    }

    [Fact]
    public async Task The_hook_with_the_document_read_ahead_loads_the_shipped_document_as_the_plain_hook_does()
    {
        WriteDocument(TestDocuments.ShippedJson);
        var readAhead = Task.Run(GameData.ReadFromFile);
        // Awaiting first gives the parsed object to compare with; the finished task is then handed
        // to the hook.
        var read = await readAhead;

        GameData.InitializeFrom(readAhead);

        // The very object read ahead becomes the loaded data, so the document is not parsed a
        // second time.
        Assert.Same(read, GameData.Loaded);
        Assert.NotEmpty(GameData.Loaded!.Props);
        Assert.All(GameData.Loaded.AI_Graphs, g => Assert.NotNull(g.StartNode));
        // A value above 0 shows that the hook went on to fill the player's properties, the step
        // the failing runs never reach.
        Assert.True(PlayData.Instance.properties.Get("StaminaMax") > 0);
    }
}
