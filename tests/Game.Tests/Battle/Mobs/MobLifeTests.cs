/*
 * Checks a mob's life from summon to reuse: set-up from its data row, spawn pose, HP bar, skills,
 * death with its drops and effects, and the next life of the same pooled object. Most deaths are
 * caused by setting HP to zero or less and running a frame, since the mob's update is what notices
 * it; others call die() directly. About two seconds after a death the object is back in the pool,
 * and the next summon returns the same instance. Tests on reuse rely on that and first assert that
 * both references are the same. Floor and difficulty live in PlayData and must be set before the
 * summon that reads them.
 */
using System.Numerics;
using Spellstroke.Content;
using Spellstroke.Content.Mobs;
using Spellstroke.Engine.Animations;
using Spellstroke.Engine.Core;
using Spellstroke.Engine.Logging;
using Spellstroke.Engine.Primitives;
using Spellstroke.Game.Battle.Driver;
using Spellstroke.Game.Battle.Field;
using Spellstroke.Game.Battle.Units;
using Spellstroke.Game.Data.Player;
using Spellstroke.Game.Data.Tables;
using Spellstroke.Game.Skills;
using Spellstroke.Game.Tests.World;
using static Spellstroke.Game.Data.Tables.SkillHitEffect;

namespace Spellstroke.Game.Tests.Battle.Mobs;

public class MobLifeTests
{
    /// <summary>
    /// A positive size is used as the radius and puts the mob on the ground layer. Zero and
    /// negative sizes pick two different air layers, and both fall back to a radius of 0.25 and
    /// draw one step higher.
    /// </summary>
    [Theory]
    [InlineData(0.4f, "Mob", 0.4f, 5)]
    [InlineData(0f, "AirMob", 0.25f, 6)]
    [InlineData(-1f, "AirMob2", 0.25f, 6)]
    public void The_set_up_takes_layer_radius_and_order_from_the_collider_size(float size, string layer, float radius, int order)
    {
        // The row is edited while the world is built, because the summon takes layer, radius and
        // order from it.
        var k = TestWorld.Create(o => o.MobField(d => d.MobInfo.First(m => m.code == TestDocuments.MobRows.Still).colliderSize = size));
        var mob = k.Summon(TestDocuments.MobRows.Still);
        Assert.Equal(layer, mob.GameObject.LayerName);
        Assert.Equal(radius, mob.Radius);
        Assert.Equal(order, mob.visual!.spRender!.SortingOrder);
        Assert.Equal(TestDocuments.MobRows.MobMaxHP, mob.props.Get("HP"));
        Assert.Equal(0.02f, mob.MobPosition.Z, 5);
    }

    /// <summary>
    /// MaxHP is worked out at the summon as 100 × floor 3 × difficulty 1.5 = 450, and HP starts
    /// full at that value. Def stays at 1 whatever the floor.
    /// </summary>
    [Fact]
    public void The_bag_follows_the_floor_and_the_difficulty()
    {
        var k = TestWorld.Create(o => o.MobField());
        PlayData.Instance.StageLevel = 3;
        PlayData.Instance.diffLevel = 1.5f;
        var mob = k.Summon(TestDocuments.MobRows.Still);
        Assert.Equal(450, mob.props.Get("MaxHP"));
        Assert.Equal(450, mob.props.Get("HP"));
        Assert.Equal(1, mob.props.Get("Def"));
    }

    [Fact]
    public void A_missing_row_is_logged_and_the_mob_does_nothing()
    {
        using var sink = new Spellstroke.Engine.Logging.MemoryLogSink();
        var k = TestWorld.Create(o => o.MobField());
        // the driver refuses such a summon; a mob set up with the code by itself stays inert
        Assert.Null(k.Battle.SummonMob(Vector2.Zero, 4242));
        var mob = k.Spawn<MobUnit>("Prefebs/MobUnit");
        mob.Init(4242, Vector2.Zero);
        Assert.Equal(["몹4242가 없음", "몹4242가 없음"], sink.Errors);
        // A mob whose set-up failed must not be taken for one whose HP has run out, so several
        // frames pass without a death or a message.
        k.Step(5);
        Assert.False(mob.NowDie);
        Assert.Empty(k.Deaths);
    }

