/*
 * Measures the lobby's finished layout by turning transforms into canvas rectangles and comparing
 * them. Each test first brings the shared UserData into a state where the parts in question are
 * visible, shows the page, and only then measures. The Rect helper yields the corners, and Overlap
 * builds on it to tell whether two parts cover each other. The slider test sets its range by hand
 * instead and follows the knob.
 */
using System.Numerics;
using Spellstroke.Engine.Core;
using Spellstroke.Engine.UI;
using Spellstroke.Game.Data.Player;
using Spellstroke.Game.Screens.Lobby;
using Spellstroke.Game.Skills;
using Spellstroke.Game.Tests.World;

namespace Spellstroke.Game.Tests.Screens.Lobby;

/// <summary>Where the lobby's pages put what a player reads: nothing on top of what it labels, nothing too small to read.</summary>
public sealed class LobbyLayoutTests : IDisposable
{
    private readonly TestWorld world = TestWorld.Create(o => o.LobbyScene());

    public void Dispose() => TestWorld.Reset();

    // The rectangle a transform covers on the canvas.
    private static (Vector2 Min, Vector2 Max) Rect(Transform t)
    {
        // Corner 0 is taken as the minimum and corner 2, diagonally opposite, as the maximum,
        // which holds only for a rectangle that is not rotated.
        var c = new Vector3[4];
        ((RectTransform)t).GetWorldCorners(c);
        return (new Vector2(c[0].X, c[0].Y), new Vector2(c[2].X, c[2].Y));
    }

    /// <summary>
    /// The comparisons are strict, so parts that only touch do not overlap: spans 0 to 10 and 10 to
    /// 20 fail on 10 &lt; 10.
    /// </summary>
    private static bool Overlap(Transform a, Transform b)
    {
        var (aMin, aMax) = Rect(a);
        var (bMin, bMax) = Rect(b);
        return aMin.X < bMax.X && bMin.X < aMax.X && aMin.Y < bMax.Y && bMin.Y < aMax.Y;
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void The_shops_time_left_clears_the_chest_and_the_button(int code)
    {
        // The wait is started before the page is shown, so the label has a time left to print. The
        // prefix check below makes sure of that before positions are compared.
        UserData.Instance.SetTreasureBoxLeftTime(code);
        TestWorld.Named<UI_Page>("UI_Page").ShowPage(TestWorld.Named<UI_TitledPage>("UI_TreasureBox").GameObject);
        world.Step();
        var box = TestWorld.Named<UI_TreasureBox>("Box" + code);
        Assert.StartsWith("무료까지", box.leftTimeT!.Text);
        var chest = box.Transform.Find("BoxImg")!;
        Assert.False(Overlap(box.leftTimeT.Transform, chest), "the time left lies over the chest");
        Assert.False(Overlap(box.leftTimeT.Transform, box.gotBtn!.Transform), "the time left lies over the button");
        Assert.False(Overlap(box.descT!.Transform, chest), "the description lies over the chest");
    }

    public static TheoryData<string> LevelButtonPages => new() { "Tab2", "Tab3" };

    [Theory]
    [MemberData(nameof(LevelButtonPages))]
    public void The_labels_on_the_green_level_buttons_are_bold_outlined_and_no_smaller_than_20(string tab)
    {
        var user = UserData.Instance;
        // These tabs are locked for a new player, so the level is raised and applied before
        // anything is tapped.
        user.level = 3;
        PlayData.Instance.ApplyUserLevel();
        // One skill and one friend, each with three separate levels, give either page something to
        // draw its three level buttons for.
        user.hero.skills.Add(new BasicSkill { skillInfoCode = 201, lv1 = 1, lv2 = 1, lv3 = 1, slotIdx = -1 });
        user.friends.Add(new FriendInfo { code = 1, lv1 = 1, lv2 = 1, lv3 = 1, slotIdx = 0 });
        var cell = TestWorld.Named<UI_BottomCell>(tab);
        // Switching the cell off and on runs its enable step again now that the level has risen;
        // the tap comes after that.
        cell.GameObject.SetActive(false);
        cell.GameObject.SetActive(true);
        world.Tap((RectTransform)cell.Transform);

        var buttons = Engine.Core.World.AllObjects()
            .Where(o => o.Name.StartsWith("LvUpBtn", StringComparison.Ordinal) && o.ActiveInHierarchy && o.GetComponent<Button>() != null)
            .ToList();
        // The exact count also keeps the loop below from passing on an empty list.
        Assert.Equal(3, buttons.Count);
        foreach (var b in buttons)
        {
            // The first two children of each button must both carry a Label; a missing one fails
            // the test here.
            var labels = Enumerable.Range(0, 2).Select(i => b.Transform.GetChild(i).GetComponent<Label>()!).ToList();
            Assert.All(labels, l => Assert.True(l.FontSize >= 20 && l.Bold && l.OutlineWidth >= 3, $"'{l.Text}' on {b.Name}: {l.FontSize} px"));
            Assert.NotEqual("", labels[0].Text);
        }
    }

    // The essence store's two sliders at either end of their range: the knob lies whole on its track.
    [Theory]
    [InlineData("ExtractSlider", 1f)]
    [InlineData("ExtractSlider", 0f)]
    [InlineData("WithdrawSlider", 1f)]
    [InlineData("WithdrawSlider", 0f)]
    public void The_essence_stores_knob_stays_on_its_track_at_either_end(string name, float share)
    {
        var slider = TestWorld.Named<Slider>(name);
        slider.MinValue = 0;
        slider.MaxValue = 500;
        // Set after both limits, so the value falls within the range already in force: a share of
        // 1 gives 500, a share of 0 gives 0.
        slider.Value = 500 * share;
        Assert.Equal(share, slider.NormalizedValue);
        var (tMin, tMax) = Rect(slider.Transform.Find("Back")!);
        var (kMin, kMax) = Rect(slider.HandleRect!);
        Assert.True(kMax.X - kMin.X > 20 && kMax.Y - kMin.Y > 20, $"the knob is {kMax - kMin}");
        // The 0.01 margin absorbs float rounding at the ends, where the knob's edge meets the
        // track's.
        Assert.True(kMin.X >= tMin.X - 0.01f && kMax.X <= tMax.X + 0.01f && kMin.Y >= tMin.Y - 0.01f && kMax.Y <= tMax.Y + 0.01f,
            $"the knob {kMin}..{kMax} leaves its track {tMin}..{tMax}");
        // the knob's centre marks the share along the track's length between the two end positions
        float half = (kMax.X - kMin.X) / 2;
        // The centre can travel only the track's length less one knob width. On a track from 0 to
        // 100 with a knob 20 wide, share 1 gives 0 + 10 + 80 = 90, not 100.
        float expected = tMin.X + half + (tMax.X - tMin.X - 2 * half) * share;
        Assert.Equal(expected, (kMin.X + kMax.X) / 2, 1);
    }
}
