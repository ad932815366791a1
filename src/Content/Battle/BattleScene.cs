using System.Numerics;
using Spellstroke.Content.Drops;
using Spellstroke.Content.Mobs;
using Spellstroke.Engine.Assets;
using Spellstroke.Engine.Core;
using Spellstroke.Engine.Physics;
using Spellstroke.Engine.Primitives;
using Spellstroke.Engine.Rendering;
using Spellstroke.Engine.Scenes;
using Spellstroke.Engine.UI;
using Spellstroke.Game.Battle.Driver;
using Spellstroke.Game.Battle.Units;
using Spellstroke.Game.Data.Services;
using Spellstroke.Game.Screens.Battle;
using Spellstroke.Game.Skills;

namespace Spellstroke.Content.Battle;

/// <summary>
/// "Battle": the camera with its confiner, the pool, the driver with the hero's places, the input, the
/// shield line, the damage and HUD canvases with the screens' objects, the registry that ties them
/// together with the field's tuning values, and the field's walls.
/// </summary>
internal static class BattleScene
{
    /// <summary>
    /// Where the hero stands (behind the shield line) and where he waits on a random-event floor: facing the
    /// event's character, above the event dialog's panel.
    /// </summary>
    public static readonly Vector3 HeroPlace = new(0, -5.3f, 0);
    public static readonly Vector3 HeroRandomEventPlace = new(-1.6f, 0.3f, 0);

    /// <summary>Companion places (slots 0..4), relative to the hero; the fifth just in front of him, behind the shield line.</summary>
    public static readonly Vector3[] FriendPlaces =
    [
        new(-1.5f, 0.15f, 0), new(1.5f, 0.15f, 0), new(-2.7f, 0.35f, 0), new(2.7f, 0.35f, 0), new(0, 0.8f, 0),
    ];

    public const float ShieldLineY = -4.6f;

    /// <summary>The field walls' layer: it meets only the mobs' layers, so missiles and every other body pass.</summary>
    public const string WallLayer = "FieldWall";

    public const float WallThickness = 1f;

    /// <summary>How far the side walls reach above the field's top, where mobs come in.</summary>
    public const float SideWallsAboveTop = 4f;

    /// <summary>Width of the drake's look (its visual size of a one-unit picture), the widest past its collider.</summary>
    public const float DrakeLookWidth = 1.3f;

    /// <summary>
    /// How far the side walls stand in from the view's edges: a wall holds a mob's collider, and a look wider than
    /// its collider reaches past it. The drake's look overhangs its air collider the most of the mobs the walls
    /// hold (0.4 of a unit; the ground mobs' one-unit looks at most 0.15 past theirs), so a mob held at a side is
    /// seen whole.
    /// </summary>
    public const float SideWallInset = DrakeLookWidth / 2f - MobUnit.AirColliderRadius;

    /// <summary>
    /// Thickness of the side walls: a mob summoned over one (the rectangle summons reach 4.25 from the middle) is
    /// pushed out through the nearer face, so the inner face must be the nearer one.
    /// </summary>
    public const float SideWallThickness = 3f;

