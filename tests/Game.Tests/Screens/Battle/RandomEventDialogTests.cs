/*
 * Drives the random-event dialog through a whole event floor: the hero appears, the buttons wait,
 * one press is taken, an outcome is drawn and shown, and the floor is won. UntilButtonsWait marks
 * the point from which presses count, so the tests call it before pressing. Presses go straight to
 * the dialog's click methods, and the results are read from the dialog, the hero and UserData.
 * Some tests change the event's row as the floor is made, to reach a case the shipped row does not
 * have.
 */
using Spellstroke.Game.Data.Player;
using Spellstroke.Game.Data.Tables;
using Spellstroke.Game.Tests.World;

namespace Spellstroke.Game.Tests.Screens.Battle;

/// <summary>The random-event dialog on an event floor of the shipped battle.</summary>
public sealed class RandomEventDialogTests : IDisposable
{
    public void Dispose() => TestWorld.Reset();

    [Theory]
    [InlineData(80, false)]
    [InlineData(120, true)]
    public void The_merchant_shows_its_line_buttons_and_character_and_greys_a_gold_cost_the_run_has_not_earned(int earned, bool affordable)
    {
        // The purse is filled before the floor loads, so the dialog already finds it on opening.
        // With 5000 on the account, only the earned gold can decide: button 1 costs 100, which 80
        // does not cover and 120 does.
        var w = TestWorld.Create(o => o.EventFloor(1, beforeLoad: () => TestWorld.Purse(earned, 5000)));
        w.UntilButtonsWait();
        var d = w.EventDialog;
        Assert.True(d.GameObject.ActiveSelf);
        Assert.True(d.selectObj!.ActiveSelf);
        Assert.Equal(d.re!.NpcTextReady, d.desc!.Text);
        Assert.Equal(d.re.Btn2text, d.btn2Txt!.Text);
        Assert.NotNull(d.icon!.Sprite);
        Assert.NotNull(d.btn1Icon!.Sprite);
        Assert.True(d.btn1!.GameObject.ActiveSelf && d.btn2!.GameObject.ActiveSelf && d.btn3!.GameObject.ActiveSelf);
        Assert.Equal(affordable, d.btn1.Interactable);
        Assert.True(d.btn2.Interactable);
        Assert.Single(w.Active("Prefebs/RandomEvent/merchant_ready"));
    }

    [Fact]
    public void A_press_during_the_hero_appearance_neither_pays_nor_counts_and_only_the_first_press_after_it_does()
    {
        var w = TestWorld.Create(o => o.EventFloor(1).Then(_ => TestWorld.Purse(500, 500)));
        var d = w.EventDialog;
        Assert.False(d.Waiting);
        d.Btn1Click();
        // -1 stands for no button chosen yet; the early press must leave it so, or the real press
        // later would be ignored.
        Assert.Equal(-1, d.selectedBtnNumber);
        Assert.Equal(500, UserData.Instance.Gold);

        w.UntilButtonsWait();
        d.Btn1Click();
        d.Btn1Click();
        d.Btn2Click();
        Assert.Equal(1, d.selectedBtnNumber);
        // Only one press is paid for: 500 less 100. A second payment would leave 300.
        Assert.Equal(400, UserData.Instance.Gold);
        Assert.Equal(500, UserData.Instance.TotalEarnedGold);
    }

    [Fact]
    public void The_press_shows_the_drawn_outcome_applies_it_and_the_floor_is_won_after_the_wait()
    {
        var w = TestWorld.Create(o => o.EventFloor(1).Then(_ => TestWorld.Purse(0, 0)));
        w.UntilButtonsWait();
        var d = w.EventDialog;
        d.Btn2Click();
        // DrawnOutcome stays 0 until an outcome is drawn, so this waits for the draw itself.
        w.Step("the outcome shows", () => d.DrawnOutcome != 0, 5);
        Assert.Equal(1, d.DrawnOutcome);
        Assert.False(d.selectObj!.ActiveSelf);
        Assert.Equal(d.re!.Btn2value1text, d.resultTxt!.Text);
        Assert.Equal(d.re.NpcTextActive, d.desc!.Text);
        // The purse began at 0, so the 50 in both places come from the outcome alone.
        Assert.Equal(50, UserData.Instance.TotalEarnedGold);
        Assert.Equal(50, UserData.Instance.Gold);
        // The waiting character gives way to the active one; both standing at once would mean the
        // first was not removed.
        Assert.Empty(w.Active("Prefebs/RandomEvent/merchant_ready"));
        Assert.Single(w.Active("Prefebs/RandomEvent/merchant_active"));
        Assert.Single(w.Active("Prefebs/Fx/hit_spark"));

        w.Step("the floor is won", () => w.Battle.IsWin, 90);
    }

