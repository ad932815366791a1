/*
 * Checks what choosing a branch does to the run, using buttons built in code and rows picked from
 * the shipped tables by their code. Each test fills a button with Init, presses it with Click and
 * then reads UserData, where the choice, its remaining length, its history and the gold are kept.
 * Purse sets the gold before Init, since Init already decides whether the button can be pressed.
 */
using Spellstroke.Engine.Core;
using Spellstroke.Engine.UI;
using Spellstroke.Game.Data.Player;
using Spellstroke.Game.Data.Tables;
using Spellstroke.Game.Screens.Battle;
using Spellstroke.Game.Tests.World;

namespace Spellstroke.Game.Tests.Screens.Battle;

/// <summary>The branch buttons over the shipped rows: names, lengths, the choice, its history and its gold.</summary>
public sealed class BranchButtonTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each starts from a fresh
    /// world and player state, which Dispose then resets.
    /// </summary>
    private readonly TestWorld _w = TestWorld.Create(o => o.ShippedData().PlayerState());

    public void Dispose() => TestWorld.Reset();

    private static T Button<T>() where T : Behaviour, new() =>
        TestWorld.Built<T>("Branch", b => b.GameObject.AddComponent<Button>());

    [Fact]
    public void A_mob_branch_click_chooses_it_for_its_length_and_records_it()
    {
        var row = _w.Data.Intersection.First(r => r.code == 2);
        var b = Button<UI_BranchMobBtn>();
        b.nameTxt = TestWorld.Built<Label>("Name");
        b.turnTxt = TestWorld.Built<Label>("Turn");
        b.Init(row);
        Assert.Equal(row.Name!.kor, b.nameTxt.Text);
        Assert.Equal("2", b.turnTxt.Text);
        b.Click();
        var ud = UserData.Instance;
        Assert.Equal((2, 2), (ud.selectedMobIntersection.code, ud.selectedMobIntersection.leftCnt));
        Assert.Equal([2], ud.mobInterSectionHistory);
    }

    /// <summary>
    /// The row costs 150 gold, taken from both totals. Earned 100 falls short in the run and gold
    /// 100 falls short in the account, so either alone blocks the choice; 200 and 5000 cover it and
    /// leave 50 and 4850.
    /// </summary>
    [Theory]
    [InlineData(100, 5000, false)]
    [InlineData(200, 100, false)]
    [InlineData(200, 5000, true)]
    public void A_gold_tile_branch_is_paid_from_the_account_and_the_run_only_when_both_hold_it(int earned, int gold, bool taken)
    {
        TestWorld.Purse(earned, gold);
        var b = Button<UI_BranchTileBtn>();
        b.Init(_w.Data.TileInstallation.First(r => r.code == 1));
        Assert.Equal(taken, b.GetComponent<Button>()!.Interactable);
        b.Click();
        var ud = UserData.Instance;
        Assert.Equal(taken ? gold - 150 : gold, ud.Gold);
        Assert.Equal(taken ? earned - 150 : earned, ud.TotalEarnedGold);
        Assert.Equal(taken ? 1 : 0, ud.selectedTileIntersecion.code);
        Assert.Equal(taken ? 2 : 0, ud.selectedTileIntersecion.leftCnt);
        Assert.Equal(taken ? [1] : [], ud.tileInterSectionHistory);
    }

    [Fact]
    public void A_tile_branch_costing_a_hero_key_takes_no_gold_and_is_recorded_for_the_floor_set_up()
    {
        // With both purses empty, a gold price would block this button, so the recorded choice
        // shows that gold plays no part in it.
        TestWorld.Purse(0, 0);
        var b = Button<UI_BranchTileBtn>();
        b.costTxt = TestWorld.Built<Label>("Cost");
        var row = _w.Data.TileInstallation.First(r => r.code == 2);
        b.Init(row);
        Assert.Equal(row.CostDesc!.kor, b.costTxt.Text);
        b.Click();
        Assert.Equal(0, UserData.Instance.Gold);
        Assert.Equal(2, UserData.Instance.selectedTileIntersecion.code);
        Assert.Equal([2], UserData.Instance.tileInterSectionHistory);
    }
}
