using Spellstroke.Engine.Logging;
using Spellstroke.Engine.Primitives;
using Spellstroke.Engine.Rendering;

namespace Spellstroke.Game.Battle.Units;

/// <summary>The look of a floating text: font, colour, outline and size.</summary>
public class CriFontInfo
{
    /// <summary>The font's resource path (<see cref="FontFaces"/>); empty keeps the text object's default font.</summary>
    public string? font;
    public Color color = Color.White;
    public Color outlineColor = Color.Black;
    /// <summary>The text's scale factor.</summary>
    public float size = 1f;

    private static readonly HashSet<string> Reported = new(StringComparer.Ordinal);

    /// <summary>Forgets which font names were reported (an engine reset).</summary>
    internal static void ForgetReports()
    {
        lock (Reported) Reported.Clear();
    }

    /// <summary>
    /// The face a style's font names; <paramref name="fallback"/> when it names none. A name of no shipped
    /// font falls back too, reported once per name with <paramref name="where"/> (made a text only then).
    /// </summary>
    public static FontFace FaceOf(string? font, FontFace fallback, object where)
    {
        if (string.IsNullOrEmpty(font)) return fallback;
        if (FontFaces.TryFind(font, out var face)) return face;
        bool first;
        lock (Reported) first = Reported.Add(font);
        if (first)
            Log.Error($"{where}: the font \"{font}\" is none the game ships (\"{FontFaces.RegularPath}\", \"{FontFaces.BoldPath}\"); drawn in \"{FontFaces.PathOf(fallback)}\"");
        return fallback;
    }
}
