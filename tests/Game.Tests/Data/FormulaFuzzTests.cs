/*
 * Builds random formula texts from a list of pieces and runs them through the formula code, to
 * show that bad text raises FormulaException and no other exception. A text that compiles is
 * evaluated twice with the same arguments, by Expression.Calculate and by
 * ExpressionWrapper.Evaluate, and both must give the same value or both fail. Afterwards the
 * logged lines are checked against the texts and argument names collected on the way.
 */
using System.Text;
using Spellstroke.Engine.Logging;
using Spellstroke.Engine.Random;
using Spellstroke.Game.Data.Formula;

namespace Spellstroke.Game.Tests.Data;

/// <summary>Random texts raise only the formula errors, and both argument paths agree.</summary>
public class FormulaFuzzTests
{
    /// <summary>
    /// Pieces are joined without a separator, so neighbours can merge into new tokens: "1" and "2"
    /// become 12, and "&gt;" and "=" become "&gt;=".
    /// </summary>
    private static readonly string[] Pieces =
    {
        "0", "1", "2", "7", "10", "0.5", "1.2.3", "3.", ".", "_", "a", "b", "x1", "lv1", "Host_Atk", "PlayData.Gold", "공격",
        "+", "-", "*", "/", "^", "~", "%", "=", "==", ">", "<", ">=", "<=", "(", ")", " ", "  ", ",", "!", "\t", "٣", "é",
    };

    [Fact]
    public void Random_texts_raise_only_formula_errors()
    {
        // A fixed seed gives the same texts on each run, so a failure can be repeated.
        var rng = new System.Random(20240611);
        // Thousands of broken formulas would flood the error stream. The setting is static, so the
        // finally block puts the old value back.
        bool toStdErr = Log.ToStdErr;
        Log.ToStdErr = false;
        using var sink = new MemoryLogSink();
        int compiled = 0, evaluated = 0, compileErrors = 0, evalErrors = 0;
        var texts = new HashSet<string>();
        var names = new HashSet<string>();
        try
        {
            for (int n = 0; n < 5000; n++)
            {
                var sb = new StringBuilder();
                // Zero to eleven pieces; zero gives the empty text, which must be handled too.
                int len = rng.Next(0, 12);
                for (int i = 0; i < len; i++) sb.Append(Pieces[rng.Next(Pieces.Length)]);
                string text = sb.ToString();
                texts.Add(text);

                Expression e;
                try
                {
                    e = new Expression(text);
                    compiled++;
                }
                catch (FormulaException ex)
                {
                    // Only FormulaException is caught here, so another exception from the
                    // constructor fails the test.
                    Assert.Equal(text, ex.Formula);
                    compileErrors++;
                    continue;
                }

                var args = new Dictionary<string, double>();
                names.UnionWith(e.ArgumentNames);
                // About one argument in four is left out to reach the missing-argument path; the
                // others get a value from -1.5 to 1.5 in steps of 0.5.
                foreach (var name in e.ArgumentNames)
                    if (rng.Next(4) > 0) args[name] = rng.Next(-3, 4) * 0.5;

                var wrapper = new ExpressionWrapper(e);
                int seed = rng.Next();
                double viaMap = 0, viaWrapper = 0;
                Exception? mapError = null, wrapperError = null;
                try
                {
                    // A formula with "~" draws from the shared generator, so both paths need the
                    // same seed or their values would differ for no fault of theirs.
                    GameRandom.Seed(seed);
                    viaMap = e.Calculate(args);
                }
                catch (Exception ex) { mapError = ex; }
                try
                {
                    GameRandom.Seed(seed);
                    viaWrapper = wrapper.Evaluate(args);
                }
                catch (Exception ex) { wrapperError = ex; }

                if (mapError != null)
                {
                    Assert.IsType<FormulaException>(mapError);
                    Assert.IsType<FormulaException>(wrapperError);
                    evalErrors++;
                }
                else
                {
                    Assert.Null(wrapperError);
                    // An exact comparison, with no tolerance; infinities and NaN count as equal to
                    // themselves.
                    Assert.Equal(viaMap, viaWrapper);
                    evaluated++;
                }
            }
        }
        finally
        {
            Log.ToStdErr = toStdErr;
            GameRandom.Seed(0);
        }

        // the lines logged on the way name a generated text or one of its arguments
        var logged = sink.Lines.Where(l => l.Message.StartsWith("Missing ", StringComparison.Ordinal) || l.Message.StartsWith("ExpressionError ", StringComparison.Ordinal)).ToList();
        Assert.NotEmpty(logged);
        Assert.All(logged, l =>
        {
            Assert.Equal(LogLevel.Error, l.Level);
            if (l.Message.StartsWith("Missing ", StringComparison.Ordinal)) Assert.Contains(l.Message["Missing ".Length..], names);
            else Assert.Contains(l.Message["ExpressionError ".Length..], texts);
        });
        Assert.DoesNotContain(sink.Lines, l => l.Message.StartsWith("EvaluateBool", StringComparison.Ordinal));
        // Lower bounds on each outcome, so that a change to the pieces cannot leave the test
        // passing while it hardly reaches one of the paths.
        Assert.True(compiled > 1000 && evaluated > 500 && compileErrors > 100 && evalErrors > 100,
            $"compiled {compiled}, evaluated {evaluated}, compile errors {compileErrors}, evaluation errors {evalErrors}");
    }
}
