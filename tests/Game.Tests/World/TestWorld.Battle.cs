using System.Numerics;
using Spellstroke.Content.Battle;
using Spellstroke.Content.Drops;
using Spellstroke.Content.Mobs;
using Spellstroke.Content.Skills;
using Spellstroke.Content.Units;
using Spellstroke.Engine.Core;
using Spellstroke.Engine.Primitives;
using Spellstroke.Engine.Rendering;
using Spellstroke.Engine.Scenes;
using Spellstroke.Engine.UI;
using Spellstroke.Game.Battle.Driver;
using Spellstroke.Game.Battle.Units;
using Spellstroke.Game.Data.Messaging;
using Spellstroke.Game.Data.Player;
using Spellstroke.Game.Data.Properties;
using Spellstroke.Game.Data.Services;
using Spellstroke.Game.Data.Tables;
using Spellstroke.Game.Skills;

namespace Spellstroke.Game.Tests.World;

/// <summary>
/// Battle worlds: the content templates, the bare battle fields (a registry, a pool, a damage canvas and a
/// driver whose own moments are off: tests feed its hero and mobs by hand) and what tests put on them.
/// </summary>
internal sealed partial class TestWorld
{
    private ObjStore? _store;
    private DicObjPool? _pool;
    private BattleSystem? _battle;
    private Camera? _camera;
    private Vector3? _heroAt;

    /// <summary>The scene's registry (the field's own, else the current one).</summary>
    public ObjStore Store => _store ?? ObjStore.Instance ?? throw new InvalidOperationException("the world has no registry");

    public DicObjPool Pool => _pool ?? Store.objPool ?? throw new InvalidOperationException("the registry has no pool");

    public BattleSystem Battle => _battle ?? throw new InvalidOperationException("the world has no battle");

    public Camera Camera => _camera ?? Store.mainCamera ?? throw new InvalidOperationException("the registry has no camera");

    /// <summary>The battle's skill input.</summary>
    public SkillSystem Skills => Battle.skillSystem ?? throw new InvalidOperationException("no skill input in the scene");

    /// <summary>The battle's hero.</summary>
    public HeroUnit Hero => Battle.heroUnit ?? throw new InvalidOperationException("no hero on the field");

    /// <summary>Every mob death published on the mob field, in order.</summary>
    public List<MobUnit.MobDieEvent> Deaths { get; } = new();

    public sealed partial class Options
    {
        public Options Units() => Content(_ => UnitContent.Register());

        public Options BlockOutlines() => Content(w => UnitContent.RegisterBlockOutlines(w.Data));

        /// <summary>The "Battle" and "DoorAsync" scenes and every battle template.</summary>
        public Options BattleScenes() => Content(_ => BattleContent.Register());

        public Options Drops() => Content(_ => DropContent.Register());

        public Options EquipmentDrops() => Content(w => DropContent.RegisterEquipmentDrops(w.Data));

        public Options MobLooks() => Content(_ => MobContent.Register());

        public Options Skills() => Content(_ => SkillContent.Register());

        /// <summary>
        /// The shipped document with the battle content, the player state and the floor layout of stage 1
        /// pinned (<see cref="TestDocuments.PinLayout"/>); units, skills and formulas stay shipped.
        /// </summary>
        public Options BattleScene() =>
            ShippedData().PlayerState().Units().BlockOutlines().BattleScenes().AnswerCards().AfterContent(w => TestDocuments.PinLayout(w.Data));

        /// <summary>The shipped document as it is, with every battle template and the drops.</summary>
        public Options ShippedBattle() =>
            ShippedData().PlayerState().Units().BlockOutlines().BattleScenes().Drops().EquipmentDrops().AnswerCards();

        /// <summary>
        /// A bare field for unit and block tests over a document of the test's: the camera over the 7.2 x 12.8
        /// field, the shared pool, the registry with a few tuning values, the damage canvas, the unit templates,
        /// the run state only and a frame of 1/64 s.
        /// </summary>
        public Options UnitField(string document) =>
            Frame(BinaryFrame).Data(document).PlayerState(account: false).Units().Scene(w => w.BuildUnitField());

        /// <summary>
        /// The unit field over the skills' small document (<see cref="TestDocuments.Projectiles"/>) with the skill
        /// content: the field's walls at the camera's edges and a switched-off hero at (0, −5) with "Def" 1.
        /// </summary>
        public Options ProjectileField() =>
            UnitField(TestDocuments.Projectiles).Skills().Scene(w =>
            {
                w.Store.boundRect = new Rect(-3.6f, -6.4f, 7.2f, 12.8f);
                w.Store.battleRect = w.Store.boundRect;
                var hero = w.AddHero();
                hero.Enabled = false;
                hero.Transform.Position = new Vector3(0f, -5f, 0f);
                hero.props.Set("Def", 1);
            });

