using System.Text.Json.Serialization;
using Spellstroke.Engine.Logging;
using Spellstroke.Game.Data.Util;

namespace Spellstroke.Game.Data.Formula;

/// <summary>
/// Base of the game-data rows that carry formulas "target = expression". <c>Init</c> compiles each formula
/// under its target and records which names it reads, so a bag knows what to recompute when an input changes.
/// </summary>
public abstract class HasFormula
{
    /// <summary>A parameter row: its formulas fill the parameters of a formula set instead of defining properties.</summary>
    public bool isParam;

    /// <summary>Every name the row mentions: per formula its arguments (postfix order), then its target; each once.</summary>
    [JsonIgnore]
    public OrderedSet<string> AllPropertyName
    {
        get
        {
            EnsureNames();
            return _allNames;
        }
    }

    /// <summary>Argument name → the targets of this row whose formulas read it.</summary>
    [JsonIgnore]
    public Dictionary<string, OrderedSet<string>> propertyChain
    {
        get
        {
            EnsureNames();
            return _chain;
        }
    }

    private readonly OrderedSet<string> _allNames = new();
    private readonly Dictionary<string, OrderedSet<string>> _chain = new();

    // Most rows are never applied to a bag, so compiling only notes each formula's target and names; the two
    // collections above are filled from the notes, in the same order, when first read. From then on the row
    // fills them at once, so a view taken of them stays live.
    private List<(string Target, string[] Names)>? _pendingNames;
    private volatile bool _namesFilled;
    private static readonly Lock NamesLock = new();

    /// <summary>Target → its compiled formula.</summary>
    [JsonIgnore] public readonly Dictionary<string, ExpressionWrapper> expressions = new();

    /// <summary>How load errors name this row ("Props 1001").</summary>
    [JsonIgnore] public virtual string RowLabel => GetType().Name;

    /// <summary>
    /// Compiles one "target = expression" text into the row; blank texts add nothing. A text without "=",
    /// with more than one "=", or with a malformed expression throws a <see cref="FormulaException"/> naming the row.
    /// </summary>
    public void AddExpressionByFormula(string? formula, string? field = null)
    {
        if (string.IsNullOrWhiteSpace(formula)) return;

        int eq = formula.IndexOf('=');
        if (eq < 0)
        {
            Log.Info("[f]" + formula);
            throw new FormulaException($"{Where(field)}: formula without '=': \"{formula}\"", formula, -1);
        }
        int second = formula.IndexOf('=', eq + 1);
        if (second >= 0)
        {
            // "a = b == c" would silently compile "b": refuse it.
            throw new FormulaException(
                $"{Where(field)}: formula \"{formula}\" has more than one '='; a row formula is target = expression and cannot use \"==\", \">=\" or \"<=\"",
                formula, second);
        }

        string target = formula.AsSpan(0, eq).Trim().ToString();
        string text = formula.AsSpan(eq + 1).Trim().ToString();
        Expression expression;
        try
        {
            expression = new Expression(text);
        }
        catch (FormulaException ex)
        {
            throw new FormulaException($"{Where(field)}: formula \"{formula}\": {ex.Message}", formula, -1, ex);
        }

        // The expression's names are distinct and in the order the postfix first reads them.
        var names = expression.ArgumentNameArray;
        if (_namesFilled) AddNames(target, names);
        else (_pendingNames ??= new List<(string, string[])>()).Add((target, names));
        expressions[target] = new ExpressionWrapper(expression, expression.ArgumentNames);
    }

    private void AddNames(string target, string[] names)
    {
        for (int i = 0; i < names.Length; i++)
        {
            AddChain(names[i], target);
            _allNames.Add(names[i]);
        }
        _allNames.Add(target);
    }

    private void EnsureNames()
    {
        if (_namesFilled) return;
        lock (NamesLock)
        {
            if (_namesFilled) return;
            var pending = _pendingNames;
            if (pending != null)
                foreach (var (target, names) in pending) AddNames(target, names);
            _pendingNames = null;
            _namesFilled = true;
        }
    }

    private string Where(string? field) => field == null ? RowLabel : RowLabel + " " + field;

    /// <summary>Makes room for that many more formulas (a row's Init knows how many it has).</summary>
    private protected void ReserveFormulas(int count)
    {
        if (count <= 0) return;
        expressions.EnsureCapacity(expressions.Count + count);
        if (!_namesFilled)
        {
            _pendingNames ??= new List<(string, string[])>(count);
            _pendingNames.EnsureCapacity(_pendingNames.Count + count);
        }
    }

    /// <summary>Compiles the formula columns f1 to f5, in that order (blank ones are skipped).</summary>
    private protected void AddFormulas(string? f1, string? f2, string? f3, string? f4, string? f5)
    {
        ReserveFormulas(CountFormulas(f1, f2, f3, f4, f5));
        AddExpressionByFormula(f1, nameof(f1));
        AddExpressionByFormula(f2, nameof(f2));
        AddExpressionByFormula(f3, nameof(f3));
        AddExpressionByFormula(f4, nameof(f4));
        AddExpressionByFormula(f5, nameof(f5));
    }

    /// <summary>How many of the texts are not blank.</summary>
    private protected static int CountFormulas(string? f1, string? f2, string? f3, string? f4, string? f5) =>
        (string.IsNullOrWhiteSpace(f1) ? 0 : 1) + (string.IsNullOrWhiteSpace(f2) ? 0 : 1) + (string.IsNullOrWhiteSpace(f3) ? 0 : 1)
        + (string.IsNullOrWhiteSpace(f4) ? 0 : 1) + (string.IsNullOrWhiteSpace(f5) ? 0 : 1);

    public void AddPropertyChain(string changeOne, string applyOne)
    {
        EnsureNames();
        AddChain(changeOne, applyOne);
    }

    private void AddChain(string changeOne, string applyOne)
    {
        if (!_chain.TryGetValue(changeOne, out var set))
        {
            set = new OrderedSet<string>();
            _chain.Add(changeOne, set);
        }
        set.Add(applyOne);
    }

    /// <summary>The targets that read the property, or null.</summary>
    public OrderedSet<string>? GetPropertyChain(string property) =>
        propertyChain.TryGetValue(property, out var set) ? set : null;

    public Dictionary<string, OrderedSet<string>>.KeyCollection GetPropertyChainKeys() => propertyChain.Keys;

    /// <summary>The row's targets, in the order first added.</summary>
    public Dictionary<string, ExpressionWrapper>.KeyCollection Symboms() => expressions.Keys;

    public bool ContainsSymbol(string symbol) => expressions.ContainsKey(symbol);

    public ExpressionWrapper? GetExpression(string symbol) =>
        expressions.TryGetValue(symbol, out var w) ? w : null;

    /// <summary>The target's formula with the wrapper's argument values as they stand; 0 when there is none.</summary>
    public double GetVal(string symbol) =>
        expressions.TryGetValue(symbol, out var w) ? w.Evaluate() : 0;
}
