/*
 * Looks for table values that load but break a draw, a count or a chain of references. Weights
 * checks the weights of random draws, Counts the rates, lengths and limits that must not be
 * negative, and both report through Add. Cycles and FormulaCycles turn rows into a graph, of skill
 * codes and of formula names, and search it breadth first for a way back to the start. Those two
 * keep their own set of reported nodes, so that one loop is not reported again from each of its
 * members.
 */
using Spellstroke.Game.Data.Formula;
using Spellstroke.Game.Data.Tables;

namespace Spellstroke.Game.Lint;

public static partial class DataLint
{
    private sealed partial class Checker
    {
        /// <summary>
        /// Where Negative is called first, its result keeps a row to one finding: a rate of -2 is
        /// reported as negative only, a rate of 0 as never drawn.
        /// </summary>
        private void Weights()
        {
            for (int i = 0; i < d.LvUpReward.Count; i++)
                if (!Negative("LvUpReward", i, d.LvUpReward[i], "rate", d.LvUpReward[i].rate) && d.LvUpReward[i].rate <= 0)
                    Add("LvUpReward", i, d.LvUpReward[i], "rate", $"rate {N(d.LvUpReward[i].rate)}: the card is never drawn");
            // No call to Negative here: zero and negative values share one finding. The next two
            // loops do the same.
            for (int i = 0; i < d.SpawnGroup.Count; i++)
                if (d.SpawnGroup[i].spawnProb <= 0)
                    Add("SpawnGroup", i, d.SpawnGroup[i], "spawnProb", $"spawnProb {d.SpawnGroup[i].spawnProb}: the mob is never summoned");
            for (int i = 0; i < d.SpawnPattern.Count; i++)
                if (d.SpawnPattern[i].summonProb <= 0)
                    Add("SpawnPattern", i, d.SpawnPattern[i], "summonProb", $"summonProb {N(d.SpawnPattern[i].summonProb)}: the summon is never planned");
            for (int i = 0; i < d.RandomEventPattern.Count; i++)
                if (d.RandomEventPattern[i].Prob <= 0)
                    Add("RandomEventPattern", i, d.RandomEventPattern[i], "Prob", $"Prob {N(d.RandomEventPattern[i].Prob)}: the floor never holds a random event");

            for (int i = 0; i < d.RandomEvent.Count; i++)
            {
                var r = d.RandomEvent[i];
                if (!Negative("RandomEvent", i, r, "eventProb", r.eventProb) && r.eventProb <= 0)
                    Add("RandomEvent", i, r, "eventProb", $"eventProb {N(r.eventProb)}: the event is never drawn");
                for (int b = 1; b <= 3; b++)
                {
                    if (r.BtnType(b) == RandomEvent.EventType.None) continue;
                    var p = r.OutcomeProbs(b);
                    // Only negative outcome weights are findings; a weight of 0 passes, as an
                    // outcome may be switched off. p is zero-based while the column names count
                    // from 1.
                    for (int k = 0; k < 3; k++) Negative("RandomEvent", i, r, $"btn{b}value{k + 1}prob", p[k]);
                }
            }

            for (int i = 0; i < d.IngameTreasureBoxSpawn.Count; i++)
            {
                var r = d.IngameTreasureBoxSpawn[i];
                var codes = r.BoxCodes;
                var probs = r.BoxProb;
                // With all weights 0 the first slot is treated as the one drawn, so it is not
                // reported as never drawn. For codes 5, 7, 0 with weights 0, 0, 0 only the second
                // slot gives a finding: the first is exempt and the third names no box.
                bool allZero = probs.All(p => p == 0);
                for (int k = 0; k < codes.Length; k++)
                {
                    // A negative weight ends the slot's checks, so it is not reported a second
                    // time as never drawn.
                    if (Negative("IngameTreasureBoxSpawn", i, r, $"spawnBox{k + 1}Prob", probs[k])) continue;
                    if (probs[k] > 0 && codes[k] == 0)
                        Add("IngameTreasureBoxSpawn", i, r, $"spawnBox{k + 1}Prob", $"spawnBox{k + 1}Prob {N(probs[k])} draws spawnBox{k + 1} 0, which is no box");
                    else if (codes[k] != 0 && probs[k] <= 0 && !(allZero && k == 0))
                        Add("IngameTreasureBoxSpawn", i, r, $"spawnBox{k + 1}Prob", $"spawnBox{k + 1} {codes[k]} has weight {N(probs[k])} and is never drawn");
                }
            }

            for (int i = 0; i < d.TreasureBox.Count; i++)
            {
                var r = d.TreasureBox[i];
                var probs = r.GradeProbs;
                bool allZero = probs.All(p => p == 0);
                for (int g = 1; g <= 6; g++)
                {
                    if (Negative("TreasureBox", i, r, $"grade{g}prob", probs[g - 1])) continue;
                    // Grade 1 counts as drawn when all weights are 0. Weights 0, 5, 0, 0, 0, 0 ask
                    // for an item of grade 2 only; six zeros ask for one of grade 1 only.
                    bool drawn = probs[g - 1] > 0 || (allZero && g == 1);
                    if (drawn && !d.Equipment.Any(e => e.grade == g && TreasureBox.IsBoxItem(e)))
                        Add("TreasureBox", i, r, $"grade{g}prob", $"grade {g} can be drawn but no weapon, armour or accessory has it: the box gives nothing");
                }
            }

            for (int i = 0; i < d.EquipmentDrop.Count; i++) Negative("EquipmentDrop", i, d.EquipmentDrop[i], "prob", d.EquipmentDrop[i].prob);

            // The stage reward roll fails with "Reward Null" when a stage has no candidate.
            var rewarded = d.StageReward.Select(s => s.stageCode).ToHashSet();
            // Several Stage rows can share a code, so a stage without rewards is reported on its
            // first row only.
            var seen = new HashSet<int>();
            for (int i = 0; i < d.Stage.Count; i++)
            {
                var s = d.Stage[i];
                if (seen.Add(s.code) && !rewarded.Contains(s.code))
                    Add("Stage", i, s, null, "no StageReward row for this stage: its reward roll fails with \"Reward Null\"");
            }
            for (int i = 0; i < d.StageReward.Count; i++)
            {
                var r = d.StageReward[i];
                var group = d.GotRateProp.Where(g => g.code == r.gotRateProp).ToList();
                // A group with no rows at all gives no finding here. Otherwise one Rate formula in
                // one of the group's rows is enough.
                if (group.Count > 0 && !group.Any(g => HasTarget(g, GotRateProp.Rate)))
                    Add("StageReward", i, r, "gotRateProp", $"GotRateProp {r.gotRateProp} has no \"Rate\" formula: the reward has weight 0");
            }
        }

