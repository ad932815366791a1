/*
 * Checks the hero's set-up, damage, healing, regeneration, stand-by rule, special cast and buffs.
 * The constructor puts one hero into a fresh TestWorld with regeneration off; the tests then
 * change its property bag, call the hero's methods and step the clock so that its frame update
 * runs. Results are read from the bag, from the texts on the damage canvas and from
 * HeroDamageEvent on the global event bus. Buffs live in BuffState and write their values as
 * layers over the base stats, so removing a buff has to restore the stat. Dispose resets the
 * shared world after each test.
 */
using System.Numerics;
using Spellstroke.Engine.Core;
using Spellstroke.Engine.Logging;
using Spellstroke.Engine.Primitives;
using Spellstroke.Engine.Rendering;
using Spellstroke.Game.Battle.Units;
using Spellstroke.Game.Data.Messaging;
using Spellstroke.Game.Data.Player;
using Spellstroke.Game.Data.Properties;
using Spellstroke.Game.Data.Services;
using Spellstroke.Game.Data.Tables;
using Spellstroke.Game.Skills;
using Spellstroke.Game.Tests.World;
using Action = Spellstroke.Game.Battle.Units.CharVisual.Action;

namespace Spellstroke.Game.Tests.Battle.Units;

public sealed class HeroUnitTests : IDisposable
{
    private readonly TestWorld world = TestWorld.Create(o => o.UnitField(UnitDocs.Units));
    private readonly HeroUnit hero;

    /// <summary>
    /// Regeneration is set to 0 after AddHero has filled in the stats, so that HP and MP change
    /// only through what a test does, however many frames it runs.
    /// </summary>
    public HeroUnitTests()
    {
        hero = world.AddHero();
        hero.props.Set("HpRegenPerSec", 0);
        hero.props.Set("MpRegenPerSec", 0);
    }

    public void Dispose() => TestWorld.Reset();

    private static SkillHitEffect Fx(int code) => GameData.Instance!.SkillHitEffect.First(h => h.code == code);

    /// <summary>
    /// The text of the last active entry on the hero's text path, or null when none is showing.
    /// </summary>
    private string? LastText() => world.DamageTexts(TemplatePaths.InGameText2).Select(t => t.txt!.Text).LastOrDefault();

    [Fact]
    public void Set_up_gives_the_hero_its_look_tag_and_base_stats()
    {
        Assert.Equal(1, hero.unitInfo!.code);
        // The hero holds the user's own record and not a copy, so changes made to one are seen
        // through the other.
        Assert.Same(UserData.Instance.hero, hero.heroInfo);
        Assert.Equal(HeroUnit.UserAttackTag, hero.AttackTag);
        Assert.Equal((100.0, 100.0, 50.0, 10.0), (hero.props.Get("MaxHP"), hero.props.Get("HP"), hero.props.Get("MP"), hero.props.Get("Atk")));
        Assert.Equal(Action.StandBy, hero.visual!.CurrentAction);
        Assert.Equal("hero_standby_00", hero.visual.spRender!.Sprite!.Name);
        Assert.Equal(1.25f, hero.visual.Transform.LocalScale.X);
        Assert.Null(hero.speicalSkillState);
    }

    [Fact]
    public void A_hero_row_that_is_missing_is_reported()
    {
        using var sink = new MemoryLogSink();
        var other = world.Spawn<HeroUnit>("Prefebs/HeroUnit");
        // Code 9 has no row. Init reports the table and the code and returns without throwing,
        // which leaves unitInfo null for the caller to find.
        other.Init(9, world.Battle);
        Assert.Contains(sink.Errors, e => e.Contains("UserUnItInfo") && e.Contains('9'));
        Assert.Null(other.unitInfo);
    }

    [Fact]
    public void A_companion_takes_its_look_place_and_levels()
    {
        var f = world.Spawn<HeroUnit>("Prefebs/HeroUnit");
        f.InitForFriend(new FriendInfo { code = 1, lv1 = 4, lv2 = 1, lv3 = 1, slotIdx = 0 }, world.Battle, new Vector3(-1.5f, -4f, 0f));
        Assert.Equal("witch_standby_00", f.visual!.spRender!.Sprite!.Name);
        Assert.Equal(new Vector3(-1.5f, -4f, 0f), f.Transform.Position);
        Assert.Equal(12.0, f.props.Get("Atk"));
        Assert.Equal(HeroUnit.UserAttackTag, f.AttackTag);
        // A companion fights under the user's attack tag but has no heroInfo, so code that handles
        // both kinds must allow for null there.
        Assert.Null(f.heroInfo);
    }

