/*
 * Drives the lobby's equipment page as a player would and checks the slots, upgrades, texts and
 * panels against the user's data. A test first puts items, scrolls and gold into the user's
 * account, then opens the page, picks a filter, selects an item and presses a button. Filter and
 * Select close any open panel before they tap, since a panel covers the list. The world and
 * UserData are shared by all of this, and Dispose resets them.
 */
using Spellstroke.Engine.Primitives;
using Spellstroke.Engine.UI;
using Spellstroke.Game.Data.Messaging;
using Spellstroke.Game.Data.Player;
using Spellstroke.Game.Screens.Lobby;
using Spellstroke.Game.Screens.Lobby.Equipment;
using Spellstroke.Game.Tests.World;
using static Spellstroke.Game.Screens.Lobby.Equipment.UI_Equipment;

namespace Spellstroke.Game.Tests.Screens.Lobby;

/// <summary>
/// The equipment page of the lobby scene with the shipped items: upgrades cap at 5 + 5 × grade, cost
/// 50 × (level + 1) × grade gold (70 for rings and companion gear) and 1 + level / 3 scrolls of code 1 (2).
/// </summary>
public sealed class EquipmentTests : IDisposable
{
    /// <summary>
    /// Not readonly: a test that needs changed tables builds a second world over this one, and the
    /// helpers then tap in that one.
    /// </summary>
    private TestWorld world = TestWorld.Create(o => o.LobbyScene());

    public void Dispose() => TestWorld.Reset();

    /// <summary>
    /// Looked up at each use, so no test holds an instance from before a world was rebuilt.
    /// </summary>
    private static UserData User => UserData.Instance;

    // The panels are popups over the list: an open one is closed with its button first.
    private UI_EquipmentDetail Select(UI_Equipment page, InvenItem item)
    {
        Close(page);
        // The cell is found in the list as filtered now, so the item's type has to be showing. The
        // page opens on weapons; for anything else the tests call Filter first.
        world.Tap((RectTransform)TestWorld.CellOf<UI_EquipmentCell>(page.itemList!, item).Transform);
        return page.equipmentDetail!;
    }

    private void Close(UI_Equipment page)
    {
        // Handles both panels alike through their common base type. A closed panel is skipped, as
        // its button could not be tapped.
        foreach (var panel in new Engine.Core.Behaviour[] { page.equipmentDetail!, page.scrollDetail! })
            if (panel.GameObject.ActiveSelf)
                world.Tap((RectTransform)panel.GetComponentsInChildren<Button>().First(b => b.Name == "CloseBtn").Transform);
    }

    /// <summary>
    /// Taps the toggle and does not set it, so calling this for a filter that is already lit turns
    /// it off.
    /// </summary>
    private void Filter(UI_Equipment page, int toggle)
    {
        Close(page);
        world.Tap((RectTransform)page.toggles[toggle].Transform);
    }

    /// <summary>
    /// Toggle 5 is the one that lists everything.
    /// </summary>
    private void ShowAll(UI_Equipment page) => Filter(page, 5);

    private static int[] Codes(params InvenItem[] items) => items.Select(i => i.code).ToArray();

    [Theory]
    [InlineData(0, new[] { 0, 5 })]
    [InlineData(1, new[] { 1 })]
    [InlineData(2, new[] { 2 })]
    [InlineData(3, new[] { 3 })]
    [InlineData(4, new[] { 4 })]
    [InlineData(5, new[] { 0, 1, 2, 3, 4, 5 })]
    [InlineData(-1, new[] { 0, 1, 2, 3, 4, 5 })]
    public void Each_filter_lists_its_type_in_inventory_order_and_none_lit_lists_everything(int toggle, int[] expected)
    {
        // The expected numbers are places in this array: 0 and 5 are the two weapons, 4 is the
        // stack of three scrolls.
        var items = new[] { TestWorld.Give(101), TestWorld.Give(201), TestWorld.Give(301), TestWorld.Give(401), TestWorld.Give(1, 3), TestWorld.Give(102) };
        var page = world.OpenEquipment();
        Assert.True(page.toggles[0].IsOn);
        // the page opens on the first; tapping the lit one turns every filter off
        if (toggle > 0) Filter(page, toggle);
        // -1 stands for no filter lit: weapons are lit on opening, so tapping toggle 0 once puts
        // them out. Case 0 itself needs no tap.
        if (toggle < 0) Filter(page, 0);
        Assert.Equal(expected.Select(i => items[i].code), page.itemList!.tableData!);
    }

