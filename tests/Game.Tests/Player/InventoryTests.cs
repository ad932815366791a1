/*
 * Checks the player's inventory through UserData: adding, stacking, removing and equipping items,
 * and paying prices. An entry has its own code, separate from its itemCode, and equipmentSlot
 * refers to entries by that code, with 0 for an empty slot. Since freed codes are used again,
 * several tests watch that a slot does not pick up a newcomer by accident. Each test works on the
 * UserData singleton set up by the constructor and reset by Dispose.
 */
using Spellstroke.Engine.Core;
using Spellstroke.Game.Data.Player;
using Spellstroke.Game.Data.Tables;
using Spellstroke.Game.Tests.World;

namespace Spellstroke.Game.Tests.Player;

public sealed class InventoryTests : IDisposable
{
    public InventoryTests() => TestWorld.Create(o => o.Data(TestDocuments.Player).PlayerState());

    public void Dispose() => TestWorld.Reset();

    /// <summary>
    /// Gaps are filled first: 1, 2, 4 gives 3, while 3, 1, 2 has no gap and gives 4, whatever the
    /// list order.
    /// </summary>
    [Theory]
    [InlineData(new int[0], 1)]
    [InlineData(new[] { 1, 2, 4 }, 3)]
    [InlineData(new[] { 2, 3 }, 1)]
    [InlineData(new[] { 3, 1, 2 }, 4)]
    public void A_new_entry_takes_the_smallest_free_code(int[] codes, int expected)
    {
        var user = UserData.Instance;
        // Put straight into the list, because AddItem would choose the codes itself.
        foreach (int c in codes) user.inventory.Add(new InvenItem { code = c, itemCode = 100, itemCount = 1 });

        var item = user.AddItem(100, 1);

        Assert.Equal(expected, item.code);
        Assert.Equal((100, 0, 1, 0), (item.itemCode, item.level, item.itemCount, item.usedGold));
        // The new entry goes to the end of the list even when its code is lower than the others.
        Assert.Same(item, user.inventory[^1]);
    }

    [Fact]
    public void Scrolls_stack_and_other_items_are_one_entry_each()
    {
        var user = UserData.Instance;
        var scroll = user.AddItem(200, 3);
        Assert.Same(scroll, user.AddItem(200, 4));
        Assert.Equal(7, scroll.itemCount);

        var a = user.AddItem(100, 1);
        var b = user.AddItem(100, 1);
        Assert.NotSame(a, b);
        Assert.Equal([1, 2, 3], user.inventory.Select(i => i.code));
    }

    /// <summary>
    /// The second way bypasses RemoveItem, so clearing the slots cannot depend on that method
    /// alone.
    /// </summary>
    public static TheoryData<string, Action<UserData, InvenItem>> Removals => new()
    {
        { "through the inventory", (u, item) => Assert.True(u.RemoveItem(item)) },
        { "straight from the list, as a fusion might", (u, item) => u.inventory.Remove(item) },
    };

    [Theory]
    [MemberData(nameof(Removals))]
    public void A_new_item_never_arrives_in_the_slot_of_one_that_left(string how, Action<UserData, InvenItem> remove)
    {
        _ = how;
        var user = UserData.Instance;
        user.AddItem(100, 1);
        var ring = user.AddItem(300, 1);
        user.EquipItem(ring, EquipedPart.Ring1);
        // One entry may sit in two slots at once, so both have to be emptied when it leaves.
        user.EquipItem(ring, EquipedPart.Ring2);

        remove(user, ring);
        var fresh = user.AddItem(100, 1);

        Assert.Equal(2, fresh.code); // the code is free again
        Assert.Null(user.GetEquipedItem(EquipedPart.Ring1));
        Assert.Null(user.GetEquipedItem(EquipedPart.Ring2));
        Assert.Equal(new int[6], user.equipmentSlot);
    }

    [Fact]
    public void Equipping_takes_only_owned_items_and_none_empties_the_slot()
    {
        var user = UserData.Instance;
        var owned = user.AddItem(100, 1);
        user.EquipItem(owned, EquipedPart.Weapon);
        Assert.Same(owned, user.GetEquipedItem(EquipedPart.Weapon));

        // Entry 9 is not in the inventory, so the call changes nothing, though its itemCode is a
        // known one.
        user.EquipItem(new InvenItem { code = 9, itemCode = 100 }, EquipedPart.Weapon);
        Assert.Same(owned, user.GetEquipedItem(EquipedPart.Weapon));

        user.EquipItem(null, EquipedPart.Weapon);
        Assert.Equal(0, user.equipmentSlot[(int)EquipedPart.Weapon]);
        Assert.Null(user.GetEquipedItem(EquipedPart.Weapon));
    }

    [Fact]
    public void An_unknown_item_code_is_refused_by_name()
    {
        // The refusal comes before any entry is made, so the inventory stays empty.
        var ex = Assert.Throws<ArgumentException>(() => UserData.Instance.AddItem(999, 1));
        Assert.StartsWith("AddItem: no Equipment row of code 999", ex.Message);
        Assert.Empty(UserData.Instance.inventory);
    }

    [Fact]
    public void An_entry_follows_its_changed_item_code_and_counts_scrolls_per_code()
    {
        var item = UserData.Instance.AddItem(100, 1);
        Assert.Equal(3, item.Equipment!.grade);
        // Equipment is looked up by the current itemCode, so the grade changes from 3 to 2 with no
        // further call.
        item.itemCode = 300; // fused into the next item
        Assert.Equal(2, item.Equipment!.grade);

        item.AddUsedScrollCount(200, 2);
        item.AddUsedScrollCount(201, 1);
        item.AddUsedScrollCount(200, 3);
        // Uses of one scroll code add up, 2 + 3 = 5, and codes stay in the order of first use.
        Assert.Equal([(200, 5), (201, 1)], item.usedScrollCount.Select(p => (p.code, p.count)));
    }

    /// <summary>
    /// The player starts with 1000 gold and 3000 gems. A price equal to the balance is paid and
    /// leaves 0; one more is refused and takes nothing. ResourceType.None succeeds at any of these
    /// costs without a charge.
    /// </summary>
    [Theory]
    [InlineData(ResourceType.Gold, 1000, true, 0, 3000)]
    [InlineData(ResourceType.Gold, 1001, false, 1000, 3000)]
    [InlineData(ResourceType.Gem, 500, true, 1000, 2500)]
    [InlineData(ResourceType.None, 99999, true, 1000, 3000)]
    public void A_price_is_charged_only_when_it_can_be_paid(ResourceType type, int cost, bool paid, int gold, int gem)
    {
        var user = UserData.Instance;
        Assert.Equal(paid, user.tryDecreseResource(type, cost));
        Assert.Equal((gold, gem), (user.Gold, user.Gem));
    }
}
