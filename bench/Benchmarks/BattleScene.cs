using System.Numerics;
using Spellstroke.Content.Battle;
using Spellstroke.Content.Drops;
using Spellstroke.Content.Units;
using Spellstroke.Engine.Assets;
using Spellstroke.Engine.Core;
using Spellstroke.Engine.Hosting;
using Spellstroke.Engine.Random;
using Spellstroke.Game.Battle.Driver;
using Spellstroke.Game.Battle.Units;
using Spellstroke.Game.Data.Player;
using Spellstroke.Game.Data.Properties;
using Spellstroke.Game.Data.Services;
using Spellstroke.Game.Data.Tables;
using Spellstroke.Game.Skills;

namespace Spellstroke.Benchmarks;

/// <summary>
/// The fight the battle benchmarks share: floor 1 of the shipped document, entered through the transition, with
/// a crowd of mobs (the game's cap of 100, or 300) summoned by the battle and 200 of the hero's reflecting
/// missiles bouncing between the side walls through them, while the hero casts the shipped beam and bowl
/// skills into the crowd. Mobs die of their hits and are summoned again (<see cref="FightKeeper"/>), so hits,
/// damage texts, hit effects, deaths and drops go on for the whole run. The hero cannot die and does not
/// level up. Built on a freshly reset engine and game (the build resets them), stepping the game loop itself at
/// 60 frames a second; a window host may draw it afterwards. <see cref="Check"/> fails when the fight has
/// stopped: too few hits a frame, too few missiles inside the field, too few live mobs, or the battle ended.
/// </summary>
public sealed class BattleScene
{
    /// <summary>The game's mob cap.</summary>
    public const int CapMobs = 100;
    public const int CrowdMobs = 300;
    public const int ProjectileCount = 200;
    public const float Frame = 1f / 60f;

    /// <summary>Hits a mob takes before it dies, on average: mobs die and come back all through a run.</summary>
    public const int LifeHits = 400;

    /// <summary>The floors the check holds the scene to: mobs hit a frame, and missiles inside the field.</summary>
    public const double MinHitsPerFrame = 10;
    public const int MinMissilesInside = ProjectileCount * 9 / 10;

    /// <summary>The straight missile that reflects off the side walls.</summary>
    public const int MissileSkillCode = 207;

    /// <summary>The shipped beams and bowls the hero casts into the crowd in turn.</summary>
    public static readonly int[] CastSkillCodes = [209, 204, 211, 205, 202];

    private BattleScene(BattleSystem battle, FightKeeper keeper, Skill missile, int mobCount)
    {
        Battle = battle;
        Keeper = keeper;
        Missile = missile;
        MobCount = mobCount;
    }

    public BattleSystem Battle { get; }
    public FightKeeper Keeper { get; }
    public Skill Missile { get; }
    public int MobCount { get; }

    /// <summary>One frame of the game loop, as the hosts run it.</summary>
    public static void Step() => GameLoop.RunFrame(Frame);

    public static BattleScene Build(int mobCount = CapMobs)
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

        // the mob objects at the cap: the live ones and those still dying
        bs.MaxMobCount = mobCount;
        // a mob crowded off the field stays on it: the count holds
        ObjStore.Instance!.screenOutDeadTime = float.MaxValue;
        int mobCode = data.MobInfo.First(m => !m.isBoss).code;

        // the keeper lives in the battle's scene (the loading scene, still active now, goes away)
        Spellstroke.Engine.Scenes.SceneManager.SetActiveScene(bs.GameObject.Scene);
        var keeperObject = new GameObject("FightKeeper");
        var keeper = keeperObject.AddComponent<FightKeeper>();
        keeper.Setup(bs, mobCode, mobCount);
        keeper.Refill(); // the mobs: the battle's own summoner, over the upper field
        RunFrames(120);   // the summon effects end, the mobs are on the field

