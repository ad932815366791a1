/*
 * Checks that the bar for stored essence follows the account data in three lobby places. Open
 * writes the account's amounts, brings up the page or panel with a tap and returns the single
 * active StoreEssenceBar. The tests then change the amounts, directly or through the extract
 * panel, and read the bar's labels and gauge again. UserData and PlayData are reached through
 * static instances, so Dispose resets the world after each test.
 */
using Spellstroke.Engine.Core;
using Spellstroke.Engine.UI;
using Spellstroke.Game.Data.Player;
using Spellstroke.Game.Screens.Framework;
using Spellstroke.Game.Screens.Lobby;
using Spellstroke.Game.Tests.World;

namespace Spellstroke.Game.Tests.Screens.Lobby;

/// <summary>The stored essence where the lobby spends or fills it: the skill page, the companion page, the essence store.</summary>
public sealed class StoreEssenceBarTests : IDisposable
{
    private readonly TestWorld world = TestWorld.Create(o => o.LobbyScene());

    public void Dispose() => TestWorld.Reset();

    public static TheoryData<string> Places => new() { "Tab2", "Tab3", "SaveEssenceBtn" };

    // The account at level 3 with these amounts, then the page or panel opened with a tap.
    private GameObject Open(string place)
    {
        var user = UserData.Instance;
        user.level = 3;
        PlayData.Instance.ApplyUserLevel();
        // Set after ApplyUserLevel, so the tests start from these four amounts whatever that call
        // writes.
        user.MaxEssenceInStore = 2000;
        user.EssenceInStore = 120;
        user.MaxEssence = 1000;
        user.Essence = 300;
        if (place.StartsWith("Tab", StringComparison.Ordinal))
        {
            // a tab reads its lock when shown
            var tab = TestWorld.Named<UI_BottomCell>(place);
            tab.GameObject.SetActive(false);
            tab.GameObject.SetActive(true);
            world.Tap((RectTransform)tab.Transform);
        }
        else
        {
            var home = TestWorld.Named<UI_Lobby>("UI_Lobby").GameObject;
            // Showing the lobby again after the level change comes before the tap, as with the
            // tabs above.
            home.SetActive(false);
            home.SetActive(true);
            world.Tap(TestWorld.Named<Button>(place));
        }
        // Single fails both when the place shows no bar and when another page's bar is still
        // active.
        var shown = Engine.Core.World.AllObjects().Where(o => o.Name == "StoreEssenceBar" && o.ActiveInHierarchy).ToList();
        return Assert.Single(shown);
    }

    private static Label Label(GameObject bar, string name) => bar.Transform.Find(name)!.GetComponent<Label>()!;

    [Theory]
    [MemberData(nameof(Places))]
    public void The_stored_essence_its_room_and_gauge_follow_every_write_of_the_account_bag(string place)
    {
        var bar = Open(place);
        var amount = Label(bar, "EssenceInStore");
        var room = Label(bar, "MaxEssenceInStore");
        var gauge = bar.Transform.Find("StoreGauge")!.GetComponent<Slider>()!;
        // The gauge is amount over room: 120 / 2000 = 0.06.
        Assert.Equal(("120", "/2000", 0.06f), (amount.Text, room.Text, gauge.Value));

        // written straight into the bag: nothing redraws but the notifier
        UserData.Instance.EssenceInStore = 1500;
        Assert.Equal(("1500", 0.75f), (amount.Text, gauge.Value));
        UserData.Instance.MaxEssenceInStore = 3000;
        // Only the room changed, yet the gauge moves from 1500 / 2000 = 0.75 to 1500 / 3000 = 0.5,
        // so it has to follow both values.
        Assert.Equal(("/3000", 0.5f), (room.Text, gauge.Value));
    }

    [Fact]
    public void Storing_essence_shows_the_new_amount_in_the_store_panels_bar()
    {
        var bar = Open("SaveEssenceBtn");
        var store = TestWorld.Named<UI_ExtractEssence>("UI_ExtractEssence");
        store.extractSlider!.Value = 100;
        world.Tap(TestWorld.Named<Button>("ExtractBtn"));
        // 120 stored plus the 100 on the slider; the 300 essence in hand covers it and the store
        // has room.
        Assert.Equal("220", Label(bar, "EssenceInStore").Text);
    }
}
