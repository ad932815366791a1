using Spellstroke.Engine.Logging;
using Spellstroke.Game.Data.Properties;
using Spellstroke.Game.Data.Util;

namespace Spellstroke.Game.Data.Formula;

/// <summary>
/// A compiled formula with its argument values. One wrapper is shared by every bag that applies its row:
/// each evaluation first writes the argument values it is given, then evaluates, and the values stay
/// for the next evaluation.
/// </summary>
public sealed class ExpressionWrapper
{
    public readonly Expression expression;

    /// <summary>The argument values; made at the first use (many rows are never evaluated).</summary>
    public ArgumentMap argumentDic => _arguments ??= new ArgumentMap(expression);

    private ArgumentMap? _arguments;

    private readonly string[] _paramNames;
    private readonly int[] _paramSlots;

    /// <summary>Wraps an expression whose parameters are its own argument names.</summary>
    public ExpressionWrapper(Expression expression) : this(expression, expression.ArgumentNames) { }

    public ExpressionWrapper(Expression expression, IEnumerable<string> parameters)
    {
        this.expression = expression;
        if (expression is not null && ReferenceEquals(parameters, expression.ArgumentNames))
        {
            // The expression's own names: already distinct, and slot i holds name i.
            _paramNames = expression.ArgumentNameArray;
            _paramSlots = LeadingSlots(_paramNames.Length);
            return;
        }
        _paramNames = new OrderedSet<string>(parameters).ToArray();
        _paramSlots = new int[_paramNames.Length];
        var map = argumentDic;
        for (int i = 0; i < _paramNames.Length; i++) _paramSlots[i] = map.GetOrAddSlot(_paramNames[i]);
    }

    // 0, 1, .. n-1; shared between wrappers (never written).
    private static readonly int[][] SharedLeadingSlots = MakeLeadingSlots(16);

    private static int[][] MakeLeadingSlots(int upTo)
    {
        var all = new int[upTo + 1][];
        for (int n = 0; n <= upTo; n++)
        {
            all[n] = new int[n];
            for (int i = 0; i < n; i++) all[n][i] = i;
        }
        return all;
    }

    private static int[] LeadingSlots(int n)
    {
        if (n < SharedLeadingSlots.Length) return SharedLeadingSlots[n];
        var slots = new int[n];
        for (int i = 0; i < n; i++) slots[i] = i;
        return slots;
    }

    /// <summary>The distinct argument names that the evaluations fill in.</summary>
    public IReadOnlyList<string> parameters => _paramNames;

    internal string[] ParamNames => _paramNames;

    public void SetParam(string name, double value) => argumentDic[name] = value;

    public double GetParam(string name) => argumentDic.TryGetValue(name, out double v) ? v : 0;

    /// <summary>Evaluates with the argument values as they stand.</summary>
    public double Evaluate() => expression.Calculate(argumentDic);

    /// <summary>Every parameter takes the bag's value (0 when absent).</summary>
    public double Evaluate(PropertiesData bag)
    {
        var map = argumentDic;
        for (int i = 0; i < _paramSlots.Length; i++) map.WriteSlot(_paramSlots[i], bag.Get(_paramNames[i]));
        return expression.Calculate(map);
    }

    /// <summary>Every parameter takes values[name] when present, else the bag's value.</summary>
    public double Evaluate(PropertiesData bag, IDictionary<string, double> values)
    {
        var map = argumentDic;
        for (int i = 0; i < _paramSlots.Length; i++)
        {
            string name = _paramNames[i];
            map.WriteSlot(_paramSlots[i], values.TryGetValue(name, out double v) ? v : bag.Get(name));
        }
        return expression.Calculate(map);
    }

    /// <summary>Only the parameters that the map holds are written; the others keep their previous values.</summary>
    public double Evaluate(IDictionary<string, double> values)
    {
        var map = argumentDic;
        for (int i = 0; i < _paramSlots.Length; i++)
            if (values.TryGetValue(_paramNames[i], out double v)) map.WriteSlot(_paramSlots[i], v);
        return expression.Calculate(map);
    }

    /// <summary>As <see cref="Evaluate(IDictionary{string, double})"/> with single-precision values.</summary>
    public double Evaluate(IDictionary<string, float> values)
    {
        var map = argumentDic;
        for (int i = 0; i < _paramSlots.Length; i++)
            if (values.TryGetValue(_paramNames[i], out float v)) map.WriteSlot(_paramSlots[i], v);
        return expression.Calculate(map);
    }

    /// <summary>Every parameter takes (values[name], 0 when absent) + the extra bag's value.</summary>
    public double EvaluateBySum(IDictionary<string, double> values, PropertiesData extraBag)
    {
        var map = argumentDic;
        for (int i = 0; i < _paramSlots.Length; i++)
        {
            string name = _paramNames[i];
            double v = values.TryGetValue(name, out double given) ? given : 0;
            map.WriteSlot(_paramSlots[i], v + extraBag.Get(name));
        }
        return expression.Calculate(map);
    }

    /// <summary>True when the formula is not 0; any failure logs and gives false.</summary>
    public bool EvaluateBool()
    {
        try
        {
            return expression.Calculate(argumentDic) != 0;
        }
        catch (Exception ex)
        {
            Log.Info("EvaluateBool " + ex.Message);
            return false;
        }
    }

    public override string ToString() => expression.orignalStr;
}
