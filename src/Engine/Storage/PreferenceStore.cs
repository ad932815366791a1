using System.Globalization;
using System.Text;
using Spellstroke.Engine.Json;
using Spellstroke.Engine.Logging;

namespace Spellstroke.Engine.Storage;

/// <summary>
/// Strings, integers and floats by key, kept in one JSON file that changes only at <see cref="Save"/>.
/// A key holds one kind of value; reading it as another kind gives the default.
/// Saving writes "name.tmp", flushes it to the disk, copies the current file to "name.bak.tmp", renames the
/// temporary file over the current one and then the copy over "name.bak", so the file is always either the
/// old or the new whole document. A save that fails leaves the file and its backup as they were, deletes its
/// temporary files, logs one error line and is reported by <see cref="WriteStatus"/> until a save works.
/// Loading falls back to the backup when the file is missing or unreadable. An unreadable file is reported
/// with one error line and moved aside to "name.corrupt-&lt;UTC time&gt;", never overwritten or deleted;
/// <see cref="LoadReport"/> tells what the load began with.
/// </summary>
public sealed class PreferenceStore
{
    public const string FileName = "prefs.json";

    private readonly object _gate = new();
    private readonly Dictionary<string, string> _strings = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> _ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private bool _dirty;
    // Set when an unreadable file could not be moved aside: saving would then write over it.
    private string? _blockedBy;
    private PreferenceWriteStatus _writeStatus;

    /// <summary>A store backed by this file (read now); null keeps it in memory only.</summary>
    public PreferenceStore(string? filePath)
    {
        FilePath = filePath is null ? null : Path.GetFullPath(filePath);
        if (FilePath is not null) Load();
    }

    public static PreferenceStore InMemory() => new(null);

    /// <summary>The store in "prefs.json" of a data folder.</summary>
    public static PreferenceStore InFolder(string dataDir) => new(Path.Combine(dataDir, FileName));

    public string? FilePath { get; }
    public string? BackupPath => FilePath is null ? null : FilePath + ".bak";
    public string? TempPath => FilePath is null ? null : FilePath + ".tmp";
    /// <summary>The backup's next version, renamed over <see cref="BackupPath"/> once the new file is in place.</summary>
    public string? BackupTempPath => FilePath is null ? null : BackupPath + ".tmp";

    /// <summary>How the load at construction went: as saved, from the backup, or empty, and the unreadable files kept.</summary>
    public PreferenceLoadReport LoadReport { get; private set; } = PreferenceLoadReport.AsSaved;

    /// <summary>How the saves have gone; read it as often as you like (one lock, no allocation).</summary>
    public PreferenceWriteStatus WriteStatus { get { lock (_gate) return _writeStatus; } }

    /// <summary>Why the last save failed; null when it worked.</summary>
    public string? LastWriteError => WriteStatus.Error;

    /// <summary>True from a failed save until one works.</summary>
    public bool WriteFailed => WriteStatus.Failed;

    /// <summary>Test seam: runs at each step of a save; an exception it throws fails the save there.</summary>
    internal Action<SaveStep>? FaultAt { get; set; }

    /// <summary>Test seam: wraps the temporary file's stream (left open) that a save writes through, e.g. one that fails at a chosen byte.</summary>
    internal Func<Stream, Stream>? WrapWriter { get; set; }

