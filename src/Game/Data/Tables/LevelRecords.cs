namespace Spellstroke.Game.Data.Tables;

/// <summary>An account level: it holds up to <see cref="neededEssence"/> total experience and spans <see cref="nextEssence"/>.</summary>
public class UserLevel
{
    public int level;
    public int neededEssence;
    public int nextEssence;
}

/// <summary>A run level, in the same form as <see cref="UserLevel"/>.</summary>
public class IngameLevel
{
    public int level;
    public int neededEssence;
    public int nextEssence;
}
