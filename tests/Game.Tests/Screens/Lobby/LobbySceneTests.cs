/*
 * Plays through the whole lobby scene with taps and swipes, the way a player would, and checks
 * pages, map, stage entry, preview, rewards and the first-run hint. Each test builds its own world
 * through Lobby, and Dispose resets the shared singletons. Card finds a stage's card on the map
 * and Rect finds a button inside it, and the two together give the tap its target. Pages change
 * and the map moves over several frames, so tests step the world, often until a condition holds
 * within a step limit, before they read the result.
 */
using Spellstroke.Engine.Core;
using Spellstroke.Engine.Scenes;
using Spellstroke.Engine.UI;
using Spellstroke.Game.Battle.Driver;
using Spellstroke.Game.Data.Player;
using Spellstroke.Game.Data.Tables;
using Spellstroke.Game.Screens.Lobby;
using Spellstroke.Game.Screens.Lobby.World;
using Spellstroke.Game.Tests.World;

namespace Spellstroke.Game.Tests.Screens.Lobby;

/// <summary>The lobby scene as a new player meets it: the home page, the tabs, the map and the road into battle.</summary>
public sealed class LobbySceneTests : IDisposable
{
    public void Dispose() => TestWorld.Reset();

    private static TestWorld Lobby() => TestWorld.Create(o => o.LobbyScene());

    /// <summary>
    /// Only an active, enabled card counts, so asking for a stage whose card is not showing throws.
    /// This makes Card a check in itself: it returns a card or fails the test, and never gives
    /// null.
    /// </summary>
    private static UI_StageLobby Card(int stage) =>
        Engine.Core.World.AllObjects().Select(o => o.GetComponent<UI_StageLobby>())
            .FirstOrDefault(c => c != null && c.IsActiveAndEnabled && c.stageInfo?.code == stage)
        ?? throw new InvalidOperationException($"no card of stage {stage} on the map");

    /// <summary>
    /// The child may be a path with slashes. A missing one throws with its name, which says more
    /// than a failed cast or a null further on.
    /// </summary>
    private static RectTransform Rect(Component c, string child) =>
        (RectTransform)(c.Transform.Find(child) ?? throw new InvalidOperationException($"no '{child}' under {c.GameObject.Name}"));

    [Fact]
    public void A_new_player_opens_on_the_home_page_with_the_level_stamina_hero_and_closed_locks()
    {
        var world = Lobby();
        var host = TestWorld.Named<UI_Page>("UI_Page");
        Assert.Equal("로비", host.title!.Text);
        Assert.True(host.LobbyTop!.ActiveSelf);
        Assert.False(host.OtherTop!.ActiveSelf);
        Assert.Equal("1", TestWorld.Named<UI_LevelAndStamina>("LobbyTop").level!.Text);
        Assert.Equal("30/30", TestWorld.Named<UI_LevelAndStamina>("LobbyTop").stamina!.Text);
        var hero = TestWorld.Named<UI_HeroInfo>("UI_HeroInfo");
        Assert.Equal("아린", hero.heroName!.Text);
        Assert.NotEqual("", hero.hp!.Text);

        // Most objects have no such component and yield null, which OfType drops. ToDictionary
        // would throw if two tabs had the same title.
        var locked = Engine.Core.World.AllObjects().Select(o => o.GetComponent<UI_BottomCell>()).OfType<UI_BottomCell>()
            .ToDictionary(t => t.title!.Text, t => t.isLock);
        Assert.Equal(new Dictionary<string, bool>
        {
            ["로비"] = false, ["장비"] = false, ["마법"] = true, ["동료"] = true, ["성장"] = false, ["상점"] = true,
        }, locked);
        // A new player's essence store offers nothing to save into, so its button starts out
        // unusable.
        Assert.False(TestWorld.Named<Button>("SaveEssenceBtn").Interactable);

        var map = TestWorld.Named<UI_World>("World");
        // The map holds the stage codes in page order, and the card of stage 1 is the one showing
        // at the start.
        Assert.Equal([1, 2, 3], map.tableData);
        var card = Card(1);
        Assert.Equal("플레이", card.staminaEnter!.Text);
        Assert.StartsWith("1.", card.stageName!.Text);
        Assert.NotNull(card.stageImg!.Sprite);
    }

