/*
 * Checks that codes stored in one data table name rows in another, and reports those that do not
 * through Add. Links walks the tables; for most fields it calls Req, where the link is mandatory,
 * or Opt, where 0 means no link. Both test the code against a set that Codes builds from the
 * target table on first use and keeps in _codes. SkillLinks and BowlProps hold the checks that the
 * ordinary and Basic skill and bowl tables share. Since sets are built on demand, the blocks in
 * Links do not depend on each other's order.
 */
using Spellstroke.Game.Data;

namespace Spellstroke.Game.DevTools;

public static partial class DataLint
{
    private sealed partial class Checker
    {
        /// <summary>
        /// Keeps each set for the life of the Checker, so a row added to a table after its set was
        /// built is not seen by later checks.
        /// </summary>
        private readonly Dictionary<string, HashSet<int>> _codes = new();

        /// <summary>
        /// The name alone is the cache key: rows and key are read only on the first call with that
        /// name, and a later call with other rows or another column would silently get the first
        /// set. A set over a different column therefore needs a name of its own, as
        /// "Intersection.stageLevelCode" has.
        /// </summary>
        private HashSet<int> Codes<T>(string table, List<T> rows, Func<T, int> key)
        {
            if (!_codes.TryGetValue(table, out var set))
            {
                set = new HashSet<int>();
                // Rows sharing a code collapse into one entry, so the set answers only whether
                // some row has the code; duplicates are not noticed here.
                foreach (var r in rows) set.Add(key(r));
                _codes[table] = set;
            }
            return set;
        }

        /// <summary>
        /// These properties go through Codes on each read, so the table is scanned once and later
        /// reads cost one dictionary lookup.
        /// </summary>
        private HashSet<int> PropsCodes => Codes("Props", d.Props, r => r.code);
        private HashSet<int> SkillCodes => Codes("SkillInfo", d.SkillInfo, r => r.code);
        private HashSet<int> BasicSkillCodes => Codes("BasicSkillInfo", d.BasicSkillInfo, r => r.code);
        private HashSet<int> HitCodes => Codes("SkillHitEffect", d.SkillHitEffect, r => r.code);
        private HashSet<int> MobCodes => Codes("MobInfo", d.MobInfo, r => r.code);
        private HashSet<int> VisualCodes => Codes("UnitVisual", d.UnitVisual, r => r.code);
        private HashSet<int> BowlVisualCodes => Codes("BowlVisualPrefeb", d.BowlVisualPrefeb, r => r.code);
        private HashSet<int> StageCodes => Codes("Stage", d.Stage, r => r.code);
        private HashSet<int> TileCodes => Codes("Tile", d.Tile, r => r.code);
        private HashSet<int> TileObjCodes => Codes("TileObj", d.TileObj, r => r.code);

        /// <summary>A link that may be 0 (none) but must otherwise name a row.</summary>
        private void Opt(string table, int i, object row, string field, int code, HashSet<int> targets, string target)
        {
            // The test for 0 comes first, so 0 passes even when the target has no row 0. With no
            // Props row 17, a propCode of 17 gives "propCode 17 names no Props row"; a negative
            // code is looked up like any other.
            if (code != 0 && !targets.Contains(code)) Add(table, i, row, field, $"{field} {code} names no {target} row");
        }

        /// <summary>A link that must name a row.</summary>
        private void Req(string table, int i, object row, string field, int code, HashSet<int> targets, string target)
        {
            // 0 has no exemption here: it passes only when the target table really has a row with
            // code 0.
            if (!targets.Contains(code)) Add(table, i, row, field, $"{field} {code} names no {target} row");
        }

        /// <summary>
        /// The keys whose constant in a Props formula is read as a BasicSkillInfo code; a new key
        /// of that kind must be added here to be checked.
        /// </summary>
        private static readonly string[] BasicSkillKeys = ["AutoSkillCode", "ManualSkillCode", "ActiveSkillCode", "DieSkillCode", "SpecialChargeSkillCode"];

