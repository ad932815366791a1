/*
 * Builds single lobby widgets from test parts, without the whole scene, and checks what they write
 * when enabled and when the player's data changes. Each widget's fields are filled in the callback
 * given to TestWorld.Built. State is put into UserData and PlayData first, since the widgets read
 * these singletons, and Dispose resets them. The stamina test also moves a fake clock, and needs a
 * world step after each move before it reads the label.
 */
using Spellstroke.Engine.Animations;
using Spellstroke.Engine.UI;
using Spellstroke.Game.Data.Player;
using Spellstroke.Game.Data.Properties;
using Spellstroke.Game.Screens.Lobby;
using Spellstroke.Game.Tests.World;

namespace Spellstroke.Game.Tests.Screens.Lobby;

/// <summary>The lobby's panels on the shipped document: level and stamina, the essence store button, the popup.</summary>
public sealed class LobbyPanelTests : IDisposable
{
    private const int Interval = 60;
    private readonly TestWorld world = TestWorld.Create(o => o.ShippedData().PlayerState());
    /// <summary>
    /// Field initialisers run in the order they are written, so the clock is created after the
    /// world.
    /// </summary>
    private readonly FakeClock clock = new(new DateTime(2024, 3, 1, 8, 0, 0));

    public void Dispose() => TestWorld.Reset();

    private static UI_LevelAndStamina LevelBar() => TestWorld.Built<UI_LevelAndStamina>("LevelAndStamina", w =>
    {
        w.level = TestParts.Label(w, "Level");
        w.stamina = TestParts.Label(w, "Stamina");
        w.expSlider = TestParts.Slider(w, "Exp");
    });

    /// <summary>
    /// The last update is stamped with the current second, so recovery starts from zero elapsed
    /// time and the first point is due a full interval later.
    /// </summary>
    private void Stamina(int now, int max)
    {
        var play = PlayData.Instance.properties;
        play.Set("StaminaMax", max);
        play.Set("StaminaRecoveryInterval", Interval);
        var user = UserData.Instance;
        user.stamina = now;
        user.lastStaminaUpdateSec = user.CalCurrentSec();
    }

    [Theory]
    [InlineData(5, "5/20", "6/20")]
    [InlineData(20, "20/20", "20/20")]
    public void The_stamina_label_is_written_at_enable_and_after_each_recovery_step(int stamina, string atEnable, string afterAStep)
    {
        Stamina(stamina, 20);
        var w = LevelBar();
        Assert.Equal(atEnable, w.stamina!.Text);

        // At 59 of 60 seconds nothing may change; the one second added next completes the interval
        // and gives one point. At 20 of 20 the label stays put, as recovery stops at the maximum.
        clock.Advance(Interval - 1);
        world.Step();
        Assert.Equal(atEnable, w.stamina.Text);
        clock.Advance(1);
        world.Step();
        Assert.Equal(afterAStep, w.stamina.Text);
    }

    [Theory]
    [InlineData(1, 40, 0, 100)]
    [InlineData(2, 180, 100, 250)]
    [InlineData(5, 1000, 700, 1000)]
    [InlineData(29, 85000, 81000, 92000)]
    public void The_exp_bar_spans_the_account_levels_own_stretch_of_the_shipped_rows(int level, long exp, float min, float max)
    {
        UserData.Instance.level = level;
        UserData.Instance.exp = exp;
        var w = LevelBar();
        Assert.Equal(level.ToString(System.Globalization.CultureInfo.InvariantCulture), w.level!.Text);
        // The bar starts at the level's own lower bound, not at zero: level 2 with 180 exp runs
        // from 100 to 250, so it is (180 - 100) / 150, about 53 percent, full.
        Assert.Equal((min, max, (float)exp), (w.expSlider!.MinValue, w.expSlider.MaxValue, w.expSlider.Value));
    }

    [Fact]
    public void A_level_without_a_row_shows_a_full_bar()
    {
        // Exp is kept tiny so that a full bar cannot be the result of the exp itself.
        UserData.Instance.level = 31;
        UserData.Instance.exp = 5;
        var w = LevelBar();
        Assert.Equal(1f, w.expSlider!.NormalizedValue);
    }

    [Fact]
    public void The_store_button_is_usable_while_the_store_is_not_full_and_follows_the_bag()
    {
        var user = UserData.Instance;
        // Limit and content are equal here, which counts as full, so the button starts out
        // unusable.
        user.MaxEssenceInStore = 50;
        user.EssenceInStore = 50;
        var lobby = TestWorld.Built<UI_Lobby>("Lobby", l => l.saveEssenceBtn = TestParts.NewUiObject("StoreBtn").AddComponent<Button>());
        var button = lobby.saveEssenceBtn!;
        Assert.False(button.Interactable);

        user.EssenceInStore = 49;
        Assert.True(button.Interactable);
        user.properties.Set(UserData.MaxEssenceInStoreStr, 49.9);   // read as whole numbers: 49 < 49 is false
        Assert.False(button.Interactable);

        // A disabled lobby does not follow the bag: the new limit of 80 leaves the button as it
        // was until enabling reads the values again.
        lobby.GameObject.SetActive(false);
        user.MaxEssenceInStore = 80;
        Assert.False(button.Interactable);
        lobby.GameObject.SetActive(true);
        Assert.True(button.Interactable);
        // One subscriber per key after the off and on cycle shows that enabling again neither
        // stacks a second handler nor loses the first.
        Assert.Equal(1, user.properties.notifier.SubscriberCount(UserData.EssenceInStoreStr));
        Assert.Equal(1, user.properties.notifier.SubscriberCount(UserData.MaxEssenceInStoreStr));
        Assert.Equal("로비", lobby.GetPageName());
    }

    [Fact]
    public void The_popup_shows_the_run_states_message_and_closes_through_its_animator()
    {
        var popup = TestWorld.Built<UI_MessagePopup>("Popup", p =>
        {
            p.msg = TestParts.Label(p, "Msg");
            p.anim = TestWorld.LobbyAnimator(p);
        });
        // Hidden first, so that activating it below is what writes the message into the label.
        popup.GameObject.SetActive(false);

        PlayData.Instance.ShowMessage(popup.anim!, "열쇠가 부족합니다");
        // ShowMessage sets the trigger and leaves the message in the run state; in this bare setup
        // the test activates the popup itself.
        Assert.True(popup.anim!.IsTriggerSet("ShowPopup"));
        popup.GameObject.SetActive(true);
        Assert.Equal("열쇠가 부족합니다", popup.msg!.Text);

        popup.Close();
        Assert.True(popup.anim.IsTriggerSet("ClosePopup"));
    }
}
