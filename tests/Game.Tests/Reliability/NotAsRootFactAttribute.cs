namespace Spellstroke.Game.Tests.Reliability;

/// <summary>A test that needs an ordinary user (root ignores file permissions).</summary>
public sealed class NotAsRootFactAttribute : FactAttribute
{
    public NotAsRootFactAttribute()
    {
        if (Environment.IsPrivilegedProcess) Skip = "root ignores file permissions";
        else if (OperatingSystem.IsWindows()) Skip = "Unix file permissions only";
    }
}