        /// <summary>A weight of a weighted draw below 0, as a finding; whether it was one.</summary>
        private bool Negative(string table, int i, object row, string field, double weight)
        {
            // Written as "not at least 0" so that NaN, which fails the comparison, is reported as
            // well.
            if (weight >= 0) return false;
            Add(table, i, row, field, $"{field} {N(weight)} is negative: a weight below 0 is never drawn and shifts the chances of the others");
            return true;
        }

        // ---- counts ----

        private void Counts()
        {
            // Zero passes both tests, and a slot with a negative rate and a negative count gives
            // two findings. Rates must be at least as long as Counts, since one index reads both.
            for (int i = 0; i < d.StageLevel.Count; i++)
            {
                var r = d.StageLevel[i];
                var rates = r.Rates;
                var counts = r.Counts;
                for (int k = 0; k < counts.Length; k++)
                {
                    if (rates[k] < 0) Add("StageLevel", i, r, $"r{k + 1}", $"r{k + 1} {N(rates[k])} is negative: the slot never summons");
                    if (counts[k] < 0) Add("StageLevel", i, r, $"mm{k + 1}", $"mm{k + 1} {counts[k]} is negative: the slot summons nothing");
                }
            }
            for (int i = 0; i < d.LvUpReward.Count; i++)
                if (d.LvUpReward[i].maxLv < 0)
                    Add("LvUpReward", i, d.LvUpReward[i], "maxLv", $"maxLv {d.LvUpReward[i].maxLv} is negative: the card is never offered");
            for (int i = 0; i < d.UpgradeReward.Count; i++)
                if (d.UpgradeReward[i].maxLv < 0)
                    Add("UpgradeReward", i, d.UpgradeReward[i], "maxLv", $"maxLv {d.UpgradeReward[i].maxLv} is negative: the upgrade is at its last level before it is bought");
            for (int i = 0; i < d.Intersection.Count; i++)
                if (d.Intersection[i].length < 0)
                    Add("Intersection", i, d.Intersection[i], "length", $"length {d.Intersection[i].length} is negative: the branch lasts no floor");
            for (int i = 0; i < d.TileInstallation.Count; i++)
                if (d.TileInstallation[i].length < 0)
                    Add("TileInstallation", i, d.TileInstallation[i], "length", $"length {d.TileInstallation[i].length} is negative: the branch lasts no floor");
            // -1 means a tile that never runs out; any other count below 1 is used up by the first activation.
            for (int i = 0; i < d.Tile.Count; i++)
                if (d.Tile[i].usableCount < -1)
                    Add("Tile", i, d.Tile[i], "usableCount", $"usableCount {d.Tile[i].usableCount} is negative: only -1 means unlimited, and this one is used up at once");
        }

