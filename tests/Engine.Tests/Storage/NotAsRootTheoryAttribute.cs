namespace Spellstroke.Engine.Tests.Storage;

/// <summary>A table that needs an ordinary user (root ignores file permissions).</summary>
public sealed class NotAsRootTheoryAttribute : TheoryAttribute
{
    public NotAsRootTheoryAttribute()
    {
        if (Environment.IsPrivilegedProcess) Skip = "root ignores file permissions";
        else if (OperatingSystem.IsWindows()) Skip = "Unix file permissions only";
    }
}
