namespace Spellstroke.Game.DevTools;

/// <summary>A level-up card to seed and how many times it was taken.</summary>
public class LvTest
{
    public int code;
    public int lv;
}
