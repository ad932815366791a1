using Spellstroke.Engine.Logging;
using Spellstroke.Game.Data.Tables;

namespace Spellstroke.Game.Skills;

public partial class Skill
{
    /// <summary>Rebuilds <see cref="HitFx"/> and <see cref="HitFxParams"/> from h1..h10 of the record.</summary>
    public virtual void UpdateHitFxParams()
    {
        HitFx.Clear();
        HitFxParams.Clear();
        var info = SkillInfo;
        if (info == null) return;
        for (int k = 1; k <= 10; k++) AddHitFxInfo(info.HitEffectCode(k));
    }

    /// <summary><see cref="UpdateHitFxParams"/> here, then down the sub-skill and every spawned skill.</summary>
    public void UpdateHitFxParamsToAll()
    {
        UpdateHitFxParams();
        subSkill?.UpdateHitFxParamsToAll();
        foreach (var s in SubSkills) s.skill.UpdateHitFxParamsToAll();
    }

    /// <summary>
    /// Appends one hit effect and a snapshot of its parameters: every name its formulas read, with this
    /// skill's bag value. Code 0 adds nothing; a code without a row is logged and skipped.
    /// </summary>
    public void AddHitFxInfo(int hitFxCode)
    {
        if (hitFxCode == 0) return;
        var row = Lookup.Row(Lookup.Data?.SkillHitEffect, hitFxCode);
        if (row == null)
        {
            Log.Error($"{this}: no SkillHitEffect row of code {hitFxCode}; the hit effect is left out");
            return;
        }
        var snapshot = new Dictionary<string, double>();
        foreach (var wrapper in row.expressions.Values)
            foreach (var name in wrapper.parameters)
                snapshot[name] = properties.Get(name);
        HitFx.Add(row);
        HitFxParams.Add(snapshot);
    }
}
