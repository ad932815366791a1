using Spellstroke.Engine;

namespace Spellstroke.Content;

/// <summary>Registers every scene and object template the program can open.</summary>
public static class ContentRegistry
{
    public const string DefaultScene = DemoScene.Name;

    /// <summary>Safe to call more than once (a later registration replaces the earlier one).</summary>
    public static void RegisterAll()
    {
        SceneManager.Register(DemoScene.Name, DemoScene.Build);
        SceneManager.Register(StartupErrorScene.Name, StartupErrorScene.Build);
    }
}
