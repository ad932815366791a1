namespace Spellstroke.Engine.Storage;

/// <summary>The file form of the preference store: one map per value kind.</summary>
internal sealed class PreferencesDocument
{
    public Dictionary<string, string>? strings = new();
    public Dictionary<string, int>? ints = new();
    public Dictionary<string, float>? floats = new();
}