    [Fact]
    public void Each_tab_shows_its_titled_page_and_the_back_button_returns_home()
    {
        var world = Lobby();
        var host = TestWorld.Named<UI_Page>("UI_Page");
        // Besides home, these are the tabs a new player finds unlocked; the others would ignore
        // the tap.
        var pages = new[] { ("Tab1", "UI_Equipment", "장비"), ("Tab4", "UI_Growth", "성장") };
        foreach (var (tab, page, title) in pages)
        {
            world.Tap((RectTransform)TestWorld.Named<UI_BottomCell>(tab).Transform);
            Assert.True(GameObject.Find(page)!.ActiveSelf, $"{tab} did not show {page}");
            Assert.False(TestWorld.Named<UI_Lobby>("UI_Lobby").GameObject.ActiveSelf);
            Assert.Equal(title, host.title!.Text);
            Assert.True(host.OtherTop!.ActiveSelf);
            Assert.True(TestWorld.Named<UI_BottomCell>(tab).isSelected);

            // Going back must restore the title and the top bar and also move the selection to
            // Tab0, or the bottom bar would disagree with the page.
            world.Tap((RectTransform)host.toLobbyBtn!.Transform);
            Assert.Equal("로비", host.title!.Text);
            Assert.True(host.LobbyTop!.ActiveSelf);
            Assert.True(TestWorld.Named<UI_BottomCell>("Tab0").isSelected);
        }
        // a locked tab does nothing
        world.Tap((RectTransform)TestWorld.Named<UI_BottomCell>("Tab2").Transform);
        Assert.Equal("로비", host.title!.Text);
    }

    [Fact]
    public void Play_spends_the_stamina_and_floor_1_of_the_stage_begins_through_the_door()
    {
        var world = Lobby();
        world.Tap(Rect(Card(1), "PlayBtn"));
        // Entry costs 5, taken from the full 30 as soon as the button is tapped and before the
        // battle has loaded.
        Assert.Equal(25, UserData.Instance.stamina);
        BattleSystem? bs = null;
        // The battle system does not exist until its scene is up, so the lookup is repeated at
        // each check until it succeeds and is then kept in bs. The wait ends when play has
        // started, or fails after 1200 steps.
        world.Step("the battle's floor 1 starts", () => (bs ??= GameObject.FindObjectOfType<BattleSystem>()) is { PlayStarted: true }, 60 * 20);
        Assert.Equal(1, PlayData.Instance.Stage);
        Assert.Equal(1, PlayData.Instance.StageLevel);

        bs!.ToLobby();
        world.Step("the lobby is back", () => GameObject.Find("UI_Lobby") is { ActiveInHierarchy: true }, 10);
        // One more step after the lobby is active gives its widgets a frame before their labels
        // are read.
        world.Step();
        Assert.Equal("25/30", TestWorld.Named<UI_LevelAndStamina>("LobbyTop").stamina!.Text);
        // The map's click flag must be down after the round trip, so the way into a stage is open
        // again.
        Assert.False(TestWorld.Named<UI_World>("World").engerStageClicked);
    }

    [Fact]
    public void Short_of_stamina_nothing_is_spent_and_the_player_is_told()
    {
        var world = Lobby();
        // One less than the 5 an entry costs, the closest case that must be refused.
        UserData.Instance.stamina = 4;
        world.Tap(Rect(Card(1), "PlayBtn"));
        world.Step(5);
        Assert.Equal(4, UserData.Instance.stamina);
        Assert.Equal("행동력이 부족합니다", TestWorld.Named<UI_MessagePopup>("Panel").msg!.Text);
        Assert.True(TestWorld.Named<UI_MessagePopup>("Panel").GameObject.ActiveSelf);
        // A single loaded scene shows that no battle was started behind the message.
        Assert.Single(SceneManager.LoadedScenes);
        // A refused entry must leave the flag down too, or the refusal would look like an entry
        // under way.
        Assert.False(TestWorld.Named<UI_World>("World").engerStageClicked);
    }

