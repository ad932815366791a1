using System.Numerics;
using Spellstroke.Content.Battle;
using Spellstroke.Content.Drops;
using Spellstroke.Content.Units;
using Spellstroke.Engine.Assets;
using Spellstroke.Engine.Core;
using Spellstroke.Engine.Hosting;
using Spellstroke.Engine.Random;
using Spellstroke.Game.Battle.Driver;
using Spellstroke.Game.Data.Player;
using Spellstroke.Game.Data.Properties;
using Spellstroke.Game.Data.Services;
using Spellstroke.Game.Data.Tables;
using Spellstroke.Game.Skills;

namespace Spellstroke.Benchmarks;

/// <summary>
/// The crowded battle the battle benchmarks share: floor 1 of the shipped document, entered through the
/// transition, with 300 live mobs (summoned by the battle, too tough to die) and 200 piercing hero missiles
/// bouncing between the side walls through them. The hero cannot die and casts nothing by himself, so the
/// scene stays the same from frame to frame. Built on a freshly reset engine and game (the build resets them),
/// stepping the game loop itself at 60 frames a second; a window host may draw it afterwards.
/// </summary>
public sealed class BattleScene
{
    public const int MobCount = 300;
    public const int ProjectileCount = 200;
    public const float Frame = 1f / 60f;

    private static readonly int[] MissileSkills = [203, 201];

    private BattleScene(BattleSystem battle) => Battle = battle;

    public BattleSystem Battle { get; }

    /// <summary>One frame of the game loop, as the hosts run it.</summary>
    public static void Step() => GameLoop.RunFrame(Frame);

    public static BattleScene Build()
    {
        GameState.Start();
        EngineState.Reset();
        GameRandom.Seed(1);

        var data = GameData.Parse(File.ReadAllText(Path.Combine(Resources.ContentRoot, "Data", "GameData.json")));
        GameData.Install(data);
        UserData.Instance.Init();
        PlayData.Instance.LoadProp();
        UnitContent.Register();
        UnitContent.RegisterBlockOutlines(data);
        BattleContent.Register();
        DropContent.Register();
        DropContent.RegisterEquipmentDrops(data);

        BattleContent.EnterStage(1);
        BattleSystem? bs = null;
        if (!RunUntil(() => (bs ??= GameObject.FindObjectOfType<BattleSystem>()) is { Started: true }, 60 * 20))
            throw new InvalidOperationException("play never started");
        var hero = bs!.heroUnit ?? throw new InvalidOperationException("no hero");
        hero.basicAtkState.autoActive = false;
        Immortal(hero.props);

        // the mobs: a grid over the upper field, through the battle's own summoner
        bs.MaxMobCount = MobCount + 100;
        // a mob crowded off the field stays on it: the count holds
        ObjStore.Instance!.screenOutDeadTime = float.MaxValue;
        int mobCode = data.MobInfo.First(m => !m.isBoss).code;
        for (int i = 0; i < MobCount; i++)
        {
            var at = new Vector2(-3.2f + 6.4f * (i % 20) / 19f, -1f + 6f * (i / 20) / 14f);
            var mob = bs.SummonMob(at, mobCode) ?? throw new InvalidOperationException($"mob {i} was not summoned");
            Immortal(mob.props);
        }
        RunFrames(120);   // the summon effects end, the mobs are on the field

        // the missiles: the hero's own piercing missile, living for ever and bouncing off the side walls
        var skill = MissileSkill();
        skill.SetParamFromHost(hero.props);
        skill.properties.Set("LifeTime", 1e9);
        for (int i = 0; i < ProjectileCount; i++)
        {
            var from = new Vector3(-3f + 6f * (i % 10) / 9f, -4f + 9.5f * (i / 10) / 19f, 0f);
            Projectile.SummonMissile(hero.Transform, hero.props, from, Quaternion.Identity, skill, Skill.NewSkillActiveId(), null, null);
        }
        int n = 0;
        foreach (var p in GameObject.FindObjectsOfType<Projectile>())
        {
            if (!p.IsFlying || p.skill != skill) continue;
            p.hitCount = -1;
            p.reflectionCnt = int.MaxValue;
            p.moveV = new Vector2(n % 2 == 0 ? 1f : -1f, 0f);
            p.Transform.Position = new Vector3(-3f + 6f * (n % 10) / 9f, -4f + 9.5f * (n / 10) / 19f, 0f);
            n++;
        }
        if (n != ProjectileCount) throw new InvalidOperationException($"{n} of {ProjectileCount} missiles fly");

        // warm the pools (damage numbers, hit effects) until the scene settles
        RunFrames(600);
        var scene = new BattleScene(bs);
        scene.Check("after the warm-up");
        return scene;
    }

    /// <summary>Prints the counts and throws when the crowd has thinned or the battle has ended.</summary>
    public void Check(string when)
    {
        int mobs = Battle.mobs.Count(m => !m.NowDie && m.GameObject.ActiveInHierarchy);
        int missiles = GameObject.FindObjectsOfType<Projectile>().Count(p => p.IsFlying);
        Console.WriteLine($"// battle scene {when}: {mobs} live mobs, {missiles} flying projectiles, game end {Battle.IsGameEnd}");
        if (mobs < MobCount || missiles < ProjectileCount || Battle.IsGameEnd)
            throw new InvalidOperationException($"the scene did not hold {when}: {mobs} mobs, {missiles} projectiles");
    }

    private static void RunFrames(int frames)
    {
        for (int i = 0; i < frames; i++) Step();
    }

    private static bool RunUntil(Func<bool> condition, int maxFrames)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Step();
        }
        return condition();
    }

    private static void Immortal(PropertiesData props)
    {
        props.Set("MaxHP", 1e12);
        props.Set("HP", 1e12);
        props.Set("NotDie", 1);
    }

    private static Skill MissileSkill()
    {
        foreach (int code in MissileSkills)
        {
            var s = new BasicSkill { skillInfoCode = code, lv1 = 1, lv2 = 1, lv3 = 1 };
            s.Init();
            if (s.SkillInfo?.SkillBowl is { moveType: SkillBowl.MoveType.Straight, isBeam: false }) return s;
        }
        throw new InvalidOperationException("no straight missile skill in the document");
    }
}
