namespace Spellstroke.Soak;

/// <summary>What the kills came to: each kill survived, or the first fault.</summary>
internal sealed class KillResult
{
    public List<KillRecord> Kills { get; } = new();

    /// <summary>The first fault line, if any; the kills stop there.</summary>
    public string? Fault { get; set; }

    /// <summary>Restarts that loaded a newer save than the last one reported (a save on the disk before its report).</summary>
    public int Newer { get; set; }

    public TimeSpan Wall { get; set; }
}
