namespace Spellstroke.Engine.UI;

/// <summary>What an input field accepts: anything, a whole number (sign first), or a decimal number (one point).</summary>
public enum InputContentType { Standard, IntegerNumber, DecimalNumber }
