/*
 * Drives the lobby, the battle and the screens between floors through TestWorld, in two scenarios
 * that begin with a tap on the play button of stage 1's card. The first loops over the floors:
 * WinFloor brings a floor to its win, then AnswerClearFlow is polled until the next floor or the
 * result appears, and the run is checked against the screen, the account and the stored save. The
 * second loses twice and retries, following stamina, gold and the revival count. The helpers pass
 * on what they met through a Met object, and since they run inside step conditions they must
 * tolerate being called again on the same screen.
 */
using Spellstroke.Engine.Core;
using Spellstroke.Engine.Json;
using Spellstroke.Engine.Scenes;
using Spellstroke.Engine.Storage;
using Spellstroke.Engine.UI;
using Spellstroke.Game.Battle.Driver;
using Spellstroke.Game.Data.Messaging;
using Spellstroke.Game.Data.Player;
using Spellstroke.Game.Data.Tables;
using Spellstroke.Game.Screens.Battle;
using Spellstroke.Game.Screens.Lobby;
using Spellstroke.Game.Tests.World;

namespace Spellstroke.Game.Tests.Screens.Battle;

/// <summary>
/// Stage 1 of the shipped game played headless as a player plays it: entered from the lobby's map through the
/// doors, its floors won, the screens between them answered, and the ways out (the result, the revival, the
/// defeat's retry).
/// </summary>
public sealed class StageRunScenarioTests : IDisposable
{
    // this seed meets both event floors (3 and 8), a miracle and a choice on the dice (a branch taken)
    private const int Seed = 7;
    /// <summary>
    /// Bounds the floor loop and is compared with the result screen, the account's best floor and
    /// the stored save; this floor leads to the result instead of another floor.
    /// </summary>
    private const int LastFloor = 10;

    /// <summary>
    /// Stays null in the scenario that makes no prefs folder, hence the null check in Dispose.
    /// </summary>
    private TempFolder? _prefs;

    public void Dispose()
    {
        TestWorld.Reset();
        _prefs?.Dispose();
    }