    [Fact]
    public void Death_happens_once_with_one_message_its_effects_and_its_drops()
    {
        var k = TestWorld.Create(o => o.MobField());
        var hero = k.AddHero();
        hero.props.Set("GoldGotRate", 1.5);
        var mob = k.Summon(TestDocuments.MobRows.Spawner, 1, 1);
        TestParts.EndSpawn(mob);
        // A rate of 1.01 lies above a roll between 0 and 1, so all four drops are certain.
        foreach (var key in new[] { "GoldRate", "HeartRate", "ScrollRate", "ItemRate" }) mob.props.Set(key, 1.01);
        int earned = PlayData.Instance.EarnedGold;

        // The frame kills the mob through its empty HP; the direct die() after it must then change
        // nothing, which the single death message proves.
        mob.props.Set("HP", 0);
        k.Step();
        mob.die();
        Assert.True(mob.NowDie);
        var death = Assert.Single(k.Deaths);
        Assert.Same(mob, death.mob);
        Assert.DoesNotContain(mob, k.Battle.mobs);
        Assert.Equal(CharVisual.Action.Die, mob.visual!.CurrentAction);
        Assert.False(mob.Collider!.Enabled);

        // The two effects have their own delays: after 0.15 s only the first is out, and by 0.35 s
        // the second has followed.
        k.RunSeconds(0.15f);
        Assert.Single(k.Active("Prefebs/Fx/die_puff"));
        Assert.Empty(k.Active("Prefebs/Fx/explosion"));
        k.RunSeconds(0.2f);
        Assert.Single(k.Active("Prefebs/Fx/explosion"));

        k.RunSeconds(1f);
        Assert.False(mob.GameObject.ActiveSelf);
        Assert.Single(k.Deaths);
        // Gold is the mob's 10 times the hero's GoldGotRate of 1.5. It is credited without the
        // coin being collected.
        Assert.Equal(earned + 15, PlayData.Instance.EarnedGold);
        var drops = k.Battle.itemObjOnField.Select(o => o.GetComponent<CoinAni>()!).ToList();
        Assert.Equal([CoinAni.Type.Gold, CoinAni.Type.Portion, CoinAni.Type.Scroll, CoinAni.Type.Equipment], drops.Select(d => d.type));
        Assert.Equal(15, drops[0].val);
        // A scroll drop carries an equipment code in val, so its type is looked up in the
        // Equipment table.
        Assert.Equal(Equipment.EquipType.Scroll, k.Data.Equipment.First(e => e.code == drops[2].val).type);
        Assert.NotNull(drops[2].attachedLabel);
        Assert.NotNull(drops[3].attachedLabel);
    }

    [Fact]
    public void An_ordinary_mob_drops_only_what_its_rates_roll()
    {
        var k = TestWorld.Create(o => o.MobField());
        var mob = k.Dummy(hp: 10);
        foreach (var key in new[] { "GoldRate", "HeartRate", "ScrollRate", "ItemRate" }) mob.props.Set(key, 0);
        mob.props.Set("HP", 0);
        k.RunSeconds(2f);
        Assert.Single(k.Deaths);
        Assert.Empty(k.Battle.itemObjOnField);
    }

    /// <summary>
    /// BOX_CODE replaces the ordinary drops: the rates below would make four drops certain, yet
    /// only the box's reward appears. Gold and essence are credited on death, essence as gotExp,
    /// while gems wait for the pickup.
    /// </summary>
    [Theory]
    [InlineData(TestDocuments.MobRows.GemBox, CoinAni.Type.Gem, TestDocuments.MobRows.GemBoxValue, 0, 0)]
    [InlineData(TestDocuments.MobRows.GoldBox, CoinAni.Type.Gold, TestDocuments.MobRows.GoldBoxValue, TestDocuments.MobRows.GoldBoxValue, 0)]
    [InlineData(TestDocuments.MobRows.EssenceBox, CoinAni.Type.Essence, TestDocuments.MobRows.EssenceBoxValue, 0, TestDocuments.MobRows.EssenceBoxValue)]
    public void A_treasure_box_drops_exactly_its_reward_and_hides_at_once(int box, CoinAni.Type type, int value, int gold, int exp)
    {
        var k = TestWorld.Create(o => o.MobField());
        var mob = k.Dummy(hp: 10);
        mob.props.Set("BOX_CODE", box);
        foreach (var key in new[] { "GoldRate", "HeartRate", "ScrollRate", "ItemRate" }) mob.props.Set(key, 1.01);
        int gems = UserData.Instance.Gem, earned = PlayData.Instance.EarnedGold, gotExp = PlayData.Instance.gotExp;

        mob.props.Set("HP", 0);
        k.Step();
        // A box skips the death pose, so its look is already hidden after the frame in which it
        // dies.
        Assert.False(mob.visual!.GameObject.ActiveSelf);
        k.RunSeconds(1f);

        var drop = Assert.Single(k.Battle.itemObjOnField).GetComponent<CoinAni>()!;
        Assert.Equal(type, drop.type);
        Assert.Equal(value, drop.val);
        // gems are credited when the pickup is collected, not at the death
        Assert.Equal(gems, UserData.Instance.Gem);
        Assert.Equal(earned + gold, PlayData.Instance.EarnedGold);
        Assert.Equal(gotExp + exp, PlayData.Instance.gotExp);
    }

