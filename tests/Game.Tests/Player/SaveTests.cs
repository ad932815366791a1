/*
 * Tests how the player is written to PlayerPrefs as one text and read back. Most tests follow one
 * path: change UserData, call Save, call Restart to drop the live state, call Load, then look at
 * the new instance. Others put hand-written text under SaveKey to check the defaults for missing
 * members, the repair of odd values and the handling of text that cannot be read. Restart does not
 * load by itself, so each test chooses when Load runs. PlayerPrefs stays in place across a
 * Restart, which is how the text reaches the new instance.
 */
using Spellstroke.Engine.Core;
using Spellstroke.Engine.Devices;
using Spellstroke.Engine.Logging;
using Spellstroke.Engine.Storage;
using Spellstroke.Game.Data.Player;
using Spellstroke.Game.Skills;
using Spellstroke.Game.Tests.World;

namespace Spellstroke.Game.Tests.Player;

public sealed class SaveTests : IDisposable
{
    /// <summary>
    /// Used by the tests that point PlayerPrefs at a real folder with Configure.
    /// </summary>
    private readonly TempFolder _temp = new("save");

    public SaveTests() => TestWorld.Create(o => o.Data(TestDocuments.Player).PlayerState());

    public void Dispose()
    {
        // The world is reset before the folder is disposed, because PlayerPrefs may still be set
        // to that folder when a test ends.
        TestWorld.Reset();
        _temp.Dispose();
    }

    /// <summary>A restart: the player state is dropped and made anew as the start-up hook makes it.</summary>
    private static UserData Restart()
    {
        UserData.ResetState();
        PlayData.ResetState();
        // The new instance has its table values but no saved ones yet. Callers use this gap to set
        // values or attach a log sink before they call Load.
        var user = UserData.Instance;
        user.Init();
        PlayData.Instance.LoadProp();
        return user;
    }

    /// <summary>
    /// Turns a value into text so that collections compare by content and not by reference: an
    /// array of 1 and 2 becomes "[1,2]". The string case has to come before the IEnumerable case,
    /// since a string is also a sequence of characters. A tuple falls through to its own ToString,
    /// which would print a list inside it as a type name, so cases with nested lists call Show on
    /// them first.
    /// </summary>
    private static string Show(object? v) => v switch
    {
        null => "null",
        string s => s,
        System.Collections.IEnumerable e => "[" + string.Join(",", e.Cast<object?>().Select(Show)) + "]",
        _ => Convert.ToString(v, System.Globalization.CultureInfo.InvariantCulture) ?? "",
    };

    /// <summary>
    /// One case of the round trip: Change alters a player, Read takes the altered part back out,
    /// and Kept tells whether it must survive a restart. ToString gives the name alone, so that
    /// test output shows it in place of the record's delegates.
    /// </summary>
    public sealed record Carried(string Name, Action<UserData> Change, Func<UserData, object?> Read, bool Kept)
    {
        public override string ToString() => Name;
    }

    private static readonly DateTime Opened = new(2024, 5, 6, 7, 8, 9, DateTimeKind.Local);