        // the missiles: the hero's own reflecting missile, living for ever and bouncing off the side walls
        var skill = NewSkill(MissileSkillCode);
        if (skill.SkillInfo?.SkillBowl is not { moveType: SkillBowl.MoveType.Straight, isBeam: false, ReflectTypeByObstacle: ReflectType.Reflect })
            throw new InvalidOperationException($"skill {MissileSkillCode} is no straight missile reflecting off the walls");
        skill.SetParamFromHost(hero.props);
        skill.properties.Set("LifeTime", 1e9);
        // each bounce would add the bowl's reflection bonus (a larger missile); over endless bounces the missiles
        // would outgrow the field and leave it
        skill.reflectOrignPropsByObsctacle = new PropertiesData();
        for (int i = 0; i < ProjectileCount; i++)
            Projectile.SummonMissile(hero.Transform, hero.props, Vector3.Zero, Quaternion.Identity, skill, Skill.NewSkillActiveId(), null, null);
        int n = 0;
        foreach (var p in GameObject.FindObjectsOfType<Projectile>())
        {
            if (!p.IsFlying || p.skill != skill) continue;
            p.hitCount = -1;
            p.reflectionCnt = int.MaxValue;
            p.moveV = new Vector2(n % 2 == 0 ? 1f : -1f, 0f);
            p.Transform.Position = new Vector3(-3f + 6f * (n % 10) / 9f, -5.2f + 10.4f * (n / 10) / 19f, 0f);
            n++;
        }
        if (n != ProjectileCount) throw new InvalidOperationException($"{n} of {ProjectileCount} missiles fly");

        var casts = new Skill[CastSkillCodes.Length];
        for (int i = 0; i < casts.Length; i++)
        {
            casts[i] = NewSkill(CastSkillCodes[i]);
            casts[i].SetParamFromHost(hero.props);
        }
        keeper.StartCasting(hero, casts);

        // mobs live for about LifeHits hits of the missile
        keeper.MobHp = LifeHits * DamagePerHit(bs);
        keeper.ApplyHp();

