/*
 * Covers the life of a skill on a small document: set-up from its record, refreshes from a host's
 * properties, level and drag updates, summoning and casting. Make builds a skill and runs Init,
 * which computes its property bag, hit effects and sub-skills. SetParamFromHost then brings in the
 * caster's values, and both it and the level calls pass down the sub-skill tree. Summons and casts
 * leave through delegates on BattleReach, which tests replace to record what arrives. The
 * constructor installs the document and Dispose resets the world.
 */
using System.Numerics;
using Spellstroke.Engine.Core;
using Spellstroke.Engine.Logging;
using Spellstroke.Engine.Random;
using Spellstroke.Game.Battle.Driver;
using Spellstroke.Game.Data.Properties;
using Spellstroke.Game.Data.Tables;
using Spellstroke.Game.Skills;
using Spellstroke.Game.Tests.World;

namespace Spellstroke.Game.Tests.Skills;

public sealed class SkillTests : IDisposable
{
    // Skill 10: prefixed host values, a sub-skill 11 and two spawned skills 12 and 13.
    private const string Document = """
        {"Props":[
           {"code":100,"f1":"A = Host_Atk * 2","f2":"B = Bowl_Power","f3":"C = El_Power","f4":"D = SkillType_Power","f5":"E = lv1 * 10 + lv2 + targetNum"},
           {"code":100,"f1":"Rate = A + 1","f2":"CostMP = 7.9","f3":"CoolTime = 1.5","f4":"SpawnCall = 4"},
           {"code":110,"f1":"A = Host_Atk","f2":"Rate = lv1"},
           {"code":120,"f1":"F = Host_Atk + lv3"},
           {"code":200,"f1":"Bad = 1 +"},
           {"code":300,"f1":"Reflected = lv1 + 100"}],
         "SkillBowl":[{"code":1,"EnforcePropCodeWhenReflectByObstacle":300}],
         "SkillHitEffect":[{"code":1,"f1":"mul = Rate * 2","f2":"Extra = Rate + A"},{"code":2,"f1":"Duration = 3"}],
         "SkillInfo":[
           {"code":10,"bowlCode":1,"propCode":100,"h1":1,"h2":0,"h3":1,"h4":2,"subSkillWhen":1,"subSkillCode":11,"BowlStr":"Fire","ElStr":"Ice"},
           {"code":11,"bowlCode":1,"propCode":110,"h1":1},
           {"code":12,"bowlCode":1,"propCode":120},
           {"code":13,"bowlCode":1},
           {"code":14,"bowlCode":1,"propCode":200,"h1":2},
           {"code":20,"bowlCode":1,"subSkillWhen":2,"subSkillCode":21},
           {"code":21,"bowlCode":1,"subSkillWhen":3,"subSkillCode":20},
           {"code":22,"bowlCode":1,"subSkillWhen":1,"subSkillCode":22}],
         "SubSkillInfo":[{"code":10,"subSkillWhen":2,"subSkillWhenVal":0.5,"subSkillCode":12},{"code":10,"subSkillWhen":3,"subSkillCode":13}],
         "SpawnGroup":[
           {"code":4,"spawnProb":1,"monsterCode":101,"spawnX":1,"spawnY":2,"spawnType":0},
           {"code":4,"spawnProb":1,"monsterCode":102,"spawnX":1,"spawnY":2,"spawnType":1},
           {"code":4,"spawnProb":5,"monsterCode":103,"spawnX":1,"spawnY":2,"spawnType":7},
           {"code":4,"spawnProb":0,"monsterCode":104},
           {"code":5,"spawnProb":1,"monsterCode":105}]}
        """;

    public SkillTests() => TestWorld.Create(o => o.Data(Document));

    public void Dispose() => TestWorld.Reset();

    /// <summary>
    /// The default levels 1, 2 and 3 differ, so a formula that read the wrong one would give a
    /// different number.
    /// </summary>
    private static Skill Make(int code, int lv1 = 1, int lv2 = 2, int lv3 = 3)
    {
        var s = new Skill { skillInfoCode = code, lv1 = lv1, lv2 = lv2, lv3 = lv3 };
        s.Init();
        return s;
    }