    /// <summary>
    /// The gem count is read before the death, so a credit at the death on top of the one at
    /// collection would show as twice the box's value.
    /// </summary>
    [Fact]
    public void A_gem_box_credits_its_gems_once_when_collected()
    {
        var k = TestWorld.Create(o => o.MobField());
        k.AddHero();
        var mob = k.Dummy(hp: 10);
        mob.props.Set("BOX_CODE", TestDocuments.MobRows.GemBox);
        int gems = UserData.Instance.Gem;
        mob.props.Set("HP", 0);
        k.RunSeconds(1.5f);
        var drop = Assert.Single(k.Battle.itemObjOnField);

        // MoveCoin is a coroutine and does nothing until something runs it; the store hosts it
        // here, and the frames below carry it to the end.
        k.Store.StartCoroutine(k.Battle.MoveCoin(drop, 0f, null));
        k.RunSeconds(3f);
        Assert.Equal(gems + TestDocuments.MobRows.GemBoxValue, UserData.Instance.Gem);
    }

    [Fact]
    public void The_death_skill_is_cast_once_from_the_mob()
    {
        var k = TestWorld.Create(o => o.MobField());
        var casts = new List<MissileRequest>();
        // The static hook is replaced so that the cast is recorded as a request and no missile is
        // made.
        BattleReach.SummonMissile = casts.Add;
        var mob = k.Summon(TestDocuments.MobRows.DeathCaster, 1, 2);
        Assert.NotNull(mob.dieSkill);
        mob.die();
        mob.die();
        var cast = Assert.Single(casts);
        Assert.Same(mob, cast.Caster);
        Assert.Same(mob.dieSkill, cast.Skill);
        Assert.Equal(mob.Transform.Position, cast.HostPos);
    }

    /// <summary>
    /// A buff that runs out would heal 50 and show its end effect; one cut off by death must do
    /// neither. HP therefore stays at -5 rather than rising to 45, while Atk still drops from 8
    /// back to 5.
    /// </summary>
    [Fact]
    public void Death_ends_buffs_without_end_effects_or_heals()
    {
        var k = TestWorld.Create(o => o.MobField());
        var mob = k.Dummy(hp: 100);
        var h = TestParts.Fx(70, EffectType.Buff, "Duration = 5", "AfterHeal = 50", "Atk = 3");
        h.endFx = "Prefebs/Fx/hit_heal";
        h.buffPrefeb = "Prefebs/Fx/Buff/buff_heal";
        TestParts.Hit(mob, h, TestParts.Caster());
        Assert.Equal(8, mob.props.Get("Atk"));

        mob.props.Set("HP", -5);
        k.Step();
        Assert.True(mob.NowDie);
        Assert.Empty(mob.BuffState);
        Assert.Equal(-5, mob.props.Get("HP"));
        Assert.Equal(5, mob.props.Get("Atk"));
        Assert.Empty(k.Active("Prefebs/Fx/hit_heal"));
        Assert.Empty(k.Active("Prefebs/Fx/Buff/buff_heal"));
    }

