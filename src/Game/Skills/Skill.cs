using System.Text.Json.Serialization;
using Spellstroke.Game.Data.Properties;
using Spellstroke.Game.Data.Tables;

namespace Spellstroke.Game.Skills;

/// <summary>
/// One castable skill of one caster: its levels, a bag computed from its formula set with the levels and the
/// caster's values as parameters, its hit effects with a snapshot of their parameters, and the skills it
/// spawns. The saved form holds the slot, the code, the levels, the target count, the sub-skill and the hit
/// effects; everything else is rebuilt by <see cref="Init"/>.
/// </summary>
public partial class Skill
{
    /// <summary>A skill spawned on hit, after a delay or at intervals, with the row that says when.</summary>
    public class SubSkill
    {
        public SubSkillInfo info = new();
        public Skill skill = new();
    }

    /// <summary>The process-wide activation counter (one id per cast).</summary>
    public static int skillActiveId { get; set; }

    /// <summary>The player's slot; -1 when constructed, 0 for a skill's own sub-skill.</summary>
    public int slotIdx = -1;
    public int skillInfoCode;
    public int lv1, lv2, lv3;
    /// <summary>The number of targets of the current cast; the parameter "targetNum".</summary>
    public int targetNum;
    /// <summary>The record's sub-skill when its subSkillWhen is not None.</summary>
    public Skill? subSkill;

    /// <summary>The skill's bag: formula set 1 holds its formulas, parameters "lv1".."lv3" and the caster's values.</summary>
    [JsonIgnore] public PropertiesData properties = new();
    /// <summary>Formulas applied after the projectile reflects off the field edge.</summary>
    [JsonIgnore] public PropertiesData reflectOrignPropsByObsctacle = new();
    /// <summary>Formulas of a reflection off a mob; built, read by nothing.</summary>
    [JsonIgnore] public PropertiesData reflectOrignPropsByMob = new();

    [NonSerialized] private SkillInfo? _skillInfo;

    /// <summary>The hit effects in force, h1..h10 order.</summary>
    public List<SkillHitEffect> HitFx = new();
    /// <summary>Per entry of <see cref="HitFx"/>: every parameter of its formulas with the bag's value at the last refresh.</summary>
    [JsonIgnore] public List<Dictionary<string, double>> HitFxParams = new();
    /// <summary>The skills spawned on hit, after a delay or at intervals.</summary>
    [JsonIgnore] public List<SubSkill> SubSkills = new();

    /// <summary>Adds 1 to the activation counter and returns it.</summary>
    public static int NewSkillActiveId() => ++skillActiveId;

    /// <summary>Restarts the activation counter (every floor set-up).</summary>
    public static void ResetSkillId() => skillActiveId = 0;

    /// <summary>The record of <see cref="skillInfoCode"/>: the cached one while its code matches, else the first row of that code.</summary>
    public virtual SkillInfo? SkillInfo
    {
        get
        {
            if (_skillInfo != null && _skillInfo.code == skillInfoCode) return _skillInfo;
            _skillInfo = Lookup.Row(Lookup.Data?.SkillInfo, skillInfoCode);
            return _skillInfo;
        }
    }

    /// <summary>The bag's "CostMP", truncated.</summary>
    public int CostMP => (int)properties.Get("CostMP");

    /// <summary>The bag's "CoolTime".</summary>
    public float CoolTime => (float)properties.Get("CoolTime");

    /// <summary>How messages name this skill: "Skill 12", "BasicSkill 3".</summary>
    public override string ToString() => $"{GetType().Name} {skillInfoCode}";
}
