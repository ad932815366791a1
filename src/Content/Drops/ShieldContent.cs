using System.Numerics;
using Spellstroke.Engine.Assets;
using Spellstroke.Engine.Core;
using Spellstroke.Engine.Logging;
using Spellstroke.Engine.Physics;
using Spellstroke.Engine.Primitives;
using Spellstroke.Engine.Rendering;
using Spellstroke.Game.Battle.Units;
using Spellstroke.Game.Data.Services;
using Spellstroke.Game.Effects;

namespace Spellstroke.Content.Drops;

/// <summary>The shield line's frames and HP stages, its hit effect, and the hero's entrance and exit effects.</summary>
internal static class ShieldContent
{
    public const string ShieldFolder = "Images/Shield";

    /// <summary>The shield draws over the tiles and under the units.</summary>
    public const int ShieldOrder = 4;

    public const int EffectOrder = 8;
    public const float EffectFrameSeconds = 0.07f;

    /// <summary>The loop's stages by descending HP share: high from full, mid from half, low at the end.</summary>
    public static readonly (float rate, string name)[] Stages = [(1f, "high"), (0.5f, "mid"), (0f, "low")];

    /// <summary>The shield's collider: the field's width, a strip along the line.</summary>
    public static readonly Vector2 LineSize = new(7.2f, 0.4f);

    public static List<Sprite> Frames(string folder, string prefix) =>
        Resources.LoadAllSprites(folder)
            .Where(s => s.Name.StartsWith(prefix, StringComparison.Ordinal))
            .OrderBy(s => s.Name, StringComparer.Ordinal)
            .ToList();

    /// <summary>Two shield layers under the shield's object, its frames and stages, and its trigger strip.</summary>
    public static void FillShield(HeroShield shield)
    {
        var go = shield.GameObject;
        shield.shiledSr = Layer(go.Transform, "Layer1", ShieldOrder);
        shield.shiledSr2 = Layer(go.Transform, "Layer2", ShieldOrder + 1);
        shield.shieldStartAni = Frames(ShieldFolder, "shield_start_");
        shield.shieldEndAni = Frames(ShieldFolder, "shield_end_");
        shield.loopAnis = Stages.Select(s => new HeroShield.LoopAniInfo(s.rate, Frames(ShieldFolder, $"shield_loop_{s.name}_"))).ToList();
        if (shield.loopAnis.Any(s => s.loopAni.Count == 0) || shield.shieldStartAni.Count == 0 || shield.shieldEndAni.Count == 0)
            Log.Error($"HeroShield: frames missing under {ShieldFolder}");
        shield.hitFxOffsetY = 0.15f;
        shield.shiledSr.Enabled = false;
        shield.shiledSr2.Enabled = false;

        var strip = go.GetComponent<BoxCollider2D>() ?? go.AddComponent<BoxCollider2D>();
        strip.Size = LineSize;
        strip.IsTrigger = true;
    }

    /// <summary>
    /// "Prefebs/vfx/ShieldHit": one staged pass of the hit flash, cool at full HP and turning warm as the
    /// hero's HP falls (the two layers carry the two tints and cross-fade by the shield's stages).
    /// </summary>
    public static GameObject BuildShieldHit(Transform? parent)
    {
        var go = new GameObject("ShieldHit", parent: parent);
        var hit = go.AddComponent<ShieldHit>();
        hit.shiledSr = Layer(go.Transform, "Layer1", EffectOrder);
        hit.shiledSr2 = Layer(go.Transform, "Layer2", EffectOrder + 1);
        hit.shiledSr.Color = new Color(0.7f, 0.95f, 1f);
        hit.shiledSr2.Color = new Color(1f, 0.55f, 0.35f);
        var frames = Frames("Images/Effects/shield_hit", "shield_hit_");
        if (frames.Count == 0) Log.Error(TemplatePaths.ShieldHit + ": no frames in Images/Effects/shield_hit");
        hit.loopAnis = Stages.Select(s => new HeroShield.LoopAniInfo(s.rate, frames)).ToList();
        if (frames.Count > 0) hit.shiledSr.Sprite = frames[0];
        return go;
    }

    /// <summary>The hero's entrance and exit effects under the appear process's object, switched off.</summary>
    public static void FillAppear(HeroAppearProcess appear)
    {
        appear.appear = Effect(appear.Transform, "Appear", "hero_appear");
        appear.disappear = Effect(appear.Transform, "Disappear", "hero_disappear");
    }

    private static SpriteAnimation Effect(Transform parent, string name, string folder)
    {
        var go = new GameObject(name, parent: parent);
        var sr = go.AddComponent<SpriteRenderer>();
        sr.SortingOrder = EffectOrder;
        var anim = go.AddComponent<SpriteAnimation>();
        anim.sprites = Frames("Images/Effects/" + folder, folder + "_");
        if (anim.sprites.Count == 0)
        {
            Log.Error($"HeroAppearProcess: no frames in Images/Effects/{folder}");
            anim.sprites.Add(Sprite.FromTexture(Texture.WhitePixel));
        }
        sr.Sprite = anim.sprites[0];
        anim.duration = anim.sprites.Count * EffectFrameSeconds;
        anim.isOnce = true;
        go.SetActive(false);
        return anim;
    }

    private static SpriteRenderer Layer(Transform parent, string name, int order)
    {
        var go = new GameObject(name, parent: parent);
        var sr = go.AddComponent<SpriteRenderer>();
        sr.SortingOrder = order;
        return sr;
    }
}
