namespace Spellstroke.Engine.Storage;

/// <summary>
/// How the store's saves have gone: <see cref="Error"/> says why the last one failed (null when it worked or
/// none was tried), <see cref="FailedInARow"/> counts the failed saves since the last one that worked, and
/// <see cref="FailureStreak"/> numbers the runs of failures (1 for the first run, 2 for the next after a save
/// that worked, ...), so a watcher that looks only now and then still tells a new run from the same one.
/// </summary>
public readonly record struct PreferenceWriteStatus(string? Error, int FailedInARow, int FailureStreak)
{
    public bool Failed => Error is not null;
}
