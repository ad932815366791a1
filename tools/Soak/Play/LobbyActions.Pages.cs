/*
 * Plays four kinds of lobby visit: buying or levelling a skill, the same for a companion, wearing
 * and upgrading an item, and fusing three alike. Each opens its tab, picks at random among the
 * cells shown, copies the account's figures, taps, and compares the figures afterwards with the
 * price or result expected. The copies have to be taken before the tap, because the game changes
 * the same user and item objects in place. A visit with nothing to do returns null like a
 * successful one; a string describes what did not add up.
 */
using Spellstroke.Engine.Core;
using Spellstroke.Engine.UI;
using Spellstroke.Game.Data.Player;
using Spellstroke.Game.Data.Tables;
using Spellstroke.Game.Screens.Lobby.Equipment;
using Spellstroke.Game.Screens.Lobby.Friend;
using Spellstroke.Game.Screens.Lobby.Magic;
using EquipmentRow = Spellstroke.Game.Data.Tables.Equipment;

namespace Spellstroke.Soak.Play;

public static partial class LobbyActions
{
    // A shown level button that takes a press, or none.
    private static Button? AnyLevelButton(System.Random rng, params Button?[] buttons)
    {
        // The generator is drawn from only when some button is ready.
        var ready = buttons.Where(b => b is { Interactable: true } && b.GameObject.ActiveInHierarchy).ToList();
        return ready.Count == 0 ? null : ready[rng.Next(ready.Count)];
    }

    /// <summary>
    /// Summed over the entries, since one code may sit in several stacks.
    /// </summary>
    private static int Held(UserData user, int scroll) => user.inventory.Where(e => e.itemCode == scroll).Sum(e => e.itemCount);

    /// <summary>
    /// How many scrolls of this code the item records as spent on it; a fusion gives these back
    /// when the item is used as material.
    /// </summary>
    private static int UsedScrolls(InvenItem item, int scroll) => item.usedScrollCount.Where(p => p.code == scroll).Sum(p => p.count);

