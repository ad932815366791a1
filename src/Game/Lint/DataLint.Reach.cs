using Spellstroke.Game.Data.Formula;
using Spellstroke.Game.Data.Player;
using Spellstroke.Game.Data.Tables;

namespace Spellstroke.Game.Lint;

public static partial class DataLint
{
    /// <summary>Keys the game writes into the player's and the run's bags besides <see cref="CodeWrittenKeys"/>.</summary>
    private static readonly string[] GlobalBagKeys =
    [
        UserData.MaxEssenceStr, UserData.EssenceInStoreStr, UserData.MaxEssenceInStoreStr, UserData.TotalEarnedGoldStr,
        UserData.EssenceGageLvStr, UserData.EssenceStoreLvStr,
    ];

    /// <summary>Keys the game writes into the hero's bag itself.</summary>
    private static readonly string[] HeroBagKeys = ["HP", "MP", UserData.EssenceStr, "diffLevel", "targetNum", "combo", "UserLevel"];

    /// <summary>Keys the game writes into a mob's bag itself, the hero's bonuses copied at the summon among them (the battle's summon keeps the same list).</summary>
    private static readonly string[] MobBagKeys = ["HP", "MP", "diffLevel", "ScrollGotRateBonus", "ScrollGotAmountBonus", "ItemGotRateBonus", "HeartGainRate"];

    /// <summary>Keys the game writes into a companion's bag itself.</summary>
    private static readonly string[] CompanionBagKeys = ["HP", "MP", "lv1", "lv2", "lv3"];

    /// <summary>Miracle rewards are the formula sets of these codes that have a "Grade" formula.</summary>
    private const int MiracleFirstCode = 49002, MiracleLastCode = 49099;

    /// <summary>The names an AI link condition reads from the mob's position and the battle rather than its bag.</summary>
    private static readonly string[] AiConditionNames = ["X", "Y", "MobCnt", "StageTime", "HeroDist", "Random"];

    private sealed partial class Checker
    {
        /// <summary>The bags formula sets are poured into, where the lint knows everything that fills them.</summary>
        private enum Bag { Global, Hero, Mob, Companion, Upgrade }

        private static string Whose(Bag bag) => bag switch
        {
            Bag.Global => "the player's and the run's properties",
            Bag.Hero => "the hero's properties",
            Bag.Mob => "a mob's properties",
            Bag.Companion => "a companion's properties",
            _ => "an item upgrade's properties",
        };

        private readonly HashSet<int> _compiledGraphs = new();

        // ---- names a formula reads that nothing defines ----

        /// <summary>Where a formula set is judged: its bag and the parameters its kind gets there.</summary>
        private readonly Dictionary<int, List<(Bag Bag, string[] Params)>> _judged = new();
        /// <summary>The sets whose targets fill each bag.</summary>
        private readonly Dictionary<Bag, HashSet<int>> _poured = new();
        /// <summary>Sets that also read values filled at cast time, so their reach is not known.</summary>
        private readonly HashSet<int> _open = new();
        /// <summary>The keys miracles grant the hero, as layers.</summary>
        private readonly List<string> _grants = new();

        // A formula reads a name from its bag, from its set's parameters or from values the game fills in. Where
        // all of those are known (stat sets, reward weights, card conditions, AI graphs), a name none of them
        // gives reads 0. Skill sets and hit effects read caster values filled at cast time, so they are left alone.
        private void Names()
        {
            FindSetUses();
            var held = BagContents();
            for (int i = 0; i < d.Props.Count; i++) SetNames(i, held);
            RewardNames();
            ConditionNames(held[Bag.Hero]);
            GraphNames(held[Bag.Mob]);
        }

        // Judged against the bag, without its targets joining the bag.
        private void Judge(int code, Bag bag, string[] parameters)
        {
            if (code == 0) return;
            if (!_judged.TryGetValue(code, out var list)) _judged[code] = list = new();
            list.Add((bag, parameters));
        }

        private void Pour(int code, Bag bag)
        {
            if (!_poured.TryGetValue(bag, out var set)) _poured[bag] = set = new HashSet<int>();
            set.Add(code);
        }

        private void Role(int code, Bag bag, params string[] parameters)
        {
            Judge(code, bag, parameters);
            Pour(code, bag);
        }