    /// <summary>
    /// A row marked false must come back as a new player's value, not as the changed one. Surviving
    /// a save is a different matter from surviving a new run: the special gauge and the reward
    /// stats are kept here although ResetPlayData clears them. A new saved member should get a row
    /// of its own, and Change must move it away from its starting value.
    /// </summary>
    public static TheoryData<Carried> What => new()
    {
        new("gold", u => u.Gold = 4321, u => u.Gold, true),
        new("gems", u => u.Gem = 17, u => u.Gem, true),
        new("hp and mp", u => { u.hp = 55; u.mp = 7; }, u => (u.hp, u.mp), true),
        new("cleared floors", u => { u.ClearedStageLv[1] = 4; u.ClearedStageLv[2] = 1; }, u => u.ClearedStageLv.ToArray(), true),
        new("inventory", u => { u.AddItem(100, 1).level = 3; u.AddItem(200, 5); u.inventory[0].AddUsedScrollCount(200, 2); },
            u => u.inventory.Select(i => (i.code, i.itemCode, i.level, i.itemCount, Show(i.usedScrollCount.Select(p => (p.code, p.count))))).ToArray(), true),
        new("equipment slots", u => { u.AddItem(100, 1); u.AddItem(300, 1); u.equipmentSlot[0] = 1; u.equipmentSlot[1] = 2; }, u => u.equipmentSlot.ToArray(), true),
        new("hero", u => { u.hero.visualCode = 3; u.hero.skills.Add(new BasicSkill { skillInfoCode = 9, lv1 = 2, lv2 = 3, lv3 = 4, slotIdx = 1 }); },
            u => (u.hero.visualCode, Show(u.hero.skills.Select(s => (s.skillInfoCode, s.lv1, s.lv2, s.lv3, s.slotIdx))), u.hero.basicSkill), true),
        new("companions", u => u.friends.Add(new FriendInfo { code = 1, lv1 = 2, lv2 = 1, lv3 = 1, slotIdx = 0 }),
            u => u.friends.Select(f => (f.code, f.lv1, f.lv2, f.lv3, f.slotIdx)).ToArray(), true),
        new("growth", u => u.growthInfos.Add(new GrowthUpInfo { code = 1, lv = 3, usedGold = 600 }),
            u => u.growthInfos.Select(g => (g.code, g.lv, g.usedGold)).ToArray(), true),
        new("special gauge", u => u.specialSkillGauge = 12.5f, u => u.specialSkillGauge, true),
        new("account level", u => u.level = 3, u => u.level, true),
        new("sound switches", u => { u.bgmOn = false; u.fxSoundOn = false; }, u => (u.bgmOn, u.fxSoundOn), true),
        new("previous floor was an event", u => u.preStageRandomEvent = true, u => u.preStageRandomEvent, true),
        new("reward stats", u => u.rewardStatDic[4] = 2, u => u.rewardStatDic.ToArray(), true),
        new("dish clock", u => u.lastDishUpdateTime = 123456789012, u => u.lastDishUpdateTime, true),
        // earned or paid for, kept since the save learned them
        new("account experience", u => u.exp = 45, u => u.exp, true),
        new("stamina and its clock", u => { u.stamina = 4; u.lastStaminaUpdateSec = 98765; }, u => (u.stamina, u.lastStaminaUpdateSec), true),
        new("treasure-box timers", u => u.treasureBoxTime.Add(new TreasureTime { code = 1, lastFreeGotTime = Opened }),
            u => u.treasureBoxTime.Select(t => (t.code, t.lastFreeGotTime)).ToArray(), true),
        new("essence", u => { u.EssenceGageLv = 3; u.Essence = 250; }, u => (u.EssenceGageLv, u.Essence), true),
        new("essence store", u => { u.EssenceStoreLv = 2; u.EssenceInStore = 1500; }, u => (u.EssenceStoreLv, u.EssenceInStore), true),
        new("skill slots 5 and 6", u => { u.openSkillSlot5 = true; u.openSkillSlot6 = true; }, u => (u.openSkillSlot5, u.openSkillSlot6), true),
        new("keys", u => u.Key = 2, u => u.Key, true),
        // the run's own state
        new("run level and experience", u => { u.inGameLv = 4; u.inGameExp = 33; }, u => (u.inGameLv, u.inGameExp), false),
        new("level-up rewards", u => u.lvUpRewardDic[10] = 2, u => u.lvUpRewardDic.Count, false),
        new("random-event stats", u => u.randomEventStat.Add(49002), u => u.randomEventStat.Count, false),
        new("revivals", u => u.revivalCount = 1, u => u.revivalCount, false),
        new("run gold", u => u.TotalEarnedGold = 70, u => u.TotalEarnedGold, false),
    };

    [Theory]
    [MemberData(nameof(What))]
    public void A_save_and_a_load_carry_what_the_player_owns(Carried c)
    {
        string fresh = Show(c.Read(UserData.Instance));
        c.Change(UserData.Instance);
        string changed = Show(c.Read(UserData.Instance));
        // Guards the case itself. If Change had no visible effect, the last assertion would pass
        // whether or not the value was saved.
        Assert.NotEqual(fresh, changed);
        Assert.True(UserData.Instance.Save());

        var user = Restart();
        Assert.True(user.Load());

        // Both sides are text made by Show, so dates and fractions are compared as they print and
        // not bit by bit.
        Assert.Equal(c.Kept ? changed : fresh, Show(c.Read(user)));
    }