    /// <summary>
    /// Each value differs, so a mixed-up prefix shows. FirePower and IcePower match the BowlStr
    /// "Fire" and ElStr "Ice" of skill 10, which is how Bowl_Power and El_Power find them; plain
    /// Power answers SkillType_Power.
    /// </summary>
    private static PropertiesData Host(double atk = 5)
    {
        var host = new PropertiesData();
        host.Set("Atk", atk);
        host.Set("FirePower", 3);
        host.Set("IcePower", 4);
        host.Set("Power", 7);
        return host;
    }

    [Fact]
    public void A_new_skill_is_empty_and_unslotted()
    {
        var s = new Skill();
        Assert.Equal(-1, s.slotIdx);
        Assert.Empty(s.HitFx);
        Assert.Empty(s.HitFxParams);
        Assert.Empty(s.SubSkills);
        Assert.Null(s.subSkill);
    }

    [Fact]
    public void Init_computes_the_bag_with_the_levels_as_parameters()
    {
        var s = Make(10, lv1: 2, lv2: 3);

        // E = lv1 * 10 + lv2 + targetNum = 2 * 10 + 3 + 0.
        Assert.Equal(23, s.properties.Get("E"));
        Assert.Equal(0, s.properties.Get("lv1")); // a parameter, not a stored value
        Assert.Equal(7, s.CostMP);                // truncated
        Assert.Equal(1.5f, s.CoolTime);
        // The bowl names property code 300 for obstacles, whose formula lv1 + 100 gives 102. It
        // names none for mobs, so that bag has no keys.
        Assert.Equal(102, s.reflectOrignPropsByObsctacle.Get("Reflected"));
        Assert.Empty(s.reflectOrignPropsByMob.GetKeys());
    }

    [Fact]
    public void Host_values_arrive_under_their_prefixes_and_only_when_asked()
    {
        var s = Make(10);
        var host = Host();

        s.SetParamFromHost(host);
        // A = 5 * 2, while B, C and D are FirePower, IcePower and Power.
        Assert.Equal((10.0, 3.0, 4.0, 7.0), (s.properties.Get("A"), s.properties.Get("B"), s.properties.Get("C"), s.properties.Get("D")));

        host.Set("Atk", 50);
        Assert.Equal(10, s.properties.Get("A")); // the old value until the next call
        s.SetParamFromHost(host);
        Assert.Equal(100, s.properties.Get("A"));
        // Rate = A + 1 must follow A within the same call, so dependent formulas are recomputed
        // too.
        Assert.Equal(101, s.properties.Get("Rate"));
    }

    [Fact]
    public void Hit_effects_hold_a_snapshot_of_their_parameters_from_the_skill_bag()
    {
        var s = Make(10);
        s.SetParamFromHost(Host());

        // h2 is 0 and leaves no gap in the list, so an index in HitFx is not the number of the h
        // field.
        Assert.Equal([1, 1, 2], s.HitFx.Select(h => h.code));   // h1, h3 (the same effect twice), h4
        Assert.Equal(s.HitFx.Count, s.HitFxParams.Count);
        // A snapshot holds only the names the effect's formulas read, here Rate and A, and not the
        // results mul and Extra. With Atk 5, A is 10 and Rate is 11.
        Assert.Equal(new Dictionary<string, double> { ["Rate"] = 11, ["A"] = 10 }, s.HitFxParams[0]);
        // Two entries of the same effect still need separate dictionaries, because a snapshot can
        // be written to after it is handed out.
        Assert.NotSame(s.HitFxParams[0], s.HitFxParams[1]);
        // Effect 2 is "Duration = 3", which reads no name, so there is nothing to capture.
        Assert.Empty(s.HitFxParams[2]);

        Assert.Empty(Make(13).HitFx); // no hit-effect codes
    }