        /// <summary>
        /// Looks only at the text before the first "=", without compiling the rest. "Rate = a == b"
        /// therefore counts here, while Split rejects it for having more than two pieces. The name
        /// must match exactly, case included.
        /// </summary>
        private static bool HasTarget(GotRateProp g, string target)
        {
            foreach (var text in new[] { g.f1, g.f2, g.f3, g.f4, g.f5 })
            {
                if (string.IsNullOrWhiteSpace(text)) continue;
                var pieces = text.Split('=');
                if (pieces.Length >= 2 && pieces[0].Trim() == target) return true;
            }
            return false;
        }

        // ---- sub-skill cycles ----

        private void Cycles()
        {
            CyclesOf("SkillInfo", d.SkillInfo, d.SubSkillInfo);
            // List is not covariant, so the rows are copied into lists of the base types. They
            // keep their order, so the index in a finding still fits the BasicSkillInfo table. The
            // separate call keeps the codes of the two table pairs in separate graphs.
            CyclesOf("BasicSkillInfo", d.BasicSkillInfo.Cast<SkillInfo>().ToList(), d.BasicSubSkillInfo.Cast<SubSkillInfo>().ToList());
        }

        /// <summary>One finding per cycle of sub-skills, on the row of its smallest code.</summary>
        private void CyclesOf(string table, List<SkillInfo> rows, List<SubSkillInfo> subRows)
        {
            // The first row of a code stands for it: a later duplicate adds no edge and is not
            // named in a finding.
            var first = new Dictionary<int, (int Index, SkillInfo Row)>();
            for (int i = 0; i < rows.Count; i++) first.TryAdd(rows[i].code, (i, rows[i]));

            // Maps a code to the sub-skill codes it leads to. Edge leaves out repeats, so a link
            // given by both a skill row and a sub-skill row is stored once.
            var edges = new Dictionary<int, List<int>>();
            void Edge(int a, int b)
            {
                if (!edges.TryGetValue(a, out var list)) edges[a] = list = new List<int>();
                if (!list.Contains(b)) list.Add(b);
            }
            // A skill's own subSkillCode counts only when subSkillWhen is set; the sub-skill rows
            // below add their links without such a condition.
            foreach (var (code, (_, row)) in first)
                if (row.subSkillWhen != SkillInfo.SubSkillWhen.None) Edge(code, row.subSkillCode);
            foreach (var s in subRows) Edge(s.code, s.subSkillCode);

            var reported = new HashSet<int>();
            // Ascending order puts a plain loop on its smallest code. For 3 → 8 → 5 → 3 the search
            // from 3 returns 3, 8, 5; all three are marked, and 5 and 8 are skipped later.
            foreach (var code in first.Keys.OrderBy(c => c))
            {
                if (reported.Contains(code)) continue;
                var path = PathBack(code, edges);
                if (path == null) continue;
                foreach (var c in path) reported.Add(c);
                var (index, row) = first[code];
                Add(table, index, row, "subSkillCode",
                    $"sub-skills lead back to this skill ({string.Join(" → ", path.Append(code))}): setting it up stops with an error");
            }
        }

        /// <summary>A shortest path of names from one to another (both included), or null.</summary>
        private static List<string>? PathTo(string from, string to, Dictionary<string, List<string>> edges)
        {
            // Remembers from where each name was first reached. Breadth-first order makes that a
            // shortest way, and the visited set ends the search even when the graph has loops.
            var previous = new Dictionary<string, string>(StringComparer.Ordinal);
            var queue = new Queue<string>();
            queue.Enqueue(from);
            var visited = new HashSet<string>(StringComparer.Ordinal) { from };
            while (queue.Count > 0)
            {
                string at = queue.Dequeue();
                if (at == to)
                {
                    // Follows previous from the end back to the start, then reverses. When from
                    // equals to, the path is that single name.
                    var path = new List<string> { at };
                    while (path[^1] != from) path.Add(previous[path[^1]]);
                    path.Reverse();
                    return path;
                }
                // A name that no formula of the set computes has no entry and is a dead end.
                if (!edges.TryGetValue(at, out var next)) continue;
                foreach (var n in next)
                    if (visited.Add(n))
                    {
                        previous[n] = at;
                        queue.Enqueue(n);
                    }
            }
            return null;
        }

