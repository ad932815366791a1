using Spellstroke.Engine.UI;
using Spellstroke.Game.Data.Player;
using Spellstroke.Game.Screens.Framework;
using Spellstroke.Game.Screens.Lobby;
using Spellstroke.Game.Screens.Lobby.Equipment;

namespace Spellstroke.Game.Tests.World;

/// <summary>The equipment page of the lobby scene: items given to the player and the page's objects.</summary>
internal sealed partial class TestWorld
{
    /// <summary>A new inventory entry of the item (a scroll stack grows instead) at a level, with what was spent on it.</summary>
    public static InvenItem Give(int itemCode, int count = 1, int level = 0, int usedGold = 0)
    {
        var item = UserData.Instance.AddItem(itemCode, count);
        item.level = level;
        item.usedGold = usedGold;
        return item;
    }

    /// <summary>Taps the equipment tab at an account level (its locks applied) and returns the equipment panel.</summary>
    public UI_Equipment OpenEquipment(int accountLevel = 5)
    {
        UserData.Instance.level = accountLevel;
        PlayData.Instance.ApplyUserLevel();
        Tap((RectTransform)Named<UI_BottomCell>("Tab1").Transform);
        return Named<UI_Equipment>("UI_Equipment");
    }

    /// <summary>The visible list cell of a table view bound to an inventory entry.</summary>
    public static TCell CellOf<TCell>(UI_IntList list, InvenItem item) where TCell : TableViewCell<int> =>
        list.cells.OfType<TCell>().FirstOrDefault(c => c.nowUsing && list.tableData![c.DataIndex] == item.code)
        ?? throw new InvalidOperationException($"no visible cell of entry {item.code}");
}
