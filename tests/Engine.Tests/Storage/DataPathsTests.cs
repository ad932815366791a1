/*
 * Checks the order in which the data folder is chosen: the engine's own variable, then
 * XDG_DATA_HOME, then HOME, with Configure overriding them all. Environment variables belong to
 * the whole process, so each test instance saves them on creation and Dispose puts them back.
 */
using Spellstroke.Engine.Storage;

namespace Spellstroke.Engine.Tests.Storage;

public sealed class DataPathsTests : IDisposable
{
    private static readonly string[] Variables = [DataPaths.EnvironmentVariable, "XDG_DATA_HOME", "HOME"];
    private readonly Dictionary<string, string?> _saved = Variables.ToDictionary(v => v, Environment.GetEnvironmentVariable);

    public void Dispose()
    {
        // A null value removes the variable, so one that was unset before is unset again.
        foreach (var (name, value) in _saved) Environment.SetEnvironmentVariable(name, value);
        DataPaths.ResetState();
    }

    [Theory]
    [InlineData("/data/own", "/data/xdg", "/home/p", "/data/own")]
    [InlineData(null, "/data/xdg", "/home/p", "/data/xdg/spellstroke")]
    [InlineData("", "relative/xdg", "/home/p", "/home/p/.local/share/spellstroke")]
    [InlineData(null, null, "/home/p", "/home/p/.local/share/spellstroke")]
    public void The_data_folder_follows_the_environment_in_order(string? own, string? xdg, string home, string expected)
    {
        Environment.SetEnvironmentVariable(DataPaths.EnvironmentVariable, own);
        Environment.SetEnvironmentVariable("XDG_DATA_HOME", xdg);
        Environment.SetEnvironmentVariable("HOME", home);

        Assert.Equal(expected, DataPaths.DataDir);
        Assert.Equal(Path.Combine(expected, "spellstroke.log"), DataPaths.LogFile);

        // A configured folder is used as given, and null hands the choice back to the environment.
        DataPaths.Configure("/chosen/dir");
        Assert.Equal("/chosen/dir", DataPaths.DataDir);
        DataPaths.Configure(null);
        Assert.Equal(expected, DataPaths.DataDir);
    }
}
