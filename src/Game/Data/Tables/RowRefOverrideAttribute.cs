namespace Spellstroke.Game.Data.Tables;

/// <summary>
/// On a record type: the link that a base type declares on <see cref="Field"/> (<see cref="RowRefAttribute"/>)
/// names rows of <see cref="Table"/> in this type's table instead; a null table makes the field no link here.
/// </summary>
[AttributeUsage(AttributeTargets.Class, AllowMultiple = true, Inherited = false)]
public sealed class RowRefOverrideAttribute : Attribute
{
    public RowRefOverrideAttribute(string field, string? table)
    {
        Field = field;
        Table = table;
    }

    /// <summary>The inherited field.</summary>
    public string Field { get; }

    /// <summary>The table its value names here, or null when it names none.</summary>
    public string? Table { get; }
}
