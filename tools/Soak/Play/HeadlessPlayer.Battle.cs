/*
 * Carries a run from its first battle driver back to the lobby. PlayUntilLobby loops: it reads the
 * current driver, notes a change of floor, tests the ways out, then hands the driver to Answer,
 * which tries the waiting screens in a fixed order and, when none wants a tap, makes a move of
 * play. Choices draw on the one seeded generator that the lobby actions also use, so adding,
 * dropping or reordering a draw changes the rest of a seed's run. Payments are booked in the
 * checks' ledger after comparing the account's gold before and after the tap.
 */
using System.Numerics;
using Spellstroke.Engine.Core;
using Spellstroke.Engine.Rendering;
using Spellstroke.Engine.Timing;
using Spellstroke.Engine.UI;
using Spellstroke.Game.Battle.Driver;
using Spellstroke.Game.Battle.Field;
using Spellstroke.Game.Data.Player;
using Spellstroke.Game.Data.Tables;
using Spellstroke.Game.Screens.Battle;

namespace Spellstroke.Soak.Play;

/// <summary>The floors: play while a floor plays, and an answer for every screen that waits for the player.</summary>
public sealed partial class HeadlessPlayer
{
    /// <summary>
    /// The dice event already tapped, so that the passes during its closing do not tap it again.
    /// </summary>
    private UI_DiceEvent? _diceAnswered;
    /// <summary>
    /// Retries taken since PlayUntilLobby began; AnswerEnd takes one at most.
    /// </summary>
    private int _retries;
    /// <summary>
    /// The driver the screen fields below were collected for; they are stale once the battle has
    /// another.
    /// </summary>
    private BattleSystem? _screensOf;
    private UI_LevelUp[] _cards = [];
    private UI_StageClearSystem? _flow;
    private DiceEventOpener? _opener;
    private UI_Revival[] _revivals = [];
    private UI_FailResult[] _results = [];

    // The screens of the battle scene, found once per driver.
    private void FindScreens(BattleSystem bs)
    {
        // Inactive screens are collected too, because most are hidden at this point; that is why
        // the users of these fields test for destroyed and for active before they tap. A screen
        // created later under the same driver is not picked up.
        if (_screensOf == bs) return;
        _screensOf = bs;
        _cards = GameObject.FindObjectsOfType<UI_LevelUp>(includeInactive: true);
        _flow = GameObject.FindObjectOfType<UI_StageClearSystem>(includeInactive: true);
        _opener = GameObject.FindObjectOfType<DiceEventOpener>(includeInactive: true);
        _revivals = GameObject.FindObjectsOfType<UI_Revival>(includeInactive: true);
        _results = GameObject.FindObjectsOfType<UI_FailResult>(includeInactive: true);
    }

    /// <summary>
    /// True once the lobby is up with no driver left, false when a check has failed or a floor has
    /// outlasted its bound.
    /// </summary>
    private bool PlayUntilLobby()
    {
        _retries = 0;
        // No driver has been seen yet, so the first one to appear starts a floor whatever its
        // level; until then the bound below times the wait for it.
        int floor = -1;
        BattleSystem? floorDriver = null;
        float floorStart = (float)Time.UnscaledTimeSinceStart;
        while (true)
        {
            var bs = Battle;
            // Either sign starts a new floor: another level under the same driver, or another
            // driver at the same level, as a retry can give. The floor before is counted here,
            // when its successor shows up, and the last one on the way out to the lobby.
            if (bs != null && (PlayData.Instance.StageLevel != floor || bs != floorDriver))
            {
                if (floorDriver != null) Floors++;
                floor = PlayData.Instance.StageLevel;
                floorDriver = bs;
                floorStart = (float)Time.UnscaledTimeSinceStart;
                _checks.FloorStarted(PlayData.Instance.Stage, floor);
            }
            if (bs == null && InLobby)
            {
                if (floorDriver != null) Floors++;
                return true;
            }
            // Tested after the lobby exit, so a floor that ends in the lobby just past the bound
            // still counts as ended.
            if ((float)Time.UnscaledTimeSinceStart - floorStart > FloorBound)
                return _checks.Fail("floor-ends", $"floor {floor} has not ended after {FloorBound} simulated seconds ({What()})");
            if (_checks.Failed) return false;
            // An answer steps its own frames. When there was none, one frame has to be stepped
            // here, or simulated time would stand still and neither the game nor the bound would
            // move on.
            if (!Answer(bs)) Frame();
        }
    }

