/*
 * Tests the world map: which stages it lists, what its cards show, how it snaps to a page and how
 * a card starts a battle. Map creates the world, optionally edits the tables and player state, and
 * only then builds the scroll list, so the list starts from the prepared data. Entry tests press a
 * card, or call the battle content's own entry, and compare stamina, the run's values and the
 * count of transition loads. The world must be stepped before that count is read, and Dispose
 * restores the log setting and resets the shared state.
 */
using System.Numerics;
using Spellstroke.Content.Battle;
using Spellstroke.Engine.Devices;
using Spellstroke.Engine.Logging;
using Spellstroke.Engine.Scenes;
using Spellstroke.Engine.UI;
using Spellstroke.Game.Data.Player;
using Spellstroke.Game.Data.Tables;
using Spellstroke.Game.Screens.Lobby.World;
using Spellstroke.Game.Tests.World;

namespace Spellstroke.Game.Tests.Screens.Lobby;

/// <summary>The world map on the shipped document: its list, its cards, page snapping and the entry into battle.</summary>
public sealed class WorldMapTests : IDisposable
{
    private readonly MemoryLogSink _log = new();
    private readonly bool _stdErr = Log.ToStdErr;
    /// <summary>
    /// Set by Map or by the test itself, not in the constructor, because tests need differently
    /// edited data. A test must create it before stepping.
    /// </summary>
    private TestWorld _world = null!;
    private int _transitions;

    public WorldMapTests() => Log.ToStdErr = false;

    public void Dispose()
    {
        Log.ToStdErr = _stdErr;
        _log.Dispose();
        TestWorld.Reset();
    }

    /// <summary>The map on a view three pages wide (every shipped card in view), one card a page, with a stand-in transition scene that counts its loads.</summary>
    private UI_World Map(Action<GameData>? edit = null, int stamina = 20, Action? before = null)
    {
        // The edit works on the loaded tables, before anything reads them for the map.
        _world = TestWorld.Create(o => o.ShippedData().PlayerState().Edit(d => edit?.Invoke(d)));
        SceneManager.Register(StageEntry.TransitionSceneName, _ => _transitions++);
        UserData.Instance.stamina = stamina;
        // Runs once the player state exists but before the list is built, for values the map reads
        // as it starts.
        before?.Invoke();
        // The view is 1860 wide and a card 620, so three cards fit side by side.
        return TestWorld.ScrollList<UI_World, UI_StageLobby>(new Vector2(1860, 400), new Vector2(620, 400), l =>
        {
            l.column = 0;
            l.row = 1;
            // the pages go past the view's edges as a player's drag leaves them
            l.CachedScrollRect!.MovementType = ScrollMovementType.Unrestricted;
        }, c =>
        {
            c.stageName = TestParts.Label(c, "Name");
            c.stageState = TestParts.Label(c, "State");
            c.staminaEnter = TestParts.Label(c, "Play");
            c.stageImg = TestParts.Image(c, "Picture");
        });
    }

    /// <summary>
    /// Cells are reused by the list, so inactive ones are skipped. DataIndex counts from 0: on the
    /// shipped data stage 2 is index 1.
    /// </summary>
    private static UI_StageLobby Card(UI_World map, int index) =>
        map.cells.Cast<UI_StageLobby>().Single(c => c.GameObject.ActiveSelf && c.DataIndex == index);

    private static Stage Row(int code, string image) => new() { code = code, lobbyImage = image, startLevel = 1, endLevel = 5 };

    [Fact]
    public void The_map_lists_each_stage_with_a_lobby_image_once_smallest_first_and_selects_the_first()
    {
        var map = Map(d =>
        {
            d.Stage.Clear();
            // Out of order, with stage 2 twice and stage 5 without an image: sorting, removing
            // duplicates and filtering must leave 1 and 2.
            d.Stage.AddRange([Row(2, "stage_2"), Row(1, "stage_1"), Row(2, "stage_2"), Row(5, "")]);
        });

        Assert.Equal([1, 2], map.tableData!);
        Assert.Equal(1, PlayData.Instance.Stage);
        var card = Card(map, 0);
        Assert.Equal("1." + GameData.FindStr(1, StrKind.Stage_name), card.stageName!.Text);
        // This test sets no cleared floor, and the card then gives floor 1 as the best.
        Assert.Equal("최고 기록 1층 (출구 11층)", card.stageState!.Text);
        Assert.Equal(UI_StageLobby.PlayLabel, card.staminaEnter!.Text);
        Assert.NotNull(card.stageImg!.Sprite);
        Assert.Empty(_log.Errors);
    }

    [Fact]
    public void A_card_shows_the_best_floor_cleared_in_its_stage()
    {
        var map = Map(before: () => UserData.Instance.ClearedStageLv[2] = 7);

        Assert.Equal("최고 기록 7층 (출구 13층)", Card(map, 1).stageState!.Text);
    }

