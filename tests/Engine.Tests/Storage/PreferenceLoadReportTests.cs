using Spellstroke.Engine.Logging;
using Spellstroke.Engine.Storage;

namespace Spellstroke.Engine.Tests.Storage;

/// <summary>What a store reports of its load, for each state the file and its backup can be found in.</summary>
public sealed class PreferenceLoadReportTests : IDisposable
{
    // a save cut short partway through its text, as a full disk or a lost write leaves it
    private const string Truncated = "{ \"strings\": { \"SaveData\": \"{\\\"gold\\\":5";

    private readonly TempFolder _temp = new("prefs-load");
    private readonly MemoryLogSink _log = new();

    public void Dispose()
    {
        _log.Dispose();
        _temp.Dispose();
    }

    private string MainFile => Path.Combine(_temp.Path, PreferenceStore.FileName);

    private static string Saved(string value) =>
        "{ \"strings\": { \"SaveData\": \"" + value + "\" }, \"ints\": {}, \"floats\": {} }";

    public static TheoryData<string, string?, string?, PreferenceLoadOutcome, string[], string> Cases => new()
    {
        // case, the file, its backup, the outcome, the names of the files kept (stamps cut), the value read
        { "a good save", Saved("new"), Saved("old"), PreferenceLoadOutcome.AsSaved, [], "new" },
        { "nothing saved yet", null, null, PreferenceLoadOutcome.AsSaved, [], "" },
        { "cut short, with its backup", Truncated, Saved("old"), PreferenceLoadOutcome.FromBackup, ["prefs.json.corrupt-"], "old" },
        { "cut short, no backup", Truncated, null, PreferenceLoadOutcome.StartedEmpty, ["prefs.json.corrupt-"], "" },
        { "missing, with its backup", null, Saved("old"), PreferenceLoadOutcome.FromBackup, [], "old" },
        { "cut short, the backup too", Truncated, Truncated, PreferenceLoadOutcome.StartedEmpty, ["prefs.json.corrupt-", "prefs.json.bak.corrupt-"], "" },
        { "missing, the backup cut short", null, Truncated, PreferenceLoadOutcome.StartedEmpty, ["prefs.json.bak.corrupt-"], "" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_load_report_says_what_the_store_began_with_and_where_each_unreadable_file_was_kept(
        string name, string? file, string? backup, PreferenceLoadOutcome outcome, string[] keptNames, string value)
    {
        if (file is not null) File.WriteAllText(MainFile, file);
        if (backup is not null) File.WriteAllText(MainFile + ".bak", backup);

        var store = PreferenceStore.InFolder(_temp.Path);

        var report = store.LoadReport;
        Assert.True(outcome == report.Outcome, $"{name}: {report.Outcome}");
        Assert.Equal(value, store.GetString("SaveData"));
        Assert.Equal(keptNames.Length, report.Kept.Count);
        for (int i = 0; i < keptNames.Length; i++)
        {
            // each kept path is the set-aside file itself, beside the store, holding what was unreadable
            string kept = report.Kept[i];
            Assert.Equal(_temp.Path, Path.GetDirectoryName(kept));
            Assert.StartsWith(keptNames[i], Path.GetFileName(kept), StringComparison.Ordinal);
            Assert.Equal(Truncated, File.ReadAllText(kept));
        }
        // the report names every file the log says was kept aside, no more
        Assert.Equal(keptNames.Length, _log.Errors.Count());
        Assert.All(report.Kept, k => Assert.Contains(_log.Errors, e => e.Contains(k, StringComparison.Ordinal)));
    }
}
