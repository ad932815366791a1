using System.Globalization;
using System.Numerics;
using Spellstroke.Engine.Core;
using Spellstroke.Engine.Logging;
using Spellstroke.Engine.Physics;
using Spellstroke.Engine.Scenes;
using Spellstroke.Game.Battle.Units;
using Spellstroke.Game.Data.Services;
using Spellstroke.Game.Data.Tables;
using Spellstroke.Game.Data.Util;
using Spellstroke.Game.Skills;

namespace Spellstroke.Game.Battle.Driver;

public sealed partial class BattleSystem
{
    private static readonly string[] HeroBonusKeys = ["ScrollGotRateBonus", "ScrollGotAmountBonus", "ItemGotRateBonus", "HeartGainRate"];

    /// <summary>
    /// Summons one mob of a code at a world point and appends it to <see cref="mobs"/>. At the cap of mob
    /// objects the summon is refused (null, with a log line) rather than handing back a live mob twice; a code
    /// without a "MobInfo" row is refused too (null, with the set-up's error line).
    /// </summary>
    public MobUnit? SummonMob(Vector2 pos, int mobCode) => SummonMob(pos, mobCode, bindBoss: true);

    private MobUnit? SummonMob(Vector2 pos, int mobCode, bool bindBoss)
    {
        if (pool == null) return null;
        if (PoolWouldHandBackLive(TemplatePaths.MobUnit, MaxMobCnt))
        {
            Log.Info($"SummonMob: {MaxMobCnt} mob objects are in use, mob {mobCode} is not summoned");
            return null;
        }
        var obj = pool.summonObjWithLimitCnt(TemplatePaths.MobUnit, MaxMobCnt);
        if (obj == null) return null;
        var mob = obj.GetOrCreate<MobUnit>();
        // a pooled mob may have been left switched off (a plan entry never placed, a floor's end)
        mob.Enabled = true;

        mob.Init(mobCode, pos);
        if (mob.mobInfo == null)
        {
            // Init has logged the missing row; a mob without one never acts nor dies, so its floor would never end
            obj.SetActive(false);
            return null;
        }
        mob.SetSkills(GetSkillList(mob));
        mob.MobPosition = new Vector3(pos, 0);
        mob._test_summonPos = pos;
        mob._testV = mob.GetComponent<Rigidbody2D>()?.Velocity ?? Vector2.Zero;

        if (bindBoss && mob.mobInfo != null && mob.mobInfo.isBoss) bossSystem?.Init(mob);

        if (heroUnit != null)
            foreach (var key in HeroBonusKeys) mob.props.ChainSet(key, heroUnit.props.Get(key));

        mob.NameBySummon(mobSummonCode);
        mobSummonCode++;
        if (!mobs.Contains(mob)) mobs.Add(mob);
        return mob;
    }

    /// <summary>Whether a mob summon would find a free mob object (one not alive and not playing its death).</summary>
    internal bool MobObjectFree => !PoolWouldHandBackLive(TemplatePaths.MobUnit, MaxMobCnt);

    // True when a capped request would return an instance already in use: none is inactive and the cap is reached.
    private bool PoolWouldHandBackLive(string path, int cap)
    {
        if (pool == null || cap == -1) return false;
        if (!pool.pool.TryGetValue(DicObjPool.NormalizePath(path), out var data)) return false;
        int alive = 0;
        foreach (var e in data.list)
        {
            if (e.obj.IsDestroyed) continue;
            if (!e.obj.ActiveSelf) return false;
            alive++;
        }
        return alive >= cap;
    }

    /// <summary>
    /// The skill list shared by every mob of the mob's code: five slots for skill1..skill5 (null where the row
    /// has none), plus the death skill when the bag has "DieSkillCode". Built once per code for the scene.
    /// </summary>
    public List<Skill?> GetSkillList(MobUnit mob)
    {
        int code = mob.mobInfo?.code ?? 0;
        if (skillListDic.TryGetValue(code, out var list)) return list;

        list = new List<Skill?>(6);
        var info = mob.mobInfo;
        int[] columns = info == null ? new int[5] : info.Skills;
        for (int i = 0; i < 5; i++)
        {
            if (columns[i] == 0)
            {
                list.Add(null);
                continue;
            }
            string p = "sk" + (i + 1).ToString(CultureInfo.InvariantCulture);
            var skill = new Skill
            {
                skillInfoCode = columns[i],
                lv1 = (int)mob.props.Get(p + ".lv1"),
                lv2 = (int)mob.props.Get(p + ".lv2"),
                lv3 = (int)mob.props.Get(p + ".lv3"),
            };
            skill.Init();
            list.Add(skill);
        }
        if (mob.props.Has("DieSkillCode"))
        {
            var die = new BasicSkill { skillInfoCode = (int)mob.props.Get("DieSkillCode"), lv1 = 1, lv2 = 1, lv3 = 1 };
            die.Init();
            list.Add(die);
        }
        skillListDic[code] = list;
        return list;
    }

