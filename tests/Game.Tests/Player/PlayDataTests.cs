/*
 * Checks two behaviours of the shared PlayData state: changing scene through a transition scene,
 * and clearing the activation counts between floors. xUnit makes a new instance of the class for
 * each test, so the constructor builds the world with the player document first and Dispose resets
 * it afterwards.
 */
using Spellstroke.Engine.Core;
using Spellstroke.Engine.Scenes;
using Spellstroke.Game.Data.Player;
using Spellstroke.Game.Tests.World;

namespace Spellstroke.Game.Tests.Player;

public sealed class PlayDataTests : IDisposable
{
    public PlayDataTests() => TestWorld.Create(o => o.Data(TestDocuments.Player).PlayerState());

    public void Dispose() => TestWorld.Reset();

    [Fact]
    public void Load_scene_remembers_both_scenes_and_adds_the_transition()
    {
        var host = TestWorld.Create().Host;
        SceneManager.Register("LoglikeLobby", _ => new GameObject("Lobby"));
        SceneManager.Register("DoorAsync", _ => new GameObject("Door"));
        SceneManager.LoadSceneNow("LoglikeLobby");
        var play = PlayData.Instance;

        // "Battle" needs no registered scene here: LoadScene records it as the next scene and
        // starts loading "DoorAsync". Both names are set on return, while the load itself takes
        // two host steps.
        var op = play.LoadScene("Battle", "DoorAsync");

        Assert.Equal(("Battle", "LoglikeLobby"), (play.nextSceneName, play.beforeSceneName));
        Assert.False(op.IsDone);
        host.Step();
        host.Step();
        Assert.True(op.IsDone);
        Assert.NotNull(SceneManager.GetSceneByName("DoorAsync"));
        Assert.NotNull(SceneManager.GetSceneByName("LoglikeLobby")); // additive: the lobby stays until the transition unloads it
        Assert.Equal("LoglikeLobby", SceneManager.ActiveScene.Name);
    }

    [Fact]
    public void Each_floor_starts_its_activation_counts_again()
    {
        var play = PlayData.Instance;
        play.skilActiveCount[3] = 2;
        play.ResetForEachStage();
        Assert.Empty(play.skilActiveCount);
    }
}
