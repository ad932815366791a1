/*
 * Drives the lobby's skill, companion and equipment pages with real pointer clicks in the shared
 * window. InLobby starts the game on the test's data folder, lets the test prepare the account,
 * opens the lobby, runs the steps and puts the demo scene back even when a step fails. The steps
 * hand plain values out of the shared host, and the test compares them afterwards. The first test
 * then calls Start again on the same folder, so what it finds there can only have come from disk.
 */
using Spellstroke.Content;
using Spellstroke.Engine.Core;
using Spellstroke.Engine.Desktop.Window;
using Spellstroke.Engine.Devices;
using Spellstroke.Engine.Hosting;
using Spellstroke.Engine.Scenes;
using Spellstroke.Engine.Storage;
using Spellstroke.Engine.UI;
using Spellstroke.Game.Data.Player;
using Spellstroke.Game.Data.Tables;
using Spellstroke.Game.Screens.Lobby;
using Spellstroke.Game.Screens.Lobby.Equipment;
using Spellstroke.Game.Screens.Lobby.Friend;
using Spellstroke.Game.Screens.Lobby.Magic;
using Spellstroke.Game.Skills;

namespace Spellstroke.Desktop.Tests;

/// <summary>The lobby's pages in the window: bought, equipped and upgraded with the X server's pointer, then a restart.</summary>
public sealed class LobbyPagesWindowTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so no test sees another's saves, while two starts
    /// within one test share the folder.
    /// </summary>
    private readonly TempFolder data = new("pages");

    public void Dispose() => data.Dispose();

    // A program start on the data folder: a fresh engine and game, the store read from disk, the document loaded.
    private void Start()
    {
        WindowWorld.Fresh(seed: 5);
        // The folder has to be set before LoadGame, which reads the account from it.
        PlayerPrefs.Configure(data.Path);
        WindowWorld.LoadGame();
    }

    // A start on the data folder, the account as the test wants it, the lobby opened and driven with the X server's
    // pointer; the window is left on the demo scene with the button up (closed first, which saves, when asked).
    private T InLobby<T>(Action<UserData> account, Func<DesktopHost, XServer, UserData, T> steps, bool closeWindow = false) =>
        SharedHost.Run(host =>
        {
            Start();
            try
            {
                var user = UserData.Instance;
                // The account is changed before the scene opens, so the pages are built from the
                // prepared values.
                account(user);
                ContentRegistry.OpenFirstScene(ContentRegistry.DefaultScene);
                host.StepFrames(3);
                return XInputWindowTests.Driven(host, x => steps(host, x, user));
            }
            finally
            {
                // A failed step may leave the button down, so it is released first. The quit
                // signal must go out while the lobby is still loaded, because the lobby's page
                // host does the saving.
                Input.SetButton(0, false);
                if (closeWindow) GameLoop.SendApplicationQuit();
                SceneManager.LoadSceneNow(DemoScene.Name);
                host.StepFrames(2);
            }
        });

    // An account at level 2 (the skill page opens) that owns the fireball, not slotted.
    private static void OwnsFireball(UserData user)
    {
        user.level = 2;
        // Called after the level is set, as it takes no level of its own.
        PlayData.Instance.ApplyUserLevel();
        // Slot indices count from 0, so -1 means in no slot.
        user.hero!.skills.Add(new BasicSkill { skillInfoCode = 201, lv1 = 1, lv2 = 1, lv3 = 1, slotIdx = -1 });
    }

    // Opens the skill page with the pointer and finds the owned fireball's cell.
    private static UI_MagicCell OwnedFireball(DesktopHost host, XServer x)
    {
        WindowWorld.Click(host, x, "the skill tab", (RectTransform)GameObject.Find("Tab2")!.Transform);
        UI_MagicCell? fire = null;
        // A cell whose skill is set is an owned one; the condition also keeps the cell it found,
        // for use after the wait.
        XInputWindowTests.Until(host, "the skill page lists the owned fireball",
            () => (fire = GameObject.FindObjectsOfType<UI_MagicCell>().FirstOrDefault(c => c.nowUsing && c.skill != null && c.GameObject.ActiveInHierarchy)) != null);
        return fire!;
    }

    /// <summary>
    /// Searches depth first, starting with the root itself. A transform of that name that is no
    /// RectTransform is passed over and its children are still searched. Without a match the result
    /// is null, which the local Click helpers take as a nullable argument.
    /// </summary>
    private static RectTransform Descendant(Transform root, string name)
    {
        if (root.GameObject.Name == name && root is RectTransform rt) return rt;
        foreach (var child in root.Children)
            if (Descendant(child, name) is { } found) return found;
        return null!;
    }

    [WindowFact]
    public void A_skill_a_companion_an_equipped_and_upgraded_staff_bought_with_the_pointer_are_there_after_a_restart()
    {
        InvenItem? staffOf = null;
        // Returns the codes and amounts as they stood at the end of the first run, for comparison
        // with the second.
        var before = InLobby(user =>
        {
            user.Gold = 5000;
            user.Gem = 5000;
            user.level = 5;
            PlayData.Instance.ApplyUserLevel();
            user.EssenceInStore = 500;
            // Kept outside the lambda because the steps receive only the account, and they need
            // this very staff to find its cell.
            staffOf = user.AddItem(102, 1);
            user.AddItem(1, 12);
            // Shows that the store can be written before any clicking starts, so a later loss is
            // not blamed on the pages.
            Assert.True(user.Save(), "the seeded save was not written");
        }, (host, x, user) =>
        {
            var staff = staffOf!;
            void Click(string what, RectTransform? rt) => WindowWorld.Click(host, x, what, rt);
            RectTransform Tab(int i) => (RectTransform)GameObject.Find("Tab" + i)!.Transform;

            Click("the skill tab", Tab(2));
            UI_MagicCell? fire = null;
            XInputWindowTests.Until(host, "the skill page lists the fire skills",
                () => (fire = GameObject.FindObjectsOfType<UI_MagicCell>().FirstOrDefault(c => c.nowUsing && c.DataIndex == 0 && c.GameObject.ActiveInHierarchy)) != null);
            // The code is read from the cell rather than fixed here, so the test follows whichever
            // skill the page lists first.
            int skillCode = fire!.skillInfo!.code;
            Click("buy the first fire skill", Descendant(fire.Transform, "BuyBtn"));
            // Waits on the account and not on the page, since ownership is what has to survive the
            // restart.
            XInputWindowTests.Until(host, "the skill is owned", () => user.hero!.skills.Any(s => s.skillInfoCode == skillCode));

            Click("the companion tab", Tab(3));
            UI_FriendCell? witch = null;
            XInputWindowTests.Until(host, "the companion page lists the witches",
                () => (witch = GameObject.FindObjectsOfType<UI_FriendCell>().FirstOrDefault(c => c.nowUsing && c.DataIndex == 0 && c.GameObject.ActiveInHierarchy)) != null);
            int friendCode = witch!.friend!.code;
            Click("buy the first companion", Descendant(witch.Transform, "BuyBtn"));
            XInputWindowTests.Until(host, "the companion is owned", () => user.friends.Any(f => f.code == friendCode));

            Click("the equipment tab", Tab(1));
            var cell = GameObject.FindObjectsOfType<UI_EquipmentCell>().First(c => !c.isEquipSlotCell && c.item == staff);
            Click("the staff in the list", (RectTransform)cell.Transform);
            var detail = GameObject.FindObjectOfType<UI_EquipmentDetail>()!;
            Click("equip", Descendant(detail.Transform, "EquipBtn"));
            XInputWindowTests.Until(host, "the staff is worn", () => user.GetEquipedItem(EquipedPart.Weapon) == staff);
            // The detail may have closed on equipping. The cell is clicked again only then,
            // because the upgrade button has to be visible for the next click.
            if (!detail.GameObject.ActiveInHierarchy) Click("the staff again", (RectTransform)cell.Transform);
            // Read just before the click, so the check is for one level more, whatever the staff
            // started at.
            int level = staff.level;
            Click("upgrade", (RectTransform)detail.lvUpBtn!.Transform);
            XInputWindowTests.Until(host, "the staff is upgraded", () => staff.level == level + 1);

            Click("the home tab", Tab(0));
            // The title reads "lobby" on the home page; waiting for it lets the page change finish
            // before the window closes.
            XInputWindowTests.Until(host, "home", () => GameObject.Find("UI_Page")!.GetComponent<UI_Page>()!.title!.Text == "로비");
            // Read from the live account just before the quit signal that saves it, so these are
            // the amounts the next start should load.
            return (skillCode, friendCode, level: staff.level, gold: user.Gold, gem: user.Gem, essence: user.EssenceInStore);
        }, closeWindow: true);   // the window closing: the page host saves
        // Both amounts began at 5000. Had nothing been paid, equal amounts after the restart would
        // say little about saving.
        Assert.True(before.gold < 5000 && before.gem < 5000, $"nothing was paid: gold {before.gold}, gems {before.gem}");

        var after = SharedHost.Run(host =>
        {
            // Replaces the engine and the account with fresh ones. No lobby is opened here, so the
            // values below are those just loaded.
            Start();
            try
            {
                var user = UserData.Instance;
                var worn = user.GetEquipedItem(EquipedPart.Weapon);
                // With nothing worn both parts of the pair are null, and the comparison with item
                // 102 fails as it should.
                return (skill: user.hero!.skills.Any(s => s.skillInfoCode == before.skillCode), friend: user.friends.Any(f => f.code == before.friendCode),
                    worn: (worn?.itemCode, worn?.level), user.Gold, user.Gem, user.EssenceInStore);
            }
            finally
            {
                // the next test finds the demo scene, as every window test leaves it
                SceneManager.LoadSceneNow(DemoScene.Name);
                host.StepFrames(2);
            }
        });
        Assert.True(after.skill, "the bought skill is gone after the restart");
        Assert.True(after.friend, "the bought companion is gone after the restart");
        Assert.Equal((102, before.level), after.worn);
        Assert.Equal((before.gold, before.gem, before.essence), (after.Gold, after.Gem, after.EssenceInStore));
    }

    [WindowFact]
    public void The_pointer_opens_the_fifth_skill_slot_with_enough_gems_before_the_account_is_far_along()
    {
        var opened = InLobby(user =>
        {
            user.Gem = 300;
            // nothing but the gems holds the slot back
            OwnsFireball(user);
        }, (host, x, user) =>
        {
            void Click(string what, RectTransform? rt) => WindowWorld.Click(host, x, what, rt);
            var fire = OwnedFireball(host, x);
            Click("the fireball's equip button", Descendant(fire.Transform, "EquipBtn"));
            var popup = GameObject.FindObjectOfType<UI_MagicEquipPopup>()!;
            XInputWindowTests.Until(host, "the slot popup shows", () => popup.GameObject.ActiveInHierarchy);
            Click("open a slot", (RectTransform)popup.openSlotBtn!.Transform);
            XInputWindowTests.Until(host, "the fifth slot opens", () => user.openSkillSlot5);
            Click("the fifth slot", Descendant(popup.Transform, "SkillSlot4"));
            // The fireball is expected as the hero's first skill; slot index 4 is the fifth slot,
            // the same number as in the name SkillSlot4.
            XInputWindowTests.Until(host, "the fireball sits in the fifth slot", () => user.hero.skills[0].slotIdx == 4);
            return (user.Gem, popup.slotCost!.Text);
        });
        // Opening the slot took 250 of the 300 gems, leaving 50, and the popup's price label reads
        // 500 by then.
        Assert.Equal((50, "500"), opened);
    }

    [WindowFact]
    public void The_pointer_on_a_greyed_level_button_spends_nothing_and_once_the_store_holds_the_price_levels_the_skill()
    {
        var seen = InLobby(user =>
        {
            user.MaxEssenceInStore = 2000;
            // One short of the price of 70, the closest amount that must still be refused.
            user.EssenceInStore = 69;
            OwnsFireball(user);
        }, (host, x, user) =>
        {
            void Click(string what, RectTransform? rt) => WindowWorld.Click(host, x, what, rt);
            var fire = OwnedFireball(host, x);
            var stored = GameObject.FindObjectsOfType<Label>().First(l => l.Name == "EssenceInStore" && l.GameObject.ActiveInHierarchy);
            string before = stored.Text;
            // the first level costs 70
            Click("the greyed first level button", (RectTransform)fire.lvUpBtn1!.Transform);
            // A refused click changes nothing that could be waited for, so a fixed ten frames give
            // a wrong level-up time to show.
            host.StepFrames(10);
            int lvAfterGreyed = fire.skill!.lv1;

            user.EssenceInStore = 100;
            // The label shows that the page has taken in the new amount; a click before that could
            // still meet the greyed button.
            XInputWindowTests.Until(host, "the store's label follows the essence", () => stored.Text == "100");
            Click("the first level button", (RectTransform)fire.lvUpBtn1.Transform);
            XInputWindowTests.Until(host, "the fireball levels", () => fire.skill.lv1 == 2);
            // 100 less the price of 70.
            XInputWindowTests.Until(host, "the label shows what is left", () => stored.Text == "30");
            return (before, lvAfterGreyed, user.EssenceInStore);
        });
        Assert.Equal(("69", 1, 30), seen);
    }
}
