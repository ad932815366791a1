using System.Reflection;

namespace Spellstroke.Game.Data.Tables;

public sealed partial class GameData
{
    private static readonly Lazy<Dictionary<string, RowLink[]>> DeclaredLinks = new(ReadLinks);

    /// <summary>
    /// The links that a table's rows declare (<see cref="RowRefAttribute"/>): the record's own fields before its
    /// base type's, each type's in declaration order. Empty for a table without links or an unknown name.
    /// </summary>
    internal static IReadOnlyList<RowLink> LinksOf(string table) =>
        DeclaredLinks.Value.TryGetValue(table, out var links) ? links : [];

    /// <summary>The field a table's rows are named and found by: code, level or stageCode; null when the record has none.</summary>
    internal static FieldInfo? KeyField(Type type) => type.GetField("code") ?? type.GetField("level") ?? type.GetField("stageCode");

    private static Dictionary<string, RowLink[]> ReadLinks()
    {
        var rowTypes = TableFields.ToDictionary(f => f.Name, f => f.FieldType.GetGenericArguments()[0], StringComparer.Ordinal);
        Type RowType(string table) => rowTypes.TryGetValue(table, out var t)
            ? t
            : throw new InvalidOperationException($"a declared link names table {table}, which the document does not have");

        var all = new Dictionary<string, RowLink[]>(StringComparer.Ordinal);
        foreach (var (table, type) in rowTypes)
        {
            var overrides = new Dictionary<string, string?>(StringComparer.Ordinal);
            for (var t = type; t != null; t = t.BaseType)
                foreach (var o in t.GetCustomAttributes<RowRefOverrideAttribute>(false)) overrides.TryAdd(o.Field, o.Table);

            var links = new List<RowLink>();
            for (var t = type; t != null; t = t.BaseType)
            {
                var fields = t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.DeclaredOnly);
                Array.Sort(fields, (a, b) => a.MetadataToken.CompareTo(b.MetadataToken));
                foreach (var f in fields)
                    foreach (var r in f.GetCustomAttributes<RowRefAttribute>(false))
                    {
                        string? target = overrides.TryGetValue(f.Name, out var o) ? o : r.Table;
                        if (target != null) links.Add(new RowLink(f, r, target, RowType(target), r.OrTable == null ? null : RowType(r.OrTable)));
                    }
            }
            all[table] = links.ToArray();
        }
        return all;
    }
}
