/*
 * Checks that codes stored in one table name rows that exist in another. Links first follows the
 * references that GameData.LinksOf declares, then the codes that formulas set as constants, and
 * last the level-up codes that would clash with equipment formula sets. Codes answers the lookups
 * from sets built on first use, so the rows must not change while the checks run. Outcomes lays
 * the numbered button fields of a random event out as a sequence.
 */
using System.Collections;
using Spellstroke.Engine.Devices;
using Spellstroke.Game.Data.Formula;
using Spellstroke.Game.Data.Tables;
using Spellstroke.Game.Skills;

namespace Spellstroke.Game.Lint;

public static partial class DataLint
{
    private sealed partial class Checker
    {
        /// <summary>
        /// One set per table and field, filled by Codes on the first request, so repeated lookups
        /// do not scan the rows again.
        /// </summary>
        private readonly Dictionary<(string Table, string Key), HashSet<int>> _codes = new();
        private Dictionary<string, IList>? _rows;

        /// <summary>The values of a field over a table's rows.</summary>
        private HashSet<int> Codes(string table, string key = "code")
        {
            if (!_codes.TryGetValue((table, key), out var set))
            {
                _rows ??= d.Tables().ToDictionary(t => t.Name, t => t.Rows, StringComparer.Ordinal);
                var rows = _rows[table];
                // Reflection finds the field by name on the table's row type. The key must name a
                // public int field: a property gives null here, and the next loop would then
                // throw.
                var field = rows.GetType().GetGenericArguments()[0].GetField(key)!;
                set = new HashSet<int>();
                foreach (var r in rows) set.Add((int)field.GetValue(r)!);
                _codes[(table, key)] = set;
            }
            return set;
        }

        /// <summary>
        /// Formula targets in Props whose constant value is looked up as a BasicSkillInfo code.
        /// </summary>
        private static readonly string[] BasicSkillKeys = ["AutoSkillCode", "ManualSkillCode", "ActiveSkillCode", "DieSkillCode", "SpecialChargeSkillCode"];

        private void Links()
        {
            // Every link the records declare.
            foreach (var (table, rows) in d.Tables())
            {
                var links = GameData.LinksOf(table);
                if (links.Count == 0) continue;
                for (int i = 0; i < rows.Count; i++)
                {
                    var row = rows[i]!;
                    foreach (var link in links)
                    {
                        // Holds decides whether the row uses this link at all; only then is its
                        // value looked up.
                        if (!link.Holds(row)) continue;
                        int v = link.Value(row);
                        // A link may allow a second table, and the value is good if either has it.
                        // The second is consulted only when the first misses.
                        if (!Codes(link.Table, link.Key).Contains(v) && !(link.OrTable != null && Codes(link.OrTable, link.OrKey).Contains(v)))
                            Add(table, i, row, link.Field, link.Problem(v));
                    }
                }
            }

            // Codes that formulas give as constants.
            for (int i = 0; i < d.Props.Count; i++)
            {
                var p = d.Props[i];
                foreach (var (field, text) in new[] { ("f1", p.f1), ("f2", p.f2), ("f3", p.f3), ("f4", p.f4), ("f5", p.f5) })
                {
                    // Only constants can be checked ahead of play: "AutoSkillCode = 1200" is
                    // looked up as 1200, while a formula that reads a name gives null and is
                    // passed over. A fraction is cut off by the cast, so 12.7 is looked up as 12.
                    foreach (var key in BasicSkillKeys)
                        if (ConstantOf(text, key) is { } v && !Codes("BasicSkillInfo").Contains((int)v))
                            Add("Props", i, p, field, $"{key} {(int)v} names no BasicSkillInfo row");
                    if (ConstantOf(text, "SpawnCall") is { } g && !Codes("SpawnGroup").Contains((int)g))
                        Add("Props", i, p, field, $"SpawnCall {(int)g} names no SpawnGroup row");
                }
            }
            for (int i = 0; i < d.SkillHitEffect.Count; i++)
            {
                var h = d.SkillHitEffect[i];
                if (h.effectType != SkillHitEffect.EffectType.Skill) continue;
                double? code = null;
                string? field = null;
                // Scans all the formulas without stopping, so if several set a constant skill code
                // the last one is checked. The field is stored with it, so that the finding points
                // at the right column.
                foreach (var (f, text) in h.Formulas())
                    if (ConstantOf(text, SkillHitEffect.SkillCodeKey) is { } v) { code = v; field = f; }
                if (code == null)
                    Add("SkillHitEffect", i, h, "effectType", $"an effect of kind Skill needs a constant \"{SkillHitEffect.SkillCodeKey} = code\" formula");
                else if (!Codes("BasicSkillInfo").Contains((int)code.Value))
                    Add("SkillHitEffect", i, h, field, $"SkillCode {(int)code.Value} names no BasicSkillInfo row");
            }

            // Level-up card codes that collide with the equipment slots' formula sets.
            for (int i = 0; i < d.LvUpReward.Count; i++)
            {
                var r = d.LvUpReward[i];
                // Code 5 would use set 3000005, which counts as an equipment slot's; code 6 is the
                // first to pass.
                if (r.code < 6)
                    Add("LvUpReward", i, r, "code", $"code {r.code} is below 6: its formula set 3000000 + code collides with an equipment slot's");
            }
        }

        /// <summary>The nine outcomes: value field, kind and value.</summary>
        private static IEnumerable<(string Field, RandomEvent.CostType Type, int Value)> Outcomes(RandomEvent r)
        {
            // Goes button by button, value by value, without filtering: outcomes of a button that
            // is not shown are yielded too, so the caller must skip those. The names are plain
            // strings for use in findings and do not follow a rename of the fields.
            yield return ("btn1value1", r.btn1value1type, r.btn1value1);
            yield return ("btn1value2", r.btn1value2type, r.btn1value2);
            yield return ("btn1value3", r.btn1value3type, r.btn1value3);
            yield return ("btn2value1", r.btn2value1type, r.btn2value1);
            yield return ("btn2value2", r.btn2value2type, r.btn2value2);
            yield return ("btn2value3", r.btn2value3type, r.btn2value3);
            yield return ("btn3value1", r.btn3value1type, r.btn3value1);
            yield return ("btn3value2", r.btn3value2type, r.btn3value2);
            yield return ("btn3value3", r.btn3value3type, r.btn3value3);
        }
    }
}
