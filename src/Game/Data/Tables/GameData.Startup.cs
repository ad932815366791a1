using System.Collections;
using System.Reflection;
using Spellstroke.Engine.Assets;
using Spellstroke.Engine.Json;
using Spellstroke.Engine.Logging;
using Spellstroke.Game.Data.Formula;
using Spellstroke.Game.Data.Player;

namespace Spellstroke.Game.Data.Tables;

public sealed partial class GameData
{
    /// <summary>The text resource of the document.</summary>
    public const string ResourcePath = "Data/GameData";

    private static GameData? _instance;

    /// <summary>The loaded document; logs "Not Loaded GameData" and gives null before the start-up hook.</summary>
    public static GameData? Instance
    {
        get
        {
            if (_instance == null) Log.Error("Not Loaded GameData");
            return _instance;
        }
    }

    /// <summary>The loaded document or null, without the log.</summary>
    internal static GameData? Loaded => _instance;

    /// <summary>The name errors give the document (its resource path, or the file it was read from).</summary>
    public string Document { get; private set; } = ResourcePath;

    /// <summary>
    /// The start-up hook, once per process before the first scene: loads, parses and compiles the document,
    /// creates the player and run state and pours the global formula set (code 1) into both, applies
    /// "TestUserLevel", copies the account level into the run state and reads the save when "SaveOn" is on.
    /// </summary>
    /// <exception cref="GameDataException">The document is missing, malformed or does not compile; nothing after the loading ran.</exception>
    public static void Initialize()
    {
        Log.Info("GameData Initialized");
        LoadFromFile();
        SetUpPlayer();
    }

    /// <summary>
    /// The start-up hook with the document read ahead by <see cref="ReadFromFile"/> (on another thread): waits
    /// for it and goes on as <see cref="Initialize"/> does; the read's fault is thrown here.
    /// </summary>
    /// <exception cref="GameDataException">The document is missing, malformed or does not compile; nothing after the loading ran.</exception>
    public static void InitializeFrom(Task<GameData> readAhead)
    {
        ArgumentNullException.ThrowIfNull(readAhead);
        Log.Info("GameData Initialized");
        var read = readAhead.GetAwaiter().GetResult();
        if (_instance == null) Install(read);
        SetUpPlayer();
    }

    /// <summary>The start-up after the loading: the player and run state from the loaded document, and the save.</summary>
    internal static void SetUpPlayer()
    {
        UserData.Instance.Init();
        var play = PlayData.Instance;
        play.LoadProp();
        double testLevel = play.properties.Get("TestUserLevel");
        if (testLevel > 0) UserData.Instance.level = (int)testLevel;
        play.ApplyUserLevel();
        if (play.properties.Get("SaveOn") > 0.5) UserData.Instance.Load();
    }

    /// <summary>
    /// Once a document is loaded, nothing; otherwise reads the text resource "Data/GameData", parses it into the
    /// instance and compiles it (<see cref="Init"/>). A compile error leaves the instance stored, partly compiled.
    /// </summary>
    public static void LoadFromFile()
    {
        if (_instance != null) return;
        Install(ReadFromFile());
    }

    /// <summary>Reads and parses the text resource "Data/GameData" without storing or compiling it (safe on any thread).</summary>
    /// <exception cref="GameDataException">The resource is missing, unreadable or malformed.</exception>
    public static GameData ReadFromFile()
    {
        string? text;
        try
        {
            text = Resources.LoadText(ResourcePath);
        }
        catch (Exception ex)
        {
            throw new GameDataException(ResourcePath, null, null, null, null, "cannot read the text resource: " + ex.Message, ex);
        }
        if (text == null)
            throw new GameDataException(ResourcePath, null, null, null, null,
                $"the text resource is missing (no {ResourcePath}.json under {Resources.ContentRoot})");
        return Parse(text, ResourcePath);
    }

    /// <summary>Makes a parsed document the instance and compiles it (a compile error leaves it stored, partly compiled).</summary>
    /// <exception cref="GameDataException">Names the first row and field that does not compile.</exception>
    internal static void Install(GameData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        _instance = data;
        data.Init();
    }

    /// <summary>Reads a document without storing or compiling it.</summary>
    /// <exception cref="GameDataException">Not JSON, not an object, a value of the wrong type (named by table, row and field), or a null row.</exception>
    public static GameData Parse(string json, string document = ResourcePath)
    {
        GameData? data;
        try
        {
            data = JsonSetup.Read<GameData>(json, document);
        }
        catch (JsonDataException ex)
        {
            throw FromJson(ex, json, document);
        }
        if (data == null)
            throw new GameDataException(document, null, null, null, null, "the document is null, not a JSON object of tables");
        data.Document = document;
        data.FillMissingTables();
        return data;
    }