        /// <summary>Which bag each set is poured into, as the game's code and the tables that name sets say.</summary>
        private void FindSetUses()
        {
            Role(UserData.GlobalPropCode, Bag.Global);
            Role(Hero.PropCode, Bag.Hero);
            foreach (var r in d.UpgradeReward) Role(r.propCode, Bag.Hero, "lv");
            foreach (var r in d.LvUpReward)
            {
                if (r.rewardType == LvUpReward.RewardType.Stat) Role(r.val, Bag.Hero, "lv");
                Role(r.val2, Bag.Hero, "lv");
            }
            foreach (var r in d.RandomEvent)
            {
                foreach (var (_, type, value) in Outcomes(r))
                    if (type == RandomEvent.CostType.Stat) Role(value, Bag.Hero);
                foreach (var (type, value) in new[] { (r.btn1costType, r.btn1costValue), (r.btn2costType, r.btn2costValue), (r.btn3costType, r.btn3costValue) })
                    if (type == RandomEvent.CostType.Stat) Role(value, Bag.Hero);
            }
            foreach (var r in d.Intersection) Role(r.statReward, Bag.Hero);
            foreach (var r in d.EquipmentBonus)
            {
                if (r.type != EquipmentBonus.EquipBonuseType.Stat) continue;
                Role(r.tVal, Bag.Hero, "EquipmentLevel", "EquipmentGrade");
                Pour(r.tVal, Bag.Upgrade); // the upgrade preview applies the item's bonuses too
            }
            foreach (var r in d.Equipment) Role(r.upgradeProp, Bag.Upgrade, "EquipmentLevel", "EquipmentGrade");
            Role(MobBasePropCode, Bag.Mob);
            foreach (var r in d.MobInfo) Role(r.propCode, Bag.Mob, "Level");
            foreach (var r in d.Friend) Role(r.propCode, Bag.Companion, "lv1", "lv2", "lv3");
            // A miracle grants only the first formula of its row, evaluated over the hero's bag, as a layer there.
            foreach (var p in d.Props)
                if (p.code is >= MiracleFirstCode and <= MiracleLastCode && FiveFormulas(p).Any(f => Split(f.Text)?.Target == "Grade"))
                {
                    Judge(p.code, Bag.Hero, []);
                    if (FiveFormulas(p).Select(f => Split(f.Text)).FirstOrDefault(f => f != null) is { } first) _grants.Add(first.Target);
                }

            foreach (var r in d.SkillInfo) _open.Add(r.propCode);
            foreach (var r in d.BasicSkillInfo) _open.Add(r.propCode);
            foreach (var b in d.SkillBowl.Concat(d.BasicSkillBowl))
            {
                _open.Add(b.EnforcePropCodeWhenReflectByMob);
                _open.Add(b.EnforcePropCodeWhenReflectByObstacle);
            }
            foreach (var r in d.Dish) _open.Add(r.propCode);
        }

        /// <summary>What each bag holds: the targets of every set poured into it, the keys the game writes, and layers.</summary>
        private Dictionary<Bag, HashSet<string>> BagContents()
        {
            var held = new Dictionary<Bag, HashSet<string>>
            {
                [Bag.Global] = [.. CodeWrittenKeys, .. GlobalBagKeys],
                [Bag.Hero] = [.. HeroBagKeys, .. _grants],
                [Bag.Mob] = [.. MobBagKeys],
                [Bag.Companion] = [.. CompanionBagKeys],
                [Bag.Upgrade] = [],
            };
            foreach (var p in d.Props)
            {
                if (p.isParam) continue;
                foreach (var (bag, codes) in _poured)
                    if (codes.Contains(p.code))
                        foreach (var (_, text) in FiveFormulas(p))
                            if (Split(text) is { } f) held[bag].Add(f.Target);
            }
            // Buffs and value changes write their targets into the bag they land on.
            foreach (var h in d.SkillHitEffect)
            {
                if (h.effectType is not (SkillHitEffect.EffectType.Buff or SkillHitEffect.EffectType.ChangeValue or SkillHitEffect.EffectType.SetValue)) continue;
                foreach (var (_, text) in h.Formulas())
                    if (Split(text) is { } f)
                    {
                        held[Bag.Hero].Add(f.Target);
                        held[Bag.Mob].Add(f.Target);
                        held[Bag.Companion].Add(f.Target);
                    }
            }
            // Paid tile branches charge their cost to a hero key, as a layer.
            foreach (var t in d.TileInstallation)
                if (!string.IsNullOrWhiteSpace(t.costType)) held[Bag.Hero].Add(t.costType);
            return held;
        }

