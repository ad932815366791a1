/*
 * Checks the lobby's companion page: its kind toggles, buying with gems, raising the three
 * properties with stored essence, and the detail popup. Open builds the world for each test, puts
 * the owned companions and amounts into UserData, and reaches the page through its tab, so a test
 * has to call it before touching the scene. Cell then finds the drawn cell of a companion, and Btn
 * and Child read its buttons and labels. Expected numbers follow from the witch's table formulas,
 * and results are checked both in the cell and in UserData.
 */
using Spellstroke.Engine.Core;
using Spellstroke.Engine.UI;
using Spellstroke.Game.Data.Formula;
using Spellstroke.Game.Data.Player;
using Spellstroke.Game.Data.Tables;
using Spellstroke.Game.Screens.Lobby;
using Spellstroke.Game.Screens.Lobby.Friend;
using Spellstroke.Game.Tests.World;

namespace Spellstroke.Game.Tests.Screens.Lobby;

/// <summary>
/// The companion page of the lobby scene at account level 3, from its tab. The witch (code 1) costs 300 gems; her
/// caps are 10, 10, 5, her first property "Atk" = 6 + 2 × lv1 for 40 + 30 × lv1 essence.
/// </summary>
public sealed class FriendPageTests : IDisposable
{
    /// <summary>
    /// Stays null until Open creates it, because one test has to edit the game data while the world
    /// is being built.
    /// </summary>
    private TestWorld world = null!;

    public void Dispose() => TestWorld.Reset();

    // The page from its tab, with the companions owned before it opens.
    private UI_Friend Open(int gem = 0, int essence = 0, Action<GameData>? edit = null, params FriendInfo[] owned)
    {
        world = TestWorld.Create(o => o.LobbyScene().Edit(d => edit?.Invoke(d)));
        var user = UserData.Instance;
        // Added before the tab is tapped, so the page draws these companions as owned from the
        // start. The list keeps the caller's instances, which lets a test read level changes from
        // the object it passed in.
        user.friends.AddRange(owned);
        user.level = 3;
        PlayData.Instance.ApplyUserLevel();
        user.Gem = gem;
        user.EssenceInStore = essence;
        // the tab reads its lock when enabled
        var tab = TestWorld.Named<UI_BottomCell>("Tab3");
        tab.GameObject.SetActive(false);
        tab.GameObject.SetActive(true);
        world.Tap((RectTransform)tab.Transform);
        var page = TestWorld.Named<UI_Friend>("UI_Friend");
        Assert.True(page.GameObject.ActiveInHierarchy);
        return page;
    }

    /// <summary>
    /// Looks only at active, enabled cells and throws with the code when none matches, which says
    /// more than a later null failure. World is written with its namespace because the plain name
    /// would mean the Tests.World namespace here.
    /// </summary>
    private static UI_FriendCell Cell(int code) =>
        Engine.Core.World.AllObjects().Select(o => o.GetComponent<UI_FriendCell>())
            .FirstOrDefault(c => c != null && c.IsActiveAndEnabled && c.friend?.code == code)
        ?? throw new InvalidOperationException($"no cell of companion {code} on the page");

    private static Button Btn(GameObject? o) => o!.GetComponent<Button>()!;

    /// <summary>
    /// In a property row, child 0 is the name and child 1 the value; on a level button child 1 is
    /// the price. The detail popup's rows have the level at 1 and the value at 2.
    /// </summary>
    private static string Child(Component? c, int i) => c!.Transform.GetChild(i).GameObject.GetComponent<Label>()!.Text;

    private static FriendInfo Owned(int code, int lv1, int lv2, int lv3, int slot = 0) =>
        new() { code = code, lv1 = lv1, lv2 = lv2, lv3 = lv3, slotIdx = slot };

    /// <summary>
    /// Each list holds exactly the one code given in the row, so a toggle that fails to filter
    /// shows up as extra entries.
    /// </summary>
    [Theory]
    [InlineData("WitchToggle", 1)]
    [InlineData("NinjaToggle", 2)]
    [InlineData("KnightToggle", 3)]
    [InlineData("SaintToggle", 4)]
    [InlineData("ThiefToggle", 5)]
    [InlineData("MonsterToggle", 6)]
    public void Each_kind_toggle_lists_its_companions_and_the_page_comes_back_on_the_witches(string toggle, int code)
    {
        var page = Open();
        Assert.Equal("동료", TestWorld.Named<UI_Page>("UI_Page").title!.Text);
        Assert.Equal([1], page.list!.tableData);

        world.Tap((RectTransform)TestWorld.Named<Toggle>(toggle).Transform);
        Assert.Equal([code], page.list.tableData);
        Assert.NotNull(Cell(code).icon!.Sprite);

        // Leaves for another tab and returns. The page must forget the last toggle and start again
        // with the first one as the only one on.
        world.Tap((RectTransform)TestWorld.Named<UI_BottomCell>("Tab4").Transform);
        world.Tap((RectTransform)TestWorld.Named<UI_BottomCell>("Tab3").Transform);
        Assert.Equal([1], page.list.tableData);
        Assert.True(page.kindToggles[0].IsOn);
        Assert.Single(page.kindToggles, t => t.IsOn);
    }

