namespace Spellstroke.Engine.Storage;

/// <summary>The points of a save where a test may inject a fault (see <see cref="PreferenceStore.FaultAt"/>).</summary>
internal enum SaveStep
{
    /// <summary>The temporary file is created and written, not yet flushed.</summary>
    TempWritten,
    /// <summary>The current file is copied to the backup's temporary file; nothing is renamed yet.</summary>
    BackupCopied,
}