    [Fact]
    public void Weapon_and_armour_take_their_one_slot_replace_what_is_there_and_come_out_again()
    {
        var (w1, w2, a1) = (TestWorld.Give(101), TestWorld.Give(102), TestWorld.Give(201));
        var page = world.OpenEquipment();
        var detail = Select(page, w1);
        Assert.Equal("장착", detail.equipBtnT!.Text);
        world.Tap((RectTransform)detail.equipBtnT.Transform.Parent!);
        // A slot holds the code of the one owned item, not the itemCode of its kind, and 0 when it
        // is empty.
        Assert.Equal(w1.code, User.equipmentSlot[(int)EquipedPart.Weapon]);
        Assert.Equal("해제", detail.equipBtnT.Text);

        // The slot is taken by w1, yet w2 goes in with a single click and nothing has to be taken
        // off first.
        Select(page, w2).equipClick();
        Assert.Equal(w2.code, User.equipmentSlot[(int)EquipedPart.Weapon]);
        // The panel still shows w2, now equipped, so the same button takes it out.
        detail.equipClick();
        Assert.Equal(0, User.equipmentSlot[(int)EquipedPart.Weapon]);

        Filter(page, 1);
        Select(page, a1).equipClick();
        Assert.Equal(a1.code, User.equipmentSlot[(int)EquipedPart.Armor]);
    }

    [Theory]
    [InlineData(301, EquipedPart.Ring1, EquipedPart.Ring2, 2)]
    [InlineData(401, EquipedPart.Fellow1, EquipedPart.Fellow2, 3)]
    public void Rings_and_companion_gear_fill_the_second_slot_then_replace_the_first(int itemCode, EquipedPart a, EquipedPart b, int toggle)
    {
        // x and y are of the same kind, so the slots can only tell them apart by their own codes.
        var (x, y, z) = (TestWorld.Give(itemCode), TestWorld.Give(itemCode), TestWorld.Give(itemCode + 1));
        var page = world.OpenEquipment();
        Filter(page, toggle);
        int Slot(EquipedPart p) => User.equipmentSlot[(int)p];

        Select(page, x).equipClick();
        Assert.Equal((x.code, 0), (Slot(a), Slot(b)));
        Select(page, y).equipClick();
        Assert.Equal((x.code, y.code), (Slot(a), Slot(b)));
        var detail = Select(page, z);
        // With both slots full the button still offers to equip, because z itself is in neither.
        Assert.Equal("장착", detail.equipBtnT!.Text);
        detail.equipClick();
        // z takes the first slot and pushes x out; y stays in the second.
        Assert.Equal((z.code, y.code), (Slot(a), Slot(b)));

        // in either slot, it comes out of that one
        Select(page, y).equipClick();
        // Only the second slot empties. Nothing moves up or down to fill a gap.
        Assert.Equal((z.code, 0), (Slot(a), Slot(b)));
        Select(page, z).equipClick();
        Assert.Equal((0, 0), (Slot(a), Slot(b)));
    }