    public static void Build(Scene scene)
    {
        var camObj = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        camObj.Transform.LocalPosition = new Vector3(0, 0, -10);
        var cam = camObj.AddComponent<Camera>();
        cam.OrthographicSize = 6.4f;
        cam.BackgroundColor = Color.FromBytes(16, 20, 28);
        var confiner = camObj.AddComponent<CameraConfiner>();
        confiner.Camera = cam;

        var poolObj = new GameObject("ObjPool");
        var pool = poolObj.AddComponent<DicObjPool>();
        pool.summonParent = poolObj.Transform;

        var bsObj = new GameObject("BattleSystem");
        var bs = bsObj.AddComponent<BattleSystem>();
        bs.pool = pool;
        var heroParent = new GameObject("HeroUnitParent", parent: bsObj.Transform).Transform;
        heroParent.LocalPosition = HeroPlace;
        var places = new Transform?[FriendPlaces.Length];
        for (int i = 0; i < FriendPlaces.Length; i++)
        {
            var place = new GameObject("FriendPos" + i, parent: heroParent).Transform;
            place.LocalPosition = FriendPlaces[i];
            places[i] = place;
        }
        var eventParent = new GameObject("HeroRandomEventParent", parent: bsObj.Transform).Transform;
        eventParent.LocalPosition = HeroRandomEventPlace;
        bs.heroUnitParent = heroParent;
        bs.heroUnitRandomEventParent = eventParent;
        // the driver takes the first four from the hero parent's children when enabled; every place is set here
        bs.friendPos = places;
        bs.GetItem = MobContent.GetItemGroup;

        var skillSystem = new GameObject("SkillSystem").AddComponent<SkillSystem>();
        bs.skillSystem = skillSystem;

        var shieldObj = new GameObject("HeroShield");
        shieldObj.Transform.LocalPosition = new Vector3(0, ShieldLineY, 0);
        var shield = shieldObj.AddComponent<HeroShield>();
        var appear = new GameObject("HeroAppearProcess").AddComponent<HeroAppearProcess>();
        appear.shield = shield;
        bs.HeroAppearProcess = appear;
        BattleSceneExtras.AddTo(shield, appear);

        var npc = new GameObject("RandomEventNpc");
        npc.Transform.LocalPosition = new Vector3(1.4f, -1.6f, 0);
        var npcSr = npc.AddComponent<SpriteRenderer>();
        npcSr.Sprite = Resources.LoadSprite("Images/Field/npc_merchant");
        npcSr.SortingOrder = 6;
        npc.SetActive(false);
        bs.randomEventNpc = npc;

        var damCanvas = DamageCanvas();
        var hud = BattleHud.Build(bs);
        SkillInputSetup.AddTo(skillSystem, damCanvas);

        var storeObj = new GameObject("ObjStore");
        var store = storeObj.AddComponent<ObjStore>();
        store.mainCamera = cam;
        store.objPool = pool;
        store.damCanvas = damCanvas;
        store.damCanvasRT = damCanvas.RectTransform;
        store.topLeft = hud.TopLeft;
        store.battleSystem = bs;
        store.MoveOnOff = hud.MoveOnOff;
        store.SkillSystem = skillSystem;
        store.FadeInOutForStageReset = hud.Fade;
        store.confinder = confiner;
        store.essenceSlider = hud.EssenceSlider;
        store.essenceBar = hud.EssenceBar;
        store.HeroShield = shield;
        store.mobRewardSystem = hud.MobReward;
        store.resultObj = hud.Result;
        var fx = Templates.Instantiate(ContentTemplatePaths.FriendSummonFx, storeObj.Transform);
        fx?.SetActive(false);
        store.friendSummonFx = fx;
        BattleTuning.Apply(store);

        var bottomWall = BuildWalls();
        foreach (var screen in hud.Result.Transform.Parent!.GetComponentsInChildren<UI_FailResult>(includeInactive: true))
            screen.bottomWall = bottomWall;
    }

    /// <summary>The floating texts' canvas: laid out over the screen, drawn among the world at the texts' sorting order.</summary>
    internal static Canvas DamageCanvas() => Ui.CameraCanvas("DamCanvas", UI_DamageTxt.SortingOrder);

    // Walls along the field's sides (up past its top), standing in from the view's edges so a mob held there is
    // seen whole, and a lower wall under the shield line, which the result screens take away so that the stopped
    // mobs walk off. They hold mobs with dynamic bodies; a pushed kinematic one is kept in by its own movement
    // step. Returns the lower wall.
    private static GameObject BuildWalls()
    {
        int layer = Layers.Index(WallLayer);
        var mobLayers = SkillSystem.MobLayers.Select(Layers.Index).ToArray();
        for (int i = 0; i < 32; i++) Physics2D.IgnoreLayerCollision(layer, i, !mobLayers.Contains(i));

        var field = BattleTuning.BattleRect;
        var root = new GameObject("FieldWalls");
        float bottom = ShieldLineY - WallThickness, top = field.yMax + SideWallsAboveTop;
        var side = new Vector2(SideWallThickness, top - bottom);
        float midY = (top + bottom) / 2f;
        float left = field.xMin + SideWallInset, right = field.xMax - SideWallInset;
        Wall(root, "LeftWall", layer, new Vector2(left - SideWallThickness / 2f, midY), side);
        Wall(root, "RightWall", layer, new Vector2(right + SideWallThickness / 2f, midY), side);
        return Wall(root, "BottomWall", layer, new Vector2(field.Center.X, ShieldLineY - WallThickness / 2f),
            new Vector2(field.Width + 2f * WallThickness, WallThickness));
    }

    private static GameObject Wall(GameObject root, string name, int layer, Vector2 centre, Vector2 size)
    {
        var wall = new GameObject(name, parent: root.Transform) { Layer = layer };
        wall.Transform.Position = new Vector3(centre, 0f);
        // a body that never moves stops the walking mobs as a static one would, and, being kinematic, is not
        // swept against them: the sweep made vertex arrays for every mob at a wall, every step
        wall.AddComponent<Rigidbody2D>().BodyType = RigidbodyType2D.Kinematic;
        wall.AddComponent<BoxCollider2D>().Size = size;
        return wall;
    }
}
