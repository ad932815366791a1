using Spellstroke.Engine.Scenes;

namespace Spellstroke.Game.Data.Player;

public sealed partial class PlayData
{
    /// <summary>
    /// Starts a transition: remembers the scene to load and the active one to unload, then loads the
    /// transition scene additively (ready from the next frame); the transition scene does the rest.
    /// </summary>
    public AsyncOperation LoadScene(string sceneName, string loadSceneName)
    {
        nextSceneName = sceneName;
        beforeSceneName = SceneManager.ActiveScene.Name;
        return SceneManager.LoadSceneAsync(loadSceneName, LoadSceneMode.Additive);
    }
}
