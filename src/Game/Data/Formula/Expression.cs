using Spellstroke.Engine.Logging;

namespace Spellstroke.Game.Data;

/// <summary>
/// One compiled formula text. Compiled once to postfix; every evaluation reuses the expression's own stack,
/// so an expression must not be evaluated re-entrantly or from two threads.
/// </summary>
public sealed class Expression
{
    private enum Op : byte { Number, Argument, Operator }

    private readonly struct Instr
    {
        public readonly Op Kind;
        public readonly Token.Operator Operator;
        public readonly int Slot;
        public readonly double Value;

        public Instr(Op kind, Token.Operator op, int slot, double value)
        {
            Kind = kind;
            Operator = op;
            Slot = slot;
            Value = value;
        }
    }

    /// <summary>The text in postfix order (brackets that the conversion left in are kept).</summary>
    public readonly List<Token> postfix;
    public readonly string orignalStr;

    /// <summary>The evaluation stack, shared by every evaluation of this expression.</summary>
    private readonly double[] stack;

    private readonly Instr[] _code;
    private readonly string[] _argNames;
    private readonly Dictionary<string, int> _slotOf;
    // What is left on top when the walk ends: -2 nothing, -1 a computed value or number, else an argument slot.
    private readonly int _finalSource;
    // Index of the first operator that lacks an operand, or the code length when there is none.
    private readonly int _underflowAt;

    public Expression(string text)
    {
        orignalStr = text;
        postfix = Token.ToPostfixNotation(Token.Tokenize(text), text);

        _slotOf = new Dictionary<string, int>();
        var names = new List<string>();
        var code = new List<Instr>(postfix.Count);
        foreach (var t in postfix)
        {
            switch (t.type)
            {
                case Token.Type.Number:
                    code.Add(new Instr(Op.Number, Token.Operator.None, -1, t.v));
                    break;
                case Token.Type.Argument:
                    if (!_slotOf.TryGetValue(t.name, out int slot))
                    {
                        slot = names.Count;
                        _slotOf.Add(t.name, slot);
                        names.Add(t.name);
                    }
                    code.Add(new Instr(Op.Argument, Token.Operator.None, slot, 0));
                    break;
                case Token.Type.Operator:
                    code.Add(new Instr(Op.Operator, t.op, -1, 0));
                    break;
            }
        }
        _code = code.ToArray();
        _argNames = names.ToArray();

        // The stack's shape does not depend on the values: work out its depth, where an operand runs out,
        // and what stays on top.
        var sources = new List<int>();
        int maxDepth = 0;
        _underflowAt = _code.Length;
        for (int i = 0; i < _code.Length; i++)
        {
            var ins = _code[i];
            if (ins.Kind == Op.Operator)
            {
                if (sources.Count < 2) { _underflowAt = i; break; }
                sources.RemoveAt(sources.Count - 1);
                sources[^1] = -1;
            }
            else
            {
                sources.Add(ins.Kind == Op.Argument ? ins.Slot : -1);
                maxDepth = Math.Max(maxDepth, sources.Count);
            }
        }
        _finalSource = sources.Count == 0 ? -2 : sources[^1];
        stack = new double[Math.Max(1, maxDepth)];
    }

    public string OriginalStr => orignalStr;

    /// <summary>The distinct argument names, in the order the postfix first reads them.</summary>
    public IReadOnlyList<string> ArgumentNames => _argNames;

    internal int ArgumentCount => _argNames.Length;

    internal bool TryGetSlot(string name, out int slot) => _slotOf.TryGetValue(name, out slot);

    /// <summary>
    /// Evaluates with the given argument values (absent names read 0). A lone argument without a value,
    /// or a text without operands, logs and yields 0; an operator without enough operands throws.
    /// </summary>
    public double Calculate(IDictionary<string, double> args)
    {
        if (args is ArgumentMap map && ReferenceEquals(map.Layout, this))
        {
            var bound = new BoundReader(map);
            return Run(ref bound);
        }
        var dict = new DictionaryReader(args, _argNames);
        return Run(ref dict);
    }

    private interface IReader
    {
        double Read(int slot);
        bool Has(int slot);
    }

    private readonly struct BoundReader : IReader
    {
        private readonly ArgumentMap _map;
        public BoundReader(ArgumentMap map) => _map = map;
        public double Read(int slot) => _map.ReadSlot(slot);
        public bool Has(int slot) => _map.HasSlot(slot);
    }

    private readonly struct DictionaryReader : IReader
    {
        private readonly IDictionary<string, double> _args;
        private readonly string[] _names;
        public DictionaryReader(IDictionary<string, double> args, string[] names) { _args = args; _names = names; }
        public double Read(int slot) => _args.TryGetValue(_names[slot], out double v) ? v : 0;
        public bool Has(int slot) => _args.ContainsKey(_names[slot]);
    }

    private double Run<TReader>(ref TReader reader) where TReader : struct, IReader
    {
        var code = _code;
        var s = stack;
        int sp = 0;
        int end = _underflowAt;
        for (int i = 0; i < end; i++)
        {
            ref readonly Instr ins = ref code[i];
            switch (ins.Kind)
            {
                case Op.Number:
                    s[sp++] = ins.Value;
                    break;
                case Op.Argument:
                    s[sp++] = reader.Read(ins.Slot);
                    break;
                default:
                    sp--;
                    s[sp - 1] = Token.Apply(ins.Operator, s[sp - 1], s[sp]);
                    break;
            }
        }
        if (end < code.Length)
            throw new FormulaException($"operator {code[end].Operator} without enough operands in \"{orignalStr}\"", orignalStr, -1);

        if (_finalSource == -2)
        {
            Log.Error("ExpressionError " + orignalStr);
            return 0;
        }
        if (_finalSource >= 0 && !reader.Has(_finalSource))
        {
            Log.Error("Missing " + _argNames[_finalSource]);
            Log.Error("ExpressionError " + orignalStr);
            return 0;
        }
        return s[sp - 1];
    }

    public override string ToString() => orignalStr;
}
