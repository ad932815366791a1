/*
 * Drives the lobby's essence store with taps and slider values on a freshly built scene, then
 * checks labels, button states and the amounts left in UserData. A test starts from Account, which
 * writes the shared player data and shows the home page again, and OpenStore or OpenWithdraw then
 * taps its way to the panel under test. UserData, PlayData and the named scene objects are reached
 * through static members, so Dispose resets the world after each test. The cooldown tests advance
 * a FakeClock by hand and step the world before reading the label again.
 */
using Spellstroke.Engine.UI;
using Spellstroke.Game.Data.Player;
using Spellstroke.Game.Screens.Lobby;
using Spellstroke.Game.Tests.World;

namespace Spellstroke.Game.Tests.Screens.Lobby;

/// <summary>The essence store in the lobby scene: opened from the home page, storing, the gem option and its cooldown, withdrawing.</summary>
public sealed class EssenceStoreTests : IDisposable
{
    private readonly TestWorld world = TestWorld.Create(o => o.LobbyScene());
    /// <summary>
    /// Never passed to the scene, yet the gem tests expect the game's time stamps to equal
    /// clock.Now, so constructing it has to be enough to make the game read it.
    /// </summary>
    private readonly FakeClock clock = new(new DateTime(2024, 3, 1, 8, 0, 0));

    public void Dispose() => TestWorld.Reset();

    private static Button StoreButton => TestWorld.Named<Button>("SaveEssenceBtn");

    // The account at the level given with these amounts, the home page shown again so its button reads them.
    private void Account(int level, int e, int s, int smax, int emax = 1000, int gem = 0)
    {
        var user = UserData.Instance;
        // The level goes in first because ApplyUserLevel works from it. The amounts follow that
        // call, so the test's own figures stand whatever it sets.
        user.level = level;
        PlayData.Instance.ApplyUserLevel();
        user.MaxEssence = emax;
        user.Essence = e;
        user.MaxEssenceInStore = smax;
        user.EssenceInStore = s;
        user.Gem = gem;
        var home = TestWorld.Named<UI_Lobby>("UI_Lobby").GameObject;
        home.SetActive(false);
        home.SetActive(true);
        world.Step();
    }

    /// <summary>
    /// Uses level 2, the lowest at which the store button works. s must be below smax, or the
    /// button is off, the tap opens nothing and the assertion here fails.
    /// </summary>
    private UI_ExtractEssence OpenStore(int e, int s, int smax, int gem = 0)
    {
        Account(2, e, s, smax, gem: gem);
        world.Tap(StoreButton);
        var store = TestWorld.Named<UI_ExtractEssence>("UI_ExtractEssence");
        Assert.True(store.GameObject.ActiveInHierarchy);
        return store;
    }

    /// <summary>
    /// Reaches the withdraw panel through the store panel's tab, so the store button must be usable
    /// here too: its maximum is fixed at 1000 and s has to stay below that.
    /// </summary>
    private UI_EssenceWithdraw OpenWithdraw(int e, int emax, int s)
    {
        Account(2, e, s, 1000, emax);
        world.Tap(StoreButton);
        world.Tap(TestWorld.Named<Button>("WithdrawTab"));
        var withdraw = TestWorld.Named<UI_EssenceWithdraw>("UI_EssenceWithdraw");
        Assert.True(withdraw.GameObject.ActiveInHierarchy);
        return withdraw;
    }

    /// <summary>
    /// Reads the live values at each call, the hero's essence first and the stored essence second.
    /// </summary>
    private static (int E, int S) Amounts() => (UserData.Instance.Essence, UserData.Instance.EssenceInStore);

    /// <summary>
    /// Both conditions have to hold: level 2 or more, and s below smax. 99 of 100 is still usable,
    /// while 100 of 100 and the overfull 150 of 100 are not. The tap checks that a button that is
    /// off also leaves the panel closed.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 100, false)]
    [InlineData(2, 0, 100, true)]
    [InlineData(2, 99, 100, true)]
    [InlineData(2, 100, 100, false)]
    [InlineData(5, 150, 100, false)]
    public void The_store_button_is_usable_from_level_2_while_the_store_is_not_full(int level, int s, int smax, bool usable)
    {
        Account(level, 300, s, smax);
        Assert.Equal(usable, StoreButton.Interactable);
        world.Tap(StoreButton);
        Assert.Equal(usable, TestWorld.Named<UI_ExtractEssence>("UI_ExtractEssence").GameObject.ActiveInHierarchy);
    }

