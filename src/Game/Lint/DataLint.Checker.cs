/*
 * Checks loaded game data and appends a readable line per problem to a list that the caller owns.
 * All runs the checks one after another over the same data; most report through Add, which
 * prefixes the table, row and field. Formula texts pass through RowFormulaProblem, which splits
 * off the target, then ExpressionProblem, which compiles the rest and folds its constants; bare
 * conditions go straight to ExpressionProblem. Graphs initialises each AI graph and records the
 * indexes that succeeded in _compiledGraphs, which HiddenLinks reads later, so those two must keep
 * their order.
 */
using System.Globalization;
using Spellstroke.Engine.Assets;
using Spellstroke.Game.Data.Formula;
using Spellstroke.Game.Data.Player;
using Spellstroke.Game.Data.Tables;

namespace Spellstroke.Game.Lint;

public static partial class DataLint
{
    private sealed partial class Checker
    {
        private readonly GameData d;
        private readonly string root;
        /// <summary>
        /// When this is set, CharacterTemplate leaves the question to it and returns; when null,
        /// that check consults the registered template paths instead.
        /// </summary>
        private readonly Func<string, bool>? templateExists;
        private readonly List<string> findings;
        /// <summary>
        /// The raw text is kept beside the parsed data because the reader drops names it does not
        /// know; Fields parses it again to find them.
        /// </summary>
        private readonly string json;
        private ResourceLoader? _loader;

        public Checker(GameData data, string json, string contentRoot, Func<string, bool>? templateExists, List<string> findings)
        {
            d = data;
            this.json = json;
            root = contentRoot;
            this.templateExists = templateExists;
            this.findings = findings;
        }

        public void All()
        {
            Fields();
            Repeats();
            Formulas();
            // Must come before HiddenLinks, which visits only the graphs this step has initialised
            // and listed.
            Graphs();
            HiddenLinks();
            Names();
            Links();
            Texts();
            Assets();
            Events();
            Weights();
            Counts();
            WonTiles();
            Cycles();
            FormulaCycles();
            GlobalSet();
            BaseSets();
            Lobby();
            Magic();
        }

        /// <summary>
        /// Builds the location from the row's index and key, so a row can still be found when its
        /// key is missing or repeated. A null field means that the problem concerns the row as a
        /// whole.
        /// </summary>
        private void Add(string table, int index, object row, string? field, string problem) =>
            findings.Add(GameDataException.Locate(table, index, GameData.RowKey(row), field) + ": " + problem);

        /// <summary>
        /// The invariant culture keeps 0.5 written with a point whatever the machine's locale, so
        /// findings read the same everywhere.
        /// </summary>
        private static string N(double v) => v.ToString(CultureInfo.InvariantCulture);

        // ---- formulas ----

        private void Formulas()
        {
            for (int i = 0; i < d.Props.Count; i++)
            {
                var p = d.Props[i];
                RowFormula("Props", i, p, "f1", p.f1); RowFormula("Props", i, p, "f2", p.f2); RowFormula("Props", i, p, "f3", p.f3);
                RowFormula("Props", i, p, "f4", p.f4); RowFormula("Props", i, p, "f5", p.f5);
            }
            for (int i = 0; i < d.GotRateProp.Count; i++)
            {
                var p = d.GotRateProp[i];
                RowFormula("GotRateProp", i, p, "f1", p.f1); RowFormula("GotRateProp", i, p, "f2", p.f2); RowFormula("GotRateProp", i, p, "f3", p.f3);
                RowFormula("GotRateProp", i, p, "f4", p.f4); RowFormula("GotRateProp", i, p, "f5", p.f5);
            }
            for (int i = 0; i < d.SkillHitEffect.Count; i++)
            {
                var h = d.SkillHitEffect[i];
                foreach (var (field, text) in h.Formulas()) RowFormula("SkillHitEffect", i, h, field, text);
            }
            for (int i = 0; i < d.LvUpReward.Count; i++)
            {
                var r = d.LvUpReward[i];
                // A condition is a bare expression with no target, so it skips RowFormula. Blank
                // has to be passed over here, because ExpressionProblem would report it as a
                // problem.
                if (string.IsNullOrWhiteSpace(r.condition)) continue;
                if (ExpressionProblem(r.condition) is { } problem) Add("LvUpReward", i, r, "condition", $"condition \"{r.condition}\": {problem}");
            }
        }