    /// <summary>
    /// Compiles the document in this order: every AI graph, every hit effect, every reward-rate row, every
    /// formula set row, each table in row order.
    /// </summary>
    /// <exception cref="GameDataException">Names the first row and field that does not compile.</exception>
    public void Init()
    {
        for (int i = 0; i < AI_Graphs.Count; i++)
        {
            var g = AI_Graphs[i];
            try
            {
                g.Init();
            }
            catch (Exception ex) when (ex is not GameDataException)
            {
                throw RowError(nameof(AI_Graphs), i, g, nameof(g.graphJSON), StripGraphPrefix(ex.Message), ex);
            }
        }
        InitFormulaRows(SkillHitEffect, nameof(SkillHitEffect), h => h.Init(), h => h.Formulas());
        InitFormulaRows(GotRateProp, nameof(GotRateProp), g => g.Init(), g => FiveFormulas(g.f1, g.f2, g.f3, g.f4, g.f5));
        InitFormulaRows(Props, nameof(Props), p => p.Init(), p => FiveFormulas(p.f1, p.f2, p.f3, p.f4, p.f5));
    }

    // Compiles the rows in order; the first that fails is reported with its formulas.
    private void InitFormulaRows<T>(List<T> rows, string table, Action<T> init, Func<T, IEnumerable<(string, string?)>> formulas)
        where T : HasFormula
    {
        for (int i = 0; i < rows.Count; i++)
        {
            var row = rows[i];
            try
            {
                init(row);
            }
            catch (Exception ex) when (ex is not GameDataException)
            {
                throw FormulaError(table, i, row, formulas(row), ex);
            }
        }
    }

    /// <summary>Drops the instance (an engine reset).</summary>
    internal static void ResetState() => _instance = null;

    // ---- tables ----

    private static readonly FieldInfo[] TableFields = typeof(GameData)
        .GetFields(BindingFlags.Instance | BindingFlags.Public)
        .Where(f => f.FieldType.IsGenericType && f.FieldType.GetGenericTypeDefinition() == typeof(List<>))
        .OrderBy(f => f.MetadataToken)
        .ToArray();

    /// <summary>The 52 tables in document order, by JSON key.</summary>
    public IEnumerable<(string Name, IList Rows)> Tables()
    {
        foreach (var f in TableFields) yield return (f.Name, (IList)f.GetValue(this)!);
    }

    private void FillMissingTables()
    {
        foreach (var f in TableFields)
        {
            var rows = (IList?)f.GetValue(this);
            if (rows == null)
            {
                f.SetValue(this, Activator.CreateInstance(f.FieldType));
                continue;
            }
            // The first null row, if any.
            int nullRow = rows.IndexOf(null);
            if (nullRow >= 0)
                throw new GameDataException(Document, f.Name, nullRow, null, null, "the row is null, not an object");
        }
    }

    // ---- error text ----

    private static readonly Dictionary<Type, FieldInfo?> KeyFields = new();

    /// <summary>How a row is named in messages: "code 1001", "level 3", "stageCode 2", or null.</summary>
    public static string? RowKey(object? row)
    {
        if (row == null) return null;
        var type = row.GetType();
        FieldInfo? field;
        lock (KeyFields)
        {
            if (!KeyFields.TryGetValue(type, out field))
            {
                field = KeyField(type);
                KeyFields[type] = field;
            }
        }
        if (field == null) return null;
        var value = field.GetValue(row);
        return value is string s ? $"{field.Name} \"{s}\"" : $"{field.Name} {value}";
    }

    private GameDataException RowError(string table, int index, object row, string? field, string problem, Exception inner) =>
        new(Document, table, index, RowKey(row), field, problem, inner);

    private GameDataException FormulaError(string table, int index, HasFormula row, IEnumerable<(string Field, string? Text)> formulas, Exception ex)
    {
        string? field = null;
        if (ex is FormulaException fe)
            foreach (var (name, text) in formulas)
                if (text != null && text == fe.Formula) { field = name; break; }
        string problem = ex.Message;
        // The formula code already says which row it was; the location is ours to give.
        string prefix = field == null ? row.RowLabel + ": " : row.RowLabel + " " + field + ": ";
        if (problem.StartsWith(prefix, StringComparison.Ordinal)) problem = problem[prefix.Length..];
        return RowError(table, index, row, field, problem, ex);
    }

    private static IEnumerable<(string, string?)> FiveFormulas(string? f1, string? f2, string? f3, string? f4, string? f5) =>
        [("f1", f1), ("f2", f2), ("f3", f3), ("f4", f4), ("f5", f5)];

    private static string StripGraphPrefix(string message) =>
        message.StartsWith("graphJSON: ", StringComparison.Ordinal) ? message["graphJSON: ".Length..] : message;
}
