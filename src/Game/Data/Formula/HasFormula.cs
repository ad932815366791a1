using System.Text.Json.Serialization;
using Spellstroke.Engine.Logging;

namespace Spellstroke.Game.Data;

/// <summary>
/// Base of the game-data rows that carry formulas "target = expression". <c>Init</c> compiles each formula
/// under its target and records which names it reads, so a bag knows what to recompute when an input changes.
/// </summary>
public abstract class HasFormula
{
    /// <summary>A parameter row: its formulas fill the parameters of a formula set instead of defining properties.</summary>
    public bool isParam;

    /// <summary>Every name the row mentions: per formula its arguments (postfix order), then its target; each once.</summary>
    [JsonIgnore] public readonly OrderedSet<string> AllPropertyName = new();

    /// <summary>Argument name → the targets of this row whose formulas read it.</summary>
    [JsonIgnore] public readonly Dictionary<string, OrderedSet<string>> propertyChain = new();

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
        string where = field == null ? RowLabel : RowLabel + " " + field;

        string[] pieces = formula.Split('=');
        if (pieces.Length == 1)
        {
            Log.Info("[f]" + formula);
            throw new FormulaException($"{where}: formula without '=': \"{formula}\"", formula, -1);
        }
        if (pieces.Length > 2)
        {
            // "a = b == c" would silently compile "b": refuse it.
            throw new FormulaException(
                $"{where}: formula \"{formula}\" has more than one '='; a row formula is target = expression and cannot use \"==\", \">=\" or \"<=\"",
                formula, formula.IndexOf('=', formula.IndexOf('=') + 1));
        }

        string target = pieces[0].Trim();
        string text = pieces[1].Trim();
        Expression expression;
        try
        {
            expression = new Expression(text);
        }
        catch (FormulaException ex)
        {
            throw new FormulaException($"{where}: formula \"{formula}\": {ex.Message}", formula, -1, ex);
        }

        var parameters = new OrderedSet<string>();
        foreach (var token in expression.postfix)
        {
            if (token.type != Token.Type.Argument) continue;
            parameters.Add(token.name);
            AddPropertyChain(token.name, target);
            AllPropertyName.Add(token.name);
        }
        AllPropertyName.Add(target);
        expressions[target] = new ExpressionWrapper(expression, parameters);
    }

    public void AddPropertyChain(string changeOne, string applyOne)
    {
        if (!propertyChain.TryGetValue(changeOne, out var set))
        {
            set = new OrderedSet<string>();
            propertyChain.Add(changeOne, set);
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
