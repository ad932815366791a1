/*
 * Taps through the lobby scene to open the skill slot popup and checks both the player state and
 * the slot images. Tests add skills with Own, then call OpenFor, which goes from the page tab to
 * the skill's equip button and returns the open popup; TapSlot and SlotImage work on that popup.
 * Skills are added first because OpenFor looks for the skill's cell and compares its skill with
 * the popup's. The player state sits in the UserData singleton, and Dispose resets the world after
 * each test.
 */
using System.Numerics;
using Spellstroke.Engine.Core;
using Spellstroke.Engine.UI;
using Spellstroke.Game.Data.Player;
using Spellstroke.Game.Screens.Lobby;
using Spellstroke.Game.Screens.Lobby.Magic;
using Spellstroke.Game.Skills;
using Spellstroke.Game.Tests.World;

namespace Spellstroke.Game.Tests.Screens.Lobby;

/// <summary>The skill slot popup of the lobby scene's skill page, opened from an owned skill's equip button.</summary>
public sealed class MagicEquipTests : IDisposable
{
    private readonly TestWorld world = TestWorld.Create(o => o.LobbyScene());

    public void Dispose() => TestWorld.Reset();

    /// <summary>
    /// Slots count from 0, and -1 means no slot. The skill goes straight into the player's list, so
    /// nothing is paid and no slot is checked for an occupant.
    /// </summary>
    private static BasicSkill Own(int code, int slot = -1)
    {
        var s = new BasicSkill { skillInfoCode = code, lv1 = 1, lv2 = 1, lv3 = 1, slotIdx = slot };
        UserData.Instance.hero.skills.Add(s);
        return s;
    }

    // The page at the account level, the equip popup opened for the skill of the code.
    private UI_MagicEquipPopup OpenFor(int code, int level = 5)
    {
        UserData.Instance.level = level;
        PlayData.Instance.ApplyUserLevel();
        // Switching the cell off and on makes it read the account level just applied; otherwise it
        // could keep an earlier lock and ignore the tap.
        var tab = TestWorld.Named<UI_BottomCell>("Tab2");
        tab.GameObject.SetActive(false);
        tab.GameObject.SetActive(true);
        world.Tap((RectTransform)tab.Transform);
        var magic = TestWorld.Named<UI_Magic>("UI_Magic");
        var cell = magic.list!.Cells.Select(c => (UI_MagicCell)c).Single(c => c.nowUsing && c.skillInfo?.code == code);
        world.Tap(cell.GetComponentsInChildren<Button>().First(b => b.Name == "EquipBtn"));
        var popup = magic.equipPopup!;
        Assert.True(popup.GameObject.ActiveSelf);
        Assert.Same(cell.skill, popup.currentSkill);
        return popup;
    }

    private void TapSlot(int i) => world.Tap(TestWorld.Named<Button>("SkillSlot" + i));

    /// <summary>
    /// One Image, the slot's second child, serves for both the skill icon and the lock, so the
    /// tests check its size as well as its sprite.
    /// </summary>
    private static Image SlotImage(UI_MagicEquipPopup popup, int i) => popup.skillSlotParent!.GetChild(i).GetChild(1).GetComponent<Image>()!;

    [Fact]
    public void Placing_a_skill_into_a_taken_slot_swaps_and_pressing_its_own_slot_takes_it_out()
    {
        // 201 starts in 2 and 202 in 0, so the tap on 0 trades them. The second tap hits the slot
        // 201 now holds: it drops to -1 and 202 stays in 2.
        var a = Own(201, slot: 2);
        var b = Own(202, slot: 0);
        var popup = OpenFor(201);

        TapSlot(0);
        Assert.Equal((0, 2), (a.slotIdx, b.slotIdx));
        Assert.Same(a.SkillInfo!.IconSprite, SlotImage(popup, 0).Sprite);
        Assert.Same(b.SkillInfo!.IconSprite, SlotImage(popup, 2).Sprite);
        Assert.Equal(new Vector2(84, 84), SlotImage(popup, 0).RectTransform.SizeDelta);

        TapSlot(0);
        Assert.Equal((-1, 2), (a.slotIdx, b.slotIdx));
        Assert.False(SlotImage(popup, 0).GameObject.ActiveSelf);
        Assert.Null(SlotImage(popup, 0).Sprite);
    }