    /// <summary>Warms the pools: 80 missiles in the shared pool and 20 in-game texts.</summary>
    internal void PrepareObjs()
    {
        var shared = ObjStore.Instance?.objPool;
        if (shared != null)
        {
            var missiles = new List<GameObject>(80);
            for (int i = 0; i < 80; i++)
            {
                var o = shared.summonObjWithLimitCnt(TemplatePaths.Missile, -1);
                if (o != null) missiles.Add(o);
            }
            foreach (var o in missiles) o.SetActive(false);
        }
        SummonInGameTxt();
    }

    /// <summary>20 in-game texts taken under the damage canvas and put back.</summary>
    internal void SummonInGameTxt()
    {
        if (pool == null) return;
        var canvas = ObjStore.Instance?.damCanvas;
        var texts = new List<GameObject>(20);
        for (int i = 0; i < 20; i++)
        {
            var o = pool.summonObj(TemplatePaths.InGameText, 0.5f, 20);
            if (o == null) continue;
            if (canvas != null) o.Transform.SetParent(canvas.Transform, false);
            texts.Add(o);
        }
        foreach (var o in texts) o.SetActive(false);
    }

    /// <summary>20 simple hit effects taken and put back (kept for scenes that want them warm).</summary>
    public void SummonFx()
    {
        if (pool == null) return;
        var fx = new List<GameObject>(20);
        for (int i = 0; i < 20; i++)
        {
            var o = pool.summonObj(TemplatePaths.SimpleHit, 0.5f, 20);
            if (o != null) fx.Add(o);
        }
        foreach (var o in fx) o.SetActive(false);
    }

    /// <summary>Takes <paramref name="count"/> objects of a bowl's template into the array, switched off; the count taken.</summary>
    public static int PrepareBowlObjs(int count, GameObject?[] objs, DicObjPool pool, int bowlCode)
    {
        if (count <= 0) return 0;
        var row = Lookup.Row(GameData.Instance?.BowlVisualPrefeb, bowlCode);
        string path = row?.prefebPath ?? "";
        for (int i = 0; i < count && i < objs.Length; i++)
        {
            objs[i] = pool.summonObjWithLimitCnt(path, -1);
            objs[i]?.SetActive(false);
        }
        return count;
    }

    /// <summary>A spawn object of floor mode, set up with the row and switched off; null for an empty or missing name.</summary>
    internal SpawnMobObjManager? SummonSpawnObj(string name, StageLevel row)
    {
        if (string.IsNullOrEmpty(name)) return null;
        string path = TemplatePaths.SpawnObjFolder + name;
        if (!Templates.Exists(path))
        {
            Log.Info("NULL SpawnObj " + name);
            return null;
        }
        var obj = Templates.Instantiate(path, Transform);
        if (obj == null) return null;
        var manager = obj.GetOrCreate<SpawnMobObjManager>();
        manager.Init(row);
        foreach (var code in manager.mobCodes)
            if (code != 0) PrefareSummonMob(100, code);
        obj.SetActive(false);
        return manager;
    }

    // Replaces the spawn objects by those of the row (floor mode); mobs parented under old markers go back to the pool.
    private void BuildSpawnObjs(StageLevel? row)
    {
        for (int i = 0; i < spwnObjManagers.Length; i++)
        {
            var old = spwnObjManagers[i];
            spwnObjManagers[i] = null;
            if (old == null || !old.IsAlive) continue;
            if (pool != null)
                foreach (var m in old.GameObject.GetComponentsInChildren<MobUnit>(includeInactive: true))
                    m.Transform.SetParent(pool.Transform, true);
            GameObject.Destroy(old.GameObject);
        }
        if (row == null) return;
        var names = row.SpawnObjs;
        for (int i = 0; i < spwnObjManagers.Length; i++) spwnObjManagers[i] = SummonSpawnObj(names[i], row);
    }

    /// <summary>
    /// Warms the pools for a mob kind: one mob summoned and put back (it does not bind the boss bar), and
    /// <paramref name="n"/> instances of each of its death effects.
    /// </summary>
    internal void PrefareSummonMob(int n, int mobCode)
    {
        var mob = SummonMob(Vector2.Zero, mobCode, bindBoss: false);
        if (mob != null)
        {
            mob.GameObject.SetActive(false);
            mobs.Remove(mob);
        }
        var info = mob?.mobInfo ?? Lookup.Row(GameData.Instance?.MobInfo, mobCode);
        if (info == null || pool == null || n <= 0) return;
        WarmUp(info.dieFxPath1, n);
        WarmUp(info.dieFxPath2, n);
    }

    private void WarmUp(string path, int n)
    {
        if (string.IsNullOrEmpty(path) || pool == null) return;
        var taken = new List<GameObject>(n);
        for (int i = 0; i < n; i++)
        {
            var o = pool.summonObjWithLimitCnt(path, n);
            if (o != null) taken.Add(o);
        }
        foreach (var o in taken) o.SetActive(false);
    }
}
