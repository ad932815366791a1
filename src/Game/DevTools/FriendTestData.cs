namespace Spellstroke.Game.DevTools;

/// <summary>A companion to seed: its code, three property levels and its slot.</summary>
public class FriendTestData
{
    public int code;
    public int lv1, lv2, lv3;
    public int slotIdx;
}
