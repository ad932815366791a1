/*
 * Builds, advances and casts the hero's shield skills. InitShieldSkill makes one
 * SkillActivateState for each row the hero's properties switch on and keeps it under the row's
 * code. Update calls ProcessShiledSkill, which advances those states and casts the BeTouched ones,
 * while OnHeroDamaged answers the damage event subscribed in OnEnable. Both bring the hero's
 * current properties into the skill through Refresh before they cast.
 */
using System.Numerics;
using Spellstroke.Engine.Core;
using Spellstroke.Engine.Devices;
using Spellstroke.Engine.Logging;
using Spellstroke.Engine.Timing;
using Spellstroke.Game.Battle.Driver;
using Spellstroke.Game.Battle.Units;
using Spellstroke.Game.Data.Player;
using Spellstroke.Game.Data.Tables;

namespace Spellstroke.Game.Skills;

public sealed partial class SkillSystem
{
    /// <summary>Every floor set-up, after <see cref="InitUI"/>: the shield skills the hero's properties switch on.</summary>
    public void InitShieldSkill()
    {
        // Only the list is emptied. States of earlier rows may stay in shieldSkillDic, but both
        // loops go through the list and so do not reach them.
        shieldSkills.Clear();
        var hero = Hero;
        var rows = GameData.Instance?.ShieldSkillInfo;
        if (hero == null || rows == null) return;
        foreach (var row in rows)
        {
            // activeCondition names a hero property: a value of 1 switches the row on, while 0 or
            // an empty name leaves it out.
            if (string.IsNullOrEmpty(row.activeCondition) || hero.props.Get(row.activeCondition) <= 0) continue;
            var sk = new BasicSkill { skillInfoCode = row.skillCode, lv1 = 1, lv2 = 1, lv3 = 1 };
            sk.Init();
            if (sk.SkillInfo == null)
            {
                Log.Error($"SkillSystem: shield skill row {row.code} names skill {row.skillCode}, which has no record; skipped");
                continue;
            }
            sk.SetParamFromHost(hero.props);
            sk.UpdateHitFxParamsToAll();
            var state = new SkillActivateState { autoActive = row.activeType == ShieldSkillInfo.ActivationType.Auto };
            state.Init(sk, hero, null, false, true);
            shieldSkills.Add(row);
            shieldSkillDic[row.code] = state;
        }
    }

    /// <summary>Every input frame: refreshes, advances and (on mobs at the trigger line) casts the shield skills.</summary>
    public void ProcessShiledSkill()
    {
        var hero = Hero;
        if (hero == null) return;
        // The mobs are scanned at most once a call, when the first BeTouched row needs the answer;
        // without such a row there is no scan.
        bool touched = false, touchedKnown = false;
        foreach (var row in shieldSkills)
        {
            if (!shieldSkillDic.TryGetValue(row.code, out var state)) continue;
            Refresh(state, hero);
            state.UpdateState(Time.DeltaTime);
            if (row.activeType != ShieldSkillInfo.ActivationType.BeTouched) continue;
            if (!touchedKnown)
            {
                touched = MobAtTriggerLine();
                touchedKnown = true;
            }
            if (touched) state.PayCostAndToCast(new Vector3(Input.MousePosition, 0f));
        }
    }

    private bool MobAtTriggerLine()
    {
        var driver = Driver;
        if (driver == null) return false;
        // Without an ObjStore the line lies at negative infinity, which no mob at a finite height
        // reaches. With a line at -3, a mob at -3.5 triggers and one at -2 does not.
        float y = ObjStore.Instance?.shieldSkillTriggerY ?? float.NegativeInfinity;
        foreach (var m in driver.mobs)
        {
            if (m == null || !m.IsAlive || !m.GameObject.ActiveInHierarchy || m.NowDie) continue;
            if (m.Transform.Position.Y <= y) return true;
        }
        return false;
    }

    private static void Refresh(SkillActivateState state, HeroUnit hero)
    {
        if (state.skill == null) return;
        state.skill.SetParamFromHost(hero.props);
        state.skill.UpdateHitFxParamsToAll();
    }

    /// <summary>The hero was hit: BeAttacked shields cast, BeDealt shields only when damage was done.</summary>
    private void OnHeroDamaged(HeroUnit.HeroDamageEvent e)
    {
        var hero = Hero;
        if (hero == null) return;
        foreach (var row in shieldSkills)
        {
            // BeAttacked rows fire on every hit event, even one with e.damaged false.
            bool fire = row.activeType == ShieldSkillInfo.ActivationType.BeAttacked
                || (row.activeType == ShieldSkillInfo.ActivationType.BeDealt && e.damaged);
            if (!fire || !shieldSkillDic.TryGetValue(row.code, out var state)) continue;
            Refresh(state, hero);
            state.PayCostAndToCast(new Vector3(Input.MousePosition, 0f));
        }
    }
}
