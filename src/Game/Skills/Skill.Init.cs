using Spellstroke.Engine.Logging;
using Spellstroke.Game.Data.Formula;
using Spellstroke.Game.Data.Properties;
using Spellstroke.Game.Data.Tables;

namespace Spellstroke.Game.Skills;

public partial class Skill
{
    // The skills being set up on this thread, outermost first, so a cycle of sub-skills stops with an error
    // instead of recursing until the process dies.
    [ThreadStatic] private static List<(Type Kind, int Code)>? _initChain;

    /// <summary>
    /// Builds the bag from the record's formula set (levels as parameters), the two reflection bags from the
    /// bowl's sets, the hit effects, the record's sub-skill and the <see cref="SubSkillInfo"/> sub-skills,
    /// each set up at once. May run again on the same skill.
    /// </summary>
    /// <exception cref="SkillSetupException">The sub-skills lead back to a skill being set up.</exception>
    public virtual void Init() => Guarded(() =>
    {
        var info = SkillInfo;
        if (!BuildOwnParts(info, "SkillInfo", () => new Skill())) return;

        var list = new List<SubSkill>();
        var rows = Lookup.Data?.SubSkillInfo;
        if (rows != null)
            foreach (var row in rows)
            {
                if (row.code != skillInfoCode) continue;
                var s = new Skill { skillInfoCode = row.subSkillCode, lv1 = lv1, lv2 = lv2, lv3 = lv3, slotIdx = -1 };
                s.Init();
                list.Add(new SubSkill { info = row, skill = s });
            }
        SubSkills = list;
    });

    /// <summary>Runs one set-up, refusing a skill that is already being set up further out.</summary>
    private protected void Guarded(Action setUp)
    {
        var chain = _initChain ??= new List<(Type, int)>();
        var key = (GetType(), skillInfoCode);
        int at = chain.IndexOf(key);
        if (at >= 0)
        {
            var codes = chain.Skip(at).Select(k => k.Code.ToString(System.Globalization.CultureInfo.InvariantCulture))
                .Append(skillInfoCode.ToString(System.Globalization.CultureInfo.InvariantCulture));
            string table = this is BasicSkill ? "BasicSkillInfo" : "SkillInfo";
            throw new SkillSetupException(
                $"{this}: the sub-skills of {table} {chain[at].Code} lead back to it ({string.Join(" → ", codes)}); set-up stopped");
        }
        chain.Add(key);
        try
        {
            setUp();
        }
        finally
        {
            chain.RemoveAt(chain.Count - 1);
        }
    }

    /// <summary>The three bags from the record and its bowl.</summary>
    /// <summary>
    /// The first steps every kind shares: the bags, the hit effects and the record's own sub-skill (a new skill
    /// of the same kind). False, with an error line and nothing built, when the record is missing.
    /// </summary>
    private protected bool BuildOwnParts(SkillInfo? info, string table, Func<Skill> newOfThisKind)
    {
        if (info == null)
        {
            Log.Error($"{this}: no {table} row of code {skillInfoCode}; the skill has no formulas and no hit effects");
            ClearBuilt();
            return false;
        }
        BuildBags(info);
        HitFx.Clear();
        HitFxParams.Clear();
        UpdateHitFxParams();

        if (info.subSkillWhen != Spellstroke.Game.Data.Tables.SkillInfo.SubSkillWhen.None)
        {
            var sub = newOfThisKind();
            sub.skillInfoCode = info.subSkillCode;
            sub.lv1 = lv1; sub.lv2 = lv2; sub.lv3 = lv3; sub.slotIdx = 0;
            subSkill = sub;
            sub.Init();
        }
        return true;
    }

    private protected void BuildBags(SkillInfo info)
    {
        properties = new PropertiesData();
        try
        {
            ApplyLevelledRows(properties, GameData.PropsOf(info.propCode));
        }
        catch (Exception ex)
        {
            Log.Error("SkillInfo  에러 propCode  " + info.propCode);
            Log.Info($"{this}: {ex.Message}");
        }

        reflectOrignPropsByObsctacle = new PropertiesData();
        reflectOrignPropsByMob = new PropertiesData();
        var bowl = info.SkillBowl;
        if (bowl == null)
        {
            Log.Error($"{this}: no bowl of code {info.bowlCode}");
            return;
        }
        ApplyLevelledRows(reflectOrignPropsByObsctacle, GameData.PropsOf(bowl.EnforcePropCodeWhenReflectByObstacle));
        ApplyLevelledRows(reflectOrignPropsByMob, GameData.PropsOf(bowl.EnforcePropCodeWhenReflectByMob));
    }

    private protected void ClearBuilt()
    {
        properties = new PropertiesData();
        reflectOrignPropsByObsctacle = new PropertiesData();
        reflectOrignPropsByMob = new PropertiesData();
        HitFx.Clear();
        HitFxParams.Clear();
    }

    private void ApplyLevelledRows(PropertiesData bag, IReadOnlyList<Props> rows)
    {
        bag.ApplyPassive(rows, 1, false, false);
        bag.SetParam(1, "lv1", lv1, true);
        bag.SetParam(1, "lv2", lv2, true);
        bag.SetParam(1, "lv3", lv3, true);
        bag.UpdateProperties(rows);
    }
}
