using System.Runtime.CompilerServices;
using Spellstroke.Game.Data.Formula;
using Linq = System.Linq.Expressions;

namespace Spellstroke.Game.Data.Tables;

/// <summary>Searches of the loaded tables, first match wins. Nothing when no document is loaded.</summary>
internal static class Lookup
{
    public static T? First<T>(List<T>? rows, Func<T, bool> match) where T : class
    {
        if (rows == null) return null;
        for (int i = 0; i < rows.Count; i++)
            if (match(rows[i])) return rows[i];
        return null;
    }

    /// <summary>
    /// The first row whose key (<see cref="GameData.KeyField"/>: code, level or stageCode) equals
    /// <paramref name="key"/>, as <see cref="First{T}"/> would find it, through an index of the table.
    /// </summary>
    public static T? Row<T, TKey>(List<T>? rows, TKey key) where T : class where TKey : notnull =>
        rows == null ? null : KeyIndex<T, TKey>.Find(rows, key);

    /// <summary>The loaded document without the "Not Loaded" log (getters that tolerate its absence).</summary>
    public static GameData? Data => GameData.Loaded;

    /// <summary>
    /// The index of first rows by key, one per table, built again when its row count changes. A key it does
    /// not hold is searched row by row, so a row added or changed since is found and a miss is never kept.
    /// </summary>
    private static class KeyIndex<T, TKey> where T : class where TKey : notnull
    {
        private static readonly Func<T, TKey> KeyOf = Compile();
        private static readonly ConditionalWeakTable<List<T>, Index> Indexes = new();

        private sealed class Index(int count, Dictionary<TKey, int> first)
        {
            public readonly int Count = count;
            public readonly Dictionary<TKey, int> First = first;
        }

        public static T? Find(List<T> rows, TKey key)
        {
            if (!Indexes.TryGetValue(rows, out var index) || index.Count != rows.Count) index = Build(rows);
            if (key is not null && index.First.TryGetValue(key, out int i) && Same(KeyOf(rows[i]), key)) return rows[i];
            for (int j = 0; j < rows.Count; j++)
            {
                if (!Same(KeyOf(rows[j]), key)) continue;
                Build(rows);
                return rows[j];
            }
            return null;
        }

        private static bool Same(TKey? a, TKey? b) => EqualityComparer<TKey>.Default.Equals(a, b);

        private static Index Build(List<T> rows)
        {
            var first = new Dictionary<TKey, int>(rows.Count);
            for (int i = 0; i < rows.Count; i++)
                if (KeyOf(rows[i]) is { } k) first.TryAdd(k, i);
            var index = new Index(rows.Count, first);
            Indexes.AddOrUpdate(rows, index);
            return index;
        }

        private static Func<T, TKey> Compile()
        {
            var field = GameData.KeyField(typeof(T));
            if (field == null || field.FieldType != typeof(TKey))
                throw new InvalidOperationException($"{typeof(T).Name} rows have no key of type {typeof(TKey).Name} (code, level or stageCode)");
            var row = Linq.Expression.Parameter(typeof(T), "row");
            return Linq.Expression.Lambda<Func<T, TKey>>(Linq.Expression.Field(row, field), row).Compile();
        }
    }
}
