using System.Numerics;
using Spellstroke.Engine;

namespace Spellstroke.Game.Tests.Effects;

/// <summary>A behaviour that only hosts routines.</summary>
public sealed class RoutineHost : Behaviour
{
}

internal static class EffectsTestKit
{
    public static RoutineHost NewHost(string name = "host") => new GameObject(name).AddComponent<RoutineHost>();

    public static GameObject NewUiObject(string name) => new(name, transform: new RectTransform());

    private static readonly Texture Sheet = new("sheet", 64, 64);

    /// <summary>Frames told apart by their width in pixels (1, 2, 3...).</summary>
    public static List<Sprite> Frames(int count, string prefix = "f") =>
        Enumerable.Range(0, count)
            .Select(i => new Sprite($"{prefix}{i}", Sheet, new Rect(0, 0, i + 1, 4), new Vector2(0.5f, 0.5f)))
            .ToList();

    /// <summary>Steps until the routine ends; the number of frames it took, or -1 if it did not end within the limit.</summary>
    public static int FramesUntilDone(HeadlessHost host, Coroutine co, int limit = 64)
    {
        for (int i = 0; i < limit; i++)
        {
            if (co.IsDone) return i;
            host.Step();
        }
        return co.IsDone ? limit : -1;
    }
}
