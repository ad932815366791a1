using System.Text.Json.Serialization;

namespace Spellstroke.Game.Data.Formula;

/// <summary>A row of the "Props" table: up to five formulas of one formula set (all rows of a code form the set).</summary>
public class Props : HasFormula
{
    public int code;
    public string? f1;
    public string? f2;
    public string? f3;
    public string? f4;
    public string? f5;

    [JsonIgnore] public override string RowLabel => $"Props {code}";

    public void Init() => AddFormulas(f1, f2, f3, f4, f5);
}
