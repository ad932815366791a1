/*
 * Plays floor 1 in a real window and checks when the battle can be paused and when a fallen hero
 * can be revived. BattleWindowTests.OnFloor1 supplies the host and the battle,
 * XInputWindowTests.Driven the X server connection, and the test steps frames itself so the game
 * can react to each input. A click carries no position, so PointAt must have put the pointer in
 * place first. HP and gold are set directly to reach a state, and the values seen are returned as
 * a tuple and mostly asserted after the run.
 */
using System.Numerics;
using Spellstroke.Engine.Core;
using Spellstroke.Engine.Desktop.Drawing;
using Spellstroke.Engine.Desktop.Window;
using Spellstroke.Engine.Devices;
using Spellstroke.Engine.Timing;
using Spellstroke.Engine.UI;
using Spellstroke.Game.Battle.Driver;
using Spellstroke.Game.Data.Player;
using Spellstroke.Game.Screens.Battle;
using Xunit.Abstractions;

namespace Spellstroke.Desktop.Tests;

/// <summary>
/// The battle HUD's pause button and the revival popup on floor 1 of the shipped game, clicked with the X server's
/// pointer. The frames looked at are saved as pictures (in SPELLSTROKE_SHOTS, or "spellstroke-shots" under the
/// temp folder).
/// </summary>
public class BattleHudWindowTests(ITestOutputHelper output)
{
    /// <summary>
    /// The moments at which the pause button is tried; only InPlay expects it to show and to work.
    /// </summary>
    public enum Phase { InPlay, WonFloorsFlow, RevivalOffer }

    private void Save(FrameCapture shot, string name) => Shots.Save(shot, name, output);

    // The pointer onto a virtual-screen point, from a little aside so the window surely sees a motion.
    private static void PointAt(DesktopHost host, XServer x, string what, Vector2 at)
    {
        var (px, py) = XInputWindowTests.OnScreen(host, at);
        x.MoveTo(px + 9, py + 5);
        host.StepFrames(2);
        x.MoveTo(px, py);
        // Waits for the game's own reading of the pointer, not just for the move to be sent, so
        // that a following click lands where the game believes the pointer is.
        XInputWindowTests.Until(host, $"the pointer reaches {what}", () => Vector2.Distance(Input.MousePosition, at) < 3f);
    }

    private static void GiveKeyboard(DesktopHost host, XServer x)
    {
        // Focus goes to whichever window lies under the pointer, so the pointer has to be over the
        // game first. Key taps such as F4 depend on that focus.
        PointAt(host, x, "the field", new Vector2(Screen.Width / 2f, Screen.Height / 2f));
        x.FocusWindowUnderPointer();
        host.StepFrames(2);
    }

    // The holder stays where the button stands, shown or not: its place is clicked either way.
    private static RectTransform PausePlace => (RectTransform)(GameObject.FindObjectOfType<PauseButton>()
        ?? throw new InvalidOperationException("step 'the HUD': no pause button")).Transform;

    /// <summary>
    /// The part that is shown and hidden, as against its holder, which PausePlace returns.
    /// </summary>
    private static GameObject PauseButtonObject => GameObject.FindObjectOfType<PauseButton>()!.button!;

