using Spellstroke.Engine.Logging;

namespace Spellstroke.Game.Data.Formula;

/// <summary>
/// One compiled formula text. Compiled once to postfix; every evaluation reuses the expression's own stack,
/// so an expression must not be evaluated re-entrantly or from two threads.
/// </summary>
public sealed class Expression
{
    private enum Op : byte { Number, Argument, Operator }

    // 16 bytes: the value, the slot, the kind and the operator.
    private readonly struct Instr
    {
        public readonly double Value;
        public readonly int Slot;
        public readonly Op Kind;
        private readonly byte _operator;

        public Instr(Op kind, Token.Operator op, int slot, double value)
        {
            Kind = kind;
            _operator = (byte)op;
            Slot = slot;
            Value = value;
        }

        public Token.Operator Operator => (Token.Operator)_operator;
    }

    /// <summary>The text in postfix order (brackets that the conversion left in are kept).</summary>
    public readonly List<Token> postfix;
    public readonly string orignalStr;

    /// <summary>The evaluation stack, shared by every evaluation of this expression; made at the first one.</summary>
    private double[]? stack;
    private readonly int _maxDepth;

    private readonly Instr[] _code;
    private readonly string[] _argNames;
    // Only made for texts with many names; fewer are found by a scan of _argNames.
    private readonly Dictionary<string, int>? _slotOf;
    private const int ScanLimit = 8;
    // What is left on top when the walk ends: -2 nothing, -1 a computed value or number, else an argument slot.
    private readonly int _finalSource;
    // Index of the first operator that lacks an operand, or the code length when there is none.
    private readonly int _underflowAt;

    public Expression(string text)
    {
        orignalStr = text;
        postfix = Token.ToPostfix(text);
        var tokens = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(postfix);

        if (tokens.Length == 1 && tokens[0].type == Token.Type.Number)
        {
            // A lone number, the commonest text: what the walk below would give, without the walk.
            _code = NumberCode(tokens[0].v);
            _argNames = [];
            _underflowAt = 1;
            _finalSource = -1;
            _maxDepth = 1;
            return;
        }

        // One walk builds the code and the names, and follows the stack's shape, which does not depend on the
        // values: its depth, where an operand first runs out, and what stays on top.
        var code = tokens.Length == 0 ? [] : new Instr[tokens.Length];
        var names = t_names ??= new string[16];
        Span<int> sources = tokens.Length <= 64 ? stackalloc int[tokens.Length] : new int[tokens.Length];
        int c = 0, nameCount = 0, depth = 0, maxDepth = 0, underflowAt = -1;
        foreach (ref readonly var t in tokens)
        {
            switch (t.type)
            {
                case Token.Type.Number:
                    code[c] = new Instr(Op.Number, Token.Operator.None, -1, t.v);
                    if (underflowAt < 0)
                    {
                        sources[depth++] = -1;
                        if (depth > maxDepth) maxDepth = depth;
                    }
                    c++;
                    break;
                case Token.Type.Argument:
                    int slot = FindSlot(names, nameCount, _slotOf, t.name);
                    if (slot < 0)
                    {
                        slot = nameCount;
                        if (nameCount == names.Length) Array.Resize(ref names, names.Length * 2);
                        names[nameCount++] = t.name;
                        if (_slotOf != null) _slotOf.Add(t.name, slot);
                        else if (nameCount > ScanLimit)
                        {
                            _slotOf = new Dictionary<string, int>();
                            for (int k = 0; k < nameCount; k++) _slotOf.Add(names[k], k);
                        }
                    }
                    code[c] = new Instr(Op.Argument, Token.Operator.None, slot, 0);
                    if (underflowAt < 0)
                    {
                        sources[depth++] = slot;
                        if (depth > maxDepth) maxDepth = depth;
                    }
                    c++;
                    break;
                case Token.Type.Operator:
                    code[c] = new Instr(Op.Operator, t.op, -1, 0);
                    if (underflowAt < 0)
                    {
                        if (depth < 2) underflowAt = c;
                        else
                        {
                            depth--;
                            sources[depth - 1] = -1;
                        }
                    }
                    c++;
                    break;
            }
        }
        // Brackets that the conversion left in make no code.
        if (c < code.Length) Array.Resize(ref code, c);
        _code = code;
        _underflowAt = underflowAt < 0 ? c : underflowAt;
        _finalSource = depth == 0 ? -2 : sources[depth - 1];
        _maxDepth = Math.Max(1, maxDepth);

        _argNames = nameCount == 0 ? [] : names.AsSpan(0, nameCount).ToArray();
        Array.Clear(names, 0, nameCount);
        t_names = names;
    }

    // The code of each lone whole number below 256, shared by every text that is just that number (code is never written).
    private static readonly Instr[]?[] WholeNumberCode = new Instr[]?[256];

    private static Instr[] NumberCode(double value)
    {
        if (!double.IsNegative(value) && value < WholeNumberCode.Length && value == Math.Floor(value))
            return WholeNumberCode[(int)value] ??= [new Instr(Op.Number, Token.Operator.None, -1, value)];
        return [new Instr(Op.Number, Token.Operator.None, -1, value)];
    }

    // The distinct names of the text being compiled on this thread.
    [ThreadStatic] private static string[]? t_names;

    private static int FindSlot(string[] names, int count, Dictionary<string, int>? slotOf, string name)
    {
        if (slotOf != null) return slotOf.TryGetValue(name, out int slot) ? slot : -1;
        for (int i = 0; i < count; i++)
            if (string.Equals(names[i], name, StringComparison.Ordinal)) return i;
        return -1;
    }

    public string OriginalStr => orignalStr;

    /// <summary>The distinct argument names, in the order the postfix first reads them.</summary>
    public IReadOnlyList<string> ArgumentNames => _argNames;

    /// <summary>The same names as an array; callers must not write to it.</summary>
    internal string[] ArgumentNameArray => _argNames;

    internal int ArgumentCount => _argNames.Length;

    internal bool TryGetSlot(string name, out int slot)
    {
        // As a map lookup would: a null name is refused.
        ArgumentNullException.ThrowIfNull(name, "key");
        if (_slotOf != null) return _slotOf.TryGetValue(name, out slot);
        var names = _argNames;
        for (int i = 0; i < names.Length; i++)
        {
            if (string.Equals(names[i], name, StringComparison.Ordinal))
            {
                slot = i;
                return true;
            }
        }
        slot = 0;
        return false;
    }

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
        var s = stack ??= new double[_maxDepth];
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
