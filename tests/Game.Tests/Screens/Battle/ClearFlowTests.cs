/*
 * Ends floors through GameEnd or by killing their mobs, then checks what follows: the fairy's
 * bonuses and boxes, the revival or defeat screen, the move to the next floor, the gold credited
 * and the saves. Each test builds its own TestWorld and starts a floor, then steps the world until
 * a condition holds, and reads the flow's objects together with the shared UserData and PlayData.
 * FairyFloor, Row and SpawnRow make the tables for the fairy tests, and the other tests set up
 * their worlds directly. State that a test relies on has to be set before the floor ends, because
 * the flow picks it up from there.
 */
using Spellstroke.Engine.Core;
using Spellstroke.Engine.Logging;
using Spellstroke.Engine.Storage;
using Spellstroke.Engine.Timing;
using Spellstroke.Game.Battle.Driver;
using Spellstroke.Game.Battle.Units;
using Spellstroke.Game.Data.Player;
using Spellstroke.Game.Data.Tables;
using Spellstroke.Game.Screens.Battle;
using Spellstroke.Game.Tests.World;

namespace Spellstroke.Game.Tests.Screens.Battle;

public class ClearFlowTests
{
    // A spawn row of set 1 whose draw gives box 1 (or no box: the weight goes to box code 0).
    private static IngameTreasureBoxSpawn SpawnRow(int tile, float delay, bool box = true) =>
        new() { code = 1, tileCode = tile, spawnBox1 = box ? 1 : 0, spawnBox1Prob = 1, extinctionEffectCode = 34, spawnDelay = delay };

    // Floor 2 of stage 1 of the shipped document in play, with the fairy rows and spawn rows given; the hero takes no damage and does
    // not attack on its own (the boxes stay until a test breaks them).
    private static (TestWorld world, BattleSystem bs, UI_StageClearSystem flow) FairyFloor(
        FairyEvent[] events, IngameTreasureBoxSpawn[]? spawns = null)
    {
        // The spawn table is replaced only when rows are passed in; with null the shipped spawn
        // rows stay and supply the boxes.
        var world = TestWorld.Create(o => o.ShippedBattle().Frame(TestWorld.BinaryFrame).Edit(d =>
        {
            // The whole table is replaced, so no shipped fairy row can add a bonus to the ones
            // under test.
            d.FairyEvent = events.ToList();
            if (spawns != null) d.IngameTreasureBoxSpawn = spawns.ToList();
        }));
        // Has to agree with the stage 1, level 2 that Row writes into its events.
        var bs = world.StartFloor(2);
        bs.heroUnit!.props.Set("NoDamage", 1);
        bs.heroUnit.basicAtkState.autoActive = false;
        return (world, bs, world.ClearFlow);
    }

    /// <summary>
    /// boxSpawnCode 1 points at the rows SpawnRow makes, which carry code 1. With ad set the bonus
    /// is put to the player first; without it the bonus runs unasked.
    /// </summary>
    private static FairyEvent Row(int code, bool ad, int countDown = 1) =>
        new() { code = code, stage = 1, level = 2, boxSpawnCode = 1, countDown = countDown, isAd = ad };

