using System.Globalization;
using System.Runtime.InteropServices;
using Spellstroke.Engine.Random;

namespace Spellstroke.Game.Data.Formula;

/// <summary>
/// One token of a formula text: an operator, an argument name, a number or a bracket.
/// Also holds the tokenizer, the postfix conversion and the operator arithmetic.
/// </summary>
public struct Token
{
    public enum Type
    {
        Operator = 0,
        Argument = 1,
        Number = 2,
        BracketStart = 3,
        BracketEnd = 4,
    }

    public enum Operator
    {
        None = 0,
        Add = 1,
        Minus = 2,
        Multiply = 3,
        Divide = 4,
        Power = 5,
        Random = 6,
        Equal = 7,
        Over = 8,
        Less = 9,
        OverEqual = 10,
        LessEqual = 11,
        Left = 12,
    }

    /// <summary>The tolerance of "==", "&gt;=" and "&lt;=": the single-precision 0.0001, widened.</summary>
    public const double EqualTolerance = 0.0001f;

    public Type type;
    /// <summary>Argument name; empty for other kinds.</summary>
    public string name;
    /// <summary>The number; 0 for other kinds.</summary>
    public double v;
    /// <summary>The operator; None for other kinds.</summary>
    public Operator op;

    public Token(Type type)
    {
        this.type = type;
        name = "";
        v = 0;
        op = Operator.None;
    }

    public static Token NumberToken(double value) => new(Type.Number) { v = value };
    public static Token ArgumentToken(string argName) => new(Type.Argument) { name = argName };
    public static Token OperatorToken(Operator o) => new(Type.Operator) { op = o };

    public readonly bool IsCompareOperator() =>
        type == Type.Operator && op is Operator.Equal or Operator.Over or Operator.Less or Operator.OverEqual or Operator.LessEqual;

    /// <summary>Applies this operator token to its left operand a and right operand b.</summary>
    public readonly double Calulate(double a, double b) => Apply(op, a, b);

    /// <summary>The same with Number tokens as operands.</summary>
    public readonly double Calulate(Token a, Token b) => Apply(op, a.v, b.v);

    internal static double Apply(Operator o, double a, double b)
    {
        switch (o)
        {
            case Operator.Add: return a + b;
            case Operator.Minus: return a - b;
            case Operator.Multiply: return a * b;
            case Operator.Divide: return a / b;
            case Operator.Power: return Math.Pow(a, b);
            case Operator.Random: return GameRandom.Range((float)a, (float)b);
            case Operator.Equal: return Math.Abs(a - b) < EqualTolerance ? 1 : 0;
            case Operator.Over: return a > b ? 1 : 0;
            case Operator.Less: return a < b ? 1 : 0;
            case Operator.OverEqual: return Math.Abs(a - b) < EqualTolerance || a > b ? 1 : 0;
            case Operator.LessEqual: return Math.Abs(a - b) < EqualTolerance || a < b ? 1 : 0;
            case Operator.Left: return a % b;
            default: return 0;
        }
    }

    /// <summary>Stack precedence: "(" 0, comparisons 1, + - 2, * / ~ 3, everything else 4.</summary>
    public static int precedence(Token token)
    {
        if (token.type == Type.BracketStart) return 0;
        return OperatorPrecedence(token.op);
    }

    internal static int OperatorPrecedence(Operator o) => o switch
    {
        Operator.Equal or Operator.Over or Operator.Less or Operator.OverEqual or Operator.LessEqual => 1,
        Operator.Add or Operator.Minus => 2,
        Operator.Multiply or Operator.Divide or Operator.Random => 3,
        _ => 4,
    };

    public static Operator GetOperator(char character) => character switch
    {
        '%' => Operator.Left,
        '*' => Operator.Multiply,
        '+' => Operator.Add,
        '-' => Operator.Minus,
        '/' => Operator.Divide,
        '<' => Operator.Less,
        '=' => Operator.Equal,
        '>' => Operator.Over,
        '^' => Operator.Power,
        '~' => Operator.Random,
        _ => Operator.None,
    };

    /// <summary>Splits a formula text into tokens. A minus that opens the text or follows a comparison is a negation (-1 *).</summary>
    public static List<Token> Tokenize(string text)
    {
        var scratch = Scratch.Get();
        var sink = new BufferSink(scratch.Output);
        TokenizeInto(text, ref sink);
        scratch.Output = sink.Buffer;
        var tokens = new List<Token>(sink.Count);
        tokens.AddRange(new ReadOnlySpan<Token>(sink.Buffer, 0, sink.Count));
        return tokens;
    }

