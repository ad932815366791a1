/*
 * Follows the companions' battle slots from purchase, through the slot popup, to their places in a
 * battle. Open prepares UserData and enters the companion page, Buy and the slot taps change
 * slotIdx, and the tests compare that field with the popup's icons. A slotIdx from 0 to 4 is a
 * place in battle and -1 means staying out. The last test loads a real battle to see that the
 * slots become separate positions.
 */
using System.Numerics;
using Spellstroke.Engine.Core;
using Spellstroke.Engine.UI;
using Spellstroke.Game.Data.Player;
using Spellstroke.Game.Screens.Lobby;
using Spellstroke.Game.Screens.Lobby.Friend;
using Spellstroke.Game.Tests.World;

namespace Spellstroke.Game.Tests.Screens.Lobby;

/// <summary>
/// The companions' five battle slots: where a bought companion stands, the slot popup's swaps, and the places
/// the companions take in the next battle. Account level 3; the witch is code 1, the ninja code 2.
/// </summary>
public sealed class FriendSlotTests : IDisposable
{
    private readonly TestWorld world = TestWorld.Create(o => o.LobbyScene());

    /// <summary>
    /// Ordered by companion code, so the toggle for a code is at index code - 1.
    /// </summary>
    private static readonly string[] KindToggles = ["WitchToggle", "NinjaToggle", "KnightToggle", "SaintToggle", "ThiefToggle", "MonsterToggle"];

    public void Dispose() => TestWorld.Reset();

    private void Open(int gem, params FriendInfo[] owned)
    {
        var user = UserData.Instance;
        user.friends.AddRange(owned);
        user.Gem = gem;
        user.level = 3;
        PlayData.Instance.ApplyUserLevel();
        // Switched off and on so that the tab reads its lock again at level 3; otherwise the tap
        // could meet the old state.
        var tab = TestWorld.Named<UI_BottomCell>("Tab3");
        tab.GameObject.SetActive(false);
        tab.GameObject.SetActive(true);
        world.Tap((RectTransform)tab.Transform);
    }

    private static UI_FriendCell Cell(int code) =>
        Engine.Core.World.AllObjects().Select(o => o.GetComponent<UI_FriendCell>())
            .FirstOrDefault(c => c != null && c.IsActiveAndEnabled && c.friend?.code == code)
        ?? throw new InvalidOperationException($"no cell of companion {code} on the page");

    private static UI_FriendEquipPopup Popup => TestWorld.Named<UI_FriendEquipPopup>("UI_FriendEquipPopup");

    private static RectTransform Slot(int i) => (RectTransform)Popup.skillSlotParent!.Transform.GetChild(i);

    /// <summary>
    /// The icon is the second child of the slot, so the prefab's child order matters here.
    /// </summary>
    private static Image SlotImage(int i) => Slot(i).GetChild(1).GameObject.GetComponent<Image>()!;

    // Shows the companion's kind and buys it with the buy button.
    private void Buy(int code)
    {
        world.Tap((RectTransform)TestWorld.Named<Toggle>(KindToggles[code - 1]).Transform);
        world.Tap(Cell(code).buyBtn!.GetComponent<Button>()!);
    }

    /// <summary>
    /// Find gives null for a companion that is not owned, and a test then fails at the first member
    /// it reads.
    /// </summary>
    private static FriendInfo Info(int code) => UserData.Instance.friends.Find(f => f.code == code)!;

    private static FriendInfo Owned(int code, int slot) => new() { code = code, lv1 = 1, lv2 = 1, lv3 = 1, slotIdx = slot };

    /// <summary>
    /// Slots already taken, then the slot expected. [1, 3] gives 0, the lowest gap and not the one
    /// after the last. In [-1, 0, -1] two companions are out of battle and take up nothing, so 1 is
    /// free.
    /// </summary>
    public static TheoryData<int[], int> Taken => new()
    {
        { [], 0 },
        { [0], 1 },
        { [1, 3], 0 },
        { [-1, 0, -1], 1 },
        { [0, 1, 2, 3, 4], -1 },
    };

    [Theory]
    [MemberData(nameof(Taken))]
    public void A_bought_companion_takes_the_first_free_slot_or_none_when_all_five_are_taken(int[] slots, int expected)
    {
        // the other companions (codes 2 and up) stand in the given slots
        Open(300, slots.Select((s, i) => Owned(i + 2, s)).ToArray());
        Buy(1);
        Assert.Equal(expected, Info(1).slotIdx);
        // The purchase must not move the companions that already had a slot.
        Assert.Equal(slots, UserData.Instance.friends.Where(f => f.code != 1).Select(f => f.slotIdx));
    }

