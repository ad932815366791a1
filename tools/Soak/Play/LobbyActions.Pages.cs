using Spellstroke.Engine.Core;
using Spellstroke.Engine.UI;
using Spellstroke.Game.Data.Player;
using Spellstroke.Game.Screens.Lobby.Equipment;
using Spellstroke.Game.Screens.Lobby.Friend;
using Spellstroke.Game.Screens.Lobby.Magic;

namespace Spellstroke.Soak.Play;

public static partial class LobbyActions
{
    // A shown level button that takes a press, or none.
    private static Button? AnyLevelButton(System.Random rng, params Button?[] buttons)
    {
        var ready = buttons.Where(b => b is { Interactable: true } && b.GameObject.ActiveInHierarchy).ToList();
        return ready.Count == 0 ? null : ready[rng.Next(ready.Count)];
    }

    private static List<T> Shown<T>() where T : Component =>
        World.AllObjects().Select(o => o.GetComponent<T>()).Where(c => c != null && c.GameObject.ActiveInHierarchy).Cast<T>().ToList();

    private sealed class BuySkill : LobbyAction
    {
        public override string Name => "skills: buy or level a skill";

        public override string? Run(HeadlessPlayer player, System.Random rng)
        {
            if (!OpenTab(player, 2)) return null;
            var user = UserData.Instance;
            var cells = Shown<UI_MagicCell>().Where(c => c.skillInfo != null).ToList();
            string? fault = null;
            var buyable = cells.Where(c => c.skill == null && c.skillInfo!.buyCost <= user.Gem).ToList();
            if (buyable.Count > 0)
            {
                var cell = buyable[rng.Next(buyable.Count)];
                int gem = user.Gem, code = cell.skillInfo!.code, price = cell.skillInfo.buyCost;
                player.Finger.Tap(HeadlessPlayer.ButtonOn(cell.Transform, "BuyBtn"));
                if (!user.hero!.skills.Exists(s => s.skillInfoCode == code)) fault = $"skill {code} was not bought with {gem} gems at {price}";
                else if (gem - user.Gem != price) fault = $"skill {code} priced {price} took {gem - user.Gem} gems";
            }
            else if (cells.Where(c => c.skill != null).ToList() is { Count: > 0 } owned)
            {
                var cell = owned[rng.Next(owned.Count)];
                if (AnyLevelButton(rng, cell.lvUpBtn1, cell.lvUpBtn2, cell.lvUpBtn3) is { } button)
                {
                    int store = user.EssenceInStore;
                    player.Finger.Tap(button);
                    if (user.EssenceInStore > store) fault = $"a skill level raised the stored essence from {store} to {user.EssenceInStore}";
                }
            }
            Home(player);
            return fault;
        }
    }

    private sealed class BuyCompanion : LobbyAction
    {
        public override string Name => "companions: buy or level a companion";

        public override string? Run(HeadlessPlayer player, System.Random rng)
        {
            if (!OpenTab(player, 3)) return null;
            var user = UserData.Instance;
            var cells = Shown<UI_FriendCell>().Where(c => c.friend != null).ToList();
            string? fault = null;
            var buyable = cells.Where(c => c.friendInfo == null && c.friend!.buyCost <= user.Gem).ToList();
            if (buyable.Count > 0)
            {
                var cell = buyable[rng.Next(buyable.Count)];
                int gem = user.Gem, code = cell.friend!.code, price = cell.friend.buyCost;
                player.Finger.Tap(HeadlessPlayer.ButtonOn(cell.Transform, "BuyBtn"));
                var bought = user.friends.Find(f => f.code == code);
                if (bought == null) fault = $"companion {code} was not bought with {gem} gems at {price}";
                else if (gem - user.Gem != price) fault = $"companion {code} priced {price} took {gem - user.Gem} gems";
                else if (bought.slotIdx >= 0 && user.friends.Count(f => f.slotIdx == bought.slotIdx) > 1)
                    fault = $"companion {code} was placed in slot {bought.slotIdx}, which another companion holds";
            }
            else if (cells.Where(c => c.friendInfo != null).ToList() is { Count: > 0 } owned)
            {
                var cell = owned[rng.Next(owned.Count)];
                if (AnyLevelButton(rng, cell.lvUpBtn1, cell.lvUpBtn2, cell.lvUpBtn3) is { } button)
                {
                    int store = user.EssenceInStore;
                    player.Finger.Tap(button);
                    if (user.EssenceInStore > store) fault = $"a companion level raised the stored essence from {store} to {user.EssenceInStore}";
                }
            }
            Home(player);
            return fault;
        }
    }

    private sealed class EquipAndUpgrade : LobbyAction
    {
        public override string Name => "equipment: wear and upgrade an item";

        public override string? Run(HeadlessPlayer player, System.Random rng)
        {
            if (!OpenTab(player, 1)) return null;
            var user = UserData.Instance;
            var cells = Shown<UI_EquipmentCell>().Where(c => !c.isEquipSlotCell && c.item != null).ToList();
            string? fault = null;
            if (cells.Count > 0)
            {
                var cell = cells[rng.Next(cells.Count)];
                var item = cell.item!;
                player.Finger.Tap((RectTransform)cell.Transform);
                var detail = Shown<UI_EquipmentDetail>().FirstOrDefault();
                if (detail != null && detail.invenItem == item)
                {
                    var equip = HeadlessPlayer.ButtonOn(detail.Transform, "EquipBtn");
                    if (equip.GameObject.ActiveInHierarchy && equip.Interactable && rng.Next(2) == 0) player.Finger.Tap(equip);
                    if (detail.GameObject.ActiveInHierarchy && detail.lvUpBtn is { Interactable: true } up && up.GameObject.ActiveInHierarchy)
                    {
                        int gold = user.Gold, level = item.level;
                        player.Finger.Tap(up);
                        if (item.level == level + 1 && user.Gold >= gold) fault = $"item {item.itemCode} rose to level {item.level} for no gold";
                        if (item.level < level) fault = $"item {item.itemCode} fell from level {level} to {item.level}";
                    }
                    if (detail.GameObject.ActiveInHierarchy) player.Finger.Tap(HeadlessPlayer.ButtonOn(detail.Transform, "CloseBtn"));
                }
                else if (item.Equipment is not { type: 0 }) fault = $"tapping item {item.itemCode} opened no detail for it";
            }
            Home(player);
            return fault;
        }
    }
}
