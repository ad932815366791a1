using Spellstroke.Game.Data.Tables;

namespace Spellstroke.Game.Data.Player;

public sealed partial class UserData
{
    /// <summary>The item in a slot; null when the slot is empty or its code matches no item.</summary>
    public InvenItem? GetEquipedItem(EquipedPart part)
    {
        int code = equipmentSlot[(int)part];
        if (code == 0) return null;
        foreach (var item in inventory)
            if (item.code == code) return item;
        return null;
    }

    /// <summary>Puts an owned item into a slot, or empties the slot when no item is given; an item not in the inventory is ignored.</summary>
    public void EquipItem(InvenItem? item, EquipedPart part)
    {
        if (item != null && !inventory.Contains(item)) return;
        equipmentSlot[(int)part] = item?.code ?? 0;
    }

    /// <summary>Adds an item by its <see cref="Equipment"/> code (see <see cref="AddItem(Equipment, int)"/>).</summary>
    /// <exception cref="ArgumentException">No Equipment row has the code.</exception>
    public InvenItem AddItem(int itemCode, int itemCount)
    {
        var row = Lookup.Row(Lookup.Data?.Equipment, itemCode)
            ?? throw new ArgumentException($"AddItem: no Equipment row of code {itemCode}", nameof(itemCode));
        return AddItem(row, itemCount);
    }

    /// <summary>
    /// A scroll already owned grows by the count; anything else becomes a new entry whose code is the smallest
    /// positive one no entry uses. Slots still holding the code of an item that left are emptied first, so a
    /// new entry never arrives equipped.
    /// </summary>
    public InvenItem AddItem(Equipment item, int itemCount)
    {
        if (item.type == Equipment.EquipType.Scroll)
            foreach (var owned in inventory)
                if (owned.itemCode == item.code)
                {
                    owned.itemCount += itemCount;
                    return owned;
                }

        ClearStaleSlots();
        var used = new HashSet<int>();
        foreach (var owned in inventory) used.Add(owned.code);
        int code = 1;
        while (used.Contains(code)) code++;

        var entry = new InvenItem { code = code, itemCode = item.code, level = 0, itemCount = itemCount, usedGold = 0 };
        inventory.Add(entry);
        return entry;
    }

    /// <summary>Takes an entry out of the inventory and empties every slot that held it; false when it was not there.</summary>
    public bool RemoveItem(InvenItem item)
    {
        if (!inventory.Remove(item)) return false;
        for (int i = 0; i < equipmentSlot.Length; i++)
            if (equipmentSlot[i] == item.code) equipmentSlot[i] = 0;
        return true;
    }

    /// <summary>Empties the slots whose code no inventory entry has (an entry taken out of the list directly).</summary>
    public void ClearStaleSlots()
    {
        for (int i = 0; i < equipmentSlot.Length; i++)
        {
            int code = equipmentSlot[i];
            if (code == 0) continue;
            bool owned = false;
            foreach (var item in inventory)
                if (item.code == code) { owned = true; break; }
            if (!owned) equipmentSlot[i] = 0;
        }
    }
}
