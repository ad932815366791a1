/*
 * Checks that the event floor's dialog and the dice's dialogs leave the hero and the HUD
 * uncovered, and that they still take a click after a wait. OnEventFloor and OnDice bring the game
 * to the wanted dialog, by narrowing the event tables or by setting the hero's dice weights, and
 * then hand the host, the X pointer and the battle to the test's callback. The OnScreen overloads
 * turn widgets and renderers into rectangles in one screen space, so that AssertClear can test
 * them for overlap. The event tables are edited in memory, so this must happen after the game is
 * loaded and before the stage is entered.
 */
using System.Numerics;
using Spellstroke.Content;
using Spellstroke.Content.Battle;
using Spellstroke.Engine.Core;
using Spellstroke.Engine.Desktop.Drawing;
using Spellstroke.Engine.Desktop.Window;
using Spellstroke.Engine.Devices;
using Spellstroke.Engine.Primitives;
using Spellstroke.Engine.Rendering;
using Spellstroke.Engine.Scenes;
using Spellstroke.Engine.Timing;
using Spellstroke.Engine.UI;
using Spellstroke.Game.Battle.Driver;
using Spellstroke.Game.Data.Player;
using Spellstroke.Game.Data.Tables;
using Spellstroke.Game.Screens.Battle;
using Xunit.Abstractions;

namespace Spellstroke.Desktop.Tests;

/// <summary>
/// The event floor's dialog and the dice's dialogs in the shared window, answered with the X server's pointer:
/// what they cover of the hero and the HUD, and clicks made after a wait. Each frame looked at is saved as a
/// picture (in SPELLSTROKE_SHOTS, or "spellstroke-shots" under the temp folder).
/// </summary>
public class EventWindowTests(ITestOutputHelper output)
{
    /// <summary>
    /// Used both for the pattern row that OnlyEvent adds and for the floor set in OnEventFloor; the
    /// two must agree for the event to appear.
    /// </summary>
    private const int EventFloor = 3;

    private void Save(FrameCapture shot, string name) => Shots.Save(shot, name, output);

    // The third floor of the event's stage surely holds this event and no other; the stage is returned.
    private static int OnlyEvent(int code)
    {
        var gd = GameData.Instance!;
        // First throws when no event has this code, so a wrong number in a test row fails here and
        // not later as a missing dialog.
        int stage = gd.RandomEvent.First(r => r.code == code).stage;
        // Moving the stage's other events to stage 99 leaves the wanted one as the only candidate
        // on its own stage.
        foreach (var r in gd.RandomEvent)
            if (r.code != code && r.stage == stage) r.stage = 99;
        // Existing rows for this stage and floor go first, so the row added next is the only one
        // that applies there.
        gd.RandomEventPattern.RemoveAll(p => p.StageCode == stage && p.LevelNumber == EventFloor);
        gd.RandomEventPattern.Add(new RandomEventPattern { StageCode = stage, LevelNumber = EventFloor, Prob = 2 });
        return stage;
    }

    /// <summary>Enters the event floor of the stage holding random event <paramref name="code"/> and waits for its buttons.</summary>
    private static T OnEventFloor<T>(int code, Func<DesktopHost, XServer, BattleSystem, T> use) => SharedHost.Run(host =>
    {
        WindowWorld.Fresh(seed: 5);
        try
        {
            WindowWorld.LoadGame();
            int stage = OnlyEvent(code);
            BattleContent.EnterStage(stage);
            StageSystem.SetStage(stage, EventFloor);
            BattleSystem? bs = null;
            // The battle is looked up again on each check until it exists and is then kept. While
            // it is missing the pattern is simply false, so the wait goes on without a null error.
            WindowWorld.Step(host, "the event's buttons take a press", () =>
                (bs ??= GameObject.FindObjectOfType<BattleSystem>()) is { randomEvent.Waiting: true }, 60 * 20);
            Assert.True(bs!.nowRandomEvent);
            // Confirms that the narrowed tables really led to the wanted event, before a test
            // judges its dialog.
            Assert.Equal(code, bs.randomEvent!.re!.code);
            return XInputWindowTests.Driven(host, x => use(host, x, bs));
        }
        finally
        {
            // Runs also when an assertion in the callback throws, so the next test in the shared
            // window starts from the demo.
            WindowWorld.BackToDemo(host);
        }
    });