    /// <summary>
    /// Walks the world's objects afresh on each call, so the result is a snapshot: after a tap that
    /// redraws a list, ask again instead of reusing old cells.
    /// </summary>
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
            // A cell without a skill is one the player does not own. Filtering by the gems held
            // means a purchase that fails afterwards is a fault and not a lack of money.
            var buyable = cells.Where(c => c.skill == null && c.skillInfo!.buyCost <= user.Gem).ToList();
            // Buying goes first; owned skills are levelled only when nothing is affordable.
            if (buyable.Count > 0)
            {
                var cell = buyable[rng.Next(buyable.Count)];
                // Code and price are copied now, as the cell may show something else once the
                // purchase redraws the page.
                int gem = user.Gem, code = cell.skillInfo!.code, price = cell.skillInfo.buyCost;
                player.Finger.Tap(HeadlessPlayer.ButtonOn(cell.Transform, "BuyBtn"));
                // Ownership is checked before the price, so a tap that bought nothing is reported
                // as that. With 500 gems and a price of 120, exactly 380 must remain.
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
                    // Only a rise is a fault: the level's price is not read here, and a tap that
                    // levels nothing passes.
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
            // On this page friend is the table's row and friendInfo the player's own record, so a
            // null friendInfo marks a companion still to be bought.
            var buyable = cells.Where(c => c.friendInfo == null && c.friend!.buyCost <= user.Gem).ToList();
            if (buyable.Count > 0)
            {
                var cell = buyable[rng.Next(buyable.Count)];
                int gem = user.Gem, code = cell.friend!.code, price = cell.friend.buyCost;
                player.Finger.Tap(HeadlessPlayer.ButtonOn(cell.Transform, "BuyBtn"));
                // Looked up by code in the account, not through the cell, so the check does not
                // depend on the page's redraw.
                var bought = user.friends.Find(f => f.code == code);
                // Three things must hold in turn: the companion is owned, the gems fell by its
                // price, and its slot is its own. A negative slot index skips the last test;
                // otherwise the count includes the new companion, so 1 is right and 2 is a clash.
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
            // Cells of the worn slots are left out, so the pick comes from the item list.
            var cells = Shown<UI_EquipmentCell>().Where(c => !c.isEquipSlotCell && c.item != null).ToList();
            string? fault = null;
            if (cells.Count > 0)
            {
                var cell = cells[rng.Next(cells.Count)];
                var item = cell.item!;
                player.Finger.Tap((RectTransform)cell.Transform);
                var detail = Shown<UI_EquipmentDetail>().FirstOrDefault();
                // The panel must show the very item tapped, or the figures below would belong to
                // another. When it does not, that is a fault unless the item's table row has type
                // 0.
                if (detail != null && detail.invenItem == item)
                {
                    var equip = HeadlessPlayer.ButtonOn(detail.Transform, "EquipBtn");
                    // Worn about half the time. The tap may close the panel, which is why it is
                    // tested for being active again before the upgrade.
                    if (equip.GameObject.ActiveInHierarchy && equip.Interactable && rng.Next(2) == 0) player.Finger.Tap(equip);
                    if (detail.GameObject.ActiveInHierarchy && detail.lvUpBtn is { Interactable: true } up && up.GameObject.ActiveInHierarchy)
                    {
                        // the step's price as the panel computed it for this level: gold and scrolls of one code
                        int g = (int)detail.props.Get("NeededGoldAmount"), s = (int)detail.props.Get("NeededScrollAmount"), c = (int)detail.props.Get("NeededScrollCode");
                        // The price above and these figures are read before the tap, since the
                        // panel may afterwards show the next level's price.
                        int gold = user.Gold, level = item.level, usedGold = item.usedGold, usedScrolls = UsedScrolls(item, c), scrolls = Held(user, c);
                        player.Finger.Tap(up);
                        // Three outcomes are told apart: one level up must cost the price, any
                        // other change of level is a fault, and an unchanged level must have cost
                        // nothing.
                        if (item.level == level + 1)
                        {
                            // For a price of 200 gold and 3 scrolls, the account must lose 200 and
                            // 3, and the item's own record must grow by 200 and 3. The record
                            // matters because a later fusion refunds from it.
                            if (gold - user.Gold != g) fault = $"item {item.itemCode} rose to level {item.level} for {gold - user.Gold} gold, its price {g}";
                            else if (scrolls - Held(user, c) != s) fault = $"item {item.itemCode} rose to level {item.level} for {scrolls - Held(user, c)} of scroll {c}, its price {s}";
                            else if (item.usedGold - usedGold != g || UsedScrolls(item, c) - usedScrolls != s)
                                fault = $"item {item.itemCode} rose to level {item.level} recording {item.usedGold - usedGold} gold and {UsedScrolls(item, c) - usedScrolls} of scroll {c} spent, it paid {g} and {s}";
                        }
                        else if (item.level != level) fault = $"item {item.itemCode} went from level {level} to {item.level} in one step";
                        else if (user.Gold != gold || Held(user, c) != scrolls) fault = $"a refused upgrade of item {item.itemCode} took {gold - user.Gold} gold and {scrolls - Held(user, c)} of scroll {c}";
                    }
                    // Wearing or upgrading may have closed the panel already.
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
            // A missing, hidden or disabled button means there is nothing to fuse, which is no
            // fault.
            if (open is not { Interactable: true } || !open.GameObject.ActiveInHierarchy)
            {
                Home(player);
                return null;
            }
            player.Finger.Tap(open);
            // A few frames for the panel to come up before it is looked for.
            player.Until(() => false, 5);
            var fusion = Shown<UI_EquipmentFusion>().FirstOrDefault();
            if (fusion == null) return "the fusion button opened no fusion panel";
            string? fault = null;
            // a few fusions a visit, each on a kind of equipment picked at random
            for (int round = 0; round < 4 && fault == null; round++)
            {
                if (fusion.toggles.Length > 0) player.Finger.Tap((RectTransform)fusion.toggles[rng.Next(fusion.toggles.Length)].Transform);
                // Null stands both for a good fusion and for nothing to fuse, so the rounds go on
                // with another toggle until one reports a fault.
                fault = FuseOnce(player, fusion, rng);
            }
            // Closed through the panel's own method and not by a tap, and only when no result is
            // still playing.
            if (fusion.GameObject.ActiveInHierarchy && !fusion.ResultRunning) fusion.ClickBack();
            Home(player);
            return fault;
        }

        /// <summary>
        /// Chooses three items of one code, presses the button, sits out the result and checks
        /// item, gold and inventory against figures worked out beforehand. Null when all agree or
        /// when no fusion came about.
        /// </summary>
        private static string? FuseOnce(HeadlessPlayer player, UI_EquipmentFusion fusion, System.Random rng)
        {
            var user = UserData.Instance;
            // Groups the cells by item code, keeps groups of three or more and takes one in random
            // order.
            var kind = Shown<UI_EquipmentFusionCell>().Where(c => c.item != null).GroupBy(c => c.item!.itemCode)
                .Where(g => g.Count() >= 3).OrderBy(_ => rng.Next()).FirstOrDefault();
            if (kind == null) return null;
            var items = kind.Take(3).Select(c => c.item!).ToList();
            // The first item tapped is taken to be the one that is kept and raised; the other two
            // are the materials.
            var main = items[0];
            // Copied because the fusion changes this same item object.
            int code = main.itemCode, level = main.level;
            foreach (var item in items)
            {
                // the list redraws as items are chosen: tap the cell that shows the item now
                var shown = Shown<UI_EquipmentFusionCell>().FirstOrDefault(c => c.item == item);
                if (shown != null) player.Finger.Tap((RectTransform)shown.Transform);
            }
            // Exactly two materials must be chosen beside the main item. Otherwise each is
            // selected once more to release it, materials first and from a copy of the list, since
            // releasing changes the list being walked.
            if (fusion.fusionBtn is not { Interactable: true } press || !press.GameObject.ActiveInHierarchy || fusion.matItems.Count != 2)
            {
                // a choice that did not come together is let go
                foreach (var item in fusion.matItems.ToList()) fusion.SelectItem(item);
                if (fusion.mainItem != null) fusion.SelectItem(fusion.mainItem);
                return null;
            }
            // Kept as a list of its own, because the panel's choice may be emptied by the fusion
            // while the checks below still need the two items.
            var mats = fusion.matItems.ToList();
            // Worked out before the press, while the inventory still holds the materials.
            var expected = AfterFusion(user.inventory, mats);
            int gold = user.Gold, entries = user.inventory.Count;
            player.Finger.Tap(press);
            // the result plays, then a tap dismisses it
            for (int i = 0; i < 20 && fusion.ResultRunning; i++)
            {
                // Up to 20 rounds of 60 frames and a three-frame tap, 1260 frames in all, before
                // the result counts as stuck.
                player.Until(() => false, 60);
                player.Finger.Tap(new System.Numerics.Vector2(360, 640));
            }
            if (fusion.ResultRunning) return "the fusion result never ended";
            // A fusion raises the item's code by exactly one and keeps its level.
            if (main.itemCode != code + 1) return $"the fused item stayed {main.itemCode}, not {code + 1}";
            if (main.level != level) return $"the fused item's level went from {level} to {main.level}";
            if (mats.Any(user.inventory.Contains)) return "a material is still in the inventory";
            // The gold spent on upgrading the materials comes back: 100 on one and 50 on the other
            // must raise the account by 150.
            int refund = mats.Sum(m => m.usedGold);
            if (user.Gold != gold + refund) return $"a fusion gave back {user.Gold - gold} gold, its materials cost {refund}";
            if (user.inventory.Count != expected.Entries)
                return $"a fusion left {user.inventory.Count} entries of {entries}, expected {expected.Entries} (two materials gone, {expected.NewScrollEntries} made by giving back their used scrolls)";
            // Only scrolls the refund touches are compared; the entry count above covers the rest
            // of the inventory.
            foreach (var (scroll, count) in expected.Scrolls)
            {
                int held = Held(user, scroll);
                if (held != count) return $"a fusion left {held} of scroll {scroll}, expected {count} with the materials' used scrolls given back";
            }
            return null;
        }

        /// <summary>
        /// What a fusion's completion leaves: the two materials gone, then each used scroll given back through
        /// <see cref="UserData.AddItem(int, int)"/>, which grows the first stack of a scroll owned or makes a new
        /// entry. The entries expected, how many of them the refund made, and each refunded scroll's total count.
        /// </summary>
        internal static (int Entries, int NewScrollEntries, Dictionary<int, int> Scrolls) AfterFusion(IReadOnlyList<InvenItem> inventory, IReadOnlyList<InvenItem> mats)
        {
            var left = inventory.Where(e => !mats.Contains(e)).ToList();
            // Codes that already have an entry once the materials are gone. Codes made by the
            // refund are added as they come, so a second refund of the same scroll joins the
            // first.
            var stacks = left.Select(e => e.itemCode).ToHashSet();
            var scrolls = new Dictionary<int, int>();
            int made = 0;
            foreach (var pair in mats.SelectMany(m => m.usedScrollCount))
            {
                // a code without a row is given back as nothing (and logged as an error, which is a fault of its own)
                var row = GameData.Instance?.Equipment.Find(r => r.code == pair.code);
                if (row == null) continue;
                bool scroll = row.type == EquipmentRow.EquipType.Scroll;
                // Must run before the code is added to the set below, or no new entry would ever
                // be counted. Anything but a scroll makes an entry each time, whether or not its
                // code is present.
                if (!scroll || !stacks.Contains(pair.code)) made++;
                stacks.Add(pair.code);
                // The first refund of a code starts from what the remaining stacks hold, later
                // ones from the running total. With 5 left and refunds of 2 and 3 it goes 7, then
                // 10, with no new entry; with none left it goes 2, then 5, with one.
                if (scroll) scrolls[pair.code] = scrolls.GetValueOrDefault(pair.code, left.Where(e => e.itemCode == pair.code).Sum(e => e.itemCount)) + pair.count;
            }
            // Ten entries with two materials leave 8, or 9 when the refund had to make one.
            return (left.Count + made, made, scrolls);
        }
    }
}
