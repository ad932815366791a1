using Spellstroke.Engine.Core;
using Spellstroke.Game.Battle.Units;
using Spellstroke.Game.Data.Player;
using Spellstroke.Game.Data.Tables;
using Spellstroke.Game.Screens.Battle;

namespace Spellstroke.Game.Tests.World;

/// <summary>Event floors and the dice: a floor holding one chosen random event, the dialog, the dice and the hero's numbers.</summary>
internal sealed partial class TestWorld
{
    public sealed partial class Options
    {
        /// <summary>
        /// The shipped battle on a floor that surely holds random event <paramref name="code"/> (the only event of its
        /// stage), with <paramref name="edit"/> applied to that row first.
        /// </summary>
        public Options EventFloor(int code, Action<RandomEvent>? edit = null, int floor = 3, Action? beforeLoad = null)
        {
            int stage = 0;
            ShippedBattle().Edit(d =>
            {
                var row = d.RandomEvent.First(r => r.code == code);
                stage = row.stage;
                edit?.Invoke(row);
                foreach (var r in d.RandomEvent)
                    if (r != row && r.stage == stage) r.stage = 99;
                d.RandomEventPattern.RemoveAll(p => p.StageCode == stage && p.LevelNumber == floor);
                d.RandomEventPattern.Add(new RandomEventPattern { StageCode = stage, LevelNumber = floor, Prob = 2 });
            });
            return Then(w =>
            {
                EnterRun(stage, floor);
                beforeLoad?.Invoke();
                w.LoadBattle();
            });
        }
    }

    /// <summary>The scene's random-event dialog.</summary>
    public UI_RandomEvent EventDialog => Battle.randomEvent ?? throw new InvalidOperationException("no random-event dialog in the scene");

    /// <summary>Runs until the hero has appeared and the buttons take a press.</summary>
    public void UntilButtonsWait() => Step("the buttons take a press", () => EventDialog.Waiting, 600);

    /// <summary>The scene's dice opener.</summary>
    public DiceEventOpener DiceOpener => GameObject.FindObjectOfType<DiceEventOpener>() ?? throw new InvalidOperationException("no dice opener in the scene");

    /// <summary>Starts the dice the way the clear flow runs it and steps until its dialog has drawn.</summary>
    public UI_DiceEvent RollDice()
    {
        Battle.StartCoroutine(DiceOpener.Open());
        Step("the dice draws", () => DiceOpener.Current is { Outcome: >= 0 }, 10);
        return DiceOpener.Current!;
    }

    /// <summary>A run carried on from an earlier floor with the hero at this HP (the floor set-up takes it).</summary>
    public static void CarriedHP(int hp)
    {
        UserData.Instance.isStarted = false;
        UserData.Instance.hp = hp;
    }

    /// <summary>Sets hero keys directly (no recompute of what reads them).</summary>
    public HeroUnit HeroWith(params (string Key, double Value)[] values)
    {
        foreach (var (k, v) in values) Hero.props.Set(k, v);
        return Hero;
    }

    /// <summary>Sets the run's earned gold, the account's gold and the special gauge.</summary>
    public static void Purse(int earned, int gold, float gauge = 0)
    {
        var ud = UserData.Instance;
        ud.TotalEarnedGold = earned;
        ud.Gold = gold;
        ud.specialSkillGauge = gauge;
    }
}
