/*
 * Rebuilds a JSON reader failure as a GameDataException that names table, row and field. Parse in
 * the same class calls FromJson with the exception and the full text. FromJson splits the
 * exception's path into steps, parses the text again, and lets Walk follow those steps through the
 * document and the record types together. If Accepts finds that the element there cannot fit the
 * wanted type, Describe and Found word the mismatch; otherwise the reader's own reason, trimmed by
 * Plain, is used. RowKeyOf adds the row's key where it can be read.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using Spellstroke.Engine.Json;
using Spellstroke.Engine.Primitives;

namespace Spellstroke.Game.Data.Tables;

public sealed partial class GameData
{
    /// <summary>
    /// Text whose only oddities are comments or trailing commas still parses here, so it gets a
    /// message about its path and value instead of "not valid JSON".
    /// </summary>
    private static readonly JsonDocumentOptions LenientDocument = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
    };

    /// <summary>
    /// Turns a reader error into table, row and field from its JSON path ("$.Props[3].f2"), and its problem
    /// into the document's words: what the field wants and what the document has there, or where the text
    /// stops being JSON.
    /// </summary>
    internal static GameDataException FromJson(JsonDataException ex, string json, string document)
    {
        // For "$.Props[3].f2" this gives table Props, row 3 and field f2. Each part depends on the
        // one before: without a numeric second step there is no row, and without a row no field is
        // named.
        var steps = PathSteps(ex.Path);
        string? table = steps.Count > 0 ? steps[0] as string : null;
        int? row = steps.Count > 1 && steps[1] is int r ? r : null;
        string? field = row != null && steps.Count > 2 ? FieldText(steps, 2) : null;
        string line = ex.Line is { } l ? $" (line {l})" : "";

        JsonDocument doc;
        try
        {
            // The second parse tells broken syntax from a wrong value. When it fails, table, row
            // and field are left null and only the position in the text is reported.
            doc = JsonDocument.Parse(json, LenientDocument);
        }
        catch (JsonException syntax)
        {
            string at = syntax.LineNumber is { } n ? $" at line {n + 1}, byte {syntax.BytePositionInLine + 1}" : "";
            return new GameDataException(document, null, null, null, null, $"not valid JSON{at}: {Plain(syntax.Message)}", ex);
        }

        // Elements read from the document are valid only until it is disposed, so the problem and
        // row key are turned into strings inside this block.
        using (doc)
        {
            string? rowKey = null;
            string problem;
            // Both halves must hold before a mismatch is worded: the path was followed to its end,
            // and the element there is unfit for the type. If the element looks acceptable, a
            // "wants, found" text would mislead, so the reader's reason is used.
            if (Walk(doc.RootElement, typeof(GameData), steps) is { } at && !Accepts(at.Wanted, at.Element))
            {
                // The number of steps tells the level: none is the document, one a table, two with
                // a row index the row itself, and anything else a value inside a row, such as
                // "wants a number, found true".
                string what = steps.Count switch
                {
                    0 => "the document wants an object of tables",
                    1 => "wants an array of rows",
                    2 when row != null => "wants an object of fields",
                    _ => "wants " + Describe(at.Wanted, at.Element),
                };
                problem = $"{what}, found {Found(at.Element)}{line}";
            }
            else
            {
                problem = Plain(ex.Reason) + line;
            }
            // The key is looked up only for a known table whose row index lies inside the array;
            // otherwise rowKey stays null and the row is named by its index alone.
            if (table != null && row != null && TableFields.FirstOrDefault(f => f.Name == table) is { } tf
                && doc.RootElement.TryGetProperty(table, out var rows) && rows.ValueKind == JsonValueKind.Array
                && row < rows.GetArrayLength())
                rowKey = RowKeyOf(tf.FieldType.GetGenericArguments()[0], rows[row.Value], field);
            return new GameDataException(document, table, row, rowKey, field, problem, ex);
        }
    }

    /// <summary>"$.Props[3].f2" or "$['Props'][3]" as ["Props", 3, "f2"].</summary>
    private static List<object> PathSteps(string? path)
    {
        var steps = new List<object>();
        if (string.IsNullOrEmpty(path) || path[0] != '$') return steps;
        int i = 1;
        while (i < path.Length)
        {
            if (path[i] == '.')
            {
                // A plain name runs to the next dot, bracket or the end. In "$.Props[3].f2" the
                // name starting at 2 ends at the bracket at 7, and f2 runs to the end.
                int end = path.IndexOfAny(['.', '['], i + 1);
                if (end < 0) end = path.Length;
                steps.Add(path[(i + 1)..end]);
                i = end;
            }
            else if (path[i] == '[' && i + 1 < path.Length && path[i + 1] == '\'')
            {
                int end = path.IndexOf("']", i + 2, StringComparison.Ordinal);
                if (end < 0) break;
                steps.Add(path[(i + 2)..end]);
                i = end + 2;
            }
            else if (path[i] == '[')
            {
                int end = path.IndexOf(']', i);
                // NumberStyles.None admits digits only, so an index is never negative. Text that
                // cannot be read as an index ends the loop, and the steps gathered so far are
                // kept.
                if (end < 0 || !int.TryParse(path.AsSpan(i + 1, end - i - 1), NumberStyles.None, CultureInfo.InvariantCulture, out int n)) break;
                steps.Add(n);
                i = end + 1;
            }
            else break;
        }
        return steps;
    }

    /// <summary>
    /// Joins the steps from the given position back into a path: "list", 2, "x" becomes
    /// "list[2].x", with no dot before the first name.
    /// </summary>
    private static string FieldText(List<object> steps, int from)
    {
        var text = "";
        for (int i = from; i < steps.Count; i++)
            text += steps[i] is int n ? $"[{n}]" : (text.Length == 0 ? "" : ".") + steps[i];
        return text;
    }

    /// <summary>The element at the path and the type the reader wanted there, or null when either is lost on the way.</summary>
    private static (JsonElement Element, Type Wanted)? Walk(JsonElement at, Type type, List<object> steps)
    {
        foreach (var step in steps)
        {
            // Unwrapping happens at the start of a step, so the type returned after the last step
            // may still be nullable. Accepts relies on that to judge a null.
            type = Nullable.GetUnderlyingType(type) ?? type;
            var info = JsonSetup.Options.GetTypeInfo(type);
            if (step is int index)
            {
                if (info.Kind != JsonTypeInfoKind.Enumerable || at.ValueKind != JsonValueKind.Array || index >= at.GetArrayLength()) return null;
                at = at[index];
                type = info.ElementType!;
            }
            else
            {
                var name = (string)step;
                if (at.ValueKind != JsonValueKind.Object || !at.TryGetProperty(name, out var next)) return null;
                // A dictionary takes any key and leads to its value type, while an object must
                // have a property of exactly this name. Lists are entered by index only.
                if (info.Kind == JsonTypeInfoKind.Dictionary) type = info.ElementType!;
                else if (info.Kind == JsonTypeInfoKind.Object && info.Properties.FirstOrDefault(p => p.Name == name) is { } p) type = p.PropertyType;
                else return null;
                at = next;
            }
        }
        return (at, type);
    }

    /// <summary>Whether the reader takes this kind of value for the type (the value itself may still be wrong).</summary>
    private static bool Accepts(Type type, JsonElement e)
    {
        var t = Nullable.GetUnderlyingType(type) ?? type;
        // Null fits reference types and nullable value types; t differs from type only when a
        // Nullable was unwrapped.
        if (e.ValueKind == JsonValueKind.Null) return !t.IsValueType || t != type;
        if (t == typeof(string)) return e.ValueKind == JsonValueKind.String;
        if (t == typeof(bool)) return e.ValueKind is JsonValueKind.True or JsonValueKind.False;
        // An enum is checked against the range of its underlying type, not its named members, so
        // an undefined number within that range passes.
        if (t.IsEnum) return e.ValueKind == JsonValueKind.Number && InRange(Enum.GetUnderlyingType(t), e.GetRawText());
        if (Integers.ContainsKey(t))
        {
            // Integers may also be written as quoted text, so both 12 and "12" pass for an int.
            string? text = e.ValueKind == JsonValueKind.Number ? e.GetRawText() : e.ValueKind == JsonValueKind.String ? e.GetString() : null;
            return text != null && InRange(t, text);
        }
        if (t == typeof(float) || t == typeof(double) || t == typeof(decimal))
            return e.ValueKind == JsonValueKind.Number
                   || (e.ValueKind == JsonValueKind.String && (double.TryParse(e.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out _)
                                                               || e.GetString() is "NaN" or "Infinity" or "-Infinity"));
        // Types of another kind pass here, which makes FromJson fall back on the reader's reason.
        var kind = JsonSetup.Options.GetTypeInfo(t).Kind;
        return kind switch
        {
            JsonTypeInfoKind.Enumerable => e.ValueKind == JsonValueKind.Array,
            JsonTypeInfoKind.Object or JsonTypeInfoKind.Dictionary => e.ValueKind == JsonValueKind.Object,
            _ => true,
        };
    }

    /// <summary>The integer types a record may hold, with their ranges.</summary>
    private static readonly Dictionary<Type, (decimal Min, decimal Max)> Integers = new()
    {
        [typeof(int)] = (int.MinValue, int.MaxValue), [typeof(long)] = (long.MinValue, long.MaxValue),
        [typeof(short)] = (short.MinValue, short.MaxValue), [typeof(sbyte)] = (sbyte.MinValue, sbyte.MaxValue),
        [typeof(uint)] = (uint.MinValue, uint.MaxValue), [typeof(ulong)] = (ulong.MinValue, ulong.MaxValue),
        [typeof(ushort)] = (ushort.MinValue, ushort.MaxValue), [typeof(byte)] = (byte.MinValue, byte.MaxValue),
    };

    /// <summary>
    /// Decimal holds the limits of long and ulong exactly, so one comparison serves all the types.
    /// Fractions and exponents such as 1.5 or 1e3 fail to parse, as do numbers too big for decimal,
    /// and count as out of range.
    /// </summary>
    private static bool InRange(Type t, string text) =>
        Integers.TryGetValue(t, out var range)
        && decimal.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var v)
        && v >= range.Min && v <= range.Max;

    /// <summary>What a field of the type holds, in the document's words; an integer's range when the value is a whole number beyond it.</summary>
    private static string Describe(Type type, JsonElement found)
    {
        var t = Nullable.GetUnderlyingType(type) ?? type;
        if (t == typeof(string)) return "a string";
        if (t == typeof(bool)) return "true or false";
        if (t == typeof(float) || t == typeof(double) || t == typeof(decimal)) return "a number";
        if (t.IsEnum)
        {
            // Each member is shown as number and name, such as "0 Gold, 1 Potion"; the list stops
            // after twelve.
            var values = Enum.GetValues(t).Cast<object>()
                .Select(v => Convert.ToInt64(v, CultureInfo.InvariantCulture).ToString(CultureInfo.InvariantCulture) + " " + v)
                .ToList();
            return "a whole number (" + string.Join(", ", values.Take(12)) + (values.Count > 12 ? ", ..." : "") + ")";
        }
        // The range is given only when it explains the failure: 3000000000 for an int gets the
        // limits, while 1.5 gets just "a whole number".
        if (Integers.TryGetValue(t, out var range))
            return found.ValueKind == JsonValueKind.Number && IsWhole(found.GetRawText())
                ? string.Create(CultureInfo.InvariantCulture, $"a whole number from {range.Min} to {range.Max}")
                : "a whole number";
        // Color and Rect come before the general answer so that the message can name their parts.
        if (t == typeof(Color)) return "an object of numbers R, G, B, A";
        if (t == typeof(Rect)) return "an object of numbers X, Y, Width, Height";
        return JsonSetup.Options.GetTypeInfo(t).Kind == JsonTypeInfoKind.Enumerable ? "an array" : "an object";
    }

    /// <summary>A value as the document has it: strings quoted (long ones cut), numbers as written, containers by kind.</summary>
    private static string Found(JsonElement e)
    {
        switch (e.ValueKind)
        {
            case JsonValueKind.Object: return "an object";
            case JsonValueKind.Array: return "an array";
            case JsonValueKind.String:
                var s = e.GetString() ?? "";
                // A string over 40 characters keeps 37 plus three dots, 40 in total. Serializing
                // adds the quotes and escapes line breaks.
                return JsonSerializer.Serialize(s.Length > 40 ? s[..37] + "..." : s, JsonSetup.Options);
            default: return e.GetRawText();
        }
    }

    /// <summary>
    /// Expects the raw text of a JSON number: -5 is whole, while 1.0 and 1e3 are not, whatever
    /// their value.
    /// </summary>
    private static bool IsWhole(string number) => number.Length > 0 && number.TrimStart('-').All(char.IsAsciiDigit);

    /// <summary>The row's key as <see cref="RowKey"/> gives it, read from the document; null when the key itself is the bad field or unreadable.</summary>
    private static string? RowKeyOf(Type record, JsonElement row, string? badField)
    {
        if (row.ValueKind != JsonValueKind.Object) return null;
        // The order must match KeyField, or a row would be named differently here than by RowKey
        // after loading.
        var key = record.GetField("code") ?? record.GetField("level") ?? record.GetField("stageCode");
        if (key == null || key.Name == badField || !row.TryGetProperty(key.Name, out var v)) return null;
        if (key.FieldType == typeof(string)) return v.ValueKind == JsonValueKind.String ? $"{key.Name} \"{v.GetString()}\"" : null;
        // A key that is a fraction or does not fit an int gives null, since TryGetInt32 refuses
        // it.
        return v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int n) ? $"{key.Name} {n.ToString(CultureInfo.InvariantCulture)}" : null;
    }

    /// <summary>A reader message without the serializer's own "Path: … | LineNumber: …" tail and our " at $…" suffix.</summary>
    private static string Plain(string message)
    {
        // " Path: " is tried first because the line number follows it in the tail; cutting at the
        // later marker would leave the path behind.
        int tail = message.IndexOf(" Path: ", StringComparison.Ordinal);
        if (tail < 0) tail = message.IndexOf(" LineNumber: ", StringComparison.Ordinal);
        if (tail >= 0) message = message[..tail];
        int at = message.LastIndexOf(" at $", StringComparison.Ordinal);
        if (at >= 0) message = message[..at];
        // One line: a bad literal is quoted with whatever followed it, line breaks included.
        message = string.Join(' ', message.Split((char[])['\r', '\n', '\t'], StringSplitOptions.RemoveEmptyEntries));
        return message.TrimEnd().TrimEnd('.');
    }
}