        /// <summary>A shortest path from code back to itself, or null.</summary>
        private static List<int>? PathBack(int code, Dictionary<int, List<int>> edges)
        {
            var previous = new Dictionary<int, int>();
            var queue = new Queue<int>();
            queue.Enqueue(code);
            var visited = new HashSet<int> { code };
            while (queue.Count > 0)
            {
                int at = queue.Dequeue();
                if (!edges.TryGetValue(at, out var next)) continue;
                foreach (int n in next)
                {
                    // The start is in visited from the beginning, so the return to it has to be
                    // noticed on the edge, before the visited test. A code that leads to itself is
                    // found here at once.
                    if (n == code)
                    {
                        // The path ends at the last code before the return and does not repeat the
                        // start; CyclesOf appends it for the message.
                        var path = new List<int> { at };
                        while (path[^1] != code) path.Add(previous[path[^1]]);
                        path.Reverse();
                        return path;
                    }
                    if (visited.Add(n))
                    {
                        previous[n] = at;
                        queue.Enqueue(n);
                    }
                }
            }
            return null;
        }

        // ---- formulas that read their own target ----

        // A bag recomputes a key whenever a name its formulas read changes, and waits while a read name has no
        // value yet. A formula that reads its own target, directly or through the other formulas of its set,
        // therefore never gets its first value, and once something writes the key it recomputes itself until the
        // bag stops with a cycle error. Parameter rows are evaluated once per pass, not chained, so they may.
        private void FormulaCycles()
        {
            // Grouped by code over the whole table, so a loop that runs through several rows of
            // one set is found. Each entry keeps its row index and field for the finding. Texts
            // that Split rejects are left out.
            var sets = new Dictionary<int, List<(int Index, string Field, string Text, string Target, IReadOnlyList<string> Reads)>>();
            for (int i = 0; i < d.Props.Count; i++)
            {
                var p = d.Props[i];
                if (p.isParam) continue;
                if (!sets.TryGetValue(p.code, out var list)) sets[p.code] = list = new();
                foreach (var (field, text) in FiveFormulas(p))
                    if (Split(text) is { } f) list.Add((i, field, text!, f.Target, f.Expr.ArgumentNames));
            }
            foreach (var formulas in sets.Values)
            {
                // Maps a target to the names read for it. Formulas with the same target share one
                // list, so a loop through either of them shows up.
                var edges = new Dictionary<string, List<string>>(StringComparer.Ordinal);
                foreach (var f in formulas)
                {
                    if (!edges.TryGetValue(f.Target, out var reads)) edges[f.Target] = reads = new List<string>();
                    foreach (var name in f.Reads)
                        if (!reads.Contains(name)) reads.Add(name);
                }
                // Starts empty for each set, because the same name in another set is a separate
                // formula.
                var reported = new HashSet<string>(StringComparer.Ordinal);
                foreach (var f in formulas)
                {
                    if (reported.Contains(f.Target)) continue;
                    var p = d.Props[f.Index];
                    // The direct case comes first and needs no search, for example "A = A + 1".
                    // The continue keeps the formula from being reported again by the loop below.
                    if (f.Reads.Contains(f.Target))
                    {
                        reported.Add(f.Target);
                        Add("Props", f.Index, p, f.Field,
                            $"formula \"{f.Text}\" reads its own target: the bag never computes \"{f.Target}\", or loops once \"{f.Target}\" has a value");
                        continue;
                    }
                    foreach (var name in f.Reads)
                    {
                        // For A = B + 1, B = C * 2 and C = A, the search from B to A returns B, C,
                        // A, and the message reads A → B → C → A.
                        if (PathTo(name, f.Target, edges) is not { } path) continue;
                        // The path holds each name of the loop, the target included, so the
                        // formulas of B and C in that example give no further findings.
                        reported.UnionWith(path);
                        Add("Props", f.Index, p, f.Field,
                            $"formula \"{f.Text}\" reads its own target through its set's other formulas ({f.Target} → {string.Join(" → ", path)}): the bag never computes them, or loops once one has a value");
                        // One loop per formula is enough; other names it reads are not searched
                        // after the first hit.
                        break;
                    }
                }
            }
        }
    }
}
