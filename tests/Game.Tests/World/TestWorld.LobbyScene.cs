using System.Numerics;
using Spellstroke.Content;
using Spellstroke.Content.Lobby;
using Spellstroke.Engine.Core;
using Spellstroke.Engine.Devices;
using Spellstroke.Engine.Scenes;
using Spellstroke.Engine.UI;
using Spellstroke.Game.Data.Player;

namespace Spellstroke.Game.Tests.World;

/// <summary>The lobby scene as the program opens it, and a finger on its buttons.</summary>
internal sealed partial class TestWorld
{
    public sealed partial class Options
    {
        /// <summary>The shipped game with every scene and template, "LoglikeLobby" loaded and its first frame run, and a player who takes the first card on offer.</summary>
        public Options LobbyScene() =>
            ShippedData().PlayerState().AnswerCards()
                .Content(w =>
                {
                    ContentRegistry.RegisterAll();
                    ContentRegistry.RegisterDataTemplates(w.Data);
                })
                .Scene(w =>
                {
                    // the account level's locks and limits, as the start-up applies them
                    PlayData.Instance.ApplyUserLevel();
                    SceneManager.LoadSceneNow(LobbyContent.SceneName);
                    w.Host.Step();
                });
    }

    /// <summary>The component on the scene object of that name (active or not).</summary>
    public static T Named<T>(string name) where T : Component =>
        Engine.Core.World.AllObjects().FirstOrDefault(o => o.Name == name && o.GetComponent<T>() != null)?.GetComponent<T>()
        ?? throw new InvalidOperationException($"no object '{name}' with a {typeof(T).Name}");

    /// <summary>The centre of a UI rectangle on the virtual screen.</summary>
    public static Vector2 CentreOf(RectTransform rt)
    {
        var c = new Vector3[4];
        rt.GetWorldCorners(c);
        return new Vector2((c[0].X + c[2].X) / 2, (c[0].Y + c[2].Y) / 2);
    }

    /// <summary>
    /// A press and release on the centre of a UI rectangle, a frame each, as a finger taps it; on a panel that
    /// has just opened, once it takes taps (as a person waits for it to show).
    /// </summary>
    public void Tap(RectTransform rt)
    {
        if (!ClickGuard.Ready(rt.GameObject)) Step($"\"{rt.GameObject.Name}\" takes taps", () => ClickGuard.Ready(rt.GameObject), 60 * 5);
        Input.SetPointer(CentreOf(rt));
        Host.Step();
        Input.SetButton(0, true);
        Host.Step();
        Input.SetButton(0, false);
        Host.Step();
    }

    /// <summary>A tap on a button's rectangle.</summary>
    public void Tap(Button button) => Tap((RectTransform)button.Transform);

    /// <summary>A press, a horizontal drag in steps and a release, starting on the centre of a UI rectangle.</summary>
    public void Swipe(RectTransform rt, float dx, int steps = 12)
    {
        var from = CentreOf(rt);
        Input.SetPointer(from);
        Host.Step();
        Input.SetButton(0, true);
        Host.Step();
        for (int i = 1; i <= steps; i++)
        {
            Input.SetPointer(from + new Vector2(dx * i / steps, 0));
            Host.Step();
        }
        Input.SetButton(0, false);
        Host.Step();
    }
}
