using Spellstroke.Game.Data.Formula;
using E = System.Linq.Expressions.Expression;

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
    /// <paramref name="key"/>, as <see cref="First{T}"/> would find it: rows edited in place or added are found
    /// as they stand.
    /// </summary>
    public static T? Row<T, TKey>(List<T>? rows, TKey key) where T : class where TKey : notnull
    {
        if (rows == null) return null;
        int i = KeyScan<T, TKey>.IndexOf(rows, key);
        return i < 0 ? null : rows[i];
    }

    /// <summary>The loaded document without the "Not Loaded" log (getters that tolerate its absence).</summary>
    public static GameData? Data => GameData.Loaded;

    /// <summary>
    /// The scan by key of one record type, compiled once: a loop of field reads and compares, with no delegate
    /// call per row. Nothing is kept between calls, so no edit of the rows can leave it stale.
    /// </summary>
    private static class KeyScan<T, TKey> where T : class where TKey : notnull
    {
        public static readonly Func<List<T>, TKey, int> IndexOf = Compile();

        // (rows, key) => the first j with rows[j].key equal to key, else -1
        private static Func<List<T>, TKey, int> Compile()
        {
            var field = GameData.KeyField(typeof(T));
            if (field == null || field.FieldType != typeof(TKey))
                throw new InvalidOperationException($"{typeof(T).Name} rows have no key of type {typeof(TKey).Name} (code, level or stageCode)");
            var rows = E.Parameter(typeof(List<T>), "rows");
            var key = E.Parameter(typeof(TKey), "key");
            var j = E.Variable(typeof(int), "j");
            var count = E.Variable(typeof(int), "count");
            var done = E.Label(typeof(int), "done");
            var live = E.Field(E.Property(rows, "Item", j), field);
            E same = typeof(TKey).IsPrimitive || typeof(TKey) == typeof(string)
                ? E.Equal(live, key)
                : E.Call(E.Constant(EqualityComparer<TKey>.Default), typeof(IEqualityComparer<TKey>).GetMethod("Equals", [typeof(TKey), typeof(TKey)])!, live, key);
            var body = E.Block([j, count],
                E.Assign(j, E.Constant(0)),
                E.Assign(count, E.Property(rows, "Count")),
                E.Loop(
                    E.IfThenElse(E.LessThan(j, count),
                        E.Block(
                            E.IfThen(same, E.Return(done, j)),
                            E.PostIncrementAssign(j)),
                        E.Return(done, E.Constant(-1))),
                    done));
            return E.Lambda<Func<List<T>, TKey, int>>(body, rows, key).Compile();
        }
    }
}
