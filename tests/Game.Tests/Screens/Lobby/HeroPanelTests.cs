/*
 * Builds a hero panel from bare labels and compares its texts with the property bag behind it. The
 * constructor loads the altered document before each test and Dispose resets the shared state,
 * because UserData and PlayData are singletons. One test reads the plain stats. The other plants
 * leftovers of an earlier run in the singletons, shows that they would count, then builds a second
 * panel and expects the same texts as before.
 */
using Spellstroke.Game.Data.Player;
using Spellstroke.Game.Data.Properties;
using Spellstroke.Game.Screens.Lobby;
using Spellstroke.Game.Tests.World;

namespace Spellstroke.Game.Tests.Screens.Lobby;

/// <summary>The hero panel on the shipped document, the hero's base formula "Def = 0.3" making its bag's "Def" (damage taken) 0.7.</summary>
public sealed class HeroPanelTests : IDisposable
{
    // level-up card 6 ("Atk = 2 * lv") and random-event reward 5001 ("Atk = 3")
    private const int AtkCard = 6, AtkEventReward = 5001;

    /// <summary>
    /// Replace leaves the text as it is when nothing matches, so if the shipped formula changes,
    /// the 0.7 and 0.3 expected below fail.
    /// </summary>
    public HeroPanelTests() =>
        TestWorld.Create(o => o.Data(TestDocuments.ShippedJson.Replace("\"Def = 0.1\"", "\"Def = 0.3\"", StringComparison.Ordinal)).PlayerState());

    public void Dispose() => TestWorld.Reset();

    private static UI_HeroInfo Panel() => TestWorld.Built<UI_HeroInfo>("HeroInfo", p =>
    {
        p.hp = TestParts.Label(p, "Hp");
        p.mp = TestParts.Label(p, "Mp");
        p.atk = TestParts.Label(p, "Atk");
        p.def = TestParts.Label(p, "Def");
        p.story = TestParts.Label(p, "Story");
        p.heroName = TestParts.Label(p, "Name");
        p.heroTitle = TestParts.Label(p, "Title");
    });

    private static string[] Texts(UI_HeroInfo p) => [p.hp!.Text, p.mp!.Text, p.atk!.Text, p.def!.Text];

    [Fact]
    public void The_panel_shows_the_heros_stats_with_the_share_of_damage_blocked()
    {
        var p = Panel();
        Assert.Equal(0.7, p.props.Get("Def"), 12);
        Assert.Equal(["300", "100", "10", "0.3"], Texts(p));
        Assert.Equal(("아린", "칭호 부분"), (p.heroName!.Text, p.heroTitle!.Text));
        Assert.StartsWith("마법 학교", p.story!.Text, StringComparison.Ordinal);
    }

    [Fact]
    public void A_previous_runs_cards_events_and_difficulty_do_not_leak_into_the_panel()
    {
        var user = UserData.Instance;
        // Taken before the leftovers are planted, as the yardstick for the second panel.
        var fresh = Texts(Panel());
        user.friends.Add(new FriendInfo { code = 1, lv1 = 1, lv2 = 1, lv3 = 1 });
        user.Gold = 777;

        // what the last run left behind, which the assembly would count
        user.lvUpRewardDic[AtkCard] = 2;
        user.randomEventStat.Add(AtkEventReward);
        PlayData.Instance.diffLevel = 3;
        var leaked = new PropertiesData();
        user.hero.ApplyAll(leaked);
        // Base 10, plus 2 * 2 from the card at level 2, plus 3 from the event makes 17. This
        // proves the leftovers do count, so the comparison below means something.
        Assert.Equal((17, 3), (leaked.Get("Atk"), leaked.Get("diffLevel")));

        var p = Panel();

        Assert.Equal(fresh, Texts(p));
        Assert.Equal(1, p.props.Get("diffLevel"));
        // Building the panel empties the run's event list itself, while friends and gold are left
        // alone.
        Assert.Empty(user.randomEventStat);
        Assert.Single(user.friends);            // what the player owns stays
        Assert.Equal(777, user.Gold);
    }
}