    /// <summary>
    /// The price is 300 and having exactly that is enough: 300 leaves 0 and 1000 leaves 700, while
    /// 250 stays untouched.
    /// </summary>
    [Theory]
    [InlineData(250, false)]
    [InlineData(300, true)]
    [InlineData(1000, true)]
    public void Buying_takes_the_price_in_gems_and_shows_the_owned_layout_at_level_1(int gem, bool bought)
    {
        Open(gem);
        var cell = Cell(1);
        Assert.Equal("300", cell.buyCostTxt!.Text);
        // A companion not yet owned shows its value at level 1, 6 + 2 × 1 = 8, without a next
        // level.
        Assert.Equal(("공격력", "8"), (Child(cell.propTxt1, 0), Child(cell.propTxt1, 1)));
        Assert.False(cell.equipBtn!.ActiveSelf);

        world.Tap(Btn(cell.buyBtn));
        var user = UserData.Instance;
        Assert.Equal(bought ? gem - 300 : gem, user.Gem);
        Assert.Equal(bought, cell.friendInfo != null);
        Assert.Equal(bought, cell.equipBtn.ActiveSelf);
        Assert.Equal(bought, cell.btns!.ActiveSelf);
        Assert.Equal(!bought, cell.buyBtn!.ActiveSelf);
        if (!bought)
        {
            Assert.Empty(user.friends);
            return;
        }
        var info = Assert.Single(user.friends);
        Assert.Equal((1, 1, 1, 1, 0), (info.code, info.lv1, info.lv2, info.lv3, info.slotIdx));
        Assert.Equal(8, info.properties.Get("Atk"));
        // Once owned, the row adds the next level, 6 + 2 × 2 = 10, and the button shows the price
        // of reaching it, 40 + 30 × 1 = 70.
        Assert.Equal(("공격력", "8->10"), (Child(cell.propTxt1, 0), Child(cell.propTxt1, 1)));
        Assert.Equal(("공격력", "70"), (Child(cell.lvUpBtn1, 0), Child(cell.lvUpBtn1, 1)));
    }

    [Fact]
    public void A_purchase_is_in_the_save_after_the_next_page_switch()
    {
        Open(300);
        world.Tap(Btn(Cell(1).buyBtn));
        world.Tap((RectTransform)TestWorld.Named<UI_Page>("UI_Page").toLobbyBtn!.Transform);

        // Empties the list in memory, so the companion found below can only have come from the
        // save written on the page switch.
        UserData.Instance.friends.Clear();
        Assert.True(UserData.Instance.Load());
        var info = Assert.Single(UserData.Instance.friends);
        Assert.Equal((1, 0), (info.code, info.slotIdx));
        Assert.Equal(0, UserData.Instance.Gem);
    }

    /// <summary>
    /// Three different levels make a mix-up between the properties visible. Level 3 gives 6 + 2 × 3
    /// = 12 and then 14, level 2 of the third gives 0.02 and then 0.03, and the second is at its
    /// cap of 10, so it has no arrow.
    /// </summary>
    [Fact]
    public void Each_property_previews_its_next_level_from_its_own_level_and_shows_its_name_and_value_at_the_cap()
    {
        Open(essence: 1000, owned: Owned(1, 3, 10, 2));
        var cell = Cell(1);
        Assert.Equal("12->14", Child(cell.propTxt1, 1));
        Assert.Equal("최대 체력: 240", Child(cell.propTxt2, 1));
        Assert.Equal("0.02->0.03", Child(cell.propTxt3, 1));
        // The cell's props hold the three levels next to the values worked out from them.
        Assert.Equal((3, 10, 2), ((int)cell.props.Get("lv1"), (int)cell.props.Get("lv2"), (int)cell.props.Get("lv3")));
        Assert.Equal((12, 240, 0.02), (cell.props.Get("Atk"), cell.props.Get("MaxHP"), cell.props.Get("DrainRate")));
        // The cap alone turns this button off: the store holds 1000 essence, and the first button
        // stays on.
        Assert.Equal(("최대", false), (Child(cell.lvUpBtn2, 1), cell.lvUpBtn2!.Interactable));
        Assert.True(cell.lvUpBtn1!.Interactable);

        world.Tap((RectTransform)cell.icon!.Transform);
        var detail = TestWorld.Named<UI_FriendDetailPopup>("UI_FriendDetailPopup");
        Assert.True(detail.GameObject.ActiveInHierarchy);
        // Compared with the loaded table and not with a literal. The next assertion rules out that
        // both are merely empty.
        Assert.Equal(GameData.Instance!.Friend[0].Name!.kor, detail.skillName!.Text);
        Assert.NotEqual("", detail.skillName.Text);
        Assert.Equal(("공격력", "Lv.3", "12"), (Child(detail.p1, 0), Child(detail.p1, 1), Child(detail.p1, 2)));
        Assert.Equal(("최대 체력", "Lv.10", "240"), (Child(detail.p2, 0), Child(detail.p2, 1), Child(detail.p2, 2)));
        Assert.Equal(("흡혈률", "Lv.2", "0.02"), (Child(detail.p3, 0), Child(detail.p3, 1), Child(detail.p3, 2)));
        Assert.Equal(GameData.Instance!.Friend[0].desc1, detail.desc1!.Text);
        world.Tap(TestWorld.Named<Button>("FriendDetailCloseBtn"));
        Assert.False(detail.GameObject.ActiveSelf);
    }