    [Fact]
    public void The_summary_slot_cells_and_marks_follow_what_is_equipped()
    {
        var (w, a) = (TestWorld.Give(105, level: 3), TestWorld.Give(205));
        var page = world.OpenEquipment();
        // Both texts are kept from before anything is equipped, to compare with later.
        string hp = page.hpT!.Text, atk = page.atkT!.Text;
        var weaponSlot = TestWorld.Named<UI_EquipmentCell>("SlotCell0");
        // An empty slot shows the picture of its type in place of an item's icon, and no glow.
        Assert.Same(weaponSlot.equipSlotTypeSp, weaponSlot.icon!.Sprite);
        Assert.False(weaponSlot.glow!.GameObject.ActiveSelf);

        Select(page, w).equipClick();
        Assert.NotEqual(atk, page.atkT.Text);
        Assert.Equal(hp, page.hpT.Text);
        Assert.Same(w, weaponSlot.item);
        Assert.Same(w.Equipment!.Icon, weaponSlot.icon.Sprite);
        Assert.True(TestWorld.CellOf<UI_EquipmentCell>(page.itemList!, w).equipMark!.ActiveSelf);

        // the hero as a new run starts: base, plus the weapon's bonuses
        var props = new Spellstroke.Game.Data.Properties.PropertiesData();
        User.hero.ApplyAll(props);
        // The page shows attack as a whole number, so the cast drops the fraction before the texts
        // are compared.
        Assert.Equal("공격력 " + ((long)props.Get("Atk")).ToString(System.Globalization.CultureInfo.InvariantCulture), page.atkT.Text);

        Filter(page, 1);
        Select(page, a).equipClick();
        Assert.NotEqual(hp, page.hpT.Text);
        // Selecting the equipped armour again and clicking takes it off, which must bring back the
        // very first health text.
        Select(page, a).equipClick();
        Assert.Equal(hp, page.hpT.Text);
    }

    [Fact]
    public void The_last_upgrade_to_the_cap_pays_the_last_scrolls_which_leave_the_list_and_turns_the_button_off()
    {
        // grade 1 caps at 10; level 9 to 10 costs 500 gold and 4 scrolls
        var item = TestWorld.Give(101, level: 9, usedGold: 100);
        // Exactly the 4 scrolls the upgrade needs, 1 + 9 / 3, so paying uses up the stack.
        var scroll = TestWorld.Give(1, 4);
        var other = TestWorld.Give(102);
        User.Gold = 600;
        var events = new List<EquipEvent>();
        var unsub = EventBus.Subscribe<EquipEvent>(events.Add);
        var page = world.OpenEquipment();
        // Scrolls are not listed under the weapon filter the page opens with. Without this the
        // later check that the scroll has left the list would prove nothing.
        ShowAll(page);
        var detail = Select(page, item);
        Assert.Equal("Lv 9/10", detail.lvStateT!.Text);
        Assert.Equal("강화 주문서 4/4", detail.upgradeMatStatT!.Text);
        Assert.Equal("x500", detail.goldCostT!.Text);
        Assert.True(detail.lvUpBtn!.Interactable);

        world.Tap(detail.lvUpBtn);
        unsub();
        // The 500 paid is taken from 600 and added to the 100 the item had already used, so the
        // item keeps the total spent on it.
        Assert.Equal((10, 600, 100), (item.level, item.usedGold, User.Gold));
        Assert.Equal([(1, 4)], item.usedScrollCount.Select(p => (p.code, p.count)));
        Assert.DoesNotContain(scroll, User.inventory);
        Assert.Contains(events, e => e.invenItem == scroll && e.eventType == EquipEvent.EventType.Removed);
        Assert.DoesNotContain(scroll.code, page.itemList!.tableData!);
        Assert.Equal("최대 레벨", detail.lvStateT.Text);
        // At the cap the button is switched off as a component, which is more than the greyed
        // state for missing gold or scrolls.
        Assert.False(detail.lvUpBtn.Enabled);
        Assert.Equal("공격력 +15", detail.statT_Arr[0].Text);

        // refused at the cap
        detail.UpgradeClick();
        // Called directly, past the button, so it is the method itself that refuses.
        Assert.Equal((10, 100), (item.level, User.Gold));

        // the next item below its cap has its button back (gold and scrolls allowing)
        User.Gold = 10_000;
        TestWorld.Give(1, 5);
        Select(page, other);
        Assert.True(detail.lvUpBtn.Enabled);
        Assert.True(detail.lvUpBtn.Interactable);
        // Item 102 is of grade 2, so its cap is 5 + 5 × 2 = 15.
        Assert.Equal("Lv 0/15", detail.lvStateT.Text);
    }

