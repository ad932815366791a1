using System.Numerics;
using Spellstroke.Engine.Core;
using Spellstroke.Engine.Logging;
using Spellstroke.Game.Battle.Driver;
using Spellstroke.Game.Data.Properties;
using Spellstroke.Game.Data.Tables;
using Spellstroke.Game.Data.Util;
using Spellstroke.Game.Skills;

namespace Spellstroke.Game.Battle.Units;

public partial class HeroUnit
{
    /// <summary>
    /// Applies a buff hit effect: a live buff of the same code takes the new parameters and keeps the longer
    /// time left; otherwise a new buff (with its looping visual) is made. Its layer is written from the hit's
    /// own parameters; the buff's keyed values use them merged with <paramref name="extraProps"/>.
    /// </summary>
    public void AddBuff(SkillHitEffect hitFx, Vector3 hostPos, Skill? skill, IDictionary<string, double> parameters, PropertiesData? extraProps)
    {
        float duration = hitFx.Evaluate("Duration", parameters, extraProps);

        if (BuffState.TryGetValue(hitFx.code, out var buff))
        {
            buff.Refresh(parameters, extraProps, duration);
            SetLayerForHitFx(hitFx, parameters);
        }
        else
        {
            Spellstroke.Engine.Core.GameObject? obj = null;
            if (!string.IsNullOrEmpty(hitFx.buffPrefeb))
            {
                obj = ObjStore.Instance?.objPool?.summonObjWithLimitCnt(hitFx.buffPrefeb, -1);
                if (obj != null)
                {
                    MyUtil.SetParentAndInit(obj, Transform, true);
                    obj.Transform.LocalScale = new Vector3(3f);
                }
            }
            buff = Spellstroke.Game.Battle.Units.BuffState.New(hitFx, duration, parameters, extraProps, obj);
            BuffState[hitFx.code] = buff;
            SetLayerForHitFx(hitFx, parameters);
        }
        if (hitFx.needResetAfterTime) buff.afterTime = 0f;
        UpdateSkillParams();
        Log.Info("AddBuff " + hitFx.code + " HPRecoveryRate" + Num(props.Get("HPRecoveryRate")));
    }

    /// <summary>Writes every formula of the hit effect, evaluated with <paramref name="parameters"/>, into its buff layer.</summary>
    public void SetLayerForHitFx(SkillHitEffect hitFx, IDictionary<string, double> parameters) =>
        Spellstroke.Game.Battle.Units.BuffState.WriteLayer(props, hitFx, parameters, HitFxLayerOffset);

    /// <summary>Ends the buff of a hit-effect code: its end effect, then <see cref="RemoveBuffProcess"/>, then it is forgotten.</summary>
    public void RemoveBuff(int code)
    {
        if (!BuffState.TryGetValue(code, out var buff)) return;
        var endFx = buff.hitFix?.endFx;
        if (!string.IsNullOrEmpty(endFx))
        {
            var fx = ObjStore.Instance?.objPool?.summonObjAndSetParent(endFx, Transform, 1f);
            if (fx != null) fx.Transform.LocalScale = new Vector3(3f);
        }
        RemoveBuffProcess(code);
        if (BuffState.Remove(code, out var ended)) Spellstroke.Game.Battle.Units.BuffState.Release(ended);
    }

    /// <summary>Hides the buff's visual, takes its layer off, heals by its "AfterHeal" and refreshes the skills.</summary>
    public void RemoveBuffProcess(int code)
    {
        if (!BuffState.TryGetValue(code, out var buff)) return;
        buff.buffObj?.SetActive(false);
        props.RemoveLayer(code + HitFxLayerOffset);
        Heal(buff.Get("AfterHeal"));
        UpdateSkillParams();
    }

    /// <summary>The saved hero's three skills take this unit's bag as host parameters and refresh their hit effects.</summary>
    public void UpdateSkillParams()
    {
        var hero = heroInfo;
        if (hero == null) return;
        foreach (var s in new Skill?[] { hero.basicSkill, hero.activeSkill, hero.manualSkill })
        {
            if (s == null) continue;
            s.SetParamFromHost(props);
            s.UpdateHitFxParamsToAll();
        }
    }

    /// <summary>Runs every buff's clock down and ends those that ran out, in the order they were applied.</summary>
    public void BuffProcess(float deltaTime)
    {
        int n = 0;
        foreach (var (code, buff) in BuffState)
        {
            if (buff.RunDown(deltaTime)) Spellstroke.Game.Battle.Units.BuffState.Collect(ref vicitmsBuffs, ref n, code);
        }
        for (int i = 0; i < n; i++)
        {
            Log.Info("BuffRemoved " + vicitmsBuffs[i]);
            RemoveBuff(vicitmsBuffs[i]);
        }
    }

    /// <summary>Does nothing; the result and defeat screens call it when they open.</summary>
    public void ClearAllBuff()
    {
    }

    /// <summary>Takes every live buff off without end effects and forgets them.</summary>
    public void ResetBuff()
    {
        foreach (var code in BuffState.Keys.ToArray()) RemoveBuffProcess(code);
        foreach (var (_, b) in BuffState) Spellstroke.Game.Battle.Units.BuffState.Release(b);
        BuffState.Clear();
    }
}