    /// <summary>
    /// Corners 0 and 2 lie opposite each other. Taking the minimum and maximum of the two keeps
    /// width and height positive even if the widget is mirrored.
    /// </summary>
    private static Rect OnScreen(RectTransform rt)
    {
        var c = new Vector3[4];
        rt.GetWorldCorners(c);
        return Rect.MinMax(Vector2.Min(new(c[0].X, c[0].Y), new(c[2].X, c[2].Y)), Vector2.Max(new(c[0].X, c[0].Y), new(c[2].X, c[2].Y)));
    }

    /// <summary>
    /// A renderer's bounds are in world units, so they go through the main camera. The result can
    /// then be compared with the widget rectangles of the other overload.
    /// </summary>
    private static Rect OnScreen(Renderer r)
    {
        var b = r.Bounds;
        var cam = Camera.Main ?? throw new InvalidOperationException("no main camera");
        var a = cam.WorldToScreenPoint(new Vector3(b.Min, 0));
        var z = cam.WorldToScreenPoint(new Vector3(b.Max, 0));
        return Rect.MinMax(Vector2.Min(new(a.X, a.Y), new(z.X, z.Y)), Vector2.Max(new(a.X, a.Y), new(z.X, z.Y)));
    }

    // What must stay in sight: the hero, the HP bar and the special button.
    private static Dictionary<string, Rect> InSight(BattleSystem bs)
    {
        // The rectangles are read from the live objects at each call and do not follow later
        // movement, so call this close to the check that uses it.
        var hud = (RectTransform)GameObject.Find("HudCanvas")!.Transform;
        var skill = (RectTransform)hud.Find("SkillBtn")!;
        return new()
        {
            ["hero"] = OnScreen(bs.heroUnit!.visual!.spRender!),
            ["HP bar"] = OnScreen((RectTransform)bs.gameUserState!.hpSlider!.Transform),
            ["special button"] = OnScreen(skill),
        };
    }

    private static void AssertClear(string what, Rect covering, Dictionary<string, Rect> inSight)
    {
        foreach (var (name, r) in inSight)
        {
            // An empty rectangle could pass the overlap test without showing anything, so each
            // part must first have a real size.
            Assert.True(r.Width > 0 && r.Height > 0, $"{name} has no size on screen");
            Assert.False(covering.Overlaps(r), $"{what} {covering} covers the {name} {r}");
        }
    }