    /// <summary>
    /// The maximum is the smaller of e / 2 and smax - s, and not below 0. With 300, 100, 200 the
    /// half is 150 and the room 100, so 100. With 75 the half stays 37.5, unrounded.
    /// </summary>
    [Theory]
    [InlineData(300, 100, 200, 100)]   // bounded by the free room
    [InlineData(150, 0, 200, 75)]      // half the essence
    [InlineData(75, 0, 200, 37.5f)]
    [InlineData(300, 250, 200, 0)]     // an overfull store: no room, not a negative range
    public void The_amount_slider_runs_to_half_the_essence_within_the_free_room_from_0(int e, int s, int smax, float max)
    {
        // An overfull store cannot be opened by its button, so that row opens with 0 stored. The
        // real amount is written afterwards, and Init works the range out again: 200 - 250 = -50
        // becomes 0.
        var store = OpenStore(e, smax > s ? s : 0, smax);
        UserData.Instance.EssenceInStore = s;
        store.Init();
        Assert.Equal((0f, max, 0f), (store.extractSlider!.MinValue, store.extractSlider.MaxValue, store.extractSlider.Value));
    }

    /// <summary>
    /// Storing 100 costs 200 essence, so the hero goes from 300 to 100 and the store from 100 to
    /// 200. That is exactly its maximum, which is why the home page's button ends up off.
    /// </summary>
    [Fact]
    public void Storing_at_half_efficiency_pays_twice_the_amount_shows_the_result_and_turns_the_full_stores_button_off()
    {
        var store = OpenStore(300, 100, 200);
        store.extractSlider!.Value = 100;
        Assert.Equal("300(-200)", store.currentEssenceState!.Text);
        Assert.Equal("100", store.extractEssenceState!.Text);

        world.Tap(TestWorld.Named<Button>("ExtractBtn"));
        Assert.Equal((100, 200), Amounts());
        Assert.Equal("300 -> 100", store.resultEssenceState!.Text);
        Assert.Equal("100 -> 200", store.resultEssenceStoreState!.Text);
        // The four result bars in order: essence before and after, then stored essence before and
        // after.
        Assert.Equal((300f, 100f, 100f, 200f), (store.confirmPreE!.Value, store.confirmE!.Value, store.confirmPreEIS!.Value, store.confirmEIS!.Value));
        Assert.True(store.confirmPopup!.ActiveSelf);
        Assert.False(store.savePopup!.ActiveSelf);
        Assert.False(StoreButton.Interactable);
    }

    /// <summary>
    /// Fractions are cut off, not rounded: 236.7 and 236.5 both store 236 and cost 2 × 236 = 472,
    /// leaving 820 - 472 = 348. Doubling before cutting would give 473 for both, and the preview
    /// would no longer match the payment.
    /// </summary>
    [Theory]
    [InlineData(820, 236.7f, "820(-472)", "236", 348)]   // a slider between whole amounts: the press stores 236
    [InlineData(820, 236.5f, "820(-472)", "236", 348)]
    [InlineData(820, 237f, "820(-474)", "237", 346)]
    [InlineData(300, 100f, "300(-200)", "100", 100)]
    public void The_preview_shows_what_the_press_stores_and_pays(int e, float amount, string preview, string stored, int eAfter)
    {
        var store = OpenStore(e, 0, 2000);
        store.extractSlider!.Value = amount;
        Assert.Equal((preview, stored), (store.currentEssenceState!.Text, store.extractEssenceState!.Text));
        // Taken before the press, so that the preview bar itself is compared with the essence
        // really left afterwards.
        float left = store.currentEsSlider!.Value;

        world.Tap(TestWorld.Named<Button>("ExtractBtn"));
        Assert.Equal((eAfter, int.Parse(stored, System.Globalization.CultureInfo.InvariantCulture)), Amounts());
        Assert.Equal($"{e} -> {eAfter}", store.resultEssenceState!.Text);
        Assert.Equal(eAfter, left);
    }

