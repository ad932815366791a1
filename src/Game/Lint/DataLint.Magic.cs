using Spellstroke.Game.Data.Formula;
using Spellstroke.Game.Data.Player;
using Spellstroke.Game.Data.Properties;
using Spellstroke.Game.Data.Tables;
using Spellstroke.Game.Skills;

namespace Spellstroke.Game.Lint;

public static partial class DataLint
{
    /// <summary>The hero's own skills, named by constant formulas of its base set: the ones it casts from the first floor.</summary>
    private static readonly string[] StartSkillKeys = ["AutoSkillCode", "ManualSkillCode", "ActiveSkillCode", "SpecialChargeSkillCode"];

    /// <summary>The highest level step the skill page's rows are checked up to.</summary>
    private const int MagicLevelLimit = 30;

    private sealed partial class Checker
    {
        // The hero's stats the skill page reads, as a new player has them; null when its base set does not compile.
        private PropertiesData? _host;

        // The skill page lists the skills of the six elements and sells the ones not owned. A skill the hero
        // already casts (same code or same name as one of its own) is not new, and every levelled row the page
        // shows must change with its level: the page evaluates the row in a bag of the record's own formulas, the
        // three levels and the hero's values the record names (its attack, its element power), here a new player's.
        private void Magic()
        {
            var start = StartSkills();
            _host = NewPlayersHero();
            for (int i = 0; i < d.SkillInfo.Count; i++)
            {
                var s = d.SkillInfo[i];
                if (s.category < SkillInfo.Category.Fire) continue;
                foreach (var (key, basic) in start)
                    if (basic.code == s.code || (!string.IsNullOrWhiteSpace(s.name) && basic.name == s.name))
                    {
                        Add("SkillInfo", i, s, "name",
                            $"the skill page sells \"{s.name}\" as a new skill for {s.buyCost} gems, but the hero casts it from the first floor ({key} {basic.code}, BasicSkillInfo \"{basic.name}\")");
                        break;
                    }
                LevelRows(i, s);
            }
        }

        /// <summary>The basic skills the hero's base set names by constant codes, with the key that names each.</summary>
        private List<(string Key, BasicSkillInfo Skill)> StartSkills()
        {
            var found = new List<(string, BasicSkillInfo)>();
            foreach (var p in d.Props)
            {
                if (p.code != Hero.PropCode || p.isParam) continue;
                foreach (var (_, text) in FiveFormulas(p))
                    foreach (var key in StartSkillKeys)
                        if (ConstantOf(text, key) is { } v && d.BasicSkillInfo.Find(b => b.code == (int)v) is { } basic)
                            found.Add((key, basic));
            }
            return found;
        }

        // The page's walk: the skill's own row, then each sub-skill of its chain, every set property name of a record
        // in turn, until three rows, the chain's end or a code seen before.
        private void LevelRows(int index, SkillInfo skill)
        {
            var own = PageBag(skill.propCode);
            if (own == null) return;
            var seen = new HashSet<int>();
            int count = 0;
            for (var r = skill; r != null && count < 3 && seen.Add(r.code); r = d.SkillInfo.Find(x => x.code == r.subSkillCode))
                for (int n = 1; n <= 3; n++)
                {
                    string name = n switch { 1 => r.propName1, 2 => r.propName2, _ => r.propName3 } ?? "";
                    if (name.Length == 0) continue;
                    count++;
                    int max = Math.Min((int)own.Get("MaxLv" + n), MagicLevelLimit);
                    var bag = PageBag(r.propCode);
                    if (bag != null && _host != null) Skill.SetParamsFromHost(bag, r, _host);
                    if (bag == null || Unchanged(bag, name, n, max) is not (int lv, double value)) continue;
                    string shown = (n switch { 1 => r.propNameDesc1, 2 => r.propNameDesc2, _ => r.propNameDesc3 }) ?? name;
                    string whose = r == skill ? "" : $" of sub-skill {r.code}";
                    Add("SkillInfo", index, skill, "propName" + n,
                        $"the skill page's row \"{shown}\" ({name}{whose}) reads {N(value)} at level {lv} and at level {lv + 1}: the level changes nothing there (the page gives only the skill's own formulas, its levels and a new player's hero stats)");
                }
        }

        /// <summary>The first level step below the cap at which the property keeps its value, with the value; null when every step changes it.</summary>
        private static (int Level, double Value)? Unchanged(PropertiesData bag, string name, int n, int max)
        {
            try
            {
                for (int lv = 1; lv < max; lv++)
                {
                    bag.SetParam(1, "lv" + n, lv, true);
                    double now = bag.Get(name);
                    bag.SetParam(1, "lv" + n, lv + 1, true);
                    if (bag.Get(name) == now) return (lv, now);
                }
            }
            catch (Exception)
            {
                // a set that cannot be computed is reported by the formula checks
            }
            return null;
        }

        /// <summary>
        /// The hero's stats on the skill page of a player with nothing yet, assembled as the hero's are: the base set,
        /// the "Def" fold, the new account's essence, the first run's difficulty, full HP and MP; no growth, cards,
        /// event rewards or items. Null when a formula does not compile.
        /// </summary>
        private PropertiesData? NewPlayersHero()
        {
            var heroRows = CompiledRows(Hero.PropCode);
            var globalRows = CompiledRows(UserData.GlobalPropCode);
            if (heroRows == null || globalRows == null) return null;
            try
            {
                var account = new UserData();
                account.GetPropertiesData().ApplyPassive(globalRows, 0, true, false);
                var bag = new PropertiesData();
                bag.ClearAndApplyPassive(heroRows, 0);
                bag.SetCalFunc("Def", Hero.CombineDef);
                bag.ChainSet(UserData.EssenceStr, account.Essence);
                bag.ChainSet("diffLevel", new PlayData().diffLevel);
                bag.Set("HP", bag.Get("MaxHP"));
                bag.Set("MP", bag.Get("MaxMP"));
                return bag;
            }
            catch (Exception)
            {
                return null;
            }
        }

        /// <summary>Compiled copies of a formula set's rows, in table order; null when a formula does not compile.</summary>
        private List<HasFormula>? CompiledRows(int code)
        {
            var rows = new List<HasFormula>();
            foreach (var p in d.Props)
            {
                if (p.code != code) continue;
                var copy = new Props { code = p.code, isParam = p.isParam, f1 = p.f1, f2 = p.f2, f3 = p.f3, f4 = p.f4, f5 = p.f5 };
                try
                {
                    copy.Init();
                }
                catch (Exception)
                {
                    return null;
                }
                rows.Add(copy);
            }
            return rows;
        }

        /// <summary>A scratch bag of a formula set at levels 1, 1, 1, as the skill page makes it; null when a formula does not compile.</summary>
        private PropertiesData? PageBag(int code)
        {
            var rows = CompiledRows(code);
            if (rows == null) return null;
            var bag = new PropertiesData();
            try
            {
                bag.ClearAndApplyPassive(rows, 1);
                for (int n = 1; n <= 3; n++) bag.SetParam(1, "lv" + n, 1, true);
            }
            catch (Exception)
            {
                return null;
            }
            return bag;
        }
    }
}
