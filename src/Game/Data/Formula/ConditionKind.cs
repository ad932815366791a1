namespace Spellstroke.Game.Data.Formula;

/// <summary>How the condition values of a reward row or a game condition are tested.</summary>
public enum ConditionKind
{
    None = 0,
    CValContains = 1,
    CValStartWith = 2,
    CValEndWith = 3,
    CValEqual = 4,
}
