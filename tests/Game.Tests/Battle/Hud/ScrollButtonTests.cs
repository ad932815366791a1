/*
 * Exercises the scroll button of the battle HUD on a hero in a test world. The constructor
 * assembles the widget by hand and records what is published on the event bus, so a test calls
 * Init with a scroll, clicks, and reads the scroll's count, the published list and the skill
 * state. xUnit builds a new instance per test, and Dispose then drops the bus subscription before
 * it resets the world.
 */
using Spellstroke.Engine.Core;
using Spellstroke.Engine.Logging;
using Spellstroke.Engine.Rendering;
using Spellstroke.Engine.UI;
using Spellstroke.Game.Battle.Units;
using Spellstroke.Game.Data.Messaging;
using Spellstroke.Game.Data.Tables;
using Spellstroke.Game.Screens.Battle;
using Spellstroke.Game.Skills;
using Spellstroke.Game.Tests.World;
using State = Spellstroke.Game.Skills.SkillActivateState.State;

namespace Spellstroke.Game.Tests.Battle.Hud;

public sealed class ScrollButtonTests : IDisposable
{
    private readonly TestWorld world = TestWorld.Create(o => o.UnitField(TestDocuments.ShippedJson));
    private readonly HeroUnit hero;
    private readonly UI_ScrollBtn btn;
    private readonly Button button;
    private readonly List<UI_ScrollBtn> published = new();
    private readonly Action unsub;

    public ScrollButtonTests()
    {
        hero = world.AddHero();
        // With both regeneration rates at zero, stepping frames does not refill HP or MP behind a
        // test's back.
        hero.props.Set("HpRegenPerSec", 0);
        hero.props.Set("MpRegenPerSec", 0);
        btn = TestParts.Widget<UI_ScrollBtn>("ScrollBtn");
        btn.icon = TestParts.Image(btn, "Icon");
        btn.countTxt = TestParts.Label(btn, "Count");
        button = btn.GameObject.AddComponent<Button>();
        unsub = EventBus.Subscribe<UI_ScrollBtn>(published.Add);
    }

    public void Dispose()
    {
        unsub();
        TestWorld.Reset();
    }

    [Fact]
    public void Init_shows_the_scroll_and_binds_a_level_one_skill()
    {
        // The scroll has level 3 so that a level copied into the skill would show: the bound skill
        // must still carry 1 in all three level fields.
        var scroll = new ScrollInfo { skillCode = 201, level = 3, count = 2 };
        btn.Init(scroll, hero);

        Assert.Equal("skill_fireball", btn.icon!.Sprite!.Name);
        Assert.Equal("2", btn.countTxt!.Text);
        Assert.Equal(2, btn.preScrollCount);
        var skill = btn.skillState.skill!;
        Assert.Equal((201, 1, 1, 1), (skill.skillInfoCode, skill.lv1, skill.lv2, skill.lv3));
        Assert.Same(scroll, btn.skillState.scroll);
        Assert.Same(hero, btn.skillState.hostUnit);
    }

    [Fact]
    public void The_last_scroll_is_spent_once_casts_and_disables_the_button()
    {
        var casts = world.CaptureCasts();
        var scroll = new ScrollInfo { skillCode = 201, level = 1, count = 1 };
        btn.Init(scroll, hero);

        btn.Click();
        // Spending, publishing and the move to Casting happen inside Click, before a frame runs;
        // the disabled button and the "0" label need the Step below.
        Assert.Equal(0, scroll.count);
        Assert.Equal([btn], published);
        Assert.Equal(State.Casting, btn.skillState.state);

        world.Step();
        Assert.False(button.Enabled);
        Assert.Equal("0", btn.countTxt!.Text);

        // At count 0 a second click must neither publish again nor take the count to -1.
        btn.Click();
        Assert.Single(published);
        Assert.Equal(0, scroll.count);

        world.RunSeconds(2f);
        Assert.Single(casts);
    }

    [Fact]
    public void A_scroll_whose_skill_cannot_cast_is_not_spent()
    {
        var scroll = new ScrollInfo { skillCode = 201, level = 1, count = 3 };
        btn.Init(scroll, hero);
        // Set after Init, because Init creates the skill. The refused click leaves the count at 3
        // and logs an info line naming code 201.
        btn.skillState.skill!.properties.Set("LifeTime", 0);
        using var sink = new MemoryLogSink();

        btn.Click();

        Assert.Equal(3, scroll.count);
        Assert.Empty(published);
        Assert.Contains(sink.Infos, l => l.StartsWith("UI_ScrollBtn:", StringComparison.Ordinal) && l.Contains("201"));
    }

    [Fact]
    public void A_scroll_of_an_unknown_skill_is_reported_and_stays_unbound()
    {
        using var sink = new MemoryLogSink();
        var scroll = new ScrollInfo { skillCode = 424242, count = 1 };
        btn.Init(scroll, hero);
        // Clicking an unbound button must be harmless: the count stays 1 and nothing is published.
        btn.Click();

        Assert.Contains(sink.Errors, e => e.Contains("424242"));
        Assert.Equal(1, scroll.count);
        Assert.Empty(published);
    }
}
