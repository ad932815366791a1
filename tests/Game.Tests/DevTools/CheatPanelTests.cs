/*
 * Drives the test lobby through its panels and checks what reaches UserData and PlayerPrefs.
 * Activating the cheat panel fills its fields and deactivating it writes edited ones back, so Open
 * and Close stand for the user's visit. WatchWrites records the writes through the property
 * notifier, which lets tests check order as well as values. The remaining tests cover the reset,
 * the seeding and the wipe key, where state in memory and state in the store must be told apart.
 */
using Spellstroke.Content.DevTools;
using Spellstroke.Engine.Devices;
using Spellstroke.Engine.Logging;
using Spellstroke.Engine.Storage;
using Spellstroke.Engine.UI;
using Spellstroke.Game.Data.Player;
using Spellstroke.Game.DevTools;
using Spellstroke.Game.Tests.World;

namespace Spellstroke.Game.Tests.DevTools;

/// <summary>The test lobby's panels: the cheat panel's fields, write-back and reset, the seeds and the F5 wipe.</summary>
public sealed class CheatPanelTests
{
    private static TestWorld NewLobby() => TestWorld.Create(o => o.OpenScene(DevToolsContent.NewLobbySceneName));

    /// <summary>
    /// Looks the panel up on each use, so it also finds the new instance after the scene has been
    /// opened again.
    /// </summary>
    private static UI_Cheat Cheat => TestWorld.Named<UI_Cheat>("UI_Cheat");

    private static void Open(TestWorld world)
    {
        Cheat.GameObject.SetActive(true);
        world.Step();
    }

    private static void Close(TestWorld world)
    {
        Cheat.GameObject.SetActive(false);
        world.Step();
    }

    // every write of the three amounts, in order
    private static List<string> WatchWrites()
    {
        var writes = new List<string>();
        var n = UserData.Instance.properties.notifier;
        // The notifier hands over doubles; a whole amount prints without decimals, which gives
        // entries such as "Gold=10".
        foreach (string key in (string[])[UserData.GoldStr, UserData.GemStr, UserData.EssenceInStoreStr])
            n.Subscribe<double>(key, v => writes.Add($"{key}={v}"));
        return writes;
    }

    [Fact]
    public void The_fields_show_the_amounts_when_the_panel_opens()
    {
        var world = NewLobby();
        var user = UserData.Instance;
        user.Gold = 1234;
        user.Gem = 56;
        user.EssenceInStore = 789;
        Open(world);
        Assert.Equal(["1234", "56", "789"], [Cheat.gold!.Text, Cheat.gem!.Text, Cheat.essence!.Text]);
    }

    [Fact]
    public void Closing_writes_the_edited_fields_in_the_order_gold_gem_essence_and_the_lobby_shows_them()
    {
        var world = NewLobby();
        Open(world);
        // Subscribed after opening, so the list holds just what closing writes.
        var writes = WatchWrites();
        // The fields are edited in the reverse of the expected order, so the order of writes
        // cannot come from the order of editing.
        Cheat.essence!.Text = "30";
        Cheat.gem!.Text = "20";
        Cheat.gold!.Text = "10";
        Close(world);
        Assert.Equal(["Gold=10", "Gem=20", "EssenceInStore=30"], writes);
        Assert.Equal("10", TestWorld.Named<Label>("GoldTxt").Text);
        Assert.Equal("20", TestWorld.Named<Label>("GemTxt").Text);
    }

    /// <summary>
    /// The bad texts are a lone sign, an empty field and a number above int.MaxValue (2147483647).
    /// </summary>
    [Theory]
    [InlineData("gold", "-")]
    [InlineData("gem", "")]
    [InlineData("essence", "99999999999")]
    public void A_field_that_is_not_a_whole_number_is_skipped_with_a_warning_and_the_others_are_written(string bad, string text)
    {
        var world = NewLobby();
        var user = UserData.Instance;
        user.Gold = 1;
        user.Gem = 2;
        user.EssenceInStore = 3;
        Open(world);
        var fields = new Dictionary<string, InputField> { ["gold"] = Cheat.gold!, ["gem"] = Cheat.gem!, ["essence"] = Cheat.essence! };
        // Every field takes 7 first, the bad one included, so that one has been edited too. Its
        // amount then stays because the text does not parse, not because the field was left alone.
        foreach (var (name, field) in fields) field.Text = "7";
        fields[bad].SetTextWithoutNotify(text);
        using var sink = new MemoryLogSink();
        Close(world);

        var got = new Dictionary<string, int> { ["gold"] = user.Gold, ["gem"] = user.Gem, ["essence"] = user.EssenceInStore };
        var before = new Dictionary<string, int> { ["gold"] = 1, ["gem"] = 2, ["essence"] = 3 };
        // The bad field keeps its starting amount and the other two become 7, so one failure does
        // not stop the rest.
        foreach (var name in fields.Keys) Assert.Equal(name == bad ? before[name] : 7, got[name]);
        Assert.Contains(sink.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains(bad, StringComparison.Ordinal) && l.Message.Contains("not a whole number", StringComparison.Ordinal));
    }