    /// <summary>
    /// Each row gives an event code, a name for the pictures and the button to press. The altar row
    /// presses button 1, whose cost is taken from HP; the other two press button 2, for which HP
    /// must stay as it was.
    /// </summary>
    [WindowTheory]
    [InlineData(2, "altar", 1)]
    [InlineData(1, "merchant", 2)]
    [InlineData(6, "witch", 2)]
    public void The_event_dialog_leaves_the_hero_and_the_HUD_in_sight_and_takes_a_click_after_a_wait(int code, string name, int button)
    {
        OnEventFloor(code, (host, x, bs) =>
        {
            var d = bs.randomEvent!;
            var panel = (RectTransform)d.Transform.Find("Panel")!;
            Assert.True(panel.GameObject.ActiveInHierarchy);
            var shot = host.StepAndCapture();
            Save(shot, "event-" + name);
            var sight = InSight(bs);
            AssertClear("the dialog", OnScreen(panel), sight);
            // a character stands on the field; the altar is only the portrait beside the line
            Assert.Equal(!string.IsNullOrEmpty(d.re!.npcObjReadyPath), d.npcObj is { ActiveInHierarchy: true });
            // Only an event with a ready path for its character has one on the field, as asserted
            // just above; for the others there is nothing to measure.
            if (d.npcObj != null)
            {
                var npc = OnScreen(d.npcObj.GetComponent<SpriteRenderer>()!);
                AssertClear("the character", npc, sight);
                Assert.False(npc.Overlaps(OnScreen(panel)), $"the dialog covers the character {npc}");
            }
            var icon = OnScreen(d.icon!.RectTransform);
            var line = OnScreen(d.desc!.RectTransform);
            Assert.True(d.icon.Sprite != null && !icon.Overlaps(line), $"the portrait {icon} is missing or on the line {line}");
            Assert.True(Within(icon, OnScreen(panel)) && Within(line, OnScreen(panel)), "the portrait or the line leaves the dialog");

            // a press after a wait: the altar's takes 30 HP, which the HP bar then shows; the witch's takes half
            // the special gauge, offered also when it is empty
            var hpTxt = bs.gameUserState!.HpTxt!;
            double hp = bs.heroUnit!.props.Get("HP");
            // The bar shows whole points, so the fraction is cut off before the search: 87.6 HP is
            // looked for as "87".
            Assert.Contains(((int)hp).ToString(System.Globalization.CultureInfo.InvariantCulture), hpTxt.Text, StringComparison.Ordinal);
            // Counted on the unscaled clock, so the wait is two real seconds whatever the game's
            // time scale is.
            double shownAt = Time.UnscaledTimeSinceStart;
            WindowWorld.Step(host, "two seconds pass", () => Time.UnscaledTimeSinceStart - shownAt > 2, 60 * 10);
            var btn = button == 1 ? d.btn1! : d.btn2!;
            Assert.True(btn.Interactable, $"button {button} is greyed");
            WindowWorld.Click(host, x, "button " + button, (RectTransform)btn.Transform);
            XInputWindowTests.Until(host, "the press is taken", () => d.selectedBtnNumber == button);
            // Only button 1's cost counts as HP. With a cost of 30 and 100 HP before the press,
            // the range checked next is 70 to 71.
            double paid = button == 1 ? d.re!.btn1costValue : 0;
            // the hero regains a little HP as time goes
            Assert.InRange(bs.heroUnit.props.Get("HP"), hp - paid, hp - paid + 1);
            host.StepFrames(10);
            Save(host.StepAndCapture(), "event-" + name + "-outcome");
            int now = (int)bs.heroUnit.props.Get("HP");
            // The lower bound is one point looser than before because the value has been cut to a
            // whole number. From 100.4 HP less 30, the 70.4 left becomes 70, which lies within
            // 69.4 to 71.4.
            Assert.InRange(now, hp - paid - 1, hp - paid + 1);
            Assert.Contains(now.ToString(System.Globalization.CultureInfo.InvariantCulture), hpTxt.Text, StringComparison.Ordinal);
            Assert.True(UserData.Instance.specialSkillGauge >= 0);
            // Taking the choice must also finish the floor; a dialog that accepts the press but
            // leaves the battle waiting fails here.
            WindowWorld.Step(host, "the floor is won", () => bs.IsWin, 60 * 5);
            return 0;
        });
    }

    // Floor 1 in play with the dice rolled as the clear flow rolls it, its outcome fixed by the hero's weights.
    private static T OnDice<T>(int outcome, Func<DesktopHost, XServer, BattleSystem, UI_DiceEvent, T> use) =>
        BattleWindowTests.OnFloor1((host, bs) => XInputWindowTests.Driven(host, x =>
        {
            var props = bs.heroUnit!.props;
            // The outcome's number is also its index in RateKeys. Giving that key 1 and the rest 0
            // leaves the draw a single possible result.
            for (int k = 0; k < UI_DiceEvent.RateKeys.Length; k++) props.Set(UI_DiceEvent.RateKeys[k], k == outcome ? 1 : 0);
            var opener = GameObject.FindObjectOfType<DiceEventOpener>()!;
            // The opener runs as a coroutine of the battle, so it advances only while the host
            // steps frames. Outcome is below 0 until the draw is made, which the next wait relies
            // on.
            bs.StartCoroutine(opener.Open());
            WindowWorld.Step(host, "the dice draws", () => opener.Current is { Outcome: >= 0 }, 10);
            var dice = opener.Current!;
            Assert.Equal(outcome, dice.Outcome);
            return use(host, x, bs, dice);
        }));

