namespace Spellstroke.Game.DevTools;

/// <summary>A skill with three levels; declared for the test panels, read by nothing.</summary>
public class SkillTestData
{
    public int skillCode;
    public int lv1, lv2, lv3;
}
