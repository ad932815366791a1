/*
 * Opens scenes by name and compares the developer panel types found in them with an expected set.
 * PanelsInScene does the collecting for both directions: the players' scenes must yield an empty
 * set and the developer scenes exactly their own panels. The last test checks that reloading
 * replaces the scene's objects.
 */
using Spellstroke.Content;
using Spellstroke.Content.Battle;
using Spellstroke.Content.DevTools;
using Spellstroke.Content.Lobby;
using Spellstroke.Engine.Core;
using Spellstroke.Game.DevTools;
using Spellstroke.Game.DevTools.Prototypes;
using Spellstroke.Game.Tests.World;

namespace Spellstroke.Game.Tests.DevTools;

/// <summary>Which scenes carry the developer panels, and that the developer scenes open by name.</summary>
public sealed class DeveloperScenesTests
{
    /// <summary>
    /// Detection is limited to this list. A new developer panel has to be added here, or its
    /// presence in a player's scene goes unnoticed.
    /// </summary>
    private static readonly Type[] DevTypes =
    [
        typeof(UI_Cheat), typeof(UI_TestNewLobby), typeof(UI_TestState), typeof(DragTest_Kro), typeof(DragTest_Kro1),
        typeof(AimController_Test), typeof(CameraLookAt), typeof(RadialFillCursor), typeof(VerySimpleStuff), typeof(testssss), typeof(TestCompression),
    ];

    private static HashSet<Type> PanelsInScene(TestWorld world)
    {
        world.Step(3);
        // Types are matched exactly, so a subclass is not found, and the set hides how many
        // instances there are.
        return Engine.Core.World.AllObjects().SelectMany(o => o.Components).Select(c => c.GetType()).Where(DevTypes.Contains).ToHashSet();
    }

    [Theory]
    [InlineData(LobbyContent.SceneName)]
    [InlineData(BattleContent.BattleSceneName)]
    public void The_players_scenes_carry_no_developer_panel(string scene)
    {
        var world = TestWorld.Create(o => o.OpenScene(scene));
        // Waits until the battle system exists, so the battle itself is searched and not the stage
        // before it.
        if (scene == BattleContent.BattleSceneName)
            world.Step("the battle is entered", () => GameObject.FindObjectOfType<Spellstroke.Game.Battle.Driver.BattleSystem>() != null, 600);
        Assert.Empty(PanelsInScene(world));
    }

    public static TheoryData<string, Type[]> DeveloperScenes => new()
    {
        { DevToolsContent.NewLobbySceneName, [typeof(UI_Cheat), typeof(UI_TestNewLobby)] },
        { DevToolsContent.TestBattleSceneName, [typeof(UI_TestState)] },
        {
            DevToolsContent.PrototypeSceneName,
            [typeof(DragTest_Kro), typeof(DragTest_Kro1), typeof(AimController_Test), typeof(CameraLookAt), typeof(RadialFillCursor), typeof(VerySimpleStuff), typeof(testssss), typeof(TestCompression)]
        },
    };

    [Theory]
    [MemberData(nameof(DeveloperScenes))]
    public void Each_developer_scene_opens_by_name_with_its_panels(string scene, Type[] panels)
    {
        // The lookup gets a lower-case name and must return the scene's own spelling.
        Assert.Equal(scene, ContentRegistry.FindOpenableScene(scene.ToLowerInvariant()));
        var world = TestWorld.Create(o => o.OpenScene(scene));
        // Whole sets are compared, so an unexpected panel fails the test just like a missing one.
        Assert.Equal(panels.ToHashSet(), PanelsInScene(world));
    }

    [Fact]
    public void The_reload_button_opens_Test1_again()
    {
        var world = TestWorld.Create(o => o.OpenScene(DevToolsContent.PrototypeSceneName));
        var old = TestWorld.Named<testssss>("testssss");
        old.ReloadScene();
        world.Step(2);
        // The kept reference must be dead while the name finds a live object, which tells a real
        // reload from one that did nothing.
        Assert.True(old.IsDestroyed);
        Assert.NotNull(TestWorld.Named<testssss>("testssss"));
    }
}