    [Fact]
    public void A_skill_in_no_slot_sends_the_occupant_out_of_the_slots()
    {
        // With 201 at -1 there is no slot to trade, so 202 drops to -1. Moving 201 on to slot 1
        // does not bring 202 back to 3.
        var a = Own(201);
        var b = Own(202, slot: 3);
        OpenFor(201);
        TapSlot(3);
        Assert.Equal((3, -1), (a.slotIdx, b.slotIdx));
        TapSlot(1);
        Assert.Equal((1, -1), (a.slotIdx, b.slotIdx));
    }

    [Fact]
    public void The_fifth_and_sixth_slots_are_locked_until_bought_the_fifth_first_for_250_then_500()
    {
        var a = Own(201);
        // 300 pays the first 250 and leaves 50, short of the 500 for the second opening, so that
        // tap must change nothing until the gems are set to 520.
        UserData.Instance.Gem = 300;
        var popup = OpenFor(201);
        var open = popup.openSlotBtn!;
        foreach (int i in new[] { 4, 5 })
        {
            Assert.Same(popup.lockSprite, SlotImage(popup, i).Sprite);
            Assert.Equal(new Vector2(30, 33), SlotImage(popup, i).RectTransform.SizeDelta);
            TapSlot(i);
            Assert.Equal(-1, a.slotIdx);
        }
        Assert.Equal("250", popup.slotCost!.Text);

        world.Tap(open);
        Assert.Equal((50, true, false), (UserData.Instance.Gem, UserData.Instance.openSkillSlot5, UserData.Instance.openSkillSlot6));
        Assert.Equal("500", popup.slotCost.Text);
        Assert.False(SlotImage(popup, 4).GameObject.ActiveSelf);
        TapSlot(4);
        Assert.Equal(4, a.slotIdx);

        world.Tap(open);
        Assert.Equal((50, false), (UserData.Instance.Gem, UserData.Instance.openSkillSlot6));
        UserData.Instance.Gem = 520;
        world.Tap(open);
        Assert.Equal((20, true), (UserData.Instance.Gem, UserData.Instance.openSkillSlot6));
        Assert.False(open.GameObject.ActiveSelf);
        TapSlot(5);
        Assert.Equal(5, a.slotIdx);
    }

    [Theory]
    [InlineData(2, 250, true)]      // no account level holds the opening back
    [InlineData(4, 3000, true)]
    [InlineData(5, 249, false)]     // greyed while the gems are short
    [InlineData(2, 0, false)]
    public void The_open_button_opens_with_the_price_at_any_level_and_is_greyed_while_the_gems_are_short(int level, int gems, bool opens)
    {
        Own(201);
        UserData.Instance.Gem = gems;
        var popup = OpenFor(201, level);
        Assert.Equal(opens, popup.openSlotBtn!.Interactable);
        world.Tap(popup.openSlotBtn);
        Assert.Equal(opens, UserData.Instance.openSkillSlot5);
        // the button follows the gems while the popup is shown
        UserData.Instance.Gem = UI_MagicEquipPopup.NextPrice() - 1;
        // NextPrice depends on what is already open: 500 once the fifth slot is bought, else still
        // 250. One gem below it greys the button and one more enables it, with no tap between.
        Assert.False(popup.openSlotBtn.Interactable);
        UserData.Instance.Gem += 1;
        Assert.True(popup.openSlotBtn.Interactable);
    }

    [Fact]
    public void Slots_and_openings_reach_the_save_at_the_next_page_switch_and_the_popup_closes()
    {
        Own(201);
        UserData.Instance.Gem = 250;
        var popup = OpenFor(201);
        world.Tap(popup.openSlotBtn!);
        TapSlot(4);
        world.Tap(TestWorld.Named<Button>("MagicEquipCloseBtn"));
        Assert.False(popup.GameObject.ActiveSelf);
        world.Tap((RectTransform)TestWorld.Named<UI_BottomCell>("Tab0").Transform);

        // The state in memory is wiped first, so the slot and the opening found after Load must
        // come from the save.
        UserData.Instance.hero.skills.Clear();
        UserData.Instance.openSkillSlot5 = false;
        Assert.True(UserData.Instance.Load());
        Assert.True(UserData.Instance.openSkillSlot5);
        Assert.Equal(4, Assert.Single(UserData.Instance.hero.skills).slotIdx);
    }
}
