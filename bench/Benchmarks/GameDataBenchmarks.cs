using System.Text.Json;
using BenchmarkDotNet.Attributes;
using Spellstroke.Game.Data.Formula;
using Spellstroke.Game.Data.Tables;

namespace Spellstroke.Benchmarks;

/// <summary>
/// Start-up of the shipped game-data document: our load (read, parse with the engine's JSON setup, compile
/// every formula and AI graph) against a bare System.Text.Json parse of the same file into the same records
/// (public fields, no compile). Target: start-up within 1.5 times the bare parse.
/// </summary>
[MemoryDiagnoser]
public class GameDataBenchmarks
{
    private static readonly JsonSerializerOptions Bare = new() { IncludeFields = true };
    private string _path = "";

    [GlobalSetup]
    public void Setup()
    {
        _path = FindDocument();
        // Both must see the same rows.
        var ours = GameData.Parse(File.ReadAllText(_path));
        var bare = JsonSerializer.Deserialize<GameData>(File.ReadAllText(_path), Bare)!;
        if (ours.Props.Count != bare.Props.Count || ours.AI_Graphs.Count != bare.AI_Graphs.Count || ours.Strs.Count != bare.Strs.Count)
            throw new InvalidOperationException("the two readers disagree on the document");
    }

    [Benchmark(Baseline = true)]
    public GameData BareParse() => JsonSerializer.Deserialize<GameData>(File.ReadAllText(_path), Bare)!;

    [Benchmark]
    public GameData StartUp()
    {
        var data = GameData.Parse(File.ReadAllText(_path));
        data.Init();
        return data;
    }

    private static string FindDocument()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content", "Data", "GameData.json");
            if (File.Exists(candidate)) return candidate;
        }
        throw new FileNotFoundException("content/Data/GameData.json not found above " + AppContext.BaseDirectory);
    }
}
