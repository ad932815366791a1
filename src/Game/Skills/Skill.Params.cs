using System.Numerics;
using Spellstroke.Engine.Core;
using Spellstroke.Game.Data.Properties;
using Spellstroke.Game.Data.Tables;

namespace Spellstroke.Game.Skills;

public partial class Skill
{
    public const string HostPrefix = "Host_";
    public const string BowlPrefix = "Bowl_";
    public const string ElPrefix = "El_";
    public const string SkillTypePrefix = "SkillType_";

    /// <summary>
    /// Gives the formulas the caster's values: sub-skills first, then every parameter of this skill's formulas
    /// named "Host_X" (the host's X), "Bowl_X" (BowlStr + X), "El_X" (ElStr + X) or "SkillType_X"
    /// (SkillTypeStr + X), as chained parameters of formula set 1; then the hit effects are refreshed.
    /// </summary>
    public void SetParamFromHost(PropertiesData hostProp)
    {
        subSkill?.SetParamFromHost(hostProp);
        foreach (var s in SubSkills) s.skill.SetParamFromHost(hostProp);
        SetParamsFromHost(properties, SkillInfo, hostProp);
        UpdateHitFxParams();
    }

    /// <summary>
    /// The host's values into a bag holding a skill record's formulas (formula set 1): the parameters named
    /// "Host_X", "Bowl_X", "El_X" or "SkillType_X", as a cast gives them. The lobby shows its numbers this way.
    /// </summary>
    public static void SetParamsFromHost(PropertiesData properties, SkillInfo? info, PropertiesData hostProp)
    {
        ArgumentNullException.ThrowIfNull(properties);
        ArgumentNullException.ThrowIfNull(hostProp);
        string bowlStr = info?.BowlStr ?? "", elStr = info?.ElStr ?? "", typeStr = info?.SkillTypeStr ?? "";
        var names = ListPool.Rent<string>();
        var seen = _hostSeen ?? new HashSet<string>();
        _hostSeen = null;
        try
        {
            foreach (var entry in properties.propInfos.Values)
                for (int k = 0; k < entry.expressions.Count; k++)
                {
                    var set = entry.expressions.GetAt(k).Value;
                    for (int i = 0; i < set.Count; i++)
                    {
                        var ps = set[i].ParamNames;
                        for (int j = 0; j < ps.Length; j++)
                            if (seen.Add(ps[j])) names.Add(ps[j]);
                    }
                }

            foreach (var p in names)
            {
                string? source = null;
                if (p.StartsWith(HostPrefix, StringComparison.Ordinal)) source = SourceName("", p, HostPrefix.Length);
                else if (p.StartsWith(BowlPrefix, StringComparison.Ordinal)) source = SourceName(bowlStr, p, BowlPrefix.Length);
                else if (p.StartsWith(ElPrefix, StringComparison.Ordinal)) source = SourceName(elStr, p, ElPrefix.Length);
                else if (p.StartsWith(SkillTypePrefix, StringComparison.Ordinal)) source = SourceName(typeStr, p, SkillTypePrefix.Length);
                if (source != null) properties.SetParam(1, p, hostProp.Get(source), true);
            }
        }
        finally
        {
            ListPool.Return(names);
            seen.Clear();
            _hostSeen = seen;
        }
    }

    // SetParamFromHost's scratch: the parameter names met so far. Taken while a walk runs.
    [ThreadStatic] private static HashSet<string>? _hostSeen;
    // The host's key of a parameter: head + the name past its prefix, made once per head and name.
    [ThreadStatic] private static Dictionary<(string Head, string Name), string>? _sourceNames;

    private static string SourceName(string head, string name, int prefixLength)
    {
        var names = _sourceNames ??= new Dictionary<(string, string), string>();
        if (!names.TryGetValue((head, name), out var source))
        {
            source = string.Concat(head, name.AsSpan(prefixLength));
            names[(head, name)] = source;
        }
        return source;
    }

    /// <summary>Pushes the levels and the target count into the bag and down every sub-skill, then refreshes the hit effects.</summary>
    public void SkillLvUpdate()
    {
        properties.SetParam(1, "lv1", lv1, true);
        properties.SetParam(1, "lv2", lv2, true);
        properties.SetParam(1, "lv3", lv3, true);
        properties.SetParam(1, "targetNum", targetNum, true);
        if (subSkill != null) PushLevels(subSkill);
        foreach (var s in SubSkills) PushLevels(s.skill);
        UpdateHitFxParams();
    }

    private void PushLevels(Skill child)
    {
        child.lv1 = lv1;
        child.lv2 = lv2;
        child.lv3 = lv3;
        child.targetNum = targetNum;
        child.SkillLvUpdate();
    }

    /// <summary>
    /// Sets the parameter "lv" + lvNumber (chained) and, for 1 to 3, that level field; passes the call to the
    /// record's sub-skill when it has one. No hit-effect refresh.
    /// </summary>
    public void SkillLvUpdate(int lvNumber, int lv)
    {
        properties.SetParam(1, "lv" + lvNumber, lv, true);
        switch (lvNumber)
        {
            case 1: lv1 = lv; break;
            case 2: lv2 = lv; break;
            case 3: lv3 = lv; break;
        }
        if (SkillInfo is { } info && info.subSkillWhen != Spellstroke.Game.Data.Tables.SkillInfo.SubSkillWhen.None)
            subSkill?.SkillLvUpdate(lvNumber, lv);
    }

    /// <summary>Sets "DragStartX/Y", "DragEndX/Y" and "DragTime" here and in every sub-skill, then refreshes the hit effects.</summary>
    public void SkillDragParam(Vector2 start, Vector2 end, float dragTime)
    {
        properties.SetParam(1, "DragStartX", start.X, true);
        properties.SetParam(1, "DragStartY", start.Y, true);
        properties.SetParam(1, "DragEndX", end.X, true);
        properties.SetParam(1, "DragEndY", end.Y, true);
        properties.SetParam(1, "DragTime", dragTime, true);
        subSkill?.SkillDragParam(start, end, dragTime);
        foreach (var s in SubSkills) s.skill.SkillDragParam(start, end, dragTime);
        UpdateHitFxParams();
    }

    /// <summary>Parameter propName (formula set 1, chained) = the host's value of it.</summary>
    public void CopyPropFromHost(PropertiesData hostProp, string propName) =>
        properties.SetParam(1, propName, hostProp.Get(propName), true);
}
