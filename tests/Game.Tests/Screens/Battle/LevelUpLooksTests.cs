using Spellstroke.Engine.Core;
using Spellstroke.Game.Screens.Battle;
using Spellstroke.Game.Tests.World;

namespace Spellstroke.Game.Tests.Screens.Battle;

/// <summary>How the level-up cards look while they flip, and what they open over.</summary>
public sealed class LevelUpLooksTests : IDisposable
{
    public void Dispose() => TestWorld.Reset();

    // Each frame from the opening until the faces show: a card's text is shown exactly while its face is, and
    // the backs (the flip's frames before the face) were seen with no text on them.
    [Fact]
    public void A_cards_text_shows_only_while_its_face_does()
    {
        var world = TestWorld.Create(o => o.ShippedBattle().ChoosingCards().Floor().Playing());
        var run = world.StartLevelUp();
        var panel = world.LevelUp;
        var cards = panel.Cards.Where(c => c.Button.GameObject.ActiveSelf).ToList();
        Assert.NotEmpty(cards);
        int backFrames = 0, flippingBackFrames = 0, faceFrames = 0;
        var faults = new List<string>();
        for (int frame = 0; frame < 60 * 4 && faceFrames < 10 && !run.Done; frame++)
        {
            var flip = panel.imgAnis[0]!;
            foreach (var c in cards)
            {
                bool face = c.Face!.ActiveInHierarchy, text = c.Text!.GameObject.ActiveInHierarchy;
                if (face != text) faults.Add($"frame {frame}, flip frame {flip.idx}: face {(face ? "shown" : "hidden")}, text {(text ? "shown" : "hidden")}");
            }
            if (cards[0].Face!.ActiveInHierarchy)
            {
                faceFrames++;
                Assert.False(string.IsNullOrWhiteSpace(cards[0].Text!.Text));
            }
            else
            {
                backFrames++;
                if (flip.Enabled && flip.idx > 0) flippingBackFrames++;
            }
            world.Step();
        }
        Assert.Empty(faults);
        Assert.True(backFrames > 0 && flippingBackFrames > 0, $"the backs were seen in {backFrames} frames, {flippingBackFrames} of them flipping");
        Assert.True(faceFrames > 0, "the faces never showed");
        Assert.True(panel.showIcon);
    }

    // Floor 1 opens its first cards while the floor banner ("1층" and the stage's name) still shows, where the
    // cards' title and tops stand: the cards put the banner away, and it stays away while they are up.
    [Fact]
    public void The_first_cards_put_the_floor_banner_away()
    {
        var world = TestWorld.Create(o => o.ShippedBattle().ChoosingCards().Floor());
        var bs = world.Battle;
        var banner = bs.startTitle!.GameObject;
        var cards = world.LevelUp.GameObject;
        TestWorld.LoadingDone();
        bool bannerBefore = false;
        world.Step("the first cards open", () =>
        {
            if (cards.ActiveInHierarchy) return true;
            bannerBefore = banner.ActiveSelf;
            return false;
        }, 60 * 10);
        Assert.True(bannerBefore, "the banner was not up when the cards opened");
        Assert.False(banner.ActiveSelf, "the banner shows over the cards");

        world.Step("the cards go live", () => world.LevelUp.imgAnis[0]!.Enabled, 60 * 3);
        world.Step(30);
        Assert.True(cards.ActiveInHierarchy);
        Assert.False(banner.ActiveSelf, "the banner came back over the cards");
    }
}
