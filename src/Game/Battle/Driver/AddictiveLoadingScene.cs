using System.Collections;
using Spellstroke.Engine.Animations;
using Spellstroke.Engine.Core;
using Spellstroke.Engine.Logging;
using Spellstroke.Engine.Scenes;
using Spellstroke.Game.Data.Messaging;
using Spellstroke.Game.Data.Player;

namespace Spellstroke.Game.Battle.Driver;

/// <summary>
/// The transition scene's swapper. Its animation's events call <see cref="LoadStart"/> while the doors are
/// closed (the scene left behind is unloaded and the next one loaded on top) and <see cref="AllDone"/> when
/// they have opened (the transition unloads itself and publishes this component on the event bus).
/// </summary>
public sealed class AddictiveLoadingScene : Behaviour
{
    public const string LoadDoneTrigger = "loadDone";

    public Animator? anim;

    /// <summary>The transition scene's own name, unloaded at the end.</summary>
    public string loadSceneName = "";

    private AsyncOperation? OpNewSenceLoading;

    /// <summary>Unloads the scene the transition began from, loads the next one additively, then lets the doors open.</summary>
    public IEnumerator LoadStart()
    {
        Log.Info("LoadStart");
        var pd = PlayData.Instance;
        string next = pd.nextSceneName ?? "";

        var unload = SceneManager.UnloadSceneAsync(pd.beforeSceneName ?? "");
        while (!unload.IsDone) yield return null;

        OpNewSenceLoading = SceneManager.LoadSceneAsync(next, LoadSceneMode.Additive);
        while (!OpNewSenceLoading.IsDone) yield return null;

        anim?.SetTrigger(LoadDoneTrigger);
        Log.Info("LoadDone");
    }

    /// <summary>Unloads the transition scene, stops its animation and announces the end of the transition.</summary>
    public void AllDone()
    {
        SceneManager.UnloadSceneAsync(loadSceneName);
        if (anim != null) anim.Enabled = false;
        Log.Info("AllDone");
        EventBus.Publish(this);
    }
}
