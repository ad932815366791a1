namespace Spellstroke.Game.Data.Formula;

/// <summary>A row that names a <see cref="GotRateProp"/> group.</summary>
public interface IHasGotRateProp
{
    int GotRateProp { get; }
}
