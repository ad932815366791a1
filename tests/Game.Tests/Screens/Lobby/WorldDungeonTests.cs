/*
 * Tests the older stage list, its rows and the detail popup from which a stage is entered. Detail
 * sets the current stage and its best floor, then builds a popup from bare widgets; the tests move
 * its floor choice or enter the stage. Entry is judged by stamina, the run's values in PlayData
 * and a counter that goes up when the registered transition scene loads. Errors go to a memory
 * sink, so a test can require exactly one line or none.
 */
using System.Globalization;
using System.Numerics;
using Spellstroke.Engine.Core;
using Spellstroke.Engine.Logging;
using Spellstroke.Engine.Rendering;
using Spellstroke.Engine.Scenes;
using Spellstroke.Engine.UI;
using Spellstroke.Game.Data.Player;
using Spellstroke.Game.Screens.Framework;
using Spellstroke.Game.Screens.Lobby.World;
using Spellstroke.Game.Tests.World;

namespace Spellstroke.Game.Tests.Screens.Lobby;

/// <summary>The older stage list and its detail popup on the shipped document.</summary>
public sealed class WorldDungeonTests : IDisposable
{
    private readonly MemoryLogSink _log = new();
    /// <summary>
    /// Keeps the static setting as it was before the constructor switches it off; Dispose puts it
    /// back for other tests.
    /// </summary>
    private readonly bool _stdErr = Log.ToStdErr;
    private readonly TestWorld _world;
    private int _transitions;

    public WorldDungeonTests()
    {
        Log.ToStdErr = false;
        _world = TestWorld.Create(o => o.ShippedData().PlayerState());
        SceneManager.Register(StageEntry.TransitionSceneName, _ => _transitions++);
    }

    public void Dispose()
    {
        Log.ToStdErr = _stdErr;
        _log.Dispose();
        TestWorld.Reset();
    }

    private static UI_DungeonDetail Detail(int stage, int best, string difficulty = "1")
    {
        // Stage and best floor are written before the build, because the popup takes its floor
        // range from them as it starts.
        PlayData.Instance.Stage = stage;
        UserData.Instance.ClearedStageLv[stage] = best;
        return Templates.Build(() =>
        {
            var popup = TestParts.Widget<UI_DungeonDetail>("Detail");
            popup.dungeonName = TestParts.Label(popup, "Name");
            popup.stageTxt = TestParts.Label(popup, "Floor");
            popup.lvSlider = TestParts.Slider(popup, "Slider");
            popup.diffTxt = new GameObject("Difficulty", transform: new RectTransform(), parent: popup.Transform).AddComponent<InputField>();
            popup.diffTxt.Text = difficulty;
            return popup;
        });
    }

    [Fact]
    public void The_list_shows_each_stage_once_in_table_order()
    {
        var page = Templates.Build(() =>
        {
            var p = TestParts.Widget<UI_Dungeon>("Dungeon");
            p.dungeonList = TestWorld.ScrollList<UI_IntList, UI_DungeonListItem>(new Vector2(600, 900), new Vector2(600, 100));
            return p;
        });

        // The shipped document gives three stages, and the list holds their codes rather than
        // rows.
        Assert.Equal([1, 2, 3], page.dungeonList!.tableData!);
        Assert.Equal("던전", page.GetPageName());
    }

    [Fact]
    public void A_list_row_shows_its_stage_reports_a_missing_picture_once_and_opens_the_detail()
    {
        // Two pictures for three stages leave stage 3 without one, which the error check below
        // needs.
        var sprites = new[] { Sprite.FromTexture(Texture.WhitePixel), Sprite.FromTexture(Texture.WhitePixel) };
        var item = Templates.Build(() =>
        {
            var i = TestParts.Widget<UI_DungeonListItem>("Row");
            i.bgImg = TestParts.Image(i, "Picture");
            i.stageName = TestParts.Label(i, "Name");
            i.bgImgs = sprites;
            return i;
        });
        // Detail also sets the current stage to 1, so the 3 found later can only come from the
        // row's button.
        var detail = Detail(1, 0);
        detail.GameObject.SetActive(false);
        item.dungeonDetail = detail;

        item.UpdateContent(2);
        // Stage codes start at 1 and the pictures at index 0, so stage 2 takes sprites[1].
        Assert.Same(sprites[1], item.bgImg!.Sprite);
        Assert.Equal(Spellstroke.Game.Data.Tables.GameData.FindStr(2, Spellstroke.Game.Data.Tables.StrKind.Stage_name)!.kor, item.stageName!.Text);
        item.UpdateContent(3);
        // The same content again, as when a list redraws; the missing picture must still give a
        // single error.
        item.UpdateContent(3);
        Assert.Contains("stage 3 has no picture", Assert.Single(_log.Errors));

        item.ShowStageDetail();
        Assert.Equal(3, PlayData.Instance.Stage);
        Assert.True(detail.GameObject.ActiveSelf);
        Assert.Equal(3, detail.stageCode);
    }