    /// <summary>
    /// Each effect has its own code, so the buffs sit side by side rather than replacing one
    /// another, and each adds 1 to Atk: 20 buffs give 25. One death has to remove them all and
    /// bring Atk back to 5.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(8)]
    [InlineData(9)]
    [InlineData(20)]
    public void Death_ends_every_live_buff_however_many(int count)
    {
        var k = TestWorld.Create(o => o.MobField());
        var mob = k.Dummy(hp: 100);
        for (int i = 0; i < count; i++)
        {
            var h = TestParts.Fx(100 + i, EffectType.Buff, "Duration = 5", "Atk = 1", "AfterHeal = 50");
            h.endFx = "Prefebs/Fx/hit_heal";
            TestParts.Hit(mob, h, TestParts.Caster());
        }
        Assert.Equal(count, mob.BuffState.Count);
        Assert.Equal(5 + count, mob.props.Get("Atk"));

        mob.props.Set("HP", -5);
        k.Step();
        Assert.Empty(mob.BuffState);
        Assert.Equal(5, mob.props.Get("Atk"));
        Assert.Equal(-5, mob.props.Get("HP"));
        Assert.Empty(k.Active("Prefebs/Fx/hit_heal"));
    }

    [Fact]
    public void A_mob_off_the_field_dies_after_the_screen_out_time_unless_it_comes_back()
    {
        var k = TestWorld.Create(o => o.MobField());
        // This height is below the field, so the off-screen time starts to count from the first
        // frame.
        var mob = k.Dummy(y: -6.5f);
        k.RunSeconds(k.Store.screenOutDeadTime - 1f);
        // One frame back on the field resets the count to zero, so the earlier time outside is not
        // added to the next stay.
        mob.MobPosition = new Vector3(0, 0, 0);
        k.Step();
        Assert.Equal(0f, mob.screenOutTime);
        // Now the mob leaves by the side. It lives at 0.1 s short of the limit and is dead 0.1 s
        // past it.
        mob.MobPosition = new Vector3(4f, 0, 0);
        k.RunSeconds(k.Store.screenOutDeadTime - 0.1f);
        Assert.False(mob.NowDie);
        k.RunSeconds(0.2f);
        Assert.True(mob.NowDie);
        Assert.Single(k.Deaths);
    }

    /// <summary>
    /// While the spawn pose lasts, the mob is frozen and kinematic, its alive time stands still,
    /// and an HP of zero is not acted on.
    /// </summary>
    [Fact]
    public void A_spawning_mob_neither_dies_nor_acts_until_its_pose_ends()
    {
        var k = TestWorld.Create(o => o.MobField());
        var mob = k.Summon(TestDocuments.MobRows.Spawner);
        Assert.Equal(CharVisual.Action.Spawn, mob.visual!.CurrentAction);
        mob.props.Set("HP", 0);
        k.Step(3);
        Assert.True(mob.rb!.IsKinematic);
        Assert.True(mob.spawnFreeze);
        Assert.False(mob.NowDie);
        Assert.Equal(0f, mob.aliveTime);
        // The frame that ends the pose does not yet check for death; the mob dies on the frame
        // after it.
        k.Step("the spawn pose ends", () => mob.visual.CurrentAction != CharVisual.Action.Spawn, 200);
        Assert.False(mob.NowDie);
        k.Step();
        Assert.True(mob.NowDie);
        Assert.False(mob.spawnFreeze);
    }

    /// <summary>
    /// The pose lasts as long as the skeleton's clip: it still holds 0.05 s before the clip's end
    /// and has given way to StandBy 0.05 s after it.
    /// </summary>
    [Fact]
    public void A_skeleton_template_look_ends_its_spawn_after_the_clip()
    {
        var k = TestWorld.Create(o => o.MobField());
        var mob = k.Summon(TestDocuments.MobRows.SkeletonLook);
        var look = mob.visual!;
        Assert.True(look.IsSkeleton);
        // The name shows that the look's template supplies the skeleton, not the mob's own child
        // called "Skeleton".
        Assert.NotEqual("Skeleton", look.skAni!.GameObject.Name);
        Assert.Equal(CharVisual.Action.Spawn, look.CurrentAction);
        float clip = look.skAni!.CurrentAnimationDuration;
        Assert.True(clip > 0f);

        k.RunSeconds(clip - 0.05f);
        Assert.Equal(CharVisual.Action.Spawn, look.CurrentAction);
        k.RunSeconds(0.1f);
        Assert.Equal(CharVisual.Action.StandBy, look.CurrentAction);
        mob.props.Set("HP", 0);
        k.Step();
        Assert.True(mob.NowDie);
    }

