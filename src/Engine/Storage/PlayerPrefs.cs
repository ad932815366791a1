namespace Spellstroke.Engine.Storage;

/// <summary>
/// The game's preference store, "prefs.json" in the data folder (<see cref="DataPaths.DataDir"/> when first
/// used, or the folder given to <see cref="Configure"/>). Values reach the disk only at <see cref="Save"/>.
/// </summary>
public static class PlayerPrefs
{
    private static readonly object Gate = new();
    private static PreferenceStore? _store;

    public static PreferenceStore Store
    {
        get
        {
            lock (Gate) return _store ??= PreferenceStore.InFolder(DataPaths.DataDir);
        }
    }

    /// <summary>Uses "prefs.json" in this folder from now on (read at once; unsaved changes of the previous store are dropped).</summary>
    public static void Configure(string dataDir)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(dataDir);
        Use(PreferenceStore.InFolder(dataDir));
    }

    /// <summary>Uses this store from now on.</summary>
    internal static void Use(PreferenceStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        lock (Gate) _store = store;
    }

    public static void SetString(string key, string value) => Store.SetString(key, value);
    public static string GetString(string key, string defaultValue = "") => Store.GetString(key, defaultValue);
    public static void SetInt(string key, int value) => Store.SetInt(key, value);
    public static int GetInt(string key, int defaultValue = 0) => Store.GetInt(key, defaultValue);
    public static void SetFloat(string key, float value) => Store.SetFloat(key, value);
    public static float GetFloat(string key, float defaultValue = 0f) => Store.GetFloat(key, defaultValue);
    public static bool HasKey(string key) => Store.HasKey(key);
    public static void DeleteKey(string key) => Store.DeleteKey(key);
    public static void DeleteAll() => Store.DeleteAll();

    /// <summary>Writes the store out now; false when it could not (the error is logged).</summary>
    public static bool Save() => Store.Save();

    // An engine reset (a new host) leaves an empty store in memory: it never reaches the player's folder.
    internal static void ResetState() => Use(PreferenceStore.InMemory());
}
