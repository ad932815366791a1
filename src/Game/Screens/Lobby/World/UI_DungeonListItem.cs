using Spellstroke.Engine.Logging;
using Spellstroke.Engine.Rendering;
using Spellstroke.Engine.UI;
using Spellstroke.Game.Data.Player;
using Spellstroke.Game.Data.Tables;
using Spellstroke.Game.Screens.Framework;

namespace Spellstroke.Game.Screens.Lobby.World;

/// <summary>A row of the older stage list: the stage's picture (<see cref="bgImgs"/> by code − 1) and name; its button opens the detail popup.</summary>
public class UI_DungeonListItem : TableViewCell<int>
{
    public Sprite[] bgImgs = [];
    public Image? bgImg;
    public Label? stageName;
    public UI_DungeonDetail? dungeonDetail;
    public int stageCode;

    // the last code reported as faulty, so a row bound again on every scroll reports once
    private int _reported = int.MinValue;

    public override void UpdateContent(int itemData)
    {
        base.UpdateContent(itemData);
        stageCode = itemData;
        var stage = Lookup.Row(Lookup.Data?.Stage, itemData);
        if (stage == null)
        {
            Report(itemData, $"Stage list: no Stage row with code {itemData}; the row is left as it was");
            return;
        }
        if (bgImg != null)
        {
            if (itemData >= 1 && itemData <= bgImgs.Length) bgImg.Sprite = bgImgs[itemData - 1];
            else Report(itemData, $"Stage list: stage {itemData} has no picture (the list holds {bgImgs.Length}, for codes 1 to {bgImgs.Length})");
        }
        if (stageName != null) stageName.Text = stage.name?.ToString() ?? "";
    }

    private void Report(int code, string line)
    {
        if (_reported == code) return;
        _reported = code;
        Log.Error(line);
    }

    /// <summary>The row's stage becomes the current one and the detail popup opens.</summary>
    public void ShowStageDetail()
    {
        PlayData.Instance.Stage = stageCode;
        dungeonDetail?.GameObject.SetActive(true);
    }
}
