/*
 * Opens one fixed scene by name through SceneManager when its method is called, and does no work
 * per frame.
 */
using Spellstroke.Engine.Core;
using Spellstroke.Engine.Scenes;

namespace Spellstroke.Game.DevTools.Prototypes;

/// <summary>Reloads the prototype scene "Test1" from a button.</summary>
#pragma warning disable CS8981 // the design names the reloader so; the scenes refer to it by this name
public sealed class testssss : Behaviour
#pragma warning restore CS8981
{
    public const string SceneName = "Test1";

    /// <summary>Not read.</summary>
    public List<string> test = new();

    /// <summary>
    /// The name is constant, so a call from any other scene switches to "Test1" instead of
    /// reloading the current one.
    /// </summary>
    public void ReloadScene() => SceneManager.LoadScene(SceneName);
}
