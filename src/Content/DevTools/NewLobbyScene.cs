using System.Numerics;
using Spellstroke.Content.Lobby;
using Spellstroke.Engine.Core;
using Spellstroke.Engine.Scenes;
using Spellstroke.Engine.UI;
using Spellstroke.Game.DevTools;
using static Spellstroke.Content.Ui;

namespace Spellstroke.Content.DevTools;

/// <summary>
/// "NewLobby": the lobby with two developer panels on top: the seeds of <see cref="UI_TestNewLobby"/> (F5
/// released wipes the preferences) and the cheat panel, opened from a button at the left edge, with the
/// gold, gem and stored-essence fields, a reset and a close (closing writes what was edited).
/// </summary>
internal static class NewLobbyScene
{
    // the seeding panel's editor values
    public const int SeedEssenceInStore = 300, SeedEssence = 50, SeedGold = 5000, SeedGem = 300, SeedGageLv = 1, SeedStoreLv = 1;

    public static void Build(Scene scene)
    {
        LobbyScene.Build(scene);

        var seeds = new GameObject("UI_TestNewLobby").AddComponent<UI_TestNewLobby>();
        seeds.essenceInStore = SeedEssenceInStore;
        seeds.essence = SeedEssence;
        seeds.gold = SeedGold;
        seeds.gem = SeedGem;
        seeds.EssenceGageLv = SeedGageLv;
        seeds.EssenceStoreLv = SeedStoreLv;

        var canvas = Ui.Overlay("CheatCanvas", 40);
        var root = canvas.Transform;
        var (open, _) = TextButton("CheatOpenBtn", root, Left, new Vector2(60, 140), new Vector2(110, 64), "Images/UI/Button/btn_purple", "Cheat", 24);

        // opaque, and below the hero's panel and the open button: the portrait neither shows through it nor meets it
        var panel = DevUi.DarkPanel("UI_Cheat", root, Centre, new Vector2(0, -160), new Vector2(600, 520));
        panel.Color = panel.Color with { A = 1 };
        var cheat = panel.GameObject.AddComponent<UI_Cheat>();
        var t = panel.Transform;
        Text("CheatTitle", t, Centre, new Vector2(0, 210), new Vector2(560, 60), 34, text: "Cheat").Bold = true;
        cheat.gold = DevUi.NumberField("GoldField", t, new Vector2(0, 120), "Gold");
        cheat.gem = DevUi.NumberField("GemField", t, new Vector2(0, 40), "Gem");
        cheat.essence = DevUi.NumberField("EssenceField", t, new Vector2(0, -40), "Essence");
        var (reset, _) = TextButton("ResetBtn", t, Centre, new Vector2(-140, -180), new Vector2(220, 80), "Images/UI/Button/btn_red", "Reset");
        var (close, _) = TextButton("CloseBtn", t, Centre, new Vector2(140, -180), new Vector2(220, 80), "Images/UI/Button/btn_green", "Close");
        reset.OnClick.AddListener(cheat.ClickReset);
        close.OnClick.AddListener(() => panel.GameObject.SetActive(false));
        open.OnClick.AddListener(() => panel.GameObject.SetActive(true));
        panel.GameObject.SetActive(false);
    }
}
