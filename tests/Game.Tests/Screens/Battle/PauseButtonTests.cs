/*
 * Checks that the HUD's pause button is shown, and pauses, only while the floor is in play. In
 * builds a world and drives it into one of four phases outside play; the theory then looks at the
 * button and taps its place. The two facts begin on a floor in play and end it, by a loss with a
 * revival or by a win. Button and Place search the current world by name, so a world must exist
 * before they are read, and Dispose resets the shared world after each case.
 */
using Spellstroke.Engine.Core;
using Spellstroke.Engine.Devices;
using Spellstroke.Engine.Timing;
using Spellstroke.Engine.UI;
using Spellstroke.Game.Screens.Battle;
using Spellstroke.Game.Tests.World;

namespace Spellstroke.Game.Tests.Screens.Battle;

/// <summary>The HUD's pause button follows Escape: shown, and pausing, only while the floor is in play.</summary>
public sealed class PauseButtonTests : IDisposable
{
    public void Dispose() => TestWorld.Reset();

    public enum Phase { FirstCards, EventDialog, WonFloorsFlow, RevivalOffer }

    private static GameObject Button => TestWorld.Named<Button>("PauseBtn").GameObject;

    // The holder stays where the button stands, shown or not: a finger taps its place.
    private static RectTransform Place => (RectTransform)TestWorld.Named<PauseButton>("PauseButton").Transform;

    // A world held in the phase, the floor not in play.
    private static TestWorld In(Phase phase)
    {
        switch (phase)
        {
            case Phase.FirstCards:
            {
                // Playing() is left out here, so the floor halts at the card choice; the wait
                // allows up to 600 steps for the cards to appear.
                var w = TestWorld.Create(o => o.ShippedBattle().ChoosingCards().Floor());
                TestWorld.LoadingDone();
                w.Step("the first cards are offered", () => w.LevelUp.GameObject.ActiveInHierarchy, 60 * 10);
                return w;
            }
            case Phase.EventDialog:
            {
                var w = TestWorld.Create(o => o.EventFloor(1));
                w.UntilButtonsWait();
                return w;
            }
            case Phase.WonFloorsFlow:
            {
                var w = TestWorld.Create(o => o.ShippedBattle().Floor().Playing());
                w.Tap(Key.F4);
                w.Step("the clear flow runs", () => w.Battle.IsGameEnd, 10);
                // One more second puts the check inside the running clear flow rather than on the
                // frame the game ended.
                w.RunSeconds(1f);
                return w;
            }
            // Takes RevivalOffer. The assert stops the case here if the loss opened no offer,
            // since the test would then be looking at another phase.
            default:
            {
                var w = TestWorld.Create(o => o.ShippedBattle().Floor().Playing());
                w.Lose();
                Assert.True(TestWorld.Revival.GameObject.ActiveSelf, "no revival offered");
                return w;
            }
        }
    }

    [Theory]
    [InlineData(Phase.FirstCards)]
    [InlineData(Phase.EventDialog)]
    [InlineData(Phase.WonFloorsFlow)]
    [InlineData(Phase.RevivalOffer)]
    public void Out_of_play_the_button_is_hidden_and_a_tap_on_its_place_does_not_pause(Phase phase)
    {
        var world = In(phase);
        var bs = world.Battle;
        // Checks the premise first: with the floor in play, a visible button would be right and
        // the asserts below would mislead.
        Assert.False(bs.InPlay, $"{phase}: the floor is in play");

        Assert.False(Button.ActiveInHierarchy, $"{phase}: the pause button shows");
        world.Tap(Place);
        // A few steps give a wrongly accepted tap time to show its effect.
        world.Step(3);

        Assert.False(bs.IsPaused, $"{phase}: a tap on the button's place paused");
        // Pausing sets the time scale to 0, so this catches a pause that IsPaused alone would
        // miss.
        Assert.NotEqual(0f, Time.TimeScale);
    }

    [Fact]
    public void In_play_the_button_pauses_and_after_a_revival_it_is_back_once_the_floor_goes_on()
    {
        // The 1000 gold covers the revival paid for further down.
        var world = TestWorld.Create(o => o.ShippedBattle().Floor().Playing().Purse(stamina: 0, gold: 1000));
        var bs = world.Battle;
        Assert.True(Button.ActiveInHierarchy, "in play, no pause button");
        world.Tap(Place);
        Assert.True(bs.IsPaused, "a tap on the shown button did not pause");
        bs.Continue();

        world.Lose();
        Assert.False(Button.ActiveInHierarchy, "the button shows over the revival offer");
        world.Tap(TestWorld.ButtonOn(TestWorld.Revival, "ReviveBtn"));
        Assert.False(Button.ActiveInHierarchy, "the button shows while the hero reappears and the floor is still ended");
        world.Step("the floor goes on", () => bs.InPlay, 60 * 5);
        // InPlay may turn true after the button has had its update in that step, so it gets one
        // more to follow.
        world.Step();
        Assert.True(Button.ActiveInHierarchy, "the button stays hidden after the revival");
    }

    [Fact]
    public void The_button_disappears_in_the_frame_the_floor_ends()
    {
        var world = TestWorld.Create(o => o.ShippedBattle().Floor().Playing());
        Assert.True(Button.ActiveInHierarchy);

        world.Battle.GameEnd(true);
        // Exactly one step: a button that reacts a frame later fails.
        world.Step();

        Assert.False(Button.ActiveInHierarchy);
    }
}
