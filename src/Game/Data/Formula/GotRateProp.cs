using System.Text.Json.Serialization;

namespace Spellstroke.Game.Data.Formula;

/// <summary>A row of the "GotRateProp" table: weights, values and conditions of the stage reward roll.</summary>
public class GotRateProp : HasFormula
{
    /// <summary>Target read as the draw weight.</summary>
    public const string Rate = "Rate";
    /// <summary>Target read as the amount.</summary>
    public const string Val = "Val";

    public ConditionKind conditionKind;
    public int code;
    public string? f1;
    public string? f2;
    public string? f3;
    public string? f4;
    public string? f5;

    [JsonIgnore] public override string RowLabel => $"GotRateProp {code}";

    public void Init() => AddFormulas(f1, f2, f3, f4, f5);
}
