using System.Numerics;
using Spellstroke.Content.Battle;
using Spellstroke.Engine.Assets;
using Spellstroke.Engine.Core;
using Spellstroke.Engine.Logging;
using Spellstroke.Engine.Physics;
using Spellstroke.Engine.Primitives;
using Spellstroke.Engine.Rendering;
using Spellstroke.Engine.Scenes;
using Spellstroke.Engine.UI;
using Spellstroke.Game.Data.Services;
using Spellstroke.Game.Data.Tables;
using Spellstroke.Game.Effects;
using Spellstroke.Game.Screens.Battle;
using Spellstroke.Game.Skills;

namespace Spellstroke.Content.Skills;

/// <summary>
/// The skills' objects: the projectile templates, the bowl visuals ("Prefebs/Bowl/" + name: missiles, beams
/// and areas), the one-shot effects hits, reflections and meetings name (ContentTemplatePaths.EffectFolder + name) and the hit-count
/// popup. Registering also installs the projectile spawner and the mobs' hit entry.
/// </summary>
public static class SkillContent
{
    public const float FrameTime = 0.07f;
    public const int ProjectileSortingOrder = 9;
    public const float MissileRadius = 0.3f;
    public const int BeamFrames = 4;
    /// <summary>Width in units of a bowl picture at scale 1: the diameter of a collider of radius 1, since a projectile's visual and its collider share one size.</summary>
    public const float BowlSpan = 2f;

    /// <summary>Missile pictures (Images/Projectiles), drawn pointing to +x.</summary>
    public static readonly string[] Missiles =
        ["fireball", "iceshard", "thunder_orb", "magic_missile", "holy_orb", "poison_glob", "leaf_blade", "rock", "dark_orb", "arrow", "star_shot", "wind_blade", "meteor"];

    /// <summary>Beam sheets (Images/Beams), four frames stacked vertically.</summary>
    public static readonly string[] Beams = ["beam_fire", "beam_ice", "beam_holy", "beam_dark", "beam_thunder"];

    /// <summary>Looping ground areas (Images/Effects).</summary>
    public static readonly string[] Areas = ["area_fire", "area_ice", "area_poison", "area_holy"];

    /// <summary>Effects shown once as a bowl's picture (Images/Effects).</summary>
    public static readonly string[] BowlEffects = ["explosion", "hit_thunder", "hit_holy", "hit_heal", "hit_spark", "teleport", "summon_circle"];

    /// <summary>One-shot effects named by hit effects, bowls and spawns (ContentTemplatePaths.EffectFolder + name).</summary>
    public static readonly string[] Effects =
        ["hit_spark", "hit_fire", "hit_ice", "hit_thunder", "hit_holy", "hit_dark", "hit_poison", "hit_heal", "reflect", "proj_collide", "shield_hit", "teleport"];

    public static void Register()
    {
        RegisterProjectileTemplates();
        foreach (var name in Missiles) { string n = name; Templates.Register(ContentTemplatePaths.BowlFolder + n, parent => Missile(n, parent)); }
        foreach (var name in Beams) { string n = name; Templates.Register(ContentTemplatePaths.BowlFolder + n, parent => Beam(n, parent)); }
        foreach (var name in Areas) { string n = name; Templates.Register(ContentTemplatePaths.BowlFolder + n, parent => Flipbook(n, parent, loop: true)); }
        foreach (var name in BowlEffects) { string n = name; Templates.Register(ContentTemplatePaths.BowlFolder + n, parent => Flipbook(n, parent, loop: false)); }
        foreach (var name in Effects) { string n = name; Templates.Register(ContentTemplatePaths.EffectFolder + n, parent => BattleTemplates.Effect(n, parent)); }
        Templates.Register(TemplatePaths.HitCnt, HitCnt);
    }

    /// <summary>"Prefebs/Missile" and "Prefebs/MissileRB" (the start-up points the skills' casts at them).</summary>
    public static void RegisterProjectileTemplates()
    {
        Templates.Register(TemplatePaths.Missile, parent => ProjectileObject("Missile", parent));
        Templates.Register(TemplatePaths.MissileRB, parent => ProjectileObject("MissileRB", parent));
    }

    // A kinematic body with a trigger circle; the visual is parented under it at set-up.
    private static GameObject ProjectileObject(string name, Transform? parent)
    {
        var go = new GameObject(name, parent: parent);
        var rb = go.AddComponent<Rigidbody2D>();
        rb.BodyType = RigidbodyType2D.Kinematic;
        var circle = go.AddComponent<CircleCollider2D>();
        circle.Radius = MissileRadius;
        circle.IsTrigger = true;
        var p = go.AddComponent<Projectile>();
        p.rb = rb;
        return go;
    }

