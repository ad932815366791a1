/*
 * Plays the lobby's spending pages through screen taps and checks what the taps did to the
 * player's data. The growth, treasure box and essence actions share one path: reach the page, pick
 * an affordable target with the caller's rng, note the balances in UserData, tap, and compare. A
 * returned text is a fault, while null means either that all was in order or that the page could
 * not be used. The helpers move between bottom tabs and look up components by object name, and an
 * action that got onto its page ends by going Home so that the next one starts from the lobby.
 */
using System.Globalization;
using Spellstroke.Engine.Core;
using Spellstroke.Engine.UI;
using Spellstroke.Game.Data.Player;
using Spellstroke.Game.Screens.Lobby;

namespace Spellstroke.Soak.Play;

/// <summary>
/// The lobby pages a player spends on: the growth upgrades, the treasure boxes, the essence store, and (in
/// LobbyActions.Pages.cs) the skills, the companions and the equipment. A new page
/// adds its action to <see cref="All"/>.
/// </summary>
public static partial class LobbyActions
{
    /// <summary>
    /// The instances are made once and handed to the player for each run SoakRun plays, so state
    /// kept in an action would carry over from one run to the next.
    /// </summary>
    public static IReadOnlyList<LobbyAction> All { get; } =
        [new BuyGrowth(), new OpenTreasureBox(), new StoreEssence(), new BuySkill(), new BuyCompanion(), new EquipAndUpgrade(), new FuseThree()];

    /// <summary>Taps a bottom tab when it is not locked; false when it is.</summary>
    internal static bool OpenTab(HeadlessPlayer player, int index)
    {
        var tab = Find<UI_BottomCell>("Tab" + index);
        // A tab that can't be found reads as locked. A tab whose lockImg is null or inactive
        // counts as open.
        if (tab == null || tab.lockImg is { GameObject.ActiveSelf: true }) return false;
        player.Finger.Tap((RectTransform)tab.Transform);
        // The condition never comes true, so this is a plain wait of 10 frames for the page to
        // react.
        player.Until(() => false, 10);
        return true;
    }

    internal static void Home(HeadlessPlayer player)
    {
        OpenTab(player, 0);
        player.Until(() => HeadlessPlayer.InLobby, 60);
    }

    /// <summary>
    /// Name and component must both match, so a namesake without a T is passed over. Active state
    /// is not tested here, which is why callers check ActiveInHierarchy themselves.
    /// </summary>
    internal static T? Find<T>(string name) where T : Component =>
        World.AllObjects().FirstOrDefault(o => o.Name == name && o.GetComponent<T>() != null)?.GetComponent<T>();

    private sealed class BuyGrowth : LobbyAction
    {
        public override string Name => "growth: buy a level";

        public override string? Run(HeadlessPlayer player, System.Random rng)
        {
            if (!OpenTab(player, 4)) return null;
            var growth = Find<UI_Growth>("UI_Growth");
            if (growth is not { GameObject.ActiveInHierarchy: true }) return "the growth tab shows no growth page";
            var user = UserData.Instance;
            // Only rows that can be bought now are kept, so a tap that leaves the gold unchanged
            // points to a fault and not to a refused purchase.
            var rows = growth.GameObject.GetComponentsInChildren<UI_GrowthCell>()
                .Where(c => !c.IsLocked && !c.IsMaxLv && c.UpgradeCost <= user.Gold && c.GameObject.ActiveInHierarchy).ToList();
            string? fault = null;
            if (rows.Count > 0)
            {
                var row = rows[rng.Next(rows.Count)];
                player.Finger.Tap((RectTransform)row.Transform);
                int gold = user.Gold;
                // The price is read after the row is tapped, because the text belongs to the page
                // and not to the row. With 500 gold and 120 shown, 380 must remain; 420 would be
                // reported as having taken 80.
                int shown = int.Parse(growth.upgradeCostTxt!.Text, CultureInfo.InvariantCulture);
                player.Finger.Tap(growth.lvUpBtn!);
                if (user.Gold != gold - shown) fault = $"a level shown at {shown} took {gold - user.Gold} gold";
            }
            Home(player);
            return fault;
        }
    }