        private void Links()
        {
            for (int i = 0; i < d.UnitVisual.Count; i++)
                Req("UnitVisual", i, d.UnitVisual[i], "matCode", d.UnitVisual[i].matCode, Codes("MatInfo", d.MatInfo, r => r.code), "MatInfo");

            for (int i = 0; i < d.Friend.Count; i++)
            {
                var r = d.Friend[i];
                Opt("Friend", i, r, "propCode", r.propCode, PropsCodes, "Props");
                Opt("Friend", i, r, "visualCode", r.visualCode, VisualCodes, "UnitVisual");
                Opt("Friend", i, r, "skillCode", r.skillCode, SkillCodes, "SkillInfo");
            }

            // GotRateProp is looked up as a group: one row with the code is enough, and several
            // rows with the same code count once.
            var rateGroups = Codes("GotRateProp", d.GotRateProp, r => r.code);
            for (int i = 0; i < d.StageReward.Count; i++)
            {
                var r = d.StageReward[i];
                Req("StageReward", i, r, "stageCode", r.stageCode, StageCodes, "Stage");
                Req("StageReward", i, r, "gotRateProp", r.gotRateProp, rateGroups, "GotRateProp");
            }

            for (int i = 0; i < d.MobInfo.Count; i++)
            {
                var r = d.MobInfo[i];
                Req("MobInfo", i, r, "unitVisual", r.unitVisual, VisualCodes, "UnitVisual");
                Opt("MobInfo", i, r, "propCode", r.propCode, PropsCodes, "Props");
                // Calling Codes inside the loop does not rescan AI_Graphs for each mob, because
                // the set is cached after the first row.
                Req("MobInfo", i, r, "ai_code", r.ai_code, Codes("AI_Graphs", d.AI_Graphs, g => g.code), "AI_Graphs");
                var skills = r.Skills;
                // Array positions start at 0 but field names at 1, so skills[0] is reported as
                // skill1. The same shift is used for the other numbered columns below.
                for (int k = 0; k < skills.Length; k++) Opt("MobInfo", i, r, "skill" + (k + 1), skills[k], SkillCodes, "SkillInfo");
            }

            for (int i = 0; i < d.UserUnItInfo.Count; i++)
            {
                var r = d.UserUnItInfo[i];
                Req("UserUnItInfo", i, r, "visualCode", r.visualCode, VisualCodes, "UnitVisual");
                Opt("UserUnItInfo", i, r, "propCode", r.propCode, PropsCodes, "Props");
            }

            for (int i = 0; i < d.Props.Count; i++)
            {
                var p = d.Props[i];
                // A Props row can hold links inside its formula texts as well as in plain columns,
                // so all five texts are searched for every key and a finding names the text it
                // came from.
                foreach (var (field, text) in new[] { ("f1", p.f1), ("f2", p.f2), ("f3", p.f3), ("f4", p.f4), ("f5", p.f5) })
                {
                    // A text for which ConstantOf gives null is passed over. The constant is a
                    // double and the cast drops its fraction, so 12.0 is looked up as 12. There is
                    // no exemption for 0.
                    foreach (var key in BasicSkillKeys)
                        if (ConstantOf(text, key) is { } v && !BasicSkillCodes.Contains((int)v))
                            Add("Props", i, p, field, $"{key} {(int)v} names no BasicSkillInfo row");
                    // SpawnCall is tested apart from the skill keys because its constant points at
                    // SpawnGroup instead of BasicSkillInfo.
                    if (ConstantOf(text, "SpawnCall") is { } g && !Codes("SpawnGroup", d.SpawnGroup, s => s.code).Contains((int)g))
                        Add("Props", i, p, field, $"SpawnCall {(int)g} names no SpawnGroup row");
                }
            }

            SkillLinks("SkillInfo", d.SkillInfo, SkillCodes, "SkillBowl", Codes("SkillBowl", d.SkillBowl, b => b.code));
            // A List of BasicSkillInfo cannot be passed as a List of SkillInfo, so the rows are
            // copied into a new list. The copy keeps their order, so the index SkillLinks reports
            // is still the row's index in BasicSkillInfo.
            SkillLinks("BasicSkillInfo", d.BasicSkillInfo.Cast<SkillInfo>().ToList(), BasicSkillCodes, "BasicSkillBowl", Codes("BasicSkillBowl", d.BasicSkillBowl, b => b.code));
            for (int i = 0; i < d.SubSkillInfo.Count; i++)
            {
                var r = d.SubSkillInfo[i];
                // Both ends of the pair are checked: the skill that owns the sub-skill and the
                // sub-skill itself, each within the same skill table.
                Req("SubSkillInfo", i, r, "code", r.code, SkillCodes, "SkillInfo");
                Req("SubSkillInfo", i, r, "subSkillCode", r.subSkillCode, SkillCodes, "SkillInfo");
            }
            for (int i = 0; i < d.BasicSubSkillInfo.Count; i++)
            {
                var r = d.BasicSubSkillInfo[i];
                Req("BasicSubSkillInfo", i, r, "code", r.code, BasicSkillCodes, "BasicSkillInfo");
                Req("BasicSubSkillInfo", i, r, "subSkillCode", r.subSkillCode, BasicSkillCodes, "BasicSkillInfo");
            }
            for (int i = 0; i < d.BasicSkillEffectSet.Count; i++)
            {
                var r = d.BasicSkillEffectSet[i];
                Req("BasicSkillEffectSet", i, r, "code", r.code, BasicSkillCodes, "BasicSkillInfo");
                Req("BasicSkillEffectSet", i, r, "hitEffectCode", r.hitEffectCode, HitCodes, "SkillHitEffect");
            }
            for (int i = 0; i < d.ShieldSkillInfo.Count; i++)
                Req("ShieldSkillInfo", i, d.ShieldSkillInfo[i], "skillCode", d.ShieldSkillInfo[i].skillCode, BasicSkillCodes, "BasicSkillInfo");

            for (int i = 0; i < d.SkillBowl.Count; i++)
            {
                var b = d.SkillBowl[i];
                Req("SkillBowl", i, b, "visualCode", b.visualCode, BowlVisualCodes, "BowlVisualPrefeb");
                BowlProps("SkillBowl", i, b);
            }
            for (int i = 0; i < d.BasicSkillBowl.Count; i++)
            {
                var b = d.BasicSkillBowl[i];
                // The default visual is mandatory, while v1 to v5 may each be 0.
                Req("BasicSkillBowl", i, b, "defaultVisualCode", b.defaultVisualCode, BowlVisualCodes, "BowlVisualPrefeb");
                int[] vs = [b.v1, b.v2, b.v3, b.v4, b.v5];
                for (int k = 0; k < vs.Length; k++) Opt("BasicSkillBowl", i, b, "v" + (k + 1), vs[k], BowlVisualCodes, "BowlVisualPrefeb");
                BowlProps("BasicSkillBowl", i, b);
            }

            for (int i = 0; i < d.SkillHitEffect.Count; i++)
            {
                var h = d.SkillHitEffect[i];
                // Only effects of kind Skill must carry a skill code in their formulas; the other
                // kinds are not examined by this loop.
                if (h.effectType != SkillHitEffect.EffectType.Skill) continue;
                double? code = null;
                string? field = null;
                // The loop does not stop at the first match, so the last one wins: if the first
                // formula gives 5 and the third gives 7, only 7 is looked up, and the finding
                // names the third formula's field.
                foreach (var (f, text) in h.Formulas())
                    if (ConstantOf(text, SkillHitEffect.SkillCodeKey) is { } v) { code = v; field = f; }
                // With no constant found there is no formula field to blame, so the finding goes
                // on effectType, the field that made the constant necessary.
                if (code == null)
                    Add("SkillHitEffect", i, h, "effectType", $"an effect of kind Skill needs a constant \"{SkillHitEffect.SkillCodeKey} = code\" formula");
                else if (!BasicSkillCodes.Contains((int)code.Value))
                    Add("SkillHitEffect", i, h, field, $"SkillCode {(int)code.Value} names no BasicSkillInfo row");
            }

            for (int i = 0; i < d.UpgradeReward.Count; i++)
                Req("UpgradeReward", i, d.UpgradeReward[i], "propCode", d.UpgradeReward[i].propCode, PropsCodes, "Props");

            for (int i = 0; i < d.LvUpReward.Count; i++)
            {
                var r = d.LvUpReward[i];
                // This is a range rule rather than a link: code 5 would give formula set 3000005
                // and is reported, while code 6 gives 3000006 and passes.
                if (r.code < 6)
                    Add("LvUpReward", i, r, "code", $"code {r.code} is below 6: its formula set 3000000 + code collides with an equipment slot's");
                // The meaning of val depends on rewardType, so it is looked up in Props only for
                // Stat; val2 is checked for every kind but may be 0.
                if (r.rewardType == LvUpReward.RewardType.Stat) Req("LvUpReward", i, r, "val", r.val, PropsCodes, "Props");
                Opt("LvUpReward", i, r, "val2", r.val2, PropsCodes, "Props");
            }

            for (int i = 0; i < d.Dish.Count; i++)
                Opt("Dish", i, d.Dish[i], "propCode", d.Dish[i].propCode, PropsCodes, "Props");
            for (int i = 0; i < d.SpawnGroup.Count; i++)
                Req("SpawnGroup", i, d.SpawnGroup[i], "monsterCode", d.SpawnGroup[i].monsterCode, MobCodes, "MobInfo");
            var equipment = Codes("Equipment", d.Equipment, r => r.code);
            for (int i = 0; i < d.EquipmentDrop.Count; i++)
                Req("EquipmentDrop", i, d.EquipmentDrop[i], "equipmentCode", d.EquipmentDrop[i].equipmentCode, equipment, "Equipment");

            // StageLevel is keyed by stageCode, not by a code column, so this set holds the stages
            // and branches that have a level plan.
            var levelPlans = Codes("StageLevel", d.StageLevel, r => r.stageCode);
            var tileSets = Codes("TileSet", d.TileSet, r => r.code);
            var sideSets = Codes("SideTileSet", d.SideTileSet, r => r.code);
            for (int i = 0; i < d.Intersection.Count; i++)
            {
                var r = d.Intersection[i];
                Req("Intersection", i, r, "stageCode", r.stageCode, StageCodes, "Stage");
                Opt("Intersection", i, r, "stageLevelCode", r.stageLevelCode, levelPlans, "StageLevel (stageCode)");
                Opt("Intersection", i, r, "statReward", r.statReward, PropsCodes, "Props");
            }
            for (int i = 0; i < d.TileInstallation.Count; i++)
            {
                var r = d.TileInstallation[i];
                Opt("TileInstallation", i, r, "tileSetCode", r.tileSetCode, tileSets, "TileSet");
                Opt("TileInstallation", i, r, "sideTileSetCode", r.sideTileSetCode, sideSets, "SideTileSet");
            }

            // The reverse of the Intersection check above: these are the plan codes that
            // intersections ask for, needed to tell whether a StageLevel row has an owner.
            var branchPlans = Codes("Intersection.stageLevelCode", d.Intersection, r => r.stageLevelCode);
            for (int i = 0; i < d.StageLevel.Count; i++)
            {
                var r = d.StageLevel[i];
                // One owner is enough. A row with stageCode 205 passes when a Stage has code 205
                // or when an Intersection has stageLevelCode 205, and is reported only when
                // neither exists.
                if (!StageCodes.Contains(r.stageCode) && !branchPlans.Contains(r.stageCode))
                    Add("StageLevel", i, r, "stageCode", $"stageCode {r.stageCode} names no Stage row and no Intersection's stageLevelCode");
                var mobs = r.MobCodes;
                for (int k = 0; k < mobs.Length; k++) Opt("StageLevel", i, r, "m" + (k + 1), mobs[k], MobCodes, "MobInfo");
            }

            for (int i = 0; i < d.TileSet.Count; i++)
            {
                var r = d.TileSet[i];
                Req("TileSet", i, r, "tileObjectCode", r.tileObjectCode, TileObjCodes, "TileObj");
                Req("TileSet", i, r, "tileCode", r.tileCode, TileCodes, "Tile");
            }
            for (int i = 0; i < d.SideTileSet.Count; i++)
            {
                var r = d.SideTileSet[i];
                Req("SideTileSet", i, r, "tileObjectCode", r.tileObjectCode, TileObjCodes, "TileObj");
                // A side tile set may leave its tile at 0, unlike a TileSet row above, where both
                // the object and the tile must exist.
                Opt("SideTileSet", i, r, "tileCode", r.tileCode, TileCodes, "Tile");
            }
            for (int i = 0; i < d.TilePattern.Count; i++)
            {
                var r = d.TilePattern[i];
                Req("TilePattern", i, r, "stage", r.stage, StageCodes, "Stage");
                Opt("TilePattern", i, r, "tileSetCode", r.tileSetCode, tileSets, "TileSet");
                Opt("TilePattern", i, r, "sideTileSetCode", r.sideTileSetCode, sideSets, "SideTileSet");
            }
            for (int i = 0; i < d.Tile.Count; i++)
            {
                var r = d.Tile[i];
                Opt("Tile", i, r, "skillCode", r.skillCode, SkillCodes, "SkillInfo");
                Opt("Tile", i, r, "basicSkillCode", r.basicSkillCode, BasicSkillCodes, "BasicSkillInfo");
            }

            for (int i = 0; i < d.RandomEvent.Count; i++)
            {
                var r = d.RandomEvent[i];
                Req("RandomEvent", i, r, "stage", r.stage, StageCodes, "Stage");
                Opt("RandomEvent", i, r, "unitVisual", r.unitVisual, VisualCodes, "UnitVisual");
                var lvUps = Codes("LvUpReward", d.LvUpReward, x => x.code);
                // An outcome's value is a LvUpReward code only when its kind is Skill; for other
                // kinds the number is not treated as a link. A Skill outcome with value 0 is
                // reported unless a LvUpReward row has code 0.
                foreach (var (field, type, value) in Outcomes(r))
                    if (type == RandomEvent.CostType.Skill && !lvUps.Contains(value))
                        Add("RandomEvent", i, r, field, $"{field} {value} (an outcome of kind Skill) names no LvUpReward row");
            }

            var patterns = Codes("SpawnPattern", d.SpawnPattern, r => r.code);
            // Despite its name, tileCode here is looked up in TileObj, not in Tile; the same holds
            // for IngameTreasureBoxSpawn below.
            for (int i = 0; i < d.SpawnPattern.Count; i++)
                Req("SpawnPattern", i, d.SpawnPattern[i], "tileCode", d.SpawnPattern[i].tileCode, TileObjCodes, "TileObj");
            for (int i = 0; i < d.MonsterSpawn.Count; i++)
            {
                var r = d.MonsterSpawn[i];
                Req("MonsterSpawn", i, r, "patternCode", r.patternCode, patterns, "SpawnPattern");
                Req("MonsterSpawn", i, r, "monsterCode", r.monsterCode, MobCodes, "MobInfo");
            }
            // StagePattern leads to MonsterSpawn, which leads to SpawnPattern and MobInfo. Each
            // step is checked in its own loop, so a broken middle row is reported once on its own
            // table, not again for every stage that uses it.
            var spawns = Codes("MonsterSpawn", d.MonsterSpawn, r => r.code);
            for (int i = 0; i < d.StagePattern.Count; i++)
            {
                var r = d.StagePattern[i];
                Req("StagePattern", i, r, "stageCode", r.stageCode, StageCodes, "Stage");
                Req("StagePattern", i, r, "spawnCode", r.spawnCode, spawns, "MonsterSpawn");
            }
            for (int i = 0; i < d.RandomEventPattern.Count; i++)
                Req("RandomEventPattern", i, d.RandomEventPattern[i], "StageCode", d.RandomEventPattern[i].StageCode, StageCodes, "Stage");

            var bonuses = Codes("EquipmentBonus", d.EquipmentBonus, r => r.code);
            for (int i = 0; i < d.Equipment.Count; i++)
            {
                var r = d.Equipment[i];
                var b = r.Bonuses;
                for (int k = 0; k < b.Length; k++) Opt("Equipment", i, r, "b" + (k + 1), b[k], bonuses, "EquipmentBonus");
                Opt("Equipment", i, r, "upgradeProp", r.upgradeProp, PropsCodes, "Props");
            }
            for (int i = 0; i < d.EquipmentBonus.Count; i++)
            {
                var r = d.EquipmentBonus[i];
                // The type picks the table that tVal points into: Props for Stat, LvUpReward for
                // any other type. A new bonus type would fall into the second case unless it gets
                // its own branch.
                if (r.type == EquipmentBonus.EquipBonuseType.Stat) Req("EquipmentBonus", i, r, "tVal", r.tVal, PropsCodes, "Props");
                else Req("EquipmentBonus", i, r, "tVal", r.tVal, Codes("LvUpReward", d.LvUpReward, x => x.code), "LvUpReward");
            }

            // The treasure box chain runs from FairyEvent to a box spawn, from there to up to
            // several boxes, and from each box to a mob; the loops below check one link each.
            var boxSpawns = Codes("IngameTreasureBoxSpawn", d.IngameTreasureBoxSpawn, r => r.code);
            for (int i = 0; i < d.FairyEvent.Count; i++)
            {
                var r = d.FairyEvent[i];
                Req("FairyEvent", i, r, "stage", r.stage, StageCodes, "Stage");
                Req("FairyEvent", i, r, "boxSpawnCode", r.boxSpawnCode, boxSpawns, "IngameTreasureBoxSpawn");
            }
            for (int i = 0; i < d.IngameTreasureBox.Count; i++)
                Req("IngameTreasureBox", i, d.IngameTreasureBox[i], "mobCode", d.IngameTreasureBox[i].mobCode, MobCodes, "MobInfo");
            var boxes = Codes("IngameTreasureBox", d.IngameTreasureBox, r => r.code);
            for (int i = 0; i < d.IngameTreasureBoxSpawn.Count; i++)
            {
                var r = d.IngameTreasureBoxSpawn[i];
                var codes = r.BoxCodes;
                for (int k = 0; k < codes.Length; k++) Opt("IngameTreasureBoxSpawn", i, r, "spawnBox" + (k + 1), codes[k], boxes, "IngameTreasureBox");
                Opt("IngameTreasureBoxSpawn", i, r, "tileCode", r.tileCode, TileObjCodes, "TileObj");
            }
        }

