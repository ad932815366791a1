using Spellstroke.Content.Battle;
using Spellstroke.Content.DevTools;
using Spellstroke.Content.Drops;
using Spellstroke.Content.Lobby;
using Spellstroke.Content.Skills;
using Spellstroke.Content.Units;
using Spellstroke.Engine.Scenes;
using Spellstroke.Game.Data.Tables;
using Spellstroke.Game.Screens.Framework;

namespace Spellstroke.Content;

/// <summary>Registers every scene and object template the program can open.</summary>
public static class ContentRegistry
{
    /// <summary>The first scene: the lobby.</summary>
    public const string DefaultScene = LobbyContent.SceneName;

    /// <summary>The scenes a person may open by name: the player's, the galleries and the developer scenes (not the error screen, the transition or the test entry).</summary>
    public static readonly IReadOnlyList<string> OpenableScenes =
        [LobbyContent.SceneName, BattleContent.BattleSceneName, GalleryScene.Name, DemoScene.Name, .. DevToolsContent.SceneNames];

    /// <summary>The openable scene of that name, in any case; null when there is none.</summary>
    public static string? FindOpenableScene(string name) =>
        OpenableScenes.FirstOrDefault(s => string.Equals(s, name.Trim(), StringComparison.OrdinalIgnoreCase));

    /// <summary>Safe to call more than once (a later registration replaces the earlier one).</summary>
    public static void RegisterAll()
    {
        SceneManager.Register(DemoScene.Name, DemoScene.Build);
        SceneManager.Register(StartupErrorScene.Name, StartupErrorScene.Build);
        SceneManager.Register(GalleryScene.Name, GalleryScene.Build);
        UnitContent.Register();
        BattleContent.Register();
        SkillContent.Register();
        DropContent.Register();
        LobbyContent.Register();
        DevToolsContent.Register();
    }

    /// <summary>Templates named by the loaded game data (block outlines).</summary>
    public static void RegisterDataTemplates(GameData data)
    {
        UnitContent.RegisterBlockOutlines(data);
        DropContent.RegisterEquipmentDrops(data);
    }

    /// <summary>Opens the first scene; "Battle" (from the command line) is entered as the world map enters stage 1, without its stamina.</summary>
    public static void OpenFirstScene(string scene)
    {
        if (scene == BattleContent.BattleSceneName) BattleContent.EnterStage(1);
        else SceneManager.LoadSceneNow(scene);
        Spellstroke.Game.Screens.Framework.SaveNotice.Install();
    }
}
