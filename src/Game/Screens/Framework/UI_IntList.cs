namespace Spellstroke.Game.Screens.Framework;

/// <summary>The recycling list the pages use: items are record codes.</summary>
public class UI_IntList : TableViewController<int>
{
    /// <summary>Takes the list and lays it out again; every visible cell is bound afresh.</summary>
    public void SetData(List<int> tableData)
    {
        this.tableData = tableData;
        UpdateContents();
    }
}
