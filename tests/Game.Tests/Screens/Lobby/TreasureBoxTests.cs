/*
 * Drives the lobby's two treasure boxes through free openings, paid openings and the buy-again
 * button of the result window. Each test puts gold and gems in the account, shows the shop page,
 * and then presses a button or calls its click method. Purse, inventory, cooldown and result
 * window are then compared with what the opening should have done. Time comes from a fake clock
 * and the draw from a seedable random source, so both can be repeated. After a change of clock or
 * purse, a host step lets the boxes refresh before their faces are read.
 */
using Spellstroke.Engine.Random;
using Spellstroke.Engine.UI;
using Spellstroke.Game.Data.Player;
using Spellstroke.Game.Screens.Lobby;
using Spellstroke.Game.Tests.World;

namespace Spellstroke.Game.Tests.Screens.Lobby;

/// <summary>The shop page of the lobby scene: box 1 sells for 600 gold (continue bonus 100, free hourly), box 2 for 150 gems (free daily).</summary>
public sealed class TreasureBoxTests : IDisposable
{
    private readonly TestWorld world = TestWorld.Create(o => o.LobbyScene());
    /// <summary>
    /// Cooldowns run on this clock, so a test passes an hour by advancing it instead of waiting.
    /// </summary>
    private readonly FakeClock clock = new(new DateTime(2024, 5, 1, 12, 0, 0));

    public void Dispose() => TestWorld.Reset();

    private static UI_TreasureBox Box(int code) => TestWorld.Named<UI_TreasureBox>("Box" + code);

    private static UI_TreasureBoxResult Result => TestWorld.Named<UI_TreasureBoxResult>("UI_TreasureBoxResult");

    private void Open(int gold, int gem)
    {
        // The purse is filled before the page is shown, so its first frame already sees these
        // amounts.
        UserData.Instance.Gold = gold;
        UserData.Instance.Gem = gem;
        // the shop tab opens from account level 2; the page host shows it as the tab would
        TestWorld.Named<UI_Page>("UI_Page").ShowPage(TestWorld.Named<UI_TitledPage>("UI_TreasureBox").GameObject);
        world.Host.Step();
    }

    /// <summary>
    /// The first child of the button is the face shown while the opening is free, so tests can
    /// compare it with the isFree flag.
    /// </summary>
    private static bool FreeFace(UI_TreasureBox box) => box.gotBtn!.Transform.GetChild(0).GameObject.ActiveSelf;

    public static TheoryData<double, string> Labels => new()
    {
        { 7199, "무료까지 1시간 59분" },
        { 3600, "무료까지 1시간 0분" },
        { 3599.5, "무료까지 59분 59초" },
        { 59, "무료까지 0분 59초" },
    };

    /// <summary>
    /// The smaller unit is cut off, not rounded: 7199 s is 1 h 59 min 59 s and reads 1 hour 59
    /// minutes, and 3599.5 s reads 59 minutes 59 seconds. Exactly 3600 s still uses the hour form.
    /// </summary>
    [Theory]
    [MemberData(nameof(Labels))]
    public void The_time_left_reads_hours_and_minutes_from_an_hour_up_else_minutes_and_seconds(double seconds, string text) =>
        Assert.Equal(text, UI_TreasureBox.LeftTimeText(TimeSpan.FromSeconds(seconds)));

    [Fact]
    public void A_free_opening_gives_an_item_for_nothing_and_starts_the_cooldown_until_it_runs_out()
    {
        // An empty purse proves that the item costs nothing.
        Open(0, 0);
        var box = Box(1);
        Assert.True(box.isFree && FreeFace(box));
        int items = UserData.Instance.inventory.Count;

        world.Tap(box.gotBtn!);
        Assert.Equal(items + 1, UserData.Instance.inventory.Count);
        Assert.True(Result.GameObject.ActiveSelf);
        Assert.True(Result.isFree);
        // After a free item the next one is offered at the full 600, not at the continue price.
        Assert.Equal("x600", Result.costT!.Text);
        Assert.NotNull(Result.icon!.Sprite);
        Assert.Same(Result.invenItem!.Equipment!.Icon, Result.icon.Sprite);

        // One second into the hour leaves 3599 s, which reads 59 minutes 59 seconds.
        clock.Advance(1);
        world.Host.Step();
        Assert.False(box.isFree || FreeFace(box));
        Assert.Equal("무료까지 59분 59초", box.leftTimeT!.Text);
        // Each box has its own cooldown: opening box 1 leaves box 2 free.
        Assert.True(Box(2).isFree);
        // With the earlier second this makes 3601 s, just past the hour.
        clock.Advance(3600);
        world.Host.Step();
        Assert.True(box.isFree && FreeFace(box));
        Assert.Equal("", box.leftTimeT.Text);
    }