    [Fact]
    public void Stage_1_plays_from_the_lobby_through_every_floor_to_the_result_and_back_to_the_lobby()
    {
        var world = TestWorld.Create(o => o.LobbyScene().Seed(Seed));
        _prefs = TestWorld.PrefsInTempFolder();
        var ud = UserData.Instance;
        // Read before the tap on the play button, because entering the stage spends stamina; the
        // lobby check at the end needs the amount from before.
        int stamina = ud.stamina;
        var ends = new List<(int floor, bool win)>();
        // The floor is read when the event fires, so each entry pairs an end with the level at
        // that moment. Comparing the whole list later also catches a loss, a missing end or one
        // reported twice.
        EventBus.Subscribe<BattleSystem.GameEndEvent>(e => ends.Add((PlayData.Instance.StageLevel, e.win)));

        world.Tap(PlayButton(1));
        var bs = world.PlaysAfterTheDoors("floor 1 plays after the doors");
        int goldAtStart = ud.Gold;
        // Comes after the entry, so that the save check near the end is about saves made during
        // the floors.
        TestWorld.ForgetSave();
        var flow = world.ClearFlow;
        var met = new Met();

        for (int floor = 1; floor <= LastFloor; floor++)
        {
            // A for loop has one variable shared by the lambdas made inside it; the copy gives the
            // lambdas of this pass a floor number that stays fixed.
            int f = floor;
            if (f > 1) world.Step($"floor {f} plays", () => Plays(world, bs, f), 60 * 15);
            WinFloor(world, bs, f, met);
            if (f < LastFloor)
                world.Step($"the clear flow of floor {f} moves on to floor {f + 1}", () =>
                {
                    // The condition both acts and checks: each poll answers whatever screen is
                    // open, then looks whether the level has risen and the end flag is down again.
                    // The level alone would not show that the next battle is running.
                    AnswerClearFlow(world, flow, f, met);
                    return PlayData.Instance.StageLevel == f + 1 && !bs.IsGameEnd;
                }, 60 * 45);
        }
        var result = world.Store.resultObj!;
        world.Step($"the clear flow of floor {LastFloor} opens the result", () =>
        {
            AnswerClearFlow(world, flow, LastFloor, met);
            return result.ActiveSelf;
        }, 60 * 45);

        Assert.Equal(Enumerable.Range(1, LastFloor).Select(f => (f, true)), ends);
        // the offered second bonus: floor 8 of stage 1 asks; the dice: floors 4 and 6
        Assert.Equal([8], met.FairyAsked);
        // Each answered dice adds one entry, so this fails if a dice is missing, comes after
        // another floor or is answered twice.
        Assert.Equal([4, 6], met.Dice.Select(d => d.floor));
        Assert.True(met.EventFloors.Count > 0, "the seed met no event floor: pick one that does");

        var screen = TestWorld.ResultScreen;
        Assert.Equal((1, LastFloor), (PlayData.Instance.Stage, PlayData.Instance.StageLevel));
        Assert.Equal("던전 돌파!", screen.titleTxt!.Text);
        Assert.Equal("10", screen.stageTxt!.Text);
        Assert.Equal(Lookup.Row(world.Data.Stage, 1)!.name!.kor, screen.stageNameTxt!.Text);
        // Ties three places to one number: with 100 gold at the start and 40 earned, the label
        // reads +40 and the account holds 140.
        int earned = ud.TotalEarnedGold;
        Assert.True(earned > 0, "the run earned no gold");
        Assert.Equal("+" + earned, screen.gold!.Text);
        Assert.Equal(earned.ToString(System.Globalization.CultureInfo.InvariantCulture), screen.goldObj!.GetComponentInChildren<Label>()!.Text);
        Assert.Equal(goldAtStart + earned, ud.Gold);
        Assert.Equal(LastFloor, ud.GetMaxStageLv(1));
        Assert.True(TestWorld.SavedSince, "no save was written and flushed on the way to the result");
        // Parses the text held in the prefs instead of looking at the live account, so it shows
        // that the cleared floor and the gold reached the save.
        var saved = JsonSetup.Read<SaveData>(PlayerPrefs.GetString(UserData.SaveKey), UserData.SaveKey)!;
        Assert.Equal(LastFloor, saved.ClearedStageLv[1]);
        Assert.Equal(ud.Gold, saved.gold);

        world.Tap(TestWorld.ButtonOn(screen, "ToLobbyBtn"));
        world.Step("the lobby is back", () =>
            SceneManager.ActiveScene.Name == BattleSystem.LobbySceneName && GameObject.Find("UI_Lobby") is { ActiveInHierarchy: true }, 60 * 5);
        world.Step();
        // One entry cost covers the whole run: after ten floors the stamina is down by a single
        // StaminaEnter.
        int spent = PlayData.Instance.StaminaEnter;
        Assert.Equal(stamina - spent, ud.stamina);
        Assert.Equal($"{stamina - spent}/{PlayData.Instance.StaminaMax}", TestWorld.Named<UI_LevelAndStamina>("LobbyTop").stamina!.Text);
        Assert.Null(SceneManager.GetSceneByName("Battle"));
    }