    /// <summary>
    /// The gem option stores 2 × amount and takes the same in essence, at one gem for each started
    /// hundred of the amount. For 150 that is 300 stored (100 + 300 = 400), 300 paid (300 - 300 =
    /// 0) and 2 gems.
    /// </summary>
    [Theory]
    [InlineData(50, 5, 4, 200, 200)]     // 1 gem: twice the amount stored, as much essence paid
    [InlineData(150, 5, 3, 400, 0)]      // ceil(1.5) = 2 gems
    [InlineData(100, 1, 0, 300, 100)]    // the last gem
    public void The_gem_option_stores_twice_the_amount_for_the_gems_shown(int amount, int gems, int gemsAfter, int sAfter, int eAfter)
    {
        var store = OpenStore(300, 100, 1000, gems);
        store.extractSlider!.Value = amount;
        // The first label line is the amount that will be stored, the second the price in gems,
        // here worked out as the gems before less the gems after.
        Assert.StartsWith($"({2 * amount})\n({gems - gemsAfter}마석)", store.extractBtnTxt!.Text);

        world.Tap(TestWorld.Named<Button>("ExtractBtnUsingGem"));
        Assert.Equal((eAfter, sAfter, gemsAfter), (UserData.Instance.Essence, UserData.Instance.EssenceInStore, UserData.Instance.Gem));
        Assert.Equal(clock.Now, UserData.Instance.lastTimeExtractEssenceUsingGem);
        Assert.True(store.confirmPopup!.ActiveSelf);
    }

    /// <summary>
    /// usable is the button's state, which depends on the amount and the room but not on the gems:
    /// with 0 gems the button stays on and the press itself has to refuse. The free room is smax -
    /// 100, so 2 × 50 just fits into 200.
    /// </summary>
    [Theory]
    [InlineData(100, 0, 1000, true)]    // gems short: nothing, no cooldown
    [InlineData(100, 5, 200, false)]    // twice 100 does not fit in the free 100: off
    [InlineData(50, 5, 200, true)]      // twice 50 fits exactly: the control case
    [InlineData(0, 5, 1000, false)]     // nothing to store: off, no cooldown spent
    public void The_gem_option_refuses_what_it_cannot_pay_or_store(int amount, int gems, int smax, bool usable)
    {
        var store = OpenStore(300, 100, smax, gems);
        store.extractSlider!.Value = amount;
        Assert.Equal(usable, store.extractBtn!.Interactable);
        // Worked out before the press, because the press can change the state that CostGem reads.
        bool pays = gems >= store.CostGem() && usable;

        // Calls the handler directly. A tap would be stopped by a button that is off, and the
        // handler's own refusal would go untested.
        store.ClickExtractBtnUsingGem();
        var user = UserData.Instance;
        // The store opens with 100, so a different amount means that something was stored. A
        // refused press must also leave the time stamp at DateTime.MinValue, the value of an
        // option not yet used.
        Assert.Equal(pays, user.EssenceInStore != 100);
        Assert.Equal(pays ? clock.Now : DateTime.MinValue, user.lastTimeExtractEssenceUsingGem);
        Assert.True(user.EssenceInStore <= smax);
        if (!pays) Assert.Equal((300, 100, gems), (user.Essence, user.EssenceInStore, user.Gem));
    }

    /// <summary>
    /// The time is written as minutes:seconds without padding, so ten minutes reads 10:0 and one
    /// second 0:1.
    /// </summary>
    [Fact]
    public void The_gem_option_counts_down_ten_minutes_once_a_second_while_closed_too()
    {
        var store = OpenStore(300, 100, 1000, 10);
        store.extractSlider!.Value = 10;
        store.ClickExtractBtnUsingGem();
        store.Init();
        // Init put the slider back to 0, and an amount of 0 alone turns the button off. With 10
        // set again, the cooldown is the reason left for the button being off.
        store.extractSlider.Value = 10;
        Assert.EndsWith("\n 10:0", store.extractBtnTxt!.Text);
        Assert.False(store.extractBtn!.Interactable);

        clock.Advance(1);
        world.Step();
        Assert.EndsWith("\n 9:59", store.extractBtnTxt.Text);
        // 1.5 seconds have now passed and 598.5 are left, which a redraw would show as 9:58. The
        // unchanged 9:59 proves that the label was not redrawn within the same second.
        clock.Advance(0.5);
        world.Step();
        Assert.EndsWith("\n 9:59", store.extractBtnTxt.Text);   // the same second: no refresh

        // The panel is hidden for 597 seconds without a step, so the time has to come from the
        // stored stamp and not from a running counter. 598.5 seconds have passed, and the
        // remaining 1.5 show as 0:1.
        store.GameObject.SetActive(false);
        clock.Advance(597);
        store.GameObject.SetActive(true);
        store.extractSlider.Value = 10;
        Assert.EndsWith("\n 0:1", store.extractBtnTxt.Text);
        // Brings the total to exactly 600 seconds, where the cooldown is over and the time
        // disappears from the label.
        clock.Advance(1.5);
        world.Step();
        Assert.Equal("(20)\n(1마석)", store.extractBtnTxt.Text);
        Assert.True(store.extractBtn.Interactable);
    }