    [Fact]
    public void A_refresh_keeps_a_snapshot_only_while_it_would_come_out_the_same()
    {
        var s = Make(10);
        var host = Host();
        s.SetParamFromHost(host);
        var first = s.HitFxParams[0];

        s.SetParamFromHost(host);
        // Reusing the instance is allowed only because its contents would be equal.
        Assert.Same(first, s.HitFxParams[0]); // nothing changed: the snapshot stands

        host.Set("Atk", 50);
        s.SetParamFromHost(host);
        // A changed value calls for a new dictionary. Overwriting the old one would alter what an
        // earlier reader still holds, which the next check rules out.
        Assert.NotSame(first, s.HitFxParams[0]);
        Assert.Equal(new Dictionary<string, double> { ["Rate"] = 11, ["A"] = 10 }, first); // one read before keeps its values
        // Keys follow the order in which the formulas first mention them: Rate, then A.
        Assert.Equal(["Rate", "A"], s.HitFxParams[0].Keys);
        Assert.Equal([101.0, 100.0], s.HitFxParams[0].Values);

        // The added key makes this snapshot differ from a fresh one although no skill value
        // changed, so the next refresh replaces it and MaxHP disappears.
        s.HitFxParams[1]["MaxHP"] = 9; // a heal writes into the snapshot it was given
        s.SetParamFromHost(host);
        Assert.Equal(new Dictionary<string, double> { ["Rate"] = 101, ["A"] = 100 }, s.HitFxParams[1]);
        Assert.NotSame(s.HitFxParams[0], s.HitFxParams[1]);
    }

    [Fact]
    public void Sub_skills_are_built_with_the_owners_levels()
    {
        var s = Make(10, lv1: 4, lv2: 5, lv3: 6);

        Assert.NotNull(s.subSkill);
        // The record's own sub-skill gets slot 0, while those from the SubSkillInfo table keep -1,
        // as checked below.
        Assert.Equal((11, 0, 4, 5, 6), (s.subSkill!.skillInfoCode, s.subSkill.slotIdx, s.subSkill.lv1, s.subSkill.lv2, s.subSkill.lv3));
        Assert.Equal(4, s.subSkill.properties.Get("Rate"));
        Assert.Equal([12, 13], s.SubSkills.Select(x => x.skill.skillInfoCode));
        // The rows hold 2 and 3 for subSkillWhen, which read back as Delay and Interval.
        Assert.Equal([SkillInfo.SubSkillWhen.Delay, SkillInfo.SubSkillWhen.Interval], s.SubSkills.Select(x => x.info.subSkillWhen));
        Assert.All(s.SubSkills, x => Assert.Equal(-1, x.skill.slotIdx));

        s.Init(); // again: rebuilt, not appended
        Assert.Equal(2, s.SubSkills.Count);
    }

    [Fact]
    public void Sub_skills_see_the_caster_before_the_owner()
    {
        var s = Make(10);
        var order = new List<string>();
        // Subscribing after Init means only the refresh below is recorded. Each skill is watched
        // through a formula that reads Host_Atk, so each one reports when the caster's value
        // reaches it.
        s.properties.notifier.Subscribe<double>("A", _ => order.Add("owner"));
        s.subSkill!.properties.notifier.Subscribe<double>("A", _ => order.Add("sub-skill"));
        s.SubSkills[0].skill.properties.notifier.Subscribe<double>("F", _ => order.Add("spawned"));

        s.SetParamFromHost(Host());

        // Distinct keeps first appearances only, so a bag that notifies more than once does not
        // upset the order.
        Assert.Equal(["sub-skill", "spawned", "owner"], order.Distinct());
        // Atk 5 plus the owner's lv3 of 3.
        Assert.Equal(8, s.SubSkills[0].skill.properties.Get("F")); // Host_Atk + lv3
    }

    [Fact]
    public void Level_updates_reach_the_whole_tree()
    {
        var s = Make(10);
        s.lv1 = 7;
        s.targetNum = 4;

        // Setting lv1 and targetNum on the owner changes no bag by itself; this call recomputes
        // the owner and copies the fields down to both kinds of sub-skill.
        s.SkillLvUpdate();

        Assert.Equal(70 + 2 + 4, s.properties.Get("E"));
        Assert.Equal(7, s.subSkill!.lv1);
        Assert.Equal(4, s.SubSkills[1].skill.targetNum);
        Assert.Equal(7, s.subSkill.properties.Get("Rate"));

        // The first argument is the number of the level and the second its new value, so this sets
        // lv2 to 9 before recomputing: 70 + 9 + 4 = 83.
        s.SkillLvUpdate(2, 9);
        Assert.Equal((9, 9), (s.lv2, s.subSkill.lv2));
        Assert.Equal(70 + 9 + 4, s.properties.Get("E"));

        // Only 1 to 3 have fields. Another number leaves those alone and lands in the parameter
        // container under "lv" plus the number.
        s.SkillLvUpdate(4, 1); // a parameter "lv4", no field
        Assert.Equal((7, 9, 3), (s.lv1, s.lv2, s.lv3));
        Assert.Equal(1, s.properties.paramContainer[1]["lv4"]);
    }

