using Spellstroke.Content;
using Spellstroke.Engine.Hosting;
using Spellstroke.Engine.Random;
using Spellstroke.Engine.Storage;
using Spellstroke.Game.Data.Services;
using Spellstroke.Game.Data.Tables;

namespace Spellstroke.Soak;

/// <summary>A start of the game without a window, as the program starts it: every state fresh, the save read from the data folder, the lobby open.</summary>
public static class GameProcess
{
    /// <summary>
    /// Resets the engine and game, points the store at <paramref name="dataDir"/>, runs the start-up hook (the
    /// document, the player, the save), registers the content and opens the lobby; its first frame has run.
    /// </summary>
    /// <exception cref="GameDataException">The document cannot be used.</exception>
    public static HeadlessHost Boot(string dataDir, int seed, Action? afterReset = null)
    {
        GameState.Start();
        var host = new HeadlessHost();
        afterReset?.Invoke();
        GameRandom.Seed(seed);
        Directory.CreateDirectory(dataDir);
        DataPaths.Configure(dataDir);
        PlayerPrefs.Configure(dataDir);
        GameData.Initialize();
        ContentRegistry.RegisterAll();
        ContentRegistry.RegisterDataTemplates(GameData.Instance!);
        ContentRegistry.OpenFirstScene(ContentRegistry.DefaultScene);
        host.Step();
        return host;
    }
}