    [Fact]
    public void An_upgrade_that_leaves_scrolls_reports_the_new_count_and_raises_the_costs()
    {
        var item = TestWorld.Give(301, level: 2);
        var scroll = TestWorld.Give(2, 10);
        User.Gold = 1000;
        var events = new List<EquipEvent>();
        var unsub = EventBus.Subscribe<EquipEvent>(events.Add);
        var page = world.OpenEquipment();
        Filter(page, 2);
        var detail = Select(page, item);
        // A ring at level 2 and grade 1 costs 70 × 3 × 1 = 210 gold and 1 + 2 / 3 = 1 scroll, as
        // the division drops the fraction.
        Assert.Equal("x210", detail.goldCostT!.Text);
        detail.UpgradeClick();
        unsub();
        Assert.Equal((3, 9, 790), (item.level, scroll.itemCount, User.Gold));
        Assert.Contains(events, e => e.invenItem == scroll && e.eventType == EquipEvent.EventType.CountChange);
        Assert.Equal("x280", detail.goldCostT.Text);
        // At level 3 the scroll cost goes up to 1 + 3 / 3 = 2, against the 9 that are left.
        Assert.Equal("신비 주문서 9/2", detail.upgradeMatStatT!.Text);
    }

    /// <summary>
    /// The first row can pay and is the control. The others lack one scroll, all scrolls, or a
    /// single gold piece: 349 against 50 × 7 × 1 = 350.
    /// </summary>
    [Theory]
    [InlineData(6, 3, 1000, true, true)]
    [InlineData(6, 2, 1000, false, true)]
    [InlineData(6, 0, 1000, false, true)]
    [InlineData(6, 3, 349, true, false)]
    public void A_refused_upgrade_changes_nothing_and_the_panel_shows_why(int level, int scrolls, int gold, bool scrollsEnough, bool goldEnough)
    {
        // level 6 of grade 1: 350 gold and 3 scrolls
        var item = TestWorld.Give(101, level: level);
        // For 0 no stack is given at all, so the page also meets an inventory without the scroll.
        if (scrolls > 0) TestWorld.Give(1, scrolls);
        User.Gold = gold;
        var page = world.OpenEquipment();
        var detail = Select(page, item);
        Assert.Equal(scrollsEnough && goldEnough, detail.lvUpBtn!.Interactable);
        Assert.Equal(scrollsEnough ? Color.White : detail.notEnoughMatColor, detail.upgradeMatStatT!.Color);
        Assert.Equal(goldEnough ? Color.White : Color.Red, detail.goldCostT!.Color);

        // The call goes past the greyed button, so gold and level are guarded by the upgrade
        // itself.
        detail.UpgradeClick();
        bool paid = scrollsEnough && goldEnough;
        Assert.Equal(paid ? level + 1 : level, item.level);
        Assert.Equal(paid ? gold - 350 : gold, User.Gold);
    }

    [Theory]
    [InlineData(1, 23, 41, "최대 체력 +94, 공격력 +12.5")]
    [InlineData(3, 0, 12, "치명타 확률 +6% {열린 괄호")]
    [InlineData(1, 0, 13, "시작부터 불붙은 화살")]
    [InlineData(1, 0, 999, "")]
    public void Bonus_texts_fill_their_braced_keys_at_the_grade_and_level(int grade, int level, int bonus, string expected)
    {
        // Rewrites the text of bonus 12 alone, so that it has one complete key and one brace that
        // is never closed. The key is filled in, and the open brace with the words after it stays
        // as written. The code 999 has no bonus and gives an empty text.
        world = TestWorld.Create(o => o.LobbyScene().Edit(d =>
            d.Strs.First(s => s.kindCode == Spellstroke.Game.Data.Tables.StrKind.EquipmentBonus_desc && s.code == 12).kor = "치명타 확률 +{CriticalShown}% {열린 괄호"));
        var page = world.OpenEquipment();
        Assert.Equal(expected, page.equipmentDetail!.getEquipBonusText(grade, level, bonus));
    }