    [Fact]
    public void Closing_without_edits_changes_nothing_even_when_gold_was_spent_meanwhile()
    {
        var world = NewLobby();
        UserData.Instance.Gold = 500;
        Open(world);
        // The field was filled with 500 on opening. Writing unedited fields back would undo this
        // spending.
        UserData.Instance.Gold = 380;
        var writes = WatchWrites();
        Close(world);
        Assert.Equal(380, UserData.Instance.Gold);
        Assert.Empty(writes);
    }

    [Fact]
    public void After_a_reset_the_old_amounts_come_back_neither_in_memory_nor_in_the_store_after_the_next_save()
    {
        var world = NewLobby();
        // The amounts are long, distinctive digit runs, so the tests below can simply search the
        // saved text for them.
        UserData.Instance.Gold = 777_777;
        UserData.Instance.Gem = 66_666;
        Open(world);
        Cheat.gold!.Text = "888888";
        // The edit to 888888 is still pending here. The panel goes away with its scene during the
        // reset, and that must not write the edit back.
        Cheat.ClickReset();
        Assert.DoesNotContain("777777", PlayerPrefs.GetString(UserData.SaveKey), StringComparison.Ordinal);
        // The seed amount in Gold shows that the new scene has run its seeding, not merely that a
        // panel exists.
        world.Step("NewLobby opens again", () => TestWorld.Named<UI_Cheat>("UI_Cheat") != null && UserData.Instance.Gold == NewLobbyScene.SeedGold, 30);

        var user = UserData.Instance;
        Assert.NotEqual(66_666, user.Gem);
        // Saves what memory holds now; an old amount that had survived there would show up in the
        // store.
        Assert.True(user.Save());
        string saved = PlayerPrefs.GetString(UserData.SaveKey);
        foreach (string old in (string[])["777777", "888888", "66666"]) Assert.DoesNotContain(old, saved, StringComparison.Ordinal);
    }

    [Fact]
    public void The_test_lobby_seeds_the_currencies_and_essence_levels_in_order_at_every_enable()
    {
        var world = NewLobby();
        var seeds = TestWorld.Named<UI_TestNewLobby>("UI_TestNewLobby");
        var user = UserData.Instance;
        string[] keys = [UserData.EssenceInStoreStr, UserData.EssenceStr, UserData.EssenceGageLvStr, UserData.EssenceStoreLvStr, UserData.GoldStr, UserData.GemStr];
        // The second round shows that seeding is tied to enabling the object and does not happen
        // just once.
        for (int round = 0; round < 2; round++)
        {
            seeds.GameObject.SetActive(false);
            // Overwrites the earlier seeds before anyone subscribes, so these writes are not
            // recorded in the order.
            foreach (string k in keys) user.properties.Set(k, 2);
            var order = new List<string>();
            // ToList makes the subscriptions happen now; a lazy Select would not subscribe until
            // after the seeding.
            var unsubs = keys.Select(k => user.properties.notifier.Subscribe<double>(k, _ => order.Add(k))).ToList();
            seeds.GameObject.SetActive(true);
            world.Step();
            unsubs.ForEach(u => u());
            // Distinct keeps the first appearance of each key, so a key may be notified more than
            // once as long as the first writes come in order.
            Assert.Equal(keys, order.Distinct());
            Assert.Equal(
                [NewLobbyScene.SeedEssenceInStore, NewLobbyScene.SeedEssence, NewLobbyScene.SeedGageLv, NewLobbyScene.SeedStoreLv, NewLobbyScene.SeedGold, NewLobbyScene.SeedGem],
                keys.Select(k => (int)user.properties.Get(k)));
        }
    }

    [Fact]
    public void F5_released_in_the_test_lobby_deletes_every_preference_so_a_restart_finds_no_save_while_memory_is_saved_again_later()
    {
        var world = NewLobby();
        using var prefs = TestWorld.PrefsInTempFolder();
        string dir = prefs.Path;
        try
        {
            Assert.True(UserData.Instance.Save());
            // A key unrelated to the save shows that the wipe takes all preferences, not just the
            // saved game.
            PlayerPrefs.SetInt("HintCount", 3);
            PlayerPrefs.Save();

            Input.SetKey(UI_TestNewLobby.WipeKey, true);
            world.Step();
            Assert.True(PlayerPrefs.HasKey(UserData.SaveKey));   // pressed, not yet released
            Input.SetKey(UI_TestNewLobby.WipeKey, false);
            world.Step();
            Assert.False(PlayerPrefs.HasKey(UserData.SaveKey));
            Assert.False(PlayerPrefs.HasKey("HintCount"));
            // The deletion must already be written out, or the store reopened below could still
            // find the old data.
            Assert.False(PlayerPrefs.Store.HasUnsavedChanges);

            // A new store on the same folder stands in for a restart: it knows only what was
            // written to disk.
            PlayerPrefs.Use(PreferenceStore.InFolder(dir));
            Assert.False(new UserData().Load());

            // the state in memory is not touched: the next save writes it back
            Assert.True(UserData.Instance.Save());
            Assert.True(PlayerPrefs.HasKey(UserData.SaveKey));
        }
        finally
        {
            // Runs before the using declaration disposes prefs, so the world is reset while its
            // store still exists.
            TestWorld.Reset();
        }
    }
}