    [Fact]
    public void A_swipe_pages_the_map_to_the_next_stage_and_it_settles_on_the_page()
    {
        var world = Lobby();
        var map = TestWorld.Named<UI_World>("World");
        world.Swipe((RectTransform)TestWorld.Named<ScrollRect>("WorldMap").Transform, -400);
        // Page 2 rests at x = -620, so adding 620 gives the distance still to go. Waiting for less
        // than 1 lets the map finish its glide, within 240 steps.
        world.Step("the map settles on page 2", () => MathF.Abs(map.cellParent!.AnchoredPosition.X + 620) < 1, 240);
        Assert.NotNull(Card(2));
    }

    [Fact]
    public void The_preview_shows_the_stages_mobs_walking_down_and_back_returns_to_the_map()
    {
        var world = Lobby();
        world.Tap(Rect(Card(1), "PreviewBtn"));
        // The reference is kept because the same object is checked again after the page has
        // closed.
        var select = GameObject.Find("StageSelect")!;
        Assert.True(select.ActiveSelf);
        Assert.False(TestWorld.Named<UI_World>("World").GameObject.ActiveSelf);
        var preview = select.GetComponent<UI_StagePreview>()!;
        Assert.NotNull(preview.bgObj);
        Assert.Equal(StagePreviewWalkers, preview.mobs!.Length);
        // The start height is noted before stepping, since only the change matters: walking down
        // means a smaller Y after 30 steps.
        float y0 = preview.mobs[0].Transform.LocalPosition.Y;
        world.Step(30);
        Assert.True(preview.mobs[0].Transform.LocalPosition.Y < y0, "the first walker did not walk down");

        world.Tap((RectTransform)select.Transform.Find("TopBand/BackBtn")!);
        Assert.False(select.ActiveSelf);
        Assert.True(TestWorld.Named<UI_World>("World").GameObject.ActiveSelf);
    }

    [Fact]
    public void Back_from_the_preview_of_stage_2_shows_stage_2_again()
    {
        var world = Lobby();
        var map = TestWorld.Named<UI_World>("World");
        world.Swipe((RectTransform)TestWorld.Named<ScrollRect>("WorldMap").Transform, -400);
        // The map has to rest on page 2 before the tap, or the button would still be moving under
        // it.
        world.Step("the map settles on page 2", () => MathF.Abs(map.cellParent!.AnchoredPosition.X + 620) < 1, 240);
        world.Tap(Rect(Card(2), "PreviewBtn"));
        var select = GameObject.Find("StageSelect")!;
        Assert.True(select.ActiveSelf);

        world.Tap((RectTransform)select.Transform.Find("TopBand/BackBtn")!);
        // Two seconds give the map time to drift or jump back to page 1, so the checks below see
        // where it finally rests and not just the first frame.
        world.RunSeconds(2);

        Assert.False(select.ActiveSelf);
        // The chosen stage and the map's position are separate state, and both must still say
        // stage 2.
        Assert.Equal(2, PlayData.Instance.Stage);
        Assert.Equal(-620, map.cellParent!.AnchoredPosition.X, 0.5f);
        Assert.NotNull(Card(2));
    }

