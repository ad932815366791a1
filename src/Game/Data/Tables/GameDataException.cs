namespace Spellstroke.Game.Data.Tables;

/// <summary>
/// The game-data document cannot be used: unreadable, malformed, or a formula or AI graph that does not
/// compile. The message names the document, the table, the row (index and key), the field and the problem,
/// e.g. <c>Data/GameData: Props row 3 (code 1001), field f2: formula without '='</c>.
/// </summary>
public sealed class GameDataException : Exception
{
    public GameDataException(string document, string? table, int? row, string? rowKey, string? field, string problem, Exception? inner = null)
        : base(Compose(document, table, row, rowKey, field, problem), inner)
    {
        Document = document;
        Table = table;
        Row = row;
        RowKey = rowKey;
        Field = field;
        Problem = problem;
    }

    /// <summary>The resource path or file of the document.</summary>
    public string Document { get; }
    /// <summary>The table's JSON key, when the problem lies in one.</summary>
    public string? Table { get; }
    /// <summary>The row's index in its table (0-based).</summary>
    public int? Row { get; }
    /// <summary>How the row is keyed ("code 1001", "level 3"), when known.</summary>
    public string? RowKey { get; }
    public string? Field { get; }
    public string Problem { get; }

    /// <summary>"Props row 3 (code 1001), field f2" without the document, or "" when no table is known.</summary>
    public string Where => Locate(Table, Row, RowKey, Field);

    internal static string Locate(string? table, int? row, string? rowKey, string? field)
    {
        if (table == null) return field == null ? "" : "field " + field;
        var text = table;
        if (row != null) text += $" row {row}";
        if (rowKey != null) text += row != null ? $" ({rowKey})" : $" {rowKey}";
        if (field != null) text += $", field {field}";
        return text;
    }

    private static string Compose(string document, string? table, int? row, string? rowKey, string? field, string problem)
    {
        var where = Locate(table, row, rowKey, field);
        return where.Length == 0 ? $"{document}: {problem}" : $"{document}: {where}: {problem}";
    }
}
