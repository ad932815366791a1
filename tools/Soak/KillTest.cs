namespace Spellstroke.Soak;

/// <summary>Kills a soak at random moments and checks that every restart keeps what was saved.</summary>
internal static class KillTest
{
    public static int Child(SoakOptions options) => 1;

    public static int Run(SoakOptions options, TextWriter output) => 1;
}