    // What waits for the player, for a stuck floor's report.
    private string What()
    {
        var bs = Battle;
        if (bs == null) return "no battle driver, lobby not up";
        // More than one live driver here points at a swap between floors that is still under way.
        var drivers = GameObject.FindObjectsOfType<BattleSystem>().Count(b => !b.IsDestroyed);
        var scenes = string.Join(",", Spellstroke.Engine.Scenes.SceneManager.LoadedScenes.Select(x => x.Name));
        // Only the first four mobs are spelled out, though the count covers the whole list. Each
        // level-up entry reads destroyed / has a first reward / active / first animation enabled.
        return $"play started {bs.PlayStarted}, game end {bs.IsGameEnd}, win {bs.IsWin}, event {bs.nowRandomEvent}, mobs {bs.mobs.Count} ({string.Join("; ", bs.mobs.Take(4).Select(m => m == null ? "null" : $"{m.GameObject.Name} (mob {m.mobInfo?.code}, {m.StateIter.node?.data?.actionType}) at {m.Transform.Position.X:0.0},{m.Transform.Position.Y:0.0} hp {m.props.Get("HP"):0} active {m.GameObject.ActiveInHierarchy} enabled {m.Enabled} dying {m.NowDie}"))}), drivers {drivers}, scenes {scenes}, time scale {Time.TimeScale}, shown {string.Join(",", Engine.Core.World.AllObjects().Where(o => o.ActiveInHierarchy && o.Name.StartsWith("UI_", StringComparison.Ordinal)).Select(o => o.Name).Distinct())}, level-up {string.Join(",", _cards.Select(c => $"{c.IsDestroyed}/{c.reward1 != null}/{c.GameObject.ActiveInHierarchy}/{(c.imgAnis.Length > 0 ? c.imgAnis[0]?.Enabled : null)}"))}";
    }

    // One answer or one move of play; false when nothing wanted a finger this frame.
    private bool Answer(BattleSystem? bs)
    {
        if (bs == null) return false;
        FindScreens(bs);
        foreach (var cards in _cards)
            if (!cards.IsDestroyed && cards.reward1 != null && !cards.confirmed && cards.GameObject.ActiveInHierarchy)
            {
                // Any card may be picked. A screen already confirmed was filtered out above, which
                // keeps it from being tapped again while it is still visible.
                int n = _rng.Next(cards.Cards.Count);
                Finger.Tap(cards.Cards[n].Button);
                // The confirm button is looked at only after the card's tap, whose frames may have
                // brought it up.
                if (cards.confirmObj is { ActiveInHierarchy: true } confirm) Finger.Tap((RectTransform)confirm.Transform);
                return true;
            }
        if (_flow?.fairyYesNoPopup is { ActiveInHierarchy: true } popup)
        {
            Finger.Tap(ButtonOn(popup.Transform, _rng.NextDouble() < 0.7 ? "Yes" : "No"));
            return true;
        }
        if (AnswerDice()) return true;
        // A selected number of -1 means no choice has been made; without that test a dialog that
        // stays up after its tap would be answered, and its cost booked, twice.
        if (bs.nowRandomEvent && bs.randomEvent is { Waiting: true, selectedBtnNumber: -1 } dialog)
        {
            var choices = new[] { dialog.btn1, dialog.btn2, dialog.btn3 }.Where(b => b != null && b.GameObject.ActiveInHierarchy && b.Interactable).ToList();
            if (choices.Count == 0) return _checks.Fail("event-answerable", "the event dialog offers no button that can be pressed");
            // Read before the tap, as BookEventCost needs the balance from before the cost came
            // off.
            int gold = UserData.Instance.Gold;
            Finger.Tap(choices[_rng.Next(choices.Count)]!);
            BookEventCost(dialog, gold);
            return true;
        }
        if (AnswerEnd()) return true;
        if (bs.PlayStarted && !bs.IsGameEnd) return Play(bs);
        return false;
    }