    /// <summary>
    /// A stamp 180 seconds old leaves 600 - 180 = 420 seconds, shown as 7:0. A stamp ahead of the
    /// clock would give more than 600, and the wait is then held at ten minutes.
    /// </summary>
    [Theory]
    [InlineData(-180, "7:0")]        // used three minutes ago
    [InlineData(0, "10:0")]          // used now
    [InlineData(3600, "10:0")]       // an hour ahead: the clock was set back
    [InlineData(86400, "10:0")]      // a day ahead
    public void A_gem_use_ahead_of_the_clock_cools_down_no_longer_than_ten_minutes(int storedAhead, string shown)
    {
        var store = OpenStore(300, 100, 1000, 10);
        UserData.Instance.lastTimeExtractEssenceUsingGem = clock.Now.AddSeconds(storedAhead);
        // Moving the slider redraws the label, which picks up the stamp written just above.
        store.extractSlider!.Value = 10;
        Assert.EndsWith("\n " + shown, store.extractBtnTxt!.Text);
        Assert.False(store.extractBtn!.Interactable);

        // Capping the displayed time would not be enough. With a stamp 3600 seconds ahead, 601
        // seconds later it would still lie 2999 ahead, yet the button has to be usable by then.
        var left = store.CooldownLeft();
        Assert.True(left <= UI_ExtractEssence.GemCooldown, $"{left} left of a ten-minute cooldown");
        clock.Advance(left.TotalSeconds + 1);   // the label refreshes when the second changes
        world.Step();
        Assert.Equal("(20)\n(1마석)", store.extractBtnTxt.Text);
        Assert.True(store.extractBtn.Interactable);
    }

    [Fact]
    public void Reopening_returns_to_the_input_panel_with_the_amount_at_0()
    {
        var store = OpenStore(300, 100, 200);
        store.extractSlider!.Value = 40;
        // Stores 40 for 80 essence and leaves the panel on its result view, the state that
        // reopening must clear. The store then holds 140 of 200, so its button still works.
        store.ClickExtractBtn();
        world.Tap(TestWorld.Named<Button>("StoreCloseBtn"));
        Assert.False(store.GameObject.ActiveInHierarchy);

        world.Tap(StoreButton);
        Assert.Equal((true, false, 0f), (store.savePopup!.ActiveSelf, store.confirmPopup!.ActiveSelf, store.extractSlider.Value));
        Assert.Equal("220(0)", store.currentEssenceState!.Text);
    }

    /// <summary>
    /// The maximum is the smaller of emax - e and s, and not below 0: 500 - 450 = 50 is under the
    /// 100 stored, while 500 - 600 = -100 becomes 0.
    /// </summary>
    [Theory]
    [InlineData(450, 500, 100, 50)]     // bounded by the hero's room
    [InlineData(100, 500, 30, 30)]      // bounded by the store
    [InlineData(600, 500, 30, 0)]       // above the hero's maximum: nothing to take
    public void The_withdraw_slider_runs_to_the_heros_room_within_the_store(int e, int emax, int s, float max)
    {
        var withdraw = OpenWithdraw(e, emax, s);
        Assert.Equal((0f, max, 0f), (withdraw.withdrawSlider!.MinValue, withdraw.withdrawSlider.MaxValue, withdraw.withdrawSlider.Value));
        Assert.Equal($"0({s} -> {s})", withdraw.ES_State!.Text);
    }

    /// <summary>
    /// Withdrawing is one to one, unlike storing: 50 leaves the store (100 to 50) and 50 reaches
    /// the hero (450 to 500).
    /// </summary>
    [Fact]
    public void Withdrawing_moves_the_amount_from_the_store_to_the_hero_and_shows_the_result()
    {
        var withdraw = OpenWithdraw(450, 500, 100);
        withdraw.withdrawSlider!.Value = 50;
        Assert.Equal("450(+50)", withdraw.E_State!.Text);
        Assert.Equal("50(<color='red'>100 -> 50</color>)", withdraw.ES_State!.Text);
        // Still before the press: the bar already shows the essence the hero would have.
        Assert.Equal(500f, withdraw.afterE!.Value);

        world.Tap(TestWorld.Named<Button>("WithdrawBtn"));
        Assert.Equal((500, 50), Amounts());
        Assert.Equal(("450 -> 500", "100 -> 50"), (withdraw.confirmE_State!.Text, withdraw.confirmES_State!.Text));
        Assert.Equal((500f, 100f, 50f), (withdraw.confirmE!.Value, withdraw.confirmPreES!.Value, withdraw.confirmES!.Value));
        Assert.True(withdraw.confirmObj!.ActiveSelf);
        Assert.False(withdraw.withdrawObj!.ActiveSelf);
    }
}