    [WindowTheory]
    [InlineData(Phase.InPlay)]
    [InlineData(Phase.WonFloorsFlow)]
    [InlineData(Phase.RevivalOffer)]
    public void The_pause_button_shows_and_pauses_only_while_the_floor_is_in_play(Phase phase)
    {
        var (shown, paused) = BattleWindowTests.OnFloor1((host, bs) => XInputWindowTests.Driven(host, x =>
        {
            GiveKeyboard(host, x);
            Assert.True(bs.InPlay && PauseButtonObject.ActiveInHierarchy, "step 'in play': no pause button");
            if (phase == Phase.WonFloorsFlow)
            {
                x.Tap("F4");
                XInputWindowTests.Until(host, "F4 wins the floor", () => bs.IsGameEnd);
                // IsGameEnd turns true at the win itself; the extra frames let the button be
                // judged in the flow that follows.
                host.StepFrames(60);
            }
            else if (phase == Phase.RevivalOffer)
            {
                bs.heroUnit!.props.Set("HP", 0);
                // The popup is still inactive here, so the search has to include inactive objects.
                var revival = GameObject.FindObjectsOfType<UI_Revival>(includeInactive: true).First();
                XInputWindowTests.Until(host, "the revival is offered", () => revival.GameObject.ActiveInHierarchy, 60 * 5);
                host.StepFrames(40);
            }
            // Confirms that the intended phase was reached; without it, a missed click could pass
            // for a refused pause.
            Assert.Equal(phase == Phase.InPlay, bs.InPlay);
            Save(host.StepAndCapture(), "hud-pause-" + phase);
            bool shown = PauseButtonObject.ActiveInHierarchy;

            PointAt(host, x, "the pause button's place", XInputWindowTests.Centre(PausePlace));
            x.Click();
            host.StepFrames(6);
            // A pause counts only when the battle's flag is set and game time stands still.
            return (shown, bs.IsPaused && Time.TimeScale == 0f);
        }));
        bool inPlay = phase == Phase.InPlay;
        Assert.Equal(inPlay, shown);
        Assert.Equal(inPlay, paused);
    }