    [Fact]
    public void Drag_parameters_reach_the_whole_tree()
    {
        var s = Make(10);
        s.SkillDragParam(new Vector2(1, 2), new Vector2(3, 4), 0.5f);

        // Checks the owner, its own sub-skill and one from the table, so both ways down the tree
        // are covered.
        foreach (var skill in new[] { s, s.subSkill!, s.SubSkills[0].skill })
        {
            var p = skill.properties.paramContainer[1];
            Assert.Equal((1.0, 2.0, 3.0, 4.0, 0.5), (p["DragStartX"], p["DragStartY"], p["DragEndX"], p["DragEndY"], p["DragTime"]));
        }
    }

    /// <summary>
    /// Two shapes of cycle: through another skill, and a skill that names itself. The message must
    /// carry the whole path so the faulty rows can be found.
    /// </summary>
    [Theory]
    [InlineData(20, "SkillInfo 20", "20 → 21 → 20")]
    [InlineData(22, "SkillInfo 22", "22 → 22")]
    public void Cyclic_sub_skills_stop_the_set_up_naming_the_skill(int code, string names, string path)
    {
        // Not built with Make, because Init itself has to be the call that throws.
        var s = new Skill { skillInfoCode = code };

        var ex = Assert.Throws<SkillSetupException>(s.Init);

        Assert.Contains(names, ex.Message);
        Assert.Contains(path, ex.Message);
        // An unrelated skill must still set up; a guard left marked by the exception would make
        // later set-ups fail.
        Make(10); // the guard is released after the failure
    }

    [Fact]
    public void A_formula_error_in_the_bag_is_logged_and_the_skill_stays_usable()
    {
        using var sink = new MemoryLogSink();
        var s = Make(14);

        // The text is compared whole, including its double spaces, so a change to the log wording
        // must be made here as well.
        Assert.Contains("SkillInfo  에러 propCode  200", sink.Errors);
        // Effect 2 is still attached, so the failed formula of property 200 does not cut the
        // set-up short.
        Assert.Single(s.HitFx);
    }

    [Fact]
    public void Missing_records_are_logged_not_thrown()
    {
        using var sink = new MemoryLogSink();
        var s = Make(999);

        Assert.Null(s.SkillInfo);
        Assert.Empty(s.HitFx);
        Assert.Contains(sink.Errors, e => e.Contains("Skill 999"));
    }

    [Fact]
    public void Activation_ids_count_from_one_after_a_reset()
    {
        // These calls move the counter on first, so the 1 below can only come from the reset.
        Skill.NewSkillActiveId();
        Skill.NewSkillActiveId();
        Skill.ResetSkillId();
        Assert.Equal(1, Skill.NewSkillActiveId());
        Assert.Equal(2, Skill.NewSkillActiveId());
    }

    [Fact]
    public void Spawn_call_summons_its_group_where_the_rows_say()
    {
        var summoned = new List<(Vector2 Pos, int Mob)>();
        // Records in call order, so the comparison below also fixes the order of the rows.
        BattleReach.SummonMob = (pos, mob) => summoned.Add((pos, mob));
        // A fixed seed makes the draws repeatable, so the row with probability 0 stays out on
        // every run.
        GameRandom.Seed(2);
        var s = Make(10);

        s.CheckSummonMob(new Vector3(10, 20, 0));

        // From (10, 20), type 0 uses the row's position as it is, type 1 adds it to the given
        // point, giving (11, 22), and type 7 uses the point alone. Group 5 is not the one
        // SpawnCall names.
        Assert.Equal([(new Vector2(1, 2), 101), (new Vector2(11, 22), 102), (new Vector2(10, 20), 103)], summoned);
        summoned.Clear();
        Make(11).CheckSummonMob(Vector3.Zero); // no "SpawnCall"
        Assert.Empty(summoned);
    }

