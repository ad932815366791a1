using Spellstroke.Engine.Assets;
using Spellstroke.Engine.Json;
using Spellstroke.Engine.Logging;
using Spellstroke.Engine.Rendering;

namespace Spellstroke.Game.Data.Services;

/// <summary>
/// Global screen assets: the item frame of each equipment grade and the lock icon. Read from the text
/// resource "SettinghGlobal" (sprite paths) on first use; while it cannot be had, every use looks again.
/// </summary>
public sealed class SettingGlobal
{
    public const string ResourcePath = "SettinghGlobal";

    private static SettingGlobal? _instance;
    private static string? _reportedText;

    /// <summary>The item frame by equipment grade (index grade − 1).</summary>
    public Sprite?[] glowSprites = [];

    /// <summary>The icon of locked widgets.</summary>
    public Sprite? lockIcon;

    /// <summary>The settings, or null while the resource is missing or unreadable.</summary>
    public static SettingGlobal? Instance => _instance ??= Load();

    // What the text resource holds.
    private sealed class Document
    {
        public string[] glowSprites = [];
        public string lockIcon = "";
    }

    private static SettingGlobal? Load()
    {
        var text = Resources.LoadText(ResourcePath);
        if (text == null) return null;

        Document? doc;
        try
        {
            doc = JsonSetup.Read<Document>(text, ResourcePath);
            if (doc == null) throw new JsonDataException(ResourcePath, "the document is null", null, null, null, null);
        }
        catch (JsonDataException ex)
        {
            // Looked for again at every use: one report per text.
            if (_reportedText != text) Log.Error(ex.Message);
            _reportedText = text;
            return null;
        }

        var cache = ResourceContainer.Instance;
        var paths = doc.glowSprites ?? [];
        var result = new SettingGlobal { glowSprites = new Sprite?[paths.Length] };
        for (int i = 0; i < paths.Length; i++)
        {
            result.glowSprites[i] = cache.GetSprite(paths[i] ?? "");
            if (result.glowSprites[i] == null) Log.Error($"{ResourcePath}: glowSprites[{i}] \"{paths[i]}\" is not a sprite");
        }
        if (!string.IsNullOrEmpty(doc.lockIcon))
        {
            result.lockIcon = cache.GetSprite(doc.lockIcon);
            if (result.lockIcon == null) Log.Error($"{ResourcePath}: lockIcon \"{doc.lockIcon}\" is not a sprite");
        }
        return result;
    }

    /// <summary>Forgets the held settings (an engine reset).</summary>
    internal static void ResetState()
    {
        _instance = null;
        _reportedText = null;
    }
}
