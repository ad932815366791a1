using Spellstroke.Content;
using Spellstroke.Engine.Core;
using Spellstroke.Engine.UI;
using Spellstroke.Game.Battle.Driver;
using Spellstroke.Game.Data.Player;
using Spellstroke.Game.Screens.Battle;

namespace Spellstroke.Game.Tests.World;

/// <summary>The end of a run on a floor of "Battle": the loss, the revival popup and the two result screens.</summary>
internal sealed partial class TestWorld
{
    /// <summary>Seconds a loss may take before its screen opens (the hero's exit plays first).</summary>
    public const float LossScreenSeconds = 3f;

    public sealed partial class Options
    {
        /// <summary>Every scene and template of the game (the lobby among them), as the program registers them.</summary>
        public Options AllScenes() => Content(w =>
        {
            ContentRegistry.RegisterAll();
            ContentRegistry.RegisterDataTemplates(w.Data);
        });

        /// <summary>The player's stamina and gold, set after the player state.</summary>
        public Options Purse(int stamina, int gold = 1000) => Then(_ =>
        {
            UserData.Instance.stamina = stamina;
            UserData.Instance.Gold = gold;
        });
    }

    /// <summary>The revival popup of the scene.</summary>
    public static UI_Revival Revival => Named<UI_Revival>("Revival");

    /// <summary>The defeat that follows the revival offer.</summary>
    public static UI_FailResult DefeatScreen => Revival.failObj?.GetComponent<UI_FailResult>()
        ?? throw new InvalidOperationException("the revival popup has no defeat screen");

    /// <summary>The registry's result screen of a cleared stage.</summary>
    public static UI_FailResult ResultScreen => ObjStore.Instance?.resultObj?.GetComponent<UI_FailResult>()
        ?? throw new InvalidOperationException("the registry has no result screen");

    /// <summary>The button on a screen's object of that name.</summary>
    public static Button ButtonOn(Component screen, string name) =>
        screen.GetComponentsInChildren<Button>(true).FirstOrDefault(b => b.GameObject.Name == name)
        ?? throw new InvalidOperationException($"no button '{name}' on {screen.GameObject.Name}");

    /// <summary>
    /// The hero falls on a playing floor and the loss's screen opens: the revival popup while revivals are left,
    /// else the defeat. The clear flow opens it after the hero's exit; a scene without the flow gets it opened here
    /// as the flow would, once <see cref="LossScreenSeconds"/> have passed with neither open.
    /// </summary>
    public void Lose()
    {
        var bs = Battle;
        Step("the hero is playing", () => !bs.IsGameEnd, 60 * 5);
        Hero.props.Set("HP", 0);
        Assert.True(bs.IsGameEnd, "the hero's fall ends the floor");
        var revival = Revival;
        var defeat = revival.failObj!;
        bool opened = Host.RunUntil(() => revival.GameObject.ActiveSelf || defeat.ActiveSelf, (int)(LossScreenSeconds / Host.FrameSeconds));
        if (opened) return;
        if (UI_Revival.RevivalsLeft <= 0) defeat.SetActive(true);
        else revival.GameObject.SetActive(true);
    }
}
