namespace Spellstroke.Game.Data.Formula;

/// <summary>A formula that cannot be compiled or evaluated. <see cref="Formula"/> is the text, <see cref="Position"/> the character index (-1 when unknown).</summary>
public sealed class FormulaException : Exception
{
    public string Formula { get; }
    public int Position { get; }

    public FormulaException(string message, string formula, int position, Exception? inner = null)
        : base(message, inner)
    {
        Formula = formula;
        Position = position;
    }
}
