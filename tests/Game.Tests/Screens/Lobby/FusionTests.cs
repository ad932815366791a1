/*
 * Plays through the fusion panel: choosing a main item and two materials, running the result
 * animation, and checking what the inventory, gold and worn slots look like afterwards. Items are
 * given first, because Open enters the equipment page and from there the fusion panel, whose list
 * shows them. Press selects or deselects an item through its cell, and Finish waits for the
 * result's closing line and dismisses it. The promotion and refunds reach UserData only when the
 * result ends, so tests look at the data both during the run and after it.
 */
using Spellstroke.Engine.UI;
using Spellstroke.Game.Data.Player;
using Spellstroke.Game.Screens.Lobby.Equipment;
using Spellstroke.Game.Tests.World;

namespace Spellstroke.Game.Tests.Screens.Lobby;

/// <summary>The fusion panel of the equipment page at account level 5 (fusion opens at 4), with the shipped items.</summary>
public sealed class FusionTests : IDisposable
{
    /// <summary>
    /// Not readonly, because one test replaces this world with one built from edited item data.
    /// </summary>
    private TestWorld world = TestWorld.Create(o => o.LobbyScene());

    public void Dispose() => TestWorld.Reset();

    private static UserData User => UserData.Instance;

    private UI_EquipmentFusion Open(int accountLevel = 5)
    {
        world.OpenEquipment(accountLevel);
        world.Tap(TestWorld.Named<Button>("OpenFusionBtn"));
        return TestWorld.Named<UI_EquipmentFusion>("UI_EquipmentFusion");
    }

    /// <summary>
    /// The cell is looked up at each press, since choosing a main item changes what the list holds.
    /// </summary>
    private void Press(UI_EquipmentFusion fusion, InvenItem item) =>
        world.Tap((RectTransform)TestWorld.CellOf<UI_EquipmentFusionCell>(fusion.itemList!, item).Transform);

    private static UI_FusionResult Result(UI_EquipmentFusion fusion) => fusion.fusionResult!;

    // The result runs to its closing line; a tap then dismisses it.
    private void Finish(UI_EquipmentFusion fusion)
    {
        // The closing line has to be showing first: a tap before that does not dismiss the result.
        world.Step("the closing line shows", () => Result(fusion).endment!.GameObject.ActiveSelf, 60 * 10);
        world.Tap((RectTransform)Result(fusion).Transform);
    }

    [Fact]
    public void The_fusion_button_is_locked_below_account_level_4()
    {
        world.OpenEquipment(3);
        var open = TestWorld.Named<Button>("OpenFusionBtn");
        Assert.False(open.Interactable);
        world.Tap(open);
        Assert.False(TestWorld.Named<UI_EquipmentFusion>("UI_EquipmentFusion").GameObject.ActiveSelf);
    }