    [Theory]
    [InlineData(50.0, 0.3f, false, 49.0, "1")] // at least 1
    [InlineData(50.0, 2.7f, false, 47.3, "2")] // not rounded; shown as its whole part
    [InlineData(5.0, 10f, false, 0.0, "10")]
    [InlineData(5.0, 10f, true, 1.0, "10")]   // "NotDie" keeps 1
    [InlineData(0.5, 3f, true, 1.0, "3")]     // and raises a hero below 1
    public void A_hit_takes_HP_and_shows_its_whole_number(double hp, float dam, bool notDie, double left, string shown)
    {
        hero.props.Set("HP", hp);
        if (notDie) hero.props.Set("NotDie", 1);
        // Starts at a value no case uses, so a handler that never ran could not pass for one that
        // saw the right HP.
        double seenHp = -1;
        bool? damaged = null;
        // The handler reads the bag while the event is being published, which shows listeners the
        // HP from before the hit. A listener that wants the new value cannot take it from there.
        using var _ = new Subscription(EventBus.Subscribe<HeroUnit.HeroDamageEvent>(e => { damaged = e.damaged; seenHp = hero.props.Get("HP"); }));

        hero.GotDamage(dam, new Vector3(0.5f, -5f, 0f));

        Assert.Equal(left, hero.props.Get("HP"), 5);
        Assert.Equal((true, hp), (damaged, seenHp)); // published before the bag changed
        Assert.Equal(shown, LastText());
        Assert.Equal(hero.gotDamFont.color, world.DamageTexts(TemplatePaths.InGameText2)[^1].txt!.Color);
        Assert.True(hero.visual!.IsFlashState);
        Assert.True(ShieldWasHit());
    }

    private const string ShieldHitPath = "Prefebs/vfx/ShieldHit";

    /// <summary>The shield's hit effect was asked of the pool.</summary>
    private bool ShieldWasHit() => world.Pool.pool.ContainsKey(ShieldHitPath);

    [Fact]
    public void No_damage_shows_miss_and_changes_nothing()
    {
        hero.props.Set("NoDamage", 1);
        bool? damaged = null;
        using var _ = new Subscription(EventBus.Subscribe<HeroUnit.HeroDamageEvent>(e => damaged = e.damaged));
        hero.GotDamage(30f, Vector3.Zero);
        Assert.Equal(100.0, hero.props.Get("HP"));
        // The event is still published on a miss, with damaged set to false. Had it not been
        // published, the value would be null and this check would fail.
        Assert.False(damaged);
        Assert.Equal("Miss", LastText());
        Assert.Equal(world.Store.missFont.color, world.DamageTexts(TemplatePaths.InGameText2)[^1].txt!.Color);
        Assert.False(hero.visual!.IsFlashState);
        Assert.False(ShieldWasHit());
    }

    [Fact]
    public void After_the_battle_ended_a_hit_does_nothing()
    {
        world.Battle.IsGameEnd = true;
        int published = 0;
        // Once the battle is over even the event stays away, unlike a miss, which publishes and
        // shows a text.
        using var _ = new Subscription(EventBus.Subscribe<HeroUnit.HeroDamageEvent>(e => published++));
        hero.GotDamage(30f, Vector3.Zero);
        Assert.Equal((0, 100.0), (published, hero.props.Get("HP")));
        Assert.Empty(world.DamageTexts(TemplatePaths.InGameText2));
    }

    [Fact]
    public void Regeneration_stops_at_the_maximum_but_rewrites_every_frame()
    {
        // At 1/64 s a frame, 64 a second is one point a frame. HP goes from 99.5 to the cap of 100
        // in the first frame.
        hero.props.Set("HpRegenPerSec", 64);
        hero.props.Set("MpRegenPerSec", 64);
        hero.props.Set("HP", 99.5);
        hero.props.Set("MP", 10);
        int hpWrites = 0;
        // Counts writes and not changes: HP already rests at 100, yet the ten frames bring ten
        // notifications. Listeners on HP must cope with being told the same value again.
        var unsub = hero.props.notifier.Subscribe<double>("HP", _ => hpWrites++);
        world.Step(); // first frame runs Start too
        hpWrites = 0;
        world.Step(10);
        unsub();
        Assert.Equal(100.0, hero.props.Get("HP"));
        Assert.Equal(21.0, hero.props.Get("MP"), 5); // one point a frame for 11 frames
        Assert.Equal(10, hpWrites);
    }

