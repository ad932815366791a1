using Spellstroke.Engine.Core;
using Spellstroke.Game.Data.Player;
using Spellstroke.Game.Tests.World;

namespace Spellstroke.Game.Tests.Player;

public sealed class StaminaAndTimerTests : IDisposable
{
    private readonly FakeClock _clock;

    public StaminaAndTimerTests()
    {
        TestWorld.Create(o => o.Data(TestDocuments.Player).PlayerState());
        _clock = new FakeClock(new DateTime(2024, 3, 1, 8, 0, 0));
    }

    public void Dispose() => TestWorld.Reset();

    [Theory]
    [InlineData(3, 60, 150, 5, 120, true)]     // two intervals, 30 s carried over
    [InlineData(3, 60, 1000, 10, 960, true)]   // capped at the maximum
    [InlineData(3, 60, 59, 3, 0, false)]       // not one whole interval yet
    [InlineData(3, 60, 60, 4, 60, true)]
    [InlineData(10, 60, 500, 10, 500, false)]  // full: the clock follows the time
    [InlineData(12, 60, 500, 12, 500, false)]  // above full (a gift): kept, clock follows
    [InlineData(3, 0, 1000, 3, 0, false)]      // an interval of 0 recovers nothing
    [InlineData(3, 60, -150, 3, -120, true)]   // the clock was set back: the mark follows by whole intervals
    public void Stamina_recovers_by_whole_intervals_of_the_wall_clock(int stamina, int interval, int elapsed, int expected, int markMoves, bool counted)
    {
        var user = UserData.Instance;
        PlayData.Instance.StaminaRecoveryInterval = interval;
        user.stamina = stamina;
        long start = user.CalCurrentSec();
        user.lastStaminaUpdateSec = start;

        _clock.Advance(elapsed);

        Assert.Equal(counted, user.UpdateStamina());
        Assert.Equal(expected, user.stamina);
        Assert.Equal(start + markMoves, user.lastStaminaUpdateSec);
    }

    [Fact]
    public void Spending_from_full_starts_a_fresh_interval()
    {
        var user = UserData.Instance;
        Assert.True(user.UpdateStamina()); // a new player's first step fills up
        Assert.Equal(10, user.stamina);
        _clock.Advance(1000);
        Assert.False(user.UpdateStamina());

        user.stamina -= PlayData.Instance.StaminaEnter;
        _clock.Advance(59);
        Assert.False(user.UpdateStamina());
        _clock.Advance(1);
        Assert.True(user.UpdateStamina());
        Assert.Equal(6, user.stamina);
    }

    [Fact]
    public void A_treasure_box_is_free_until_opened_then_counts_down_its_cool_time()
    {
        var user = UserData.Instance;
        Assert.Equal(TimeSpan.Zero, user.GetTreasureBoxLeftTime(1));

        user.SetTreasureBoxLeftTime(1);
        Assert.Equal(TimeSpan.FromSeconds(3600), user.GetTreasureBoxLeftTime(1));
        _clock.Advance(600);
        Assert.Equal(TimeSpan.FromSeconds(3000), user.GetTreasureBoxLeftTime(1));
        _clock.Advance(3100);
        Assert.Equal(TimeSpan.FromSeconds(-100), user.GetTreasureBoxLeftTime(1));

        user.SetTreasureBoxLeftTime(1); // taken again: the same entry restarts
        Assert.Single(user.treasureBoxTime);
        Assert.Equal(TimeSpan.FromSeconds(3600), user.GetTreasureBoxLeftTime(1));
    }

    [Theory]
    [InlineData(-600, 3000)]        // taken ten minutes ago
    [InlineData(0, 3600)]           // taken now
    [InlineData(3600, 3600)]        // an hour ahead: the clock was set back
    [InlineData(86400, 3600)]       // a day ahead
    public void A_box_taken_ahead_of_the_clock_waits_no_longer_than_its_cool_time(int storedAhead, int leftSeconds)
    {
        var user = UserData.Instance;
        user.treasureBoxTime.Add(new TreasureTime { code = 1, lastFreeGotTime = _clock.Now.AddSeconds(storedAhead) });

        Assert.Equal(TimeSpan.FromSeconds(leftSeconds), user.GetTreasureBoxLeftTime(1));
        _clock.Advance(leftSeconds);
        Assert.Equal(TimeSpan.Zero, user.GetTreasureBoxLeftTime(1));
    }

    [Fact]
    public void The_clock_gives_whole_seconds_and_the_dish_seed()
    {
        _clock.Now = new DateTime(1, 1, 1, 0, 0, 59).AddTicks(9_999_999);
        Assert.Equal(59, UserData.Instance.CalCurrentSec());

        // 2^31 + 12345 ticks: the low 32 bits read as a negative int, whose remainder keeps the sign
        _clock.Now = new DateTime(2147483648L + 12345);
        UserData.ResetState();
        Assert.Equal(-1303, UserData.Instance.DishSeed);
    }
}