        /// <summary>
        /// The table name serves twice: as the place of the finding and, for sub-skills, as the
        /// name of the target. sameKind must therefore hold the codes of that same table, so that a
        /// basic skill can only chain to a basic skill.
        /// </summary>
        private void SkillLinks(string table, List<SkillInfo> rows, HashSet<int> sameKind, string bowlTable, HashSet<int> bowls)
        {
            for (int i = 0; i < rows.Count; i++)
            {
                var r = rows[i];
                Req(table, i, r, "bowlCode", r.bowlCode, bowls, bowlTable);
                Opt(table, i, r, "propCode", r.propCode, PropsCodes, "Props");
                // HitEffectCode is called with 1 to 10, not from 0, so the number matches the
                // reported field names h1 to h10.
                for (int k = 1; k <= 10; k++) Opt(table, i, r, "h" + k, r.HitEffectCode(k), HitCodes, "SkillHitEffect");
                // subSkillCode counts only when subSkillWhen is set. With None any leftover code
                // is ignored; otherwise 0 is no longer accepted as "no sub-skill".
                if (r.subSkillWhen != SkillInfo.SubSkillWhen.None) Req(table, i, r, "subSkillCode", r.subSkillCode, sameKind, table);
            }
        }

        /// <summary>
        /// Takes the SkillBowl type so that rows of both bowl tables fit; the table argument keeps
        /// the findings under the caller's table.
        /// </summary>
        private void BowlProps(string table, int i, SkillBowl b)
        {
            Opt(table, i, b, "EnforcePropCodeWhenReflectByMob", b.EnforcePropCodeWhenReflectByMob, PropsCodes, "Props");
            Opt(table, i, b, "EnforcePropCodeWhenReflectByObstacle", b.EnforcePropCodeWhenReflectByObstacle, PropsCodes, "Props");
        }

        /// <summary>The nine outcomes: value field, kind and value.</summary>
        private static IEnumerable<(string Field, RandomEvent.CostType Type, int Value)> Outcomes(RandomEvent r)
        {
            // The name given is that of the value field, since that is where a finding belongs,
            // while the kind comes from the matching type field. Each line must keep its three
            // parts on the same button and slot, or a value would be judged by another outcome's
            // kind.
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
