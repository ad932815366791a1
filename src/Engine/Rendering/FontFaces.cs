namespace Spellstroke.Engine.Rendering;

/// <summary>The shipped fonts' resource paths, and the face each names.</summary>
public static class FontFaces
{
    public const string RegularPath = "Fonts/NanumGothic";
    public const string BoldPath = "Fonts/NanumGothicBold";

    /// <summary>The resource path of a face.</summary>
    public static string PathOf(FontFace face) => face == FontFace.Bold ? BoldPath : RegularPath;

    /// <summary>The face a resource path names; false for a path that names no shipped font.</summary>
    public static bool TryFind(string path, out FontFace face)
    {
        switch (path)
        {
            case RegularPath: face = FontFace.Regular; return true;
            case BoldPath: face = FontFace.Bold; return true;
            default: face = FontFace.Regular; return false;
        }
    }
}
