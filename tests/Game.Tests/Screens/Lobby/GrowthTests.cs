/*
 * Drives the growth page by taps in a built lobby scene and checks gold, levels and labels after
 * each purchase. xUnit makes a new instance of the class for each test case, so the field builds a
 * new world and Dispose resets it afterwards. Gold and bought levels live in the UserData
 * singleton, which the page and the assertions share. A test opens the page with a chosen amount
 * of gold, taps a row to select it, then taps the buy button, which acts on the selected row.
 */
using Spellstroke.Engine.UI;
using Spellstroke.Game.Data.Player;
using Spellstroke.Game.Screens.Lobby;
using Spellstroke.Game.Tests.World;

namespace Spellstroke.Game.Tests.Screens.Lobby;

/// <summary>The growth page of the lobby scene at account level 1: upgrade 1 costs 80 + 60 per level, rows 5 to 9 are locked.</summary>
public sealed class GrowthTests : IDisposable
{
    private readonly TestWorld world = TestWorld.Create(o => o.LobbyScene());

    public void Dispose() => TestWorld.Reset();

    /// <summary>
    /// Gold is set before the tab is tapped, so the page opens with the amount the test works with.
    /// </summary>
    private UI_Growth Open(int gold)
    {
        UserData.Instance.Gold = gold;
        world.Tap((RectTransform)TestWorld.Named<UI_BottomCell>("Tab4").Transform);
        return TestWorld.Named<UI_Growth>("UI_Growth");
    }

    private static UI_GrowthCell Row(int code) => TestWorld.Named<UI_GrowthCell>("UI_GrowthCell" + code);

    /// <summary>
    /// Null stands for an upgrade with no level bought: entries appear with a purchase and are gone
    /// after a reset.
    /// </summary>
    private static GrowthUpInfo? Info(int code) => UserData.Instance.growthInfos.Find(g => g.code == code);

    [Fact]
    public void Buying_levels_takes_the_rising_price_and_a_purchase_short_of_gold_is_refused()
    {
        var growth = Open(300);
        Assert.False(growth.lvUpBtn!.GameObject.ActiveSelf);
        world.Tap((RectTransform)Row(1).Transform);
        Assert.Same(Row(1), growth.selectedCell);
        Assert.Equal("80", growth.upgradeCostTxt!.Text);

        world.Tap(growth.lvUpBtn!);
        Assert.Equal(220, UserData.Instance.Gold);
        Assert.Equal("Level 1", Row(1).lvT!.Text);
        Assert.Equal("140", growth.upgradeCostTxt.Text);
        world.Tap(growth.lvUpBtn);
        Assert.Equal(80, UserData.Instance.Gold);

        // The third level would cost 80 + 60 * 2 = 200 with only 80 left, so gold stays at 80 and
        // the entry at level 2 with 80 + 140 = 220 spent.
        world.Tap(growth.lvUpBtn);
        Assert.Equal(80, UserData.Instance.Gold);
        Assert.Equal((2, 220), (Info(1)!.lv, Info(1)!.usedGold));
    }

    [Fact]
    public void A_purchase_is_saved_at_once()
    {
        var growth = Open(300);
        world.Tap((RectTransform)Row(2).Transform);
        world.Tap(growth.lvUpBtn!);

        // Emptying the list in memory first means the level found below can only have come from
        // the save.
        UserData.Instance.growthInfos.Clear();
        Assert.True(UserData.Instance.Load());
        Assert.Equal(1, Info(2)!.lv);
    }

    [Fact]
    public void Reset_refunds_every_level_and_redraws_the_rows_with_the_buy_button_hidden()
    {
        var growth = Open(1000);
        world.Tap((RectTransform)Row(1).Transform);
        world.Tap(growth.lvUpBtn!);
        world.Tap(growth.lvUpBtn!);
        world.Tap((RectTransform)Row(3).Transform);
        world.Tap(growth.lvUpBtn!);
        // Two levels of upgrade 1 cost 220, so anything above that proves row 3 was bought too and
        // the refund covers more than one upgrade.
        int spent = 1000 - UserData.Instance.Gold;
        Assert.True(spent > 220);

        growth.Reset();
        world.Host.Step();
        Assert.Equal(1000, UserData.Instance.Gold);
        Assert.Empty(UserData.Instance.growthInfos);
        Assert.All(Enumerable.Range(1, 9), c => Assert.Equal("Level 0", Row(c).lvT!.Text));
        Assert.False(growth.lvUpBtn!.GameObject.ActiveSelf);
        Assert.Null(growth.selectedCell);
    }

    [Theory]
    [InlineData(1, false)]
    [InlineData(4, false)]
    [InlineData(5, true)]
    [InlineData(9, true)]
    public void A_row_under_its_lock_cannot_be_selected(int code, bool locked)
    {
        var growth = Open(1000);
        world.Tap((RectTransform)Row(code).Transform);
        Assert.Equal(locked, growth.selectedCell == null);
        Assert.Equal(!locked, Row(code).toggle!.Interactable);
        Assert.Equal(locked, Row(code).lockMark!.ActiveSelf);

        // the guard holds even when the row is forced in
        growth.SelectCell(Row(code));
        // Called directly, past the button's own state. With 1000 gold an unlocked row gains an
        // entry, while a locked one must still have none.
        growth.clickLvUp();
        Assert.Equal(locked, Info(code) == null);
    }

    [Fact]
    public void A_row_at_its_top_level_shows_the_maximum_sign_and_sells_nothing()
    {
        // The entry goes in before the page opens, so the rows are first drawn at level 30.
        UserData.Instance.growthInfos.Add(new GrowthUpInfo { code = 1, lv = 30, usedGold = 5 });
        // Another level would cost 80 + 60 * 30 = 1880, so with this much gold the refusal cannot
        // come from a lack of it.
        var growth = Open(100_000);
        world.Tap((RectTransform)Row(1).Transform);
        Assert.True(Row(1).IsMaxLv);
        Assert.True(growth.maxlvObj!.ActiveSelf);
        Assert.False(growth.costObj!.ActiveSelf);
        Assert.False(growth.lvUpBtn!.Interactable);
        growth.clickLvUp();
        Assert.Equal(100_000, UserData.Instance.Gold);
    }
}