    [Theory]
    [InlineData("no Stage row has a lobby image", 0)]
    [InlineData("stage 2 has no StagePattern row", 3)]
    public void A_map_data_fault_is_one_log_line_and_the_rest_of_the_map_works(string fault, int cards)
    {
        var map = Map(d =>
        {
            // Zero cards stands for the case without images; the other case removes only the
            // pattern rows of stage 2 and keeps its card.
            if (cards == 0) d.Stage.ForEach(s => s.lobbyImage = "");
            else d.StagePattern.RemoveAll(p => p.stageCode == 2);
        }, before: () => PlayData.Instance.Stage = 9);
        // Several frames, so that a fault logged on each frame would give more than the one line
        // allowed.
        _world.Step(3);

        var line = Assert.Single(_log.Errors);
        Assert.Contains(fault, line);
        Assert.Equal(cards, map.cells.Count(c => c.GameObject.ActiveSelf));
        // With nothing to list the current stage stays at 9 instead of being replaced by a first
        // stage. With only the pattern missing, the card is there but its state text is empty.
        if (cards == 0) Assert.Equal(9, PlayData.Instance.Stage);
        else Assert.Equal("", Card(map, 1).stageState!.Text);
    }

    // ---- page snapping ----

    public static TheoryData<float, float> Snaps => new()
    {
        { -900, -620 }, { -1000, -1240 }, { -200, 0 },
        // halves go to the even page
        { -310, 0 }, { -930, -1240 },
    };

    /// <summary>
    /// The position is divided by the page width of 620 and rounded: -900 gives -1.45, so page 1 at
    /// -620, and -1000 gives -1.61, so page 2 at -1240. Halves round to even: -0.5 goes to 0 and
    /// -1.5 to -2.
    /// </summary>
    [Theory]
    [MemberData(nameof(Snaps))]
    public void Released_the_map_settles_on_the_nearest_page(float x, float page)
    {
        var map = Map();
        _world.Step();
        // Moves the content as a finished drag would; no button is down, so the map is free to
        // settle.
        map.cellParent!.AnchoredPosition = new Vector2(x, map.cellParent.AnchoredPosition.Y);

        _world.RunSeconds(3);
        Assert.Equal(page, map.cellParent.AnchoredPosition.X, 0.5f);
    }

    [Fact]
    public void While_the_pointer_is_held_the_map_does_not_snap()
    {
        var map = Map();
        _world.Step();
        map.cellParent!.AnchoredPosition = new Vector2(-900, map.cellParent.AnchoredPosition.Y);
        // Holding button 0 stands for a finger still on the map; the position must not move at
        // all, so it is compared without tolerance.
        Input.SetButton(0, true);
        _world.RunSeconds(1);
        Assert.Equal(-900, map.cellParent.AnchoredPosition.X);

        // The release alone starts the snap, to the same page as in the free case.
        Input.SetButton(0, false);
        _world.RunSeconds(3);
        Assert.Equal(-620, map.cellParent.AnchoredPosition.X, 0.5f);
    }

    // ---- entry ----

    [Fact]
    public void Entering_takes_the_steps_in_order_and_loads_battle_through_the_transition()
    {
        var map = Map(stamina: 12);
        var play = PlayData.Instance;
        var user = UserData.Instance;
        // The difficulty, started flag and run level get values the entry has to change, so each
        // step can be seen.
        play.StaminaEnter = 5;
        play.diffLevel = 3;
        user.isStarted = false;
        user.inGameLv = 7;
        user.Gold = 321;
        string? seenAtFloor = null;
        // The handler runs at the moment the floor is written and records the other values then,
        // which shows the order of the steps and not just their result.
        play.properties.notifier.Subscribe<double>(PlayData.StageLevelStr, _ =>
            seenAtFloor = $"diff {play.diffLevel}, started {user.isStarted}, gold kept {play.BB_Gold}, run level {user.inGameLv}, next {play.nextSceneName ?? "-"}");

        Card(map, 1).ClickEnter();

        // Difficulty, started flag and kept gold are set before the floor; the run level is still
        // 7 and no next scene is chosen, so those two steps come after it.
        Assert.Equal("diff 1, started True, gold kept 321, run level 7, next -", seenAtFloor);
        Assert.Equal(1, user.inGameLv);
        // 12 - 5 = 7, taken once.
        Assert.Equal(7, user.stamina);
        Assert.Equal(2, play.Stage);
        Assert.Equal(1, play.StageLevel);
        Assert.Equal(BattleContent.BattleSceneName, play.nextSceneName);
        Assert.True(map.engerStageClicked);
        // The press only asks for the scene; the step carries out the load that is counted.
        _world.Step();
        Assert.Equal(1, _transitions);
    }

