using Spellstroke.Engine.Scenes;
using Spellstroke.Game.Battle.Driver;

namespace Spellstroke.Content.Lobby;

/// <summary>The lobby scene ("LoglikeLobby") and the templates its lists clone.</summary>
public static class LobbyContent
{
    public const string SceneName = BattleSystem.LobbySceneName;

    /// <summary>Registers the scene and its templates; safe to call again.</summary>
    public static void Register()
    {
        SceneManager.Register(SceneName, LobbyScene.Build);
        Templates.Register(ContentTemplatePaths.StageCard, WorldMapPanel.BuildCard);
        Templates.Register(ContentTemplatePaths.MagicCell, MagicPanel.BuildCell);
        Templates.Register(ContentTemplatePaths.PreviewWalker, StagePreviewPanel.BuildWalker);
        Templates.Register(ContentTemplatePaths.StageRewardCell, StageRewardPanel.BuildCell);
        EquipmentPanel.RegisterTemplates();
        Templates.Register(ContentTemplatePaths.FriendCell, FriendPanel.BuildCell);
    }
}
