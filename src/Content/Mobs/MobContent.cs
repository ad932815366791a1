using System.Numerics;
using Spellstroke.Engine.Animations;
using Spellstroke.Engine.Assets;
using Spellstroke.Engine.Audio;
using Spellstroke.Engine.Core;
using Spellstroke.Engine.Logging;
using Spellstroke.Engine.Physics;
using Spellstroke.Engine.Primitives;
using Spellstroke.Engine.Rendering;
using Spellstroke.Engine.Scenes;
using Spellstroke.Game.Battle.Units;
using Spellstroke.Game.Data.Services;
using Spellstroke.Game.Effects;

namespace Spellstroke.Content.Mobs;

/// <summary>
/// The mob template ("Prefebs/MobUnit"), the skeleton look templates mob rows may name as their prefebPath
/// ("Prefebs/MobLook/" + name + "_skeleton"), the hit and death effects ("Prefebs/Fx/" + name) and buff visuals
/// ("Prefebs/Fx/Buff/" + name) that hit effects and mob rows name, and the mobs' two sound groups. Sized for
/// the 7.2 x 12.8 unit battlefield (100 pixels a unit).
/// </summary>
public static class MobContent
{
    public const string SkeletonLookSuffix = "_skeleton";

    public const string MobDieGroup = "MobDie";
    public const string LaserGroup = "laserSound";
    /// <summary>The battle driver's sound when a drop reaches the hero ("GetItem" in the scene).</summary>
    public const string GetItemGroup = "GetItem";

    /// <summary>Draw order: shadow below the look (5, fliers 6), buff visuals and the HP bar above it.</summary>
    public const int ShadowOrder = 3, BuffOrder = 7, HpBackOrder = 9, HpGageOrder = 10, EffectOrder = 8;

    /// <summary>The HP bar's scale: its front is 0.144 bar units long, 0.6 world units (the gauge picture's width).</summary>
    public const float HpBarScale = 0.6f / (2f * MobUnit.HpBarHalfWidth);

    /// <summary>The shadow and its offsets are given in thirds of a unit by the look rows (× 3 in the mob's set-up).</summary>
    public const float ShadowRootScale = 1f / 3f;

    /// <summary>One-shot hit effects under Images/Effects.</summary>
    public static readonly string[] HitEffects =
        ["hit_spark", "hit_fire", "hit_ice", "hit_thunder", "hit_holy", "hit_dark", "hit_poison", "hit_heal"];

    /// <summary>Looping buff visuals under Images/Effects/Buff.</summary>
    public static readonly string[] BuffEffects =
        ["buff_stun", "buff_slow", "buff_poison", "buff_burn", "buff_shield", "buff_notdie", "buff_fix", "buff_atkup", "buff_heal", "buff_knockback"];

    /// <summary>Effects other battle templates may already provide; registered here only when missing.</summary>
    public static readonly string[] SharedEffects = ["die_puff", "die_soul", "explosion", "shield_hit"];

    /// <summary>Skeleton data (Skeletons/ + name) that also serve as mob look templates.</summary>
    public static readonly string[] SkeletonLooks = ["phantom"];

    public const float EffectFrameSeconds = 0.07f;
    public const float BuffFrameSeconds = 0.1f;

    public static readonly Color FullHp = Color.FromBytes(96, 220, 96), HalfHp = Color.FromBytes(240, 210, 70), LowHp = Color.FromBytes(230, 70, 60);

    private static readonly Dictionary<string, List<Sprite>> Frames = new(StringComparer.Ordinal);

    /// <summary>Registers the templates and sound groups; safe to call again.</summary>
    public static void Register()
    {
        Templates.Register(TemplatePaths.MobUnit, BuildMobUnit);
        foreach (var name in SkeletonLooks)
        {
            string n = name;
            Templates.Register(ContentTemplatePaths.SkeletonLookFolder + n + SkeletonLookSuffix, p => BuildSkeletonLook(p, n));
        }
        foreach (var name in HitEffects)
        {
            string n = name;
            Templates.Register(ContentTemplatePaths.EffectFolder + n, p => BuildEffect(p, n, "Images/Effects/" + n, once: true));
        }
        foreach (var name in BuffEffects)
        {
            string n = name;
            Templates.Register(ContentTemplatePaths.BuffFolder + n, p => BuildEffect(p, n, "Images/Effects/Buff/" + n, once: false));
        }
        foreach (var name in SharedEffects)
        {
            string n = name;
            if (!Templates.Exists(ContentTemplatePaths.EffectFolder + n))
                Templates.Register(ContentTemplatePaths.EffectFolder + n, p => BuildEffect(p, n, "Images/Effects/" + n, once: true));
        }
        RegisterSound(MobDieGroup, "Sound/mob_die");
        RegisterSound(LaserGroup, "Sound/laser");
        RegisterSound(GetItemGroup, "Sound/get_item");
    }

    private static void RegisterSound(string group, string clipPath)
    {
        if (SoundGroups.Get(group) != null) return;
        var clip = Resources.LoadAudioClip(clipPath);
        if (clip == null)
        {
            Log.Error($"MobContent: no sound \"{clipPath}\" for the sound group \"{group}\"");
            return;
        }
        SoundGroups.Register(group, [clip]);
    }