    /// <summary>
    /// A lazy query: each enumeration reads bs.mobs afresh, so the result follows boxes as they
    /// come and go.
    /// </summary>
    private static IEnumerable<MobUnit> Boxes(BattleSystem bs) => bs.mobs.Where(m => m.props.Get("BOX_CODE") > 0);

    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 2)]
    public void The_plain_bonus_runs_then_the_popup_asks_and_only_yes_runs_the_second(bool yes, int bonuses)
    {
        var (world, bs, flow) = FairyFloor([Row(1, ad: false), Row(2, ad: true)]);
        // Opened before the floor ends, so that the line written by the first bonus is counted
        // too.
        using var log = new MemoryLogSink();

        bs.GameEnd(true);
        world.Step("the popup asks", () => flow.fairyYesNoPopup!.ActiveSelf, 64 * 10);
        // One line at this point means the plain bonus has run and the second is still held back
        // by the popup.
        Assert.Single(log.Infos, l => l == "fairy Event");
        Assert.Equal(GameData.FindEtcStr(EtcKeys.AskToShowAd), flow.fairyMent!.Text);
        Assert.True(flow.fairy!.GameObject.ActiveSelf);
        Assert.True(flow.fairyMent.GameObject.ActiveInHierarchy);
        // Thirty more steps without an answer: the popup has to wait for the player and not close
        // or choose by itself.
        world.Step(30);
        Assert.True(flow.fairyYesNoPopup!.ActiveSelf);

        if (yes) flow.ClickYes();
        else flow.ClickNo();
        // The fairy leaves after either answer, so its going marks the point where the number of
        // bonuses is final: two lines after yes, one after no.
        world.Step("the fairy leaves", () => !flow.fairy.GameObject.ActiveSelf, 64 * 10);

        Assert.False(flow.fairyYesNoPopup.ActiveSelf);
        Assert.False(flow.fairyMent.GameObject.ActiveInHierarchy);
        Assert.Equal(bonuses, log.Infos.Count(l => l == "fairy Event"));
        Assert.Equal(yes, flow.adDone);
    }

    [Fact]
    public void Boxes_appear_at_their_delays_counted_from_the_smash_and_a_row_without_a_box_keeps_the_time()
    {
        // delays 2, 1, 1 and a row drawing no box at 0.5
        var (world, bs, flow) = FairyFloor([Row(1, ad: false, countDown: 5)],
            [SpawnRow(201, 2), SpawnRow(202, 1), SpawnRow(205, 0.5f, box: false), SpawnRow(203, 1)]);
        var tiles = world.Data.TileObj.ToDictionary(t => t.code);
        var fairy = flow.fairy!;
        // The zero point for the delays, null until the fairy has been seen past its action.
        float? smashed = null;
        var seen = new Dictionary<MobUnit, float>();
        var firstAt = new Dictionary<MobUnit, System.Numerics.Vector3>();

        bs.GameEnd(true);
        bool acting = true;
        world.Step("three boxes stand", () =>
        {
            // Takes the time at the first check where the fairy's current is no longer its action.
            // Clearing acting keeps later changes from moving that zero point.
            if (acting && fairy.current != fairy.action)
            {
                acting = false;
                smashed = Time.time;
            }
            // TryAdd succeeds only on the first sighting, so the time and the position both belong
            // to the step on which the box came, wherever it is later.
            foreach (var b in Boxes(bs))
                if (seen.TryAdd(b, Time.time)) firstAt[b] = b.Transform.Position;
            return seen.Count >= 3;
        }, 64 * 10);
        world.Step(64);

        Assert.Equal(3, seen.Count);
        Assert.NotNull(smashed);
        // each box by the tile nearest to where it stood when it came
        int TileOf(System.Numerics.Vector3 p) => new[] { 201, 202, 203 }.MinBy(t =>
            MathF.Abs(p.X - tiles[t].posX) + MathF.Abs(p.Y - (tiles[t].posY + UI_StageClearSystem.BoxAboveTile)));
        // Single throws when no box or two boxes match a tile, so this also proves that the three
        // boxes came over three different tiles.
        float At(int tile) => seen.Single(kv => TileOf(firstAt[kv.Key]) == tile).Value - smashed!.Value;
        // Boxes are noticed once per step, so a time may be off by a frame at either end; one and
        // a half frames allow for that.
        const float frame = TestWorld.BinaryFrame * 1.5f;
        // The delays run side by side. If they were added up in row order, tile 202 would come at
        // 2 + 1 = 3 seconds and tile 203 at 2 + 1 + 0.5 + 1 = 4.5, not both at 1.
        Assert.InRange(At(202), 1f - frame, 1f + frame);
        Assert.InRange(At(203), 1f - frame, 1f + frame);
        Assert.InRange(At(201), 2f - frame, 2f + frame);
        // The effect code of the spawn row, 34, has to travel with the box, since it picks the
        // effect shown when the box vanishes.
        Assert.All(Boxes(bs), b => Assert.Equal(34, b.props.Get("BOX_EXTINCTION")));
        Assert.All(Boxes(bs), b => Assert.Equal(UI_StageClearSystem.BoxSortingOrder, b.visual!.spRender!.SortingOrder));
    }

    [Fact]
    public void A_countdown_of_three_reads_three_two_one_a_second_each_then_the_boxes_vanish_with_their_effect()
    {
        // Both boxes come after a tenth of a second, so they stand long before the three seconds
        // are over.
        var (world, bs, flow) = FairyFloor([Row(1, ad: false, countDown: 3)], [SpawnRow(201, 0.1f), SpawnRow(202, 0.1f)]);
        var skills = world.Skills;
        var label = flow.fairyMent!;
        var changes = new List<(string text, float at)>();
        // Stays null until the bonus is first seen running. Without it the wait below would end at
        // once, as the bonus is also off before it starts.
        float? bonusFrom = null;

        bs.GameEnd(true);
        world.Step("the bonus ends", () =>
        {
            if (bonusFrom == null && skills.NowOnBonusStage) bonusFrom = Time.time;
            // Adds an entry only when the text differs from the last one, so the list holds the
            // moments of change and not one entry per step.
            if (changes.Count == 0 || changes[^1].text != label.Text) changes.Add((label.Text, Time.time));
            return bonusFrom != null && !skills.NowOnBonusStage;
        }, 64 * 20);
        float ended = Time.time;

        // The label shows other texts around the countdown; those are dropped and the order of the
        // numbers is kept.
        var counted = changes.Where(c => c.text is "3" or "2" or "1").ToList();
        Assert.Equal(["3", "2", "1"], counted.Select(c => c.text));
        Assert.InRange(counted[1].at - counted[0].at, 0.95f, 1.05f);
        Assert.InRange(counted[2].at - counted[1].at, 0.95f, 1.05f);
        // Three numbers of a second each make 3 seconds, with up to a tenth allowed for the steps
        // around the end.
        Assert.InRange(ended - bonusFrom!.Value, 2.95f, 3.1f);
        // Nobody broke the boxes, because the hero's own attack is off; the end of the countdown
        // must have cleared them.
        Assert.Empty(bs.mobs);
        Assert.False(bs.heroUnit!.Enabled);
        // Looks up the effect by the code the boxes carry. Two boxes vanished, so two copies of it
        // have to be active.
        var fx = world.Data.BowlVisualPrefeb.Single(r => r.code == 34).prefebPath;
        Assert.Equal(2, world.Active(fx).Count);
    }

    /// <summary>
    /// The revival is offered while used is below allowed: 1 of 2 and 0 of 1 leave one, 1 of 1
    /// leaves none and brings the defeat.
    /// </summary>
    [Theory]
    [InlineData(1, 2, true)]
    [InlineData(1, 1, false)]
    [InlineData(0, 1, true)]
    public void A_loss_offers_the_revival_while_one_is_left_else_the_defeat(int used, int allowed, bool offered)
    {
        var world = TestWorld.Create(o => o.BattleScene().Drops());
        var bs = world.StartFloor(2);
        var flow = world.ClearFlow;
        // Both screens are switched off before the floor ends, so whichever is active afterwards
        // was opened by the flow.
        var fail = TestWorld.Built<Spellstroke.Engine.UI.Image>("Defeat").GameObject;
        fail.SetActive(false);
        var revival = TestWorld.Built<UI_Revival>("Revival", r => r.failObj = fail);
        revival.GameObject.SetActive(false);
        flow.revival = revival;
        UserData.Instance.revivalCount = used;
        bs.heroUnit!.props.Set("RevivalCount", allowed);

        bs.GameEnd(false);
        // Either screen ends the wait, so a wrong choice shows up in the asserts below and not as
        // a wait that runs out.
        world.Step("a screen comes", () => fail.ActiveSelf || revival.GameObject.ActiveSelf, 60 * 10);

        Assert.Equal(offered, revival.GameObject.ActiveSelf);
        Assert.Equal(!offered, fail.ActiveSelf);
        Assert.False(bs.heroUnit.GameObject.ActiveSelf);
    }

    [Fact]
    public void Each_win_moves_one_floor_on_counts_the_branches_down_and_a_second_move_changes_nothing()
    {
        var world = TestWorld.Create(o => o.BattleScene().Drops());
        var bs = world.StartFloor(1);
        var ud = UserData.Instance;
        // One branch starts with a floor left and the other with none. Both must read 0 after the
        // win: the first goes from 1 to 0, the second does not drop to -1.
        ud.selectedTileIntersecion = new SelectedBranchInfo(1, 1);
        ud.selectedMobIntersection = new SelectedBranchInfo(1, 0);

        world.WinFloorByKills();
        world.Step("the clear flow moves on", () => PlayData.Instance.StageLevel > 1, 60 * 20);
        Assert.Equal(2, PlayData.Instance.StageLevel);
        // Asks for the move again by both routes after the flow has already moved; the level has
        // to stay at 2 and not reach 3.
        world.ClearEvent.ToNextStage();
        world.ClearEvent.NextClick();
        Assert.Equal(2, PlayData.Instance.StageLevel);

        world.Step("floor 2 plays", () => !bs.IsGameEnd && bs.PlayStarted, 60 * 10);
        // Gives a late second move three seconds of play to show itself before the level is read
        // again.
        world.RunSeconds(3f);
        Assert.Equal(2, PlayData.Instance.StageLevel);
        Assert.Equal(0, ud.selectedTileIntersecion.leftCnt);
        Assert.Equal(0, ud.selectedMobIntersection.leftCnt);
        Assert.False(world.Store.FadeInOutForStageReset!.ActiveSelf);
        Assert.False(world.ClearEvent.GameObject.ActiveSelf);

        // the next win moves on again, by one
        world.WinFloorByKills();
        world.Step("floor 2's flow moves on", () => PlayData.Instance.StageLevel > 2, 60 * 30);
        Assert.Equal(3, PlayData.Instance.StageLevel);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void A_won_floor_raises_Gold_by_what_it_adds_to_TotalEarnedGold(int floor)
    {
        var world = TestWorld.Create(o => o.BattleScene().Drops().Seed(floor));
        var bs = world.StartFloor(floor);
        var ud = UserData.Instance;
        // Taken before the win, because the test compares what was added and not the totals
        // themselves.
        int gold = ud.Gold, total = ud.TotalEarnedGold;

        world.WinFloorByKills();
        world.Step("the clear flow moves on", () => PlayData.Instance.StageLevel > floor, 60 * 30);

        int earned = ud.TotalEarnedGold - total;
        Assert.Equal(earned, ud.Gold - gold);
        // Without this the equality above would also hold for a floor that gave nothing, as 0
        // equals 0.
        Assert.True(earned > 0, "the floor dropped no gold");
    }

    [Fact]
    public void The_end_saves_and_again_once_the_flow_has_credited_all_so_closing_on_the_result_loses_nothing()
    {
        var world = TestWorld.Create(o => o.ShippedBattle());
        var ud = UserData.Instance;
        // The best floor is one below the floor about to be won, so recording the win shows as 9
        // becoming 10.
        ud.ClearedStageLv[1] = 9;
        var bs = world.StartFloor(10);
        PlayData.Instance.gotExp = 0;
        int expBefore = ud.inGameExp;
        // Removes any save made so far, so that finding the key later proves the floor's end wrote
        // it.
        PlayerPrefs.DeleteKey(UserData.SaveKey);

        world.WinFloorByKills(60 * 300);
        Assert.True(PlayerPrefs.HasKey(UserData.SaveKey), "the floor's end saved nothing");
        // The first save still holds 9: it is made at the floor's end, before the clear is
        // recorded. The save read once the result is open has to hold 10.
        Assert.Equal(9, Spellstroke.Engine.Json.JsonSetup.Read<SaveData>(PlayerPrefs.GetString(UserData.SaveKey), UserData.SaveKey)!.ClearedStageLv[1]);
        world.Step("the result opens", () => world.Store.resultObj!.ActiveSelf, 60 * 30);

        var saved = Spellstroke.Engine.Json.JsonSetup.Read<SaveData>(PlayerPrefs.GetString(UserData.SaveKey), UserData.SaveKey)!;
        Assert.Equal(10, saved.ClearedStageLv[1]);
        Assert.Equal(ud.Gold, saved.gold);
        Assert.Equal(ud.inGameExp, saved.exp);
        Assert.True(ud.inGameExp > expBefore, "the floor's experience was not counted");
        Assert.Equal(ud.inGameLv, saved.inGameLv);
        Assert.Equal(ud.hp, saved.hp);
        // The level stays at 10 while the result is up; the flow has not moved on to another
        // floor.
        Assert.Equal(10, PlayData.Instance.StageLevel);
    }

    [Fact]
    public void On_floor_1_the_spawn_objects_start_only_after_the_first_cards()
    {
        var world = TestWorld.Create(o => o.ShippedBattle());
        TestWorld.EnterRun(1, 1);
        var bs = world.LoadBattle();
        var ud = UserData.Instance;
        ud.inGameLv = 1;
        // Enough experience to leave level 1 when play starts, which is what brings up the cards;
        // the level is checked below.
        ud.inGameExp = 60;
        var activeAtCards = new List<bool>();
        var clear = world.ClearEvent;
        var probe = clear.GameObject.AddComponent<ClearFlowProbe>();
        // Samples the spawn objects at the moment the clear event is shown. Seen is set before
        // loading is reported done, so the first showing during play is caught.
        probe.Seen = () => activeAtCards.Add(bs.spwnObjManagers.Any(s => s != null && !s.IsDestroyed && s.GameObject.ActiveSelf));
        // Makes sure there are spawn objects at all; with none, the sample would be false for the
        // wrong reason.
        Assert.Contains(bs.spwnObjManagers, s => s != null);

        TestWorld.LoadingDone();
        world.Step("play starts", () => bs.PlayStarted, 600);

        Assert.True(ud.inGameLv > 1);
        // Exactly one entry, and it is false: the cards were shown once, and no spawn object was
        // active then.
        Assert.Equal([false], activeAtCards);
        Assert.Contains(bs.spwnObjManagers, s => s != null && s.GameObject.ActiveSelf);
    }
}
