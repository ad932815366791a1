namespace Spellstroke.Engine.Rendering;

/// <summary>
/// A shader by name. There is no shader code: the backend draws each known shader its own way
/// (plain sprites, the all-white flash, palette lookup composed on the CPU).
/// </summary>
public sealed class Shader
{
    public const string DefaultName = "Sprites/Default";
    public const string FlashWhiteName = "Sprites/FlashWhite";
    public const string PaletteName = "Sprites/Pallette";

    private static readonly Dictionary<string, Shader> Known = new(StringComparer.Ordinal)
    {
        [DefaultName] = new Shader(DefaultName),
        [FlashWhiteName] = new Shader(FlashWhiteName),
        [PaletteName] = new Shader(PaletteName),
    };

    private Shader(string name) => Name = name;

    public string Name { get; }

    public static Shader Default => Known[DefaultName];

    /// <summary>The shader of that name, or null when there is no such shader.</summary>
    public static Shader? Find(string name) => Known.GetValueOrDefault(name);

    public override string ToString() => $"Shader '{Name}'";
}
