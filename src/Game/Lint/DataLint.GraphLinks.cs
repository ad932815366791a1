using Spellstroke.Game.Data.Formula;
using Spellstroke.Game.Data.Tables;
using Spellstroke.Game.Data.Tables.AI;

namespace Spellstroke.Game.Lint;

public static partial class DataLint
{
    private sealed partial class Checker
    {
        // A node tries its own links in ascending order (ties in document order) and takes the first that holds, so
        // a link that always holds hides every link after it. "Always" only where it is certain: a blank condition,
        // or one that holds for every value its names can take (a clock such as "StageTime > 3" is not: the links
        // after it still run in the battle's first seconds).
        private void HiddenLinks()
        {
            foreach (int i in _compiledGraphs)
            {
                var g = d.AI_Graphs[i];
                foreach (var node in g.nodes)
                {
                    var seen = new HashSet<ActionLink>(ReferenceEqualityComparer.Instance);
                    Link<ActionStateNode, ActionStateLink>? hiding = null;
                    foreach (var link in node.links)
                    {
                        if (link.from != node || link is not ActionLink own || !seen.Add(own)) continue;
                        if (hiding != null)
                        {
                            Add("AI_Graphs", i, g, "graphJSON",
                                $"link {LinkName(g, link)} is never tried: link {LinkName(g, hiding, withOrder: true)} comes first and {Always(hiding)}");
                            continue;
                        }
                        if (AlwaysHolds(link.data?.condition)) hiding = link;
                    }
                }
            }
        }

        private static string LinkName(AI_Graph g, Link<ActionStateNode, ActionStateLink> link, bool withOrder = false) =>
            $"{g.links.IndexOf((ActionLink)link)} (from {link.from!.id} to {link.to!.id}{(withOrder ? $", order {link.data?.order ?? 0}" : "")})";

        private static string Always(Link<ActionStateNode, ActionStateLink> link) =>
            string.IsNullOrWhiteSpace(link.data?.condition) ? "has no condition" : $"its condition \"{link.data!.condition}\" always holds";

        /// <summary>Whether a link condition holds whatever its names read: blank, or above 0 over their whole range.</summary>
        internal static bool AlwaysHolds(string? condition)
        {
            if (string.IsNullOrWhiteSpace(condition)) return true;
            if (CompileProblem(condition, out var e) != null) return false;
            return Bounds(e!, AiNameRange).Lo > 0;
        }

        // What a link condition's names can read: the runner's own values have their ranges, a bag value can be anything.
        private static Span AiNameRange(string name) => name switch
        {
            "StageTime" or "HeroDist" or "MobCnt" => new Span(0, double.PositiveInfinity),
            "Random" => new Span(0, 1),
            _ => Span.Any,
        };

        /// <summary>The values a compiled expression can take when each name reads within its range.</summary>
        private static Span Bounds(Expression e, Func<string, Span> range)
        {
            var stack = new Stack<Span>();
            foreach (var t in e.postfix)
            {
                if (t.type == Token.Type.Number) stack.Push(new Span(t.v, t.v));
                else if (t.type == Token.Type.Argument) stack.Push(range(t.name));
                else if (t.type == Token.Type.Operator)
                {
                    var b = stack.Pop();
                    var a = stack.Pop();
                    stack.Push(Span.Apply(t.op, a, b));
                }
            }
            return stack.Count == 1 ? stack.Pop() : Span.Any;
        }

        /// <summary>A closed range of values; <see cref="Any"/> where nothing is known (a not-a-number included).</summary>
        private readonly record struct Span(double Lo, double Hi)
        {
            public static readonly Span Any = new(double.NegativeInfinity, double.PositiveInfinity);
            private static readonly Span Bool = new(0, 1), True = new(1, 1), False = new(0, 0);

            private bool Point => Lo == Hi && double.IsFinite(Lo);

            private static Span Of(double a, double b, double c, double d)
            {
                if (double.IsNaN(a) || double.IsNaN(b) || double.IsNaN(c) || double.IsNaN(d)) return Any;
                return new Span(Math.Min(Math.Min(a, b), Math.Min(c, d)), Math.Max(Math.Max(a, b), Math.Max(c, d)));
            }

            public static Span Apply(Token.Operator op, Span a, Span b)
            {
                // constants fold exactly as the evaluator does (but a draw)
                if (a.Point && b.Point && op != Token.Operator.Random)
                {
                    double v = Token.Apply(op, a.Lo, b.Lo);
                    return double.IsNaN(v) ? Any : new Span(v, v);
                }
                double tol = Token.EqualTolerance;
                switch (op)
                {
                    case Token.Operator.Add: return Of(a.Lo + b.Lo, a.Hi + b.Hi, a.Lo + b.Lo, a.Hi + b.Hi);
                    case Token.Operator.Minus: return Of(a.Lo - b.Hi, a.Hi - b.Lo, a.Lo - b.Hi, a.Hi - b.Lo);
                    case Token.Operator.Multiply: return Of(a.Lo * b.Lo, a.Lo * b.Hi, a.Hi * b.Lo, a.Hi * b.Hi);
                    case Token.Operator.Divide:
                        if (b.Lo <= 0 && b.Hi >= 0) return Any;
                        return Of(a.Lo / b.Lo, a.Lo / b.Hi, a.Hi / b.Lo, a.Hi / b.Hi);
                    case Token.Operator.Random:
                        // a draw between the two ends, in single precision: widened by its rounding
                        var r = Of(a.Lo, a.Hi, b.Lo, b.Hi);
                        return new Span(r.Lo - Math.Abs(r.Lo) * 1e-6, r.Hi + Math.Abs(r.Hi) * 1e-6);
                    case Token.Operator.Over:
                        return a.Lo > b.Hi ? True : a.Hi <= b.Lo ? False : Bool;
                    case Token.Operator.Less:
                        return a.Hi < b.Lo ? True : a.Lo >= b.Hi ? False : Bool;
                    case Token.Operator.Equal:
                        return a.Lo - b.Hi >= tol || b.Lo - a.Hi >= tol ? False : Bool;
                    case Token.Operator.OverEqual:
                        return a.Lo > b.Hi ? True : b.Lo - a.Hi >= tol ? False : Bool;
                    case Token.Operator.LessEqual:
                        return a.Hi < b.Lo ? True : a.Lo - b.Hi >= tol ? False : Bool;
                    default:
                        return Any;
                }
            }
        }
    }
}
