using Spellstroke.Engine.Devices;

namespace Spellstroke.Game.Data.Tables;

/// <summary>
/// Declares that an integer field of a table's record names a row of another table: the first row of
/// <see cref="Table"/> whose <see cref="Key"/> equals the field's value. On a declaration of several fields it
/// applies to each. The data lint checks every declared link.
/// </summary>
[AttributeUsage(AttributeTargets.Field, AllowMultiple = true)]
public sealed class RowRefAttribute : Attribute
{
    public RowRefAttribute(string table) => Table = table;

    /// <summary>The target table, by its key in the document.</summary>
    public string Table { get; }

    /// <summary>The field of the target's rows that the value is matched against.</summary>
    public string Key { get; set; } = "code";

    /// <summary>Whether 0 means no row (and so is no broken link).</summary>
    public bool Optional { get; set; }

    /// <summary>A field of the same row that says whether the link holds (with <see cref="Is"/> or <see cref="IsNot"/>); "{0}" stands for this field's name.</summary>
    public string? When { get; set; }

    /// <summary>The link holds only while <see cref="When"/> has this value.</summary>
    public object? Is { get; set; }

    /// <summary>The link holds only while <see cref="When"/> has another value than this.</summary>
    public object? IsNot { get; set; }

    /// <summary>Words a finding adds in brackets after the value.</summary>
    public string? Note { get; set; }

    /// <summary>A second table whose <see cref="OrKey"/> values also satisfy the link.</summary>
    public string? OrTable { get; set; }

    /// <summary>The field of <see cref="OrTable"/>'s rows that the value may match instead.</summary>
    public string OrKey { get; set; } = "code";
}