    // The dice's panels and buttons now shown.
    private static IEnumerable<(string Name, Rect Rect)> DiceParts(UI_DiceEvent dice) =>
        dice.GetComponentsInChildren<Image>()
            .Where(i => i.GameObject.Name is "Panel" or "Miracle" or "Danger" or "Select" or "CloseBtn" or "BranchMob" or "BranchTile" || i.Transform.Parent?.GameObject.Name == "Timer")
            .Select(i => (i.GameObject.Name, OnScreen(i.RectTransform)));

    /// <summary>
    /// Runs once for each outcome that opens a dialog. The hero and HUD are measured after the
    /// dialog is up, so the check uses their places at that moment.
    /// </summary>
    [WindowTheory]
    [InlineData(UI_DiceEvent.Miracle, "dice-miracle")]
    [InlineData(UI_DiceEvent.Danger, "dice-danger")]
    [InlineData(UI_DiceEvent.Select, "dice-crossroads")]
    public void The_dice_dialogs_leave_the_hero_and_the_HUD_in_sight(int outcome, string shotName)
    {
        OnDice(outcome, (host, x, bs, dice) =>
        {
            WindowWorld.Step(host, "the outcome's dialog opens", () => dice.GetComponentsInChildren<Image>().Any(i => i.GameObject.Name is "Miracle" or "Danger" or "Select"), 60 * 3);
            host.StepFrames(5);
            Save(host.StepAndCapture(), shotName);
            var sight = InSight(bs);
            // Made into a list because it is gone through twice, and a lazy query would search and
            // measure the dice again the second time.
            var parts = DiceParts(dice).ToList();
            // Without this, an empty list would let the loop below pass with nothing checked.
            Assert.Contains(parts, p => p.Name == "CloseBtn");
            foreach (var (name, r) in parts) AssertClear("the dice's " + name, r, sight);
            return 0;
        });
    }

    /// <summary>
    /// Lets the crossroads stand for 13 seconds of play, then clicks the mob branch, to show that
    /// it has no time limit and that a late choice is still recorded.
    /// </summary>
    [WindowFact]
    public void The_crossroads_waits_past_its_old_twelve_seconds_and_takes_a_branch_clicked_after()
    {
        OnDice(UI_DiceEvent.Select, (host, x, bs, dice) =>
        {
            WindowWorld.Step(host, "the crossroads opens", () => dice.select!.ActiveInHierarchy, 60 * 3);
            double openedAt = Time.TimeSinceStart;
            // The wait also ends when the dice is destroyed, so a dialog that closes by itself is
            // reported by the next assertion and not as a wait that ran out. This one uses game
            // time, which follows the time scale, unlike the wait in the event test.
            WindowWorld.Step(host, "13 seconds of play pass", () => Time.TimeSinceStart - openedAt > 13 || dice.IsDestroyed, 60 * 60);
            Assert.False(dice.IsDestroyed, "the crossroads went away by itself");
            Assert.True(dice.select!.ActiveInHierarchy);
            Assert.False(dice.timerObj!.ActiveInHierarchy, "the crossroads shows a time limit");
            // Kept in a local because its branch data is read again after the click, when the dice
            // and its buttons are already destroyed.
            var mob = dice.select.GetComponentInChildren<UI_BranchMobBtn>()!;
            WindowWorld.Click(host, x, "the mob branch", (RectTransform)mob.Transform);
            XInputWindowTests.Until(host, "the dice closes", () => dice.IsDestroyed);
            // The history must hold exactly this one code, so a click recorded twice fails as well
            // as one not recorded.
            Assert.Equal([mob.ti!.code], UserData.Instance.mobInterSectionHistory);
            // A branch just chosen has its full length still to go.
            Assert.Equal(mob.ti.length, UserData.Instance.selectedMobIntersection.leftCnt);
            return 0;
        });
    }

    /// <summary>
    /// Shared edges count as inside, so a part that exactly fills the outer rectangle passes.
    /// </summary>
    private static bool Within(Rect inner, Rect outer) =>
        inner.xMin >= outer.xMin && inner.xMax <= outer.xMax && inner.yMin >= outer.yMin && inner.yMax <= outer.yMax;
}