    /// <summary>Tokenizes and converts to postfix in one walk of the text, through the thread's scratch buffers.</summary>
    internal static List<Token> ToPostfix(string text)
    {
        var scratch = Scratch.Get();
        var sink = new PostfixSink(scratch.Output, scratch.Stack);
        // The tokenizer's errors come first: an unmatched ")" is only reported once the whole text tokenized.
        TokenizeInto(text, ref sink);
        scratch.Output = sink.Output;
        scratch.Stack = sink.Stack;
        sink.Finish(text);
        var output = new List<Token>(sink.Written);
        output.AddRange(new ReadOnlySpan<Token>(sink.Output, 0, sink.Written));
        return output;
    }

    /// <summary>Buffers reused by every compile on one thread (a compile never re-enters another).</summary>
    private sealed class Scratch
    {
        [ThreadStatic] private static Scratch? t_current;

        public Token[] Output = new Token[32];
        public Token[] Stack = new Token[16];

        public static Scratch Get() => t_current ??= new Scratch();
    }

    private interface ITokenSink
    {
        void Add(Token token);
    }

    private static void Push(ref Token[] buffer, ref int count, Token token)
    {
        if (count == buffer.Length) Array.Resize(ref buffer, buffer.Length * 2);
        buffer[count++] = token;
    }

    /// <summary>Collects tokens as they come.</summary>
    private struct BufferSink : ITokenSink
    {
        public Token[] Buffer;
        public int Count;

        public BufferSink(Token[] buffer)
        {
            Buffer = buffer;
            Count = 0;
        }

        public void Add(Token token) => Push(ref Buffer, ref Count, token);
    }

    /// <summary>Shunting-yard over tokens as they come: every operator is left-associative; an unmatched "(" stays in the output.</summary>
    private struct PostfixSink : ITokenSink
    {
        public Token[] Output;
        public int Written;
        public Token[] Stack;
        public int Depth;
        private bool _unmatched;

        public PostfixSink(Token[] output, Token[] stack)
        {
            Output = output;
            Written = 0;
            Stack = stack;
            Depth = 0;
            _unmatched = false;
        }

        public void Add(Token t)
        {
            if (_unmatched) return;
            switch (t.type)
            {
                case Type.Number:
                case Type.Argument:
                    Push(ref Output, ref Written, t);
                    break;
                case Type.Operator:
                    int p = OperatorPrecedence(t.op);
                    while (Depth > 0 && precedence(Stack[Depth - 1]) >= p) Push(ref Output, ref Written, Stack[--Depth]);
                    Push(ref Stack, ref Depth, t);
                    break;
                case Type.BracketStart:
                    Push(ref Stack, ref Depth, t);
                    break;
                case Type.BracketEnd:
                    while (true)
                    {
                        if (Depth == 0)
                        {
                            _unmatched = true;
                            return;
                        }
                        var top = Stack[--Depth];
                        if (top.type == Type.BracketStart) break;
                        Push(ref Output, ref Written, top);
                    }
                    break;
            }
        }

        public readonly void ThrowIfUnmatched(string text)
        {
            if (_unmatched) throw new FormulaException(text.Length == 0 ? "unmatched ')'" : $"unmatched ')' in \"{text}\"", text, -1);
        }

        /// <summary>Throws for an unmatched ")", else empties the operator stack into the output.</summary>
        public void Finish(string text)
        {
            ThrowIfUnmatched(text);
            while (Depth > 0) Push(ref Output, ref Written, Stack[--Depth]);
        }
    }

