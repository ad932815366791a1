/*
 * Checks how often a one-time hint appears and when its finger shows. StartScene builds the hint
 * under a fixed name and steps one frame, and the tests then run game time and look at the finger,
 * the hint object and the counter. That counter lives in PlayerPrefs under the hint's name, so it
 * outlasts the destroyed hint and links one scene start to the next.
 */
using Spellstroke.Engine.Core;
using Spellstroke.Engine.Rendering;
using Spellstroke.Engine.Storage;
using Spellstroke.Engine.Timing;
using Spellstroke.Engine.UI;
using Spellstroke.Game.Screens.Lobby;
using Spellstroke.Game.Tests.World;

namespace Spellstroke.Game.Tests.Screens.Lobby;

/// <summary>The one-time hint: counted in the preferences under its name, its finger shown after a while of game time.</summary>
public sealed class TutorialHintTests : IDisposable
{
    private const string HintName = "HintGrowth";
    private readonly TestWorld world = TestWorld.Create(o => o.Frame(TestWorld.BinaryFrame));

    public void Dispose() => TestWorld.Reset();

    /// <summary>A scene start: the hint built as the scene builds it, then the frame that starts it.</summary>
    private DeleteTutorial StartScene(int objCount)
    {
        var hint = TestWorld.Built<DeleteTutorial>(HintName, h =>
        {
            h.ObjCount = objCount;
            // The finger is the first child added and starts hidden; FingerShown relies on both.
            var finger = TestParts.NewUiObject("Finger");
            finger.Transform.SetParent(h.Transform, false);
            finger.SetActive(false);
            h.TextCanvas = TestParts.NewUiObject("HintText").AddComponent<Canvas>();
        });
        world.Step();
        return hint;
    }

    private static bool FingerShown(DeleteTutorial hint) => hint.Transform.GetChild(0).GameObject.ActiveSelf;

    [Fact]
    public void A_count_of_zero_destroys_the_hint_at_once_and_never_writes_the_counter()
    {
        var hint = StartScene(0);
        world.Step();
        Assert.True(hint.GameObject.IsDestroyed);
        Assert.False(PlayerPrefs.HasKey(HintName));
    }

    [Fact]
    public void A_count_of_three_shows_the_hint_on_three_scene_starts_and_destroys_it_from_the_fourth()
    {
        for (int start = 1; start <= 4; start++)
        {
            var hint = StartScene(3);
            // Long enough to pass the 2.2 seconds after which the finger appears.
            world.RunSeconds(2.5f);
            bool shown = start <= 3;
            Assert.Equal(!shown, hint.GameObject.IsDestroyed);
            if (shown) Assert.True(FingerShown(hint), $"no finger on start {start}");
            // The counter goes 1, 2, 3 and stays at 3 on the fourth start, where the hint is
            // destroyed without counting.
            Assert.Equal(Math.Min(start, 3), PlayerPrefs.GetInt(HintName));
            GameObject.Destroy(hint.GameObject);   // the scene is left
            world.Step();
        }
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0.5f)]
    public void The_finger_appears_after_2_2_seconds_of_game_time(float timeScale)
    {
        // Created before the hint, so that the hint can find it and give it to its text canvas.
        var camera = new GameObject("Main Camera").AddComponent<Camera>();
        Time.TimeScale = timeScale;
        var hint = StartScene(1);
        Assert.Same(camera, hint.TextCanvas!.WorldCamera);

        // Dividing by the scale turns game time into run time: at 0.5, 2.1 game seconds take 4.2,
        // and the next 0.2 take 0.4. The finger must therefore appear between 2.1 and 2.3 game
        // seconds at either scale.
        world.RunSeconds(2.1f / timeScale);
        Assert.False(FingerShown(hint));
        world.RunSeconds(0.2f / timeScale);
        Assert.True(FingerShown(hint));
    }
}
