using Spellstroke.Engine.Assets;
using Spellstroke.Engine.Logging;
using Spellstroke.Engine.Rendering;
using Spellstroke.Game.Data.Tables;

namespace Spellstroke.Game.Data.Services;

/// <summary>
/// The process-wide asset cache: sprites and textures by resource path (a path that loads nothing is
/// remembered as nothing), the frame sets of each unit look and the palette material of each
/// <see cref="MatInfo"/> row, built once and shared. Made on first use of <see cref="Instance"/>; never emptied.
/// </summary>
public sealed class ResourceContainer
{
    private static ResourceContainer? _instance;

    public static ResourceContainer Instance => _instance ??= new ResourceContainer();

    private readonly Dictionary<string, Sprite?> spriteDic = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Texture?> textureDic = new(StringComparer.Ordinal);
    private readonly Dictionary<int, UnitSprites> unitSpriteDic = new();
    private readonly Dictionary<int, Material> matIGameDic = new();

    /// <summary>The sprite at a resource path, loaded on its first request.</summary>
    public Sprite? GetSprite(string str)
    {
        if (!spriteDic.TryGetValue(str, out var sprite))
        {
            sprite = Resources.LoadSprite(str);
            spriteDic[str] = sprite;
        }
        return sprite;
    }

    /// <summary>The texture at a resource path, loaded on its first request.</summary>
    public Texture? GetTexture(string str)
    {
        if (!textureDic.TryGetValue(str, out var texture))
        {
            texture = Resources.LoadTexture(str);
            textureDic[str] = texture;
        }
        return texture;
    }

    /// <summary>
    /// The twelve frame sets of a unit look: the sprites of the look's folder ("Images/" + path, or its "alpha"
    /// sheet for a palette look) whose names start with the prefix and hold the set's marker, in name order.
    /// </summary>
    public UnitSprites GetUnitSprites(int visualCode) =>
        unitSpriteDic.TryGetValue(visualCode, out var cached) ? cached : LoadUnitSprites(visualCode);

    // Apart from the look-up: its name filters capture locals, whose closure would be made at every call.
    private UnitSprites LoadUnitSprites(int visualCode)
    {
        var data = GameData.Instance;
        var visual = Lookup.Row(data?.UnitVisual, visualCode);
        if (visual == null)
        {
            Log.Error($"ResourceContainer: no UnitVisual row with code {visualCode}");
            return new UnitSprites();
        }
        var mat = Lookup.Row(data?.MatInfo, visual.matCode);
        if (mat == null)
        {
            Log.Error($"ResourceContainer: UnitVisual {visualCode} names MatInfo {visual.matCode}, which is not in the table");
            return new UnitSprites();
        }

        var folder = string.IsNullOrEmpty(mat.pallette) ? $"Images/{mat.path}" : $"Images/{mat.path}/alpha";
        var all = Resources.LoadAllSprites(folder);
        var prefix = visual.unitPrefix;
        Sprite[] Set(string marker) => all
            .Where(s => s.Name.StartsWith(prefix, StringComparison.Ordinal) && s.Name.Contains(marker, StringComparison.Ordinal))
            .OrderBy(s => s.Name, StringComparer.Ordinal)
            .ToArray();

        var sprites = new UnitSprites
        {
            spawn = Set("_spawn_"),
            win = Set("_win_"),
            walking = Set("_walking_"),
            standby = Set("_standby_"),
            attackSp = Set("_attack_"),
            attack2Sp = Set("_attack2_"),
            attack3Sp = Set("_attack3_"),
            attack4Sp = Set("_attack4_"),
            attack5Sp = Set("_attack5_"),
            dieSp = Set("_die_"),
            appear = Set("_appear_"),
            disappear = Set("_disappear_"),
        };
        unitSpriteDic[visualCode] = sprites;
        return sprites;
    }

    /// <summary>
    /// The palette material of a row, made once per code: shader "Sprites/Pallette" with "_MainTex" =
    /// "Images/{path}/alpha", "_IndexTex" = "Images/{path}/index", "_PalletteTex" = "Images/{path}/pallette/{pallette}".
    /// </summary>
    public Material GetInGameMat(MatInfo matInfo)
    {
        ArgumentNullException.ThrowIfNull(matInfo);
        if (matIGameDic.TryGetValue(matInfo.code, out var cached)) return cached;

        var mat = new Material(Shader.PaletteName) { Name = $"{matInfo.path}/{matInfo.pallette}" };
        mat.SetTexture(Material.MainTex, GetTexture($"Images/{matInfo.path}/alpha"));
        mat.SetTexture(Material.IndexTex, GetTexture($"Images/{matInfo.path}/index"));
        mat.SetTexture(Material.PaletteTex, GetTexture($"Images/{matInfo.path}/pallette/{matInfo.pallette}"));
        matIGameDic[matInfo.code] = mat;
        return mat;
    }

    /// <summary>The palette material of the <see cref="MatInfo"/> row with this code; null when there is no such row.</summary>
    public Material? GetInGameMat(int code)
    {
        if (matIGameDic.TryGetValue(code, out var cached)) return cached;
        var row = Lookup.Row(GameData.Instance?.MatInfo, code);
        if (row == null)
        {
            Log.Error($"ResourceContainer: no MatInfo row with code {code}");
            return null;
        }
        return GetInGameMat(row);
    }

    /// <summary>Forgets everything loaded (an engine reset).</summary>
    internal static void ResetState() => _instance = null;
}
