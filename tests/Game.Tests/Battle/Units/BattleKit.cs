using System.Numerics;
using Spellstroke.Content;
using Spellstroke.Engine;
using Spellstroke.Game.Battle;
using Spellstroke.Game.Data;
using Spellstroke.Game.Skills;
using Spellstroke.Game.Tests.Tables;

namespace Spellstroke.Game.Tests.Battle;

/// <summary>
/// A bare battle scene for unit and block tests: camera over the 7.2 x 12.8 field, the shared pool, the
/// registry, the damage canvas, a driver that does nothing by itself, and the unit templates.
/// </summary>
internal sealed class BattleKit
{
    public readonly HeadlessHost Host;
    public readonly ObjStore Store;
    public readonly DicObjPool Pool;
    public readonly BattleSystem Battle;
    public readonly Camera Camera;

    public BattleKit(string document, float frameSeconds = 1f / 64f, int seed = 1)
    {
        Host = new HeadlessHost(frameSeconds);
        TestData.ResetAll(seed);
        TestData.Install(document);
        PlayData.Instance.LoadProp();
        UnitContent.Register();

        (Store, Pool, Battle, Camera) = Templates.Build(() =>
        {
            var cam = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
            cam.Transform.LocalPosition = new Vector3(0, 0, -10);
            var camera = cam.AddComponent<Camera>();

            var poolObj = new GameObject("Pool");
            var pool = poolObj.AddComponent<DicObjPool>();
            pool.summonParent = poolObj.Transform;

            var driverObj = new GameObject("BattleSystem");
            var driver = AddIdleDriver(driverObj);

            var canvas = new GameObject("DamCanvas", transform: new RectTransform()).AddComponent<Canvas>();
            canvas.RenderMode = CanvasRenderMode.ScreenSpaceOverlay;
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

    /// <summary>The driver with its own moments switched off: tests feed its hero and mobs by hand.</summary>
    private static BattleSystem AddIdleDriver(GameObject obj)
    {
        var driver = new BattleSystem { Enabled = false };
        obj.AddComponent(driver);
        return driver;
    }

    public void Step(int frames = 1) => Host.RunFrames(frames);

    public void RunSeconds(float seconds) => Host.RunSeconds(seconds);

    /// <summary>A unit template built under no parent, as the pool would.</summary>
    public T Spawn<T>(string path) where T : Component
    {
        var go = Templates.Instantiate(path) ?? throw new InvalidOperationException($"no template {path}");
        return go.GetComponent<T>() ?? throw new InvalidOperationException($"{path} has no {typeof(T).Name}");
    }

    /// <summary>A hero unit from the template, set up as the battle's hero.</summary>
    public HeroUnit Hero(int code = 1)
    {
        var hero = Spawn<HeroUnit>(UnitContent.HeroUnitPath);
        hero.Init(code, Battle);
        Battle.heroUnit = hero;
        return hero;
    }

    /// <summary>A mob standing at a point (only its place matters to heroes and blocks).</summary>
    public MobUnit Mob(float x, float y)
    {
        var mob = Templates.Build(() => new GameObject("mob") { Tag = "Mob" }.AddComponent<MobUnit>());
        mob.Transform.Position = new Vector3(x, y, 0);
        Battle.mobs.Add(mob);
        return mob;
    }

    /// <summary>The active texts of a template path.</summary>
    public List<UI_DamageTxt> Texts(string path) =>
        Pool.pool.TryGetValue(path, out var data)
            ? data.list.Select(e => e.obj).Where(o => o.ActiveSelf).Select(o => o.GetComponent<UI_DamageTxt>()!).ToList()
            : new List<UI_DamageTxt>();

    /// <summary>Every cast handed to the projectile spawner.</summary>
    public List<MissileRequest> CaptureCasts()
    {
        var list = new List<MissileRequest>();
        BattleReach.SummonMissile = list.Add;
        return list;
    }
}