    [Fact]
    public void A_cards_reward_button_lists_what_its_stage_gives_and_back_returns_to_the_card()
    {
        var world = Lobby();
        var map = TestWorld.Named<UI_World>("World");
        world.Swipe((RectTransform)TestWorld.Named<ScrollRect>("WorldMap").Transform, -400);
        world.Step("the map settles on page 2", () => MathF.Abs(map.cellParent!.AnchoredPosition.X + 620) < 1, 240);
        world.Tap(Rect(Card(2), "RewardBtn"));

        var panel = TestWorld.Named<UI_StageReward>("StageReward");
        Assert.True(panel.GameObject.ActiveInHierarchy);
        Assert.False(map.GameObject.ActiveSelf);
        // The panel takes the place of the map and its bottom bar, while the top bar stays.
        Assert.True(map.top!.ActiveSelf);
        Assert.False(map.bottom!.ActiveSelf);
        // The heading is the stage number, a dot and the name from the string table, so a renamed
        // stage does not break the test.
        Assert.Equal(("2." + GameData.FindStr(2, StrKind.Stage_name), "1~13층"), (panel.stageName!.Text, panel.floors!.Text));
        // stage 2: gold 250 + 40 a floor at weight 65, gems 10 + 2 a floor plus 10 at weight 35
        var rows = panel.cells.Cast<UI_StageRewardCell>().Where(c => c.GameObject.ActiveInHierarchy).OrderBy(c => c.DataIndex)
            .Select(c => (c.icon!.Sprite?.Name, c.rewardName!.Text, c.amount!.Text, c.chance!.Text, c.floors!.Text));
        // Amounts run from floor 1 to floor 13: gold 250 + 40 = 290 up to 250 + 520 = 770, gems 10
        // + 2 + 10 = 22 up to 10 + 26 + 10 = 46. The weights add up to 100, so 65 and 35 read
        // directly as percentages.
        Assert.Equal([("gold", "금화", "290~770", "65%", "1~13층"), ("gem", "보석", "22~46", "35%", "1~13층")], rows);

        world.Tap((RectTransform)panel.Transform.Find("BackBtn")!);
        world.RunSeconds(2);
        Assert.False(panel.GameObject.ActiveSelf);
        Assert.True(map.GameObject.ActiveSelf && map.bottom.ActiveSelf);
        Assert.Equal(2, PlayData.Instance.Stage);
        Assert.Equal(-620, map.cellParent!.AnchoredPosition.X, 0.5f);
    }

    /// <summary>
    /// Position and size are worked out from two opposite corners, so hand and buttons are compared
    /// in the same world coordinates whatever their parents are.
    /// </summary>
    private static Engine.Primitives.Rect ScreenRect(Transform t)
    {
        var c = new System.Numerics.Vector3[4];
        ((RectTransform)t).GetWorldCorners(c);
        return new Engine.Primitives.Rect(c[0].X, c[0].Y, c[2].X - c[0].X, c[2].Y - c[0].Y);
    }

    /// <summary>
    /// Strict comparisons again let neighbours share an edge without counting as covered.
    /// </summary>
    private static bool Overlap(Engine.Primitives.Rect a, Engine.Primitives.Rect b) => a.xMin < b.xMax && b.xMin < a.xMax && a.yMin < b.yMax && b.yMin < a.yMax;

    [Fact]
    public void The_first_runs_hand_points_at_play_and_leaves_its_stamina_cost_and_the_other_buttons_free()
    {
        var world = Lobby();
        var finger = GameObject.Find("PlayHint")!.Transform.Find("Finger")!;
        // The hand appears only after a delay, so its rectangle is measured once it is active,
        // within 180 steps.
        world.Step("the hand shows", () => finger.GameObject.ActiveInHierarchy, 60 * 3);
        var hand = ScreenRect(finger.Find("TextCanvas/Hand")!);
        var card = Card(1);
        var play = ScreenRect(card.Transform.Find("PlayBtn")!);

        // the fingertip, at the hand's bottom centre, is on the play button
        var tip = new System.Numerics.Vector2(hand.Center.X, hand.yMin + 4);
        // The tip is taken 4 units above the hand's lower edge, a point inside the hand and not on
        // its border.
        Assert.True(play.Contains(tip), $"the fingertip {tip} is not on the play button {play}");
        // The first two paths lie inside the play button: the hand may cover the button itself but
        // not the cost written on it.
        foreach (var path in new[] { "PlayBtn/StaminaCost", "PlayBtn/StaminaCostTxt", "PreviewBtn", "RewardBtn" })
        {
            var r = ScreenRect(card.Transform.Find(path)!);
            Assert.False(Overlap(hand, r), $"the hand {hand} covers {path} at {r}");
        }
    }

    /// <summary>
    /// The number of mobs the preview of stage 1 is expected to line up.
    /// </summary>
    private const int StagePreviewWalkers = 8;
}
