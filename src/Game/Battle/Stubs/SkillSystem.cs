/*
 * Keeps the BattleSystem handed to InitUI; the calls otherwise only log, so Reset leaves bs and
 * NowOnBonusStage as they were.
 */
using Spellstroke.Engine;
using Spellstroke.Engine.Logging;

namespace Spellstroke.Game.Battle;

public class SkillSystem : Behaviour
{
    public bool NowOnBonusStage;
    public BattleSystem? bs;

    public void InitUI(BattleSystem bs)
    {
        this.bs = bs;
        Log.Info("SkillSystem.InitUI");
    }

    public void InitShieldSkill() => Log.Info("SkillSystem.InitShieldSkill");

    public void Reset() => Log.Info("SkillSystem.Reset");
}
