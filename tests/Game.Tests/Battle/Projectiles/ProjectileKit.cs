/*
 * Sets up a small, repeatable battle in which skills can be cast and their missiles examined frame
 * by frame. The constructor loads the document, fixes the field and places a disabled hero. A test
 * then gets a skill from Make, edits its property bag or its bowl row, and fires it with Cast,
 * which hands the hero's transform and props to the spawner. Step runs the frames, and One or Live
 * picks the flying missiles out of the object pool. Make is static and passes only a code, so the
 * kit must be built first for its tables to be there.
 */
using System.Numerics;
using Spellstroke.Content;
using Spellstroke.Engine;
using Spellstroke.Game.Battle;
using Spellstroke.Game.Data;
using Spellstroke.Game.Skills;

namespace Spellstroke.Game.Tests.Battle.Projectiles;

/// <summary>
/// The bare battle scene with the skills' content: the field's walls at the camera's edges, a hero at
/// (0, -5), and skills made from the small document below. Bowl rows are changed in place by the tests.
/// </summary>
internal sealed class ProjectileKit
{
    // hit effects: 1 attack, 2 buff, 3 heal, 4 cleanse, 5 attack with life steal
    // bowls: 1 straight missile up, 2 beam, 3 path strip, 4 sub-skill missile; skills 10.. use them
    public const string Document = """
        {"UnitVisual":[{"code":1,"matCode":1,"unitPrefix":"hero","visualSize":1.25}],
         "MatInfo":[{"code":1,"path":"Units/hero"}],
         "UserUnItInfo":[{"code":1,"visualCode":1,"propCode":1001}],
         "Props":[
           {"code":1,"f1":"TxtDuration = 1"},
           {"code":1001,"f1":"MaxHP = 100","f2":"MaxMP = 50","f3":"Atk = 10","f4":"Def = 1"},
           {"code":600,"f1":"Dam = 1"},
           {"code":601,"f1":"LifeTime = 2","f2":"BeamLength = 6"},
           {"code":602,"f1":"ColliderSize = 0.3","f2":"PathOn = 1"}],
         "SkillHitEffect":[
           {"code":1,"effectType":1,"f1":"mul = 2","f2":"ExtraAtk = 5"},
           {"code":2,"effectType":0,"f1":"Duration = 1","f2":"Slow = 1"},
           {"code":3,"effectType":2,"f1":"HP = 7"},
           {"code":4,"effectType":3,"f1":"Count = 1"},
           {"code":5,"effectType":1,"f1":"mul = 1","f2":"BloodSuckingRate = 0.5"}],
         "BowlVisualPrefeb":[
           {"bowlType":2,"code":1,"prefebPath":"Prefebs/Bowl/fireball","sizeRate":1},
           {"bowlType":3,"code":2,"prefebPath":"Prefebs/Bowl/beam_fire","sizeRate":1}],
         "SkillBowl":[
           {"code":1,"visualCode":1,"moveType":0,"targetType":2,"ttVal2":10,"moveSpeed":4,"lifeTime":10,"colliderSize":0.2,"hitCount":1,"colTarget":1},
           {"code":2,"visualCode":2,"moveType":0,"targetType":2,"ttVal2":5,"isBeam":true,"lifeTime":10,"colliderSize":1,"beamWidth":0.4,"hitCount":1,"colTarget":1},
           {"code":3,"visualCode":1,"summonPosType":3,"moveType":3,"targetType":0,"moveSpeed":2,"lifeTime":10,"colliderSize":0.2,"hitCount":-1,"colTarget":1},
           {"code":4,"visualCode":1,"moveType":0,"targetType":2,"ttVal2":10,"moveSpeed":1,"lifeTime":10,"colliderSize":0.2,"hitCount":1,"colTarget":1}],
         "SkillInfo":[
           {"code":10,"bowlCode":1,"propCode":600,"h1":1},
           {"code":11,"bowlCode":1,"propCode":600,"h1":1,"h2":2},
           {"code":12,"bowlCode":2,"propCode":601,"h1":1},
           {"code":13,"bowlCode":3,"propCode":602,"h1":1},
           {"code":14,"bowlCode":1,"propCode":600,"h1":5},
           {"code":15,"bowlCode":1,"propCode":600,"h1":4,"h2":3},
           {"code":16,"bowlCode":1,"propCode":600,"h1":1,"subSkillWhen":1,"subSkillCode":30},
           {"code":17,"bowlCode":1,"propCode":600,"h1":1,"subSkillWhen":2,"subSkillWhenVal":0.5,"subSkillCode":30},
           {"code":18,"bowlCode":1,"propCode":600,"h1":1,"subSkillWhen":3,"subSkillWhenVal":0.5,"subSkillCode":30},
           {"code":19,"bowlCode":1,"propCode":600,"h1":1},
           {"code":30,"bowlCode":4,"propCode":600,"h1":1}],
         "SubSkillInfo":[
           {"code":19,"subSkillWhen":2,"subSkillWhenVal":0.5,"subSkillCode":30},
           {"code":19,"subSkillWhen":3,"subSkillWhenVal":0.5,"subSkillCode":30}],
         "Tile":[{"code":1,"whenCollideSkill":2}],
         "TileObj":[{"code":1,"width":1,"height":1,"posX":0,"posY":2}]}
        """;