    [Fact]
    public void The_detail_packs_the_bonuses_and_empties_the_other_lines()
    {
        var item = TestWorld.Give(104, level: 2);
        var page = world.OpenEquipment();
        var lines = Select(page, item).statT_Arr.Select(l => l.Text).ToArray();
        // Three bonuses fill the first three of five lines, and the rest are set to empty so that
        // no text of an earlier item stays behind.
        Assert.Equal(["공격력 +16", "치명타 확률 +7%", "시작부터 불붙은 화살", "", ""], lines);
        Assert.Equal("영웅", page.equipmentDetail!.gradeT!.Text);
    }

    [Fact]
    public void A_scroll_opens_the_scroll_panel_and_closes_the_item_panel()
    {
        var (w, s) = (TestWorld.Give(101), TestWorld.Give(2, 7));
        var page = world.OpenEquipment();
        Select(page, w);
        Filter(page, 4);
        // Tapped here and not through Select, which would return the item panel.
        world.Tap((RectTransform)TestWorld.CellOf<UI_EquipmentCell>(page.itemList!, s).Transform);
        Assert.False(page.equipmentDetail!.GameObject.ActiveSelf);
        Assert.True(page.scrollDetail!.GameObject.ActiveSelf);
        Assert.Equal(("신비 주문서", "보유 7개"), (page.scrollDetail.nameT!.Text, page.scrollDetail.countStatT!.Text));
        world.Tap((RectTransform)TestWorld.Named<Button>("ConfirmBtn").Transform);
        Assert.False(page.scrollDetail.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_grade_without_a_frame_and_a_scroll_without_its_row_show_nothing_in_their_place()
    {
        world = TestWorld.Create(o => o.LobbyScene().Edit(d =>
        {
            // No frame exists for grade 6, and without the row of code 1 the scroll for upgrades
            // has neither icon nor stack.
            d.Equipment.First(e => e.code == 105).grade = 6;
            d.Equipment.RemoveAll(e => e.code == 1);
        }));
        var item = TestWorld.Give(105);
        // Far more than the 50 × 1 × 6 = 300 gold of this upgrade, so the missing scroll is the
        // only ground for refusing.
        User.Gold = 10_000;
        var page = world.OpenEquipment();
        var cell = TestWorld.CellOf<UI_EquipmentCell>(page.itemList!, item);
        Assert.False(cell.glow!.GameObject.ActiveSelf);
        Assert.True(cell.icon!.GameObject.ActiveSelf);

        var detail = Select(page, item);
        Assert.True(detail.GameObject.ActiveSelf);
        Assert.False(detail.glow!.GameObject.ActiveSelf);
        Assert.False(detail.upgradeMatIcon!.GameObject.ActiveSelf);
        Assert.False(detail.lvUpBtn!.Interactable);
        detail.UpgradeClick();
        Assert.Equal(0, item.level);
    }

    [Fact]
    public void An_upgrade_reaches_the_save_at_the_next_page_switch()
    {
        var item = TestWorld.Give(201);
        // Just enough for one upgrade from level 0: 1 scroll and 50 of the 100 gold.
        TestWorld.Give(1, 1);
        User.Gold = 100;
        var page = world.OpenEquipment();
        Filter(page, 1);
        world.Tap(Select(page, item).lvUpBtn!);
        Assert.Equal(1, item.level);

        // Switching the page is what writes the save; nothing else here asks for one.
        world.Tap((RectTransform)TestWorld.Named<UI_BottomCell>("Tab4").Transform);
        // Emptied before loading, so whatever the inventory then holds must have come from the
        // save.
        User.inventory.Clear();
        Assert.True(User.Load());
        // One entry only: the single scroll was used up and is not saved as an empty stack.
        var saved = Assert.Single(User.inventory);
        Assert.Equal((201, 1, 50), (saved.itemCode, saved.level, saved.usedGold));
        Assert.Equal(50, User.Gold);
    }
}