    private sealed class OpenTreasureBox : LobbyAction
    {
        public override string Name => "shop: open a treasure box";

        public override string? Run(HeadlessPlayer player, System.Random rng)
        {
            if (!OpenTab(player, 5)) return null;
            var boxes = World.AllObjects().Select(o => o.GetComponent<UI_TreasureBox>())
                .Where(b => b != null && b.GameObject.ActiveInHierarchy && b.box != null && (b.isFree || UI_TreasureBox.CanPay(b.box, b.box.costAmount))).ToList();
            string? fault = null;
            if (boxes.Count > 0)
            {
                var box = boxes[rng.Next(boxes.Count)]!;
                var user = UserData.Instance;
                // Entries plus their counts, so both a new entry and a larger stack raise the sum:
                // entries of 1, 1 and 4 give 3 + 6 = 9, and one more on a stack gives 10.
                int items = user.inventory.Count + user.inventory.Sum(i => i.itemCount);
                bool free = box.isFree;
                int gold = user.Gold, gem = user.Gem;
                player.Finger.Tap(box.gotBtn!);
                // Both currencies are summed, so the check needn't know which of them the box
                // charges.
                int paid = (gold - user.Gold) + (gem - user.Gem);
                // the free cooldown may run out during the tap's frames: then the opening is free and restarts it
                if (!free && paid == 0 && user.GetTreasureBoxLeftTime(box.box!.code).TotalSeconds > box.box.freeCoolTime - 60) free = true;
                if (paid != (free ? 0 : box.box!.costAmount)) fault = $"box {box.box!.code} ({(free ? "free" : "paid")}) took {paid}, its price is {box.box.costAmount}";
                // The ??= keeps a price fault found just before, as one action reports one fault.
                if (user.inventory.Count + user.inventory.Sum(i => i.itemCount) == items) fault ??= $"box {box.box!.code} gave nothing";
                var result = Find<UI_TreasureBoxResult>("UI_TreasureBoxResult");
                if (result is { GameObject.ActiveInHierarchy: true })
                    player.Finger.Tap(HeadlessPlayer.ButtonOn(result.Transform, "CloseBtn"));
            }
            Home(player);
            return fault;
        }
    }

    private sealed class StoreEssence : LobbyAction
    {
        public override string Name => "essence store: store essence";

        public override string? Run(HeadlessPlayer player, System.Random rng)
        {
            var open = Find<Button>("SaveEssenceBtn");
            // A missing, hidden or disabled button means there is nothing to do here, not a fault.
            if (open is not { GameObject.ActiveInHierarchy: true, Interactable: true }) return null;
            player.Finger.Tap(open);
            player.Until(() => false, 5);
            var store = Find<UI_ExtractEssence>("UI_ExtractEssence");
            if (store is not { GameObject.ActiveInHierarchy: true }) return "the store button opened no store";
            var user = UserData.Instance;
            string? fault = null;
            if (store.extractSlider is { MaxValue: >= 1 } slider && Find<Button>("ExtractBtn") is { Interactable: true } extract)
            {
                // Next gives 0 up to one below its argument, so the amount is a whole number from
                // 1 to the maximum: 1 to 4 for a MaxValue of 4. The pattern above keeps the
                // argument at 1 or more.
                slider.Value = 1 + rng.Next((int)slider.MaxValue);
                int total = user.Essence + user.EssenceInStore;
                player.Finger.Tap(extract);
                // storing at half efficiency: the essence paid is at least what reaches the store
                if (user.Essence + user.EssenceInStore > total) fault = $"storing made essence: {total} before, {user.Essence + user.EssenceInStore} after";
                // The confirmation is optional: it is tapped only when shown, and before the store
                // is closed.
                if (Find<Button>("ConfirmBtn") is { GameObject.ActiveInHierarchy: true } ok) player.Finger.Tap(ok);
            }
            if (Find<Button>("StoreCloseBtn") is { GameObject.ActiveInHierarchy: true } close) player.Finger.Tap(close);
            Home(player);
            return fault;
        }
    }
}