    /// <summary>
    /// Covers both directions of the choice. The list first holds the 101 and 102 items but not the
    /// 201, and narrows to the four 101 items once a main item is chosen.
    /// </summary>
    [Fact]
    public void Choosing_goes_main_item_then_two_materials_and_steps_back_on_a_second_press()
    {
        var (main, m1, m2, m3) = (TestWorld.Give(101), TestWorld.Give(101), TestWorld.Give(101), TestWorld.Give(101));
        var other = TestWorld.Give(102);
        TestWorld.Give(201);
        var fusion = Open();
        Assert.False(TestWorld.Named<UI_Equipment>("UI_Equipment").GameObject.ActiveSelf);
        Assert.Equal("합성할 장비를 고르세요", fusion.title!.Text);
        Assert.Equal(new[] { main, m1, m2, m3, other }.Select(i => i.code), fusion.itemList!.tableData!);

        Press(fusion, main);
        Assert.Same(main, fusion.mainItem);
        Assert.Equal("같은 장비 두 개를 재료로 고르세요", fusion.title.Text);
        Assert.Equal(new[] { main, m1, m2, m3 }.Select(i => i.code), fusion.itemList.tableData!);
        // The kind toggles are locked while a main item is chosen, so the list cannot switch away
        // from its possible materials.
        Assert.All(fusion.toggles, t => Assert.False(t.Interactable));
        Assert.True(TestWorld.CellOf<UI_EquipmentFusionCell>(fusion.itemList, main).selectMark!.ActiveSelf);

        Press(fusion, m1);
        Assert.False(fusion.fusionBtn!.GameObject.ActiveSelf);
        Assert.True(fusion.matItem1Icon!.GameObject.ActiveSelf);
        Press(fusion, m2);
        Assert.True(fusion.fusionBtn.GameObject.ActiveSelf);
        Assert.True(fusion.matItem2Icon!.GameObject.ActiveSelf);
        // A third material is ignored: the first two stay chosen and the new cell gets no mark.
        Press(fusion, m3);
        Assert.Equal([m1, m2], fusion.matItems);
        Assert.True(fusion.fusionBtn.GameObject.ActiveSelf);
        Assert.False(TestWorld.CellOf<UI_EquipmentFusionCell>(fusion.itemList, m3).selectMark!.ActiveSelf);

        // Pressing a chosen material removes just that one. With a single material left, the
        // fusion button disappears again.
        Press(fusion, m1);
        Assert.Equal([m2], fusion.matItems);
        Assert.False(fusion.fusionBtn.GameObject.ActiveSelf);
        Assert.False(TestWorld.CellOf<UI_EquipmentFusionCell>(fusion.itemList, m1).selectMark!.ActiveSelf);

        // Pressing the main item drops the remaining material too and frees the toggles, so the
        // panel is back at its start.
        Press(fusion, main);
        Assert.Null(fusion.mainItem);
        Assert.Empty(fusion.matItems);
        Assert.Equal("합성할 장비를 고르세요", fusion.title.Text);
        Assert.All(fusion.toggles, t => Assert.True(t.Interactable));
    }

    [Fact]
    public void An_item_without_a_next_one_is_chosen_but_takes_no_materials()
    {
        var (main, mat) = (TestWorld.Give(105), TestWorld.Give(105));
        var fusion = Open();
        Press(fusion, main);
        Assert.Equal("더 이상 합성할 수 없는 장비입니다", fusion.title!.Text);
        Press(fusion, mat);
        Assert.Empty(fusion.matItems);
        // The button is not offered here, so the handler is called directly to show that it
        // refuses by itself.
        fusion.ClickFusion();
        Assert.False(Result(fusion).GameObject.ActiveSelf);
    }

    /// <summary>
    /// The materials return 200 + 150 gold, so 1000 becomes 1350. Their scrolls come back as 3 + 2
    /// of item 1, joining the stack of 5 to make 10, and 4 of item 2 as a new stack. The 900 spent
    /// on the main item stays with it.
    /// </summary>
    [Fact]
    public void A_fusion_promotes_the_main_item_at_its_level_and_refunds_the_materials_gold_and_scrolls()
    {
        var main = TestWorld.Give(101, level: 7, usedGold: 900);
        var m1 = TestWorld.Give(101, level: 3, usedGold: 200);
        m1.AddUsedScrollCount(1, 3);
        var m2 = TestWorld.Give(101, level: 2, usedGold: 150);
        m2.AddUsedScrollCount(1, 2);
        m2.AddUsedScrollCount(2, 4);
        var stack = TestWorld.Give(1, 5);
        User.EquipItem(main, EquipedPart.Weapon);
        User.EquipItem(m2, EquipedPart.Armor);
        User.Gold = 1000;
        var fusion = Open();
        Press(fusion, main);
        Press(fusion, m1);
        Press(fusion, m2);
        world.Tap(fusion.fusionBtn!);
        Assert.True(fusion.ResultRunning);
        Finish(fusion);

        Assert.Equal((101 + 1, 7, 900), (main.itemCode, main.level, main.usedGold));
        Assert.DoesNotContain(m1, User.inventory);
        Assert.DoesNotContain(m2, User.inventory);
        Assert.Equal(1350, User.Gold);
        Assert.Equal(10, stack.itemCount);
        Assert.Equal(4, User.inventory.Single(i => i.itemCode == 2).itemCount);
        // The slot holds the entry's own code and not the item code, so the promoted item stays
        // worn without being equipped again.
        Assert.Equal(main.code, User.equipmentSlot[(int)EquipedPart.Weapon]);
        Assert.Null(fusion.mainItem);
        Assert.False(Result(fusion).GameObject.ActiveSelf);

        // the equipped material left its slot: a new entry given its code is not worn
        Assert.Equal(0, User.equipmentSlot[(int)EquipedPart.Armor]);
        // The new entry reuses the code of a used-up material. Had the armor slot kept that code,
        // this item would count as worn at once.
        var fresh = User.AddItem(201, 1);
        Assert.Null(User.GetEquipedItem(EquipedPart.Armor));
        Assert.Contains(fresh.code, new[] { m1.code, m2.code });
    }

