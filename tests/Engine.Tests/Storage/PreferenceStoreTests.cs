/*
 * Checks how a PreferenceStore keeps values in memory, writes them at Save and recovers from
 * missing or damaged files. Each test works in its own temporary folder, and Open makes a new
 * store there, so reading through it shows what is on disk and not what another store holds in
 * memory. SaveValue called twice leaves the newer value in the main file and the older one in the
 * backup. The log sink shows which states are reported as errors.
 */
using Spellstroke.Engine.Logging;
using Spellstroke.Engine.Storage;

namespace Spellstroke.Engine.Tests.Storage;

public sealed class PreferenceStoreTests : IDisposable
{
    private readonly TempFolder _temp = new("prefs");
    private readonly MemoryLogSink _log = new();

    private string MainFile => Path.Combine(_temp.Path, "prefs.json");

    /// <summary>
    /// PlayerPrefs is static, so it is reset here, or a later test could go on using this folder
    /// after it is deleted.
    /// </summary>
    public void Dispose()
    {
        _log.Dispose();
        PlayerPrefs.ResetState();
        _temp.Dispose();
    }

    private PreferenceStore Open() => PreferenceStore.InFolder(_temp.Path);

    private void SaveValue(string value)
    {
        var store = Open();
        store.SetString("SaveData", value);
        Assert.True(store.Save());
    }

    [Fact]
    public void Values_round_trip_through_the_file_by_kind()
    {
        var store = Open();
        store.SetString("SaveData", "{\"gold\":10} 한글");
        store.SetInt("TutorialHint", -3);
        store.SetFloat("Volume", 0.1f);
        // The same key is set as an int and then as text; the later call replaces the value and
        // its kind.
        store.SetInt("Replaced", 1);
        store.SetString("Replaced", "now text");
        Assert.True(store.Save());

        var back = Open();
        Assert.Equal("{\"gold\":10} 한글", back.GetString("SaveData"));
        Assert.Equal(-3, back.GetInt("TutorialHint"));
        Assert.Equal(0.1f, back.GetFloat("Volume"));
        Assert.Equal("now text", back.GetString("Replaced"));
        Assert.Equal(0, back.GetInt("Replaced"));          // a key holds one kind of value
        Assert.Equal(7, back.GetInt("Missing", 7));
        Assert.Equal("", back.GetString("Missing"));
        Assert.True(back.HasKey("Volume"));
        Assert.False(back.HasKey("Missing"));
        Assert.Empty(_log.Lines);
    }

    [Fact]
    public void Changes_reach_the_disk_only_at_save_and_the_old_file_becomes_the_backup()
    {
        SaveValue("first");
        var store = Open();
        store.SetString("SaveData", "second");
        store.SetInt("Other", 1);

        // A second store still reads the first value, since the changes above exist just in the
        // memory of the store that made them.
        Assert.Equal("first", Open().GetString("SaveData"));
        Assert.False(Open().HasKey("Other"));

        Assert.True(store.Save());
        Assert.Equal("second", Open().GetString("SaveData"));
        Assert.Contains("first", File.ReadAllText(MainFile + ".bak"));
        Assert.False(File.Exists(MainFile + ".tmp"));
    }

    [Fact]
    public void A_crash_between_writing_the_temporary_file_and_renaming_it_reads_the_old_value_back()
    {
        SaveValue("old");
        // The new document was written and flushed, but the process died before the rename.
        File.WriteAllText(MainFile + ".tmp", File.ReadAllText(MainFile).Replace("old", "new"));

        // The leftover temporary file is not read, though its content is complete: a save counts
        // from the rename on. The next save has to cope with the leftover and remove it.
        var store = Open();
        Assert.Equal("old", store.GetString("SaveData"));
        Assert.Empty(_log.Errors);

        store.SetString("SaveData", "newer");
        Assert.True(store.Save());
        Assert.Equal("newer", Open().GetString("SaveData"));
        Assert.False(File.Exists(MainFile + ".tmp"));
    }

    [Fact]
    public void A_missing_main_file_is_replaced_by_the_backup()
    {
        // Two saves are needed, as the first has no earlier file to turn into a backup. The result
        // is the value one save back, and a missing file is not logged as an error.
        SaveValue("old");
        SaveValue("new");
        File.Delete(MainFile);

        Assert.Equal("old", Open().GetString("SaveData"));
        Assert.Empty(_log.Errors);
    }

