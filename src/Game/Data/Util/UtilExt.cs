using System.Globalization;
using System.Numerics;
using System.Text;
using Spellstroke.Engine.Core;
using Spellstroke.Engine.Devices;
using Spellstroke.Engine.Primitives;
using Spellstroke.Engine.UI;

namespace Spellstroke.Game.Data.Util;

/// <summary>Shared small functions: text templates, compact numbers, weighted choice, Bezier points, pointer-over-UI tests.</summary>
public static class UtilExt
{
    /// <summary>Spreadsheet column names 1 to 60: "A".."Z", "AA".."AZ", "BA".."BH".</summary>
    public static readonly string[] Columns = MakeColumns();

    private static string[] MakeColumns()
    {
        var columns = new string[60];
        for (int i = 0; i < columns.Length; i++)
            columns[i] = i < 26 ? ((char)('A' + i)).ToString() : $"{(char)('A' + i / 26 - 1)}{(char)('A' + i % 26)}";
        return columns;
    }

    /// <summary>
    /// Fills "{name}" placeholders from the callback, in text order. Braces do not nest; a "{" without a
    /// later "}" is copied with the rest of the text unchanged.
    /// </summary>
    public static string FormatStr(string str, Func<string, string> GetValFunc)
    {
        var sb = new StringBuilder(str.Length + 16);
        int pos = 0;
        while (pos < str.Length)
        {
            int open = str.IndexOf('{', pos);
            if (open < 0) break;
            int close = str.IndexOf('}', open + 1);
            if (close < 0) break;
            sb.Append(str, pos, open - pos);
            sb.Append(GetValFunc(str.Substring(open + 1, close - open - 1)));
            pos = close + 1;
        }
        sb.Append(str, pos, str.Length - pos);
        return sb.ToString();
    }

    /// <summary>Above 1000 the whole thousands and "K" (1001 → 1K); otherwise the plain number.</summary>
    public static string ToSimpleStrKM(int i)
    {
        if (i > 1000) return ((long)Math.Floor(i * 0.001)).ToString(CultureInfo.InvariantCulture) + "K";
        return i.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Weighted choice: r = sum × a uniform value in [0, 1]; each rate in order is taken off r and the first
    /// index that brings r to 0 or below wins. Rates of 0 are never chosen. −1 when nothing is chosen.
    /// </summary>
    public static int GetRandomIdx(float[] rates) => RandomPick.WeightedIndex(rates, skipZeroWeights: true);

    public static Vector3 BezierCurve(float t, Vector3 p0, Vector3 p1) => (1 - t) * p0 + t * p1;

    public static Vector3 BezierCurve(float t, Vector3 p0, Vector3 p1, Vector3 p2) =>
        BezierCurve(t, BezierCurve(t, p0, p1), BezierCurve(t, p1, p2));

    public static Vector3 BezierCurve(float t, Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3) =>
        BezierCurve(t, BezierCurve(t, p0, p1), BezierCurve(t, p1, p2), BezierCurve(t, p2, p3));

    /// <summary>True when the mouse pointer is over a UI widget that takes hits.</summary>
    public static bool IsPointerOverUIObject() => EventSystem.Current.IsPointerOverGameObject();

    /// <summary>True when every current touch is over a UI widget (also when there is no touch).</summary>
    public static bool IsAllTouchPointerOverUIObject()
    {
        var events = EventSystem.Current;
        var touches = Input.Touches;
        for (int i = 0; i < touches.Count; i++)
            if (!events.IsPointerOverGameObject(touches[i].FingerId)) return false;
        return true;
    }

    /// <summary>The first current touch over no UI widget; an all-zero touch when every touch is over UI.</summary>
    public static Touch GetTouchNotOnUI()
    {
        var events = EventSystem.Current;
        var touches = Input.Touches;
        for (int i = 0; i < touches.Count; i++)
            if (!events.IsPointerOverGameObject(touches[i].FingerId)) return touches[i];
        return default;
    }

    /// <summary>Sets the alpha of the image's colour, keeping red, green and blue.</summary>
    public static void SetAlpha(this Image img, float alpha) => img.Color = img.Color with { A = alpha };

    /// <summary>The object's component of the type, added when it has none.</summary>
    public static T GetOrCreate<T>(this GameObject obj) where T : Component, new() =>
        obj.GetComponent<T>() ?? obj.AddComponent<T>();

    public static T GetOrCreate<T>(this Component component) where T : Component, new() =>
        component.GameObject.GetOrCreate<T>();

    /// <summary>The value under key, or the type's default when absent.</summary>
    public static TValue? GetValOrDefault<TKey, TValue>(this IDictionary<TKey, TValue> dic, TKey key) =>
        dic.TryGetValue(key, out var v) ? v : default;

    /// <summary>The column name of 1 to 60.</summary>
    public static string IndexToColumn(int index)
    {
        if (index <= 0) throw new ArgumentException("index must be a positive number");
        return Columns[index - 1];
    }

    public static string ToSimpleStr(int value)
    {
        int g = Group(value);
        if (g < 1) return value.ToString(CultureInfo.InvariantCulture);
        return Scaled((long)(value / Math.Pow(10, g)), g);
    }

    public static string ToSimpleStr(double value)
    {
        int g = Group(value);
        if (g < 1) return value.ToString("f2", CultureInfo.InvariantCulture);
        return Scaled((long)(value / Math.Pow(10, g)), g);
    }

    public static string ToSimpleStr(BigInteger value)
    {
        int g = value.Sign > 0 ? (int)(BigInteger.Log10(value) / 3) : 0;
        if (g < 1) return value.ToString(CultureInfo.InvariantCulture);
        return ((double)(value / BigInteger.Pow(10, g)) / 100).ToString(CultureInfo.InvariantCulture) + IndexToColumn(g);
    }

    private static int Group(double value) => value > 0 ? (int)(Math.Log10(value) / 3) : 0;

    private static string Scaled(long truncated, int g) =>
        (truncated / 100.0).ToString(CultureInfo.InvariantCulture) + IndexToColumn(g);

    /// <summary>The leading decimal digit of |x|; 0 for 0.</summary>
    public static int FirstDigit(int x)
    {
        long a = Math.Abs((long)x);
        while (a >= 10) a /= 10;
        return (int)a;
    }
}
