using System.Numerics;
using Spellstroke.Engine.Assets;
using Spellstroke.Engine.Core;
using Spellstroke.Engine.Logging;
using Spellstroke.Engine.Primitives;
using Spellstroke.Engine.Rendering;
using Spellstroke.Engine.Scenes;
using Spellstroke.Engine.UI;
using Spellstroke.Game.Battle.Field;
using Spellstroke.Game.Battle.Units;
using Spellstroke.Game.Data.Services;
using Spellstroke.Game.Data.Tables;

namespace Spellstroke.Content.Drops;

/// <summary>
/// The field drops ("Prefebs/coin", "Prefebs/portion", "Prefebs/itemGem", "Prefebs/itemKey",
/// "Prefebs/itemEssence", "Prefebs/scroll" and the equipment drops "Prefebs/item" + kind), the spawn
/// objects of floor mode ("Prefebs/SpawnObj/" + name) and the shield's hit effect ("Prefebs/vfx/ShieldHit").
/// </summary>
public static class DropContent
{
    /// <summary>Drops sit under the units and over the tiles.</summary>
    public const int DropOrder = 4;

    /// <summary>One drop template: its path, its picture and the colour of its particles.</summary>
    internal readonly record struct DropKind(string Path, string Image, Color Glow);

    internal static readonly DropKind[] Kinds =
    [
        new(TemplatePaths.Coin, "coin", new Color(1f, 0.85f, 0.3f)),
        new(TemplatePaths.Portion, "potion", new Color(1f, 0.45f, 0.5f)),
        new(TemplatePaths.ItemGem, "gem", new Color(0.5f, 0.9f, 1f)),
        new(TemplatePaths.ItemKey, "key", new Color(1f, 0.9f, 0.55f)),
        new(TemplatePaths.ItemEssence, "essence", new Color(0.75f, 0.55f, 1f)),
        new(TemplatePaths.Scroll, "scroll", new Color(0.95f, 0.9f, 0.75f)),
        new(ContentTemplatePaths.ItemEquipment, "weapon", new Color(1f, 1f, 1f)),
        new(ContentTemplatePaths.ItemWeapon, "weapon", new Color(1f, 0.8f, 0.6f)),
        new(ContentTemplatePaths.ItemArmor, "armor", new Color(0.7f, 0.85f, 1f)),
        new(ContentTemplatePaths.ItemAccessory, "accessory", new Color(1f, 0.7f, 0.95f)),
        new(ContentTemplatePaths.ItemFellow, "fellow", new Color(0.7f, 1f, 0.7f)),
    ];

    /// <summary>Registers the templates; safe to call again.</summary>
    public static void Register()
    {
        foreach (var kind in Kinds)
        {
            var k = kind;
            Templates.Register(k.Path, parent => BuildDrop(k, parent));
        }
        SpawnObjContent.Register();
        Templates.Register(TemplatePaths.ShieldHit, ShieldContent.BuildShieldHit);
    }

    /// <summary>
    /// An equipment drop template for every <see cref="EquipmentDrop.dropPrefeb"/> of the data that has none
    /// yet (the equipment picture stands for it), once the data is loaded.
    /// </summary>
    public static void RegisterEquipmentDrops(GameData data)
    {
        foreach (var row in data.EquipmentDrop)
        {
            if (string.IsNullOrEmpty(row.dropPrefeb)) continue;
            string path = TemplatePaths.Root + row.dropPrefeb;
            if (Templates.Exists(path)) continue;
            var k = new DropKind(path, "weapon", Color.White);
            Templates.Register(path, parent => BuildDrop(k, parent));
        }
    }

    /// <summary>A drop: its picture, the <see cref="CoinAni"/> and the three particle phases (land, lie, fly).</summary>
    internal static GameObject BuildDrop(DropKind kind, Transform? parent)
    {
        var go = new GameObject("Drop_" + kind.Image, parent: parent);
        var sr = go.AddComponent<SpriteRenderer>();
        sr.Sprite = Resources.LoadSprite("Images/Drops/" + kind.Image);
        if (sr.Sprite == null) Log.Error($"{kind.Path}: no picture at Images/Drops/{kind.Image}");
        sr.SortingOrder = DropOrder;

        var coin = go.AddComponent<CoinAni>();
        coin.first = Phase(go, "First", "drop_first", kind.Glow, loop: false, burst: 10, rate: 0f, life: 0.45f, speed: 1.4f, size: 0.16f);
        coin.stay = Phase(go, "Stay", "drop_stay", kind.Glow, loop: true, burst: 0, rate: 3f, life: 0.9f, speed: 0.25f, size: 0.12f);
        coin.end = Phase(go, "End", "drop_end", kind.Glow, loop: true, burst: 6, rate: 24f, life: 0.3f, speed: 0.5f, size: 0.14f);
        coin.stay.GameObject.SetActive(false);
        coin.end.GameObject.SetActive(false);
        return go;
    }

    private static ParticleSystem Phase(GameObject drop, string name, string frames, Color glow, bool loop, int burst, float rate, float life, float speed, float size)
    {
        var go = new GameObject(name, parent: drop.Transform);
        go.Transform.LocalPosition = new Vector3(0, 0, -0.001f);
        var ps = go.AddComponent<ParticleSystem>();
        ps.Texture = Resources.LoadTexture($"Images/Effects/Drop/{frames}/{frames}_00");
        ps.StartColor = glow;
        ps.Loop = loop;
        ps.Duration = loop ? 1f : 0.2f;
        ps.Burst = burst;
        ps.EmissionRate = rate;
        ps.StartLifetime = life;
        ps.StartSpeed = speed;
        ps.StartSize = size;
        ps.SortingOrder = DropOrder + 1;
        return ps;
    }
}