    [Theory]
    [InlineData(1, 599, 0, false)]
    [InlineData(1, 600, 0, true)]
    [InlineData(2, 10_000, 149, false)]
    [InlineData(2, 0, 150, true)]
    public void A_paid_opening_takes_the_price_in_the_box_currency_or_does_nothing_when_short(int code, int gold, int gem, bool bought)
    {
        Open(gold, gem);
        // Starting the cooldown by hand uses up the free opening, so the tap below has to pay.
        UserData.Instance.SetTreasureBoxLeftTime(code);
        world.Host.Step();
        int items = UserData.Instance.inventory.Count;
        var started = UserData.Instance.GetTreasureBoxLeftTime(code);

        world.Tap(Box(code).gotBtn!);
        Assert.Equal(bought, UserData.Instance.inventory.Count == items + 1);
        Assert.Equal(bought, Result.GameObject.ActiveSelf);
        // Both currencies are summed, so a charge in the wrong one shows as well: box 2 with
        // 10,000 gold and 149 gems must take nothing from either.
        int paid = (gold - UserData.Instance.Gold) + (gem - UserData.Instance.Gem);
        Assert.Equal(bought ? (code == 1 ? 600 : 150) : 0, paid);
        // The clock stands still, so an equal time left means that a paid opening did not restart
        // the cooldown.
        Assert.Equal(started, UserData.Instance.GetTreasureBoxLeftTime(code));
    }

    [Theory]
    [InlineData(1, 599, 0)]
    [InlineData(2, 10_000, 149)]
    public void A_paid_face_and_the_buy_again_button_are_greyed_while_the_price_is_short(int code, int gold, int gem)
    {
        Open(gold, gem);
        var button = Box(code).gotBtn!;
        Assert.True(button.Interactable, "a free box takes its press whatever the purse");
        // This press takes the free opening; from here on the box needs its price, and the result
        // window is open for the buy-again check.
        world.Tap(button);
        var again = Result.buyBtn!;
        world.Host.Step();
        Assert.False(again.Interactable);
        Result.Close();

        world.Host.Step();
        Assert.False(button.Interactable);
        // Each case starts one unit short, so a single gold or gem reaches exactly 600 or 150 and
        // must enable the button.
        if (code == 1) UserData.Instance.Gold += 1;
        else UserData.Instance.Gem += 1;
        world.Host.Step();
        Assert.True(button.Interactable);
    }

    [Fact]
    public void Buying_again_charges_the_shown_price_the_continue_price_only_after_a_paid_item()
    {
        Open(2000, 0);
        world.Tap(Box(1).gotBtn!);
        Assert.Equal(2000, UserData.Instance.Gold);

        // The item on show was free, so this one costs the full price: 2000 - 600 = 1400.
        Result.BuyClick();
        Assert.Equal(1400, UserData.Instance.Gold);
        Assert.Equal("x600", Result.costT!.Text);
        // The label still read x600, so 600 is taken again. Only now, after a paid item, does the
        // label drop by the bonus of 100 to x500.
        Result.BuyClick();
        Assert.Equal(800, UserData.Instance.Gold);
        Assert.Equal("x500", Result.costT.Text);
        // The continue price applies: 800 - 500 = 300.
        Result.BuyClick();
        Assert.Equal(300, UserData.Instance.Gold);

        // One gold below the continue price: the press must keep both the purse and the item on
        // show.
        UserData.Instance.Gold = 499;
        var shown = Result.invenItem;
        Result.BuyClick();
        Assert.Equal(499, UserData.Instance.Gold);
        Assert.Same(shown, Result.invenItem);
        Result.Close();
        Assert.False(Result.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_draw_follows_the_seeded_random_source()
    {
        Open(0, 0);
        var box = Box(2);
        // The trial draw uses up random numbers, so the same seed is set again before the tap to
        // replay the sequence. Any extra random call between seeding and the draw, in the box or
        // in the test, would break the match.
        GameRandom.Seed(11);
        var expected = box.box!.GetRandomItem()!;
        GameRandom.Seed(11);

        world.Tap(box.gotBtn!);
        Assert.Equal(expected.code, Result.invenItem!.itemCode);
        Assert.InRange(expected.grade, 2, 5);
    }

    [Fact]
    public void A_roll_that_finds_no_item_charges_nothing_and_keeps_the_free_opening()
    {
        Open(5000, 0);
        var row = Box(1).box!;
        // grade 6 only: no weapon, armour or accessory has it
        row.grade1prob = row.grade2prob = row.grade3prob = 0;
        row.grade6prob = 1;
        int items = UserData.Instance.inventory.Count;

        // The first press is the free one. The time left stays zero, so a failed roll does not
        // start the cooldown.
        Box(1).click();
        Assert.Equal(TimeSpan.Zero, UserData.Instance.GetTreasureBoxLeftTime(1));

        // With the cooldown running the second press is a paid one, and 5000 gold would cover it,
        // so the unchanged purse comes from the failed roll.
        UserData.Instance.SetTreasureBoxLeftTime(1);
        Box(1).click();
        Assert.Equal(5000, UserData.Instance.Gold);
        Assert.Equal(items, UserData.Instance.inventory.Count);
        Assert.False(Result.GameObject.ActiveSelf);
    }
}
