/*
 * Runs one fusion to its closing line and then examines the geometry and drawing order of the
 * result. The steps mirror a player's: choose the main item, then two materials, then press the
 * fusion button. WorldRect brings the rectangles into world space so that elements with different
 * parents can be compared, and Contains tests one against another.
 */
using System.Numerics;
using Spellstroke.Engine.Primitives;
using Spellstroke.Engine.UI;
using Spellstroke.Game.Screens.Lobby.Equipment;
using Spellstroke.Game.Tests.World;

namespace Spellstroke.Game.Tests.Screens.Lobby;

/// <summary>How the fusion's result stands over the fusion panel.</summary>
public sealed class FusionResultLooksTests : IDisposable
{
    private readonly TestWorld world = TestWorld.Create(o => o.LobbyScene());

    public void Dispose() => TestWorld.Reset();

    private static Rect WorldRect(RectTransform rt)
    {
        // Corners 0 and 2 lie diagonally opposite, so their difference gives width and height.
        // This holds for rectangles that are not rotated.
        var c = new Vector3[4];
        rt.GetWorldCorners(c);
        return new Rect(c[0].X, c[0].Y, c[2].X - c[0].X, c[2].Y - c[0].Y);
    }

    /// <summary>
    /// Allows 0.01 on each side, so rounding in the corner positions does not fail lines that sit
    /// on the edge.
    /// </summary>
    private static bool Contains(Rect outer, Rect inner) =>
        inner.xMin >= outer.xMin - 0.01f && inner.xMax <= outer.xMax + 0.01f && inner.yMin >= outer.yMin - 0.01f && inner.yMax <= outer.yMax + 0.01f;

    // A fusion that gains a bonus shows every line; each stands on the result's own popup, drawn under the lines
    // and over the item list (the list would read through the dim).
    [Fact]
    public void Every_result_line_stands_on_the_results_popup()
    {
        // Item 102 gains a bonus when fused, which brings up the two bonus lines as well; without
        // them the check that each line is active would fail.
        var (main, m1, m2) = (TestWorld.Give(102, level: 3), TestWorld.Give(102), TestWorld.Give(102));
        world.OpenEquipment();
        world.Tap(TestWorld.Named<Button>("OpenFusionBtn"));
        var fusion = TestWorld.Named<UI_EquipmentFusion>("UI_EquipmentFusion");
        // The order matters: the first item pressed becomes the main item, and the next two its
        // materials.
        foreach (var item in new[] { main, m1, m2 })
            world.Tap((RectTransform)TestWorld.CellOf<UI_EquipmentFusionCell>(fusion.itemList!, item).Transform);
        world.Tap(fusion.fusionBtn!);
        var r = fusion.fusionResult!;
        world.Step("the closing line shows", () => r.endment!.GameObject.ActiveSelf, 60 * 10);

        var popup = r.Transform.Find("Popup")?.GetComponent<Image>();
        Assert.True(popup is { Sprite: not null, GameObject.ActiveInHierarchy: true }, "the result has no popup shown");
        Assert.True(popup!.Color.A >= 0.99f, $"the popup is see-through (alpha {popup.Color.A})");
        var back = WorldRect(popup.RectTransform);
        Label[] lines = [r.resultTitle!, r.nameT!, r.gradeT!, r.lvNameT!, r.lvResultT!, r.propName!, r.propResult!, r.newPropTitleT!, r.newPropStateT!, r.endment!];
        Assert.All(lines, l => Assert.True(l.GameObject.ActiveInHierarchy, $"{l.GameObject.Name} is not shown"));
        foreach (var l in lines)
        {
            Assert.True(Contains(back, WorldRect(l.RectTransform)), $"{l.GameObject.Name} {WorldRect(l.RectTransform)} leaves the popup {back}");
            // Checks the text itself, because a label's box can fit inside the popup while its
            // text runs past the edge.
            Assert.True(l.PreferredWidth <= popup.RectTransform.Rect.Width, $"{l.GameObject.Name} \"{l.Text}\" is wider than the popup");
            // siblings under the result: the one built later draws above
            Assert.True(popup.Transform.GetSiblingIndex() < l.Transform.GetSiblingIndex(), $"{l.GameObject.Name} draws under the popup");
        }
        // Sibling order decides which is drawn on top only under a common parent, so the parent is
        // compared first.
        var list = (RectTransform)fusion.itemList!.Transform;
        Assert.True(list.Transform.Parent == r.Transform.Parent && list.Transform.GetSiblingIndex() < r.Transform.GetSiblingIndex(), "the result does not draw over the list");
        // The two must overlap in height, or the drawing order checked above would prove nothing.
        Assert.True(WorldRect(list).yMax > back.yMin && WorldRect(list).yMin < back.yMax, "the popup does not stand over the list");
    }
}