    [Fact]
    public void Short_of_stamina_play_changes_nothing_and_works_once_stamina_is_back()
    {
        var map = Map(stamina: 4);
        var play = PlayData.Instance;
        // One more than the player has, so the press must be refused before the floor, difficulty
        // or next scene is touched.
        play.StaminaEnter = 5;
        play.diffLevel = 2;
        play.StageLevel = 6;

        Card(map, 0).ClickEnter();
        _world.Step();
        Assert.Equal((4, 6, 2f, false, (string?)null, 0), (UserData.Instance.stamina, play.StageLevel, play.diffLevel, map.engerStageClicked, play.nextSceneName, _transitions));

        // Exactly the price is enough and leaves 0. The refused press must not have set the
        // clicked flag, or this one would be ignored.
        UserData.Instance.stamina = 5;
        Card(map, 0).ClickEnter();
        _world.Step();
        Assert.Equal((0, 1, 1, 1f, true, 1), (UserData.Instance.stamina, play.Stage, play.StageLevel, play.diffLevel, map.engerStageClicked, _transitions));
    }

    [Fact]
    public void Pressing_play_twice_quickly_enters_once()
    {
        var map = Map(stamina: 20);
        PlayData.Instance.StaminaEnter = 5;

        Card(map, 0).ClickEnter();
        // Another card, with 15 stamina left to pay for it: only a guard shared by the whole map
        // can stop this second entry.
        Card(map, 1).ClickEnter();
        _world.Step();

        Assert.Equal(15, UserData.Instance.stamina);
        Assert.Equal(1, _transitions);
    }

    [Fact]
    public void The_battle_scene_entry_takes_the_same_steps_without_stamina()
    {
        // Built without Map, since this entry needs no list or card.
        _world = TestWorld.Create(o => o.ShippedData().PlayerState());
        SceneManager.Register(StageEntry.TransitionSceneName, _ => _transitions++);
        UserData.Instance.stamina = 0;
        UserData.Instance.isStarted = false;
        PlayData.Instance.diffLevel = 4;

        BattleContent.EnterStage(3);
        _world.Step();

        // Stamina stays at 0 and does not block the entry. The difficulty goes from 4 back to 1,
        // as when a card is pressed.
        Assert.Equal((0, 3, 1, 1f, true, 1), (UserData.Instance.stamina, PlayData.Instance.Stage, PlayData.Instance.StageLevel, PlayData.Instance.diffLevel, UserData.Instance.isStarted, _transitions));
    }

    [Fact]
    public void The_panel_buttons_show_and_hide_the_map_and_its_bars()
    {
        var map = Map();
        map.top = TestParts.NewUiObject("Top");
        map.bottom = TestParts.NewUiObject("Bottom");
        map.stageSelect = TestParts.NewUiObject("Select");
        map.stageReward = TestParts.NewUiObject("Reward");
        // Order of the flags below: map, top bar, bottom bar, stage select, reward.
        bool[] State() => [map.GameObject.ActiveSelf, map.top.ActiveSelf, map.bottom.ActiveSelf, map.stageSelect.ActiveSelf, map.stageReward.ActiveSelf];

        map.ShowStageSelect();
        // Stage select brings the reward object up with it and hides both bars.
        Assert.Equal([false, false, false, true, true], State());
        map.Back();
        Assert.Equal([true, true, true, false, false], State());
        map.ShowReward();
        // Reward alone keeps the top bar, unlike stage select.
        Assert.Equal([false, true, false, false, true], State());
    }

    [Theory]
    [InlineData(2, nameof(UI_World.ShowStageSelect))]
    [InlineData(3, nameof(UI_World.ShowReward))]
    public void Back_from_a_panel_returns_to_the_stage_and_page_it_was_opened_on(int stage, string panel)
    {
        var map = Map();
        map.stageSelect = TestParts.NewUiObject("Select");
        map.stageReward = TestParts.NewUiObject("Reward");
        _world.Step();
        // Pages lie to the left of the start: stage 3 is two pages along, at -1240 with pages of
        // 620.
        float page = -(stage - 1) * UI_World.PageWidth;
        map.cellParent!.AnchoredPosition = new Vector2(page, map.cellParent.AnchoredPosition.Y);
        _world.Step();
        // the card's button makes its stage the current one, then opens the panel
        PlayData.Instance.Stage = stage;
        if (panel == nameof(UI_World.ShowStageSelect)) map.ShowStageSelect();
        else map.ShowReward();
        // A frame passes while the panel is open, so Back has to restore the place after the map
        // has been hidden for a while.
        _world.Step();

        map.Back();
        // Time enough for a snap to carry the map off if Back had returned it to another page.
        _world.RunSeconds(2);

        Assert.Equal(stage, PlayData.Instance.Stage);
        Assert.Equal(page, map.cellParent.AnchoredPosition.X, 0.5f);
        // The position alone is not enough: the list must also have an active card for that stage,
        // at index stage - 1.
        Assert.Contains(map.cells, c => c.GameObject.ActiveSelf && c.DataIndex == stage - 1);
    }
}
