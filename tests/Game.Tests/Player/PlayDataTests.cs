using Spellstroke.Engine;
using Spellstroke.Game.Data;

namespace Spellstroke.Game.Tests.Player;

[Collection("Global")]
public sealed class PlayDataTests : IDisposable
{
    public PlayDataTests() => PlayerTestData.Install();

    public void Dispose() => PlayerTestData.Reset();

    [Fact]
    public void LoadSceneRemembersBothScenesAndAddsTheTransition()
    {
        var host = new HeadlessHost();
        SceneManager.Register("LoglikeLobby", _ => new GameObject("Lobby"));
        SceneManager.Register("DoorAsync", _ => new GameObject("Door"));
        SceneManager.LoadSceneNow("LoglikeLobby");
        var play = PlayData.Instance;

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
    public void EachFloorStartsItsActivationCountsAgain()
    {
        var play = PlayData.Instance;
        play.skilActiveCount[3] = 2;
        play.ResetForEachStage();
        Assert.Empty(play.skilActiveCount);
    }
}