    [Fact]
    public void A_pooled_mob_keeps_one_skeleton_look_per_path_and_gets_its_own_skeleton_back()
    {
        var k = TestWorld.Create(o => o.MobField());
        var mob = k.Summon(TestDocuments.MobRows.SkeletonLook);
        // The search includes inactive children, since the mob's own skeleton is not the one in
        // use while a template look is worn.
        var own = mob.visual!.GetComponentsInChildren<SkeletonAnimation>(true).First(s => s.GameObject.Name == "Skeleton");
        mob.die();
        k.RunSeconds(2f);

        // Summoning the same look again must reuse the one already made; a second active instance
        // on this path would mean looks pile up with each life.
        Assert.Same(mob, k.Summon(TestDocuments.MobRows.SkeletonLook));
        Assert.Single(k.Active(ContentTemplatePaths.SkeletonLookFolder + "phantom" + MobContent.SkeletonLookSuffix));
        mob.die();
        k.RunSeconds(2f);

        // A mob row without a skeleton look must release the borrowed one and point skAni back at
        // the mob's own.
        Assert.Same(mob, k.Summon(TestDocuments.MobRows.Still));
        Assert.False(mob.visual.IsSkeleton);
        Assert.Same(own, mob.visual.skAni);
        Assert.Empty(k.Active(ContentTemplatePaths.SkeletonLookFolder + "phantom" + MobContent.SkeletonLookSuffix));
    }

    /// <summary>
    /// The bar is the parent object of hpBarFront. It shows at 25 of 100 HP, hides again at full,
    /// and stays hidden for a boss at the same HP.
    /// </summary>
    [Fact]
    public void The_HP_bar_shows_only_below_full_and_never_for_a_boss()
    {
        var k = TestWorld.Create(o => o.MobField());
        var mob = k.Dummy(hp: 100, x: -1);
        var boss = k.Summon(TestDocuments.MobRows.BossMob, 1);
        var bar = mob.hpBarFront!.Parent!.GameObject;
        Assert.False(bar.ActiveSelf);

        mob.props.Set("HP", 25);
        boss.props.Set("HP", 25);
        k.Step();
        Assert.True(bar.ActiveSelf);
        Assert.False(boss.hpBarFront!.Parent!.GameObject.ActiveSelf);
        Assert.Equal(0.25f, mob.hpBarFront.LocalScale.X, 4);
        // Scaling shrinks the front about its centre, so it is also moved left to keep its left
        // edge in place: at a quarter, by 0.75 of the half width.
        Assert.Equal(0.25f * MobUnit.HpBarHalfWidth - MobUnit.HpBarHalfWidth, mob.hpBarFront.LocalPosition.X, 5);
        // A quarter lies midway between half and empty, hence the even mix of the two colours.
        Assert.Equal(Color.Lerp(mob.halfHPColor, mob.lowHPColor, 0.5f), mob.hpGage!.Color);

        mob.props.Set("HP", 100);
        k.Step();
        Assert.False(bar.ActiveSelf);
    }

    [Fact]
    public void A_mob_summoned_again_draws_its_HP_bar_afresh_even_at_the_values_of_its_last_life()
    {
        var k = TestWorld.Create(o => o.MobField());
        var mob = k.Summon(TestDocuments.MobRows.Still);
        var bar = mob.hpBarFront!.Parent!.GameObject;
        double max = mob.props.Get("MaxHP");
        mob.props.Set("HP", max * 0.25);
        k.Step();
        Assert.True(bar.ActiveSelf);
        // A colour the bar does not use marks the gauge, so the later check proves it was really
        // painted again and did not just keep its old colour.
        mob.hpGage!.Color = Color.Blue;
        mob.die();
        Assert.False(bar.ActiveSelf);
        // a mob dying with HP left still draws its bar at its next step, as every step draws it
        k.Step();
        Assert.True(bar.ActiveSelf);
        Assert.Equal(Color.Lerp(mob.halfHPColor, mob.lowHPColor, 0.5f), mob.hpGage.Color);
        k.RunSeconds(2f);

        Assert.Same(mob, k.Summon(TestDocuments.MobRows.Still));
        k.Step();
        Assert.False(bar.ActiveSelf);
        Assert.Equal(mob.fullHPColor, mob.hpGage.Color);

        // the values of the last life's last drawing, drawn again in this one
        mob.props.Set("HP", max * 0.25);
        // If the mob kept the last drawn values across lives and skipped equal ones, the bar would
        // stay hidden and in its full colour here.
        k.Step();
        Assert.True(bar.ActiveSelf);
        Assert.Equal(0.25f, mob.hpBarFront.LocalScale.X, 4);
        Assert.Equal(Color.Lerp(mob.halfHPColor, mob.lowHPColor, 0.5f), mob.hpGage.Color);
    }