        /// <summary>
        /// A bare field for mob tests over the shipped document with the pinned mob rows
        /// (<see cref="TestDocuments.MobRows"/>): the registry with the field's tuning values, the shield line at
        /// y <see cref="MobShieldY"/>, the unit, mob, drop and effect templates, floor 1 at difficulty 1, a frame of
        /// 1/64 s; the hero stands at (0, −5.3) and every mob death is listed in <see cref="Deaths"/>.
        /// </summary>
        public Options MobField(Action<GameData>? edit = null)
        {
            Frame(BinaryFrame).Data(TestDocuments.MobRows.Over(TestDocuments.ShippedJson));
            if (edit != null) Edit(edit);
            return PlayerState().RunFloor(1, 1).Units().Drops().EquipmentDrops().MobLooks().Scene(w => w.BuildMobField());
        }
    }

    /// <summary>The shield line of the mob field.</summary>
    public const float MobShieldY = -4.6f;

    private void BuildUnitField()
    {
        (_store, _pool, _battle, _camera) = Templates.Build(() =>
        {
            var cam = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
            cam.Transform.LocalPosition = new Vector3(0, 0, -10);
            var camera = cam.AddComponent<Camera>();

            var poolObj = new GameObject("Pool");
            var pool = poolObj.AddComponent<DicObjPool>();
            pool.summonParent = poolObj.Transform;

            var driver = new BattleSystem { Enabled = false };
            new GameObject("BattleSystem").AddComponent(driver);

            var canvas = Spellstroke.Content.Battle.BattleScene.DamageCanvas();
            var rt = canvas.RectTransform;

            var storeObj = new GameObject("ObjStore");
            var store = storeObj.AddComponent<ObjStore>();
            store.mainCamera = camera;
            store.objPool = pool;
            store.damCanvas = canvas;
            store.damCanvasRT = rt;
            store.battleSystem = driver;
            store.HeroShield = new GameObject("HeroShield").AddComponent<HeroShield>();
            store.SpawnSpriteInterval = 0.125f;
            store.yMobIn = 2f;
            store.missFont = new CriFontInfo { color = Color.Gray, size = 0.8f };
            store.heal_HP_Color = new CriFontInfo { color = Color.Green, size = 0.9f };
            return (store, pool, driver, camera);
        });
    }

    private void BuildMobField()
    {
        (_store, _pool, _battle, _camera) = Templates.Build(() =>
        {
            var cam = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
            cam.Transform.LocalPosition = new Vector3(0, 0, -10);
            var camera = cam.AddComponent<Camera>();
            camera.OrthographicSize = 6.4f;

            var poolObj = new GameObject("Pool");
            var pool = poolObj.AddComponent<DicObjPool>();
            pool.summonParent = poolObj.Transform;

            var driver = new BattleSystem { Enabled = false };
            new GameObject("BattleSystem").AddComponent(driver);
            driver.pool = pool;

            var canvas = Spellstroke.Content.Battle.BattleScene.DamageCanvas();

            var store = new GameObject("ObjStore").AddComponent<ObjStore>();
            BattleTuning.Apply(store);
            store.mainCamera = camera;
            store.objPool = pool;
            store.damCanvas = canvas;
            store.damCanvasRT = canvas.RectTransform;
            store.battleSystem = driver;
            var shield = new GameObject("HeroShield");
            shield.Transform.LocalPosition = new Vector3(0, MobShieldY, 0);
            store.HeroShield = shield.AddComponent<HeroShield>();
            store.SkillSystem = new GameObject("SkillSystem").AddComponent<SkillSystem>();
            return (store, pool, driver, camera);
        });
        _heroAt = new Vector3(0, -5.3f, 0);
        EventBus.Subscribe<MobUnit.MobDieEvent>(e => Deaths.Add(new MobUnit.MobDieEvent { mob = e.mob }));
        EventBus.Subscribe<MobUnit.MobDieEvent>(e => { if (e.mob != null) Battle.mobs.Remove(e.mob); });
    }

    /// <summary>A unit template built under no parent, as the pool would.</summary>
    public T Spawn<T>(string path) where T : Component
    {
        var go = Templates.Instantiate(path) ?? throw new InvalidOperationException($"no template {path}");
        return go.GetComponent<T>() ?? throw new InvalidOperationException($"{path} has no {typeof(T).Name}");
    }

