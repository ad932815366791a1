using System.Numerics;
using System.Text.Json.Nodes;
using Spellstroke.Content;
using Spellstroke.Engine;
using Spellstroke.Game.Battle;
using Spellstroke.Game.Data;
using Spellstroke.Game.Skills;
using Spellstroke.Game.Tests.Tables;

namespace Spellstroke.Game.Tests.Battle.Mobs;

/// <summary>
/// A bare battle for mob tests over the shipped document: camera over the 7.2 x 12.8 field, one pool shared by
/// the driver and the registry, the registry with the field's tuning values, the shield line at y −4.6, a driver
/// whose own moments are off (mobs are summoned through it by hand), and the unit, mob and effect templates.
/// Floor 1, difficulty 1, a frame of 1/64 s (exact in binary, so tick boundaries land where the test says).
/// </summary>
internal sealed class MobKit
{
    public const float Frame = 1f / 64f;
    public const float ShieldY = -4.6f;

    /// <summary>
    /// Mob rows pinned for the tests (over the shipped looks' art): a still mob without a spawn pose, one with a
    /// spawn pose and two death effects, one drawn with appear and disappear frames, one drawn by a skeleton
    /// template without a spine path, a boss, a flier with a skill, one with a death skill, a zigzag walker
    /// ("ZigZagInterval" 0.5), and one drawn by the template's own skeleton (a spine path).
    /// </summary>
    public const int Still = 9001, Spawner = 9002, Teleporter = 9003, SkeletonLook = 9004, BossMob = 9005, Flier = 9006, DeathCaster = 9007, Zigzag = 9008, SpineTeleporter = 9009;

    /// <summary>Treasure boxes pinned for the tests: gems, gold and essence.</summary>
    public const int GemBox = 9001, GoldBox = 9002, EssenceBox = 9003;

    public const int GemBoxValue = 25, GoldBoxValue = 70, EssenceBoxValue = 40;

    /// <summary>The pinned mobs' base stats at floor 1: "MaxHP" 100, "Atk" 5, "MoveSpeed" 2, "Gold" 10, "Essence" 4.</summary>
    public const double MobMaxHP = 100;

    public readonly HeadlessHost Host;
    public readonly ObjStore Store;
    public readonly DicObjPool Pool;
    public readonly BattleSystem Battle;
    public readonly GameData Data;
    public readonly List<MobUnit.MobDieEvent> Deaths = new();

