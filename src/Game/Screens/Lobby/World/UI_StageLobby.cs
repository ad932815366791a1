using System.Globalization;
using Spellstroke.Engine.Logging;
using Spellstroke.Engine.UI;
using Spellstroke.Game.Data.Player;
using Spellstroke.Game.Data.Services;
using Spellstroke.Game.Data.Tables;
using Spellstroke.Game.Screens.Framework;

namespace Spellstroke.Game.Screens.Lobby.World;

/// <summary>A stage card of the world map: picture, name, best floor and the play button.</summary>
public class UI_StageLobby : TableViewCell<int>
{
    public const string ImageFolder = "Images/UI/Stage/";
    public const string PlayLabel = "플레이";

    public Label? stageName;
    public Label? stageState;
    public Label? staminaEnter;
    public Image? stageImg;
    public float imgSize = 3;
    public UI_World? world;
    public Stage? stageInfo;

    /// <summary>Fills the card; a code without a Stage row leaves it as it was.</summary>
    public override void UpdateContent(int itemData)
    {
        var info = Lookup.Row(Lookup.Data?.Stage, itemData);
        if (info == null) return;
        stageInfo = info;
        if (stageImg != null) stageImg.Sprite = ResourceContainer.Instance.GetSprite(ImageFolder + info.lobbyImage);
        if (staminaEnter != null) staminaEnter.Text = PlayLabel;
        if (stageName != null) stageName.Text = itemData.ToString(CultureInfo.InvariantCulture) + "." + info.name;
        if (stageState != null) stageState.Text = StateText(itemData);
    }

    /// <summary>"MaxStateState" with the best floor cleared and the stage's last floor; empty when the stage has no StagePattern row.</summary>
    public static string StateText(int stageCode)
    {
        if (LastFloor(stageCode) is not int exit) return "";
        string format = GameData.FindEtcStr(EtcKeys.MaxStateState);
        try
        {
            return string.Format(CultureInfo.InvariantCulture, format, UserData.Instance.GetMaxStageLv(stageCode), exit);
        }
        catch (FormatException)
        {
            Log.Error($"EtcStrs \"{EtcKeys.MaxStateState}\": \"{format}\" is not a format of {{0}} (best floor) and {{1}} (last floor)");
            return format;
        }
    }

    /// <summary>The stage's last floor, where its exit is: the greatest endLevel of its StagePattern rows; null when it has none.</summary>
    public static int? LastFloor(int stageCode)
    {
        int? exit = null;
        var patterns = Lookup.Data?.StagePattern;
        if (patterns != null)
            foreach (var p in patterns)
                if (p.stageCode == stageCode) exit = Math.Max(exit ?? int.MinValue, p.endLevel);
        return exit;
    }

    /// <summary>The reward button: this card's stage becomes the current one, then the map shows its reward table (which play does not credit).</summary>
    public void ClickReward()
    {
        if (stageInfo == null) return;
        PlayData.Instance.Stage = stageInfo.code;
        world ??= GetComponentInParent<UI_World>();
        world?.ShowReward();
    }

    /// <summary>The play button: this card's stage becomes the current one, then the map enters it.</summary>
    public void ClickEnter()
    {
        if (stageInfo == null) return;
        PlayData.Instance.Stage = stageInfo.code;
        // a card cloned by the map may not have been given it
        world ??= GetComponentInParent<UI_World>();
        world?.EnterStage();
    }
}