    /// <summary>
    /// Besides broken text, this covers valid JSON of the wrong shape: a string where an int
    /// belongs, an array at the root, and a bare null.
    /// </summary>
    public static TheoryData<string> Unreadable => new()
    {
        "",
        "not json at all",
        "{ \"strings\": { \"SaveData\": \"cut off",
        "{ \"ints\": { \"a\": \"not a number\" } }",
        "[1, 2, 3]",
        "null",
    };

    [Theory]
    [MemberData(nameof(Unreadable))]
    public void An_unreadable_file_is_reported_once_kept_aside_untouched_and_the_store_starts_empty(string content)
    {
        File.WriteAllText(MainFile, content);

        var store = Open();

        Assert.False(store.HasKey("SaveData"));
        var error = Assert.Single(_log.Errors);
        Assert.Contains(MainFile, error);
        var aside = Assert.Single(Directory.GetFiles(_temp.Path, "prefs.json.corrupt-*"));
        Assert.Equal(content, File.ReadAllText(aside));
        // The damaged file is moved, not copied, so the next save writes a new main file and the
        // next open has nothing left to report.
        Assert.False(File.Exists(MainFile));

        store.SetInt("x", 1);
        Assert.True(store.Save());
        Assert.Equal(content, File.ReadAllText(aside));
        Assert.Equal(1, Open().GetInt("x"));
        Assert.Single(_log.Errors);
    }

    [Fact]
    public void A_second_unreadable_file_never_overwrites_the_first_one_kept_aside()
    {
        File.WriteAllText(MainFile, "bad one");
        Open();
        File.WriteAllText(MainFile, "bad two");
        Open();

        // Both damaged files have to get different names even when opened in quick succession. The
        // contents are sorted because the order of GetFiles is not guaranteed.
        var kept = Directory.GetFiles(_temp.Path, "prefs.json.corrupt-*").Select(File.ReadAllText).Order().ToArray();
        Assert.Equal(["bad one", "bad two"], kept);
        Assert.Equal(2, _log.Errors.Count());
    }

    [Fact]
    public void An_unreadable_main_file_with_a_good_backup_reads_the_backup()
    {
        SaveValue("old");
        SaveValue("new");
        File.WriteAllText(MainFile, "{ broken");

        // The value comes from the backup, yet the damaged main file is still reported and kept
        // aside, unlike the missing one.
        Assert.Equal("old", Open().GetString("SaveData"));
        Assert.Contains(MainFile, Assert.Single(_log.Errors));
        Assert.Single(Directory.GetFiles(_temp.Path, "prefs.json.corrupt-*"));
    }

    [Fact]
    public void Delete_key_and_delete_all_take_effect_on_disk_at_the_next_save()
    {
        var store = Open();
        store.SetString("SaveData", "x");
        store.SetInt("HintA", 2);
        store.SetFloat("Volume", 1f);
        store.Save();

        store.DeleteKey("HintA");
        Assert.False(store.HasKey("HintA"));
        store.Save();
        Assert.False(Open().HasKey("HintA"));
        Assert.True(Open().HasKey("SaveData"));

        store.DeleteAll();
        Assert.False(store.HasKey("SaveData"));
        // DeleteAll has emptied the memory of this store, but the file keeps its keys until Save.
        Assert.True(Open().HasKey("SaveData"));
        store.Save();
        var reopened = Open();
        Assert.False(reopened.HasKey("SaveData"));
        Assert.False(reopened.HasKey("Volume"));
    }

    [Fact]
    public void The_static_store_works_in_the_configured_folder()
    {
        PlayerPrefs.Configure(_temp.Path);
        PlayerPrefs.SetInt("Hint", 4);
        Assert.False(File.Exists(MainFile));
        Assert.True(PlayerPrefs.Save());
        Assert.Equal(4, Open().GetInt("Hint"));

        PlayerPrefs.ResetState();
        // The reset drops both the values and the configured folder, so the 5 saved next does not
        // reach this folder and the file still holds 4.
        Assert.False(PlayerPrefs.HasKey("Hint"));
        PlayerPrefs.SetInt("Hint", 5);
        PlayerPrefs.Save();
        Assert.Equal(4, Open().GetInt("Hint"));
    }
}
