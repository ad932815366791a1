using Spellstroke.Content;
using Spellstroke.Engine.Desktop.Audio;
using Spellstroke.Engine.Desktop.Text;
using Spellstroke.Engine.Desktop.Window;
using Spellstroke.Engine.Logging;
using Spellstroke.Engine.Random;
using Spellstroke.Engine.Scenes;
using Spellstroke.Engine.Storage;
using Spellstroke.Game.Data.Services;
using Spellstroke.Game.Data.Tables;
using Spellstroke.Game.Lint;

namespace Spellstroke.App;

internal static class Program
{
    private static int Main(string[] args)
    {
        // the game's resets and seams, before anything reads them
        GameState.Start();
        AppOptions options;
        try { options = AppOptions.Parse(args); }
        catch (ArgumentException ex)
        {
            Console.Error.WriteLine($"Spellstroke: {ex.Message}");
            Console.Error.WriteLine(AppOptions.Usage);
            return 2;
        }
        if (options.Help) { Console.WriteLine(AppOptions.Usage); return 0; }
        if (options.Lint)
        {
            ContentRegistry.RegisterAll();
            if (StartUp.TryParseShipped() is { } shipped) ContentRegistry.RegisterDataTemplates(shipped);
            return DataLint.RunCommand(options.LintPath, Console.Out);
        }

        string scene = ContentRegistry.DefaultScene;
        if (options.Scene != null)
        {
            if (ContentRegistry.FindOpenableScene(options.Scene) is not { } named)
            {
                Console.Error.WriteLine($"Spellstroke: no scene '{AppOptions.Shorten(options.Scene)}' to open; the scenes are {string.Join(", ", ContentRegistry.OpenableScenes)}");
                return 2;
            }
            scene = named;
        }
        // the options and the data folder are checked before the display, so a bad folder is told whatever the screen
        DataPaths.Configure(options.DataDir);
        string dataDir = DataPaths.DataDir;
        try
        {
            Directory.CreateDirectory(dataDir);
            Log.OpenFile(DataPaths.LogFile);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"Spellstroke: the data folder '{dataDir}' cannot be used: {ex.Message}");
            return 1;
        }
        // the methods the last start compiled are compiled ahead on a spare core
        StartUp.BeginJitProfile(dataDir);
        // the document is read and parsed on a worker while the window opens
        var readAhead = StartUp.BeginRead();
        if (WindowSystemFault() is { } noWindow)
        {
            Console.Error.WriteLine($"Spellstroke: {noWindow}");
            // the run's log says why it ended too (standard error has it already)
            Log.ToStdErr = false;
            Log.Error(noWindow);
            Log.CloseFile();
            return 1;
        }
        // the preferences and the content are set up beside the window's opening
        var settingUp = Task.Run(() =>
        {
            PlayerPrefs.Configure(dataDir);
            Log.Info($"Spellstroke starting; data folder {dataDir}");
            ContentRegistry.RegisterAll();
        });
        string? startupError = null;
        bool ready = false;
        Task<FontLibrary?>? fonts = null;
        Task? firstScene = null;
        DesktopHost host;
        try
        {
            host = new DesktopHost(new DesktopHostOptions
            {
                ExitAfterFrames = options.Frames,
                ScreenshotPath = options.Screenshot,
                Fonts = () => fonts!.GetAwaiter().GetResult(),
                // the first scene is built on a worker while the window and its device open
                WindowReady = () => firstScene!.GetAwaiter().GetResult(),
                PrepareWhile = () => !firstScene!.IsCompleted,
            });
        }
        catch (Exception ex)
        {
            settingUp.GetAwaiter().GetResult();
            Log.Error($"the window could not be opened: {ex.Message}");
            Log.CloseFile();
            return 1;
        }
        // the sound device starts beside the window's opening too; it is handed to the game after the first scene
        var audio = new MonoGameAudioBackend();
        audio.StartDevice();
        fonts = Task.Run(() => DesktopHost.OpenFonts(null));
        firstScene = Task.Run(() =>
        {
            // the start-up hook runs once, before the first scene; the game never runs on a half-loaded document
            settingUp.GetAwaiter().GetResult();
            startupError = StartUp.Run(readAhead);
            ready = startupError == null;
            if (ready) ContentRegistry.RegisterDataTemplates(GameData.Instance!);
            if (options.Seed is { } seed) GameRandom.Seed(seed);
            if (startupError != null)
            {
                StartupErrorScene.Message = startupError;
                scene = StartupErrorScene.Name;
            }
            // the scene's texts are measured with the window's fonts
            fonts.GetAwaiter().GetResult();
            ContentRegistry.OpenFirstScene(scene);
        });
        host.Audio = audio;
        host.Run();
        if (ready) PlayerPrefs.Save();
        Log.Info("Spellstroke closed");
        Log.CloseFile();
        // The host is not disposed: the process ends here, and the window, the GL device and their memory go
        // with it at once; freeing them one by one first took about 20 ms more (the sound was closed at the quit).
        if (startupError != null && options.Frames != null) return 1;
        return host.ExitCode;
    }

    // why no window can open here (no display, or SDL missing), or null
    private static string? WindowSystemFault()
    {
        try
        {
            return DesktopHost.CanShowWindows() ? null : DesktopHost.NoDisplay;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            return $"the window system (SDL) could not be loaded: {ex.Message.Split('\n')[0]}";
        }
    }
}
