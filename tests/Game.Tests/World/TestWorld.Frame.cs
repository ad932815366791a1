using Spellstroke.Engine.Animations;
using Spellstroke.Engine.Core;
using Spellstroke.Engine.Scenes;
using Spellstroke.Engine.Storage;
using Spellstroke.Engine.UI;
using Spellstroke.Game.Data.Player;

namespace Spellstroke.Game.Tests.World;

/// <summary>Screen objects of the lobby frame, made the way a scene makes them: set up first, moments after.</summary>
internal sealed partial class TestWorld
{
    /// <summary>A UI object with the behaviour, set up (its labels, images, fields) before its moments run.</summary>
    public static T Built<T>(string name, Action<T>? setup = null, Transform? parent = null) where T : Behaviour, new() =>
        Templates.Build(() =>
        {
            var w = new GameObject(name, transform: new RectTransform(), parent: parent).AddComponent<T>();
            setup?.Invoke(w);
            return w;
        });

    /// <summary>An animator on the object whose controller has the lobby's parameters ("pageIdx", the popup triggers).</summary>
    public static Animator LobbyAnimator(Component owner)
    {
        var controller = new AnimatorController("Lobby").AddInt("pageIdx").AddTrigger("ShowPopup").AddTrigger("ClosePopup");
        controller.AddState("Idle");
        var anim = owner.GameObject.AddComponent<Animator>();
        anim.Controller = controller;
        return anim;
    }

    /// <summary>Puts the preferences in a store writing into a new temporary folder (returned; the test disposes it).</summary>
    internal static TempFolder PrefsInTempFolder()
    {
        var folder = new TempFolder("lobby");
        PlayerPrefs.Use(PreferenceStore.InFolder(folder.Path));
        return folder;
    }

    /// <summary>Forgets the save in the preference store, so <see cref="SavedSince"/> tells whether one was written.</summary>
    public static void ForgetSave() => PlayerPrefs.DeleteKey(UserData.SaveKey);

    /// <summary>A save was written and flushed since the last <see cref="ForgetSave"/> (a store in memory never flushes: see <see cref="PrefsInTempFolder"/>).</summary>
    public static bool SavedSince => PlayerPrefs.HasKey(UserData.SaveKey) && !PlayerPrefs.Store.HasUnsavedChanges;
}
