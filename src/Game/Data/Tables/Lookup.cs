using System.Reflection;
using System.Runtime.CompilerServices;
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
    /// <paramref name="key"/>, as <see cref="First{T}"/> would find it, through an index of the table.
    /// </summary>
    public static T? Row<T, TKey>(List<T>? rows, TKey key) where T : class where TKey : notnull =>
        rows == null ? null : KeyIndex<T, TKey>.Find(rows, key);

    /// <summary>The loaded document without the "Not Loaded" log (getters that tolerate its absence).</summary>
    public static GameData? Data => GameData.Loaded;

    /// <summary>
    /// The index of first rows by key, one per table, with each row's key as it was when the index was built.
    /// A hit holds while the rows up to it keep those keys, a miss while every row does; otherwise (a key edited
    /// in place, a row replaced or added) the index is built again, so a lookup always finds what a scan finds.
    /// </summary>
    private static class KeyIndex<T, TKey> where T : class where TKey : notnull
    {
        private static readonly Func<T, TKey> KeyOf = Compile();
        // Whether rows 0..end-1 still hold the keys the index was built with: one compiled loop of field reads.
        private static readonly Func<List<T>, TKey?[], int, bool> KeptKeys = CompileKeptKeys();
        private static readonly ConditionalWeakTable<List<T>, Index> Indexes = new();

        private sealed class Index(TKey?[] keys, Dictionary<TKey, int> first)
        {
            public readonly TKey?[] Keys = keys;
            public readonly Dictionary<TKey, int> First = first;

            public int At(TKey key) => key is not null && First.TryGetValue(key, out int i) ? i : -1;
        }

        public static T? Find(List<T> rows, TKey key)
        {
            if (!Indexes.TryGetValue(rows, out var index) || index.Keys.Length != rows.Count) index = Build(rows);
            int i = index.At(key);
            if (!KeptKeys(rows, index.Keys, i < 0 ? rows.Count : i + 1)) i = Build(rows).At(key);
            return i < 0 ? null : rows[i];
        }

        private static Index Build(List<T> rows)
        {
            var keys = new TKey?[rows.Count];
            var first = new Dictionary<TKey, int>(rows.Count);
            for (int i = 0; i < rows.Count; i++)
            {
                var k = KeyOf(rows[i]);
                keys[i] = k;
                if (k is not null) first.TryAdd(k, i);
            }
            var index = new Index(keys, first);
            Indexes.AddOrUpdate(rows, index);
            return index;
        }

        private static FieldInfo KeyField()
        {
            var field = GameData.KeyField(typeof(T));
            if (field == null || field.FieldType != typeof(TKey))
                throw new InvalidOperationException($"{typeof(T).Name} rows have no key of type {typeof(TKey).Name} (code, level or stageCode)");
            return field;
        }

        private static Func<T, TKey> Compile()
        {
            var row = E.Parameter(typeof(T), "row");
            return E.Lambda<Func<T, TKey>>(E.Field(row, KeyField()), row).Compile();
        }

        // (rows, keys, end) => for j in 0..end-1: rows[j].key equals keys[j], else false
        private static Func<List<T>, TKey?[], int, bool> CompileKeptKeys()
        {
            var field = KeyField();
            var rows = E.Parameter(typeof(List<T>), "rows");
            var keys = E.Parameter(typeof(TKey?[]), "keys");
            var end = E.Parameter(typeof(int), "end");
            var j = E.Variable(typeof(int), "j");
            var done = E.Label(typeof(bool), "done");
            var live = E.Field(E.Property(rows, "Item", j), field);
            var kept = E.ArrayIndex(keys, j);
            E same = typeof(TKey).IsPrimitive || typeof(TKey) == typeof(string)
                ? E.Equal(live, kept)
                : E.Call(E.Constant(EqualityComparer<TKey>.Default), typeof(IEqualityComparer<TKey>).GetMethod("Equals", [typeof(TKey), typeof(TKey)])!, live, kept);
            var body = E.Block([j],
                E.Assign(j, E.Constant(0)),
                E.Loop(
                    E.IfThenElse(E.LessThan(j, end),
                        E.Block(
                            E.IfThen(E.Not(same), E.Return(done, E.Constant(false))),
                            E.PostIncrementAssign(j)),
                        E.Return(done, E.Constant(true))),
                    done));
            return E.Lambda<Func<List<T>, TKey?[], int, bool>>(body, rows, keys, end).Compile();
        }
    }
}
