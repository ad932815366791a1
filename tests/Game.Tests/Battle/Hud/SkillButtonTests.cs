/*
 * Checks how the skill button reflects its skill's cast state and the hero's HP: interactability,
 * icon tint, the two animator flags, the cooldown gauge and the selection mark. The constructor
 * builds the widget part by part, initialises a skill and binds both through Init. Tests then
 * write state and timers straight into skillState and step the world, since the visuals are
 * refreshed by frames and not by those writes. Only the gauge formula is tested as a pure static
 * function. Dispose resets the shared world after each test.
 */
using Spellstroke.Content.Battle;
using Spellstroke.Engine.Animations;
using Spellstroke.Engine.Core;
using Spellstroke.Engine.Primitives;
using Spellstroke.Engine.Rendering;
using Spellstroke.Engine.UI;
using Spellstroke.Game.Battle.Units;
using Spellstroke.Game.Data.Messaging;
using Spellstroke.Game.Screens.Battle;
using Spellstroke.Game.Skills;
using Spellstroke.Game.Tests.World;
using State = Spellstroke.Game.Skills.SkillActivateState.State;

namespace Spellstroke.Game.Tests.Battle.Hud;

public sealed class SkillButtonTests : IDisposable
{
    private const int Fireball = 201;
    private readonly TestWorld world = TestWorld.Create(o => o.UnitField(TestDocuments.ShippedJson));
    private readonly HeroUnit hero;
    private readonly UI_SkillBtn btn;
    private readonly Skill skill;

    public SkillButtonTests()
    {
        hero = world.AddHero();
        hero.props.Set("HpRegenPerSec", 0);
        hero.props.Set("MpRegenPerSec", 0);
        btn = TestParts.Widget<UI_SkillBtn>("SkillBtn");
        btn.icon = TestParts.Image(btn, "Icon");
        btn.gage = TestParts.Image(btn, "Gage");
        btn.gage.Type = ImageType.Filled;
        btn.btn = btn.GameObject.AddComponent<Button>();
        btn.readyAni = TestParts.Image(btn, "Glow").GameObject.AddComponent<Animator>();
        btn.readyAni.Controller = Spellstroke.Content.Battle.BattleHud.SkillReadyController();
        skill = new Skill { skillInfoCode = Fireball, lv1 = 1, lv2 = 1, lv3 = 1 };
        skill.Init();
        btn.Init(hero, skill);
    }

    public void Dispose() => TestWorld.Reset();

    /// <summary>
    /// Gathers the visible results in one tuple, read after a frame has refreshed them.
    /// </summary>
    private (bool interactable, Color tint, bool ready, bool wait) Look() =>
        (btn.btn!.Interactable, btn.icon!.Color, btn.readyAni!.GetBool(UI_SkillBtn.ReadyParam), btn.readyAni.GetBool(UI_SkillBtn.WaitParam));

    [Fact]
    public void Init_binds_the_skill_and_its_icon_but_keeps_the_cast_state()
    {
        // The constructor has already called Init once, so this second call is a rebind. With a
        // cast running and 2 seconds left, it must refresh the icon and host without resetting
        // either value.
        btn.skillState.state = State.Casting;
        btn.skillState.leftCoolTime = 2;
        btn.Init(hero, skill);

        Assert.Equal(Fireball, btn.skillCode);
        Assert.Equal("skill_fireball", btn.icon!.Sprite!.Name);
        Assert.Same(btn.icon.Sprite, btn.gage!.Sprite);
        Assert.Same(hero, btn.skillState.hostUnit);
        Assert.Null(btn.skillState.scroll);
        Assert.Equal((State.Casting, 2f), (btn.skillState.state, btn.skillState.leftCoolTime));
    }

    /// <summary>
    /// Ready state alone is not enough: the second row has a ready skill but 0 HP, and the button
    /// goes grey and dead. Just the CoolTime row raises the wait flag; Casting and Shoot raise
    /// neither flag.
    /// </summary>
    public static TheoryData<State, double, bool, bool, bool, bool> Gates => new()
    {
        // state, hero HP, interactable, white, ready, wait
        { State.ReadyToCast, 50, true, true, true, false },
        { State.ReadyToCast, 0, false, false, false, false },
        { State.Casting, 50, false, false, false, false },
        { State.Shoot, 50, false, false, false, false },
        { State.CoolTime, 50, false, false, false, true },
    };

