using Spellstroke.Engine.Core;
using Spellstroke.Engine.Json;
using Spellstroke.Engine.Routines;
using Spellstroke.Engine.Storage;
using Spellstroke.Engine.Timing;
using Spellstroke.Game.Battle.Driver;
using Spellstroke.Game.Data.Messaging;
using Spellstroke.Game.Data.Player;
using Spellstroke.Soak.Play;

namespace Spellstroke.Soak.Checks;

/// <summary>
/// The named checks a soak runs as it plays. Each failure is a <see cref="Fault"/> naming the seed, the run, the
/// stage and floor and the frame. After every frame: no error line logged, no currency below 0, the mobs within
/// their cap, and each save that reached the disk reads back and writes the same document, holding what the
/// ledger says. In the lobby after each run: the live objects, subscriptions and routines back at the counts
/// the lobby had after the first run.
/// </summary>
public sealed class Invariants(int seed, LogWatch log)
{
    private readonly List<Fault> _faults = [];
    private string? _savedText;
    private (int Objects, int Handlers, int Routines)? _lobbyCounts;

    public int Seed => seed;
    public IReadOnlyList<int> Stages { get; init; } = [1, 2, 3];
    public int Run { get; set; }
    public int Stage { get; private set; }
    public int Floor { get; private set; }
    public string? Action { get; set; }
    public Ledger Ledger { get; } = new();
    public SimClock Clock { get; } = new();
    public IReadOnlyList<Fault> Faults => _faults;
    public bool Failed => _faults.Count > 0;

    /// <summary>Told the text of each save that reached the disk.</summary>
    public Action<string>? OnSaved { get; init; }

    /// <summary>Told each fault as it is recorded (a killed child has no end to print them at).</summary>
    public Action<Fault>? OnFault { get; init; }

    /// <summary>Saves checked so far.</summary>
    public int SavesChecked { get; private set; }

    /// <summary>Records a fault of the named check; false, so a caller can return it.</summary>
    public bool Fail(string check, string detail)
    {
        string where = Action != null ? $" (during {Action})" : Ledger.LastNote.Length > 0 ? $" (after {Ledger.LastNote})" : "";
        var fault = new Fault(check, seed, Run, Stage, Floor, Time.FrameCount, detail + where);
        _faults.Add(fault);
        OnFault?.Invoke(fault);
        return false;
    }

    public void FloorStarted(int stage, int floor)
    {
        Stage = stage;
        Floor = floor;
        if (floor == 1) Ledger.RunStarted();
    }

    /// <summary>The attempt's result screen is up (a win or a defeat).</summary>
    public void RunEnded(bool won)
    {
        if (Ledger.RunEnded() is { } fault) Fail("ledger-run", fault + (won ? "" : " (a defeat)"));
    }

    /// <summary>A fresh process has started from the save.</summary>
    public void Booted()
    {
        Stage = Floor = 0;
        _savedText = PlayerPrefs.GetString(UserData.SaveKey, "");
        foreach (var line in log.TakeNew()) Fail("no-error-logged", line);
        if (Ledger.Opened() is { } fault) Fail("ledger-restart", fault);
    }

    public void AfterFrame()
    {
        foreach (var line in log.TakeNew()) Fail("no-error-logged", line);
        if (Ledger.Frame() is { } negative) Fail("currency-not-negative", negative);
        if (HeadlessPlayer.Battle is { } bs && bs.mobs.Count > bs.MaxMobCount)
            Fail("mob-cap", $"{bs.mobs.Count} mobs in play, the cap is {bs.MaxMobCount}");
        CheckSave();
    }

    // A save that reached the disk: the text stored changed and the store has nothing unsaved.
    private void CheckSave()
    {
        string text = PlayerPrefs.GetString(UserData.SaveKey, "");
        if (ReferenceEquals(text, _savedText) || PlayerPrefs.Store.HasUnsavedChanges) return;
        _savedText = text;
        SavesChecked++;
        OnSaved?.Invoke(text);
        SaveData? doc;
        try
        {
            doc = JsonSetup.Read<SaveData>(text, UserData.SaveKey);
        }
        catch (JsonDataException ex)
        {
            Fail("save-reads-back", ex.Message);
            return;
        }
        if (doc == null)
        {
            Fail("save-reads-back", "the save is null");
            return;
        }
        string again = JsonSetup.Write(doc);
        if (again != text) Fail("save-writes-back-the-same", $"read and written again the save differs at character {FirstDifference(text, again)}");
        if (Ledger.Saved(doc) is { } fault) Fail("ledger-save", fault);
    }

    private static int FirstDifference(string a, string b)
    {
        int n = Math.Min(a.Length, b.Length);
        for (int i = 0; i < n; i++)
            if (a[i] != b[i]) return i;
        return n;
    }

    /// <summary>The live objects, subscriptions and routines now, in the lobby.</summary>
    public static (int Objects, int Handlers, int Routines) Counts() =>
        (Live().Count(), EventBus.HandlerCountAll(), RoutineRunner.Count);

    // The sound groups' sources are made on a group's first play and kept across loads, one a group: a bounded
    // cache, not a leak, so they are left out.
    private const string SoundSources = "Sound groups";

    private static IEnumerable<GameObject> Live() =>
        World.AllObjects().Where(o => o.Transform.Root.GameObject.Name != SoundSources);

    /// <summary>
    /// Back in the lobby after a run: the counts must be no more than the lobby had when the process started, and
    /// the lobby of no process may start with more than the first one's (nothing outlives a reset). Fewer is fine:
    /// the first play's hint removes itself.
    /// </summary>
    public void InLobby((int Objects, int Handlers, int Routines) atStart, IReadOnlyList<string> namesAtStart)
    {
        _lobbyCounts ??= atStart;
        var first = _lobbyCounts.Value;
        if (atStart.Objects > first.Objects || atStart.Handlers > first.Handlers || atStart.Routines > first.Routines) Fail("no-leak-across-restarts", $"the lobby started with {atStart}, the first process's with {first} (objects, subscriptions, routines)");
        var now = Counts();
        if (now.Objects > atStart.Objects)
            Fail("no-leak-objects", $"{now.Objects} live objects in the lobby after the run, {atStart.Objects} before it; new: {string.Join(", ", Extra(ObjectNames(), namesAtStart).Take(8))}; gone: {string.Join(", ", Extra([.. namesAtStart], ObjectNames()).Take(8))}");
        if (now.Handlers > atStart.Handlers) Fail("no-leak-subscriptions", $"{now.Handlers} subscriptions in the lobby after the run, {atStart.Handlers} before it");
        if (now.Routines > atStart.Routines) Fail("no-leak-routines", $"{now.Routines} routines in the lobby after the run, {atStart.Routines} before it");
    }

    /// <summary>The names of the live objects (with their parents'), for a leak's report.</summary>
    public static List<string> ObjectNames() =>
        Live().Select(o => o.Transform.Parent is { } p ? p.GameObject.Name + "/" + o.Name : o.Name).ToList();

    private static IEnumerable<string> Extra(List<string> now, IReadOnlyList<string> before)
    {
        var left = before.GroupBy(n => n).ToDictionary(g => g.Key, g => g.Count());
        foreach (var n in now)
        {
            if (left.TryGetValue(n, out int k) && k > 0) left[n] = k - 1;
            else yield return n;
        }
    }
}