    /// <summary>
    /// Each material holds 100 gold, so a fusion carried out twice would show up as more than 200.
    /// </summary>
    [Fact]
    public void A_second_fusion_press_while_the_result_runs_is_ignored_and_an_early_release_finishes_nothing()
    {
        var (main, m1, m2) = (TestWorld.Give(101), TestWorld.Give(101, usedGold: 100), TestWorld.Give(101, usedGold: 100));
        User.Gold = 0;
        var fusion = Open();
        Press(fusion, main);
        Press(fusion, m1);
        Press(fusion, m2);
        fusion.ClickFusion();
        fusion.ClickFusion();
        // Once the result runs, the choice is frozen too: pressing a chosen material does not
        // remove it.
        fusion.SelectItem(m1);
        Assert.Equal([m1, m2], fusion.matItems);

        // Taps once at the start and once during the flip-book. Neither may end the result, so the
        // main item is still 101 and the material still in the inventory.
        world.Tap((RectTransform)Result(fusion).Transform);
        world.Step("the flip-book plays", () => Result(fusion).ani!.GameObject.ActiveSelf, 60 * 2);
        world.Tap((RectTransform)Result(fusion).Transform);
        Assert.Equal(101, main.itemCode);
        Assert.Contains(m1, User.inventory);

        Finish(fusion);
        Assert.Equal((102, 200), (main.itemCode, User.Gold));
        // Runs on after the dismissal to catch a second payout that arrives late.
        world.Step(30);
        Assert.Equal((102, 200), (main.itemCode, User.Gold));
    }

