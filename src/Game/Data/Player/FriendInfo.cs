using Spellstroke.Engine.Logging;
using Spellstroke.Game.Data.Properties;
using Spellstroke.Game.Data.Tables;

namespace Spellstroke.Game.Data.Player;

/// <summary>A companion the player owns: its <see cref="Friend"/> code, three levels and battle slot.</summary>
public class FriendInfo
{
    /// <summary>The formula set the companion's rows go into.</summary>
    public const int PropKind = 1;

    public int code;
    public int lv1, lv2, lv3;
    /// <summary>The battle position; the companion fights when it is 0 or more.</summary>
    public int slotIdx;

    [NonSerialized] private Friend? _friend;

    /// <summary>The companion's own bag; empty until <see cref="Init"/>.</summary>
    [NonSerialized] public PropertiesData properties = new();

    /// <summary>The <see cref="Friend"/> row of <see cref="code"/>, kept once found.</summary>
    public Friend? Friend => _friend ??= Lookup.Row(Lookup.Data?.Friend, code);

    /// <summary>A fresh bag with the companion's formula set (kind 1) and its levels as the kind's parameters.</summary>
    public void Init()
    {
        properties = new PropertiesData();
        var row = Friend;
        if (row == null)
        {
            Log.Error($"FriendInfo: no Friend row of code {code}; the companion has no properties");
            return;
        }
        var rows = GameData.PropsOf(row.propCode);
        properties.ApplyPassive(rows, PropKind, false, false);
        ApplyLv();
        properties.UpdateProperties(rows);
    }

    /// <summary>The kind-1 parameters "lv1".."lv3" from the levels, with their dependants recomputed.</summary>
    public void ApplyLv()
    {
        properties.SetParam(PropKind, "lv1", lv1, true);
        properties.SetParam(PropKind, "lv2", lv2, true);
        properties.SetParam(PropKind, "lv3", lv3, true);
    }
}
