/*
 * Rolls the dice event under chosen weights and checks the draw, the dialog that opens, what a
 * miracle or a branch gives, how the crossroads looks and on which floors the dice is due. Weights
 * sets the four rates on the hero, and a dice made afterwards draws its outcome from them, so the
 * order matters. Most tests use the floor 4 world in _w, while the won-floor test builds a playing
 * world of its own. Dispose resets the static TestWorld state after each case.
 */
using System.Numerics;
using Spellstroke.Engine.Core;
using Spellstroke.Engine.Primitives;
using Spellstroke.Engine.Scenes;
using Spellstroke.Engine.UI;
using Spellstroke.Game.Battle.Driver;
using Spellstroke.Game.Data.Player;
using Spellstroke.Game.Data.Tables;
using Spellstroke.Game.Screens.Battle;
using Spellstroke.Game.Tests.World;

namespace Spellstroke.Game.Tests.Screens.Battle;

/// <summary>The dice on a floor of the shipped battle: the draw, the outcome dialogs, the choice and the opener.</summary>
public sealed class DiceEventTests : IDisposable
{
    private const string DicePath = "Prefebs/Event/DiceEvent";

    /// <summary>
    /// xUnit makes a new instance of the class for every case, so each case gets its own world and
    /// no weights or rewards carry over.
    /// </summary>
    private readonly TestWorld _w = TestWorld.Create(o => o.ShippedBattle().Floor(4));

    public void Dispose() => TestWorld.Reset();

    /// <summary>
    /// The rates are shares of their sum and need not add up to 1 or 100: with 1, 0, 3, 0 the
    /// miracle has 1 of 4. Call it before the dice is made.
    /// </summary>
    private void Weights(float miracle, float danger, float select, float none) =>
        _w.HeroWith(("DiceEventRateMiracle", miracle), ("DiceEventRateDanger", danger), ("DiceEventRateSelect", select), ("DiceEventRateNone", none));

    [Fact]
    public void Weights_1_0_3_0_give_the_miracle_one_time_in_four_and_the_choice_three_times_in_four()
    {
        Weights(1, 0, 3, 0);
        // ToList creates the 400 dice here, once. Left lazy, every later pass over the sequence
        // would create 400 new ones.
        var dice = Enumerable.Range(0, 400).Select(_ => Templates.Instantiate(DicePath)!.GetComponent<UI_DiceEvent>()!).ToList();
        // The outcomes are read only after a step, once the new dice have had their turn to draw.
        _w.Step();
        var counts = new int[4];
        foreach (var d in dice) counts[d.Outcome]++;
        Assert.Equal(0, counts[UI_DiceEvent.Danger] + counts[UI_DiceEvent.None]);
        // The expected count is 400 / 4 = 100 with a standard deviation of about 8.7, so 70 to 130
        // leaves roughly three and a half deviations on either side.
        Assert.InRange(counts[UI_DiceEvent.Miracle], 70, 130);
        Assert.Equal(400, counts[UI_DiceEvent.Miracle] + counts[UI_DiceEvent.Select]);
        var miracle = dice.First(d => d.Outcome == UI_DiceEvent.Miracle);
        var choice = dice.First(d => d.Outcome == UI_DiceEvent.Select);
        Assert.Equal(GameData.FindEtcStr(EtcKeys.DiceEventMiracle), miracle.content!.Text);
        Assert.Equal(GameData.FindEtcStr(EtcKeys.DiceEventSelect), choice.content!.Text);
    }

    [Theory]
    [InlineData(1, 0, 0, 0, "Miracle")]
    [InlineData(0, 1, 0, 0, "Danger")]
    [InlineData(0, 0, 1, 0, "Select")]
    [InlineData(0, 0, 0, 1, null)]
    public void The_outcome_opens_its_own_dialog_a_second_later(float m, float d, float s, float n, string? opened)
    {
        Weights(m, d, s, n);
        var dice = _w.RollDice();
        var dialogs = new Dictionary<string, GameObject?>
        {
            ["Miracle"] = dice.miracle?.GameObject,
            ["Danger"] = dice.danger?.GameObject,
            ["Select"] = dice.select,
        };
        // Straight after the roll no dialog may be open yet; the outcome is known before its
        // dialog is shown.
        Assert.All(dialogs.Values, g => Assert.False(g!.ActiveSelf));
        _w.RunSeconds(1.05f);
        // When opened is null no name matches, so all three dialogs have to stay closed.
        foreach (var (name, g) in dialogs) Assert.Equal(name == opened, g!.ActiveSelf);
    }

