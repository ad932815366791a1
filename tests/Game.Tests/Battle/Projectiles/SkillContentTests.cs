/*
 * Checks the shipped tables against the registered skill content, so that a new row without a
 * matching template or with a clashing collision code is caught. One test instantiates the
 * template of each bowl visual and the missile templates to look at their components. The other
 * makes all the skills of both skill tables and compares the collision codes of those that can
 * fly. Both read the shipped document, so they cover new rows with no change here.
 */
using Spellstroke.Engine.Core;
using Spellstroke.Engine.Physics;
using Spellstroke.Engine.Rendering;
using Spellstroke.Engine.Scenes;
using Spellstroke.Engine.UI;
using Spellstroke.Game.Data.Services;
using Spellstroke.Game.Data.Tables;
using Spellstroke.Game.Skills;
using Spellstroke.Game.Tests.World;

namespace Spellstroke.Game.Tests.Battle.Projectiles;

public sealed class SkillContentTests : IDisposable
{
    public void Dispose() => TestWorld.Reset();

    [Fact]
    public void Every_bowl_visual_of_the_shipped_document_is_a_template_with_a_picture()
    {
        var data = TestWorld.Create(o => o.ShippedData().Skills()).Data;
        foreach (var v in data.BowlVisualPrefeb)
        {
            // An unregistered path gives null, which is reported with its name before any
            // component is read.
            var o = Templates.Instantiate(v.prefebPath);
            Assert.True(o != null, $"{v.prefebPath} is not registered");
            // Inactive children are searched too, and either a sprite or a line texture counts as
            // a picture.
            bool picture = o!.GetComponentInChildren<SpriteRenderer>(true)?.Sprite != null
                           || o.GetComponentInChildren<LineRenderer>(true)?.Texture != null;
            Assert.True(picture, $"{v.prefebPath} shows nothing");
            if (v.bowlType == Spellstroke.Game.Data.Tables.SkillBowl.BowlType.Beam) Assert.NotNull(o.GetComponent<BeamMaterialAni>());
        }
        foreach (var path in new[] { TemplatePaths.Missile, TemplatePaths.MissileRB })
        {
            var o = Templates.Instantiate(path)!;
            Assert.NotNull(o.GetComponent<Projectile>());
            Assert.True(o.GetComponent<CircleCollider2D>()!.IsTrigger);
            Assert.Equal(RigidbodyType2D.Kinematic, o.GetComponent<Rigidbody2D>()!.BodyType);
        }
        // The label is looked up on the first child, so the order of the template's children
        // matters.
        Assert.NotNull(Templates.Instantiate(TemplatePaths.HitCnt)!.Transform.GetChild(0).GameObject.GetComponent<Label>());
    }

    [Fact]
    public void Shipped_missiles_of_the_two_sides_pass_each_other()
    {
        // both templates are kinematic triggers, so any two flying projectiles can touch: only the codes keep
        // the hero's missiles and the mobs' apart
        var data = TestWorld.Create(o => o.ShippedData().Skills()).Data;
        var flying = new List<(string Name, string Tag, double Code)>();
        // Leaves out skills that cannot meet a missile in flight: those with no bowl, those aimed
        // at their own host and those with collision disabled.
        void Add(Skill s, string table)
        {
            var bowl = s.SkillInfo?.SkillBowl;
            if (bowl == null || s.SkillInfo!.bowlCode == 0 || bowl.targetType == SkillBowl.TargetType.Host) return;
            if (s.properties.Get("CollisionDisable") > 0) return;
            flying.Add(($"{table} {s.skillInfoCode}", Projectile.ColTargetToTag(bowl.colTarget), s.properties.Get("CollideAmongSkillCode")));
        }
        foreach (var row in data.SkillInfo) Add(TestParts.MakeSkill(row.code), "SkillInfo");
        foreach (var row in data.BasicSkillInfo)
        {
            var s = new BasicSkill { skillInfoCode = row.code, lv1 = 1, lv2 = 1, lv3 = 1 };
            s.Init();
            Add(s, "BasicSkillInfo");
        }
        // Both sides must be present, or the empty result below would prove nothing.
        Assert.Contains(flying, f => f.Tag == Projectile.MobAttackTag);
        Assert.Contains(flying, f => f.Tag == Projectile.UserAttackTag);

        // The ordinal comparison takes each pair of different tags once and skips pairs with the
        // same tag: "MobAttack" sorts before "User'sAttack", so that pair is tested in this order
        // only.
        var meeting = from a in flying
                      from b in flying
                      where string.CompareOrdinal(a.Tag, b.Tag) < 0 && Projectile.CollideCodesMeet(a.Code, b.Code)
                      select $"{a.Name} ({a.Tag}) and {b.Name} ({b.Tag})";
        Assert.Empty(meeting);
    }
}
