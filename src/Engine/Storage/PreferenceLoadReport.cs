namespace Spellstroke.Engine.Storage;

/// <summary>
/// How a store's load went: its <see cref="Outcome"/> and the full paths of the unreadable files it left
/// behind, in the order met (the file, then its backup): each one's set-aside copy, or the file itself where
/// it could not be moved.
/// </summary>
public sealed record PreferenceLoadReport(PreferenceLoadOutcome Outcome, IReadOnlyList<string> Kept)
{
    /// <summary>Read as saved, nothing set aside.</summary>
    public static readonly PreferenceLoadReport AsSaved = new(PreferenceLoadOutcome.AsSaved, []);
}