    /// <summary>
    /// The flier's skill sits in slot 0 and is left in the middle of a cast, so the next life shows
    /// whether both the skill and its state are cleared. The next mob has no skills, so each slot
    /// must end up empty and in CoolTime.
    /// </summary>
    [Fact]
    public void Each_summon_binds_skills_afresh_and_empty_slots_stay_empty()
    {
        var k = TestWorld.Create(o => o.MobField());
        var flier = k.Summon(TestDocuments.MobRows.Flier, -1);
        Assert.NotNull(flier.skillState[0].skill);
        Assert.True(flier.skillState[0].autoActive);
        flier.skillState[0].state = SkillActivateState.State.Casting;
        flier.die();
        k.RunSeconds(2f);

        var still = k.Summon(TestDocuments.MobRows.Still);
        Assert.Same(flier, still);
        Assert.All(still.skillState, s => Assert.Null(s.skill));
        Assert.All(still.skillState, s => Assert.Equal(SkillActivateState.State.CoolTime, s.state));
        Assert.Null(still.dieSkill);
        // a graph that names an empty slot casts nothing
        still.SkillProcess(0, 1f);
        still.SkillProcess(4, 1f);
        still.SkillProcess(9, 1f);
        Assert.Equal(SkillActivateState.State.CoolTime, still.skillState[0].state);
    }

    /// <summary>
    /// A pooled mob must end up equal to one summoned for the first time from the same row on the
    /// same floor. The first life is therefore dirtied in several ways: a buff layer, an
    /// overwritten stat, a changed Level and an extra parameter.
    /// </summary>
    [Fact]
    public void A_reborn_mob_keeps_no_buff_stat_or_parameter_of_its_last_life()
    {
        var k = TestWorld.Create(o => o.MobField());
        PlayData.Instance.StageLevel = 3;
        var first = k.Summon(TestDocuments.MobRows.Flier, -1);
        TestParts.EndSpawn(first);
        // The buff lasts 50 s, so it is still live at the death and cannot simply have run out.
        TestParts.Hit(first, TestParts.Fx(30, EffectType.Buff, "Duration = 50", "Atk = 5", "Def = 0.5"), TestParts.Caster());
        first.props.Set("MoveSpeed", 99);
        first.props.SetParam(1, "Level", 40, true);
        first.props.SetParam(1, "Stale", 8, false);
        // A buff's values sit in a layer of the bag numbered by the effect's code plus
        // HitFxLayerOffset.
        Assert.True(first.props.HasLayer(30 + MobUnit.HitFxLayerOffset));
        first.props.Set("HP", 0);
        k.RunSeconds(2f);

        var reborn = k.Summon(TestDocuments.MobRows.Still);
        Assert.Same(first, reborn);
        // The reborn mob is still in use, so this summon has to supply another object, which
        // serves as the clean standard for the comparisons.
        var fresh = k.Summon(TestDocuments.MobRows.Still, 1);
        Assert.NotSame(reborn, fresh);

        Assert.Empty(reborn.BuffState);
        Assert.False(reborn.props.HasLayer(30 + MobUnit.HitFxLayerOffset));
        // Arrays are compared in order, so the reborn bag must match in its keys, its values and
        // their sequence.
        Assert.Equal(fresh.props.properties.ToArray(), reborn.props.properties.ToArray());
        Assert.Equal(fresh.props.paramContainer[1].ToArray(), reborn.props.paramContainer[1].ToArray());
        Assert.Equal(fresh.props.propInfos.Keys, reborn.props.propInfos.Keys);
    }
}