    [Fact]
    public void Two_companions_bought_in_a_row_stand_in_slots_0_and_1_and_the_popup_shows_them_there()
    {
        Open(900);
        Buy(1);
        Buy(2);
        Assert.Equal((0, 1), (Info(1).slotIdx, Info(2).slotIdx));

        world.Tap(Cell(2).equipBtn!.GetComponent<Button>()!);
        Assert.True(Popup.GameObject.ActiveInHierarchy);
        Assert.Same(Info(2), Popup.currentFriend);
        Assert.Same(Info(1).Friend!.IconSprite, SlotImage(0).Sprite);
        Assert.Same(Info(2).Friend!.IconSprite, SlotImage(1).Sprite);
        // Slots 0 and 1 show an icon; the three empty ones have their image switched off as well
        // as holding no sprite.
        Assert.All(Enumerable.Range(0, 5), i => Assert.Equal(i < 2, SlotImage(i).Enabled));
        Assert.All(Enumerable.Range(2, 3), i => Assert.Null(SlotImage(i).Sprite));
    }

    /// <summary>
    /// The witch starts in slot 2 and the ninja in 4, and the popup is opened for the witch.
    /// </summary>
    [Fact]
    public void A_slot_click_swaps_with_its_companion_and_a_second_click_takes_the_companion_out_of_battle()
    {
        Open(0, Owned(1, 2), Owned(2, 4));
        world.Tap(Cell(1).equipBtn!.GetComponent<Button>()!);

        world.Tap(Slot(4));
        Assert.Equal((4, 2), (Info(1).slotIdx, Info(2).slotIdx));
        Assert.Same(Info(1).Friend!.IconSprite, SlotImage(4).Sprite);
        Assert.Same(Info(2).Friend!.IconSprite, SlotImage(2).Sprite);

        // The witch now stands in slot 4 herself, so the same click takes her out (-1), and the
        // ninja stays in 2.
        world.Tap(Slot(4));
        Assert.Equal((-1, 2), (Info(1).slotIdx, Info(2).slotIdx));
        Assert.False(SlotImage(4).Enabled);

        // Slot 0 is empty, so a companion who is out just moves in and nobody is displaced.
        world.Tap(Slot(0));
        Assert.Equal((0, 2), (Info(1).slotIdx, Info(2).slotIdx));
        world.Tap(TestWorld.Named<Button>("FriendEquipCloseBtn"));
        Assert.False(Popup.GameObject.ActiveSelf);
    }

    /// <summary>
    /// The popup is still open when the page is left, so without being closed it would reappear on
    /// the return.
    /// </summary>
    [Fact]
    public void The_popups_close_when_the_page_is_left()
    {
        Open(0, Owned(1, 0));
        world.Tap(Cell(1).equipBtn!.GetComponent<Button>()!);
        Assert.True(Popup.GameObject.ActiveSelf);
        world.Tap((RectTransform)TestWorld.Named<UI_Page>("UI_Page").toLobbyBtn!.Transform);
        world.Tap((RectTransform)TestWorld.Named<UI_BottomCell>("Tab3").Transform);
        Assert.False(Popup.GameObject.ActiveSelf);
        Assert.False(TestWorld.Named<UI_FriendDetailPopup>("UI_FriendDetailPopup").GameObject.ActiveSelf);
    }

    [Fact]
    public void Six_bought_companions_stand_in_five_places_of_their_own_in_the_next_battle_and_the_sixth_stays_out()
    {
        Open(10_000);
        for (int code = 1; code <= 6; code++) Buy(code);
        // The friends list is in order of purchase: the first five fill slots 0 to 4, and the
        // sixth finds none free.
        Assert.Equal([0, 1, 2, 3, 4, -1], UserData.Instance.friends.Select(f => f.slotIdx));

        // The run has to be entered before the battle is loaded, and the slots are not touched
        // after this point.
        TestWorld.EnterRun(1, 1);
        var bs = world.LoadBattle();

        Assert.Equal(5, bs.friendUnits.Count);
        var places = Enumerable.Range(0, 5).Select(bs.GetFreindPos).ToArray();
        Assert.Equal(5, places.Distinct().Count());
        // Compares in order, so unit i must stand at the position of slot i, not merely at one of
        // the five.
        Assert.Equal(places, bs.friendUnits.Select(u => u.Transform.Position));
        Assert.All(places, p => Assert.True(Vector3.Distance(p, bs.heroUnit!.Transform.Position) > 0.5f, $"a companion stands on the hero at {p}"));
    }
}
