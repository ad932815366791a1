/*
 * Makes saves fail in several ways and checks the status, the log and the files afterwards. Check
 * does the shared work: it starts from SavedTwice, applies a Fault, saves twice in vain, clears
 * the fault and saves well. Snapshot compares the main file and the backup before and after, and
 * AssertNoTemporaryFiles looks for leftovers. Faults come either from the file system or from the
 * store's FaultAt hook, which is called with the step a save has reached.
 */
using Spellstroke.Engine.Logging;
using Spellstroke.Engine.Storage;

namespace Spellstroke.Engine.Tests.Storage;

/// <summary>Saves that cannot be written: the status says so, nothing saved earlier changes, no temporary file stays.</summary>
public sealed class SaveFaultTests : IDisposable
{
    private readonly TempFolder _temp = new("faults");
    private readonly MemoryLogSink _log = new();

    private string MainFile => Path.Combine(_temp.Path, "prefs.json");
    private string BackupFile => MainFile + ".bak";

    public void Dispose()
    {
        _log.Dispose();
        // A folder left read-only would refuse the deletion of its entries, so write access is
        // restored before the temporary folder is disposed of.
        try { SetMode(_temp.Path, ReadWrite); }
        catch (IOException) { }
        _temp.Dispose();
    }

    /// <summary>A fault put on the folder or the store before a save (again before the next), and taken away so a later one works.</summary>
    public sealed record Fault(string Name, Action<string, PreferenceStore> Apply, Action<string, PreferenceStore> Clear)
    {
        /// <summary>
        /// Names the case in the test output instead of printing the delegates.
        /// </summary>
        public override string ToString() => Name;
    }

    private static string PrefsIn(string dir) => Path.Combine(dir, "prefs.json");

    /// <summary>
    /// The execute bit is part of it because Unix needs that bit to reach entries inside a folder.
    /// </summary>
    private const UnixFileMode ReadWrite = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;

    private static void SetMode(string dir, UnixFileMode mode)
    {
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(dir, mode);
    }

    /// <summary>
    /// Sets the hook to throw at one step and let the others pass. It stays in place until FaultAt
    /// is set again, so repeated saves fail alike.
    /// </summary>
    private static void Throw(PreferenceStore store, SaveStep at, string message) =>
        store.FaultAt = step => { if (step == at) throw new IOException(message); };

    public static TheoryData<Fault> Faults
    {
        // Apply runs twice before Clear, so each has to bear repetition: CreateDirectory accepts
        // an existing folder, and the link is made just when absent. The full-disk case has
        // nothing to clear, since the failed save must itself have removed the link.
        get
        {
            var faults = new TheoryData<Fault>
            {
                new("a folder where the file should be",
                    (d, _) => { if (File.Exists(PrefsIn(d))) File.Delete(PrefsIn(d)); Directory.CreateDirectory(PrefsIn(d)); },
                    (d, _) => Directory.Delete(PrefsIn(d))),
                new("a folder where the backup's copy goes",
                    (d, _) => Directory.CreateDirectory(PrefsIn(d) + ".bak.tmp"),
                    (d, _) => Directory.Delete(PrefsIn(d) + ".bak.tmp")),
                new("a disk error after the temporary file is written",
                    (_, s) => Throw(s, SaveStep.TempWritten, "No space left on device"),
                    (_, s) => s.FaultAt = null),
                new("a rename refused after the backup is copied",
                    (_, s) => Throw(s, SaveStep.BackupCopied, "Input/output error"),
                    (_, s) => s.FaultAt = null),
            };
            // writing to /dev/full fails as a full disk does, even for root
            if (File.Exists("/dev/full"))
                faults.Add(new("a full disk under the temporary file",
                    (d, _) => { if (new FileInfo(PrefsIn(d) + ".tmp").LinkTarget is null) File.CreateSymbolicLink(PrefsIn(d) + ".tmp", "/dev/full"); },
                    (_, _) => { }));
            return faults;
        }
    }

