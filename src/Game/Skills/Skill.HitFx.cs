using Spellstroke.Engine.Core;
using Spellstroke.Engine.Logging;
using Spellstroke.Game.Data.Tables;

namespace Spellstroke.Game.Skills;

public partial class Skill
{
    // A refresh keeps its earlier snapshots by place: one that would come out the same (the same names in the
    // same order with the same values) is kept instead of made again.
    [ThreadStatic] private static Dictionary<string, double>? _snapshotScratch;

    /// <summary>Rebuilds <see cref="HitFx"/> and <see cref="HitFxParams"/> from h1..h10 of the record.</summary>
    public virtual void UpdateHitFxParams()
    {
        var earlier = BeginHitFxRefresh();
        try
        {
            var info = SkillInfo;
            if (info == null) return;
            for (int k = 1; k <= 10; k++) AddHitFxInfo(info.HitEffectCode(k), earlier);
        }
        finally
        {
            EndHitFxRefresh(earlier);
        }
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
    public void AddHitFxInfo(int hitFxCode) => AddHitFxInfo(hitFxCode, null);

    // Empties both lists, handing back the snapshots they held.
    private protected List<Dictionary<string, double>> BeginHitFxRefresh()
    {
        var earlier = ListPool.Rent<Dictionary<string, double>>();
        earlier.AddRange(HitFxParams);
        HitFx.Clear();
        HitFxParams.Clear();
        return earlier;
    }

    private protected static void EndHitFxRefresh(List<Dictionary<string, double>> earlier) =>
        ListPool.Return(earlier);

    private protected void AddHitFxInfo(int hitFxCode, List<Dictionary<string, double>>? earlier)
    {
        if (hitFxCode == 0) return;
        var row = Lookup.Row(Lookup.Data?.SkillHitEffect, hitFxCode);
        if (row == null)
        {
            Log.Error($"{this}: no SkillHitEffect row of code {hitFxCode}; the hit effect is left out");
            return;
        }
        var scratch = _snapshotScratch ?? new Dictionary<string, double>();
        _snapshotScratch = null;
        try
        {
            foreach (var wrapper in row.expressions.Values)
            {
                var names = wrapper.ParamNames;
                for (int i = 0; i < names.Length; i++) scratch[names[i]] = properties.Get(names[i]);
            }
            int at = HitFxParams.Count;
            var snapshot = earlier != null && at < earlier.Count && SameInOrder(earlier[at], scratch) ? earlier[at] : Copy(scratch);
            HitFx.Add(row);
            HitFxParams.Add(snapshot);
        }
        finally
        {
            scratch.Clear();
            _snapshotScratch = scratch;
        }
    }

    // Filled in the scratch's order, as a snapshot made name by name is.
    private static Dictionary<string, double> Copy(Dictionary<string, double> from)
    {
        var d = new Dictionary<string, double>();
        foreach (var (k, v) in from) d[k] = v;
        return d;
    }

    private static bool SameInOrder(Dictionary<string, double> a, Dictionary<string, double> b)
    {
        if (a.Count != b.Count) return false;
        var eb = b.GetEnumerator();
        foreach (var (k, v) in a)
        {
            eb.MoveNext();
            var (kb, vb) = eb.Current;
            if (!string.Equals(k, kb, StringComparison.Ordinal) || BitConverter.DoubleToInt64Bits(v) != BitConverter.DoubleToInt64Bits(vb)) return false;
        }
        return true;
    }
}
