/*
 * Opens the lobby scene, activates the cheat panel and compares world rectangles to show that it
 * covers none of the named parts. The scene is opened in a field initializer and torn down in
 * Dispose, so each theory case runs in its own world.
 */
using System.Numerics;
using Spellstroke.Content.DevTools;
using Spellstroke.Engine.Core;
using Spellstroke.Engine.UI;
using Spellstroke.Game.DevTools;
using Spellstroke.Game.Tests.World;

namespace Spellstroke.Game.Tests.DevTools;

/// <summary>Where the cheat panel stands in "NewLobby" once opened.</summary>
public sealed class CheatPanelLooksTests : IDisposable
{
    private readonly TestWorld world = TestWorld.Create(o => o.OpenScene(DevToolsContent.NewLobbySceneName));

    public void Dispose() => TestWorld.Reset();

    /// <summary>
    /// Corners 0 and 2 are diagonally opposite, so they serve as minimum and maximum as long as the
    /// transform is not rotated.
    /// </summary>
    private static (Vector2 Min, Vector2 Max) Corners(Transform t)
    {
        var c = new Vector3[4];
        ((RectTransform)t).GetWorldCorners(c);
        return (new Vector2(c[0].X, c[0].Y), new Vector2(c[2].X, c[2].Y));
    }

    // Opened, the panel is opaque and clear of the hero's portrait, its frame and the button that opens it:
    // nothing of them shows over it or through it.
    [Theory]
    [InlineData("Portrait")]
    [InlineData("PortraitFrame")]
    [InlineData("CheatOpenBtn")]
    public void The_open_cheat_panel_is_opaque_and_clear_of_the_heros_portrait_and_its_own_button(string part)
    {
        var cheat = TestWorld.Named<UI_Cheat>("UI_Cheat");
        cheat.GameObject.SetActive(true);
        world.Step();
        var panel = cheat.GetComponent<Image>()!;
        Assert.True(panel.GameObject.ActiveInHierarchy, "the cheat panel did not open");
        Assert.True(panel.Color.A >= 0.99f, $"the cheat panel is see-through (alpha {panel.Color.A})");

        var portrait = TestWorld.Named<Image>(part);
        Assert.True(portrait.GameObject.ActiveInHierarchy && portrait.Sprite != null, $"the lobby shows no {part}");
        var (pMin, pMax) = Corners(portrait.Transform);
        var (cMin, cMax) = Corners(panel.Transform);
        // A collapsed rectangle could pass the overlap check trivially, so both must first have a
        // plausible width.
        Assert.True(pMax.X - pMin.X > 100 && cMax.X - cMin.X > 400, $"the {part} is {pMax - pMin}, the panel {cMax - cMin}");
        // Two rectangles meet when their ranges overlap on both axes. The comparisons are strict,
        // so merely sharing an edge is allowed.
        bool meets = pMin.X < cMax.X && cMin.X < pMax.X && pMin.Y < cMax.Y && cMin.Y < pMax.Y;
        Assert.False(meets, $"the {part} at {pMin}..{pMax} meets the open cheat panel at {cMin}..{cMax}");
    }
}
