using System.Numerics;
using Spellstroke.Engine.Core;
using Spellstroke.Game.Data.Tables;
using Spellstroke.Game.Screens.Lobby.World;
using static Spellstroke.Content.Lobby.LobbyUi;

namespace Spellstroke.Content.Lobby;

/// <summary>The map's stage-reward panel: a titled panel with the way back; its lists come with the stage rewards.</summary>
internal static class StageRewardPanel
{
    public static GameObject Build(Transform pagesParent, UI_World world)
    {
        var panel = Panel("StageReward", pagesParent, Centre, Vector2.Zero, new Vector2(640, 760));
        Text("Title", panel.Transform, Top, new Vector2(0, -50), new Vector2(560, 60), 34, color: Gold, text: GameData.FindEtcStr("Reward"));
        var (back, _) = TextButton("BackBtn", panel.Transform, Bottom, new Vector2(0, 70), new Vector2(220, 80), "Images/UI/Button/btn_gray",
            GameData.FindEtcStr("Close"), 28);
        back.OnClick.AddListener(world.Back);
        panel.GameObject.SetActive(false);
        return panel.GameObject;
    }
}
