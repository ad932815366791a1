/*
 * Pins the formula language from text to value: Token.Tokenize splits the text, Expression turns
 * the tokens into postfix order and Calculate evaluates that with arguments by name.
 * ExpressionWrapper adds a map of arguments that stays filled between evaluations. Failures fall
 * into three kinds: a FormulaException while compiling, one while evaluating, or a logged line
 * with the result 0. The helpers Args and Relevant turn short texts into arguments and pick out
 * the log lines of the formula code.
 */
using Spellstroke.Engine.Logging;
using Spellstroke.Engine.Random;
using Spellstroke.Game.Data.Formula;
using Spellstroke.Game.Data.Properties;

namespace Spellstroke.Game.Tests.Data;

/// <summary>The formula language: tokens, precedence, operators, arguments and every failure.</summary>
public class FormulaTests
{
    /// <summary>"a=1;b=2" → argument map.</summary>
    internal static Dictionary<string, double> Args(string pairs)
    {
        var args = new Dictionary<string, double>();
        // Empty entries are dropped, so "" gives an empty map; that is how cases without arguments
        // are written.
        foreach (var pair in pairs.Split(';', StringSplitOptions.RemoveEmptyEntries))
        {
            int eq = pair.IndexOf('=');
            // The invariant culture keeps "0.5" readable on machines that use a decimal comma.
            args[pair[..eq]] = double.Parse(pair[(eq + 1)..], System.Globalization.CultureInfo.InvariantCulture);
        }
        return args;
    }