    [Fact]
    public void The_round_trip_goes_through_a_real_preference_file()
    {
        PlayerPrefs.Configure(_temp.Path);
        var before = UserData.Instance;
        before.Gold = 777;
        before.AddItem(100, 1);
        before.EquipItem(before.inventory[0], EquipedPart.Weapon);
        before.stamina = 6;
        before.friends.Add(new FriendInfo { code = 1, lv1 = 1, lv2 = 1, lv3 = 1, slotIdx = 1 });
        // Save is enough to reach the disk: the test makes no PlayerPrefs.Save call of its own
        // before the folder is opened again.
        Assert.True(before.Save());
        Assert.True(File.Exists(Path.Combine(_temp.Path, PreferenceStore.FileName)));

        PlayerPrefs.Configure(_temp.Path); // a new process reads the file
        var user = Restart();
        Assert.True(user.Load());

        Assert.Equal(777, user.Gold);
        // The slot stores an item's code, so this lookup works only if the inventory and the slots
        // both came back and still agree.
        Assert.Equal(100, user.GetEquipedItem(EquipedPart.Weapon)?.itemCode);
        Assert.Equal(6, user.stamina);
        Assert.Equal(1, Assert.Single(user.friends).code);
    }

    [Fact]
    public void A_restart_keeps_stamina_recovering_on_the_wall_clock()
    {
        // With a maximum of 10 and one point per 60 s, the player goes from 10 to 5 on entering
        // the stage. After 90 s one point is added, giving 6 with 30 s left over. That remainder
        // lives in the saved clock value, so another 30 s across the restart completes an interval
        // and gives 7.
        var clock = new FakeClock(new DateTime(2024, 1, 1, 12, 0, 0));
        var user = UserData.Instance;
        user.UpdateStamina();         // a new player fills up
        Assert.False(user.UpdateStamina()); // full: the clock follows now
        user.stamina -= 5;            // a stage was entered
        clock.Advance(90);
        user.UpdateStamina();         // one interval counted, 30 s carried
        Assert.Equal(6, user.stamina);
        user.Save();

        clock.Advance(30);
        // The fake clock is not touched by Restart, so time runs on across it as a wall clock
        // would.
        user = Restart();
        user.Load();
        Assert.True(user.UpdateStamina());
        Assert.Equal(7, user.stamina); // the carried 30 s and 30 s more: one point, not a refill
    }

    [Fact]
    public void After_a_load_the_shared_state_is_what_the_next_save_writes()
    {
        UserData.Instance.Save();
        var user = Restart();
        user.Load();
        // After Load the live player and the save record hold the same objects. Changes made
        // straight to the inventory or the hero therefore reach the next Save without a copying
        // step. If Load gave either side a list of its own, the additions below would be missing
        // from the text.
        Assert.Same(user.inventory, user._SaveData.intentory);
        Assert.Same(user.hero, user._SaveData.hero);

        user.AddItem(100, 1);
        user.growthInfos.Add(new GrowthUpInfo { code = 2, lv = 1 });
        string first = Save(user);

        Assert.Contains("\"itemCode\":100", first);
        Assert.Contains("\"growthInfos\":[{\"code\":2,\"lv\":1,\"usedGold\":0}]", first);
        Assert.Equal(first, Save(user)); // nothing changed, the same text
    }

    /// <summary>
    /// Saves and returns the stored text, so tests can compare exactly what was written.
    /// </summary>
    private static string Save(UserData user)
    {
        user.Save();
        return PlayerPrefs.GetString(UserData.SaveKey);
    }

    [Fact]
    public void The_document_names_every_member_in_order()
    {
        string text = Save(UserData.Instance);
        string[] members =
        [
            "gold", "gem", "gotGold", "hp", "mp", "ClearedStageLv", "rewardStatDic", "dishBuffs", "friends",
            "lastDishUpdateTime", "bgmOn", "fxSoundOn", "hero", "growthInfos", "inGameLv", "exp", "specialSkillGauge",
            "preStageRandomEvent", "intentory", "equipmentSlot", "level",
            "accountExp", "stamina", "lastStaminaUpdateSec", "treasureBoxTime", "essence", "essenceInStore",
            "essenceGageLv", "essenceStoreLv", "openSkillSlot5", "openSkillSlot6", "key",
        ];
        // Each search starts at the previous hit, so a member that is missing or comes too early
        // gives -1 and fails the check. The opening quote in the pattern keeps "exp" from matching
        // inside "accountExp".
        int at = 0;
        foreach (var m in members)
        {
            int next = text.IndexOf("\"" + m + "\":", at, StringComparison.Ordinal);
            Assert.True(next >= at, $"member {m} missing or out of order in {text}");
            at = next;
        }
        // A dictionary is written as two parallel arrays, so the starting record of stage 1 at
        // floor 1 becomes keys [1] and values [1].
        Assert.Contains("\"ClearedStageLv\":{\"keys\":[1],\"values\":[1]}", text);
        // Skills that are not set are written as null and not left out.
        Assert.Contains("\"hero\":{\"visualCode\":1,\"basicSkill\":null,\"manualSkill\":null,\"activeSkill\":null,\"skills\":[]}", text);
    }

