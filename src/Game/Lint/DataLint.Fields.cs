/*
 * Finds data that would be silently ignored: names in the JSON that no table or field matches, and
 * rows hidden behind an earlier row with the same key. Fields parses the raw text again and
 * compares its names with those the serializer knows, while Repeats works on the loaded rows. Both
 * report row positions counted from 0 in document order.
 */
using System.Text.Json;
using Spellstroke.Engine.Json;
using Spellstroke.Game.Data.Tables;

namespace Spellstroke.Game.Lint;

public static partial class DataLint
{
    private sealed partial class Checker
    {
        /// <summary>
        /// Lets the second parse accept comments and trailing commas instead of throwing on them.
        /// </summary>
        private static readonly JsonDocumentOptions Lenient = new() { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip };

        // ---- tables and fields the records do not have ----

        // The reader skips names it does not know, so a misspelt table or field silently keeps its default.
        private void Fields()
        {
            using var doc = JsonDocument.Parse(json, Lenient);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) return;
            var tables = d.Tables().ToDictionary(t => t.Name, t => t.Rows, StringComparer.Ordinal);
            foreach (var table in doc.RootElement.EnumerateObject())
            {
                if (!tables.TryGetValue(table.Name, out var rows))
                {
                    findings.Add($"{table.Name}: the document has no such table, so its rows are ignored{CaseHint(table.Name, tables.Keys)}");
                    continue;
                }
                if (table.Value.ValueKind != JsonValueKind.Array) continue;
                // The names come from the serializer's own metadata for the row type, so they are
                // compared in the form the reader expects, not as C# declares them.
                var names = JsonSetup.Options.GetTypeInfo(rows.GetType().GetGenericArguments()[0]).Properties.Select(p => p.Name).ToList();
                int i = 0;
                foreach (var row in table.Value.EnumerateArray())
                {
                    if (row.ValueKind == JsonValueKind.Object)
                        foreach (var field in row.EnumerateObject())
                            if (!names.Contains(field.Name, StringComparer.Ordinal))
                                Add(table.Name, i, rows[i]!, field.Name, $"the table has no such field, so its value is ignored{CaseHint(field.Name, names)}");
                    // Counts elements that are not objects too, so that i stays in step with the
                    // loaded row at the same position.
                    i++;
                }
            }
        }

        /// <summary>" (the field is "code": names are case-sensitive)" when a name differs from a known one only in case.</summary>
        private static string CaseHint(string name, IEnumerable<string> known)
        {
            // Callers have already ruled out an exact match, so a hit here differs only in case,
            // as "Code" does from "code".
            var match = known.FirstOrDefault(k => string.Equals(k, name, StringComparison.OrdinalIgnoreCase));
            return match == null ? "" : $" (it is \"{match}\": names are case-sensitive)";
        }

        // ---- codes that repeat ----

        /// <summary>Tables whose rows are found by their key, first match only: a repeated key hides the later row.</summary>
        private static readonly string[] UniqueKeyTables =
        [
            "UnitVisual", "MatInfo", "Friend", "MobInfo", "BowlVisualPrefeb", "UserUnItInfo", "SkillInfo", "SkillHitEffect",
            "SkillBowl", "UpgradeReward", "LvUpReward", "Dish", "Intersection", "TileInstallation", "EtcStrs", "AI_Graphs",
            "TileObj", "Tile", "UserLevel", "IngameLevel", "BasicSkillInfo", "BasicSkillBowl", "Equipment", "EquipmentBonus",
            "TreasureBox", "IngameTreasureBox",
        ];

        private void Repeats()
        {
            foreach (var (table, rows) in d.Tables())
            {
                if (!UniqueKeyTables.Contains(table)) continue;
                var first = new Dictionary<string, int>(StringComparer.Ordinal);
                for (int i = 0; i < rows.Count; i++)
                {
                    // Rows for which RowKey gives null have nothing to compare and are passed
                    // over.
                    if (GameData.RowKey(rows[i]) is not { } key) continue;
                    // TryAdd keeps the first index, so a third copy also points to the first row,
                    // the one lookups return. The part of the key before its first space serves as
                    // the field name: "code 12" gives "code".
                    if (!first.TryAdd(key, i))
                        Add(table, i, rows[i]!, key[..key.IndexOf(' ')], $"{key} repeats row {first[key]}'s: lookups take the first row, so this one is never read");
                }
            }

            // Texts are identified by code and kind together, so one code may appear once under
            // each kind.
            var texts = new Dictionary<(int, StrKind), int>();
            for (int i = 0; i < d.Strs.Count; i++)
            {
                var s = d.Strs[i];
                if (!texts.TryAdd((s.code, s.kindCode), i))
                    Add("Strs", i, s, "kindCode", $"code {s.code} and kind {s.kindCode} ({(int)s.kindCode}) repeat row {texts[(s.code, s.kindCode)]}'s: only the first row's text is shown");
            }
        }
    }
}