    /// <summary>
    /// Some results are easy to misread. "2^3^2" is (2^3)^2 = 64, since powers group from the left.
    /// "2 * 7 % 4" is 2 * 3 = 6, since % binds tighter than *. ".5 + 1" is 6, because a leading dot
    /// is skipped and 5 remains. "2x" and "a,b" leave two values, and the last one is the result.
    /// With 1 and 1.00005 both "==" and "&lt;" hold, because only "==", "&gt;=" and "&lt;=" use the
    /// tolerance.
    /// </summary>
    public static TheoryData<string, string, double> Cases => new()
    {
        // precedence and associativity
        { "2 + 3 * 4", "", 14 },
        { "(2 + 3) * 4", "", 20 },
        { "1 + 2 * 3 - 4 / 2", "", 5 },
        { "10 - 4 - 3", "", 3 },
        { "12 / 3 / 2", "", 2 },
        { "2^3^2", "", 64 },
        { "2 * 3 ^ 2", "", 18 },
        { "2 ~ 2 * 3", "", 6 },
        { "1 + 2 > 2", "", 1 },
        { "1 < 2 == 1", "", 1 },
        { "((1 + 2) * (3 + 4))", "", 21 },
        // leading minus and the minus after a comparison
        { "-2^2", "", -4 },
        { "-3 + 5", "", 2 },
        { "-a", "a=3", -3 },
        { "3 > -1", "", 1 },
        { "a == -2", "a=-2", 1 },
        { "a <= -2 * 2", "a=-4", 1 },
        // comparisons: == >= <= within 0.0001 (single precision), > < exact
        { "a == b", "a=1;b=1.00005", 1 },
        { "a == b", "a=1;b=1.0002", 0 },
        { "a == b", "a=0;b=0.0000999999", 1 },
        { "a == b", "a=0;b=0.0001", 0 },
        { "a >= b", "a=1;b=1.00005", 1 },
        { "a >= b", "a=1;b=1.0002", 0 },
        { "a <= b", "a=1.00005;b=1", 1 },
        { "a <= b", "a=1.0002;b=1", 0 },
        { "a > b", "a=1.00005;b=1", 1 },
        { "a > b", "a=1;b=1.00005", 0 },
        { "a > b", "a=1;b=1", 0 },
        { "a < b", "a=1.00005;b=1", 0 },
        { "a < b", "a=1;b=1.00005", 1 },
        { "3 >= 3", "", 1 },
        { "2 <= 1", "", 0 },
        // remainder with the sign of the left operand
        { "7 % 3", "", 1 },
        { "-7 % 3", "", -1 },
        { "7.5 % 2", "", 1.5 },
        { "2 * 7 % 4", "", 6 },
        // random between, narrowed to single precision
        { "2 ~ 2", "", 2 },
        { "0.1 ~ 0.1", "", (double)0.1f },
        // brackets: an unmatched "(" is ignored
        { "(1 + 2", "", 3 },
        { "((4", "", 4 },
        // numbers, arguments, skipped characters
        { "1.5 * 2", "", 3 },
        { "1. + 1", "", 2 },
        { ".5 + 1", "", 6 },
        { "1\t+\n2", "", 3 },
        { "1 + !2", "", 3 },
        { "'a' + 1", "a=2", 3 },
        { "_a + 1", "a=2", 3 },
        { "2x", "x=5", 5 },
        { "a,b", "a=1;b=2", 2 },
        { "PlayData.Gold * 2", "PlayData.Gold=3", 6 },
        { "Host_Atk + El_Fire.lv2", "Host_Atk=4;El_Fire.lv2=0.5", 4.5 },
        { "공격력 * 2 + 레벨1", "공격력=4;레벨1=1", 9 },
        { "x + 1", "", 1 },
        { "lv1 * lv1 - lv1", "lv1=3", 6 },
        // IEEE arithmetic, no errors
        { "1 / 0", "", double.PositiveInfinity },
        { "0 / 0", "", double.NaN },
        { "(0 - 8) ^ 0.5", "", double.NaN },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_formula_evaluates_to_its_value(string text, string args, double expected)
    {
        var e = new Expression(text);
        Assert.Equal(expected, e.Calculate(Args(args)));

        // The wrapper's bound map gives the same result as a plain map.
        var w = new ExpressionWrapper(e);
        // Evaluate without a map uses what the wrapper holds, so the values must be set first.
        foreach (var (k, v) in Args(args)) w.SetParam(k, v);
        Assert.Equal(expected, w.Evaluate());
    }

    /// <summary>
    /// A minus at the start or after a comparison becomes the two tokens -1 and Multiply, which is
    /// why "-2^2" gives -4. After "(" it stays an ordinary Minus. Operators print their enum names,
    /// and '%' prints as Left.
    /// </summary>
    public static TheoryData<string, string[]> TokenCases => new()
    {
        { "a >= -1", new[] { "a", "OverEqual", "-1", "Multiply", "1" } },
        { "-x", new[] { "-1", "Multiply", "x" } },
        { "(-3)", new[] { "(", "Minus", "3", ")" } },
        { "a<b>c", new[] { "a", "Less", "b", "Over", "c" } },
        { "Host_Atk*2.5", new[] { "Host_Atk", "Multiply", "2.5" } },
        { "a == b", new[] { "a", "Equal", "b" } },
        { "x ~ y % z", new[] { "x", "Random", "y", "Left", "z" } },
        { "2x!", new[] { "2", "x" } },
    };

    [Theory]
    [MemberData(nameof(TokenCases))]
    public void A_formula_splits_into_its_tokens(string text, string[] expected)
    {
        Assert.Equal(expected, Token.Tokenize(text).Select(t => t.ToString()));
    }

    [Fact]
    public void Postfix_is_left_associative_and_keeps_an_unmatched_bracket()
    {
        // The second power pushes out the first before it is stacked, so the order reads (2^3)^2.
        Assert.Equal(new[] { "2", "3", "Power", "2", "Power" },
            new Expression("2^3^2").postfix.Select(t => t.ToString()));
        // The open bracket stays at the end of the postfix list, and evaluation passes over it:
        // "(1 + 2" still gives 3.
        Assert.Equal(new[] { "1", "2", "Add", "(" },
            new Expression("(1 + 2").postfix.Select(t => t.ToString()));
        // The comparison binds weakest, so the whole sum is finished before d and Over follow.
        Assert.Equal(new[] { "a", "b", "c", "Multiply", "Add", "d", "Over" },
            new Expression("a + b * c > d").postfix.Select(t => t.ToString()));
    }

    /// <summary>
    /// A single '=' is no operator, with or without blanks around it. '=', '&lt;' and '&gt;' may
    /// not end the text, while other operators there pass compilation and fail at evaluation, as "a
    /// ~" does.
    /// </summary>
    public static TheoryData<string, string> CompileErrors => new()
    {
        { "a = b", "Wrong Expression" },
        { "1 =2", "Wrong Expression" },
        { "a =", "'=' at the end" },
        { "a >", "'>' at the end" },
        { "a <", "'<' at the end" },
        { "1.2.3", "bad number \"1.2.3\"" },
        { "1 + 2)", "unmatched ')'" },
        { ")", "unmatched ')'" },
    };

    [Theory]
    [MemberData(nameof(CompileErrors))]
    public void Compile_errors(string text, string message)
    {
        var ex = Assert.Throws<FormulaException>(() => new Expression(text));
        // This message is compared whole because it holds nothing but these words; the others
        // carry more text around the part looked for.
        if (message == "Wrong Expression") Assert.Equal(message, ex.Message);
        else Assert.Contains(message, ex.Message);
        Assert.Equal(text, ex.Formula);
    }

    [Theory]
    [InlineData("1 - -1")]
    [InlineData("2*-3")]
    [InlineData("(-3)")]
    [InlineData("1 + + 2")]
    [InlineData("*")]
    [InlineData("a ~")]
    public void Operator_without_operands_throws_at_evaluation(string text)
    {
        // Compiling must succeed, since operand counts are not checked until evaluation. In "1 -
        // -1" the second minus follows an operator that is no comparison, so it stays a binary
        // Minus and one of the two finds too few values.
        var e = new Expression(text);
        // The value for a lets "a ~" fail for its missing right operand and not for a missing
        // argument.
        var ex = Assert.Throws<FormulaException>(() => e.Calculate(new Dictionary<string, double> { ["a"] = 1 }));
        Assert.Contains("without enough operands", ex.Message);
        Assert.Contains(text, ex.Message);
    }

    /// <summary>
    /// These texts end with no usable value. In "a b" the last operand, b, is the result, so its
    /// absence is logged although a has a value. Texts without any operand log the ExpressionError
    /// line alone.
    /// </summary>
    public static TheoryData<string, string, string[]> LoggedCases => new()
    {
        { "x", "", new[] { "Missing x", "ExpressionError x" } },
        { "a b", "a=1", new[] { "Missing b", "ExpressionError a b" } },
        { "", "", new[] { "ExpressionError " } },
        { "   ", "", new[] { "ExpressionError    " } },
        { "()", "", new[] { "ExpressionError ()" } },
        { "(", "", new[] { "ExpressionError (" } },
    };

    [Theory]
    [MemberData(nameof(LoggedCases))]
    public void Lone_missing_argument_and_empty_text_log_and_yield_zero(string text, string args, string[] lines)
    {
        // The sink must exist before the calculation, or the lines would be missed.
        using var sink = new MemoryLogSink();
        Assert.Equal(0, new Expression(text).Calculate(Args(args)));
        Assert.Equal(lines, Relevant(sink));
        Assert.All(sink.Lines.Where(l => lines.Contains(l.Message)), l => Assert.Equal(LogLevel.Error, l.Level));
    }

    [Fact]
    public void Missing_argument_inside_an_operation_reads_zero_silently()
    {
        using var sink = new MemoryLogSink();
        // As an operand a missing name counts as 0, so 0 + 1 = 1 and nothing is logged. The same
        // name alone, as in "x", logs two lines.
        Assert.Equal(1, new Expression("x + 1").Calculate(new Dictionary<string, double>()));
        Assert.Empty(Relevant(sink));
    }

    /// <summary>
    /// Keeps the messages that start with one of the formula prefixes, in logged order, so
    /// unrelated lines do not disturb the comparison. FormulaRowTests uses it too.
    /// </summary>
    internal static string[] Relevant(MemoryLogSink sink) => sink.Lines
        .Select(l => l.Message)
        .Where(m => m.StartsWith("Missing ", StringComparison.Ordinal) || m.StartsWith("ExpressionError ", StringComparison.Ordinal) || m.StartsWith("EvaluateBool ", StringComparison.Ordinal) || m.StartsWith("[f]", StringComparison.Ordinal))
        .ToArray();

    [Fact]
    public void Random_draws_stay_between_both_ends()
    {
        // Fixes the draws, so the count of distinct values below cannot change from run to run.
        GameRandom.Seed(7);
        var e = new Expression("a ~ b");
        var args = new Dictionary<string, double> { ["a"] = 1, ["b"] = 3 };
        var draws = Enumerable.Range(0, 500).Select(_ => e.Calculate(args)).ToArray();
        Assert.All(draws, d => Assert.InRange(d, 1, 3));
        // More than 100 different values rule out a result that stays constant or jumps between
        // the two ends.
        Assert.True(draws.Distinct().Count() > 100);
        // A value that survives the trip through float unchanged shows that the draw was narrowed
        // to single precision.
        Assert.All(draws, d => Assert.Equal(d, (double)(float)d));
    }

    [Fact]
    public void Wrapper_evaluation_forms_write_their_arguments()
    {
        var w = new ExpressionWrapper(new Expression("x * 10 + y"));
        Assert.Equal(new[] { "x", "y" }, w.parameters);

        // 5 * 10 + 2 = 52. A map writes the names it has and leaves the rest of the wrapper's
        // values as they were.
        Assert.Equal(52, w.Evaluate(new Dictionary<string, double> { ["x"] = 5, ["y"] = 2 }));
        // a map without x keeps x from the previous evaluation
        Assert.Equal(51, w.Evaluate(new Dictionary<string, double> { ["y"] = 1 }));
        // x is still 5 from the first call, which made the 51 above; a name never set reads as 0.
        Assert.Equal(5, w.GetParam("x"));
        Assert.Equal(0, w.GetParam("nothing"));
        // y keeps its 1, so 7 * 10 + 1 = 71; the map of floats follows the same rule.
        Assert.Equal(71, w.Evaluate(new Dictionary<string, float> { ["x"] = 7 }));

        var bag = new PropertiesData();
        bag.Set("x", 3);
        // from the bag every parameter is written, absent ones as 0
        Assert.Equal(30, w.Evaluate(bag));
        // A map given along with the bag wins for the names it has: y = 9 gives 3 * 10 + 9, and in
        // the next line x = 8 replaces the bag's 3 while y falls back to 0.
        Assert.Equal(39, w.Evaluate(bag, new Dictionary<string, double> { ["y"] = 9 }));
        Assert.Equal(80, w.Evaluate(bag, new Dictionary<string, double> { ["x"] = 8 }));
        // Here map and bag are added name by name: x is 5 + 3 = 8 and y is 4 + 0, so 80 + 4 = 84.
        // With an empty map the bag's values are left, giving 30.
        Assert.Equal(30 + 4 + 50, w.EvaluateBySum(new Dictionary<string, double> { ["x"] = 5, ["y"] = 4 }, bag));
        Assert.Equal(30, w.EvaluateBySum(new Dictionary<string, double>(), bag));

        w.SetParam("x", 1);
        // A name the formula does not read is accepted and kept in the map without touching the
        // result: x = 1 and y = 0 from the last evaluation give 10.
        w.SetParam("extra", 99);
        Assert.Equal(10, w.Evaluate());
        Assert.Equal(99, w.argumentDic["extra"]);
    }

    [Fact]
    public void Calculate_reads_another_wrappers_map_by_name()
    {
        var a = new ExpressionWrapper(new Expression("q + p"));
        a.SetParam("q", 1);
        a.SetParam("p", 2);
        var b = new Expression("p * 10 + q");
        // The two formulas meet their names in opposite order. Lookup by name gives 2 * 10 + 1 =
        // 21; lookup by position would give 12.
        Assert.Equal(21, b.Calculate(a.argumentDic));
    }

    [Fact]
    public void EvaluateBool_is_true_for_nonzero_and_false_on_failure()
    {
        var cond = new ExpressionWrapper(new Expression("HeroDist < 3"));
        cond.SetParam("HeroDist", 2);
        Assert.True(cond.EvaluateBool());
        // The limit itself is outside, as "<" has no tolerance: 3 < 3 gives 0, which reads as
        // false.
        cond.SetParam("HeroDist", 3);
        Assert.False(cond.EvaluateBool());

        using var sink = new MemoryLogSink();
        var broken = new ExpressionWrapper(new Expression("1 - -1"));
        // Where Evaluate would throw, EvaluateBool catches the failure, answers false and logs the
        // message at Info level, so a broken condition looks like an unmet one to its caller.
        Assert.False(broken.EvaluateBool());
        var line = Assert.Single(Relevant(sink));
        Assert.StartsWith("EvaluateBool operator Minus without enough operands", line);
        Assert.Contains(sink.Lines, l => l.Message == line && l.Level == LogLevel.Info);
    }

    [Fact]
    public void Token_arithmetic_and_tables()
    {
        Assert.Equal(1, Token.OperatorToken(Token.Operator.Left).Calulate(7, 3));
        // None and a value outside the enum both calculate to 0 instead of throwing.
        Assert.Equal(0, Token.OperatorToken(Token.Operator.None).Calulate(7, 3));
        Assert.Equal(0, Token.OperatorToken((Token.Operator)99).Calulate(7, 3));
        // This is 0.0001 in single precision widened to double, slightly below 0.0001. A
        // difference of exactly 0.0001 is therefore not equal, as the cases above expect.
        Assert.Equal(9.999999747378752e-05, Token.EqualTolerance);
        Assert.Equal(Token.Operator.Left, Token.GetOperator('%'));
        Assert.Equal(Token.Operator.Equal, Token.GetOperator('='));
        Assert.Equal(Token.Operator.None, Token.GetOperator('('));
        // The open bracket ranks below the operators, so an operator that follows it does not push
        // it out of the stack. Comparisons come next, and Left ranks above Random.
        Assert.Equal(0, Token.precedence(new Token(Token.Type.BracketStart)));
        Assert.Equal(1, Token.precedence(Token.OperatorToken(Token.Operator.LessEqual)));
        Assert.Equal(3, Token.precedence(Token.OperatorToken(Token.Operator.Random)));
        Assert.Equal(4, Token.precedence(Token.OperatorToken(Token.Operator.Left)));
        Assert.True(Token.OperatorToken(Token.Operator.OverEqual).IsCompareOperator());
        Assert.False(Token.OperatorToken(Token.Operator.Left).IsCompareOperator());

        // The index is passed by reference and ends on the token's last character, not after it:
        // "12.5" starts at 2 and leaves 5, so the caller has to step on by one itself.
        int i = 2;
        var n = Token.getNumberToken("x 12.5+1", ref i);
        Assert.Equal((Token.Type.Number, 12.5, 5), (n.type, n.v, i));
        i = 0;
        // The dot and the underscore belong to the name, and '*' ends it: twelve characters from 0
        // leave the index at 11.
        var a = Token.getArgumentToken("Bowl_Speed.x*2", ref i);
        Assert.Equal((Token.Type.Argument, "Bowl_Speed.x", 11), (a.type, a.name, i));
    }
}