    public readonly BattleKit Kit;
    public readonly HeroUnit Hero;

    /// <summary>
    /// Order matters: the store and the hero both come from Kit, so it is built first. The
    /// rectangle is given by corner and size, so it spans x from -3.6 to 3.6 and y from -6.4 to
    /// 6.4, and the battle area is set equal to it. The hero is disabled and takes part as a caster
    /// through its transform and props.
    /// </summary>
    public ProjectileKit(int seed = 1)
    {
        Kit = new BattleKit(Document, seed: seed);
        SkillContent.Register();
        Kit.Store.boundRect = new Rect(-3.6f, -6.4f, 7.2f, 12.8f);
        Kit.Store.battleRect = Kit.Store.boundRect;
        Hero = Kit.Hero();
        Hero.Enabled = false;
        Hero.Transform.Position = new Vector3(0f, -5f, 0f);
        Hero.props.Set("Def", 1);
    }

    public ObjStore Store => Kit.Store;

    /// <summary>
    /// All three levels are 1, and Init runs before the skill is handed out, so callers can go
    /// straight to its properties and to Bowl.
    /// </summary>
    public static Skill Make(int code)
    {
        var s = new Skill { skillInfoCode = code, lv1 = 1, lv2 = 1, lv3 = 1 };
        s.Init();
        return s;
    }

    /// <summary>
    /// Hands out the table row itself, not settings private to one skill. Skills 10, 11 and 14 to
    /// 19 all name bowl 1, so an edit made for one of them counts for the others too. It needs a
    /// skill whose SkillInfo and bowl were found.
    /// </summary>
    public static SkillBowl Bowl(Skill s) => s.SkillInfo!.SkillBowl!;

    /// <summary>A mob at a point with some "HP" (bare: no AI, no look).</summary>
    public MobUnit Mob(float x, float y, double hp = 100)
    {
        // "HP" and "MaxHP" get the same value, so the mob starts at full health, and "Def" is 1
        // like the hero's, which keeps expected damage the same for either side.
        var m = Kit.Mob(x, y);
        m.props.Set("HP", hp);
        m.props.Set("MaxHP", hp);
        m.props.Set("Def", 1);
        return m;
    }

    /// <summary>The plain spawn from a point (the hero casts).</summary>
    public void Cast(Skill s, Vector3 from, int id = 1, List<Vector3>? path = null, PropertiesData? extra = null) =>
        Projectile.SummonMissile(Hero.Transform, Hero.props, from, Quaternion.Identity, s, id, extra, path);

    /// <summary>The one live projectile (fails unless exactly one flies).</summary>
    public Projectile One()
    {
        // The list is taken once, so the count that is checked and the projectile that is returned
        // belong to the same moment.
        var live = Live();
        Assert.Single(live);
        return live[0];
    }

    /// <summary>Every flying projectile of both templates.</summary>
    public List<Projectile> Live()
    {
        // A template has no pool entry until something was taken from it, hence TryGetValue. The
        // pool also keeps finished missiles for reuse, so an object counts only if it is active
        // and its Projectile is flying. The list is new on each call, so a caller may destroy
        // missiles while walking through it.
        var list = new List<Projectile>();
        foreach (var path in new[] { TemplatePaths.Missile, TemplatePaths.MissileRB })
            if (Kit.Pool.pool.TryGetValue(path, out var data))
                foreach (var e in data.list)
                    if (e.obj.ActiveSelf && e.obj.GetComponent<Projectile>() is { IsFlying: true } p) list.Add(p);
        return list;
    }

    public void Step(int frames = 1) => Kit.Step(frames);
}