    public MobKit(int seed = 1, Action<GameData>? edit = null)
    {
        Host = new HeadlessHost(Frame);
        TestData.ResetAll(seed);
        Data = TestData.Install(WithTestRows(TestData.ShippedJson));
        edit?.Invoke(Data);
        UserData.Instance.Init();
        PlayData.Instance.LoadProp();
        PlayData.Instance.StageLevel = 1;
        PlayData.Instance.diffLevel = 1;
        UnitContent.Register();
        DropContent.Register();
        DropContent.RegisterEquipmentDrops(Data);
        MobContent.Register();

        (Store, Pool, Battle) = Templates.Build(() =>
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

            var canvas = new GameObject("DamCanvas", transform: new RectTransform()).AddComponent<Canvas>();
            canvas.RenderMode = CanvasRenderMode.ScreenSpaceOverlay;

            var store = new GameObject("ObjStore").AddComponent<ObjStore>();
            BattleTuning.Apply(store);
            store.mainCamera = camera;
            store.objPool = pool;
            store.damCanvas = canvas;
            store.damCanvasRT = canvas.RectTransform;
            store.battleSystem = driver;
            var shield = new GameObject("HeroShield");
            shield.Transform.LocalPosition = new Vector3(0, ShieldY, 0);
            store.HeroShield = shield.AddComponent<HeroShield>();
            store.SkillSystem = new GameObject("SkillSystem").AddComponent<SkillSystem>();
            return (store, pool, driver);
        });
        EventBus.Subscribe<MobUnit.MobDieEvent>(e => Deaths.Add(new MobUnit.MobDieEvent { mob = e.mob }));
        EventBus.Subscribe<MobUnit.MobDieEvent>(e => { if (e.mob != null) Battle.mobs.Remove(e.mob); });
    }

    /// <summary>The shipped document with the pinned rows appended to their tables.</summary>
    private static string WithTestRows(string shipped)
    {
        var doc = JsonNode.Parse(shipped)!.AsObject();
        var d = GameData.Parse(shipped);
        int skill = d.SkillInfo.First().code;
        int basic = d.BasicSkillInfo.First().code;
        string idle = "{\"nodes\":[{\"id\":0,\"data\":{\"id\":1,\"actionType\":0,\"changeIgnoreTime\":0,\"changeIntervalSec\":1}}],\"links\":[]}";
        Append(doc, "UnitVisual", """
            [{"code":9001,"matCode":9001,"unitPrefix":"drake","visualSize":1,"shadowSizeX":0.6,"shadowSizeY":0.2,"shadowY":-0.1,"hpBarOffsetY":0.6},
             {"code":9002,"matCode":9002,"unitPrefix":"necromancer","visualSize":1,"hpBarOffsetY":0.7},
             {"code":9003,"matCode":9003,"unitPrefix":"phantom","visualSize":1,"hpBarOffsetY":0.7}]
            """);
        // floating texts stay for the whole test
        Append(doc, "Props", """[{"code":1,"f1":"TxtDuration = 60"}]""");
        Append(doc, "MatInfo", """[{"code":9001,"path":"Units/drake"},{"code":9002,"path":"Units/necromancer"},{"code":9003,"path":"Units/phantom"}]""");
        Append(doc, "Props", $$"""
            [{"code":609001,"f1":"MaxHP = 100 * Level * diffLevel","f2":"Atk = 5","f3":"MoveSpeed = 2","f4":"Essence = 4","f5":"Gold = 10"},
             {"code":609002,"f1":"MaxHP = 100 * Level * diffLevel","f2":"Atk = 5","f3":"MoveSpeed = 2","f4":"DieSkillCode = {{basic}}"},
             {"code":609003,"f1":"MaxHP = 100 * Level * diffLevel","f2":"Atk = 5","f3":"MoveSpeed = 2","f4":"ZigZagInterval = 0.5"}]
            """);
        Append(doc, "AI_Graphs", new JsonArray(new JsonObject { ["code"] = 9001, ["firstNodeCode"] = 1, ["name"] = "still", ["graphJSON"] = idle }).ToJsonString());
        Append(doc, "MobInfo", $$"""
            [{"code":9001,"unitVisual":9001,"propCode":609001,"ai_code":9001,"colliderSize":0.4},
             {"code":9002,"unitVisual":9002,"propCode":609001,"ai_code":9001,"colliderSize":0.4,
              "dieFxPath1":"Prefebs/Fx/die_puff","dieFxDelay1":0.1,"dieFxPath2":"Prefebs/Fx/explosion","dieFxDelay2":0.2},
             {"code":9003,"unitVisual":9003,"propCode":609001,"ai_code":9001,"colliderSize":0.4},
             {"code":9004,"unitVisual":9003,"propCode":609001,"ai_code":9001,"colliderSize":0.4,"prefebPath":"Prefebs/MobLook/phantom_skeleton"},
             {"code":9005,"unitVisual":9001,"propCode":609001,"ai_code":9001,"colliderSize":0.4,"isBoss":true},
             {"code":9006,"unitVisual":9001,"propCode":609001,"ai_code":9001,"colliderSize":0,"skill1":{{skill}}},
             {"code":9007,"unitVisual":9001,"propCode":609002,"ai_code":9001,"colliderSize":0.4},
             {"code":9008,"unitVisual":9001,"propCode":609003,"ai_code":9001,"colliderSize":0.4},
             {"code":9009,"unitVisual":9003,"propCode":609001,"ai_code":9001,"colliderSize":0.4,"spinePath":"phantom"}]
            """);
        Append(doc, "IngameTreasureBox", $$"""
            [{"code":9001,"mobCode":9001,"rewardVal":{{GemBoxValue}},"rewardCount":1,"rewardType":2},
             {"code":9002,"mobCode":9001,"rewardVal":{{GoldBoxValue}},"rewardCount":1,"rewardType":0},
             {"code":9003,"mobCode":9001,"rewardVal":{{EssenceBoxValue}},"rewardCount":1,"rewardType":6}]
            """);
        return doc.ToJsonString();
    }

    private static void Append(JsonObject doc, string table, string rowsJson)
    {
        var rows = doc[table] as JsonArray;
        if (rows == null)
        {
            rows = new JsonArray();
            doc[table] = rows;
        }
        foreach (var row in JsonNode.Parse(rowsJson)!.AsArray().ToArray())
        {
            row!.Parent!.AsArray().Remove(row);
            rows.Add(row);
        }
    }

    public void Step(int frames = 1) => Host.RunFrames(frames);

    public void RunSeconds(float seconds) => Host.RunSeconds(seconds);

    /// <summary>A mob summoned the way the battle does it (set-up, skills, place, listed).</summary>
    public MobUnit Summon(int code, float x = 0, float y = 2) =>
        Battle.SummonMob(new Vector2(x, y), code) ?? throw new InvalidOperationException($"mob {code} was not summoned");

    /// <summary>A mob that stands still (no moves, no skills, no spawn pose), with a large HP.</summary>
    public MobUnit Dummy(float hp = 10000, float x = 0, float y = 2)
    {
        var mob = Summon(Still, x, y);
        mob.props.Set("MaxHP", hp);
        mob.props.Set("HP", hp);
        EndSpawn(mob);
        return mob;
    }

    /// <summary>Ends the look's spawn pose at once.</summary>
    public static void EndSpawn(MobUnit mob)
    {
        if (mob.visual != null && mob.visual.CurrentAction == CharVisual.Action.Spawn) mob.visual.CurrentAction = CharVisual.Action.StandBy;
    }

    /// <summary>A hero set up as the battle's hero.</summary>
    public HeroUnit Hero()
    {
        var go = Templates.Instantiate(UnitContent.HeroUnitPath) ?? throw new InvalidOperationException("no hero template");
        var hero = go.GetComponent<HeroUnit>()!;
        hero.Init(1, Battle);
        hero.Transform.Position = new Vector3(0, -5.3f, 0);
        Battle.heroUnit = hero;
        return hero;
    }

    /// <summary>A caster's bag with the given values.</summary>
    public static PropertiesData Caster(double atk = 10, double critical = 0, double criticalDamage = 1.5, params (string Key, double Value)[] more)
    {
        var bag = new PropertiesData();
        bag.Set("Atk", atk);
        bag.Set("Critical", critical);
        bag.Set("CriticalDamage", criticalDamage);
        foreach (var (k, v) in more) bag.Set(k, v);
        return bag;
    }

    /// <summary>A compiled hit effect with formulas f1, f2, ...</summary>
    public static SkillHitEffect Fx(int code, SkillHitEffect.EffectType type, params string[] formulas)
    {
        var h = new SkillHitEffect { code = code, effectType = type };
        var fields = new Action<string>[] { f => h.f1 = f, f => h.f2 = f, f => h.f3 = f, f => h.f4 = f, f => h.f5 = f, f => h.f6 = f, f => h.f7 = f, f => h.f8 = f, f => h.f9 = f, f => h.f10 = f };
        for (int i = 0; i < formulas.Length; i++) fields[i](formulas[i]);
        h.Init();
        return h;
    }

    /// <summary>A skill whose hit effects have these parameter sets (index = the effect's index).</summary>
    public static Skill SkillWith(params (string Key, double Value)[][] sets)
    {
        var s = new Skill();
        foreach (var set in sets) s.HitFxParams.Add(set.ToDictionary(p => p.Key, p => p.Value));
        if (sets.Length == 0) s.HitFxParams.Add(new Dictionary<string, double>());
        return s;
    }

    /// <summary>Puts the mob on a graph and back on its first node.</summary>
    public static void Run(MobUnit mob, AI_Graph graph)
    {
        mob.ai_graph = graph;
        mob.ResetStateIter();
    }

    /// <summary>One hit effect on a mob from a caster at the origin.</summary>
    public static void Hit(MobUnit mob, SkillHitEffect h, PropertiesData caster, Skill? skill = null, PropertiesData? extra = null, Vector3? from = null)
    {
        skill ??= SkillWith();
        mob.ApplyHitFx(h, from ?? Vector3.Zero, caster, skill, 0, extra, mob.Transform.Position);
    }

    /// <summary>The labels of a floating-text template now showing (styled texts by default), oldest first.</summary>
    public List<Label> TextLabels(string path = GameUnit.FontTextPath) =>
        Pool.pool.TryGetValue(path, out var data)
            ? data.list.Select(e => e.obj).Where(o => o.ActiveSelf).Select(o => o.GetComponent<UI_DamageTxt>()!.txt!).ToList()
            : new List<Label>();

    /// <summary>The words of the texts now showing.</summary>
    public List<string> Texts(string path = GameUnit.FontTextPath) => TextLabels(path).Select(l => l.Text).ToList();

    /// <summary>Active instances of a pooled path.</summary>
    public List<GameObject> Active(string path) =>
        Pool.pool.TryGetValue(path, out var data) ? data.list.Select(e => e.obj).Where(o => o.ActiveInHierarchy).ToList() : new List<GameObject>();
}
