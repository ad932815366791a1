/*
 * Checks that a boss bar follows the "HP" of the mob passed to Init and that a boss's death
 * strikes the field once. The constructor builds the bar and puts a bystander in the world; each
 * test then makes a mob with Boss, hands it to Init and writes "HP" in its bag. Text, slider and
 * subscriber count are read straight from the widget and the bag, while kills are read back
 * through DieAllCalls.
 */
using Spellstroke.Engine.Core;
using Spellstroke.Engine.UI;
using Spellstroke.Game.Battle.Driver;
using Spellstroke.Game.Battle.Units;
using Spellstroke.Game.Data.Messaging;
using Spellstroke.Game.Screens.Battle;
using Spellstroke.Game.Tests.World;

namespace Spellstroke.Game.Tests.Battle.Hud;

/// <summary>
/// The bystander has 1000 HP and a "MaxHP" of 1, so each killing hit of <see cref="BattleSystem.DieAll"/>
/// (ten times "MaxHP") takes exactly 10: its lost HP counts the calls.
/// </summary>
public sealed class BossBarTests : IDisposable
{
    private readonly TestWorld world = TestWorld.Create(o => o.UnitField(TestDocuments.ShippedJson));
    private readonly UI_BossSystem bar;
    private readonly MobUnit bystander;

    public BossBarTests()
    {
        bar = TestParts.Widget<UI_BossSystem>("BossBar");
        bar.hpSlider = TestParts.Slider(bar, "HpSlider");
        bar.hpState = TestParts.Label(bar, "HpState");
        // The bar starts hidden, so the later ActiveSelf check proves that Init itself turns it
        // on.
        bar.GameObject.SetActive(false);
        bystander = world.MobWithHP(1000, 1);
    }

    public void Dispose() => TestWorld.Reset();

    /// <summary>
    /// Two kills leave the bystander at 980, and (1000 - 980) / 10 gives 2. The count holds only
    /// while nothing else hurts or heals the bystander.
    /// </summary>
    private int DieAllCalls => (int)((1000 - bystander.HP) / 10);

    private MobUnit Boss(double hp, double max)
    {
        var boss = world.MobWithHP(hp, max);
        // The boss leaves the battle's mob list while the bystander is not removed, as its HP is
        // the counter.
        world.Battle.mobs.Remove(boss);
        return boss;
    }

    [Fact]
    public void The_bar_shows_the_boss_cut_to_whole_numbers()
    {
        var boss = Boss(10, 10);
        bar.Init(boss);
        Assert.True(bar.GameObject.ActiveSelf);

        // Above zero no kill may happen. The text drops the fraction, but the slider keeps 3.7.
        boss.props.Set("HP", 3.7);

        Assert.Equal("3/10", bar.hpState!.Text);
        Assert.Equal((0f, 10f, 3.7f), (bar.hpSlider!.MinValue, bar.hpSlider.MaxValue, bar.hpSlider.Value));
        Assert.Equal(0, DieAllCalls);
    }

    [Fact]
    public void A_boss_death_kills_the_field_once_and_releases_the_boss()
    {
        var boss = Boss(10, 10);
        bar.Init(boss);

        boss.props.Set("HP", 0);
        boss.props.Set("HP", 0);   // regeneration rewrites "HP" every frame
        // The first 0 already released the boss, so this write may change neither the kill count
        // nor the text, which stays "0/10".
        boss.props.Set("HP", -3);

        Assert.Equal(1, DieAllCalls);
        Assert.Equal(0, boss.props.notifier.SubscriberCount("HP"));
        Assert.Equal("0/10", bar.hpState!.Text);
    }

    public static TheoryData<string> Releases => new() { "new boss", "floor end", "bar hidden" };

    [Theory]
    [MemberData(nameof(Releases))]
    public void A_former_boss_never_drives_the_bar_or_kills_again(string release)
    {
        var old = Boss(10, 10);
        bar.Init(old);
        MobUnit? next = null;
        switch (release)
        {
            case "new boss":
                next = Boss(50, 80);
                bar.Init(next);
                break;
            case "floor end":
                EventBus.Publish(new BattleSystem.GameEndEvent { win = true });
                break;
            default:
                bar.GameObject.SetActive(false);
                break;
        }

        // A subscription left behind would take this 0 for a boss death and strike the field.
        old.props.Set("HP", 0);   // the pooled former boss, reused or left at 0

        Assert.Equal(0, old.props.notifier.SubscriberCount("HP"));
        Assert.Equal(0, DieAllCalls);
        // Without a new boss the last text stays, so "10/10" here also proves that the 0 never
        // reached the label.
        Assert.Equal(next == null ? "10/10" : "50/80", bar.hpState!.Text);
    }

    [Fact]
    public void Each_boss_death_counts_once()
    {
        var first = Boss(10, 10);
        bar.Init(first);
        first.props.Set("HP", 0);
        var second = Boss(10, 10);
        bar.Init(second);
        second.props.Set("HP", 0);
        // The first boss writes 0 again while the bar belongs to the second; a third kill would
        // mean the old link survived.
        first.props.Set("HP", 0);

        Assert.Equal(2, DieAllCalls);
    }
}
