namespace Spellstroke.Soak;

/// <summary>One kill: the saves its child reported before it, and how long after the first of them it came.</summary>
internal sealed record KillRecord(int Kill, int SavesReported, TimeSpan AfterFirstSave);
