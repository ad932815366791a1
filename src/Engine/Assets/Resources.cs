using Spellstroke.Engine.Audio;
using Spellstroke.Engine.Rendering;

namespace Spellstroke.Engine.Assets;

/// <summary>
/// The process-wide resource loader. Paths are relative to <see cref="ContentRoot"/> (by default the folder
/// "content" next to the program) and carry no extension: "Data/GameData", "Images/UI/lock".
/// </summary>
public static class Resources
{
    private static readonly object Gate = new();
    private static ResourceLoader? _loader;

    public static string DefaultContentRoot => Path.Combine(AppContext.BaseDirectory, "content");

    public static ResourceLoader Loader
    {
        get
        {
            lock (Gate) return _loader ??= new ResourceLoader(DefaultContentRoot);
        }
    }

    /// <summary>Setting it starts a fresh loader there (everything loaded before is dropped).</summary>
    public static string ContentRoot
    {
        get => Loader.ContentRoot;
        set
        {
            var loader = new ResourceLoader(value);
            lock (Gate) _loader = loader;
        }
    }

    public static string? LoadText(string path) => Loader.LoadText(path);
    public static Texture? LoadTexture(string path) => Loader.LoadTexture(path);
    public static Sprite? LoadSprite(string path) => Loader.LoadSprite(path);
    public static Sprite[] LoadAllSprites(string folder) => Loader.LoadAllSprites(folder);
    public static AudioClip? LoadAudioClip(string path) => Loader.LoadAudioClip(path);
    public static void Unload(string path) => Loader.Unload(path);
    public static void UnloadAll() => Loader.UnloadAll();
}
