namespace Spellstroke.Engine.Storage;

/// <summary>What a preference store began with when it read its file (see <see cref="PreferenceLoadReport"/>).</summary>
public enum PreferenceLoadOutcome
{
    /// <summary>The file as saved, or nothing when nothing was saved yet.</summary>
    AsSaved,
    /// <summary>The file was missing or unreadable and its backup was read instead.</summary>
    FromBackup,
    /// <summary>Nothing could be read: the store began empty.</summary>
    StartedEmpty,
}