    [Fact]
    public void A_spawn_chance_of_zero_summons_only_on_a_draw_of_exactly_zero()
    {
        var summoned = new List<int>();
        BattleReach.SummonMob = (_, mob) => summoned.Add(mob);
        var s = Make(10);

        // With every draw at zero, a chance of 0 still passes, so the comparison includes
        // equality. The other rows of the group are summoned too, hence Contains and not an exact
        // list.
        GameRandom.Use(new ZeroRandom());
        s.CheckSummonMob(Vector3.Zero);

        Assert.Contains(104, summoned);
    }

    [Fact]
    public void Casts_go_to_the_spawner_or_are_logged_without_one()
    {
        BattleReach.SummonMissile = null; // no spawner
        var s = Make(10);
        Component caster = new GameObject("caster").Transform;
        using (var sink = new MemoryLogSink())
        {
            // This overload has no input position; without a spawner the cast is only logged,
            // naming the skill, and does not throw.
            s.SkillActivate(caster, 3, Vector3.One, Quaternion.Identity, null);
            Assert.Contains(sink.Lines, l => l.Message.Contains("Skill 10") && l.Message.Contains("no projectile spawner"));
        }

        MissileRequest? got = null;
        BattleReach.SummonMissile = r => got = r;
        var path = new List<Vector3> { Vector3.Zero, Vector3.UnitY };
        s.SkillActivate(caster, 4, Vector3.One, new Vector3(2, 3, 0), Quaternion.Identity, path);

        Assert.NotNull(got);
        // The request carries the very skill and path objects the caller passed, so later changes
        // to them are visible to the spawner.
        Assert.Same(s, got!.Skill);
        Assert.Equal(4, got.SkillActiveId);
        Assert.Equal(new Vector3(2, 3, 0), got.InputPos);
        Assert.Same(path, got.Path);
    }

    [Fact]
    public void An_installed_spawner_takes_casts_directly_until_summon_missile_is_replaced()
    {
        var s = Make(10);
        Component caster = new GameObject("caster").Transform;
        var requests = new List<MissileRequest>();
        var direct = new List<(Component, Skill, int, Vector3, Vector3?, Quaternion, List<Vector3>?)>();
        // Installs two ways in: one taking a request object and one taking the loose values. As
        // long as both stand, casts use the second and the first stays unused.
        BattleReach.InstallMissileSpawner(requests.Add, (c, sk, id, pos, input, rot, path) => direct.Add((c, sk, id, pos, input, rot, path)));
        var path = new List<Vector3> { Vector3.UnitX };
        var rot = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.5f);

        s.SkillActivate(caster, 1, Vector3.One, rot, path);
        s.SkillActivate(caster, 2, Vector3.One, new Vector3(2, 3, 0), Quaternion.Identity, null);
        Assert.Empty(requests);
        // The overload without an input position must pass null, not a zero vector, so the spawner
        // can tell the two casts apart.
        Assert.Equal(new (Component, Skill, int, Vector3, Vector3?, Quaternion, List<Vector3>?)[]
        {
            (caster, s, 1, Vector3.One, null, rot, path),
            (caster, s, 2, Vector3.One, new Vector3(2, 3, 0), Quaternion.Identity, null),
        }, direct);

        MissileRequest? got = null;
        // Assigning the request delegate also retires the direct one, so the count of direct casts
        // stays at 2 from here on.
        BattleReach.SummonMissile = r => got = r;
        s.SkillActivate(caster, 3, Vector3.One, rot, null);
        Assert.Equal(new MissileRequest(caster, s, 3, Vector3.One, null, rot, null), got);
        Assert.Equal(2, direct.Count);

        // Clearing the delegate must not bring the direct spawner back; the cast is logged as
        // having none.
        BattleReach.SummonMissile = null;
        using var sink = new MemoryLogSink();
        s.SkillActivate(caster, 4, Vector3.One, rot, null);
        Assert.Equal(2, direct.Count);
        Assert.Contains(sink.Lines, l => l.Message.Contains("no projectile spawner"));
    }
}
