using Spellstroke.Engine.Scenes;
using Spellstroke.Game.DevTools;
using Spellstroke.Game.DevTools.Prototypes;

namespace Spellstroke.Content.DevTools;

/// <summary>
/// The developer scenes: "NewLobby" (the lobby with the cheat and seeding panels), "TestBattle" (the battle
/// seeded and started by the test panel) and "Test1" (the prototypes). None of their panels sits in the
/// player's scenes.
/// </summary>
public static class DevToolsContent
{
    public const string NewLobbySceneName = UI_Cheat.ResetSceneName;
    public const string TestBattleSceneName = "TestBattle";
    public const string PrototypeSceneName = testssss.SceneName;

    /// <summary>The developer scenes a person may open with --scene.</summary>
    public static readonly IReadOnlyList<string> SceneNames = [NewLobbySceneName, TestBattleSceneName, PrototypeSceneName];

    /// <summary>Registers the scenes; safe to call again.</summary>
    public static void Register()
    {
        SceneManager.Register(NewLobbySceneName, NewLobbyScene.Build);
        SceneManager.Register(TestBattleSceneName, TestBattleScene.Build);
        SceneManager.Register(PrototypeSceneName, PrototypeScene.Build);
    }
}
