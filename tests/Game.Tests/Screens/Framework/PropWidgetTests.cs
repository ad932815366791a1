/*
 * Checks widgets that show values from a property bag: each test builds a widget with its fields
 * set, writes to the account bag, the run bag or a bag of its own, and reads what the widget
 * shows. Values written before the build test the first display, and values written after it test
 * the subscription. The builders PropText, UserPropText, Make and Lock hold the common setup. The
 * bags and the content root are static state, so the constructor makes a new world and Dispose
 * puts things back.
 */
using Spellstroke.Engine.Assets;
using Spellstroke.Engine.Core;
using Spellstroke.Engine.Logging;
using Spellstroke.Engine.Rendering;
using Spellstroke.Engine.UI;
using Spellstroke.Game.Data.Messaging;
using Spellstroke.Game.Data.Player;
using Spellstroke.Game.Data.Properties;
using Spellstroke.Game.Screens.Framework;
using Spellstroke.Game.Tests.World;

namespace Spellstroke.Game.Tests.Screens.Framework;

/// <summary>The labels, gauge and lock that follow a property bag.</summary>
public sealed class PropWidgetTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the root from before the
    /// world is created; Dispose restores it because the root is static and one test redirects it.
    /// </summary>
    private readonly string _rootBefore = Resources.ContentRoot;
    private TempFolder? _emptyRoot;

    public PropWidgetTests() => TestWorld.Create(o => o.ShippedData().PlayerState());

    public void Dispose()
    {
        Resources.ContentRoot = _rootBefore;
        TestWorld.Reset();
        _emptyRoot?.Dispose();
    }

    /// <summary>
    /// Looked up on each use, so it follows the current account instance instead of holding on to
    /// one from an earlier world.
    /// </summary>
    private static PropertiesData User => UserData.Instance.properties;
    private static PropertiesData Run => PlayData.Instance.properties;

    private static UI_PropText PropText(string key, string format, UI_PropText.PropFrom from = UI_PropText.PropFrom.UserData) =>
        TestWorld.Built<UI_PropText>("PropText", w =>
        {
            // The label sits on the widget's own object and the text field is left unset; tests
            // that read w.text therefore rely on the widget finding it.
            w.GameObject.AddComponent<Label>();
            w.propName = key;
            w.format = format;
            w.From = from;
        });

    private static UI_UserPropText UserPropText(string key, string format, UI_UserPropText.FromData from = UI_UserPropText.FromData.UserData) =>
        TestWorld.Built<UI_UserPropText>("UserPropText", w =>
        {
            // Both labels are assigned, because this widget writes the same text into a plain and
            // a rich label and the tests compare the two.
            w.text = TestParts.Label(w, "Plain");
            w.textPro = TestParts.Label(w, "Rich");
            w.propName = key;
            w.format = format;
            w.fromData = from;
        });

    // ---- labels ----

    [Fact]
    public void The_resource_labels_show_gold_and_gem_and_follow_each_write()
    {
        UserData.Instance.Gold = 1234;
        UserData.Instance.Gem = 56;
        var w = TestWorld.Built<UI_Resource>("Resource", r =>
        {
            r.goldTxt = TestParts.Label(r, "Gold");
            r.gemTxt = TestParts.Label(r, "Gem");
        });
        Assert.Equal(("1234", "56"), (w.goldTxt!.Text, w.gemTxt!.Text));

        // The first values were there before the widget was built; these writes come after, so the
        // labels can change just through their subscriptions. The fraction must survive, with
        // 1234.5 not cut to 1234.
        User.Set("Gold", 1234.5);
        User.Set("Gem", 60);
        Assert.Equal(("1234.5", "60"), (w.goldTxt.Text, w.gemTxt.Text));
    }

    /// <summary>
    /// The KM rows shorten 12345 to 12K and leave 999 whole. Halves round away from zero, so 2.5
    /// gives 3 where rounding to even would give 2, and -0.4 gives 0 without a minus sign.
    /// </summary>
    [Theory]
    [InlineData("KM", 12345, "12K")]
    [InlineData("KM", 999, "999")]
    [InlineData("", 2.6, "3")]
    [InlineData("", 1.4, "1")]
    [InlineData("", 2.5, "3")]
    [InlineData("", -0.4, "0")]
    [InlineData("x{0}", 2, "x2")]
    [InlineData("{0}%", 12.5, "12.5%")]
    public void A_property_label_shows_its_value_in_its_format(string format, double value, string expected)
    {
        // A different value is in place while the label is built, so the expected text has to come
        // from the later write.
        User.Set("Shown", 1);
        var w = PropText("Shown", format);
        User.Set("Shown", value);
        Assert.Equal(expected, w.text!.Text);
    }

    /// <summary>
    /// The negative row tells cutting from flooring: -7.9 becomes -7, while a floor would give -8.
    /// </summary>
    [Theory]
    [InlineData("{0}", 7.9, "7")]
    [InlineData("{0}", -7.9, "-7")]
    [InlineData("Lv.{0}", 3, "Lv.3")]
    public void A_whole_number_label_cuts_toward_zero_into_every_label(string format, double value, string expected)
    {
        var w = UserPropText("Shown", format);
        User.Set("Shown", value);
        Assert.Equal((expected, expected), (w.text!.Text, w.textPro!.Text));
    }

    [Fact]
    public void Run_state_labels_read_the_run_bag_not_the_account_bag()
    {
        // The same key holds different values in the two bags, so the text shows which bag was
        // read.
        User.Set("Shown", 9);
        Run.Set("Shown", 5);
        var text = PropText("Shown", "{0}", UI_PropText.PropFrom.PlayData);
        var whole = UserPropText("Shown", "{0}", UI_UserPropText.FromData.PlayData);
        Assert.Equal(("5", "5"), (text.text!.Text, whole.text!.Text));
        Assert.Same(Run, text.properties);

        // The account is written last: a label that also listened to it would end up showing 10
        // instead of 6.
        Run.Set("Shown", 6);
        User.Set("Shown", 10);
        Assert.Equal(("6", "6"), (text.text.Text, whole.text.Text));
    }

    [Fact]
    public void A_hero_or_custom_label_shows_only_the_bag_it_was_given()
    {
        // No bag is handed over for the Hero source, so the label must stay blank and the build
        // must not throw.
        var none = PropText("Atk", "{0}", UI_PropText.PropFrom.Hero);
        Assert.Equal("", none.GetComponent<Label>()!.Text);

        var bag = new PropertiesData();
        bag.Set("Atk", 12);
        var given = TestWorld.Built<UI_PropText>("Custom", w =>
        {
            w.text = TestParts.Label(w, "Label");
            w.propName = "Atk";
            w.format = "{0}";
            w.From = UI_PropText.PropFrom.Custom;
            w.properties = bag;
        });
        Assert.Equal("12", given.text!.Text);
        bag.Set("Atk", 13);
        Assert.Equal("13", given.text.Text);
    }

    [Fact]
    public void Bad_formats_and_sources_are_reported_and_never_break_the_write()
    {
        using var sink = new MemoryLogSink();
        // Three different faults: an index beyond the single argument, a number format that does
        // not exist, and a source outside the enum.
        var text = PropText("Shown", "{1}");
        var whole = UserPropText("Shown", "{0:Q}");
        var lost = UserPropText("Shown", "{0}", (UI_UserPropText.FromData)7);

        User.Set("Shown", 4);
        User.Set("Shown", 5);

        // Two writes reach three faulty widgets, yet three errors are expected: each widget
        // reports its fault once, not on each write.
        Assert.Equal(3, sink.Errors.Count());
        // With an unusable format the label falls back to the bare value, while the one without a
        // valid source shows nothing. The bag keeps the written value in any case.
        Assert.Equal(("5", "5"), (text.text!.Text, whole.text!.Text));
        Assert.Equal("", lost.text!.Text);
        Assert.Equal(5, User.Get("Shown"));
    }

    // ---- gauge ----

    [Fact]
    public void The_gauge_shows_its_value_over_its_maximum_on_a_write_of_either()
    {
        // The steps below run 30/120 = 0.25, 60/120 = 0.5 and 60/240 = 0.25, so a write to the
        // value and a write to the maximum must each move the slider.
        User.Set("Have", 30);
        User.Set("Cap", 120);
        var w = TestWorld.Built<UI_PropGauge>("Gauge", g =>
        {
            g.slider = TestParts.Slider(g, "Slider");
            g.val = "Have";
            g.max = "Cap";
        });
        Assert.Equal(0.25f, w.slider!.Value);

        User.Set("Have", 60);
        Assert.Equal(0.5f, w.slider.Value);
        User.Set("Cap", 240);
        Assert.Equal(0.25f, w.slider.Value);
        // A maximum of 0 must empty the gauge instead of passing the result of a division by zero
        // to the slider.
        User.Set("Cap", 0);
        Assert.Equal(0f, w.slider.Value);
        Assert.Same(User, w.GetPropertiseData());
    }

    // ---- subscriptions ----

    public static TheoryData<string> Widgets => new() { "resource", "gauge", "prop text", "whole number text" };

    /// <summary>
    /// Pairs a widget with the keys it should listen to. The resource widget gets no gem label and
    /// the gauge no slider, so the subscriptions are counted even where a display part is missing.
    /// </summary>
    private static (Behaviour Widget, string[] Keys) Make(string kind) => kind switch
    {
        "resource" => (TestWorld.Built<UI_Resource>("W", w => w.goldTxt = TestParts.Label(w, "Gold")), ["Gold", "Gem"]),
        "gauge" => (TestWorld.Built<UI_PropGauge>("W", w => { w.val = "Have"; w.max = "Cap"; }), ["Have", "Cap"]),
        "prop text" => (PropText("Shown", ""), ["Shown"]),
        _ => (UserPropText("Shown", "{0}"), ["Shown"]),
    };

    [Theory]
    [MemberData(nameof(Widgets))]
    public void Disabling_and_enabling_a_widget_leaves_one_subscription_per_key(string kind)
    {
        var (w, keys) = Make(kind);
        ChangeNotifier n = User.notifier;
        Assert.All(keys, k => Assert.Equal(1, n.SubscriberCount(k)));

        w.GameObject.SetActive(false);
        Assert.All(keys, k => Assert.Equal(0, n.SubscriberCount(k)));
        // Goes through a second round of enabling, because a subscription left behind by a disable
        // would show up as a count of 2.
        w.GameObject.SetActive(true);
        w.GameObject.SetActive(false);
        w.GameObject.SetActive(true);
        Assert.All(keys, k => Assert.Equal(1, n.SubscriberCount(k)));
    }

    // ---- lock ----

    private static UI_Lock Lock(string name, Sprite sceneIcon, bool withOnlyLockObj = true) =>
        TestWorld.Built<UI_Lock>("Lock", w =>
        {
            w.lockObj = TestParts.NewUiObject("Control").AddComponent<Button>();
            w.icon = TestParts.Image(w, "Icon");
            w.icon.Sprite = sceneIcon;
            // An explicit size gives the test of the lifted lock something to compare, since the
            // icon must return with its size as well as its sprite.
            w.icon.RectTransform.SizeDelta = new System.Numerics.Vector2(80, 80);
            w.lockPropName = name;
            if (withOnlyLockObj) w.onlyLockObj = TestParts.NewUiObject("OnlyLocked");
        });

    private static readonly Sprite SceneIcon = TestParts.Frames(1, "scene")[0];

    /// <summary>
    /// Any of these nonzero values locks, 0.5 included; just 0 leaves the control open.
    /// </summary>
    [Theory]
    [InlineData(1, true)]
    [InlineData(0.5, true)]
    [InlineData(0, false)]
    public void A_lock_disables_its_control_shows_the_lock_icon_and_its_lock_only_object(double value, bool locked)
    {
        Run.Set("IsLockGrowth", value);
        // The leading space is deliberate input: the name is trimmed before it is joined to
        // IsLock, so this lock reads IsLockGrowth.
        var w = Lock(" Growth", SceneIcon);

        Assert.Equal(locked, w.isLock);
        Assert.Equal(!locked, w.lockObj!.Interactable);
        Assert.Equal(locked ? "lock" : SceneIcon.Name, w.icon!.Sprite!.Name);
        Assert.Equal(locked, w.onlyLockObj!.ActiveSelf);
    }

    [Fact]
    public void A_lifted_lock_gives_the_scene_icon_back_at_the_next_enable()
    {
        Run.Set("IsLockGrowth", 1);
        var w = Lock("Growth", SceneIcon);
        Run.Set("IsLockGrowth", 0);
        // The lock is read again when the widget is enabled, so the change needs this off and on
        // before the checks.
        w.GameObject.SetActive(false);
        w.GameObject.SetActive(true);

        Assert.True(w.lockObj!.Interactable);
        Assert.Same(SceneIcon, w.icon!.Sprite);
        Assert.Equal(new System.Numerics.Vector2(80, 80), w.icon.RectTransform.SizeDelta);
        Assert.False(w.onlyLockObj!.ActiveSelf);
    }

    [Fact]
    public void Without_a_lock_name_only_the_lock_only_object_is_hidden()
    {
        // Sets the bare prefix as a key, to show that a lock without a name does not take it for
        // its own.
        Run.Set("IsLock", 1);
        var w = Lock("", SceneIcon);
        Assert.False(w.onlyLockObj!.ActiveSelf);
        Assert.True(w.lockObj!.Interactable);
        Assert.Same(SceneIcon, w.icon!.Sprite);
        Lock("", SceneIcon, withOnlyLockObj: false);   // nothing to hide
    }

    [Fact]
    public void Without_the_global_settings_a_lock_keeps_the_scene_icon()
    {
        _emptyRoot = new TempFolder("nosettings");
        // Must happen before the lock is built, so that the global settings cannot be found when
        // it looks for the lock icon. The other effects of the lock still have to apply.
        Resources.ContentRoot = _emptyRoot.Path;
        Run.Set("IsLockGrowth", 1);

        var w = Lock("Growth", SceneIcon);

        Assert.True(w.isLock);
        Assert.False(w.lockObj!.Interactable);
        Assert.Same(SceneIcon, w.icon!.Sprite);
        Assert.True(w.onlyLockObj!.ActiveSelf);
    }
}
