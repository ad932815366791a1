using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using Spellstroke.Engine.Assets;
using Spellstroke.Game.Data.Tables;

namespace Spellstroke.Game.Lint;

/// <summary>
/// Checks a game-data document before anything runs: one line per finding, naming the table, the row (index
/// and key) and the field. See <see cref="Run"/> for what is checked.
/// </summary>
public static partial class DataLint
{
    /// <summary>The <see cref="EtcStr"/> keys the code looks up, each key of <see cref="EtcKeys"/> in declaration order; each must have a row.</summary>
    public static readonly IReadOnlyList<string> RequiredEtcKeys = DeclaredKeys(typeof(EtcKeys));

    /// <summary>The codes of a type's public static <see cref="EtcKey"/> fields, in declaration order.</summary>
    private static List<string> DeclaredKeys([DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicFields)] Type declaring) =>
        declaring.GetFields(BindingFlags.Public | BindingFlags.Static)
            .Where(f => f.IsInitOnly && f.FieldType == typeof(EtcKey))
            .OrderBy(f => f.MetadataToken)
            .Select(f => ((EtcKey)f.GetValue(null)!).Code)
            .ToList();

    /// <summary>Keys the game writes into the player and run state itself; the global formula set must not target them.</summary>
    public static readonly string[] CodeWrittenKeys = ["Gold", "Gem", "Essence", "Stage", "StageLevel", "UserLevel"];

    /// <summary>
    /// Lints a document. Checked: that it parses, with values of the kind each field wants; tables and fields the
    /// records do not have; keys that repeat where lookups take the first row; every formula (no "=", several
    /// "=", a compile error, an operator without operands, a divisor that is a constant 0); names a formula reads
    /// that nothing in its reach defines, where the reach is known (stat sets, reward weights, card conditions,
    /// AI graphs); formulas that read their own target; every AI graph (parses, its links' nodes and
    /// conditions, its start node); every link to another table's code; every text a record getter asks for
    /// and every <see cref="RequiredEtcKeys"/> key; sprite paths under <paramref name="contentRoot"/> whose folder exists, and template paths in folders
    /// that have registered templates (or that <paramref name="templateExists"/> answers); level-up card codes
    /// below 6; weights that can never be drawn or are negative, negative counts, and draws that can come up
    /// empty; cyclic sub-skills; the global
    /// formula set targeting <see cref="CodeWrittenKeys"/>; a "Def" formula in the hero's base set and in the
    /// mobs' base set (<see cref="MobBasePropCode"/>, required once the document has mobs); a stage on the world
    /// map (a lobby image) without its preview rows of start level <see cref="PreviewStartLevel"/>, preview mobs or
    /// StagePattern rows; a tile that a card gives and that fires, with no uses; an AI link that an earlier link of
    /// its node that always holds hides; a skill the hero casts from the start sold on the skill page, and a level
    /// row there that a level does not change.
    /// </summary>
    /// <param name="json">The document's text.</param>
    /// <param name="contentRoot">The folder the document's asset paths are under.</param>
    /// <param name="templateExists">Whether a template path is registered; by default the engine's template registry.</param>
    public static List<string> Run(string json, string contentRoot, Func<string, bool>? templateExists = null)
    {
        var findings = new List<string>();
        GameData data;
        try
        {
            data = GameData.Parse(json, "GameData");
        }
        catch (GameDataException ex)
        {
            findings.Add(ex.Where.Length == 0 ? ex.Problem : ex.Where + ": " + ex.Problem);
            return findings;
        }
        new Checker(data, json, contentRoot, templateExists, findings).All();
        return findings;
    }

    /// <summary>Lints the file at a path; an unreadable file, or a folder given for it, is one finding.</summary>
    public static List<string> RunFile(string path, string contentRoot, Func<string, bool>? templateExists = null)
    {
        if (Directory.Exists(path)) return [FolderProblem(path)];
        string json;
        try
        {
            json = File.ReadAllText(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return [$"{path}: cannot read the file: {ex.Message}"];
        }
        return Run(json, contentRoot, templateExists);
    }

    /// <summary>
    /// The "--lint [PATH]" command: lints PATH (by default the shipped "Data/GameData.json" under the content
    /// root), writes one line per finding and a closing summary, and returns the exit code (0 clean, 1 otherwise).
    /// Register the content's templates before calling it so template paths are checked.
    /// </summary>
    public static int RunCommand(string? documentPath, TextWriter output, string? contentRoot = null)
    {
        string root = contentRoot ?? Resources.ContentRoot;
        string path = documentPath ?? Path.Combine(root, GameData.ResourcePath + ".json");
        if (Directory.Exists(path))
        {
            output.WriteLine("lint: " + FolderProblem(path));
            return 1;
        }
        var findings = RunFile(path, root);
        foreach (var line in findings) output.WriteLine(line);
        output.WriteLine(findings.Count == 0
            ? $"lint: {path}: no findings"
            : $"lint: {path}: {findings.Count} finding{(findings.Count == 1 ? "" : "s")}");
        return findings.Count == 0 ? 0 : 1;
    }

    /// <summary>The one line for a folder given where the document file is wanted, pointing at the document when the folder holds it.</summary>
    private static string FolderProblem(string path)
    {
        string line = $"{path} is a folder; --lint wants the game-data file (a .json document)";
        foreach (var candidate in new[] { Path.Combine(path, GameData.ResourcePath + ".json"), Path.Combine(path, "GameData.json") })
            if (File.Exists(candidate)) return line + $", such as {candidate}";
        return line;
    }
}