    [Fact]
    public void A_hidden_button_and_a_missing_active_character_show_nothing()
    {
        var w = TestWorld.Create(o => o.EventFloor(1, r =>
        {
            // Type None on the row is what hides button 3; the other two stay usable.
            r.btn3type = RandomEvent.EventType.None;
            r.npcObjActivePath = "";
        }));
        w.UntilButtonsWait();
        var d = w.EventDialog;
        Assert.False(d.btn3!.GameObject.ActiveSelf);
        d.Btn2Click();
        w.Step("the outcome shows", () => d.DrawnOutcome != 0, 5);
        Assert.Null(d.npcObj);
        // The waiting character has to go even when no active one takes its place.
        Assert.Empty(w.Active("Prefebs/RandomEvent/merchant_ready"));
        Assert.Empty(w.Active("Prefebs/RandomEvent/merchant_active"));
    }

    // The merchant on floor 8, where the fairy asks about a second bonus, and on floor 3, where the cards or the
    // clear event come first: the outcome shows with the character, and both are put away before any of the won
    // floor's screens opens.
    [Theory]
    [InlineData(8)]
    [InlineData(3)]
    public void The_dialog_and_its_character_are_put_away_before_the_won_floors_screens_open(int floor)
    {
        var w = TestWorld.Create(o => o.EventFloor(1, floor: floor).Then(_ => TestWorld.Purse(0, 0)));
        w.UntilButtonsWait();
        var d = w.EventDialog;
        d.Btn2Click();
        w.Step("the outcome shows", () => d.DrawnOutcome != 0, 5);
        // Kept in a local, so the same object can still be checked once the dialog has been put
        // away.
        var npc = d.npcObj;
        Assert.True(npc is { ActiveInHierarchy: true }, "the merchant does not stand on the field with its outcome");
        Assert.True(d.GameObject.ActiveInHierarchy && d.resultTxt!.GameObject.ActiveInHierarchy, "the outcome is not shown");
        Assert.Equal(d.re!.Btn2value1text, d.resultTxt.Text);

        var flow = w.ClearFlow;
        string? screen = null;
        // Runs after each step and notes the first screen found open, for the messages below. The
        // checks that follow therefore look at the very step in which that screen came up.
        w.Step("a screen of the won floor opens", () =>
        {
            screen = flow.fairy is { GameObject.ActiveInHierarchy: true } ? "the fairy"
                : flow.fairyYesNoPopup is { ActiveInHierarchy: true } ? "the fairy's question"
                : w.ClearEvent.GameObject.ActiveInHierarchy ? "the clear event"
                : w.LevelUp.GameObject.ActiveInHierarchy ? "the cards"
                : null;
            return screen != null;
        }, 60 * 10);
        Assert.True(w.Battle.IsWin);
        Assert.False(d.GameObject.ActiveInHierarchy, $"the dialog is still up when {screen} opens");
        Assert.False(npc!.ActiveInHierarchy, $"the merchant still stands when {screen} opens");
        Assert.Empty(w.Active("Prefebs/RandomEvent/merchant_active"));
        // Only floor 8 has a fixed first screen, the fairy or her question; on floor 3 any of the
        // listed screens will do.
        if (floor == 8) Assert.True(flow.fairyYesNoPopup!.ActiveInHierarchy || flow.fairy!.GameObject.ActiveInHierarchy, $"floor 8 opened {screen} first");
    }

    [Theory]
    [InlineData(30, false)]
    [InlineData(31, true)]
    public void A_damage_cost_greys_its_button_unless_the_hero_keeps_some_HP_and_each_button_pays_its_own_cost(int hp, bool interactable)
    {
        // the altar: button 1 costs 30 HP, button 2 nothing
        var w = TestWorld.Create(o => o.EventFloor(2, r => r.btn1value1type = RandomEvent.CostType.None, beforeLoad: () => TestWorld.CarriedHP(hp)));
        var d = w.EventDialog;
        // Read before the buttons wait, so the greying is already there when the dialog opens.
        // Paying 30 from 30 HP would leave none; from 31 it leaves 1.
        Assert.Equal(interactable, d.btn1!.Interactable);
        w.UntilButtonsWait();
        // Read after the wait, because HP can change while the hero appears. Button 1's first
        // outcome was set to None above, so the difference is its cost alone.
        double before = w.Hero.props.Get("HP");
        // With button 1 greyed, button 2 is pressed instead, to show that it does not charge
        // button 1's cost.
        if (interactable) d.Btn1Click();
        else d.Btn2Click();
        Assert.Equal(interactable ? 1 : 2, d.selectedBtnNumber);
        Assert.Equal(interactable ? Math.Max(1, before - 30) : before, w.Hero.props.Get("HP"), 3);
    }

    // Cards opened while the dialog is up (the cards draw over it) take the finger's picks and confirm, not the
    // dialog's panel.
    [Fact]
    public void Level_up_cards_opened_over_the_dialog_take_the_pick_and_the_confirm()
    {
        var w = TestWorld.Create(o => o.EventFloor(7).ChoosingCards());
        w.UntilButtonsWait();
        Assert.True(w.EventDialog.GameObject.ActiveInHierarchy);

        // The card choice runs beside the dialog, which is still waiting for its own press; Done
        // tells when the choice is over.
        var run = w.LevelUpReady();
        w.PickCard(1);
        w.Step("the choice ends", () => run.Done, 60);
        // Shows that the confirm reached the cards and was not caught by the dialog underneath.
        Assert.True(w.LevelUp.confirmed);
    }
}
