using System.Text.Json;

namespace Spellstroke.Engine.Json;

/// <summary>
/// A JSON document that could not be read into its record. The message names the document, what went wrong,
/// the member path and the line (1-based) where reading stopped.
/// </summary>
public sealed class JsonDataException : JsonException
{
    public JsonDataException(string document, string reason, string? path, long? lineNumber, long? bytePositionInLine, Exception? inner)
        : base($"{document}: {reason}", path, lineNumber, bytePositionInLine, inner)
    {
        Document = document;
        Reason = reason;
    }

    /// <summary>The name the caller gave the document (a resource path, a file), or a stand-in naming the record type.</summary>
    public string Document { get; }

    /// <summary>The message without the document's name.</summary>
    public string Reason { get; }

    /// <summary>The 1-based line, when known.</summary>
    public long? Line => LineNumber + 1;
}