    /// <summary>True when something changed since the last load or save.</summary>
    public bool HasUnsavedChanges { get { lock (_gate) return _dirty; } }

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(value);
        Set(_strings, key, value);
    }

    public string GetString(string key, string defaultValue = "") => Get(_strings, key, defaultValue);

    public void SetInt(string key, int value) => Set(_ints, key, value);

    public int GetInt(string key, int defaultValue = 0) => Get(_ints, key, defaultValue);

    public void SetFloat(string key, float value) => Set(_floats, key, value);

    public float GetFloat(string key, float defaultValue = 0f) => Get(_floats, key, defaultValue);

    // A key holds one kind: setting it drops the value of any other kind.
    private void Set<T>(Dictionary<string, T> values, string key, T value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            RemoveKey(key);
            values[key] = value;
            _dirty = true;
        }
    }

    private T Get<T>(Dictionary<string, T> values, string key, T defaultValue)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate) return values.TryGetValue(key, out var v) ? v : defaultValue;
    }

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate) return _strings.ContainsKey(key) || _ints.ContainsKey(key) || _floats.ContainsKey(key);
    }

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            if (RemoveKey(key)) _dirty = true;
        }
    }

    public void DeleteAll()
    {
        lock (_gate)
        {
            if (_strings.Count + _ints.Count + _floats.Count > 0) _dirty = true;
            _strings.Clear();
            _ints.Clear();
            _floats.Clear();
        }
    }

    /// <summary>
    /// Writes the store out when it changed. False (one error line, and <see cref="WriteStatus"/> set) when the
    /// file could not be written; the changes stay in memory for the next try.
    /// </summary>
    public bool Save()
    {
        lock (_gate)
        {
            if (FilePath is null || !_dirty) return true;
            if (_blockedBy is not null) return Fail($"not saving over \"{FilePath}\": {_blockedBy}", _blockedBy);
            bool backupPending;
            try
            {
                backupPending = Write();
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                DeleteQuietly(TempPath!);
                DeleteQuietly(BackupTempPath!);
                return Fail($"cannot write \"{FilePath}\": {ex.Message}", ex.Message);
            }
            _dirty = false;
            if (backupPending) SwapInBackup();
            if (_writeStatus.Failed) _writeStatus = _writeStatus with { Error = null, FailedInARow = 0 };
            return true;
        }
    }

    // Until the rename over the current file, nothing the player had is touched. True when the old file's copy
    // waits to become the backup.
    private bool Write()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
        var bytes = new UTF8Encoding(false).GetBytes(JsonSetup.Write(ToDocument(), indented: true));
        using (var tmp = new FileStream(TempPath!, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            var writer = WrapWriter?.Invoke(tmp) ?? tmp;
            writer.Write(bytes);
            FaultAt?.Invoke(SaveStep.TempWritten);
            writer.Flush();
            tmp.Flush(flushToDisk: true);
        }
        bool hadFile = File.Exists(FilePath);
        if (hadFile) File.Copy(FilePath!, BackupTempPath!, overwrite: true);
        FaultAt?.Invoke(SaveStep.BackupCopied);
        File.Move(TempPath!, FilePath!, overwrite: true);
        return hadFile;
    }

    // The new file is saved; a backup that cannot follow stays one save older.
    private void SwapInBackup()
    {
        try
        {
            File.Move(BackupTempPath!, BackupPath!, overwrite: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            DeleteQuietly(BackupTempPath!);
            Log.Warning($"Preferences: saved \"{FilePath}\" but could not update the backup \"{BackupPath}\": {ex.Message}");
        }
    }

    private bool Fail(string logLine, string reason)
    {
        Log.Error("Preferences: " + logLine);
        var s = _writeStatus;
        _writeStatus = new PreferenceWriteStatus(reason, s.FailedInARow + 1, s.Failed ? s.FailureStreak : s.FailureStreak + 1);
        return false;
    }

    // Only a file of ours: a folder someone left at the path is not ours to remove.
    private static void DeleteQuietly(string file)
    {
        try
        {
            if (File.Exists(file) || new FileInfo(file).LinkTarget is not null) File.Delete(file);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Preferences: cannot remove \"{file}\": {ex.Message}");
        }
    }

    private bool RemoveKey(string key) => _strings.Remove(key) | _ints.Remove(key) | _floats.Remove(key);

    private void Load()
    {
        // A leftover "name.tmp" is a save that never got renamed: the current file is what counts.
        var (doc, problem) = ReadFile(FilePath!);
        if (doc is not null)
        {
            Apply(doc);
            return;
        }
        var kept = new List<string>();
        bool haveBackup = File.Exists(BackupPath);
        if (problem is not null) kept.Add(SetAside(FilePath!, problem, haveBackup ? "reading the backup instead" : "starting empty"));
        if (haveBackup)
        {
            var (backup, backupProblem) = ReadFile(BackupPath!);
            if (backup is not null)
            {
                Apply(backup);
                if (problem is null) Log.Info($"Preferences: \"{FilePath}\" is missing; read the backup \"{BackupPath}\"");
                LoadReport = new PreferenceLoadReport(PreferenceLoadOutcome.FromBackup, kept);
                return;
            }
            if (backupProblem is not null) kept.Add(SetAside(BackupPath!, backupProblem, "starting empty"));
        }
        if (kept.Count > 0) LoadReport = new PreferenceLoadReport(PreferenceLoadOutcome.StartedEmpty, kept);
    }

    /// <summary>(document, null) when read; (null, null) when there is no file; (null, why) when unreadable.</summary>
    private static (PreferencesDocument? Doc, string? Problem) ReadFile(string file)
    {
        if (!File.Exists(file)) return (null, null);
        try
        {
            var doc = JsonSetup.Read<PreferencesDocument>(File.ReadAllText(file), file);
            return doc is null ? (null, "the document is null") : (doc, null);
        }
        catch (JsonDataException ex)
        {
            return (null, ex.Reason);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return (null, ex.Message);
        }
    }

    // Where the unreadable file is now: its set-aside copy, or the file itself when it could not be moved.
    private string SetAside(string file, string problem, string outcome)
    {
        // the set-aside file is named by when it was set aside, as the log's lines are
#pragma warning disable RS0030
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
#pragma warning restore RS0030
        var aside = $"{file}.corrupt-{stamp}";
        for (int n = 1; File.Exists(aside) || Directory.Exists(aside); n++) aside = $"{file}.corrupt-{stamp}-{n}";
        try
        {
            File.Move(file, aside, overwrite: false);
            Log.Error($"Preferences: cannot read \"{file}\" ({problem}); kept it as \"{aside}\", {outcome}");
            return aside;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _blockedBy = $"it could not be read nor moved aside ({ex.Message})";
            Log.Error($"Preferences: cannot read \"{file}\" ({problem}) nor move it aside ({ex.Message}); {outcome}, and saving is off so it is not overwritten");
            return file;
        }
    }

    private void Apply(PreferencesDocument doc)
    {
        foreach (var (k, v) in doc.strings ?? [])
            if (v is not null) _strings[k] = v;
        foreach (var (k, v) in doc.ints ?? []) _ints[k] = v;
        foreach (var (k, v) in doc.floats ?? []) _floats[k] = v;
    }

    private PreferencesDocument ToDocument() => new()
    {
        strings = new Dictionary<string, string>(_strings),
        ints = new Dictionary<string, int>(_ints),
        floats = new Dictionary<string, float>(_floats),
    };
}