        // warm the pools (damage numbers, hit effects, deaths and drops) until the scene settles
        RunFrames(600);
        var scene = new BattleScene(bs, keeper, skill, mobCount);
        scene.Check("after the warm-up");
        return scene;
    }

    /// <summary>The fight as it stands, over a sample of frames stepped here.</summary>
    public readonly record struct Counts(int LiveMobs, int Missiles, int MissilesInside, double HitsPerFrame, int Deaths, bool GameEnd);

    /// <summary>
    /// Steps <paramref name="frames"/> frames counting the mobs hit each frame (a mob's "HP" fell, or it died),
    /// then counts the live mobs and the flying missiles, and where they are.
    /// </summary>
    public Counts Sample(int frames = 30)
    {
        var hp = new Dictionary<MobUnit, double>();
        foreach (var m in Battle.mobs) hp[m] = m.props.Get("HP");
        long hits = 0;
        int deaths0 = Keeper.Deaths;
        for (int f = 0; f < frames; f++)
        {
            Step();
            foreach (var m in Battle.mobs)
            {
                double now = m.props.Get("HP");
                if (hp.TryGetValue(m, out double before) && now < before) hits++;
                hp[m] = now;
            }
        }
        int mobs = Battle.mobs.Count(m => !m.NowDie && m.GameObject.ActiveInHierarchy);
        int missiles = 0, inside = 0;
        var field = ObjStore.Instance!.boundRect;
        foreach (var p in GameObject.FindObjectsOfType<Projectile>())
        {
            if (!p.IsFlying || p.skill != Missile) continue;
            missiles++;
            if (field.Contains(p.Transform.Position2)) inside++;
        }
        return new Counts(mobs, missiles, inside, frames > 0 ? hits / (double)frames : 0, Keeper.Deaths - deaths0, Battle.IsGameEnd);
    }

    /// <summary>Prints the counts and throws when the fight has stopped or the battle has ended.</summary>
    public void Check(string when)
    {
        var c = Sample();
        Console.WriteLine($"// battle scene ({MobCount} mobs) {when}: {c.LiveMobs} live mobs, {c.Missiles} flying missiles ({c.MissilesInside} inside the field), " +
            $"{c.HitsPerFrame:F1} mobs hit a frame, {c.Deaths} deaths in 30 frames, {Keeper.Casts} casts so far, game end {c.GameEnd}");
        var faults = new List<string>();
        if (c.LiveMobs < MobCount * 8 / 10) faults.Add($"{c.LiveMobs} live mobs of {MobCount} (at least {MobCount * 8 / 10})");
        if (c.MissilesInside < MinMissilesInside) faults.Add($"{c.MissilesInside} missiles inside the field (at least {MinMissilesInside})");
        if (c.HitsPerFrame < MinHitsPerFrame) faults.Add($"{c.HitsPerFrame:F1} mobs hit a frame (at least {MinHitsPerFrame:F0})");
        if (c.GameEnd) faults.Add("the battle ended");
        if (faults.Count > 0)
            throw new InvalidOperationException($"the fight did not hold {when}: {string.Join("; ", faults)}");
    }

    /// <summary>
    /// A hash of what the scene holds now: every object in scene order with its name, active flag and placement,
    /// the texts and colours of its labels and each mob's "HP"; with the live routines' count. Two builds that
    /// play the fight the same way print the same digest after the same frames.
    /// </summary>
    public static ulong Digest()
    {
        ulong h = 14695981039346656037UL;
        void Mix(ulong v) { h ^= v; h *= 1099511628211UL; }
        void MixF(float f) => Mix(BitConverter.SingleToUInt32Bits(f));
        void MixS(string s) { foreach (char c in s) Mix(c); Mix(0xFFFF); }
        foreach (var o in World.AllObjects())
        {
            MixS(o.Name);
            Mix(o.ActiveSelf ? 1UL : 0UL);
            var t = o.Transform;
            MixF(t.LocalPosition.X); MixF(t.LocalPosition.Y); MixF(t.LocalPosition.Z);
            MixF(t.LocalScale.X); MixF(t.LocalScale.Y); MixF(t.LocalRotation);
            foreach (var c in o.Components)
            {
                if (c is Spellstroke.Engine.UI.Label l) { MixS(l.Text); MixF(l.Color.R); MixF(l.Color.G); MixF(l.Color.B); MixF(l.Color.A); }
                else if (c is MobUnit m) Mix(BitConverter.DoubleToUInt64Bits(m.props.Get("HP")));
            }
        }
        Mix((ulong)Spellstroke.Engine.Routines.RoutineRunner.Count);
        return h;
    }

    // The mean "HP" a missile hit takes, from a sample with the mobs out of reach of death.
    private static double DamagePerHit(BattleSystem bs)
    {
        var hp = new Dictionary<MobUnit, double>();
        foreach (var m in bs.mobs) hp[m] = m.props.Get("HP");
        double lost = 0; int hits = 0;
        for (int f = 0; f < 30; f++)
        {
            Step();
            foreach (var m in bs.mobs)
            {
                double now = m.props.Get("HP");
                if (hp.TryGetValue(m, out double before) && now < before) { lost += before - now; hits++; }
                hp[m] = now;
            }
        }
        if (hits == 0) throw new InvalidOperationException("no mob was hit while the damage was sampled");
        return lost / hits;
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

    internal static void Immortal(PropertiesData props)
    {
        props.Set("MaxHP", 1e12);
        props.Set("HP", 1e12);
        props.Set("NotDie", 1);
    }

    private static Skill NewSkill(int code)
    {
        var s = new BasicSkill { skillInfoCode = code, lv1 = 1, lv2 = 1, lv3 = 1 };
        s.Init();
        if (s.SkillInfo?.SkillBowl == null) throw new InvalidOperationException($"skill {code} has no bowl in the document");
        return s;
    }
}