    // a gold cost comes off the account only (the run's earned gold keeps it): the ledger books it as paid
    private void BookEventCost(UI_RandomEvent dialog, int goldBefore)
    {
        if (dialog.re is not { } re) return;
        // The number is the one the dialog holds after the tap; if the tap chose nothing, the
        // default arm gives no cost and nothing is booked.
        var (type, value) = dialog.selectedBtnNumber switch
        {
            1 => (re.btn1costType, re.btn1costValue),
            2 => (re.btn2costType, re.btn2costValue),
            3 => (re.btn3costType, re.btn3costValue),
            _ => (RandomEvent.CostType.None, 0),
        };
        // Booked only when the account fell by exactly the cost: from 100 gold with a cost of 30,
        // a balance of 70 is booked and any other is left out.
        if (type == RandomEvent.CostType.Gold && UserData.Instance.Gold == goldBefore - value)
            _checks.Ledger.Spent(UserData.GoldStr, value, "event");
    }

    private bool AnswerDice()
    {
        // A negative outcome means the dice have not settled, so there is nothing to answer yet.
        if (_opener?.Current is not { Outcome: >= 0 } dice || dice == _diceAnswered || dice.IsDestroyed) return false;
        var shown = dice.Outcome switch
        {
            UI_DiceEvent.Miracle => dice.miracle?.GameObject,
            UI_DiceEvent.Danger => dice.danger?.GameObject,
            UI_DiceEvent.Select => dice.select,
            _ => null,
        };
        if (shown is not { ActiveInHierarchy: true }) return false;
        // Marked before the buttons are searched; if none can be tapped, the mark is cleared below
        // and the event is tried again on a later pass.
        _diceAnswered = dice;
        var branches = shown.GetComponentsInChildren<Button>(true)
            .Where(b => b.GameObject.Name.StartsWith("Branch", StringComparison.Ordinal) && b.GameObject.ActiveInHierarchy && b.Interactable).ToList();
        // Branches are taken only on the select outcome, six times in ten; the other outcomes, and
        // the remaining rolls, use the close button.
        if (dice.Outcome == UI_DiceEvent.Select && branches.Count > 0 && _rng.NextDouble() < 0.6)
            Finger.Tap(branches[_rng.Next(branches.Count)]);
        else if (dice.GetComponentsInChildren<Button>(true).FirstOrDefault(b => b.GameObject.Name == "CloseBtn" && b.GameObject.ActiveInHierarchy) is { } close)
            Finger.Tap(close);
        else _diceAnswered = null;
        return _diceAnswered != null;
    }

    // The revival, the defeat and the result.
    private bool AnswerEnd()
    {
        var revival = _revivals.FirstOrDefault(r => !r.IsDestroyed && r.GameObject.ActiveInHierarchy);
        // The offer must be payable and have over a second left, so that it does not run out
        // during the frames of the tap. Otherwise control falls through to the result screens.
        if (revival != null && revival.reviveBtn is { } revive && UI_Revival.CanPay && UI_Revival.RevivalsLeft > 0 && revival.leftSec > 1f)
        {
            // half the time the player lets the offer run out
            if (_rng.NextDouble() < 0.5)
            {
                _checks.Ledger.Note("revival");
                int price = UI_Revival.Price;
                int gold = UserData.Instance.Gold;
                Finger.Tap(revive);
                if (UserData.Instance.Gold == gold - price) _checks.Ledger.Spent("Gold", price, "revival");
                return true;
            }
            // Waits for the offer to close by itself, with 70 frames allowed per second of its
            // length: 10 seconds would give 700 frames.
            Until(() => !revival.GameObject.ActiveInHierarchy, (int)(UI_Revival.DefaultSeconds * 70));
            return true;
        }
        var defeat = _results.FirstOrDefault(r => !r.IsDestroyed && r.GameObject.ActiveInHierarchy);
        if (defeat == null) return false;
        // A cleared stage and a defeat are shown by the same component; the one ObjStore holds as
        // its result object is the win.
        bool cleared = ObjStore.Instance?.resultObj == defeat.GameObject;
        var retry = defeat.GetComponentsInChildren<Button>(true).FirstOrDefault(b => b.GameObject.Name == "RetryBtn" && b.GameObject.ActiveInHierarchy);
        // The random draw comes last, so it is used up only when a retry is possible at all.
        // Stamina must cover another entry.
        if (!cleared && retry != null && _retries == 0 && UserData.Instance.stamina >= PlayData.Instance.StaminaEnter && _rng.NextDouble() < 0.3)
        {
            _retries++;
            // The lost run is closed before the tap, whose frames may already begin the next one.
            _checks.RunEnded(won: false);
            Finger.Tap(retry);
            return true;
        }
        _checks.RunEnded(won: cleared);
        Finger.Tap(ButtonOn(defeat.Transform, "ToLobbyBtn"));
        // The outcome of this wait is not needed: PlayUntilLobby tests for the lobby itself.
        Until(() => InLobby, 60 * 10);
        return true;
    }