    /// <summary>
    /// The two rows differ in the bonus: 101 gains none and must not show that line, while 102
    /// gains one. Each stage is caught by waiting for its first element and checking that the next
    /// is still hidden.
    /// </summary>
    [Theory]
    [InlineData(101, "10 <color='green'>▶</color> 15", "8 <color='green'>▶</color> 11", null)]
    [InlineData(102, "15 <color='green'>▶</color> 20", "11 <color='green'>▶</color> 14", "치명타 확률 +<color ='green'>6</color>%")]
    public void The_result_flies_the_materials_in_then_plays_the_flip_book_and_reveals_the_lines_in_order(
        int code, string lvResult, string propResult, string? newBonus)
    {
        var (main, m1, m2) = (TestWorld.Give(code, level: 3), TestWorld.Give(code), TestWorld.Give(code));
        var fusion = Open();
        Press(fusion, main);
        Press(fusion, m1);
        Press(fusion, m2);
        world.Tap(fusion.fusionBtn!);
        var r = Result(fusion);
        Assert.False(r.ani!.GameObject.ActiveSelf);
        Assert.False(r.resultTitle!.GameObject.ActiveSelf);
        // The first material starts left of the centre and must be within 40 of it when the
        // flip-book starts; the second arrives from the right.
        float x = r.mat1Frame!.AnchoredPosition.X;
        Assert.InRange(x, -230f, -1f);

        world.Step("the flip-book plays", () => r.ani.GameObject.ActiveSelf, 60 * 2);
        Assert.InRange(r.mat1Frame.AnchoredPosition.X, -40f, 0f);
        Assert.InRange(r.mat2Frame!.AnchoredPosition.X, 0f, 40f);
        // The icon already belongs to the next item, code + 1, while the flip-book covers the
        // change.
        Assert.Same(new InvenItem { itemCode = code + 1 }.Equipment!.Icon, r.mainIcon!.Sprite);

        world.Step("the title shows", () => r.resultTitle.GameObject.ActiveSelf, 60 * 3);
        Assert.False(r.ani.GameObject.ActiveSelf);
        Assert.False(r.nameT!.GameObject.ActiveSelf);
        world.Step("the property shows", () => r.propResult!.GameObject.ActiveSelf, 60 * 5);
        Assert.False(r.newPropTitleT!.GameObject.ActiveSelf);
        Assert.Equal(lvResult, r.lvResultT!.Text);
        Assert.Equal(("공격력", propResult), (r.propName!.Text, r.propResult!.Text));

        world.Step("the closing line shows", () => r.endment!.GameObject.ActiveSelf, 60 * 5);
        Assert.Equal(newBonus != null, r.newPropStateT!.GameObject.ActiveSelf);
        if (newBonus != null) Assert.Equal(newBonus, r.newPropStateT.Text);
    }

    [Fact]
    public void A_grade_without_a_frame_shows_no_frame_in_the_fusion_list()
    {
        // Grade 6 is given to an item that normally has a frame, and this has to happen while the
        // world is built. The frame must then be hidden without taking the icon with it.
        world = TestWorld.Create(o => o.LobbyScene().Edit(d => d.Equipment.First(e => e.code == 104).grade = 6));
        var item = TestWorld.Give(104);
        var fusion = Open();
        var cell = TestWorld.CellOf<UI_EquipmentFusionCell>(fusion.itemList!, item);
        Assert.False(cell.glow!.GameObject.ActiveSelf);
        Assert.True(cell.icon!.GameObject.ActiveSelf);
    }

    [Fact]
    public void Back_and_the_tab_return_to_the_equipment_panel_which_lists_what_the_fusion_left()
    {
        var (main, m1, m2) = (TestWorld.Give(101), TestWorld.Give(101), TestWorld.Give(101));
        var fusion = Open();
        Press(fusion, main);
        Press(fusion, m1);
        Press(fusion, m2);
        world.Tap(fusion.fusionBtn!);
        Finish(fusion);
        world.Tap(TestWorld.Named<Button>("BackBtn"));
        var page = TestWorld.Named<UI_Equipment>("UI_Equipment");
        Assert.True(page.GameObject.ActiveSelf);
        Assert.False(fusion.GameObject.ActiveSelf);
        // Both materials are gone, so the promoted main item is the only entry, still under its
        // own code.
        Assert.Equal([main.code], page.itemList!.tableData!);

        // leaving from the fusion panel and coming back opens on the equipment panel
        world.Tap(TestWorld.Named<Button>("OpenFusionBtn"));
        world.Tap((RectTransform)TestWorld.Named<Spellstroke.Game.Screens.Lobby.UI_BottomCell>("Tab4").Transform);
        world.Tap((RectTransform)TestWorld.Named<Spellstroke.Game.Screens.Lobby.UI_BottomCell>("Tab1").Transform);
        Assert.True(page.GameObject.ActiveInHierarchy);
        Assert.False(fusion.GameObject.ActiveSelf);
    }
}
