using Spellstroke.Engine.Desktop.Window;
using Spellstroke.Engine.Hosting;
using Spellstroke.Engine.Random;
using Spellstroke.Game.Data.Services;

namespace Spellstroke.Desktop.Tests;

/// <summary>The game in the shared window: a fresh engine and game, and named steps on the window's frames.</summary>
internal static class WindowWorld
{
    /// <summary>A fresh engine and game (saves kept in memory), and the random source seeded when a seed is given.</summary>
    public static void Fresh(int? seed = null)
    {
        GameState.Start();
        EngineState.Reset();
        if (seed is { } s) GameRandom.Seed(s);
    }

    /// <summary>The shipped game loaded as the program's start-up hook loads it, its content registered.</summary>
    public static void LoadGame()
    {
        Game.Data.Tables.GameData.Initialize();
        Content.ContentRegistry.RegisterAll();
        Content.ContentRegistry.RegisterDataTemplates(Game.Data.Tables.GameData.Instance!);
        Game.Data.Player.UserData.Instance.Init();
        Game.Data.Player.PlayData.Instance.LoadProp();
    }

    /// <summary>A named click with the X server's pointer on the centre of a shown rectangle, with frames around it.</summary>
    public static void Click(DesktopHost host, XServer x, string what, Engine.UI.RectTransform? rt)
    {
        Assert.True(rt != null && rt.GameObject.ActiveInHierarchy, $"step '{what}': the target is not shown");
        var (px, py) = XInputWindowTests.OnScreen(host, XInputWindowTests.Centre(rt!));
        x.MoveTo(px, py);
        host.StepFrames(2);
        x.Click();
        host.StepFrames(4);
    }

    /// <summary>Takes the first card when the level-up cards are on offer (a fixture reaching play; the cards' own window test clicks them).</summary>
    public static void AnswerCards()
    {
        foreach (var cards in Engine.Core.GameObject.FindObjectsOfType<Game.Screens.Battle.UI_LevelUp>())
        {
            if (cards.reward1 == null) continue;
            cards.ClickLvUp1();
            cards.ClickConfirm();
        }
    }

    /// <summary>Lets the pointer go and puts the demo scene back, as every window test leaves the shared window.</summary>
    public static void BackToDemo(DesktopHost host)
    {
        Engine.Devices.Input.SetButton(0, false);
        Engine.Devices.Input.SetPointer(new System.Numerics.Vector2(-100, -100));
        Engine.Scenes.SceneManager.LoadSceneNow(Content.DemoScene.Name);
        host.StepFrames(2);
    }

    /// <summary>A named step: window frames until the condition holds, failing with the step's name when it never does.</summary>
    public static void Step(DesktopHost host, string name, Func<bool> until, int maxFrames)
    {
        for (int i = 0; i < maxFrames && !until(); i++) host.StepFrames(1);
        if (!until()) Assert.Fail($"step \"{name}\": not reached within {maxFrames} frames");
    }
}