        /// <summary>The names row i's formulas read that neither its bags, its kind's parameters nor its set's parameter rows give.</summary>
        private void SetNames(int i, Dictionary<Bag, HashSet<string>> held)
        {
            var p = d.Props[i];
            if (_open.Contains(p.code) || !_judged.TryGetValue(p.code, out var uses)) return;
            var declared = d.Props.Where(q => q.code == p.code && q.isParam)
                .SelectMany(q => FiveFormulas(q)).Select(f => Split(f.Text)?.Target).OfType<string>();
            var parameters = uses.SelectMany(u => u.Params).Concat(declared).Distinct().ToList();
            var reach = new HashSet<string>(parameters, StringComparer.Ordinal);
            foreach (var (bag, _) in uses) reach.UnionWith(held[bag]);

            string whose = string.Join(" and ", uses.Select(u => u.Bag).Distinct().Select(Whose));
            string where = parameters.Count == 0 ? whose + "; the set has no parameters" : $"{whose}; the set's parameters: {string.Join(", ", parameters)}";
            foreach (var (field, text) in FiveFormulas(p))
            {
                if (Split(text) is not { } f) continue;
                foreach (var name in f.Expr.ArgumentNames)
                    if (!reach.Contains(name))
                        Add("Props", i, p, field, $"formula \"{text}\" reads \"{name}\", which nothing in its reach defines ({where}): it reads 0");
            }
        }

        // The reward roll fills only "PlayData.key" (the run's bag) and "Player.key" (the player's).
        private void RewardNames()
        {
            for (int i = 0; i < d.GotRateProp.Count; i++)
            {
                var g = d.GotRateProp[i];
                foreach (var (field, text) in new[] { ("f1", g.f1), ("f2", g.f2), ("f3", g.f3), ("f4", g.f4), ("f5", g.f5) })
                {
                    if (Split(text) is not { } f) continue;
                    foreach (var name in f.Expr.ArgumentNames)
                    {
                        int dot = name.IndexOf('.');
                        if (dot < 0)
                            Add("GotRateProp", i, g, field, $"formula \"{text}\" reads \"{name}\", which nothing in its reach defines (reward formulas read \"PlayData.key\" and \"Player.key\"): it reads 0");
                        else if (name[..dot] is not ("PlayData" or "Player"))
                            Add("GotRateProp", i, g, field, $"formula \"{text}\" reads \"{name}\" from \"{name[..dot]}\", which is no source (the sources are PlayData and Player): the reward roll stops with an error");
                    }
                }
            }
        }

        // A card's condition reads the hero's bag.
        private void ConditionNames(HashSet<string> hero)
        {
            for (int i = 0; i < d.LvUpReward.Count; i++)
            {
                var r = d.LvUpReward[i];
                if (string.IsNullOrWhiteSpace(r.condition) || CompileProblem(r.condition, out var e) != null) continue;
                foreach (var name in e!.ArgumentNames)
                    if (!hero.Contains(name))
                        Add("LvUpReward", i, r, "condition", $"condition \"{r.condition}\" reads \"{name}\", which nothing in its reach defines (the hero's properties): it reads 0");
            }
        }

        // A link condition reads the mob's position, the battle and the mob's bag; a node's position formulas read nothing.
        private void GraphNames(HashSet<string> mob)
        {
            for (int i = 0; i < d.AI_Graphs.Count; i++)
            {
                if (!_compiledGraphs.Contains(i)) continue;
                var g = d.AI_Graphs[i];
                for (int l = 0; l < g.links.Count; l++)
                {
                    var data = g.links[l].data;
                    if (data == null || string.IsNullOrWhiteSpace(data.condition) || CompileProblem(data.condition, out var e) != null) continue;
                    foreach (var name in e!.ArgumentNames)
                        if (!AiConditionNames.Contains(name) && !mob.Contains(name))
                            Add("AI_Graphs", i, g, "graphJSON",
                                $"link {l} (from {g.links[l].from!.id} to {g.links[l].to!.id}) condition \"{data.condition}\" reads \"{name}\", which nothing in its reach defines ({string.Join(", ", AiConditionNames)} and a mob's properties): it reads 0");
                }
                foreach (var node in g.nodes)
                    foreach (var (name, text) in new[] { ("xEx", node.data!.xEx), ("yEx", node.data.yEx) })
                    {
                        if (string.IsNullOrWhiteSpace(text) || CompileProblem(text, out var e) != null) continue;
                        foreach (var arg in e!.ArgumentNames)
                            Add("AI_Graphs", i, g, "graphJSON", $"node id {node.id} {name} \"{text}\" reads \"{arg}\", but a position formula is given no values: it reads 0");
                    }
            }
        }

        private static IEnumerable<(string Field, string? Text)> FiveFormulas(Props p) =>
            [("f1", p.f1), ("f2", p.f2), ("f3", p.f3), ("f4", p.f4), ("f5", p.f5)];

        /// <summary>A well-formed "target = expression" text as its target and compiled expression; null otherwise.</summary>
        private static (string Target, Expression Expr)? Split(string? text)
        {
            if (string.IsNullOrWhiteSpace(text)) return null;
            var pieces = text.Split('=');
            if (pieces.Length != 2 || pieces[0].Trim().Length == 0 || CompileProblem(pieces[1].Trim(), out var e) != null) return null;
            return (pieces[0].Trim(), e!);
        }
    }
}
