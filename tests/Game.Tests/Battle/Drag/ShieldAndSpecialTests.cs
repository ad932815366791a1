/*
 * Checks when shield skills cast and when the special skill button appears and spends its gauge.
 * The shield tests go through one helper that enables a single shield row and brings its state out
 * of the first cooldown; they then supply the trigger, which is a hero damage event, a mob at the
 * line or just another frame. The button tests set the hero's properties and the gauge before
 * InitUI and check the button right after it.
 */
using System.Numerics;
using Spellstroke.Engine.Core;
using Spellstroke.Engine.Scenes;
using Spellstroke.Game.Battle.Driver;
using Spellstroke.Game.Battle.Units;
using Spellstroke.Game.Data.Messaging;
using Spellstroke.Game.Data.Player;
using Spellstroke.Game.Data.Tables;
using Spellstroke.Game.Skills;
using Spellstroke.Game.Tests.World;
using Xunit;

namespace Spellstroke.Game.Tests.Battle.Drag;

public class ShieldAndSpecialTests
{
    private static (TestWorld k, SkillActivateState st) Shield(ShieldSkillInfo.ActivationType type)
    {
        var k = TestWorld.Create(o => o.Drag());
        var row = GameData.Instance!.ShieldSkillInfo.First(r => r.activeType == type);
        // The chosen row's condition is set to 1 and the others to 0, since InitShieldSkill builds
        // its list from these properties and must find just this one.
        foreach (var r in GameData.Instance.ShieldSkillInfo) k.Hero.props.Set(r.activeCondition, r == row ? 1 : 0);
        k.Skills.InitShieldSkill();
        Assert.Equal([row], k.Skills.shieldSkills);
        var st = k.Skills.shieldSkillDic[row.code];
        Assert.True(st.isShieldSkill);
        Assert.Equal(type == ShieldSkillInfo.ActivationType.Auto, st.autoActive);
        k.Host.Step();   // out of its first cooldown
        return (k, st);
    }

    [Theory]
    [InlineData(ShieldSkillInfo.ActivationType.BeAttacked, false, true)]
    [InlineData(ShieldSkillInfo.ActivationType.BeDealt, false, false)]
    [InlineData(ShieldSkillInfo.ActivationType.BeDealt, true, true)]
    public void Damage_shields_fire_on_the_hero_damage_event(ShieldSkillInfo.ActivationType type, bool damaged, bool fires)
    {
        var (k, st) = Shield(type);
        Assert.Equal(SkillActivateState.State.ReadyToCast, st.state);
        // The flag is set on the hero's own event object before publishing. BeAttacked fires even
        // when it is false, BeDealt only when it is true.
        k.Hero.heroDamEvent.damaged = damaged;
        EventBus.Publish(k.Hero.heroDamEvent);
        Assert.Equal(fires, st.state == SkillActivateState.State.Casting);
    }

    [Fact]
    public void Auto_shield_casts_itself_and_touched_shield_waits_for_a_mob_at_the_line()
    {
        var (ka, auto) = Shield(ShieldSkillInfo.ActivationType.Auto);
        ka.Host.Step();
        Assert.NotEqual(SkillActivateState.State.ReadyToCast, auto.state);

        var (k, touched) = Shield(ShieldSkillInfo.ActivationType.BeTouched);
        k.Host.RunFrames(3);
        // Three frames with no mob at the line show that this type, unlike Auto, does not cast on
        // its own.
        Assert.Equal(SkillActivateState.State.ReadyToCast, touched.state);
        var mob = Templates.Build(() => new GameObject("mob").AddComponent<MobUnit>());
        // Placed 0.1 below the trigger height, so the mob counts as having reached the line on the
        // next step.
        mob.Transform.LocalPosition = new Vector3(0, ObjStore.Instance!.shieldSkillTriggerY - 0.1f, 0);
        k.Battle.mobs.Add(mob);
        k.Host.Step();
        Assert.NotEqual(SkillActivateState.State.ReadyToCast, touched.state);
    }

    [Theory]
    [InlineData(30f, 10f, false)]
    [InlineData(30f, 45f, true)]
    [InlineData(0f, 45f, false)]    // a maximum of 0 never fills
    public void Special_button_shows_only_with_a_full_gauge(float max, float gauge, bool shown)
    {
        var k = TestWorld.Create(o => o.Drag());
        k.Hero.props.Set("SpecialChargeMax", max);
        UserData.Instance.specialSkillGauge = gauge;
        k.Skills.InitUI(k.Battle);
        var btn = k.Skills.spSkillBtn!;
        Assert.Equal(shown, btn.GameObject.ActiveSelf);
        if (!shown) return;
        Assert.True(btn.Interactable);
        k.Skills.SpSkillBtnClick();
        // The click empties the gauge: 45 with a maximum of 30 becomes 0, not 15. The button stays
        // visible but cannot be pressed.
        Assert.Equal(0f, UserData.Instance.specialSkillGauge);
        Assert.False(btn.Interactable);
        Assert.True(btn.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_missing_special_skill_hides_the_button_and_keeps_the_gauge()
    {
        var k = TestWorld.Create(o => o.Drag());
        k.Hero.props.Set("SpecialChargeMax", 10);
        k.Hero.props.Set("SpecialChargeSkillCode", 987654);
        // The gauge is well over its maximum of 10, so only the skill code can be what hides the
        // button. The click must then leave the 20 unspent.
        UserData.Instance.specialSkillGauge = 20;
        k.Skills.InitUI(k.Battle);
        Assert.False(k.Skills.spSkillBtn!.GameObject.ActiveSelf);
        k.Skills.SpSkillBtnClick();
        Assert.Equal(20f, UserData.Instance.specialSkillGauge);
    }
}