    [Theory]
    [MemberData(nameof(Gates))]
    public void The_button_is_live_only_when_the_skill_is_ready_and_the_hero_lives(State state, double hp, bool interactable, bool white, bool ready, bool wait)
    {
        skill.properties.Set("CoolTime", 4);
        btn.skillState.state = state;
        // The remaining times far exceed one frame, so the single Step cannot move Casting or
        // CoolTime on to the next state before the look is read.
        btn.skillState.leftCoolTime = 3;
        btn.skillState.leftCastingTime = 10;
        hero.props.Set("HP", hp);
        world.Step();

        var look = Look();
        Assert.Equal(interactable, look.interactable);
        Assert.Equal(white ? Color.White : Color.Gray, look.tint);
        Assert.Equal((ready, wait), (look.ready, look.wait));
    }

    [Fact]
    public void The_gauge_shows_the_cooldown_done_and_the_state_turns_ready()
    {
        skill.properties.Set("CoolTime", 4);
        btn.skillState.state = State.CoolTime;
        // The Step takes 1/64 s off, leaving exactly 1 of 4 seconds, so the gauge reads 1 - 1/4 =
        // 0.75. The 1.1 seconds run afterwards outlast that last second.
        btn.skillState.leftCoolTime = 1f + 1f / 64f;   // one frame of the world's clock
        world.Step();
        Assert.Equal(0.75f, btn.gage!.FillAmount, 5);

        world.RunSeconds(1.1f);
        Assert.Equal(State.ReadyToCast, btn.skillState.state);
        Assert.True(btn.btn!.Interactable);
    }

    /// <summary>
    /// The fill is 1 - left / cool, clamped: -0.01 of 4 would give 1.0025 and becomes 1, while 6 of
    /// 4 would give -0.5 and becomes 0. A cooldown of 0 yields 1 instead of a division by zero. One
    /// of 0.000001 also counts as none, for with 3 seconds left plain clamping would yield 0.
    /// </summary>
    [Theory]
    [InlineData(1f, 4.0, 0.75f)]
    [InlineData(0f, 4.0, 1f)]
    [InlineData(-0.01f, 4.0, 1f)]
    [InlineData(6f, 4.0, 0f)]
    [InlineData(3f, 0.0, 1f)]
    [InlineData(3f, 0.000001, 1f)]
    public void Gauge_fill_is_the_share_done_clamped_and_full_without_cooldown(float left, double cool, float fill) =>
        Assert.Equal(fill, UI_SkillBtn.GaugeFill(left, cool), 5);

    [Fact]
    public void A_cooldown_of_zero_shows_a_full_gauge_then_ready()
    {
        skill.properties.Set("CoolTime", 0);
        btn.skillState.state = State.Shoot;
        btn.skillState.leftCoolTime = 0;
        // Starting from an empty gauge proves that the Step wrote the 1, even though the skill is
        // still casting.
        btn.gage!.FillAmount = 0;
        hero.props.Set("HP", 50);
        btn.skillState.state = State.Casting;
        btn.skillState.leftCastingTime = 10;
        world.Step();
        Assert.Equal(1f, btn.gage.FillAmount);

        // The remaining cooldown is already 0, so one frame in CoolTime is enough to reach
        // ReadyToCast.
        btn.skillState.state = State.CoolTime;
        world.Step();
        Assert.Equal(State.ReadyToCast, btn.skillState.state);
    }

    [Fact]
    public void A_tap_announces_the_button_once()
    {
        var got = new List<UI_SkillBtn>();
        using var _ = new Unsub(EventBus.Subscribe<UI_SkillBtn>(got.Add));
        btn.Click();
        Assert.Equal([btn], got);
    }

    [Fact]
    public void Select_fades_the_mark_short_of_its_target_only_while_active()
    {
        btn.selectMark = TestParts.Image(btn, "Mark");
        // The mark starts transparent with three different colour channels, so the test can tell
        // that the fade changes alpha alone. After half a second alpha is above 0.9 yet still
        // below 1, because the fade stops short of its target.
        btn.selectMark.Color = new Color(1, 0.5f, 0.25f, 0);
        btn.Select();
        world.RunSeconds(0.5f);
        var c = btn.selectMark.Color;
        Assert.InRange(c.A, 0.9f, 0.99999f);
        Assert.Equal((1f, 0.5f, 0.25f), (c.R, c.G, c.B));

        btn.GameObject.SetActive(false);
        // Called while the object is inactive, UnSelect must not start or queue a fade: after
        // reactivation and another half second the alpha is unchanged.
        btn.UnSelect();
        btn.GameObject.SetActive(true);
        world.RunSeconds(0.5f);
        Assert.Equal(c.A, btn.selectMark.Color.A);
    }

    /// <summary>
    /// Turns the unsubscribe action returned by the bus into an IDisposable, so that a using
    /// declaration ends the subscription even when an assertion throws.
    /// </summary>
    private sealed class Unsub(Action a) : IDisposable
    {
        public void Dispose() => a();
    }
}
