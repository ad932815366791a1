using Spellstroke.Engine;
using Spellstroke.Engine.Random;
using Spellstroke.Engine.Storage;
using Spellstroke.Game.Data;
using Spellstroke.Game.Skills;

namespace Spellstroke.Game.Tests.Tables;

/// <summary>Game-data fixtures: the shipped document, small documents, and a clean slate of the singletons.</summary>
internal static class TestData
{
    public static string ContentRoot => Path.Combine(AppContext.BaseDirectory, "content");

    public static string ShippedPath => Path.Combine(ContentRoot, "Data", "GameData.json");

    public static string ShippedJson => File.ReadAllText(ShippedPath);

    /// <summary>No document, fresh player and run state, no battle, activation ids at 0, a seeded random source, an empty preference store.</summary>
    public static void ResetAll(int seed = 1)
    {
        GameState.Start();
        EngineState.Reset();
        GameRandom.Seed(seed);
    }

    /// <summary>Parses and compiles a document and makes it the loaded one.</summary>
    public static GameData Install(string json)
    {
        var data = GameData.Parse(json);
        GameData.Install(data);
        return data;
    }

    /// <summary>A random source whose uniform value is always exactly 0.</summary>
    public sealed class ZeroRandom : System.Random
    {
        public override int Next(int maxValue) => 0;
        public override int Next(int minValue, int maxValue) => minValue;
        public override double NextDouble() => 0;
    }
}
