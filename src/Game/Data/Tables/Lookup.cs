namespace Spellstroke.Game.Data;

/// <summary>Linear searches of the loaded tables, first match wins. Nothing when no document is loaded.</summary>
internal static class Lookup
{
    public static T? First<T>(List<T>? rows, Func<T, bool> match) where T : class
    {
        if (rows == null) return null;
        for (int i = 0; i < rows.Count; i++)
            if (match(rows[i])) return rows[i];
        return null;
    }

    /// <summary>The loaded document without the "Not Loaded" log (getters that tolerate its absence).</summary>
    public static GameData? Data => GameData.Loaded;
}
