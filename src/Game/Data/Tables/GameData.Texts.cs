using Spellstroke.Game.Data.Formula;
using Spellstroke.Game.Data.Properties;

namespace Spellstroke.Game.Data.Tables;

public sealed partial class GameData
{
    private Dictionary<int, List<Props>>? _propsByCode;
    private static readonly List<Props> NoProps = new();

    /// <summary>The first "Strs" row of the code and kind in the loaded document, or null.</summary>
    public static Str? FindStr(int code, StrKind kind)
    {
        var rows = Instance?.Strs;
        if (rows == null) return null;
        for (int i = 0; i < rows.Count; i++)
        {
            var s = rows[i];
            if (s.code == code && s.kindCode == kind) return s;
        }
        return null;
    }

    /// <summary>The Korean text of the first "EtcStrs" row whose code equals the key's exactly, else "[" + code + "]".</summary>
    public static string FindEtcStr(EtcKey key)
    {
        var row = Lookup.Row(Instance?.EtcStrs, key.Code);
        return row != null ? row.kor : "[" + key.Code + "]";
    }

    /// <summary>The "Props" rows of a formula-set code in table order (empty when none or nothing is loaded).</summary>
    public static IReadOnlyList<Props> PropsOf(int code) => Loaded?.PropsByCode(code) ?? NoProps;

    /// <summary>The rows of a formula-set code in this document, in table order.</summary>
    public IReadOnlyList<Props> PropsByCode(int code)
    {
        if (_propsByCode == null)
        {
            var map = new Dictionary<int, List<Props>>();
            foreach (var p in Props)
            {
                if (!map.TryGetValue(p.code, out var list)) map[p.code] = list = new List<Props>();
                list.Add(p);
            }
            _propsByCode = map;
        }
        return _propsByCode.TryGetValue(code, out var rows) ? rows : NoProps;
    }

    /// <summary>Empties the bag and pours in the "Props" rows of the code as formula set <paramref name="paramKind"/>.</summary>
    public static void ClearAndApplyProps(int code, PropertiesData props, int paramKind) =>
        props.ClearAndApplyPassive(PropsOf(code), paramKind);
}
