using Spellstroke.Engine.Core;
using Spellstroke.Engine.Primitives;
using Spellstroke.Engine.Rendering;
using Spellstroke.Engine.Scenes;
using Spellstroke.Game.Screens.Lobby.World;

namespace Spellstroke.Content.Battle;

/// <summary>The battle's scenes ("Battle", "DoorAsync") and the templates they load by path.</summary>
public static class BattleContent
{
    public const string BattleSceneName = "Battle";
    public const string DoorSceneName = "DoorAsync";

    /// <summary>An empty scene standing for the world map when a stage is entered from the command line.</summary>
    public const string EntrySceneName = "BattleEntry";

    /// <summary>Registers the scenes and templates; safe to call again (later registrations replace earlier ones).</summary>
    public static void Register()
    {
        SceneManager.Register(BattleSceneName, BattleScene.Build);
        SceneManager.Register(DoorSceneName, DoorAsyncScene.Build);
        SceneManager.Register(EntrySceneName, BuildEntry);
        BattleTemplates.Register();
        Screens.ClearFlowScreens.Register();
    }

    /// <summary>
    /// Enters floor 1 of a stage the way the world map does (without spending stamina): the run state is
    /// reset and "DoorAsync" carries the active scene away and "Battle" in. With no scene loaded, an empty
    /// stand-in scene is opened first so the transition has something to unload. Needs the game data loaded.
    /// </summary>
    public static void EnterStage(int stage)
    {
        if (SceneManager.SceneCount == 0) SceneManager.LoadSceneNow(EntrySceneName);
        StageEntry.Begin(stage);
    }

    private static void BuildEntry(Scene scene)
    {
        var cam = new GameObject("Entry Camera") { Tag = Camera.MainCameraTag };
        cam.Transform.LocalPosition = new System.Numerics.Vector3(0, 0, -10);
        cam.AddComponent<Camera>().BackgroundColor = Color.Black;
    }
}
