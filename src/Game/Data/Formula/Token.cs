using System.Globalization;
using Spellstroke.Engine.Random;

namespace Spellstroke.Game.Data;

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
        return Precedence(token.op);
    }

    internal static int Precedence(Operator o) => o switch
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
        var tokens = new List<Token>();
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (char.IsWhiteSpace(c)) continue;

            Operator o = GetOperator(c);
            if (o == Operator.Minus && (tokens.Count == 0 || tokens[^1].IsCompareOperator()))
            {
                tokens.Add(NumberToken(-1));
                tokens.Add(OperatorToken(Operator.Multiply));
                continue;
            }

            switch (o)
            {
                case Operator.Equal:
                    if (i + 1 >= text.Length)
                        throw new FormulaException($"'=' at the end of \"{text}\"", text, i);
                    if (text[i + 1] != '=')
                        throw new FormulaException("Wrong Expression", text, i);
                    tokens.Add(OperatorToken(Operator.Equal));
                    i++;
                    continue;
                case Operator.Over:
                case Operator.Less:
                    if (i + 1 >= text.Length)
                        throw new FormulaException($"'{c}' at the end of \"{text}\"", text, i);
                    if (text[i + 1] == '=')
                    {
                        tokens.Add(OperatorToken(o == Operator.Over ? Operator.OverEqual : Operator.LessEqual));
                        i++;
                    }
                    else tokens.Add(OperatorToken(o));
                    continue;
                case Operator.None:
                    break;
                default:
                    tokens.Add(OperatorToken(o));
                    continue;
            }

            if (char.IsDigit(c)) tokens.Add(getNumberToken(text, ref i));
            else if (char.IsLetter(c)) tokens.Add(getArgumentToken(text, ref i));
            else if (c == '(') tokens.Add(new Token(Type.BracketStart));
            else if (c == ')') tokens.Add(new Token(Type.BracketEnd));
            // anything else (",", "!", quotes, a lone "." or "_") is skipped
        }
        return tokens;
    }

    /// <summary>Reads the run of digits and "." from index; leaves index on its last character.</summary>
    public static Token getNumberToken(string text, ref int index)
    {
        int start = index;
        int end = index;
        while (end < text.Length && (char.IsDigit(text[end]) || text[end] == '.')) end++;
        index = end - 1;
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
        var output = new List<Token>(tokens.Count);
        var stack = new Stack<Token>();
        foreach (var t in tokens)
        {
            switch (t.type)
            {
                case Type.Number:
                case Type.Argument:
                    output.Add(t);
                    break;
                case Type.Operator:
                    int p = precedence(t);
                    while (stack.Count > 0 && precedence(stack.Peek()) >= p) output.Add(stack.Pop());
                    stack.Push(t);
                    break;
                case Type.BracketStart:
                    stack.Push(t);
                    break;
                case Type.BracketEnd:
                    while (true)
                    {
                        if (stack.Count == 0) throw new FormulaException(text.Length == 0 ? "unmatched ')'" : $"unmatched ')' in \"{text}\"", text, -1);
                        var top = stack.Pop();
                        if (top.type == Type.BracketStart) break;
                        output.Add(top);
                    }
                    break;
            }
        }
        while (stack.Count > 0) output.Add(stack.Pop());
        return output;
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
