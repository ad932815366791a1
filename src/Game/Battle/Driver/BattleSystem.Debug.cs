using Spellstroke.Engine.Devices;
using Spellstroke.Game.Data.Player;

namespace Spellstroke.Game.Battle.Driver;

public sealed partial class BattleSystem
{
    // Released this frame: Escape pauses (unless it just resumed); F3 kills every mob, F4 wins, F5 loses, F6
    // fills the special gauge.
    private void DebugKeys(bool resumed)
    {
        if (Input.GetKeyUp(Key.Escape) && !resumed) ShowPause();
        if (Input.GetKeyUp(Key.F3)) DieAll();
        if (Input.GetKeyUp(Key.F4)) GameEnd(true);
        if (Input.GetKeyUp(Key.F5)) GameEnd(false);
        if (Input.GetKeyUp(Key.F6) && heroUnit != null)
            UserData.Instance.specialSkillGauge = (float)heroUnit.props.Get("SpecialChargeMax");
    }

    // Escape released while paused resumes, whatever the floor is doing, as the desktop's pause key does.
    private bool ResumeKey()
    {
        if (!_paused || !Input.GetKeyUp(Key.Escape)) return false;
        Continue();
        return true;
    }

    /// <summary>Every living mob takes a killing hit (ten times its "MaxHP", no critical level).</summary>
    public void DieAll()
    {
        foreach (var m in mobs.ToArray())
            if (m != null && !m.IsDestroyed && m.HP > 0) m.GotDamage(m.MaxHP * 10f, 0);
    }
}