    // A looping missile picture; the frames point to +x and a moving visual points its +y along the move, so the picture turns by 90°.
    private static GameObject Missile(string name, Transform? parent)
    {
        var go = new GameObject("Bowl_" + name, parent: parent);
        var pic = new GameObject("pic", parent: go.Transform);
        pic.Transform.LocalRotation = 90f;
        var sr = pic.AddComponent<SpriteRenderer>();
        sr.SortingOrder = ProjectileSortingOrder;
        var frames = Frames("Images/Projectiles/" + name);
        if (frames.Count == 0) return go;
        Animate(pic, sr, frames);
        return go;
    }

    // A beam: a tiled line showing one of four stacked frames, stepped by the beam animation; its strip is made at set-up.
    private static GameObject Beam(string name, Transform? parent)
    {
        var go = new GameObject("Bowl_" + name, parent: parent);
        var line = go.AddComponent<LineRenderer>();
        line.SortingOrder = ProjectileSortingOrder;
        line.TextureMode = LineTextureMode.Tile;
        line.Texture = Resources.LoadTexture("Images/Beams/" + name);
        if (line.Texture == null) Log.Error($"{ContentTemplatePaths.BowlFolder}{name}: no sheet Images/Beams/{name}");
        line.Material = new Material(Material.Default) { MainTextureScale = new Vector2(1f, 1f / BeamFrames) };
        line.PositionCount = 2;
        var ani = go.AddComponent<BeamMaterialAni>();
        ani.line = line;
        ani.AniLength = BeamFrames;
        ani.AniSpeed = 12f;
        var strip = go.AddComponent<PolygonCollider2D>();
        strip.IsTrigger = true;
        return go;
    }

    // An effect as a bowl's picture: an area loops; a one-shot plays once and then hides its picture (the projectile owns the object).
    private static GameObject Flipbook(string name, Transform? parent, bool loop)
    {
        var go = new GameObject("Bowl_" + name, parent: parent);
        var pic = new GameObject("pic", parent: go.Transform);
        var sr = pic.AddComponent<SpriteRenderer>();
        sr.SortingOrder = loop ? ProjectileSortingOrder - 2 : ProjectileSortingOrder;
        var frames = Frames("Images/Effects/" + name);
        if (frames.Count == 0) return go;
        var anim = Animate(pic, sr, frames);
        anim.isOnce = !loop;
        if (!loop) anim.Completed = () => sr.Color = Color.Clear;
        go.AddComponent<ShowOnEnable>().sr = sr;
        return go;
    }

    // The popup of a drag cast's hit count: a UI rectangle whose first child holds the text.
    private static GameObject HitCnt(Transform? parent)
    {
        var rt = new RectTransform();
        var go = new GameObject("HitCnt", transform: rt, parent: parent);
        rt.SizeDelta = new Vector2(300f, 120f);
        var label = Ui.Text("Text", rt, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300f, 120f), 40f, TextAnchor.MiddleCenter, Color.White);
        // it follows the pointer: near a side it would be cut
        go.AddComponent<KeepOnScreen>().label = label;
        return go;
    }

    // The visual's own scale is the collider's radius, so the picture is scaled to span twice that.
    private static void FitToSpan(Transform pic, Sprite frame)
    {
        float width = frame.Rect.Width / frame.PixelsPerUnit;
        if (width <= 0f) return;
        float k = BowlSpan / width;
        pic.LocalScale = new Vector3(k, k, 1f);
    }

    // The first frame, fitted to the bowl's span, then every frame in turn.
    private static SpriteAnimation Animate(GameObject pic, SpriteRenderer sr, List<Sprite> frames)
    {
        sr.Sprite = frames[0];
        FitToSpan(pic.Transform, frames[0]);
        var anim = pic.AddComponent<SpriteAnimation>();
        anim.sprites = frames;
        anim.duration = frames.Count * FrameTime;
        return anim;
    }

    private static List<Sprite> Frames(string folder)
    {
        var frames = Resources.LoadAllSprites(folder).OrderBy(s => s.Name, StringComparer.Ordinal).ToList();
        if (frames.Count == 0) Log.Error($"{folder}: no frames");
        return frames;
    }

    /// <summary>Makes a one-shot bowl picture visible again each time it is taken from the pool.</summary>
    private sealed class ShowOnEnable : Behaviour
    {
        public SpriteRenderer? sr;

        protected override void OnEnable()
        {
            if (sr != null) sr.Color = Color.White;
        }
    }
}