    /// <summary>A hero unit from the template, set up as the battle's hero (on the mob field, at its place there).</summary>
    public HeroUnit AddHero(int code = 1)
    {
        var hero = Spawn<HeroUnit>(TemplatePaths.HeroUnit);
        hero.Init(code, Battle);
        if (_heroAt is { } at) hero.Transform.Position = at;
        Battle.heroUnit = hero;
        return hero;
    }

    /// <summary>A mob standing at a point (only its place matters to heroes and blocks).</summary>
    public MobUnit StandingMob(float x, float y)
    {
        var mob = Templates.Build(() => new GameObject("mob") { Tag = "Mob" }.AddComponent<MobUnit>());
        mob.Transform.Position = new Vector3(x, y, 0);
        Battle.mobs.Add(mob);
        return mob;
    }

    /// <summary>A standing mob with some "HP" and "Def" 1 (bare: no AI, no look).</summary>
    public MobUnit TargetMob(float x, float y, double hp = 100)
    {
        var m = StandingMob(x, y);
        m.props.Set("HP", hp);
        m.props.Set("MaxHP", hp);
        m.props.Set("Def", 1);
        return m;
    }

    /// <summary>A standing mob at the origin with only a bag: HP and MaxHP as given.</summary>
    public MobUnit MobWithHP(double hp, double maxHp)
    {
        var mob = StandingMob(0, 0);
        mob.props.Set("MaxHP", maxHp);
        mob.props.Set("HP", hp);
        return mob;
    }

    /// <summary>A mob summoned the way the battle does it (set-up, skills, place, listed).</summary>
    public MobUnit Summon(int code, float x = 0, float y = 2) =>
        Battle.SummonMob(new Vector2(x, y), code) ?? throw new InvalidOperationException($"mob {code} was not summoned");

    /// <summary>A mob that stands still (no moves, no skills, no spawn pose), with a large HP.</summary>
    public MobUnit Dummy(float hp = 10000, float x = 0, float y = 2)
    {
        var mob = Summon(TestDocuments.MobRows.Still, x, y);
        mob.props.Set("MaxHP", hp);
        mob.props.Set("HP", hp);
        TestParts.EndSpawn(mob);
        return mob;
    }

    /// <summary>The active damage texts of a template path.</summary>
    public List<UI_DamageTxt> DamageTexts(string path) =>
        Pool.pool.TryGetValue(path, out var data)
            ? data.list.Select(e => e.obj).Where(o => o.ActiveSelf).Select(o => o.GetComponent<UI_DamageTxt>()!).ToList()
            : new List<UI_DamageTxt>();

    /// <summary>The labels of a floating-text template now showing (styled texts by default), oldest first.</summary>
    public List<Label> TextLabels(string path = TemplatePaths.InGameText2) =>
        Pool.pool.TryGetValue(path, out var data)
            ? data.list.Select(e => e.obj).Where(o => o.ActiveSelf).Select(o => o.GetComponent<UI_DamageTxt>()!.txt!).ToList()
            : new List<Label>();

    /// <summary>The words of the texts now showing.</summary>
    public List<string> Texts(string path = TemplatePaths.InGameText2) => TextLabels(path).Select(l => l.Text).ToList();

    /// <summary>Active instances of a pooled path.</summary>
    public List<GameObject> Active(string path) =>
        Pool.pool.TryGetValue(path, out var data) ? data.list.Select(e => e.obj).Where(o => o.ActiveInHierarchy).ToList() : new List<GameObject>();

    /// <summary>Every cast handed to the projectile spawner.</summary>
    public List<MissileRequest> CaptureCasts()
    {
        var list = new List<MissileRequest>();
        BattleReach.SummonMissile = list.Add;
        return list;
    }

    /// <summary>The plain spawn from a point (the hero casts).</summary>
    public void Cast(Skill s, Vector3 from, int id = 1, List<Vector3>? path = null, PropertiesData? extra = null) =>
        Projectile.SummonMissile(Hero.Transform, Hero.props, from, Quaternion.Identity, s, id, extra, path);

    /// <summary>The one live projectile (fails unless exactly one flies).</summary>
    public Projectile OneProjectile()
    {
        var live = LiveProjectiles();
        Assert.Single(live);
        return live[0];
    }

    /// <summary>Every flying projectile of both templates.</summary>
    public List<Projectile> LiveProjectiles()
    {
        var list = new List<Projectile>();
        foreach (var path in new[] { TemplatePaths.Missile, TemplatePaths.MissileRB })
            if (Pool.pool.TryGetValue(path, out var data))
                foreach (var e in data.list)
                    if (e.obj.ActiveSelf && e.obj.GetComponent<Projectile>() is { IsFlying: true } p) list.Add(p);
        return list;
    }
}
