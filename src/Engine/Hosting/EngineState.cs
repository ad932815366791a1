using Spellstroke.Engine.Animations;
using Spellstroke.Engine.Audio;
using Spellstroke.Engine.Core;
using Spellstroke.Engine.Devices;
using Spellstroke.Engine.Physics;
using Spellstroke.Engine.Rendering;
using Spellstroke.Engine.Routines;
using Spellstroke.Engine.Scenes;
using Spellstroke.Engine.Storage;
using Spellstroke.Engine.Timing;
using Spellstroke.Engine.UI;

namespace Spellstroke.Engine.Hosting;

/// <summary>Clears every process-wide engine state (a new host, the test fixture).</summary>
public static class EngineState
{
    private static readonly List<Action> ExtraResets = new();

    /// <summary>Lets a module outside the engine clear its own state on reset (after the engine's own).</summary>
    public static void OnReset(Action reset) { if (!ExtraResets.Contains(reset)) ExtraResets.Add(reset); }

    /// <summary>
    /// Forgets scenes, objects, routines, clocks, input, systems, the preference store (an empty one in memory
    /// takes its place) and the data folder setting; registered builders and the resource loader's files stay.
    /// </summary>
    public static void Reset()
    {
        World.Reset();
        SceneManager.Reset();
        RoutineRunner.Reset();
        Time.Reset();
        Input.Reset();
        Screen.Reset();
        GameLoop.Reset();
        Layers.ResetNames();
        RenderList.ResetSources();
        UISystem.Reset();
        PhysicsWorld.Reset();
        AudioSystem.ResetState();
        AnimationSystem.ResetState();
        SoundGroups.ResetPlays();
        SoundGroupSources.Reset();
        PaletteComposer.Clear();
        Camera.ResetList();
        PlayerPrefs.ResetState();
        DataPaths.ResetState();
        foreach (var r in ExtraResets.ToArray()) r();
    }

    /// <summary>Also forgets registered scene and template builders.</summary>
    public static void ResetAll()
    {
        Reset();
        SceneManager.ResetRegistry();
        Templates.ResetRegistry();
    }
}
