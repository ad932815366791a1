namespace Spellstroke.Engine.Rendering;

/// <summary>
/// The fonts the game ships, by face: what a label or world text draws in and is measured in. Content names
/// them by resource path (<see cref="FontFaces"/>).
/// </summary>
public enum FontFace
{
    /// <summary>"Fonts/NanumGothic".</summary>
    Regular,

    /// <summary>"Fonts/NanumGothicBold".</summary>
    Bold,
}