    // Root writes into read-only folders, so the fault needs an ordinary user.
    public static TheoryData<Fault> PermissionFaults => new()
    {
        new("a read-only folder",
            (d, _) => SetMode(d, UnixFileMode.UserRead | UnixFileMode.UserExecute),
            (d, _) => SetMode(d, ReadWrite)),
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_failed_save_is_reported_keeps_what_was_saved_and_the_next_good_save_clears_it(Fault fault) => Check(fault);

    [NotAsRootTheory]
    [MemberData(nameof(PermissionFaults))]
    public void A_save_refused_by_permissions_is_reported_the_same_way(Fault fault) => Check(fault);

    private void Check(Fault fault)
    {
        var store = SavedTwice();
        fault.Apply(_temp.Path, store);
        // Taken after the fault is applied, because one fault replaces the main file with a
        // folder; that state is what the failed save must leave unchanged.
        var before = Snapshot();
        _log.Clear();

        store.SetString("SaveData", "third");
        Assert.False(store.Save());

        var status = store.WriteStatus;
        Assert.True(store.WriteFailed);
        Assert.False(string.IsNullOrWhiteSpace(store.LastWriteError));
        // The first number counts failures since the last good save, the second counts runs of
        // failures. A second failure gives (2, 1), and a good save gives (0, 1), keeping the run
        // number.
        Assert.Equal((1, 1), (status.FailedInARow, status.FailureStreak));
        var error = Assert.Single(_log.Errors);
        Assert.Contains(MainFile, error);
        Assert.Contains(status.Error!, error);
        AssertNoTemporaryFiles();
        Assert.Equal(before, Snapshot());
        // The failed value stays in memory, so the later good save can write it without another
        // SetString.
        Assert.Equal("third", store.GetString("SaveData"));

        // still broken: the same run of failures
        fault.Apply(_temp.Path, store);
        Assert.False(store.Save());
        Assert.Equal((2, 1), (store.WriteStatus.FailedInARow, store.WriteStatus.FailureStreak));
        Assert.Equal(before, Snapshot());
        AssertNoTemporaryFiles();

        fault.Clear(_temp.Path, store);
        Assert.True(store.Save());
        Assert.False(store.WriteFailed);
        Assert.Null(store.LastWriteError);
        Assert.Equal((0, 1), (store.WriteStatus.FailedInARow, store.WriteStatus.FailureStreak));
        Assert.Equal("third", PreferenceStore.InFolder(_temp.Path).GetString("SaveData"));
        AssertNoTemporaryFiles();
        // One error for each of the two failed saves; the good save and the reopening add none.
        Assert.Equal(2, _log.Errors.Count());
    }

    [Fact]
    public void A_failure_after_a_save_that_worked_starts_a_new_run()
    {
        var store = SavedTwice();
        Throw(store, SaveStep.TempWritten, "disk gone");
        store.SetInt("n", 1);
        Assert.False(store.Save());
        store.FaultAt = null;
        Assert.True(store.Save());
        // A save without changes must not touch the run count, or the next failure would not be
        // run 2.
        Assert.True(store.Save());          // nothing changed: still fine, no new run
        Throw(store, SaveStep.TempWritten, "disk gone again");
        store.SetInt("n", 2);
        Assert.False(store.Save());

        Assert.Equal(new PreferenceWriteStatus("disk gone again", 1, 2), store.WriteStatus);
    }

    [Fact]
    public void A_backup_that_cannot_be_replaced_does_not_fail_the_save_and_stays_one_save_older()
    {
        var store = SavedTwice();
        File.Delete(BackupFile);
        // A folder under the backup's name blocks its replacement. The main file is still written,
        // so this is a warning and not a failed save.
        Directory.CreateDirectory(BackupFile);
        _log.Clear();

        store.SetString("SaveData", "third");
        Assert.True(store.Save());

        Assert.False(store.WriteFailed);
        Assert.Equal("third", PreferenceStore.InFolder(_temp.Path).GetString("SaveData"));
        Assert.True(Directory.Exists(BackupFile));
        Assert.Empty(_log.Errors);
        Assert.Contains(BackupFile, Assert.Single(_log.Lines, l => l.Level == LogLevel.Warning).Message);
        AssertNoTemporaryFiles();
    }

    [Fact]
    public void The_first_save_into_an_empty_folder_leaves_no_backup_copy_behind()
    {
        var store = PreferenceStore.InFolder(_temp.Path);
        store.SetString("SaveData", "first");
        Assert.True(store.Save());

        // Listing the whole folder catches any leftover, whatever its name.
        Assert.Equal(["prefs.json"], Directory.GetFileSystemEntries(_temp.Path).Select(Path.GetFileName));
    }

    /// <summary>"second" in the file, "first" in the backup.</summary>
    private PreferenceStore SavedTwice()
    {
        // Two saves, so that a failing third one has both a main file and a backup to endanger.
        var store = PreferenceStore.InFolder(_temp.Path);
        store.SetString("SaveData", "first");
        Assert.True(store.Save());
        store.SetString("SaveData", "second");
        Assert.True(store.Save());
        Assert.Contains("first", File.ReadAllText(BackupFile));
        return store;
    }

    private (string Main, string Backup) Snapshot() => (Describe(MainFile), Describe(BackupFile));

    /// <summary>
    /// Folders are tested first, since File.Exists is false for them and a blocked path would look
    /// like a missing one.
    /// </summary>
    private static string Describe(string path) =>
        Directory.Exists(path) ? "<folder>" : File.Exists(path) ? File.ReadAllText(path) : "<none>";

    private void AssertNoTemporaryFiles()
    {
        foreach (var tmp in new[] { MainFile + ".tmp", BackupFile + ".tmp" })
        {
            Assert.False(File.Exists(tmp), tmp);
            // Catches a link left behind, whatever it points to. A folder that a fault put at this
            // path passes both checks, as it is neither a file nor a link.
            Assert.Null(new FileInfo(tmp).LinkTarget);
        }
    }
}