    /// <summary>
    /// Each row pairs a stored text with the check to run after Load. A level below 1 is raised to
    /// 1 and published to the property bag, a two-entry slot array is extended to six, and a stage
    /// absent from the map reads as 0. For the companions, slots 0, 0, 2, -1, 2 become 0, 1, 2, -1,
    /// 3: the second takes free slot 1, the last finds 0 to 2 taken and gets 3, and -1 stays
    /// because that companion is not placed.
    /// </summary>
    public static TheoryData<string, Action<UserData>> OlderAndOddDocuments => new()
    {
        // written before the save knew stamina, essence and slots: those read as a new player's
        { """{"gold":5,"gem":6,"level":2}""", u =>
            {
                Assert.Equal((5, 6, 2), (u.Gold, u.Gem, u.level));
                // Stamina is 0 here and not the maximum, because filling up is the work of a later
                // UpdateStamina call and not of Load.
                Assert.Equal((0, 0L, 1, 1, 0), (u.stamina, u.exp, u.EssenceGageLv, u.EssenceStoreLv, u.Essence));
                Assert.Equal(100, u.MaxEssence);
                Assert.Equal(1, u.hero.visualCode);      // no hero member: the one there was
                Assert.Equal(new int[6], u.equipmentSlot);
            } },
        { """{"level":0}""", u => Assert.Equal((1, 1.0), (u.level, PlayData.Instance.properties.Get("UserLevel"))) },
        { """{"level":-3}""", u => Assert.Equal(1, u.level) },
        { """{"ClearedStageLv":{"keys":[1,3],"values":[4,2]}}""", u => Assert.Equal((4, 2, 0), (u.GetMaxStageLv(1), u.GetMaxStageLv(3), u.GetMaxStageLv(2))) },
        { """{"equipmentSlot":[0,2]}""", u => Assert.Equal(6, u.equipmentSlot.Length) },
        // slot 1 holds a code no item has (its item was fused away): the slot is emptied
        { """{"intentory":[{"code":2,"itemCode":100,"level":1,"itemCount":1}],"equipmentSlot":[2,5,0,0,0,0]}""", u =>
            {
                // Slots refer to item codes, not to positions in the inventory: 2 is kept because
                // the only item has code 2, though it stands at index 0.
                Assert.Equal([2, 0, 0, 0, 0, 0], u.equipmentSlot);
                Assert.Empty(u.inventory[0].usedScrollCount);
                // The loaded item holds code 2 and the new one gets 1, so codes are not simply
                // counted up from the highest in use.
                Assert.Equal(1, u.AddItem(300, 1).code);
            } },
        // an older save with every companion in slot 0: each after the first moves to the next free slot
        { """{"friends":[{"code":1,"slotIdx":0},{"code":2,"slotIdx":0},{"code":3,"slotIdx":2},{"code":4,"slotIdx":-1},{"code":5,"slotIdx":2}]}""", u =>
            Assert.Equal([0, 1, 2, -1, 3], u.friends.Select(f => f.slotIdx)) },
        { """{"friends":null,"intentory":[null],"growthInfos":null,"hero":{"visualCode":2,"skills":null}}""", u =>
            {
                // A null list reads as an empty one and a null entry is dropped from its list, so
                // code that walks these collections after a load meets neither.
                Assert.Empty(u.friends);
                Assert.Empty(u.inventory);
                Assert.Empty(u.growthInfos);
                Assert.Equal(2, u.hero.visualCode);
                Assert.Empty(u.hero.skills);
            } },
    };

    [Theory]
    [MemberData(nameof(OlderAndOddDocuments))]
    public void A_document_is_read_with_defaults_for_what_it_lacks(string json, Action<UserData> check)
    {
        // The text is stored before the restart and is read only by the Load below, which must
        // accept it and return true.
        PlayerPrefs.SetString(UserData.SaveKey, json);
        var user = Restart();
        Assert.True(user.Load());
        check(user);
    }

