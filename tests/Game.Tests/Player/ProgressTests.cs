/*
 * Covers how account experience turns into levels, what a new player starts with, and what
 * UserData.Reset does to a changed player. The tests work on the shared UserData and PlayData
 * instances, which the constructor prepares and Dispose resets. Levels are watched from outside as
 * well, through the "UserLevel" notifications on PlayData's property bag and through the log.
 */
using Spellstroke.Engine.Core;
using Spellstroke.Engine.Logging;
using Spellstroke.Engine.Storage;
using Spellstroke.Game.Data.Player;
using Spellstroke.Game.Data.Tables;
using Spellstroke.Game.Tests.World;

namespace Spellstroke.Game.Tests.Player;

public sealed class ProgressTests : IDisposable
{
    public ProgressTests() => TestWorld.Create(o => o.Data(TestDocuments.Player).PlayerState());

    public void Dispose() => TestWorld.Reset();

    [Theory]
    [InlineData(new[] { 5 }, 1)]
    [InlineData(new[] { 10 }, 1)]        // a threshold is passed only when exceeded
    [InlineData(new[] { 11 }, 2)]
    [InlineData(new[] { 61 }, 4)]        // three thresholds in one call
    [InlineData(new[] { 11, 20 }, 3)]    // 31 in total
    [InlineData(new[] { 1000 }, 4)]      // past the last row: the last level
    [InlineData(new[] { 101, 500 }, 4)]
    public void Experience_raises_the_level_past_every_threshold_it_exceeds(int[] gains, int expected)
    {
        var user = UserData.Instance;
        var published = new List<double>();
        PlayData.Instance.properties.notifier.Subscribe<double>("UserLevel", published.Add);

        foreach (int g in gains) user.AddExp(g);

        // Experience is a running total and passing a level does not spend it: gains of 11 and 20
        // leave 31, which is what gets compared with the thresholds.
        Assert.Equal(gains.Sum(), user.exp);
        Assert.Equal(expected, user.level);
        Assert.Equal(expected, published[^1]);
        // There is one notification per AddExp call, whatever the level does. A gain of 61 goes
        // from level 1 to 4 and publishes once, and a gain of 5 publishes an unchanged 1.
        Assert.Equal(gains.Length, published.Count);
    }

    [Fact]
    public void Experience_is_logged_with_the_new_total()
    {
        using var sink = new MemoryLogSink();
        UserData.Instance.AddExp(7);
        UserData.Instance.AddExp(4);
        // The level line follows each gain even when the level stays at 1. The total of 11 is the
        // first to exceed 10.
        Assert.Equal(["gotExp 7 7", "ApplyUserLevel UserLevel 1", "gotExp 4 11", "ApplyUserLevel UserLevel 2"], sink.Infos);
    }

    [Fact]
    public void A_new_player_has_the_starting_state()
    {
        var user = UserData.Instance;
        Assert.Equal((1000, 3000, 1), (user.Gold, user.Gem, user.level));
        Assert.Equal((1, 0), (user.GetMaxStageLv(1), user.GetMaxStageLv(2)));
        Assert.Equal((1, 1), (user.EssenceGageLv, user.EssenceStoreLv));
        Assert.Equal((100, 1000), (user.MaxEssence, user.MaxEssenceInStore)); // the global set's caps
        Assert.Equal(new int[6], user.equipmentSlot);
        Assert.Equal(1, user.hero.visualCode);
        Assert.Null(user.hero.basicSkill);
        Assert.True(user.bgmOn && user.fxSoundOn && user.isStarted);

        var play = PlayData.Instance;
        Assert.Equal((1, 0, 1f), (play.StageLevel, play.Stage, play.diffLevel));
        Assert.Equal((10, 60, 5), (play.StaminaMax, play.StaminaRecoveryInterval, play.StaminaEnter));
    }

    [Fact]
    public void A_reset_makes_a_new_player_without_reading_the_save()
    {
        UserData.Instance.Gold = 5;
        UserData.Instance.Save();
        var old = UserData.Instance;

        UserData.Reset();

        Assert.NotSame(old, UserData.Instance);
        // The stored text holds 5, so 1000 shows that the new instance did not load it. The cap of
        // 100 shows that the global set is applied to the new instance too.
        Assert.Equal(1000, UserData.Instance.Gold);
        Assert.Equal(100, UserData.Instance.MaxEssence);
        Assert.Contains("\"gold\":5", Spellstroke.Engine.Storage.PlayerPrefs.GetString(UserData.SaveKey));
    }
}
