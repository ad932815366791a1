using System.Text.Json;
using Spellstroke.Engine.Logging;
using Spellstroke.Engine.Storage;

namespace Spellstroke.Game.Data;

public sealed partial class UserData
{
    /// <summary>The preference key of the save document.</summary>
    public const string SaveKey = "SaveData";

    /// <summary>
    /// Reads the save under "SaveData": false when there is none. For now only what the start-up needs is
    /// taken over: "Gem", "Gold" and the account level (0 or less reads as 1), which the run state then copies.
    /// </summary>
    /// <exception cref="JsonException">The save text is not a JSON object.</exception>
    public bool Load()
    {
        string text = PlayerPrefs.GetString(SaveKey, "");
        if (string.IsNullOrEmpty(text)) return false;

        using var doc = JsonDocument.Parse(text);
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object) throw new JsonException($"{SaveKey}: the save is not a JSON object");

        if (TryInt(root, "gem", out int gem)) properties.Set(GemStr, gem);
        if (TryInt(root, "gold", out int gold)) properties.Set(GoldStr, gold);
        TryInt(root, "level", out int saved);
        level = saved <= 0 ? 1 : saved;
        PlayData.Instance.ApplyUserLevel();
        Log.Info("UserData.Load: account level " + level + " read from the save");
        return true;
    }

    private static bool TryInt(JsonElement root, string name, out int value)
    {
        value = 0;
        return root.TryGetProperty(name, out var e) && e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out value);
    }
}