    [Fact]
    public void The_run_level_is_not_read_back_and_the_basic_skill_is_set_up()
    {
        var before = UserData.Instance;
        before.inGameLv = 5;
        before.inGameExp = 40;
        before.hero.basicSkill = new BasicSkill { skillInfoCode = 1, lv1 = 1, lv2 = 1, lv3 = 1 };
        before.hero.manualSkill = new BasicSkill { skillInfoCode = 2, lv1 = 1, lv2 = 1, lv3 = 1 };
        before.Save();

        var user = Restart();
        // These values differ from both the saved 5 and 40 and a new player's 1 and 0, so the
        // check below would notice Load either restoring the run or resetting it. The run level is
        // part of the written document all the same.
        user.inGameLv = 2;
        user.inGameExp = 3;
        using var sink = new MemoryLogSink();
        user.Load();

        Assert.Equal((2, 3), (user.inGameLv, user.inGameExp));
        // Load initialises the basic skill but leaves the manual skill only read, with Initialized
        // still false.
        Assert.True(user.hero.basicSkill!.Initialized);
        Assert.False(user.hero.manualSkill!.Initialized);
    }

    [Fact]
    public void No_save_leaves_the_new_player()
    {
        var user = UserData.Instance;
        // Without stored text Load returns false and leaves the starting values in place.
        Assert.False(user.Load());
        Assert.Equal((1000, 3000, 1), (user.Gold, user.Gem, user.level));
        PlayerPrefs.SetString(UserData.SaveKey, "");
        Assert.False(user.Load());
    }

    /// <summary>
    /// The last case matters most: its gold of 99 is readable and only the later map is broken. The
    /// test still expects 1000 gold, so a failed load must not leave part of the save in the
    /// player.
    /// </summary>
    [Theory]
    [InlineData("{\"gold\": 12,")]                                             // cut short
    [InlineData("not a save")]
    [InlineData("[1,2,3]")]
    [InlineData("null")]
    [InlineData("{\"gold\":\"lots\"}")]
    [InlineData("{\"gold\":99,\"ClearedStageLv\":{\"keys\":[1,2],\"values\":[3]}}")]  // a map of unequal halves
    public void An_unreadable_save_is_kept_aside_and_the_game_starts_new(string text)
    {
        PlayerPrefs.Configure(_temp.Path);
        PlayerPrefs.SetString(UserData.SaveKey, text);
        PlayerPrefs.Save();
        var user = Restart();

        using var sink = new MemoryLogSink();
        Assert.False(user.Load());

        Assert.Equal((1000, 3000, 1), (user.Gold, user.Gem, user.level));
        // The single error names both keys, the one that failed and the one that holds the copy,
        // so a lost save can be traced from the log.
        var line = Assert.Single(sink.Errors);
        Assert.StartsWith("Save: the text under \"SaveData\" cannot be read (", line);
        Assert.EndsWith("; kept it under \"SaveData.unreadable\"; starting from a new player", line);

        // the kept copy is on the disk before anything else is saved, and a save does not touch it
        PlayerPrefs.Configure(_temp.Path);
        Assert.Equal(text, PlayerPrefs.GetString(UserData.UnreadableSaveKey));
        // This writes a new player over the broken text under SaveKey, which is why the final Load
        // succeeds. The copy must survive it, as it is then the only place the old text remains.
        Restart().Save();
        PlayerPrefs.Configure(_temp.Path);
        Assert.Equal(text, PlayerPrefs.GetString(UserData.UnreadableSaveKey));
        Assert.True(Restart().Load());
    }

    [Fact]
    public void Each_unreadable_text_is_kept_once_under_its_own_key()
    {
        // Three loads give three errors but two copies. "broken one" goes under the plain key, its
        // second load finds it already kept, and "broken two" takes the suffix ".2" without
        // replacing the first.
        PlayerPrefs.SetString(UserData.SaveKey, "broken one");
        using var sink = new MemoryLogSink();
        UserData.Instance.Load();
        UserData.Instance.Load(); // the same text again: not copied twice
        PlayerPrefs.SetString(UserData.SaveKey, "broken two");
        UserData.Instance.Load();

        Assert.Equal("broken one", PlayerPrefs.GetString("SaveData.unreadable"));
        Assert.Equal("broken two", PlayerPrefs.GetString("SaveData.unreadable.2"));
        Assert.False(PlayerPrefs.HasKey("SaveData.unreadable.3"));
        Assert.Equal(3, sink.Errors.Count());
        Assert.Contains("already kept under \"SaveData.unreadable\"", sink.Errors.ElementAt(1));
    }
}