    [Fact]
    public void A_loss_offers_a_revival_then_a_second_loss_shows_the_defeat_and_retry_enters_again_through_the_doors()
    {
        var world = TestWorld.Create(o => o.LobbyScene().Seed(Seed));
        var ud = UserData.Instance;
        int stamina = ud.stamina, cost = PlayData.Instance.StaminaEnter;
        world.Tap(PlayButton(1));
        var bs = world.PlaysAfterTheDoors("floor 1 plays after the doors");
        Assert.Equal(stamina - cost, ud.stamina);

        int price = UI_Revival.Price;
        Assert.True(price > 0, "a revival costs nothing");
        // Leaves a known remainder: with a price of 100 the account holds 150, and exactly 50 must
        // be left after the revival.
        ud.Gold = price + 50;
        world.Lose();
        Assert.True(TestWorld.Revival.GameObject.ActiveSelf, "the first loss offers no revival");
        Assert.False(TestWorld.DefeatScreen.GameObject.ActiveSelf);

        world.Tap(TestWorld.ButtonOn(TestWorld.Revival, "ReviveBtn"));
        Assert.False(TestWorld.Revival.GameObject.ActiveSelf);
        Assert.Equal(50, ud.Gold);
        Assert.Equal(1, ud.revivalCount);
        world.Step("play goes on after the revival", () => !bs.IsGameEnd, 60 * 5);
        Assert.True(world.Hero.GameObject.ActiveSelf && world.Hero.Enabled, "the revived hero does not act");
        Assert.Equal(world.Hero.props.Get("MaxHP"), world.Hero.props.Get("HP"));

        // The revival count is 1 by now, so this loss in the same run must go straight to the
        // defeat screen.
        world.Lose();
        Assert.False(TestWorld.Revival.GameObject.ActiveSelf, "a second revival was offered");
        var defeat = TestWorld.DefeatScreen;
        Assert.True(defeat.GameObject.ActiveSelf);
        Assert.Equal("쓰러졌다…", defeat.titleTxt!.Text);

        world.Tap(TestWorld.ButtonOn(defeat, "RetryBtn"));
        // The retry is charged at the tap, as a second entry. The same amount is checked again
        // once the new battle plays, which shows that passing the doors takes nothing more.
        Assert.Equal(stamina - 2 * cost, ud.stamina);
        world.Step("the doors open over the battle", () => SceneManager.GetSceneByName(StageDoors) != null, 60);
        // The battle being left is handed over, and the hero is then read from the returned
        // battle, because bs still refers to the old one.
        var next = world.PlaysAfterTheDoors("floor 1 starts again", leaving: bs);

        Assert.Equal((1, 1), (PlayData.Instance.Stage, PlayData.Instance.StageLevel));
        // A retry is a new run: the revival used before and any gold earned before must not carry
        // over.
        Assert.Equal(0, ud.revivalCount);
        Assert.Equal(0, ud.TotalEarnedGold);
        var hero = next.heroUnit!;
        Assert.Equal(hero.props.Get("MaxHP"), hero.props.Get("HP"));
        Assert.True(hero.props.Get("HP") > 0);
        Assert.Null(SceneManager.GetSceneByName(StageDoors));
        Assert.Equal(stamina - 2 * cost, ud.stamina);
    }

    /// <summary>
    /// Name of the scene that is present while the doors are shown; the retry waits for it to
    /// appear and later checks that it is gone.
    /// </summary>
    private const string StageDoors = "DoorAsync";

    /// <summary>What the player met between the floors.</summary>
    private sealed class Met
    {
        public readonly List<int> FairyAsked = [];
        public readonly List<(int floor, int outcome)> Dice = [];
        public readonly List<int> EventFloors = [];
        /// <summary>
        /// The dice last answered, compared by reference, so that later polls which still find it
        /// open leave it alone.
        /// </summary>
        public UI_DiceEvent? DiceAnswered;
    }

    private static RectTransform PlayButton(int stage)
    {
        // World is written with its namespace because the plain name would resolve to the tests'
        // own World namespace here. Objects without the component yield null and are filtered out
        // before the stage code is compared.
        var card = Engine.Core.World.AllObjects().Select(o => o.GetComponent<Spellstroke.Game.Screens.Lobby.World.UI_StageLobby>())
            .FirstOrDefault(c => c != null && c.IsActiveAndEnabled && c.stageInfo?.code == stage)
            ?? throw new InvalidOperationException($"no card of stage {stage} on the map");
        return (RectTransform)(card.Transform.Find("PlayBtn") ?? throw new InvalidOperationException("the stage card has no PlayBtn"));
    }