        private void RowFormula(string table, int index, object row, string field, string? text)
        {
            if (RowFormulaProblem(text) is { } problem) Add(table, index, row, field, problem);
        }

        /// <summary>What is wrong with a "target = expression" text, or null (blank texts are fine).</summary>
        internal static string? RowFormulaProblem(string? text)
        {
            if (string.IsNullOrWhiteSpace(text)) return null;
            // "Def = Atk * 2" gives the two pieces "Def " and " Atk * 2"; the target is trimmed
            // and checked for blank, the rest is compiled. "x = a >= 3" gives three pieces and is
            // refused.
            var pieces = text.Split('=');
            if (pieces.Length == 1) return $"formula \"{text}\" has no \"=\"";
            if (pieces.Length > 2)
                return $"formula \"{text}\" has more than one \"=\" (a row formula is target = expression and cannot use \"==\", \">=\" or \"<=\")";
            if (pieces[0].Trim().Length == 0) return $"formula \"{text}\" has no target before \"=\"";
            return ExpressionProblem(pieces[1].Trim()) is { } p ? $"formula \"{text}\": {p}" : null;
        }

        /// <summary>What is wrong with an expression text, or null.</summary>
        internal static string? ExpressionProblem(string text) =>
            CompileProblem(text, out var e) ?? DivisionByZero(e!);

        /// <summary>Why an expression text cannot be evaluated, or null (then <paramref name="e"/> is its compiled form).</summary>
        private static string? CompileProblem(string text, out Expression? e)
        {
            e = null;
            try
            {
                // The constructor throws on text it cannot parse, and its message becomes the
                // finding. Once past this point e is set, which is why ExpressionProblem can hand
                // it on without a null check.
                e = new Expression(text);
            }
            catch (Exception ex)
            {
                return ex.Message;
            }
            // Walk the operand count the way the evaluator will.
            int depth = 0;
            // Each operator takes two values and leaves one, a net loss of one. "a + 3" is stored
            // as a, 3, +, so the depth goes 1, 2, 1; an operator met at depth 1 has nothing for
            // its other side.
            foreach (var t in e.postfix)
            {
                if (t.type is Token.Type.Number or Token.Type.Argument) depth++;
                else if (t.type == Token.Type.Operator)
                {
                    if (depth < 2) return $"operator {t.op} lacks an operand";
                    depth--;
                }
            }
            return depth == 0 ? "the expression is empty" : null;
        }

        /// <summary>A division or remainder whose divisor folds to 0 from constants alone, or null.</summary>
        private static string? DivisionByZero(Expression e)
        {
            // Folds what it can: a number, or null for anything that reads a name or draws at random.
            var stack = new Stack<double?>();
            // ExpressionProblem calls this only after CompileProblem has returned null, so each
            // operator is known to find two values and the pops cannot run the stack dry.
            foreach (var t in e.postfix)
            {
                if (t.type == Token.Type.Number) stack.Push(t.v);
                else if (t.type == Token.Type.Argument) stack.Push(null);
                else if (t.type == Token.Type.Operator)
                {
                    // The right operand was pushed last, so it comes off first. An unknown divisor
                    // is null, which does not equal 0 and is let through. In "x / (2 - 2)" the
                    // bracket folds to 0, and the division is reported although x is unknown.
                    double? b = stack.Pop(), a = stack.Pop();
                    if (b == 0 && t.op == Token.Operator.Divide) return "divides by a constant 0: its value is always infinite or not a number";
                    if (b == 0 && t.op == Token.Operator.Left) return "takes the remainder of a division by a constant 0: its value is always not a number";
                    // A random draw is pushed as unknown even between two constants, because its
                    // value differs from one evaluation to the next.
                    stack.Push(a != null && b != null && t.op != Token.Operator.Random ? Token.Apply(t.op, a.Value, b.Value) : null);
                }
            }
            return null;
        }