    // Body and collider on the root; the look with its preview outline; a skeleton for spine-path looks
    // (hidden until used); the shadow in thirds of a unit; the HP bar with its front and gauge.
    private static GameObject BuildMobUnit(Transform? parent)
    {
        var go = new GameObject("MobUnit", parent: parent) { Tag = "Mob", LayerName = "Mob" };
        var rb = go.AddComponent<Rigidbody2D>();
        rb.GravityScale = 0f;
        rb.Constraints = RigidbodyConstraints2D.FreezeRotation;
        var col = go.AddComponent<CircleCollider2D>();
        col.Radius = 0.4f;
        var mob = go.AddComponent<MobUnit>();
        mob.rb = rb;
        mob.MobDie = MobDieGroup;
        mob.laserSound = LaserGroup;
        mob.fullHPColor = FullHp;
        mob.halfHPColor = HalfHp;
        mob.lowHPColor = LowHp;

        var shadowRoot = new GameObject("ShadowRoot", parent: go.Transform);
        shadowRoot.Transform.LocalScale = new Vector3(ShadowRootScale, ShadowRootScale, 1f);
        var shadowObj = new GameObject("Shadow", parent: shadowRoot.Transform);
        var shadow = shadowObj.AddComponent<SpriteRenderer>();
        shadow.Sprite = Resources.LoadSprite("Images/Field/shadow");
        shadow.SortingOrder = ShadowOrder;
        mob.shadow = shadow;

        var look = new GameObject("Visual", parent: go.Transform);
        var renderer = look.AddComponent<SpriteRenderer>();
        renderer.SortingOrder = MobUnit.LookSortingOrder;
        var outline = look.AddComponent<SpriteOutline>();
        outline.Spread = 0f;
        outline.Color = Color.FromBytes(255, 120, 120);
        var visual = look.AddComponent<CharVisual>();
        visual.spRender = renderer;
        visual.flashMat = Material.FlashWhite;
        visual.previewOutline = outline;
        mob.visual = visual;

        var skeletonObj = new GameObject("Skeleton", parent: look.Transform);
        skeletonObj.AddComponent<SpriteRenderer>().SortingOrder = MobUnit.LookSortingOrder;
        visual.skAni = skeletonObj.AddComponent<SkeletonAnimation>();
        skeletonObj.SetActive(false);

        var bar = new GameObject("HpBar", parent: go.Transform);
        bar.Transform.LocalScale = new Vector3(HpBarScale, HpBarScale, 1f);
        var back = new GameObject("Back", parent: bar.Transform).AddComponent<SpriteRenderer>();
        back.Sprite = Resources.LoadSprite("Images/Field/hp_back");
        back.SortingOrder = HpBackOrder;
        back.Transform.LocalScale = new Vector3(1f / HpBarScale, 1f / HpBarScale, 1f);
        var front = new GameObject("Front", parent: bar.Transform);
        var gageObj = new GameObject("Gage", parent: front.Transform);
        // the gauge picture's pivot is its left end: the front's left end stays where the full bar begins
        gageObj.Transform.LocalPosition = new Vector3(-MobUnit.HpBarHalfWidth, 0f, 0f);
        gageObj.Transform.LocalScale = new Vector3(1f / HpBarScale, 1f / HpBarScale, 1f);
        var gage = gageObj.AddComponent<SpriteRenderer>();
        gage.Sprite = Resources.LoadSprite("Images/Field/hp_gage");
        gage.SortingOrder = HpGageOrder;
        mob.hpBarFront = front.Transform;
        mob.hpGage = gage;
        bar.SetActive(false);
        return go;
    }

    // A look drawn by a skeleton of Skeletons/ + name, standing by.
    private static GameObject BuildSkeletonLook(Transform? parent, string name)
    {
        var go = new GameObject("Look_" + name, parent: parent);
        go.AddComponent<SpriteRenderer>().SortingOrder = MobUnit.LookSortingOrder;
        var sk = go.AddComponent<SkeletonAnimation>();
        var data = SkeletonData.Load(CharVisual.SkeletonFolder + "/" + name);
        if (data == null)
        {
            Log.Error($"MobContent: no skeleton data \"{CharVisual.SkeletonFolder}/{name}\"");
            return go;
        }
        sk.SkeletonDataAsset = data;
        if (data.FindAnimation("standby") != null) sk.AnimationState.SetAnimation(0, "standby", true);
        return go;
    }

    // A flip-book effect: once (then it switches itself off) or looping.
    private static GameObject BuildEffect(Transform? parent, string name, string folder, bool once)
    {
        var go = new GameObject("Fx_" + name, parent: parent);
        var sr = go.AddComponent<SpriteRenderer>();
        sr.SortingOrder = once ? EffectOrder : BuffOrder;
        if (!Frames.TryGetValue(folder, out var frames))
        {
            frames = Resources.LoadAllSprites(folder).OrderBy(s => s.Name, StringComparer.Ordinal).ToList();
            if (frames.Count > 0) Frames[folder] = frames;
        }
        if (frames.Count == 0)
        {
            Log.Error($"MobContent: no frames in {folder} for the effect \"{name}\"");
            return go;
        }
        sr.Sprite = frames[0];
        var anim = go.AddComponent<SpriteAnimation>();
        anim.sr = sr;
        anim.sprites = frames;
        anim.duration = frames.Count * (once ? EffectFrameSeconds : BuffFrameSeconds);
        anim.isOnce = once;
        if (once) anim.Completed = () => go.SetActive(false);
        return go;
    }
}
