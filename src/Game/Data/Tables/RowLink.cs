using System.Reflection;
using Spellstroke.Engine.Devices;

namespace Spellstroke.Game.Data.Tables;

/// <summary>
/// A field of a table's rows that names rows of another table, as <see cref="RowRefAttribute"/> declares it
/// (retargeted by <see cref="RowRefOverrideAttribute"/> where a derived record says so). Read once per table
/// by <see cref="GameData.LinksOf"/>.
/// </summary>
internal sealed class RowLink
{
    private readonly FieldInfo _field;
    private readonly FieldInfo? _when;
    private readonly RowRefAttribute _ref;

    internal RowLink(FieldInfo field, RowRefAttribute declared, string table, Type targetRow, Type? orRow)
    {
        _field = field;
        _ref = declared;
        Table = table;
        if (field.FieldType != typeof(int)) throw Wrong(field, "is not an int");
        CheckKey(field, table, targetRow, declared.Key);
        if (declared.OrTable != null) CheckKey(field, declared.OrTable, orRow!, declared.OrKey);
        if (declared.When != null)
        {
            string name = declared.When.Replace("{0}", field.Name, StringComparison.Ordinal);
            _when = field.DeclaringType!.GetField(name) ?? throw Wrong(field, $"depends on {name}, which its row does not have");
            foreach (var value in new[] { declared.Is, declared.IsNot })
                if (value != null && value.GetType() != _when.FieldType) throw Wrong(field, $"compares {name} with a {value.GetType().Name}");
        }
        else if (declared.Is != null || declared.IsNot != null) throw Wrong(field, "has a value to compare but no field to compare it with");
    }

    /// <summary>The field's name in the document.</summary>
    public string Field => _field.Name;

    /// <summary>The table whose rows it names.</summary>
    public string Table { get; }

    /// <summary>The field of <see cref="Table"/>'s rows that its value is matched against.</summary>
    public string Key => _ref.Key;

    /// <summary>The table that may hold the value instead (<see cref="RowRefAttribute.OrTable"/>), or null.</summary>
    public string? OrTable => _ref.OrTable;

    /// <summary>The field of <see cref="OrTable"/>'s rows that the value may match.</summary>
    public string OrKey => _ref.OrKey;

    /// <summary>The row's value of the field.</summary>
    public int Value(object row) => (int)_field.GetValue(row)!;

    /// <summary>Whether the row's value must name a row: not an optional 0, and the row's condition holds.</summary>
    public bool Holds(object row)
    {
        if (_ref.Optional && Value(row) == 0) return false;
        if (_when == null) return true;
        var v = _when.GetValue(row);
        if (_ref.Is != null && !Equals(v, _ref.Is)) return false;
        return _ref.IsNot == null || !Equals(v, _ref.IsNot);
    }

    /// <summary>The finding for a value that names no row.</summary>
    public string Problem(int value)
    {
        string note = _ref.Note == null ? "" : $" ({_ref.Note})";
        string target = Key == "code" ? Table : $"{Table} ({Key})";
        string or = OrTable == null ? "" : $" and no {OrTable}'s {OrKey}";
        return $"{Field} {value}{note} names no {target} row{or}";
    }

    private static void CheckKey(FieldInfo field, string table, Type row, string key)
    {
        var f = row.GetField(key) ?? throw Wrong(field, $"names table {table}, whose rows have no field {key}");
        if (f.FieldType != typeof(int)) throw Wrong(field, $"names table {table} by {key}, which is not an int");
    }

    private static InvalidOperationException Wrong(FieldInfo field, string problem) =>
        new($"{field.DeclaringType!.Name}.{field.Name}: the declared link {problem}");
}
