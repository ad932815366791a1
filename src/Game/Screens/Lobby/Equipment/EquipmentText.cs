using System.Globalization;
using Spellstroke.Engine.Logging;
using Spellstroke.Engine.Rendering;
using Spellstroke.Game.Data.Player;
using Spellstroke.Game.Data.Services;
using Spellstroke.Game.Data.Tables;
using EquipmentRow = Spellstroke.Game.Data.Tables.Equipment;

namespace Spellstroke.Game.Screens.Lobby.Equipment;

/// <summary>Texts and pictures the equipment screens share.</summary>
public static class EquipmentText
{
    /// <summary>The text of an EtcStr key used as a format; a text that is not one is shown as it stands, with an error line.</summary>
    public static string Format(EtcKey key, params object[] args)
    {
        string format = GameData.FindEtcStr(key);
        try
        {
            return string.Format(CultureInfo.InvariantCulture, format, args);
        }
        catch (FormatException)
        {
            Log.Error($"EtcStrs \"{key}\": \"{format}\" is not a format of {args.Length} value(s)");
            return format;
        }
    }

    /// <summary>A number in general form ("12.5", "3").</summary>
    public static string General(double v) => v.ToString("G15", CultureInfo.InvariantCulture);

    /// <summary>A value cut to its whole part, as the labels show it.</summary>
    public static string Whole(double v) => Math.Truncate(v).ToString("0", CultureInfo.InvariantCulture);

    /// <summary>The grade's name: EtcStr "Grade" + grade, from <see cref="EtcKeys.Grades"/> where declared.</summary>
    public static string Grade(int grade) =>
        GameData.FindEtcStr(grade >= 1 && grade <= EtcKeys.Grades.Count ? EtcKeys.Grades[grade - 1] : EtcKey.FromData("Grade" + grade.ToString(CultureInfo.InvariantCulture)));

    public static string Name(EquipmentRow? row) => row?.Name?.kor ?? "";

    public static string Desc(EquipmentRow? row) => row?.Desc?.kor ?? "";

    /// <summary>The item frame of a grade; none when the settings have no frame for it.</summary>
    public static Sprite? Glow(int grade)
    {
        var sprites = SettingGlobal.Instance?.glowSprites;
        int i = grade - 1;
        return sprites != null && i >= 0 && i < sprites.Length ? sprites[i] : null;
    }

    /// <summary>The inventory entry of that code, if any.</summary>
    public static InvenItem? Owned(int code) => UserData.Instance.inventory.Find(i => i.code == code);

    /// <summary>The entry sits in one of the six equipment slots.</summary>
    public static bool IsEquipped(InvenItem item) => item.code != 0 && Array.IndexOf(UserData.Instance.equipmentSlot, item.code) >= 0;
}
