/*
 * Opens the dialog of each event code from 1 to 8 and compares rectangles to see that it hides
 * nothing the player needs. The two OnCanvas methods bring HUD elements and world sprites into the
 * same space, that of the root canvas, since their raw positions cannot be compared. The test
 * collects the named rectangles, then checks each against the dialog's panel and the screen, and
 * the hero and the character against the top bar and each other.
 */
using System.Numerics;
using Spellstroke.Engine.Core;
using Spellstroke.Engine.Primitives;
using Spellstroke.Engine.Rendering;
using Spellstroke.Engine.UI;
using Spellstroke.Game.Tests.World;

namespace Spellstroke.Game.Tests.Screens.Battle;

/// <summary>Every shipped random event's dialog on its floor: the hero, its character and the HUD's HP stay in sight.</summary>
public sealed class EventLayoutTests : IDisposable
{
    public void Dispose() => TestWorld.Reset();

    /// <summary>
    /// Builds the rectangle from two opposite corners, 0 as the minimum and 2 as the maximum, so it
    /// suits elements that are not rotated.
    /// </summary>
    private static Rect OnCanvas(RectTransform rt)
    {
        var c = new Vector3[4];
        rt.GetWorldCorners(c);
        return Rect.MinMax(c[0].X, c[0].Y, c[2].X, c[2].Y);
    }

    // A sprite's bounds carried from the camera's view onto the HUD canvas.
    private static Rect OnCanvas(TestWorld w, Renderer r, Rect canvas)
    {
        var b = r.Bounds;
        // The viewport gives positions as fractions of the view, which are then scaled to the
        // canvas. A fraction of 0.25 on a canvas 800 wide that starts at 0 lands at 200.
        var lo = w.Camera.WorldToViewportPoint(new Vector3(b.Min, 0));
        var hi = w.Camera.WorldToViewportPoint(new Vector3(b.Max, 0));
        return Rect.MinMax(canvas.xMin + lo.X * canvas.Width, canvas.yMin + lo.Y * canvas.Height,
            canvas.xMin + hi.X * canvas.Width, canvas.yMin + hi.Y * canvas.Height);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    [InlineData(7)]
    [InlineData(8)]
    public void The_dialog_covers_neither_the_hero_nor_the_character_nor_the_HP_bar_nor_the_special_button(int code)
    {
        var w = TestWorld.Create(o => o.EventFloor(code));
        // Measures only once the dialog's buttons wait for the player, the state in which the
        // layout has to hold.
        w.UntilButtonsWait();
        var d = w.EventDialog;
        var hud = (RectTransform)d.GetComponentInParent<Canvas>()!.RootCanvas.Transform;
        var canvas = OnCanvas(hud);
        var panel = OnCanvas((RectTransform)d.Transform.Find("Panel")!);
        var shown = new Dictionary<string, Rect>
        {
            ["hero"] = OnCanvas(w, w.Hero.visual!.spRender!, canvas),
            ["HP bar"] = OnCanvas((RectTransform)w.Battle.gameUserState!.hpSlider!.Transform),
            ["special button"] = OnCanvas((RectTransform)hud.Find("SkillBtn")!),
            ["top bar"] = OnCanvas((RectTransform)hud.Find("TopBar")!),
        };
        // An event without a path for its character has none to place, so the checks on the
        // character are left out for it.
        if (!string.IsNullOrEmpty(d.re!.npcObjReadyPath))
        {
            Assert.True(d.npcObj is { ActiveInHierarchy: true }, $"event {code}'s character is not on the field");
            shown["character"] = OnCanvas(w, d.npcObj.GetComponentInChildren<SpriteRenderer>()!, canvas);
        }
        foreach (var (name, r) in shown)
        {
            // An empty rectangle would overlap nothing and pass the next check without meaning
            // anything.
            Assert.True(r.Width > 0 && r.Height > 0, $"the {name} has no size");
            Assert.False(panel.Overlaps(r), $"event {code}: the dialog {panel} covers the {name} {r}");
            // The part shared with the canvas equals the rectangle itself only when it lies wholly
            // on the screen.
            Assert.True(canvas.Intersect(r) == r, $"event {code}: the {name} {r} leaves the screen {canvas}");
        }
        // The Where skips the character on events that have none; the hero is in the dictionary
        // for every event.
        foreach (var stander in new[] { "hero", "character" }.Where(shown.ContainsKey))
            Assert.False(shown[stander].Overlaps(shown["top bar"]), $"event {code}: the {stander} stands under the top bar");
        if (shown.TryGetValue("character", out var npc))
            Assert.False(npc.Overlaps(shown["hero"]), $"event {code}: the character {npc} stands on the hero {shown["hero"]}");
    }
}