    [Fact]
    public void The_floor_choice_runs_from_1_to_one_past_the_best_floor()
    {
        var popup = Detail(2, 4);
        // Best floor 4 gives a range of 1 to 5, and the popup starts on 5, the first floor not yet
        // cleared.
        Assert.Equal((1f, 5f, 5f, 5), (popup.lvSlider!.MinValue, popup.lvSlider.MaxValue, popup.lvSlider.Value, popup.StageLv));

        // Already at the top, so a step up changes nothing.
        popup.IncrStageLv();
        Assert.Equal(5, popup.StageLv);
        // Ten steps down from 5 are more than enough to reach 1, where the choice must stop.
        for (int i = 0; i < 10; i++) popup.DecrStageLv();
        Assert.Equal(1, popup.StageLv);
        Assert.Equal("1층", popup.stageTxt!.Text);
        // The slider's fraction is dropped, not rounded: 3.7 means floor 3.
        popup.lvSliderChange(3.7f);
        Assert.Equal("3층", popup.stageTxt.Text);

        popup.Back();
        Assert.False(popup.GameObject.ActiveSelf);
    }

    [Theory]
    [InlineData("1.5", 1.5f)]
    [InlineData(" 2 ", 2f)]
    [InlineData("1e1", 10f)]
    [InlineData("1,5", 0f)]
    [InlineData("abc", 0f)]
    [InlineData("", 0f)]
    [InlineData("0", 0f)]
    [InlineData("-1", 0f)]
    [InlineData("NaN", 0f)]
    [InlineData("Infinity", 0f)]
    public void The_difficulty_is_a_number_above_0_with_a_dot_whatever_the_culture(string text, float entered)
    {
        var culture = CultureInfo.CurrentCulture;
        // German writes decimals with a comma and groups with a dot. Parsing by the current
        // culture would accept "1,5" and misread "1.5", so both cases show that the culture is
        // ignored.
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
        try
        {
            var popup = Detail(3, 0, text);
            UserData.Instance.stamina = 9;
            PlayData.Instance.StaminaEnter = 5;
            // A value no case enters, so a refused entry is seen to leave it alone.
            PlayData.Instance.diffLevel = 7;
            UserData.Instance.Gold = 55;

            bool went = popup.EnterStage();
            _world.Step();

            Assert.Equal(entered > 0, went);
            if (went)
            {
                // The entry costs 5 of the 9 stamina, leaving 4, and keeps the typed difficulty.
                Assert.Equal((entered, 4, 3, 1, 1), (PlayData.Instance.diffLevel, UserData.Instance.stamina, PlayData.Instance.Stage, PlayData.Instance.StageLevel, _transitions));
                Assert.Empty(_log.Errors);
            }
            else
            {
                // BB_Gold still at 0 while the purse holds 55 shows that a refusal comes before
                // any step of the entry.
                Assert.Equal((7f, 9, 0, (string?)null, 0), (PlayData.Instance.diffLevel, UserData.Instance.stamina, PlayData.Instance.BB_Gold, PlayData.Instance.nextSceneName, _transitions));
                Assert.Contains($"the difficulty \"{text}\" is not a number above 0", Assert.Single(_log.Errors));
            }
        }
        finally { CultureInfo.CurrentCulture = culture; }
    }

    [Fact]
    public void The_popup_enters_like_the_map_once_and_only_with_stamina()
    {
        var popup = Detail(2, 6);
        PlayData.Instance.StaminaEnter = 5;
        // One short of the price of 5: the entry is refused and takes nothing.
        UserData.Instance.stamina = 4;
        Assert.False(popup.EnterStage());
        Assert.Equal(4, UserData.Instance.stamina);

        // Enough for two entries, so the second call is refused because the popup has already
        // entered, not for lack of stamina: 12 - 5 = 7 remain.
        UserData.Instance.stamina = 12;
        Assert.True(popup.EnterStage());
        Assert.False(popup.EnterStage());
        _world.Step();

        // the run starts on floor 1 whatever floor the slider shows
        Assert.Equal((7, 2, 1, 1), (UserData.Instance.stamina, PlayData.Instance.Stage, PlayData.Instance.StageLevel, _transitions));
    }
}