    // A floor plays: its mobs' play has started, or on an event floor the dialog takes a press.
    private static bool Plays(TestWorld world, BattleSystem bs, int floor) =>
        PlayData.Instance.StageLevel == floor && !bs.IsGameEnd && (bs.nowRandomEvent ? world.EventDialog.Waiting : bs.PlayStarted);

    // Won as the stage-run benchmark wins it: whatever is in play is killed through the mobs' own damage (the hero
    // takes none) and the driver's own end check declares the win. An event floor is won by tapping a button of
    // its dialog that can be paid.
    private static void WinFloor(TestWorld world, BattleSystem bs, int floor, Met met)
    {
        if (bs.nowRandomEvent)
        {
            met.EventFloors.Add(floor);
            var dialog = world.EventDialog;
            // Takes the first of the three buttons that exists, is visible and can be pressed, so
            // an option that is shown but disabled is passed over.
            var button = new[] { dialog.btn1, dialog.btn2, dialog.btn3 }.FirstOrDefault(b => b != null && b.GameObject.ActiveInHierarchy && b.Interactable);
            Assert.True(button != null, $"the event of floor {floor} offers no button that can be paid");
            world.Tap(button);
            // A selected number of -1 means no choice yet; waiting for another value proves that
            // the dialog took the tap before the win is awaited.
            world.Step($"the event of floor {floor} takes the tap on {button.GameObject.Name}", () => dialog.selectedBtnNumber != -1, 2);
        }
        world.Step($"floor {floor} is won", () =>
        {
            // Repeated on each poll, and null-tolerant, because the hero may not exist yet when
            // the first poll runs.
            bs.heroUnit?.props.Set("NoDamage", 1);
            // An end that is not a win keeps returning false, so a lost floor fails the step
            // instead of passing as finished.
            if (bs.IsGameEnd) return bs.IsWin;
            if (bs.PlayStarted) world.KillAll();
            return false;
        }, 60 * 120);
    }

    // The screens of a floor's end: the offered bonus is taken, the dice's outcome is looked at and closed (a
    // choice takes the mob branch when there is one).
    private static void AnswerClearFlow(TestWorld world, UI_StageClearSystem flow, int floor, Met met)
    {
        world.Battle.heroUnit?.props.Set("NoDamage", 1);
        if (flow.fairyYesNoPopup is { ActiveSelf: true } popup)
        {
            // Recorded on each poll that finds the popup open, so the expected single entry for
            // floor 8 also shows that one tap closes it.
            met.FairyAsked.Add(floor);
            world.Tap(TestWorld.ButtonOn(popup.Transform, "Yes"));
            return;
        }
        // Leaves when there is no dice, when its outcome is still negative, or when it is the one
        // already answered.
        if (world.DiceOpener.Current is not { Outcome: >= 0 } dice || dice == met.DiceAnswered) return;
        var shown = dice.Outcome switch
        {
            UI_DiceEvent.Miracle => dice.miracle?.GameObject,
            UI_DiceEvent.Danger => dice.danger?.GameObject,
            UI_DiceEvent.Select => dice.select,
            _ => null,
        };
        // Waits while the outcome's panel exists but is hidden. A null panel does not match the
        // pattern, so such a dice goes on to be closed.
        if (shown is { ActiveSelf: false }) return;
        met.DiceAnswered = dice;
        met.Dice.Add((floor, dice.Outcome));
        var branch = shown?.GetComponentsInChildren<Button>(true).FirstOrDefault(b => b.GameObject.Name == "BranchMob");
        // The mob branch counts just for the Select outcome; the other outcomes, and a choice
        // without that branch, are closed.
        world.Tap(dice.Outcome == UI_DiceEvent.Select && branch != null ? branch : TestWorld.ButtonOn(dice, "CloseBtn"));
    }
}