    // A move on a playing floor: a drawn path, a tap on a block, or a moment's wait.
    private bool Play(BattleSystem bs)
    {
        var cam = ObjStore.Instance?.mainCamera;
        double roll = _rng.NextDouble();
        // One roll splits the moves: below 0.45 a path, from there to 0.6 a block, above that a
        // wait. A path without a hero falls through to the block branch, and a block move with no
        // ready block ends as a wait.
        if (roll < 0.45 && cam != null && bs.heroUnit is { } hero)
        {
            var from = hero.Transform.Position;
            var points = new List<Vector2> { Screen(cam, new Vector3(from.X + Jitter(0.5f), from.Y + 1f, 0)) };
            // half the paths run through a mob in the field, as a player aims at what is left (a mob beside the
            // shield line is out of the random legs' reach)
            var aim = _rng.NextDouble() < 0.5 ? AimAt(bs) : null;
            if (aim is { } at)
            {
                // Two points, one close to the mob and one a little above it, so the stroke passes
                // through instead of stopping on it.
                points.Add(Screen(cam, new Vector3(at.X + Jitter(0.2f), at.Y + Jitter(0.2f), 0)));
                points.Add(Screen(cam, new Vector3(at.X + Jitter(0.6f), at.Y + 0.6f + (float)_rng.NextDouble(), 0)));
            }
            else
            {
                // One to three legs, each ending 2 to 10 units above the hero and up to 3 to
                // either side of the field's x = 0.
                int legs = 1 + _rng.Next(3);
                for (int i = 0; i < legs; i++)
                    points.Add(Screen(cam, new Vector3(Jitter(3f), from.Y + 2f + (float)_rng.NextDouble() * 8f, 0)));
            }
            // Three to six frames a leg, which varies the speed of the stroke.
            Finger.Drag(points, 3 + _rng.Next(4));
            return true;
        }
        if (roll < 0.6 && cam != null)
        {
            var blocks = ObjStore.Instance!.Blocks.Where(b => !b.IsDestroyed && b.GameObject.ActiveInHierarchy && b.State == Block.BlockState.Ready).ToList();
            if (blocks.Count > 0)
            {
                Finger.Tap(Screen(cam, blocks[_rng.Next(blocks.Count)].Transform.Position));
                return true;
            }
        }
        // 5 to 44 frames, cut short when the game ends so that the end screens are answered
        // promptly.
        int wait = 5 + _rng.Next(40);
        for (int i = 0; i < wait && !bs.IsGameEnd; i++) Frame();
        return true;
    }

    // A live mob a player can see: inside the field, not dying (null when there is none).
    private Vector3? AimAt(BattleSystem bs)
    {
        var field = bs.battleRect;
        // The field test matters because a mob can be alive and active while still outside the
        // battle rectangle.
        var seen = bs.mobs.Where(m => m != null && m.IsAlive && m.GameObject.ActiveInHierarchy && !m.NowDie && field.Contains(m.Position2D)).ToList();
        return seen.Count == 0 ? null : seen[_rng.Next(seen.Count)].Transform.Position;
    }

    /// <summary>
    /// An even spread from -r up to r: a draw of 0.75 with r = 0.5 gives (1.5 - 1) * 0.5 = 0.25.
    /// </summary>
    private float Jitter(float r) => ((float)_rng.NextDouble() * 2 - 1) * r;

    /// <summary>
    /// Takes a world position to the pointer's screen coordinates; the depth is dropped.
    /// </summary>
    private static Vector2 Screen(Camera cam, Vector3 world)
    {
        var s = cam.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }

    /// <summary>
    /// Hidden buttons are found as well, so a caller that needs one to be pressable has to test
    /// that itself. A missing name throws, because it means the screen is not the one expected.
    /// </summary>
    internal static Button ButtonOn(Transform screen, string name) =>
        screen.GameObject.GetComponentsInChildren<Button>(true).FirstOrDefault(b => b.GameObject.Name == name)
        ?? throw new InvalidOperationException($"no button '{name}' on {screen.GameObject.Name}");
}
