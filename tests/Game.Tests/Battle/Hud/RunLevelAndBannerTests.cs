/*
 * Covers three pieces of the battle screen: the run level with its experience slider, the banner
 * shown at a floor's start, and the rising bar effect. The first two read shared state, so the
 * tests set GameData, UserData or PlayData before they call Init or activate the widget. The
 * banner and the bars also depend on time, which moves on only when the test steps the world.
 */
using Spellstroke.Engine.Core;
using Spellstroke.Engine.Scenes;
using Spellstroke.Engine.UI;
using Spellstroke.Game.Data.Player;
using Spellstroke.Game.Data.Tables;
using Spellstroke.Game.Screens.Battle;
using Spellstroke.Game.Tests.World;

namespace Spellstroke.Game.Tests.Battle.Hud;

public sealed class RunLevelAndBannerTests : IDisposable
{
    private readonly TestWorld world = TestWorld.Create(o => o.UnitField(TestDocuments.ShippedJson));

    public void Dispose() => TestWorld.Reset();

    private static UI_LvExp LvExp()
    {
        var w = TestParts.Widget<UI_LvExp>();
        w.lvTxt = TestParts.Label(w, "LvTxt");
        w.expSlider = TestParts.Slider(w, "ExpSlider");
        return w;
    }

    [Fact]
    public void The_experience_slider_spans_the_levels_own_stretch()
    {
        // A level's stretch ends at neededEssence and is nextEssence long: level 2 runs from 300 -
        // 200 = 100 to 300, and level 1 from 0 to 100.
        GameData.Instance!.IngameLevel =
        [
            new IngameLevel { level = 1, neededEssence = 100, nextEssence = 100 },
            new IngameLevel { level = 2, neededEssence = 300, nextEssence = 200 },
        ];
        var w = LvExp();
        UserData.Instance.inGameLv = 2;
        UserData.Instance.inGameExp = 150;
        w.Init();
        Assert.Equal("Lv.2", w.lvTxt!.Text);
        Assert.Equal((100f, 300f, 150f), (w.expSlider!.MinValue, w.expSlider.MaxValue, w.expSlider.Value));

        // a level without a row: the text follows, the slider stays
        UserData.Instance.inGameLv = 7;
        UserData.Instance.inGameExp = 999;
        w.Init();
        Assert.Equal("Lv.7", w.lvTxt.Text);
        // The row found for level 2 must not linger once the lookup finds nothing.
        Assert.Null(w.lvInfo);
        Assert.Equal((100f, 300f, 150f), (w.expSlider.MinValue, w.expSlider.MaxValue, w.expSlider.Value));

        // back to a known level from a level below
        UserData.Instance.inGameLv = 1;
        UserData.Instance.inGameExp = 40;
        w.Init();
        // The value 40 lies below the previous minimum of 100, so it must not be held to the old
        // range while the new one is being set.
        Assert.Equal((0f, 100f, 40f), (w.expSlider.MinValue, w.expSlider.MaxValue, w.expSlider.Value));
    }

    private static UI_DungeonStartTitle Banner(float seconds)
    {
        var w = TestParts.Widget<UI_DungeonStartTitle>("StartTitle");
        // Kept inactive while the labels and the time are filled in, because activating it is what
        // starts the banner.
        w.GameObject.SetActive(false);
        w.lv = TestParts.Label(w, "Lv");
        w.dName = TestParts.Label(w, "DName");
        // A marker that shows whether the banner has written the name.
        w.dName.Text = "before";
        w.disableTime = seconds;
        return w;
    }

    [Fact]
    public void The_banner_shows_floor_and_stage_then_hides_after_its_time()
    {
        var stage = GameData.Instance!.Stage.First();
        PlayData.Instance.Stage = stage.code;
        PlayData.Instance.StageLevel = 3;
        var w = Banner(0.5f);

        w.GameObject.SetActive(true);
        Assert.Equal("3층", w.lv!.Text);
        Assert.Equal(stage.name!.kor, w.dName!.Text);
        // Without this, an empty name in the table would let the comparison above pass with
        // nothing shown.
        Assert.NotEqual("", w.dName.Text);

        // 0.4 seconds is short of the 0.5 set above; the next 0.2 brings the total to 0.6 and past
        // it.
        world.RunSeconds(0.4f);
        Assert.True(w.GameObject.ActiveSelf);
        world.RunSeconds(0.2f);
        Assert.False(w.GameObject.ActiveSelf);

        // enabled again: the count starts over
        PlayData.Instance.StageLevel = 4;
        w.GameObject.SetActive(true);
        Assert.Equal("4층", w.lv.Text);
        // Had the earlier 0.6 seconds been carried over, the banner would already be hidden here.
        world.RunSeconds(0.4f);
        Assert.True(w.GameObject.ActiveSelf);
    }

    [Fact]
    public void An_unknown_stage_keeps_the_name_and_no_time_hides_at_once()
    {
        PlayData.Instance.Stage = 9999;
        PlayData.Instance.StageLevel = 1;
        var w = Banner(0f);
        w.GameObject.SetActive(true);
        Assert.Equal("1층", w.lv!.Text);
        Assert.Equal("before", w.dName!.Text);
        // The world has not been stepped, so with a time of 0 the banner must hide within the
        // SetActive call itself.
        Assert.False(w.GameObject.ActiveSelf);
    }

    [Fact]
    public void Rising_bars_never_exceed_their_twenty_objects()
    {
        Templates.Register("Test/RisingBar", parent =>
        {
            var go = new GameObject("bar", transform: new RectTransform(), parent: parent);
            go.AddComponent<Image>();
            return go;
        });
        var template = Templates.Instantiate("Test/RisingBar")!;
        var fx = Templates.Build(() =>
        {
            var go = new GameObject("BarEffect", transform: new RectTransform());
            // The settings go in before AddComponent, so they are in place for whatever the
            // component does on being added.
            var e = new UI_BarEffect { obj = template, summonInterval = 0.1f, minHeight = 10, maxHeight = 40, minX = -100, maxX = 100, speed = 100 };
            go.AddComponent(e);
            return e;
        });
        // Counted before the first step, which shows that the whole set of bars is made up front.
        int made = fx.Transform.ChildCount;
        Assert.Equal(UI_BarEffect.BarCount, made);

        int most = 0;
        // The run has to be long enough for all the bars to be active at once, because the peak
        // must equal BarCount and not merely stay below it.
        for (int i = 0; i < 64 * 5; i++)
        {
            world.Step();
            most = Math.Max(most, fx.objs.Count(o => o!.ActiveSelf));
        }
        Assert.Equal(UI_BarEffect.BarCount, most);
        // An unchanged child count means that finished bars are reused, with none added along the
        // way.
        Assert.Equal(made, fx.Transform.ChildCount);
    }
}