    [Fact]
    public void A_miracle_grants_once_per_dialog_and_each_roll_is_a_new_dialog()
    {
        Weights(1, 0, 0, 0);
        var first = _w.RollDice();
        _w.RunSeconds(1.1f);
        // Closing does not wait for the dialog's own time; the object is checked as gone two steps
        // later.
        first.Close();
        _w.Step(2);
        Assert.True(first.GameObject.IsDestroyed);
        // The sum stands for what the first dialog granted; a value other than 0 shows that it
        // gave something.
        double once = UserData.Instance.rewardExtraProp.Values.Sum();
        Assert.NotEqual(0, once);
        var second = _w.RollDice();
        Assert.NotSame(first, second);
        _w.RunSeconds(1.1f);
        // The second miracle may raise another property or the same one. Two keys give 2 and one
        // key gives 1 + 1 = 2; none, or three and more, fail.
        Assert.Equal(2, UserData.Instance.rewardExtraProp.Count + (UserData.Instance.rewardExtraProp.Count == 1 ? 1 : 0));
        Assert.NotNull(second.miracle!.Granted);
    }

    [Fact]
    public void The_choice_offers_the_stage_branches_and_taking_one_closes_the_dice()
    {
        Weights(0, 0, 1, 0);
        TestWorld.Purse(0, 0);
        var dice = _w.RollDice();
        _w.RunSeconds(1.1f);
        // Passing true searches inactive children as well, so a button is found even if its object
        // is hidden.
        var mob = dice.select!.GetComponentInChildren<UI_BranchMobBtn>(true)!;
        var tile = dice.select.GetComponentInChildren<UI_BranchTileBtn>(true)!;
        Assert.Equal(1, mob.ti!.stageCode);
        Assert.Equal(1, tile.ti!.code);
        // stage 1's tile branch costs 150 gold, which the run has not earned
        Assert.False(tile.GetComponent<Button>()!.Interactable);
        // Taking the branch marks the dice closed within the click itself, while the object goes
        // in the steps after it.
        mob.GetComponent<Button>()!.OnClick.Invoke();
        Assert.True(dice.Closed);
        _w.Step(2);
        Assert.True(dice.GameObject.IsDestroyed);
        Assert.Equal([mob.ti.code], UserData.Instance.mobInterSectionHistory);
        // The count left equals the row's full length, since no floor of the branch has been
        // played yet.
        Assert.Equal(mob.ti.length, UserData.Instance.selectedMobIntersection.leftCnt);
    }

    // The crossroads' captions on the red and purple faces: large, bold, light with a dark outline, in contrast
    // with the face under them (3:1 at least, as large text needs), and with room to the rims and to the name below.
    [Theory]
    [InlineData("BranchMob", "몬스터의 길")]
    [InlineData("BranchTile", "타일의 길")]
    public void The_crossroads_captions_are_large_light_and_clear_of_the_rims(string button, string text)
    {
        Weights(0, 0, 1, 0);
        var dice = _w.RollDice();
        _w.RunSeconds(1.1f);
        var back = dice.select!.Transform.Find(button)!.GetComponent<Image>()!;
        Assert.True(back.GameObject.ActiveInHierarchy, $"{button} is not shown");
        var caption = back.Transform.Find("Kind")!.GetComponent<Label>()!;
        Assert.Equal(text, caption.Text);
        Assert.True(caption.FontSize >= 24 && caption.Bold && caption.OutlineWidth >= 2, $"'{text}': {caption.FontSize} px, bold {caption.Bold}, outline {caption.OutlineWidth}");

        // The face colour is the texel at the middle of the sprite multiplied by the image's tint,
        // channel by channel, as it is drawn. A texel of 0.8 under a tint of 0.5 gives 0.4.
        var sprite = back.Sprite!;
        var p = sprite.Texture.GetPixel((int)sprite.Rect.Center.X, (int)sprite.Rect.Center.Y);
        var face = new Color(p.R * back.Color.R, p.G * back.Color.G, p.B * back.Color.B, 1);
        double onFace = Contrast(caption.Color, face), outline = Contrast(caption.Color, caption.OutlineColor);
        Assert.True(onFace >= 3, $"'{text}' {caption.Color} on the face {face}: contrast {onFace:0.00}");
        Assert.True(outline >= 7, $"'{text}' outline {caption.OutlineColor}: contrast {outline:0.00}");

        const float Padding = 12;
        var (bMin, bMax) = Corners(back.RectTransform);
        var (cMin, cMax) = Corners(caption.RectTransform);
        // Checks the top and both sides against the rims; the lower edge is checked further down
        // against the name, which lies between it and the bottom rim.
        Assert.True(cMax.Y <= bMax.Y - Padding && cMin.X >= bMin.X + Padding && cMax.X <= bMax.X - Padding,
            $"'{text}' at {cMin}..{cMax} leaves less than {Padding} to the rims of {bMin}..{bMax}");
        // The text has to fit its box on one line, with the font size taken as the height of that
        // line.
        Assert.True(caption.PreferredWidth <= cMax.X - cMin.X && caption.FontSize <= cMax.Y - cMin.Y, $"'{text}' does not fit its box");
        var (nMin, nMax) = Corners(back.Transform.Find("Name")!.GetComponent<Label>()!.RectTransform);
        Assert.True(cMin.Y >= nMax.Y, $"'{text}' at {cMin}..{cMax} meets the name at {nMin}..{nMax}");
    }

