/*
 * Covers how the game's texts are looked up and shown: single words by key, row texts by code and
 * kind, and two users of them, a dish description and a component that fills a label. Most tests
 * install a small JSON document through TestWorld and then read through GameData or the record
 * getters, which search what was installed. That world is shared static state, so the constructor
 * creates it and Dispose resets it around each test case.
 */
using Spellstroke.Engine.Core;
using Spellstroke.Engine.Logging;
using Spellstroke.Game.Data.Properties;
using Spellstroke.Game.Data.Tables;
using Spellstroke.Game.Tests.World;

namespace Spellstroke.Game.Tests.Tables;

public sealed class TextTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each fact and each InlineData row, so no case sees a
    /// document installed by another.
    /// </summary>
    public TextTests() => TestWorld.Create();

    public void Dispose() => TestWorld.Reset();

    [Theory]
    [InlineData("Magic", "[Magic]")]
    [InlineData("Lobby", "로비")]     // kor, not eng
    [InlineData("lobby", "[lobby]")]  // keys are case-sensitive
    [InlineData("", "[]")]
    public void Etc_texts_show_Korean_or_the_key_in_brackets(string key, string expected)
    {
        // Two rows share the key "Lobby", so the expected 로비 also proves that the first row wins.
        // The other three keys match no row and fall back to brackets.
        TestWorld.Install("""{"EtcStrs":[{"code":"Lobby","kor":"로비","eng":"Lobby"},{"code":"Lobby","kor":"second","eng":"x"}]}""");
        Assert.Equal(expected, GameData.FindEtcStr(EtcKey.FromData(key)));
    }

    [Fact]
    public void Without_a_document_Etc_texts_show_the_key_and_log()
    {
        // The sink has to exist before the lookup, because the error is logged during that call.
        using var sink = new MemoryLogSink();
        Assert.Equal("[Magic]", GameData.FindEtcStr(EtcKeys.Magic));
        Assert.Contains("Not Loaded GameData", sink.Errors);
    }

    [Fact]
    public void The_first_of_two_equal_strs_rows_wins_and_missing_rows_are_searched_again()
    {
        // The second row repeats code and kind, and the third differs only in kindCode, so a
        // search that ignored order or kind could return the wrong text.
        var data = TestWorld.Install("""
            {"Stage":[{"code":1},{"code":2}],
             "Strs":[{"code":1,"kindCode":13,"kor":"초록 숲","eng":"Green"},{"code":1,"kindCode":13,"kor":"두 번째"},{"code":1,"kindCode":14,"kor":"다른 종류"}]}
            """);

        Assert.Equal("초록 숲", GameData.FindStr(1, StrKind.Stage_name)!.kor);
        Assert.Equal("초록 숲", data.Stage[0].name!.ToString());
        // This miss has to happen before the row is added below; without it the last assertion
        // would not show that a missing name is searched again.
        Assert.Null(data.Stage[1].name);

        data.Strs.Add(new Str { code = 2, kindCode = StrKind.Stage_name, kor = "늦게 온 이름" });
        Assert.Equal("늦게 온 이름", data.Stage[1].name!.kor); // a failed lookup was not kept
    }

    [Fact]
    public void Record_getters_ask_for_their_own_kinds()
    {
        var rows = new List<string>();
        // Each row's kor is the name of its own kind and all share code 3, so a getter that asks
        // for a wrong kind returns a visibly wrong name.
        foreach (StrKind kind in Enum.GetValues<StrKind>())
            rows.Add($$"""{"code":3,"kindCode":{{(int)kind}},"kor":"{{kind}}"}""");
        var data = TestWorld.Install($$"""
            {"Strs":[{{string.Join(",", rows)}}],
             "Intersection":[{"code":3}],"TileInstallation":[{"code":3}],"LvUpReward":[{"code":3}],"UpgradeReward":[{"code":3}],
             "Friend":[{"code":3}],"Equipment":[{"code":3}],"EquipmentBonus":[{"code":3}],"UserUnItInfo":[{"code":3}],"RandomEvent":[{"code":3}]}
            """);
        var ev = data.RandomEvent[0];

        Assert.Equal("Intersection_tileRewardDesc", data.Intersection[0].TileRewardDesc!.kor);
        Assert.Equal("TileInstallation_costDesc", data.TileInstallation[0].CostDesc!.kor);
        Assert.Equal("LvUpReward_desc2", data.LvUpReward[0].Desc2!.kor);
        Assert.Equal("UpgradeReward_name", data.UpgradeReward[0].Name!.kor);
        Assert.Equal("Friend_name", data.Friend[0].Name!.kor);
        Assert.Equal("Equipment_desc", data.Equipment[0].Desc!.kor);
        Assert.Equal("EquipmentBonus_desc", data.EquipmentBonus[0].Desc!.kor);
        Assert.Equal("UserUnItInfo_name", data.UserUnItInfo[0].Name!.kor);
        Assert.Equal("RandomEvent_btn2value3text", ev.Btn2value3text);
        Assert.Equal("RandomEvent_btn3text", ev.Btn3text);
        Assert.Equal("RandomEvent_npcTextActive", ev.NpcTextActive);
        Assert.Equal("RandomEvent_eventDesc", ev.EventDesc);
    }

    [Fact]
    public void Random_event_texts_without_a_row_are_empty_rather_than_a_crash()
    {
        // No Strs table is given, so each lookup misses; these getters turn that into an empty
        // string, unlike Stage.name, which stays null.
        var ev = TestWorld.Install("""{"RandomEvent":[{"code":8}]}""").RandomEvent[0];

        Assert.Equal("", ev.NpcTextReady);
        Assert.Equal("", ev.Btn1value1text);
        Assert.Equal("", ev.EventDesc);
    }

    [Fact]
    public void Dish_description_lists_the_bag_leaving_out_level_keys()
    {
        TestWorld.Install("""{"EtcStrs":[{"code":"MaxHP","kor":"최대 체력"}]}""");
        // Atk has no row and shows in brackets, MaxHP shows its Korean word, and both level keys
        // drop out whatever their case. The order is that of the Set calls, and the last line ends
        // with a newline too.
        var bag = new PropertiesData();
        bag.Set("Atk", 5);
        bag.Set("lv2", 3);
        bag.Set("Lv1Max", 9);
        bag.Set("MaxHP", 2.5);

        Assert.Equal("[Atk]: 5\n최대 체력: 2.5\n", new Dish().GetPropDesc(bag));
    }

    [Fact]
    public void A_text_from_the_etc_table_is_written_into_its_label_at_start()
    {
        TestWorld.Install("""{"EtcStrs":[{"code":"Lobby","kor":"로비","eng":"Lobby"}]}""");
        var go = new GameObject("Caption", transform: new Engine.UI.RectTransform());
        var label = go.AddComponent<Engine.UI.Label>();
        // The key is set after the component is added but before the first frame, which is when
        // the text is written.
        go.AddComponent<TextFromEtc>().etcStr = EtcKeys.Lobby;
        var bare = new GameObject("NoLabel");
        bare.AddComponent<TextFromEtc>().etcStr = EtcKeys.Lobby;
        // Opened before the frame runs, since the warning for the object without a label comes
        // from that frame.
        using var sink = new MemoryLogSink();
        Engine.Hosting.GameLoop.RunFrame(1 / 60f);
        Assert.Equal("로비", label.Text);
        Assert.Contains(sink.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("\"NoLabel\" has no label", StringComparison.Ordinal));
    }
}