    [Theory]
    [InlineData(5f, false, Action.StandBy)]  // every mob is above the reach line (y 2)
    [InlineData(0f, false, Action.Walking)]  // a mob has come down
    [InlineData(5f, true, Action.Walking)]   // a special cast is running
    public void The_hero_stands_by_while_no_mob_is_in_reach(float mobY, bool casting, Action expected)
    {
        world.StandingMob(0f, mobY);
        if (casting)
        {
            var st = new SkillActivateState { state = SkillActivateState.State.ReadyToCast };
            st.Init(new Skill(), hero, null, false, false);
            hero.speicalSkillState = st;
        }
        // The first step gets the start-up work done. Walking is then set by hand, so that the
        // second step alone decides whether the hero drops to stand-by.
        world.Step();
        hero.visual!.CurrentAction = Action.Walking;
        world.Step();
        Assert.Equal(expected, hero.visual.CurrentAction);
    }

    [Fact]
    public void A_special_cast_is_advanced_and_forgotten_when_it_cools_down()
    {
        // At 1/64 s a frame, 0.05 s is used up in about four frames, well under the limit of 20.
        // The hero drops its reference, while the state object itself has moved on to CoolTime.
        var st = new SkillActivateState { state = SkillActivateState.State.Casting, leftCastingTime = 0.05f };
        st.Init(new Skill(), hero, null, false, false);
        hero.speicalSkillState = st;
        world.Step("the special skill ends", () => hero.speicalSkillState == null, 20);
        Assert.Equal(SkillActivateState.State.CoolTime, st.state);
    }

    [Fact]
    public void A_buff_writes_its_layer_and_ends_with_its_heal()
    {
        hero.props.Set("HP", 80);
        using var sink = new MemoryLogSink();
        // The keys d, a and h are the parameters the effect's formulas read: 0.5 s of duration, 5
        // on top of Atk 10, and 7 HP healed at the end, from 80 to 87.
        hero.AddBuff(Fx(70), Vector3.Zero, null, new Dictionary<string, double> { ["d"] = 0.5, ["a"] = 5, ["h"] = 7 }, null);
        Assert.Equal(15.0, hero.props.Get("Atk"));
        // A buff's layer is keyed by its code plus a fixed offset, and removing the buff relies on
        // finding the same key again.
        Assert.True(hero.props.HasLayer(70 + HeroUnit.HitFxLayerOffset));
        Assert.Contains("AddBuff 70 HPRecoveryRate0", sink.Infos);

        world.RunSeconds(0.25f);
        Assert.True(hero.BuffState.ContainsKey(70));
        world.RunSeconds(0.3f);
        Assert.False(hero.BuffState.ContainsKey(70));
        Assert.Contains("BuffRemoved 70", sink.Infos);
        Assert.Equal(10.0, hero.props.Get("Atk"));
        Assert.Equal(87.0, hero.props.Get("HP"));
        Assert.Equal("7", world.DamageTexts(TemplatePaths.InGameText2).Select(t => t.txt!.Text).Last());
    }

    /// <summary>
    /// A second hit with the same code updates the one entry in BuffState and does not add another.
    /// The time left becomes the larger of the old and new, so 1 s leaves 1.5 s alone and 4 s
    /// replaces it.
    /// </summary>
    [Fact]
    public void A_refresh_keeps_the_longer_time_and_takes_the_new_parameters()
    {
        var fx = Fx(70);
        hero.AddBuff(fx, Vector3.Zero, null, new Dictionary<string, double> { ["d"] = 2, ["a"] = 5, ["h"] = 0 }, null);
        world.RunSeconds(0.5f);
        float left = hero.BuffState[70].leftTime;
        Assert.Equal(1.5f, left, 2);
        Assert.Equal(0f, hero.BuffState[70].Get("AfterHeal"));

        var extra = new PropertiesData();
        extra.Set("h", 3);
        hero.AddBuff(fx, Vector3.Zero, null, new Dictionary<string, double> { ["d"] = 1, ["a"] = 8, ["h"] = 4 }, extra);
        var b = hero.BuffState[70];
        Assert.Equal(left, b.leftTime); // 1 < 1.5
        // The new layer replaces the old one: 10 + 8 = 18, where stacking would give 23.
        Assert.Equal(18.0, hero.props.Get("Atk")); // the layer from the hit's own parameters
        // Extra properties are added to the hit's own parameters: 4 + 3 = 7.
        Assert.Equal(7f, b.Get("AfterHeal")); // the buff's values with the extra properties

        hero.AddBuff(fx, Vector3.Zero, null, new Dictionary<string, double> { ["d"] = 4, ["a"] = 8, ["h"] = 4 }, null);
        Assert.Equal(4f, hero.BuffState[70].leftTime);
        Assert.Single(hero.BuffState);
    }