    /// <summary>
    /// Takes corner 0 as the lower left and corner 2 as the upper right, which describes the
    /// rectangle as long as it is not rotated.
    /// </summary>
    private static (Vector2 Min, Vector2 Max) Corners(RectTransform rt)
    {
        var c = new Vector3[4];
        rt.GetWorldCorners(c);
        return (new Vector2(c[0].X, c[0].Y), new Vector2(c[2].X, c[2].Y));
    }

    // The contrast ratio of two colours by their relative luminance, 1 to 21.
    private static double Contrast(Color a, Color b)
    {
        // Turns an sRGB channel from 0 to 1 into linear light: a straight line for the darkest
        // values, a power curve above them.
        static double Channel(float c) => c <= 0.03928 ? c / 12.92 : Math.Pow((c + 0.055) / 1.055, 2.4);
        static double Luminance(Color c) => 0.2126 * Channel(c.R) + 0.7152 * Channel(c.G) + 0.0722 * Channel(c.B);
        double la = Luminance(a), lb = Luminance(b);
        // The lighter colour goes on top, so the order of the arguments does not matter. White on
        // black gives (1 + 0.05) / (0 + 0.05) = 21, and equal colours give 1.
        return (Math.Max(la, lb) + 0.05) / (Math.Min(la, lb) + 0.05);
    }

    // Floor 4 won: the dice shows after the cards, and once closed it is gone before the fade to floor 5 opens.
    [Fact]
    public void In_the_won_floors_flow_the_dice_is_put_away_before_the_fade_to_the_next_floor()
    {
        var w = TestWorld.Create(o => o.ShippedBattle().Floor(4).Playing());
        w.WinFloorByKills();
        UI_DiceEvent? dice = null;
        // The assignment inside the condition keeps the dice for the checks below. The pattern
        // also fails on null, so the wait goes on until a drawn dice is visible.
        w.Step("the dice shows", () => (dice = w.DiceOpener.Current) is { Outcome: >= 0, GameObject.ActiveInHierarchy: true }, 60 * 30);
        var fade = ObjStore.Instance!.FadeInOutForStageReset!;
        Assert.False(fade.ActiveSelf);
        dice!.Close();
        // The limit is short on purpose: once the dice is closed, the fade has to follow within a
        // few steps.
        w.Step("the fade to the next floor opens", () => fade.ActiveSelf, 10);
        Assert.True(dice.GameObject.IsDestroyed, "the dice is still up under the fade");
        // Inactive objects are searched too, so a dice that was merely hidden would fail here.
        Assert.Empty(GameObject.FindObjectsOfType<UI_DiceEvent>(includeInactive: true));
    }

    /// <summary>
    /// The floors are listed per stage: floor 4 is due in stage 1 but not in stage 3.
    /// </summary>
    [Theory]
    [InlineData(1, 4, true)]
    [InlineData(1, 5, false)]
    [InlineData(2, 7, true)]
    [InlineData(3, 10, true)]
    [InlineData(3, 4, false)]
    public void The_dice_rolls_after_the_cards_of_the_listed_floors_only(int stage, int floor, bool due)
    {
        Assert.Equal(due, _w.DiceOpener.IsDue(stage, floor));
    }

    [Fact]
    public void After_the_cards_of_another_floor_the_dice_ends_at_once()
    {
        StageSystem.SetStage(1, 5);
        // A false first MoveNext means the routine ended without waiting, so the flow loses no
        // step on such a floor.
        Assert.False(UI_DiceEvent.AfterCards().MoveNext());
        StageSystem.SetStage(1, 4);
        var routine = UI_DiceEvent.AfterCards();
        // On a listed floor the routine has something to wait for. It is advanced once and not run
        // to its end.
        Assert.True(routine.MoveNext());
    }
}