    // Floor 1 lost with nothing earned in the run; the price reads the account's gold. The finger taps the
    // button's place while the hero falls and the popup opens (the guard refuses those taps, the button greyed),
    // then once the button has lit up, or, short of gold, once the guard is over.
    [WindowTheory]
    [InlineData(870, true)]
    [InlineData(50, false)]
    public void A_revival_clicked_with_the_pointer_revives_with_enough_gold_and_is_refused_visibly_without(int gold, bool enough)
    {
        var r = BattleWindowTests.OnFloor1((host, bs) => XInputWindowTests.Driven(host, x =>
        {
            var ud = UserData.Instance;
            ud.Gold = gold;
            ud.TotalEarnedGold = 0;
            var hero = bs.heroUnit!;
            var revival = GameObject.FindObjectsOfType<UI_Revival>(includeInactive: true).First();
            var button = revival.reviveBtn!;
            int price = UI_Revival.Price;
            // Pins the price the two cases are built around: 870 covers it and leaves 770, 50
            // falls short.
            Assert.Equal(100, price);

            // the button's place, read while the popup shows for a frame
            revival.GameObject.SetActive(true);
            host.StepFrames(1);
            var at = XInputWindowTests.Centre((RectTransform)button.Transform);
            // Hidden again so that the opening under test is the game's own. The pointer is
            // already on the button's place when the hero falls, so tapping can begin at once.
            revival.GameObject.SetActive(false);
            host.StepFrames(1);
            PointAt(host, x, "the revive button's place", at);

            hero.props.Set("HP", 0);
            Assert.True(bs.IsGameEnd, "the hero's fall did not end the floor");
            // taps until a little before the guard ends, so that each of them falls inside it
            var guard = revival.GetComponent<ClickGuard>()!;
            // A closed popup counts as guarded, so the taps start before it opens. Once it is open
            // they stop 0.1 s before the guard ends: a guard of 1 s opened at 10.0 would be tapped
            // until 10.9.
            bool Guarded() => !revival.GameObject.ActiveSelf || Time.UnscaledTimeSinceStart < guard.OpenedAt + guard.Seconds - 0.1;
            int tapsWhileOpening = 0;
            bool greyWhileGuarded = true;
            // The cap of 300 rounds ends the loop if the popup stays closed; the count of taps
            // then fails the test with a clear message.
            for (int i = 0; i < 60 * 5 && Guarded(); i++)
            {
                x.Click();
                host.StepFrames(2);
                // Only taps after which the popup is open are counted and have the button's
                // greyness checked, so taps on the bare field prove nothing by themselves.
                if (!revival.GameObject.ActiveSelf) continue;
                tapsWhileOpening++;
                if (tapsWhileOpening == 3) Save(host.StepAndCapture(), "hud-revival-opening-" + gold);
                greyWhileGuarded &= !button.Interactable;
            }
            Assert.True(tapsWhileOpening > 0, "step 'the popup opens under the taps': it never opened");
            host.StepFrames(2);
            // A refused tap leaves three things as they were: the popup open, no revival counted
            // and the gold untouched.
            bool refusedWhileOpening = revival.GameObject.ActiveSelf && ud.revivalCount == 0 && ud.Gold == gold;

            XInputWindowTests.Until(host, "the guard is over", () => ClickGuard.Ready(button.GameObject));
            // The button gets two frames to take on its final look before its state is read.
            host.StepFrames(2);
            Save(host.StepAndCapture(), "hud-revival-ready-" + gold);
            bool lit = button.Interactable;
            bool reasonShown = revival.reasonTxt!.GameObject.ActiveInHierarchy;
            string reason = revival.reasonTxt.Text;
            // The pointer has not moved since PointAt, so this click hits the same spot as the
            // refused taps; only the guard's end and the gold can change the outcome.
            x.Click();
            host.StepFrames(6);
            bool closed = !revival.GameObject.ActiveSelf;
            // Read six frames after the click and before the long wait below, so a defeat caused
            // by the click is told apart from the offer simply running out.
            bool defeatAtOnce = revival.failObj!.ActiveSelf;
            if (enough) XInputWindowTests.Until(host, "the floor goes on after the revival", () => bs.InPlay, 60 * 5);
            else XInputWindowTests.Until(host, "the offer runs out to the defeat", () => revival.failObj.ActiveSelf, 60 * 6);
            // Hero, HP and gold are read only now, after the wait, so they show the settled
            // result; closed and defeatAtOnce keep what was seen just after the click.
            return (tapsWhileOpening, greyWhileGuarded, refusedWhileOpening, lit, reasonShown, reason, closed, defeatAtOnce,
                heroBack: hero.GameObject.ActiveSelf && hero.Enabled, hp: hero.props.Get("HP"), maxHp: hero.props.Get("MaxHP"),
                gold: ud.Gold, earned: ud.TotalEarnedGold, count: ud.revivalCount);
        }));
        output.WriteLine($"{r.tapsWhileOpening} taps while the popup opened; gold {gold} -> {r.gold}");
        Assert.True(r.greyWhileGuarded, "the button looked live while its guard refused taps");
        Assert.True(r.refusedWhileOpening, "a tap made as the popup opened revived");
        Assert.Equal(0, r.earned);
        Assert.False(r.defeatAtOnce, "the defeat came at once after the click");
        if (enough)
        {
            Assert.True(r.lit, "with enough gold the button stays grey");
            Assert.False(r.reasonShown);
            Assert.True(r.closed, "the click did not revive");
            Assert.True(r.heroBack, "the hero is not back");
            Assert.True(r.hp > 0 && r.hp == r.maxHp, $"the hero has {r.hp} of {r.maxHp} HP");
            // The revival costs its price exactly once: 870 becomes 770 and the count goes from 0
            // to 1.
            Assert.Equal((gold - 100, 1), (r.gold, r.count));
        }
        else
        {
            Assert.False(r.lit, "short of gold the button lights up");
            Assert.True(r.reasonShown, "short of gold the popup does not say why");
            Assert.Equal("골드가 부족합니다", r.reason);
            Assert.False(r.closed, "short of gold the click closed the popup");
            Assert.Equal(0d, r.hp);
            // A refused click takes no gold and uses up no revival.
            Assert.Equal((gold, 0), (r.gold, r.count));
        }
    }
}
