/*
 * Checks how long a dice stays up: the crossroads must outlast a minute and still take a branch,
 * while the other outcomes count down and go. Roll forces the outcome wanted through the hero's
 * weights and returns the new dice, and the tests then advance the world's clock and read the
 * dialog's timer, label and ring.
 */
using Spellstroke.Engine.UI;
using Spellstroke.Game.Data.Player;
using Spellstroke.Game.Screens.Battle;
using Spellstroke.Game.Tests.World;

namespace Spellstroke.Game.Tests.Screens.Battle;

/// <summary>The dice's time: an outcome that goes by itself shows the seconds it has left and goes when they are out; the crossroads waits for the player.</summary>
public sealed class DiceTimeTests : IDisposable
{
    private readonly TestWorld _w = TestWorld.Create(o => o.ShippedBattle().Floor(4));

    public void Dispose() => TestWorld.Reset();

    /// <summary>
    /// Gives the wanted outcome weight 1 and the others 0, so the draw is certain. This relies on
    /// RateKeys standing in the order of the outcome codes, which the assert on Outcome confirms.
    /// </summary>
    private UI_DiceEvent Roll(int outcome)
    {
        var weights = new (string, double)[UI_DiceEvent.RateKeys.Length];
        for (int k = 0; k < weights.Length; k++) weights[k] = (UI_DiceEvent.RateKeys[k], k == outcome ? 1 : 0);
        _w.HeroWith(weights);
        var dice = _w.RollDice();
        Assert.Equal(outcome, dice.Outcome);
        return dice;
    }

    [Fact]
    public void The_crossroads_stays_open_long_past_twelve_seconds_with_no_countdown_and_a_branch_taken_then_still_counts()
    {
        TestWorld.Purse(0, 0);
        var dice = Roll(UI_DiceEvent.Select);
        _w.RunSeconds(1.1f);
        Assert.True(dice.select!.ActiveInHierarchy);
        // A minute is far beyond the time any other outcome gets, so a limit applied here by
        // mistake would have closed the dialog.
        _w.RunSeconds(60f);
        Assert.False(dice.GameObject.IsDestroyed, "the crossroads went away by itself");
        Assert.False(dice.Closed);
        Assert.False(dice.timerObj!.ActiveInHierarchy, "the crossroads shows a time limit");

        var mob = dice.select.GetComponentInChildren<UI_BranchMobBtn>()!;
        mob.GetComponent<Button>()!.OnClick.Invoke();
        _w.Step(2);
        Assert.True(dice.GameObject.IsDestroyed);
        Assert.Equal([mob.ti!.code], UserData.Instance.mobInterSectionHistory);
        Assert.Equal(mob.ti.length, UserData.Instance.selectedMobIntersection.leftCnt);
    }

    // Each outcome but the choice: shown with its seconds counting down and a draining ring, still up half a
    // second before the shipped time is out and gone within half a second after it.
    [Theory]
    [InlineData(UI_DiceEvent.Miracle, 4f)]
    [InlineData(UI_DiceEvent.Danger, 4f)]
    [InlineData(UI_DiceEvent.None, 4f)]
    public void An_outcome_that_goes_by_itself_counts_its_seconds_down_and_goes_when_they_are_out(int outcome, float seconds)
    {
        var dice = Roll(outcome);
        float whole = _w.DiceOpener.resultSeconds;
        // Ties the expected seconds to the shipped setting; if that setting changes, the test
        // fails here first and not in the timing below.
        Assert.Equal(seconds, whole);
        Assert.True(dice.timerObj!.ActiveInHierarchy, "the time left is not shown");
        var seen = new List<string>();
        // The fill starts above 1, so the first reading of a full ring passes the check that it
        // does not grow.
        float lastFill = 2f, elapsed = 0f;
        while (!dice.GameObject.IsDestroyed && seen.Count < 100)
        {
            string text = dice.countdown!.Text;
            // Keeps a text only when it changes, so several readings of one second leave one
            // entry.
            if (seen.Count == 0 || seen[^1] != text) seen.Add(text);
            float fill = dice.timerImg!.FillAmount;
            Assert.True(fill <= lastFill, $"the ring filled back from {lastFill} to {fill}");
            lastFill = fill;
            // Four readings a second, so a number shown for a whole second cannot slip through
            // between two of them.
            _w.RunSeconds(0.25f);
            elapsed += 0.25f;
        }
        Assert.True(dice.GameObject.IsDestroyed, "the outcome did not go by itself");
        // For 4 seconds the range is 3.75 to 4.5. The time is counted in quarters, so the end is
        // noticed up to one quarter late.
        Assert.InRange(elapsed, seconds - 0.25f, seconds + 0.5f);
        // For 4 seconds the list must be 4, 3, 2, 1: no number skipped or repeated, and no 0 shown
        // before the dialog goes.
        Assert.Equal(Enumerable.Range(1, (int)whole).Reverse().Select(i => i.ToString(System.Globalization.CultureInfo.InvariantCulture)), seen);
        // The last reading comes at most a quarter second before the end, when 0.25 / 4 = 0.0625
        // of the ring is left; 0.01 is added as tolerance.
        Assert.InRange(lastFill, 0f, 0.25f / whole + 0.01f);
    }
}
