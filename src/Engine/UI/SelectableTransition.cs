namespace Spellstroke.Engine.UI;

/// <summary>How a selectable shows its state: not at all, or by tinting its target widget.</summary>
public enum SelectableTransition { None, ColorTint }