    /// <summary>
    /// Prices for the first property are 40 + 30 × level: 70 at level 1, so 69 is one short, and
    /// 310 at level 9, which leaves 1000 - 310 = 690. The third costs 140 at level 1, so 300
    /// becomes 160.
    /// </summary>
    public static TheoryData<int, int, int, int, int> LevelUps => new()
    {
        // property, its level, stored essence, its level after, essence after
        { 1, 1, 69, 1, 69 },
        { 1, 1, 70, 2, 0 },
        { 1, 9, 1000, 10, 690 },
        { 1, 10, 1000, 10, 1000 },   // at the cap
        { 3, 1, 300, 2, 160 },
        { 3, 5, 1000, 5, 1000 },     // the third property's cap is 5
    };

    [Theory]
    [MemberData(nameof(LevelUps))]
    public void A_level_up_takes_its_essence_price_below_the_cap_and_redraws_the_cell(int number, int lv, int essence, int lvAfter, int essenceAfter)
    {
        // Only the property under test gets the row's level and the others stay at 1. The instance
        // is kept because the level-up is read back from it.
        var info = Owned(1, number == 1 ? lv : 1, 1, number == 3 ? lv : 1);
        Open(essence: essence, owned: info);
        var cell = Cell(1);
        world.Tap(number == 1 ? cell.lvUpBtn1! : cell.lvUpBtn3!);
        Assert.Equal(essenceAfter, UserData.Instance.EssenceInStore);
        Assert.Equal(lvAfter, number == 1 ? info.lv1 : info.lv3);
        Assert.Equal(lvAfter, (int)cell.props.Get("lv" + number));
        // Compared to nine decimals, since the third property's values, 0.01 × level, are not
        // exact in binary.
        Assert.Equal(number == 1 ? 6 + 2 * lvAfter : 0.01 * lvAfter, cell.props.Get(number == 1 ? "Atk" : "DrainRate"), 9);
    }

    [Fact]
    public void A_level_button_is_greyed_while_the_store_is_short_of_its_price_and_follows_the_store()
    {
        // the witch at 1, 1, 1: 70, 70 and 140 essence
        Open(essence: 69, owned: Owned(1, 1, 1, 1));
        var cell = Cell(1);
        Button[] buttons = [cell.lvUpBtn1!, cell.lvUpBtn2!, cell.lvUpBtn3!];
        Assert.Equal([false, false, false], buttons.Select(b => b.Interactable));

        // No step or tap comes between this write and the check, so the buttons must follow the
        // stored amount by themselves. 140 covers each price, the third one exactly.
        UserData.Instance.EssenceInStore = 140;
        Assert.Equal([true, true, true], buttons.Select(b => b.Interactable));

        // Costs 70 and leaves 70, which still just pays for the first property but no longer for
        // the other two.
        world.Tap(cell.lvUpBtn2!);
        Assert.Equal((70, 2), (UserData.Instance.EssenceInStore, UserData.Instance.friends[0].lv2));
        // the second now costs 100
        Assert.Equal([true, false, false], buttons.Select(b => b.Interactable));
    }

    /// <summary>
    /// The label cuts 1500 down to 1K, so it cannot show whether the store is short. The refusal
    /// has to use the exact price: 1499 buys nothing and 1500 is spent to 0.
    /// </summary>
    [Fact]
    public void A_price_above_a_thousand_reads_in_thousands_and_is_refused_one_short()
    {
        Open(essence: 1499, owned: Owned(1, 1, 1, 1), edit: d =>
        {
            // the witch's first price made 1500
            int i = d.Props.FindIndex(p => p.code == 8001 && p.f4 == "EsCost1 = 40 + lv1 * 30");
            // The row is found by its code and its formula text. If that formula changes in the
            // table, FindIndex gives -1 and this indexing throws instead of testing the wrong
            // price.
            var row = d.Props[i];
            var priced = new Props { code = 8001, f1 = row.f1, f2 = row.f2, f3 = row.f3, f4 = "EsCost1 = 1500", f5 = row.f5 };
            // The row is built by hand, so Init is called here before it replaces the old one.
            priced.Init();
            d.Props[i] = priced;
        });
        var cell = Cell(1);
        Assert.Equal("1K", Child(cell.lvUpBtn1, 1));
        world.Tap(cell.lvUpBtn1!);
        Assert.Equal((1499, 1), (UserData.Instance.EssenceInStore, UserData.Instance.friends[0].lv1));

        UserData.Instance.EssenceInStore = 1500;
        world.Tap(cell.lvUpBtn1!);
        Assert.Equal((0, 2), (UserData.Instance.EssenceInStore, UserData.Instance.friends[0].lv1));
    }
}
