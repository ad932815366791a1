namespace Spellstroke.Engine;

/// <summary>Clears every process-wide engine state (a new host, the test fixture).</summary>
public static class EngineState
{
    private static readonly List<Action> ExtraResets = new();

    /// <summary>Lets a module clear its own state on reset.</summary>
    public static void OnReset(Action reset) { if (!ExtraResets.Contains(reset)) ExtraResets.Add(reset); }

    /// <summary>Forgets scenes, objects, routines, clocks, input and systems; registered builders stay.</summary>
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