    /// <summary>The tokenizer: hands each token of the text to the sink in order.</summary>
    private static void TokenizeInto<TSink>(string text, ref TSink sink) where TSink : struct, ITokenSink
    {
        // Whether the last token is a comparison, or there is none yet: a minus there is a negation.
        bool negationAllowed = true;
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (char.IsWhiteSpace(c)) continue;

            Operator o = GetOperator(c);
            if (o == Operator.Minus && negationAllowed)
            {
                sink.Add(NumberToken(-1));
                sink.Add(OperatorToken(Operator.Multiply));
                negationAllowed = false;
                continue;
            }

            switch (o)
            {
                case Operator.Equal:
                    if (i + 1 >= text.Length)
                        throw new FormulaException($"'=' at the end of \"{text}\"", text, i);
                    if (text[i + 1] != '=')
                        throw new FormulaException("Wrong Expression", text, i);
                    sink.Add(OperatorToken(Operator.Equal));
                    negationAllowed = true;
                    i++;
                    continue;
                case Operator.Over:
                case Operator.Less:
                    if (i + 1 >= text.Length)
                        throw new FormulaException($"'{c}' at the end of \"{text}\"", text, i);
                    if (text[i + 1] == '=')
                    {
                        sink.Add(OperatorToken(o == Operator.Over ? Operator.OverEqual : Operator.LessEqual));
                        i++;
                    }
                    else sink.Add(OperatorToken(o));
                    negationAllowed = true;
                    continue;
                case Operator.None:
                    break;
                default:
                    sink.Add(OperatorToken(o));
                    negationAllowed = false;
                    continue;
            }

            if (char.IsDigit(c)) sink.Add(getNumberToken(text, ref i));
            else if (char.IsLetter(c)) sink.Add(getArgumentToken(text, ref i));
            else if (c == '(') sink.Add(new Token(Type.BracketStart));
            else if (c == ')') sink.Add(new Token(Type.BracketEnd));
            // anything else (",", "!", quotes, a lone "." or "_") is skipped, and the last token stays what it was
            else continue;
            negationAllowed = false;
        }
    }

    // 10^0 .. 10^15, each exact in a double.
    private static readonly double[] PowersOfTen =
        [1e0, 1e1, 1e2, 1e3, 1e4, 1e5, 1e6, 1e7, 1e8, 1e9, 1e10, 1e11, 1e12, 1e13, 1e14, 1e15];

    /// <summary>Reads the run of digits and "." from index; leaves index on its last character.</summary>
    public static Token getNumberToken(string text, ref int index)
    {
        int start = index;
        int end = index;
        // Short plain runs ("12", "0.5") are read directly: with at most 15 ASCII digits the digits and the
        // power of ten are exact, so one division gives the correctly rounded value, as the parser would.
        long digits = 0;
        int digitCount = 0, dots = 0, fraction = 0;
        bool plain = true;
        while (end < text.Length)
        {
            char ch = text[end];
            if (ch == '.')
            {
                dots++;
            }
            else if (char.IsAsciiDigit(ch))
            {
                digits = digits * 10 + (ch - '0');
                digitCount++;
                if (dots > 0) fraction++;
            }
            else if (char.IsDigit(ch))
            {
                plain = false;
            }
            else break;
            end++;
        }
        index = end - 1;
        if (plain && dots <= 1 && digitCount <= 15)
            return NumberToken(fraction == 0 ? digits : digits / PowersOfTen[fraction]);

        var run = text.AsSpan(start, end - start);
        if (!double.TryParse(run, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out double value))
            throw new FormulaException($"bad number \"{run.ToString()}\" at {start} in \"{text}\"", text, start);
        return NumberToken(value);
    }

    /// <summary>Reads the run of letters, digits, "_" and "." from index; leaves index on its last character.</summary>
    public static Token getArgumentToken(string text, ref int index)
    {
        int start = index;
        int end = index;
        while (end < text.Length && (char.IsLetterOrDigit(text[end]) || text[end] == '_' || text[end] == '.')) end++;
        index = end - 1;
        return ArgumentToken(text.Substring(start, end - start));
    }

    /// <summary>Shunting-yard: every operator is left-associative; an unmatched "(" stays in the output.</summary>
    public static List<Token> ToPostfixNotation(List<Token> tokens) => ToPostfixNotation(tokens, "");

    internal static List<Token> ToPostfixNotation(List<Token> tokens, string text)
    {
        int count = tokens.Count;
        var sink = new PostfixSink(new Token[Math.Max(1, count)], new Token[8]);
        foreach (var t in CollectionsMarshal.AsSpan(tokens))
        {
            sink.Add(t);
            // As soon as a ")" is unmatched.
            if (t.type == Type.BracketEnd) sink.ThrowIfUnmatched(text);
        }
        sink.Finish(text);
        var list = new List<Token>(count);
        list.AddRange(new ReadOnlySpan<Token>(sink.Output, 0, sink.Written));
        return list;
    }

    public override readonly string ToString() => type switch
    {
        Type.Operator => op.ToString(),
        Type.Argument => name,
        Type.Number => v.ToString(CultureInfo.InvariantCulture),
        Type.BracketStart => "(",
        Type.BracketEnd => ")",
        _ => "",
    };
}
