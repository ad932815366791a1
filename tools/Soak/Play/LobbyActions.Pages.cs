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

    private sealed class FuseThree : LobbyAction
    {
        public override string Name => "fusion: fuse three of a kind";

        public override string? Run(HeadlessPlayer player, System.Random rng)
        {
            if (!OpenTab(player, 1)) return null;
            var open = Find<Button>("OpenFusionBtn");
            if (open is not { Interactable: true } || !open.GameObject.ActiveInHierarchy)
            {
                Home(player);
                return null;
            }
            player.Finger.Tap(open);
            player.Until(() => false, 5);
            var fusion = Shown<UI_EquipmentFusion>().FirstOrDefault();
            if (fusion == null) return "the fusion button opened no fusion panel";
            string? fault = null;
            // a few fusions a visit, each on a kind of equipment picked at random
            for (int round = 0; round < 4 && fault == null; round++)
            {
                if (fusion.toggles.Length > 0) player.Finger.Tap((RectTransform)fusion.toggles[rng.Next(fusion.toggles.Length)].Transform);
                fault = FuseOnce(player, fusion, rng);
            }
            if (fusion.GameObject.ActiveInHierarchy && !fusion.ResultRunning) fusion.ClickBack();
            Home(player);
            return fault;
        }

        private static string? FuseOnce(HeadlessPlayer player, UI_EquipmentFusion fusion, System.Random rng)
        {
            var user = UserData.Instance;
            var kind = Shown<UI_EquipmentFusionCell>().Where(c => c.item != null).GroupBy(c => c.item!.itemCode)
                .Where(g => g.Count() >= 3).OrderBy(_ => rng.Next()).FirstOrDefault();
            if (kind == null) return null;
            var items = kind.Take(3).Select(c => c.item!).ToList();
            var main = items[0];
            int entries = user.inventory.Count, code = main.itemCode;
            foreach (var item in items)
            {
                // the list redraws as items are chosen: tap the cell that shows the item now
                var shown = Shown<UI_EquipmentFusionCell>().FirstOrDefault(c => c.item == item);
                if (shown != null) player.Finger.Tap((RectTransform)shown.Transform);
            }
            if (fusion.fusionBtn is not { Interactable: true } press || !press.GameObject.ActiveInHierarchy || fusion.matItems.Count != 2)
            {
                // a choice that did not come together is let go
                foreach (var item in fusion.matItems.ToList()) fusion.SelectItem(item);
                if (fusion.mainItem != null) fusion.SelectItem(fusion.mainItem);
                return null;
            }
            player.Finger.Tap(press);
            // the result plays, then a tap dismisses it
            for (int i = 0; i < 20 && fusion.ResultRunning; i++)
            {
                player.Until(() => false, 60);
                player.Finger.Tap(new System.Numerics.Vector2(360, 640));
            }
            if (fusion.ResultRunning) return "the fusion result never ended";
            if (main.itemCode != code + 1) return $"the fused item stayed {main.itemCode}, not {code + 1}";
            if (user.inventory.Count != entries - 2) return $"a fusion left {user.inventory.Count} entries of {entries}, not two fewer";
            return null;
        }
    }
}