        /// <summary>The value of a row's target when its formula is a plain constant, else null.</summary>
        private static double? ConstantOf(string? text, string target)
        {
            // Text containing '~' is turned away before compiling, and so is a formula for another
            // target; both give null, meaning "not a constant", not "wrong".
            if (string.IsNullOrWhiteSpace(text) || text.Contains('~')) return null;
            var pieces = text.Split('=');
            if (pieces.Length != 2 || pieces[0].Trim() != target) return null;
            try
            {
                var e = new Expression(pieces[1].Trim());
                // With no names to read and no known problem, the expression can be calculated
                // from an empty dictionary: "SkillCode = 100 + 5" asked for "SkillCode" gives 105.
                if (e.ArgumentNames.Count != 0 || ExpressionProblem(pieces[1].Trim()) != null) return null;
                return e.Calculate(new Dictionary<string, double>());
            }
            catch (Exception)
            {
                // A text that fails to compile gives null without a finding, since Formulas
                // already reports it for Props and SkillHitEffect rows.
                return null;
            }
        }

        // ---- AI graphs ----

        private void Graphs()
        {
            for (int i = 0; i < d.AI_Graphs.Count; i++)
            {
                var g = d.AI_Graphs[i];
                try
                {
                    g.Init();
                }
                catch (Exception ex)
                {
                    // Add already names the graphJSON field, so the same prefix is cut from the
                    // message to avoid printing it twice.
                    var message = ex.Message.StartsWith("graphJSON: ", StringComparison.Ordinal) ? ex.Message["graphJSON: ".Length..] : ex.Message;
                    Add("AI_Graphs", i, g, "graphJSON", message);
                    // Skips the link and node checks, which read the ends and data that Init sets
                    // up, and keeps the graph out of _compiledGraphs.
                    continue;
                }
                _compiledGraphs.Add(i);
                for (int l = 0; l < g.links.Count; l++)
                {
                    var data = g.links[l].data;
                    // A link without a condition is legal and counts as holding, so there is no
                    // expression to check.
                    if (data == null || string.IsNullOrWhiteSpace(data.condition)) continue;
                    if (ExpressionProblem(data.condition) is { } p)
                        Add("AI_Graphs", i, g, "graphJSON", $"link {l} (from {g.links[l].from!.id} to {g.links[l].to!.id}) condition \"{data.condition}\": {p}");
                }
                foreach (var node in g.nodes)
                {
                    foreach (var (name, text) in new[] { ("xEx", node.data!.xEx), ("yEx", node.data.yEx) })
                        if (!string.IsNullOrWhiteSpace(text) && ExpressionProblem(text) is { } p)
                            Add("AI_Graphs", i, g, "graphJSON", $"node id {node.id} {name} \"{text}\": {p}");
                }
                // Reported against firstNodeCode rather than graphJSON, because that field holds
                // the code that was looked for among the nodes.
                if (g.StartNode == null)
                    Add("AI_Graphs", i, g, "firstNodeCode", $"start node {g.firstNodeCode} matches no node's data id");
            }
        }

        // ---- the global formula set ----

        private void GlobalSet()
        {
            for (int i = 0; i < d.Props.Count; i++)
            {
                var p = d.Props[i];
                // Several rows may share the global code, so the loop goes on through the whole
                // table instead of stopping at the first match.
                if (p.code != UserData.GlobalPropCode) continue;
                foreach (var (field, text) in new[] { ("f1", p.f1), ("f2", p.f2), ("f3", p.f3), ("f4", p.f4), ("f5", p.f5) })
                {
                    if (string.IsNullOrWhiteSpace(text)) continue;
                    var pieces = text.Split('=');
                    // Formulas already reports a missing "=". A text with too many still has its
                    // target checked here.
                    if (pieces.Length < 2) continue;
                    string target = pieces[0].Trim();
                    if (CodeWrittenKeys.Contains(target))
                        Add("Props", i, p, field, $"the global formula set targets \"{target}\", which the game writes itself");
                }
            }
        }
    }
}
