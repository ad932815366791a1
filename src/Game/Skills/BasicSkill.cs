using System.Text.Json.Serialization;
using Spellstroke.Game.Data.Properties;
using Spellstroke.Game.Data.Tables;

namespace Spellstroke.Game.Skills;

/// <summary>
/// A skill whose records come from the basic tables. Its hit effects, table sub-skills and extra effect sets
/// switch on with properties of the live hero: a condition holds when it is empty or the hero's value under
/// it is above 0 (an effect set needs a non-empty condition). Without a live hero it has no hit effects and
/// no table sub-skills.
/// </summary>
public class BasicSkill : Skill
{
    /// <summary>Set at the start of every <see cref="Init"/>; a hit effect of kind Skill sets up its skill on first use by it.</summary>
    [JsonIgnore] public bool Initialized;

    [NonSerialized] private BasicSkillInfo? _basicInfo;

    /// <summary>
    /// The cached record while its code matches; otherwise the first <see cref="BasicSkillInfo"/> row of the code,
    /// linked to the first <see cref="BasicSkillBowl"/> of its bowl code, whose visual is chosen anew.
    /// </summary>
    public override BasicSkillInfo? SkillInfo
    {
        get
        {
            if (_basicInfo != null && _basicInfo.code == skillInfoCode) return _basicInfo;
            return LookUpInfo();
        }
    }

    // Kept apart from the getter: its closure would otherwise be allocated on every cached read.
    private BasicSkillInfo? LookUpInfo()
    {
        var row = Lookup.Row(Lookup.Data?.BasicSkillInfo, skillInfoCode);
        _basicInfo = row;
        if (row != null)
        {
            var bowl = Lookup.Row(Lookup.Data?.BasicSkillBowl, row.bowlCode);
            row.SetSkillBowl(bowl);
            bowl?.SetBowlNull();
        }
        return row;
    }

    public override void Init()
    {
        Initialized = true;
        Guarded(() =>
        {
            var info = SkillInfo;
            if (!BuildOwnParts(info, "BasicSkillInfo", () => new BasicSkill())) return;

            var hero = BattleReach.HeroProperties();
            if (hero == null) return; // outside battle the table sub-skills stay as they were

            var list = new List<SubSkill>();
            var rows = Lookup.Data?.BasicSubSkillInfo;
            if (rows != null)
                foreach (var row in rows)
                {
                    if (row.code != skillInfoCode || !Holds(hero, row.activeCondition)) continue;
                    var s = new BasicSkill { skillInfoCode = row.subSkillCode, lv1 = lv1, lv2 = lv2, lv3 = lv3 };
                    s.Init();
                    list.Add(new SubSkill { info = row, skill = s });
                }
            SubSkills = list;
        });
    }

    /// <summary>
    /// h1..h10 whose conditions hold for the live hero, then the effect sets of this skill whose hero value is
    /// above 0, in table order. Without a live hero: none.
    /// </summary>
    public override void UpdateHitFxParams()
    {
        var earlier = BeginHitFxRefresh();
        try
        {
            var hero = BattleReach.HeroProperties();
            if (hero == null) return;
            var info = SkillInfo;
            if (info == null) return;

            for (int k = 1; k <= 10; k++)
                if (Holds(hero, info.HitEffectCondition(k))) AddHitFxInfo(info.HitEffectCode(k), earlier);

            var sets = Lookup.Data?.BasicSkillEffectSet;
            if (sets == null) return;
            foreach (var set in sets)
                if (set.code == info.code && !string.IsNullOrEmpty(set.hitEffectCondition) && hero.Get(set.hitEffectCondition) > 0)
                    AddHitFxInfo(set.hitEffectCode, earlier);
        }
        finally
        {
            EndHitFxRefresh(earlier);
        }
    }

    private static bool Holds(PropertiesData hero, string? condition) =>
        string.IsNullOrEmpty(condition) || hero.Get(condition) > 0;
}