    [Fact]
    public void A_zero_duration_buff_ends_on_the_next_frame()
    {
        // With no parameters the duration comes out as 0. The buff is still entered and lasts
        // until the next update, so it does not count as endless.
        hero.AddBuff(Fx(71), Vector3.Zero, null, new Dictionary<string, double>(), null);
        Assert.True(hero.BuffState.ContainsKey(71));
        world.Step();
        Assert.False(hero.BuffState.ContainsKey(71));
    }

    [Theory]
    [InlineData(72, 0f)] // the effect asks for its clock to restart
    [InlineData(70, 0.5f)]
    public void A_refresh_restarts_the_buff_clock_only_when_asked(int code, float afterTime)
    {
        // Five seconds outlast the half-second wait, so the second call meets a running buff and
        // is a refresh, not a new start.
        var p = new Dictionary<string, double> { ["d"] = 5, ["a"] = 0, ["h"] = 0 };
        hero.AddBuff(Fx(code), Vector3.Zero, null, p, null);
        world.RunSeconds(0.5f);
        hero.AddBuff(Fx(code), Vector3.Zero, null, p, null);
        Assert.Equal(afterTime, hero.BuffState[code].afterTime, 2);
    }

    /// <summary>
    /// Forty buffs expire in the same update, so entries leave BuffState while the hero is working
    /// through it. Removal must neither break that pass nor skip a neighbour.
    /// </summary>
    [Fact]
    public void Many_buffs_running_out_together_all_end()
    {
        var rows = Enumerable.Range(100, 40).Select(c =>
        {
            // Rows made by hand need Init before use, as it prepares the formulas given as text in
            // f1 and f2.
            var h = new SkillHitEffect { code = c, f1 = "Duration = 0.1", f2 = "Def = 0.01" };
            h.Init();
            return h;
        }).ToList();
        foreach (var h in rows) hero.AddBuff(h, Vector3.Zero, null, new Dictionary<string, double>(), null);
        Assert.Equal(40, hero.BuffState.Count);
        world.RunSeconds(0.15f);
        Assert.Empty(hero.BuffState);
        // Looks through the layers of all properties, so a buff that left BuffState but kept its
        // Def value would be found.
        Assert.DoesNotContain(hero.props.LayerValues.SelectMany(kv => kv.Value.Keys), l => l >= 1000100);
    }

    /// <summary>
    /// The text shows what was really gained: 95 + 10 is cut to 100, so it says 5. A gain of 0.5 is
    /// kept in HP, but its whole part is 0 and no text appears.
    /// </summary>
    [Theory]
    [InlineData(50.0, 10f, 60.0, "10")]
    [InlineData(95.0, 10f, 100.0, "5")]
    [InlineData(50.0, 0.5f, 50.5, null)] // less than a whole point: nothing shown
    [InlineData(50.0, -3f, 50.0, null)]  // a negative heal heals nothing
    [InlineData(0.0, 10f, 0.0, null)]    // nor is a dead hero healed
    public void Healing_stops_at_the_maximum(double hp, float heal, double after, string? shown)
    {
        hero.props.Set("HP", hp);
        hero.Heal(heal);
        Assert.Equal(after, hero.props.Get("HP"), 5);
        Assert.Equal(shown, world.DamageTexts(TemplatePaths.InGameText2).Select(t => t.txt!.Text).LastOrDefault());
    }

    [Fact]
    public void Reset_buff_takes_every_buff_off_without_its_end_effect()
    {
        hero.AddBuff(Fx(70), Vector3.Zero, null, new Dictionary<string, double> { ["d"] = 5, ["a"] = 5, ["h"] = 0 }, null);
        hero.AddBuff(Fx(72), Vector3.Zero, null, new Dictionary<string, double> { ["d"] = 5 }, null);
        hero.ResetBuff();
        Assert.Empty(hero.BuffState);
        // Taking the buffs off also removes their layers, so Atk falls from 15 back to its base of
        // 10.
        Assert.Equal(10.0, hero.props.Get("Atk"));
        hero.ClearAllBuff(); // does nothing, safely
    }

    /// <summary>An event-bus subscription released at the end of a test.</summary>
    private sealed class Subscription(System.Action unsubscribe) : IDisposable
    {
        /// <summary>
        /// Subscribing returns the action that unsubscribes. Wrapped like this, a using declaration
        /// runs it even when an assertion throws, so no handler stays on the global bus for the
        /// tests that follow.
        /// </summary>
        public void Dispose() => unsubscribe();
    }
}
